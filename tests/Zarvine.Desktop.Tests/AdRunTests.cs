/*
 * Runs the headless program from a script file plus command-line arguments and reads the ad
 * history out of its JSON report. The theory compares the rewarded ad events with the story each
 * ad profile should produce, then checks the failure text for the profiles that cannot load.
 */
using System.Text.Json;

namespace Zarvine.Desktop.Tests;

[Collection(ConsoleCollection.Name)]
public class AdRunTests
{
    /// <summary>
    /// The script gets a unique temporary name and is deleted in the finally block, even when the
    /// run throws.
    /// </summary>
    static JsonElement RunProgram(string script, string[] args)
    {
        var file = Path.Combine(Path.GetTempPath(), "zarvine-ads-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(file, script);
        try
        {
            return HeadlessRunTests.RunProgram(new[] { "--script", file }.Concat(args).ToArray());
        }
        finally
        {
            File.Delete(file);
        }
    }

    static string[] Story(JsonElement report) => report.GetProperty("ads").EnumerateArray()
        .Where(e => e.GetProperty("format").GetString() == "rewarded")
        .Select(e => e.GetProperty("event").GetString()!).ToArray();

    [Theory]
    [InlineData(new string[0], new[] { "requested", "loaded", "shown", "paid", "closed" })]
    [InlineData(new[] { "--ads", "nofill" }, new[] { "requested", "failed" })]
    [InlineData(new[] { "--offline" }, new[] { "requested", "failed" })]
    [InlineData(new[] { "--ads", "slow", "--frames", "600" }, new[] { "requested" })]
    public void TheCommandLineProfileReachesTheNetworksAndTheReportTellsTheStory(string[] args, string[] expected)
    {
        // The slow case brings its own shorter run of 600 frames; the others, including the empty
        // argument list, get 1200.
        var r = RunProgram("at 0.1 ad show rewarded\nat 0.2 ad watch\n", args.Length > 0 && args[^1] == "600" ? args : args.Concat(new[] { "--frames", "1200" }).ToArray());
        // The game's own ad manager loads a rewarded ad of its own beside the one shown: the shown one's
        // story runs through the whole history in order.
        var story = Story(r);
        // Matches the expected events as an ordered subsequence, so requested, requested, loaded,
        // loaded, shown, paid, closed still satisfies the five-step story.
        int at = 0;
        foreach (var e in story) if (at < expected.Length && e == expected[at]) at++;
        Assert.True(at == expected.Length, string.Join(",", story));
        // The subsequence match tolerates repeats, so payment is counted separately: exactly one
        // reward, or none.
        Assert.Equal(expected.Contains("paid") ? 1 : 0, story.Count(e => e == "paid"));
        var ads = r.GetProperty("ads").EnumerateArray().ToArray();
        // Reads the last event of the whole history, whatever its ad format.
        if (args.Contains("--offline")) Assert.StartsWith("Network error", ads[^1].GetProperty("detail").GetString());
        if (args.Contains("nofill")) Assert.StartsWith("No fill", ads[^1].GetProperty("detail").GetString());
    }
}
