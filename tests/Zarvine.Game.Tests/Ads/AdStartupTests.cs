/*
 * Runs the game against simulated ads that are not yet loaded and steps it frame by frame,
 * checking what the ads manager does as they arrive. The evidence comes from the manager's own
 * fields, the ad on show, the engine's log and the ad history, which records each request and
 * showing. The tests cover the app open ad at launch, its failed load, the banner, and the
 * manager's passage between scenes.
 */
using Zarvine.Platform;
using Zarvine.Platform.Ads;

namespace Zarvine.Game.Tests;

public class AdStartupTests
{
    [Fact]
    public void TheLaunchShowsTheAppOpenAdOnceAfterTheLoadingMessageAndKeepsTheNextOne()
    {
        using var run = new AdsRun(scene: SceneMap.Boot, loaded: false);
        var ads = run.Ads;
        double loadedAt = 0;
        Assert.True(run.Host.RunUntil(() => ads.appOpenAd is not null, 120));
        loadedAt = run.Engine.Ads.Now;
        Assert.True(ads.loadingAd!.activeSelf);
        Assert.True(run.Host.RunUntil(() => run.Showing is not null, 200));
        Assert.Equal(AdKind.AppOpen, run.Showing!.Kind);
        // The ad follows its load by 1.5 seconds of the ads' clock, with two frames at 60 a second
        // as slack: 1.5 to about 1.533.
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
        // Three requests: the launch's own, the reload after the ad was closed, and the one made
        // when the menu starts the networks again.
        Assert.Equal(3, run.Engine.Ads.History.Count(e => e.What == "requested" && e.Kind == AdKind.AppOpen));
        Assert.Equal(2, run.Engine.Ads.History.Count(e => e.What == "initialise" && e.Network == AdNetwork.Orvex));
        Assert.Null(run.Showing);
    }

    [Fact]
    public void AFailedFirstAppOpenLoadShowsNothingLogsNothingAndIsNotRetried()
    {
        using var run = new AdsRun(scene: SceneMap.Boot, profile: AdsMode.NoFill, loaded: false);
        run.Host.RunFrames(300);
        Assert.Null(run.Showing);
        // The flag still stands because no ad was shown; in the launch that succeeds it is down by
        // the time the ad is up.
        Assert.True(run.Ads.isFirstLoad);
        // Matches the letters "app" in any case, so an unrelated line containing them would fail
        // this too.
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
        // Asking for the banner this early neither throws nor creates a view; the view appears
        // during the frames that follow.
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
            run.Host.RunFrame();
            // The same object must survive each load, otherwise its messages would be lost with
            // the old scene.
            Assert.Same(ads, AdsManager.Instance);
            ads.NotEnoughCoins();
            Assert.True(ads.nec!.activeInHierarchy);
            Assert.True(ads.nec.GetComponent<TweenScale>()!.Playing);
            // At 60 frames a second this is 2.5 seconds, by which time the message and its panel
            // have closed by themselves.
            run.Host.RunFrames(150);
            Assert.False(ads.nec.activeSelf || ads.msgPanel!.activeSelf);
        }
        // Three loads, one of them the menu, have left no second manager behind.
        Assert.Single(run.Engine.FindObjectsOfType<AdsManager>());
    }
}
