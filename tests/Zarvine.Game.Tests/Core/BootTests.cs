/*
 * Checks the start of the game: the settings seeded on first launch, the six seconds of game time
 * before the menu, the jump to a saved scene, and the loading of each scene index. Each test boots
 * a GameRun with its own data folder and runs frames until the scene or setting it looks for can
 * be read. Relaunching on the same folder shows what survives a restart.
 */
using Zarvine.Platform;
using Zarvine.Platform.Ads;

namespace Zarvine.Game.Tests;

public class BootTests
{
    [Fact]
    public void FirstLaunchSeedsSoundAndMusicAndOpensTheMenuAfterSixSecondsOfGameTime()
    {
        using var run = new GameRun();
        Assert.False(run.Prefs.HasKey("SoundVolume"));
        run.Host.RunFrame();
        Assert.Equal(1, run.Prefs.GetInt("SoundVolume"));
        Assert.Equal(1, run.Prefs.GetInt("Music"));
        Assert.Equal(60, run.Engine.Time.targetFrameRate);
        // Read after the first frame, since that is when the boot scene begins its wait.
        float started = run.Engine.Time.time;

        // The launch's app-open ad holds game time while it shows: close it as soon as it is up.
        Assert.True(run.Host.RunUntil(() => { run.Host.CloseAd(); return run.Scene == SceneMap.MainMenu; }, 600));
        float waited = run.Engine.Time.time - started;
        // The slack is one and a half frames, 0.025 s, because the scene is only looked at between
        // frames.
        Assert.InRange(waited, 6f, 6f + 1.5f / 60f);
    }

    [Fact]
    public void PausedGameTimeHoldsTheMenuBack()
    {
        using var run = new GameRun();
        run.Host.RunFrame();
        run.Engine.Time.timeScale = 0;
        // 1200 frames are twenty seconds of real time, well past the six that would open the menu
        // if the wait did not follow game time.
        run.Host.RunFrames(60 * 20);
        Assert.Equal(SceneMap.Boot, run.Scene);
        run.Host.CloseAd(); // the launch's app-open ad
        run.Engine.Time.timeScale = 1;
        Assert.True(run.Host.RunUntil(() => run.Scene == SceneMap.MainMenu, 400));
    }

    [Fact]
    public void ASecondLaunchKeepsChangedSettings()
    {
        using var run = new GameRun();
        run.Host.RunFrames(2);
        run.Prefs.SetInt("Music", 0);
        run.Relaunch();
        run.Host.RunFrames(2);
        Assert.Equal(1, run.Prefs.GetInt("SoundVolume"));
        Assert.Equal(0, run.Prefs.GetInt("Music"));
    }

    [Fact]
    public void AnExistingSoundSettingLeavesAnAbsentMusicSettingAbsent()
    {
        // The sound setting alone decides whether the defaults are written. With it present, even
        // as 0, Music is not seeded either.
        using var run = new GameRun(before: p => p.SetInt("SoundVolume", 0));
        run.Host.RunFrames(2);
        Assert.Equal(0, run.Prefs.GetInt("SoundVolume"));
        Assert.False(run.Prefs.HasKey("Music"));
    }

    /// <summary>
    /// With no saved "L" the jump goes to the store. With 7 saved it goes to scene 7.
    /// </summary>
    [Theory]
    [InlineData(null, SceneMap.Store)]
    [InlineData(7, 7)]
    public void StartSceneJumpsToTheSavedScene(int? saved, int expected)
    {
        using var run = new GameRun(SceneMap.MainMenu, before: p => { if (saved is int s) p.SetInt("L", s); });
        var jumper = new GameObject(run.Engine, "StartScene").AddComponent<StartScene>();
        run.Host.RunFrame();
        Assert.Equal(expected, jumper.i);
        Assert.Equal(expected, run.Scene);
    }

    [Fact]
    public void EveryIndexOfTheBuildLoadsAndNothingBeyondIt()
    {
        using var run = new GameRun();
        for (int i = 0; i < SceneMap.SceneCount; i++)
        {
            run.Engine.Scenes.LoadScene(i);
            run.Host.RunFrame();
            Assert.Equal(i, run.Scene);
        }
        // The last scene, the player's own level, goes on to the level selection with no level chosen.
        run.Host.RunFrame();
        Assert.Equal(SceneMap.LevelSelection, run.Scene);
        int last = run.Scene;
        // Indices run from 0 to SceneCount - 1, so this is the first one past the end. The request
        // is dropped: the scene stays and the engine records no fault.
        run.Engine.Scenes.LoadScene(SceneMap.SceneCount);
        run.Host.RunFrame();
        Assert.Equal(last, run.Scene);
        Assert.Null(run.Engine.Fault);
    }
}
