namespace Zarvine.Platform;

/// <summary>
/// A stream decoded ahead of need: a worker calls <see cref="Fill"/> to decode into a ring, and the reader
/// (the device's callback) only copies out of it, so a song's synthesis or an MP3's frames never run
/// inside a period. One reader and one filler; neither waits on the other. When the ring runs dry the
/// reader gets silence and the stream skips what the silence covered, so the position keeps time. The
/// first frames are kept apart, so a loop's rewind plays on at once while the worker seeks.
/// </summary>
internal sealed class ReadAheadStream : IAudioStream
{
    /// <summary>Frames the ring holds: about 370 ms the worker may fall behind before the sound does.</summary>
    public const int RingFrames = 16384;

    /// <summary>Frames decoded when the stream is opened at its start, kept for rewinds.</summary>
    public const int HeadFrames = 4096;

    // Decoded per pass of the worker, so one long fill never holds the opening of other sounds back.
    const int FillStep = 4096;

    readonly IAudioStream inner;
    readonly float[] ring;
    readonly int mask;
    readonly float[] head;
    readonly int headLen;
    // The whole sound fits in the head: rewinds never need the worker.
    readonly bool whole;
    readonly long length;
    // Held by the filler and by disposal, never by the reader.
    readonly object filling = new();
    bool disposed, broken;
    // Silence given, summed over the streams of one mixer (may be null).
    readonly long[]? starvedTotal;

    // The ring: the filler moves written, the reader moves read (except while a seek is answered).
    long written, read;
    volatile bool ended;

    // Seeks: the reader asks (a count and a place), the filler answers with the ring emptied there.
    long seeksAsked, seeksDone, seekTo;

    // The reader's own: where in the head it reads (-1 once past it), and frames to drop from the ring
    // (the head's frames, and any silence given while the ring was dry).
    int headAt;
    long lag;
    long starved;

    /// <summary>Wraps <paramref name="stream"/>, which only the filler reads from now on; <paramref name="atStart"/> when it has not been read or moved yet.</summary>
    public ReadAheadStream(IAudioStream stream, bool atStart, long[]? starvedTotal = null)
    {
        inner = stream;
        this.starvedTotal = starvedTotal;
        length = stream.LengthFrames;
        ring = new float[RingFrames * 2];
        mask = RingFrames - 1;
        head = atStart ? new float[HeadFrames * 2] : Array.Empty<float>();
        if (atStart)
        {
            headLen = ReadFully(head);
            whole = ended = headLen < HeadFrames;
        }
        headAt = headLen > 0 ? 0 : -1;
    }

    public long LengthFrames => length;

    /// <summary>Frames of silence given because the ring was dry (the reader's count).</summary>
    public long StarvedFrames => Interlocked.Read(ref starved);

    /// <summary>Frames decoded and not yet read.</summary>
    public int Buffered => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    int ReadFully(Span<float> dst)
    {
        int done = 0;
        while (done * 2 < dst.Length)
        {
            int got = inner.Read(dst[(done * 2)..]);
            if (got <= 0) break;
            done += got;
        }
        return done;
    }

    /// <summary>The worker: answers a seek, then decodes until the ring is full or a step is done. Any thread, one at a time with disposal.</summary>
    public void Fill()
    {
        lock (filling)
        {
            if (disposed || broken) return;
            long asked = Volatile.Read(ref seeksAsked);
            if (asked != Volatile.Read(ref seeksDone))
            {
                // The reader does not touch the ring until this seek is answered.
                inner.Seek(Volatile.Read(ref seekTo));
                written = read = 0;
                ended = false;
                Volatile.Write(ref seeksDone, asked);
            }
            int step = FillStep;
            while (step > 0 && !ended)
            {
                long w = written;
                int free = RingFrames - (int)(w - Volatile.Read(ref read));
                if (free == 0) break;
                int at = (int)(w & mask);
                int n = Math.Min(Math.Min(free, step), RingFrames - at);
                int got = inner.Read(ring.AsSpan(at * 2, n * 2));
                Volatile.Write(ref written, w + Math.Max(0, got));
                step -= n;
                if (got < n) ended = true;
            }
        }
    }

    /// <summary>The reader: copies what is decoded; silence where the ring is dry; fewer frames only at the end.</summary>
    public int Read(Span<float> interleaved)
    {
        int want = interleaved.Length / 2, done = 0;
        if (headAt >= 0)
        {
            int n = Math.Min(want, headLen - headAt);
            head.AsSpan(headAt * 2, n * 2).CopyTo(interleaved);
            done = n;
            headAt += n;
            if (headAt >= headLen) headAt = -1;
            if (done == want) return done;
        }
        if (Volatile.Read(ref seeksDone) != Volatile.Read(ref seeksAsked))
        {
            // The worker has not moved the decoder yet: what it will decode from there is owed.
            interleaved[(done * 2)..(want * 2)].Clear();
            lag += want - done;
            Starve(want - done);
            return want;
        }
        bool end = ended;
        long w = Volatile.Read(ref written), r = read;
        if (lag > 0)
        {
            long drop = Math.Min(lag, w - r);
            r += drop;
            lag -= drop;
        }
        int take = (int)Math.Min(want - done, w - r);
        int at = (int)(r & mask), first = Math.Min(take, RingFrames - at);
        ring.AsSpan(at * 2, first * 2).CopyTo(interleaved[(done * 2)..]);
        ring.AsSpan(0, (take - first) * 2).CopyTo(interleaved[((done + first) * 2)..]);
        Volatile.Write(ref read, r + take);
        done += take;
        if (done < want && !(end && r + take == w && lag == 0))
        {
            // Dry, not ended: silence now, and the frames it stood for are dropped when they come.
            interleaved[(done * 2)..(want * 2)].Clear();
            lag += want - done;
            Starve(want - done);
            done = want;
        }
        if (end && lag > 0 && r + take == w)
        {
            // Nothing more will come to drop.
            lag = 0;
        }
        return done;
    }

    void Starve(int frames)
    {
        Interlocked.Add(ref starved, frames);
        if (starvedTotal is not null) Interlocked.Add(ref starvedTotal[0], frames);
    }

    /// <summary>The worker: the decoder failed; the reader plays what is decoded, then the stream ends.</summary>
    public void Abandon()
    {
        lock (filling)
        {
            broken = true;
            ended = true;
            // A seek still unanswered is answered with nothing (the reader keeps off the ring until then).
            long asked = Volatile.Read(ref seeksAsked);
            if (asked != Volatile.Read(ref seeksDone))
            {
                written = read = 0;
                Volatile.Write(ref seeksDone, asked);
            }
        }
    }

    /// <summary>The reader: the next read starts at <paramref name="frame"/>; within the head at once, elsewhere once the worker has sought.</summary>
    public void Seek(long frame)
    {
        frame = Math.Max(0, frame);
        if (whole)
        {
            headAt = frame < headLen ? (int)frame : -1;
            return;
        }
        if (frame < headLen)
        {
            headAt = (int)frame;
            // The decoder restarts from the beginning and the head's frames are dropped, so what follows the
            // head is decoded exactly as it was the first time.
            lag = headLen;
            Volatile.Write(ref seekTo, 0);
        }
        else
        {
            headAt = -1;
            lag = 0;
            Volatile.Write(ref seekTo, frame);
        }
        Interlocked.Increment(ref seeksAsked);
    }

    public void Dispose()
    {
        lock (filling)
        {
            if (disposed) return;
            disposed = true;
            inner.Dispose();
        }
    }
}
