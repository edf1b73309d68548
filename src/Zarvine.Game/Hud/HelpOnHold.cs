using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// Runs its bound action once the player has held the screen for a moment: the level's help line goes
/// away once the player has shown they know how to drive. While the game stands still (the pause card,
/// the revive count, the results) the help line is not drawn, so it never shows over a card's backdrop.
/// </summary>
public sealed class HelpOnHold : Component
{
    public float holdTime = 0.5f;
    public Action? onHeld;
    /// <summary>The help line, hidden while the game is paused.</summary>
    public Text? label;

    public override void LateUpdate()
    {
        if (label is not null) label.enabled = Time.timeScale > 0;
    }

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
