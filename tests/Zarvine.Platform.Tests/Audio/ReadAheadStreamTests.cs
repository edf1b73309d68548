/*
 * Checks the reader's side and the worker's side of a ReadAheadStream against the samples of the
 * PCM stream beneath it. The tests call Fill themselves where the worker would run, so how far
 * decoding has got is decided by the order of calls and not by threads. Positions count stereo
 * frames, while buffers hold two floats per frame, hence the doubling in the slices. A read that
 * outruns the decoding returns a full count of zeros and still moves time on; only the end of the
 * sound gives a short count or 0.
 */
namespace Zarvine.Platform.Tests.Audio;

/// <summary>A stream decoded ahead into a ring: what the reader gets against the stream read directly.</summary>
public class ReadAheadStreamTests
{
    const int Period = 480;

    // Every frame different and never zero, so silence and stale frames both show.
    static float[] Ramp(int frames)
    {
        var d = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            // Left runs from 0.001 to just under 0.5 and starts over every 9973 frames; right is
            // its negative, so swapped channels show as well.
            d[i * 2] = 0.001f + (i % 9973) / 20000f;
            d[i * 2 + 1] = -d[i * 2];
        }
        return d;
    }

    static float[] Read(ReadAheadStream s, int frames, out int got)
    {
        var buf = new float[frames * 2];
        got = s.Read(buf);
        return buf;
    }

    [Theory]
    [InlineData(1)]    // the worker keeps up: filled before every period
    [InlineData(7)]    // filled every seventh period
    public void FedOftenEnoughItReadsAsTheStreamDoesThroughTheEndAndARewind(int fillEvery)
    {
        // 60000 frames are exactly 125 periods of 480, so a pass ends on a read that returns 0,
        // not on a partly filled one.
        const int frames = 60000;
        var data = Ramp(frames);
        var s = new ReadAheadStream(new PcmStream(data), atStart: true);
        var heard = new List<float>();
        for (int pass = 0; pass < 2; pass++)
        {
            for (int p = 0; ; p++)
            {
                // With 7, the stream must last 7 * 480 = 3360 frames from one call to the next. p
                // restarts with each pass, so the first read after the rewind also follows a fill.
                if (p % fillEvery == 0) s.Fill();
                var buf = Read(s, Period, out int got);
                heard.AddRange(buf.AsSpan(0, got * 2).ToArray());
                if (got < Period) break;
            }
            // A loop's rewind: the head plays at once while the worker seeks.
            s.Seek(0);
        }
        Assert.Equal(data.Concat(data).ToArray(), heard.ToArray());
        Assert.Equal(0, s.StarvedFrames);
    }

    [Fact]
    public void ARingRunDryGivesSilenceAndThenPlaysOnWhereTimeHasGot()
    {
        const int block = 512;
        var data = Ramp(80000);
        var s = new ReadAheadStream(new PcmStream(data), atStart: true);
        // One pass of the worker: the head and one step of the ring, then it falls behind.
        s.Fill();
        int pos = 0;
        // Each block read here must be real data throughout, so what is decoded has to run out on
        // a multiple of 512 frames.
        while (s.Buffered > 0 || pos < ReadAheadStream.HeadFrames)
        {
            Assert.Equal(data.AsSpan(pos * 2, block * 2).ToArray(), Read(s, block, out int got));
            pos += got;
        }
        var dry = Read(s, block, out int dryGot);
        Assert.Equal(block, dryGot);
        Assert.All(dry, v => Assert.Equal(0f, v));
        // The silent block counts as played: the samples expected after the next fill lie behind
        // it, not where the ring ran dry.
        pos += block;
        Assert.Equal(block, s.StarvedFrames);

        s.Fill();
        Assert.Equal(data.AsSpan(pos * 2, block * 2).ToArray(), Read(s, block, out _));
    }

    [Fact]
    public void ASeekBeyondTheHeadIsSilentUntilTheWorkerHasMovedAndKeepsTime()
    {
        var data = Ramp(50000);
        var s = new ReadAheadStream(new PcmStream(data), atStart: true);
        s.Fill();
        s.Seek(20000);
        var waiting = Read(s, Period, out int got);
        Assert.Equal(Period, got);
        Assert.All(waiting, v => Assert.Equal(0f, v));
        s.Fill();
        var after = Read(s, Period, out _);
        // The silent period used up frames 20000 to 20479, so sound resumes at 20480.
        Assert.Equal(data.AsSpan((20000 + Period) * 2, Period * 2).ToArray(), after);
    }

    [Fact]
    public void ASoundShorterThanTheHeadEndsAndRewindsWithoutTheWorker()
    {
        var data = Ramp(1000);
        var s = new ReadAheadStream(new PcmStream(data), atStart: true);
        // Nothing calls Fill in this test, so all 1000 frames come from what the constructor set
        // up, and the request for 1500 comes back short.
        var a = Read(s, 1500, out int first);
        Assert.Equal(1000, first);
        Assert.Equal(data, a.AsSpan(0, 2000).ToArray());
        s.Seek(0);
        var b = Read(s, 1500, out int second);
        Assert.Equal(1000, second);
        Assert.Equal(data, b.AsSpan(0, 2000).ToArray());
        Read(s, Period, out int past);
        Assert.Equal(0, past);
    }

    [Fact]
    public void AStreamOpenedPartWayHasNoHeadAndReadsFromTheWorker()
    {
        var data = Ramp(30000);
        var inner = new PcmStream(data);
        // The inner stream is moved before it is wrapped, and atStart: false tells the wrapper
        // that its first frames are not the start of the sound.
        inner.Seek(10000);
        var s = new ReadAheadStream(inner, atStart: false);
        var before = Read(s, Period, out int got);
        Assert.Equal(Period, got);
        Assert.All(before, v => Assert.Equal(0f, v));
        s.Fill();
        Assert.Equal(data.AsSpan((10000 + Period) * 2, Period * 2).ToArray(), Read(s, Period, out _));
    }

    [Fact]
    public void ADecoderThatFailsEndsTheStreamAfterWhatWasDecoded()
    {
        var s = new ReadAheadStream(new PcmStream(Ramp(8000)), atStart: true);
        // Abandon comes before the only Fill, so that Fill must add nothing: the head still plays,
        // and then the read returns 0 instead of the silence of a dry ring.
        s.Abandon();
        s.Fill();
        Read(s, ReadAheadStream.HeadFrames, out int head);
        Assert.Equal(ReadAheadStream.HeadFrames, head);
        Read(s, Period, out int after);
        Assert.Equal(0, after);
    }
}
