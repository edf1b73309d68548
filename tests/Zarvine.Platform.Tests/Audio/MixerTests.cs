/*
 * Checks the mixer's output sample by sample while a source is played, paused, stopped, looped,
 * copied or disabled, and then the WAV files written from it. Setup gives most tests an engine
 * with one source, and Render pulls a chosen number of frames on the test's own thread, so
 * positions can be compared exactly. Buffers hold interleaved stereo: frame n sits at samples 2n
 * and 2n + 1, and timeSamples counts frames, not floats. Each Render continues from the state the
 * calls before it left, so the order of calls within a test matters.
 */
namespace Zarvine.Platform.Tests.Audio;

public class MixerTests
{
    /// <summary>A clip whose every frame is different, small enough that the limiter leaves it alone.</summary>
    static AudioClip Ramp(int frames, float scale = 0.5f)
    {
        var d = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            // The value wraps after 1000 frames: frame 100 gives 0.05 on the left and -0.05 on the
            // right, and so does frame 1100. A position error of a multiple of 1000 frames would
            // therefore go unseen.
            d[i * 2] = scale * (i % 1000) / 1000f;
            d[i * 2 + 1] = -d[i * 2];
        }
        return AudioClip.FromSamples("ramp", d);
    }

    static AudioClip Constant(int frames, float v) => AudioClip.FromSamples("const", Enumerable.Repeat(v, frames * 2).ToArray());

    static (Engine engine, AudioSource source) Setup(AudioClip? clip = null)
    {
        var engine = new Engine();
        var go = new GameObject(engine, "music");
        var src = go.AddComponent<AudioSource>();
        src.clip = clip;
        return (engine, src);
    }

    static float[] Render(Engine e, int frames)
    {
        var buf = new float[frames * 2];
        e.Audio.Render(buf);
        return buf;
    }

    [Fact]
    public void PauseAndResumeContinueAtTheSameSample()
    {
        const int fade = 256;
        var clip = Ramp(5000);
        var (engine, src) = Setup(clip);
        var reference = new float[5000 * 2];
        clip.CreateStream().Read(reference);

        // 1234 frames are 2468 samples, the offset at which the pause below must take up the
        // reference.
        src.Play();
        var a = Render(engine, 1234);
        Assert.Equal(reference.AsSpan(0, 2468).ToArray(), a);

        src.Pause();
        Assert.False(src.isPlaying);
        var paused = Render(engine, 735);
        // A few milliseconds fade out so the pause does not click, then silence; time stands still.
        for (int k = 0; k < fade; k++) Assert.Equal(reference[2468 + k * 2] * (1f - k / (float)fade), paused[k * 2], 5);
        Assert.All(paused[(fade * 2)..], v => Assert.Equal(0f, v));
        Assert.Equal(1234, src.timeSamples);

        src.UnPause();
        var b = Render(engine, 800);
        // Resume fades in over the very samples that followed the pause, then runs on unchanged.
        for (int k = 0; k < fade; k++) Assert.Equal(reference[2468 + k * 2] * (k / (float)fade), b[k * 2], 5);
        Assert.Equal(reference.AsSpan(2468 + fade * 2, 1600 - fade * 2).ToArray(), b[(fade * 2)..]);

        // The source stands at 1234 + 800 = 2034 frames, sample 4068. No block is rendered between
        // these two calls, and the next 500 frames must end at 2534.
        src.Pause();
        src.Play(); // play on a paused source resumes too; nothing had faded, so nothing fades in
        var c = Render(engine, 500);
        Assert.Equal(reference.AsSpan(4068, 1000).ToArray(), c);
        Assert.Equal(2534, src.timeSamples);
    }

    [Fact]
    public void APauseInTheMiddleOfAShortRenderStillResumesExactly()
    {
        var clip = Ramp(20000);
        var (engine, src) = Setup(clip);
        var reference = new float[20000 * 2];
        clip.CreateStream().Read(reference);
        src.Play();
        Render(engine, 1000);
        src.Pause();
        for (int i = 0; i < 10; i++) Render(engine, 37); // the fade spans several small renders
        // Ten renders of 37 frames make 370, so the 256-frame fade ends inside the seventh and the
        // rest is silence. The position must still be 1000.
        src.UnPause();
        Render(engine, 300);
        src.Pause();
        // Only 100 of the 256 fade frames are rendered before the resume, so the fade-out is cut
        // short. The position stays at 1300, and the first 256 frames of the next render are left
        // out of the comparison because their gain is still changing.
        Render(engine, 100);
        src.UnPause();
        var o = Render(engine, 2000);
        Assert.Equal(reference.AsSpan((1300 + 256) * 2, 1744 * 2).ToArray(), o[(256 * 2)..]);
        Assert.Equal(3300, src.timeSamples);
    }

    [Fact]
    public void StopRewindsAndANewClipStartsFromItsBeginning()
    {
        var (engine, src) = Setup(Ramp(3000));
        src.Play();
        Render(engine, 700);
        src.Stop();
        Assert.Equal(0, src.timeSamples);
        // Unlike a pause, a stop has no fade: the very next sample must be zero.
        Assert.All(Render(engine, 100), v => Assert.Equal(0f, v));

        src.Play();
        Render(engine, 700);
        src.Pause();
        // Replacing the clip drops the pause, so Play starts the new clip at frame 0. The exact
        // 0.25 at o[0] also shows that no fade or tail of the old clip is mixed in.
        src.clip = Constant(100, 0.25f);
        Assert.False(src.isPaused);
        src.Play();
        var o = Render(engine, 150);
        Assert.Equal(0.25f, o[0]);
        // 100 frames fill samples 0 to 199, so index 199 is the last one heard and 200 the first
        // silent one.
        Assert.Equal(0.25f, o[199]);
        Assert.Equal(0f, o[200]);
        Assert.False(src.isPlaying); // ran to its end
    }

    [Fact]
    public void OneShotSoundsMixOnTopOfTheClip()
    {
        var (engine, src) = Setup(Constant(10000, 0.25f));
        src.Play();
        // The second argument scales the one-shot: 0.25 + 0.2 * 0.5 = 0.35 for 300 frames, samples
        // 0 to 599. After that the clip is heard alone and the finished one-shot must leave the
        // count.
        src.PlayOneShot(Constant(300, 0.2f), 0.5f);
        var o = Render(engine, 500);
        Assert.Equal(0.35f, o[0], 5);
        Assert.Equal(0.35f, o[599], 5);
        Assert.Equal(0.25f, o[600], 5);
        Assert.Equal(0, engine.Audio.OneShotCount);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void VolumeZeroAndMuteAreSilentButKeepTime(float volume, bool mute)
    {
        var (engine, src) = Setup(Constant(10000, 0.3f));
        src.volume = volume;
        src.mute = mute;
        src.Play();
        // The source's volume and mute must silence its one-shots as well as its clip.
        src.PlayOneShot(Constant(100, 0.5f));
        Assert.All(Render(engine, 2000), v => Assert.Equal(0f, v));
        Assert.Equal(2000, src.timeSamples);
    }

    [Fact]
    public void ADisabledSourceIsNotHeardAndDoesNotAdvance()
    {
        var (engine, src) = Setup(Constant(10000, 0.3f));
        src.Play();
        Render(engine, 100);
        src.enabled = false;
        Assert.All(Render(engine, 500), v => Assert.Equal(0f, v));
        src.enabled = true;
        Assert.Equal(0.3f, Render(engine, 10)[0], 5);
        // 100 + 10 frames: the 500 rendered while the source was disabled do not count.
        Assert.Equal(110, src.timeSamples);
    }

    [Fact]
    public void ACopiedSourceStartsStoppedAndLeavesTheOriginalPlaying()
    {
        var clip = Ramp(5000);
        var (engine, src) = Setup(clip);
        src.Play();
        Render(engine, 100);
        var copy = engine.Instantiate(src.gameObject).GetComponent<AudioSource>()!;
        Assert.False(copy.isPlaying);
        Assert.Same(clip, copy.clip);
        var o = Render(engine, 100);
        Assert.Equal(200, src.timeSamples);
        // Frame 100 of the ramp is 0.05. If the copy were playing too, its sound would be added
        // and this value would be off.
        Assert.Equal(0.5f * 100 / 1000f, o[0], 5);
        Assert.Equal(2, engine.Audio.SourceCount);
    }

    [Fact]
    public void LoopingWrapsAndAnEmptyLoopingClipDoesNotHang()
    {
        var (engine, src) = Setup(Ramp(300));
        src.loop = true;
        src.Play();
        var o = Render(engine, 1000);
        // Frame 310 is frame 10 of the second pass. The 1000 frames make three passes of 300 and
        // leave the position at 100.
        Assert.Equal(o[2 * 10], o[2 * 310]);
        Assert.True(src.isPlaying);
        Assert.Equal(100, src.timeSamples);

        // A loop over zero frames can never fill a block by rewinding, so the mixer has to end the
        // source although loop is still set.
        src.clip = AudioClip.FromSamples("empty", Array.Empty<float>());
        src.Play();
        Assert.All(Render(engine, 500), v => Assert.Equal(0f, v));
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void TheMasterBusNeverReachesFullScale()
    {
        var engine = new Engine();
        for (int i = 0; i < 4; i++)
        {
            var s = new GameObject(engine, "s" + i).AddComponent<AudioSource>();
            s.clip = Constant(2000, 0.9f);
            s.Play();
        }
        // Four sources at 0.9 sum to 3.6, which the limiter must bring under 0.99 without dropping
        // below the level of one source.
        var o = Render(engine, 1000);
        Assert.All(o, v => Assert.InRange(v, 0.9f, 0.99f));

        var curve = new float[8];
        // The curve leaves 0.5 untouched, keeps louder inputs in order below 1, treats both signs
        // alike, turns NaN into silence and gives infinity a finite level.
        Mixer.Limit(new[] { 0.5f, 0.9f, 1.5f, 3f, 100f, float.NaN, -100f, float.NegativeInfinity }, curve, 1f);
        Assert.Equal(0.5f, curve[0]);
        Assert.True(curve[1] < curve[2] && curve[2] < curve[3] && curve[3] < curve[4] && curve[4] < 1f);
        Assert.Equal(0f, curve[5]);
        Assert.Equal(-curve[4], curve[6]);
        Assert.InRange(curve[7], -0.99f, -0.9f);
    }

    [Fact]
    public void HeadlessFramesRender735FramesEachIntoAWavFile()
    {
        var (engine, src) = Setup(Constant(44100, 0.2f));
        var host = new HeadlessHost(engine);
        var path = Path.Combine(Path.GetTempPath(), $"zarvine-mix-{Guid.NewGuid():N}.wav");
        var buf = new float[HeadlessHost.AudioFramesPerFrame * 2];
        // The writer must be disposed before the length is checked. 60 frames of 735 give 44100
        // audio frames, and the file is a 44-byte header plus 4 bytes for each.
        using (var wav = new WavWriter(path))
        {
            host.FrameEnded += h =>
            {
                h.Engine.Audio.Render(buf);
                wav.Write(buf);
            };
            src.Play();
            host.RunFrames(60);
            Assert.Equal(44100, wav.Frames);
        }
        try
        {
            Assert.Equal(44 + 44100 * 4, new FileInfo(path).Length);
            var back = engine.Audio.LoadClip(path);
            // The clip loads in the background, so its sample count is read only once the state
            // has left Loading, or after five seconds at most.
            SpinWait.SpinUntil(() => back.loadState != AudioDataLoadState.Loading, 5000);
            Assert.Equal(44100, back.samples);
            var data = new float[200];
            back.CreateStream().Read(data);
            Assert.All(data, v => Assert.Equal(0.2f, v, 3));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void AWavFileWhoseWriterNeverFinishedIsReadableUpToTheLastSecond()
    {
        var path = Path.Combine(Path.GetTempPath(), $"zarvine-killed-{Guid.NewGuid():N}.wav");
        var writer = new WavWriter(path);
        try
        {
            // The header must be readable as soon as the writer exists, with no frames yet.
            Assert.Equal(0, ReadBack(path));
            var block = new float[HeadlessHost.AudioFramesPerFrame * 2];
            Array.Fill(block, 0.25f);
            for (int i = 0; i < 150; i++) writer.Write(block); // 2.5 s

            // As a killed process leaves it: only what the writer handed to the system.
            long frames = ReadBack(path);
            // 150 blocks of 735 are 110250 frames. Up to the last second may still be held by the
            // writer, but two seconds, 88200 frames, must be in the file.
            Assert.InRange(frames, 2 * 44100, 150 * HeadlessHost.AudioFramesPerFrame);
            writer.Dispose();
            Assert.Equal(150 * HeadlessHost.AudioFramesPerFrame, ReadBack(path));
        }
        finally
        {
            // Dispose runs a second time here when the test passes, so the writer has to accept
            // that.
            writer.Dispose();
            File.Delete(path);
        }

        static long ReadBack(string file)
        {
            // The writer still has the file open, so the reader must share it for writing or the
            // open would fail on Windows.
            using var dec = new WavDecoder(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            Assert.Equal((44100, 2), (dec.SampleRate, dec.Channels));
            return dec.LengthFrames;
        }
    }
}
