using Zarvine.Platform;

namespace Zarvine.Game;

// The scenes name these behaviours in lower case; the names are kept.
#pragma warning disable CS8981

/// <summary>Spins about its own z axis, 1.5 degrees per frame the negative way.</summary>
public sealed class animrotate : Component
{
    public override void Update() => transform.Rotate(0, 0, -1.5f);
}
