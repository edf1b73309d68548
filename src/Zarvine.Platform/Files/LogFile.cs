using System.Text;

namespace Zarvine.Platform;

/// <summary>
/// <c>zarvine.log</c> in the data folder, as a sink for <see cref="Log"/>. The previous run's file is kept as
/// <c>zarvine.log.1</c>; writing stops once the file passes <see cref="MaxBytes"/>; no failure ever escapes.
/// A line that cannot be written (full disk) is lost, the file is opened again for the next one, and the
/// first line that gets through is preceded by one saying how many were lost.
/// </summary>
public sealed class LogFile : TextWriter
{
    public const string FileName = "zarvine.log";
    public const long MaxBytes = 1024 * 1024;

    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    readonly Func<Stream>? reopen;
    Stream? stream;
    byte[] buffer = new byte[4096];
    readonly char[] one = new char[1];
    long written;
    bool full;
    int lost;
    string? lostReason;

    internal LogFile(Stream? stream, Func<Stream>? reopen)
    {
        this.stream = stream;
        this.reopen = reopen;
    }

    public override Encoding Encoding => Utf8;

    /// <summary>Bytes in the file so far.</summary>
    public long Length => written;

    /// <summary>Rotates the old log and opens a new one; when that fails, lines are dropped until it can be opened.</summary>
    public static LogFile Open(string dataDir)
    {
        string path;
        try
        {
            path = Path.Combine(dataDir, FileName);
        }
        catch (Exception e) when (IsTrouble(e))
        {
            return new LogFile(null, null);
        }
        // Unbuffered: each line goes to the system at once, and a failed write loses that line only.
        Stream Append() => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, 0);
        try
        {
            Directory.CreateDirectory(dataDir);
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            return new LogFile(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 0), Append);
        }
        catch (Exception e) when (IsTrouble(e))
        {
            return new LogFile(null, Append) { lostReason = e.Message };
        }
    }

    /// <summary>Lines lost since the last one that was written.</summary>
    public int LostLines => lost;

    public override void Write(char value)
    {
        one[0] = value;
        Write(one, 0, 1);
    }

    public override void Write(string? value)
    {
        if (value is null) return;
        Write(value.AsSpan());
    }

    public override void Write(char[] chars, int index, int count) => Write(chars.AsSpan(index, count));

    public override void Write(ReadOnlySpan<char> chars) => Put(chars, ReadOnlySpan<char>.Empty);

    // A line that starts below the limit is written whole, newline included, in one write.
    public override void WriteLine(string? value) => Put(value.AsSpan(), CoreNewLine);

    void Put(ReadOnlySpan<char> text, ReadOnlySpan<char> end)
    {
        if (full) return;
        if (written >= MaxBytes)
        {
            full = true;
            Drop();
            return;
        }
        if (stream is null && !Reopen())
        {
            lost++;
            return;
        }
        if (lost > 0)
        {
            int n = lost;
            lost = 0;
            if (!Send($"[error] log: {n} lines could not be written ({lostReason ?? "write failed"})", CoreNewLine))
            {
                lost = n + 1;
                return;
            }
        }
        if (!Send(text, end)) lost++;
    }

    bool Send(ReadOnlySpan<char> text, ReadOnlySpan<char> end)
    {
        int size = Utf8.GetMaxByteCount(text.Length + end.Length);
        if (buffer.Length < size) buffer = new byte[Math.Max(size, buffer.Length * 2)];
        int bytes = Utf8.GetBytes(text, buffer);
        bytes += Utf8.GetBytes(end, buffer.AsSpan(bytes));
        try
        {
            stream!.Write(buffer, 0, bytes);
            stream.Flush();
            written += bytes;
            return true;
        }
        catch (Exception e) when (IsTrouble(e))
        {
            lostReason = e.Message;
            Drop();
            return false;
        }
    }

    bool Reopen()
    {
        if (reopen is null) return false;
        try
        {
            stream = reopen();
            return true;
        }
        catch (Exception e) when (IsTrouble(e))
        {
            lostReason = e.Message;
            return false;
        }
    }

    public override void Flush()
    {
        // Every line is handed to the system as it is written.
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            full = true;
            Drop();
        }
        base.Dispose(disposing);
    }

    void Drop()
    {
        var s = stream;
        stream = null;
        if (s is null) return;
        try
        {
            s.Dispose();
        }
        catch (Exception e) when (IsTrouble(e))
        {
        }
    }

    static bool IsTrouble(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException or ArgumentException;
}
