using System.Numerics;

namespace Zarvine.Platform.Tests.UI;

public class SliderTests
{
    // A bar 400 wide centred at (540, 1000): 340 is its left end, 740 its right.
    static (UiWorld, Slider, List<float>) Bar()
    {
        Slider? s = null;
        var seen = new List<float>();
        var w = new UiWorld(w =>
        {
            var go = w.Box("Bar", new Vector2(540, 1000), new Vector2(400, 80));
            go.AddComponent<Button>();
            s = go.AddComponent<Slider>();
            s.SetWithoutNotify(50);
            s.onValueChanged = seen.Add;
            w.ButtonAt("Other", new Vector2(540, 600), new Vector2(200, 100), new List<string>());
        });
        return (w, s!, seen);
    }

    [Fact]
    public void APressTakesTheValueUnderThePointerAndADragFollowsItPastTheEnds()
    {
        var (w, s, seen) = Bar();
        w.Down(new Vector2(440, 1000));
        Assert.Equal(25, s.value);
        w.MoveTo(new Vector2(640, 1010));
        Assert.Equal(75, s.value);
        w.MoveTo(new Vector2(1000, 700)); // off the bar: held at the end
        Assert.Equal(100, s.value);
        w.Up();
        w.MoveTo(new Vector2(340, 1000)); // let go: the pointer no longer moves it
        Assert.Equal(100, s.value);
        Assert.Equal(new float[] { 25, 75, 100 }, seen);
        // The press gave the bar the focus.
        Assert.Same(s.GetComponent<Button>(), w.Ui.Selected);
    }

    [Fact]
    public void TheWheelOverItAndTheArrowsWhileFocusedStepIt()
    {
        var (w, s, _) = Bar();
        w.MoveTo(new Vector2(540, 1000));
        ref var f = ref w.Host.NextInput;
        f.Scroll = 1;
        w.Host.RunFrame();
        Assert.Equal(55, s.value);
        // Not focused yet: the arrows do nothing.
        w.Host.TapKey(Key.Right);
        Assert.Equal(55, s.value);
        w.Host.TapKey(Key.Tab);
        Assert.Same(s.GetComponent<Button>(), w.Ui.Selected);
        w.Host.TapKey(Key.Left);
        w.Host.TapKey(Key.Left);
        Assert.Equal(45, s.value);
        for (int i = 0; i < 30; i++) w.Host.TapKey(Key.Right);
        Assert.Equal(100, s.value);
        // The focus moved on: the arrows leave it alone.
        w.Host.TapKey(Key.Tab);
        w.Host.TapKey(Key.Left);
        Assert.Equal(100, s.value);
    }
}
