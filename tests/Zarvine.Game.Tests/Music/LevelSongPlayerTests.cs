/*
 * Tests the music player: which songs its list holds, which clip it starts with, and how it plays,
 * pauses and outlives a scene change. MusicWorld prepares a private data folder, writes song
 * files, creates the engine, sets the preferences and only then loads a scene with the player,
 * because the player reads files and preferences when it starts. No sound device is involved:
 * RenderPeak pulls the mix by hand, so playback moves by exactly the frames a test asks for. Song
 * numbers count from 1 while the list counts from 0, with imported songs from 61 on.
 */
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>An engine with its own data folder and a scene holding the music player.</summary>
sealed class MusicWorld : IDisposable
{
    /// <summary>
    /// A fresh name per instance keeps tests from seeing each other's songs and lets Dispose delete
    /// the whole folder.
    /// </summary>
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "zarvine-music-" + Guid.NewGuid().ToString("N"));
    public readonly Engine Engine;
    public readonly HeadlessHost Host;
    public LevelSongPlayer Player = null!;

    public MusicWorld(Action<PrefStore>? prefs = null, params string?[] importedFiles) : this(prefs, [], importedFiles) { }

    /// <param name="otherFiles">Files in the imported-songs folder that the import never writes.</param>
    public MusicWorld(Action<PrefStore>? prefs, string[] otherFiles, string?[] importedFiles)
    {
        // With no files asked for, no Songs folder is made here, so the player also gets tested
        // without one.
        if (importedFiles.Length + otherFiles.Length > 0)
        {
            Directory.CreateDirectory(Path.Combine(DataDir, "Songs"));
            // The first entry becomes 61.mp3, the second 62.mp3, and so on. A null entry makes an
            // empty file.
            for (int i = 0; i < importedFiles.Length; i++)
                File.WriteAllText(Path.Combine(DataDir, "Songs", $"{61 + i}.mp3"), importedFiles[i] ?? "");
            foreach (var f in otherFiles) File.WriteAllText(Path.Combine(DataDir, "Songs", f), "");
        }
        Engine = GameBoot.CreateEngine(new GameBootOptions { DataDir = DataDir });
        // Must come before the scene is loaded below; the player picks its songs and clip from
        // these values as it starts.
        prefs?.Invoke(Engine.Prefs);
        Host = new HeadlessHost(Engine);
        // Player is set inside the scene's build step, and the two frames after it let the
        // component start. Before that, Source has nothing to return.
        Engine.Scenes.LoadCustom("menu", e => Player = AddPlayer(e));
        Host.RunFrames(2);
    }

    public static LevelSongPlayer AddPlayer(Engine e) => LevelSongPlayer.Create(e);

    public AudioSource Source => Player.source!;

    /// <summary>Peak of the next <paramref name="frames"/> frames of the mix.</summary>
    public float RenderPeak(int frames = 4410)
    {
        // Two floats per frame, one for each stereo channel. Rendering also moves playing sources
        // on, so each call shifts timeSamples, and calls made only for that effect ignore the
        // result.
        var buf = new float[frames * 2];
        Engine.Audio.Render(buf);
        return buf.Max(MathF.Abs);
    }

    public void Dispose()
    {
        // The engine goes first, so that song files it may hold open are released before the
        // folder is deleted.
        Engine.Dispose();
        if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true);
    }
}

public class LevelSongPlayerTests
{
    [Fact]
    public void First_start_holds_only_the_packaged_songs_and_sets_no_clip()
    {
        using var w = new MusicWorld();
        Assert.Same(w.Player, LevelSongPlayer.instance);
        Assert.Equal(60, w.Player.newsongsInResources.Count);
        Assert.Equal("Neon Harbour", w.Player.newsongsInResources[0].name);
        // This is not the list's length: it stays 1 while no song count has been saved, although
        // 60 packaged songs are listed.
        Assert.Equal(1, w.Player.count);
        // No last song is saved, so no clip is chosen.
        Assert.Null(w.Source.clip);
        Assert.Null(w.Player.tempclip);
    }

    [Fact]
    public void AFirstListBuildCutShortLeavesNoImportedSongs()
    {
        // Killed while the first build wrote the built-in names: some names, no count yet.
        using var w = new MusicWorld(p =>
        {
            // Thirty names without ResourceSongCount must not be taken for imported songs; the
            // result is the same as on a first start.
            for (int i = 1; i <= 30; i++) p.SetString(i.ToString(), "Song " + i);
        });
        Assert.Equal(60, w.Player.newsongsInResources.Count);
        Assert.Equal(1, w.Player.count);
    }

    [Fact]
    public void Imported_songs_follow_the_built_in_ones_by_number()
    {
        using var w = new MusicWorld(p =>
        {
            p.SetInt("ResourceSongCount", 60);
            p.SetString("61", "First");
            p.SetString("62", "Second");
            p.SetInt("lastselectedsong", 61);
        }, "first", "second");
        var list = w.Player.newsongsInResources;
        // With the count saved, this is the next free song number: 61 and 62 are taken, so 63.
        Assert.Equal(63, w.Player.count);
        Assert.Equal(62, list.Count);
        // Clips are named by song number; the saved title "First" does not appear here.
        Assert.Equal("61", list[60].name);
        Assert.Equal("62", list[61].name);
        // The saved last song counts from 1, so 61 is list entry 60.
        Assert.Same(list[60], w.Source.clip);
        Assert.Same(list[60], w.Player.tempclip);
        Assert.False(w.Source.isPlaying); // not started here
    }

    [Fact]
    public void TheImportedSongsAreTheSavedNamesWhateverElseTheFolderHolds()
    {
        // Songs 61 to 63 were imported and 63's file went missing; the folder also holds files no import wrote.
        using var w = new MusicWorld(p =>
        {
            p.SetInt("ResourceSongCount", 60);
            foreach (var n in new[] { "61", "62", "63" }) p.SetString(n, "Song " + n);
        }, ["notes.txt", "061.mp3", "7.mp3", "64.mp3", "65.MP3", "cover.jpg", "66.mp3.part"], ["first", "second"]);
        Assert.Equal(64, w.Player.count);
        Assert.Equal(new[] { "61", "62", "63" }, w.Player.newsongsInResources.Skip(60).Select(c => c.name));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(61)]
    [InlineData(-3)]
    public void A_last_song_that_names_no_song_plays_the_first(int last)
    {
        // With only the packaged songs, valid numbers run from 1 to 60; 0, 61 and -3 fall just
        // outside or well below and lead to the first song.
        using var w = new MusicWorld(p => p.SetInt("lastselectedsong", last));
        Assert.Same(w.Player.newsongsInResources[0], w.Source.clip);
    }

    [Fact]
    public void Music_off_keeps_the_source_silent_and_turning_it_on_resumes_where_it_paused()
    {
        using var w = new MusicWorld(p =>
        {
            p.SetInt("lastselectedsong", 3);
            p.SetInt("Music", 0);
        });
        // Asking for music while the setting is off must not start the source, and the mix stays
        // exactly silent.
        w.Player.PlayMusic();
        Assert.False(w.Source.isPlaying);
        Assert.Equal(0f, w.RenderPeak());

        w.Engine.Prefs.SetInt("Music", 1);
        w.Player.PlayMusic();
        Assert.True(w.RenderPeak(44100 * 3) > 0.05f);
        // The position at the moment of pausing, kept to prove that the song later goes on from
        // here.
        int at = w.Source.timeSamples;

        w.Engine.Prefs.SetInt("Music", 0);
        w.Player.StopMusic(); // pauses whatever the setting
        w.RenderPeak(256); // the short fade-out of a pause
        Assert.Equal(0f, w.RenderPeak());
        // The fade-out rendered above must not have moved the position.
        Assert.Equal(at, w.Source.timeSamples);

        w.Engine.Prefs.SetInt("Music", 1);
        w.Player.PlayMusic();
        w.RenderPeak(100);
        // Exactly 100 frames on from the pause: neither a restart nor a skip.
        Assert.Equal(at + 100, w.Source.timeSamples);
    }

    [Fact]
    public void A_second_player_removes_itself_and_the_first_keeps_its_list_and_clip()
    {
        using var w = new MusicWorld(p =>
        {
            p.SetInt("lastselectedsong", 2);
            p.SetInt("Music", 1);
        });
        var first = w.Player;
        var clip = w.Source.clip;
        first.PlayMusic();
        w.RenderPeak(1000);
        LevelSongPlayer? second = null;
        // The new scene brings its own player while the first one is still alive, as happens when
        // a level is loaded from the menu.
        w.Engine.Scenes.LoadCustom("level", e => second = MusicWorld.AddPlayer(e));
        w.Host.RunFrames(2);

        Assert.True(second!.IsDestroyed);
        // An empty list shows the second player was removed before its start code could load
        // songs.
        Assert.Empty(second.newsongsInResources); // never started
        Assert.False(first.IsDestroyed);
        Assert.Same(first, LevelSongPlayer.instance);
        Assert.Equal(60, first.newsongsInResources.Count);
        Assert.Same(clip, first.source!.clip);
        // The song plays on into the new scene without a restart.
        Assert.True(first.source.isPlaying);
        w.RenderPeak(500);
        // 1000 frames before the scene change and 500 after it make 1500; a restart would give
        // 500.
        Assert.Equal(1500, first.source.timeSamples);
    }

    [Fact]
    public void Play_selected_song_zero_plays_song_one()
    {
        using var w = new MusicWorld(p => p.SetInt("Music", 1));
        // Song numbers start at 1, so 0 names no song and is taken as song 1.
        w.Player.PlaySelectedSong(0);
        Assert.Same(w.Player.newsongsInResources[0], w.Source.clip);
        Assert.Same(w.Source.clip, w.Player.tempclip);
        Assert.True(w.Source.isPlaying);
        Assert.True(w.RenderPeak(44100 * 2) > 0.05f);

        w.Player.PlaySelectedSong(500); // no such entry: nothing changes
        Assert.Same(w.Player.newsongsInResources[0], w.Source.clip);
    }

    [Fact]
    public void An_unreadable_imported_song_keeps_its_place_and_plays_silence()
    {
        using var w = new MusicWorld(p =>
        {
            p.SetInt("ResourceSongCount", 60);
            p.SetString("61", "Not Music");
            p.SetInt("lastselectedsong", 61);
            p.SetInt("Music", 1);
        }, "not music");
        var clip = w.Player.newsongsInResources[60];
        Assert.Same(clip, w.Source.clip);
        // Imported songs are opened when first played, not when the clip list is made.
        w.Host.RunFrames(3);
        // Still Loading after three frames, with nothing logged: listing the song and setting it
        // as the clip does not open the file.
        Assert.Equal(AudioDataLoadState.Loading, clip.loadState);
        Assert.Empty(w.Engine.Log.Errors);
        w.Player.PlayMusic();
        // Waits up to ten seconds without running a frame, so the load has to finish on its own,
        // outside the game loop.
        Assert.True(SpinWait.SpinUntil(() => clip.loadState != AudioDataLoadState.Loading, 10000));
        w.Host.RunFrames(3);
        Assert.Equal(0f, w.RenderPeak());
        Assert.Equal(AudioDataLoadState.Failed, clip.loadState);
        // Exactly one error, and it names the file, so the failure is neither hidden nor logged
        // again on later frames.
        Assert.Contains("61.mp3", Assert.Single(w.Engine.Log.Errors));
        Assert.Equal(0, w.Engine.Log.Errors.Count(e => e.Contains("exception", StringComparison.OrdinalIgnoreCase)));
    }

    [Fact]
    public void Loading_the_packaged_songs_again_adds_nothing_when_names_match()
    {
        using var w = new MusicWorld();
        // The list was already filled at start, so a second load must recognise the names and
        // leave it at 60 instead of 120.
        w.Player.LoadResourcesAgain();
        Assert.Equal(60, w.Player.newsongsInResources.Count);
    }
}
