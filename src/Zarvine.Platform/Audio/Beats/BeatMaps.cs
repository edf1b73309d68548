using System.Collections.Concurrent;

namespace Zarvine.Platform;

/// <summary>
/// The beat map of whatever clip plays. A built-in song knows its own; an imported file's map is read from
/// its cache or, failing that, analysed on a thread of its own and cached, so asking never waits: the answer
/// is null until the map is ready.
/// </summary>
public static class BeatMaps
{
    static readonly ConcurrentDictionary<string, BeatMap?> files = new(StringComparer.Ordinal);
    static readonly ConcurrentQueue<(string path, Log? log)> queue = new();
    static int working;

    /// <summary>The clip's map, or null while it is being made (or when the clip has none).</summary>
    public static BeatMap? For(AudioClip? clip, Log? log = null)
    {
        if (clip is null) return null;
        if (clip.knownBeats is { } known) return known.Value;
        if (clip.origin is not { } path || !path.EndsWith(".mp3", StringComparison.OrdinalIgnoreCase) && !path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return null;
        if (files.TryGetValue(path, out var map)) return map;
        Prepare(path, log);
        return null;
    }

    /// <summary>Makes (or reads) the map of a song file in the background: called once a song is imported, and on first play.</summary>
    public static void Prepare(string path, Log? log = null)
    {
        if (!files.TryAdd(path, null)) return;
        queue.Enqueue((path, log));
        if (Interlocked.CompareExchange(ref working, 1, 0) == 0)
            new Thread(Work) { IsBackground = true, Name = "beat analysis", Priority = ThreadPriority.BelowNormal }.Start();
    }

    /// <summary>True while a song is waiting for or under analysis.</summary>
    public static bool Busy => Volatile.Read(ref working) != 0;

    static void Work()
    {
        while (true)
        {
            while (queue.TryDequeue(out var job)) files[job.path] = Make(job.path, job.log);
            Volatile.Write(ref working, 0);
            if (queue.IsEmpty || Interlocked.CompareExchange(ref working, 1, 0) != 0) return;
        }
    }

    /// <summary>The file's map from its cache when that is still the file's, else analysed now and cached.</summary>
    public static BeatMap? Make(string path, Log? log = null)
    {
        try
        {
            var stamp = BeatMapFile.Stamp(path);
            string cache = BeatMapFile.PathFor(path);
            if (File.Exists(cache))
            {
                try
                {
                    if (BeatMapFile.Read(GameFiles.ReadSmallBytes(cache, BeatMapFile.MaxBytes), stamp) is { } kept) return kept;
                }
                catch (IOException)
                {
                    // An unreadable cache is made again.
                }
            }
            var map = BeatAnalysis.Analyse(Decode(path));
            string temp = cache + ".tmp";
            File.WriteAllBytes(temp, BeatMapFile.Write(map, stamp));
            File.Move(temp, cache, overwrite: true);
            return map;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log?.Error($"Beats: '{path}' not analysed: {e.Message}");
            return null;
        }
    }

    /// <summary>A sound file decoded as the mixer plays it (44.1 kHz), as mono samples.</summary>
    public static float[] Decode(string path)
    {
        using var s = FileClips.Open(path);
        var mono = new List<float>(1 << 20);
        var buf = new float[8192 * 2];
        int n;
        while ((n = s.Read(buf)) > 0)
            for (int i = 0; i < n; i++) mono.Add((buf[i * 2] + buf[i * 2 + 1]) * 0.5f);
        return mono.ToArray();
    }

    /// <summary>Forgets the maps made so far (tests).</summary>
    internal static void Forget() => files.Clear();
}
