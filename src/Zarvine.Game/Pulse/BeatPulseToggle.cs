using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>The settings row of the beat pulse: one button that steps Full, Gentle, Off and round again, showing the one saved.</summary>
public sealed class BeatPulseToggle : Component
{
    public static readonly string[] Names = { "Off", "Gentle", "Full" };

    /// <summary>The button's label, showing the saved level.</summary>
    public Text? label;

    public override void OnEnable() => Show();

    public void Next()
    {
        int v = Math.Clamp(PrefStore.GetInt(SavedKeys.BeatPulse), 0, 2);
        PrefStore.SetInt(SavedKeys.BeatPulse, (v + 2) % 3);
        Show();
    }

    void Show()
    {
        if (label is not null) label.text = Names[Math.Clamp(PrefStore.GetInt(SavedKeys.BeatPulse), 0, 2)];
    }
}
