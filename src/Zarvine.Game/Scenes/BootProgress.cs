using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>Fills the title card's bar over the boot's wait for the menu.</summary>
sealed class BootProgress : Component
{
    public Image? bar;
    float started = -1;

    public override void Update()
    {
        if (bar is null) return;
        if (started < 0) started = Time.time;
        bar.fillAmount = (Time.time - started) / Loading.MenuDelay;
    }
}
