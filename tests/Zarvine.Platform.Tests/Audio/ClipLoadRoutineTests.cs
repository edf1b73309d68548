/*
 * Checks that a coroutine yielding an asynchronous clip load stays suspended over frames and
 * resumes once the clip is ready.
 */
namespace Zarvine.Platform.Tests.Audio;

public class ClipLoadRoutineTests
{
    sealed class Loader : Component
    {
        public string Path = "";
        public AudioClip? Clip;
        public int FramesWaited;
        public bool Done;

        public override void Start() => StartCoroutine(Load());

        IEnumerator<object?> Load()
        {
            var op = Engine.Audio.LoadClipAsync("file://" + Path);
            // The clip object is available at once, while its data is still loading, so the test
            // can watch its state.
            Clip = op.clip;
            while (!op.isDone)
            {
                FramesWaited++;
                yield return op;
            }
            Done = true;
        }
    }

    [Fact]
    public void ARoutineWaitsForAFileClipAndResumesWhenItIsReady()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        var loader = new GameObject(engine, "loader").AddComponent<Loader>();
        // Start runs with the frames below, so a path set after AddComponent is still in time for
        // the load.
        loader.Path = System.IO.Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone440.mp3");
        // Headless frames are far quicker than the disk: keep running frames until the load lands.
        bool ok = SpinWait.SpinUntil(() =>
        {
            host.RunFrame();
            return loader.Clip is { isReady: true } && loader.Done;
        }, 10000);
        Assert.True(ok, $"clip {loader.Clip?.loadState}");
        // At least one wait proves that the routine really yielded instead of finding the load
        // already done.
        Assert.True(loader.FramesWaited >= 1);
        Assert.Equal("tone440", loader.Clip!.name);
    }
}
