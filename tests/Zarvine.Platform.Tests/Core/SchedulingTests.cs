/*
 * Pins down when delayed calls and coroutines run, counted in frames of the headless host at 60
 * per second. Setup gives a world and a recorder with an empty list; the tests schedule work on
 * it, run a set number of frames and count the Ping or Routine notes. Frame counts are chosen just
 * before and just after the due time, so running early fails as well as running late. Pausing,
 * deactivating and destroying show which kinds of work stop.
 */
using Zarvine.Platform;

namespace Zarvine.Platform.Tests;

public class SchedulingTests
{
    /// <summary>
    /// The first frame lets the recorder get through its start-up calls. Swapping in a new Sink
    /// then drops those notes, so what a test finds later comes from its own actions.
    /// </summary>
    static (World w, Recorder r) Setup()
    {
        var w = new World();
        var r = new GameObject(w.Engine, "R").AddComponent<Recorder>();
        w.Host.RunFrame();
        r.Sink = new List<string>();
        return (w, r);
    }

    static int Pings(Recorder r) => r.Sink.Count(s => s == "Ping");
    static int Routines(Recorder r) => r.Sink.Count(s => s == "Routine");

    [Fact]
    public void InvokeCountsGameTimeAndStandsStillWhilePaused()
    {
        var (w, r) = Setup();
        r.Invoke(nameof(Recorder.Ping), 1f);
        Assert.True(r.IsInvoking(nameof(Recorder.Ping)));
        // 59 frames are about 0.983 s, just short of the 1 s delay. The 600 paused frames add no
        // game time, so a single frame after the pause reaches 60/60 and the call runs.
        w.Host.RunFrames(59);
        Assert.Equal(0, Pings(r));
        w.Engine.Time.timeScale = 0;
        w.Host.RunFrames(600);
        Assert.Equal(0, Pings(r));
        w.Engine.Time.timeScale = 1;
        w.Host.RunFrames(1);
        Assert.Equal(1, Pings(r));
        Assert.False(r.IsInvoking(nameof(Recorder.Ping)));
    }

    [Fact]
    public void CancelInvokeDropsOnlyTheNamedCall()
    {
        var (w, r) = Setup();
        r.Invoke(nameof(Recorder.Ping), 0.1f);
        // Start is invoked by name like any other method. Its start-up note went to the old list,
        // so a Start found in Sink must come from this call.
        r.Invoke(nameof(Recorder.Start), 0.1f);
        r.CancelInvoke(nameof(Recorder.Ping));
        Assert.False(r.IsInvoking(nameof(Recorder.Ping)));
        Assert.True(r.IsInvoking(nameof(Recorder.Start)));
        w.Host.RunFrames(10);
        Assert.Equal(0, Pings(r));
        Assert.Contains("Start", r.Sink);
    }

    [Fact]
    public void InvokeOfAMissingMethodLogsAndDoesNothing()
    {
        var (w, r) = Setup();
        r.Invoke("NoSuchMethod", 0f);
        w.Host.RunFrames(2);
        Assert.Contains(w.Engine.Log.Errors, l => l.Contains("NoSuchMethod"));
        // The bad name ends up in the error log only; it does not put the engine into its faulted
        // state.
        Assert.Null(w.Engine.Fault);
    }

    [Fact]
    public void ACallThatSchedulesItselfAgainKeepsItsBeat()
    {
        var (w, _) = Setup();
        var t = new GameObject(w.Engine, "T").AddComponent<Ticker>();
        t.Invoke(nameof(Ticker.Tick), 0.18f);
        // 24 × 0.18 s = 4.32 s has passed by then, but 25 × 0.18 s = 4.5 s has not. Rounding each
        // wait up to 11 whole frames would put call 25 at frame 275, past the 272 frames run in
        // all.
        w.Host.RunFrames(268); // 4.47 s
        Assert.Equal(24, t.Ticks);
        w.Host.RunFrames(4); // 25 × 0.18 s = 4.5 s, not 25 × 11 frames
        Assert.Equal(25, t.Ticks);
    }

    sealed class Ticker : Component
    {
        public int Ticks;

        public void Tick()
        {
            Ticks++;
            // Rescheduling from inside the call must count from the time the call was due, not
            // from the frame that ran it, or the lost fractions of a frame would add up.
            Invoke(nameof(Tick), 0.18f);
        }
    }

    [Fact]
    public void InvokeRepeatingKeepsItsRate()
    {
        var (w, r) = Setup();
        r.InvokeRepeating(nameof(Recorder.Ping), 0.5f, 0.5f);
        // Calls fall due at 0.5, 1.0, 1.5 and 2.0 s; 121 frames are about 2.017 s, so the fifth at
        // 2.5 s is still ahead.
        w.Host.RunFrames(121); // a little over 2 s
        Assert.Equal(4, Pings(r));
        // Without a name, the cancel also takes in the repeating call, so two more seconds add
        // nothing.
        r.CancelInvoke();
        w.Host.RunFrames(120);
        Assert.Equal(4, Pings(r));
    }

    [Fact]
    public void RoutinesWaitGameTimeOrRealTime()
    {
        var (w, real) = Setup();
        var game = new GameObject(w.Engine, "G").AddComponent<Recorder>();
        game.Sink = new List<string>();
        w.Engine.Time.timeScale = 0;
        game.StartCoroutine(game.Routine(new WaitForSeconds(1f)));
        real.StartCoroutine(real.Routine(new WaitForSecondsRealtime(1f)));

        w.Host.RunFrames(59);
        Assert.Equal(0, Routines(real));
        w.Host.RunFrame();
        Assert.Equal(1, Routines(real)); // real time runs on while paused
        w.Host.RunFrames(300);
        Assert.Equal(0, Routines(game)); // game time does not

        w.Engine.Time.timeScale = 1;
        // The game-time wait starts counting only now. 59 frames stay short of 1 s, and the two
        // that follow leave one frame of slack for rounding.
        w.Host.RunFrames(59);
        Assert.Equal(0, Routines(game));
        w.Host.RunFrames(2);
        Assert.Equal(1, Routines(game));
    }

    [Fact]
    public void RoutineWaitsOneFrameForNullAndForAnAsyncOperation()
    {
        var (w, r) = Setup();
        // Starting the routine runs it as far as its first yield, so nothing is noted yet; each
        // frame then gets past one null wait.
        r.StartCoroutine(r.Routine(null, 2));
        Assert.Equal(0, Routines(r));
        w.Host.RunFrame();
        Assert.Equal(1, Routines(r));
        w.Host.RunFrame();
        Assert.Equal(2, Routines(r));

        var op = new AsyncOperation();
        var waiter = new GameObject(w.Engine, "W").AddComponent<Recorder>();
        waiter.Sink = new List<string>();
        waiter.StartCoroutine(waiter.Routine(op));
        w.Host.RunFrames(5);
        Assert.Equal(0, Routines(waiter));
        // Completing the operation does not resume the waiter on the spot; the note comes with the
        // next frame.
        op.Complete();
        w.Host.RunFrame();
        Assert.Equal(1, Routines(waiter));
    }

    [Fact]
    public void DeactivatingAnObjectStopsItsRoutinesButNotItsInvokes()
    {
        var (w, r) = Setup();
        r.StartCoroutine(r.Routine(new WaitForSeconds(0.1f)));
        r.Invoke(nameof(Recorder.Ping), 0.1f);
        r.gameObject.SetActive(false);
        // 20 frames are about 0.33 s, well past both 0.1 s delays, so a missing Routine note means
        // it was stopped and not merely late.
        w.Host.RunFrames(20);
        Assert.Equal(0, Routines(r));
        Assert.Equal(1, Pings(r));
        // The object is still inactive here, so a new routine is refused: the handle that comes
        // back is not running.
        Assert.False(r.StartCoroutine(r.Routine(null)).IsRunning);
    }

    [Fact]
    public void DestroyCancelsCallsAndRoutines()
    {
        var (w, r) = Setup();
        r.Invoke(nameof(Recorder.Ping), 0.1f);
        r.StartCoroutine(r.Routine(new WaitForSeconds(0.1f)));
        w.Engine.Destroy(r.gameObject);
        w.Host.RunFrames(20);
        Assert.Equal(0, Pings(r));
        Assert.Equal(0, Routines(r));
    }
}
