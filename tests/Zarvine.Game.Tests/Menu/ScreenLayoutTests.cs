using System.Numerics;
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>Boxes of one screen in canvas units: each on the canvas, above the banner, and none over another.</summary>
sealed class ScreenBoxes(GameRun run, Canvas canvas)
{
    readonly List<(string name, UiRect box)> boxes = new();

    public UiRect CanvasRect => new(0, 0, canvas.size.X, canvas.size.Y);

    public ScreenBoxes Add(string name, GameObject? go)
    {
        Assert.True(go is { activeInHierarchy: true }, $"{name} is not shown");
        boxes.Add((name, go!.GetComponent<RectTransform>()!.canvasRect));
        return this;
    }

    public ScreenBoxes Add(string name, UiRect box)
    {
        boxes.Add((name, box));
        return this;
    }

    /// <summary>The bottom banner's strip in canvas units (empty when none is on screen).</summary>
    public UiRect Banner()
    {
        var ads = run.Engine.Ads;
        foreach (var b in ads.Banners)
            if (b.IsOnScreen)
            {
                var r = ads.BannerRect(b);
                float s = canvas.scaleFactor;
                return new UiRect(r.x / s, r.y / s, r.width / s, r.height / s);
            }
        return default;
    }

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
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.True(Area(boxes[i].box.Intersect(boxes[j].box)) < 1, $"{boxes[i].name} {boxes[i].box} overlaps {boxes[j].name} {boxes[j].box}");
    }

    static float Area(UiRect r) => r.width * r.height;
}

public class ScreenLayoutTests
{
    public static readonly TheoryData<int, int> Windows = new() { { 540, 960 }, { 1080, 1920 }, { 1280, 720 }, { 1920, 1080 }, { 1280, 800 } };

    static GameRun Open(int scene, int w, int h, bool dev = false)
    {
        var run = new GameRun(scene, screen: (w, h));
        if (dev)
        {
            run.Engine.AddSystem(new RunOptions { Dev = true });
            run.Engine.Scenes.LoadScene(scene);
        }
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
        float aspect = canvas.size.X / canvas.size.Y, tanV = MathF.Tan(camera.fieldOfView * MathF.PI / 360);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        // The pedestal's rim and the top of a model standing on it.
        foreach (var p in new[] { new Vector3(-1.4f, 0, -1.4f), new Vector3(1.4f, 0, -1.4f), new Vector3(-1.4f, 0, 1.4f), new Vector3(1.4f, 0, 1.4f),
                     new Vector3(-1.1f, 1.5f, 0), new Vector3(1.1f, 1.5f, 0) })
        {
            var d = p - t.position;
            float depth = Vector3.Dot(d, t.forward);
            float nx = Vector3.Dot(d, t.right) / (depth * tanV * aspect), ny = Vector3.Dot(d, t.up) / (depth * tanV);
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
        var inside = new ScreenBoxes(run, canvas);
        foreach (var name in new[] { "Title", "VideoCoins", "Deal0", "Deal1", "Deal2", "Deal3", "Deal4", "Back" })
            inside.Add(name, card.Find(name)!.gameObject);
        inside.AssertLaidOut();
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
        boxes.AssertLaidOut(clearOfBanner: false);
        Assert.False(AdsManager.Instance!.BannerShown);
        var list = run.Engine.FindFirstObjectOfType<AudioManager>()!;
        Assert.Equal(0, list.panelNo); // one song a row: the list is a column beside the buttons when wide
        Assert.Equal(1f, list.scrollView!.verticalNormalizedPosition, 3);
    }
}
