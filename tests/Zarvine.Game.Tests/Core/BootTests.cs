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
        float started = run.Engine.Time.time;

        // The launch's app-open ad holds game time while it shows: close it as soon as it is up.
        Assert.True(run.Host.RunUntil(() => { run.Host.CloseAd(); return run.Scene == SceneMap.MainMenu; }, 600));
        float waited = run.Engine.Time.time - started;
        Assert.InRange(waited, 6f, 6f + 1.5f / 60f);
    }

    [Fact]
    public void PausedGameTimeHoldsTheMenuBack()
    {
        using var run = new GameRun();
        run.Host.RunFrame();
        run.Engine.Time.timeScale = 0;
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
        using var run = new GameRun(before: p => p.SetInt("SoundVolume", 0));
        run.Host.RunFrames(2);
        Assert.Equal(0, run.Prefs.GetInt("SoundVolume"));
        Assert.False(run.Prefs.HasKey("Music"));
    }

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
        run.Engine.Scenes.LoadScene(SceneMap.SceneCount);
        run.Host.RunFrame();
        Assert.Equal(SceneMap.SceneCount - 1, run.Scene);
        Assert.Null(run.Engine.Fault);
    }
}

public class ManagerInstanceTests
{
    [Fact]
    public void TheAdManagerIsFoundOnFirstUseAndKeptAliveAcrossLoads()
    {
        using var run = new GameRun();
        var first = AdsManager.Instance;
        Assert.NotNull(first);
        run.Engine.Scenes.LoadScene(SceneMap.MainMenu);
        run.Host.RunFrame();
        run.Engine.Scenes.LoadScene(SceneMap.SceneOfLevel(1));
        run.Host.RunFrame();
        Assert.Same(first, AdsManager.Instance);
        Assert.True(first!.Alive());
        Assert.Single(run.Engine.FindObjectsOfType<AdsManager>());
    }

    [Fact]
    public void TheSongListInstanceFollowsTheLoadedScene()
    {
        // Neither the store nor the level selection holds a song list of its own.
        using var run = new GameRun(SceneMap.Store);
        var list = new GameObject(run.Engine, "Songs").AddComponent<AudioManager>();
        Assert.Same(list, AudioManager.Instance);
        run.Engine.Scenes.LoadScene(SceneMap.LevelSelection);
        run.Host.RunFrame();
        Assert.False(list.Alive());
        Assert.Null(AudioManager.Instance);
    }

    [Fact]
    public void ANewEngineStartsFromFreshStatics()
    {
        using (var run = new GameRun())
        {
            Retry_Next.mousepressed = true;
            finishTrigger.isPlayerfree = true;
            obstacleRotator.starCount = 0.5f;
            Assert.NotNull(AdsManager.Instance);
        }
        using var next = new GameRun();
        Assert.False(Retry_Next.mousepressed);
        Assert.False(finishTrigger.isPlayerfree);
        Assert.Equal(0f, obstacleRotator.starCount);
        Assert.Same(next.Engine, AdsManager.Instance!.Engine);
    }

    [Fact]
    public void TwoEnginesSideBySideKeepTheirOwnManagersAndRunState()
    {
        using var a = new GameRun(SceneMap.SceneOfLevel(1));
        using var b = new GameRun(SceneMap.SceneOfLevel(2));
        // Frames of the two interleave on one thread, as a generator checking levels beside a game would.
        for (int i = 0; i < 30; i++)
        {
            a.Host.Touch(0.5f, 0.2f);
            a.Host.RunFrame();
            b.Host.RunFrame();
        }
        var sa = a.Engine.Shared<LevelRunState>();
        var sb = b.Engine.Shared<LevelRunState>();
        Assert.True(sa.mousepressed);
        Assert.False(sb.mousepressed);
        Assert.Same(a.Engine, a.Engine.Shared<HudState>().retryNext!.Engine);
        Assert.Same(b.Engine, b.Engine.Shared<HudState>().retryNext!.Engine);
        using (a.Engine.Enter()) Assert.Same(a.Engine, AdsManager.Instance!.Engine);
        using (b.Engine.Enter()) Assert.Same(b.Engine, AdsManager.Instance!.Engine);
        Assert.NotSame(a.Engine.Shared<MusicState>().songPlayer, b.Engine.Shared<MusicState>().songPlayer);
        Assert.Same(b.Engine, b.Engine.Shared<MusicState>().songPlayer!.Engine);

        // A static name read by code an engine runs resolves through that engine.
        bool seenInB = true;
        using (b.Engine.Enter()) seenInB = Retry_Next.mousepressed;
        using (a.Engine.Enter()) Assert.True(Retry_Next.mousepressed);
        Assert.False(seenInB);
    }

    /// <summary>
    /// With no engine on the thread a shared value has nowhere to live: a write there would vanish, so
    /// reads and writes fail instead. Outside a level the loaded level layout cannot be told either.
    /// </summary>
    [Fact]
    public void SharedStateNeedsAnEngineAndTheLayoutNeedsALevel()
    {
        var faults = new List<Exception?>();
        var bare = new Thread(() =>
        {
            foreach (var use in new Action[]
            {
                () => Retry_Next.mousepressed = true,
                () => _ = obstacleRotator.starCount,
                () => _ = Menu.instance,
                () => _ = LevelSongPlayer.instance,
                () => _ = AdsManager.Instance,
                () => _ = Scenes.LevelLayout.Loaded,
            })
                faults.Add(Record.Exception(use));
        });
        bare.Start();
        bare.Join();
        Assert.Equal(6, faults.Count);
        Assert.All(faults, f => Assert.IsType<InvalidOperationException>(f));

        using var run = new GameRun(SceneMap.MainMenu);
        using (run.Engine.Enter())
            Assert.Contains("no level", Assert.Throws<InvalidOperationException>(() => Scenes.LevelLayout.Loaded).Message);
        run.Engine.Scenes.LoadScene(SceneMap.SceneOfLevel(1));
        run.Host.RunFrame();
        using (run.Engine.Enter())
            Assert.Same(run.Engine.FindFirstObjectOfType<Retry_Next>()!.layout, Scenes.LevelLayout.Loaded);
        // Back at the menu, the level left behind is no answer.
        run.Engine.Scenes.LoadScene(SceneMap.MainMenu);
        run.Host.RunFrame();
        using (run.Engine.Enter()) Assert.Throws<InvalidOperationException>(() => Scenes.LevelLayout.Loaded);
    }
}

public class SceneMapTests
{
    [Theory]
    [InlineData(1, 4)]
    [InlineData(91, 94)]
    public void LevelNumbersAndSceneIndexesMeet(int level, int scene)
    {
        Assert.Equal(scene, SceneMap.SceneOfLevel(level));
        Assert.Equal(level, SceneMap.LevelOfScene(scene));
        Assert.True(SceneMap.IsLevelScene(scene));
    }

    [Theory]
    [InlineData(4, 5)]
    [InlineData(93, 94)]
    [InlineData(94, SceneMap.LevelSelection)] // after the last level there is no scene 95
    public void NextAfterALevel(int scene, int next) => Assert.Equal(next, SceneMap.NextAfter(scene));

    [Theory]
    [InlineData(0, SceneMap.LevelSelection)] // "LevelsS" absent
    [InlineData(1, 4)]
    [InlineData(91, 94)]
    [InlineData(92, SceneMap.LevelSelection)] // every level passed
    [InlineData(-4, SceneMap.LevelSelection)]
    [InlineData(int.MaxValue, SceneMap.LevelSelection)]
    public void PlayWithAPickedSongGoesToTheHighestUnlockedLevelOrTheSelection(int levelsS, int scene) =>
        Assert.Equal(scene, SceneMap.SceneToPlay(levelsS));
}
