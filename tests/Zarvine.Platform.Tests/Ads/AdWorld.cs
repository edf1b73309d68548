using Zarvine.Platform.Ads;

namespace Zarvine.Platform.Tests.Ads;

/// <summary>An engine with the test ad ids, run by the headless host; loads and shows record what comes back.</summary>
sealed class AdWorld
{
    public static readonly AdSettings TestIds = new("test-open", "test-banner", "test-inter", "test-rewarded", "test-game", true);

    public readonly Engine Engine;
    public readonly HeadlessHost Host;
    public readonly List<string> Events = new();

    public AdWorld(AdsMode mode = AdsMode.Fill, int seed = 1, bool reachable = true)
    {
        Engine = new Engine(new EngineOptions { Seed = seed });
        Host = new HeadlessHost(Engine, 540, 960);
        Ads.Profile = mode;
        Ads.Settings = TestIds;
        Ads.Reachable = reachable;
    }

    public AdPlatform Ads => Engine.Ads;

    public double Now => Ads.Now;

    /// <summary>Loads an interstitial; returns the ad (or null) and how long the answer took.</summary>
    public (InterstitialAd? ad, LoadAdError? error, double seconds) LoadInterstitial(string id = "test-inter")
    {
        InterstitialAd? got = null;
        LoadAdError? err = null;
        bool done = false;
        double start = Now, at = 0;
        Ads.AdMob.LoadInterstitialAd(id, new AdRequest(), (a, e) => { got = a; err = e; done = true; at = Now; });
        Assert.True(Host.RunUntil(() => done, 60 * 20), "no answer to the load within 20 s");
        return (got, err, at - start);
    }

    public RewardedAd LoadRewarded()
    {
        RewardedAd? got = null;
        Ads.AdMob.LoadRewardedAd("test-rewarded", new AdRequest(), (a, _) => got = a);
        Assert.True(Host.RunUntil(() => got is not null, 60 * 20), "the rewarded ad did not load");
        return got!;
    }

    /// <summary>Writes every event of an AdMob full-screen ad into <see cref="Events"/>.</summary>
    public T Track<T>(T ad) where T : FullScreenAd
    {
        ad.FullScreenOpened += () => Events.Add("opened");
        ad.ImpressionRecorded += () => Events.Add("impression");
        ad.Paid += _ => Events.Add("paid");
        ad.Clicked += () => Events.Add("clicked");
        ad.FullScreenClosed += () => Events.Add("closed");
        ad.FullScreenFailed += e => Events.Add($"failed: {e.Message}");
        return ad;
    }

    public void RunSeconds(float s) => Host.RunSeconds(s);
}
