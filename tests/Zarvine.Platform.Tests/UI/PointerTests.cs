/*
 * Drives presses, moves and typing through a UiWorld and checks which control answers. The buttons
 * add their names to a shared clicks list, so its contents show both who was clicked and in what
 * order. Each test builds its objects in the UiWorld callback, then sends input in window pixels,
 * which match canvas pixels except in the resize test. Objects made later among siblings are drawn
 * above earlier ones and are hit first.
 */
using System.Numerics;

namespace Zarvine.Platform.Tests.UI;

public class PointerTests
{
    static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void AClickIsAPressAndAReleaseOverTheSameButton()
    {
        var clicks = new List<string>();
        Button? ok = null;
        var w = new UiWorld(w => ok = w.ButtonAt("Ok", Centre, new Vector2(300, 120), clicks));

        // The press alone changes the look; the click waits for the release.
        w.Down(Centre);
        Assert.True(ok!.isPressedVisual);
        Assert.Empty(clicks);
        w.Up();
        Assert.False(ok.isPressedVisual);
        Assert.Equal(new[] { "Ok" }, clicks);

        // Pressed on the button, released elsewhere: no click, and the pressed look follows the pointer.
        w.Down(Centre);
        w.MoveTo(new Vector2(100, 100));
        Assert.False(ok.isPressedVisual);
        w.Up();
        // Pressed elsewhere and released over the button: no click either.
        w.Down(new Vector2(100, 100));
        w.MoveTo(Centre);
        w.Up();
        // Still the one click from the start: neither of the two later gestures added any.
        Assert.Single(clicks);
    }

    [Fact]
    public void TheTopmostTargetTakesThePressAndALabelOnAButtonPassesItDown()
    {
        var clicks = new List<string>();
        var w = new UiWorld(w =>
        {
            w.ButtonAt("Under", Centre, new Vector2(300, 300), clicks);
            // This covers x 540 to 740 and "Under" 390 to 690, so the click at 640 lands where
            // both lie and must go to the later one.
            var over = w.ButtonAt("Over", Centre + new Vector2(100, 0), new Vector2(200, 200), clicks);
            var label = new GameObject(w.Engine, "Label", over.transform);
            label.AddComponent<RectTransform>().Stretch();
            var text = label.AddComponent<Text>();
            text.text = "Go";
            // Makes the label itself the first thing hit, so the press has to be passed up to the
            // button that holds it.
            text.raycastTarget = true;
            // A panel drawn above everything else, off to the side, blocks what lies under it.
            w.Box("Blocker", Centre + new Vector2(-120, 0), new Vector2(60, 60));
        });
        w.Click(Centre + new Vector2(100, 0));   // the label on "Over"
        w.Click(Centre + new Vector2(-60, 0));   // only "Under" is there
        w.Click(Centre + new Vector2(-120, 0));  // the blocker: nothing
        Assert.Equal(new[] { "Over", "Under" }, clicks);
    }

    [Fact]
    public void ButtonsThatCannotBePressedTakeNoClick()
    {
        var clicks = new List<string>();
        Button? off = null, hidden = null, noTarget = null;
        var w = new UiWorld(w =>
        {
            off = w.ButtonAt("Off", new Vector2(200, 200), new Vector2(100, 100), clicks);
            off.interactable = false;
            hidden = w.ButtonAt("Hidden", new Vector2(400, 200), new Vector2(100, 100), clicks);
            noTarget = w.ButtonAt("NoTarget", new Vector2(600, 200), new Vector2(100, 100), clicks);
            // The button is hit through its image, so an image that takes no raycasts leaves
            // nothing to press.
            noTarget.GetComponent<Image>()!.raycastTarget = false;
        });
        hidden!.gameObject.SetActive(false);
        w.Click(new Vector2(200, 200));
        w.Click(new Vector2(400, 200));
        w.Click(new Vector2(600, 200));
        Assert.Empty(clicks);
        // A button that is not interactable does not keep a pressed look either.
        Assert.False(off!.isPressedVisual);
        off.interactable = true;
        w.Click(new Vector2(200, 200));
        Assert.Equal(new[] { "Off" }, clicks);
        // Four clicks were sent, but only the one that reached a working button is counted.
        Assert.Equal(1, w.Ui.ClickCount);
    }

    [Fact]
    public void ACanvasWithAHigherSortingOrderIsOnTop()
    {
        var clicks = new List<string>();
        var w = new UiWorld(w =>
        {
            var top = new GameObject(w.Engine, "Popup");
            top.AddComponent<Canvas>().sortingOrder = 5;
            top.AddComponent<RectTransform>().Stretch();
            w.ButtonAt("PopupButton", Centre, new Vector2(200, 200), clicks, top.transform);
            // Made last and larger than the popup's button, so only the sorting order can put the
            // popup in front.
            w.ButtonAt("Behind", Centre, new Vector2(400, 400), clicks);
        });
        w.Click(Centre);
        Assert.Equal(new[] { "PopupButton" }, clicks);
    }

    [Fact]
    public void MasksClipHitTesting()
    {
        var clicks = new List<string>();
        var w = new UiWorld(w =>
        {
            var view = w.Box("View", Centre, new Vector2(200, 200));
            view.AddComponent<Mask>();
            // Placed from the view's bottom-left at (440, 860), the button is centred on the view
            // and spans y 760 to 1160, while the view ends at 1060. The click at 1110 is on the
            // button but outside the view; the one at 1010 is inside both.
            w.ButtonAt("Inside", new Vector2(100, 100), new Vector2(100, 400), clicks, view.transform);
        });
        // The button reaches 150 above the view's top edge, but only the part inside the view can be pressed.
        w.Click(new Vector2(540 - 100 + 100, 960 + 150));
        Assert.Empty(clicks);
        w.Click(new Vector2(540, 960 + 50));
        Assert.Equal(new[] { "Inside" }, clicks);
    }

    [Fact]
    public void ATextInputTakesTypingAfterAClickUntilEnter()
    {
        InputField? field = null;
        var ended = new List<string>();
        var w = new UiWorld(w =>
        {
            var go = w.Box("Field", Centre, new Vector2(600, 100));
            field = go.AddComponent<InputField>();
            var label = new GameObject(w.Engine, "Text", go.transform);
            label.AddComponent<RectTransform>().Stretch();
            field.textComponent = label.AddComponent<Text>();
            field.characterLimit = 8;
            field.onEndEdit = s => ended.Add(s);
        });
        // Typing without focus is dropped, not saved up: the text after the click below holds none
        // of it.
        w.Host.Type("ignored");
        w.Host.RunFrame();
        Assert.Equal("", field!.text);

        w.Click(Centre);
        Assert.True(field.isFocused);
        // The tab and the control character are left out, while the letters around them are kept.
        w.Host.Type("ab\tc\u0001d");
        w.Host.RunFrame();
        Assert.Equal("abcd", field.text);
        // The leading \b is a backspace, handled in order with the letters: it removes the d, then
        // e to i fill the field to its limit of 8 and j, k and l are dropped.
        w.Host.Type("\befghijkl");
        w.Host.RunFrame();
        Assert.Equal("abcefghi", field.text);
        Assert.Equal("abcefghi", field.textComponent!.text);
        w.Host.TapKey(Key.Backspace);
        Assert.Equal("abcefgh", field.text);
        // Enter both releases the focus and reports the final text, once.
        w.Host.TapKey(Key.Enter);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "abcefgh" }, ended);
    }

    [Fact]
    public void AfterAResizeTheButtonIsPressedWhereItIsNowDrawn()
    {
        var clicks = new List<string>();
        var w = new UiWorld(w =>
        {
            var b = w.ButtonAt("Corner", Vector2.Zero, new Vector2(200, 100), clicks);
            // Replaces the position given above with one measured from the top-right corner, so
            // the button moves with that corner when the canvas changes shape.
            b.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(-100, -50), new Vector2(200, 100));
        }, 540, 960);
        // At half the reference size the top-right button covers window pixels 440..540 × 910..960.
        w.Click(new Vector2(490, 935));
        // A landscape window: the canvas becomes 1920×1080 reference pixels at the same 0.5 scale.
        w.Engine.Input.SetScreen(960, 540, 96);
        // The old spot now lies above the 540-high window and must miss. The button has moved to
        // 860..960 × 490..540, whose middle is clicked next.
        w.Click(new Vector2(490, 935));
        w.Click(new Vector2(910, 515));
        Assert.Equal(new[] { "Corner", "Corner" }, clicks);
    }
}
