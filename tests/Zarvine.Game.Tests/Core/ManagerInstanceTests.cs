using Zarvine.Platform;

namespace Zarvine.Game.Tests;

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
