using Zarvine.Desktop;

namespace Zarvine.Desktop.Tests;

public class DeviceTests
{
    [Theory]
    [InlineData("https://zarvine.app/privacy", true)]
    [InlineData("https://store.zarvine.app/details?id=com.zarvine.linerunner", true)]
    [InlineData("https://ZARVINE.app/", true)]
    [InlineData("http://zarvine.app/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://zarvine.app.evil.example/", false)]
    [InlineData("https://evil.example/?u=https://zarvine.app", false)]
    [InlineData("https://user:pw@zarvine.app/", false)]
    [InlineData("https://zarvine.app:8443/", false)]
    [InlineData("https://zarvine.app/a b", false)]
    [InlineData("https://zarvine.app/$(id)", true)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_the_games_own_https_pages_are_opened(string url, bool opened)
    {
        var opener = new List<string>();
        var d = new DesktopDevice { Opener = opener.Add };
        d.OpenUrl(url);
        Assert.Equal(opened, opener.Count == 1);
        Assert.Equal(opened, d.Refused.Count == 0);
        // The game's record of what it asked is kept either way.
        Assert.Equal(new[] { url }, d.OpenedUrls);
    }

    [Fact]
    public void Vibration_shakes_the_camera_briefly_and_sharing_copies_with_a_toast()
    {
        string? clip = null;
        var d = new DesktopDevice { Clipboard = s => clip = s };
        Assert.Equal(System.Numerics.Vector3.Zero, d.Tick(0.016f, 1));
        d.Vibrate();
        Assert.NotEqual(System.Numerics.Vector3.Zero, d.Tick(0.016f, 1.1f));
        for (int i = 0; i < 20; i++) d.Tick(0.016f, 1.2f + i * 0.016f);
        Assert.Equal(System.Numerics.Vector3.Zero, d.Tick(0.016f, 2));
        Assert.Equal(1, d.VibrationCount);

        d.Share("Zarvine - Run to the beat\nhttps://zarvine.app/");
        Assert.Equal("Zarvine - Run to the beat\nhttps://zarvine.app/", clip);
        Assert.NotNull(d.Toast);
        for (int i = 0; i < 200; i++) d.Tick(0.016f, 3);
        Assert.Null(d.Toast);
    }
}
