using Zarvine.Platform;
using Zarvine.Platform.Ads;

namespace Zarvine.Desktop.Tests;

public class SpaceKeyTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1280, 600)] // the banner is taller than the bottom 8 % here
    [InlineData(1024, 480)]
    [InlineData(1920, 1080)]
    public void Space_puts_its_finger_above_the_bottom_banner_and_in_the_part_of_the_screen_that_drives(int w, int h)
    {
        using var engine = new Engine();
        var host = new HeadlessHost(engine, w, h);
        var ads = engine.Ads;
        ads.Settings = new AdSettings("test-open", "test-banner", "test-inter", "test-rewarded", "test-game", true);
        Assert.Equal(h * 0.08f, DesktopHost.SpaceFinger(w, h, ads).Y, 3);

        var banner = ads.AdMob.CreateBannerView("test-banner", AdSize.FullWidthAdaptive(ads.AdMob.ScreenWidthDp), AdPosition.Bottom);
        banner.Load(new AdRequest());
        Assert.True(host.RunUntil(() => banner.IsOnScreen, 180));
        var finger = DesktopHost.SpaceFinger(w, h, ads);
        var rect = ads.BannerRect(banner);
        Assert.False(rect.Contains(finger), $"{finger} is on the banner {rect}");
        Assert.Equal(w / 2f, finger.X);
        Assert.InRange(finger.Y, h * 0.08f, h * 0.25f);

        banner.Hide();
        Assert.Equal(h * 0.08f, DesktopHost.SpaceFinger(w, h, ads).Y, 3);
    }

    [Fact]
    public void SpaceTypesWhileAFieldHasTheKeyboardAndStaysTypingUntilLetGo()
    {
        bool typing = false;
        // (Space down, a field focused) read after read, and whether Space is the finger.
        var reads = new (bool down, bool field, bool finger)[]
        {
            (true, false, true), (false, false, false),   // a plain press holds the finger
            (true, true, false), (true, true, false),     // in a field it types
            (true, false, false),                         // the typing press stays typing after the field lets go
            (false, false, false), (true, false, true),   // the next press is the finger again
        };
        foreach (var (down, field, finger) in reads)
            Assert.Equal(finger, DesktopHost.SpaceHolds(down, field, ref typing));
    }
}

public class HiddenClickTests
{
    [Theory]
    // Reads as (raw presses since the last read, the read showed a press, the button is down); the reads at
    // which a click is owed to the game.
    [InlineData("1,0,0 0,0,0", "1")]                 // a click between two reads: owed one read later
    [InlineData("1,1,1 0,0,0 0,0,0", "")]            // a press the read saw: nothing owed
    [InlineData("1,0,0 0,1,1 0,0,0", "")]            // the raw event came a read early
    [InlineData("0,1,1 1,0,0 0,0,0", "")]            // or a read late
    [InlineData("0,1,1 0,0,0 0,0,0 1,0,0 0,0,0", "")]  // a raw event reads late: still the same press
    [InlineData("0,1,1 0,0,0 0,0,0 0,0,0 0,0,0 0,0,0 1,0,0 0,0,0", "7")] // an unmatched read press is forgotten, not held against a later click
    [InlineData("1,0,1 0,0,1 0,0,0", "2")]           // owed only once the button is up
    [InlineData("3,0,0 0,0,0 0,0,0", "1")]           // a burst between two reads gives one click
    public void ARawPressNoReadShowedIsOwedOnce(string reads, string owedAt)
    {
        var ledger = new HiddenClicks();
        var due = new List<int>();
        var steps = reads.Split(' ');
        for (int i = 0; i < steps.Length; i++)
        {
            var p = steps[i].Split(',').Select(int.Parse).ToArray();
            if (ledger.Read(p[0], p[1] == 1, p[2] == 1)) due.Add(i);
        }
        Assert.Equal(owedAt, string.Join(",", due));
    }
}
