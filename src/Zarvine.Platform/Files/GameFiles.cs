using System.Runtime.InteropServices;
using System.Text;

namespace Zarvine.Platform;

/// <summary>The few file operations the game performs itself (song import). None of them throws for disk trouble.</summary>
public static class GameFiles
{
    public static bool FolderExists(string path) => Directory.Exists(path);

    /// <summary>Creates the folder and its parents; false when that is impossible.</summary>
    public static bool CreateFolder(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            return false;
        }
    }

    /// <summary>The number of files directly in the folder (sub-folders not counted); 0 when it is missing.</summary>
    public static int CountFiles(string path)
    {
        try
        {
            var n = 0;
            foreach (var _ in Directory.EnumerateFiles(path)) n++;
            return n;
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            return 0;
        }
    }

    /// <summary>
    /// True when the two files hold the same bytes. Files of different lengths are told apart without opening
    /// them; a file that cannot be read, and anything but a regular file (a pipe could block the open), matches nothing.
    /// </summary>
    public static bool SameContent(string a, string b)
    {
        try
        {
            if (new FileInfo(a).Length != new FileInfo(b).Length) return false;
            using var x = OpenRegular(a, 1, FileOptions.SequentialScan);
            using var y = OpenRegular(b, 1, FileOptions.SequentialScan);
            if (x.Length != y.Length) return false;
            var bx = new byte[64 * 1024];
            var by = new byte[bx.Length];
            while (true)
            {
                int nx = x.ReadAtLeast(bx, bx.Length, throwOnEndOfStream: false);
                int ny = y.ReadAtLeast(by, by.Length, throwOnEndOfStream: false);
                if (nx != ny || !bx.AsSpan(0, nx).SequenceEqual(by.AsSpan(0, ny))) return false;
                if (nx < bx.Length) return true;
            }
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            return false;
        }
    }

    /// <summary>
    /// Copies <paramref name="source"/> to <paramref name="target"/>; refused (false) when the target exists
    /// or the copy fails. A failed copy leaves no partial target behind.
    /// </summary>
    public static bool CopyFileNoOverwrite(string source, string target)
    {
        var created = false;
        try
        {
            using var input = OpenRegular(source);
            // CreateNew refuses an existing target in the same step that creates ours.
            using var output = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            created = true;
            input.CopyTo(output);
            return true;
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            // Only a target this call created is ours to remove.
            if (created)
            {
                try
                {
                    File.Delete(target);
                }
                catch (Exception cleanup) when (IsFileTrouble(cleanup))
                {
                }
            }
            return false;
        }
    }

    /// <summary>
    /// Renames whatever sits at <paramref name="path"/> to the first free "name.orphan-N" beside it and
    /// returns that path; null when nothing is there or the rename fails. Nothing is ever written over.
    /// </summary>
    public static string? MoveAside(string path)
    {
        try
        {
            bool folder = Directory.Exists(path);
            if (!folder && !File.Exists(path)) return null;
            for (int n = 1; n < 10_000; n++)
            {
                string aside = path + ".orphan-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (File.Exists(aside) || Directory.Exists(aside)) continue;
                try
                {
                    if (folder) Directory.Move(path, aside);
                    else File.Move(path, aside, overwrite: false);
                    return aside;
                }
                catch (IOException) when (File.Exists(aside) || Directory.Exists(aside))
                {
                    // Taken between the look and the move: try the next number.
                }
            }
            return null;
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            return null;
        }
    }

    /// <summary>The file name without its folders and without its last extension ("a/Best Tune.final.mp3" gives "Best Tune.final").</summary>
    public static string FileNameWithoutExtension(string path) => Path.GetFileNameWithoutExtension(path);

    /// <summary>
    /// The text of a small regular file (a script, a level). A device, a pipe or a folder is refused before it is
    /// opened (reading one could block or never end), and so is a file above <paramref name="maxBytes"/>; both
    /// throw <see cref="IOException"/> with a message that says which.
    /// </summary>
    public static string ReadSmallText(string path, int maxBytes)
    {
        var (buf, got) = ReadSmall(path, maxBytes);
        return new UTF8Encoding(false).GetString(buf, 0, got).TrimStart('\uFEFF');
    }

    /// <summary>The bytes of a small regular file (a picture, a font); refused as <see cref="ReadSmallText"/> refuses.</summary>
    public static byte[] ReadSmallBytes(string path, int maxBytes)
    {
        var (buf, got) = ReadSmall(path, maxBytes);
        return got == buf.Length ? buf : buf.AsSpan(0, got).ToArray();
    }

    static (byte[] buf, int got) ReadSmall(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        using var f = OpenRegular(path, 1, FileOptions.SequentialScan);
        // Read at most one byte past the limit, whatever the file claims its length to be.
        var buf = new byte[(int)Math.Min(maxBytes + 1L, Math.Max(4096, f.CanSeek ? f.Length + 1 : 4096))];
        int got = 0;
        while (true)
        {
            if (got == buf.Length)
            {
                if (got > maxBytes) break;
                Array.Resize(ref buf, (int)Math.Min(maxBytes + 1L, buf.Length * 2L));
            }
            int n = f.Read(buf, got, buf.Length - got);
            if (n <= 0) break;
            got += n;
        }
        if (got > maxBytes) throw new IOException($"it is larger than {FormatBytes(maxBytes)}");
        return (buf, got);
    }

    /// <summary>
    /// Opens a file for reading once it is known to be a regular file: opening a pipe waits for a writer that
    /// may never come, and a device can be read for ever. Anything else throws <see cref="IOException"/> saying
    /// what it is; a missing file throws as opening it would.
    /// </summary>
    public static FileStream OpenRegular(string path, int bufferSize = 4096, FileOptions options = FileOptions.None)
    {
        if (KindOf(path) is { } kind && kind != FileKind.Regular)
            throw new IOException(kind == FileKind.Directory ? "it is a folder" : "it is not a regular file (a device or a pipe)");
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize, options);
    }

    /// <summary>False for a pipe, a device or a folder; true for a regular file, and where the kind cannot be told.</summary>
    internal static bool IsRegularOrMissing(string path) => KindOf(path) is null or FileKind.Regular;

    static string FormatBytes(int n) => n % (1024 * 1024) == 0 ? $"{n / (1024 * 1024)} MB" : n % 1024 == 0 ? $"{n / 1024} KB" : $"{n} bytes";

    enum FileKind { Regular, Directory, Other }

    // The file type from the runtime's own stat; null where that is not available (the read's cap still holds).
    static FileKind? KindOf(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var status = new byte[256];
            if (Stat(path, status) != 0) return null; // missing: the open below says so
            int mode = BitConverter.ToInt32(status, 4) & 0xF000;
            return mode switch { 0x8000 => FileKind.Regular, 0x4000 => FileKind.Directory, _ => FileKind.Other };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // Follows links, like opening does; the status layout is the runtime's (flags, mode, ...), not libc's.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

    static bool IsFileTrouble(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;
}
