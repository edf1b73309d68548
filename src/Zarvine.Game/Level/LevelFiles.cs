using System.Globalization;
using Zarvine.Platform;

namespace Zarvine.Game.Level;

/// <summary>Where the level files live and how a level is read.</summary>
public static class LevelFiles
{
    /// <summary>The game's own level files take about 16 KB; a file past this is not one of them.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    public static string FileName(int level) => "level" + level.ToString("D2", CultureInfo.InvariantCulture) + ".json";

    public static string PathOf(string assetsRoot, int level) => Path.Combine(assetsRoot, "levels", FileName(level));

    /// <summary>
    /// Level <paramref name="level"/> from its file. A missing, damaged or out-of-bounds file is logged in one
    /// line and the level is made by the generator instead, so the scene always loads and stays playable.
    /// </summary>
    public static LevelData Load(Engine engine, int level)
    {
        string file = PathOf(engine.Assets.Root, level);
        try
        {
            if (File.Exists(file))
            {
                var data = LevelData.FromJson(GameFiles.ReadSmallText(file, MaxFileBytes));
                data.level = level;
                return data;
            }
            engine.Log.Debug($"Level file {FileName(level)} not found; generating level {level}");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            engine.Log.Error($"Level file {FileName(level)} could not be read ({e.Message}); generating level {level}");
        }
        return LevelGenerator.Generate(level);
    }
}
