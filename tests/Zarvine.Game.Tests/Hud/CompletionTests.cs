/*
 * Checks the panel shown after a finished level: when its controls appear, what each way of
 * collecting pays, and which scene the navigation loads. Completed opens the panel and runs one
 * frame; the tests then press buttons or call the HUD, and read the saved coins beside the labels.
 * Waiting frames matter, because the decline control and the coin payment both take time.
 */
using Zarvine.Platform.Ads;

namespace Zarvine.Game.Tests;

public class CompletionTests
{
    /// <summary>
    /// The caller must dispose the scene. The one frame run here counts towards the timings in the
    /// tests.
    /// </summary>
    static HudScene Completed()
    {
        var s = new HudScene();
        s.Hud.CompletePanel();
        s.Run.Host.RunFrame();
        return s;
    }

    [Fact]
    public void CollectingPaysFiftyOnceWhenTheStratCoinRuns()
    {
        using var s = Completed();
        Assert.Equal("50", s.Hud.stageCoinsText!.text);
        Assert.True(new[] { 1, 2, 3 }.All(s.StarFilled));
        Assert.True(s.ResultChild(4).transform.GetChild(0).gameObject.activeSelf);
        Assert.False(s.Hud.nothanksbutton2!.activeSelf);
        // The two waits bracket the delay: the control is still hidden after 1 + 175 = 176 frames
        // and shown after 186.
        s.Run.Host.RunFrames(175);
        Assert.False(s.Hud.nothanksbutton2.activeSelf);
        s.Run.Host.RunFrames(10);
        Assert.True(s.Hud.nothanksbutton2.activeSelf); // 3 s after the panel opened

        s.Run.Host.Press("Canvas/4/9");
        Assert.True(s.Hud.collect!.activeSelf);
        Assert.False(s.Hud.get2x!.activeSelf);
        s.Run.Host.Press("Canvas/4/7/Collect");
        Assert.True(s.Hud.next!.activeSelf);
        Assert.True(s.Hud.home!.activeSelf);
        // The payment is read only after the coins have had time to run.
        s.Run.Host.RunFrames(120);
        Assert.Equal(50, s.Run.Prefs.GetInt("Coins"));
        Assert.Equal("50", s.Hud.coinsText!.text);
        Assert.True(s.Hud.Startcoins);
    }

    [Fact]
    public void DoublingPaysFiftyAtOnceThenFiftyOnCollect()
    {
        using var s = Completed();
        s.Run.Host.RunFrames(200); // the decline control is already shown
        s.Run.Host.Press("Canvas/4/7/Get2x");
        // The press alone pays nothing; the first 50 arrive once the ad has been watched.
        Assert.Equal(0, s.Run.Prefs.GetInt("Coins"));
        Assert.NotNull(s.Run.Host.WatchAd());
        Assert.Equal(50, s.Run.Prefs.GetInt("Coins"));
        Assert.Equal("100", s.Hud.stageCoinsText!.text);
        Assert.False(s.Hud.nothanksbutton2!.activeSelf);
        Assert.False(s.Hud.get2x!.activeSelf);
        s.Run.Host.Press("Canvas/4/7/Collect");
        s.Run.Host.RunFrames(60);
        Assert.Equal(100, s.Run.Prefs.GetInt("Coins"));
    }

    [Fact]
    public void DoublingBeforeTheDeclineControlCancelsIt()
    {
        using var s = Completed();
        s.Hud.DoubleReward();
        // Well past the 186 frames by which the control shows otherwise, so it was cancelled and
        // not merely late.
        s.Run.Host.RunFrames(240);
        Assert.False(s.Hud.nothanksbutton2!.activeSelf);
    }

    [Fact]
    public void NavigationLoadsTheNextTheSameOrTheMenuScene()
    {
        using (var s = new HudScene(level: 1))
        {
            s.Hud.Next();
            s.Run.Host.RunFrame();
            Assert.Equal(SceneMap.SceneOfLevel(2), s.Run.Scene);
        }
        using (var s = new HudScene(level: 91))
        {
            s.Hud.Next(); // there is no level after 91: the level selection
            s.Run.Host.RunFrame();
            Assert.Equal(SceneMap.LevelSelection, s.Run.Scene);
        }
        using (var s = new HudScene(level: 3))
        {
            s.Hud.Home();
            s.Run.Host.RunFrame();
            Assert.Equal(SceneMap.MainMenu, s.Run.Scene);
        }
    }
}
