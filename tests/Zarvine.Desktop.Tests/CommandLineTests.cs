/*
 * Turns command-line text into typed options and checks the result: CommandLine.ParseSet takes a
 * single KEY=VALUE, CommandLine.Parse a whole argument array. Accepted input is compared value by
 * value; refused input has to throw UsageException, and where the reason matters a piece of its
 * message is matched. Several tests also look the option up in CommandLine.HelpText, so an option
 * and its help text must change together. The class holds no state, so its tests can run in any
 * order.
 */
using Zarvine.Desktop;
using Zarvine.Platform;

namespace Zarvine.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The split is at the first '=', so "61=a=b" gives the value "a=b", and "61=" gives an empty
    /// text instead of a refusal. Text keeps its leading space; a number may carry a plus sign, so
    /// "+7" is read as 7.
    /// </summary>
    [Theory]
    [InlineData("Coins=250", "Coins", 250)]
    [InlineData("LevelsS=+7", "LevelsS", 7)]
    [InlineData("61=Ann", "61", "Ann")]
    [InlineData("61=3.14", "61", "3.14")]
    [InlineData("61=5", "61", "5")]       // a song's name is text, digits or not
    [InlineData("timeSet=-", "timeSet", "-")]
    [InlineData("61=", "61", "")]
    [InlineData("61=a=b", "61", "a=b")]
    [InlineData("61= 5", "61", " 5")]
    [InlineData("timeSet=-8584034068854775808", "timeSet", "-8584034068854775808")] // the gift's 64-bit time is text
    [InlineData("12=4096", "12", "4096")] // a song number names a title
    public void SetReadsTheValueAsItsKeysKind(string assignment, string key, object value)
    {
        var kv = CommandLine.ParseSet(assignment);
        Assert.Equal(key, kv.Key);
        Assert.Equal(value, kv.Value);
        // IsType wants the exact type: 250 held as a long, or a text key's "5" held as a number,
        // is caught here whatever the comparison above lets through.
        Assert.IsType(value.GetType(), kv.Value);
    }

    /// <summary>
    /// Two refusals differ by how far the reading gets. -3 fits an int, so the message can quote
    /// it; 2147483648 and -2147483649 lie one past either end of an int and get the general
    /// wording. Keys are case-sensitive, and the space before a number is refused although text
    /// values keep theirs.
    /// </summary>
    [Theory]
    [InlineData("=5", "--set takes KEY=VALUE")]
    [InlineData("NoValue", "--set takes KEY=VALUE")]
    [InlineData("Coins=2147483648", "Coins holds a whole number from 0 to 2147483647")]
    [InlineData("Coins=-2147483649", "Coins holds a whole number from 0 to 2147483647")]
    [InlineData("Coins=99999999999999999999999", "Coins holds a whole number")]
    [InlineData("Coins=-3", "Coins holds 0 to 2147483647, not -3")]
    [InlineData("Music= 1", "Music holds a whole number from 0 to 1")]
    [InlineData("Big=1", "Big is not a key the game saves")]
    [InlineData("coins=1", "coins is not a key the game saves")]
    public void SetWithoutAKeyOrForAKeyTheGameDoesNotSaveOrOutOfRangeIsRefused(string assignment, string why)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.ParseSet(assignment));
        Assert.Contains(why, e.Message);
    }

    /// <summary>
    /// A null expectation means refusal. A seed must fit 32 bits, which 4294967296 (2 to the 32nd)
    /// does not. A clock needs both date and time, with 'T' or a space between and seconds
    /// optional, but no zone. It must be a real day, and 2027 has no 29 February. The rows put the
    /// upper limit between the last second of 9998 and the start of 9999.
    /// </summary>
    [Theory]
    [InlineData("--seed", "12", "12")]
    [InlineData("--seed", "-7", "-7")]
    [InlineData("--seed", "x", null)]
    [InlineData("--seed", "4294967296", null)]
    [InlineData("--clock", "2026-12-25T08:30", "2026-12-25 08:30:00")]
    [InlineData("--clock", "2027-01-02 23:59:58", "2027-01-02 23:59:58")]
    [InlineData("--clock", "tomorrow", null)]
    [InlineData("--clock", "2026-13-01T00:00", null)]
    [InlineData("--clock", "2026-12-25", null)]
    [InlineData("--clock", "2026-12-25T08:30Z", null)]
    [InlineData("--clock", "2026-12-25T08:30+02:00", null)]
    [InlineData("--clock", "2027-02-29T08:30", null)]
    [InlineData("--clock", "9999-01-01T00:00", null)]
    [InlineData("--clock", "9998-12-31T23:59:59", "9998-12-31 23:59:59")]
    public void SeedAndClockTakeANumberAndALocalTime(string option, string value, string? expect)
    {
        if (expect is null)
        {
            var e = Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { option, value }));
            Assert.Contains(option, e.Message);
            return;
        }
        var o = CommandLine.Parse(new[] { option, value });
        // Formatted with the invariant culture so that the machine's regional settings cannot
        // change the text compared below.
        string got = option == "--seed"
            ? o.Seed!.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : o.Clock!.Value.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expect, got);
        // The formatted text does not show a DateTime's Kind, so it is checked apart; the fallback
        // lets a seed row without a clock through.
        Assert.Equal(DateTimeKind.Local, o.Clock?.Kind ?? DateTimeKind.Local);
        Assert.Contains(option, CommandLine.HelpText);
    }

    [Fact]
    public void DevShowsTheTestingStripAndHelpListsIt()
    {
        Assert.True(CommandLine.Parse(new[] { "--dev" }).Dev);
        Assert.False(CommandLine.Parse(System.Array.Empty<string>()).Dev);
        Assert.Contains("--dev", CommandLine.HelpText);
        Assert.Equal("m.png", CommandLine.Parse(new[] { "--hazard-mask", "m.png" }).HazardMask);
        Assert.Contains("--hazard-mask FILE", CommandLine.HelpText);
    }

    [Fact]
    public void OptionsAreReadInAnyOrderAndSetsRepeat()
    {
        var o = CommandLine.Parse(new[]
        {
            "--headless", "--frames", "400", "--scene", "5", "--data-dir", "/tmp/x", "--ads", "slow", "--offline",
            "--mute", "--autoplay", "--set", "Coins=9", "--set", "Quality=high", "--audio-out", "a.wav", "--script", "s.txt", "--size", "720x1280",
        });
        Assert.True(o.Headless && o.Offline && o.Mute && o.Autoplay);
        Assert.Equal(400, o.Frames);
        Assert.Equal(5, o.Scene);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(AdsMode.Slow, o.Ads);
        // Compared as a sequence: a repeated --set adds to the list in the order given and must
        // not replace the one before.
        Assert.Equal(new[] { "Coins", "Quality" }, o.Sets.Select(s => s.Key));
        Assert.Equal(("a.wav", "s.txt"), (o.AudioOut, o.ScriptFile));
        Assert.Equal((720, 1280), (o.Width, o.Height));
    }

    /// <summary>
    /// Each row is one whole command line. --frame-log with a file is accepted on its own further
    /// down, so in the --headless row it is the pair that is refused. The --set rows show that
    /// ParseSet's refusals come out through Parse as well.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "ten")]
    [InlineData("--scene", "1e3")]
    [InlineData("--ads", "maybe")]
    [InlineData("--size", "10x10")]
    [InlineData("--bogus")]
    [InlineData("--headless", "--bare-showcase")]
    [InlineData("--headless", "--play-on")]
    [InlineData("--headless", "--frame-log", "f.csv")]
    [InlineData("--frame-log")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  ")]
    [InlineData("--set", "Who=me")]
    [InlineData("--set", "Coins=-1")]
    [InlineData("--set", "Music=on")]
    [InlineData("--set", "Star92=3")]
    public void BadCommandLinesAreRefusedWithAReason(params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    /// <summary>
    /// Ranges include both ends, and the result is sorted with repeats dropped: "91,1,3-3,2-4"
    /// becomes 1,2,3,4,91, with 3 named twice and kept once.
    /// </summary>
    [Theory]
    [InlineData("27-29,40,47,64-69", "27,28,29,40,47,64,65,66,67,68,69")]
    [InlineData("5", "5")]
    [InlineData("91,1,3-3,2-4", "1,2,3,4,91")]
    [InlineData("1-91", null)] // every level: a whole run against nothing fixed
    public void OnlyNamesTheLevelsDrawnAgain(string list, string? expect)
    {
        var o = CommandLine.Parse(new[] { "--generate-levels", "assets/levels", "--only", list });
        Assert.Equal("assets/levels", o.GenerateLevels);
        Assert.Equal(expect ?? string.Join(",", Enumerable.Range(1, 91)), string.Join(",", o.GenerateOnly!));
        // Without --only the list is null, not all 91 levels, so "1-91" stays distinguishable from
        // naming nothing.
        Assert.Null(CommandLine.Parse(new[] { "--generate-levels", "assets/levels" }).GenerateOnly);
        Assert.Contains("--only LIST", CommandLine.HelpText);
    }

    /// <summary>
    /// The faults are told apart by shape: an empty item or a second dash spoils the list, while a
    /// bad end of a range is quoted as a level. "-3" is read as a range whose first end is empty,
    /// hence the '' in its message. A number too big for an int gets the same refusal as any other
    /// non-level.
    /// </summary>
    [Theory]
    [InlineData("", "is not a list")]
    [InlineData(",", "is not a list")]
    [InlineData("3,,4", "is not a list")]
    [InlineData("1-2-3", "is not a list")]
    [InlineData("0", "'0' in '0' is not a level from 1 to 91")]
    [InlineData("92", "not a level from 1 to 91")]
    [InlineData("-3", "'' in '-3' is not a level")]
    [InlineData("3-", "is not a level")]
    [InlineData(" 3", "is not a level")]
    [InlineData("+3", "is not a level")]
    [InlineData("x", "is not a level")]
    [InlineData("9-5", "the range '9-5' in '9-5' runs backwards")]
    [InlineData("99999999999", "is not a level")]
    public void AMalformedOnlyListIsRefusedWithTheReason(string list, string why)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--generate-levels", "d", "--only", list }));
        Assert.StartsWith("--only: ", e.Message);
        Assert.Contains(why, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // --only is refused without --generate-levels, and the message has to name the option that
        // is lacking.
        Assert.Contains("--generate-levels", Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--only", "5" })).Message);
        Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--generate-levels", "d", "--only" }));
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        foreach (var opt in new[] { "--data-dir", "--scene", "--frames", "--screenshot", "--offline", "--ads", "--mute", "--headless", "--autoplay", "--set", "--audio-out", "--script", "--showcase", "--frame-log", "--help" })
            Assert.Contains(opt, CommandLine.HelpText);
        Assert.True(CommandLine.Parse(new[] { "--help" }).Help);
        // A frame log comes with the frame stats it is drawn from.
        var log = CommandLine.Parse(new[] { "--frame-log", "f.csv" });
        Assert.True(log.FrameStats);
        Assert.Equal("f.csv", log.FrameLog);
    }
}
