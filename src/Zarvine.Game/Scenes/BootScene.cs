/*
 * Puts together the startup scene in one pass: the Loading component, the ad manager and its
 * initializer, a camera with a sky gradient, and a canvas with the title and a progress bar.
 * Nothing waits here; once built, the bar is moved by BootProgress on each Update.
 */
using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>Scene 0: the title card while the boot seeds the settings, then the menu.</summary>
static class BootScene
{
    public static void Build(Engine engine)
    {
        new GameObject(engine, "Loading").AddComponent<Loading>();
        AdsSetup.BuildManager(engine, launch: true);
        AdsSetup.AddInitializer(engine);

        var cam = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.skyTop = Color.FromRgb(0x8EC5FC);
        c.skyBottom = Color.FromRgb(0xE0C3FC);

        var canvas = Ui.Canvas(engine, "Canvas");
        var title = Ui.Label(engine, canvas.transform, "Title", "Zarvine", 150, Color.white, new Vector2(0, 220), new Vector2(900, 220));
        title.fontStyle = FontStyle.Bold;
        title.shadowOffset = new Vector2(4, -6);
        Ui.Label(engine, canvas.transform, "Subtitle", "Loading...", 54, Color.white, new Vector2(0, -260));
        Ui.Panel(engine, canvas.transform, "LoadingBack", new Vector2(520, 26), new Color(1, 1, 1, 0.35f), new Vector2(0, -340), radius: 13);
        // Same size and position as the track made just before it, so fillAmount alone shows the
        // progress, from 0 up to full width.
        var fill = Ui.Panel(engine, canvas.transform, "LoadingFill", new Vector2(520, 26), Color.white, new Vector2(0, -340), radius: 13);
        fill.filled = true;
        fill.fillAmount = 0;
        fill.gameObject.AddComponent<BootProgress>().bar = fill;
    }
}
