/*
 * Drives the Orvex side of the ad platform through initialization, load and show, and checks the
 * listener calls that come back. Answers arrive as frames run, so each test makes a request, runs
 * frames on the headless host and then reads the end of the recorder's list. Most tests begin with
 * Started, which leaves the network initialized; Load then fills a placement, and a show uses that
 * load up, so another show needs another load.
 */
using Zarvine.Platform.Ads;

namespace Zarvine.Platform.Tests.Ads;

public class OrvexTests
{
    /// <summary>
    /// Returns after the first answer to the initialization, whichever it is, within 900 frames.
    /// The recorder already holds that entry, so later checks look at the end of the list.
    /// </summary>
    static (AdWorld w, OrvexRecorder r) Started(AdsMode mode = AdsMode.Fill)
    {
        var w = new AdWorld(mode);
        var r = new OrvexRecorder();
        w.Ads.Orvex.Initialize("test-game", true, r);
        Assert.True(w.Host.RunUntil(() => r.Calls.Count > 0, 60 * 15));
        return (w, r);
    }

    static void Load(AdWorld w, OrvexRecorder r, string placement)
    {
        // The count is taken before the request, so only a new entry ends the wait. A failed load
        // ends it as well as a successful one; callers check which came.
        int n = r.Calls.Count;
        w.Ads.Orvex.Load(placement, r);
        Assert.True(w.Host.RunUntil(() => r.Calls.Count > n, 60 * 15));
    }

    [Fact]
    public void InitialisationNeedsAGameIdAndTheNetworkAndComesBeforeLoads()
    {
        var w = new AdWorld();
        var r = new OrvexRecorder();
        // This load comes before any initialization, so it fails, and its answer is expected ahead
        // of the one for the empty game id.
        w.Ads.Orvex.Load(OrvexAds.RewardedPlacement, r);
        w.Ads.Orvex.Initialize("", true, r);
        w.Host.RunFrame();
        Assert.Equal(new[] { "load failed rewardedVideo Initialization", "init failed InvalidArgument" }, r.Calls);

        w.Ads.Reachable = false;
        w.Ads.Orvex.Initialize("test-game", true, r);
        w.RunSeconds(1);
        Assert.Equal("init failed InternalError", r.Calls[^1]);
        Assert.False(w.Ads.Orvex.IsInitialized);

        w.Ads.Reachable = true;
        w.Ads.Orvex.Initialize("test-game", true, r);
        w.RunSeconds(1);
        Assert.Equal("init", r.Calls[^1]);
        Assert.True(w.Ads.Orvex.TestMode);
        // A second initialisation answers again, so the caller reloads its placements.
        w.Ads.Orvex.Initialize("test-game", false, r);
        w.RunSeconds(1);
        Assert.Equal(new[] { "init", "init" }, r.Calls.TakeLast(2));
        Assert.False(w.Ads.Orvex.TestMode);
    }

    [Theory]
    [InlineData(AdsMode.Fill, "loaded rewardedVideo")]
    [InlineData(AdsMode.NoFill, "load failed rewardedVideo NoFill")]
    public void LoadsFollowTheProfile(AdsMode mode, string expected)
    {
        var (w, r) = Started(mode);
        Load(w, r, OrvexAds.RewardedPlacement);
        Assert.Equal(expected, r.Calls[^1]);
        Assert.Equal(mode == AdsMode.Fill, w.Ads.Orvex.IsReady(OrvexAds.RewardedPlacement));
        // An unknown placement gives InvalidArgument under both profiles, so the fill mode does
        // not decide this answer.
        Load(w, r, "bonus");
        Assert.Equal("load failed bonus InvalidArgument", r.Calls[^1]);
    }

    [Fact]
    public void ASkippedRewardedVideoReportsSkippedAndAWatchedOneCompleted()
    {
        var (w, r) = Started();
        Load(w, r, OrvexAds.RewardedPlacement);
        w.Ads.Orvex.Show(OrvexAds.RewardedPlacement, r);
        var shown = w.Ads.Showing!;
        Assert.Equal((AdNetwork.Orvex, AdKind.Rewarded), (shown.Network, shown.Kind));
        // Showing takes the loaded ad, so the placement stops being ready while the ad is still on
        // screen.
        Assert.False(w.Ads.Orvex.IsReady(OrvexAds.RewardedPlacement));
        Assert.True(shown.CanSkip);
        Assert.False(shown.CanClose); // only the end card closes
        w.RunSeconds(3);
        Assert.True(w.Host.SkipAd());
        w.Host.RunFrame();
        Assert.Equal(new[] { "start rewardedVideo", "complete rewardedVideo Skipped" }, r.Calls.TakeLast(2));

        // Showing what is not loaded fails; a new load makes it ready again.
        w.Ads.Orvex.Show(OrvexAds.RewardedPlacement, r);
        w.Host.RunFrame();
        Assert.Equal("show failed rewardedVideo NotReady", r.Calls[^1]);
        Load(w, r, OrvexAds.RewardedPlacement);
        w.Ads.Orvex.Show(OrvexAds.RewardedPlacement, r);
        Assert.NotNull(w.Host.WatchAd());
        Assert.Equal("complete rewardedVideo Completed", r.Calls[^1]);
        // One show was skipped, one was refused and one was watched, yet the history holds exactly
        // one paid entry.
        Assert.Single(w.Ads.History, e => e.What == "paid");
    }

    [Fact]
    public void TheVideoPlacementIsSkippableAfterFiveSecondsAndADismissedAdIsUnknown()
    {
        var (w, r) = Started();
        Load(w, r, OrvexAds.VideoPlacement);
        w.Ads.Orvex.Show(OrvexAds.VideoPlacement, r);
        var shown = w.Ads.Showing!;
        Assert.Equal("Video ad", shown.FormatName);
        // Stops just short of the five second mark, where a skip must be refused and leave the ad
        // up; the next 0.1 s reaches it.
        w.RunSeconds(4.9f);
        Assert.False(w.Host.SkipAd());
        w.RunSeconds(0.1f);
        Assert.True(shown.CanSkip);
        // Dismissing ends the ad with neither a skip nor a full view, which the listener gets as
        // Unknown.
        w.Ads.Dismiss();
        w.Host.RunFrame();
        Assert.Equal("complete video Unknown", r.Calls[^1]);
        Assert.Null(w.Ads.Showing);
    }

    [Fact]
    public void EscapeSkipsAnOrvexVideoThatHasASkipControl()
    {
        var (w, r) = Started();
        Load(w, r, OrvexAds.RewardedPlacement);
        w.Ads.Orvex.Show(OrvexAds.RewardedPlacement, r);
        w.Host.RunFrame();
        // The rewarded video can be skipped from its start, so Escape works without the five
        // second wait of the video placement.
        w.Host.TapKey(Key.Escape);
        w.Host.RunFrame();
        Assert.Equal("complete rewardedVideo Skipped", r.Calls[^1]);
    }
}
