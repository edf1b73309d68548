namespace Zarvine.Platform.Tests.Prefs;

/// <summary>A memory-backed volume of a few hundred KB mounted on a fresh folder (root only), removed when disposed.</summary>
sealed class SmallVolume : IDisposable
{
    SmallVolume(string path) => Path = path;

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Bytes still free on the volume.</summary>
    public long Free => new DriveInfo(Path).AvailableFreeSpace;

    public static SmallVolume? TryMount(int kilobytes, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "needs Linux"; return null; }
        if (Environment.UserName != "root") { why = "mounting a small volume needs root"; return null; }
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zarvine-volume-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        try
        {
            if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path)) return new SmallVolume(path);
            why = "mount -t tmpfs was refused here";
        }
        catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception)
        {
            why = "mount could not run: " + e.Message;
        }
        Directory.Delete(path);
        return null;
    }

    /// <summary>Fills the volume until only about <paramref name="bytes"/> are left.</summary>
    public void LeaveFree(long bytes)
    {
        long fill = Math.Max(0, Free - bytes);
        using var f = new FileStream(File("filler-" + Guid.NewGuid().ToString("N")), FileMode.CreateNew);
        var chunk = new byte[4096];
        for (long done = 0; done < fill; done += chunk.Length) f.Write(chunk, 0, (int)Math.Min(chunk.Length, fill - done));
    }

    /// <summary>Fills the volume to its last byte.</summary>
    public void FillUp()
    {
        using var f = new FileStream(File("filler-" + Guid.NewGuid().ToString("N")), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
        var chunk = new byte[512];
        try
        {
            while (true)
            {
                f.Write(chunk, 0, chunk.Length);
                f.Flush();
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }

    static bool Run(string program, params string[] args) => UnwritableFolder.Run(program, args);

    public void Dispose()
    {
        if (!Run("umount", Path)) Run("umount", "-l", Path);
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

/// <summary>A fact that needs a small volume of its own; skipped, saying why, where none can be mounted.</summary>
sealed class SmallVolumeFactAttribute : FactAttribute
{
    public SmallVolumeFactAttribute()
    {
        using var v = SmallVolume.TryMount(64, out var why);
        if (v is null) Skip = why;
    }
}
