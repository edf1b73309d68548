using System.Globalization;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The "Comfort and controls" panel, opened from the settings of the menu and of the pause card: the three
/// volume levels, the beat pulse's strength, the size of the interface, reduced motion, the flash limit
/// and the hold and pause keys. Every change is saved at once under its own key; the three toggles of the
/// settings stay as they are. The back key closes it (or, while a key is awaited, gives up waiting).
/// </summary>
public sealed class ComfortPanel : Component
{
    public Slider? master, music, effects, pulse;
    public Text? masterValue, musicValue, effectsValue, pulseValue, scaleValue;
    public Text? motionLabel, flashLabel, holdLabel, pauseLabel;
    public Button? motionButton, flashButton;

    /// <summary>Tells why a key was refused, or what is awaited.</summary>
    public Text? message;

    public const int ScaleStep = 25;

    KeyAction? awaiting;
    int awaitFrom;

    public override void OnEnable()
    {
        awaiting = null;
        if (message is not null) message.text = "";
        Show();
    }

    /// <summary>Shows the panel (the settings button of the menu or the pause card).</summary>
    public void Open()
    {
        gameObject.SetActive(true);
        UiSounds.Play(this, UiSounds.Button);
    }

    public void Close()
    {
        awaiting = null;
        gameObject.SetActive(false);
        UiSounds.Play(this, UiSounds.Button);
    }

    public void Changed(IntPrefKey key, float value)
    {
        PrefStore.SetInt(key, Math.Clamp((int)MathF.Round(value), key.Min, key.Max));
        Show();
    }

    public void ScaleBy(int steps)
    {
        var key = SavedKeys.UiScale;
        int now = Math.Clamp(PrefStore.GetInt(key), key.Min, key.Max);
        // Steps of a quarter, from wherever a hand-set value stands.
        int next = steps > 0 ? (now / ScaleStep + 1) * ScaleStep : ((now + ScaleStep - 1) / ScaleStep - 1) * ScaleStep;
        PrefStore.SetInt(key, Math.Clamp(next, key.Min, key.Max));
        Show();
    }

    public void ToggleMotion() => Flip(SavedKeys.ReducedMotion);

    public void ToggleFlashLimit() => Flip(SavedKeys.FlashLimit);

    void Flip(IntPrefKey key)
    {
        PrefStore.SetInt(key, PrefStore.GetInt(key) == 1 ? 0 : 1);
        Show();
    }

    public void ChooseHold() => Await(KeyAction.Hold);

    public void ChoosePause() => Await(KeyAction.Pause);

    void Await(KeyAction action)
    {
        awaiting = action;
        // The key that pressed the button (Enter) is not the one chosen.
        awaitFrom = Time.frameCount + 1;
        if (message is not null) message.text = $"Press the new key for {KeyBindings.ActionName(action)} (Escape keeps {KeyName(action)})";
        Show();
    }

    public override void Update()
    {
        if (awaiting is not KeyAction action)
        {
            if (Input.BackPressed(this)) Close();
            return;
        }
        if (Time.frameCount < awaitFrom) return;
        if (Input.BackPressed(this))
        {
            awaiting = null;
            if (message is not null) message.text = "";
            Show();
            return;
        }
        foreach (var key in Enum.GetValues<Key>())
        {
            if (!Input.GetKeyDown(key, this)) continue;
            Choose(action, key);
            return;
        }
    }

    /// <summary>Binds a key to an action as a key press while awaiting it does: refused with the reason shown.</summary>
    public void Choose(KeyAction action, Key key)
    {
        var table = new KeyBindings();
        table.Load(PrefStore.GetInt(SavedKeys.HoldKey), PrefStore.GetInt(SavedKeys.PauseKey));
        if (table.Bind(action, key) is { } why)
        {
            if (message is not null) message.text = $"{KeyBindings.KeyName(key)} cannot {Verb(action)}: {why}";
            return;
        }
        awaiting = null;
        PrefStore.SetInt(SavedKeys.HoldKey, (int)table.Hold);
        PrefStore.SetInt(SavedKeys.PauseKey, (int)table.Pause);
        Engine.Shared<KeyBindings>().Load((int)table.Hold, (int)table.Pause);
        if (message is not null) message.text = "";
        Show();
    }

    static string Verb(KeyAction action) => action == KeyAction.Hold ? "hold" : "pause";

    string KeyName(KeyAction action)
    {
        var table = new KeyBindings();
        table.Load(PrefStore.GetInt(SavedKeys.HoldKey), PrefStore.GetInt(SavedKeys.PauseKey));
        return KeyBindings.KeyName(table[action]);
    }

    void Show()
    {
        var p = PrefStore;
        Level(master, masterValue, p.GetInt(SavedKeys.MasterVolume));
        Level(music, musicValue, p.GetInt(SavedKeys.MusicVolume));
        Level(effects, effectsValue, p.GetInt(SavedKeys.EffectsVolume));
        Level(pulse, pulseValue, p.GetInt(SavedKeys.PulseStrength));
        if (scaleValue is not null) scaleValue.text = Percent(Math.Clamp(p.GetInt(SavedKeys.UiScale), 75, 200));
        OnOff(motionLabel, motionButton, Comfort.ReducedMotion(p));
        OnOff(flashLabel, flashButton, Comfort.FlashLimit(p));
        if (holdLabel is not null) holdLabel.text = awaiting == KeyAction.Hold ? "Press a key" : KeyName(KeyAction.Hold);
        if (pauseLabel is not null) pauseLabel.text = awaiting == KeyAction.Pause ? "Press a key" : KeyName(KeyAction.Pause);
    }

    static void Level(Slider? slider, Text? label, int value)
    {
        value = Math.Clamp(value, 0, 100);
        slider?.SetWithoutNotify(value);
        if (label is not null) label.text = Percent(value);
    }

    static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + " %";

    static void OnOff(Text? label, Button? button, bool on)
    {
        if (label is not null) label.text = on ? "On" : "Off";
        if (button?.GetComponent<Image>() is { } img) img.color = on ? OnColor : OffColor;
    }

    static readonly Color OnColor = Color.FromRgb(0x4CC38A), OffColor = Color.FromRgb(0xB9B3CC);
}
