namespace Zarvine.Platform;

/// <summary>
/// The data folder's lock file, held by one copy of the game for as long as its process lives: two copies
/// writing one saved game would each overwrite the other's progress. The system lets go of the lock when
/// the process ends, however it ends (a kill, a crash), so a stale lock file never keeps the game out.
/// </summary>
public static class DataFolderLock
{
    public const string FileName = "zarvine.lock";

    // Held for the life of the process, and only once per folder: several engines of one process (tests,
    // a relaunch) share their process's claim.
    static readonly Dictionary<string, FileStream> Held = new(StringComparer.Ordinal);

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> for this process; false when another process holds it.
    /// A folder where no lock file can be made (read-only) is not guarded: no copy can write it either.
    /// </summary>
    public static bool TryTake(string folder, Log log)
    {
        var full = Path.GetFullPath(folder);
        var file = Path.Combine(full, FileName);
        lock (Held)
        {
            if (Held.ContainsKey(full)) return true;
            try
            {
                // No sharing: on Unix this is an exclusive lock on the open file, released with the process.
                Held[full] = new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
                return true;
            }
            catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && File.Exists(file))
            {
                // Either another process holds it, or the file cannot be written (a read-only folder): a lock
                // taken for reading tells which.
                try
                {
                    Held[full] = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.None, 1);
                    return true;
                }
                catch (IOException again) when (again is not FileNotFoundException and not DirectoryNotFoundException)
                {
                    return false;
                }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException)
                {
                    log.Debug($"files: the lock file in {full} cannot be opened ({again.Message}); another copy of the game is not kept out");
                    return true;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                log.Debug($"files: no lock file in {full} ({e.Message}); another copy of the game is not kept out");
                return true;
            }
        }
    }
}
