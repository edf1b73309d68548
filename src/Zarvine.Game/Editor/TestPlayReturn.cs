using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game.Editor;

/// <summary>In a test play: Escape, or the run's end after a moment, takes the player back to the editor.</summary>
public sealed class TestPlayReturn : Component
{
    float endedFor = -1;
    string why = "";

    public override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            EditorTestPlay.End(Engine, "Escape");
            return;
        }
        if (endedFor < 0 && LevelRunReport.Describe(Engine) is { } run && (run.failed || run.finished))
        {
            endedFor = 0;
            why = run.finished ? "the run finished" : "the run failed";
        }
        if (endedFor < 0) return;
        // Real time: a failure's revive offer stops the game's clock.
        endedFor += Time.unscaledDeltaTime;
        if (endedFor >= EditorTestPlay.EndingSeconds) EditorTestPlay.End(Engine, why);
    }
}
