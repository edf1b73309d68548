using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>
/// The song list on a screen of its own, standing in for the main menu (--song-list): the list works
/// exactly as it does where the menu and the result panels show it, so it can be tried and looked at alone.
/// </summary>
public static class SongListScene
{
    public static void Build(Engine engine)
    {
        if (!LevelSongPlayer.instance.Alive()) LevelSongPlayer.Create(engine);
        if (engine.FindFirstObjectOfType<AdsManager>(includeInactive: true) is null)
            new GameObject(engine, "AdsManager").AddComponent<AdsManager>();
        var cam = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 3, -8);
        cam.transform.LookAt(Vector3.Zero);
        var canvas = Ui.Canvas(engine, "Canvas");
        var sky = Ui.Fill(engine, canvas.transform, "Sky").AddComponent<Image>();
        sky.color = Color.FromRgb(0xCFC6F2);
        sky.raycastTarget = false;
        SongListView.Build(engine, canvas.transform, shown: true,
            area: (new Vector2(0.03f, 0.02f), new Vector2(0.97f, 0.98f)));
    }
}
