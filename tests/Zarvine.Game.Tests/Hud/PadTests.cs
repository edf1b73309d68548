using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class PadTests
{
    [Fact]
    public void DebugLevelSelection()
    {
        using var r = new ScriptedRun(SceneMap.LevelSelection, "at 0.5 pad press down\nat 0.8 pad press down\nat 1.0 pad press up\n");
        r.RunTo(0.9);
        Assert.Equal("x", r.Ui.Selected?.name + " " + string.Join(",", r.Ui.ReachableButtons().Select(b => b.name)));
    }
}
