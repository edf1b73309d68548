namespace Zarvine.Platform.Tests;

public class KeyBindingsTests
{
    [Theory]
    [InlineData(KeyAction.Hold, Key.Escape, "Escape is the back key")]
    [InlineData(KeyAction.Pause, Key.F11, "F11 is full screen")]
    [InlineData(KeyAction.Hold, Key.P, "P already does Pause")]
    [InlineData(KeyAction.Pause, Key.Space, "Space already does Hold")]
    [InlineData(KeyAction.Hold, Key.Tab, "Tab moves between buttons")]
    [InlineData(KeyAction.Hold, Key.K, null)]
    [InlineData(KeyAction.Hold, Key.Space, null)]
    public void AKeyIsRefusedWithItsReason(KeyAction action, Key key, string? why)
    {
        var t = new KeyBindings();
        Assert.Equal(why, t.Bind(action, key));
        Assert.Equal(why is null ? key : action == KeyAction.Hold ? Key.Space : Key.P, t[action]);
    }

    [Fact]
    public void AnActionGivesUpItsKeyOnlyToAFreeOne()
    {
        var t = new KeyBindings();
        Assert.Null(t.Bind(KeyAction.Pause, Key.Digit1));
        // Space is free of Pause now, so Hold can move off it and Pause can take it.
        Assert.Null(t.Bind(KeyAction.Hold, Key.LeftShift));
        Assert.Null(t.Bind(KeyAction.Pause, Key.Space));
        Assert.Equal((Key.LeftShift, Key.Space), (t.Hold, t.Pause));
    }

    [Theory]
    [InlineData((int)Key.K, (int)Key.J, Key.K, Key.J)]
    [InlineData((int)Key.Escape, (int)Key.J, Key.Space, Key.J)]   // reserved: the default
    [InlineData(999, -3, Key.Space, Key.P)]                       // not a key
    [InlineData((int)Key.K, (int)Key.K, Key.K, Key.P)]            // shared: the pause key gives way
    [InlineData((int)Key.P, (int)Key.P, Key.P, Key.Space)]        // the hold key on the pause default: they swap
    public void ASavedPairIsTakenAsFarAsItIsUsable(int hold, int pause, Key expectHold, Key expectPause)
    {
        var t = new KeyBindings();
        t.Load(hold, pause);
        Assert.Equal((expectHold, expectPause), (t.Hold, t.Pause));
    }
}
