using System.Collections;

namespace Zarvine.Platform;

/// <summary>A running routine; yield it from another routine to wait for it.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component Owner { get; }
    internal IEnumerator Body { get; }
    internal bool Finished;
    internal int WaitKind; // 0 next frame, 1 game time, 2 real time, 3 async op, 4 another routine
    internal double WakeAt;
    internal int YieldFrame;
    internal AsyncOperation? Op;
    internal Coroutine? Inner;
    public bool IsRunning => !Finished;
}
