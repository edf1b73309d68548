using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>Fills the loading panel's bar over the wait before the level loads.</summary>
sealed class LoadBar : Component
{
    public Image? bar;
    float shownAt;

    public override void OnEnable() => shownAt = Time.time;

    public override void Update()
    {
        if (bar is not null) bar.fillAmount = (Time.time - shownAt) / LevelSelection.LoadDelay;
    }
}
