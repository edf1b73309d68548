using System.Globalization;
using System.Text;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>
/// Writes the script of a journey from a fresh data folder: the steps through the menus, then the holds
/// that pass level 1, timed from the moment the level appears (found by a first run of the same steps).
/// The holds are the built-in player's, so the script plays the level as a person who knows it would.
/// </summary>
static class JourneyScript
{
    /// <summary>The built-in player's holds on level 1: frames from the level's first frame, and their lengths.</summary>
    public static List<(int from, int frames)> LevelOneHolds()
    {
        using var run = new GameRun(SceneMap.SceneOfLevel(1));
        GameBoot.AttachAutoPlayer(run.Engine);
        var holds = new List<(int, int)>();
        int downAt = -1;
        for (int f = 0; f < 60 * 90 && run.Prefs.GetInt("LevelsS") < 2; f++)
        {
            run.Host.RunFrame();
            bool down = run.Engine.Input.touchCount > 0;
            if (down && downAt < 0) downAt = f;
            else if (!down && downAt >= 0)
            {
                holds.Add((downAt, f - downAt));
                downAt = -1;
            }
        }
        Assert.Equal(2, run.Prefs.GetInt("LevelsS"));
        return holds;
    }

    /// <summary>
    /// The whole script: <paramref name="menus"/>, then one <paramref name="hold"/> step a hold ("key Space"
    /// or "pad hold face-bottom", the length appended), then <paramref name="after"/> a second after the
    /// level is passed (its times counted from then).
    /// </summary>
    public static string Write(string menus, string hold, string after)
    {
        double levelAt;
        using (var dry = new ScriptedRun(SceneMap.Boot, menus))
        {
            while (dry.Scene != SceneMap.SceneOfLevel(1) && dry.Now < 60) dry.Host.RunFrame();
            Assert.Equal(SceneMap.SceneOfLevel(1), dry.Scene);
            levelAt = dry.Now;
        }
        var s = new StringBuilder(menus);
        double end = levelAt;
        foreach (var (from, frames) in LevelOneHolds())
        {
            // A quarter frame early: the step falls due in the frame meant, whatever the clock's rounding.
            double at = levelAt + (from - 0.25) / 60.0;
            s.Append(CultureInfo.InvariantCulture, $"at {at:0.########} {hold} {frames / 60.0:0.########}\n");
            end = at + frames / 60.0;
        }
        foreach (var line in after.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var w = line.Split(' ', 3);
            double t = end + 3 + double.Parse(w[1], CultureInfo.InvariantCulture);
            s.Append(CultureInfo.InvariantCulture, $"at {t:0.########} {w[2]}\n");
        }
        return s.ToString();
    }
}
