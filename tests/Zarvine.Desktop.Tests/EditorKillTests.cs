using System.Diagnostics;
using System.Text.Json;
using Zarvine.Game.Editor;
using Zarvine.Game.Level;

namespace Zarvine.Desktop.Tests;

/// <summary>
/// The editor killed with SIGKILL after edits: each next start opens the session with every edit the
/// autosave had kept, and a kill during a write leaves the autosave whole.
/// </summary>
public class EditorKillTests
{
    static string Program => Path.Combine(AppContext.BaseDirectory, "zarvine.dll");

    static Process Start(string dir, string script, int frames)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Program, "--headless", "--data-dir", dir, "--edit", "30", "--script", script, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--mute" })
            start.ArgumentList.Add(a);
        var child = Process.Start(start)!;
        _ = child.StandardError.ReadToEndAsync();
        _ = child.StandardOutput.ReadToEndAsync();
        return child;
    }

    static int FansKept(string dir)
    {
        string file = Path.Combine(dir, EditorSession.FolderName, EditorSession.AutosaveName);
        if (!File.Exists(file)) return -1;
        // Renamed into place whole: whatever is there parses.
        var s = JsonSerializer.Deserialize<EditorSnapshot>(File.ReadAllText(file))!;
        s.level.Validate();
        return s.level.rotators.Count;
    }

    [Fact]
    public async Task AKilledEditorComesBackWithItsEditsAtTheNextStart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zarvine-editor-kill-" + Guid.NewGuid().ToString("N"));
        string addFan = Path.Combine(dir + "-add.txt"), save = Path.Combine(dir + "-save.txt");
        // A click on the road 40 m in (the headless window's 540×960), then a fan from the panel, on the road in the middle of the view.
        File.WriteAllText(addFan, "at 0.3 hold 0.509 0.629 0.05\nat 0.5 click EditorCanvas/Panel/AddFan\n");
        File.WriteAllText(save, "at 0.3 click EditorCanvas/Panel/Name\nat 0.4 type Kept\nat 0.5 click EditorCanvas/Panel/Save\n");
        var rng = new Random(28);
        try
        {
            for (int run = 1; run <= 3; run++)
            {
                using var child = Start(dir, addFan, 1_000_000);
                var waited = Stopwatch.StartNew();
                // Killed once the autosave holds this run's fan, a moment later (in the middle of a write at times).
                while (FansKept(dir) < run)
                {
                    Assert.False(child.HasExited, $"run {run}: the editor ended before its autosave");
                    Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), $"run {run}: no autosave with {run} fans after a minute");
                    await Task.Delay(20);
                }
                await Task.Delay(rng.Next(0, 200));
                child.Kill();
                await child.WaitForExitAsync();
                Assert.Equal(run, FansKept(dir));
            }
            using (var last = Start(dir, save, 60))
                await last.WaitForExitAsync();
            var saved = LevelData.FromJson(File.ReadAllText(Path.Combine(dir, "Levels", "Kept.json")));
            Assert.Equal(3, saved.rotators.Count);
            Assert.Equal(LevelData.FromJson(File.ReadAllText(LevelFiles.PathOf(Zarvine.Platform.Assets.LocateRoot(), 30))).enemies.Count, saved.enemies.Count);
        }
        finally
        {
            File.Delete(addFan);
            File.Delete(save);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
