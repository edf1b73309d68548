using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class PauseTests
{
    [Fact]
    public void PauseFreezesGameTimeWhileTheToggleFacesFollowTheSettings()
    {
        using var s = new HudScene(before: p =>
        {
            p.SetInt("SoundVolume", 1);
            p.SetInt("Music", 0);
            p.SetInt("Vibrate", 0);
        });
        Assert.True(s.Hud.soundonbtn!.activeSelf);
        Assert.False(s.Hud.soundoffbtn!.activeSelf);
        Assert.True(s.Hud.musicoffbtn!.activeSelf);
        Assert.True(s.Hud.vibrateOff!.activeSelf);

        s.Run.Host.Press("Canvas/1/Pause");
        Assert.Equal(0f, s.Run.Engine.Time.timeScale);
        Assert.True(s.Hud.pausePanel!.activeSelf);
        Assert.False(s.Hud.soundonbtn.activeInHierarchy); // its row pops in after the card
        float t = s.Run.Engine.Time.time;
        s.Run.Host.RunFrames(15);
        Assert.False(s.Hud.soundonbtn.activeInHierarchy);
        s.Run.Host.RunFrames(5); // 0.33 s of real time; no game time at all
        Assert.True(s.Hud.soundonbtn.activeInHierarchy);
        s.Run.Host.RunFrames(100);
        Assert.Equal(t, s.Run.Engine.Time.time);

        s.Run.Host.Press("Canvas/5/Card/Sound/On");
        Assert.Equal(0, s.Run.Prefs.GetInt("SoundVolume"));
        Assert.True(s.Hud.soundoffbtn.activeSelf);
        s.Run.Host.Press("Canvas/5/Card/Vibration/Off");
        Assert.Equal(1, s.Run.Prefs.GetInt("Vibrate"));

        s.Run.Host.Press("Canvas/5/Card/Resume");
        Assert.Equal(1f, s.Run.Engine.Time.timeScale);
        Assert.True(s.Hud.gamePlayPanel!.activeSelf);
        Assert.False(s.Hud.pausePanel.activeSelf);
    }

    [Fact]
    public void TheBackKeyPausesARunAndResumesItButLeavesTheOffersAlone()
    {
        using var s = new HudScene();
        s.Run.Host.TapKey(Key.Escape);
        Assert.True(s.Hud.pausePanel!.activeSelf);
        Assert.Equal(0f, s.Run.Engine.Time.timeScale);
        s.Run.Host.TapKey(Key.Escape);
        Assert.False(s.Hud.pausePanel.activeSelf);
        Assert.Equal(1f, s.Run.Engine.Time.timeScale);

        // On the revive offer the key changes nothing.
        s.Run.Prefs.SetInt("isfail", 1);
        s.Hud.StartReviveCountDown();
        s.Run.Host.TapKey(Key.Escape);
        Assert.True(s.Hud.revivepanel!.activeSelf);
        Assert.False(s.Hud.pausePanel.activeSelf);
    }

    [Fact]
    public void ThePauseButtonShowsOnlyWhileAPauseCanDoSomething()
    {
        using var s = new HudScene();
        var pause = s.Hud.pauseButton!;
        Assert.True(pause.activeInHierarchy);
        finishTrigger.isPlayerfree = true; // coasting to the chest
        s.Run.Host.RunFrame();
        Assert.False(pause.activeSelf);
        finishTrigger.isPlayerfree = false;
        s.Run.Prefs.SetInt("isfail", 1); // failed, the crash overlay up
        s.Run.Host.RunFrame();
        Assert.False(pause.activeSelf);
        s.Run.Prefs.SetInt("isfail", 0); // continued
        s.Run.Host.RunFrame();
        Assert.True(pause.activeSelf);
        // The revive's answer says it plays a video.
        Assert.Equal("Watch video", s.Run.Engine.FindPath("Canvas/6/Card/Continue/Label")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void TheFirstPressHidesTheTapHintAndTheBannerOnce()
    {
        using var s = new HudScene();
        AdsManager.Instance!.ShowAdMobBanner();
        Assert.True(s.Hud.taptext!.activeSelf);
        s.Run.Host.HoldFrames(3);
        Assert.False(s.Hud.taptext.activeSelf);
        Assert.False(AdsManager.Instance.BannerShown);
        Assert.True(Retry_Next.stopit);
    }

    // Frames from pressing level 1 in the grid to the level's first frame: the same in every run.
    static readonly Lazy<int> FramesToLevelOne = new(() =>
    {
        using var run = OpenLevelOneFromTheGrid();
        int pressed = run.Host.Frames;
        return run.Host.RunUntil(() => run.Scene == SceneMap.SceneOfLevel(1), 60 * 5) ? run.Host.Frames - pressed : -1;
    });

    static GameRun OpenLevelOneFromTheGrid()
    {
        var run = new GameRun(SceneMap.LevelSelection);
        run.Host.RunFrames(2);
        run.Host.Press(LevelSelectionLayout.Scene.Buttons[0].ToString().Split(' ')[0]);
        return run;
    }

    [Theory]
    [InlineData(-120)] // held through the loading panel
    [InlineData(-1)] // down on the last frame before the level (a key pressed while the level was being built)
    [InlineData(0)] // down on the level's first frame
    [InlineData(30)] // a fresh press once the level is up
    public void HoldingStartsTheRunWhenEverTheHoldBegan(int from)
    {
        int toLevel = FramesToLevelOne.Value;
        Assert.True(toLevel > 120, "level 1 did not load from the grid");
        using var run = OpenLevelOneFromTheGrid();
        var host = run.Host;
        host.RunFrames(toLevel + from);
        // The finger the window makes of Space: bottom centre.
        host.Touch(0.5f, 0.08f);
        Assert.True(host.RunUntil(() => run.Scene == SceneMap.SceneOfLevel(1), 60 * 3));
        host.RunFrames(Math.Max(0, from) + 60);
        Assert.True(Retry_Next.stopit);
        Assert.False(Retry_Next.instance!.taptext!.activeSelf);
        Assert.False(AdsManager.Instance!.BannerShown);
        Assert.True(run.Engine.FindWithTag("Player")!.GetComponent<PathFollower>()!.distanceTravelled > 3);
    }

    /// <summary>
    /// A step that needs a scene object which is gone stops at it with one error line naming it: the
    /// pause goes no further (time runs on, no card), where it used to carry on past the gap.
    /// </summary>
    [Fact]
    public void APauseWhoseBackdropIsGoneEndsThereWithOneErrorLine()
    {
        using var s = new HudScene();
        s.Hud.animPanel = null;
        int before = s.Run.Engine.Log.Errors.Count;
        s.Hud.OnPauseBtn();
        Assert.Equal("Retry_Next.OnPauseBtn: animPanel is missing", Assert.Single(s.Run.Engine.Log.Errors.Skip(before)));
        Assert.False(s.Hud.pausePanel!.activeSelf);
        Assert.True(s.Hud.gamePlayPanel!.activeSelf);
        Assert.Equal(1f, s.Run.Engine.Time.timeScale);
    }
}
