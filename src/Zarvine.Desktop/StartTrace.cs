using System.Diagnostics;

namespace Zarvine.Desktop;

/// <summary>
/// With ZARVINE_START_TRACE set, writes to standard error how many milliseconds after the process
/// started each step of the start-up ended (the way to see where the time to the first frame goes);
/// otherwise it costs one environment read.
/// </summary>
public static class StartTrace
{
    static readonly bool On = Environment.GetEnvironmentVariable("ZARVINE_START_TRACE") is { Length: > 0 };
    static readonly DateTime ProcessStarted = On ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;

    public static void Mark(string step)
    {
        if (!On) return;
        double ms = (DateTime.UtcNow - ProcessStarted).TotalMilliseconds;
        Console.Error.WriteLine($"start-trace {ms,7:F1} ms  [{Environment.CurrentManagedThreadId}] {step} (mono {System.Diagnostics.Stopwatch.GetTimestamp() / 1e9:F6} jit {System.Runtime.JitInfo.GetCompiledMethodCount(true)} {System.Runtime.JitInfo.GetCompilationTime(true).TotalMilliseconds:F1}ms, all {System.Runtime.JitInfo.GetCompiledMethodCount()} {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F1}ms)");
    }
}
