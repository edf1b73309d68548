using System.Numerics;
using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game.MyLevels;

/// <summary>
/// The generator's own checks of a level, run in the background while the level is edited: whether the
/// built-in player finishes it (and how long it waits, and its difficulty figure), where it fails when it
/// does not, and whether blind play finishes it. <see cref="Start"/> copies the level on the caller's
/// thread and plays only that copy, each check in a headless engine of its own on a worker thread, so
/// nothing of the caller's is ever touched; a newer <see cref="Start"/> cancels the run before it within
/// a frame of its plays. The game reads <see cref="Snapshot"/> whenever it likes.
/// </summary>
public sealed class LevelLiveCheck : IDisposable
{
    /// <summary>How long edits must rest before the checks play: a drag of a handle restarts them every frame.</summary>
    public static readonly TimeSpan DefaultSettle = TimeSpan.FromMilliseconds(350);

    readonly TimeSpan settle;
    readonly bool blindPlay;
    readonly object gate = new();
    CancellationTokenSource? current;
    LiveCheckSnapshot snapshot = LiveCheckSnapshot.Idle;
    int generation;
    bool disposed;

    /// <param name="settle">The wait after <see cref="Start"/> before playing; <see cref="DefaultSettle"/> when null.</param>
    /// <param name="blindPlay">Also run the costlier blind plays (rhythms, random tappers, one release) besides the held press.</param>
    public LevelLiveCheck(TimeSpan? settle = null, bool blindPlay = true)
    {
        this.settle = settle ?? DefaultSettle;
        this.blindPlay = blindPlay;
    }

    /// <summary>The latest findings, for the newest version asked for.</summary>
    public LiveCheckSnapshot Snapshot => Volatile.Read(ref snapshot);

    /// <summary>Raised on a worker thread whenever <see cref="Snapshot"/> changes (a test waits on it; the game polls).</summary>
    public event Action<LiveCheckSnapshot>? Changed;

    /// <summary>Checks <paramref name="level"/> as it is now, dropping any check of an earlier version.</summary>
    public void Start(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        // The copy is text from here on: the caller may go on editing its level at once.
        string json = level.ToJson();
        CancellationToken token;
        int gen;
        LiveCheckSnapshot waiting;
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            current?.Cancel();
            current?.Dispose();
            current = new CancellationTokenSource();
            token = current.Token;
            gen = ++generation;
            waiting = new LiveCheckSnapshot { Generation = gen, State = LiveCheckState.Waiting };
            Volatile.Write(ref snapshot, waiting);
        }
        Changed?.Invoke(waiting);
        _ = Task.Run(() => RunAsync(json, gen, token), CancellationToken.None);
    }

    /// <summary>Drops the check in progress; the snapshot stays as it was.</summary>
    public void Cancel()
    {
        lock (gate)
        {
            current?.Cancel();
            current?.Dispose();
            current = null;
            generation++;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        Cancel();
    }

    async Task RunAsync(string json, int gen, CancellationToken token)
    {
        try
        {
            await Task.Delay(settle, token).ConfigureAwait(false);
            LevelData data;
            try
            {
                data = LevelData.FromJson(json);
            }
            catch (InvalidDataException e)
            {
                Publish(gen, s => s with { State = LiveCheckState.Refused, Reason = e.Message });
                return;
            }
            // The checks play a level as the scene of its number; a file may hold any number.
            data.level = Math.Clamp(data.level, 1, SceneMap.LevelCount);
            bool demanding = data.level >= LevelChecks.FirstDemanding;
            Publish(gen, s => s with { State = LiveCheckState.Running, Level = data.level, Demanding = demanding });
            var checks = new List<Task>
            {
                Check(token, () => BuiltIn(data), found => Publish(gen, s => found(s))),
                Check(token, () =>
                {
                    var held = LevelChecks.HeldPressesThatFinish(Copy(json, data.level), stopAtFirst: true);
                    return (Func<LiveCheckSnapshot, LiveCheckSnapshot>)(s => s with { HeldPressFinishes = held.Count > 0, HeldPressFrom = held.Count > 0 ? held[0] : null });
                }, found => Publish(gen, s => found(s))),
            };
            if (blindPlay)
            {
                checks.Add(Check(token, () => LevelChecks.RhythmsThatFinish(Copy(json, data.level), stopAtFirst: true).Count > 0,
                    v => Publish(gen, s => s with { RhythmFinishes = v })));
                checks.Add(Check(token, () => LevelChecks.RandomTappersThatFinish(Copy(json, data.level), stopAtFirst: true).Count > 0,
                    v => Publish(gen, s => s with { TapperFinishes = v })));
                checks.Add(Check(token, () => LevelChecks.OneReleasesThatFinish(Copy(json, data.level), stopAtFirst: true).Count > 0,
                    v => Publish(gen, s => s with { OneReleaseFinishes = v })));
            }
            await Task.WhenAll(checks).ConfigureAwait(false);
            Publish(gen, s => s with { State = LiveCheckState.Done });
        }
        catch (OperationCanceledException)
        {
            // A newer version is being checked, or none is wanted.
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException)
        {
            // A level that faults the scene it is played in: say so rather than check on.
            Publish(gen, s => s with { State = LiveCheckState.Done, Reason = "a check broke off: " + (e.InnerException?.Message ?? e.Message) });
        }
    }

    // Each check on a thread of its own (seconds of play would hold a pool thread the game's loads may want),
    // reading a copy of its own: the plays never write the data, but nothing is left to trust.
    static Task Check<T>(CancellationToken token, Func<T> check, Action<T> found) =>
        Task.Factory.StartNew(() => found(LevelChecks.Cancellable(token, check)), token, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    static LevelData Copy(string json, int level)
    {
        var d = LevelData.FromJson(json);
        d.level = level;
        return d;
    }

    /// <summary>The built-in player's verdict and measure, the generator's; on a failure, replayed to see where it ends.</summary>
    static Func<LiveCheckSnapshot, LiveCheckSnapshot> BuiltIn(LevelData data)
    {
        var m = LevelChecks.MeasureWithBuiltInPlayer(data);
        if (m is { } measure) return s => s with { BuiltInFinishes = true, Measure = measure };
        // The same tries in the same order, each watched, up to the first that does not finish.
        float reach = PathFollower.CruiseSpeed * PathFollower.CruiseSpeed / (2 * PathFollower.Acceleration);
        float nonStop = PathFollower.CruiseSpeed / PathFollower.Acceleration + MathF.Max(0, data.finishAt - reach) / PathFollower.CruiseSpeed;
        foreach (float late in (float[])[0, .. LevelChecks.LateStarts])
        {
            var watch = new Watcher(new AutoPlayer { HoldBack = late });
            var v = LevelChecks.Play(data, watch, 20 + 2.5f * nonStop + late);
            if (v.finished) continue;
            return s => s with
            {
                BuiltInFinishes = false, FailDistance = watch.Distance, FailPoint = watch.Point, FailHit = v.failed, FailStartedLate = late,
            };
        }
        // Every watched try finished where the measured one did not: report the verdict without a spot.
        return s => s with { BuiltInFinishes = false };
    }

    /// <summary>Plays as the built-in player and notes where the runner is at each frame.</summary>
    sealed class Watcher(AutoPlayer player) : IAutoPilot
    {
        PathFollower? runner;
        int loads = -1;

        public float Distance { get; private set; }

        public Vector3 Point { get; private set; }

        public void BeforeFrame(Engine engine, ref InputFrame input)
        {
            if (loads != engine.Scenes.LoadCount)
            {
                loads = engine.Scenes.LoadCount;
                runner = engine.FindWithTag("Player")?.GetComponent<PathFollower>();
            }
            if (runner is not null)
            {
                Distance = runner.distanceTravelled;
                Point = runner.transform.position;
            }
            player.BeforeFrame(engine, ref input);
        }
    }

    void Publish(int gen, Func<LiveCheckSnapshot, LiveCheckSnapshot> change)
    {
        LiveCheckSnapshot next;
        lock (gate)
        {
            if (gen != generation) throw new OperationCanceledException();
            next = change(snapshot) with { Generation = gen };
            Volatile.Write(ref snapshot, next);
        }
        Changed?.Invoke(next);
    }
}
