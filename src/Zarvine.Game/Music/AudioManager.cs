using System.Globalization;
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The song list of a scene (main menu, result panels): builds one button per song, built-in then
/// imported, filters them by name or origin, previews a tapped song on the one music source, unlocks
/// songs by a rewarded video or coins, and starts play with the chosen song. Reached through
/// <see cref="Instance"/>, which follows the loaded scene.
/// </summary>
public sealed class AudioManager : Component
{
    public int levelToLoad = 1;
    public bool isPotratait = true;
    public GameObject? soundButtonPrefab;
    public GameObject? addSoundBtn;
    public GameObject? soundPanel;
    public GameObject? searchField;
    public GameObject? cdImage;
    [MayStayEmpty("read by nothing")] public GameObject? cancelpanel;
    [MayStayEmpty("taken from its own object when it starts")] public AudioSource? adSource;
    public string songName = "";
    [MayStayEmpty("the button previewed last; none at start")] public GameObject? lastselectedsound;
    public Text? songNameTxt;
    public string[] singerNamesString = [];
    public bool stop;
    public ScrollRect? scrollView;
    public int panelNo;
    public bool isMute;
    public int[] songNumbersToPurchase = [];
    public Sprite[] halloweenSongsBg = [];
    public int hallowenBgNum = 2;
    [MayStayEmpty("the button being unlocked")] public GameObject? soundToUnlock;
    public int sound_no;
    [MayStayEmpty("the clip last loaded for preview")] public AudioClip? tempClip;

    // The faces of the mute control: the one shown is the one that acts.
    public GameObject? muteButton, unmuteButton;

    /// <summary>Shown over the list when no song button is: "No songs found", or how to add an own song.</summary>
    public Text? emptyMessage;

    /// <summary>The large CD's spin (it turns while the music plays) and the header's play/pause icon.</summary>
    public CDRotate? bigCdSpin;
    public Image? playPauseIcon;

    /// <summary>Where the spare children of the song buttons wait, hidden, while no button in view wears them.</summary>
    public GameObject? rowFaces;

    /// <summary>The children lent to the buttons in view (none before the list is built).</summary>
    public SongRowFaces? Faces { get; private set; }

    public const string NoSongsFound = "No songs found";

    // Whether the own-songs filter was the last one chosen; and what the header last showed.
    bool ownOnly;
    bool? headerPlaying;

    GameObject? panel;
    static readonly SongListLayout L = SongListLayout.Instance;

    /// <summary>The song list of the loaded scene, or null when it has none; never kept alive.</summary>
    public static AudioManager? Instance
    {
        get
        {
            var shared = MusicState.Current;
            if (!shared.audioManager.Alive()) shared.audioManager = Engine.Current?.FindFirstObjectOfType<AudioManager>();
            return shared.audioManager;
        }
    }

    /// <summary>The panel holding the song buttons (button of song n at child n − 1).</summary>
    public GameObject? ListPanel => panel;

    public override void Awake()
    {
        var shared = MusicState.Current;
        if (!shared.audioManager.Alive()) shared.audioManager = this;
    }

    public override void Start()
    {
        adSource = GetComponent<AudioSource>();
        isMute = PrefStore.GetInt(SavedKeys.AdMute, 0) == 1;
        if (!ShowMuteFace(isMute)) return;
        panelNo = isPotratait ? 0 : 1;
        panel = L.Panel(gameObject, panelNo);
        if (!Needs(soundButtonPrefab) || !Needs(rowFaces)) return;
        Faces = new SongRowFaces(this, soundButtonPrefab, rowFaces);
        InstantiateButtonList();
        if (!SetActive(panel, true) || !Needs(scrollView)) return;
        scrollView.content = panel.GetComponent<RectTransform>();
        Engine.GetSystem<UiSystem>()?.LayoutAll(Engine);
        scrollView.verticalNormalizedPosition = 1;
        ShowEmptyMessage();
        SyncHeader();
        if (!PrefStore.HasKey(SavedKeys.LastSelectedSong)) PrefStore.SetInt(SavedKeys.LastSelectedSong, 1);
        if (SceneManager.activeSceneIndex == SceneMap.MainMenu && PrefStore.GetInt(SavedKeys.Music) == 1) Invoke(nameof(PlaySongOnStart), 0.1f);
    }

    public override void Update()
    {
        // A level file is the level selection's to open (LevelFileDrops), not a song to import.
        if (FileDrops.Peek(Engine) is string next && !LevelFileDrops.IsLevelFile(next) && FileDrops.Take(Engine) is string dropped)
            FilePicker.Open(Engine, this, dropped);
        ScrollByKeys();
        SyncHeader();
    }

    System.Numerics.Vector2 facesAt = new(float.NaN, float.NaN);
    int facesRows = -1;

    // The buttons in view wear their children, the others give them back: after this frame's scrolling,
    // laid out again first when the list moved, and with half a view above and below so that a fling's
    // next frame is covered too.
    public override void LateUpdate()
    {
        if (Faces is null || panel is null) return;
        var view = scrollView?.ViewRect;
        UiRect? seen = null;
        if (view is not null && panel.activeInHierarchy && scrollView!.isActiveAndEnabled)
        {
            var at = panel.GetComponent<RectTransform>()!.anchoredPosition;
            if (at != facesAt || panel.transform.childCount != facesRows)
            {
                Engine.GetSystem<UiSystem>()?.LayoutAll(Engine);
                facesAt = at;
                facesRows = panel.transform.childCount;
            }
            var v = view.canvasRect;
            seen = new UiRect(v.x, v.y - v.height / 2, v.width, v.height * 2);
        }
        var ui = Engine.GetSystem<UiSystem>();
        Faces.Sync(panel.transform, seen, ui?.Pressed ?? ui?.Selected);
    }

    // ------------------------------------------------------------------ the list

    public void InstantiateButtonList()
    {
        if (panel is null) return;
        if (!PrefStore.HasKey(SavedKeys.ResourceSongCount))
        {
            var clips = Resources.LoadAll<AudioClip>("Songs");
            // The names go first and the count last: a game killed half way through has no count yet and
            // writes them all again at its next start, instead of keeping a count with names missing for good.
            for (int i = 1; i <= clips.Length; i++) PrefStore.SetString(SavedKeys.SongName.For(i), clips[i - 1].name);
            PrefStore.SetInt(SavedKeys.ResourceSongCount, clips.Length);
        }
        int builtIn = PrefStore.GetInt(SavedKeys.ResourceSongCount);
        var pt = panel.transform;
        for (int j = 1; j <= builtIn; j++)
        {
            CreateButtonForSounds();
            // A missing name key ends the list.
            if (pt.childCount < j) return;
            if (j == 1) SetUnlocked(pt.GetChild(0).gameObject);
            var button = pt.GetChild(j - 1).gameObject;
            if (j <= singerNamesString.Length && Open(button) is SongRowLook look)
            {
                look.singer = singerNamesString[j - 1];
                Close(button);
            }
            if (PrefStore.GetInt(SavedKeys.Unlock.For(j)) == 1) SetUnlocked(button);
        }
        // Price rows for songs this build does not have are skipped.
        foreach (var (song, price) in SongPrices.Of(Engine))
        {
            if (song > pt.childCount || song > builtIn) continue;
            var b = pt.GetChild(song - 1).gameObject;
            if (Open(b) is not SongRowLook look) return;
            look.Show(L.VideoUnlock, false);
            look.Show(L.CoinUnlock, true);
            look.price = price.ToString(CultureInfo.InvariantCulture);
            Close(b);
        }
        for (int j = builtIn + 1, end = ImportedSongs.Next(PrefStore); j < end; j++)
        {
            int before = pt.childCount;
            CreateButtonForSounds();
            if (pt.childCount == before) break;
            if (PrefStore.GetInt(SavedKeys.Unlock.For(j)) == 1) SetUnlocked(pt.GetChild(pt.childCount - 1).gameObject);
        }
        for (int j = 1; j <= builtIn && j <= pt.childCount; j++)
            if (PrefStore.GetInt(SavedKeys.CoinUnlock.For(j)) == 1) SetUnlocked(pt.GetChild(j - 1).gameObject);
    }

    // A bare button showing the template's look; it wears children only while in view.
    GameObject NewButton(Transform pt)
    {
        var made = Instantiate(Faces?.Bare ?? soundButtonPrefab!, pt);
        if (Faces is not null && made.GetComponent<SongButton>() is SongButton song) song.look = Faces.Fresh.Copy();
        return made;
    }

    /// <summary>Appends the button of the song after the last button, when that song has a name.</summary>
    public void CreateButtonForSounds()
    {
        if (panel is null || soundButtonPrefab is null) return;
        var pt = panel.transform;
        GameObject made;
        string name;
        if (pt.childCount > 0)
        {
            if (!int.TryParse(pt.GetChild(pt.childCount - 1).gameObject.name, NumberStyles.None, CultureInfo.InvariantCulture, out int a)) return;
            string b = Num(a + 1);
            if (!PrefStore.HasKey(SavedKeys.SongName.For(b))) return;
            name = PrefStore.GetString(SavedKeys.SongName.For(b));
            made = NewButton(pt);
            made.name = b;
            var look = made.GetComponent<SongButton>()!.look!;
            look.title = name;
            if (halloweenSongsBg.Length > 0 && made.GetComponent<Image>() is Image bg)
            {
                if (hallowenBgNum >= halloweenSongsBg.Length || hallowenBgNum < 0) hallowenBgNum = 0;
                bg.sprite = halloweenSongsBg[hallowenBgNum];
                bg.color = Color.white;
                hallowenBgNum++;
                if (hallowenBgNum >= halloweenSongsBg.Length) hallowenBgNum = 0;
            }
            SetPicture(look, a < singerNamesString.Length ? "BarsCD/" + name : "BarsCD/z");
        }
        else
        {
            if (!PrefStore.HasKey(SavedKeys.SongName.For(1))) return;
            name = PrefStore.GetString(SavedKeys.SongName.For(1));
            made = NewButton(pt);
            made.name = "1";
            var look = made.GetComponent<SongButton>()!.look!;
            SetPicture(look, "BarsCD/" + name);
            look.title = name;
        }
        // A song added while a search is typed (an import) shows only when the search finds it.
        made.SetActive(MatchesSearch(made, SearchText()));
        ShowEmptyMessage();
    }

    public void OpenList()
    {
        LevelRunState.Current.mousepressed = false;
        if (!SetActive(searchField, true) || !SetActive(addSoundBtn, true) || !SetActive(soundPanel, true)) return;
        SetImage(cdImage, true);
        SetImage(L.Backdrop.In(gameObject), true);
        ShowEmptyMessage();
    }

    public void CloseList()
    {
        if (!SetActive(searchField, false) || !SetActive(addSoundBtn, false) || !SetActive(soundPanel, false)) return;
        SetImage(cdImage, false);
        SetImage(L.Backdrop.In(gameObject), false);
        emptyMessage?.gameObject.SetActive(false);
    }

    /// <summary>Hides the built-in songs; the imported ones stay as the search left them.</summary>
    public void OwnSongsList()
    {
        if (panel is null) return;
        var pt = panel.transform;
        int builtIn = PrefStore.GetInt(SavedKeys.ResourceSongCount);
        for (int i = 0; i < builtIn && i < pt.childCount; i++) pt.GetChild(i).gameObject.SetActive(false);
        ownOnly = true;
        ShowEmptyMessage();
        ScrollToTop();
    }

    public void AllSongsList()
    {
        if (panel is null) return;
        var pt = panel.transform;
        for (int i = 0; i < pt.childCount; i++) pt.GetChild(i).gameObject.SetActive(true);
        ownOnly = false;
        ShowEmptyMessage();
        ScrollToTop();
    }

    /// <summary>Shows the songs whose names hold the search field's text, in any letter case.</summary>
    public void SearchSongList(string word)
    {
        if (panel is null) return;
        string text = searchField?.GetComponent<InputField>()?.text ?? word;
        var pt = panel.transform;
        for (int i = 0; i < pt.childCount; i++)
        {
            var b = pt.GetChild(i).gameObject;
            b.SetActive(MatchesSearch(b, text));
        }
        ShowEmptyMessage();
        ScrollToTop();
    }

    string SearchText() => searchField?.GetComponent<InputField>()?.text ?? "";

    static bool MatchesSearch(GameObject button, string text)
    {
        if (text.Length == 0) return true;
        string name = Open(button)?.title ?? L.Part(button, L.NameLabel)?.GetComponent<Text>()?.text ?? "";
        return name.Contains(text, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// With no song button showing, says why: no own songs yet (and how to add one) under the own-songs
    /// filter, else that the search found nothing.
    /// </summary>
    void ShowEmptyMessage()
    {
        if (!Needs(emptyMessage) || !Needs(panel)) return;
        var pt = panel.transform;
        bool any = false;
        for (int i = 0; i < pt.childCount && !any; i++) any = pt.GetChild(i).gameObject.activeSelf;
        emptyMessage.gameObject.SetActive(!any && soundPanel is { activeSelf: true });
        if (any) return;
        bool noneOwn = pt.childCount <= PrefStore.GetInt(SavedKeys.ResourceSongCount);
        string add = addSoundBtn?.GetComponentInChildren<Text>()?.text ?? "+ Add song";
        emptyMessage.text = ownOnly && noneOwn
            ? "No songs of your own yet.\nPress \"" + add + "\" to add an MP3 file from this computer."
            : NoSongsFound;
    }

    public void LoadImage() { }

    // ------------------------------------------------------------------ preview and play

    public void PlaySound(GameObject? soundtoplay)
    {
        if (soundtoplay is null) return;
        var player = LevelSongPlayer.instance;
        if (soundtoplay == lastselectedsound)
        {
            if (player?.source is { isPlaying: true })
            {
                SetStopped(soundtoplay);
                player.StopMusic();
            }
            else
            {
                SetPlaying(soundtoplay);
                player?.PlayMusic();
            }
        }
        else
        {
            if (lastselectedsound.Alive())
            {
                SetStopped(lastselectedsound!);
                player?.StopMusic();
            }
            // The number first: the routine checks it to know whether it still has the newest preview.
            int.TryParse(soundtoplay.name, NumberStyles.None, CultureInfo.InvariantCulture, out sound_no);
            StartCoroutine(PlaySelectedSong(soundtoplay.name));
            SetPlaying(soundtoplay);
            lastselectedsound = soundtoplay;
            string label = Open(soundtoplay)?.title ?? L.Part(soundtoplay, L.NameLabel)?.GetComponent<Text>()?.text ?? "";
            if (!Needs(songNameTxt)) return;
            songNameTxt.text = label;
            SetPicture(cdImage, sound_no > singerNamesString.Length ? "Cd/cd" : "Cd/" + label);
        }
        string n = soundtoplay.name;
        if (PrefStore.GetInt(SavedKeys.Unlock.For(n)) == 1) WriteLastSelected(n);
        if (PrefStore.GetInt(SavedKeys.CoinUnlock.For(n)) == 1) WriteLastSelected(n);
    }

    /// <summary>Loads song <paramref name="songNumber"/> for the preview and starts it on the music source.</summary>
    public IEnumerator<object?> PlaySelectedSong(string songNumber)
    {
        if (!int.TryParse(songNumber, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) yield break;
        var player = LevelSongPlayer.instance;
        if (n <= PrefStore.GetInt(SavedKeys.ResourceSongCount))
        {
            tempClip = BuiltInClip(n, PrefStore.GetString(SavedKeys.SongName.For(songNumber)));
            if (PrefStore.GetInt(SavedKeys.Unlock.For(songNumber)) == 1) PrefStore.SetInt(SavedKeys.LastSelectedSong, n);
            if (PrefStore.GetInt(SavedKeys.CoinUnlock.For(songNumber)) == 1) PrefStore.SetInt(SavedKeys.LastSelectedSong, n);
            if (player?.source is not null && tempClip is not null)
            {
                player.source.clip = tempClip;
                player.PlayMusic();
            }
            yield break;
        }
        var load = Engine.Audio.LoadClipAsync("file://" + Engine.DataPath + "/Songs/" + songNumber + ".mp3");
        tempClip = load.clip;
        while (true)
        {
            // A newer preview has taken over: this late load must not replace it.
            if (sound_no != n) yield break;
            if (load.clip.isReady)
            {
                if (player?.source is not null)
                {
                    player.source.clip = load.clip;
                    player.PlayMusic();
                }
                yield break;
            }
            // A file that cannot be played stays silent; there is nothing more to wait for.
            if (load.clip.loadState == AudioDataLoadState.Failed) yield break;
            yield return load;
        }
    }

    /// <summary>The packaged clip of built-in song <paramref name="n"/>: the n-th in the packaged order, or the one of its name.</summary>
    AudioClip? BuiltInClip(int n, string name)
    {
        var clips = Resources.LoadAll<AudioClip>("Songs");
        if (n - 1 < clips.Length && clips[n - 1].name == name) return clips[n - 1];
        foreach (var c in clips)
            if (c.name == name) return c;
        return n - 1 < clips.Length ? clips[n - 1] : null;
    }

    public void PlaySongOnStart()
    {
        // A panel opened in the first moment (the quit panel, the settings) hid the list before its song could start.
        if (panel is null || !isActiveAndEnabled) return;
        int last = SavedIndex.Song(PrefStore, panel.transform.childCount);
        if (last <= panel.transform.childCount) PlaySound(panel.transform.GetChild(last - 1).gameObject);
    }

    public void PlaySongAndLoadLevel(GameObject? song)
    {
        if (song is null) return;
        LevelSongPlayer.instance?.StopMusic();
        int.TryParse(song.name, NumberStyles.None, CultureInfo.InvariantCulture, out int a);
        PlaySound(song);
        PrefStore.SetInt(SavedKeys.LastSelectedSong, a);
        if (SceneManager.activeSceneIndex == SceneMap.MainMenu) SceneManager.LoadScene(SceneMap.Store);
        else SceneManager.LoadScene(SceneMap.SceneToPlay(SavedIndex.Unlocked(PrefStore, 0)));
    }

    // ------------------------------------------------------------------ unlocking

    public void WatchVideoToUnlockSong(GameObject? sng)
    {
        soundToUnlock = sng;
        AdsManager.Instance?.ShowRewardedVideToUnlockSong();
    }

    public void UnlockSongAfterWatchingVideo()
    {
        if (!soundToUnlock.Alive()) return;
        SetUnlocked(soundToUnlock!);
        PrefStore.SetInt(SavedKeys.Unlock.For(soundToUnlock!.name), 1);
    }

    public void CoinToUnlockSong(GameObject? sng)
    {
        soundToUnlock = sng;
        bool offered;
        string text;
        if (sng is not null && Open(sng) is SongRowLook look)
        {
            offered = look.Shown(L.CoinUnlock);
            text = look.price;
        }
        else
        {
            offered = L.Part(sng, L.CoinUnlock) is { activeSelf: true };
            text = L.Part(sng, L.PriceLabel)?.GetComponent<Text>()?.text ?? "";
        }
        bool priced = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int price);
        if (!offered || !priced || !Coins.TrySpend(PrefStore, price))
        {
            AdsManager.Instance?.NotEnoughCoins();
            return;
        }
        UnlockSongAfterGettingCoin();
    }

    public void UnlockSongAfterGettingCoin()
    {
        if (!soundToUnlock.Alive()) return;
        SetUnlocked(soundToUnlock!);
        PrefStore.SetInt(SavedKeys.CoinUnlock.For(soundToUnlock!.name), 1);
    }

    // ------------------------------------------------------------------ the music controls

    public void MuteAudioManager()
    {
        LevelSongPlayer.instance?.StopMusic();
        PrefStore.SetInt(SavedKeys.AdMute, 1);
        ShowMuteFace(true);
    }

    public void UnMuteAudioManager()
    {
        LevelSongPlayer.instance?.PlayMusic();
        PrefStore.SetInt(SavedKeys.AdMute, 0);
        ShowMuteFace(false);
    }

    public void PauseAudioManager()
    {
        LevelSongPlayer.instance?.StopMusic();
        if (lastselectedsound.Alive()) SetStopped(lastselectedsound!);
    }

    /// <summary>
    /// The header's control: pauses what plays; with nothing playing, resumes the song previewed last, or
    /// (none yet) previews the chosen song.
    /// </summary>
    public void PlayPauseAudioManager()
    {
        if (MusicPlaying) PauseAudioManager();
        else if (lastselectedsound.Alive()) PlaySound(lastselectedsound);
        else PlaySongOnStart();
        SyncHeader();
    }

    static bool MusicPlaying => LevelSongPlayer.instance?.source is { isPlaying: true };

    // The header shows what is heard: the large CD turns and the control offers pause while music plays.
    void SyncHeader()
    {
        bool playing = MusicPlaying;
        if (headerPlaying == playing) return;
        headerPlaying = playing;
        if (bigCdSpin is not null) bigCdSpin.enabled = playing;
        if (playPauseIcon is not null) playPauseIcon.sprite = Ui.Icon(playing ? "pause" : "play");
    }

    public void UnPauseAudioManager()
    {
        if (Needs(adSource)) adSource.UnPause();
    }

    public void StopAudioManager()
    {
        if (Needs(adSource)) adSource.Stop();
    }

    public bool IsSoundCompleted() => adSource is null || !adSource.isPlaying;

    public void Home() { }

    public void Cancel() { }

    public void Purchasepnlfun() { }

    /// <summary>Opens the file picker for an own song (the add-song button).</summary>
    public void OpenFilePicker() => FilePicker.Open(Engine, this, null);

    // ------------------------------------------------------------------ helpers

    /// <summary>The button of song <paramref name="number"/>, or null.</summary>
    public GameObject? ButtonOf(int number) =>
        panel is not null && number >= 1 && number <= panel.transform.childCount ? panel.transform.GetChild(number - 1).gameObject : null;

    public static void SetUnlocked(GameObject button)
    {
        if (Open(button) is SongRowLook look)
        {
            look.Show(L.Unlocked, true);
            look.Show(L.CoinUnlock, false);
            look.Show(L.VideoUnlock, false);
            Close(button);
            return;
        }
        L.Part(button, L.Unlocked)?.SetActive(true);
        L.Part(button, L.CoinUnlock)?.SetActive(false);
        L.Part(button, L.VideoUnlock)?.SetActive(false);
    }

    public static void SetPlaying(GameObject button) => SetSpinning(button, true);

    public static void SetStopped(GameObject button) => SetSpinning(button, false);

    static void SetSpinning(GameObject button, bool playing)
    {
        if (Open(button) is SongRowLook look)
        {
            look.Show(L.Stopped, !playing);
            look.Show(L.Playing, playing);
            look.spinning = playing;
            Close(button);
            return;
        }
        L.Part(button, L.Stopped)?.SetActive(!playing);
        L.Part(button, L.Playing)?.SetActive(playing);
        if (L.Part(button, L.SmallCd)?.GetComponent<CDRotate>() is CDRotate spin) spin.enabled = playing;
    }

    // What a list's button shows, read from its children first while it wears them; null for a button
    // that is not the list's (the template). A change made to it is shown by Close.
    static SongRowLook? Open(GameObject button)
    {
        if (button.GetComponent<SongButton>() is not { look: SongRowLook look } song) return null;
        if (song.face is not null) look.Capture(button);
        return look;
    }

    static void Close(GameObject button)
    {
        if (button.GetComponent<SongButton>() is { look: SongRowLook look, face: not null }) look.Apply(button);
    }

    void WriteLastSelected(string n)
    {
        if (int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int v)) PrefStore.SetInt(SavedKeys.LastSelectedSong, v);
    }

    bool ShowMuteFace(bool muted) => SetActive(muteButton, !muted) && SetActive(unmuteButton, muted);

    void SetPicture(SongRowLook look, string path)
    {
        // A missing picture leaves the image empty.
        look.cd = Resources.Load<Sprite>(path);
        look.cdColor = look.cd is null ? new Color(1, 1, 1, 0) : Color.white;
    }

    void SetPicture(GameObject? go, string path)
    {
        if (go?.GetComponent<Image>() is not Image img) return;
        // A missing picture leaves the image empty.
        img.sprite = Resources.Load<Sprite>(path);
        img.color = img.sprite is null ? new Color(1, 1, 1, 0) : Color.white;
    }

    static void SetImage(GameObject? go, bool on)
    {
        if (go?.GetComponent<Image>() is Image img) img.enabled = on;
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    void ScrollToTop()
    {
        if (scrollView is null) return;
        scrollView.StopMovement();
        Engine.GetSystem<UiSystem>()?.LayoutAll(Engine);
        scrollView.verticalNormalizedPosition = 1;
    }

    // Arrow keys step one row, Page Up/Down a view, Home/End to the ends; not while a text field has the keys.
    void ScrollByKeys()
    {
        if (scrollView is null || !scrollView.isActiveAndEnabled) return;
        var ui = Engine.GetSystem<UiSystem>();
        if (ui?.Focused is not null) return;
        var view = scrollView.ViewRect;
        float page = view is null ? 800 : view.rectSize.Y * 0.9f;
        float row = SongListView.ButtonHeight + SongListView.ButtonSpacing;
        float dy = 0;
        if (Input.GetKeyDown(Key.Down, this)) dy = row;
        else if (Input.GetKeyDown(Key.Up, this)) dy = -row;
        else if (Input.GetKeyDown(Key.PageDown, this)) dy = page;
        else if (Input.GetKeyDown(Key.PageUp, this)) dy = -page;
        if (Input.GetKeyDown(Key.Home, this)) { scrollView.StopMovement(); scrollView.verticalNormalizedPosition = 1; }
        else if (Input.GetKeyDown(Key.End, this)) { scrollView.StopMovement(); scrollView.verticalNormalizedPosition = 0; }
        if (dy == 0) return;
        scrollView.StopMovement();
        float scale = scrollView.content?.canvasScale.Y ?? 1;
        scrollView.ScrollBy(new System.Numerics.Vector2(0, dy * scale));
    }
}
