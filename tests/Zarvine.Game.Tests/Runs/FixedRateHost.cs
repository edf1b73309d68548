using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>A window drawing at a steady rate with nobody at the mouse: the steps come from its catch-up logic.</summary>
sealed class FixedRateHost(Engine engine, float fps) : GameHost(engine)
{
    protected override float NextFrameDelta() => 1f / fps;

    protected override InputFrame ReadInput() => default;
}
