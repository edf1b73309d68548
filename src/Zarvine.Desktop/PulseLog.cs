using System.Diagnostics;

namespace Zarvine.Desktop;

/// <summary>
/// With ZARVINE_PULSE_LOG set to a file, writes each sound device request (when it came, the first stream
/// frame it took, how many, the device's period) and each drawn frame of a level with music (when it was
/// on screen, the beat the pulse shows and how far it has died away, that beat's time on the run's clock,
/// the latency the pulse read with it): bench/tools/pulse-window.py sets the drawn beats against when their
/// samples reached the device. Otherwise it costs one environment read.
/// </summary>
static class PulseLog
{
    static readonly string? Path = Environment.GetEnvironmentVariable("ZARVINE_PULSE_LOG") is { Length: > 0 } p ? p : null;
    public static readonly bool On = Path is not null;
    static readonly object gate = new();
    static StreamWriter? file;

    public static void Line(string s)
    {
        lock (gate)
        {
            file ??= new StreamWriter(Path!, append: false);
            file.WriteLine(s);
        }
    }

    public static void Close()
    {
        lock (gate) file?.Flush();
    }

    /// <summary>The clock both kinds of line are stamped with, in seconds.</summary>
    public static double Seconds => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
