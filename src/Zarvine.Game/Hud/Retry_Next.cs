using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The level HUD: tap hint, coin counters, pause with the settings toggles, the revive offer, and the
/// results panel shared by game over and completion. One per level scene, reached through <see cref="instance"/>.
/// Its jobs live in files of their own: pause and settings, revive, results, navigation.
/// </summary>
public sealed partial class Retry_Next : Component
{
    public const int StageReward = 50;

    /// <summary>True while the screen is held in its lower three quarters during a run.</summary>
    public static bool mousepressed { get => LevelRunState.Current.mousepressed; set => LevelRunState.Current.mousepressed = value; }

    public static Retry_Next? instance { get => HudState.Current.retryNext; set => HudState.Current.retryNext = value; }

    /// <summary>The first press of the level (or since the last revive) has been seen.</summary>
    public static bool stopit { get => LevelRunState.Current.stopit; set => LevelRunState.Current.stopit = value; }

    /// <summary>The table of the scene this HUD was built into; its panels' child indexes come from it.</summary>
    public LevelLayout layout = LevelLayout.ObstacleLevel;

    public bool Startnow;
    public bool Startcoins;
    public GameObject? pausePanel;
    /// <summary>The play panel's pause button, shown only while a pause can do something.</summary>
    public GameObject? pauseButton;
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

    [MayStayEmpty("made when the level starts")] public AudioSource? source;

    public int showCount;
    [MayStayEmpty("looked up on revive")] public GameObject? playerObj;
    public int revivecount;

    public override void Start()
    {
        Time.timeScale = 1f;
        instance = this;
        if (!SetActive(taptext, true)) return;
        mousepressed = false;
        Startnow = false;
        Startcoins = false;
        source = gameObject.AddComponent<AudioSource>();
        stopit = false;

        Settings.ShowFaces(PrefStore, Setting.Sound, soundonbtn, soundoffbtn);
        Settings.ShowFaces(PrefStore, Setting.Music, musiconbtn, musicoffbtn);
        bool vibrate = Settings.IsOn(PrefStore, Setting.Vibrate);
        if (!SetActive(vibrateOn, vibrate) || !SetActive(vibrateOff, !vibrate)) return;

        StartLevelSong();
    }

    void StartLevelSong()
    {
        var player = LevelSongPlayer.instance;
        if (!player.Alive() || player!.source is null) return;
        var current = player.source.clip;
        if (current is null) return;
        if (player.newsongsInResources.Count == 0) return;
        int song = SavedIndex.Song(PrefStore, player.newsongsInResources.Count);
        var wanted = player.newsongsInResources[song - 1];
        if (wanted.name != current.name) player.source.clip = wanted;
        if (!player.source.isPlaying) player.PlayMusic();
    }

    public override void Update()
    {
        // A hold that began before the level was shown (through the loading panel, or on the frame the
        // level appeared) already drives the character, so it is the first press as much as a fresh one.
        if (!stopit && (Input.GetMouseButtonDown(0) || PathFollower.HeldToDrive(Input)))
        {
            // Latched first, so a missing hint is reported once, not on every frame after.
            stopit = true;
            if (SetActive(taptext, false)) AdsManager.Instance?.HideAdMobBanner();
        }
        StartBlinkOnDrive();

        bool canPause = CanPause;
        if (pauseButton is not null && pauseButton.activeSelf != canPause) pauseButton.SetActive(canPause);
        BackKey();
        UpdateCoinFlight();
    }

    /// <summary>A child of the results panel by its place in the level's table.</summary>
    GameObject? Panel(LayoutSlot slot) => slot.Below(failCompletePanel, layout.Results);

    void BtnpressSound() => UiSounds.Play(this, UiSounds.Button);

    void CoinCollectionSound() => UiSounds.Play(this, UiSounds.Coin);

    public override void OnDisable()
    {
        // Disabled only when the level is left for another scene (next, retry, home, a song picked):
        // a reward not collected by then is given up. A close, a kill or a crash never gets here, and
        // the next start pays it.
        if (!Device.QuitRequested) Game.StageReward.Forfeit(PrefStore);
        Destroy(this);
    }
}
