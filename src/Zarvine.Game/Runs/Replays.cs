using Zarvine.Platform;

namespace Zarvine.Game.Runs;

/// <summary>Playing a run file again (--replay): read and checked before anything plays.</summary>
public static class Replays
{
    /// <summary>The run in <paramref name="path"/>; a file that cannot be one throws <see cref="RunFileException"/> with the line that says why.</summary>
    public static RunRecord Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = GameFiles.ReadSmallBytes(path, RunRecord.MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RunFileException(RunFileProblem.Damaged, $"replay {path}: cannot be read ({e.Message})");
        }
        try
        {
            return RunRecord.FromBytes(bytes);
        }
        catch (RunFileException e)
        {
            throw new RunFileException(e.Problem, $"replay {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Readies <paramref name="engine"/> (with a saved game in memory) to play <paramref name="run"/>: checks
    /// it against the level file it is played on, picks its character and song, and attaches its finger.
    /// </summary>
    public static RunTapePilot Prepare(Engine engine, RunRecord run, string path)
    {
        var data = Level.LevelFiles.Load(engine, run.Level);
        data.level = run.Level;
        if (RunTapes.Refusal(run, RunRecord.HashOf(data)) is { } why) throw new RunFileException(why.Problem, $"replay {path}: {why.Message}");
        RunTapes.Of(engine).Replaying = true;
        engine.Prefs.SetInt(SavedKeys.Player, Math.Clamp(run.Character, 0, Level.Characters.Count - 1));
        if (run.Song > 0) engine.Prefs.SetInt(SavedKeys.LastSelectedSong, run.Song);
        engine.Prefs.SetInt(SavedKeys.LevelsS, Math.Max(run.Level, engine.Prefs.GetInt(SavedKeys.LevelsS, 1)));
        var pilot = new RunTapePilot(run);
        engine.AutoPilot = pilot;
        return pilot;
    }
}
