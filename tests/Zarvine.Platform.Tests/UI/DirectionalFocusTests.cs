using System.Numerics;

namespace Zarvine.Platform.Tests.UI;

public class DirectionalFocusTests
{
    /// <summary>Counts the key presses that reach it through the game's key reading.</summary>
    sealed class KeyReader : Component
    {
        public readonly List<Key> Heard = new();

        public override void Update()
        {
            foreach (var k in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
                if (Input.GetKeyDown(k, this)) Heard.Add(k);
        }
    }

    static void Pad(UiWorld w, PadButton b)
    {
        ref var f = ref w.Host.NextInput;
        f.PadConnected = true;
        f.Hold(b);
        w.Host.RunFrame();
        w.Host.NextInput.PadButtons = 0;
        w.Host.RunFrame();
    }

    // A 3×2 grid: A B C over D E F, plus a wide button G under the middle.
    static (UiWorld w, KeyReader reader, List<string> clicks) Grid()
    {
        var clicks = new List<string>();
        KeyReader reader = null!;
        var w = new UiWorld(w =>
        {
            string[] names = ["A", "B", "C", "D", "E", "F"];
            for (int i = 0; i < 6; i++) w.ButtonAt(names[i], new Vector2(300 + (i % 3) * 240, 1400 - (i / 3) * 200), new Vector2(200, 120), clicks);
            w.ButtonAt("G", new Vector2(560, 900), new Vector2(600, 120), clicks);
            reader = w.Canvas.AddComponent<KeyReader>();
        });
        return (w, reader, clicks);
    }

    [Fact]
    public void ArrowsMoveAShownFocusToTheNearestButtonThatWayAndNothingElseHearsThem()
    {
        var (w, reader, clicks) = Grid();
        // No focus shown: the arrows are the screen's own (a list scrolls by them), as before.
        w.Host.TapKey(Key.Down);
        Assert.Null(w.Ui.Selected);
        Assert.Equal([Key.Down], reader.Heard);

        w.Host.TapKey(Key.Tab);
        Assert.Equal("A", w.Ui.Selected!.name);
        var path = new List<string>();
        foreach (var k in new[] { Key.Right, Key.Right, Key.Right, Key.Down, Key.Down, Key.Left, Key.Up, Key.Up })
        {
            w.Host.TapKey(k);
            path.Add(w.Ui.Selected!.name);
        }
        // Past the edge the focus stays; straight down from F is the wide G; with nothing to G's left the
        // nearest that way above it, E; up from E, B, and past the top it stays.
        Assert.Equal(["B", "C", "C", "F", "G", "E", "B", "B"], path);
        Assert.Equal([Key.Down], reader.Heard);
        w.Host.TapKey(Key.Enter);
        Assert.Equal(["B"], clicks);
    }

    [Fact]
    public void ThePadShowsTheFocusStepsItRepeatsWhileHeldAndItsBottomButtonPresses()
    {
        var (w, reader, clicks) = Grid();
        Pad(w, PadButton.Down);
        Assert.Equal("A", w.Ui.Selected!.name);
        Pad(w, PadButton.Right);
        Assert.Equal("B", w.Ui.Selected!.name);

        // The stick past its dead zone steps once, then again after the repeat delay.
        ref var f = ref w.Host.NextInput;
        f.PadStick = new Vector2(0.3f, 0);
        w.Host.RunFrames(10);
        Assert.Equal("B", w.Ui.Selected!.name);
        w.Host.NextInput.PadStick = new Vector2(0.9f, 0.2f);
        w.Host.RunFrame();
        Assert.Equal("C", w.Ui.Selected!.name);
        w.Host.NextInput.PadStick = new Vector2(0, -0.9f);
        w.Host.RunFrame();
        Assert.Equal("F", w.Ui.Selected!.name);
        w.Host.RunSeconds(PadMapper.RepeatDelay + 0.05f);
        Assert.Equal("G", w.Ui.Selected!.name);
        w.Host.NextInput.PadStick = Vector2.Zero;
        w.Host.RunFrame();

        Pad(w, PadButton.FaceBottom);
        Assert.Equal(["G"], clicks);
        Assert.Empty(reader.Heard);
        Assert.Equal(0, w.Engine.Input.touchCount);
    }

    [Fact]
    public void AControlThatReadsTheSideKeysGetsThemAndThePadsSidewaysStepsWhileFocused()
    {
        var clicks = new List<string>();
        KeyReader reader = null!;
        var w = new UiWorld(w =>
        {
            w.ButtonAt("Left", new Vector2(200, 960), new Vector2(150, 100), clicks);
            var slider = w.ButtonAt("Slider", new Vector2(540, 960), new Vector2(400, 100), clicks);
            slider.readsSideKeys = true;
            reader = slider.gameObject.AddComponent<KeyReader>();
            w.ButtonAt("Below", new Vector2(540, 700), new Vector2(150, 100), clicks);
        });
        w.Ui.Select(w.Engine.Find("Slider")!.GetComponent<Button>());
        w.Host.TapKey(Key.Left);
        Pad(w, PadButton.Right);
        Assert.Equal("Slider", w.Ui.Selected!.name);
        Assert.Equal([Key.Left, Key.Right], reader.Heard);
        // Up and down still move the focus off it.
        Pad(w, PadButton.Down);
        Assert.Equal("Below", w.Ui.Selected!.name);
        w.Host.TapKey(Key.Left);
        Assert.Equal("Left", w.Ui.Selected!.name);
        Assert.Equal(2, reader.Heard.Count);
    }

    [Fact]
    public void TheFocusScrollsAListToTheRowsOutOfViewAndKeepsTheRowItIsOnInView()
    {
        ScrollRect scroll = null!;
        var clicks = new List<string>();
        var w = new UiWorld(w =>
        {
            var view = w.Box("View", new Vector2(540, 960), new Vector2(400, 400));
            view.AddComponent<Mask>();
            scroll = view.AddComponent<ScrollRect>();
            var content = new GameObject(w.Engine, "Content", view.transform);
            var rt = content.AddComponent<RectTransform>();
            rt.anchorMin = new Vector2(0, 1);
            rt.anchorMax = new Vector2(1, 1);
            rt.pivot = new Vector2(0.5f, 1);
            rt.sizeDelta = new Vector2(0, 100);
            content.AddComponent<VerticalLayoutGroup>().fitContent = true;
            for (int i = 0; i < 14; i++) w.ButtonAt("Row" + i, Vector2.Zero, new Vector2(400, 100), clicks, content.transform);
            scroll.content = rt;
            w.ButtonAt("Under", new Vector2(540, 500), new Vector2(300, 100), clicks);
        });
        w.Host.TapKey(Key.Tab);
        Assert.Equal("Row0", w.Ui.Selected!.name);
        for (int i = 1; i < 14; i++)
        {
            w.Host.TapKey(Key.Down);
            Assert.Equal("Row" + i, w.Ui.Selected!.name);
            var row = w.Ui.Selected.GetComponent<RectTransform>()!.canvasRect;
            Assert.InRange(row.y, 760f - 0.5f, 1160f);
            Assert.InRange(row.yMax, 760f, 1160f + 0.5f);
        }
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 2);
        // At the list's end the focus goes on to what lies below it.
        w.Host.TapKey(Key.Down);
        Assert.Equal("Under", w.Ui.Selected!.name);
    }

    [Fact]
    public void TheBottomButtonIsAFingerAtTheBottomCentreUnlessAButtonIsThereAndTheRightOneIsBack()
    {
        var clicks = new List<string>();
        var w = new UiWorld(w => w.ButtonAt("Top", new Vector2(540, 1700), new Vector2(300, 100), clicks));
        var input = w.Engine.Input;
        ref var f = ref w.Host.NextInput;
        f.PadConnected = true;
        f.Hold(PadButton.FaceBottom);
        w.Host.RunFrames(3);
        Assert.Equal(1, input.touchCount);
        Assert.Equal(PadMapper.FingerSpot(1080, 1920, w.Engine.Ads), input.mousePosition);
        Assert.True(input.padInUse);
        w.Host.NextInput.PadButtons = 0;
        w.Host.RunFrame();
        Assert.Equal(0, input.touchCount);

        w.Host.NextInput.Hold(PadButton.FaceRight);
        w.Host.RunFrame();
        Assert.True(input.backPressed);
        w.Host.NextInput.PadButtons = 0;
        w.Host.RunFrame();

        // A key or the mouse used: the prompts go back to keys.
        w.Host.TapKey(Key.Tab);
        Assert.False(input.padInUse);
        Assert.Empty(clicks);

        // With a button where the finger would go, the press brings up the focus instead of pressing blind.
        var w2 = new UiWorld(w => w.ButtonAt("Bottom", new Vector2(540, 150), new Vector2(600, 200), clicks));
        Pad(w2, PadButton.FaceBottom);
        Assert.Empty(clicks);
        Assert.Equal("Bottom", w2.Ui.Selected!.name);
        Assert.Equal(0, w2.Engine.Input.touchCount);
        Pad(w2, PadButton.FaceBottom);
        Assert.Equal(["Bottom"], clicks);
    }
}
