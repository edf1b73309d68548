using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>The level selection's ghost switch: whether the ghost of a level's best run rides along.</summary>
public sealed class GhostSwitch : Component
{
    public Text? label;

    public override void Start() => Show();

    public void Toggle()
    {
        PrefStore.SetInt(SavedKeys.Ghost, PrefStore.GetInt(SavedKeys.Ghost) == 0 ? 1 : 0);
        UiSounds.Play(this, UiSounds.Button);
        Show();
    }

    void Show()
    {
        if (label is not null) label.text = PrefStore.GetInt(SavedKeys.Ghost) == 0 ? "Ghost: off" : "Ghost: on";
    }
}
