namespace Zarvine.Game.Scenes;

/// <summary>
/// Where the song list's controls sit and what they say, in one of its two arrangements: the full list
/// (the menu, the list's own screen) with the now-playing header, and the compact strip under a result
/// card with one row of controls. Sizes are in the list's own units, down from its top edge.
/// </summary>
public sealed record SongListArrangement(
    float Header,
    float ControlsY,
    float FiltersY,
    float SearchWidth,
    float SearchX,
    float SearchTextWidth,
    float AllX,
    float OwnX,
    float FilterWidth,
    string AllLabel,
    string OwnLabel,
    float AddWidth,
    float AddX,
    string AddLabel,
    bool ScalesToWidth,
    bool ShowsNowPlaying)
{
    public static readonly SongListArrangement Full = new(
        // Three short rows: now playing, then search and add, then the filters, so that at 540×960 the
        // menu's list has room for two songs and part of a third.
        Header: 325,
        ControlsY: -185,
        FiltersY: -280,
        SearchWidth: 560,
        SearchX: -170,
        SearchTextWidth: 500,
        AllX: -330,
        OwnX: -10,
        FilterWidth: 300,
        AllLabel: "All songs",
        OwnLabel: "My songs",
        AddWidth: 300,
        AddX: 320,
        AddLabel: "+ Add song",
        // Its header rows are laid out 1000 units wide: a narrower area (the menu's landscape column) scales it down whole.
        ScalesToWidth: true,
        ShowsNowPlaying: true);

    /// <summary>The strip under a result card: one row of controls, no preview header (the level's own controls handle the music there).</summary>
    public static readonly SongListArrangement Compact = new(
        Header: 120,
        ControlsY: -70,
        FiltersY: -70,
        SearchWidth: 400,
        SearchX: -300,
        SearchTextWidth: 350,
        AllX: 20,
        OwnX: 210,
        FilterWidth: 180,
        AllLabel: "All",
        OwnLabel: "Mine",
        AddWidth: 160,
        AddX: 400,
        AddLabel: "+ Add",
        ScalesToWidth: false,
        ShowsNowPlaying: false);
}
