/*
 * Plays the game in a child process, kills it, and compares the saved game with the child's own
 * trace of its writes. All rounds share one data folder, so each child goes on from what the last
 * kill left. A round reads the unlocked level, starts the child there, waits for a number of
 * returned writes or a short delay, and kills it. It then rebuilds the expected values from the
 * trace and opens the store to check them, the state rules and the coins.
 */
using System.Diagnostics;
using System.Globalization;
using Zarvine.Platform;
using Xunit.Abstractions;
using Zarvine.Tests.Shared;

namespace Zarvine.Desktop.Tests;

/// <summary>
/// The game played on by the built-in player and killed at random moments. After every kill the saved
/// game opens, holds every write the child reported as returned, and pays 50 coins for each level passed
/// (counting what is still owed). Short form here; ZARVINE_KILLS=200 (and ZARVINE_KILL_SEED) for the long one.
/// </summary>
public class KillTests(ITestOutputHelper output)
{
    const int LevelReward = 50;

    static string Program => Path.Combine(AppContext.BaseDirectory, "zarvine.dll");

    /// <summary>
    /// An unset or empty variable gives the fallback; text that is not a whole number throws and
    /// fails the test.
    /// </summary>
    static int EnvInt(string name, int fallback) =>
        Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

    /// <summary>One write as the trace shows it: keys with their values ("i:5", "s:text").</summary>
    static List<(string key, string value)> ParseWrite(string text)
    {
        var list = new List<(string, string)>();
        foreach (var part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            // Unescaping comes after the split, so an escaped space or equals sign stays inside
            // its key or value: "a%20b=s:x%3Dy" gives key "a b" and value "s:x=y".
            list.Add((Uri.UnescapeDataString(part[..eq]), Uri.UnescapeDataString(part[(eq + 1)..])));
        }
        return list;
    }

    /// <summary>
    /// Reads a key back in the trace's own form, choosing the getter by the traced prefix. "absent"
    /// carries no prefix, so it cannot equal a traced value.
    /// </summary>
    static string Stored(PrefStore store, string key, string traced) =>
        !store.HasKey(key) ? "absent" : traced.StartsWith("s:", StringComparison.Ordinal)
            ? "s:" + store.GetString(key) : "i:" + store.GetInt(key).ToString(CultureInfo.InvariantCulture);

    [Fact]
    public async Task Killed_at_random_moments_the_saved_game_opens_whole_with_every_returned_write_and_its_coins()
    {
        int kills = EnvInt("ZARVINE_KILLS", 10);
        int seed = EnvInt("ZARVINE_KILL_SEED", 1);
        var rng = new Random(seed);
        string dir = Path.Combine(Path.GetTempPath(), "zarvine-kill-" + Guid.NewGuid().ToString("N"));
        int inFlight = 0, levelsSeen = 0, writesChecked = 0, levelsPassed = 0;
        try
        {
            for (int kill = 0; kill < kills; kill++)
            {
                string where = $"seed {seed}, kill {kill + 1} of {kills} (replay: ZARVINE_KILL_SEED={seed} ZARVINE_KILLS={kills})";
                int unlocked;
                // The store is closed again before the child opens the same folder. A new saved
                // game counts as level 1 unlocked.
                using (var peek = PrefStore.Open(dir, new Log())) unlocked = Math.Max(1, peek.GetInt("LevelsS"));
                // LevelsS is one more than the levels passed, so 92 means all 91 are done.
                if (unlocked > 91)
                {
                    // Every level passed: a fresh saved game for the kills left.
                    Directory.Delete(dir, true);
                    unlocked = 1;
                }
                var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
                foreach (var a in new[] { Program, "--headless", "--data-dir", dir, "--scene", (unlocked + 3).ToString(CultureInfo.InvariantCulture),
                    "--autoplay", "--play-on", "--trace-writes", "--mute" })
                    start.ArgumentList.Add(a);
                using var child = Process.Start(start)!;
                // saved holds the last returned value of each key for this child; pending holds a
                // write that was announced but has not returned.
                var saved = new Dictionary<string, string>();
                List<(string key, string value)>? pending = null;
                var lines = new List<string>();
                // One kill in ten lands while the program starts; the others after a random number of the
                // game's returned writes (the start, a level's middle, its end, the results panel) and a few
                // milliseconds more. Counting writes, not seconds, keeps the kills spread over the same play
                // on a busy machine as on an idle one.
                bool atStart = rng.Next(10) == 0;
                // All three are drawn in every round, even though a round uses only some, so the
                // random sequence does not depend on the branch taken. Upper bounds are exclusive:
                // 0 to 399 ms, 1 to 44 writes, 0 to 39 ms.
                int startDelay = rng.Next(0, 400), afterWrites = rng.Next(1, 45), extra = rng.Next(0, 40);
                // Completed by the reader at the chosen write or at the end of the stream,
                // whichever comes first, hence TrySetResult in both places.
                var reached = new TaskCompletionSource();
                int returned = 0;
                var reading = Task.Run(async () =>
                {
                    while (await child.StandardError.ReadLineAsync() is { } line)
                    {
                        lock (lines) lines.Add(line);
                        if (line.StartsWith("prefs-trace: saved", StringComparison.Ordinal) && ++returned >= afterWrites) reached.TrySetResult();
                    }
                    // A child that ends early closes the stream; this releases the wait at once
                    // instead of leaving it to time out.
                    reached.TrySetResult();
                });
                // Standard output is redirected too, so it has to be drained, or a full pipe would
                // block the child.
                var drainOut = child.StandardOutput.ReadToEndAsync();
                try
                {
                    if (atStart) await Task.Delay(startDelay);
                    else
                    {
                        await reached.Task.WaitAsync(TimeSpan.FromSeconds(120));
                        await Task.Delay(extra);
                    }
                    try { child.Kill(); } catch (InvalidOperationException) { }
                    await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
                    // Once the reader has finished, lines is complete and no longer written to, so
                    // the parsing below needs no lock.
                    await reading.WaitAsync(TimeSpan.FromSeconds(30));
                    await drainOut.WaitAsync(TimeSpan.FromSeconds(30));
                }
                catch (TimeoutException)
                {
                    try { child.Kill(); } catch (InvalidOperationException) { }
                    string tail;
                    // After a timeout the reader may still be adding lines, so this copy is taken
                    // under the lock.
                    lock (lines) tail = string.Join(" | ", lines.TakeLast(5));
                    Assert.Fail($"{where}: the game stalled ({returned} of {afterWrites} writes returned, "
                        + $"exited {child.HasExited}); last lines: {tail}");
                }

                foreach (var line in lines)
                {
                    const string prefix = "prefs-trace: ";
                    if (!line.StartsWith(prefix, StringComparison.Ordinal)) continue;
                    var body = line[prefix.Length..];
                    // A "saving" line opens a write and the following "saved" line closes it. If
                    // the trace stops after "saving Coins=i:50", pending still holds that one key
                    // and saved keeps its earlier value.
                    if (body.StartsWith("saving", StringComparison.Ordinal)) pending = ParseWrite(body["saving".Length..]);
                    else if (body.StartsWith("saved", StringComparison.Ordinal))
                    {
                        foreach (var (k, v) in ParseWrite(body["saved".Length..])) saved[k] = v;
                        pending = null;
                    }
                }

                var log = new Log();
                using (var store = PrefStore.Open(dir, log))
                {
                    Assert.True(log.Errors.Count == 0, $"{where}: the store did not open cleanly: {string.Join("; ", log.Errors)}");
                    Assert.Empty(Directory.GetFiles(dir, "prefs.db.damaged*"));
                    // A write under way at the kill is all there or not at all; every one before it is there.
                    bool pendingLanded = pending is not null && pending.All(p => Stored(store, p.key, p.value) == p.value);
                    if (pending is not null)
                    {
                        // If the write did not land whole, each of its keys that had an earlier
                        // returned value must still read that value; one new value among them
                        // would mean a partial write. Keys without an earlier value in this
                        // child's trace are not compared.
                        if (pendingLanded) inFlight++;
                        else Assert.True(pending.All(p => !saved.TryGetValue(p.key, out var old) ? true : Stored(store, p.key, old) == old),
                            $"{where}: the write under way at the kill landed in part: {string.Join(' ', pending)}");
                    }
                    writesChecked += saved.Count;
                    foreach (var (k, v) in saved)
                    {
                        // A pending write that landed has replaced these values, so the older ones
                        // are no longer expected.
                        if (pendingLanded && pending!.Any(p => p.key == k)) continue;
                        Assert.True(Stored(store, k, v) == v, $"{where}: {k} reads {Stored(store, k, v)}, the returned write left {v}");
                    }
                    var problems = SavedStateRules.Check(store.Snapshot());
                    Assert.True(problems.Count == 0, $"{where}: {string.Join(", ", problems)}");
                    int passed = Math.Max(1, store.GetInt("LevelsS")) - 1;
                    levelsSeen = Math.Max(levelsSeen, passed);
                    // Counts only this round's progress: with 3 unlocked at the start, 2 levels
                    // were already passed, so ending on 4 passed adds 2.
                    levelsPassed += passed - (unlocked - 1);
                    int coins = store.GetInt("Coins"), due = store.GetInt("RewardDue");
                    // A kill can fall between passing a level and paying for it, so paid and owed
                    // are added up: 3 levels passed may read as 100 coins and 50 owed.
                    Assert.True(coins + due == LevelReward * passed,
                        $"{where}: {passed} levels passed, {coins} coins and {due} owed");
                }
            }
            output.WriteLine($"{kills} kills (seed {seed}): {levelsPassed} levels passed under them, {writesChecked} keys checked, "
                + $"{inFlight} writes under way at the kill that landed whole");
            // Guards against a test that holds only because the player got nowhere: 10 kills need
            // at least 2 levels, 200 need 50, and the demand stops at 91.
            Assert.True(levelsSeen >= Math.Min(kills / 4, 91), $"seed {seed}: the player passed only {levelsSeen} levels in {kills} runs");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
