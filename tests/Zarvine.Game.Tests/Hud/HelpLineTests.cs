/*
 * Checks when the help line can be seen on a level with a fan: it fades out after the player has
 * held, and stays hidden while the pause card is up.
 */
using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class HelpLineTests
{
    static Text Help(LevelRun l) => SceneAt.Path(l.Scene.Canvas, 3)!.GetComponent<Text>()!;

    /// <summary>A long road with one fan far along it.</summary>
    static LevelData FanLevel()
    {
        // The fan stands at 150 m of 200, far from the runner during these short tests.
        var d = LevelRun.Straight(200);
        d.rotators.Add(LevelRun.StillFan(150));
        return d;
    }

    /// <summary>
    /// A line faded to zero alpha counts as hidden even while its object is active.
    /// </summary>
    static bool Shown(Text t) => t.isActiveAndEnabled && t.color.a > 0;

    [Fact]
    public void OnAFanLevelTheHelpLineFadesAllTheWayOnceThePlayerHasHeld()
    {
        using var l = new LevelRun(FanLevel());
        var help = Help(l);
        Assert.True(Shown(help));
        l.Host.Hold(1f);
        l.Host.RunSeconds(3.5f);
        Assert.Equal(0f, help.color.a);
        Assert.False(Shown(help));
    }

    [Fact]
    public void TheHelpLineNeverShowsWhileThePauseCardIsUp()
    {
        using var l = new LevelRun(FanLevel());
        var help = Help(l);
        l.Host.RunFrames(10);
        Assert.True(Shown(help));
        l.Hud.OnPauseBtn();
        l.Host.RunFrames(2);
        Assert.False(Shown(help));
        l.Host.RunSeconds(2);
        Assert.False(Shown(help));
        // Nobody has held yet, so the line must return after the pause.
        l.Hud.OnResumeBtn();
        l.Host.RunFrames(2);
        Assert.True(Shown(help));
    }
}
