/*
 * Checks the song list as the player meets it: how its rows are first built, how search and the
 * own-songs filter combine, how it scrolls, and which panel or message it shows. Most tests start
 * a SongListWorld with chosen preferences, act through the host's keys and pointer or the list's
 * own methods, and then read the rows back by song number. Layout lookups go through L, so the
 * tests find objects the same way in each case. The last test runs the real main menu instead,
 * because there the screen size matters.
 */
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class SongListTests
{
    /// <summary>The coin prices the built-in songs have always had, by song number (the song descriptions must keep them).</summary>
    internal static readonly (int song, int price)[] ShippedSongPrices =
    [
        (3, 450), (6, 500), (10, 650), (22, 570), (23, 600), (27, 620), (30, 700), (33, 900),
        (36, 1100), (37, 1500), (41, 1800), (46, 2000), (49, 2300), (50, 2500), (53, 2800), (56, 3000),
    ];

    static readonly SongListLayout L = SongListLayout.Instance;

    /// <summary>
    /// Starts without saved song names or a song count, so the names and the count of 60 checked
    /// below must have been stored by the list itself.
    /// </summary>
    [Fact]
    public void TheFirstBuildNamesThePackagedSongsAndSetsPricesSingersPicturesAndLocks()
    {
        using var w = new SongListWorld(p =>
        {
            p.SetInt("CoinUnlock22", 1);
            p.SetInt("Unlock5", 1);
        });
        Assert.Equal(60, w.Prefs.GetInt("ResourceSongCount"));
        Assert.Equal("Neon Harbour", w.Prefs.GetString("1"));
        Assert.Equal("Last Light Over Zarvine", w.Prefs.GetString("60"));
        Assert.Equal(1, w.Prefs.GetInt("lastselectedsong"));
        var panel = w.List.ListPanel!;
        Assert.Equal(60, panel.transform.childCount);
        // Both panels exist in the scene; the list must fill the portrait one and switch the other
        // off.
        Assert.Same(L.Portrait.Below(w.List.gameObject, L.Root), panel);
        Assert.True(panel.activeSelf);
        Assert.False(L.Landscape.Below(w.List.gameObject, L.Root)!.activeSelf);
        Assert.Equal("open", w.State(1));
        Assert.Equal("open", w.State(5));
        Assert.Equal("open", w.State(22));
        Assert.Equal("video", w.State(2));
        foreach (var (song, price) in ShippedSongPrices)
        {
            // Song 22 has a price, but its coin unlock was saved above, so it is open and was
            // checked already.
            if (song == 22) continue;
            Assert.Equal("coins", w.State(song));
            Assert.Equal(price.ToString(), w.Text(song, L.PriceLabel));
        }
        // Of 60 songs 16 have a coin price, which leaves 44; song 1 is open from the start and
        // song 5 through its saved unlock, so 42 remain behind a video.
        Assert.Equal(42, Enumerable.Range(1, 60).Count(n => w.State(n) == "video"));
        Assert.Equal("The Velvet Orbits", w.Text(1, L.SingerLabel));
        Assert.Equal("Teodor Blum", w.Text(60, L.SingerLabel));
        Assert.Equal("BarsCD/Neon Harbour", w.Picture(1));
        Assert.Equal("BarsCD/Last Light Over Zarvine", w.Picture(60));
        // Backgrounds in turn from index 2, song 1 keeping the template's.
        Assert.Null(w.Button(1).GetComponent<Image>()!.sprite);
        Assert.Equal("SongBg/bg2", w.Button(2).GetComponent<Image>()!.sprite!.name);
        // Songs 2 to 5 use indexes 2 to 5 and song 6 is back at 0, so the turn has six
        // backgrounds.
        Assert.Equal("SongBg/bg0", w.Button(6).GetComponent<Image>()!.sprite!.name);
        Assert.Empty(SongListLayout.Instance.Table.Verify(w.Engine));
        Assert.Null(w.Engine.Fault);
    }

    /// <summary>
    /// Songs 61 to 63 each test one case: no unlock, a video unlock and a coin unlock.
    /// </summary>
    [Fact]
    public void ImportedSongsFollowWithTheGenericPictureAndOnlyTheirVideoKey()
    {
        using var w = new SongListWorld(p =>
        {
            p.SetInt("ResourceSongCount", 60);
            for (int i = 1; i <= 60; i++) p.SetString(i.ToString(), "Song " + i);
            p.SetString("61", "Mine A");
            p.SetString("62", "Mine B");
            p.SetString("63", "Mine C");
            p.SetInt("Unlock62", 1);
            p.SetInt("CoinUnlock63", 1);
        }, importedFiles: 3);
        Assert.Equal(63, w.List.ListPanel!.transform.childCount);
        Assert.Equal("63", w.Button(63).name);
        Assert.Equal("Mine A", w.Text(61, L.NameLabel));
        Assert.Equal("BarsCD/z", w.Picture(61));
        Assert.Equal("Your own song", w.Text(61, L.SingerLabel));
        Assert.Equal("video", w.State(61));
        Assert.Equal("open", w.State(62));
        Assert.Equal("video", w.State(63)); // coins never apply to imported songs
        // The level music has the files but has read none of them.
        var clips = LevelSongPlayer.instance!.newsongsInResources;
        Assert.Equal(63, clips.Count);
        // Skipping the first 60 leaves the three imports. Their state is Loading although no load
        // is pending, which shows that the clips are just placeholders until one is needed.
        Assert.All(clips.Skip(60), c => Assert.Equal(AudioDataLoadState.Loading, c.loadState));
        Assert.False(w.Engine.Audio.LoadsPending);
    }

    /// <summary>
    /// Follows the search and the own-songs filter through one sequence, so each step depends on
    /// the state left by the one before.
    /// </summary>
    [Fact]
    public void SearchIgnoresCaseClearsBackAndTheOwnFilterKeepsWhatItLeft()
    {
        using var w = new SongListWorld(p =>
        {
            p.SetInt("ResourceSongCount", 60);
            for (int i = 1; i <= 60; i++) p.SetString(i.ToString(), "Song " + i);
            p.SetString("61", "Night Drive");
            p.SetString("62", "Morning Tea");
        });
        var field = L.Search.Below(w.List.gameObject, L.Root)!.GetComponent<InputField>()!;
        w.Engine.GetSystem<UiSystem>()!.Focus(field);
        // Typed through the host and not assigned, so the text has to reach the field by way of
        // the focus set above.
        w.Host.Type("NIGHT");
        w.Host.RunFrames(1);
        Assert.Equal("NIGHT", field.text);
        var shown = Enumerable.Range(1, 62).Where(n => w.Button(n).activeSelf).ToArray();
        Assert.Equal([61], shown);
        // Home, End and the arrows belong to the field while it has the keys.
        w.Host.TapKey(Key.Home);
        // Without the focus, Home would scroll the list to its top; here it has to move the caret.
        Assert.Equal(0, field.caretPosition);
        w.List.OwnSongsList();
        // Song 62 is an own song but does not match "NIGHT", so the filter must not bring it back.
        Assert.False(w.Button(62).activeSelf);
        Assert.True(w.Button(61).activeSelf);
        field.text = "";
        // All 62 rows return although the own filter was on, so emptying the search drops that
        // filter too.
        Assert.Equal(62, Enumerable.Range(1, 62).Count(n => w.Button(n).activeSelf));
        w.List.OwnSongsList();
        Assert.Equal([61, 62], Enumerable.Range(1, 62).Where(n => w.Button(n).activeSelf).ToArray());
        w.List.AllSongsList();
        Assert.Equal(62, Enumerable.Range(1, 62).Count(n => w.Button(n).activeSelf));
    }

    [Fact]
    public void TheListScrollsByKeysWheelAndDrag()
    {
        using var w = new SongListWorld();
        var content = w.List.ListPanel!.GetComponent<RectTransform>()!;
        var scroll = w.List.scrollView!;
        // The normalized position is 1 at the top and 0 at the bottom, while the content's Y grows
        // as the list scrolls down.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        float y0 = content.anchoredPosition.Y;
        w.Host.TapKey(Key.Down);
        // One press moves by a whole row: the button's height plus the gap below it.
        Assert.Equal(y0 + SongListView.ButtonHeight + SongListView.ButtonSpacing, content.anchoredPosition.Y, 1);
        w.Host.TapKey(Key.PageDown);
        Assert.True(content.anchoredPosition.Y > y0 + 600);
        w.Host.TapKey(Key.End);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        w.Host.TapKey(Key.Home);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        // The wheel over the list.
        var view = scroll.ViewRect!.canvasRect;
        float s = scroll.ViewRect.canvas!.scaleFactor;
        // The view's rectangle is in canvas units and the pointer in screen pixels, hence the
        // scale factor.
        w.Host.NextInput.Pointer = view.center * s;
        w.Host.NextInput.Scroll = -4;
        w.Host.RunFrames(2);
        Assert.True(content.anchoredPosition.Y > y0 + 100, $"{y0} {content.anchoredPosition.Y} {view} {w.Engine.GetSystem<UiSystem>()!.TargetAt(view.center * s)?.name}");
        // A drag up moves the list on; no song starts from it.
        float before = content.anchoredPosition.Y;
        // Kept to compare by reference afterwards: the drag begins and ends over song rows, and
        // none of them may take it as a tap.
        var previewed = w.List.lastselectedsound;
        var at = view.center * s;
        w.Host.NextInput.Touching = w.Host.NextInput.Primary = true;
        // Step 0 only presses; the nine that follow move the pointer 30 pixels each, 270 in all.
        for (int i = 0; i < 10; i++)
        {
            w.Host.NextInput.TouchPos = w.Host.NextInput.Pointer = at + new System.Numerics.Vector2(0, i * 30);
            w.Host.RunFrame();
        }
        w.Host.Release();
        w.Host.RunFrames(2);
        Assert.True(content.anchoredPosition.Y > before + 150, $"{before} -> {content.anchoredPosition.Y} at {at} view {view}");
        Assert.Same(previewed, w.List.lastselectedsound);
    }

    /// <summary>
    /// The buttons belong to one panel at a time, so the portrait panel must be left without
    /// children.
    /// </summary>
    [Fact]
    public void TheLandscapePanelTakesTheButtonsWhenTheListIsNotPortrait()
    {
        using var w = new SongListWorld(portrait: false);
        Assert.Equal(1, w.List.panelNo);
        Assert.Same(L.Landscape.Below(w.List.gameObject, L.Root), w.List.ListPanel);
        Assert.Equal(60, w.List.ListPanel!.transform.childCount);
        Assert.Equal(0, L.Portrait.Below(w.List.gameObject, L.Root)!.transform.childCount);
    }

    /// <summary>
    /// An empty list has two causes with different texts: no own songs yet, which explains how to
    /// add one, and a search without a match.
    /// </summary>
    [Fact]
    public void AListWithNothingToShowSaysWhyAndHowToAddASong()
    {
        using var w = new SongListWorld();
        var message = L.Message.Below(w.List.gameObject, L.Root)!;
        var field = L.Search.Below(w.List.gameObject, L.Root)!.GetComponent<InputField>()!;
        Assert.False(message.activeSelf);

        // Own songs with none imported: how to add one, naming the button that does it.
        w.List.OwnSongsList();
        Assert.True(message.activeSelf);
        Assert.Contains("No songs of your own yet", message.GetComponent<Text>()!.text);
        Assert.Contains("\"+ Add song\"", message.GetComponent<Text>()!.text);
        w.List.AllSongsList();
        Assert.False(message.activeSelf);

        // A search that finds nothing says so; one that finds something, or none, hides it.
        field.text = "zzz";
        Assert.True(message.activeSelf);
        Assert.Equal("No songs found", message.GetComponent<Text>()!.text);
        field.text = "harbour";
        Assert.False(message.activeSelf);
        field.text = "";
        Assert.False(message.activeSelf);

        // With an own song, the own filter lists it; searching past it finds nothing.
        using var withOwn = new SongListWorld(p => p.SetString("61", "Night Drive"));
        var ownMessage = L.Message.Below(withOwn.List.gameObject, L.Root)!;
        // One own song is enough to make the filter's result non-empty, so the hint stays hidden.
        withOwn.List.OwnSongsList();
        Assert.False(ownMessage.activeSelf);
        L.Search.Below(withOwn.List.gameObject, L.Root)!.GetComponent<InputField>()!.text = "tea";
        Assert.True(ownMessage.activeSelf);
        // The own filter is still on, but an own song exists, so the search text is the reason
        // given and not the missing import.
        Assert.Equal("No songs found", ownMessage.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// Runs in both orientations, since the panel and the scale of the rows depend on the screen's
    /// shape.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void TheMenusListOpensAtItsTopWithMoreThanTwoRowsInView(int width, int height)
    {
        using var run = new GameRun(SceneMap.MainMenu, screen: (width, height), before: p => p.SetInt("lastselectedsong", 12));
        // Lets the menu build and settle before its rectangles are measured.
        run.Host.RunFrames(60);
        var list = AudioManager.Instance!;
        var view = list.scrollView!.ViewRect!.canvasRect;
        var first = list.ButtonOf(1)!.GetComponent<RectTransform>()!.canvasRect;
        // The chosen song plays, but the list is not moved to it: song 1 leads, at the top of the view.
        Assert.Same(list.ButtonOf(12), list.lastselectedsound);
        // yMax is the upper edge, so the difference is the gap above song 1. A negative value
        // would mean that the row is cut off at the top.
        Assert.InRange(view.yMax - first.yMax, 0, 10);
        // The gap constant is given for a button of ButtonHeight, so it is scaled by the height
        // actually drawn: a row drawn at half size counts half the gap. The view's height divided
        // by button plus gap gives the rows in view.
        float rows = view.height / (first.height + SongListView.ButtonSpacing * first.height / SongListView.ButtonHeight);
        Assert.True(rows > 2.2f, $"{rows:0.00} rows in view");
    }
}
