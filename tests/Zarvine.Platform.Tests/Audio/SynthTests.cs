/*
 * Covers the path from a song's JSON to its samples, and the short effect sounds loaded by asset
 * path. Song tests parse a description, turn it into a clip with SongClips and pull samples from a
 * stream of that clip; the asset tests go through an Engine instead, which adds naming, order and
 * the handling of broken files. Desc supplies one valid description and Head reads the start of a
 * clip, so most tests differ only in what they change or measure.
 */
using Zarvine.Platform.Synth;


namespace Zarvine.Platform.Tests.Audio;

public class SynthTests
{
    static readonly string SongsDir = Path.Combine(Assets.LocateRoot(), "Songs");

    /// <summary>
    /// Sorted by file name with ordinal comparison, so the order depends neither on the file system
    /// nor on the culture. The song list test compares the engine's loading order with it.
    /// </summary>
    static string[] SongFiles() => Directory.GetFiles(SongsDir, "*.json").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal).ToArray();

    /// <summary>
    /// extra is spliced in just before the closing brace, so it has to begin with a comma, as in
    /// ,"sections":[...].
    /// </summary>
    static SongDescription Desc(string extra = "") => SongDescription.Parse(
        "{\"title\":\"Test Tune\",\"artist\":\"Nobody\",\"tempo\":120,\"key\":\"D\",\"mode\":\"dorian\",\"style\":\"house\",\"seed\":5" + extra + "}");

    /// <summary>
    /// Reads until the wanted number of frames is there, because one Read may return fewer. If the
    /// clip ends first, the rest of the buffer stays zero and the length of the result does not
    /// tell.
    /// </summary>
    static float[] Head(AudioClip clip, int frames)
    {
        var buf = new float[frames * 2];
        using var s = clip.CreateStream();
        int got = 0;
        while (got < frames)
        {
            int n = s.Read(buf.AsSpan(got * 2));
            if (n == 0) break;
            got += n;
        }
        return buf;
    }

    [Fact]
    public void TheSameDescriptionRendersTheSameSamples()
    {
        var a = Head(SongClips.Create(Desc()), 44100 * 12);
        var b = Head(SongClips.Create(Desc()), 44100 * 12);
        // Seed 6 in place of 5, and no artist; the music settings are the same.
        var c = Head(SongClips.Create(SongDescription.Parse(
            "{\"title\":\"Test Tune\",\"tempo\":120,\"key\":\"D\",\"mode\":\"dorian\",\"style\":\"house\",\"seed\":6}")), 44100 * 12);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // Two silent renders would also be equal, so the samples must be audible too.
        Assert.Contains(a, v => Math.Abs(v) > 0.1f);
    }

    [Theory]
    [InlineData("{", "not a song description")]
    [InlineData("{\"tempo\":120}", "title")]
    [InlineData("{\"title\":\"x\",\"tempo\":20}", "tempo")]
    [InlineData("{\"title\":\"x\",\"tempo\":120,\"key\":\"H\"}", "key")]
    [InlineData("{\"title\":\"x\",\"tempo\":120,\"mode\":\"locrian\"}", "mode")]
    [InlineData("{\"title\":\"x\",\"tempo\":120,\"lead\":\"kazoo\"}", "lead")]
    [InlineData("{\"title\":\"x\",\"tempo\":120,\"sections\":[\"intro\",\"solo\"]}", "section")]
    [InlineData("{\"title\":\"x\",\"tempo\":120,\"gain\":0}", "gain")]
    public void ABadDescriptionIsRefusedWithItsFault(string json, string fault)
    {
        var e = Assert.Throws<FormatException>(() => SongDescription.Parse(json));
        // Only the word naming the faulty field has to appear, so the rest of the message can be
        // reworded freely.
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void ASectionPlanFromTheDescriptionIsFollowedAndFittedToLength()
    {
        var d = Desc(",\"sections\":[\"intro\",\"chorus\",\"outro\"]");
        var (_, plan, notes) = SongClips.Describe(d);
        // 64 s as written at 120 BPM: more choruses go in before the outro until it is long enough.
        Assert.Equal("intro", plan[0].kind);
        Assert.Equal("outro", plan[^1].kind);
        Assert.All(plan[1..^1], p => Assert.Equal("chorus", p.kind));
        // Three sections were asked for, so more than three proves that choruses were added to
        // reach the 90 s minimum.
        Assert.True(plan.Length > 3);
        float len = SongClips.Create(d).length;
        Assert.InRange(len, 90f, 180f);
        Assert.True(notes > 500);
    }

    [Fact]
    public void SeekingASongPlaysFromThere()
    {
        var clip = SongClips.Create(Desc());
        // 31 s, so that the second from 30 to 31 can be compared with what the seeking stream
        // gives.
        var straight = Head(clip, 44100 * 31);
        using var s = clip.CreateStream();
        s.Seek(44100 * 30);
        var part = new float[44100 * 2];
        Assert.Equal(44100, s.Read(part));
        // Echo and reverb tails start afresh after a seek, so the two differ a little but not in kind.
        double diff = 0, energy = 0;
        for (int i = 0; i < part.Length; i++)
        {
            // 44100 * 60 is an index into interleaved samples: 30 s * 44100 frames * 2 channels.
            double r = straight[44100 * 60 + i];
            diff += (part[i] - r) * (part[i] - r);
            energy += r * r;
        }
        // The error must stay under half the energy of the straight render. Two unrelated signals
        // of equal power would give about twice that energy, and a silent stretch fails because 0
        // < 0 is false.
        Assert.True(diff < energy * 0.5, $"seek differs too much: {diff / energy:P0}");
    }

    [Fact]
    public void TheBuiltInSongsAreSixtyDistinctSongsInFileOrder()
    {
        var files = SongFiles();
        Assert.True(files.Length >= 60);
        var descs = files.Select(f => SongDescription.Parse(File.ReadAllText(f))).ToArray();
        Assert.Equal(descs.Length, descs.Select(d => d.title).Distinct().Count());
        Assert.All(descs, d => Assert.False(string.IsNullOrWhiteSpace(d.artist)));
        Assert.All(descs, d => Assert.InRange(d.tempo, 80, 170));
        Assert.All(descs, d => Assert.InRange(SongClips.Create(d).length, 90f, 180f));
        // No two share their whole character: style, mode, key, tempo and the four sounds.
        Assert.Equal(descs.Length, descs.Select(d => (d.style, d.mode, d.key, d.tempo, d.drums, d.bass, d.chords, d.lead)).Distinct().Count());
        Assert.True(descs.Select(d => d.mode).Distinct().Count() >= 6);
        Assert.True(descs.Select(d => d.style).Distinct().Count() >= 8);

        var engine = new Engine();
        var clips = engine.Assets.LoadAll<AudioClip>("Songs");
        // Compares whole sequences, so a missing, extra or misplaced clip fails as well as a wrong
        // name.
        Assert.Equal(descs.Select(d => d.title), clips.Select(c => c.name));
        Assert.Equal(descs[0].artist, clips[0].artist);
        Assert.All(clips, c => Assert.True(c.isReady));
    }

    [Fact]
    public void ABrokenSongDescriptionKeepsItsPlaceSilentWithOneLine()
    {
        // A private asset root holding only a Songs folder, so exactly three files are loaded and
        // the shipped assets are not touched.
        var root = Directory.CreateTempSubdirectory("zarvine-songs-").FullName;
        try
        {
            var songs = Directory.CreateDirectory(Path.Combine(root, "Songs")).FullName;
            var shipped = Directory.GetFiles(Path.Combine(Assets.LocateRoot(), "Songs"), "*.json").Order(StringComparer.Ordinal).ToArray();
            File.Copy(shipped[0], Path.Combine(songs, "01-first.json"));
            // JSON cut off in the middle, so no title can be read from it.
            File.WriteAllText(Path.Combine(songs, "02-copper-tide.json"), "{ \"title\": ");
            File.Copy(shipped[2], Path.Combine(songs, "03-third.json"));
            var engine = new Engine(new EngineOptions { AssetsRoot = root });

            var clips = engine.Assets.LoadAll<AudioClip>("Songs");

            Assert.Equal(3, clips.Length);
            // With no readable title the name comes from the file name: 02-copper-tide loses its
            // number and becomes Copper Tide.
            Assert.Equal("Copper Tide", clips[1].name);
            Assert.Equal(AudioDataLoadState.Failed, clips[1].loadState);
            Assert.True(clips[0].isReady && clips[2].isReady);
            Assert.Equal(SongDescription.Parse(File.ReadAllText(shipped[2])).title, clips[2].name);
            // Single also fails on a second error line, so the broken file may be reported only
            // once.
            Assert.Contains("02-copper-tide.json", Assert.Single(engine.Log.Errors));
            var pcm = new float[4410];
            clips[1].CreateStream().Read(pcm);
            Assert.All(pcm, v => Assert.Equal(0f, v));
        }
        finally
        {
            // Runs when an assertion fails too, so no temporary folder is left behind.
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData("Btn/buttonsound", 0.03, 0.12)]
    [InlineData("Btn/rewardsound", 0.5, 1.2)]
    [InlineData("Coin/coinc", 0.2, 0.6)]
    public void OneShotSoundsAreShortCleanAndAudible(string path, double minSec, double maxSec)
    {
        var engine = new Engine();
        var clip = engine.Assets.Load<AudioClip>(path);
        Assert.NotNull(clip);
        Assert.InRange(clip!.length, minSec, maxSec);
        // samples is used as a count of frames here; Head allocates two floats for each.
        var pcm = Head(clip, clip.samples);
        float peak = pcm.Max(MathF.Abs);
        Assert.InRange(peak, 0.4f, 0.9f);
        // Ends in silence: no click at the end.
        Assert.True(MathF.Abs(pcm[^1]) < 1e-3f && MathF.Abs(pcm[^2]) < 1e-3f);
    }

    [Fact]
    public void TheRewardChimeRisesThroughItsNotes()
    {
        var clip = new Engine().Assets.Load<AudioClip>("Btn/rewardsound")!;
        var pcm = Head(clip, clip.samples);
        double[] notes = { 784, 988, 1175, 1568 };
        // Just after each note starts, that note is the loudest of the four.
        double Power(double at, double freq)
        {
            // The time becomes a frame index. For the second note, 0.075 + 0.01 s gives frame
            // 3748.
            int s = (int)(at * 44100);
            double re = 0, im = 0;
            // 1323 frames are 30 ms, which separates tones about 33 Hz apart; the closest two
            // notes, 988 and 1175, are 187 Hz apart.
            for (int i = 0; i < 1323; i++)
            {
                double ph = 2 * Math.PI * freq * i / 44100;
                // Correlates the left channel with a cosine and a sine, so the result does not
                // depend on the phase at which the note is caught.
                re += pcm[(s + i) * 2] * Math.Cos(ph);
                im += pcm[(s + i) * 2] * Math.Sin(ph);
            }
            return re * re + im * im;
        }
        // Notes start 75 ms apart. The window covers 10 to 40 ms after a start, so it closes
        // before the next note comes in, though earlier notes may still ring.
        double[] starts = { 0.0, 0.075, 0.15, 0.225 };
        for (int k = 0; k < 4; k++)
        {
            int loudest = Enumerable.Range(0, 4).MaxBy(j => Power(starts[k] + 0.01, notes[j]));
            Assert.Equal(k, loudest);
        }
    }
}
