using System.Text;
using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game.MyLevels;

/// <summary>
/// The player's own levels: the data folder's Levels/, one file each in the format the game's levels are
/// read in, named by the player. A name is outside input, so it is checked before it becomes a file name
/// and can never lead out of the folder; a level is written only once the loader would take it back, and
/// written whole beside its place and renamed over it, so a crash leaves the old file or the new one.
/// </summary>
public sealed class PlayerLevels(string folder)
{
    public const string FolderName = "Levels";
    public const string Extension = ".json";
    /// <summary>Long enough for a title, short enough for any file system once written out (4 bytes a letter at most).</summary>
    public const int MaxNameLength = 40;
    const string Temp = ".tmp";

    // Saves within this process one at a time: the editor's autosave and a save by hand may meet.
    static readonly object writing = new();

    /// <summary>The full path of the folder; created by the first save.</summary>
    public string Folder { get; } = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));

    /// <summary>The player's levels of the engine's data folder; null when it has none (a game in memory).</summary>
    public static PlayerLevels? In(Engine engine) => engine.DataPath is null ? null : new PlayerLevels(Path.Combine(engine.DataPath, FolderName));

    /// <summary>The saved levels by name (letter case aside), each with its file and when it last changed; none when the folder is missing.</summary>
    public IReadOnlyList<PlayerLevelEntry> List()
    {
        var list = new List<PlayerLevelEntry>();
        try
        {
            if (!Directory.Exists(Folder)) return list;
            foreach (var file in Directory.EnumerateFiles(Folder, "*" + Extension))
            {
                string name = Path.GetFileNameWithoutExtension(file);
                // A file put there by hand under a name the game would refuse cannot be opened by name.
                if (!file.EndsWith(Extension, StringComparison.Ordinal) || NameRefusal(name) is not null) continue;
                list.Add(new PlayerLevelEntry(name, file, File.GetLastWriteTimeUtc(file)));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return list;
        }
        list.Sort((a, b) =>
        {
            int c = string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase);
            return c != 0 ? c : string.CompareOrdinal(a.Name, b.Name);
        });
        return list;
    }

    /// <summary>True when a level is saved under <paramref name="name"/>.</summary>
    public bool Exists(string name) => NameRefusal(name) is null && File.Exists(FileOf(name));

    /// <summary>
    /// Saves <paramref name="level"/> under <paramref name="name"/>, replacing a level of that name. Refused,
    /// with nothing written, for a name the game does not take or a level the loader would refuse.
    /// </summary>
    public PlayerLevelResult Save(string name, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (NameRefusal(name) is { } bad) return PlayerLevelResult.Refused(bad);
        string json;
        LevelData back;
        try
        {
            json = level.ToJson();
            // What is written is what the loader reads back: the same text through the same checks.
            back = LevelData.FromJson(json);
        }
        catch (InvalidDataException e)
        {
            return PlayerLevelResult.Refused("the level cannot be saved: " + e.Message);
        }
        var bytes = new UTF8Encoding(false).GetBytes(json);
        if (bytes.Length > LevelFiles.MaxFileBytes)
            return PlayerLevelResult.Refused($"the level cannot be saved: its file would take {bytes.Length / 1024} KB, more than a level file may ({LevelFiles.MaxFileBytes / 1024} KB)");
        string target = FileOf(name);
        if (!Inside(target)) return PlayerLevelResult.Refused($"\"{name}\" cannot name a level");
        lock (writing)
        {
            try
            {
                Directory.CreateDirectory(Folder);
                // One name, one level, on every system: "Hills" and "hills" would be one file where letter case is ignored.
                foreach (var other in List())
                    if (other.Name != name && string.Equals(other.Name, name, StringComparison.OrdinalIgnoreCase))
                        return PlayerLevelResult.Refused($"a level called \"{other.Name}\" is saved already; choose another name or that one");
                foreach (var stale in Directory.EnumerateFiles(Folder, ".*" + Temp)) File.Delete(stale);
                WriteWhole(target, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return PlayerLevelResult.Refused("the level could not be written: " + e.Message);
            }
        }
        return new PlayerLevelResult(back, target, null);
    }

    static void WriteWhole(string path, byte[] bytes)
    {
        string temp = Path.Combine(Path.GetDirectoryName(path)!, "." + Guid.NewGuid().ToString("N")[..12] + Temp);
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                f.Write(bytes);
                // On the disk before the rename, so the name never points at a file still in the cache.
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
            throw;
        }
    }

    /// <summary>The level saved under <paramref name="name"/>, or why it cannot be had.</summary>
    public PlayerLevelResult Load(string name)
    {
        if (NameRefusal(name) is { } bad) return PlayerLevelResult.Refused(bad);
        string file = FileOf(name);
        if (!Inside(file)) return PlayerLevelResult.Refused($"\"{name}\" cannot name a level");
        if (!File.Exists(file)) return PlayerLevelResult.Refused($"no level called \"{name}\" is saved");
        return ReadFile(file);
    }

    /// <summary>
    /// A level file from anywhere (dropped on the window, opened): read as the game's levels are read, a
    /// regular file of at most <see cref="LevelFiles.MaxFileBytes"/> through the loader's checks, or the reason not.
    /// </summary>
    public static PlayerLevelResult ReadFile(string path)
    {
        string shown;
        try
        {
            shown = Path.GetFileName(path);
            string full = Path.GetFullPath(path);
            if (!File.Exists(full) && !Directory.Exists(full)) return PlayerLevelResult.Refused($"{shown}: there is no such file");
            var level = LevelData.FromJson(GameFiles.ReadSmallText(full, LevelFiles.MaxFileBytes));
            return new PlayerLevelResult(level, full, null);
        }
        catch (InvalidDataException e)
        {
            return PlayerLevelResult.Refused($"{Path.GetFileName(path)} is not a level the game can play: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return PlayerLevelResult.Refused($"{SafeName(path)} cannot be read: {e.Message}");
        }
    }

    static string SafeName(string path)
    {
        try
        {
            return Path.GetFileName(path);
        }
        catch (ArgumentException)
        {
            return "the file";
        }
    }

    string FileOf(string name) => Path.Combine(Folder, name + Extension);

    // The checked name already keeps to the folder; this says so of the very path that is opened.
    bool Inside(string file) => string.Equals(Path.GetDirectoryName(Path.GetFullPath(file)), Folder, StringComparison.Ordinal);

    // Names a file may not take on some system the saved folder may travel to.
    static readonly string[] Devices = ["CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$"];
    const string NotInNames = "<>:\"/\\|?*";

    /// <summary>Why <paramref name="name"/> cannot name a level; null when it can.</summary>
    public static string? NameRefusal(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "a level needs a name";
        if (name.Length > MaxNameLength) return $"a level's name takes at most {MaxNameLength} letters";
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsControl(c)) return "a level's name cannot hold control characters";
            if (NotInNames.Contains(c)) return $"a level's name cannot hold any of {string.Join(" ", NotInNames.ToCharArray())}";
            // Half a letter from outside UTF-16 cannot be written as a file name.
            if (char.IsHighSurrogate(c) ? i + 1 >= name.Length || !char.IsLowSurrogate(name[++i]) : char.IsLowSurrogate(c))
                return "a level's name holds a broken character";
        }
        if (name.Contains("..", StringComparison.Ordinal)) return "a level's name cannot hold \"..\"";
        if (char.IsWhiteSpace(name[0]) || char.IsWhiteSpace(name[^1]) || name[0] == '.' || name[^1] == '.')
            return "a level's name cannot begin or end with a space or a dot";
        // A device name stays a device with any extension after it ("con.txt").
        string stem = name.Split('.')[0].TrimEnd();
        if (Devices.Any(d => string.Equals(stem, d, StringComparison.OrdinalIgnoreCase)) || IsNumberedDevice(stem))
            return $"\"{name}\" is a name some systems keep for a device";
        return null;
    }

    static bool IsNumberedDevice(string stem)
    {
        if (stem.Length != 4) return false;
        string head = stem[..3].ToUpperInvariant();
        return head is "COM" or "LPT" && (char.IsAsciiDigit(stem[3]) || stem[3] is '¹' or '²' or '³');
    }
}
