// The CPU time of the calling thread: what issuing costs this thread whatever else the machine runs.
static class ThreadCpu
{
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGettime(int clock, out ClockTime t);

    struct ClockTime { public long Sec, Nsec; }

    public static double Ms() => ClockGettime(3, out var t) == 0 ? t.Sec * 1000.0 + t.Nsec / 1e6 : 0;
}
