using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>Scene marker without behaviour of its own.</summary>
public sealed class terrainMovement : Component
{
}
