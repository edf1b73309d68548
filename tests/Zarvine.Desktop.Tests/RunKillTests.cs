/*
 * Starts the desktop program as a child process that plays by itself into a temporary data folder,
 * kills it after a random delay and then parses the run files it left behind. Each round reuses
 * the same folder, so later kills land on a store that already holds earlier files. The test
 * judges the child only by those files and by whether it has exited.
 */
using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;
using Zarvine.Game.Runs;

namespace Zarvine.Desktop.Tests;

/// <summary>
/// The built-in player plays on and is killed at random moments: every run file kept before the kill
/// still reads whole, and no half-written file takes a run's name. ZARVINE_RUN_KILLS for more kills.
/// </summary>
public class RunKillTests(ITestOutputHelper output)
{
    static string Program => Path.Combine(AppContext.BaseDirectory, "zarvine.dll");

    [Fact]
    public async Task KilledWhileRunsAreKeptEveryRunFileStillReads()
    {
        int kills = Environment.GetEnvironmentVariable("ZARVINE_RUN_KILLS") is { Length: > 0 } v ? int.Parse(v, CultureInfo.InvariantCulture) : 6;
        // The fixed seed repeats the same delays on each run of the test, though where a kill
        // lands still depends on the machine's speed.
        var rng = new Random(3);
        string dir = Path.Combine(Path.GetTempPath(), "zarvine-runkill-" + Guid.NewGuid().ToString("N"));
        string runs = Path.Combine(dir, RunStore.FolderName);
        int most = 0;
        try
        {
            for (int kill = 0; kill < kills; kill++)
            {
                var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
                foreach (var a in new[] { Program, "--headless", "--data-dir", dir, "--scene", "4", "--autoplay", "--play-on", "--mute" })
                    start.ArgumentList.Add(a);
                using var child = Process.Start(start)!;
                // Both pipes are read while the child runs: a full pipe would block its writes and
                // stall the play.
                var drain = Task.WhenAll(child.StandardOutput.ReadToEndAsync(), child.StandardError.ReadToEndAsync());
                // Wait for this run's first kept file on top of the ones before, then kill somewhere in the next ones.
                int before = Directory.Exists(runs) ? Directory.GetFiles(runs, "*.run").Length : 0;
                var waited = Stopwatch.StartNew();
                // Ends on a new file, on the child's exit or after 60 seconds, so a child that
                // keeps nothing cannot hang the test.
                while (waited.Elapsed < TimeSpan.FromSeconds(60) && !child.HasExited && (Directory.Exists(runs) ? Directory.GetFiles(runs, "*.run").Length : 0) <= before)
                    await Task.Delay(5);
                await Task.Delay(rng.Next(0, 1500));
                try { child.Kill(); } catch (InvalidOperationException) { }
                await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
                await drain.WaitAsync(TimeSpan.FromSeconds(30));

                var files = Directory.GetFiles(runs, "*.run");
                // Only a round that begins with no files must add one. Later the count may stand
                // still, because the recent files are capped.
                Assert.True(files.Length > before || before > 0, $"kill {kill + 1}: no run kept");
                foreach (var f in files)
                {
                    // A torn file shows itself by making the parser throw; catching that lets the
                    // failure name the round and the file.
                    var ex = Record.Exception(() => RunRecord.FromBytes(File.ReadAllBytes(f)));
                    Assert.True(ex is null, $"kill {kill + 1}: {Path.GetFileName(f)} does not read: {ex?.Message}");
                }
                Assert.True(Directory.GetFiles(runs, "recent-*.run").Length <= RunStore.RecentKept);
                most = Math.Max(most, files.Length);
            }
            output.WriteLine($"{kills} kills, at most {most} run files kept, all readable after each");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
