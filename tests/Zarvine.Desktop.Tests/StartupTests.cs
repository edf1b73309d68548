/*
 * Follows the command line to the game's start: the parsed options go through Startup.Of, which
 * gives the values the game begins with, through Startup.Seed, which picks the random seed from
 * the options and a tick count, and through Startup.LoadScript, which reads the script file they
 * name. The checks look at returned values and thrown errors without opening a window. Only the
 * script tests touch the disk, and they remove what they made in a finally block.
 */
using Zarvine.Desktop;
using Zarvine.Platform;

namespace Zarvine.Desktop.Tests;

public class StartupTests
{
    [Fact]
    public void EveryChoiceTheGameReadsReachesItsStart()
    {
        var o = CommandLine.Parse(new[] { "--data-dir", "/tmp/z", "--scene", "7", "--offline", "--ads", "slow", "--mute", "--headless", "--autoplay", "--set", "Coins=9", "--set", "Quality=high" });
        var s = Startup.Of(o);
        // The seed of 1 comes from --headless, as no --seed is given.
        Assert.Equal(("/tmp/z", 7, true, AdsMode.Slow, true, 1, true, false), (s.DataDir, s.Scene, s.Offline, s.Ads, s.Mute, s.Seed, s.Autoplay, s.Showcase));
        // Values are typed on the way: "9" arrives as the number 9, "high" stays text, and the
        // order given is kept.
        Assert.Equal(new KeyValuePair<string, object>[] { new("Coins", 9), new("Quality", "high") }, s.Sets);

        var plain = Startup.Of(CommandLine.Parse(Array.Empty<string>()));
        // The seed is not compared here, since without --headless it follows the clock.
        Assert.Equal((null, null, false, AdsMode.Fill, false, null, false, false, 0), (plain.DataDir, plain.Scene, plain.Offline, plain.Ads, plain.Mute, plain.Clock, plain.Autoplay, plain.Showcase, plain.Sets.Count));
        // Both showcases start the same scene; only the drawing differs.
        Assert.True(Startup.Of(CommandLine.Parse(new[] { "--showcase" })).Showcase);
        Assert.True(Startup.Of(CommandLine.Parse(new[] { "--bare-showcase" })).Showcase);
    }

    [Fact]
    public void TheWindowSeedsFromTheClockAHeadlessRunRepeatsAndSeedSaysWhich()
    {
        var window = CommandLine.Parse(Array.Empty<string>());
        var headless = CommandLine.Parse(new[] { "--headless" });
        // Launches a tick apart, a second apart and a day apart each draw their own numbers.
        long t = new DateTime(2026, 12, 25, 21, 0, 0, DateTimeKind.Utc).Ticks;
        // The offsets run from one tick to a day of 864,000,000,000 ticks, so near and distant
        // launches must both give different seeds.
        var seeds = new[] { 0L, 1, TimeSpan.TicksPerSecond, TimeSpan.TicksPerDay }.Select(d => Startup.Seed(window, t + d)).ToArray();
        Assert.Equal(seeds.Length, seeds.Distinct().Count());
        Assert.Equal(1, Startup.Seed(headless, t));
        Assert.Equal(1, Startup.Seed(headless, t + TimeSpan.TicksPerDay));
        Assert.Equal(42, Startup.Seed(CommandLine.Parse(new[] { "--seed", "42" }), t));
        Assert.Equal(42, Startup.Seed(CommandLine.Parse(new[] { "--headless", "--seed", "42" }), t));
        Assert.Equal(Startup.Seed(window, t), Startup.Of(window, t).Seed);
    }

    [Theory]
    [InlineData("device", "not a regular file")]
    [InlineData("folder", "it is a folder")]
    [InlineData("huge", "larger than 1 MB")]
    [InlineData("missing", "cannot read the script")]
    public void AScriptPathThatIsNoSmallFileIsRefusedWithOneLine(string kind, string why)
    {
        var dir = Directory.CreateTempSubdirectory("zarvine-script-").FullName;
        try
        {
            string path = kind switch
            {
                "device" => "/dev/zero",
                "folder" => dir,
                "huge" => Path.Combine(dir, "huge.txt"),
                _ => Path.Combine(dir, "none.txt"),
            };
            // 80,000 lines of 15 bytes make 1,200,000 bytes. Each line is a valid command, so only
            // the size can be the reason for refusal.
            if (kind == "huge") File.WriteAllText(path, string.Concat(Enumerable.Repeat("at 1 key Space\n", 80_000)));
            // Where the system has no such device the case ends here and passes unchecked; the
            // finally block still removes the folder.
            if (kind == "device" && !File.Exists(path)) return;
            var e = Assert.Throws<UsageException>(() => Startup.LoadScript(new DesktopOptions { ScriptFile = path }));
            Assert.Contains(why, e.Message);
            Assert.DoesNotContain('\n', e.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ASmallScriptFileIsRead()
    {
        var file = Path.GetTempFileName();
        try
        {
            // The leading mark is written as three bytes before the first command, as some editors
            // do, and must not spoil the parsing.
            File.WriteAllText(file, "\uFEFFat 1 key Space\n");
            Assert.NotNull(Startup.LoadScript(new DesktopOptions { ScriptFile = file }));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
