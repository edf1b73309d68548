/*
 * Drives a UiWorld with simulated keys, typing and mouse moves, and checks which control ends up
 * selected, focused, hovered or pressed. Each test builds its starting controls in the UiWorld
 * callback, sends input, then reads the state from w.Ui. Buttons share a clicks list that receives
 * their names when pressed, so it shows both which were pressed and in what order. Selected is the
 * button that Enter presses, while Focused is the text field that takes the letters.
 */
using System.Numerics;

namespace Zarvine.Platform.Tests.UI;

public class FocusTests
{
    static void Tap(UiWorld w, Key key) => w.Host.TapKey(key);

    [Fact]
    public void TabVisitsTheReachableButtonsInReadingOrderAndEnterPressesTheFocusedOne()
    {
        var clicks = new List<string>();
        Button? off = null;
        var w = new UiWorld(w =>
        {
            // B is added before A, so creation order cannot pass for reading order. A larger y is
            // higher up: A and B at 1500 come before C at 900, and the smaller x puts A first.
            w.ButtonAt("B", new Vector2(700, 1500), new Vector2(200, 100), clicks);
            w.ButtonAt("A", new Vector2(300, 1500), new Vector2(200, 100), clicks);
            w.ButtonAt("C", new Vector2(540, 900), new Vector2(200, 100), clicks);
            off = w.ButtonAt("Off", new Vector2(540, 600), new Vector2(200, 100), clicks);
            off.interactable = false;
            // A card over D: D cannot be clicked, so the keyboard cannot reach it either.
            w.ButtonAt("D", new Vector2(540, 300), new Vector2(200, 100), clicks);
            w.Box("Cover", new Vector2(540, 300), new Vector2(400, 300));
        });

        var seen = new List<string>();
        // Three buttons are reachable, so the fourth Tab shows the wrap back to A.
        for (int i = 0; i < 4; i++)
        {
            Tap(w, Key.Tab);
            seen.Add(w.Ui.Selected!.name);
        }
        Assert.Equal(new[] { "A", "B", "C", "A" }, seen);
        // This fifth Tab moves from A to B, which is why Enter must add "B".
        Tap(w, Key.Tab);
        Tap(w, Key.Enter);
        Assert.Equal(new[] { "B" }, clicks);

        // A focused button that is switched off is no longer pressed by Enter.
        w.Ui.Selected!.interactable = false;
        // No frame runs after the switch-off, so Selected must already leave out a button that is
        // not interactable when it is read.
        Assert.Null(w.Ui.Selected);
        Tap(w, Key.Enter);
        Assert.Single(clicks);
    }

    [Fact]
    public void WithoutFocusEnterPressesThePrimaryButtonOnTopAndNeverWhileTyping()
    {
        var clicks = new List<string>();
        InputField? field = null;
        Button? dialogOk = null;
        var w = new UiWorld(w =>
        {
            w.ButtonAt("Menu", new Vector2(540, 1500), new Vector2(300, 120), clicks).primary = true;
            w.ButtonAt("Other", new Vector2(540, 1200), new Vector2(300, 120), clicks);
            var box = w.Box("Field", new Vector2(540, 300), new Vector2(600, 120));
            field = box.AddComponent<InputField>();
        });
        Tap(w, Key.Enter);
        Assert.Equal(new[] { "Menu" }, clicks);

        // A dialog over the menu: its own primary button wins, the covered one is out of reach.
        var dialog = w.Box("Dialog", new Vector2(540, 1400), new Vector2(900, 700));
        // The dialog is 700 high around y 1400, so it spans 1050 to 1750 and covers both Menu at
        // 1500 and Other at 1200.
        dialogOk = w.ButtonAt("DialogOk", new Vector2(540, 1400), new Vector2(300, 120), clicks, dialog.transform);
        dialogOk.primary = true;
        w.Host.RunFrame();
        Tap(w, Key.Enter);
        Assert.Equal(new[] { "Menu", "DialogOk" }, clicks);

        // Enter ends typing in a text input; no button is pressed by it.
        w.Click(new Vector2(540, 300));
        Assert.Same(field, w.Ui.Focused);
        Tap(w, Key.Enter);
        Assert.Null(w.Ui.Focused);
        // DialogOk is still primary and on top, so a count of 2 proves that the Enter which ended
        // typing did not press it as well.
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void HoverMarksTheButtonAClickWouldPress()
    {
        var clicks = new List<string>();
        Button? a = null, locked = null;
        var w = new UiWorld(w =>
        {
            a = w.ButtonAt("A", new Vector2(300, 900), new Vector2(200, 100), clicks);
            locked = w.ButtonAt("Locked", new Vector2(800, 900), new Vector2(200, 100), clicks);
            locked.interactable = false;
        });
        w.MoveTo(new Vector2(300, 900));
        Assert.True(a!.isHovered);
        Assert.Same(a, w.Ui.Hovered);
        // Moving onto the locked button must both clear the hover from A and give it to nothing
        // else.
        w.MoveTo(new Vector2(800, 900));
        Assert.False(a.isHovered);
        Assert.False(locked!.isHovered);
        Assert.Null(w.Ui.Hovered);
    }

    [Fact]
    public void EveryPrintableLetterGoesIntoAFocusedFieldAndOneBeyondTheBasicPlaneIsEditedWhole()
    {
        InputField field = null!;
        var w = new UiWorld(w => field = w.Box("Field", new Vector2(540, 960), new Vector2(600, 100)).AddComponent<InputField>());
        w.Ui.Focus(field);
        // The first special letter is one UTF-16 unit and the second is a surrogate pair of two,
        // so the text is 9 + 1 + 2 = 12 units long.
        w.Host.Type("neon har \uFF21\U0001F3B5");
        w.Host.RunFrame();
        Assert.Equal("neon har \uFF21\U0001F3B5", field.text);
        Assert.Same(field, w.Ui.Focused);
        // The caret steps over the two-unit letter whole, and Backspace takes it whole.
        Tap(w, Key.Left);
        // One Left goes from 12 to 10; stopping at 11 would split the pair.
        Assert.Equal(field.text.Length - 2, field.caretPosition);
        Tap(w, Key.Right);
        Tap(w, Key.Backspace);
        Assert.Equal("neon har \uFF21", field.text);
        w.Host.Type("\U0001F3B5x");
        w.Host.RunFrame();
        // The text is now 13 units long. The first Left passes x to 12 and the second passes the
        // pair to 10, so y lands in front of the pair.
        Tap(w, Key.Left);
        Tap(w, Key.Left);
        w.Host.Type("y");
        w.Host.RunFrame();
        Assert.Equal("neon har \uFF21y\U0001F3B5x", field.text);
    }
}
