/*
 * Loads MP3 and WAV files through the engine's audio system and checks the decoded samples, the
 * load state and the error log. Loading runs in the background, so tests wait for the clip to
 * leave the Loading state before they judge it. Good files are read through a stream or rendered
 * by a source; bad ones must end as Failed, with one logged line and silence. Broken and generated
 * files go into a temporary folder that lives as long as the test.
 */
using System.Buffers.Binary;

namespace Zarvine.Platform.Tests.Audio;

public sealed class DecoderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives each its own folder and
    /// parallel runs do not collide.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "zarvine-dec-" + Guid.NewGuid().ToString("N"));
    readonly Engine engine = new();

    public DecoderTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", name);

    /// <summary>
    /// Returns on success and on failure alike, so callers must check the state. PollLoads runs
    /// once the state has settled, before they read the log.
    /// </summary>
    AudioClip LoadAndWait(string pathOrUrl)
    {
        var clip = engine.Audio.LoadClip(pathOrUrl);
        Assert.True(SpinWait.SpinUntil(() => clip.loadState != AudioDataLoadState.Loading, 10000));
        engine.Audio.PollLoads();
        return clip;
    }

    static float[] ReadAll(IAudioStream s)
    {
        var all = new List<float>();
        var buf = new float[1000 * 2];
        // Read returns stereo frames, not floats, so n frames fill n * 2 values; the last block
        // may be short, and zero ends the stream.
        int n;
        while ((n = s.Read(buf)) > 0) all.AddRange(buf.AsSpan(0, n * 2).ToArray());
        return all.ToArray();
    }

    static int Crossings(ReadOnlySpan<float> interleaved)
    {
        int c = 0;
        // Compares the signs of the left channel in neighbouring frames. A sine changes sign twice
        // a cycle, so the count is about twice the frequency times the seconds.
        for (int i = 2; i < interleaved.Length; i += 2)
            if (interleaved[i - 2] < 0 != interleaved[i] < 0) c++;
        return c;
    }

    [Fact]
    public void AnMp3FileStreamsAsItsToneAtTheMixerRate()
    {
        var clip = LoadAndWait("file://" + Fixture("tone440.mp3"));
        Assert.True(clip.isReady);
        Assert.Equal("tone440", clip.name);
        Assert.InRange(clip.length, 0.95f, 1.1f);
        var pcm = ReadAll(clip.CreateStream());
        Assert.InRange(pcm.Length / 2, 44100 * 0.98, 44100 * 1.1);
        // One second of 440 Hz crosses zero about 880 times.
        Assert.InRange(Crossings(pcm.AsSpan(2 * 4410, 2 * 22050)), 430, 450);
        Assert.Empty(engine.Log.Errors);
    }

    [Theory]
    [InlineData("text", "this is not an mp3 file at all, just words\n")]
    [InlineData("zeros", null)]
    [InlineData("empty", "")]
    [InlineData("random", "200 KB")]
    public void AnUnplayableFileStaysSilentAndLogsOneLine(string name, string? content)
    {
        var path = Path.Combine(dir, name + ".mp3");
        // Null content stands for 64 KB of zero bytes, while "200 KB" is only a label for the
        // random case, whose fixed seed repeats the same bytes each run.
        if (content is null) File.WriteAllBytes(path, new byte[64 * 1024]);
        else if (name == "random")
        {
            var bytes = new byte[200 * 1024];
            new Random(15).NextBytes(bytes);
            File.WriteAllBytes(path, bytes);
        }
        else File.WriteAllText(path, content);
        var src = new GameObject(engine, "music").AddComponent<AudioSource>();
        src.clip = engine.Audio.LoadClip("file://" + path);
        // Play is called before the load has settled, so the source must also cope with a clip
        // that fails after it was started.
        src.Play();
        var buf = new float[735 * 2];
        Assert.True(SpinWait.SpinUntil(() => src.clip.loadState != AudioDataLoadState.Loading, 10000));
        // Thirty blocks of 735 frames make half a second at 44100 Hz. Each overwrites the buffer,
        // so the silence check sees the last one, and the failure must still be logged only once.
        for (int i = 0; i < 30; i++) engine.Audio.Render(buf);
        Assert.All(buf, v => Assert.Equal(0f, v));
        Assert.Equal(AudioDataLoadState.Failed, src.clip.loadState);
        var line = Assert.Single(engine.Log.Errors);
        Assert.Contains(path, line);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void ATruncatedMp3PlaysWhatItHasThenEnds()
    {
        var path = Path.Combine(dir, "cut.mp3");
        File.WriteAllBytes(path, File.ReadAllBytes(Fixture("tone440.mp3"))[..3000]);
        var src = new GameObject(engine, "music").AddComponent<AudioSource>();
        src.clip = LoadAndWait(path);
        Assert.True(src.clip.isReady, src.clip.error);
        src.Play();
        var buf = new float[44100 * 2];
        // One render of a full second goes past the end of the cut file, so the same call both
        // plays its sound and stops the source.
        engine.Audio.Render(buf);
        Assert.Contains(buf, v => Math.Abs(v) > 0.1f);
        Assert.False(src.isPlaying);
        Assert.Empty(engine.Log.Errors);
    }

    [Fact]
    public void AMissingFileAlsoLogsOneLine()
    {
        var clip = LoadAndWait(Path.Combine(dir, "61.mp3"));
        Assert.Equal(AudioDataLoadState.Failed, clip.loadState);
        Assert.Single(engine.Log.Errors);
        // A failed clip still gives a stream, the shared silent one, so callers need no null
        // check.
        Assert.Same(SilentStream.Instance, clip.CreateStream());
    }

    /// <summary>
    /// Writes a 44-byte header and then 16-bit PCM. Samples are interleaved, so for stereo the
    /// array holds two values per frame.
    /// </summary>
    static void WriteWav(string path, int rate, int channels, short[] samples)
    {
        var b = new byte[44 + samples.Length * 2];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out the first 8 bytes, the tag and this field itself.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), samples.Length * 2);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), samples[i]);
        File.WriteAllBytes(path, b);
    }

    [Fact]
    public void AMonoWavAtAnotherRateIsResampledToStereo()
    {
        // Half a second of 1 kHz at 22.05 kHz, mono.
        var s = new short[11025];
        for (int i = 0; i < s.Length; i++) s[i] = (short)(10000 * Math.Sin(2 * Math.PI * 1000 * i / 22050.0));
        var path = Path.Combine(dir, "low.wav");
        WriteWav(path, 22050, 1, s);
        var clip = LoadAndWait(path);
        Assert.Equal(1, clip.channels);
        // The clip counts frames at the mixer rate: 11025 frames at 22050 Hz become 22050 at 44100
        // Hz. The stream may end up to two frames short of that.
        Assert.Equal(22050, clip.samples);
        var pcm = ReadAll(clip.CreateStream());
        Assert.InRange(pcm.Length / 2, 22048, 22050);
        for (int i = 0; i < pcm.Length; i += 2) Assert.Equal(pcm[i], pcm[i + 1]);
        // Half a second of 1 kHz is 500 cycles, so about 1000 crossings; a wrong resampling ratio
        // would shift the pitch or the length.
        Assert.InRange(Crossings(pcm), 995, 1002);

        // Seeking lands on the same samples a straight read gives.
        var st = clip.CreateStream();
        st.Seek(10000);
        var part = new float[200];
        st.Read(part);
        // Frame 10000 starts at float 20000 in interleaved stereo, and the 200 floats read are 100
        // frames.
        Assert.Equal(pcm.AsSpan(20000, 200).ToArray(), part);
    }

    [Fact]
    public void AWavWithAnUnknownEncodingFailsCleanly()
    {
        var path = Path.Combine(dir, "odd.wav");
        WriteWav(path, 44100, 2, new short[100]);
        var bytes = File.ReadAllBytes(path);
        // Byte 20 is the low byte of the format tag, which WriteWav set to 1 for PCM; the rest of
        // the header stays valid, so only the encoding can be refused.
        bytes[20] = 2; // ADPCM
        File.WriteAllBytes(path, bytes);
        var clip = LoadAndWait(path);
        Assert.Equal(AudioDataLoadState.Failed, clip.loadState);
        Assert.Contains("encoding", Assert.Single(engine.Log.Errors));
    }
}
