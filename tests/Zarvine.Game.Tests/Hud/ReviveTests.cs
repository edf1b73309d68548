using Zarvine.Platform.Ads;

namespace Zarvine.Game.Tests;

public class ReviveTests
{
    [Fact]
    public void TheCountdownShowsTwentyFiveAtOnceAndTheDeclineOnlyAtZeroAfterFourAndAHalfSeconds()
    {
        using var s = new HudScene();
        s.Hud.StartReviveCountDown();
        Assert.True(s.Hud.revivepanel!.activeSelf);
        Assert.False(s.Hud.gamePlayPanel!.activeSelf);
        Assert.Equal("25", s.Hud.reviveCountText!.text);

        s.Run.Host.RunFrames(268); // 4.47 s: 24 ticks
        Assert.Equal("1", s.Hud.reviveCountText.text);
        Assert.False(s.Hud.nothanksbutton!.activeSelf);
        s.Run.Host.RunFrames(4);
        Assert.Equal("0", s.Hud.reviveCountText.text);
        Assert.True(s.Hud.nothanksbutton.activeSelf);
        s.Run.Host.RunFrames(60); // keeps ticking at 0
        Assert.Equal("0", s.Hud.reviveCountText.text);
    }

    [Fact]
    public void ContinueRestoresTheRunAndBlinksForOnePointFourSecondsFromTheFirstPressBeforeTheColliderReturns()
    {
        using var s = new HudScene();
        var prefs = s.Run.Prefs;
        prefs.SetInt("isfail", 1);
        s.Player.transform.GetChild(0).gameObject.SetActive(true);
        s.Look.SetActive(false);
        s.PlayerCollider.enabled = false;
        Retry_Next.mousepressed = true;
        s.Run.Host.RunFrames(120); // the rewarded ads load
        s.Hud.StartReviveCountDown();
        s.Run.Host.RunFrames(30);

        s.Run.Host.Press("Canvas/6/Card/Continue");
        Assert.Equal(1, prefs.GetInt("isfail")); // not before the video has been watched
        Assert.NotNull(s.Run.Host.WatchAd());
        Assert.Equal(0, prefs.GetInt("isfail"));
        Assert.False(Retry_Next.mousepressed);
        Assert.False(s.Player.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(s.Hud.revivepanel!.activeSelf);
        Assert.True(s.Hud.gamePlayPanel!.activeSelf);

        // Until the player drives off again the runner stands where it failed: shown, untouchable,
        // the tap hint back, however long that takes.
        Assert.True(s.Hud.taptext!.activeSelf);
        s.Run.Host.RunFrames(60 * 5);
        Assert.True(s.Look.activeSelf);
        Assert.False(s.PlayerCollider.enabled);
        Assert.True(s.Hud.taptext.activeSelf);

        // Blink steps at 0, 0.2, ... 1.4 s from the first press: look half-way between steps.
        s.Run.Host.Touch(0.5f, 0.25f);
        s.Run.Host.RunFrame();
        Assert.False(s.Hud.taptext.activeSelf);
        var looks = new List<bool> { s.Look.activeSelf };
        s.Run.Host.RunFrames(6);
        for (int i = 0; i < 7; i++)
        {
            s.Run.Host.RunFrames(12);
            looks.Add(s.Look.activeSelf);
            if (i < 6) Assert.False(s.PlayerCollider.enabled);
        }
        Assert.Equal(new[] { false, true, false, true, false, true, false, true }, looks);
        Assert.True(s.PlayerCollider.enabled);
        s.Run.Host.Release();

        // The tick stopped: the next failure counts from 25 again.
        Assert.False(s.Hud.IsInvoking("SetNOthanksButton"));
        s.Hud.StartReviveCountDown();
        Assert.Equal("25", s.Hud.reviveCountText!.text);
    }
}
