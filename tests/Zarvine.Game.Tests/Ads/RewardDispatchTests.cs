/*
 * Checks which ad a request shows, when it shows and what it pays, first for rewarded and
 * interstitial requests, then for the launch's app-open ad, the banner and the messages. A test
 * builds an AdsRun, calls AdsManager directly and moves time by running frames, 60 to the second.
 * It then reads the ad on screen, the coins, the log and the ad history. A reward passes two
 * pieces of manager state: rewardNo, the code of what to pay, and reward_ready, a gate that closes
 * on payment and opens again 0.3 s later.
 */
using Zarvine.Platform;
using Zarvine.Platform.Ads;

namespace Zarvine.Game.Tests;

/// <summary>A game at the main menu whose ad networks answer as the test sets them up.</summary>
sealed class AdsRun : IDisposable
{
    public readonly Engine Engine;
    public readonly HeadlessHost Host;

    public AdsRun(int scene = SceneMap.MainMenu, AdsMode profile = AdsMode.Fill, bool orvex = true, bool admob = true, bool loaded = true)
    {
        Engine = GameBoot.CreateEngine(new GameBootOptions());
        Engine.Ads.Profile = profile;
        var s = Engine.Ads.Settings;
        // The copy keeps the other settings as they were. It has to be assigned before StartAt,
        // which brings up the scene that uses the ids.
        Engine.Ads.Settings = s with
        {
            orvex_id = orvex ? s.orvex_id : "",
            admobRewardedVideo = admob ? s.admobRewardedVideo : "",
            InterstitialId = admob ? s.InterstitialId : "",
        };
        GameBoot.StartAt(Engine, scene);
        Host = new HeadlessHost(Engine);
        if (loaded) Host.RunFrames(120); // every load of the fill profile has answered
    }

    /// <summary>
    /// The manager is reached through a static instance, so this is only meaningful for the engine
    /// started last.
    /// </summary>
    public AdsManager Ads => AdsManager.Instance!;
    public ShownAd? Showing => Engine.Ads.Showing;
    public int Coins => Engine.Prefs.GetInt("Coins");

    /// <summary>
    /// The history is never cleared here, so tests compare against a count taken just before the
    /// step they check.
    /// </summary>
    public int Requests(AdNetwork network, AdKind kind) =>
        Engine.Ads.History.Count(e => e.What == "requested" && e.Network == network && e.Kind == kind);

    public void Dispose() => Engine.Dispose();
}

public class RewardDispatchTests
{
    [Fact]
    public void BothNetworksReadyTheOrvexVideoIsShownAfterOneSecondOfLoadingMessage()
    {
        using var run = new AdsRun();
        var ads = run.Ads;
        var held = ads.rewardedAd;
        Assert.True(ads.isRewardedReady);
        Assert.True(held!.CanShowAd());
        // The AdMob count before the press. It must be unchanged at the end, because an Orvex view
        // uses up no AdMob ad and so needs no new load.
        int admobLoads = run.Requests(AdNetwork.AdMob, AdKind.Rewarded);

        ads.ShowRewardedVideToCoins();
        Assert.True(ads.msgPanel!.activeSelf && ads.loadingAd!.activeSelf);
        // The delay is one second, or 60 frames. After 59 frames (0.98 s) nothing may show yet,
        // and two more reach 61 (1.02 s), when the ad must be up.
        run.Host.RunFrames(59);
        Assert.Null(run.Showing);
        run.Host.RunFrames(2);
        Assert.Equal(AdNetwork.Orvex, run.Showing!.Network);
        // Orvex wins when both are ready, and the AdMob ad stays the very same object, held for a
        // later request.
        Assert.Same(held, ads.rewardedAd);
        Assert.Equal(admobLoads, run.Requests(AdNetwork.AdMob, AdKind.Rewarded));

        Assert.NotNull(run.Host.WatchAd());
        Assert.Equal(20, run.Coins);
        Assert.False(ads.loadingAd.activeSelf); // the ad took the screen: taken down at once
        Assert.Contains("Orvex Ads Rewarded Ad Completed", run.Engine.Log.Recent);
    }

    [Fact]
    public void OnlyAdMobReadyItsRewardedAdShowsAndPaysOnceAndTheNextIsLoaded()
    {
        using var run = new AdsRun(orvex: false);
        var ads = run.Ads;
        Assert.False(ads.isRewardedReady);
        ads.ShowRewardedVideoToGetCoinsOnMAin();
        run.Host.RunFrames(61);
        Assert.Equal((AdNetwork.AdMob, AdKind.Rewarded), (run.Showing!.Network, run.Showing.Kind));
        Assert.NotNull(run.Host.WatchAd());
        Assert.False(ads.reward_ready); // paid: the gate is closed for 0.3 s
        Assert.Contains("Rewarded ad full screen content closed.", run.Engine.Log.Recent);
        // Two seconds cover both waits: the 0.3 s until the gate opens and the answer to the load
        // that replaces the ad just used.
        run.Host.RunFrames(120);
        Assert.True(ads.reward_ready);
        Assert.True(ads.rewardedAd!.CanShowAd());
    }

    [Fact]
    public void NeitherReadyPopsTheNoAdMessageAndLoadsAnAdMobAdThatTheNextRequestShows()
    {
        using var run = new AdsRun(profile: AdsMode.NoFill);
        var ads = run.Ads;
        Assert.Contains(run.Engine.Log.Errors, e => e.StartsWith("Rewarded ad failed to load an ad with error : "));
        int loads = run.Requests(AdNetwork.AdMob, AdKind.Rewarded);
        ads.ShowRewardedVideToContiGame();
        Assert.True(ads.msgPanel!.activeSelf && ads.noAd!.activeSelf);
        Assert.True(ads.noAd.GetComponent<TweenScale>()!.Playing);
        Assert.False(ads.loadingAd!.activeSelf);
        // The failed press itself asks for one new AdMob load at once, which is how a later press
        // can find an ad.
        Assert.Equal(loads + 1, run.Requests(AdNetwork.AdMob, AdKind.Rewarded));

        run.Engine.Ads.Profile = AdsMode.Fill;
        ads.ShowRewardedVideToCoins(); // still nothing: the new load has not answered
        run.Host.RunFrames(120);
        // A press that found nothing is not remembered: the ad has loaded by now, yet it stays off
        // the screen until the player asks again.
        Assert.Null(run.Showing);
        ads.ShowRewardedVideToCoins();
        Assert.True(ads.loadingAd.activeSelf);
        Assert.NotNull(run.Host.WatchAd());
        // The ad has already been watched and is gone from the screen, so its network is read from
        // the history instead of from Showing.
        Assert.Equal(AdNetwork.AdMob, run.Engine.Ads.History.Last(e => e.What == "shown").Network);
        Assert.Equal(20, run.Coins);
    }

    [Fact]
    public void WithoutANetworkOnlyTheNoNetworkMessagePopsAndNothingIsRequested()
    {
        using var run = new AdsRun();
        var ads = run.Ads;
        run.Engine.Device.NetworkReachable = false;
        // The history holds requests and shows of both networks, so one unchanged total proves
        // that nothing was asked of either.
        int before = run.Engine.Ads.History.Count;
        ads.ShowRewardedVideToCoins();
        // The purpose is recorded before the network is looked at: code 3, coins, is set although
        // no ad follows.
        Assert.Equal(3, ads.rewardNo);
        Assert.True(ads.noNet!.activeSelf);
        Assert.False(ads.loadingAd!.activeSelf || ads.noAd!.activeSelf);
        run.Host.RunFrames(120);
        Assert.Null(run.Showing);
        Assert.Equal(before, run.Engine.Ads.History.Count);
        Assert.Equal(0, run.Coins);
        Assert.False(ads.noNet.activeSelf); // the scene's message goes again on its own
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ASecondPressDuringTheLoadingSecondShowsOneAdNotTwo(bool orvex, bool rewarded)
    {
        // The loading message keeps off the button, so a double click reaches it twice.
        using var run = new AdsRun(orvex: orvex);
        var ads = run.Ads;
        // The same steps run for both kinds of request, and a press is just the manager's method
        // the button would call.
        Action press = rewarded ? ads.ShowRewardedVideToCoins : ads.ShowPriorityInterstitial;
        press();
        run.Host.RunFrames(30);
        press();
        // The second press comes at frame 30, so a delay of its own would end at frame 90. Running
        // to frame 91 passes the end of both.
        run.Host.RunFrames(61);
        Assert.NotNull(run.Showing);
        Assert.NotNull(run.Host.WatchAd());
        // A second ad could still be waiting behind the first, so three more seconds run after the
        // first is gone before the shows are counted.
        run.Host.RunFrames(180);
        Assert.Null(run.Showing);
        Assert.Single(run.Engine.Ads.History, e => e.What == "shown");
        if (rewarded) Assert.Equal(20, run.Coins);
    }

    [Fact]
    public void TheOneSecondAndTwoSecondDelaysStandStillWhileTheGameIsPaused()
    {
        using var run = new AdsRun();
        var ads = run.Ads;
        ads.ShowPriorityInterstitial();
        run.Engine.Time.timeScale = 0;
        // Five seconds of frames, but no game time passes at scale 0. The one-second delay has not
        // moved, so the message is still up.
        run.Host.RunFrames(300);
        Assert.Null(run.Showing);
        Assert.True(ads.loadingAd!.activeSelf);
        run.Engine.Time.timeScale = 1;
        // The full second is still to come once time runs again, hence 61 frames and not fewer.
        run.Host.RunFrames(61);
        Assert.Equal((AdNetwork.Orvex, AdKind.Interstitial), (run.Showing!.Network, run.Showing.Kind));
    }

    [Fact]
    public void AnAdMobAdThatBecameUnshowableDuringTheDelayShowsNothingAndIsLoadedAgain()
    {
        using var run = new AdsRun(orvex: false);
        var ads = run.Ads;
        ads.ShowRewardedVideToCoins();
        ads.ShowPriorityInterstitial();
        // Both presses found a loaded ad and are now in their delay. Destroying the ads here makes
        // the check at the end of the delay fail, not the one at the press.
        ads.rewardedAd!.Destroy();
        ads.interstitialAd!.Destroy();
        // Counted after the presses, so the one extra request per kind below can only come from
        // the end of the delay.
        int rewardedLoads = run.Requests(AdNetwork.AdMob, AdKind.Rewarded);
        int interLoads = run.Requests(AdNetwork.AdMob, AdKind.Interstitial);
        run.Host.RunFrames(62);
        Assert.Null(run.Showing);
        Assert.Equal(rewardedLoads + 1, run.Requests(AdNetwork.AdMob, AdKind.Rewarded));
        Assert.Equal(interLoads + 1, run.Requests(AdNetwork.AdMob, AdKind.Interstitial));
    }

    [Fact]
    public void AnInterstitialRequestWithNothingLoadedShowsNothingSaysNothingAndLoadsOne()
    {
        using var run = new AdsRun(profile: AdsMode.NoFill);
        var ads = run.Ads;
        int loads = run.Requests(AdNetwork.AdMob, AdKind.Interstitial);
        ads.ShowPriorityInterstitial();
        // Unlike a rewarded request, an interstitial was not asked for by the player, so the
        // message panel stays closed when there is none.
        Assert.False(ads.msgPanel!.activeSelf);
        Assert.Equal(loads + 1, run.Requests(AdNetwork.AdMob, AdKind.Interstitial));
        run.Host.RunFrames(90);
        Assert.Null(run.Showing);
    }

    [Theory]
    [InlineData(AdNetwork.AdMob)]
    [InlineData(AdNetwork.Orvex)]
    public void AVideoClosedOrSkippedBeforeItsEndPaysNothingAndKeepsGateAndCode(AdNetwork network)
    {
        using var run = new AdsRun(orvex: network == AdNetwork.Orvex);
        var ads = run.Ads;
        ads.ShowRewardedVideToCoins();
        // 61 frames bring the ad up and 120 more play two seconds of it, which leaves it short of
        // its end.
        run.Host.RunFrames(61 + 120);
        Assert.Equal(network, run.Showing!.Network);
        // Each network has its own early way out: the AdMob ad is closed and the Orvex video is
        // skipped.
        Assert.True(network == AdNetwork.AdMob ? run.Host.CloseAd() : run.Host.SkipAd());
        run.Host.RunFrames(30);
        Assert.Equal(0, run.Coins);
        // An open gate shows that no payment was begun, and the code kept at 3 lets the next
        // completed ad pay the same purpose.
        Assert.True(ads.reward_ready);
        Assert.Equal(3, ads.rewardNo);
    }

    [Fact]
    public void TwoRewardCallsWithinThreeTenthsOfASecondPayOnceAndTheCodeIsKept()
    {
        // The callbacks are called by hand, so no ad has to load or show. rewardNo is set directly
        // for the same reason.
        using var run = new AdsRun(loaded: false);
        var ads = run.Ads;
        ads.rewardNo = 3;
        ads.OnOrvexAdsShowComplete(ads.orvex_Rewarded_Id, OrvexShowCompletionState.Completed);
        ads.GiveReward(); // the other network's callback for the same view
        Assert.Equal(20, run.Coins);
        // 17 frames are 0.283 s, just inside the 0.3 s gate, so the next call pays nothing. Two
        // more make 19 frames, 0.317 s, and the gate is open again.
        run.Host.RunFrames(17);
        ads.GiveReward();
        Assert.Equal(20, run.Coins);
        run.Host.RunFrames(2);
        ads.GiveReward(); // a later completed ad pays the same purpose again
        Assert.Equal(40, run.Coins);
        ads.OnOrvexAdsShowComplete(ads.orvex_Rewarded_Id, OrvexShowCompletionState.Skipped);
        ads.OnOrvexAdsShowComplete(ads.orvex_Interstitial_Id, OrvexShowCompletionState.Completed);
        run.Host.RunFrames(30);
        // The 30 frames have opened the gate again, so this call is turned away for its state
        // alone. Only a Completed rewarded video pays.
        ads.OnOrvexAdsShowComplete(ads.orvex_Rewarded_Id, OrvexShowCompletionState.Unknown);
        Assert.Equal(40, run.Coins);
    }

    /// <summary>
    /// Each row gives a reward code, the coins expected and the log line. Code 3 pays its 20 coins
    /// even here, because coins go into the saved settings and the store only displays them. The
    /// other codes need a component this scene lacks.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "Reward 2: no level in this scene; nothing to continue")]
    [InlineData(4, 0, "Reward 4: no level in this scene; no reward to double")]
    [InlineData(3, 20, "Reward 3: 20 coins added; no store in this scene to show them")]
    [InlineData(1, 0, "Reward 1: no song list in this scene; no song unlocked")]
    public void ARewardWhoseComponentIsNotInTheSceneIsLoggedAndReArmsTheGate(int code, int coins, string line)
    {
        using var run = new AdsRun(scene: SceneMap.LevelSelection, loaded: false);
        var ads = run.Ads;
        ads.rewardNo = code;
        ads.GiveReward();
        Assert.Equal(coins, run.Coins);
        Assert.Contains(line, run.Engine.Log.Recent);
        Assert.False(ads.reward_ready);
        // 19 frames are 0.317 s, just past the gate's 0.3 s. A reward that found nothing to act on
        // must still open it, or later rewards would be blocked.
        run.Host.RunFrames(19);
        Assert.True(ads.reward_ready);
    }

    [Fact]
    public void AnOrvexPlacementThatIsNeitherConfiguredOneChangesNoFlag()
    {
        // With no frames run, neither network has reported a load, so both flags start false and a
        // change can only come from the calls below.
        using var run = new AdsRun(loaded: false);
        var ads = run.Ads;
        ads.OnOrvexAdsAdLoaded("bonusVideo");
        Assert.False(ads.isRewardedReady || ads.isInterstitialReady);
        ads.OnOrvexAdsAdLoaded(ads.orvex_Interstitial_Id);
        Assert.True(ads.isInterstitialReady && !ads.isRewardedReady);
    }
}

/// <summary>
/// Tests what the ads do without a request from the player: the app-open ad at launch, the banner's
/// view, and the messages that live on the manager from scene to scene.
/// </summary>
public class AdStartupTests
{
    [Fact]
    public void TheLaunchShowsTheAppOpenAdOnceAfterTheLoadingMessageAndKeepsTheNextOne()
    {
        using var run = new AdsRun(scene: SceneMap.Boot, loaded: false);
        var ads = run.Ads;
        double loadedAt = 0;
        Assert.True(run.Host.RunUntil(() => ads.appOpenAd is not null, 120));
        // Taken on the ad clock in the frame the ad arrived, since the delay checked below is
        // counted from the load and not from the launch.
        loadedAt = run.Engine.Ads.Now;
        Assert.True(ads.loadingAd!.activeSelf);
        Assert.True(run.Host.RunUntil(() => run.Showing is not null, 200));
        Assert.Equal(AdKind.AppOpen, run.Showing!.Kind);
        // 1.5 s from load to show, with two frames (0.033 s) of slack, because both moments are
        // only seen at frame ends.
        Assert.InRange(run.Engine.Ads.Now - loadedAt, 1.5, 1.5 + 2 / 60.0);
        Assert.False(ads.isFirstLoad);
        Assert.True(run.Host.CloseAd());
        run.Host.RunFrames(120);
        Assert.True(ads.appOpenAd!.CanShowAd()); // loaded again and held

        // The menu starts the networks again: every full-screen format is loaded anew, none shown.
        run.Host.RunFrames(600);
        Assert.Equal(SceneMap.MainMenu, run.Engine.Scenes.activeSceneIndex);
        run.Host.RunFrames(120);
        Assert.Equal(1, run.Engine.Ads.History.Count(e => e.What == "shown" && e.Kind == AdKind.AppOpen));
        // Three requests: the one at launch, the reload after the first ad was closed, and the one
        // made when the menu starts the networks again.
        Assert.Equal(3, run.Engine.Ads.History.Count(e => e.What == "requested" && e.Kind == AdKind.AppOpen));
        Assert.Equal(2, run.Engine.Ads.History.Count(e => e.What == "initialise" && e.Network == AdNetwork.Orvex));
        Assert.Null(run.Showing);
    }

    [Fact]
    public void AFailedFirstAppOpenLoadShowsNothingLogsNothingAndIsNotRetried()
    {
        using var run = new AdsRun(scene: SceneMap.Boot, profile: AdsMode.NoFill, loaded: false);
        // Five seconds, which stays short of the six the boot scene waits. The menu would start
        // the networks again and spoil the single request counted below.
        run.Host.RunFrames(300);
        Assert.Null(run.Showing);
        Assert.True(run.Ads.isFirstLoad);
        Assert.DoesNotContain(run.Engine.Log.Recent, l => l.Contains("app", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(1, run.Engine.Ads.History.Count(e => e.What == "requested" && e.Kind == AdKind.AppOpen));
    }

    [Fact]
    public void TheBannerShowsAndHidesOnlyOnceItsViewExists()
    {
        // The store, which shows the banner (the plain menu hides it once the view exists).
        using var run = new AdsRun(SceneMap.Store, loaded: false);
        var ads = run.Ads;
        ads.ShowAdMobBanner();
        // The first call finds no view and leaves the field empty. The view is there only after
        // the networks have had time to start.
        Assert.Null(ads._bannerView);
        run.Host.RunFrames(120);
        var banner = ads._bannerView!;
        Assert.True(banner.IsOnScreen);
        ads.HideAdMobBanner();
        Assert.False(banner.IsOnScreen || ads.BannerShown);
        ads.ShowAdMobBanner();
        Assert.True(banner.IsOnScreen);
        Assert.Contains("Creating banner view", run.Engine.Log.Recent);
        Assert.Contains("Loading banner ad.", run.Engine.Log.Recent);
    }

    [Fact]
    public void TheMessagesTravelWithTheManagerIntoEveryScene()
    {
        using var run = new AdsRun(loaded: false);
        var ads = run.Ads;
        foreach (int scene in new[] { SceneMap.Store, SceneMap.SceneOfLevel(3), SceneMap.MainMenu })
        {
            run.Engine.Scenes.LoadScene(scene);
            // A scene change needs a frame to happen, so the manager is compared only after one
            // has run.
            run.Host.RunFrame();
            Assert.Same(ads, AdsManager.Instance);
            ads.NotEnoughCoins();
            Assert.True(ads.nec!.activeInHierarchy);
            Assert.True(ads.nec.GetComponent<TweenScale>()!.Playing);
            // 2.5 seconds, enough for the message and its panel to be taken down again before the
            // next scene is tried.
            run.Host.RunFrames(150);
            Assert.False(ads.nec.activeSelf || ads.msgPanel!.activeSelf);
        }
        // After three scene changes there is still one manager, so no scene has added another
        // beside the one that travels.
        Assert.Single(run.Engine.FindObjectsOfType<AdsManager>());
    }
}
