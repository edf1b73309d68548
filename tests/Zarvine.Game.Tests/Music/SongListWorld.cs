/*
 * Starts a headless game on the store scene, then loads the song list in the main menu's place, so
 * tests can press its rows without the rest of the menu. The constructor seeds preferences, copies
 * imported songs and only then shows the list; Relaunch repeats the run and the list on the same
 * data. The members below find a song by its number and read or press its parts.
 */
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>The song list on its own screen (standing for the main menu), in a game with its own data folder.</summary>
sealed class SongListWorld : IDisposable
{
    static readonly SongListLayout L = SongListLayout.Instance;
    public readonly GameRun Run;

    public SongListWorld(Action<PrefStore>? before = null, int importedFiles = 0, bool portrait = true)
    {
        Run = new GameRun(SceneMap.Store, before: before);
        // The run has to exist first, as it supplies the data folder. With importedFiles at 2 the
        // copies are 61.mp3 and 62.mp3, numbered on from song 60.
        if (importedFiles > 0)
        {
            var dir = Path.Combine(Run.DataDir, "Songs");
            Directory.CreateDirectory(dir);
            for (int i = 0; i < importedFiles; i++) File.Copy(Fixture("tone440.mp3"), Path.Combine(dir, $"{61 + i}.mp3"));
        }
        ShowList(portrait);
    }

    void ShowList(bool portrait = true)
    {
        Run.Host.RunFrames(1);
        Run.Engine.Scenes.LoadCustom("song list", e =>
        {
            SongListScene.Build(e);
            if (!portrait) e.Find("SongList")!.GetComponent<AudioManager>()!.isPotratait = false;
        }, SceneMap.MainMenu);
        Run.Host.RunFrames(3);
    }

    /// <summary>Quits and starts the program again on the same data folder, back at the song list.</summary>
    public void Relaunch()
    {
        Run.Relaunch(SceneMap.Store);
        ShowList();
    }

    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Music", "Fixtures", name);

    /// <summary>
    /// Looked up afresh on each read, so these follow the new run and list after Relaunch.
    /// </summary>
    public Engine Engine => Run.Engine;
    public HeadlessHost Host => Run.Host;
    public PrefStore Prefs => Run.Prefs;
    public AudioManager List => AudioManager.Instance!;
    public AudioSource Music => LevelSongPlayer.instance!.source!;
    public GameObject Button(int n) => List.ButtonOf(n)!;
    public GameObject Part(int n, LayoutSlot slot) => L.Part(Button(n), slot)!;
    public bool Shown(int n, LayoutSlot slot) => Part(n, slot).activeSelf;
    public string Text(int n, LayoutSlot slot) => Part(n, slot).GetComponent<Text>()!.text;
    public string? Picture(int n) => Part(n, L.SmallCd).GetComponent<Image>()!.sprite?.name;

    /// <summary>Which of children 3, 4 and 5 show: "video", "coins", "open" or a mix.</summary>
    public string State(int n) => (Shown(n, L.Unlocked), Shown(n, L.CoinUnlock), Shown(n, L.VideoUnlock)) switch
    {
        (false, false, true) => "video",
        (false, true, false) => "coins",
        (true, false, false) => "open",
        var s => s.ToString(),
    };

    /// <summary>
    /// Runs no frame afterwards: a test expecting a scene change must run frames itself, unlike
    /// after Tap.
    /// </summary>
    public void Press(int n, LayoutSlot slot)
    {
        using var _ = Engine.Enter();
        Assert.True(Part(n, slot).GetComponent<Button>()!.Press());
    }

    public void Tap(int n)
    {
        using var _ = Engine.Enter();
        Assert.True(Button(n).GetComponent<Button>()!.Press());
        Host.RunFrames(2);
    }

    public void Dispose() => Run.Dispose();
}
