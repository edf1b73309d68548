using Zarvine.Desktop;
using Zarvine.Platform;

namespace Zarvine.Desktop.Tests;

public class StartupTests
{
    [Fact]
    public void Every_choice_the_game_reads_reaches_its_start()
    {
        var o = CommandLine.Parse(new[] { "--data-dir", "/tmp/z", "--scene", "7", "--offline", "--ads", "slow", "--mute", "--headless", "--autoplay", "--set", "Coins=9", "--set", "Who=me" });
        var s = Startup.Of(o);
        Assert.Equal(("/tmp/z", 7, true, AdsMode.Slow, true, true, true, false), (s.DataDir, s.Scene, s.Offline, s.Ads, s.Mute, s.Headless, s.Autoplay, s.Showcase));
        Assert.Equal(new KeyValuePair<string, object>[] { new("Coins", 9), new("Who", "me") }, s.Sets);

        var plain = Startup.Of(CommandLine.Parse(Array.Empty<string>()));
        Assert.Equal((null, null, false, AdsMode.Fill, false, false, false, false, 0), (plain.DataDir, plain.Scene, plain.Offline, plain.Ads, plain.Mute, plain.Headless, plain.Autoplay, plain.Showcase, plain.Sets.Count));
        // Both showcases start the same scene; only the drawing differs.
        Assert.True(Startup.Of(CommandLine.Parse(new[] { "--showcase" })).Showcase);
        Assert.True(Startup.Of(CommandLine.Parse(new[] { "--bare-showcase" })).Showcase);
    }
}
