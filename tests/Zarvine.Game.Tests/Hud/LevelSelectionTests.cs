/*
 * Checks what the level grid shows for given progress and what its controls do. Progress lives in
 * two kinds of preference: LevelsS holds the number of the open level, with the lower ones passed,
 * and Star1, Star2 and so on hold each level's stars. Open reaches the grid through the menu with
 * those values written beforehand, and Look reduces one button to a state, a label and an alpha to
 * compare. The other tests press buttons, tap keys or call SelectLevel, then read the scene, the
 * loading panel and the banner.
 */
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class LevelSelectionTests
{
    static LevelSelectionLayout L => LevelSelectionLayout.Scene;

    static GameRun Open(Action<PrefStore>? before = null, bool dev = false)
    {
        // Reached from the menu, as a player does: the ads have started and the banner has loaded.
        var run = new GameRun(SceneMap.MainMenu, before: before);
        // The developer option is registered before the grid's scene loads, so it is there when
        // the grid is built.
        if (dev) run.Engine.AddSystem(new RunOptions { Dev = true });
        run.LetAdsLoad();
        run.Engine.Scenes.LoadScene(SceneMap.LevelSelection);
        run.Host.RunFrames(2);
        return run;
    }

    /// <summary>Level n as the grid shows it: "passed:k" (k filled stars), "open" or "locked", and its label.</summary>
    static (string state, string label, float alpha) Look(GameRun run, int n)
    {
        // Levels count from 1 and the layout's arrays from 0: level 5 is Buttons[4], with its
        // stars in Slots[4] and Fills[4].
        var b = L.Buttons[n - 1].Find(run.Engine)!;
        var label = b.transform.GetChild(3).GetComponent<Text>()!;
        bool slotsShown = Enumerable.Range(0, 3).All(s => L.Slots[n - 1][s].Find(run.Engine)!.activeSelf);
        // A fill counts only if its parents are active too, so one left on under a hidden slot is
        // not taken for a star.
        int filled = Enumerable.Range(0, 3).Count(s => L.Fills[n - 1][s].Find(run.Engine)!.activeInHierarchy);
        var button = b.GetComponent<Button>()!;
        // The order of the cases matters. A button that can't be pressed is locked whatever its
        // stars say. Three visible slots with none filled mean open, while a passed level without
        // stars has a slot hidden and gives "passed:0". With one star the later slots are hidden
        // and one fill shows, which gives "passed:1".
        string state = !button.interactable ? "locked" : slotsShown && filled == 0 ? "open" : "passed:" + filled;
        return (state, label.text, label.color.a);
    }

    [Fact]
    public void WithoutProgressLevelOneIsOpenAndEveryOtherLevelIsDimmed()
    {
        using var run = Open();
        Assert.Equal(("open", "1", 1f), Look(run, 1));
        for (int n = 2; n <= SceneMap.LevelCount; n++) Assert.Equal(("locked", n.ToString(), 0.5f), Look(run, n));
        // A trophy that can't be found counts as not shown.
        Assert.False(L.Trophy.Find(run.Engine)?.activeSelf ?? false);
        Assert.False(AdsManager.Instance!.BannerShown);
    }

    [Fact]
    public void AGridStartedAtItsOwnSceneHidesTheBannerTooAndPickingALevelShowsIt()
    {
        // The networks start in the grid's own first frame, after the grid did.
        using var run = new GameRun(SceneMap.LevelSelection);
        run.LetAdsLoad();
        Assert.False(AdsManager.Instance!.BannerShown);
        // The slot's text up to its first space serves as the path to press.
        run.Host.Press(L.Buttons[0].ToString().Split(' ')[0]);
        Assert.True(AdsManager.Instance.BannerShown);
    }

    [Fact]
    public void MidwayThePassedLevelsShowTheirStarsAndTheNextOneIsOpen()
    {
        using var run = Open(p =>
        {
            p.SetInt("LevelsS", 5);
            p.SetInt("Star1", 3);
            p.SetInt("Star2", 1);
            p.SetInt("Star4", 2);
        });
        Assert.Equal("passed:3", Look(run, 1).state);
        Assert.Equal("passed:1", Look(run, 2).state);
        // Star3 was never set: a passed level without a record shows no stars, and still differs
        // from the open level 5.
        Assert.Equal("passed:0", Look(run, 3).state);
        Assert.Equal("passed:2", Look(run, 4).state);
        Assert.Equal("open", Look(run, 5).state);
        Assert.Equal(("locked", "6", 0.5f), Look(run, 6));
        // Star slots of a passed level beyond its record stay hidden.
        Assert.False(L.Slots[1][1].Find(run.Engine)!.activeSelf);
    }

    /// <summary>
    /// There are 91 levels, so 92 is the first value with all of them passed; 500 shows that a
    /// larger one counts the same.
    /// </summary>
    [Theory]
    [InlineData(92)]
    [InlineData(500)]
    public void WithEveryLevelPassedTheTrophyShows(int levelsS)
    {
        using var run = Open(p =>
        {
            p.SetInt("LevelsS", levelsS);
            p.SetInt("Star91", 3);
        });
        Assert.True(L.Trophy.Find(run.Engine)!.activeSelf);
        Assert.Equal("passed:3", Look(run, 91).state);
        Assert.Equal("passed:0", Look(run, 90).state);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1280)]
    public void TheTrophyStandsClearOfTheBannerAndTheGrid(int width, int height)
    {
        using var run = Open(p => p.SetInt("LevelsS", 92));
        run.Engine.Input.SetScreen(width, height, 96f);
        // The banner shows here once a level is chosen, and stays from the menu in the window.
        using (run.Engine.Enter()) AdsManager.Instance!.ShowAdMobBanner();
        run.Host.RunSeconds(2);
        var ads = run.Engine.Ads;
        var banner = ads.Banners.Single(b => b.IsOnScreen);
        float bannerTop = ads.BannerRect(banner).yMax;
        // Turns a slot's rectangle from canvas units into screen pixels, the units the banner is
        // compared in. At a scale factor of 2, a rectangle at y 100 with height 50 covers pixels
        // 200 to 300.
        UiRect Px(LayoutSlot slot)
        {
            var rt = slot.Find(run.Engine)!.GetComponent<RectTransform>()!;
            var r = rt.canvasRect;
            float k = rt.canvas!.scaleFactor;
            return new UiRect(r.x * k, r.y * k, r.width * k, r.height * k);
        }
        var trophy = Px(L.Trophy);
        var grid = Px(L.Scroll);
        // The y axis grows upwards, so y is the bottom edge and yMax the top. From the bottom the
        // order must be banner, trophy, grid; edges that just touch pass.
        Assert.True(trophy.y >= bannerTop, $"trophy bottom {trophy.y} under the banner's top {bannerTop}");
        Assert.True(trophy.yMax <= grid.y, $"trophy top {trophy.yMax} over the grid's bottom {grid.y}");
    }

    [Fact]
    public void TheTestingControlShowsOnlyForDevelopers()
    {
        using (var run = Open())
            Assert.False(L.TestButton.Find(run.Engine)!.activeSelf);
        using (var dev = Open(dev: true))
            Assert.True(L.TestButton.Find(dev.Engine)!.activeInHierarchy);
    }

    [Fact]
    public void ALevelButtonShowsTheLoadingPanelAndLoadsItsLevelThreeSecondsLater()
    {
        using var run = Open(p => p.SetInt("LevelsS", 3));
        run.Host.Press(L.Buttons[2].ToString().Split(' ')[0]);
        var loading = L.Loading.Find(run.Engine);
        Assert.True(loading!.activeSelf);
        Assert.True(AdsManager.Instance!.BannerShown);
        // Stops 0.05 s short of the three seconds, so the grid must still be the current scene;
        // the level then has to follow within the wait below.
        run.Host.RunSeconds(2.95f);
        Assert.Equal(SceneMap.LevelSelection, run.Scene);
        Assert.True(run.Host.RunUntil(() => run.Scene == SceneMap.SceneOfLevel(3), 30));
        Assert.Empty(run.Engine.Log.Errors);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(94)]
    [InlineData(-5)]
    public void AValueOutsideTheLevelsLoadsNothing(int value)
    {
        using var run = Open();
        var select = run.Engine.FindFirstObjectOfType<LevelSelection>()!;
        using (run.Engine.Enter()) select.SelectLevel(value);
        run.Host.RunSeconds(4f);
        Assert.Equal(SceneMap.LevelSelection, run.Scene);
        Assert.False(L.Loading.Find(run.Engine)?.activeSelf ?? false);
        // The refused choice still brings back the banner the grid had hidden, though no panel
        // opens and no scene loads.
        Assert.True(AdsManager.Instance!.BannerShown);
    }

    [Fact]
    public void TheTestingControlUnlocksOneMoreLevelAndRebuildsTheGrid()
    {
        using var run = Open(dev: true);
        run.Host.Press(L.TestButton.ToString().Split(' ')[0]);
        run.Host.RunFrames(2);
        Assert.Equal(1, run.Prefs.GetInt("LevelsS")); // absent read as 0 here: the grid looks the same
        Assert.Equal("open", Look(run, 1).state);
        run.Prefs.SetInt("Star1", 2); // a failed attempt's record
        run.Host.Press(L.TestButton.ToString().Split(' ')[0]);
        run.Host.RunFrames(2);
        Assert.Equal(2, run.Prefs.GetInt("LevelsS"));
        // The two stars were recorded while level 1 was still open. Unlocking the next level keeps
        // that record and makes it visible.
        Assert.Equal("passed:2", Look(run, 1).state);
        Assert.Equal("open", Look(run, 2).state);
    }

    [Fact]
    public void TheOpenLevelIsInViewAtStartAndTheKeysScrollTheGrid()
    {
        using var run = Open(p => p.SetInt("LevelsS", 70));
        var view = L.Scroll.Find(run.Engine)!.GetComponent<RectTransform>()!.canvasRect;
        // Button 69 is level 70, the open one; its whole rectangle must lie inside the scroll view
        // before any input is given.
        var open = L.Buttons[69].Find(run.Engine)!.GetComponent<RectTransform>()!.canvasRect;
        Assert.True(open.y >= view.y && open.yMax <= view.yMax, $"level 70 at {open} outside the view {view}");

        var scroll = L.Scroll.Find(run.Engine)!.GetComponent<ScrollRect>()!;
        run.Host.TapKey(Key.Home);
        // The normalised position is 1 at the top and 0 at the bottom, so Home gives 1, Down
        // lowers it and End gives 0.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        run.Host.TapKey(Key.Down);
        Assert.True(scroll.verticalNormalizedPosition < 1f);
        run.Host.TapKey(Key.End);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        // The wheel over the grid scrolls it too.
        run.Host.NextInput.Pointer = view.center;
        // The pointer has to be over the grid for the wheel to reach it. A positive step scrolls
        // up, away from the 0 that End left.
        run.Host.NextInput.Scroll = 1;
        run.Host.RunFrames(2);
        Assert.True(scroll.verticalNormalizedPosition > 0f);
    }

    [Fact]
    public void EscapeLeavesForTheMainMenu()
    {
        using var run = Open();
        run.Host.TapKey(Key.Escape);
        Assert.Equal(SceneMap.MainMenu, run.Scene);
    }
}
