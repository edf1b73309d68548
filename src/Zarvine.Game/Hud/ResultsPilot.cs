using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The built-in player's hand on the level's panels. It taps controls where a finger would, through the
/// same input: it declines the revive once the decline shows, and on completion declines the doubling,
/// collects and, once the coins have flown, goes to the next level.
/// </summary>
public sealed class ResultsPilot
{
    /// <summary>How long a control is on screen before the pilot taps it, like a person reading it first.</summary>
    public const int ReadFrames = 30;
    /// <summary>How long the pilot watches the coins fly before it moves on.</summary>
    public const int CoinFlightFrames = 60;

    GameObject? aimed;
    int aimedFrames;
    bool tapping;
    Vector2 tapAt;
    int collectedAt = -1;

    /// <summary>True when a panel is up and this pilot has set the input for the frame.</summary>
    public bool Drive(Engine engine, ref InputFrame input)
    {
        var hud = Retry_Next.instance;
        if (!hud.Alive()) return false;
        bool panelUp = (hud!.revivepanel?.activeInHierarchy ?? false) || (hud.failCompletePanel?.activeInHierarchy ?? false);
        if (!panelUp)
        {
            aimed = null;
            collectedAt = -1;
            return false;
        }

        input.Touching = false;
        input.Primary = false;
        if (tapping)
        {
            // The finger lifts where it went down, the frame after: that release is the click.
            tapping = false;
            input.Pointer = tapAt;
            input.TouchPos = tapAt;
            return true;
        }

        var target = Choose(hud, engine.Time.frameCount);
        if (target != aimed)
        {
            aimed = target;
            aimedFrames = 0;
        }
        if (target is null) return true;
        if (++aimedFrames < ReadFrames) return true;

        var at = ScreenPoint(target);
        if (at is null) return true;
        if (target == hud.collect) collectedAt = engine.Time.frameCount;
        input.Touching = true;
        input.Primary = true;
        input.TouchPos = at.Value;
        input.Pointer = at.Value;
        tapAt = at.Value;
        tapping = true;
        aimed = null;
        return true;
    }

    GameObject? Choose(Retry_Next hud, int frame)
    {
        if (Shown(hud.nothanksbutton) && Shown(hud.revivepanel)) return hud.nothanksbutton;
        if (!Shown(hud.failCompletePanel)) return null;
        if (Shown(hud.nothanksbutton2)) return hud.nothanksbutton2;
        if (Shown(hud.collect)) return hud.collect;
        if (Shown(hud.next) && collectedAt >= 0 && frame - collectedAt >= CoinFlightFrames) return hud.next;
        return null;
    }

    static bool Shown(GameObject? go) => go is not null && go.activeInHierarchy;

    /// <summary>The centre of a UI element in window pixels, as of the last layout.</summary>
    static Vector2? ScreenPoint(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>();
        if (rt?.canvas is null) return null;
        return rt.canvasRect.center * rt.canvas.scaleFactor;
    }
}

/// <summary>The whole built-in player: the ads' hand when an ad is up, the panels' hand when a panel is up, the driver otherwise.</summary>
public sealed class GamePilot(IAutoPilot driver) : IAutoPilot
{
    readonly ResultsPilot panels = new();
    readonly AdPilot ads = new();

    public void BeforeFrame(Engine engine, ref InputFrame input)
    {
        if (ads.Drive(engine, ref input) || panels.Drive(engine, ref input)) return;
        driver.BeforeFrame(engine, ref input);
    }
}
