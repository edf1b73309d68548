using System.Numerics;

namespace Zarvine.Platform.Tests.UI;

public class KeyPanelTests
{
    /// <summary>Counts the back presses that reach it.</summary>
    sealed class BackReader : Component
    {
        public int Heard;
        public override void Update()
        {
            if (Input.BackPressed(this)) Heard++;
        }
    }

    /// <summary>Closes its panel on the back key, in the same frame as every other reader runs.</summary>
    sealed class Closer : Component
    {
        public GameObject? panel;
        public override void Update()
        {
            if (Input.BackPressed(this)) panel?.SetActive(false);
        }
    }

    [Fact]
    public void TheTopmostPanelShownTakesTheKeyAndNothingUnderItHearsItEvenWhenItClosesOnIt()
    {
        BackReader scene = null!, inLow = null!, handler = null!;
        GameObject low = null!, high = null!, sibling = null!;
        var w = new UiWorld(w =>
        {
            // A reader off any panel, one inside a low panel, and a controller answering for a panel elsewhere.
            scene = new GameObject(w.Engine, "Controller").AddComponent<BackReader>();
            handler = new GameObject(w.Engine, "Handler").AddComponent<BackReader>();
            low = w.Box("Low", new Vector2(540, 960), new Vector2(1080, 1920), image: false);
            low.AddComponent<KeyPanel>();
            inLow = new GameObject(w.Engine, "Inside", low.transform).AddComponent<BackReader>();
            // Later siblings draw above earlier ones; a higher sorting order above both.
            sibling = w.Box("Sibling", new Vector2(540, 960), new Vector2(600, 600), image: false);
            sibling.AddComponent<KeyPanel>().handler = handler;
            var top = new GameObject(w.Engine, "Popup");
            top.AddComponent<Canvas>().sortingOrder = 5;
            top.AddComponent<RectTransform>().Stretch();
            high = new GameObject(w.Engine, "High", top.transform);
            high.AddComponent<RectTransform>().Stretch();
            high.AddComponent<KeyPanel>();
            high.AddComponent<Closer>().panel = high;
        });
        string Heard() => $"{scene.Heard} {inLow.Heard} {handler.Heard}";

        // The popup closes on the key; what it uncovers does not take that same press.
        w.Host.TapKey(Key.Escape);
        Assert.False(high.activeSelf);
        Assert.Equal("0 0 0", Heard());
        // Now the sibling drawn above the low panel: only its handler hears.
        w.Host.TapKey(Key.Escape);
        Assert.Equal("0 0 1", Heard());
        sibling.SetActive(false);
        w.Host.TapKey(Key.Escape);
        Assert.Equal("0 1 1", Heard());
        // No panel shown: every reader hears it, the handler too.
        low.SetActive(false);
        w.Host.TapKey(Key.Escape);
        Assert.Equal("1 1 2", Heard());
    }

    [Fact]
    public void AFocusedFieldTakesTheFramesKeysFromEveryReader()
    {
        BackReader reader = null!;
        InputField field = null!;
        var w = new UiWorld(w =>
        {
            reader = new GameObject(w.Engine, "Reader").AddComponent<BackReader>();
            field = w.Box("Field", new Vector2(540, 960), new Vector2(600, 100)).AddComponent<InputField>();
        });
        w.Ui.Focus(field);
        w.Host.TapKey(Key.Escape);
        Assert.Null(w.Ui.Focused);
        Assert.Equal(0, reader.Heard);
        w.Host.TapKey(Key.Escape);
        Assert.Equal(1, reader.Heard);
    }
}
