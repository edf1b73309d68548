/*
 * Checks the main menu's behaviour: coin labels, settings, panels, banner, links and keyboard.
 * MenuScreen starts a GameRun at the menu and wraps the lookups and presses, while the tests act
 * through it and compare saved keys, shown objects and the recording device with what is expected.
 * Panel states are compared as one string from Shown, such as "menu list coins". Menu, AdsManager
 * and other game objects are reached through static instances, so a MenuScreen is disposed before
 * the next one is made.
 */
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>The main menu scene, started as a launch reaches it (or at scene 1 with the given saved keys).</summary>
sealed class MenuScreen : IDisposable
{
    public readonly GameRun Run;
    /// <summary>
    /// The before action fills the saved keys ahead of the scene's start, so the menu reads them as
    /// a returning player's. RunOptions can be added only once the run exists, so with dev the menu
    /// is loaded a second time to start with it in place. A boot start gets up to 540 frames to
    /// reach the menu, and the two last frames let the scene settle before a test looks at it.
    /// </summary>
    public MenuScreen(Action<PrefStore>? before = null, bool fromBoot = false, bool dev = false)
    {
        Run = new GameRun(fromBoot ? SceneMap.Boot : SceneMap.MainMenu, before: before);
        if (dev)
        {
            Run.Engine.AddSystem(new RunOptions { Dev = true });
            Run.Engine.Scenes.LoadScene(SceneMap.MainMenu);
        }
        if (fromBoot) Run.RunUntilClosingAds(() => Run.Scene == SceneMap.MainMenu, 60 * 9);
        Run.Host.RunFrames(2);
    }

    public Menu Menu => Menu.instance!;
    public GameObject At(LayoutSlot slot) => slot.Find(Run.Engine)!;
    public static MenuLayout L => MenuLayout.Scene;
    /// <summary>
    /// Host.Press wants the bare path, which is the slot's text up to its first space.
    /// </summary>
    public void Press(LayoutSlot slot) => Run.Host.Press(slot.ToString().Split(' ')[0]);
    public bool Banner => AdsManager.Instance!.BannerShown;
    public void Back() => Run.Host.TapKey(Key.Escape);

    /// <summary>Which of the menu, song list, coins, settings, deals and exit objects are shown.</summary>
    public string Shown()
    {
        var m = Menu;
        // Looks at the object's own active flag, not its parents'. Hidden objects give an empty
        // string, which the filter drops, so the names keep a fixed order: deals over the menu
        // read "coins inapp".
        string S(GameObject? g, string n) => g!.activeSelf ? n : "";
        return string.Join(" ", new[] { S(m.menu, "menu"), S(m.audioManagerCanvas, "list"), S(m.coinsGo, "coins"), S(m.settingpnl, "settings"),
            S(m.inappPanel, "inapp"), S(m.exitpnl, "exit") }.Where(s => s.Length > 0));
    }

    public void Dispose() => Run.Dispose();
}

public class MenuTests
{
    [Fact]
    public void EveryCoinLabelShowsTheBalanceAfterEachChangeWhateverMadeIt()
    {
        // A claim this far in the past means the gift is already open when the menu starts.
        var longAgo = new DateTime(2001, 1, 1, 12, 0, 0);
        using var s = new MenuScreen(p => { p.SetInt("Coins", 500); p.SetString(GiftTime.Key, GiftTime.Write(longAgo)); });
        var label = s.Menu.totalCoins!;
        Assert.Equal("500", label.text);

        // A song bought with coins on the menu's own list.
        var list = s.Run.Engine.FindFirstObjectOfType<AudioManager>()!;
        var songs = Scenes.SongListLayout.Instance;
        using (s.Run.Engine.Enter()) Assert.True(songs.Part(list.ButtonOf(3), songs.CoinUnlock)!.GetComponent<Button>()!.Press());
        // 500 coins less the song's price of 450 leave 50.
        Assert.Equal(50, s.Run.Prefs.GetInt("Coins"));
        Assert.Equal("50", label.text);

        // The gift claimed.
        var gift = s.Run.Engine.FindFirstObjectOfType<NotificationHandler>()!;
        using (s.Run.Engine.Enter()) Assert.True(gift.gift_Box!.GetComponent<Button>()!.Press());
        int balance = s.Run.Prefs.GetInt("Coins");
        // The gift adds 50, 100 or 150 to the 50 left, so the test accepts three balances and then
        // holds the label to the one that was saved.
        Assert.Contains(balance, new[] { 100, 150, 200 });
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), label.text);

        // A label hidden through a change shows the balance when it is shown again.
        s.Menu.Exit();
        // The exit panel hides the coins object, so this change happens while the label cannot be
        // seen; No brings it back.
        s.Run.Prefs.SetInt("Coins", 7);
        s.Menu.No();
        Assert.Equal("7", label.text);

        // The store's label follows the same way, the coins of its video included.
        s.Run.Engine.Scenes.LoadScene(SceneMap.Store);
        s.Run.Host.RunFrames(2);
        var store = s.Run.Engine.FindFirstObjectOfType<Store>()!;
        Assert.Equal("7", store.totalcoins!.text);
        s.Run.WatchRewarded(store.RewardedCoins);
        // 7 coins plus the video's 20.
        Assert.Equal("27", store.totalcoins.text);
    }

    [Fact]
    public void AFirstLaunchSeedsCoinsAndSettingsAndShowsTheOnFaces()
    {
        using var s = new MenuScreen(fromBoot: true);
        var p = s.Run.Prefs;
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal((0, 1, 1, 1), (p.GetInt("Coins", -1), p.GetInt("SoundVolume"), p.GetInt("Music"), p.GetInt("Vibrate")));
        var m = s.Menu;
        Assert.True(m.soundonbtn!.activeSelf && m.musiconbtn!.activeSelf && m.vibrateOn!.activeSelf);
        Assert.False(m.soundoffbtn!.activeSelf || m.musicoffbtn!.activeSelf || m.vibrateOff!.activeSelf);
        Assert.Equal("0", m.totalCoins!.text);
        Assert.False(s.Banner);
        Assert.Equal("menu list coins", s.Shown());
        // Seeding the vibration does not buzz the device.
        Assert.Equal(0, s.Run.Engine.Device.VibrationCount);
    }

    [Theory]
    [InlineData("boot")]
    [InlineData("scene 1")] // the networks start in the menu's own first frame, after the menu did
    [InlineData("home from a level")]
    public void ThePlainMenuHidesTheBannerHoweverItWasReached(string how)
    {
        // The constructor already covers "boot" and "scene 1"; only "home from a level" needs the
        // extra steps below.
        using var s = new MenuScreen(fromBoot: how == "boot");
        if (how == "home from a level")
        {
            s.Run.Engine.Scenes.LoadScene(SceneMap.SceneOfLevel(1));
            s.Run.LetAdsLoad();
            // The banner has to be up in the level first, or finding it hidden in the menu would
            // prove nothing about the way home.
            Assert.True(s.Banner);
            Retry_Next.instance!.Home();
            s.Run.Host.RunFrames(2);
        }
        // Ads get time to load once more, because a banner that arrives after the menu has started
        // must stay hidden too.
        s.Run.LetAdsLoad();
        Assert.Equal("menu list coins", s.Shown());
        Assert.False(s.Banner);
        // The banner itself works: the settings panel shows it.
        s.Press(MenuScreen.L.SettingsButton);
        Assert.True(s.Banner);
    }

    [Fact]
    public void ALaterLaunchKeepsWhatThePlayerChanged()
    {
        using var s = new MenuScreen(p =>
        {
            p.SetInt("Coins", 345);
            p.SetInt("SoundVolume", 0);
            p.SetInt("Music", 0);
        });
        // Zeros are the telling values here: a stored 0 must count as a choice and not as a
        // missing key to be seeded with 1.
        Assert.Equal((345, 0, 0), (s.Run.Prefs.GetInt("Coins"), s.Run.Prefs.GetInt("SoundVolume"), s.Run.Prefs.GetInt("Music")));
        Assert.Equal("345", s.Menu.totalCoins!.text);
        Assert.True(s.Menu.soundoffbtn!.activeSelf);
        Assert.True(s.Menu.musicoffbtn!.activeSelf);
        Assert.Equal(0f, s.Menu.adSource!.volume);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(7, 0)]
    [InlineData(-1, 0)]
    public void TheMenuRewritesTheVibrationSettingAnOddValueBecomingOff(int stored, int after)
    {
        // Only an exact 1 counts as on. A stored 7 or -1 is written back as 0, and the faces
        // follow the rewritten value.
        using var s = new MenuScreen(p => p.SetInt("Vibrate", stored));
        Assert.Equal(after, s.Run.Prefs.GetInt("Vibrate"));
        Assert.Equal(after == 1, s.Menu.vibrateOn!.activeSelf);
        Assert.Equal(after == 0, s.Menu.vibrateOff!.activeSelf);
        Assert.Equal(0, s.Run.Engine.Device.VibrationCount);
    }

    [Fact]
    public void TheTogglesWriteTheirSettingAndTurningVibrationOnInTheSettingsBuzzesOnce()
    {
        using var s = new MenuScreen();
        s.Press(MenuScreen.L.SettingsButton);
        var m = s.Menu;
        // The visible face shows the present state, so pressing On switches a setting off and
        // pressing Off switches it on. The rows are sound (1), music (2) and vibration (3).
        s.Run.Host.Press("Canvas/2/1/1/On");
        Assert.Equal(0, s.Run.Prefs.GetInt("SoundVolume"));
        Assert.True(m.soundoffbtn!.activeSelf);
        s.Run.Host.Press("Canvas/2/1/2/On");
        Assert.Equal(0, s.Run.Prefs.GetInt("Music"));
        Assert.False(LevelSongPlayer.instance!.source!.isPlaying);
        s.Run.Host.Press("Canvas/2/1/3/On");
        Assert.Equal(0, s.Run.Prefs.GetInt("Vibrate"));
        // Switching vibration off must not buzz; the count goes to 1 only when the Off face is
        // pressed next.
        Assert.Equal(0, s.Run.Engine.Device.VibrationCount);
        s.Run.Host.Press("Canvas/2/1/3/Off");
        Assert.Equal(1, s.Run.Prefs.GetInt("Vibrate"));
        Assert.Equal(1, s.Run.Engine.Device.VibrationCount);
        s.Run.Host.Press("Canvas/2/1/1/Off");
        s.Run.Host.Press("Canvas/2/1/2/Off");
        Assert.Equal((1, 1), (s.Run.Prefs.GetInt("SoundVolume"), s.Run.Prefs.GetInt("Music")));
    }

    [Fact]
    public void TheBackKeyClosesTheSettingsOrOpensAndClosesTheExitPanel()
    {
        using var s = new MenuScreen();
        s.Back();
        Assert.Equal("exit", s.Shown());
        // The flags isquit and issetng are checked along with the panels, as they must change
        // together with what is on screen.
        Assert.True(s.Menu.isquit);
        Assert.True(s.Banner);
        s.Back();
        Assert.Equal("menu list coins", s.Shown());
        Assert.False(s.Menu.isquit || s.Banner);

        s.Press(MenuScreen.L.SettingsButton);
        Assert.Equal("coins settings", s.Shown());
        Assert.True(s.Menu.issetng && s.Banner);
        s.Back();
        Assert.Equal("menu list coins", s.Shown());
        Assert.False(s.Menu.issetng || s.Banner);

        // The exit panel's own buttons: "No" returns, "yes" quits the game.
        s.Press(MenuScreen.L.Quit);
        Assert.Equal("exit", s.Shown());
        s.Run.Host.Press("Canvas/4/1/No");
        Assert.Equal("menu list coins", s.Shown());
        s.Press(MenuScreen.L.Quit);
        s.Run.Host.Press("Canvas/4/1/Yes");
        Assert.True(s.Run.Engine.Device.QuitRequested);
        // The device notes the quit request at once, but the host turns it into StopRequested only
        // when it runs a frame.
        s.Run.Host.RunFrame();
        Assert.True(s.Run.Host.StopRequested);
    }

    [Fact]
    public void TheDealsPanelReturnsWhereItWasOpenedFromByItsCloseAndByTheBackKey()
    {
        using var s = new MenuScreen();
        s.Press(MenuScreen.L.Deals);
        Assert.Equal("coins inapp", s.Shown());
        s.Back(); // the topmost panel takes the back key: the deals close, no exit panel over them
        Assert.Equal("menu list coins", s.Shown());
        s.Press(MenuScreen.L.Deals);
        s.Run.Host.Press("Canvas/3/1/Close");
        Assert.Equal("menu list coins", s.Shown());

        s.Press(MenuScreen.L.SettingsButton);
        s.Press(MenuScreen.L.SettingsDeals);
        Assert.Equal("coins inapp", s.Shown());
        // issetng stays true while the deals cover the settings, and closing them leads back there
        // instead of to the plain menu.
        Assert.True(s.Menu.issetng);
        Assert.False(s.Banner);
        s.Run.Host.Press("Canvas/3/1/Close");
        Assert.Equal("coins settings", s.Shown());
        Assert.True(s.Banner);

        s.Press(MenuScreen.L.SettingsDeals);
        s.Back(); // from deals opened in the settings: back to the settings, as their Close does
        Assert.Equal("coins settings", s.Shown());
        Assert.True(s.Menu.issetng);
    }

    [Fact]
    public void AWatchedVideoPaysTwentyCoinsThroughRewardCodeFive()
    {
        using var s = new MenuScreen(p => p.SetInt("Coins", 5));
        // WatchRewarded is handed the action that starts the video, here the press on the free
        // coins button. 5 coins plus 20 make 25.
        s.Run.WatchRewarded(() => s.Press(MenuScreen.L.FreeCoins));
        Assert.Equal(5, AdsManager.Instance!.rewardNo);
        Assert.Equal(25, s.Run.Prefs.GetInt("Coins"));
        Assert.Equal("25", s.Menu.totalCoins!.text);
        // The reward gate: a repeat of the same callback pays nothing.
        AdsManager.Instance.GiveReward();
        Assert.Equal(25, s.Run.Prefs.GetInt("Coins"));
    }

    [Fact]
    public void TheStoreOpensThreeTenthsOfASecondAfterThePlayButton()
    {
        using var s = new MenuScreen();
        s.Press(MenuScreen.L.Play);
        // At 60 frames a second 0.3 s is 18 frames, so the checks stand on both sides of it: 16
        // frames (0.27 s) still show the menu and 20 (0.33 s) the store.
        s.Run.Host.RunFrames(16);
        Assert.Equal(SceneMap.MainMenu, s.Run.Scene);
        s.Run.Host.RunFrames(4);
        Assert.Equal(SceneMap.Store, s.Run.Scene);
        Assert.True(AdsManager.Instance!.BannerShown);
    }

    [Fact]
    public void TheGiftsRewardPauseHidesTheMenuAndListForTwoSeconds()
    {
        using var s = new MenuScreen();
        s.Menu.OpenRewardPanel();
        Assert.Equal("coins", s.Shown());
        // 1.9 s and then 0.2 s more put the checks just before and just after the two seconds.
        s.Run.Host.RunSeconds(1.9f);
        Assert.Equal("coins", s.Shown());
        s.Run.Host.RunSeconds(0.2f);
        Assert.Equal("menu list coins", s.Shown());
    }

    [Fact]
    public void RateMoreAndShareUseTheGamesOwnAddresses()
    {
        using var s = new MenuScreen();
        var device = s.Run.Engine.Device;
        var links = GameLinks.Of(s.Run.Engine);
        s.Press(MenuScreen.L.Rate);
        s.Press(MenuScreen.L.More);
        s.Press(MenuScreen.L.Share);
        string store = "https://play.zarvine.app/store/apps/details?id=" + device.packageIdentifier;
        // Rate and More open one address each, in the order pressed; Share opens none and hands
        // its text to the device instead.
        Assert.Equal(new[] { store, links.DeveloperPage }, device.OpenedUrls);
        Assert.Equal("Zarvine - Drive the line, ride the beat\n" + store, Assert.Single(device.SharedTexts));
        s.Press(MenuScreen.L.SettingsButton);
        s.Press(MenuScreen.L.Privacy);
        Assert.Equal("https://zarvine.app/privacy", device.OpenedUrls[^1]);
    }

    [Fact]
    public void AMissingLinksFileOpensNothingAndSaysWhy()
    {
        var log = new Log();
        // The fresh GUID in the folder name ensures that the path does not exist.
        var links = GameLinks.Load(Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N"), "links.json"), log);
        // A failed load still returns a usable object: its addresses are empty strings, and the
        // reason is logged as a single error.
        Assert.Equal("", links.StorePage("com.zarvine.linerunner"));
        Assert.Equal("", links.DeveloperPage);
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// The first four cases are valid JSON but not an object, and the fifth is an object whose
    /// fields have the wrong types. "pipe" and "device" are not content but choose the kind of file
    /// to make.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("\"x\"")]
    [InlineData("5")]
    [InlineData("null")]
    [InlineData("{\"storePage\":[1],\"tagline\":{}}")]
    [InlineData("pipe")]
    [InlineData("device")]
    public async Task ALinksFileOfTheWrongShapeOrKindOpensNothingAndSaysWhy(string content)
    {
        var dir = Path.Combine(Path.GetTempPath(), "zarvine-links-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, GameLinks.FileName);
            // The device case links to /dev/zero, which has no end, so a load that read the whole
            // file would never return.
            if (content == "pipe") Zarvine.Tests.Shared.Fifo.Make(file);
            else if (content == "device") File.CreateSymbolicLink(file, "/dev/zero");
            else File.WriteAllText(file, content);
            var log = new Log();
            // A pipe would hold the menu's thread until something wrote to it.
            var links = await Task.Run(() => GameLinks.Load(file, log)).WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Equal("", links.StorePage("com.zarvine.linerunner"));
            Assert.Equal("", links.PrivacyPolicy);
            // The share title falls back to the game's name, while the addresses fall back to
            // empty.
            Assert.Equal("Zarvine", links.ShareTitle);
            // An object with badly typed fields falls back silently. The other cases must log one
            // error that names the file.
            if (content.StartsWith('{')) Assert.Empty(log.Errors);
            else Assert.Contains(file, Assert.Single(log.Errors));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ThePulsingButtonStepsThroughItsThreeSizes()
    {
        using var s = new MenuScreen();
        var b = s.At(MenuScreen.L.FreeCoins).transform;
        // Each call moves the clock on before it reads the scale, so the times add up: 0.1, 0.9,
        // 1.7 and 2.5 s.
        float At(float seconds)
        {
            s.Run.Host.RunSeconds(seconds);
            return b.localScale.X;
        }
        // The scene started two frames ago; the first step comes 0.1 s after the start.
        Assert.Equal(1.1f, At(0.1f), 3);
        // The sizes change every 0.8 s and go round: 1.1, 1.3, 1.5, then 1.1 again at the fourth
        // reading. The comparison is to three decimals.
        Assert.Equal(1.3f, At(0.8f), 3);
        Assert.Equal(1.5f, At(0.8f), 3);
        Assert.Equal(1.1f, At(0.8f), 3);
    }

    [Fact]
    public void TheTestingControlsShowOnlyForDevelopersAndAddCoinsAndOpenTheLastLevel()
    {
        // The block disposes of the player's run before the developer's run starts, since both
        // would use the same static Menu.instance.
        using (var player = new MenuScreen())
        {
            player.Press(MenuScreen.L.SettingsButton);
            Assert.False(player.At(MenuScreen.L.TestRow).activeSelf);
            // TryPress reports a control that cannot be pressed by returning false, which is the
            // result wanted here.
            Assert.False(player.Run.Host.TryPress("Canvas/2/1/6/TestCoins"));
        }
        using var s = new MenuScreen(dev: true);
        s.Press(MenuScreen.L.SettingsButton);
        s.Run.Host.Press("Canvas/2/1/6/TestCoins");
        Assert.Equal(2000, s.Run.Prefs.GetInt("Coins"));
        Assert.Equal("2000", s.Menu.totalCoins!.text);
        // Despite its name, this control opens the last level.
        s.Run.Host.Press("Canvas/2/1/6/TestAds");
        s.Run.Host.RunFrame();
        Assert.Equal(SceneMap.LastLevelScene, s.Run.Scene);
    }

    [Fact]
    public void TheKeyboardPlaysFromTheMenuAndTabReachesEveryMenuButton()
    {
        using var s = new MenuScreen();
        var ui = s.Run.Engine.GetSystem<UiSystem>()!;
        var names = new HashSet<string>();
        var wanted = new HashSet<string> { "SettingsButton", "FreeCoins", "Play", "Share", "Rate", "More", "Deals", "Characters", "Quit" };
        // The song list's and the gift's buttons are in the round too: one whole round at most.
        for (int i = 0; i < 400 && !names.IsSupersetOf(wanted); i++)
        {
            s.Run.Host.TapKey(Key.Tab);
            names.Add(ui.Selected!.name);
        }
        // The first argument is the set that must be contained, so names from the song list or the
        // gift do no harm.
        Assert.Superset(wanted, names);
        ui.Select(null);
        s.Run.Host.TapKey(Key.Enter); // no focus: the primary button, Play
        // 0.4 s outlasts the 0.3 s between pressing Play and the store's opening.
        s.Run.Host.RunSeconds(0.4f);
        Assert.Equal(SceneMap.Store, s.Run.Scene);
    }
}
