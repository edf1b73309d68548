/*
 * Checks how one frame of input passes through stacked overlays before the game sees it. Each
 * Curtain logs the frame as it receives it and then passes on a filtered copy, so the shared list
 * shows both the order of the layers and what the upper one held back.
 */
namespace Zarvine.Platform.Tests;

public class InputOverlayTests
{
    /// <summary>A full-screen layer that takes the finger while it is up, and records what reached it.</summary>
    sealed class Curtain(string name, List<string> seen) : IInputOverlay
    {
        public bool Up;
        public bool Covers => Up;

        public InputFrame Filter(in InputFrame frame)
        {
            seen.Add($"{name}:{(frame.Touching ? "down" : "-")}");
            var f = frame;
            // Clears the button along with the finger, since either one alone would still reach
            // the game as a press.
            if (Up) f.Touching = f.Primary = false;
            return f;
        }
    }

    [Fact]
    public void TheTopmostLayerTakesTheInputFirstAndACoveringOneHidesItFromTheGame()
    {
        using var engine = new Engine();
        var seen = new List<string>();
        var lower = new Curtain("lower", seen);
        var upper = new Curtain("upper", seen);
        engine.AddOverlay(lower);
        engine.AddOverlay(upper);
        var host = new HeadlessHost(engine);
        host.Touch();

        host.RunFrames(1);
        Assert.Equal(new[] { "upper:down", "lower:down" }, seen);
        Assert.Equal(1, engine.Input.touchCount);
        Assert.False(engine.Covered);

        // The finger stays down from the first frame; only the upper layer changes, so the
        // difference comes from covering alone.
        seen.Clear();
        upper.Up = true;
        host.RunFrames(1);
        Assert.Equal(new[] { "upper:down", "lower:-" }, seen);
        Assert.Equal(0, engine.Input.touchCount);
        Assert.True(engine.Covered);
    }
}
