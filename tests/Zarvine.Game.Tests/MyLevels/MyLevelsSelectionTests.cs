/*
 * Runs the game without a window and checks what the level selection does with the player's own
 * levels and with level files dropped on it. Open saves the given levels while the main menu is up
 * and only then loads the selection. The helpers find objects through the scene's layout slots and
 * press them by path, and the tests step frames until a scene, a panel or a stored value shows the
 * outcome. Several tests also look at the saved values and the levels folder, to show that nothing
 * was written beyond what the action allows.
 */
using System.Numerics;
using Zarvine.Game.Level;
using Zarvine.Game.MyLevels;
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class MyLevelsSelectionTests
{
    static LevelSelectionLayout L => LevelSelectionLayout.Scene;

    /// <summary>
    /// Reads and parses the file anew on each call, so a test may spoil the level it gets without
    /// changing what the next call returns.
    /// </summary>
    static LevelData Committed(int n) => LevelData.FromJson(File.ReadAllText(LevelFiles.PathOf(Assets.LocateRoot(), n)));

    /// <summary>A game on a data folder that holds the player's levels given, opened at the level selection.</summary>
    static GameRun Open(Action<PrefStore>? before = null, params (string name, LevelData level)[] mine)
    {
        // The run starts on the main menu so that the levels are on disk before the selection
        // scene is loaded and builds its list from them.
        var run = new GameRun(SceneMap.MainMenu, before: before);
        foreach (var (name, level) in mine) Assert.True(PlayerLevels.In(run.Engine)!.Save(name, level).Ok);
        run.Engine.Scenes.LoadScene(SceneMap.LevelSelection);
        run.Host.RunFrames(2);
        return run;
    }

    static MyLevelsList List(GameRun run) => run.Engine.FindFirstObjectOfType<MyLevelsList>()!;

    /// <summary>
    /// Cuts the slot's text at its first space and uses what is left as the path for Host.Press, so
    /// a slot whose path held a space could not be pressed this way.
    /// </summary>
    static string PathOf(LayoutSlot slot) => slot.ToString().Split(' ')[0];

    /// <summary>The button of the k-th of the player's levels (from 0): its name and filled stars.</summary>
    static (string name, int stars) Look(GameRun run, int k)
    {
        // Children 0 to 2 of a button are its stars, each counted as filled when its own first
        // child is active; child 3 carries the name. A change in the button's child order breaks
        // this reading.
        var b = L.MyGrid.Find(run.Engine)!.transform.GetChild(k);
        int filled = Enumerable.Range(0, 3).Count(s => b.GetChild(s).GetChild(0).gameObject.activeSelf);
        return (b.GetChild(3).GetComponent<Text>()!.text, filled);
    }

    static void PressMine(GameRun run, int k) => run.Host.Press(PathOf(L.MyGrid) + "/" + k);

    [Fact]
    public void APlayerLevelIsListedAfterTheNinetyOnePlayedToTheEndAndKeepsItsStarsUnderItsOwnKey()
    {
        // LevelsS is set to 5 beforehand so that the end of the test can tell untouched progress
        // from progress that was never there.
        using var run = Open(p => p.SetInt("LevelsS", 5), ("Star7", Committed(7)), ("Windy hills", Committed(1)));
        var list = List(run);
        Assert.Equal(["Star7", "Windy hills"], list.Shown.Select(e => e.Name));
        Assert.Equal(("Star7", 0), Look(run, 0));
        Assert.Equal(("Windy hills", 0), Look(run, 1));
        Assert.False(L.MyEmpty.Find(run.Engine)!.activeSelf);
        // The section comes after the 91 in the scrolled body.
        var grid = L.Grid.Find(run.Engine)!.GetComponent<RectTransform>()!.canvasRect;
        var mine = L.MyGrid.Find(run.Engine)!.GetComponent<RectTransform>()!.canvasRect;
        // Canvas y grows upwards here: the section comes after the grid when its top edge is no
        // higher than the grid's bottom edge.
        Assert.True(mine.yMax <= grid.y, $"my levels at {mine}, the 91 at {grid}");

        PressMine(run, 1);
        Assert.True(L.Loading.Find(run.Engine)!.activeSelf);
        // The limit is 300 frames; RunUntil returns false when the scene has not come by then,
        // which fails the assertion.
        Assert.True(run.Host.RunUntil(() => run.Scene == SceneMap.PlayerLevel, 60 * 5));
        run.Host.RunFrames(2);
        Assert.Equal("Windy hills", LevelLayout.Loaded.LevelLabel.Below(run.Engine.FindWithTag("GameCanvas"), LevelLayout.Loaded.GameCanvas)!.GetComponent<Text>()!.text);
        // The scene answers to a level's tables, as the 91 do.
        var tables = SceneCatalog.LayoutsOf(SceneMap.PlayerLevel, run.Engine);
        Assert.Equal(2, tables.Count);
        Assert.All(tables, t => Assert.Empty(t.Verify(run.Engine)));

        // Played like any level, to its chest and results: the built-in player finishes and goes on.
        GameBoot.AttachAutoPlayer(run.Engine);
        // Waits for any scene other than the level, so a wrong destination fails at the next
        // assertion at once and not by running out the 5400 frames.
        Assert.True(run.Host.RunUntil(() => run.Scene != SceneMap.PlayerLevel, 60 * 90), "the level did not end");
        // "Next" after a level of the player's own is the level selection.
        Assert.Equal(SceneMap.LevelSelection, run.Scene);
        Assert.Equal(3, run.Prefs.GetInt("MyStar:Windy hills"));
        // The level that was not played must still read 0, which shows that the three stars went
        // to the played name alone.
        Assert.Equal(0, run.Prefs.GetInt("MyStar:Star7"));
        Assert.Equal(50, run.Prefs.GetInt("Coins"));
        // The 91's records are untouched: no star of theirs, the same progress, no resume scene written.
        Assert.Equal(5, run.Prefs.GetInt("LevelsS"));
        Assert.DoesNotContain(PrefsSnapshot.Of(run.Prefs), kv => SavedKeys.Star.Matches(kv.Key, out _));
        Assert.False(run.Prefs.HasKey("L"));
        // No run of it was kept under one of the 91's numbers.
        Assert.False(Directory.Exists(Path.Combine(run.DataDir, Runs.RunStore.FolderName)) && Directory.EnumerateFiles(Path.Combine(run.DataDir, Runs.RunStore.FolderName), "best-*").Any());

        // The pilot is detached first so that it does not go on playing from the selection while
        // the buttons are read.
        run.Engine.AutoPilot = null;
        run.Host.RunFrames(2);
        Assert.Equal(("Windy hills", 3), Look(run, 1));
        Assert.Equal(("Star7", 0), Look(run, 0));
        Assert.Empty(run.Engine.Log.Errors);
    }

    /// <summary>A finger held down from the first frame and never lifted.</summary>
    sealed class HeldFinger : IAutoPilot
    {
        public void BeforeFrame(Engine engine, ref InputFrame input)
        {
            // Touch and pointer are set together, at half the width and a quarter of the height,
            // so the press is the same whichever of the two is read. The other input fields stay
            // as they came.
            input.Touching = input.Primary = true;
            input.TouchPos = input.Pointer = new Vector2(engine.Input.screenWidth * 0.5f, engine.Input.screenHeight * 0.25f);
        }
    }

    [Fact]
    public void AFailedRunOfAPlayerLevelKeepsItsStarsUnderItsOwnKeyAndRetryPlaysItAgain()
    {
        // An arm hanging across the lane at 60 % of the road: a held press hits it there, one star.
        var trap = LevelRun.Straight(100, level: 5);
        // The speed is close to zero, so the arm hardly turns and stands in the lane again on each
        // try.
        trap.rotators.Add(new RotatorData { at = 60, arms = 1, rotationSpeed = 0.01f, startAngle = 270, clockwise = true });
        using var run = Open(null, ("Trap", trap));
        PressMine(run, 0);
        Assert.True(run.Host.RunUntil(() => run.Scene == SceneMap.PlayerLevel, 60 * 5));
        // The level is already loaded here, so its first run counts as try 1 and only loads after
        // this point can add to it.
        int loads = run.Engine.Scenes.LoadCount, tries = 1;
        run.Engine.AutoPilot = new GamePilot(new HeldFinger());
        // Its hand retries the level (the same scene, the same level) and goes home after the last try.
        Assert.True(run.Host.RunUntil(() =>
        {
            // A changed load count marks a new try only while the scene is the level, so the last
            // load, into the main menu, is not counted. Storing the count after each check keeps
            // one load from being counted twice.
            if (run.Engine.Scenes.LoadCount != loads && run.Scene == SceneMap.PlayerLevel) tries++;
            loads = run.Engine.Scenes.LoadCount;
            return run.Scene == SceneMap.MainMenu;
        }, 60 * 60 * 4));
        Assert.Equal(1 + ResultsPilot.MaxRetries, tries);
        // The value is still 1 after the retries: stars of repeated runs are not added up.
        Assert.Equal(1, run.Prefs.GetInt("MyStar:Trap"));
        Assert.DoesNotContain(PrefsSnapshot.Of(run.Prefs), kv => SavedKeys.Star.Matches(kv.Key, out _));
        Assert.Empty(run.Engine.Log.Errors);
    }

    [Fact]
    public void ADroppedLevelFileIsOfferedToPlayAndPlaysWithoutBeingCopiedOrKeepingStars()
    {
        using var run = Open();
        Assert.True(L.MyEmpty.Find(run.Engine)!.activeSelf);
        // The file lies beside the data folder, not in it, so it cannot pass for one of the
        // player's levels. The random part keeps test runs from sharing a file.
        string file = Path.Combine(run.DataDir, "..", "zarvine-drop-" + Guid.NewGuid().ToString("N")[..8] + ".json");
        File.WriteAllText(file, Committed(1).ToJson());
        try
        {
            // Deliver only hands the file over; the panel is looked for after two frames have run.
            FileDrops.Deliver(run.Engine, [file]);
            run.Host.RunFrames(2);
            var panel = L.LevelFile.Find(run.Engine)!;
            Assert.True(panel.activeSelf);
            Assert.Equal(Path.GetFileNameWithoutExtension(file), panel.transform.Find("Card/Title")!.GetComponent<Text>()!.text);
            Assert.True(panel.transform.Find("Card/Edit")!.gameObject.activeSelf);
            // Escape closes the panel, not the selection.
            run.Host.TapKey(Key.Escape);
            Assert.False(panel.activeSelf);
            Assert.Equal(SceneMap.LevelSelection, run.Scene);

            // Escape ended the first offer, so the file has to be delivered again before Play can
            // be pressed.
            FileDrops.Deliver(run.Engine, [file]);
            run.Host.RunFrames(2);
            run.Host.Press(PathOf(L.LevelFile) + "/Card/Play");
            Assert.True(run.Host.RunUntil(() => run.Scene == SceneMap.PlayerLevel, 60 * 5));
            GameBoot.AttachAutoPlayer(run.Engine);
            Assert.True(run.Host.RunUntil(() => run.Scene == SceneMap.LevelSelection, 60 * 90));
            // Played and paid as any level, but it is not the player's until saved: no stars, no copy.
            Assert.Equal(50, run.Prefs.GetInt("Coins"));
            Assert.DoesNotContain(PrefsSnapshot.Of(run.Prefs), kv => kv.Key.StartsWith(SavedKeys.MyLevelStar.Prefix, StringComparison.Ordinal));
            // No level was saved in this test, so the folder could exist only if playing the
            // dropped file had made a copy.
            Assert.False(Directory.Exists(PlayerLevels.In(run.Engine)!.Folder));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void ALevelFileDroppedOnTheMenuOpensInTheLevelSelectionAndOneDroppedInALevelIsLetGo()
    {
        using var run = new GameRun(SceneMap.MainMenu);
        run.Host.RunFrames(2);
        // The extension is in capitals on purpose: a dropped file must be recognised whatever the
        // letter case of its extension.
        string file = Path.Combine(run.DataDir, "..", "zarvine-menu-" + Guid.NewGuid().ToString("N")[..8] + ".JSON");
        File.WriteAllText(file, Committed(4).ToJson());
        try
        {
            FileDrops.Deliver(run.Engine, [file]);
            // These frames cover the change of scene from the menu as well as the opening of the
            // panel.
            run.Host.RunFrames(3);
            Assert.Equal(SceneMap.LevelSelection, run.Scene);
            Assert.True(L.LevelFile.Find(run.Engine)!.activeSelf);
            Assert.Null(run.Engine.FindFirstObjectOfType<FilePicker>());
            Assert.Equal(0, FileDrops.Waiting(run.Engine));

            // Inside a level the drop is discarded, not kept for later: the scene stays, the queue
            // is empty and a toast tells the player why.
            run.Engine.Scenes.LoadScene(SceneMap.SceneOfLevel(1));
            run.Host.RunFrames(2);
            FileDrops.Deliver(run.Engine, [file]);
            run.Host.RunFrames(2);
            Assert.Equal(SceneMap.SceneOfLevel(1), run.Scene);
            Assert.Equal(0, FileDrops.Waiting(run.Engine));
            Assert.Contains("Leave the level to open a level file", run.Engine.Device.Toasts);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void ABadDroppedFileIsRefusedWithTheLoadersReasonAndNothingIsWritten()
    {
        using var run = Open();
        var spoilt = Committed(1);
        // Puts the finish far past the end of the road. ToJson still writes such a level, so the
        // refusal comes when the file is read.
        spoilt.finishAt = 5000;
        string file = Path.Combine(run.DataDir, "..", "zarvine-bad-" + Guid.NewGuid().ToString("N")[..8] + ".json");
        File.WriteAllText(file, spoilt.ToJson());
        try
        {
            // ToList fixes the values as they are now; the same list is taken again after the
            // panel closes and must be equal.
            var before = PrefsSnapshot.Of(run.Prefs).ToList();
            FileDrops.Deliver(run.Engine, [file]);
            run.Host.RunFrames(2);
            var panel = L.LevelFile.Find(run.Engine)!;
            Assert.True(panel.activeSelf);
            Assert.Equal("Not a level", panel.transform.Find("Card/Title")!.GetComponent<Text>()!.text);
            Assert.Contains("is not on the road", panel.transform.Find("Card/Message")!.GetComponent<Text>()!.text);
            Assert.False(panel.transform.Find("Card/Play")!.gameObject.activeSelf);
            Assert.False(panel.transform.Find("Card/Edit")!.gameObject.activeSelf);
            // TryPress reports a button that cannot be pressed as false, so the hidden Play button
            // can be tested without failing the run.
            Assert.False(run.Host.TryPress(PathOf(L.LevelFile) + "/Card/Play"));
            run.Host.Press(PathOf(L.LevelFile) + "/Card/Close");
            Assert.False(panel.activeSelf);
            Assert.Equal(before, PrefsSnapshot.Of(run.Prefs).ToList());
            Assert.False(Directory.Exists(PlayerLevels.In(run.Engine)!.Folder));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void MakeALevelOpensTheEditorOnANewLevelAndEditOnTheOpenedFile()
    {
        using var run = Open(null, ("Windy hills", Committed(1)));
        // Leaves an earlier choice in place, so that the null level checked below proves that the
        // make button clears it.
        PlayerLevelChoice.Of(run.Engine).Choose(Committed(2), "Windy hills", null);
        run.Host.Press(PathOf(L.MakeButton));
        run.Host.RunFrame();
        Assert.Equal(SceneMap.Editor, run.Scene);
        Assert.Null(PlayerLevelChoice.Of(run.Engine).Level);

        run.Engine.Scenes.LoadScene(SceneMap.LevelSelection);
        run.Host.RunFrames(2);
        run.Host.Press(PathOf(L.MyHeader) + "/OpenFile");
        // Only one level was saved, so the first entry is "Windy hills".
        string file = PlayerLevels.In(run.Engine)!.List()[0].Path;
        // The panel opens with its path field ready to type into; Enter opens what was typed.
        run.Host.Type(file);
        run.Host.RunFrame();
        run.Host.TapKey(Key.Enter);
        // A file of the player's own folder is that level, under its name.
        Assert.Equal("Windy hills", L.LevelFile.Find(run.Engine)!.transform.Find("Card/Title")!.GetComponent<Text>()!.text);
        run.Host.Press(PathOf(L.LevelFile) + "/Card/Edit");
        run.Host.RunFrame();
        Assert.Equal(SceneMap.Editor, run.Scene);
        var chosen = PlayerLevelChoice.Of(run.Engine);
        Assert.Equal("Windy hills", chosen.Name);
        // The level is the saved Committed(1), not the Committed(2) chosen under the same name at
        // the start, so it was read from the file.
        Assert.Equal(Committed(1).ToJson(), chosen.Level!.ToJson());
    }
}
