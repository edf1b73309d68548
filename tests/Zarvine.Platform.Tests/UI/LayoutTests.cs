/*
 * Pins down the numbers that layout produces: the canvas scale, rectangles from anchors, pivots
 * and layout groups, and clamped settings. The tests with a world build their objects inside the
 * UiWorld callback and read canvasRect once the constructor returns, without running a frame
 * themselves, so the layout has to be done by then. Rectangles are in canvas reference pixels with
 * y growing upwards, so a rectangle's y is its bottom edge and yMax its top.
 */
using System.Numerics;

namespace Zarvine.Platform.Tests.UI;

public class LayoutTests
{
    [Theory]
    // window, match → scale: portrait windows of the reference shape scale evenly; other shapes blend in log space.
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(2160, 3840, 0f, 2f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0.5f, 0.70710677f)]
    [InlineData(1920, 1080, 0.5f, 1f)]
    public void CanvasScaleBlendsWidthAndHeight(int w, int h, float match, float expected)
    {
        // The window-to-reference ratios are averaged as logarithms, weighted by match. For
        // 1080×960 they are 1 and 0.5, so a match of 0.5 gives 2^(-0.5) = 0.7071, where a plain
        // average would give 0.75. For 1920×1080 they are 1.778 and 0.5625, which cancel out to 1.
        Assert.Equal(expected, UiLayout.ScaleFactor(new Vector2(w, h), new Vector2(1080, 1920), match), 4);
    }

    [Fact]
    public void CanvasCoversTheWindowAndChildrenFollowAnchorsPivotAndScale()
    {
        RectTransform? stretched = null, corner = null, child = null;
        var world = new UiWorld(w =>
        {
            var a = new GameObject(w.Engine, "Stretched", w.Canvas.transform);
            stretched = a.AddComponent<RectTransform>();
            stretched.Stretch(20);
            var b = new GameObject(w.Engine, "Corner", w.Canvas.transform);
            corner = b.AddComponent<RectTransform>();
            corner.Place(new Vector2(1, 1), new Vector2(-100, -50), new Vector2(200, 100));
            corner.pivot = new Vector2(1, 1);
            b.transform.localScale = new Vector3(2, 2, 1);
            var c = new GameObject(w.Engine, "Child", b.transform);
            child = c.AddComponent<RectTransform>();
            // With the pivot left in the middle, a 20×20 box placed at (10, 10) has its
            // bottom-left exactly on its parent's, which is why it starts at (580, 1670) below.
            child.Place(new Vector2(0, 0), new Vector2(10, 10), new Vector2(20, 20));
        }, 540, 960);
        var canvas = world.Canvas.GetComponent<Canvas>()!;
        Assert.Equal(0.5f, canvas.scaleFactor, 4);
        // The size is the window divided by the scale: 540 / 0.5 by 960 / 0.5.
        Assert.Equal(new Vector2(1080, 1920), canvas.size);

        Assert.Equal(new UiRect(20, 20, 1040, 1880), stretched!.canvasRect);
        // Pivot (top-right corner) sits 100 left and 50 down from the canvas's top-right; the scale of 2 grows it from there.
        Assert.Equal(new UiRect(1080 - 100 - 400, 1920 - 50 - 200, 400, 200), corner!.canvasRect);
        // The child's 20×20 box, 10 in from the corner's bottom-left, scaled with its parent.
        Assert.Equal(new UiRect(580, 1670, 40, 40), child!.canvasRect);
        // The child sets no scale of its own; the 2 comes down from its parent.
        Assert.Equal(new Vector2(2, 2), child.canvasScale);
    }

    [Fact]
    public void VerticalLayoutStacksActiveChildrenFromTheTopAndFitsItsHeight()
    {
        var rows = new List<RectTransform>();
        RectTransform? content = null;
        var world = new UiWorld(w =>
        {
            var go = w.Box("Content", new Vector2(540, 1000), new Vector2(600, 100), image: false);
            content = go.GetComponent<RectTransform>();
            // A pivot on the top edge keeps the top at 1000 while fitting changes the height, so
            // the box grows downwards only.
            content!.pivot = new Vector2(0.5f, 1);
            var vl = go.AddComponent<VerticalLayoutGroup>();
            // Left, right, top, bottom, as the results show: the content runs from 240 to 840, so
            // rows start at 250 and are 600 - 10 - 20 = 570 wide.
            vl.padding = new Padding(10, 20, 30, 40);
            vl.spacing = 5;
            vl.fitContent = true;
            for (int i = 0; i < 4; i++)
            {
                var r = w.Box("Row" + i, Vector2.Zero, new Vector2(100, 50 + i * 10), go.transform);
                rows.Add(r.GetComponent<RectTransform>()!);
            }
            // An inactive row must leave no gap: neither its height of 70 nor a second spacing may
            // show up in the sums.
            rows[2].gameObject.SetActive(false);
        });
        float top = content!.canvasRect.yMax;
        Assert.Equal(1000f, top, 3);
        // Rows 0, 1, 3 (row 2 is inactive), each stretched across the padding.
        Assert.Equal(new UiRect(250, top - 30 - 50, 570, 50), rows[0].canvasRect);
        Assert.Equal(new UiRect(250, top - 30 - 50 - 5 - 60, 570, 60), rows[1].canvasRect);
        Assert.Equal(top - 30 - 50 - 5 - 60 - 5 - 80, rows[3].canvasRect.y, 3);
        // Fitting replaces the 100 given at creation with 270: both paddings, three rows and two
        // spacings.
        Assert.Equal(30 + 50 + 5 + 60 + 5 + 80 + 40, content.canvasRect.height, 3);
    }

    [Fact]
    public void GridLayoutFillsRowsLeftToRightAndCentresThem()
    {
        var cells = new List<RectTransform>();
        var world = new UiWorld(w =>
        {
            var go = w.Box("Grid", new Vector2(540, 960), new Vector2(500, 500), image: false);
            var g = go.AddComponent<GridLayoutGroup>();
            g.cellSize = new Vector2(100, 80);
            g.spacing = new Vector2(10, 20);
            g.padding = new Padding(0, 0, 5, 0);
            // The cells are made 1×1 so that the sizes checked below can only come from the grid.
            for (int i = 0; i < 5; i++) cells.Add(w.Box("Cell" + i, Vector2.Zero, Vector2.One, go.transform).GetComponent<RectTransform>()!);
        });
        var grid = world.Engine.FindPath("Canvas/Grid")!.GetComponent<GridLayoutGroup>()!;
        // Four columns need 4 × 100 + 3 × 10 = 430; a fifth would need 540, more than the 500
        // there is.
        Assert.Equal(4, grid.ColumnsFor(500));
        // Four columns of 100 with 10 between: 430 wide, centred in 500 → starts 35 in.
        float left = 290 + 35, top = 1210 - 5;
        Assert.Equal(new UiRect(left, top - 80, 100, 80), cells[0].canvasRect);
        Assert.Equal(new UiRect(left + 330, top - 80, 100, 80), cells[3].canvasRect);
        // The fifth cell wraps and starts at the same left edge as the full row; a part-filled row
        // is not centred by itself.
        Assert.Equal(new UiRect(left, top - 80 - 20 - 80, 100, 80), cells[4].canvasRect);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void FillAmountAndScrollbarValuesAreClamped(float set, float expected)
    {
        var img = new GameObject(new Engine(), "I").AddComponent<Image>();
        // NaN needs care of its own, since Math.Clamp would hand it back unchanged; here it has to
        // read back as 0.
        img.fillAmount = set;
        Assert.Equal(expected, img.fillAmount);
        var bar = new GameObject(img.Engine, "B").AddComponent<Scrollbar>();
        bar.value = set;
        bar.size = set;
        Assert.Equal(expected, bar.value);
        Assert.Equal(expected, bar.size);
    }
}
