/*
 * Read draws frames through Ensure, which calls Refill for the next decoder chunk once src is used
 * up. At the mixer's own rate frames are copied straight across; otherwise a fractional position
 * moves between the kept frame and the one at srcIndex. That position outlives each call, so
 * consecutive reads join without a seam until Seek resets it.
 */
namespace Zarvine.Platform;

/// <summary>
/// Turns a decoder's frames into 44.1 kHz stereo: mono is doubled, more than two channels keep the
/// first two, other rates are resampled by linear interpolation.
/// </summary>
internal sealed class ConvertingStream : IAudioStream
{
    const int Chunk = 2048;
    readonly ISampleDecoder dec;
    readonly float[] src;
    /// <summary>
    /// Source frames per output frame: 22.05 kHz input gives 0.5, so each source interval yields
    /// two outputs.
    /// </summary>
    readonly double step;
    readonly int ch;
    int srcFrames;   // frames held in src
    int srcIndex;    // whole frame index of the read head in src
    double frac;     // position between srcIndex and srcIndex + 1
    bool ended;
    /// <summary>
    /// The left neighbour is held outside src, because a refill overwrites the buffer while it is
    /// still needed.
    /// </summary>
    float prevL, prevR;
    bool havePrev;

    public ConvertingStream(ISampleDecoder decoder)
    {
        dec = decoder;
        ch = Math.Max(1, decoder.Channels);
        src = new float[Chunk * ch];
        step = decoder.SampleRate / (double)Mixer.SampleRate;
    }

    public long LengthFrames => dec.LengthFrames < 0 ? -1 : (long)Math.Floor(dec.LengthFrames / step);

    /// <summary>
    /// Returns frames, not floats; a count below the room given means the decoder has run out.
    /// </summary>
    public int Read(Span<float> interleaved)
    {
        int want = interleaved.Length / 2;
        int done = 0;
        bool same = Math.Abs(step - 1.0) < 1e-9;
        while (done < want)
        {
            if (same)
            {
                if (!Ensure()) break;
                int n = Math.Min(want - done, srcFrames - srcIndex);
                for (int i = 0; i < n; i++)
                {
                    int s = (srcIndex + i) * ch;
                    interleaved[(done + i) * 2] = src[s];
                    interleaved[(done + i) * 2 + 1] = ch > 1 ? src[s + 1] : src[s];
                }
                srcIndex += n;
                done += n;
                continue;
            }
            // Linear interpolation between frame i (prev) and frame i + 1 (at srcIndex).
            if (!havePrev)
            {
                if (!Ensure()) break;
                prevL = src[srcIndex * ch];
                prevR = ch > 1 ? src[srcIndex * ch + 1] : prevL;
                srcIndex++;
                havePrev = true;
            }
            bool more = true;
            // Above a step of 1 several source frames may pass per output: frac 2.5 takes in two
            // and leaves 0.5.
            while (frac >= 1.0)
            {
                if (!Ensure()) { more = false; break; }
                prevL = src[srcIndex * ch];
                prevR = ch > 1 ? src[srcIndex * ch + 1] : prevL;
                srcIndex++;
                frac -= 1.0;
            }
            // Blending needs a right-hand neighbour, so output stops when none follows the kept
            // frame.
            if (!more || !Ensure()) break;
            int k = srcIndex * ch;
            float nl = src[k], nr = ch > 1 ? src[k + 1] : nl;
            float f = (float)frac;
            interleaved[done * 2] = prevL + (nl - prevL) * f;
            interleaved[done * 2 + 1] = prevR + (nr - prevR) * f;
            done++;
            frac += step;
        }
        return done;
    }

    bool Ensure() => srcIndex < srcFrames || Refill();

    bool Refill()
    {
        // Once the decoder has returned nothing it is not asked again until a Seek.
        if (ended) return false;
        srcFrames = dec.Read(src);
        srcIndex = 0;
        if (srcFrames <= 0)
        {
            srcFrames = 0;
            ended = true;
            return false;
        }
        return true;
    }

    public void Seek(long frame)
    {
        // Rounds down to a whole source frame: at step 0.5, output frame 3 maps to 1.5 and lands
        // on 1. Buffered frames and the kept neighbour are dropped, or sound from the old place
        // would blend into the new.
        long target = (long)Math.Floor(Math.Max(0, frame) * step);
        dec.Seek(target);
        srcFrames = srcIndex = 0;
        frac = 0;
        havePrev = false;
        ended = false;
    }

    public void Dispose() => dec.Dispose();
}
