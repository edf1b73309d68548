using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// Runs its bound action once the player has held the screen for a moment: the level's help line goes
/// away once the player has shown they know how to drive.
/// </summary>
public sealed class HelpOnHold : Component
{
    public float holdTime = 0.5f;
    public Action? onHeld;

    float held;
    bool done;

    public override void Update()
    {
        if (done) return;
        if (!Input.GetMouseButton(0))
        {
            held = 0;
            return;
        }
        held += Time.unscaledDeltaTime;
        if (held < holdTime) return;
        done = true;
        onHeld?.Invoke();
    }
}
