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
    public void SpacePutsItsFingerAboveTheBottomBannerAndInThePartOfTheScreenThatDrives(int w, int h)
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

    [Fact]
    public void EveryKeyThePlayerMayChooseIsAKeyOfItsOwnInTheWindow()
    {
        // A key missing from the window's table would bind and then never hold: each maps, none to another's.
        // (Shift and Control are set from either side's key and cannot be chosen.)
        var keys = Enum.GetValues<Key>().Where(k => k is not (Key.Shift or Key.Control)).ToArray();
        var window = keys.Select(DesktopHost.RaylibKey).ToList();
        Assert.Equal(keys.Length, window.Distinct().Count());
        Assert.Equal(Raylib_cs.KeyboardKey.K, DesktopHost.RaylibKey(Key.K));
        Assert.Equal(Raylib_cs.KeyboardKey.Seven, DesktopHost.RaylibKey(Key.Digit7));
    }
}
