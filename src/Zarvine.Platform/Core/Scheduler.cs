/*
 * Runs component methods by name after a delay or at a rate, and steps iterator routines from one
 * yield to the next. Invoke turns a name into a delegate and queues it, while Start runs a routine
 * up to its first yield before returning. Once per frame RunDue takes the due calls first, then
 * the routines whose wait is over. Cancelling and stopping only set a flag, so a running call or
 * routine may do either while the lists are being walked; RunDue drops flagged entries after each
 * walk.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Reflection;

namespace Zarvine.Platform;

/// <summary>Named scheduled calls and resumable routines of one engine.</summary>
public sealed class Scheduler
{
    sealed class Call
    {
        public required Component Target;
        public required string Name;
        public required Action Run;
        public double Due;
        /// <summary>
        /// Seconds of game time between runs; zero or less makes the call run once.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    // Method lookup by name, once per type.
    static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();

    readonly Engine engine;
    readonly List<Call> calls = new();
    readonly Stack<Call> spare = new();
    readonly List<Coroutine> routines = new();
    /// <summary>
    /// Due time of the call being run, null otherwise. Whatever that call schedules counts from
    /// here: due at 1.00 and run at 1.01, a delay of 0.18 gives 1.18, not 1.19.
    /// </summary>
    double? runningDue;

    internal Scheduler(Engine engine) => this.engine = engine;

    /// <summary>
    /// Cancelled calls still count until the next RunDue sweeps them out.
    /// </summary>
    internal int PendingCallCount => calls.Count;

    internal void Invoke(Component target, string name, float delay, float rate)
    {
        if (target.destroyed) return;
        var run = Resolve(target, name);
        if (run is null)
        {
            engine.Log.Error($"Invoke: {target.GetType().Name} has no method '{name}'");
            return;
        }
        // Finished calls are reused: some components schedule a call on every frame they wait.
        var call = spare.Count > 0 ? spare.Pop() : new Call { Target = target, Name = name, Run = run };
        call.Target = target;
        call.Name = name;
        call.Run = run;
        // A call that schedules itself again counts from when it was due, so a 0.18 s tick stays on
        // its beat instead of drifting by up to a frame each time.
        call.Due = (runningDue ?? engine.Time.GameTimeExact) + Math.Max(0f, delay);
        call.Rate = rate;
        call.Cancelled = false;
        calls.Add(call);
    }

    // The walk up the base types loses the annotation on paper only: each of them is a component too,
    // and the one on Component keeps the methods of every component type.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every base type walked derives from Component, whose annotation keeps its methods.")]
    static Action? Resolve(Component target, string name)
    {
        target.invokeTargets ??= new Dictionary<string, Action>();
        if (target.invokeTargets.TryGetValue(name, out var cached)) return cached;
        var type = target.GetType();
        MethodInfo? mi;
        // The cache is static, so engines on different threads could meet here.
        lock (MethodCache)
        {
            if (!MethodCache.TryGetValue((type, name), out mi))
            {
                // Private methods of a base type are not returned for a derived type, so each
                // level is searched on its own, the most derived first. Only parameterless methods
                // match, and a miss is cached as null too.
                for (var t = type; t is not null && mi is null; t = t.BaseType)
                    mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                        null, Type.EmptyTypes, null);
                MethodCache[(type, name)] = mi;
            }
        }
        if (mi is null) return null;
        Action a;
        // A method that returns a value cannot bind to Action, so it goes through reflection and
        // its result is dropped.
        if (mi.ReturnType == typeof(void)) a = (Action)mi.CreateDelegate(typeof(Action), target);
        else a = Boxed(mi, target);
        target.invokeTargets[name] = a;
        return a;
    }

    // Apart from Resolve, so the closure is made only for such a method, not on every lookup.
    static Action Boxed(MethodInfo mi, Component target) => () => mi.Invoke(target, null);

    internal void Cancel(Component target, string? name)
    {
        foreach (var c in calls)
            if (c.Target == target && (name is null || c.Name == name)) c.Cancelled = true;
    }

    internal bool IsPending(Component target, string name)
    {
        foreach (var c in calls)
            if (!c.Cancelled && c.Target == target && c.Name == name) return true;
        return false;
    }

    /// <summary>
    /// An owner that is destroyed or inactive gets a routine that is already finished, so another
    /// routine waiting on it carries on instead of hanging.
    /// </summary>
    internal Coroutine Start(Component owner, IEnumerator body)
    {
        var co = new Coroutine(owner, body);
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            engine.Log.Error($"StartCoroutine: {owner} is not active");
            co.Finished = true;
            return co;
        }
        routines.Add(co);
        Step(co);
        return co;
    }

    internal void Stop(Coroutine co) => co.Finished = true;

    internal void StopAll(Component owner)
    {
        foreach (var co in routines)
            if (co.Owner == owner) co.Finished = true;
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var co in routines)
            if (co.Owner.gameObject == go) co.Finished = true;
    }

    internal void Forget(Component c)
    {
        foreach (var call in calls)
            if (call.Target == c) call.Cancelled = true;
        StopAll(c);
    }

    /// <summary>Runs every scheduled call and routine that is due. Called once per frame after Update.</summary>
    internal void RunDue()
    {
        double now = engine.Time.GameTimeExact;
        // The count is taken before the walk, so a call scheduled by a running call waits for the
        // next RunDue even with zero delay. Otherwise a method that reschedules itself with no
        // delay could loop forever.
        int n = calls.Count;
        for (int i = 0; i < n && i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.Cancelled || c.Due > now) continue;
            if (c.Target.destroyed)
            {
                c.Cancelled = true;
                continue;
            }
            double due = c.Due;
            // Settled before the method runs, so a one-off call is no longer pending inside its
            // own method, and a repeating one can cancel itself. Due moves one interval from the
            // old due time, not from now: at rate 0.1, a call due at 1.0 but run at 1.3 is next
            // due at 1.1 and catches up one run per frame.
            if (c.Rate > 0) c.Due += Math.Max(c.Rate, 1e-4);
            else c.Cancelled = true;
            runningDue = due;
            try
            {
                RunGuarded(c.Run, c.Target, c.Name);
            }
            finally
            {
                runningDue = null;
            }
        }
        // Closes the gaps in place, keeping the scheduling order, and hands cancelled calls to the
        // spare stack for Invoke to refill.
        int kept = 0;
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.Cancelled) spare.Push(c);
            else calls[kept++] = c;
        }
        calls.RemoveRange(kept, calls.Count - kept);

        n = routines.Count;
        for (int i = 0; i < n && i < routines.Count; i++)
        {
            var co = routines[i];
            if (co.Finished) continue;
            if (co.Owner.destroyed) { co.Finished = true; continue; }
            if (IsDue(co)) Step(co);
        }
        routines.RemoveAll(static co => co.Finished);
    }

    /// <summary>
    /// A bare yield needs a later frame, so a routine started during Update is not resumed by the
    /// same frame's RunDue. Kind 1 follows game time and stands still while that does; kind 2 runs
    /// on.
    /// </summary>
    bool IsDue(Coroutine co) => co.WaitKind switch
    {
        0 => engine.Time.frameCount > co.YieldFrame,
        1 => engine.Time.GameTimeExact >= co.WakeAt,
        2 => engine.Time.RealTimeExact >= co.WakeAt,
        3 => co.Op!.isDone,
        4 => co.Inner!.Finished,
        _ => true,
    };

    /// <summary>
    /// Advances the body to its next yield and records what to wait for. An exception ends this
    /// routine alone and is reported; only running out of memory escapes.
    /// </summary>
    void Step(Coroutine co)
    {
        object? yielded;
        try
        {
            if (!co.Body.MoveNext())
            {
                co.Finished = true;
                return;
            }
            yielded = co.Body.Current;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            co.Finished = true;
            engine.ReportException(e, $"routine of {co.Owner}");
            return;
        }
        switch (yielded)
        {
            case null:
                co.WaitKind = 0;
                co.YieldFrame = engine.Time.frameCount;
                break;
            case WaitForSeconds w:
                co.WaitKind = 1;
                co.WakeAt = engine.Time.GameTimeExact + w.Seconds;
                break;
            case WaitForSecondsRealtime r:
                co.WaitKind = 2;
                co.WakeAt = engine.Time.RealTimeExact + r.Seconds;
                break;
            case AsyncOperation op:
                co.WaitKind = 3;
                co.Op = op;
                break;
            case Coroutine inner:
                co.WaitKind = 4;
                co.Inner = inner;
                break;
            case IEnumerator nested:
                co.WaitKind = 4;
                // The nested body runs to its first yield right here, then lives in the list as a
                // routine of its own.
                co.Inner = Start(co.Owner, nested);
                break;
            // Any other yielded value waits for a later frame, as null does.
            default:
                co.WaitKind = 0;
                co.YieldFrame = engine.Time.frameCount;
                break;
        }
    }

    /// <summary>
    /// Keeps one failing method from stopping the remaining calls of the frame.
    /// </summary>
    void RunGuarded(Action a, Component target, string name)
    {
        try
        {
            a();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            engine.ReportException(e, $"{target.GetType().Name}.{name}");
        }
    }
}
