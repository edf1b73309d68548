namespace Zarvine.Platform.Tests.Prefs;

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
