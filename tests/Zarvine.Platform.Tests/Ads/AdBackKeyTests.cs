/*
 * Opens a full-screen ad in an AdWorld, then sends Escape taps or touches through its headless
 * host and checks whether the ad is still there. Ads.Showing is the measure in both tests: it
 * holds the ad on screen and is null once that ad has closed. An ad must be loaded before it can
 * be shown, so each test first runs the host until the load is answered.
 */
using System.Numerics;
using Zarvine.Platform.Ads;

namespace Zarvine.Platform.Tests.Ads;

/// <summary>The back key obeys the same waits as the pointer; the app-open ad's continue button closes it.</summary>
public class AdBackKeyTests
{
    [Theory]
    [InlineData("orvex video")]
    [InlineData("admob interstitial")]
    public void EscapeWaitsOutTheInterstitialsCountdownAsThePointerMust(string which)
    {
        var w = new AdWorld();
        if (which == "orvex video")
        {
            var r = new OrvexRecorder();
            w.Ads.Orvex.Initialize("test-game", true, r);
            // Orvex is driven in strict order, each step waiting for the recorder to note the one
            // before: init, load, show.
            Assert.True(w.Host.RunUntil(() => r.Calls.Contains("init"), 60 * 15));
            w.Ads.Orvex.Load(OrvexAds.VideoPlacement, r);
            Assert.True(w.Host.RunUntil(() => r.Calls.Contains($"loaded {OrvexAds.VideoPlacement}"), 60 * 15));
            w.Ads.Orvex.Show(OrvexAds.VideoPlacement, r);
        }
        else w.LoadInterstitial().ad!.Show();
        var shown = w.Ads.Showing!;
        w.Host.RunFrame();
        foreach (float at in new[] { 0.5f, 2.5f, 4.8f })
        {
            // The wait is worked out from the ad's own clock, because the frames spent on each tap
            // count too: after the tap at 0.5 a little less than 2 seconds remain to 2.5.
            w.RunSeconds(at - shown.Elapsed);
            w.Host.TapKey(Key.Escape);
            Assert.Same(shown, w.Ads.Showing);
        }
        // Just past the five-second countdown, where the last refused tap at 4.8 was just short of
        // it.
        w.RunSeconds(5.05f - shown.Elapsed);
        w.Host.TapKey(Key.Escape);
        Assert.Null(w.Ads.Showing);
    }

    [Fact]
    public void ContinueToTheGameClosesTheAppOpenAdAndTheRestOfItsScreenDoesNot()
    {
        var w = new AdWorld();
        AppOpenAd? got = null;
        w.Ads.AdMob.LoadAppOpenAd("test-open", new AdRequest(), (a, _) => got = a);
        Assert.True(w.Host.RunUntil(() => got is not null, 120));
        w.Track(got!).Show();
        w.Host.RunFrame();
        var screen = new Vector2(w.Engine.Input.screenWidth, w.Engine.Input.screenHeight);
        void Tap(Vector2 p)
        {
            w.Host.NextInput.Touching = w.Host.NextInput.Primary = true;
            w.Host.NextInput.TouchPos = w.Host.NextInput.Pointer = p;
            w.Host.RunFrame();
            w.Host.Release();
            w.Host.RunFrame();
        }
        // Just beside the button: the ad's body (a click on the ad), still on screen.
        var button = AdLayout.Continue(screen.X, screen.Y);
        Tap(new Vector2(button.x - 10, button.center.Y));
        Assert.NotNull(w.Ads.Showing);
        Tap(button.center);
        Assert.Null(w.Ads.Showing);
        // Showing is already null; the closed event is read only after a further frame.
        w.Host.RunFrame();
        Assert.Equal("closed", w.Events[^1]);
        // The button stays clear of the close control.
        var close = AdLayout.Close(screen.X, screen.Y);
        // The button's top edge lies under the close control's bottom edge, so the two cannot
        // overlap at any x.
        Assert.True(button.yMax < close.y);
    }
}
