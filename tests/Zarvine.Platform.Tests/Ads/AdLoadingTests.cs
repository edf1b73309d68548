/*
 * Times simulated ad loads and checks their answers, for full-screen ads and for banners. AdWorld
 * is built with a fill mode, a seed and reachability; its load helpers give back the ad or error
 * with the seconds taken, which the tests hold against each mode's range. The later tests follow a
 * banner through its life and read the ad history, both as objects and as JSON.
 */
using Zarvine.Platform.Ads;

namespace Zarvine.Platform.Tests.Ads;

public class AdLoadingTests
{
    /// <summary>
    /// The tests step frame by frame, so an answer may be noticed up to one frame after it was due;
    /// upper bounds allow for that.
    /// </summary>
    const double Frame = 1.0 / 60;

    /// <summary>
    /// Reachability outranks the mode: with no network both Fill and Slow fail after 0.3 seconds,
    /// and the 10 seconds of Slow never come into it.
    /// </summary>
    [Theory]
    [InlineData(AdsMode.Fill, true, true, 0.5, 1.5)]
    [InlineData(AdsMode.Slow, true, true, 10.0, 10.0)]
    [InlineData(AdsMode.NoFill, true, false, 0.5, 1.5)]
    [InlineData(AdsMode.Fill, false, false, 0.3, 0.3)]
    [InlineData(AdsMode.Slow, false, false, 0.3, 0.3)]
    public void EachProfileAnswersAfterItsDelay(AdsMode mode, bool reachable, bool fills, double min, double max)
    {
        var w = new AdWorld(mode, reachable: reachable);
        for (int i = 0; i < 4; i++)
        {
            var (ad, error, seconds) = w.LoadInterstitial();
            Assert.InRange(seconds, min - 1e-6, max + Frame + 1e-6);
            Assert.Equal(fills, ad is not null);
            Assert.Equal(fills, error is null);
            // Code 3 is a reachable network with no ad to give, code 2 a network that could not be
            // reached.
            if (!fills) Assert.Equal(reachable ? 3 : 2, error!.Code);
        }
    }

    [Fact]
    public void FillDelaysVaryAndRepeatWithTheSeed()
    {
        static double[] Delays(int seed)
        {
            var w = new AdWorld(seed: seed);
            // Six loads one after another in the same world, rounded to four decimals so that tiny
            // floating-point differences do not count.
            return Enumerable.Range(0, 6).Select(_ => Math.Round(w.LoadInterstitial().seconds, 4)).ToArray();
        }
        var a = Delays(7);
        Assert.Equal(a, Delays(7));
        // At least three different delays among six, since a constant delay would pass the repeat
        // check above.
        Assert.True(a.Distinct().Count() > 2, string.Join(", ", a));
        // The ad stream is its own: the game's random numbers are the same with or without ad loads.
        var plain = new Engine(new EngineOptions { Seed = 7 });
        var loaded = new AdWorld(seed: 7);
        loaded.LoadInterstitial();
        // The first draw of two engines with seed 7, one of which has loaded an ad: a delay taken
        // from the game's own stream would shift the second number.
        Assert.Equal(plain.Random.Range(0, 1000000), loaded.Engine.Random.Range(0, 1000000));
    }

    [Fact]
    public void LoadsCountRealTimeSoAPausedGameStillGetsItsAds()
    {
        var w = new AdWorld();
        w.Engine.Time.timeScale = 0;
        var (ad, _, seconds) = w.LoadInterstitial();
        Assert.NotNull(ad);
        Assert.InRange(seconds, 0.5, 1.5 + Frame);
        // Still zero, so the load was not timed by the game clock.
        Assert.Equal(0f, w.Engine.Time.time);
    }

    [Fact]
    public void ReachabilityIsDecidedWhenTheAnswerArrives()
    {
        var w = new AdWorld(AdsMode.Slow);
        LoadAdError? error = null;
        bool answered = false;
        w.Ads.AdMob.LoadRewardedAd("test-rewarded", new AdRequest(), (a, e) => { answered = true; error = e; });
        w.RunSeconds(5);
        // Five seconds into the ten of a Slow load. The 5.1 run below pass the due time, and the
        // answer is code 2 although the network was there when the request was made.
        w.Ads.Reachable = false;
        Assert.False(answered);
        w.RunSeconds(5.1f);
        Assert.True(answered);
        Assert.Equal(2, error!.Code);
        // The game's own view of the network follows the ad setting.
        Assert.False(w.Engine.Device.NetworkReachable);
    }

    [Fact]
    public void AnEmptyUnitIdFailsAtOnceAndSaysWhy()
    {
        var w = new AdWorld();
        var (ad, error, seconds) = w.LoadInterstitial("");
        Assert.Null(ad);
        Assert.Equal(1, error!.Code);
        Assert.Contains("ad unit id", error.ToString());
        // Within a single frame, so not even the 0.3 seconds of an unreachable network are waited
        // out.
        Assert.True(seconds <= Frame + 1e-9, $"{seconds}");
    }

    [Fact]
    public void TheBannerShowsOnceLoadedAndFollowsShowHideAndDestroy()
    {
        var w = new AdWorld();
        var size = AdSize.FullWidthAdaptive(w.Ads.AdMob.ScreenWidthDp);
        // 540 px × 160 / 96 = 900 dp.
        Assert.Equal(900, w.Ads.AdMob.ScreenWidthDp); // 540 px at 96 dpi
        Assert.Equal(new AdSize(900, 90), size);
        // A tenth of the width, as at 900 by 90, would be 32 here; the height is 50, so it does
        // not simply scale.
        Assert.Equal(new AdSize(320, 50), AdSize.FullWidthAdaptive(320));
        var b = w.Ads.AdMob.CreateBannerView("test-banner", size, AdPosition.Bottom);
        int loads = 0;
        b.Loaded += () => loads++;
        b.Load(new AdRequest());
        Assert.DoesNotContain(w.Ads.Banners, x => x.IsOnScreen);
        Assert.True(w.Host.RunUntil(() => loads == 1, 120));
        Assert.Same(b, Assert.Single(w.Ads.Banners, x => x.IsOnScreen));
        var rect = w.Ads.BannerRect(b);
        Assert.Equal((0f, 0f, 540f), (rect.x, rect.y, rect.width));
        // The banner's 90 dp turned back into pixels: 90 × 96 / 160 = 54.
        Assert.Equal(54f, rect.height, 3);
        b.Hide();
        Assert.DoesNotContain(w.Ads.Banners, x => x.IsOnScreen);
        b.Show();
        Assert.Single(w.Ads.Banners, x => x.IsOnScreen);
        b.Destroy();
        Assert.DoesNotContain(w.Ads.Banners, x => x.IsOnScreen);
        b.Load(new AdRequest());
        // Longer than the slowest fill of 1.5 seconds, so a load that a destroyed banner still
        // answered would have been counted.
        w.RunSeconds(2);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void TheHistoryListsRequestsAnswersAndShowsInOrder()
    {
        var w = new AdWorld();
        w.Ads.Reachable = false;
        w.LoadInterstitial();
        w.Ads.Reachable = true;
        var ad = w.LoadRewarded();
        ad.Show(_ => { });
        w.Host.WatchAd();
        var lines = w.Ads.History.Select(e => $"{e.What} {e.Kind}").ToArray();
        Assert.Equal(new[]
        {
            "requested Interstitial", "failed Interstitial", "requested Rewarded", "loaded Rewarded",
            "shown Rewarded", "paid Rewarded", "closed Rewarded",
        }, lines);
        // Pairs each entry with the next; equal times are allowed because several entries can fall
        // in one frame.
        Assert.True(w.Ads.History.Zip(w.Ads.History.Skip(1)).All(p => p.First.At <= p.Second.At));
        var sb = new System.Text.StringBuilder();
        AdHistoryJson.Write(sb, w.Ads.History);
        using var doc = System.Text.Json.JsonDocument.Parse(sb.ToString());
        Assert.Equal(7, doc.RootElement.GetArrayLength());
        // Entry 6 is the last, the close; the JSON writes the format in lower case where Kind
        // reads Rewarded.
        Assert.Equal("rewarded", doc.RootElement[6].GetProperty("format").GetString());
        Assert.Equal("watched to the end", doc.RootElement[6].GetProperty("detail").GetString());
    }
}
