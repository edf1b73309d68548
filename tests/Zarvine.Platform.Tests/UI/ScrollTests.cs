using System.Numerics;

namespace Zarvine.Platform.Tests.UI;

public class ScrollTests
{
    // A 400×400 view at (340..740, 760..1160) over a 400×1400 list of 14 rows of 100, top-aligned.
    sealed class List
    {
        public readonly UiWorld W;
        public ScrollRect Scroll = null!;
        public RectTransform Content = null!;
        public Scrollbar Bar = null!;
        public readonly List<string> Clicks = new();

        public List()
        {
            W = new UiWorld(w =>
            {
                var view = w.Box("View", new Vector2(540, 960), new Vector2(400, 400));
                view.AddComponent<Mask>();
                Scroll = view.AddComponent<ScrollRect>();
                var content = new GameObject(w.Engine, "Content", view.transform);
                Content = content.AddComponent<RectTransform>();
                Content.anchorMin = new Vector2(0, 1);
                Content.anchorMax = new Vector2(1, 1);
                Content.pivot = new Vector2(0.5f, 1);
                Content.sizeDelta = new Vector2(0, 100);
                var vl = content.AddComponent<VerticalLayoutGroup>();
                vl.fitContent = true;
                for (int i = 0; i < 14; i++) w.ButtonAt("Row" + i, Vector2.Zero, new Vector2(400, 100), Clicks, content.transform);
                Scroll.content = Content;
                var bar = w.Box("Bar", new Vector2(760, 960), new Vector2(20, 400));
                Bar = bar.AddComponent<Scrollbar>();
                Scroll.verticalScrollbar = Bar;
            });
            W.Host.RunFrame();
        }

        public float Top => Content.canvasRect.yMax;
    }

    [Fact]
    public void DraggingMovesTheContentAndADragIsNeverAClick()
    {
        var l = new List();
        Assert.Equal(1160f, l.Top, 2);
        Assert.Equal(1f, l.Scroll.verticalNormalizedPosition, 3);

        // A short wobble on a row still clicks it.
        l.W.Down(new Vector2(540, 1100));
        l.W.MoveTo(new Vector2(540, 1105));
        l.W.Up();
        Assert.Equal(new[] { "Row0" }, l.Clicks);

        // Dragging up by 300 shows rows further down; the row under the finger does not click.
        l.Scroll.inertia = false;
        l.W.Drag(new Vector2(540, 800), new Vector2(540, 1100));
        Assert.Single(l.Clicks);
        Assert.Equal(1160f + 300, l.Top, 1);
        Assert.Equal(l.Scroll.verticalNormalizedPosition, l.Bar.value, 3);
        Assert.Equal(400f / 1400f, l.Bar.size, 3);
    }

    [Fact]
    public void TheContentStaysInsideItsBoundsWhenDraggedTooFar()
    {
        var l = new List();
        l.Scroll.inertia = false;
        l.W.Drag(new Vector2(540, 1100), new Vector2(540, 800));
        Assert.Equal(1160f, l.Top, 2);
        l.W.Drag(new Vector2(540, 770), new Vector2(540, 3000), steps: 20);
        Assert.Equal(760f, l.Content.canvasRect.y, 2);
        Assert.Equal(0f, l.Scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void AfterAFlickTheContentCoastsSlowsDownAndStopsAtTheEnd()
    {
        var l = new List();
        // A quick flick: 120 px a frame for 5 frames.
        l.W.Drag(new Vector2(540, 770), new Vector2(540, 1370), steps: 5);
        float afterRelease = l.Top;
        float speed = l.Scroll.velocity.Y;
        Assert.True(speed > 1000, $"speed {speed}");
        l.W.Host.RunFrames(3);
        Assert.True(l.Top > afterRelease);
        Assert.True(l.Scroll.velocity.Y < speed);
        l.W.Host.RunFrames(240);
        Assert.Equal(760f, l.Content.canvasRect.y, 2);
        Assert.Equal(Vector2.Zero, l.Scroll.velocity);
        Assert.Empty(l.Clicks);
    }

    [Fact]
    public void RowsOutOfViewArePlacedWhenTheyScrollInAndAPartReachingIntoTheViewKeepsUp()
    {
        var l = new List();
        var rows = l.Content.transform;
        // A dot in the middle of every row; row 5 (below the view) also has a badge reaching up into it.
        var dots = new List<RectTransform>();
        for (int i = 0; i < 14; i++)
            dots.Add(l.W.Box("Dot", new Vector2(200, 50), new Vector2(20, 20), rows.GetChild(i)).GetComponent<RectTransform>()!);
        var badge = l.W.ButtonAt("Badge", new Vector2(200, 220), new Vector2(40, 40), l.Clicks, rows.GetChild(5));
        l.W.Host.RunFrame();
        Assert.Equal(780f, badge.GetComponent<RectTransform>()!.canvasRect.center.Y, 1);

        // Scrolling moves what is in view with its rows, the badge of the row below the view included.
        l.Scroll.inertia = false;
        l.W.Drag(new Vector2(540, 1000), new Vector2(540, 1050), steps: 2);
        Assert.Equal(830f, badge.GetComponent<RectTransform>()!.canvasRect.center.Y, 1);
        l.W.Click(new Vector2(540, 830));
        Assert.Equal(new[] { "Badge" }, l.Clicks);

        // Down a row at a time to the end and back to the top: every row in view has its dot in its
        // middle, and no dot of a row out of view is left anywhere in view.
        for (int step = 0; step < 24; step++)
        {
            l.Scroll.ScrollBy(new Vector2(0, step < 12 ? 100 : -100));
            l.W.Host.RunFrame();
            for (int i = 0; i < 14; i++)
            {
                var row = rows.GetChild(i).GetComponent<RectTransform>()!.canvasRect;
                var dot = dots[i].canvasRect;
                if (row.yMax > 760 && row.y < 1160) Assert.Equal(row.center, dot.center);
                else Assert.True(dot.yMax <= 760 || dot.y >= 1160, $"step {step}: the dot of row {i} at {dot} is in view");
            }
        }

        // A dot added to a row out of view while the list stands still is placed before it is seen.
        var late = l.W.Box("Late", new Vector2(200, 50), new Vector2(20, 20), rows.GetChild(12)).GetComponent<RectTransform>()!;
        l.W.Host.RunFrame();
        Assert.Equal(rows.GetChild(12).GetComponent<RectTransform>()!.canvasRect.center, late.canvasRect.center);
    }

    [Fact]
    public void TheWheelScrollsTheViewUnderThePointerAndTheBarDrivesTheView()
    {
        var l = new List();
        ref var f = ref l.W.Host.NextInput;
        f.Pointer = new Vector2(540, 960);
        f.Scroll = -1;
        l.W.Host.RunFrame();
        Assert.Equal(1160f + l.Scroll.scrollSensitivity, l.Top, 2);

        // Somebody sets the bar (a carousel does): the view follows it.
        l.Bar.value = 0.5f;
        l.W.Host.RunFrame();
        Assert.Equal(0.5f, l.Scroll.verticalNormalizedPosition, 3);
        Assert.Equal(1160f + 500, l.Top, 1);

        l.Scroll.verticalNormalizedPosition = 0;
        l.W.Host.RunFrame();
        Assert.Equal(0f, l.Bar.value, 3);
        Assert.Equal(760f, l.Content.canvasRect.y, 2);
    }

    [Fact]
    public void DraggingTheBarMovesTheViewAlongTheTrack()
    {
        var l = new List();
        // The bar's track is 400 high with a handle of 400/1400 of it: 400 × (1 − 2/7) of travel covers the list.
        float travel = 400f * (1 - 400f / 1400f);
        l.W.Drag(new Vector2(760, 1100), new Vector2(760, 1100 - travel / 2), steps: 8);
        Assert.Equal(0.5f, l.Bar.value, 2);
        Assert.Equal(0.5f, l.Scroll.verticalNormalizedPosition, 2);
        Assert.Empty(l.Clicks);
    }

    [Fact]
    public void AHorizontalViewScrollsSidewaysOnly()
    {
        ScrollRect? sr = null;
        RectTransform? content = null;
        var w = new UiWorld(w =>
        {
            var view = w.Box("Carousel", new Vector2(540, 960), new Vector2(400, 200));
            sr = view.AddComponent<ScrollRect>();
            sr.horizontal = true;
            sr.vertical = false;
            sr.inertia = false;
            var c = new GameObject(w.Engine, "Content", view.transform);
            content = c.AddComponent<RectTransform>();
            content.anchorMin = Vector2.Zero;
            content.anchorMax = new Vector2(0, 1);
            content.pivot = new Vector2(0, 0.5f);
            content.sizeDelta = new Vector2(100, 0);
            var hl = c.AddComponent<HorizontalLayoutGroup>();
            hl.fitContent = true;
            for (int i = 0; i < 5; i++) w.Box("Item" + i, Vector2.Zero, new Vector2(200, 200), c.transform);
            sr.content = content;
        });
        Assert.Equal(1000f, content!.canvasRect.width, 2);
        Assert.Equal(0f, sr!.horizontalNormalizedPosition, 3);
        w.Drag(new Vector2(700, 960), new Vector2(400, 1200));
        Assert.Equal(340f - 300, content.canvasRect.x, 1);
        Assert.Equal(860f, content.canvasRect.y, 1);
        Assert.Equal(0.5f, sr.horizontalNormalizedPosition, 3);
    }
}
