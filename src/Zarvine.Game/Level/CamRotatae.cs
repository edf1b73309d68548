using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>Added to the level camera at the chest: it stops following and turns slowly.</summary>
public sealed class CamRotatae : Component
{
}
