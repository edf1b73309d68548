/*
 * Drives the level editor inside a simulated game run and checks what a player would notice: where
 * a test play starts and returns, what a save writes, what survives a relaunch, where hazards land
 * and what the checks line reads. Each test edits through the session's model or presses panel
 * buttons, advances frames so the scene can react, then compares JSON, selection, view or files.
 * EditorSession.Of(run.Engine) is the shared state: it outlives scene changes, and a level has to
 * be opened into it before the editor scene loads.
 */
using System.Numerics;
using Zarvine.Game.Editor;
using Zarvine.Game.Level;
using Zarvine.Game.MyLevels;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class EditorSceneTests
{
    const string Panel = "EditorCanvas/Panel/";

    /// <summary>
    /// Opens the target into the session first and loads the editor scene second, so the scene
    /// starts with that level; three frames then let it build its panel. The window is 1920 by
    /// 1080, which gives the wide layout. The caller owns the returned run and must dispose it.
    /// </summary>
    static GameRun OpenEditor(string target = "30", string? dataDir = null)
    {
        var run = new GameRun(SceneMap.LevelSelection, dataDir, screen: (1920, 1080));
        EditTarget.Parse(target).Open(run.Engine);
        run.Engine.Scenes.LoadScene(SceneMap.Editor);
        run.Host.RunFrames(3);
        Assert.Equal(SceneMap.Editor, run.Scene);
        return run;
    }

    [Fact]
    public void TestPlayStartsAtThePointAndComesBackToTheSameViewSelectionAndHistory()
    {
        using var run = OpenEditor();
        var session = EditorSession.Of(run.Engine);
        var model = session.Model!;
        // Taken before the first edit, so the later comparisons cover the edits as well as both
        // test plays.
        var savedBefore = run.Prefs.Snapshot();
        model.AddHazard(LevelEditModel.FanKind, 70);
        model.RaiseRoad(0.25f);
        var selection = model.Selection;
        session.View.Orbit(40, -10);
        // A copy, because session.View is one object that orbiting and zooming change in place;
        // the comparison after the test play needs the values from now.
        var view = session.View.Copy();
        int history = model.UndoCount;
        session.Cursor = 60;

        run.Host.Press(Panel + "TestPlay");
        run.Host.RunFrames(3);
        Assert.Equal(SceneMap.SceneOfLevel(30), run.Scene);
        var runner = run.Engine.FindWithTag("Player")!.GetComponent<PathFollower>()!;
        // Three frames have run without a touch and the runner still stands at the cursor's 60 m,
        // to one decimal. The one-second hold that follows is what carries it past 62 m.
        Assert.Equal(60, runner.distanceTravelled, 1);
        run.Host.Hold(1f);
        Assert.True(runner.distanceTravelled > 62, $"the runner stayed at {runner.distanceTravelled}");

        run.Host.TapKey(Key.Escape);
        run.Host.RunFrames(3);
        Assert.Equal(SceneMap.Editor, run.Scene);
        // The same object, not an equal one: the model has to live through both scene changes, or
        // its undo history would be lost.
        Assert.Same(model, session.Model);
        Assert.Equal(history, model.UndoCount);
        Assert.Equal(selection, model.Selection);
        Assert.Equal((view.Target, view.Yaw, view.Pitch, view.Distance), (session.View.Target, session.View.Yaw, session.View.Pitch, session.View.Distance));
        Assert.Equal(1, run.Engine.Time.timeScale);
        // The play touched nothing kept: the same saved keys, no run kept.
        Assert.Equal(savedBefore, run.Prefs.Snapshot());
        Assert.False(Directory.Exists(Path.Combine(run.DataDir, "runs")) && Directory.EnumerateFiles(Path.Combine(run.DataDir, "runs")).Any());

        // The run's end brings the editor back too: from just before the finish, held to the end.
        session.Cursor = model.Level.finishAt - 4;
        run.Host.Press(Panel + "TestPlay");
        run.Host.RunFrames(2);
        run.Host.Touch();
        // The touch stays down until the scene changes, because the runner has to cover the last 4
        // m by itself. It is released only after that.
        Assert.True(run.Host.RunUntil(() => run.Scene == SceneMap.Editor, 600), "the finished test play did not come back");
        run.Host.Release();
        Assert.Equal(history, model.UndoCount);
        Assert.Equal(savedBefore, run.Prefs.Snapshot());
    }

    [Fact]
    public void ALevelBuiltByTheEditorsOperationsSavesAndLoadsBackIdentical()
    {
        using var run = OpenEditor();
        var session = EditorSession.Of(run.Engine);
        var model = session.Model!;
        model.Replace(LevelEditModel.Blank(theme: 2), "new level");
        // The order of these edits matters, since later ones use indexes that earlier ones create.
        // Anchors sit at multiples of three in the path, so 6 and 9 below are anchors, and the
        // road must have grown before they are edited.
        model.AppendPoint(new Vector3(8, 0, 110));
        model.InsertPoint(30);
        model.MovePoint(6, new Vector3(-4, 0, 32));
        model.SetPointHeight(9, 1.5f);
        model.AddHazard(LevelEditModel.FanKind, 25);
        // ChangeSpeed, ChangePhase and FlipDirection name no hazard: they act on the selection.
        // Each must therefore directly follow the AddHazard it is meant for.
        model.ChangeSpeed(1);
        model.ChangePhase(1);
        model.AddHazard("Movement", 55);
        model.FlipDirection();
        model.AddHazard("animrotate", 80);
        model.AddDecoration("tree", new Vector3(6, 0, 40));
        model.SetTheme(4);

        // Typed into the name field as a player types it, then saved with the button.
        UiSystem.Ensure(run.Engine).Focus(run.Engine.FindPath(Panel + "Name")!.GetComponent<InputField>()!);
        run.Host.Type("Hill run");
        run.Host.RunFrames(1);
        run.Host.Press(Panel + "Save");
        run.Host.RunFrames(1);
        Assert.Equal("Saved as \"Hill run\"", session.Status);
        var back = PlayerLevels.In(run.Engine)!.Load("Hill run");
        Assert.True(back.Ok, back.Reason);
        // Comparing JSON covers every field that is written out, so a value lost in saving or
        // loading shows here without a check of its own.
        Assert.Equal(model.Level.ToJson(), back.Level!.ToJson());
        // What the game loads is that level: its scene builds from the file.
        Assert.Equal(model.Level.ToJson(), LevelData.FromJson(File.ReadAllText(back.Path!)).ToJson());

        // Refusals name the reason and write nothing.
        var files = Directory.GetFiles(Path.Combine(run.DataDir, PlayerLevels.FolderName));
        // The cases share one model and run in order. The first makes no edit, so the name alone
        // has to cause the refusal; the second leaves the finish at 5000 m, which would spoil any
        // valid save placed after it.
        foreach (var (name, edit, reason) in new (string, Action?, string)[]
        {
            ("a/b", null, "cannot hold"),
            ("Off the road", () => model.SetFinish(5000), "not on the road"),
        })
        {
            edit?.Invoke();
            run.Engine.FindPath(Panel + "Name")!.GetComponent<InputField>()!.text = name;
            run.Host.Press(Panel + "Save");
            run.Host.RunFrames(1);
            Assert.StartsWith("Not saved: ", session.Status);
            Assert.Contains(reason, session.Status);
            // The folder listing is compared with the one taken before the first refusal, so a
            // file created by a refused save fails here.
            Assert.Equal(files, Directory.GetFiles(Path.Combine(run.DataDir, PlayerLevels.FolderName)));
        }
    }

    [Fact]
    public void TheSessionComesBackAfterTheProgramClosesAndAnotherLevelKeepsItAside()
    {
        // Read before the editor opens, to compare with the file once all the edits, relaunches
        // and autosaves are over.
        string builtIn = File.ReadAllText(LevelFiles.PathOf(Assets.LocateRoot(), 30));
        using var run = OpenEditor();
        var session = EditorSession.Of(run.Engine);
        session.Model!.AddHazard(LevelEditModel.FanKind, 33);
        session.View.Zoom(0.5f);
        string level = session.Model.Level.ToJson();
        var selection = session.Model.Selection;
        float distance = session.View.Distance;

        // Written within a few seconds of the change, whatever happens next.
        run.Host.RunSeconds(EditorSession.AutosaveSeconds + 0.5f);
        // The text only matches when an object follows directly after the list opens, so an empty
        // rotator list does not pass. Line endings are normalised first because the expected text
        // contains a bare line feed.
        Assert.Contains("\"rotators\": [\n      {", File.ReadAllText(EditorSession.AutosavePath(run.Engine)).ReplaceLineEndings("\n"));

        // No time passes between this edit and the relaunch, so the timed autosave cannot have
        // caught it. Finding it again afterwards proves the write on closing.
        session.Model.RaiseRoad(1);
        level = session.Model.Level.ToJson();
        // Closed at once after an edit: written on the way out.
        run.Relaunch(SceneMap.Editor);
        run.Host.RunFrames(2);
        // The session must be looked up again after a relaunch: the old variable still refers to
        // the one from before, as the next assertion shows.
        var again = EditorSession.Of(run.Engine);
        Assert.NotSame(session, again);
        Assert.Equal(level, again.Model!.Level.ToJson());
        Assert.Equal(selection, again.Model.Selection);
        Assert.Equal(distance, again.View.Distance, 3);
        Assert.Equal(EditorSession.LevelOrigin(30), again.Origin);

        // The same level asked for again is the session; another one starts fresh and keeps this one aside.
        run.Relaunch(SceneMap.LevelSelection);
        EditTarget.Parse("30").Open(run.Engine);
        Assert.Equal(level, EditorSession.Of(run.Engine).Model!.Level.ToJson());
        run.Relaunch(SceneMap.LevelSelection);
        EditTarget.Parse("12").Open(run.Engine);
        Assert.Equal(LevelFiles.Load(run.Engine, 12).ToJson(), EditorSession.Of(run.Engine).Model!.Level.ToJson());
        // Opening level 12 replaced the level 30 session, whose last state should now be in the
        // file for the previous session, with the raised road included.
        var aside = System.Text.Json.JsonSerializer.Deserialize<EditorSnapshot>(File.ReadAllText(Path.Combine(EditorSession.Folder(run.Engine), EditorSession.PreviousName)))!;
        Assert.Equal(level, aside.level.ToJson());
        // The built-in level's own file was never touched.
        Assert.Equal(builtIn, File.ReadAllText(LevelFiles.PathOf(Assets.LocateRoot(), 30)));
    }

    [Fact]
    public void TheHazardButtonsPutTheHazardOnTheRoadInTheMiddleOfTheViewNeverOnTheStart()
    {
        // Built by hand instead of with OpenEditor, because this test wants the tall window.
        using var run = new GameRun(SceneMap.LevelSelection, screen: (540, 960));
        EditTarget.Parse("30").Open(run.Engine);
        run.Engine.Scenes.LoadScene(SceneMap.Editor);
        run.Host.RunFrames(3);
        var session = EditorSession.Of(run.Engine);
        var model = session.Model!;
        var editor = run.Engine.FindFirstObjectOfType<LevelEditor>()!;
        float length = model.Geometry().Length;

        // The whole level in view: the fan goes about halfway along, the block beside it, not at the mark on 0 m.
        Assert.Equal(0, session.Cursor);
        run.Host.Press(Panel + "AddFan");
        run.Host.RunFrames(1);
        float fan = model.Level.rotators[^1].at;
        Assert.InRange(fan, length * 0.25f, length * 0.75f);
        // The fan need not be exactly at the middle of the view: a spot near another hazard is
        // moved along, so one HazardGap plus half a metre is allowed.
        Assert.InRange(MathF.Abs(fan - editor.RoadInView()!.Value), 0, LevelEditModel.HazardGap + 0.5f);
        Assert.Equal(new EditorSelection(SelectionKind.Rotator, model.Level.rotators.Count - 1), model.Selection);
        run.Host.Press(Panel + "AddBlock");
        run.Host.RunFrames(1);
        Assert.True(MathF.Abs(model.Level.enemies[^1].at - fan) >= LevelEditModel.HazardGap - 0.01f, "the block went onto the fan");

        // Close on the start: the road in the middle of the view is where the runner stands, so the fan goes past it.
        model.Selection = EditorSelection.None;
        session.Cursor = 0;
        // With nothing selected and the cursor at 0, this key brings the view close to the start.
        // The assertion below confirms that before the button is pressed; a null RoadInView would
        // fail it too, since a comparison with null is false.
        run.Host.TapKey(Key.Z);
        run.Host.RunFrames(2);
        Assert.True(editor.RoadInView() < LevelEditModel.StartClear, $"the view is on {editor.RoadInView()} m");
        run.Host.Press(Panel + "AddFan");
        run.Host.RunFrames(1);
        Assert.True(model.Level.rotators[^1].at >= LevelEditModel.StartClear, $"a fan at {model.Level.rotators[^1].at} m");
    }

    [Fact]
    public void AnEditRestartsTheLiveChecksWhichShowRunningUntilTheNewVerdict()
    {
        using var run = new GameRun(SceneMap.LevelSelection, screen: (540, 960));
        var session = EditorSession.Of(run.Engine);
        // The level is handed to the session directly, a straight 60 m road with nothing on it, so
        // the first verdict must be a finish.
        session.Open(run.Engine, LevelRun.Straight(60, level: 5), EditorSession.NewOrigin);
        run.Engine.Scenes.LoadScene(SceneMap.Editor);
        // Finds the text anew on each call, so it reads what the panel shows at that moment.
        string Checks() => run.Engine.FindPath(Panel + "Checks")!.GetComponent<Text>()!.text;
        // The checks play on worker threads, in real time: frames go on while they do.
        void Until(string line)
        {
            // The limit is two minutes of real time, since the number of frames says nothing about
            // how far the worker threads have come.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!Checks().Contains(line, StringComparison.Ordinal))
            {
                Assert.True(waited.Elapsed < TimeSpan.FromMinutes(2), $"no \"{line}\" in:\n{Checks()}");
                run.Host.RunFrames(1);
                // Gives the worker threads time to run instead of spinning through frames.
                Thread.Sleep(5);
            }
        }
        run.Host.RunFrames(2);
        Until("✓ The built-in player finishes it");

        // An arm hanging across the lane, turning out of it only after minutes: the road is shut at 30 m.
        var model = session.Model!;
        model.AddHazard(LevelEditModel.FanKind, 30);
        var shut = model.Level.rotators[^1].Copy();
        (shut.arms, shut.rotationSpeed, shut.startAngle, shut.clockwise) = (1, 0.01f, 270, true);
        // The changed copy goes in through SetRotator so that it becomes an undoable edit.
        // Together with AddHazard that makes two entries in the history.
        model.SetRotator(model.Level.rotators.Count - 1, shut);
        run.Host.RunFrames(1);
        // One frame after the edit the old verdict must already be gone, or the panel would vouch
        // for a level that no longer exists.
        Assert.StartsWith("Checks: running…", Checks());
        Assert.DoesNotContain("✓ The built-in player", Checks());
        Until("✗ The built-in player fails at");
        Assert.DoesNotContain("✓ The built-in player", Checks());
        var verdict = session.Checks(run.Engine);
        // The arm stands at 30 m, so the run has to end there or at most 10 m before it.
        Assert.InRange(verdict.FailDistance!.Value, 20f, 30f);

        // Undone, the road is open again: running, then finished once more.
        model.Undo();
        // Two edits need two undos: the one above takes back the arm's settings, this one removes
        // the fan and leaves the empty road.
        model.Undo();
        run.Host.RunFrames(1);
        Assert.StartsWith("Checks: running…", Checks());
        Until("✓ The built-in player finishes it");
    }
}
