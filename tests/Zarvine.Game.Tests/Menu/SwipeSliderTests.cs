/*
 * Tests the store's carousel, whose place is the value of a scrollbar from 0 at the first item to
 * 1 at the last. Open starts the store scene and hands back the run, the slider and its bar; the
 * tests then move the bar by touch, button, wheel or key and let 150 frames pass for the glide to
 * settle. Item i rests at i * D, so the expected places are worked out from D. The last test
 * builds a row of its own, because a single item has no spacing.
 */
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class SwipeSliderTests
{
    const int N = Level.Characters.Count;
    /// <summary>
    /// The distance between two neighbouring rests. With 19 items it is 1/18, about 0.056, and the
    /// last item sits at 18 * D = 1.
    /// </summary>
    const float D = 1f / (N - 1);
    // The carousel's row, as a fraction of the headless screen's height from the bottom.
    const float RowY = 670f / 1920f;

    /// <summary>
    /// The run comes back inside the tuple, so the caller has to dispose it, which the tests do
    /// with a using on a discard-like name.
    /// </summary>
    static (GameRun run, SwipeSlider slider, Scrollbar bar) Open()
    {
        var run = new GameRun(SceneMap.Store);
        run.Host.RunFrames(3);
        var content = StoreLayout.Instance.Content.Find(run.Engine)!;
        var slider = content.GetComponent<SwipeSlider>()!;
        return (run, slider, slider.scrollbar!.GetComponent<Scrollbar>()!);
    }

    static float ScaleOf(SwipeSlider s, int i) => s.transform.GetChild(i).localScale.X;

    [Theory]
    [InlineData(2.4f, 2)]
    [InlineData(2.6f, 3)]
    [InlineData(0.3f, 0)]
    [InlineData(17.8f, 18)]
    public void LetGoBetweenTwoItemsItGlidesOntoTheItemWhoseWindowHoldsThePlaceAndEnlargesIt(float at, int expected)
    {
        var (run, slider, bar) = Open();
        using var _ = run;
        // For 2.4 the bar starts at about 0.133 and must settle on item 2 at about 0.111; 2.6 lies
        // past the midpoint and goes on to item 3.
        bar.value = at * D;
        run.Host.Touch(0.5f, 0.8f); // held anywhere: the target follows the bar
        run.Host.RunFrame();
        run.Host.Release();
        run.Host.RunFrames(150);
        Assert.Equal(expected * D, bar.value, 3);
        Assert.Equal(1f, ScaleOf(slider, expected), 2);
        // The items not chosen shrink to 0.8, so exactly one stands out at full size.
        for (int i = 0; i < N; i++)
            if (i != expected) Assert.Equal(0.8f, ScaleOf(slider, i), 2);
        Assert.Equal(0f, slider.transform.GetChild(expected).localScale.Z);
    }

    [Fact]
    public void ADragAcrossTheRowEndsResting()
    {
        var (run, _, bar) = Open();
        using var __ = run;
        run.Host.Touch(0.7f, RowY);
        run.Host.RunFrame();
        // Twenty steps of 0.02 move the finger from 0.7 to 0.3 of the width, one frame each, so
        // the slider sees a continuous drag and not a jump.
        for (int k = 1; k <= 20; k++)
        {
            run.Host.Touch(0.7f - k * 0.02f, RowY);
            run.Host.RunFrame();
        }
        float dragged = bar.value;
        // Without this check the test would pass on a row that never moved, since 0 is a resting
        // place too.
        Assert.True(dragged > 0.05f, $"the drag moved the row ({dragged})");
        run.Host.Release();
        run.Host.RunFrames(150);
        float rest = MathF.Round(bar.value / D) * D;
        Assert.Equal(rest, bar.value, 3);
        // The resting item must be the one nearest to where the finger let go.
        Assert.Equal(MathF.Round(dragged / D) * D, rest, 3);
    }

    [Fact]
    public void TheArrowsPageByTheHandleAndStopNearTheEnds()
    {
        var (run, slider, bar) = Open();
        using var _ = run;
        slider.PreviousList(); // at 0: nothing
        Assert.Equal(0f, slider.scroll_pos);
        run.Host.Press("Canvas/5");
        // One page is the length of the bar's handle, so from 0 the target becomes bar.size, which
        // need not be a resting place.
        Assert.Equal(bar.size, slider.scroll_pos, 4);
        run.Host.RunFrames(150);
        // The glide ends on the item whose window holds the target, so WindowOf gives the index to
        // expect.
        int at = SwipeSlider.WindowOf(bar.size, D, N);
        Assert.Equal(at * D, bar.value, 3);

        bar.value = 0.96f;
        // Bar and target are set together; if they differed, the slider would start from a place
        // the test did not choose.
        slider.scroll_pos = 0.96f;
        slider.NextList();
        Assert.Equal(0.96f, slider.scroll_pos);
        // Close to the end a page would pass it: the carousel goes to the last item instead.
        bar.value = 0.9f;
        slider.scroll_pos = 0.9f;
        slider.NextList();
        Assert.Equal(1f, slider.scroll_pos);
        run.Host.RunFrames(150);
        Assert.Equal(1f, bar.value, 3);
        bar.value = 0.04f;
        // Near the start a page back does nothing, as a page forward does nothing at 0.96.
        slider.scroll_pos = 0.04f;
        slider.PreviousList();
        Assert.Equal(0.04f, slider.scroll_pos);
    }

    [Fact]
    public void TheWheelAndTheArrowKeysStepOneItem()
    {
        var (run, slider, bar) = Open();
        using var _ = run;
        // A negative wheel step goes forward one item and a positive one goes back.
        run.Host.NextInput.Scroll = -1;
        run.Host.RunFrames(150);
        Assert.Equal(1 * D, bar.value, 3);
        run.Host.TapKey(Key.Right);
        run.Host.TapKey(Key.Right);
        run.Host.RunFrames(150);
        Assert.Equal(3 * D, bar.value, 3);
        // One key step and one wheel step back add up: from item 3 to item 1.
        run.Host.TapKey(Key.Left);
        run.Host.NextInput.Scroll = 1;
        run.Host.RunFrames(150);
        Assert.Equal(1 * D, bar.value, 3);
        Assert.Equal(1f, ScaleOf(slider, 1), 2);
    }

    [Fact]
    public void ASingleItemNeitherSnapsNorScales()
    {
        var engine = new Engine();
        SwipeSlider slider = null!;
        Scrollbar bar = null!;
        engine.Scenes.LoadCustom("one", e =>
        {
            // One item makes the spacing 1 / (1 - 1), so there is no rest to glide to. The item's
            // scale of 0.5 and the bar's 0.3 are values the slider would visibly change if it
            // snapped or scaled.
            var canvas = Ui.Canvas(e, "Canvas");
            var sb = Ui.Rect(e, canvas.transform, "Bar", new(400, 20));
            bar = sb.AddComponent<Scrollbar>();
            var row = Ui.Rect(e, canvas.transform, "Row", new(400, 100));
            Ui.Rect(e, row.transform, "Only", new(100, 100)).transform.localScale = new(0.5f);
            slider = row.AddComponent<SwipeSlider>();
            slider.scrollbar = sb;
        });
        var host = new HeadlessHost(engine);
        host.RunFrame();
        bar.value = 0.3f;
        host.RunFrames(30);
        Assert.Equal(0.3f, bar.value);
        Assert.Equal(0.5f, slider.transform.GetChild(0).localScale.X);
        engine.Dispose();
    }
}
