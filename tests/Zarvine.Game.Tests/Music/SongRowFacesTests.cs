/*
 * Checks that a list of 260 songs keeps children, called faces, on just the buttons near the view
 * and moves them between buttons while scrolling. World seeds the names, InView reads the visible
 * buttons and checks their contents, and the tests scroll by key or click to make faces move. How
 * a button is read matters: SongListWorld's Part, Shown, Text and State give a bare button its
 * children, while Button with childCount leaves it as it is.
 */
using System.Numerics;
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>The song buttons wear their children only while in view, and a face moved to another button shows that button's song.</summary>
public class SongRowFacesTests
{
    static readonly SongListLayout L = SongListLayout.Instance;
    /// <summary>
    /// Last is 260: songs 1 to 60 are built in and 61 to 260 are imported.
    /// </summary>
    const int Imported = 200, Last = 60 + Imported;

    /// <summary>
    /// The rows come from the names alone, each stored under its number, so no song files are
    /// copied. A test's own preferences are applied last and can override these.
    /// </summary>
    static SongListWorld World(Action<PrefStore>? more = null) => new(p =>
    {
        p.SetInt("ResourceSongCount", 60);
        for (int i = 1; i <= 60; i++) p.SetString(i.ToString(), "Song " + i);
        for (int i = 61; i <= Last; i++) p.SetString(i.ToString(), "Mine " + i);
        more?.Invoke(p);
    });

    // The buttons whose place meets the view, read from their own children (never lending one).
    static List<int> InView(SongListWorld w)
    {
        var view = w.List.scrollView!.ViewRect!.canvasRect;
        var seen = new List<int>();
        var panel = w.List.ListPanel!.transform;
        for (int i = 0; i < panel.childCount; i++)
        {
            var b = panel.GetChild(i);
            var r = b.GetComponent<RectTransform>()!.canvasRect;
            // A button that merely touches an edge of the view does not count, since it shows
            // nothing and may be bare.
            if (!b.gameObject.activeInHierarchy || r.yMax <= view.y || r.y >= view.yMax) continue;
            Assert.True(b.childCount == 8, $"button {b.name} in view has {b.childCount} children");
            Assert.Equal(w.Prefs.GetString(b.name), b.GetChild(1).GetComponent<Text>()!.text);
            seen.Add(int.Parse(b.name));
        }
        return seen;
    }

    /// <summary>
    /// Checks just that button n is somewhere in view, along with what InView asserts for the
    /// visible buttons.
    /// </summary>
    static void AtTop(SongListWorld w, int n) => Assert.Contains(n, InView(w));

    [Fact]
    public void ScrollingThroughTheListShowsEverySongOnceInOrderWithAScreenfulOfFaces()
    {
        using var w = World();
        var order = new List<int>();
        void Note()
        {
            foreach (int n in InView(w))
                if (!order.Contains(n)) order.Add(n);
        }
        Note();
        Assert.Equal(1, order[0]);
        int steps = 0;
        // The cap ends the loop if scrolling stops moving, and the comparison of the order then
        // fails instead of the test hanging.
        while (w.List.scrollView!.verticalNormalizedPosition > 0.0001f && steps++ < 400)
        {
            w.Host.TapKey(Key.Down);
            Note();
            // A screenful and the half views above and below, and a few spares: never the whole list.
            Assert.InRange(w.List.Faces!.Made, 1, 24);
        }
        // Numbers were noted when first seen, so equality with 1 to 260 shows that no song was
        // skipped or came out of turn.
        Assert.Equal(Enumerable.Range(1, Last), order);
        // The buttons far from the view wear nothing.
        Assert.Equal(0, w.Button(1).transform.childCount);
        Assert.Equal(Last, w.List.ListPanel!.transform.childCount);

        // A jump back to the top by a page at a time shows them again, each with its own name.
        for (int i = 0; i < 60 && w.List.scrollView.verticalNormalizedPosition < 0.9999f; i++) w.Host.TapKey(Key.PageUp);
        AtTop(w, 1);
    }

    [Fact]
    public void AFaceMovedToAnotherButtonShowsThatButtonsSongAndState()
    {
        using var w = World(p =>
        {
            p.SetInt("Unlock5", 1);
            p.SetInt("Unlock" + Last, 1);
        });
        // After the chosen song's own preview at the start.
        w.Host.RunSeconds(0.5f);
        w.Tap(2);
        Assert.True(w.Shown(2, L.Playing));
        string? picture = w.Picture(2);
        w.Host.TapKey(Key.End);
        w.Host.RunFrames(2);
        var end = InView(w);
        Assert.Contains(Last, end);
        // Song 2 is still playing but its button is bare, so its face is free for use at the
        // bottom of the list.
        Assert.Equal(0, w.Button(2).transform.childCount);
        foreach (int n in end)
        {
            var b = w.Button(n).transform;
            Assert.Equal("BarsCD/z", b.GetChild(0).GetComponent<Image>()!.sprite?.name);
            // A face last worn by song 2 could bring along its turning CD and its playing mark
            // (child 6). Neither may show here; the stopped mark (child 7) must.
            Assert.False(b.GetChild(0).GetComponent<CDRotate>()!.enabled);
            Assert.Equal("Your own song", b.GetChild(2).GetComponent<Text>()!.text);
            Assert.False(b.GetChild(6).gameObject.activeSelf);
            Assert.True(b.GetChild(7).gameObject.activeSelf);
            Assert.Equal(n == Last ? "open" : "video", w.State(n));
        }
        w.Host.TapKey(Key.Home);
        w.Host.RunFrames(2);
        Assert.Contains(2, InView(w));
        var two = w.Button(2).transform;
        // The playing state has to come back from what is known of the song, as the face it wore
        // has since served other buttons.
        Assert.True(two.GetChild(6).gameObject.activeSelf);
        Assert.True(two.GetChild(0).GetComponent<CDRotate>()!.enabled);
        Assert.Equal(picture, w.Picture(2));
        Assert.Equal("open", w.State(5));
        Assert.Equal("coins", w.State(3));
        Assert.Equal("450", w.Text(3, L.PriceLabel));
        Assert.Equal("video", w.State(4));
        Assert.Null(w.Engine.Fault);
    }

    [Fact]
    public void AButtonOutOfViewIsGivenItsChildrenWhenReadAndGivesThemBackAfter()
    {
        using var w = World(p => p.SetInt("Unlock150", 1));
        Assert.Equal(0, w.Button(150).transform.childCount);
        // This read is what gives button 150 its children, and the next frame takes them back.
        Assert.Equal("open", w.State(150));
        Assert.Equal("Mine 150", w.Text(150, L.NameLabel));
        w.Host.RunFrames(1);
        Assert.Equal(0, w.Button(150).transform.childCount);
        // What was changed while it wore them is kept.
        AudioManager.SetPlaying(w.Button(151));
        w.Host.RunFrames(1);
        // Button 151 went bare in between, so this read dresses it again and the mark must have
        // been remembered outside the face.
        Assert.True(w.Shown(151, L.Playing));
    }

    [Fact]
    public void PickingASongAfterScrollingChoosesThatSong()
    {
        const int pick = 200;
        using var w = World(p => p.SetInt("Unlock" + pick, 1));
        for (int i = 0; i < 80 && !InView(w).Contains(pick); i++) w.Host.TapKey(Key.PageDown);
        // Paging may leave the button cut off by an edge, where its middle or its play control
        // could lie outside the view and miss the click.
        for (int i = 0; i < 8 && !FullyInView(w, pick); i++) w.Host.TapKey(Key.Down);
        Assert.True(FullyInView(w, pick));

        // A click on the button previews it: the header shows its name.
        Click(w, w.Button(pick));
        Assert.Same(w.Button(pick), w.List.lastselectedsound);
        Assert.Equal("Mine " + pick, w.List.songNameTxt!.text);
        Assert.Equal(pick, w.Prefs.GetInt("lastselectedsong"));

        // A click on its play control chooses it and goes on.
        Click(w, w.Button(pick).transform.GetChild(3).gameObject);
        Assert.Equal(pick, w.Prefs.GetInt("lastselectedsong"));
        w.Host.RunFrames(3);
        Assert.Equal(SceneMap.Store, w.Engine.Scenes.activeSceneIndex);
    }

    [Fact]
    public void TheMenusListWearsAScreenfulAndNothingWhileClosed()
    {
        // Uses the real main menu, since opening and closing belong to the list in its own scene.
        using var run = new GameRun(SceneMap.MainMenu, before: p =>
        {
            p.SetInt("ResourceSongCount", 60);
            for (int i = 1; i <= 60; i++) p.SetString(i.ToString(), "Song " + i);
            for (int i = 61; i <= Last; i++) p.SetString(i.ToString(), "Mine " + i);
        });
        run.Host.RunFrames(30);
        var list = AudioManager.Instance!;
        Assert.Equal(Last, list.ListPanel!.transform.childCount);
        Assert.InRange(list.Faces!.Lent, 2, 16);
        // Made counts spare faces too, so it can't be less than Lent. Closing the list must bring
        // it to zero, spares included.
        Assert.InRange(list.Faces.Made, list.Faces.Lent, 24);
        list.CloseList();
        run.Host.RunFrames(2);
        Assert.Equal(0, list.Faces.Made);
        list.OpenList();
        run.Host.RunFrames(2);
        Assert.InRange(list.Faces.Lent, 2, 16);
        Assert.Equal("Song 1", list.ButtonOf(1)!.transform.GetChild(1).GetComponent<Text>()!.text);
    }

    static bool FullyInView(SongListWorld w, int n)
    {
        var view = w.List.scrollView!.ViewRect!.canvasRect;
        var r = w.Button(n).GetComponent<RectTransform>()!.canvasRect;
        // The edges are included here, unlike in InView: a button flush with the top of the view
        // is still whole.
        return r.y >= view.y && r.yMax <= view.yMax;
    }

    // A press and release of the pointer over the middle of the object.
    static void Click(SongListWorld w, GameObject target)
    {
        var rt = target.GetComponent<RectTransform>()!;
        // The canvas works in its own units and the pointer in screen ones: a middle at (200, 300)
        // with a scale of 2 is pressed at (400, 600).
        var at = rt.canvasRect.center * rt.canvas!.scaleFactor;
        w.Host.NextInput.Pointer = w.Host.NextInput.TouchPos = at;
        w.Host.NextInput.Touching = w.Host.NextInput.Primary = true;
        // The press needs a frame of its own before the release, or the button would never see the
        // pointer down.
        w.Host.RunFrame();
        w.Host.Release();
        w.Host.RunFrames(1);
    }
}
