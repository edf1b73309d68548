namespace Zarvine.Platform;

/// <summary>
/// Debug and error lines of one engine. Sinks are added by the host (stderr, a log file). Any thread may
/// write (the desktop's sound thread does); lines are kept whole and in order.
/// </summary>
public sealed class Log
{
    readonly object gate = new();
    readonly List<TextWriter> sinks = new();
    readonly List<string> errors = new();
    readonly List<string> recent = new();

    /// <summary>Every error line since the engine started, for reports and tests.</summary>
    public IReadOnlyList<string> Errors
    {
        get { lock (gate) return errors.ToArray(); }
    }

    /// <summary>The last lines of either kind (bounded), for tests.</summary>
    public IReadOnlyList<string> Recent
    {
        get { lock (gate) return recent.ToArray(); }
    }

    public void AddSink(TextWriter writer)
    {
        lock (gate) sinks.Add(writer);
    }

    public void Debug(string line) => Write("debug", line);

    public void Error(string line)
    {
        lock (gate)
        {
            errors.Add(line);
            WriteLocked("error", line);
        }
    }

    void Write(string level, string line)
    {
        lock (gate) WriteLocked(level, line);
    }

    void WriteLocked(string level, string line)
    {
        if (recent.Count >= 512) recent.RemoveRange(0, 256);
        recent.Add(line);
        foreach (var sink in sinks)
        {
            try
            {
                sink.WriteLine($"[{level}] {line}");
                sink.Flush();
            }
            catch (IOException)
            {
                // A failing sink (full disk, closed pipe) must never stop the game.
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }
}
