/*
 * Follows full-screen ads from show to close and checks what they report and when they may be
 * closed. Track writes an ad's events to AdWorld.Events in the order they arrive. Ads.Showing
 * changes as soon as an ad opens or closes, while its events are read after a further frame, so
 * the tests run the host before they look at the list.
 */
using System.Numerics;
using Zarvine.Platform.Ads;

namespace Zarvine.Platform.Tests.Ads;

public class AdShowTests
{
    [Fact]
    public void AnInterstitialShowsOnceClosesAfterFiveSecondsAndReportsItsEvents()
    {
        var w = new AdWorld();
        var ad = w.Track(w.LoadInterstitial().ad!);
        Assert.True(ad.CanShowAd());
        Assert.Contains("sim-", ad.GetResponseInfo().ToString());
        ad.Show();
        Assert.False(ad.CanShowAd());
        var shown = w.Ads.Showing!;
        Assert.Equal((AdNetwork.AdMob, AdKind.Interstitial, "AdMob", "Interstitial ad"), (shown.Network, shown.Kind, shown.NetworkName, shown.FormatName));
        Assert.True(shown.TestAd);
        w.Host.RunFrame();
        Assert.Equal(new[] { "opened", "impression", "paid" }, w.Events);

        // With the frame already run, about 4.92 of the 5 seconds are over and some 0.08 are left,
        // so closing is refused; the next 0.1 goes past the end.
        w.RunSeconds(4.9f);
        Assert.False(w.Host.CloseAd());
        Assert.InRange(shown.SecondsUntilClose, 0.01f, 0.2f);
        w.RunSeconds(0.1f);
        Assert.True(w.Host.CloseAd());
        Assert.Null(w.Ads.Showing);
        w.Host.RunFrame();
        Assert.Equal("closed", w.Events[^1]);

        // Shown once: a second show fails with the network's error, on the main thread.
        ad.Show();
        // The second Show does not throw or open anything; the refusal arrives as an event in the
        // next frame.
        Assert.Null(w.Ads.Showing);
        w.Host.RunFrame();
        Assert.Equal("failed: The ad has already been shown.", w.Events[^1]);
    }

    [Fact]
    public void ADestroyedAdCannotShowAndOneDestroyedOnScreenLeavesWithoutAClosedEvent()
    {
        var w = new AdWorld();
        var first = w.Track(w.LoadInterstitial().ad!);
        first.Destroy();
        Assert.True(first.IsDestroyed);
        Assert.False(first.CanShowAd());
        first.Show();
        w.Host.RunFrame();
        Assert.Equal(new[] { "failed: The ad has been destroyed." }, w.Events);

        w.Events.Clear();
        var second = w.Track(w.LoadInterstitial().ad!);
        second.Show();
        w.Host.RunFrame();
        second.Destroy();
        Assert.Null(w.Ads.Showing);
        // Destroying the ad has to undo what showing it did, or the game would stay paused and
        // silent with nothing on the screen.
        Assert.False(w.Engine.Time.pausedByAd || w.Engine.Audio.Suspended);
        // A whole second, so that a closed event arriving late would be caught too.
        w.RunSeconds(1);
        Assert.DoesNotContain("closed", w.Events);
    }

    [Fact]
    public void LoadedAdsExpireAndASecondAdCannotCoverTheFirst()
    {
        var w = new AdWorld();
        var a = w.Track(w.LoadInterstitial().ad!);
        var b = w.LoadInterstitial().ad!;
        var failed = new List<string>();
        b.FullScreenFailed += e => failed.Add(e.Message);
        a.Show();
        b.Show();
        w.Host.RunFrame();
        Assert.Equal(new[] { "Another full-screen ad is showing." }, failed);
        // True although the first ad is still up: the refused attempt did not use this one up, and
        // CanShowAd does not look at what else is showing.
        Assert.True(b.CanShowAd());
        // Only the device clock moves and no frames run, so the ad's age is measured by that
        // clock.
        w.Engine.Device.AdvanceClock(TimeSpan.FromMinutes(61));
        Assert.False(b.CanShowAd());
    }

    [Fact]
    public void TheRewardedVideoPaysOnlyWhenItsCountdownEnds()
    {
        var w = new AdWorld();
        var ad = w.Track(w.LoadRewarded());
        var rewards = new List<Reward>();
        ad.Show(r => { rewards.Add(r); w.Events.Add("reward"); });
        var shown = w.Ads.Showing!;
        Assert.True(shown.CanClose); // early close allowed, for nothing
        // Stops 0.1 seconds before the end; the 0.2 that follow cross it, so the reward is pinned
        // to the end of the countdown.
        w.RunSeconds(AdMobSdk.RewardedLength - 0.1f);
        Assert.Empty(rewards);
        Assert.InRange(shown.SecondsLeft, 0.05f, 0.15f);
        w.RunSeconds(0.2f);
        Assert.Single(rewards);
        Assert.True(shown.Finished);
        Assert.Same(shown, w.Ads.Showing); // the end card stays until closed
        Assert.True(w.Host.CloseAd());
        w.Host.RunFrame();
        // The reward is handed out before the closed event, so code that reacts to closing can
        // already know whether it was earned.
        Assert.Equal(new[] { "opened", "impression", "paid", "reward", "closed" }, w.Events);
        // Longer than the whole video, to show that the reward is not paid again.
        w.RunSeconds(20);
        Assert.Single(rewards);
    }

    [Fact]
    public void AnEarlyClosePaysNothingButStillReportsClosed()
    {
        var w = new AdWorld();
        var ad = w.Track(w.LoadRewarded());
        int rewards = 0;
        ad.Show(_ => rewards++);
        w.RunSeconds(14.5f);
        Assert.True(w.Host.CloseAd());
        w.RunSeconds(2);
        Assert.Equal(0, rewards);
        Assert.Equal("closed", w.Events[^1]);
        // The history notes how much was missed: 15 − 14.5 = 0.5 seconds.
        Assert.Equal("0.5 s left", w.Ads.History.Last(e => e.What == "closed").Detail);
    }

    [Fact]
    public void TheAppOpenAdClosesAtOnceAndWatchingItTakesNoTime()
    {
        var w = new AdWorld();
        AppOpenAd? got = null;
        w.Ads.AdMob.LoadAppOpenAd("test-open", new AdRequest(), (a, _) => got = a);
        Assert.True(w.Host.RunUntil(() => got is not null, 120));
        w.Track(got!).Show();
        Assert.True(w.Ads.Showing!.CanClose);
        double before = w.Now;
        Assert.NotNull(w.Host.WatchAd());
        // Less than three frames at 60 a second, since this format has no countdown to sit
        // through.
        Assert.True(w.Now - before < 0.05);
        Assert.Equal("closed", w.Events[^1]);
    }

    [Fact]
    public void TheCloseControlWorksThroughThePointerAndTheAdBodyReportsAClick()
    {
        var w = new AdWorld();
        var ad = w.Track(w.LoadRewarded());
        ad.Show(_ => { });
        w.Host.RunFrame();
        // A press takes two frames, one with the finger down and one with it lifted, at the same
        // point for touch and pointer.
        void Tap(Vector2 p)
        {
            w.Host.NextInput.Touching = w.Host.NextInput.Primary = true;
            w.Host.NextInput.TouchPos = w.Host.NextInput.Pointer = p;
            w.Host.RunFrame();
            w.Host.Release();
            w.Host.RunFrame();
        }
        // The middle of the 540 by 960 screen, away from the close control, so it counts as a
        // click on the ad and leaves it open.
        Tap(new Vector2(270, 480));
        Assert.NotNull(w.Ads.Showing);
        w.Host.RunFrame();
        Assert.Equal("clicked", w.Events[^1]);
        Tap(AdLayout.Close(540, 960).center);
        Assert.Null(w.Ads.Showing);
        w.Host.RunFrame();
        Assert.Equal("closed", w.Events[^1]);
    }

    [Fact]
    public void EscapeClosesWhatMayBeClosedAndNothingElse()
    {
        var w = new AdWorld();
        w.LoadInterstitial().ad!.Show();
        w.Host.TapKey(Key.Escape);
        Assert.NotNull(w.Ads.Showing);
        // Together with the frames of the first tap this passes the five-second countdown, so the
        // same key now closes the ad.
        w.RunSeconds(5);
        w.Host.TapKey(Key.Escape);
        Assert.Null(w.Ads.Showing);
    }
}
