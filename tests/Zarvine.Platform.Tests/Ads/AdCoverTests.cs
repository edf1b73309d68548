/*
 * Puts game objects under an ad and checks what still reaches them: presses, the back key, game
 * time and sound. The input tests build a UiWorld with a button placed where the ad takes presses,
 * and the pause test uses an AdWorld with a looping sound. Ticker stands in for game code and
 * remembers what it saw. Each test also checks that the game gets its input, time or sound back
 * once the ad is gone, which shows that the ad was what held them.
 */
using System.Numerics;
using Zarvine.Platform.Ads;
using Zarvine.Platform.Tests.UI;

namespace Zarvine.Platform.Tests.Ads;

/// <summary>While an ad covers the screen the game gets no input, its clock stands still and it is silent.</summary>
public class AdCoverTests
{
    sealed class Ticker : Component
    {
        public int Fired;
        public bool SawTouch, SawEscape;
        public override void Update()
        {
            // The flags only ever turn on, so input that leaks through for a single frame is still
            // seen at the end of the test.
            SawTouch |= Input.touchCount > 0 || Input.GetMouseButton(0);
            SawEscape |= Input.backPressed;
        }
        public void Fire() => Fired++;
    }

    static RewardedAd LoadRewarded(Engine e, HeadlessHost host)
    {
        e.Ads.Settings = AdWorld.TestIds;
        RewardedAd? got = null;
        e.Ads.AdMob.LoadRewardedAd("test-rewarded", new AdRequest(), (a, _) => got = a);
        // The answer comes through the callback in a later frame, so the host has to run before
        // there is an ad to return.
        Assert.True(host.RunUntil(() => got is not null, 120));
        return got!;
    }

    [Fact]
    public void TheUiUnderAnAdGetsNoPressAndAFingerThatClosedItDoesNotFallThrough()
    {
        var clicks = new List<string>();
        Ticker ticker = null!;
        var ui = new UiWorld(u =>
        {
            // A button exactly under the ad's close control.
            var close = AdLayout.Close(1080, 1920);
            // Same centre and size as the close control, so a press that fell through would have
            // to hit this button.
            u.ButtonAt("Under", close.center, new Vector2(close.width, close.height), clicks);
            ticker = u.Canvas.AddComponent<Ticker>();
        });
        var ad = LoadRewarded(ui.Engine, ui.Host);
        ad.Show(_ => { });
        ui.Host.RunFrame();

        ui.Click(new Vector2(540, 960));
        Assert.False(ui.Host.TryPress("Canvas/Under"));
        ui.Host.TapKey(Key.Escape); // closes the ad, the game's back key never fires
        Assert.Null(ui.Engine.Ads.Showing);
        Assert.False(ticker.SawTouch || ticker.SawEscape);

        ad = LoadRewarded(ui.Engine, ui.Host);
        ad.Show(_ => { });
        ui.Host.RunFrame();
        var x = AdLayout.Close(1080, 1920).center;
        ui.Down(x);
        ui.Up(); // the ad closes on this release
        Assert.Null(ui.Engine.Ads.Showing);
        Assert.Empty(clicks);
        Assert.False(ticker.SawTouch);

        // Held down when the ad closes: still hidden until lifted, so no press lands on the button.
        ad = LoadRewarded(ui.Engine, ui.Host);
        ad.Show(_ => { });
        ui.Host.RunFrame();
        ui.Down(x);
        // Closed from code while the finger is still down, so the two moves and the lift that
        // follow happen with no ad on screen.
        ui.Engine.Ads.Showing!.Close();
        ui.MoveTo(x);
        ui.MoveTo(x);
        ui.Up();
        Assert.Empty(clicks);
        Assert.False(ticker.SawTouch);

        // The counter-check: a new press at the same point reaches both the button and the Ticker,
        // so the empty results above were not due to a missed target.
        ui.Click(x);
        Assert.Equal(new[] { "Under" }, clicks);
        Assert.True(ticker.SawTouch);
    }

    [Fact]
    public void TheGameIsPausedAndSilentWhileAnAdShowsEvenIfItSetsTheTimeScale()
    {
        var w = new AdWorld();
        var go = new GameObject(w.Engine, "T");
        var t = go.AddComponent<Ticker>();
        var src = go.AddComponent<AudioSource>();
        // A constant 0.5, looped, has no quiet stretch, so a buffer of zeros can only mean that
        // the sound was held back.
        src.clip = AudioClip.FromSamples("tone", Enumerable.Repeat(0.5f, 44100 * 2).ToArray());
        src.loop = true;
        src.Play();
        var ad = w.LoadRewarded();
        // Set before the ad opens and due after half a second of game time, so it fires under the
        // ad if the clock runs on.
        t.Invoke(nameof(Ticker.Fire), 0.5f);
        ad.Show(_ => w.Engine.Time.timeScale = 1); // a revive paid by the ad sets the time scale meanwhile
        float gameTime = w.Engine.Time.time;
        var buf = new float[735 * 2];
        // Longer than the 15-second video, so the reward callback has run and set the time scale
        // before the checks below.
        w.RunSeconds(16);
        w.Engine.Audio.Render(buf);
        Assert.True(buf.All(s => s == 0));
        Assert.Equal(gameTime, w.Engine.Time.time);
        Assert.Equal(0, t.Fired);
        Assert.True(w.Engine.Time.pausedByAd);

        Assert.True(w.Host.CloseAd());
        // The whole half second was still to wait when the ad closed, and 0.6 covers it once.
        w.RunSeconds(0.6f);
        Assert.Equal(1, t.Fired);
        Assert.True(w.Engine.Time.time > gameTime);
        w.Engine.Audio.Render(buf);
        Assert.Contains(buf, s => s != 0);
    }

    [Fact]
    public void APressOnTheBannerIsTheBannerSAndTheRestOfTheScreenStaysTheGameS()
    {
        var clicks = new List<string>();
        // Covers the full width from y 0 to 80, the strip where a bottom banner sits.
        var ui = new UiWorld(u => u.ButtonAt("Bottom", new Vector2(540, 40), new Vector2(1080, 80), clicks));
        var ads = ui.Engine.Ads;
        ads.Settings = AdWorld.TestIds;
        var b = ads.AdMob.CreateBannerView("test-banner", AdSize.FullWidthAdaptive(ads.AdMob.ScreenWidthDp), AdPosition.Bottom);
        int bannerClicks = 0;
        b.Clicked += () => bannerClicks++;
        ui.Click(new Vector2(540, 40));
        Assert.Single(clicks); // not loaded yet: the button gets it
        b.Load(new AdRequest());
        Assert.True(ui.Host.RunUntil(() => b.IsOnScreen, 120));
        ui.Click(new Vector2(540, 40));
        ui.Host.RunFrame();
        // The button keeps its one click from before the load; the second press went to the banner
        // alone.
        Assert.Equal((1, 1), (clicks.Count, bannerClicks));
        Assert.Null(ads.Showing); // a banner never holds the game
        b.Hide();
        ui.Click(new Vector2(540, 40));
        // A hidden banner gives its strip back, so the third press is the button's second.
        Assert.Equal(2, clicks.Count);
    }
}
