namespace Zarvine.Platform.Tests.Audio;

/// <summary>
/// The window mixes on other threads than the game's: one thread opens and disposes streams, another
/// mixes blocks, while the game plays, stops and changes its sounds.
/// </summary>
public class MixerThreadTests
{
    /// <summary>Streams of a steady level that notice being read at once by two threads, read after disposal, or opened or disposed under the mixer's lock.</summary>
    sealed class Streams(Mixer mixer)
    {
        public readonly Mixer Mixer = mixer;
        public int Opened, Disposed, Faults;
        public readonly List<string> Why = new();

        public IAudioStream Open(float level, int frames)
        {
            Check(!Monitor.IsEntered(Mixer.Gate), "opened under the lock");
            Interlocked.Increment(ref Opened);
            return new Tone(this, level, frames);
        }

        public void Check(bool ok, string what)
        {
            if (ok) return;
            Interlocked.Increment(ref Faults);
            lock (Why) Why.Add(what);
        }

        sealed class Tone(Streams owner, float level, int frames) : IAudioStream
        {
            long pos;
            int reading, disposed;

            public long LengthFrames => frames;

            public int Read(Span<float> interleaved)
            {
                owner.Check(Interlocked.Exchange(ref reading, 1) == 0, "read by two threads at once");
                owner.Check(Volatile.Read(ref disposed) == 0, "read after disposal");
                int n = (int)Math.Min(interleaved.Length / 2, frames - pos);
                interleaved[..(n * 2)].Fill(level);
                pos += n;
                Volatile.Write(ref reading, 0);
                return n;
            }

            public void Seek(long frame)
            {
                owner.Check(Volatile.Read(ref disposed) == 0, "seeked after disposal");
                pos = Math.Clamp(frame, 0, frames);
            }

            public void Dispose()
            {
                owner.Check(!Monitor.IsEntered(owner.Mixer.Gate), "disposed under the lock");
                owner.Check(Interlocked.Exchange(ref disposed, 1) == 0, "disposed twice");
                Interlocked.Increment(ref owner.Disposed);
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // streams decoded ahead on the opening thread, the mixing thread only copying
    public void TheGameChangesItsSoundsWhileOneThreadOpensStreamsAndAnotherMixes(bool readAhead)
    {
        var engine = new Engine();
        var mixer = engine.Audio;
        mixer.ReadAhead = readAhead;
        var streams = new Streams(mixer);
        AudioClip Tone(string name, float level, int frames) =>
            new(name, _ => streams.Open(level, frames), AudioDataLoadState.Loaded, frames, 2);
        var clips = new[]
        {
            Tone("long", 0.3f, 44100 * 5), Tone("short", 0.5f, 300), Tone("empty", 0.4f, 0),
            AudioClip.FromSamples("memory", Enumerable.Repeat(0.6f, 2000).ToArray()),
        };
        var sources = Enumerable.Range(0, 4).Select(i => new GameObject(engine, $"s{i}").AddComponent<AudioSource>()).ToArray();

        const int Blocks = 20000; // 200 s of sound in blocks of one device period
        // The game's side makes at least this many changes, however the machine shares its cores out
        // between the three threads: the mixing and opening threads run until both counts are reached.
        const int Changes = 60000;
        const int MinOpened = 100;
        int mixed = 0;
        bool gameDone = false;
        double lowest = 0, highest = 0;
        bool finite = true;
        Exception? mixFault = null, openFault = null;
        var mixing = new Thread(() =>
        {
            var buf = new float[441 * 2];
            try
            {
                for (; mixed < Blocks || !Volatile.Read(ref gameDone); Volatile.Write(ref mixed, mixed + 1))
                {
                    mixer.MixOpened(buf);
                    foreach (float v in buf)
                    {
                        if (!float.IsFinite(v)) finite = false;
                        lowest = Math.Min(lowest, v);
                        highest = Math.Max(highest, v);
                    }
                }
            }
            catch (Exception e)
            {
                mixFault = e;
            }
        });
        var opening = new Thread(() =>
        {
            try
            {
                while (Volatile.Read(ref mixed) < Blocks || !Volatile.Read(ref gameDone))
                {
                    mixer.OpenStreams();
                    mixer.FillAhead();
                    mixer.DisposeRetired();
                }
            }
            catch (Exception e)
            {
                openFault = e;
            }
        });
        mixing.Start();
        opening.Start();

        var rng = new Random(15);
        int stoppedButMoving = 0;
        // The opens happen on the opening thread whenever it gets a core: past its own count the game's
        // side yields and goes on until enough streams were opened to mean something (a minute at most,
        // so a stuck opener still fails below instead of hanging the run).
        var patience = System.Diagnostics.Stopwatch.StartNew();
        for (int change = 0; (change < Changes || Volatile.Read(ref mixed) < Blocks
                || (Volatile.Read(ref streams.Opened) <= MinOpened && patience.Elapsed < TimeSpan.FromMinutes(1)))
            && mixFault is null && openFault is null; change++)
        {
            if (change >= Changes) Thread.Yield();
            var s = sources[rng.Next(sources.Length)];
            switch (rng.Next(14))
            {
                case 0: s.Play(); break;
                case 1:
                    s.Stop();
                    // Stopped means rewound and silent, whatever the mixing thread was doing.
                    if (s.isPlaying || s.timeSamples != 0) stoppedButMoving++;
                    break;
                case 2: s.Pause(); break;
                case 3: s.UnPause(); break;
                case 4: s.volume = (float)rng.NextDouble() * 1.5f; break;
                case 5: s.loop = !s.loop; break;
                case 6: s.mute = rng.Next(4) == 0; break;
                case 7: s.time = (float)rng.NextDouble() * 3; break;
                case 8: s.clip = clips[rng.Next(clips.Length)]; break;
                case 9: s.enabled = !s.enabled; break;
                case 10: s.PlayOneShot(clips[rng.Next(clips.Length)], (float)rng.NextDouble()); break;
                case 11: mixer.masterVolume = (float)rng.NextDouble() * 2; break;
                case 12: mixer.Suspended = rng.Next(8) == 0; break;
                default:
                    streams.Check(s.timeSamples >= 0 && s.time >= 0, "a negative position");
                    _ = s.isPlaying;
                    break;
            }
        }
        Volatile.Write(ref gameDone, true);
        mixing.Join();
        opening.Join();

        Assert.Null(mixFault);
        Assert.Null(openFault);
        Assert.True(finite, "a sample that is not a number");
        Assert.InRange(lowest, -1, 1);
        Assert.InRange(highest, -1, 1);
        Assert.True(highest > 0.1, "nothing was heard");
        Assert.Equal(0, stoppedButMoving);

        // Everything stopped: silence, and every stream opened has been disposed, once, outside the lock.
        mixer.Suspended = false;
        foreach (var s in sources)
        {
            s.enabled = true;
            s.Stop();
        }
        var rest = new float[735 * 2];
        mixer.Mix(rest);
        mixer.Mix(rest);
        Assert.All(rest, v => Assert.Equal(0f, v));
        Assert.Equal(0, mixer.OneShotCount);
        Assert.True(streams.Faults == 0, string.Join("; ", streams.Why.Distinct()));
        Assert.True(streams.Opened > MinOpened, $"only {streams.Opened} streams opened");
        Assert.Equal(streams.Opened, streams.Disposed);
    }

    [Fact]
    public void TheGamesChangesReachTheMixingThreadInOrderAndNoneIsLost()
    {
        var engine = new Engine();
        var mixer = engine.Audio;
        var song = AudioClip.FromSamples("song", Enumerable.Repeat(0.5f, 44100 * 20 * 2).ToArray());
        var tick = AudioClip.FromSamples("tick", Enumerable.Repeat(0.1f, 64 * 2).ToArray());
        var src = new GameObject(engine, "music").AddComponent<AudioSource>();
        src.clip = song;
        // The thread mixes far faster than real time: a song that ended would make a start of a resume.
        src.loop = true;

        long startsMixed = 0;
        float last = 0;
        bool done = false;
        var mixing = new Thread(() =>
        {
            var buf = new float[441 * 2];
            while (!Volatile.Read(ref done))
            {
                mixer.MixOpened(buf);
                Interlocked.Add(ref startsMixed, mixer.StartCountInLastMix);
                Volatile.Write(ref last, buf[^1]);
            }
            // What was handed over after the last block.
            mixer.MixOpened(buf);
            Interlocked.Add(ref startsMixed, mixer.StartCountInLastMix);
        });
        mixing.Start();

        // Far more changes than the ring holds, made faster than the thread mixes them.
        var rng = new Random(3);
        long starts = 0;
        for (int i = 0; i < 50000; i++)
        {
            switch (rng.Next(5))
            {
                case 0:
                    // A paused source resumes: no start.
                    if (!src.isPaused) starts++;
                    src.Play();
                    break;
                case 1: src.Stop(); break;
                case 2: src.volume = (float)rng.NextDouble(); break;
                case 3:
                    src.PlayOneShot(tick, 0.5f);
                    starts++;
                    break;
                default: src.Pause(); break;
            }
        }
        // The last word: a stop, then a play from the start at a quarter volume.
        src.Stop();
        src.Play();
        starts++;
        src.volume = 0.25f;
        Assert.True(src.isPlaying);
        // The mixing thread catches up while the game goes on reading its source, as each frame does: the
        // song at the last volume, advancing from its start.
        Assert.True(SpinWait.SpinUntil(() => src.timeSamples > 0 && Math.Abs(Volatile.Read(ref last) - 0.125f) < 1e-4, 10000),
            $"heard {Volatile.Read(ref last)}, {mixer.CommandsWaiting} changes waiting");
        Volatile.Write(ref done, true);
        mixing.Join();
        Assert.Equal(0, mixer.CommandsWaiting);
        // Every start the game made reached a block, once.
        Assert.Equal(starts, Interlocked.Read(ref startsMixed));
        Assert.InRange(src.timeSamples, 1, 44100 * 20);
    }
}
