/*
 * Plays the level 1 scene on the built-in autopilot until the fail-complete panel shows or the
 * frame cap runs out, then writes the outcome as one line of text to /tmp/probe.txt without
 * asserting anything.
 */
using Zarvine.Platform;
namespace Zarvine.Game.Tests;
public class ProbeRun
{
    [Fact]
    public void Probe()
    {
        using var run = new GameRun(SceneMap.SceneOfLevel(1));
        run.Host.AutoPilot = GameBoot.CreateAutoPilot();
        var log = new List<string>();
        // The cap is 60 * 120 = 7200 frames; the result is logged rather than checked, so
        // done=False means the panel had not appeared by then.
        bool done = run.Host.RunUntil(() => Retry_Next.instance.Alive() && Retry_Next.instance!.failCompletePanel!.activeSelf, 60 * 120);
        log.Add($"done={done} frames={run.Host.Frames} fail={run.Prefs.GetInt("isfail")} free={finishTrigger.isPlayerfree} star={obstacleRotator.starCount} LevelsS={run.Prefs.GetInt("LevelsS")} Star1={run.Prefs.GetInt("Star1")} errors={string.Join("|", run.Engine.Log.Errors)}");
        File.WriteAllLines("/tmp/probe.txt", log);
    }
}
