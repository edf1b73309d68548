using System.Globalization;
using Zarvine.Platform;

namespace Zarvine.Game.Runs;

/// <summary>
/// The recorded runs in the data folder's runs/: the best run of each level and the last
/// <see cref="RecentKept"/> runs. Each file is written whole beside its place and renamed over it, so a
/// run killed while writing leaves the previous files as they were and no half file in their place. The
/// saved game is never touched here.
/// </summary>
public sealed class RunStore(string folder, Log log)
{
    public const string FolderName = "runs";
    public const int RecentKept = 20;
    const string Temp = ".tmp";

    public string Folder { get; } = folder;

    public static RunStore? In(Engine engine) => engine.DataPath is null ? null : new RunStore(Path.Combine(engine.DataPath, FolderName), engine.Log);

    public string BestPath(int level) => Path.Combine(Folder, "best-" + level.ToString("D2", CultureInfo.InvariantCulture) + ".run");

    static string RecentName(long n) => "recent-" + n.ToString("D8", CultureInfo.InvariantCulture) + ".run";

    /// <summary>The recent runs, oldest first.</summary>
    public IReadOnlyList<string> Recent()
    {
        if (!Directory.Exists(Folder)) return [];
        var list = Directory.GetFiles(Folder, "recent-*.run").Where(f => Number(f) >= 0).ToList();
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    static long Number(string file) =>
        long.TryParse(Path.GetFileNameWithoutExtension(file).AsSpan("recent-".Length), NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : -1;

    /// <summary>The best run kept for a level, or null (none, or one that no longer reads).</summary>
    public RunRecord? Best(int level)
    {
        string path = BestPath(level);
        if (!File.Exists(path)) return null;
        try
        {
            return RunRecord.FromBytes(GameFiles.ReadSmallBytes(path, RunRecord.MaxFileBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or RunFileException)
        {
            log.Debug($"Best run of level {level} not read: {e.Message}");
            return null;
        }
    }

    /// <summary>Keeps a finished or failed run: among the recent ones, and as the level's best when it beats the one kept.</summary>
    public void Keep(RunRecord run)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            foreach (var stale in Directory.GetFiles(Folder, "*" + Temp)) File.Delete(stale);
            var bytes = run.ToBytes();
            var recent = Recent();
            long next = recent.Count == 0 ? 1 : Number(recent[^1]) + 1;
            WriteWhole(Path.Combine(Folder, RecentName(next)), bytes);
            for (int i = 0; i <= recent.Count - RecentKept; i++) File.Delete(recent[i]);
            var best = Best(run.Level);
            if (best is null || run.BetterThan(best) || !best.LevelHash.AsSpan().SequenceEqual(run.LevelHash))
                WriteWhole(BestPath(run.Level), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A run not kept costs a replay, never the game: say so and play on.
            log.Error($"Run of level {run.Level} not kept: {e.Message}");
        }
    }

    void WriteWhole(string path, byte[] bytes)
    {
        string temp = path + "." + Guid.NewGuid().ToString("N")[..8] + Temp;
        using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            f.Write(bytes);
            f.Flush();
        }
        File.Move(temp, path, overwrite: true);
    }
}
