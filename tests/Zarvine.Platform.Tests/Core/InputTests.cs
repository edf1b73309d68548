/*
 * Feeds InputState hand-made frames, without engine or host. Down and up are edges between one
 * Poll and the next, so the order of the polls is part of the test.
 */
using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Platform.Tests;

public class InputTests
{
    [Fact]
    public void AFingerAlsoPressesThePrimaryButtonButTheButtonAloneIsNoTouch()
    {
        var input = new InputState();
        input.Poll(new InputFrame { Touching = true, TouchPos = new Vector2(10, 20) });
        Assert.Equal(1, input.touchCount);
        Assert.True(input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(10, 20), input.mousePosition);
        // The same frame again: the button is still held, but it is no longer a new press.
        input.Poll(new InputFrame { Touching = true, TouchPos = new Vector2(10, 20) });
        Assert.True(input.GetMouseButton(0));
        Assert.False(input.GetMouseButtonDown(0));
        input.Poll(default);
        Assert.True(input.GetMouseButtonUp(0));

        // The frame before was empty, so this press is a fresh edge and owes nothing to the
        // finger.
        input.Poll(new InputFrame { Primary = true, Pointer = new Vector2(5, 5) });
        Assert.Equal(0, input.touchCount);
        Assert.True(input.GetMouseButtonDown(0));
    }
}
