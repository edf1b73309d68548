/*
 * Covers what happens to objects, the active index and time when one scene replaces another. The
 * tests start from TwoScenes, whose world has already loaded scene 0, ask for a load, and then run
 * frames, because the request alone changes nothing. From there they check teardown order, objects
 * kept across loads, background loading, refused indices and a paused clock.
 */
using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Platform.Tests;

public class SceneTests
{
    /// <summary>
    /// Scene 1 looks for InFirst while it is being built, so the log shows whether scene 0 had
    /// already been torn down at that moment.
    /// </summary>
    static World TwoScenes(List<string> log) => new(
        e => new GameObject(e, "InFirst"),
        e =>
        {
            log.Add($"build second, first still there: {e.Find("InFirst") is not null}");
            new GameObject(e, "InSecond");
        });

    [Fact]
    public void LoadSceneReplacesTheSceneAtTheEndOfTheFrame()
    {
        var log = new List<string>();
        var w = TwoScenes(log);
        var first = w.Engine.Find("InFirst")!;
        var watcher = new GameObject(w.Engine, "Watcher").AddComponent<Recorder>();
        watcher.Sink = log;
        // One frame is run and the log cleared so that the watcher's creation and start-up calls
        // do not mix with those of the load frame.
        w.Host.RunFrame();
        log.Clear();

        w.Engine.Scenes.LoadScene(1);
        Assert.Equal(0, w.Engine.Scenes.activeSceneIndex);
        Assert.True(first.Alive()); // nothing happens until the frame ends
        w.Host.RunFrame();
        Assert.Equal(1, w.Engine.Scenes.activeSceneIndex);
        Assert.False(first.Alive());
        Assert.NotNull(w.Engine.Find("InSecond"));
        // The old scene is gone before the new one is built.
        Assert.Equal(new[] { "Update", "LateUpdate", "OnDisable", "OnDestroy", "build second, first still there: False" },
            log.Where(l => l != "FixedUpdate"));
    }

    [Fact]
    public void KeptAliveObjectsSurviveLoadsWithTheirChildren()
    {
        var w = TwoScenes(new List<string>());
        var keeper = new GameObject(w.Engine, "Keeper");
        var child = new GameObject(w.Engine, "Child", keeper.transform);
        w.Engine.DontDestroyOnLoad(child); // asking on a child keeps its root
        w.Engine.Scenes.LoadScene(1);
        w.Host.RunFrame();
        // Going back to scene 0 gives the kept objects a second load to survive, not just the
        // first.
        w.Engine.Scenes.LoadScene(0);
        w.Host.RunFrame();
        Assert.True(keeper.Alive());
        Assert.True(child.Alive());
        Assert.True(keeper.KeptAlive);
    }

    [Fact]
    public void BackgroundLoadCompletesAFewFramesLater()
    {
        var w = TwoScenes(new List<string>());
        var op = w.Engine.Scenes.LoadSceneAsync(1);
        int frames = 0;
        // The limit of 20 ends the loop even if the operation never completes; the isDone check
        // below then fails instead of the test hanging.
        while (!op.isDone && frames < 20)
        {
            w.Host.RunFrame();
            frames++;
        }
        Assert.True(op.isDone);
        Assert.Equal(w.Engine.Scenes.BackgroundLoadFrames, frames);
        Assert.Equal(1, w.Engine.Scenes.activeSceneIndex);
    }

    [Fact]
    public void AnIndexOutsideTheBuildLoadsNothingAndSaysSo()
    {
        var w = TwoScenes(new List<string>());
        // Valid indices here are 0 and 1, so 2 is just past the end and -1 just before the start.
        // Each refused call logs one error, which gives the count of 2.
        w.Engine.Scenes.LoadScene(2);
        w.Engine.Scenes.LoadScene(-1);
        w.Host.RunFrames(2);
        Assert.Equal(0, w.Engine.Scenes.activeSceneIndex);
        Assert.Equal(2, w.Engine.Log.Errors.Count);
    }

    [Fact]
    public void TimeScaleSurvivesASceneLoad()
    {
        var w = TwoScenes(new List<string>());
        // The pause is set before the load, so a load that reset the clock would show up as a
        // scale other than 0 afterwards.
        w.Engine.Time.timeScale = 0;
        w.Engine.Scenes.LoadScene(1);
        w.Host.RunFrames(3);
        Assert.Equal(0f, w.Engine.Time.timeScale);
        Assert.Equal(0f, w.Engine.Time.deltaTime);
        Assert.True(w.Engine.Time.unscaledDeltaTime > 0);
    }
}
