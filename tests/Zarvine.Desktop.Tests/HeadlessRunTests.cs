/*
 * Runs the whole program in-process with --headless and checks the JSON report it prints last.
 * Each test passes its options to RunProgram, which gives the run a new data folder, captures the
 * console, requires exit code 0 and returns the parsed report. The tests then compare fields of
 * that report, such as the scene reached, saved settings, progress and errors, so nothing is
 * checked while the game is still running.
 */
using System.Text.Json;
using Zarvine.Desktop;

namespace Zarvine.Desktop.Tests;

/// <summary>
/// Console.SetOut and SetError act on the whole process, so classes that redirect them share a
/// collection, which xUnit does not run in parallel with itself.
/// </summary>
[Collection(ConsoleCollection.Name)]
public class HeadlessRunTests
{
    internal static JsonElement RunProgram(params string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "zarvine-run-" + Guid.NewGuid().ToString("N"));
        var stdout = Console.Out;
        var stderr = Console.Error;
        var captured = new StringWriter();
        try
        {
            Console.SetOut(captured);
            Console.SetError(TextWriter.Null);
            int code = Launcher.Run(new[] { "--headless", "--data-dir", dir }.Concat(args).ToArray());
            Assert.Equal(0, code);
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
            // A missing folder raises DirectoryNotFoundException, which is an IOException, so a
            // run that never created it still cleans up quietly and the test's own result is not
            // hidden.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        // Trim removes the final newline first; without that the last piece of the split would be
        // empty instead of the report.
        var last = captured.ToString().Trim().Split('\n')[^1];
        // Clone detaches the element from its JsonDocument, so callers can keep it without holding
        // the document.
        return JsonDocument.Parse(last).RootElement.Clone();
    }

    [Fact]
    public void ARunFromTheLatestClockTheOptionTakesLoadsItsAdsWithoutAnError()
    {
        // The ads, once loaded, expire hours after the clock: the last year a date can hold threw there.
        var r = RunProgram("--scene", "1", "--frames", "300", "--clock", CommandLine.LatestClock.ToString("yyyy-MM-dd'T'HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Empty(r.GetProperty("errors").EnumerateArray());
        Assert.Contains(r.GetProperty("ads").EnumerateArray(), a => a.GetProperty("event").GetString() == "loaded" && a.GetProperty("format").GetString() == "app-open");
    }

    [Fact]
    public void The_built_in_player_completes_the_first_level_collects_and_the_run_ends_on_the_next()
    {
        var r = RunProgram("--scene", "4", "--autoplay");
        // Scene numbers run three ahead of levels: scene 4 is level 1, so ending on 5 means level
        // 2 was opened.
        Assert.Equal(5, r.GetProperty("scene").GetInt32());
        var prefs = r.GetProperty("prefs");
        Assert.Equal(2, prefs.GetProperty("LevelsS").GetInt32());
        Assert.Equal(3, prefs.GetProperty("Star1").GetInt32());
        Assert.Equal(50, prefs.GetProperty("Coins").GetInt32());
        var run = r.GetProperty("run");
        Assert.True(run.GetProperty("finished").GetBoolean());
        Assert.False(run.GetProperty("failed").GetBoolean());
        Assert.Equal(1.0, run.GetProperty("progress").GetDouble());
        Assert.Empty(r.GetProperty("errors").EnumerateArray());
    }

    [Fact]
    public void A_script_drives_a_headless_run_and_its_steps_show_in_the_report()
    {
        var script = Path.Combine(Path.GetTempPath(), "zarvine-script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(script, """
            # drive a little, pause, switch the music off there, then click something that is not there
            at 0.2 hold 0.5 0.25 1
            at 2 click Canvas/GamePlay/Pause
            at 3 click Canvas/Pause/Card/Music/On
            at 4 click Canvas/Nowhere
            """);
        try
        {
            var r = RunProgram("--scene", "4", "--frames", "300", "--script", script);
            Assert.Equal(4, r.GetProperty("scene").GetInt32());
            Assert.Equal(300, r.GetProperty("frames").GetInt32());
            Assert.Equal(0, r.GetProperty("prefs").GetProperty("Music").GetInt32());
            var run = r.GetProperty("run");
            // The lower bound shows that the hold moved the player, the upper one that the pause
            // stopped it well before the end.
            Assert.InRange(run.GetProperty("progress").GetDouble(), 0.001, 0.5);
            Assert.False(run.GetProperty("failed").GetBoolean());
            var error = Assert.Single(r.GetProperty("errors").EnumerateArray()).GetString();
            Assert.Equal("script line 5: no active object at 'Canvas/Nowhere'", error);
        }
        finally
        {
            File.Delete(script);
        }
    }
}
