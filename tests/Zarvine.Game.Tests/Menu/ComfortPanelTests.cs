/*
 * Tests the comfort panel from both places that open it: the menu's settings card, for choosing
 * keys, and the pause card in a level, for volumes, interface size and motion. Controls are worked
 * through the host by key, pad, pointer and wheel, and each change is then checked in the saved
 * values, in the panel's own text and in the engine service that uses it. Frames are run after
 * opening a card and after most inputs, because the results are read once the game has handled
 * them. Closing with Escape must return to the card underneath.
 */
using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class ComfortPanelTests
{
    /// <summary>
    /// Path prefix of the panel's controls, the same whether it is opened from the menu or from a
    /// level.
    /// </summary>
    const string Panel = "Canvas/Comfort/Card";

    /// <summary>
    /// Looks the panel up in the running scene, so call it after the panel has been opened.
    /// </summary>
    static ComfortPanel Shown(GameRun run) => run.Engine.FindFirstObjectOfType<ComfortPanel>()!;

    /// <summary>
    /// Follows one key choice through refusal, acceptance, cancelling and a restart. The steps
    /// build on each other: K must already be the hold key before the pause key can be refused for
    /// it.
    /// </summary>
    [Fact]
    public void KeysAreChosenInThePanelRefusedWithTheReasonShownAndKeptAfterARestart()
    {
        using var m = new MenuScreen();
        var run = m.Run;
        m.Press(MenuScreen.L.SettingsButton);
        run.Host.RunFrames(30);
        m.Press(MenuScreen.L.ComfortButton);
        run.Host.RunFrames(30);
        var panel = Shown(run);
        Assert.Equal(("Space", "P"), (panel.holdLabel!.text, panel.pauseLabel!.text));

        run.Host.Press(Panel + "/Hold key/Button");
        run.Host.RunFrame();
        Assert.Equal("Press a key", panel.holdLabel.text);
        // The button is pressed once for the whole sequence. A refused key shows its reason, saves
        // nothing and leaves the panel waiting, so F11 and then K are taken as further answers to
        // the same question.
        foreach (var (key, why) in new[] { (Key.P, "P cannot hold: P already does Pause"), (Key.F11, "F11 cannot hold: F11 is full screen") })
        {
            run.Host.TapKey(key);
            Assert.Equal(why, panel.message!.text);
            Assert.False(run.Prefs.HasKey(SavedKeys.HoldKey));
        }
        run.Host.TapKey(Key.K);
        // An accepted key is saved as its enum number, clears the last refusal and reaches the
        // shared bindings at once, without a restart.
        Assert.Equal((int)Key.K, run.Prefs.GetInt(SavedKeys.HoldKey));
        Assert.Equal(("K", ""), (panel.holdLabel.text, panel.message!.text));
        Assert.Equal(Key.K, run.Engine.Shared<KeyBindings>().Hold);

        // The pause key cannot take the hold key's; Escape gives up waiting and keeps P.
        run.Host.Press(Panel + "/Pause key/Button");
        run.Host.RunFrame();
        run.Host.TapKey(Key.K);
        Assert.Equal("K cannot pause: K already does Hold", panel.message.text);
        // Escape has two meanings here: while a key is awaited it ends the wait, and the panel
        // must still be open afterwards.
        run.Host.TapKey(Key.Escape);
        Assert.Equal("P", panel.pauseLabel.text);
        Assert.True(panel.gameObject.activeSelf);
        // Escape again closes the panel, back on the settings card.
        run.Host.TapKey(Key.Escape);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Contains("settings", m.Shown());

        // Relaunching into a level shows that the bindings are loaded from the saved values and
        // not carried over in memory. P was never saved by a choice, so it also covers the
        // default.
        run.Relaunch(SceneMap.SceneOfLevel(1));
        run.Host.RunFrames(2);
        Assert.Equal((Key.K, Key.P), (run.Engine.Shared<KeyBindings>().Hold, run.Engine.Shared<KeyBindings>().Pause));
        // The pause key pauses the level and resumes it, as the back key does.
        var hud = Retry_Next.instance!;
        run.Host.TapKey(Key.P);
        Assert.True(hud.pausePanel!.activeSelf);
        Assert.Equal(0f, run.Engine.Time.timeScale);
        run.Host.TapKey(Key.P);
        Assert.False(hud.pausePanel.activeSelf);
        Assert.Equal(1f, run.Engine.Time.timeScale);
    }

    /// <summary>
    /// Every volume starts at 100 and moves in steps of 5, each bar through a different kind of
    /// input, so the three end on different numbers and a mix-up between them would show.
    /// </summary>
    [Fact]
    public void ThePauseCardsPanelSetsTheLevelsSizeAndMotionAndLeavesTheTogglesAlone()
    {
        // The toggles start as a mix of on and off, so that the check at the end would notice the
        // volume bars changing them either way.
        using var s = new HudScene(before: p =>
        {
            p.SetInt(SavedKeys.SoundVolume, 1);
            p.SetInt(SavedKeys.Music, 0);
            p.SetInt(SavedKeys.Vibrate, 1);
        });
        var run = s.Run;
        s.Hud.OnPauseBtn();
        run.Host.RunFrames(30);
        // A number in a path is a child index, so this presses Comfort on the card under the
        // canvas's sixth child.
        run.Host.Press("Canvas/5/Card/Comfort");
        run.Host.RunFrames(30);
        var panel = Shown(run);
        var ui = run.Engine.GetSystem<UiSystem>()!;

        // Music: focused, two steps left.
        ui.Select(panel.music!.GetComponent<Button>());
        // Three steps left take music from 100 to 85, and the pad's step right brings it to 90.
        run.Host.TapKey(Key.Left);
        run.Host.TapKey(Key.Left);
        run.Host.TapKey(Key.Left);
        // The pad's d-pad right steps the bar too, rather than taking the focus off it.
        ref var pad = ref run.Host.NextInput;
        pad.PadConnected = true;
        pad.Hold(PadButton.Right);
        run.Host.RunFrame();
        // The button is let go and a frame run, so that the hold does not go on into the next
        // input.
        run.Host.NextInput.PadButtons = 0;
        run.Host.RunFrame();
        Assert.Same(panel.music!.GetComponent<Button>(), ui.Selected);
        // Master: a press a quarter of the way along its bar.
        var bar = panel.master!.GetComponent<RectTransform>()!;
        // canvasRect is in canvas units while the pointer is in screen pixels, hence the scale
        // factor. A quarter of the width should set the volume to 25.
        var at = new Vector2(bar.canvasRect.x + bar.canvasRect.width / 4, bar.canvasRect.center.Y) * bar.canvas!.scaleFactor;
        // This is a reference to the host's input, so later writes through it, such as the pointer
        // and scroll below, take effect on the following frame; a plain copy would change nothing.
        ref var f = ref run.Host.NextInput;
        (f.Touching, f.Primary, f.TouchPos, f.Pointer) = (true, true, at, at);
        run.Host.RunFrame();
        (f.Touching, f.Primary) = (false, false);
        run.Host.RunFrame();
        // Effects: one notch of the wheel down over its bar.
        var fx = panel.effects!.GetComponent<RectTransform>()!;
        f.Pointer = fx.canvasRect.center * fx.canvas!.scaleFactor;
        f.Scroll = -1;
        // Two frames run after one notch, yet effects ends at 95 and not 90, so a notch must count
        // once.
        run.Host.RunFrame();
        run.Host.RunFrame();
        // The same three numbers are checked as whole percentages in the saved values, as
        // fractions in the audio levels and as text in the panel.
        Assert.Equal((25, 90, 95), (run.Prefs.GetInt(SavedKeys.MasterVolume), run.Prefs.GetInt(SavedKeys.MusicVolume), run.Prefs.GetInt(SavedKeys.EffectsVolume)));
        Assert.Equal((0.25f, 0.9f, 0.95f), run.Engine.Audio.Levels);
        Assert.Equal(("25 %", "90 %", "95 %"), (panel.masterValue!.text, panel.musicValue!.text, panel.effectsValue!.text));

        // Size: a quarter up, then down to the smallest and no further.
        run.Host.Press(Panel + "/Interface size/Larger");
        run.Host.RunFrame();
        Assert.Equal((125, 1.25f), (run.Prefs.GetInt(SavedKeys.UiScale), ui.uiScale));
        // From 125 the presses give 100, 75 and 75 again; without the lower limit the third would
        // reach 50.
        for (int i = 0; i < 3; i++) run.Host.Press(Panel + "/Interface size/Smaller");
        run.Host.RunFrame();
        Assert.Equal((75, "75 %"), (run.Prefs.GetInt(SavedKeys.UiScale), panel.scaleValue!.text));

        run.Host.Press(Panel + "/Reduced motion/Button");
        run.Host.Press(Panel + "/Flash limit/Button");
        run.Host.RunFrame();
        Assert.Equal((1, 1, "On"), (run.Prefs.GetInt(SavedKeys.ReducedMotion), run.Prefs.GetInt(SavedKeys.FlashLimit), panel.motionLabel!.text));
        // The reduced motion choice has to reach the device as well as the saved values, since the
        // rest of the game can read it there.
        Assert.True(run.Engine.Device.ReduceMotion);

        // The back key closes the panel and leaves the game paused on its card.
        run.Host.TapKey(Key.Escape);
        Assert.False(panel.gameObject.activeSelf);
        Assert.True(s.Hud.pausePanel!.activeSelf);
        Assert.Equal(0f, run.Engine.Time.timeScale);
        // Music is still 0 although its volume was changed: the level and the on/off switch are
        // saved separately.
        Assert.Equal((1, 0, 1), (run.Prefs.GetInt(SavedKeys.SoundVolume), run.Prefs.GetInt(SavedKeys.Music), run.Prefs.GetInt(SavedKeys.Vibrate)));
    }
}
