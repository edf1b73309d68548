/*
 * Runs the whole program in this process through Launcher.Run and judges it by exit code, captured
 * output and the files it leaves. One test gives --edit levels it must refuse; the other plays
 * EditorScript and then reads the JSON report, the saved level and the log. Launch swaps the
 * process-wide console streams, so the class belongs to ConsoleCollection, which keeps such runs
 * from overlapping.
 */
using System.Diagnostics;
using System.Text.Json;
using Zarvine.Desktop;
using Zarvine.Game.Level;

namespace Zarvine.Desktop.Tests;

[Collection(ConsoleCollection.Name)]
public class EditorRunTests
{
    static (int code, string stdout, string stderr) Launch(params string[] args)
    {
        var (stdout, stderr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        // The streams are put back even when Run throws; otherwise later tests would go on writing
        // into this run's StringWriter.
        try
        {
            Console.SetOut(o);
            Console.SetError(e);
            int code = Launcher.Run(args);
            return (code, o.ToString(), e.ToString());
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    static string TempDir() => Path.Combine(Path.GetTempPath(), "zarvine-editor-" + Guid.NewGuid().ToString("N"));

    static string Level30 => LevelFiles.PathOf(Zarvine.Platform.Assets.LocateRoot(), 30);

    [Fact]
    public void EditRefusesALevelTheLoaderRefusesInOneLineAndWritesNothing()
    {
        string bad = Path.Combine(Path.GetTempPath(), "zarvine-bad-" + Guid.NewGuid().ToString("N") + ".json");
        var level = LevelData.FromJson(File.ReadAllText(Level30));
        level.finishAt = 4000;
        File.WriteAllText(bad, level.ToJson().Replace("\"finishAt\": 4000", "\"finishAt\": 4000"));
        try
        {
            // Three ways to fail before the editor opens: a file that reads but breaks a level
            // rule, a path with nothing there, and a number past the last level.
            foreach (var (arg, reason) in new[]
            {
                (bad, "is not a level the game can play: level 30: the finish at 4000 is not on the road"),
                (bad + ".missing", "there is no such file"),
                ("92", "the game has levels 1 to 91"),
            })
            {
                // Only a name is made here, not a folder, so finding the folder afterwards means
                // the program created it before refusing the level.
                string dir = TempDir();
                var (code, _, err) = Launch("--headless", "--data-dir", dir, "--edit", arg);
                Assert.Equal(2, code);
                var lines = err.Trim().Split('\n');
                Assert.Single(lines);
                Assert.StartsWith("zarvine: --edit", lines[0]);
                Assert.Contains(reason, lines[0]);
                Assert.False(Directory.Exists(dir), "the data folder was made for a refused level");
            }
        }
        finally
        {
            File.Delete(bad);
        }
        Assert.Contains("--edit N|FILE", CommandLine.HelpText);
    }

    /// <summary>
    /// The editor driven from a script: a fan added, a test play held a moment and left, a name typed and
    /// saved, and the saved level played from the level selection's own list.
    /// </summary>
    [Fact]
    public void AScriptOpensTheEditorAddsAHazardTestPlaysSavesAndPlaysTheSavedLevel()
    {
        string dir = TempDir();
        string script = Path.Combine(Path.GetTempPath(), "zarvine-editor-script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(script, EditorScript);
        try
        {
            // The script's last step starts at 10 s, so the 900 frames have to reach beyond that
            // for the report to show the saved level being played.
            var (code, stdout, _) = Launch("--headless", "--data-dir", dir, "--edit", "30", "--script", script, "--frames", "900");
            Assert.Equal(0, code);
            // The report is the last line of standard output; trimming first keeps the closing
            // newline from making an empty last line.
            var report = JsonDocument.Parse(stdout.Trim().Split('\n')[^1]).RootElement;
            Assert.Empty(report.GetProperty("errors").EnumerateArray());
            Assert.Equal(Zarvine.Game.SceneMap.PlayerLevel, report.GetProperty("scene").GetInt32());
            Assert.True(report.GetProperty("run").GetProperty("progress").GetDouble() > 0);

            var saved = LevelData.FromJson(File.ReadAllText(Path.Combine(dir, "Levels", "Script level.json")));
            var original = LevelData.FromJson(File.ReadAllText(Level30));
            // Measured against the level the editor copied: the added fan is one more rotator, and
            // the unchanged enemy count shows the rest was carried over.
            Assert.Equal(original.rotators.Count + 1, saved.rotators.Count);
            Assert.Equal(original.enemies.Count, saved.enemies.Count);
            string log = File.ReadAllText(Path.Combine(dir, "zarvine.log"));
            Assert.Contains("Editor: test play from", log);
            Assert.Contains("Editor: back from the test play (Escape)", log);
            Assert.Contains("Editor: Saved as \"Script level\"", log);
        }
        finally
        {
            File.Delete(script);
            // A folder that cannot be deleted is left behind, since an exception thrown here would
            // hide the failure of an assertion above.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Positions are fractions of the window: 0.509 by 0.629 of 540×960 is about pixel 275, 604.
    /// The click targets are paths of interface objects, so renaming one breaks the script. The
    /// typed name returns in the test as the file "Script level.json" and in the expected log line,
    /// so the three must change together.
    /// </summary>
    public const string EditorScript = """
        # The editor on a copy of level 30 in the 540×960 headless window: a click on the road 40 m in puts
        # the play-from mark there, and a fan goes on the road in the middle of the view, made bigger.
        at 0.3 hold 0.509 0.629 0.05
        at 0.5 click EditorCanvas/Panel/AddFan
        at 0.7 key L
        # Test play from there, held a second, then back with Escape.
        at 1 click EditorCanvas/Panel/TestPlay
        at 1.5 hold 0.5 0.25 1
        at 3 key Escape
        # A name typed into the field, saved.
        at 4 click EditorCanvas/Panel/Name
        at 4.2 type Script level
        at 4.4 key Enter
        at 4.6 click EditorCanvas/Panel/Save
        # Back to the level selection, and the saved level played from My levels.
        at 5 click EditorCanvas/Panel/Back
        at 6 click Canvas/Scroll/Body/MyGrid/0
        at 10 hold 0.5 0.25 2
        """;
}
