/*
 * Plays timed pad steps against the real scenes and checks driving, pausing, moving the focus,
 * going back, ads, plugging and the button prompts. Each test gives a ScriptedRun its script, runs
 * to a moment between two steps with RunTo and reads the state there. The times in a script and
 * the times in its checks therefore belong together: moving a step past its check changes what is
 * being tested.
 */
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>The pad's mapping, played through the input host by --script steps.</summary>
public class PadTests
{
    static PathFollower Runner(ScriptedRun r) => r.Engine.FindWithTag("Player")!.GetComponent<PathFollower>()!;

    /// <summary>
    /// Needs both the card and the stopped clock. A false result only says that one of them is
    /// missing, so a test that needs time running again checks timeScale itself.
    /// </summary>
    static bool Paused(ScriptedRun r) => Retry_Next.instance!.pausePanel!.activeSelf && r.Engine.Time.timeScale == 0;

    [Fact]
    public void HoldingTheBottomButtonDrivesTheRunAsATouchDoes()
    {
        // Runs level 1 afresh for each script, so the distances can be compared. The input lasts
        // from 0.5 to 2.0 s and the distance is read at 2.5.
        float Driven(string script)
        {
            using var r = new ScriptedRun(SceneMap.SceneOfLevel(1), script);
            r.RunTo(2.5);
            Assert.Empty(r.Engine.Log.Errors);
            return Runner(r).distanceTravelled;
        }
        float touch = Driven("at 0.5 hold 0.5 0.25 1.5\n"), pad = Driven("at 0.5 pad hold face-bottom 1.5\n"), space = Driven("at 0.5 key Space 1.5\n");
        // Without this lower bound, three runs that never moved would agree with each other and
        // pass.
        Assert.True(touch > 5, $"the touch drove {touch}");
        Assert.Equal(touch, pad, 3);
        Assert.Equal(touch, space, 3);
    }

    [Fact]
    public void StartPausesAndResumesALevelAndInTheMenuItDoesNothing()
    {
        using (var r = new ScriptedRun(SceneMap.SceneOfLevel(1), "at 0.5 pad hold face-bottom 0.3\nat 1 pad press start\nat 2 pad press start\n"))
        {
            r.RunTo(1.1);
            Assert.True(Paused(r));
            float at = Runner(r).distanceTravelled;
            r.RunTo(2.1);
            Assert.False(Paused(r));
            Assert.Equal(1f, r.Engine.Time.timeScale);
            // The hold ended at 0.8 s, before the pause at 1, so the distance must be the same at
            // 1.1 and at 2.1, after the resume.
            Assert.Equal(at, Runner(r).distanceTravelled);
        }
        using (var r = new ScriptedRun(SceneMap.MainMenu, "at 0.5 pad press start\nat 1 pad press start\n"))
        {
            r.RunTo(1.5);
            Assert.Equal(SceneMap.MainMenu, r.Scene);
            // No click means that start was not taken as a press on one of the menu's buttons.
            Assert.Equal(0, r.Ui.ClickCount);
            Assert.False(Menu.instance!.isquit);
            Assert.Empty(r.Engine.Log.Errors);
        }
    }

    [Fact]
    public void TheDpadMovesTheFocusOverTheGridAndTheBottomButtonPressesIt()
    {
        using var r = new ScriptedRun(SceneMap.LevelSelection, """
            at 0.5 pad press down
            at 0.7 pad press up
            at 0.9 pad press left
            at 1.1 pad press down
            at 1.3 pad press face-bottom
            """, p => p.SetInt("LevelsS", 12));
        var seen = new List<string>();
        // Each moment lies 0.1 s after a step, so every press is seen on its own. Rows are five
        // levels wide: up from 12 is 7, and left of that is 6.
        foreach (var t in new[] { 0.6, 0.8, 1.0, 1.2 })
        {
            r.RunTo(t);
            seen.Add(r.Ui.Selected!.name);
        }
        // The focus comes up on the open level (the one Enter would take); below level 6 the open level 11.
        Assert.Equal(["Level12", "Level7", "Level6", "Level11"], seen);
        Assert.True(r.Host.RunUntil(() => r.Scene == SceneMap.SceneOfLevel(11), 60 * 5));
    }

    [Theory]
    [InlineData(SceneMap.LevelSelection, SceneMap.MainMenu)]
    [InlineData(SceneMap.Store, SceneMap.MainMenu)]
    public void TheRightFaceButtonIsTheBackKey(int from, int to)
    {
        using var r = new ScriptedRun(from, "at 0.5 pad press face-right\n");
        Assert.True(r.Host.RunUntil(() => r.Scene == to, 60 * 2), $"back from scene {from} went to {r.Scene}");
    }

    [Fact]
    public void UnderAnAdThePadReachesOnlyTheAdWhoseBackItCloses()
    {
        using var r = new ScriptedRun(SceneMap.MainMenu, """
            at 1 ad show interstitial
            at 3 pad press down
            at 3.2 pad press face-bottom
            at 3.4 pad press start
            at 9 pad press face-right
            """);
        // By now the d-pad, the bottom button and start have all been pressed under the ad. No
        // selection and no click show that none of them reached the menu behind it.
        r.RunTo(3.5);
        Assert.NotNull(r.Engine.Ads.Showing);
        Assert.Null(r.Ui.Selected);
        Assert.Equal(0, r.Ui.ClickCount);
        r.RunTo(9.2);
        Assert.Null(r.Engine.Ads.Showing);
        // The press that closed the ad must not also act as the menu's back key.
        Assert.Equal(SceneMap.MainMenu, r.Scene);
    }

    [Fact]
    public void ThePauseCardAndTheLevelSelectionHaveABackButtonTheFocusReaches()
    {
        using (var r = new ScriptedRun(SceneMap.SceneOfLevel(1), "at 0.5 pad press start\nat 1 pad press up\nat 1.2 pad press left\nat 1.4 pad press face-bottom\n"))
        {
            r.RunTo(1.3);
            Assert.True(Paused(r));
            var back = r.Ui.Selected!;
            Assert.Equal("Back", back.name);
            // The level selection has a button named Back too, so the parent is what proves this
            // one belongs to the pause card.
            Assert.True(back.transform.IsChildOf(Retry_Next.instance!.pausePanel!.transform));
            r.RunTo(1.5);
            // Pressing Back on the card at 1.4 s ends the pause, and the level goes on.
            Assert.False(Paused(r));
        }
        // Below the open level, past the 90 locked ones, the list scrolls on to "My levels"; then the back button.
        using (var r = new ScriptedRun(SceneMap.LevelSelection, "at 0.5 pad press down\nat 0.7 pad press down\nat 0.9 pad press right\nat 1.1 pad press down\nat 1.3 pad press face-bottom\n"))
        {
            var seen = new List<string>();
            foreach (var t in new[] { 0.6, 0.8, 1.0, 1.2 })
            {
                r.RunTo(t);
                seen.Add(r.Ui.Selected!.name);
            }
            Assert.Equal(["Level1", "OpenFile", "MakeLevel", "Back"], seen);
            // Compared with the layout's own button, since the name alone does not tell which Back
            // has the focus.
            Assert.Equal(LevelSelectionLayout.Scene.Back.Find(r.Engine)!.GetComponent<Button>(), r.Ui.Selected);
            Assert.True(r.Host.RunUntil(() => r.Scene == SceneMap.MainMenu, 60 * 2));
        }
    }

    [Fact]
    public void UnpluggingThePadMidRunPausesItAndPluggingOneInIsTakenUp()
    {
        using var r = new ScriptedRun(SceneMap.SceneOfLevel(1), """
            at 0.3 pad plug 1
            at 0.5 pad hold face-bottom 2
            at 1 pad unplug
            at 2 pad unplug
            at 3 pad plug 2
            at 3.5 pad press start
            """);
        // The pad was plugged in at 0.3 and its button is held from 0.5, so the run is under way
        // when the pad goes at 1.
        r.RunTo(0.9);
        Assert.Equal(1, r.Engine.Input.padIndex);
        Assert.False(Paused(r));
        r.RunTo(1.1);
        Assert.True(Paused(r));
        // An index of -1 stands for no pad in use.
        Assert.Equal(-1, r.Engine.Input.padIndex);
        // Unplugged again while paused: it stays paused; the pad plugged in next resumes it with start.
        r.RunTo(3.4);
        Assert.True(Paused(r));
        // The second pad is taken up under its own index, 2, although the run began with pad 1.
        Assert.Equal(2, r.Engine.Input.padIndex);
        r.RunTo(3.6);
        Assert.False(Paused(r));

        // Without a pad nothing of this happens.
        using var keys = new ScriptedRun(SceneMap.SceneOfLevel(1), "at 0.5 key Space 2\n");
        // Space is held until 2.5 s, so this looks at a run still being driven.
        keys.RunTo(2);
        Assert.False(Paused(keys));
    }

    [Fact]
    public void ThePromptsShowThePadsButtonsWhileThePadIsInUse()
    {
        using var r = new ScriptedRun(SceneMap.SceneOfLevel(1), "at 0.5 pad press up\nat 1 key Tab\nat 1.5 pad stick 0 -1 0.2\n");
        // Reads the name of the sprite shown now, so each call after a RunTo sees the latest swap.
        string Icon(string path) => r.Engine.FindPath(path)!.transform.Find("Icon")!.GetComponent<Image>()!.sprite!.name;
        r.RunTo(0.4);
        Assert.Equal(("icon:play", "icon:pause"), (Icon("Canvas/TapHint"), Icon("Canvas/GamePlay/Pause")));
        r.RunTo(0.6);
        Assert.Equal(("icon:pad-bottom", "icon:pad-start"), (Icon("Canvas/TapHint"), Icon("Canvas/GamePlay/Pause")));
        r.RunTo(1.1);
        Assert.Equal(("icon:play", "icon:pause"), (Icon("Canvas/TapHint"), Icon("Canvas/GamePlay/Pause")));
        r.RunTo(1.6);
        // Moving the stick counts as using the pad, just as a button does: the Tab at 1 s had
        // brought the other icons back.
        Assert.Equal("icon:pad-start", Icon("Canvas/GamePlay/Pause"));
    }
}
