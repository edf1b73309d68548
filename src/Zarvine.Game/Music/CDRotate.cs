using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>Spins its picture while its song plays: one degree a frame, clockwise.</summary>
public sealed class CDRotate : Component
{
    public override void Update() => transform.Rotate(0, 0, -1f);
}
