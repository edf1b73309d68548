using Zarvine.Game.Level;
using Zarvine.Game.MyLevels;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>
/// The scene of a level of the player's own: the chosen level (<see cref="PlayerLevelChoice"/>) built as any
/// level is, with its HUD, revive, results and chest, and labelled with its name.
/// </summary>
public static class PlayerLevelScene
{
    public static void Build(Engine engine)
    {
        var choice = PlayerLevelChoice.Of(engine);
        if (choice.Level is null)
        {
            // Reached with nothing to play (--scene, a load by index): the selection lists what there is.
            SceneCatalog.ToLevelSelection(engine, "No level of the player's own is chosen");
            return;
        }
        // A copy for each load, so nothing a run does to its data carries into the next.
        var level = LevelData.FromJson(choice.Level.ToJson());
        engine.Log.Debug(choice.Name is not null ? $"Playing my level \"{choice.Name}\"" : $"Playing the level file {choice.File ?? choice.Title}");
        LevelSceneBuilder.Build(engine, level);
        // Runs are kept, replayed and ghosted by the 91's numbers: a level of the player's own is none of them.
        var tapes = Runs.RunTapes.Of(engine);
        tapes.Level = 0;
        tapes.LevelHash = [];
        var L = LevelLayout.Loaded;
        if (L.LevelLabel.Below(engine.FindWithTag("GameCanvas"), L.GameCanvas)?.GetComponent<Text>() is { } label)
        {
            label.text = choice.Title;
            // Above the bar, clear of it: a long name is set smaller on one line (a letter takes about half its
            // size across), and the longest on two lines of a size that two fit the label's height.
            float across = label.GetComponent<RectTransform>()!.sizeDelta.X;
            int oneLine = (int)(across / (0.5f * Math.Max(1, choice.Title.Length)));
            label.fontSize = oneLine >= 40 ? Math.Min(label.fontSize, oneLine) : 36;
        }
    }

    /// <summary>The tables the scene answers to: a level's, when a level is chosen.</summary>
    public static IReadOnlyList<SceneLayout> Layouts(Engine engine) =>
        PlayerLevelChoice.Of(engine).Level is { } level
            ? [LevelLayout.For(level.kind == LevelData.KindEnemies ? LevelKind.Enemies : LevelKind.Obstacles).Table, SongListLayout.Instance.Table]
            : [];
}
