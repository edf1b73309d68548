/*
 * Boots an engine on a fresh data folder, loads a scene whose builder adds the level song player,
 * and runs two frames so that tests start with the player in place. Song files are written before
 * the engine is created and preferences after it, both ahead of the scene load. Dispose ends the
 * engine first and then deletes the folder.
 */
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>An engine with its own data folder and a scene holding the music player.</summary>
sealed class MusicWorld : IDisposable
{
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "zarvine-music-" + Guid.NewGuid().ToString("N"));
    public readonly Engine Engine;
    public readonly HeadlessHost Host;
    public LevelSongPlayer Player = null!;

    public MusicWorld(Action<PrefStore>? prefs = null, params string?[] importedFiles) : this(prefs, [], importedFiles) { }

    /// <param name="otherFiles">Files in the imported-songs folder that the import never writes.</param>
    public MusicWorld(Action<PrefStore>? prefs, string[] otherFiles, string?[] importedFiles)
    {
        if (importedFiles.Length + otherFiles.Length > 0)
        {
            Directory.CreateDirectory(Path.Combine(DataDir, "Songs"));
            // Numbers start at 61, so two entries give 61.mp3 and 62.mp3; a null entry writes an
            // empty file.
            for (int i = 0; i < importedFiles.Length; i++)
                File.WriteAllText(Path.Combine(DataDir, "Songs", $"{61 + i}.mp3"), importedFiles[i] ?? "");
            foreach (var f in otherFiles) File.WriteAllText(Path.Combine(DataDir, "Songs", f), "");
        }
        Engine = GameBoot.CreateEngine(new GameBootOptions { DataDir = DataDir });
        prefs?.Invoke(Engine.Prefs);
        Host = new HeadlessHost(Engine);
        Engine.Scenes.LoadCustom("menu", e => Player = AddPlayer(e));
        Host.RunFrames(2);
    }

    public static LevelSongPlayer AddPlayer(Engine e) => LevelSongPlayer.Create(e);

    public AudioSource Source => Player.source!;

    /// <summary>Peak of the next <paramref name="frames"/> frames of the mix.</summary>
    public float RenderPeak(int frames = 4410)
    {
        // The buffer takes two samples per frame: the default 4410 frames need 8820 floats.
        var buf = new float[frames * 2];
        Engine.Audio.Render(buf);
        return buf.Max(MathF.Abs);
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true);
    }
}
