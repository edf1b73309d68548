using BenchmarkDotNet.Attributes;
using Zarvine.Game;
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Bench;

/// <summary>
/// Building the song list of 60 built-in and 1,000 imported songs: the scene with the list is made and
/// its first frame runs (the list is built when it starts). The imported files are on disk, as they
/// would be; none of them may be read for the list to show.
/// </summary>
[MemoryDiagnoser]
public class SongListBench
{
    const int Imported = 1000;
    string dataDir = "";
    Engine engine = null!;
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Files()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "zarvine-bench-songs-" + Guid.NewGuid().ToString("N"));
        var songs = Directory.CreateDirectory(Path.Combine(dataDir, "Songs")).FullName;
        for (int i = 0; i < Imported; i++) File.WriteAllBytes(Path.Combine(songs, (61 + i) + ".mp3"), new byte[16]);
    }

    [GlobalCleanup]
    public void Remove() => Directory.Delete(dataDir, true);

    [IterationSetup]
    public void Engine()
    {
        engine = GameBoot.CreateEngine(new GameBootOptions());
        var p = engine.Prefs;
        p.SetInt("ResourceSongCount", 60);
        for (int i = 1; i <= 60 + Imported; i++) p.SetString(i.ToString(), "Song number " + i);
        p.SetInt("SoundVolume", 1);
        p.SetInt("Music", 0);
        host = new HeadlessHost(engine);
        // The packaged songs and pictures are loaded once per run of the game, not per list.
        engine.Assets.LoadAll<AudioClip>("Songs");
        foreach (var bg in new[] { "SongBg/bg0", "BarsCD/z", "Cd/cd" }) engine.Assets.Load<Sprite>(bg);
        engine.Scenes.LoadCustom("warm", e => LevelSongPlayer.Create(e));
        host.RunFrames(2);
    }

    [IterationCleanup]
    public void Dispose() => engine.Dispose();

    [Benchmark]
    public int BuildTheList()
    {
        engine.Scenes.LoadCustom("song list", SongListScene.Build, SceneMap.MainMenu);
        host.RunFrames(2);
        return AudioManager.Instance!.ListPanel!.transform.childCount;
    }
}
