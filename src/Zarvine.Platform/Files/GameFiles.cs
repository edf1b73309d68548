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
    /// Copies <paramref name="source"/> to <paramref name="target"/>; refused (false) when the target exists
    /// or the copy fails. A failed copy leaves no partial target behind.
    /// </summary>
    public static bool CopyFileNoOverwrite(string source, string target)
    {
        var created = false;
        try
        {
            using var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read);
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

    /// <summary>The file name without its folders and without its last extension ("a/Best Tune.final.mp3" gives "Best Tune.final").</summary>
    public static string FileNameWithoutExtension(string path) => Path.GetFileNameWithoutExtension(path);

    static bool IsFileTrouble(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;
}
