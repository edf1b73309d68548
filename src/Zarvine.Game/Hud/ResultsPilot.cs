using System.Numerics;
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The built-in player's hand on the level's panels. It taps controls where a finger would, through the
/// same input: it declines the revive once the decline shows, and on completion declines the doubling,
/// collects and, once the coins have flown, goes to the next level. A failed level is played again, from
/// the game-over panel or, on block levels, through the crash overlay's result panel; after
/// <see cref="MaxRetries"/> failures of one level in a row it goes home instead, which ends a played-on run.
/// </summary>
public sealed class ResultsPilot
{
    /// <summary>How long a control is on screen before the pilot taps it, like a person reading it first.</summary>
    public const int ReadFrames = 30;
    /// <summary>How long the pilot watches the coins fly before it moves on.</summary>
    public const int CoinFlightFrames = 60;
    /// <summary>Tries of one level after its first failure before the pilot gives up and goes home.</summary>
    public const int MaxRetries = 3;

    int retries, retriedScene = -1;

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
        bool panelUp = Choose(hud!, engine, out var target);
        if (!panelUp && !tapping)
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

        if (target != aimed)
        {
            aimed = target;
            aimedFrames = 0;
        }
        if (target is null) return true;
        if (++aimedFrames < ReadFrames) return true;

        var at = ScreenPoint(target);
        if (at is null) return true;
        if (target == hud!.collect) collectedAt = engine.Time.frameCount;
        Count(engine, target, hud);
        input.Touching = true;
        input.Primary = true;
        input.TouchPos = at.Value;
        input.Pointer = at.Value;
        tapAt = at.Value;
        tapping = true;
        aimed = null;
        return true;
    }

    /// <summary>Keeps count of the tries of the level in play: a retry adds one, going on or home starts afresh.</summary>
    void Count(Engine engine, GameObject target, Retry_Next hud)
    {
        var L = hud.layout;
        var canvas = hud.gameObject;
        int scene = engine.Scenes.activeSceneIndex;
        if (target == L.RetryButton.Below(hud.failCompletePanel, L.Results) || target == L.EnemyRetry.Below(canvas, L.Canvas))
        {
            if (retriedScene != scene) retries = 0;
            retriedScene = scene;
            retries++;
        }
        else if (target == hud.next || target == L.MenuButton.Below(hud.failCompletePanel, L.Results) || target == L.EnemyHome.Below(canvas, L.Canvas))
        {
            retries = 0;
            retriedScene = -1;
        }
    }

    bool GaveUp(Engine engine) => retriedScene == engine.Scenes.activeSceneIndex && retries >= MaxRetries;

    /// <summary>Whether a panel of the level is up, and the control to tap next on it (null while there is none to tap yet).</summary>
    bool Choose(Retry_Next hud, Engine engine, out GameObject? target)
    {
        target = Pick(hud, engine, out bool up);
        return up;
    }

    GameObject? Pick(Retry_Next hud, Engine engine, out bool up)
    {
        up = true;
        int frame = engine.Time.frameCount;
        var L = hud.layout;
        var canvas = hud.gameObject;
        if (Shown(hud.revivepanel)) return Shown(hud.nothanksbutton) ? hud.nothanksbutton : null;
        if (Shown(hud.failCompletePanel))
        {
            if (Shown(hud.nothanksbutton2)) return hud.nothanksbutton2;
            if (Shown(hud.collect)) return hud.collect;
            if (Shown(hud.next)) return collectedAt >= 0 && frame - collectedAt >= CoinFlightFrames ? hud.next : null;
            var retry = L.RetryButton.Below(hud.failCompletePanel, L.Results);
            var menu = L.MenuButton.Below(hud.failCompletePanel, L.Results);
            if (Shown(retry) && Shown(menu)) return GaveUp(engine) ? menu : retry;
            return null;
        }
        // Block levels: the crash overlay leads to a result panel of their own.
        var enemyResult = L.EnemyResult.Below(canvas, L.Canvas);
        if (Shown(enemyResult))
        {
            var retry = L.EnemyRetry.Below(canvas, L.Canvas);
            var home = L.EnemyHome.Below(canvas, L.Canvas);
            return GaveUp(engine) && Shown(home) ? home : Shown(retry) ? retry : null;
        }
        var seeResult = L.CrashRetry.Below(canvas, L.Canvas);
        if (L.Kind == LevelKind.Enemies && Shown(seeResult)) return seeResult;
        up = false;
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
