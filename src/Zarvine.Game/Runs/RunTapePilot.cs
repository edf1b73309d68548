using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Runs;

/// <summary>
/// Plays a recorded run again: before each step it puts the finger where the run had it, and pauses
/// and resumes where the run did, counting steps from the level's load as the recorder counts them. A
/// window drawing at any rate runs the same steps, so the replay ends on the step the run ended; from
/// there on the player's own input passes.
/// </summary>
public sealed class RunTapePilot(RunRecord run) : IAutoPilot
{
    int loads = -1;
    int step;

    public RunRecord Run { get; } = run;

    /// <summary>Steps played since the level loaded (the one in progress).</summary>
    public int Step => step;

    public void BeforeFrame(Engine engine, ref InputFrame input)
    {
        step = RunRecorder.NextStep(engine, ref loads, step);
        // Once the run has ended the panels are the player's to press.
        if (step > Run.EndStep) return;
        bool hold = RunRecord.On(Run.Holds, step);
        var p = new Vector2(engine.Input.screenWidth * 0.5f, engine.Input.screenHeight * 0.25f);
        input.Touching = hold;
        input.Primary = hold;
        input.TouchPos = p;
        input.Pointer = p;
        bool pause = RunRecord.On(Run.Pauses, step);
        if (pause != (engine.Time.timeScale == 0)) engine.Time.timeScale = pause ? 0 : 1;
    }
}
