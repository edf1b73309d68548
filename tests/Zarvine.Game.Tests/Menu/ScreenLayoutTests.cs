/*
 * Checks that the controls of the store, the menu and the level cards stay on the canvas, above
 * the banner and apart in windows of different shapes. A test opens a scene at one window size,
 * brings up a panel, collects the boxes of its parts in a ScreenBoxes and calls AssertLaidOut.
 * Boxes are measured when they are added, so a new ScreenBoxes is needed after each change of the
 * screen. A card and the parts on it go into separate sets, since parts lying on their card would
 * count as overlaps.
 */
using System.Numerics;
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>Boxes of one screen in canvas units: each on the canvas, above the banner, and none over another.</summary>
sealed class ScreenBoxes(GameRun run, Canvas canvas)
{
    readonly List<(string name, UiRect box)> boxes = new();

    public UiRect CanvasRect => new(0, 0, canvas.size.X, canvas.size.Y);

    /// <summary>
    /// An object that is missing or hidden, itself or through a parent, fails here by name, so a
    /// layout cannot pass because a control was absent. Returning this lets calls be chained.
    /// </summary>
    public ScreenBoxes Add(string name, GameObject? go)
    {
        Assert.True(go is { activeInHierarchy: true }, $"{name} is not shown");
        boxes.Add((name, go!.GetComponent<RectTransform>()!.canvasRect));
        return this;
    }

    /// <summary>
    /// For areas that are no single UI object, such as the store's projected model; nothing checks
    /// here that they are visible.
    /// </summary>
    public ScreenBoxes Add(string name, UiRect box)
    {
        boxes.Add((name, box));
        return this;
    }

    /// <summary>The bottom banner's strip in canvas units (empty when none is on screen).</summary>
    public UiRect Banner()
    {
        // Takes the first banner on screen. Its rectangle is in pixels and is divided by the
        // canvas scale to compare with the other boxes: 100 pixels at a factor of 2 are 50 units.
        var ads = run.Engine.Ads;
        foreach (var b in ads.Banners)
            if (b.IsOnScreen)
            {
                var r = ads.BannerRect(b);
                float s = canvas.scaleFactor;
                return new UiRect(r.x / s, r.y / s, r.width / s, r.height / s);
            }
        // The default rectangle has a height of 0, which AssertLaidOut reads as no banner to keep
        // clear of.
        return default;
    }

    /// <summary>
    /// Small tolerances absorb rounding: a box may stick out by half a unit, and two boxes may
    /// share less than one square unit, so neighbours that touch still pass. Pass false for
    /// clearOfBanner on a screen that hides the banner.
    /// </summary>
    public void AssertLaidOut(bool clearOfBanner = true)
    {
        var screen = CanvasRect;
        var banner = clearOfBanner ? Banner() : default;
        foreach (var (name, box) in boxes)
        {
            Assert.True(box.width > 0 && box.height > 0, $"{name} has no size: {box}");
            Assert.True(box.x >= -0.5f && box.y >= -0.5f && box.xMax <= screen.xMax + 0.5f && box.yMax <= screen.yMax + 0.5f,
                $"{name} {box} is not wholly on the {screen.width}x{screen.height} canvas");
            if (banner.height > 0) Assert.True(Area(box.Intersect(banner)) < 1, $"{name} {box} is under the banner {banner}");
        }
        // Starting j after i compares each pair once and no box with itself: four boxes make six
        // pairs.
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.True(Area(boxes[i].box.Intersect(boxes[j].box)) < 1, $"{boxes[i].name} {boxes[i].box} overlaps {boxes[j].name} {boxes[j].box}");
    }

    static float Area(UiRect r) => r.width * r.height;
}

public class ScreenLayoutTests
{
    /// <summary>
    /// Tall 9:16 and wide 16:9 windows, each in two sizes, and a slightly squarer 16:10 one.
    /// </summary>
    public static readonly TheoryData<int, int> Windows = new() { { 540, 960 }, { 1080, 1920 }, { 1280, 720 }, { 1920, 1080 }, { 1280, 800 } };

    static GameRun Open(int scene, int w, int h, bool dev = false)
    {
        var run = new GameRun(scene, screen: (w, h));
        if (dev)
        {
            // The scene has already started without the option, so it is loaded again for the
            // developer controls to appear.
            run.Engine.AddSystem(new RunOptions { Dev = true });
            run.Engine.Scenes.LoadScene(scene);
        }
        // The banner must have loaded before a test measures, or there would be no strip to keep
        // clear of.
        run.LetAdsLoad();
        return run;
    }

    static GameObject At(GameRun run, LayoutSlot slot) => slot.Find(run.Engine)!;

    /// <summary>Where the store's turning model and its pedestal lie on the canvas, from the camera's projection.</summary>
    static UiRect ModelBox(GameRun run, Canvas canvas)
    {
        var cam = run.Engine.FindWithTag("MainCamera")!;
        var camera = cam.GetComponent<Camera>()!;
        var t = cam.transform;
        // fieldOfView is the full vertical angle in degrees, so dividing by 360 rather than 180
        // gives half of it in radians: 60 degrees become 30, with a tangent of 0.577.
        float aspect = canvas.size.X / canvas.size.Y, tanV = MathF.Tan(camera.fieldOfView * MathF.PI / 360);
        // The limits start reversed, so the first point replaces all four and later points only
        // widen the box.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        // The pedestal's rim and the top of a model standing on it.
        foreach (var p in new[] { new Vector3(-1.4f, 0, -1.4f), new Vector3(1.4f, 0, -1.4f), new Vector3(-1.4f, 0, 1.4f), new Vector3(1.4f, 0, 1.4f),
                     new Vector3(-1.1f, 1.5f, 0), new Vector3(1.1f, 1.5f, 0) })
        {
            var d = p - t.position;
            // Distance along the camera's view axis, not straight to the point. The division below
            // needs it above zero, so the points must lie in front of the camera.
            float depth = Vector3.Dot(d, t.forward);
            // Gives -1 to 1 across the view, with 0 in the middle; the aspect divides only the
            // horizontal part because the angle is vertical.
            float nx = Vector3.Dot(d, t.right) / (depth * tanV * aspect), ny = Vector3.Dot(d, t.up) / (depth * tanV);
            // Maps -1..1 onto the canvas: nx of 0 on a 1080 wide canvas gives 540, and 1 gives
            // 1080.
            float cx = (nx + 1) / 2 * canvas.size.X, cy = (ny + 1) / 2 * canvas.size.Y;
            (x0, y0, x1, y1) = (MathF.Min(x0, cx), MathF.Min(y0, cy), MathF.Max(x1, cx), MathF.Max(y1, cy));
        }
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheStoreShowsTheModelItsNameTheCarouselAndItsButtonsApartInEveryWindow(int w, int h)
    {
        using var run = Open(SceneMap.Store, w, h, dev: true);
        var L = StoreLayout.Instance;
        var canvas = At(run, L.Canvas).GetComponent<Canvas>()!;
        var bar = At(run, L.TopBar).transform;
        // A function and not a stored set, so the shared controls are measured afresh for the open
        // and for the locked character.
        ScreenBoxes Common() => new ScreenBoxes(run, canvas)
            .Add("home", bar.Find("Home")!.gameObject).Add("coins", bar.Find("CoinPlate")!.gameObject).Add("video coins", bar.Find("VideoCoins")!.gameObject)
            .Add("title", At(run, L.Title)).Add("name", At(run, L.NameLabel)).Add("carousel", At(run, L.Viewport)).Add("scrollbar", At(run, L.Scrollbar))
            .Add("previous", At(run, L.Prev)).Add("next", At(run, L.Next)).Add("deals", At(run, L.DealsButton)).Add("testing strip", At(run, L.DevStrip))
            .Add("model", ModelBox(run, canvas));

        Common().Add("play", At(run, L.Play)).AssertLaidOut();
        // A locked character: its price and the buy button where play was.
        run.Host.Press(L.Item[5].ToString().Split(' ')[0]);
        run.Host.RunFrames(2);
        Common().Add("buy", At(run, L.BuyButton)).Add("price", At(run, L.Price)).AssertLaidOut();

        // The deals panel: its card on screen, above the banner, with nothing on it overlapping.
        run.Host.Press(L.DealsButton.ToString().Split(' ')[0]);
        run.Host.RunFrames(30);
        var card = At(run, L.Deals).transform.Find("Card")!;
        var deals = new ScreenBoxes(run, canvas).Add("card", card.gameObject);
        deals.AssertLaidOut();
        // A second set for what lies on the card, as those boxes would all overlap the card
        // itself.
        var inside = new ScreenBoxes(run, canvas);
        foreach (var name in new[] { "Title", "VideoCoins", "Deal0", "Deal1", "Deal2", "Deal3", "Deal4", "Back" })
            inside.Add(name, card.Find(name)!.gameObject);
        inside.AssertLaidOut();
        // y is a box's lower edge and grows upwards. The checks above keep the parts on the canvas
        // but not within the card, so the lowest ones are compared with its bottom edge here.
        var cardBox = card.GetComponent<RectTransform>()!.canvasRect;
        foreach (var name in new[] { "Deal2", "Deal4", "Back" })
            Assert.True(card.Find(name)!.GetComponent<RectTransform>()!.canvasRect.y >= cardBox.y, $"{name} hangs below the card");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheMenuKeepsItsButtonsClearOfTheSongListWhichOpensAtItsTop(int w, int h)
    {
        using var run = Open(SceneMap.MainMenu, w, h);
        var L = MenuLayout.Scene;
        var canvas = At(run, L.Canvas).GetComponent<Canvas>()!;
        var boxes = new ScreenBoxes(run, canvas).Add("song list", At(run, L.ListArea)).Add("coins", At(run, L.Coins))
            .Add("settings", At(run, L.SettingsButton)).Add("title", At(run, L.Title)).Add("free coins", At(run, L.FreeCoins))
            .Add("gift", At(run, L.GiftSpot));
        foreach (var slot in new[] { L.Play, L.Share, L.Rate, L.More, L.Deals, L.Characters, L.Quit }) boxes.Add(slot.Name, At(run, slot));
        // The plain menu hides the banner, as the next assertion confirms, so its buttons may use
        // the bottom of the canvas.
        boxes.AssertLaidOut(clearOfBanner: false);
        Assert.False(AdsManager.Instance!.BannerShown);
        var list = run.Engine.FindFirstObjectOfType<AudioManager>()!;
        Assert.Equal(0, list.panelNo); // one song a row: the list is a column beside the buttons when wide
        // A normalized position of 1 is the top of the list and 0 its bottom.
        Assert.Equal(1f, list.scrollView!.verticalNormalizedPosition, 3);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheMenusPanelsFitAboveTheBannerWithTheirControlsApart(int w, int h)
    {
        using var run = Open(SceneMap.MainMenu, w, h, dev: true);
        var L = MenuLayout.Scene;
        var canvas = At(run, L.Canvas).GetComponent<Canvas>()!;
        // Opens a panel with its button, measures the card, then the parts found by name under it,
        // and closes it again. Closing is part of the check because the next opener is a menu
        // button that has to be within reach.
        void Check(LayoutSlot opener, LayoutSlot card, string[] parts, Action close)
        {
            run.Host.Press(opener.ToString().Split(' ')[0]);
            run.Host.RunFrames(30);
            new ScreenBoxes(run, canvas).Add("card", At(run, card)).AssertLaidOut();
            var inside = new ScreenBoxes(run, canvas);
            foreach (var part in parts) inside.Add(part, At(run, card).transform.Find(part)!.gameObject);
            inside.AssertLaidOut();
            close();
            run.Host.RunFrames(2);
        }
        Check(L.SettingsButton, L.SettingsCard, ["Title", "Sound", "Music", "Vibration", "Beat pulse", "Comfort", "Deals", "Privacy", "Tests", "Back"], () => Menu.instance!.settingback());
        Check(L.Deals, L.InAppCard, ["Title", "Video", "RemoveAds", "Note", "Close"], () => Menu.instance!.OffInapp());
        Check(L.Quit, L.ExitCard, ["Title", "Question", "Yes", "No"], () => Menu.instance!.No());
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheLevelsCardsFitTheWindowWithTheirControlsApart(int w, int h)
    {
        using var run = Open(SceneMap.SceneOfLevel(1), w, h);
        var L = LevelLayout.ObstacleLevel;
        var hud = Retry_Next.instance!;
        var canvas = At(run, L.Canvas).GetComponent<Canvas>()!;
        // Lets 40 frames pass and then measures only the parts given, in a new set, so each call
        // stands alone. That is why a card goes in one call and its contents in the next.
        void Shows(params (string name, GameObject? go)[] parts)
        {
            run.Host.RunFrames(40);
            var boxes = new ScreenBoxes(run, canvas);
            foreach (var (name, go) in parts) boxes.Add(name, go);
            boxes.AssertLaidOut();
        }
        GameObject Part(GameObject? panel, string path) => panel!.transform.Find(path)!.gameObject;

        hud.OnPauseBtn();
        var pause = Part(hud.pausePanel, "Card");
        Shows(("card", pause));
        Shows(("title", Part(pause, "Title")), ("sound", Part(pause, "Sound")), ("music", Part(pause, "Music")), ("vibration", Part(pause, "Vibration")),
            ("pulse", Part(pause, "Beat pulse")), ("comfort", Part(pause, "Comfort")), ("resume", Part(pause, "Resume")));
        // The comfort panel over the pause card: its card and every row on screen, above the banner and apart.
        run.Host.Press("Canvas/5/Card/Comfort");
        var comfort = run.Engine.FindFirstObjectOfType<ComfortPanel>()!.transform.Find("Card")!.gameObject;
        Shows(("card", comfort));
        // Each row's name serves both as its label in a failure message and as the path to find it
        // by; the cast makes the tuples fit the parameter of Shows.
        Shows(new[] { "Title", "Master volume", "Music volume", "Effects volume", "Pulse strength", "Interface size", "Reduced motion", "Flash limit",
            "Hold key", "Pause key", "Message", "Back" }.Select(n => (n, (GameObject?)Part(comfort, n))).ToArray());
        run.Engine.FindFirstObjectOfType<ComfortPanel>()!.Close();
        hud.OnResumeBtn();

        // The panel and its decline control are switched on by hand, so both can be measured
        // together without crashing in the level.
        hud.revivepanel!.SetActive(true);
        hud.nothanksbutton!.SetActive(true);
        var revive = Part(hud.revivepanel, "Card");
        Shows(("card", revive));
        Shows(("title", Part(revive, "Title")), ("count", Part(revive, "Ring")), ("continue", Part(revive, "Continue")), ("no thanks", hud.nothanksbutton));
        hud.revivepanel.SetActive(false);

        // Completion: the card above the song strip, which stays above the banner in a wide window.
        using (run.Engine.Enter()) hud.CompletePanel();
        var results = hud.failCompletePanel!;
        // Finds a slot beneath this results panel, by its place below L.Results in the layout.
        GameObject R(LayoutSlot slot) => slot.Below(results, L.Results)!;
        var strip = hud.audiomanager!;
        var search = SongListLayout.Instance.Search.In(strip)!;
        run.Host.RunSeconds(3); // the decline control comes after a moment
        // In a wide window the whole song strip must be clear of the card and the banner; in a
        // tall one only its search field is held to that.
        Shows(("card", R(L.ResultCard)), ("counter", R(L.Counter)), ("song strip", canvas.size.X > canvas.size.Y ? strip : search));
        Shows(("star 1", R(L.Star1)), ("star 2", R(L.Star2)), ("star 3", R(L.Star3)), ("title", R(L.CompleteTitle)), ("reward", R(L.StageCoins)),
            ("caption", R(L.RewardCaption)), ("get x2", hud.get2x), ("no thanks", R(L.DeclineDoubling)));
        // Declining the doubling and then collecting moves the card to its second state, where
        // home and next take the place of the two doubling controls.
        using (run.Engine.Enter())
        {
            hud.CancelDoubleReward();
            hud.CollectCoin();
        }
        Shows(("star 1", R(L.Star1)), ("star 2", R(L.Star2)), ("star 3", R(L.Star3)), ("title", R(L.CompleteTitle)), ("reward", R(L.StageCoins)),
            ("caption", R(L.RewardCaption)), ("home", hud.home), ("next", hud.next), ("counter", R(L.Counter)));
        // The card's lower edge may reach at most one unit below the search field's upper edge.
        Assert.True(R(L.ResultCard).GetComponent<RectTransform>()!.canvasRect.y >= search.GetComponent<RectTransform>()!.canvasRect.yMax - 1,
            "the card hangs over the song strip");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheBlockLevelsCrashCardFitsTheWindowWithItsControlsApart(int w, int h)
    {
        using var run = Open(SceneMap.SceneOfLevel(2), w, h);
        var L = LevelLayout.For(LevelKind.Enemies);
        var canvas = At(run, L.Canvas).GetComponent<Canvas>()!;
        // The result is shown by hand, so no crash has to be played out to measure it.
        At(run, L.EnemyResult).SetActive(true);
        run.Host.RunFrames(2);
        new ScreenBoxes(run, canvas).Add("card", At(run, L.EnemyCard)).AssertLaidOut();
        // The parts get a set of their own, apart from the card they lie on.
        new ScreenBoxes(run, canvas).Add("star 1", At(run, L.EnemyStar1)).Add("star 2", At(run, L.EnemyStar2)).Add("star 3", At(run, L.EnemyStar3))
            .Add("title", At(run, L.EnemyTitle)).Add("hint", At(run, L.EnemyHint)).Add("retry", At(run, L.EnemyRetry)).Add("home", At(run, L.EnemyHome))
            .AssertLaidOut();
    }
}
