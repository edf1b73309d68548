/*
 * Plays the song list as a user would and checks the sound, the rows, the header and the stored
 * preferences after each press. Most tests seed preferences through SongListWorld, since the list
 * reads them while it starts, then press controls and run frames so the change reaches the screen.
 * Others open the list from a level's result panel in a GameRun, or build a small SongsManager
 * chooser by hand. Presses made outside the world's helpers are wrapped in Engine.Enter.
 */
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class SongPreviewTests
{
    static readonly SongListLayout L = SongListLayout.Instance;

    /// <summary>
    /// Renders a short stretch of the mix, two values per frame (4410 floats by default), and
    /// returns the largest absolute one. Zero means that not one sample sounded.
    /// </summary>
    static float Peak(Engine e, int frames = 2205)
    {
        var buf = new float[frames * 2];
        e.Audio.Render(buf);
        return buf.Max(MathF.Abs);
    }

    [Fact]
    public void ATapPreviewsASecondPausesAThirdResumesAndAnotherSongStartsOver()
    {
        using var w = new SongListWorld(p => { p.SetInt("Unlock5", 1); p.SetInt("lastselectedsong", 2); });
        // Entering the menu with music on replays the chosen song.
        w.Host.RunFrames(10);
        Assert.Same(w.Button(2), w.List.lastselectedsound);
        Assert.True(w.Music.isPlaying);

        w.Tap(5);
        Assert.True(w.Music.isPlaying);
        Assert.Equal("Midnight Orchard", w.Music.clip!.name);
        Assert.True(Peak(w.Engine) > 0.01f);
        Assert.Equal(5, w.Prefs.GetInt("lastselectedsong"));
        Assert.True(w.Part(5, L.SmallCd).GetComponent<CDRotate>()!.enabled);
        Assert.True(w.Shown(5, L.Playing));
        Assert.False(w.Shown(2, L.Playing));
        Assert.Equal("Midnight Orchard", w.List.songNameTxt!.text);
        Assert.Equal("Cd/Midnight Orchard", w.List.cdImage!.GetComponent<Image>()!.sprite!.name);

        // The CD turns a degree a frame while its song plays.
        var cd = w.Part(5, L.SmallCd).transform;
        float before = cd.localEulerAngles.Z;
        w.Host.RunFrames(60);
        // The angle falls as the CD turns and may wrap below zero. Adding 360 before the remainder
        // keeps the difference right: from 10 to 310 gives 10 - 310 + 360 = 60.
        float turned = (before - cd.localEulerAngles.Z + 360) % 360;
        Assert.Equal(60f, turned, 1);

        w.Tap(5);
        Assert.False(w.Music.isPlaying);
        Assert.False(w.Part(5, L.SmallCd).GetComponent<CDRotate>()!.enabled);
        Assert.True(w.Shown(5, L.Stopped));
        int paused = w.Music.timeSamples;
        Assert.True(paused > 0);
        w.Tap(5);
        Assert.True(w.Music.isPlaying);
        // The lower bound catches a resume that falls back towards the start, the upper one a jump
        // ahead; the slack covers the frames Tap runs.
        Assert.InRange(w.Music.timeSamples, paused, paused + 3000);

        // A locked song previews without becoming the chosen one.
        w.Tap(7);
        Assert.False(w.Shown(5, L.Playing));
        Assert.Equal("Lantern Road", w.Music.clip!.name);
        // A position this low shows that the new clip began at its start and did not take over the
        // place song 5 had reached.
        Assert.True(w.Music.timeSamples < 3000);
        Assert.Equal(5, w.Prefs.GetInt("lastselectedsong"));
    }

    [Fact]
    public void TheHeaderShowsWhatIsHeardAndItsControlPausesAndResumes()
    {
        // Music off at the start: nothing plays, so the header offers play and its CD stands.
        using var w = new SongListWorld(p => { p.SetInt("SoundVolume", 1); p.SetInt("Music", 0); p.SetInt("Unlock4", 1); p.SetInt("lastselectedsong", 4); });
        var header = L.Pause.Below(w.List.gameObject, L.Root)!;
        string Icon() => w.List.playPauseIcon!.sprite!.name;
        var bigCd = w.List.cdImage!;
        w.Host.RunFrames(10);
        Assert.Equal("Pick a song", w.List.songNameTxt!.text);
        Assert.Equal("icon:play", Icon());
        Assert.False(bigCd.GetComponent<CDRotate>()!.enabled);

        // With nothing previewed yet, play starts the chosen song.
        w.Prefs.SetInt("Music", 1);
        // Entered for the press alone and left before the frames run. The Music preference was
        // changed with the list already open, so this also shows that the press obeys its present
        // value.
        using (w.Engine.Enter()) Assert.True(header.GetComponent<Button>()!.Press());
        w.Host.RunFrames(2);
        Assert.True(w.Music.isPlaying);
        Assert.Same(w.Button(4), w.List.lastselectedsound);
        Assert.Equal(w.Text(4, L.NameLabel), w.List.songNameTxt!.text);
        Assert.Equal("icon:pause", Icon());
        // The large CD turns with the music, as the row's does.
        float before = bigCd.transform.localEulerAngles.Z;
        w.Host.RunFrames(30);
        Assert.Equal(30f, (before - bigCd.transform.localEulerAngles.Z + 360) % 360, 1);

        // Pause, then resume where it stopped.
        using (w.Engine.Enter()) header.GetComponent<Button>()!.Press();
        w.Host.RunFrames(1);
        Assert.False(w.Music.isPlaying);
        Assert.True(w.Shown(4, L.Stopped));
        Assert.Equal("icon:play", Icon());
        Assert.False(bigCd.GetComponent<CDRotate>()!.enabled);
        int paused = w.Music.timeSamples;
        using (w.Engine.Enter()) header.GetComponent<Button>()!.Press();
        w.Host.RunFrames(1);
        Assert.True(w.Music.isPlaying);
        Assert.True(w.Shown(4, L.Playing));
        Assert.InRange(w.Music.timeSamples, paused, paused + 3000);
        Assert.Equal("icon:pause", Icon());

        // A row's own tap pausing the song turns the header back too.
        w.Tap(4);
        Assert.Equal("icon:play", Icon());
        Assert.Equal(4, w.Prefs.GetInt("lastselectedsong"));
    }

    [Fact]
    public void WithMusicOffTheIndicatorsChangeButNothingSounds()
    {
        using var w = new SongListWorld(p => { p.SetInt("SoundVolume", 1); p.SetInt("Music", 0); });
        w.Tap(3);
        // The row's mark follows the tap, not the source, so the two are checked apart; the peak
        // then has to be exactly zero, not merely quiet.
        Assert.True(w.Shown(3, L.Playing));
        Assert.False(w.Music.isPlaying);
        Assert.Equal(0f, Peak(w.Engine));
    }

    [Fact]
    public void CoinsBuyAPricedSongOnlyWhenTheyCoverThePrice()
    {
        // Song 3 costs 450, so 449 falls one coin short, and 500 later leaves 50.
        using var w = new SongListWorld(p => p.SetInt("Coins", 449));
        w.Press(3, L.CoinUnlock);
        Assert.Equal(449, w.Prefs.GetInt("Coins"));
        Assert.Equal("coins", w.State(3));
        // Asks for the key itself, since a refused purchase must not leave even a zero behind.
        Assert.False(w.Prefs.HasKey("CoinUnlock3"));
        w.Prefs.SetInt("Coins", 500);
        w.Press(3, L.CoinUnlock);
        Assert.Equal(50, w.Prefs.GetInt("Coins"));
        Assert.Equal("open", w.State(3));
        Assert.Equal(1, w.Prefs.GetInt("CoinUnlock3"));
        // A hidden price control sells nothing.
        using var _ = w.Engine.Enter();
        w.Prefs.SetInt("Coins", 5000);
        // Calls the handler directly, past the control, so the refusal has to come from the
        // handler. Song 2 has no price on show, and 5000 coins rule out a refusal for lack of
        // money.
        w.List.CoinToUnlockSong(w.Button(2));
        Assert.Equal(5000, w.Prefs.GetInt("Coins"));
    }

    [Fact]
    public void AWatchedVideoUnlocksTheSongAndNoNetworkLeavesItLocked()
    {
        using var w = new SongListWorld();
        w.Engine.Device.NetworkReachable = false;
        w.Press(4, L.VideoUnlock);
        Assert.Equal("video", w.State(4));
        w.Engine.Device.NetworkReachable = true;
        // The press goes in as an action, so that WatchRewarded can run it as part of the viewing.
        w.Run.WatchRewarded(() => w.Press(4, L.VideoUnlock));
        Assert.Equal("open", w.State(4));
        Assert.Equal(1, w.Prefs.GetInt("Unlock4"));
        // Unlocking is not choosing: the selection is still song 1, not 4.
        Assert.Equal(1, w.Prefs.GetInt("lastselectedsong"));
    }

    [Fact]
    public void PlayFromTheMenuGoesToTheStoreAndFromAResultPanelToTheHighestLevel()
    {
        // The block disposes of this world before the next run starts, because
        // AudioManager.Instance and LevelSongPlayer.instance are static and would otherwise be
        // shared by two live games.
        using (var w = new SongListWorld())
        {
            w.Press(1, L.Unlocked);
            w.Host.RunFrames(2);
            Assert.Equal(SceneMap.Store, w.Run.Scene);
            Assert.Equal(1, w.Prefs.GetInt("lastselectedsong"));
            Assert.True(w.Music.isPlaying);
        }
        // The run stands in level 2 while LevelsS is 3, so landing in level 3's scene shows that
        // play leaves the level it was pressed in.
        using var run = new GameRun(SceneMap.SceneOfLevel(2), before: p => { p.SetInt("LevelsS", 3); p.SetInt("Unlock9", 1); });
        run.Host.RunFrames(2);
        // The result panel's list is reached by its place, child 9 of the canvas. It is switched
        // on by hand and given two frames to fill its rows before they are read.
        var list = run.Engine.Find("Canvas")!.transform.GetChild(9).gameObject;
        list.SetActive(true);
        run.Host.RunFrames(2);
        var am = list.GetComponent<AudioManager>()!;
        Assert.Equal(60, am.ListPanel!.transform.childCount);
        using (run.Engine.Enter()) L.Part(am.ButtonOf(9), L.Unlocked)!.GetComponent<Button>()!.Press();
        run.Host.RunFrames(2);
        Assert.Equal(SceneMap.SceneOfLevel(3), run.Scene);
        Assert.Equal(9, run.Prefs.GetInt("lastselectedsong"));
        Assert.Equal("Sugar Voltage", LevelSongPlayer.instance!.source!.clip!.name);
    }

    [Fact]
    public void PlayWithASongOnceEveryLevelIsPassedOpensTheLevelSelectionAndTheSongPlaysOn()
    {
        using var run = new GameRun(SceneMap.LastLevelScene, before: p =>
        {
            // One more than the last level, so there is no level scene left to go to and play has
            // to fall back to the level selection.
            p.SetInt("LevelsS", SceneMap.LevelCount + 1);
            p.SetInt("Unlock9", 1);
            p.SetInt("Music", 1);
        });
        run.Host.RunFrames(2);
        var list = run.Engine.Find("Canvas")!.transform.GetChild(9).gameObject;
        list.SetActive(true);
        run.Host.RunFrames(2);
        var am = list.GetComponent<AudioManager>()!;
        using (run.Engine.Enter()) Assert.True(L.Part(am.ButtonOf(9), L.Unlocked)!.GetComponent<Button>()!.Press());
        run.Host.RunFrames(3);
        Assert.Equal(SceneMap.LevelSelection, run.Scene);
        Assert.Equal(9, run.Prefs.GetInt("lastselectedsong"));
        var music = LevelSongPlayer.instance!.source!;
        Assert.Equal("Sugar Voltage", music.clip!.name);
        Assert.True(music.isPlaying);
        // Has to be empty here, so that the single error found below can only come from the
        // refused load.
        Assert.Empty(run.Engine.Log.Errors);

        // A scene past the last one is refused aloud, in one line.
        run.Engine.Scenes.LoadScene(SceneMap.SceneCount);
        run.Host.RunFrames(2);
        Assert.Equal(SceneMap.LevelSelection, run.Scene);
        Assert.Contains($"Scene {SceneMap.SceneCount} couldn't be loaded", Assert.Single(run.Engine.Log.Errors));
    }

    [Fact]
    public void TheChooserKeepsItsUnlockFlagsApartFromTheSongNames()
    {
        // The song's name is stored under the bare key "1". The chooser must write its own flag
        // under "CdUnlock1" and leave that name alone.
        using var w = new MusicWorld(p => p.SetString("1", "Neon Harbour"));
        var e = w.Engine;
        // The order of creation matters, as the checks below find children by index: the group is
        // 0 and the lock 1, and within the group the CD is 2, the status text 3 and the pause mark
        // 5.
        GameObject Item(int n, Transform parent)
        {
            var item = new GameObject(e, n.ToString(), parent);
            item.AddComponent<Button>().interactable = false;
            var group = new GameObject(e, "Group", item.transform);
            new GameObject(e, "Marker", group.transform).SetActive(false);
            new GameObject(e, "Spare", group.transform);
            new GameObject(e, "Cd", group.transform).AddComponent<CDRotate>().enabled = false;
            new GameObject(e, "Status", group.transform).AddComponent<Text>().text = "Locked";
            new GameObject(e, "PlayMark", group.transform);
            new GameObject(e, "PauseMark", group.transform).SetActive(false);
            new GameObject(e, "Lock", item.transform);
            return item;
        }
        var root = new GameObject(e, "Chooser");
        new GameObject(e, "AdSource").AddComponent<AudioSource>();
        var one = Item(1, root.transform);
        var two = Item(2, root.transform);
        var three = Item(3, root.transform);
        // Set before the chooser is added and before a frame runs, so its start-up finds song 2
        // unlocked. Song 1 gets no flag here and must receive one from the chooser; song 3 has
        // none and must stay locked.
        e.Prefs.SetInt(SongsManager.UnlockKey(2), 1);
        var chooser = root.AddComponent<SongsManager>();
        chooser.lastSongNumber = 3;
        w.Host.RunFrames(2);
        Assert.Equal("Neon Harbour", e.Prefs.GetString("1"));
        Assert.Equal(1, e.Prefs.GetInt("CdUnlock1"));
        Assert.Equal("Ready To Play", two.transform.GetChild(0).GetChild(3).GetComponent<Text>()!.text);
        Assert.False(two.transform.GetChild(1).gameObject.activeSelf);
        Assert.True(one.GetComponent<Button>()!.interactable);
        Assert.False(three.GetComponent<Button>()!.interactable);
        var spin = one.transform.GetChild(0).GetChild(2).GetComponent<CDRotate>()!;
        using (e.Enter()) chooser.CdPress(one);
        Assert.True(spin.enabled);
        Assert.True(one.transform.GetChild(0).GetChild(5).gameObject.activeSelf);
        // Pressing another item has to stop the first CD, so that one song at a time appears to
        // play.
        using (e.Enter()) chooser.CdPress(two);
        Assert.False(spin.enabled);
        Assert.True(two.transform.GetChild(0).GetChild(2).GetComponent<CDRotate>()!.enabled);
    }
}
