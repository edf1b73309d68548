/*
 * Checks that PanelActivator hides its image and its listed objects when the panel is shown, and
 * brings them back 1.5 s later in real time. The first test stops game time, counts frames up to
 * the limit and then shows the panel again; the second runs the component with nothing to act on
 * and expects no fault.
 */
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class PanelActivatorTests
{
    [Fact]
    public void ObjectsReturnAfterTheDelayInRealTimeEvenWhilePaused()
    {
        using var run = new GameRun(SceneMap.MainMenu);
        var panel = new GameObject(run.Engine, "Pause");
        // Inactive while the component is added and its list filled, so the SetActive(true) below
        // is its first showing.
        panel.SetActive(false);
        var image = panel.AddComponent<Image>();
        var button = new GameObject(run.Engine, "Resume", panel.transform);
        var activator = panel.AddComponent<PanelActivator>();
        activator.gameObjectsToActivate = new[] { button };

        run.Engine.Time.timeScale = 0;
        panel.SetActive(true);
        Assert.False(image.enabled);
        Assert.False(button.activeSelf);
        run.Host.RunFrames(89); // 1.483 s
        Assert.False(button.activeSelf);
        // The 90th frame reaches 90 / 60 = 1.5 s, the end of the delay.
        run.Host.RunFrames(1);
        Assert.True(button.activeSelf);
        Assert.True(image.enabled);

        // Showing the panel again restarts the delay.
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.False(button.activeSelf);
        // 45 frames are 0.75 s, half of the new delay, so the button must still be hidden.
        run.Host.RunFrames(45);
        Assert.False(button.activeSelf);
    }

    [Fact]
    public void AnEmptyListWithoutAnImageDoesNothing()
    {
        using var run = new GameRun(SceneMap.MainMenu);
        var go = new GameObject(run.Engine, "Empty");
        go.AddComponent<PanelActivator>();
        run.Host.RunFrames(120);
        Assert.Null(run.Engine.Fault);
    }
}
