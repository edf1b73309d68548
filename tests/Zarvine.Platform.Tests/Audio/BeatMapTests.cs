using Zarvine.Platform.Synth;
using Zarvine.Tests;

namespace Zarvine.Platform.Tests.Audio;

public class BeatMapTests
{
    static readonly string SongsDir = Path.Combine(Assets.LocateRoot(), "Songs");

    [Fact]
    public void EveryBuiltInSongsMapKeepsTheTempoAndBarsItWasWrittenIn()
    {
        var files = Directory.GetFiles(SongsDir, "*.json");
        Assert.Equal(60, files.Length);
        foreach (var file in files)
        {
            var desc = SongDescription.Parse(File.ReadAllText(file));
            var arrangement = Composer.Compose(desc);
            var map = SongBeats.Of(desc, arrangement);
            string name = Path.GetFileName(file);
            Assert.True(Math.Abs(map.Tempo - desc.tempo) < 0.01, $"{name}: {map.Tempo} against {desc.tempo}");
            Assert.True(map.HasBeat, name);
            double beat = 60 / desc.tempo;
            for (int i = 1; i < map.Beats.Length; i++)
                Assert.True(Math.Abs(map.Beats[i] - map.Beats[i - 1] - beat) < 1.5 / Mixer.SampleRate, $"{name}: beat {i}");
            // Every section starts on a downbeat, and every kick the song plays lies on its sixteenth grid.
            foreach (var s in arrangement.Sections)
            {
                var (b, since) = map.BeatAt(s.Start / (double)Mixer.SampleRate + 1e-6);
                Assert.True(map.IsDownbeat(b) && since < 1e-3, $"{name}: section at {s.Start}");
            }
            double sixteenth = beat / 4;
            foreach (var e in arrangement.Events)
            {
                if (e.Inst != Inst.Kick) continue;
                double steps = e.Start / (double)Mixer.SampleRate / sixteenth;
                double swingless = steps - Math.Floor(steps);
                Assert.True(swingless < 1e-3 || swingless > 1 - 1e-3 || Math.Floor(steps) % 2 == 1, $"{name}: kick off the grid at {e.Start}");
            }
            // The low band rises where the kicks are.
            var kick = arrangement.Events.First(e => e.Inst == Inst.Kick).Start / (double)Mixer.SampleRate;
            Assert.True(map.LowAt(kick + 0.02) > map.LowAt(kick - 0.05), name);
        }
    }

    public static TheoryData<string> TestSongs() => new(BeatTestSongs.All.Select(s => s.Name));

    [Theory]
    [MemberData(nameof(TestSongs))]
    public void TheAnalysisFindsTheTempoOrSaysThereIsNoBeat(string name)
    {
        var song = BeatTestSongs.All.Single(s => s.Name == name);
        var map = BeatAnalysis.Analyse(BeatTestSongs.Render(song, 30));
        if (!song.Beat)
        {
            Assert.False(map.HasBeat, $"confidence {map.Confidence}");
            return;
        }
        Assert.True(map.HasBeat, $"confidence {map.Confidence}");
        // The tempo or its double or half, within 2 %.
        double ratio = map.Tempo / song.Tempo;
        Assert.True(new[] { 0.5, 1, 2 }.Any(r => Math.Abs(ratio / r - 1) < 0.02), $"found {map.Tempo:F2} for {song.Tempo}");
        // Beats an even grid apart across the song, each on a written beat (or, at double speed, a half beat).
        Assert.InRange(map.Beats.Length, (int)(30 * map.Tempo / 60) - 3, (int)(30 * map.Tempo / 60) + 1);
        double grid = 60 / Math.Max(map.Tempo, song.Tempo);
        foreach (var t in map.Beats.Take(map.Beats.Length - 1))
        {
            double off = t / grid - Math.Round(t / grid);
            Assert.True(Math.Abs(off * grid) < 0.025, $"beat at {t:F3} s is {off * grid * 1000:F0} ms off the song's grid");
        }
    }

    public static TheoryData<string, int> SongsStartingMidBar()
    {
        var d = new TheoryData<string, int>();
        foreach (var s in BeatTestSongs.All.Where(s => s.Beat))
            for (int cut = 0; cut < 4; cut++) d.Add(s.Name, cut);
        return d;
    }

    [Theory]
    [MemberData(nameof(SongsStartingMidBar))]
    public void TheBarsStartWhereTheSongsBarsStartWhereverItBegins(string name, int cut)
    {
        // The song with its first beats cut off: the first beat heard is beat `cut` of a bar.
        var song = BeatTestSongs.All.Single(s => s.Name == name);
        var whole = BeatTestSongs.Render(song, 30 + 4 * 60 / song.Tempo);
        int skip = (int)Math.Round(BeatTestSongs.BeatTime(song, cut) * Mixer.SampleRate);
        var map = BeatAnalysis.Analyse(whole.AsSpan(skip, (int)(30 * Mixer.SampleRate)));
        // Where the kick alone marks the bar (no kick on 3), the bar start itself; elsewhere the low band
        // cannot tell beat 1 from beat 3, but never a snare's beat for a bar's start.
        bool marked = song.Pattern is "half" or "break";
        double bar = 4 * 60 / song.Tempo, unit = marked ? bar : bar / 2, first = BeatTestSongs.BeatTime(song, (4 - cut) % 4);
        int downbeats = 0;
        for (int b = 0; b < map.Beats.Length; b++)
        {
            if (!map.IsDownbeat(b)) continue;
            downbeats++;
            double off = (map.Beats[b] - first) / unit;
            off -= Math.Round(off);
            Assert.True(Math.Abs(off * unit) < 0.035, $"a bar found at {map.Beats[b]:F3} s, {off * unit * 1000:F0} ms from a {(marked ? "bar" : "half bar")} start (tempo {map.Tempo:F1}, first downbeat {map.FirstDownbeat})");
        }
        Assert.True(downbeats >= 30 / bar / (map.Tempo < song.Tempo * 0.75 ? 2 : 1) - 2, $"{downbeats} bars found");
    }

    static BeatMap Small() => new(120, new[] { 0.5, 1.0, 1.5, 2.0 }, 1, 4, 0.8f, new[] { 0f, 0.5f, 1f }, new[] { 1f, 0.25f, 0f });

    [Fact]
    public void ACachedMapReadsBackOnlyWhileItIsTheFilesOwnAndWhole()
    {
        var stamp = (1234L, 5678L);
        var bytes = BeatMapFile.Write(Small(), stamp);
        var back = BeatMapFile.Read(bytes, stamp)!;
        Assert.Equal(new[] { 0.5, 1.0, 1.5, 2.0 }, back.Beats);
        Assert.Equal((120.0, 1, 0.8f), (back.Tempo, back.FirstDownbeat, back.Confidence));
        Assert.Equal(new[] { 1f, 0.25f, 0f }, back.High);

        Assert.Null(BeatMapFile.Read(bytes, (1235L, 5678L)));   // the song file grew
        Assert.Null(BeatMapFile.Read(bytes, (1234L, 5679L)));   // or was written again
        Assert.Null(BeatMapFile.Read(bytes.AsSpan(0, bytes.Length - 1), stamp));
        Assert.Null(BeatMapFile.Read(Array.Empty<byte>(), stamp));
        foreach (var (at, value) in new[] { (0, (byte)'X'), (4, (byte)9), (44, (byte)0xFF), (52 + 8 + 7, (byte)0x7F), (52 + 32 + 3, (byte)0x7F) })
        {
            var bad = (byte[])bytes.Clone();
            bad[at] = value; // magic, version, beat count, a beat out of order, a level out of range
            Assert.Null(BeatMapFile.Read(bad, stamp));
        }
    }

    [Fact]
    public void AnImportedSongIsAnalysedOnceAndAgainWhenItsFileChanges()
    {
        var dir = Directory.CreateTempSubdirectory("zarvine-beats-");
        try
        {
            string wav = Path.Combine(dir.FullName, "61.wav");
            WriteWav(wav, BeatTestSongs.Render(BeatTestSongs.All[0], 12));
            var first = BeatMaps.Make(wav)!;
            string cache = BeatMapFile.PathFor(wav);
            Assert.True(File.Exists(cache));
            Assert.InRange(first.Tempo, 117.6, 122.4);
            // A cache that is still the file's own is read, not made again.
            var kept = File.GetLastWriteTimeUtc(cache);
            Assert.Equal(first.Beats, BeatMaps.Make(wav)!.Beats);
            Assert.Equal(kept, File.GetLastWriteTimeUtc(cache));
            // Another song in the same file: analysed again.
            WriteWav(wav, BeatTestSongs.Render(BeatTestSongs.All[8], 12));
            File.SetLastWriteTimeUtc(wav, kept.AddMinutes(1));
            Assert.InRange(BeatMaps.Make(wav)!.Tempo, 182.3, 189.7);
            // A damaged cache is made again too.
            File.WriteAllBytes(cache, new byte[] { 1, 2, 3 });
            Assert.InRange(BeatMaps.Make(wav)!.Tempo, 182.3, 189.7);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    static void WriteWav(string path, float[] mono)
    {
        using var f = new BinaryWriter(File.Create(path));
        f.Write("RIFF"u8);
        f.Write(36 + mono.Length * 2);
        f.Write("WAVEfmt "u8);
        f.Write(16);
        f.Write((short)1);
        f.Write((short)1);
        f.Write(44100);
        f.Write(88200);
        f.Write((short)2);
        f.Write((short)16);
        f.Write("data"u8);
        f.Write(mono.Length * 2);
        foreach (var s in mono) f.Write((short)Math.Clamp(s * 32767f, -32768f, 32767f));
    }
}
