/*
 * Records a run with the built-in player, replays it, then feeds the program a series of spoiled
 * copies. Program runs the launcher in-process and returns its exit code and both console streams;
 * Kept condenses the saved game and the run files into one string. That string is taken once after
 * the recording and compared after every replay, so a replay that writes to either is caught. The
 * good file must exit with 0, and each bad one with 3, one line on standard error and nothing on
 * standard output.
 */
using Xunit.Abstractions;
using Zarvine.Game;
using Zarvine.Game.Runs;
using Zarvine.Platform;

namespace Zarvine.Desktop.Tests;

/// <summary>--replay on a real data folder: a good run plays to its recorded end, a bad file says why in one line and plays nothing.</summary>
[Collection(ConsoleCollection.Name)]
public class ReplayFileTests(ITestOutputHelper output)
{
    /// <summary>
    /// Returns the exit code instead of asserting it, since most calls here expect a refusal, and
    /// keeps the two streams apart so that each can be checked alone.
    /// </summary>
    static (int code, string stdout, string stderr) Program(params string[] args)
    {
        var (o, e) = (Console.Out, Console.Error);
        var (so, se) = (new StringWriter(), new StringWriter());
        try
        {
            Console.SetOut(so);
            Console.SetError(se);
            int code = Launcher.Run(args);
            return (code, so.ToString(), se.ToString());
        }
        finally
        {
            Console.SetOut(o);
            Console.SetError(e);
        }
    }

    /// <summary>Everything kept in the data folder that a replay could change: the saved game and the runs.</summary>
    static string Kept(string dir)
    {
        // The store is closed on return, before the next run opens the same folder.
        using var prefs = PrefStore.Open(dir, new Log());
        var keys = string.Join(";", prefs.Snapshot().Select(kv => kv.Key + "=" + kv.Value));
        // GetFiles promises no order, so the names are sorted; otherwise equal folders could give
        // different strings. Hashing the content also catches a file rewritten under the same
        // name.
        var runs = string.Join(";", Directory.GetFiles(Path.Combine(dir, RunStore.FolderName)).Order(StringComparer.Ordinal)
            .Select(f => Path.GetFileName(f) + ":" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))));
        return keys + "|" + runs;
    }

    [Fact]
    public void AGoodReplayPlaysToItsEndAndBadFilesSayWhyInOneLineAndPlayNothing()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zarvine-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Scene 4 is level 1, so finishing it leaves best-01.run, the source of every case
            // below.
            var (code, _, _) = Program("--headless", "--data-dir", dir, "--scene", "4", "--autoplay", "--mute");
            Assert.Equal(0, code);
            string best = Path.Combine(dir, RunStore.FolderName, "best-01.run");
            var good = File.ReadAllBytes(best);
            var run = RunRecord.FromBytes(good);
            string before = Kept(dir);

            var played = Program("--headless", "--data-dir", dir, "--replay", best, "--mute");
            Assert.Equal(0, played.code);
            Assert.Contains("\"same\":true", played.stdout);
            Assert.Equal(before, Kept(dir));

            // Each call parses the good bytes again, so one case's change never leaks into
            // another, and ToBytes writes the altered record out as a complete file.
            RunRecord Changed(Action<RunRecord> change)
            {
                var r = RunRecord.FromBytes(good);
                change(r);
                return r;
            }
            // Works on a copy because the later cases still need good unchanged. Byte 4 holds the
            // format version, so adding one makes the file look newer than this program reads.
            var newerFormat = (byte[])good.Clone();
            newerFormat[4] = RunRecord.FormatVersion + 1;
            // Each row is a name for the messages, the file's content and a phrase the refusal
            // must contain. The hash row puts level 2's hash into a level 1 run, so the file is
            // well formed but does not fit its level.
            var cases = new (string name, byte[] bytes, string says)[]
            {
                ("truncated", good[..^9], "truncated or damaged"),
                ("random bytes", RandomBytes(300), "not a run file"),
                ("another level's hash", Changed(r => r.LevelHash = RunRecord.HashOf(Zarvine.Game.Level.LevelGenerator.Generate(2))).ToBytes(), "another version of level 1"),
                ("a newer run format", newerFormat, "newer version of the game"),
                ("a newer game version", Changed(r => r.GameVersion = "999.0.0").ToBytes(), "newer version of the game"),
                ("10 MB", new byte[10 * 1024 * 1024], "cannot be read"),
                ("empty", [], "not a run file"),
            };
            output.WriteLine("| file | exit | the line |");
            output.WriteLine("|---|---|---|");
            foreach (var (name, bytes, says) in cases)
            {
                // Lies in the data folder itself, outside the runs folder, so Kept does not count
                // it.
                string file = Path.Combine(dir, "bad.run");
                File.WriteAllBytes(file, bytes);
                var r = Program("--headless", "--data-dir", dir, "--replay", file, "--mute");
                var lines = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
                // The random folder name is replaced, so the printed table reads the same on every
                // run.
                output.WriteLine($"| {name} | {r.code} | {string.Join(" / ", lines).Replace(dir, "DIR", StringComparison.Ordinal)} |");
                Assert.True(r.code == 3, $"{name}: exit {r.code}");
                Assert.True(lines.Length == 1, $"{name}: {lines.Length} lines: {r.stderr}");
                Assert.Contains(says, lines[0], StringComparison.Ordinal);
                Assert.True(r.stdout.Length == 0, $"{name}: something played: {r.stdout}");
                File.Delete(file);
                // Compared after every case, so a change to the kept data fails at the file that
                // caused it.
                Assert.Equal(before, Kept(dir));
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(b);
        return b;
    }
}
