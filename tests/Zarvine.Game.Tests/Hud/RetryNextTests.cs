/*
 * Checks the level HUD by running the real game headlessly: the revive offer, the results after a
 * failure or a completion, the pause card and the first press of a run. Each test builds its own
 * HudScene or GameRun, which is disposed at the end, then acts through the HUD's methods or
 * through host presses, touches and keys. Nothing moves until the host runs frames, sixty to a
 * second, so the frame counts are chosen to land just before or just after a timed change. Results
 * are read from objects' active flags, label texts, the saved preferences, the time scale and the
 * loaded scene. Some game state is static, such as obstacleRotator.starCount and
 * finishTrigger.isPlayerfree, and the tests set it directly.
 */
using Zarvine.Game.Scenes;
using Zarvine.Platform;
using Zarvine.Platform.Ads;

namespace Zarvine.Game.Tests;

public class ReviveTests
{
    /// <summary>
    /// The count drops 25 steps in 4.5 s, so a step is 0.18 s, or 10.8 frames. After 268 frames 24
    /// steps have passed (4.32 s) and the text reads 1; four more frames reach 272 (4.53 s), past
    /// the 25th step. Changing the step length means recomputing both frame counts.
    /// </summary>
    [Fact]
    public void TheCountdownShowsTwentyFiveAtOnceAndTheDeclineOnlyAtZeroAfterFourAndAHalfSeconds()
    {
        using var s = new HudScene();
        s.Hud.StartReviveCountDown();
        Assert.True(s.Hud.revivepanel!.activeSelf);
        Assert.False(s.Hud.gamePlayPanel!.activeSelf);
        Assert.Equal("25", s.Hud.reviveCountText!.text);

        s.Run.Host.RunFrames(268); // 4.47 s: 24 ticks
        Assert.Equal("1", s.Hud.reviveCountText.text);
        Assert.False(s.Hud.nothanksbutton!.activeSelf);
        s.Run.Host.RunFrames(4);
        Assert.Equal("0", s.Hud.reviveCountText.text);
        Assert.True(s.Hud.nothanksbutton.activeSelf);
        s.Run.Host.RunFrames(60); // keeps ticking at 0
        Assert.Equal("0", s.Hud.reviveCountText.text);
    }

    [Fact]
    public void ContinueRestoresTheRunAndBlinksForOnePointFourSecondsFromTheFirstPressBeforeTheColliderReturns()
    {
        using var s = new HudScene();
        var prefs = s.Run.Prefs;
        // A failed run is set up by hand rather than by crashing: the saved flag, the player's
        // first child shown, the look hidden, the collider off and the press flag left on. Each of
        // these is checked again below, so the revive has to undo them itself.
        prefs.SetInt("isfail", 1);
        s.Player.transform.GetChild(0).gameObject.SetActive(true);
        s.Look.SetActive(false);
        s.PlayerCollider.enabled = false;
        Retry_Next.mousepressed = true;
        s.Run.Host.RunFrames(120); // the rewarded ads load
        s.Hud.StartReviveCountDown();
        s.Run.Host.RunFrames(30);

        // The press only asks for the video; the run is restored once WatchAd has played it. That
        // is why isfail is read both before and after that call.
        s.Run.Host.Press("Canvas/6/Card/Continue");
        Assert.Equal(1, prefs.GetInt("isfail")); // not before the video has been watched
        Assert.NotNull(s.Run.Host.WatchAd());
        Assert.Equal(0, prefs.GetInt("isfail"));
        Assert.False(Retry_Next.mousepressed);
        Assert.False(s.Player.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(s.Hud.revivepanel!.activeSelf);
        Assert.True(s.Hud.gamePlayPanel!.activeSelf);

        // Until the player drives off again the runner stands where it failed: shown, untouchable,
        // the tap hint back, however long that takes.
        Assert.True(s.Hud.taptext!.activeSelf);
        // Five idle seconds are far longer than the 1.4 s blink, so a blink started by the revive
        // itself, instead of by the first press, would have turned the collider back on by now.
        s.Run.Host.RunFrames(60 * 5);
        Assert.True(s.Look.activeSelf);
        Assert.False(s.PlayerCollider.enabled);
        Assert.True(s.Hud.taptext.activeSelf);

        // Blink steps at 0, 0.2, ... 1.4 s from the first press: look half-way between steps.
        s.Run.Host.Touch(0.5f, 0.25f);
        s.Run.Host.RunFrame();
        Assert.False(s.Hud.taptext.activeSelf);
        var looks = new List<bool> { s.Look.activeSelf };
        // Seven frames after the touch is about 0.1 s, the middle of the first step. Each further
        // 12 frames is 0.2 s, so the loop samples near 0.3, 0.5 and on to 1.5 s, clear of the step
        // edges where a frame of rounding could flip the result.
        s.Run.Host.RunFrames(6);
        for (int i = 0; i < 7; i++)
        {
            s.Run.Host.RunFrames(12);
            looks.Add(s.Look.activeSelf);
            // The sixth sample, near 1.3 s, is the last before the final step at 1.4 s, so the
            // collider must still be off there; the seventh, near 1.5 s, is past it.
            if (i < 6) Assert.False(s.PlayerCollider.enabled);
        }
        Assert.Equal(new[] { false, true, false, true, false, true, false, true }, looks);
        Assert.True(s.PlayerCollider.enabled);
        s.Run.Host.Release();

        // The tick stopped: the next failure counts from 25 again.
        Assert.False(s.Hud.IsInvoking("SetNOthanksButton"));
        s.Hud.StartReviveCountDown();
        Assert.Equal("25", s.Hud.reviveCountText!.text);
    }
}

/// <summary>
/// Covers the results after a failure, where the stars filled on the panel and the star record
/// saved per level follow different rules.
/// </summary>
public class GameOverTests
{
    [Theory]
    [InlineData(0.5f, 1, 1)]
    [InlineData(0.7f, 2, 2)]
    [InlineData(0.97f, 2, 3)] // the panel never shows a third star on failure; the record may be 3
    [InlineData(0.2f, 0, 0)]
    public void DecliningShowsStarsByProgressAndRaisesTheRecord(float progress, int shown, int record)
    {
        using var s = new HudScene(level: 1);
        obstacleRotator.starCount = progress;
        s.Hud.StartReviveCountDown();
        // 275 frames is 4.58 s, just past the 4.5 s countdown, so the decline button is showing
        // when it is pressed.
        s.Run.Host.RunFrames(275);
        s.Run.Host.Press("Canvas/6/Card/NoThanks");

        Assert.True(s.Results.activeSelf);
        Assert.True(s.ResultChild(4).transform.GetChild(1).gameObject.activeSelf);
        Assert.True(s.ResultChild(11).activeSelf);
        Assert.Equal("0", s.Hud.stageCoinsText!.text);
        Assert.Equal(1, s.Run.Prefs.GetInt("isfail"));
        // Counts the filled stars among the three, to compare with the saved Star1 separately:
        // progress 0.97 fills two but saves three.
        Assert.Equal(shown, new[] { 1, 2, 3 }.Count(s.StarFilled));
        Assert.Equal(record, s.Run.Prefs.GetInt("Star1"));
        Assert.Equal(0, s.Run.Prefs.GetInt("Coins"));
        Assert.Equal(1f, s.Run.Engine.Time.timeScale);
    }

    [Fact]
    public void ARecordIsNeverLoweredAndAReplayBelowTheHighestLevelStoresNothing()
    {
        // The before callback writes preferences ahead of the scene, so the level starts with a
        // record of 3 already saved; progress 0.5 would earn only 1.
        using (var s = new HudScene(level: 1, before: p => p.SetInt("Star1", 3)))
        {
            obstacleRotator.starCount = 0.5f;
            s.Hud.NoThanks();
            Assert.Equal(3, s.Run.Prefs.GetInt("Star1"));
        }
        // Level 2 is replayed while LevelsS is 5. The panel still fills two stars, but neither the
        // played level's key nor the highest level's key may be created.
        using (var s = new HudScene(level: 2, before: p => p.SetInt("LevelsS", 5)))
        {
            obstacleRotator.starCount = 0.97f;
            s.Hud.NoThanks();
            Assert.Equal(2, new[] { 1, 2, 3 }.Count(s.StarFilled));
            Assert.False(s.Run.Prefs.HasKey("Star2"));
            Assert.False(s.Run.Prefs.HasKey("Star5"));
        }
    }
}

public class CompletionTests
{
    /// <summary>
    /// Opens the completion results and runs one frame, which counts towards the 3 s delay of the
    /// decline control. The caller owns the scene and must dispose it.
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
        // With the frame already run this makes 176, or 2.93 s; ten more make 186, or 3.1 s, so
        // the two checks sit on either side of the 3 s mark.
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
        // The coins are not read straight after the press: two seconds pass first, and the total
        // must then be exactly 50, so a second payment would show.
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
        Assert.Equal(0, s.Run.Prefs.GetInt("Coins"));
        Assert.NotNull(s.Run.Host.WatchAd());
        // The label promises 100 while only 50 is saved: the video pays its half at once and
        // Collect pays the other, giving 100 at the end.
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
        // 241 frames in all is about 4 s, a second beyond the moment the decline control would
        // have appeared, so a timer left running would be caught.
        s.Run.Host.RunFrames(240);
        Assert.False(s.Hud.nothanksbutton2!.activeSelf);
    }

    [Fact]
    public void NavigationLoadsTheNextTheSameOrTheMenuScene()
    {
        using (var s = new HudScene(level: 1))
        {
            s.Hud.Next();
            // The scene index is read only after a frame has run, since the load does not take
            // effect inside the call.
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

public class PauseTests
{
    [Fact]
    public void PauseFreezesGameTimeWhileTheToggleFacesFollowTheSettings()
    {
        // In these settings 1 is on and 0 is off. Music and vibration start off and sound on, so
        // both faces of the toggles are covered.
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
        // Time is read after pausing and compared exactly 120 frames later. The rows still pop in
        // between, so their animation has to run on real time.
        float t = s.Run.Engine.Time.time;
        s.Run.Host.RunFrames(15);
        Assert.False(s.Hud.soundonbtn.activeInHierarchy);
        s.Run.Host.RunFrames(5); // 0.33 s of real time; no game time at all
        Assert.True(s.Hud.soundonbtn.activeInHierarchy);
        s.Run.Host.RunFrames(100);
        Assert.Equal(t, s.Run.Engine.Time.time);

        // A toggle's button is named for the current state, not for what it does: pressing On
        // saves 0 and pressing Off saves 1.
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
        // The button follows these flags as frames run, not as they are written, so every change
        // is followed by one frame before the check. The flag is cleared again below because the
        // last check needs the button back.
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
        // The banner is shown first so that finding it gone after the press proves the press hid
        // it.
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
        // Gives -1 if the level has not come up within 300 frames; the check on the count in the
        // theory below then fails with a clear message.
        return run.Host.RunUntil(() => run.Scene == SceneMap.SceneOfLevel(1), 60 * 5) ? run.Host.Frames - pressed : -1;
    });

    /// <summary>
    /// Presses the first button of the level grid, whose path is the first word of its text form.
    /// The load is left pending for the caller, who must also dispose the run.
    /// </summary>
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
        // The count must exceed 120 or the earliest case, 120 frames before the level, would ask
        // for a negative number of frames.
        Assert.True(toLevel > 120, "level 1 did not load from the grid");
        using var run = OpenLevelOneFromTheGrid();
        var host = run.Host;
        host.RunFrames(toLevel + from);
        // The finger the window makes of Space: bottom centre.
        host.Touch(0.5f, 0.08f);
        Assert.True(host.RunUntil(() => run.Scene == SceneMap.SceneOfLevel(1), 60 * 3));
        // Allows a second of play after the later of level start and touch: 60 frames when the
        // hold began early, 90 when from is 30. The finger is never lifted.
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
        // Errors logged while the scene was being built are skipped, so exactly one new line must
        // come from the pause.
        int before = s.Run.Engine.Log.Errors.Count;
        s.Hud.OnPauseBtn();
        Assert.Equal("Retry_Next.OnPauseBtn: animPanel is missing", Assert.Single(s.Run.Engine.Log.Errors.Skip(before)));
        Assert.False(s.Hud.pausePanel!.activeSelf);
        Assert.True(s.Hud.gamePlayPanel!.activeSelf);
        Assert.Equal(1f, s.Run.Engine.Time.timeScale);
    }
}
