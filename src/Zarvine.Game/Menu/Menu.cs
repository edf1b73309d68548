using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The main menu controller: seeds the settings of a first launch, shows the coin balance, switches
/// between the menu, settings, in-app deals and exit panels (the back key included), pays the coins of
/// a watched video, opens the store, and shares, rates and links to the maker's other games.
/// </summary>
public sealed class Menu : Component
{
    public GameObject? menu;
    public GameObject? exitpnl;
    public GameObject? settingpnl;
    public GameObject? soundonbtn, soundoffbtn;
    public GameObject? musiconbtn, musicoffbtn;
    public GameObject? inappPanel;
    /// <summary>The song list's canvas, hidden whenever a panel covers the menu.</summary>
    public GameObject? audioManagerCanvas;
    public GameObject? vibrateOn, vibrateOff;
    /// <summary>The coin display: icon and <see cref="totalCoins"/>.</summary>
    public GameObject? coinsGo;
    public bool isquit;
    public bool issetng;
    public AudioSource? adSource;
    public Text? totalCoins;

    public const float StoreDelay = 0.3f;
    public const float RewardPanelSeconds = 2f;
    public const int VideoCoins = 20;
    public const int TestCoinsAmount = 2000;

    public static Menu? instance { get => MenuState.Current.menu; set => MenuState.Current.menu = value; }

    public override void Awake() => instance = this;

    public override void Start()
    {
        if (!PrefStore.HasKey(Coins.Key)) PrefStore.SetInt(Coins.Key, 0);
        // The interface sounds play on the one source kept across scene loads (UiSounds), so a click
        // that leaves the menu is heard whole; the menu needs no source of its own.
        isquit = false;
        issetng = false;
        foreach (var s in new[] { Game.Setting.Sound, Game.Setting.Music, Game.Setting.Vibrate })
            if (!PrefStore.HasKey(Settings.KeyOf(s))) PrefStore.SetInt(Settings.KeyOf(s), 1);

        Settings.ShowFaces(PrefStore, Game.Setting.Sound, soundonbtn, soundoffbtn);
        Settings.ShowFaces(PrefStore, Game.Setting.Music, musiconbtn, musicoffbtn);
        int music = PrefStore.GetInt(Settings.KeyOf(Game.Setting.Music));
        if (adSource is not null && music is 0 or 1) adSource.volume = music;
        // Rewrites the stored value: anything but 1 becomes 0. Not from the settings panel, so no buzz.
        if (PrefStore.GetInt(Settings.KeyOf(Game.Setting.Vibrate)) == 1) VibrateOff();
        else VibrateOn();
        if (!Needs(adSource)) return;
        adSource.Stop();
        BannerOnStart.Hide(this, () => menu is { activeSelf: true } && !issetng && !isquit);
    }

    public override void Update()
    {
        // The back key closes the deals (back to whatever opened them) or the settings, or opens and
        // closes the exit panel: the same steps as the panels' own buttons.
        if (!Input.BackPressed(this)) return;
        if (inappPanel is { activeSelf: true }) OffInapp();
        else if (issetng) settingback();
        else if (!isquit) Exit();
        else No();
    }

    bool ShowMenu(bool shown) => SetActive(menu, shown) && SetActive(audioManagerCanvas, shown);

    // ---------------------------------------------------------------- panels

    public void SelectStore() => StartCoroutine(OpenStore());

    IEnumerator<object?> OpenStore()
    {
        BtnpressSound();
        yield return new WaitForSeconds(StoreDelay);
        SceneManager.LoadScene(SceneMap.Store);
        AdsManager.Instance?.ShowAdMobBanner();
    }

    public void Setting()
    {
        if (!ShowMenu(false) || !SetActive(settingpnl, true)) return;
        issetng = true;
        BtnpressSound();
        AdsManager.Instance?.ShowAdMobBanner();
    }

    public void settingback()
    {
        if (!SetActive(settingpnl, false) || !ShowMenu(true)) return;
        issetng = false;
        BtnpressSound();
        AdsManager.Instance?.HideAdMobBanner();
    }

    public void SelectInapp()
    {
        BtnpressSound();
        if (!SetActive(inappPanel, true) || !SetActive(settingpnl, false) || !ShowMenu(false)) return;
        AdsManager.Instance?.HideAdMobBanner();
    }

    public void OffInapp()
    {
        BtnpressSound();
        if (!SetActive(inappPanel, false)) return;
        if (issetng)
        {
            if (!SetActive(settingpnl, true)) return;
            AdsManager.Instance?.ShowAdMobBanner();
        }
        else
        {
            if (!ShowMenu(true)) return;
            AdsManager.Instance?.HideAdMobBanner();
        }
    }

    public void Exit()
    {
        if (!SetActive(exitpnl, true) || !SetActive(menu, false) || !SetActive(coinsGo, false) || !SetActive(audioManagerCanvas, false)) return;
        isquit = true;
        BtnpressSound();
        AdsManager.Instance?.ShowAdMobBanner();
    }

    public void No()
    {
        if (!ShowMenu(true) || !SetActive(exitpnl, false) || !SetActive(coinsGo, true)) return;
        isquit = false;
        BtnpressSound();
        AdsManager.Instance?.HideAdMobBanner();
    }

    public void yes()
    {
        BtnpressSound();
        Device.Quit();
    }

    /// <summary>The gift pays out: the menu steps aside for <see cref="RewardPanelSeconds"/>.</summary>
    public void OpenRewardPanel()
    {
        if (!ShowMenu(false)) return;
        RewardSound();
        Invoke(nameof(CloseRewardPanel), RewardPanelSeconds);
    }

    public void CloseRewardPanel() => ShowMenu(true);

    // ---------------------------------------------------------------- coins

    public void Reward() => AdsManager.Instance?.ShowRewardedVideoToGetCoinsOnMAin();

    public void AddRewardAfterWatchingVideo()
    {
        Coins.Earn(PrefStore, VideoCoins);
        RewardSound();
    }

    public void TestCoins()
    {
        Coins.Earn(PrefStore, TestCoinsAmount);
    }

    public void TestAds() => SceneManager.LoadScene(SceneMap.LastLevelScene);

    // ---------------------------------------------------------------- toggles

    public void SoundOn()
    {
        Settings.Set(PrefStore, Game.Setting.Sound, false, soundonbtn, soundoffbtn);
        BtnpressSound();
    }

    public void SoundOff()
    {
        Settings.Set(PrefStore, Game.Setting.Sound, true, soundonbtn, soundoffbtn);
        BtnpressSound();
    }

    public void MusicOn()
    {
        Settings.Set(PrefStore, Game.Setting.Music, false, musiconbtn, musicoffbtn);
        LevelSongPlayer.instance?.source?.Pause();
        BtnpressSound();
    }

    public void MusicOff()
    {
        Settings.Set(PrefStore, Game.Setting.Music, true, musiconbtn, musicoffbtn);
        LevelSongPlayer.instance?.PlayMusic();
        BtnpressSound();
    }

    public void VibrateOn() => Settings.Set(PrefStore, Game.Setting.Vibrate, false, vibrateOn, vibrateOff);

    public void VibrateOff()
    {
        Settings.Set(PrefStore, Game.Setting.Vibrate, true, vibrateOn, vibrateOff);
        // A buzz shows the setting took, but only when the player turned it on.
        if (issetng) Device.Vibrate();
    }

    // ---------------------------------------------------------------- links and sharing

    public void More() => OpenLink(GameLinks.Of(Engine).DeveloperPage);

    public void RateUs() => OpenLink(GameLinks.Of(Engine).StorePage(Device.packageIdentifier));

    public void Share()
    {
        var links = GameLinks.Of(Engine);
        var page = links.StorePage(Device.packageIdentifier);
        if (page.Length == 0) return;
        SocialNetworks.ShareURL(links.ShareTitle, page);
    }

    void OpenLink(string url)
    {
        if (url.Length > 0) Device.OpenUrl(url);
    }

    /// <summary>Purchases are not offered; the button stays for the deals panel's layout.</summary>
    public void RemoveAD() { }

    // ---------------------------------------------------------------- sounds and ads

    public void BtnpressSound() => UiSounds.Play(this, UiSounds.Button);

    public void RewardSound() => UiSounds.Play(this, UiSounds.Reward);

    // Kept for a screen that wants a banner with an interstitial; no control calls it today.
    void Ad()
    {
        AdsManager.Instance?.ShowAdMobBanner();
        AdsManager.Instance?.ShowPriorityInterstitial();
    }
}

/// <summary>A button that pulses in size: 1.1, 1.3, 1.5 and round again, 0.8 s each, in game time.</summary>
public sealed class BtnAnimation : Component
{
    public const float Step = 0.8f;

    public override void Start() => Invoke(nameof(Pos1), 0.1f);

    public void Pos1() => Scale(1.1f, nameof(Pos2));

    public void Pos2() => Scale(1.3f, nameof(Pos3));

    public void Pos3() => Scale(1.5f, nameof(Pos1));

    void Scale(float s, string next)
    {
        transform.localScale = new System.Numerics.Vector3(s, s, s);
        Invoke(next, Step);
    }
}

/// <summary>Hands a title and a link to the system's sharing (the desktop copies them to the clipboard).</summary>
public static class SocialNetworks
{
    public static void ShareURL(string title, string url)
    {
        var engine = Engine.Current;
        engine?.Device.Share(title + "\n" + url);
    }
}
