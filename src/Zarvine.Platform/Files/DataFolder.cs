namespace Zarvine.Platform;

/// <summary>The one folder that holds everything the player keeps: saved game, imported songs, log.</summary>
public sealed class DataFolder
{
    public const string AppFolderName = "zarvine";
    public const string SongsFolderName = "Songs";

    DataFolder(string path, bool exists)
    {
        Path = path;
        Exists = exists;
    }

    /// <summary>Full path of the data folder.</summary>
    public string Path { get; }

    /// <summary>The imported songs' folder inside it; created by the first import, not here.</summary>
    public string SongsPath => System.IO.Path.Combine(Path, SongsFolderName);

    /// <summary>False when the folder could not be created; the game then plays on without saving.</summary>
    public bool Exists { get; }

    /// <summary>
    /// Resolves the folder from <c>--data-dir</c> (null when not given) and the environment, creates it and takes
    /// its lock for this process. A folder that cannot be created is logged once, never thrown; a folder another
    /// copy of the game is using throws <see cref="UsageException"/> saying so, and this copy goes no further.
    /// </summary>
    public static DataFolder Open(string? dataDirOption, Log log) =>
        Open(dataDirOption, log, Environment.GetEnvironmentVariable,
             Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static DataFolder Open(string? dataDirOption, Log log, Func<string, string?> environment, string home)
    {
        var path = Resolve(dataDirOption, environment, home);
        try
        {
            Directory.CreateDirectory(path);
            if (!DataFolderLock.TryTake(path, log))
                throw new UsageException($"another copy of the game is running with the data folder {path}; " +
                                         "close it first, or start this one with --data-dir and another folder");
            return new DataFolder(path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"files: cannot create the data folder {path} ({e.Message}); playing on without saving");
            return new DataFolder(path, false);
        }
    }

    /// <summary><c>--data-dir</c>, else <c>$XDG_DATA_HOME/zarvine</c>, else <c>~/.local/share/zarvine</c>.</summary>
    internal static string Resolve(string? dataDirOption, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption)) return System.IO.Path.GetFullPath(dataDirOption);
        // A relative XDG_DATA_HOME is invalid and ignored, so the folder never depends on the working directory.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathFullyQualified(xdg))
            return System.IO.Path.Combine(xdg, AppFolderName);
        if (string.IsNullOrEmpty(home)) home = environment("HOME") ?? "";
        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException("No home folder and no XDG_DATA_HOME: pass --data-dir");
        return System.IO.Path.Combine(home, ".local", "share", AppFolderName);
    }
}
