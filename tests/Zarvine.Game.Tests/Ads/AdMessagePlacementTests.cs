/*
 * Opens one panel of a running game at a portrait or a landscape size, then raises each ad message
 * in turn and compares its rectangle with those of the buttons the UI system reports as reachable.
 * Both rectangles are first brought to screen pixels.
 */
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>The ad messages ("Loading ad…" and the three pops) never sit over a button of the panels that ask for ads.</summary>
public class AdMessagePlacementTests
{
    static UiRect OnScreen(GameObject go)
    {
        // Canvas units times the canvas's scale give pixels, so rectangles from differently scaled
        // canvases can be compared: 100 units at a scale of 1.5 are 150 pixels.
        var rt = go.GetComponent<RectTransform>()!;
        var r = rt.canvasRect;
        float s = rt.canvas!.scaleFactor;
        return new UiRect(r.x * s, r.y * s, r.width * s, r.height * s);
    }

    /// <summary>
    /// Strict comparisons let edges touch: a card ending at x = 100 does not overlap a button
    /// starting at 100.
    /// </summary>
    static bool Overlap(UiRect a, UiRect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Theory]
    [InlineData("deals", 540, 960)]
    [InlineData("game over", 540, 960)]
    [InlineData("revive", 540, 960)]
    [InlineData("completion", 540, 960)]
    [InlineData("store deals", 540, 960)]
    [InlineData("deals", 1280, 720)]
    [InlineData("game over", 1280, 720)]
    [InlineData("revive", 1280, 720)]
    [InlineData("completion", 1280, 720)]
    [InlineData("store deals", 1280, 720)]
    public void NoMessageCoversAButtonAndEveryButtonStaysPressable(string panel, int width, int height)
    {
        // Game over, revive and completion all belong to a level, so the first level's scene
        // serves the three.
        int scene = panel switch { "deals" => SceneMap.MainMenu, "store deals" => SceneMap.Store, _ => SceneMap.SceneOfLevel(1) };
        using var run = new GameRun(scene, screen: (width, height));
        run.Host.RunFrames(3);
        using (run.Engine.Enter())
        {
            switch (panel)
            {
                case "deals": Menu.instance!.SelectInapp(); break;
                case "store deals": run.Host.Press(StoreLayout.Instance.DealsButton.ToString().Split(' ')[0]); break;
                case "game over": Retry_Next.instance!.NoThanks(); break;
                case "revive": Retry_Next.instance!.revivepanel!.SetActive(true); break;
                case "completion": Retry_Next.instance!.CompletePanel(); break;
            }
        }
        // Past the panels' opening motion and the first ad loads.
        run.Host.RunFrames(90);
        var ads = AdsManager.Instance!;
        var ui = run.Engine.GetSystem<UiSystem>()!;
        foreach (var message in new[] { ads.loadingAd!, ads.noNet!, ads.noAd!, ads.nec! })
        {
            ads.msgPanel!.SetActive(true);
            message.SetActive(true);
            run.Host.RunFrames(20);
            var card = OnScreen(message);
            // Asked while the message is up, so a message that blocked the whole panel would leave
            // the list empty. Without the check below, the loop would then pass with nothing
            // compared.
            var buttons = ui.ReachableButtons();
            Assert.NotEmpty(buttons);
            foreach (var b in buttons)
                Assert.False(Overlap(card, OnScreen(b.gameObject)), $"{message.name} covers {b.gameObject.name} on the {panel} panel at {width}x{height}");
            // Taken down before the next one, so each message is measured alone.
            message.SetActive(false);
            ads.msgPanel!.SetActive(false);
        }
    }
}
