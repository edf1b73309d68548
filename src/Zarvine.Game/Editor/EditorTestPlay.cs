using Zarvine.Game.Level;
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Editor;

/// <summary>
/// Plays the level being edited from a point of its path, as the game builds and plays it, then goes back
/// to the editor: on Escape, when the run fails or finishes, or when the level's own buttons would leave it.
/// The play runs on a copy of the saved game in memory and keeps no run and shows no ads.
/// </summary>
public sealed class EditorTestPlay
{
    /// <summary>Seconds the ending (the crash, the chest) shows before the editor is back.</summary>
    public const float EndingSeconds = 1.5f;

    bool active, building;
    int sceneIndex;
    Engine? engine;

    static EditorTestPlay Of(Engine engine) => engine.Shared<EditorTestPlay>();

    public static bool Active(Engine engine) => Of(engine).active;

    /// <summary>Starts a test play from <paramref name="from"/> along the path; the reason when the level cannot be played (nothing starts).</summary>
    public static string? Begin(Engine engine, float from)
    {
        var session = EditorSession.Of(engine);
        var model = session.Model;
        if (model is null) return "no level is being edited";
        model.CancelPreview();
        LevelData data;
        try
        {
            data = LevelData.FromJson(model.Level.ToJson());
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
        // The level's components take their number from the scene: any level's scene stands in for it.
        data.level = Math.Clamp(data.level, 1, SceneMap.LevelCount);
        session.Keep(engine);
        var t = Of(engine);
        if (!t.active)
        {
            engine.UsePrefs(engine.Prefs.CopyInMemory());
            engine.Scenes.sceneLoaded += t.Loaded;
        }
        t.active = true;
        t.engine = engine;
        t.building = true;
        t.sceneIndex = SceneMap.SceneOfLevel(data.level);
        Runs.RunTapes.Of(engine).EditorPlay = true;
        float start = Math.Clamp(from, 0, MathF.Max(0, data.finishAt - 0.5f));
        engine.Scenes.LoadCustom("test play", e => Build(e, data, start), t.sceneIndex);
        engine.Log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Editor: test play from {start:0.##} m"));
        return null;
    }

    static void Build(Engine engine, LevelData data, float from)
    {
        var scene = LevelSceneBuilder.Build(engine, data);
        // The runner starts at the point asked for, the camera behind it as at a level's start.
        var p = scene.Path.PointAt(from, EndOfPath.Stop);
        var follower = scene.Player.GetComponent<PathFollower>()!;
        follower.distanceTravelled = from;
        scene.Player.transform.position = p;
        scene.Player.transform.rotation = scene.Path.RotationAt(from, EndOfPath.Stop);
        scene.Camera.transform.position = p + EditorView.RunnerBack;
        scene.Camera.transform.LookAt(p + new System.Numerics.Vector3(0, 0, 5f));
        new GameObject(engine, "TestPlay").AddComponent<TestPlayReturn>();
    }

    // Any other scene than the test play's own (the level's retry, home or next buttons) ends it and goes back.
    void Loaded(int index)
    {
        if (building)
        {
            building = false;
            return;
        }
        if (engine is not null && index != SceneMap.Editor) End(engine, "the level's own buttons left it");
    }

    /// <summary>Ends the test play: the saved game back, time running, the editor loading.</summary>
    public static void End(Engine engine, string why)
    {
        var t = Of(engine);
        if (!t.active) return;
        engine.Log.Debug("Editor: back from the test play (" + why + ")");
        t.active = false;
        engine.Scenes.sceneLoaded -= t.Loaded;
        Runs.RunTapes.Of(engine).EditorPlay = false;
        engine.RestorePrefs();
        engine.Time.timeScale = 1;
        EditorSession.Of(engine).KeepForNextScene();
        engine.Scenes.LoadScene(SceneMap.Editor);
    }
}
