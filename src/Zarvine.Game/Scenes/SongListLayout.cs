using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>
/// The layout table of the song list: the object that carries the <see cref="AudioManager"/> (found by
/// its name, "SongList"), its backdrop with the two list panels, the controls above the list, and the
/// song button template with the children every song button has by index.
/// </summary>
public sealed class SongListLayout
{
    public const string RootName = "SongList";

    public static readonly SongListLayout Instance = new();

    public readonly SceneLayout Table;

    public readonly LayoutSlot Root, Backdrop, Lists, Portrait, Landscape, Message, Search, SearchText, SearchHint,
        Filters, AllFilter, OwnFilter, AddSong, NowPlaying, BigCd, SongName, Mute, Unmute, Pause, Template, Faces;

    // The children of a song button, by index: the template's, and every copy's below its panel.
    public readonly LayoutSlot SmallCd, NameLabel, SingerLabel, Unlocked, CoinUnlock, PriceLabel, VideoUnlock, Playing, Stopped;

    SongListLayout()
    {
        var t = Table = new SceneLayout("song list");
        Root = t.Root(RootName);
        Backdrop = t.Child(Root, 0, "Backdrop");
        Lists = t.Child(Backdrop, 0, "Lists");
        Portrait = t.Child(Lists, 0, "Portrait");
        Landscape = t.Child(Lists, 1, "Landscape");
        Message = t.Child(Backdrop, 1, "Message");
        Search = t.Child(Root, 1, "Search");
        SearchText = t.Child(Search, 0, "Text");
        SearchHint = t.Child(Search, 1, "Hint");
        Filters = t.Child(Root, 2, "Filters");
        AllFilter = t.Child(Filters, 0, "All");
        OwnFilter = t.Child(Filters, 1, "Own");
        AddSong = t.Child(Root, 3, "AddSong");
        NowPlaying = t.Child(Root, 4, "NowPlaying");
        BigCd = t.Child(NowPlaying, 0, "Cd");
        SongName = t.Child(NowPlaying, 1, "SongName");
        Mute = t.Child(NowPlaying, 2, "Mute");
        Unmute = t.Child(NowPlaying, 3, "Unmute");
        Pause = t.Child(NowPlaying, 4, "Pause");
        Template = t.Child(Root, 5, "SongButton");
        SmallCd = t.Child(Template, 0, "Cd");
        NameLabel = t.Child(Template, 1, "Name");
        SingerLabel = t.Child(Template, 2, "Singer");
        Unlocked = t.Child(Template, 3, "Play");
        CoinUnlock = t.Child(Template, 4, "Coins");
        PriceLabel = t.Child(CoinUnlock, 0, "Price");
        VideoUnlock = t.Child(Template, 5, "Video");
        Playing = t.Child(Template, 6, "Playing");
        Stopped = t.Child(Template, 7, "Stopped");
        Faces = t.Child(Root, 6, "Faces");
    }

    /// <summary>The list panel of <paramref name="panelNo"/> (0 portrait, 1 landscape) below the list object.</summary>
    public GameObject? Panel(GameObject list, int panelNo) => (panelNo == 0 ? Portrait : Landscape).Below(list, Root);

    /// <summary>
    /// A child of a song button (any copy of the template) by its slot; a button of the list out of view
    /// is given its children first.
    /// </summary>
    public GameObject? Part(GameObject? button, LayoutSlot slot)
    {
        if (button is not null && button.transform.childCount == 0) button.GetComponent<SongButton>()?.WearFace();
        return slot.Below(button, Template);
    }
}
