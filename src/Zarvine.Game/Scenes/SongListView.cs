using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>
/// The song list panel with its <see cref="AudioManager"/>: the one builder every scene that shows the
/// list calls (the main menu, the level's result panels), so the list looks and works the same in each.
/// Every addressed child lands where <see cref="SongListLayout"/> says.
/// </summary>
public static class SongListView
{
    public const float ButtonHeight = 170;
    public const float ButtonSpacing = 14;

    /// <summary>
    /// Builds the list under <paramref name="parent"/>, hidden unless <paramref name="shown"/>; returns its
    /// object. It covers <paramref name="area"/> of the parent (anchors, the whole parent by default);
    /// <paramref name="portrait"/> picks the one-column panel, else the two-column one (by default the
    /// panel that suits the screen's shape); <paramref name="compact"/> arranges it as the strip under a
    /// result card (<see cref="SongListArrangement.Compact"/>) instead of the full list.
    /// </summary>
    public static GameObject Build(Engine engine, Transform parent, string name = SongListLayout.RootName, bool shown = false,
        (Vector2 min, Vector2 max)? area = null, bool? portrait = null, bool compact = false)
    {
        var A = compact ? SongListArrangement.Compact : SongListArrangement.Full;
        var L = SongListLayout.Instance;
        var T = L.Table;
        if (name != SongListLayout.RootName) throw new LayoutException($"{T.Name}: the list object is found by the name \"{SongListLayout.RootName}\", not \"{name}\"");
        var list = Ui.Fill(engine, parent, name);
        var rt = list.GetComponent<RectTransform>()!;
        var a = area ?? (Vector2.Zero, Vector2.One);
        rt.anchorMin = a.min;
        rt.anchorMax = a.max;
        T.Place(L.Root, list);
        if (A.ScalesToWidth) list.AddComponent<FitWidth>().designWidth = 1000;
        var src = list.AddComponent<AudioSource>();
        src.loop = false;
        // Previews are songs: the music level sets them.
        src.bus = AudioBus.Music;
        var am = list.AddComponent<AudioManager>();
        am.isPotratait = portrait ?? engine.Input.screenHeight >= engine.Input.screenWidth;
        am.singerNamesString = SingerNames(engine);
        am.halloweenSongsBg = Backgrounds(engine);
        var l = list.transform;

        // 0: the backdrop image, holding the scroll view with the two panels.
        var back = T.Place(L.Backdrop, Ui.Fill(engine, l, "Backdrop"));
        var backImg = back.AddComponent<Image>();
        backImg.color = new Color(1, 1, 1, 0.94f);
        backImg.cornerRadius = 48;
        backImg.shadow = 24;
        var lists = T.Place(L.Lists, Ui.Fill(engine, back.transform, "Lists"));
        lists.GetComponent<RectTransform>()!.sizeDelta = new Vector2(-40, -A.Header - 40);
        lists.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -A.Header / 2);
        // A clear image so a drag between buttons still moves the list.
        var hit = lists.AddComponent<Image>();
        hit.color = new Color(0, 0, 0, 0);
        lists.AddComponent<Mask>();
        var scroll = lists.AddComponent<ScrollRect>();
        scroll.vertical = true;
        scroll.horizontal = false;
        scroll.scrollSensitivity = ButtonHeight / 2;
        am.scrollView = scroll;
        am.soundPanel = lists;
        var portraitPanel = T.Place(L.Portrait, ListPanel(engine, lists.transform, "Portrait"));
        var col = portraitPanel.AddComponent<VerticalLayoutGroup>();
        col.spacing = ButtonSpacing;
        col.padding = new Padding(6, 6, 6, 6);
        col.fitContent = true;
        var landscapePanel = T.Place(L.Landscape, ListPanel(engine, lists.transform, "Landscape"));
        var grid = landscapePanel.AddComponent<GridLayoutGroup>();
        grid.columns = 2;
        grid.cellSize = new Vector2(470, ButtonHeight);
        grid.spacing = new Vector2(ButtonSpacing, ButtonSpacing);
        grid.padding = new Padding(6, 6, 6, 6);
        grid.fitContent = true;
        // Over the list's area, shown when no song button is: what to do when there is nothing to list.
        var message = T.Place(L.Message, Ui.Label(engine, back.transform, "Message", "", 44, Ui.SoftInk));
        var mrt = message.GetComponent<RectTransform>()!;
        Ui.Stretch(mrt);
        mrt.sizeDelta = new Vector2(-120, -A.Header - 40);
        mrt.anchoredPosition = new Vector2(0, -A.Header / 2);
        message.raycastTarget = false;
        message.gameObject.SetActive(false);
        am.emptyMessage = message;

        // 1: the search field.
        var search = T.Place(L.Search, Ui.Panel(engine, l, "Search", new Vector2(A.SearchWidth, 96), new Color(0.95f, 0.94f, 0.99f), new Vector2(A.SearchX, A.ControlsY), Ui.Top, 48));
        var field = search.gameObject.AddComponent<InputField>();
        field.characterLimit = 40;
        var typed = T.Place(L.SearchText, Ui.Label(engine, search.transform, "Text", "", 40, Ui.Ink, box: new Vector2(A.SearchTextWidth, 80)));
        typed.alignment = TextAnchor.MiddleLeft;
        typed.wrap = false;
        var hint = T.Place(L.SearchHint, Ui.Label(engine, search.transform, "Hint", "Search songs", 40, Ui.Quiet, box: new Vector2(A.SearchTextWidth, 80)));
        hint.alignment = TextAnchor.MiddleLeft;
        field.textComponent = typed;
        field.placeholder = hint;
        field.onValueChanged = am.SearchSongList;
        am.searchField = search.gameObject;

        // 2: the all / own filters.
        var filters = T.Place(L.Filters, Ui.Rect(engine, l, "Filters", new Vector2(960, 90), new Vector2(0, A.FiltersY), Ui.Top));
        var filterSize = new Vector2(A.FilterWidth, 84);
        T.Place(L.AllFilter, Ui.Button(engine, filters.transform, "All", A.AllLabel, filterSize, new Vector2(A.AllX, 0), Ui.Calm, am.AllSongsList).gameObject);
        T.Place(L.OwnFilter, Ui.Button(engine, filters.transform, "Own", A.OwnLabel, filterSize, new Vector2(A.OwnX, 0), Ui.Calm, am.OwnSongsList).gameObject);

        // 3: the add-song button, which opens the file picker.
        am.addSoundBtn = T.Place(L.AddSong, Ui.Button(engine, l, "AddSong", A.AddLabel, new Vector2(A.AddWidth, 96), new Vector2(A.AddX, A.ControlsY), Ui.Go, am.OpenFilePicker, Ui.Top).gameObject);

        // 4: the song being previewed: its large CD, its name, and the mute and pause controls.
        var now = T.Place(L.NowPlaying, Ui.Rect(engine, l, "NowPlaying", new Vector2(960, 120), new Vector2(0, -72), Ui.Top));
        var cd = T.Place(L.BigCd, Ui.Panel(engine, now.transform, "Cd", new Vector2(116, 116), Color.white, new Vector2(-410, 0), radius: 0));
        cd.raycastTarget = false;
        cd.sprite = engine.Assets.Load<Sprite>("Cd/cd");
        am.cdImage = cd.gameObject;
        // It turns while the music plays, as the row's small one does.
        var bigSpin = cd.gameObject.AddComponent<CDRotate>();
        bigSpin.enabled = false;
        am.bigCdSpin = bigSpin;
        var title = T.Place(L.SongName, Ui.Label(engine, now.transform, "SongName", "Pick a song", 50, Ui.Ink, new Vector2(-100, 0), new Vector2(460, 110)));
        title.fontStyle = FontStyle.Bold;
        title.alignment = TextAnchor.MiddleLeft;
        am.songNameTxt = title;
        var mute = T.Place(L.Mute, Ui.Button(engine, now.transform, "Mute", "Mute", new Vector2(150, 70), new Vector2(290, 0), Ui.Quiet, am.MuteAudioManager).gameObject);
        var unmute = T.Place(L.Unmute, Ui.Button(engine, now.transform, "Unmute", "Sound", new Vector2(150, 70), new Vector2(290, 0), Ui.Ad, am.UnMuteAudioManager).gameObject);
        unmute.SetActive(false);
        am.muteButton = mute;
        am.unmuteButton = unmute;
        // Pause while something plays, play (resume the song, or start the chosen one) while nothing does.
        var pause = T.Place(L.Pause, Ui.RoundButton(engine, now.transform, "Pause", "play", 70, new Vector2(425, 0), Ui.Quiet, am.PlayPauseAudioManager).gameObject);
        am.playPauseIcon = pause.transform.GetChild(0).GetComponent<Image>();
        now.SetActive(A.ShowsNowPlaying);

        // 5: the song button template, kept hidden; the list is made of copies of it.
        var template = T.Place(L.Template, SongButtonTemplate(engine, L, l));
        template.SetActive(false);
        am.soundButtonPrefab = template;

        // 6: the spare children of the song buttons, hidden (only the buttons in view wear theirs).
        var faces = T.Place(L.Faces, Ui.Rect(engine, l, "Faces", new Vector2(960, ButtonHeight), Vector2.Zero));
        faces.SetActive(false);
        am.rowFaces = faces;

        list.SetActive(shown);
        return list;
    }

    static GameObject ListPanel(Engine engine, Transform parent, string name)
    {
        var p = Ui.Rect(engine, parent, name, new Vector2(0, 0), Vector2.Zero, Ui.Top);
        var rt = p.GetComponent<RectTransform>()!;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(0, 10);
        p.SetActive(false);
        return p;
    }

    /// <summary>The song button: background, small CD, name, singer, the three lock controls and the two indicators.</summary>
    static GameObject SongButtonTemplate(Engine engine, SongListLayout L, Transform parent)
    {
        var T = L.Table;
        var bg = Ui.Panel(engine, parent, "SongButton", new Vector2(960, ButtonHeight), new Color(0.93f, 0.9f, 1f), radius: 34);
        var go = bg.gameObject;
        var song = go.AddComponent<SongButton>();
        go.AddComponent<Button>().onClick.AddListener(song.Tap);
        var t = go.transform;

        var cd = T.Place(L.SmallCd, Ui.Panel(engine, t, "Cd", new Vector2(136, 136), Color.white, new Vector2(86, 0), new Vector2(0, 0.5f), 0));
        cd.raycastTarget = false;
        var spin = cd.gameObject.AddComponent<CDRotate>();
        spin.enabled = false;
        var nameLabel = T.Place(L.NameLabel, Ui.Label(engine, t, "Name", "", 42, Ui.Ink));
        Row(nameLabel, 26);
        nameLabel.fontStyle = FontStyle.Bold;
        var singer = T.Place(L.SingerLabel, Ui.Label(engine, t, "Singer", "Your own song", 32, Ui.SoftInk));
        Row(singer, -34);

        var play = T.Place(L.Unlocked, Ui.Button(engine, t, "Play", "Play", new Vector2(170, 92), new Vector2(-105, 0), Ui.Go, song.PlayAndLoad, new Vector2(1, 0.5f)).gameObject);
        play.SetActive(false);

        var coins = Ui.Panel(engine, t, "Coins", new Vector2(190, 92), Ui.Gold, new Vector2(-115, 0), new Vector2(1, 0.5f), 46);
        coins.gameObject.AddComponent<Button>().onClick.AddListener(song.BuyWithCoins);
        T.Place(L.CoinUnlock, coins.gameObject).SetActive(false);
        var price = T.Place(L.PriceLabel, Ui.Label(engine, coins.transform, "Price", "0", 40, Color.white, new Vector2(24, 0), new Vector2(120, 80)));
        price.fontStyle = FontStyle.Bold;
        Ui.Picture(engine, coins.transform, "CoinIcon", "coin", 52, Color.white, new Vector2(-60, 0));

        T.Place(L.VideoUnlock, Ui.Button(engine, t, "Video", "Unlock", new Vector2(190, 92), new Vector2(-115, 0), Ui.Ad, song.WatchVideo, new Vector2(1, 0.5f), "play").gameObject);

        var playing = T.Place(L.Playing, Ui.Picture(engine, t, "Playing", "pause", 56, Ui.Calm, new Vector2(-262, 0), new Vector2(1, 0.5f)));
        playing.gameObject.SetActive(false);
        T.Place(L.Stopped, Ui.Picture(engine, t, "Stopped", "play", 56, Ui.Quiet, new Vector2(-262, 0), new Vector2(1, 0.5f)));
        return go;
    }

    // A left-aligned line between the small CD and the controls, whatever the button's width.
    static void Row(Text label, float y)
    {
        label.alignment = TextAnchor.MiddleLeft;
        label.wrap = false;
        var rt = label.GetComponent<RectTransform>()!;
        rt.anchorMin = new Vector2(0, 0.5f);
        rt.anchorMax = new Vector2(1, 0.5f);
        const float left = 172, right = 310;
        rt.sizeDelta = new Vector2(-(left + right), 56);
        rt.anchoredPosition = new Vector2((left - right) / 2, y);
    }

    /// <summary>The singers of the packaged songs, in the packaged order: the named songs are exactly the built-in ones.</summary>
    static string[] SingerNames(Engine engine)
    {
        var clips = engine.Assets.LoadAll<AudioClip>("Songs");
        var names = new string[clips.Length];
        for (int i = 0; i < clips.Length; i++) names[i] = clips[i].artist ?? "";
        return names;
    }

    static Sprite[] Backgrounds(Engine engine)
    {
        var list = new List<Sprite>();
        for (int i = 0; i < CdPictures.BackgroundCount; i++)
            if (engine.Assets.Load<Sprite>("SongBg/bg" + i) is Sprite s) list.Add(s);
        return list.ToArray();
    }
}
