using System.Globalization;
using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game.Editor;

/// <summary>
/// What --edit asks to open: built-in level N (edited as a copy: the game's own files are never written)
/// or a level file, read through the loader's checks before anything else starts.
/// </summary>
public sealed class EditTarget
{
    public int? Level { get; private init; }
    public LevelData? FileLevel { get; private init; }
    public string? File { get; private init; }

    /// <summary>Reads the argument of --edit; a file the loader refuses is a usage error with its reason, in one line.</summary>
    public static EditTarget Parse(string arg)
    {
        if (int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            if (n < 1 || n > SceneMap.LevelCount) throw new UsageException($"--edit {arg}: the game has levels 1 to {SceneMap.LevelCount}");
            return new EditTarget { Level = n };
        }
        var read = MyLevels.PlayerLevels.ReadFile(arg);
        if (!read.Ok) throw new UsageException("--edit: " + OneLine(read.Reason!));
        return new EditTarget { FileLevel = read.Level, File = read.Path };
    }

    static string OneLine(string s) => s.ReplaceLineEndings(" ");

    /// <summary>Opens the editor's session on the target (the scene is loaded by the caller).</summary>
    public void Open(Engine engine)
    {
        var session = EditorSession.Of(engine);
        if (Level is int n) session.Open(engine, LevelFiles.Load(engine, n), EditorSession.LevelOrigin(n));
        else session.Open(engine, FileLevel!, EditorSession.FileOrigin(File!), Path.GetFileNameWithoutExtension(File!));
    }
}
