using System.Diagnostics;

namespace Zarvine.Platform.Tests.Prefs;

/// <summary>
/// Makes a folder and the files in it unwritable for this process, root included, until disposed.
/// Folder permissions stop everyone but root; for root the folder becomes a read-only bind mount of
/// itself, or failing that its files are made immutable. Each way is checked with a trial write.
/// </summary>
sealed class UnwritableFolder : IDisposable
{
    readonly Action undo;

    UnwritableFolder(string how, Action undo)
    {
        How = how;
        this.undo = undo;
    }

    /// <summary>The way the folder was locked: "permissions", "read-only mount" or "immutable files".</summary>
    public string How { get; }

    static bool IsRoot => Environment.UserName == "root";

    /// <summary>Locks <paramref name="path"/>; null, with <paramref name="why"/>, when no way works here.</summary>
    public static UnwritableFolder? TryLock(string path, out string why)
    {
        var tried = new List<string>();
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            why = "needs a Unix file system";
            return null;
        }
        if (!IsRoot)
        {
            var locked = Try(path, "permissions", () => SetModes(path, writable: false), () => SetModes(path, writable: true), tried);
            if (locked is not null) { why = ""; return locked; }
        }
        else
        {
            var mounted = Try(path, "read-only mount",
                () =>
                {
                    if (!Run("mount", "--bind", path, path)) return false;
                    if (Run("mount", "-o", "remount,bind,ro", path)) return true;
                    Unmount(path);
                    return false;
                },
                () => Unmount(path), tried);
            if (mounted is not null) { why = ""; return mounted; }
            var immutable = Try(path, "immutable files", () => Chattr(path, "+i"), () => Chattr(path, "-i"), tried);
            if (immutable is not null) { why = ""; return immutable; }
        }
        why = "nothing here keeps " + (IsRoot ? "root" : "this user") + " from writing a folder (" + string.Join("; ", tried) + ")";
        return null;
    }

    static UnwritableFolder? Try(string path, string how, Func<bool> apply, Func<bool> undo, List<string> tried)
    {
        bool applied;
        try
        {
            applied = apply();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            tried.Add($"{how}: {e.Message}");
            return null;
        }
        if (!applied)
        {
            tried.Add($"{how}: not permitted");
            return null;
        }
        if (CanWrite(path))
        {
            undo();
            tried.Add($"{how}: the trial write still went through");
            return null;
        }
        return new UnwritableFolder(how, () =>
        {
            if (!undo()) throw new InvalidOperationException($"could not undo the {how} of {path}");
        });
    }

    // A new file in the folder and a write into each file already there must all fail.
    static bool CanWrite(string path)
    {
        try
        {
            File.WriteAllText(Path.Combine(path, ".trial"), "x");
            File.Delete(Path.Combine(path, ".trial"));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        foreach (var file in Directory.GetFiles(path))
        {
            try
            {
                using var s = new FileStream(file, FileMode.Open, FileAccess.Write);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return false;
    }

    static bool SetModes(string path, bool writable)
    {
        if (OperatingSystem.IsWindows()) return false;
        var read = UnixFileMode.UserRead;
        foreach (var file in Directory.GetFiles(path)) File.SetUnixFileMode(file, writable ? read | UnixFileMode.UserWrite : read);
        File.SetUnixFileMode(path, read | UnixFileMode.UserExecute | (writable ? UnixFileMode.UserWrite : 0));
        return true;
    }

    static bool Chattr(string path, string flag)
    {
        var files = Directory.GetFiles(path);
        // The folder last when locking (its files stay reachable for chattr), first when unlocking.
        var all = flag == "+i" ? files.Append(path) : files.Prepend(path);
        return all.All(p => Run("chattr", flag, p));
    }

    static bool Unmount(string path) => Run("umount", path) || Run("umount", "-l", path);

    /// <summary>Runs a system tool with its output swallowed; true when it exited with 0.</summary>
    internal static bool Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    /// <summary>Makes the folder writable again: the disk takes writes again.</summary>
    public void Dispose() => undo();
}

/// <summary>A fact that needs a folder this process cannot write; skipped, saying why, where none can be made.</summary>
sealed class UnwritableFolderFactAttribute : FactAttribute
{
    public UnwritableFolderFactAttribute()
    {
        var probe = Path.Combine(Path.GetTempPath(), "zarvine-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(probe);
            File.WriteAllText(Path.Combine(probe, "file"), "x");
            using var locked = UnwritableFolder.TryLock(probe, out var why);
            if (locked is null) Skip = why;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Skip = "no folder could be locked for writing: " + e.Message;
        }
        finally
        {
            try { Directory.Delete(probe, recursive: true); } catch (IOException) { }
        }
    }
}
