using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The music that plays through the levels. The first player created registers itself and lives for the
/// whole run; copies in later scenes remove themselves at once. It owns the music source and the clip
/// list: built-in songs in the packaged order, then the imported songs by number (song n at position n − 1).
/// </summary>
public sealed class LevelSongPlayer : Component
{
    public AudioSource? source;
    public List<AudioClip> newsongsInResources = new();
    [MayStayEmpty("the clip last chosen")] public AudioClip? tempclip;
    public static LevelSongPlayer? instance { get => MusicState.Current.songPlayer; set => MusicState.Current.songPlayer = value; }
    public int count;

    /// <summary>The object a scene places for the music: the player with its looping source.</summary>
    public static LevelSongPlayer Create(Engine engine, string name = "LevelSongPlayer")
    {
        var go = new GameObject(engine, name);
        var src = go.AddComponent<AudioSource>();
        src.loop = true;
        src.bus = AudioBus.Music;
        var player = go.AddComponent<LevelSongPlayer>();
        player.source = src;
        return player;
    }

    public override void Awake()
    {
        if (!instance.Alive())
        {
            instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else if (instance != this)
        {
            Destroy(gameObject);
            return;
        }
        // The scene normally sets the source; without one the music still needs somewhere to play.
        source ??= GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        source.bus = AudioBus.Music;
    }

    public override void Start()
    {
        if (instance != this) return;
        newsongsInResources.AddRange(Resources.LoadAll<AudioClip>("Songs"));

        // The same songs the list shows: a missing file still takes its place, so later songs keep theirs.
        count = ImportedSongs.Next(PrefStore);
        for (int n = ImportedSongs.First(PrefStore); n < count; n++)
            // Opened when first played: a thousand imported songs must not mean a thousand file reads at start.
            newsongsInResources.Add(Engine.Audio.LoadClipWhenPlayed("file://" + Engine.DataPath + "/Songs/" + n + ".mp3"));

        // Nothing chosen yet (the song list writes 1 when it first starts): no clip. A saved number
        // that names no song plays the first.
        if (PrefStore.HasKey(SavedKeys.LastSelectedSong) && newsongsInResources.Count > 0)
        {
            int last = SavedIndex.Song(PrefStore, newsongsInResources.Count);
            tempclip = newsongsInResources[last - 1];
            if (source is not null) source.clip = tempclip;
        }
    }

    /// <summary>Plays (or resumes) the source when music is on; otherwise leaves it as it is.</summary>
    public void PlayMusic()
    {
        if (PrefStore.GetInt(SavedKeys.Music) == 1 && Needs(source)) source.Play();
    }

    /// <summary>Pauses the source, keeping clip and position, whatever the music setting.</summary>
    public void StopMusic()
    {
        if (Needs(source)) source.Pause();
    }

    /// <summary>Plays the clip at position <paramref name="songNumber"/> of the list (counted from 0).</summary>
    public void PlaySelectedSong(int songNumber)
    {
        if (songNumber < 0 || songNumber >= newsongsInResources.Count || source is null) return;
        var clip = newsongsInResources[songNumber];
        source.clip = clip;
        tempclip = clip;
        PlayMusic();
    }

    /// <summary>Loads the packaged songs again and appends each one whose name differs from the entry at its position.</summary>
    public void LoadResourcesAgain()
    {
        var loaded = Resources.LoadAll<AudioClip>("Songs");
        for (int i = 0; i < loaded.Length && i < newsongsInResources.Count; i++)
            if (loaded[i].name != newsongsInResources[i].name) newsongsInResources.Add(loaded[i]);
    }
}
