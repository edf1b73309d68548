using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The level HUD: tap hint, coin counters, pause with the settings toggles, the revive offer, and the
/// results panel shared by game over and completion. One per level scene, reached through <see cref="instance"/>.
/// </summary>
public sealed class Retry_Next : Component
{
    // Children of failCompletePanel the controller addresses.
    public const int StarSlot1 = 1, StarSlot2 = 2, StarSlot3 = 3;
    public const int TitleHolder = 4; // child 0 completion title, child 1 game-over title
    public const int CompletionGroup = 7;
    public const int DeclineDoubling = 9;
    public const int GameOverOnlyA = 11, GameOverOnlyB = 12;
    public const int Gather1 = 13, Gather2 = 14, Gather3 = 15, Gather4 = 16;
    public const int CoinGroup1 = 17, CoinGroup2 = 18, CoinGroup3 = 19, CoinGroup4 = 20;
    public const int CoinTarget = 22;

    public const int ReviveStart = 25;
    public const float ReviveTick = 0.18f;
    public const float BlinkStep = 0.2f;
    public const int StageReward = 50;

    /// <summary>True while the screen is held in its lower three quarters during a run.</summary>
    public static bool mousepressed { get => GameShared.Current.mousepressed; set => GameShared.Current.mousepressed = value; }

    public bool Startnow;
    public bool Startcoins;
    public GameObject? pausePanel;
    public GameObject? gamePlayPanel;
    public GameObject? audiomanager;
    public GameObject? animPanel;
    public GameObject? taptext;
    public GameObject? soundonbtn, soundoffbtn;
    public GameObject? musiconbtn, musicoffbtn;
    public GameObject? vibrateOn, vibrateOff;
    public GameObject? get2x;
    public GameObject? collect;
    public GameObject? home;
    public GameObject? next;
    public GameObject? nothanksbutton;
    public GameObject? nothanksbutton2;
    public GameObject? revivepanel;
    public GameObject? failCompletePanel;
    public Text? coinsText, coinsText2;
    public Text? stageCoinsText;
    public Text? reviveCountText;

    public static Retry_Next? instance { get => GameShared.Current.retryNext; set => GameShared.Current.retryNext = value; }

    public AudioSource? source;

    /// <summary>The first press of the level (or since the last revive) has been seen.</summary>
    public static bool stopit { get => GameShared.Current.stopit; set => GameShared.Current.stopit = value; }

    public int showCount;

    // The balance is written into the labels every frame; it is formatted only when it changes.
    DecimalText coinLabel;
    public GameObject? playerObj;
    public int revivecount;

    // ------------------------------------------------------------------ level start and frame

    public override void Start()
    {
        Time.timeScale = 1f;
        instance = this;
        taptext?.SetActive(true);
        mousepressed = false;
        Startnow = false;
        Startcoins = false;
        source = gameObject.AddComponent<AudioSource>();
        stopit = false;

        ShowToggle("SoundVolume", soundonbtn, soundoffbtn);
        ShowToggle("Music", musiconbtn, musicoffbtn);
        bool vibrate = PrefStore.GetInt("Vibrate") == 1;
        vibrateOn?.SetActive(vibrate);
        vibrateOff?.SetActive(!vibrate);

        StartLevelSong();
    }

    void ShowToggle(string key, GameObject? onFace, GameObject? offFace)
    {
        int v = PrefStore.GetInt(key);
        if (v != 0 && v != 1) return; // an odd stored value leaves the faces as the scene set them
        offFace?.SetActive(v == 0);
        onFace?.SetActive(v == 1);
    }

    void StartLevelSong()
    {
        var player = LevelSongPlayer.instance;
        if (!player.Alive() || player!.source is null) return;
        var current = player.source.clip;
        if (current is null) return;
        int song = PrefStore.GetInt("lastselectedsong");
        if (song < 1 || song > player.newsongsInResources.Count) return;
        var wanted = player.newsongsInResources[song - 1];
        if (wanted.name != current.name) player.source.clip = wanted;
        if (!player.source.isPlaying) player.PlayMusic();
    }

    public override void Update()
    {
        if (!stopit && Input.GetMouseButtonDown(0))
        {
            taptext?.SetActive(false);
            stopit = true;
            AdsManager.Instance?.HideAdMobBanner();
        }

        if (Startnow && failCompletePanel is not null)
        {
            float step = 4000f * Time.deltaTime;
            MoveToward(CoinGroup1, Gather3, step);
            MoveToward(CoinGroup2, Gather1, step);
            MoveToward(CoinGroup3, Gather2, step);
            MoveToward(CoinGroup4, Gather4, step);
            if (!IsInvoking(nameof(StratCoin))) Invoke(nameof(StratCoin), 0.01f);
        }

        if (Startcoins && failCompletePanel is not null)
        {
            var target = PanelChild(CoinTarget);
            if (target is not null)
            {
                for (int g = CoinGroup1; g <= CoinGroup4; g++)
                {
                    var group = PanelChild(g);
                    if (group is null) continue;
                    for (int k = 0; k < 3 && k < group.transform.childCount; k++)
                        UiMove.Toward(group.transform.GetChild(k).gameObject, target, (2900f - 100f * k) * Time.deltaTime);
                }
            }
        }

        if (coinsText is not null) coinsText.text = coinLabel.Of(PrefStore.GetInt("Coins", 0));
        if (coinsText2 is not null) coinsText2.text = coinLabel.Of(PrefStore.GetInt("Coins", 0));
    }

    void MoveToward(int groupIndex, int pointIndex, float maxStep)
    {
        var g = PanelChild(groupIndex);
        var p = PanelChild(pointIndex);
        if (g is not null && p is not null) UiMove.Toward(g, p, maxStep);
    }

    GameObject? PanelChild(int index) =>
        failCompletePanel is not null && index < failCompletePanel.transform.childCount
            ? failCompletePanel.transform.GetChild(index).gameObject
            : null;

    GameObject? PanelChild(int index, int sub)
    {
        var c = PanelChild(index);
        return c is not null && sub < c.transform.childCount ? c.transform.GetChild(sub).gameObject : null;
    }

    // ------------------------------------------------------------------ pause and settings

    public void OnPauseBtn()
    {
        animPanel?.SetActive(true);
        pausePanel?.SetActive(true);
        gamePlayPanel?.SetActive(false);
        Time.timeScale = 0f;
        AdsManager.Instance?.ShowAdMobBanner();
    }

    public void OnResumeBtn()
    {
        Time.timeScale = 1f;
        animPanel?.SetActive(false);
        gamePlayPanel?.SetActive(true);
        pausePanel?.SetActive(false);
        AdsManager.Instance?.HideAdMobBanner();
    }

    public void SoundOn()
    {
        PrefStore.SetInt("SoundVolume", 0);
        soundoffbtn?.SetActive(true);
        soundonbtn?.SetActive(false);
        BtnpressSound();
    }

    public void SoundOff()
    {
        PrefStore.SetInt("SoundVolume", 1);
        soundonbtn?.SetActive(true);
        soundoffbtn?.SetActive(false);
        BtnpressSound();
    }

    public void MusicOn()
    {
        PrefStore.SetInt("Music", 0);
        musicoffbtn?.SetActive(true);
        musiconbtn?.SetActive(false);
        BtnpressSound();
        LevelSongPlayer.instance?.StopMusic();
    }

    public void MusicOff()
    {
        PrefStore.SetInt("Music", 1);
        musiconbtn?.SetActive(true);
        musicoffbtn?.SetActive(false);
        BtnpressSound();
        LevelSongPlayer.instance?.PlayMusic();
    }

    public void VibrateOn()
    {
        PrefStore.SetInt("Vibrate", 0);
        vibrateOff?.SetActive(true);
        vibrateOn?.SetActive(false);
    }

    public void VibrateOff()
    {
        PrefStore.SetInt("Vibrate", 1);
        vibrateOn?.SetActive(true);
        vibrateOff?.SetActive(false);
    }

    void BtnpressSound() => PlaySound("Btn/buttonsound");

    void CoinCollectionSound() => PlaySound("Coin/coinc");

    void PlaySound(string clipPath)
    {
        var clip = Resources.Load<AudioClip>(clipPath);
        if (clip is null || source is null) return;
        source.PlayOneShot(clip, PrefStore.GetInt("SoundVolume"));
    }

    // ------------------------------------------------------------------ revive

    public void StartReviveCountDown() => ReviveCountDown();

    void ReviveCountDown()
    {
        CancelInvoke(nameof(SetNOthanksButton));
        revivepanel?.SetActive(true);
        gamePlayPanel?.SetActive(false);
        nothanksbutton?.SetActive(false);
        revivecount = ReviveStart;
        if (reviveCountText is not null) reviveCountText.text = "25";
        Invoke(nameof(SetNOthanksButton), ReviveTick);
        AdsManager.Instance?.ShowAdMobBanner();
    }

    void SetNOthanksButton()
    {
        if (revivecount > 0) revivecount--;
        if (reviveCountText is not null) reviveCountText.text = revivecount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Invoke(nameof(SetNOthanksButton), ReviveTick);
        if (revivecount == 0) nothanksbutton?.SetActive(true);
    }

    public void RewardcontiGame() => AdsManager.Instance?.ShowRewardedVideToContiGame();

    public void ContinueGame()
    {
        mousepressed = false;
        PrefStore.SetInt("isfail", 0);
        var player = FindWithTag("Player");
        if (player is not null)
        {
            Child(player, 0)?.SetActive(false);
            Child(player, 3)?.SetActive(true);
        }
        revivepanel?.SetActive(false);
        gamePlayPanel?.SetActive(true);
        showCount = 0;
        playerObj = player;
        HideAndShow();
        stopit = false;
        LevelSongPlayer.instance?.PlayMusic();
        CancelInvoke(nameof(SetNOthanksButton));
        revivecount = ReviveStart;
        AdsManager.Instance?.HideAdMobBanner();
    }

    void HideAndShow()
    {
        if (playerObj is null) return;
        var look = Child(playerObj, 3);
        look?.SetActive(!look.activeInHierarchy);
        showCount++;
        if (showCount <= 7)
        {
            Invoke(nameof(HideAndShow), BlinkStep);
            return;
        }
        look?.SetActive(true);
        var collider = playerObj.GetComponent<Collider>();
        if (collider is not null) collider.enabled = true;
    }

    static GameObject? Child(GameObject go, int index) =>
        index < go.transform.childCount ? go.transform.GetChild(index).gameObject : null;

    // ------------------------------------------------------------------ game over

    public void NoThanks()
    {
        gamePlayPanel?.SetActive(false);
        revivepanel?.SetActive(false);
        animPanel?.SetActive(true);
        failCompletePanel?.SetActive(true);
        PrefStore.SetInt("isfail", 1);
        audiomanager?.SetActive(true);
        if (stageCoinsText is not null) stageCoinsText.text = "0";
        GAmeOver();
        AdsManager.Instance?.ShowPriorityInterstitial();
    }

    void GAmeOver()
    {
        Time.timeScale = 1f;
        failCompletePanel?.SetActive(true);
        PanelChild(TitleHolder, 1)?.SetActive(true);
        PanelChild(GameOverOnlyA)?.SetActive(true);
        PanelChild(GameOverOnlyB)?.SetActive(true);
        ShowFailureStars(PanelChild, StarSlot1, StarSlot2, StarSlot3);
        StarRecord.SaveFailure(Engine);
    }

    /// <summary>
    /// Failure star display shared by the results panels: one filled star from 0.36, two from 0.66, never
    /// three; below 0.36 the fills are left as they are.
    /// </summary>
    internal static void ShowFailureStars(Func<int, int, GameObject?> child, int slot1, int slot2, int slot3)
    {
        if (obstacleRotator.starCount >= StarRecord.OneStar)
        {
            child(slot1, 0)?.SetActive(true);
            child(slot2, 0)?.SetActive(false);
            child(slot3, 0)?.SetActive(false);
        }
        if (obstacleRotator.starCount >= StarRecord.TwoStars)
        {
            child(slot1, 0)?.SetActive(true);
            child(slot2, 0)?.SetActive(true);
            child(slot3, 0)?.SetActive(false);
        }
    }

    // ------------------------------------------------------------------ completion

    public void CompletePanel()
    {
        failCompletePanel?.SetActive(true);
        audiomanager?.SetActive(true);
        gamePlayPanel?.SetActive(false);
        animPanel?.SetActive(true);
        PanelChild(StarSlot1, 0)?.SetActive(true);
        PanelChild(StarSlot2, 0)?.SetActive(true);
        PanelChild(StarSlot3, 0)?.SetActive(true);
        PanelChild(TitleHolder, 0)?.SetActive(true);
        PanelChild(CompletionGroup)?.SetActive(true);
        if (stageCoinsText is not null) stageCoinsText.text = "50";
        Invoke(nameof(ActiveNoThanks), 3f);
        AdsManager.Instance?.ShowAdMobBanner();
    }

    void ActiveNoThanks() => PanelChild(DeclineDoubling)?.SetActive(true);

    public void RewardOnComplete() => AdsManager.Instance?.ShowRewardedVideToDoubleCoins();

    public void DoubleReward()
    {
        PrefStore.SetInt("Coins", PrefStore.GetInt("Coins") + StageReward);
        if (stageCoinsText is not null) stageCoinsText.text = "100";
        get2x?.SetActive(false);
        collect?.SetActive(true);
        CancelInvoke(nameof(ActiveNoThanks));
        nothanksbutton2?.SetActive(false);
    }

    public void CancelDoubleReward()
    {
        nothanksbutton2?.SetActive(false);
        get2x?.SetActive(false);
        collect?.SetActive(true);
    }

    public void CollectCoin()
    {
        CoinCollectionSound();
        Startnow = true;
        for (int g = CoinGroup1; g <= CoinGroup4; g++)
            for (int k = 0; k < 3; k++) PanelChild(g, k)?.SetActive(true);
        collect?.SetActive(false);
        home?.SetActive(true);
        next?.SetActive(true);
    }

    public void StratCoin()
    {
        Startnow = false;
        Startcoins = true;
        PrefStore.SetInt("Coins", PrefStore.GetInt("Coins") + StageReward);
    }

    // ------------------------------------------------------------------ navigation

    public void Next()
    {
        BtnpressSound();
        SceneManager.LoadScene(SceneMap.NextAfter(SceneManager.activeSceneIndex));
    }

    public void Retry()
    {
        BtnpressSound();
        SceneManager.LoadScene(SceneManager.activeSceneIndex);
    }

    public void Home()
    {
        SceneManager.LoadScene(SceneMap.MainMenu);
        BtnpressSound();
    }

    public override void OnDisable() => Destroy(this);
}

/// <summary>The decimal text of an int, formatted again only when the value changes.</summary>
struct DecimalText
{
    int value;
    string? text;

    public string Of(int v)
    {
        if (text is null || v != value)
        {
            value = v;
            text = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return text;
    }
}
