/*
 * Covers the ad and network lines of the test script language, first as text and then in play. The
 * parsing tests check error messages and the fields of the steps read. The last test builds a
 * canvas with one button, lets a ScriptPlayer feed a whole ad session into a host, and compares
 * clicks, logged errors and ad history with the script. It borrows the catalog and host from
 * ScriptTests.
 */
using System.Numerics;
using System.Text.Json;
using Zarvine.Platform;
using Zarvine.Platform.Ads;

namespace Zarvine.Platform.Tests.Hosting;

public class AdScriptTests
{
    [Theory]
    [InlineData("at 1 ad", "watch, close, skip or show")]
    [InlineData("at 1 ad watch now", "takes nothing more")]
    [InlineData("at 1 ad show", "one format")]
    [InlineData("at 1 ad show popup", "one format")]
    [InlineData("at 1 ad dance", "unknown ad step")]
    [InlineData("at 1 network maybe", "on or off")]
    public void BadAdLinesSayWhy(string text, string why)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(text));
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void AdLinesAreRead()
    {
        var steps = ScriptParser.Parse("at 1 ad show orvex-rewarded\nat 2 ad watch\nat 3 ad skip\nat 4 network off");
        // For show, the verb goes into Arg and the format into Path; watch and skip fill Arg
        // alone. Network is an action of its own, with on or off in Arg.
        Assert.Equal(new ScriptStep(1, 1, ScriptAction.Ad, Path: "orvex-rewarded", Arg: "show"), steps[0]);
        Assert.Equal(new ScriptStep(2, 2, ScriptAction.Ad, Arg: "watch"), steps[1]);
        Assert.Equal(new ScriptStep(3, 3, ScriptAction.Ad, Arg: "skip"), steps[2]);
        Assert.Equal(new ScriptStep(4, 4, ScriptAction.Network, Arg: "off"), steps[3]);
    }

    [Fact]
    public void AScriptShowsClosesSkipsAndWatchesAdsAndCannotClickUnderThem()
    {
        var clicks = new List<string>();
        var engine = new Engine(new EngineOptions
        {
            Catalog = new ScriptTests.Catalog(e =>
            {
                var canvas = new GameObject(e, "Canvas");
                canvas.AddComponent<Canvas>();
                canvas.AddComponent<RectTransform>().Stretch();
                var b = new GameObject(e, "Ok", canvas.transform);
                // The button sits at the screen centre, where an interstitial covers it and a
                // click should not get through.
                b.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
                b.AddComponent<Image>();
                b.AddComponent<Button>().onClick.AddListener(() => clicks.Add("Ok"));
            }),
        });
        UiSystem.Ensure(engine);
        engine.Ads.Settings = new AdSettings("test-open", "test-banner", "test-inter", "test-rewarded", "test-game", true);
        engine.Scenes.LoadFirst(0);
        // Three steps are meant to fail: the click at 2 s lands under the ad, the close at 3 s
        // comes too early, and the close at 29 s finds the watched ad already gone. The close at 7
        // s and the click at 30 s repeat the first two when they are allowed.
        var player = new ScriptPlayer(ScriptParser.Parse("""
            at 0 ad show interstitial
            at 2 click Canvas/Ok
            at 3 ad close
            at 7 ad close
            at 8 ad show orvex-rewarded
            at 11 ad skip
            at 12 ad show rewarded
            at 12 ad watch
            at 29 ad close
            at 30 click Canvas/Ok
            """));
        var host = new ScriptTests.Host(engine, player);
        // One second more than the last step's time, so that the step at 30 s is played and its
        // click arrives.
        host.RunSeconds(31);

        // Two clicks were scripted but only the one at 30 s counts.
        Assert.Equal(new[] { "Ok" }, clicks);
        var errors = engine.Log.Errors;
        Assert.Equal(3, errors.Count);
        Assert.Contains("script line 2: 'Canvas/Ok' is under the Interstitial ad", errors[0]);
        Assert.Contains("script line 3: the Interstitial ad cannot be closed yet", errors[1]);
        Assert.Contains("script line 9: no ad on screen to close", errors[2]);
        // Only these four outcomes are compared; other history entries are left out. The skipped
        // ad has no paid entry, while the watched one is paid before it closes.
        var story = engine.Ads.History.Where(e => e.What is "shown" or "closed" or "skipped" or "paid").Select(e => $"{e.What} {e.Network} {e.Kind}");
        Assert.Equal(new[]
        {
            "shown AdMob Interstitial", "closed AdMob Interstitial",
            "shown Orvex Rewarded", "skipped Orvex Rewarded",
            "shown AdMob Rewarded", "paid AdMob Rewarded", "closed AdMob Rewarded",
        }, story);
        // Failed steps are logged and passed over, so the script still reaches its end.
        Assert.True(player.Finished);
    }
}
