/*
 * Checks that a control which cannot act yet explains itself in a toast and does nothing else, and
 * that it acts without a new toast once it can. Click sends touches through the host at the
 * control's place on screen, so the game's own pointer handling decides what is a click and what
 * is a drag. The device's toast list grows over a whole test, so a count that stays at one proves
 * the later click was silent.
 */
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>Controls that cannot act now say why when clicked, instead of doing nothing.</summary>
public class RefusedClickTests
{
    // A click as the pointer gives it: down on the control's centre and up again in place.
    static void Click(GameRun run, GameObject go, float dragBy = 0)
    {
        var rt = go.GetComponent<RectTransform>()!;
        // Canvas units times the scale factor give pixels, and Touch takes fractions of the
        // screen: a centre at 270 with a factor of 2 is pixel 540, or 0.5 of a 1080 wide screen.
        var p = rt.canvasRect.center * rt.canvas!.scaleFactor;
        float w = run.Engine.Input.screenWidth, h = run.Engine.Input.screenHeight;
        run.Host.Touch(p.X / w, p.Y / h);
        run.Host.RunFrames(2);
        if (dragBy != 0)
        {
            // dragBy is in pixels, and a negative value moves the finger down the screen.
            run.Host.Touch(p.X / w, (p.Y + dragBy) / h);
            run.Host.RunFrames(2);
        }
        run.Host.Release();
        run.Host.RunFrames(2);
    }

    [Fact]
    public void ALockedLevelSaysWhichLevelOpensItAndTheOpenOneStillLoads()
    {
        var L = LevelSelectionLayout.Scene;
        using var run = new GameRun(SceneMap.MainMenu, before: p => p.SetInt(SavedKeys.LevelsS, 3));
        run.LetAdsLoad();
        run.Engine.Scenes.LoadScene(SceneMap.LevelSelection);
        run.Host.RunFrames(2);

        // A press that turns into a pull of the grid is no click: nothing is said (the grid springs back).
        Click(run, L.Buttons[5].Find(run.Engine)!, dragBy: -120);
        Assert.Empty(run.Engine.Device.Toasts);
        // Gives the grid time to come to rest, because the next click aims at where the button is
        // then.
        run.Host.RunSeconds(2);

        Click(run, L.Buttons[4].Find(run.Engine)!);
        // Index 4 is level 5. With LevelsS at 3 level 4 is shut as well, yet the text names the
        // level directly before.
        Assert.Equal(new[] { "Level 5 is locked: pass level 4 first" }, run.Engine.Device.Toasts);
        Assert.Equal(SceneMap.LevelSelection, run.Scene);
        Assert.False(L.Loading.Find(run.Engine)!.activeSelf);

        Click(run, L.Buttons[2].Find(run.Engine)!);
        Assert.Single(run.Engine.Device.Toasts);
        Assert.True(L.Loading.Find(run.Engine)!.activeSelf);
    }

    [Fact]
    public void TheGiftSaysHowLongIsLeftWhileItCountsDownAndPaysOnceOpen()
    {
        // A set clock makes the countdown's text exact.
        var now = new DateTime(2026, 3, 10, 9, 30, 0, DateTimeKind.Local);
        using var run = new GameRun(SceneMap.MainMenu, before: p => p.SetString(GiftTime.Key, GiftTime.Write(now.AddHours(-1))));
        run.Engine.Device.SetClock(now);
        NotificationHandler handler = null!;
        run.Engine.Scenes.LoadCustom("gift", e =>
        {
            var canvas = Ui.Canvas(e, "Canvas");
            Ui.Rect(e, canvas.transform, "GiftSpot", new(300, 360), new(0, 300));
            handler = GiftBox.Build(e, canvas.transform);
        }, SceneMap.MainMenu);
        run.Host.RunFrames(3);

        Click(run, handler.gift_Box!);
        // The last claim is one hour old and just under five hours are left, so the whole wait is
        // six hours; the five added below complete it.
        Assert.Equal(new[] { "Your gift opens in 4H:59M:59S" }, run.Engine.Device.Toasts);
        Assert.False(handler.reward_Panel!.activeSelf);

        run.Engine.Device.AdvanceClock(TimeSpan.FromHours(5));
        run.Host.RunFrames(3);
        Click(run, handler.gift_Box!);
        Assert.Single(run.Engine.Device.Toasts);
        Assert.True(handler.reward_Panel!.activeSelf);
    }
}
