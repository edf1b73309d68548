using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>A piece of dressing that bobs on the bar while the level moves to its music.</summary>
public sealed class BeatBob : Component
{
    BeatPulseState? state;
    Vector3 rest;
    bool moved;

    public override void Start()
    {
        state = Engine.Shared<BeatPulseState>();
        rest = transform.localPosition;
    }

    public override void LateUpdate()
    {
        float amount = state?.map is { HasBeat: true } ? state.Amount : 0;
        if (amount == 0)
        {
            if (moved) transform.localPosition = rest;
            moved = false;
            return;
        }
        moved = true;
        // Up on the bar's first beat, settling through the bar.
        float lift = 0.18f * amount * MathF.Pow(1 - state!.bar, 3);
        transform.localPosition = rest + new Vector3(0, lift, 0);
    }
}
