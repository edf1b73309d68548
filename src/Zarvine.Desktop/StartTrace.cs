using System.Diagnostics;

namespace Zarvine.Desktop;

/// <summary>
/// With ZARVINE_START_TRACE set, writes to standard error how many milliseconds after the process
/// started each step of the start-up ended, on which thread, and how many methods the JIT had compiled
/// by then (the way to see where the time to the first frame goes); otherwise it costs one environment
/// read. The steps are kept in memory and written when the program ends, so that the writing does not
/// move the times it reports.
/// </summary>
public static class StartTrace
{
    static readonly bool On = Environment.GetEnvironmentVariable("ZARVINE_START_TRACE") is { Length: > 0 };
    static readonly DateTime ProcessStarted = On ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;
    static readonly List<(double ms, int thread, string step, long compiled)> Steps = new(64);

    public static void Mark(string step)
    {
        if (!On) return;
        double ms = (DateTime.UtcNow - ProcessStarted).TotalMilliseconds;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        lock (Steps) Steps.Add((ms, Environment.CurrentManagedThreadId, step, compiled));
    }

    /// <summary>Writes the steps marked so far.</summary>
    public static void Write()
    {
        if (!On) return;
        lock (Steps)
        {
            foreach (var (ms, thread, step, compiled) in Steps)
                Console.Error.WriteLine($"start-trace {ms,7:F1} ms  [{thread}] {step} ({compiled} methods compiled)");
            Steps.Clear();
        }
    }
}
