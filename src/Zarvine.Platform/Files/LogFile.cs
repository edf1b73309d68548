using System.Text;

namespace Zarvine.Platform;

/// <summary>
/// <c>zarvine.log</c> in the data folder, as a sink for <see cref="Log"/>. The previous run's file is kept as
/// <c>zarvine.log.1</c>; writing stops once the file passes <see cref="MaxBytes"/>; no failure ever escapes.
/// </summary>
public sealed class LogFile : TextWriter
{
    public const string FileName = "zarvine.log";
    public const long MaxBytes = 1024 * 1024;

    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    FileStream? stream;
    readonly byte[] buffer = new byte[4096];
    readonly char[] one = new char[1];
    long written;

    LogFile(FileStream? stream) => this.stream = stream;

    public override Encoding Encoding => Utf8;

    /// <summary>Bytes in the file so far.</summary>
    public long Length => written;

    /// <summary>Rotates the old log and opens a new one; when that fails the writer silently drops everything.</summary>
    public static LogFile Open(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            var path = Path.Combine(dataDir, FileName);
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            return new LogFile(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
        }
        catch (Exception e) when (IsTrouble(e))
        {
            return new LogFile(null);
        }
    }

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

    public override void Write(ReadOnlySpan<char> chars)
    {
        if (!Full()) WriteRaw(chars);
    }

    public override void WriteLine(string? value)
    {
        // A line that starts below the limit is written whole, newline included.
        if (Full()) return;
        WriteRaw(value.AsSpan());
        WriteRaw(CoreNewLine);
    }

    bool Full()
    {
        if (written < MaxBytes) return stream is null;
        Stop();
        return true;
    }

    void WriteRaw(ReadOnlySpan<char> chars)
    {
        if (stream is null) return;
        try
        {
            while (!chars.IsEmpty)
            {
                var take = Math.Min(chars.Length, buffer.Length / 4);
                if (take < chars.Length && char.IsHighSurrogate(chars[take - 1])) take--;
                var n = Utf8.GetBytes(chars[..take], buffer);
                stream.Write(buffer, 0, n);
                written += n;
                chars = chars[take..];
            }
        }
        catch (Exception e) when (IsTrouble(e))
        {
            Stop();
        }
    }

    public override void Flush()
    {
        try
        {
            stream?.Flush();
        }
        catch (Exception e) when (IsTrouble(e))
        {
            Stop();
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) Stop();
        base.Dispose(disposing);
    }

    void Stop()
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
