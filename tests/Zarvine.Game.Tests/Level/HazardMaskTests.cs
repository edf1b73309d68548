/*
 * Applies HazardMask to one fan level and one enemy level and compares the flat colour of each
 * mesh with the colour its owner calls for, worked out again here from components and object
 * names. A count of each group then makes sure the level held something of all three.
 */
using Zarvine.Game.Level;
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class HazardMaskTests
{
    [Theory]
    [InlineData(1)]   // fans
    [InlineData(30)]  // enemy bars and blocks
    public void TheMaskPaintsTheLanesTheFansAndTheEnemiesFlatAndEverythingElseBlack(int level)
    {
        using var run = new GameRun(SceneMap.SceneOfLevel(level));
        run.Host.RunFrames(3);
        HazardMask.Apply(run.Engine);
        var counts = new Dictionary<string, int>();
        var renderers = new List<MeshRenderer>();
        // Hidden objects are included, so a mesh that is switched off but still lit fails too.
        foreach (var root in run.Engine.RootObjects) root.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var mr in renderers)
        {
            var m = mr.sharedMaterial!;
            Assert.True(m.unlit, $"{mr.gameObject.name} is still lit");
            bool enemy = mr.GetComponentInParent<EnemyCube>() is not null && mr.gameObject.name != "Shadow";
            bool fan = mr.GetComponentInParent<obstacleRotator>() is not null;
            bool lane = mr.gameObject.name is "Tiles" or "TilesAlt";
            // The first match wins; an enemy's Shadow is kept out of the first case and so ends up
            // black.
            var want = enemy ? HazardMask.Block : fan ? HazardMask.Rotator : lane ? HazardMask.Road : Color.black;
            Assert.True(want == m.color, $"{mr.gameObject.name}: {m.color}, not {want}");
            var key = want == Color.black ? "other" : want == HazardMask.Road ? "road" : "hazard";
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.True(counts.GetValueOrDefault("road") >= 2 && counts.GetValueOrDefault("hazard") > 0 && counts.GetValueOrDefault("other") > 0,
            string.Join(", ", counts));
        // The sky belongs to the camera and not to a mesh, so the loop above cannot see it.
        var cam = run.Engine.Find("Main Camera")!.GetComponent<Camera>()!;
        Assert.Equal((Color.black, Color.black), (cam.skyTop, cam.skyBottom));
    }
}
