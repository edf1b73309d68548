/*
 * Turns one Layer III frame at a time into interleaved float samples. Decode checks the header and
 * side info, appends the frame's main data to a bit reservoir, then takes each granule through
 * scale factors, Huffman values, requantising, joint stereo, the hybrid transform and the
 * polyphase synthesis. The stages hand results on through shared buffers instead of return values,
 * so their order within a granule is fixed: values must be requantised before the next channel is
 * read, and a channel's subbands synthesised before the next channel's transform. Frames must come
 * in stream order, with Reset after a jump, because the reservoir, overlap and synthesis history
 * carry over. Mp3Bands precomputes for each sample rate which lines belong to which scale factor
 * band, and how short blocks are reordered.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Zarvine.Platform;

/// <summary>
/// Decodes Layer III frames (MPEG-1, and MPEG-2/2.5 at the lower rates) to floats. Holds what carries
/// from one frame to the next: the bit reservoir, the transform overlap and the synthesis history.
/// Damaged frames come out as silence, or as whatever their readable part holds; nothing read from
/// the file can index outside the buffers.
/// </summary>
internal sealed class Mp3FrameDecoder
{
    /// <summary>
    /// The largest reach back a frame can ask for: the field is 9 bits in MPEG-1 (at most 511) and
    /// 8 bits in MPEG-2/2.5 (at most 255).
    /// </summary>
    const int ReservoirMax = 511;
    const int MainCapacity = ReservoirMax + 2048;
    const int Pad = 64; // zeros after the data: reads that run past the end find them

    /// <summary>
    /// Side info of one granule of one channel. ReadSideInfo fills it, and for the lower rates
    /// ReadScalefactorsLsf sets Preflag afterwards.
    /// </summary>
    struct Granule
    {
        /// <summary>
        /// Part23 is the length in bits of scale factors and Huffman data together. BigValues
        /// counts pairs, so it stands for twice as many lines.
        /// </summary>
        public int Part23, BigValues, GlobalGain, ScalefacCompress, BlockType;
        public bool Mixed;
        /// <summary>
        /// Indexes into Mp3Tables.Pairs, one for each region of the pair-coded lines.
        /// </summary>
        public int Table0, Table1, Table2;
        public int Gain0, Gain1, Gain2; // subblock gains
        public int Region1Start, Region2Start; // lines
        public int Preflag, ScalefacScale, Count1Table;
    }

    /// <summary>
    /// Indexed [granule, channel]; frames at the lower rates use row 0 alone.
    /// </summary>
    readonly Granule[,] granules = new Granule[2, 2];
    /// <summary>
    /// Indexed [channel, band group]: 1 means the second granule reuses the first one's scale
    /// factors for that group. MPEG-1 frames rewrite it.
    /// </summary>
    readonly int[,] scfsi = new int[2, 4];
    // Scale factors: long bands 0–21, then short bands as [sfb * 3 + window] from 22.
    readonly int[][] scale = { new int[22 + 39], new int[22 + 39] };
    /// <summary>
    /// Signed quantised lines of the channel being decoded. Both channels share it, so Requantise
    /// has to consume it before the next ReadValues.
    /// </summary>
    readonly int[] values = new int[576];
    readonly float[][] xr = { new float[576], new float[576] };
    /// <summary>
    /// For each channel, a bound and not a count: lines from this index up are zero, those below
    /// may be zero too.
    /// </summary>
    readonly int[] nonzero = new int[2];
    readonly float[] reordered = new float[576];
    /// <summary>
    /// The second half of each subband's windowed transform, [subband * 18 + i], waiting to be
    /// added to the next granule.
    /// </summary>
    readonly float[][] overlap = { new float[576], new float[576] };
    readonly int[] overlapBands = new int[2]; // subbands whose overlap may be non-zero
    readonly float[] subbands = new float[576]; // [sb * 18 + slot]
    // Synthesis history: 16 rows of the standard's V (64 values) per channel, each row written twice (rows r and
    // r + 16) so that the 16 newest rows always lie one after another from the newest.
    readonly float[][] synthV = { new float[32 * 64], new float[32 * 64] };
    /// <summary>
    /// The row of synthV that holds the newest slot; it moves down by one, modulo 16, for each
    /// slot.
    /// </summary>
    readonly int[] synthSlot = new int[2];
    readonly float[] dctOut = new float[32];
    /// <summary>
    /// Output of the 18-point transform, as long as a padded table row so that whole vectors can be
    /// stored.
    /// </summary>
    readonly float[] t18 = new float[Mp3Tables.Dct18Stride];
    readonly float[] z36 = new float[36];

    /// <summary>
    /// The reservoir: bytes kept from earlier frames, then this frame's main data, then zeros.
    /// </summary>
    readonly byte[] main = new byte[MainCapacity + Pad];
    int mainLen;
    /// <summary>
    /// Read position in bits from the start of main; Peek32 and Read work from it.
    /// </summary>
    int bitPos;

    /// <summary>For tools: sees each granule's subband samples, [subband * 18 + slot], before synthesis.</summary>
    internal Action<int, float[]>? SubbandsReady;

    /// <summary>Granules (per channel) met with short blocks.</summary>
    internal int ShortBlocks { get; private set; }

    /// <summary>Frames decoded as silence because their data was damaged or missing.</summary>
    public int Concealed { get; private set; }

    /// <summary>Forgets everything carried between frames, as before the first frame (after a seek).</summary>
    public void Reset()
    {
        // Dropping the length is enough, as bytes past mainLen are overwritten or zeroed before
        // use. Frames that then refer back to the lost data come out silent until the reservoir
        // has refilled.
        mainLen = 0;
        for (int ch = 0; ch < 2; ch++)
        {
            Array.Clear(overlap[ch]);
            Array.Clear(synthV[ch]);
            overlapBands[ch] = 0;
            synthSlot[ch] = 0;
        }
    }

    /// <summary>
    /// Decodes one Layer III frame (its bytes from the header on; a cut one is read as far as it goes) into
    /// <paramref name="pcm"/>, interleaved by the header's channels; returns the samples per channel written.
    /// </summary>
    public int Decode(ReadOnlySpan<byte> frame, in Mp3Header h, Span<float> pcm)
    {
        // MPEG-1 frames carry two granules (1152 samples per channel), the lower rates one (576).
        int nch = h.Channels, ngr = h.Lsf ? 1 : 2;
        int samples = ngr * 576;
        if (pcm.Length < samples * nch) throw new ArgumentException("output too small", nameof(pcm));
        // Side info follows the 4 header bytes and, where present, the 2 CRC bytes.
        int side = 4 + (h.HasCrc ? 2 : 0);
        bool ok = frame.Length >= side + h.SideInfoBytes;
        if (ok && h.HasCrc) ok = CrcMatches(frame, h);
        int mainDataBegin = 0;
        // When an earlier check failed this is skipped and granules keeps the previous frame's
        // fields, so nothing below may use them unless ok is set.
        if (ok) ok = ReadSideInfo(frame.Slice(side, h.SideInfoBytes), h, out mainDataBegin);

        // The reservoir: this frame's data begins mainDataBegin bytes before its own main data.
        int ownStart = side + h.SideInfoBytes;
        // A frame cut before its main data gives an empty span, and bytes beyond the header's
        // frame length are left out.
        var own = frame.Length > ownStart ? frame.Slice(ownStart, Math.Min(frame.Length, h.FrameBytes) - ownStart) : default;
        int keepFrom = mainLen;
        // With 511 bytes kept, up to 2048 new ones fit. Beyond that the oldest go, and keepFrom
        // moves with the rest so that it still marks where this frame's own data begins.
        if (mainLen + own.Length > MainCapacity)
        {
            int drop = mainLen + own.Length - MainCapacity;
            Buffer.BlockCopy(main, drop, main, 0, mainLen - drop);
            mainLen -= drop;
            keepFrom = mainLen;
        }
        own.CopyTo(main.AsSpan(mainLen));
        // With 511 bytes kept and a reach back of 100, the data starts at byte 411.
        int dataStart = keepFrom - mainDataBegin;
        mainLen += own.Length;
        // Bytes of an earlier, longer fill may still lie here; reads past the end must find zeros,
        // not those.
        Array.Clear(main, mainLen, Pad);
        if (dataStart < 0) ok = false; // refers to data before the stream (or the seek) started
        int dataBits = mainLen * 8;

        // The main data of a bad frame has been stored all the same, since later good frames may
        // refer back into it.
        if (!ok) Concealed++;
        int next = Math.Max(0, dataStart) * 8;
        for (int gr = 0; gr < ngr; gr++)
        {
            for (int ch = 0; ch < nch; ch++)
            {
                ref var g = ref granules[gr, ch];
                int start = next;
                // The next start comes from the stated length, not from where reading stopped, so
                // padding bits or a damaged granule do not shift the ones after it.
                if (ok) next += g.Part23;
                // Data that starts past what is held is missing: this channel's granule becomes
                // zeros and the others go on.
                if (!ok || start >= dataBits)
                {
                    Array.Clear(xr[ch]);
                    nonzero[ch] = 0;
                    continue;
                }
                bitPos = start;
                int end = Math.Min(start + g.Part23, dataBits);
                // Scale factors come first in the bit stream and leave bitPos at the Huffman data,
                // which has no start of its own.
                if (h.Lsf) ReadScalefactorsLsf(ref g, ch, h);
                else ReadScalefactors(ref g, gr, ch);
                ReadValues(ref g, h, end);
                Requantise(ref g, ch, h);
            }
            // Needs both channels requantised, which is why the transforms wait for a second loop.
            if (ok && h.Mode == 1 && nch == 2) JointStereo(gr, h);
            // Runs for failed frames as well: the zero lines let the last overlap ring out and
            // keep the synthesis history moving, instead of cutting the sound off.
            for (int ch = 0; ch < nch; ch++)
            {
                ref var g = ref granules[gr, ch];
                // Default fields mean a plain long block, so silence does not go through a stale
                // block type.
                if (!ok) g = default;
                Hybrid(ref g, ch, h);
                SubbandsReady?.Invoke(ch, subbands);
                // The slice starts at the channel's first sample in this granule; nch is the step
                // between its samples.
                Synthesise(ch, pcm.Slice(gr * 576 * nch + ch), nch);
            }
        }

        // Keep what later frames may refer back to.
        int keep = Math.Min(mainLen, ReservoirMax);
        // Moves the newest 511 bytes to the front, so that the next frame can count back from
        // mainLen.
        if (keep < mainLen)
        {
            Buffer.BlockCopy(main, mainLen - keep, main, 0, keep);
            mainLen = keep;
        }
        return samples;
    }

    /// <summary>
    /// CRC-16 with polynomial 0x8005 and start value 0xFFFF, over the last two header bytes and the
    /// side info. The stored CRC at bytes 4 and 5 is not part of the sum, hence the slice from 6.
    /// </summary>
    static bool CrcMatches(ReadOnlySpan<byte> frame, in Mp3Header h)
    {
        int crc = 0xFFFF;
        void Add(byte b)
        {
            for (int i = 7; i >= 0; i--)
            {
                // The register's top bit against the next data bit, most significant first; a
                // difference applies the polynomial.
                int bit = ((crc >> 15) ^ (b >> i)) & 1;
                crc = (crc << 1) & 0xFFFF;
                if (bit != 0) crc ^= 0x8005;
            }
        }
        Add(frame[2]);
        Add(frame[3]);
        foreach (byte b in frame.Slice(6, h.SideInfoBytes)) Add(b);
        return crc == (frame[4] << 8 | frame[5]);
    }

    /// <summary>
    /// Fills granules (and scfsi for MPEG-1) in the field order of the stream. On false the
    /// granules are partly filled, and Decode then treats the whole frame as silence.
    /// </summary>
    bool ReadSideInfo(ReadOnlySpan<byte> side, in Mp3Header h, out int mainDataBegin)
    {
        var r = new SideReader(side);
        int nch = h.Channels;
        if (h.Lsf)
        {
            mainDataBegin = r.Read(8);
            // Private bits, skipped to keep the reader aligned; their number depends on version
            // and channels.
            r.Read(nch == 1 ? 1 : 2);
        }
        else
        {
            mainDataBegin = r.Read(9);
            r.Read(nch == 1 ? 5 : 3);
            for (int ch = 0; ch < nch; ch++)
                for (int b = 0; b < 4; b++) scfsi[ch, b] = r.Read(1);
        }
        var longBands = Mp3Tables.LongBands[h.RateTable];
        var shortBands = Mp3Tables.ShortBands[h.RateTable];
        for (int gr = 0; gr < (h.Lsf ? 1 : 2); gr++)
        {
            for (int ch = 0; ch < nch; ch++)
            {
                ref var g = ref granules[gr, ch];
                g.Part23 = r.Read(12);
                g.BigValues = r.Read(9);
                g.GlobalGain = r.Read(8);
                g.ScalefacCompress = r.Read(h.Lsf ? 9 : 4);
                if (r.Read(1) == 1)
                {
                    g.BlockType = r.Read(2);
                    g.Mixed = r.Read(1) == 1;
                    g.Table0 = r.Read(5);
                    g.Table1 = r.Read(5);
                    g.Table2 = 0;
                    g.Gain0 = r.Read(3);
                    g.Gain1 = r.Read(3);
                    g.Gain2 = r.Read(3);
                    if (g.BlockType == 0) return false; // window switching without a switched window is not allowed
                    if (g.BlockType == 2) ShortBlocks++;
                    // Switched blocks: region 1 starts at 36 lines (or the third short band) and runs to the end.
                    g.Region1Start = g.BlockType == 2 && !g.Mixed ? shortBands[3] * 3 : longBands[8];
                    // An end of 576 leaves the third region empty, which suits the missing third
                    // table.
                    g.Region2Start = 576;
                }
                else
                {
                    g.BlockType = 0;
                    g.Mixed = false;
                    g.Table0 = r.Read(5);
                    g.Table1 = r.Read(5);
                    g.Table2 = r.Read(5);
                    g.Gain0 = g.Gain1 = g.Gain2 = 0;
                    int r0 = r.Read(4), r1 = r.Read(3);
                    // The fields hold band counts less one: r0 = 5 and r1 = 3 start region 1 at
                    // band 6 and region 2 at band 10. The largest sum, 15 + 7 + 2 = 24, would pass
                    // the last edge at index 22, so both are capped there.
                    g.Region1Start = longBands[Math.Min(22, r0 + 1)];
                    g.Region2Start = longBands[Math.Min(22, r0 + r1 + 2)];
                }
                // The lower rates store no such bit; ReadScalefactorsLsf derives it from
                // ScalefacCompress.
                g.Preflag = h.Lsf ? 0 : r.Read(1);
                g.ScalefacScale = r.Read(1);
                g.Count1Table = r.Read(1);
            }
        }
        return true;
    }

    /// <summary>
    /// MPEG-1 scale factors: the 4-bit ScalefacCompress picks two field lengths, the first for the
    /// lower bands and the second for the upper ones.
    /// </summary>
    void ReadScalefactors(ref Granule g, int gr, int ch)
    {
        var sf = scale[ch];
        int slen1 = Mp3Tables.Slen1[g.ScalefacCompress], slen2 = Mp3Tables.Slen2[g.ScalefacCompress];
        if (g.BlockType == 2)
        {
            int sfb = 0;
            if (g.Mixed)
            {
                // Eight long bands cover the lower lines of a mixed block; short bands then go on
                // from the fourth, index 3.
                for (; sfb < 8; sfb++) sf[sfb] = Read(slen1);
                sfb = 3;
            }
            for (; sfb < 12; sfb++)
            {
                int len = sfb < 6 ? slen1 : slen2;
                for (int w = 0; w < 3; w++) sf[22 + sfb * 3 + w] = Read(len);
            }
            // The last short band has no factor in the stream, but Requantise looks one up for its
            // lines, so it must be zero and not left from an earlier block.
            for (int w = 0; w < 3; w++) sf[22 + 36 + w] = 0;
            return;
        }
        ReadGroup(0, 6, slen1, 0);
        ReadGroup(6, 11, slen1, 1);
        ReadGroup(11, 16, slen2, 2);
        ReadGroup(16, 21, slen2, 3);
        // The last long band has no transmitted factor either.
        sf[21] = 0;

        // A shared group reads no bits and leaves in scale what granule 0 put there, so scale must
        // not be cleared between the granules of a frame.
        void ReadGroup(int from, int to, int len, int band)
        {
            if (gr == 1 && scfsi[ch, band] == 1) return; // shared with the first granule
            for (int i = from; i < to; i++) sf[i] = Read(len);
        }
    }

    // Intensity stereo positions above this many long (or short) bands are illegal in MPEG-2 right channels.
    readonly int[][] lsfIllegal = { new int[22 + 39], new int[22 + 39] };
    /// <summary>
    /// Per channel, the low bit of ScalefacCompress; LsfIntensity takes its step size from the
    /// right channel's entry.
    /// </summary>
    readonly int[] lsfIntensityScale = new int[2];

    /// <summary>
    /// Scale factors at the lower rates: one 9-bit number packs four field lengths and the choice
    /// of a row in LsfBandCounts, which says how many factors use each length. A right channel
    /// under intensity stereo has its own packing, as its factors are positions there.
    /// </summary>
    void ReadScalefactorsLsf(ref Granule g, int ch, in Mp3Header h)
    {
        var sf = scale[ch];
        var illegal = lsfIllegal[ch];
        int sfc = g.ScalefacCompress;
        bool intensityRight = ch == 1 && (h.ModeExtension & 1) == 1;
        Span<int> slen = stackalloc int[4];
        int table;
        if (!intensityRight)
        {
            if (sfc < 400)
            {
                // For example 100 gives 100 >> 4 = 6, so lengths 1 and 1, then 100 & 15 = 4, so
                // lengths 1 and 0.
                slen[0] = (sfc >> 4) / 5; slen[1] = (sfc >> 4) % 5; slen[2] = (sfc & 15) >> 2; slen[3] = sfc & 3;
                g.Preflag = 0; table = 0;
            }
            else if (sfc < 500)
            {
                // For example 450 leaves 50: 50 >> 2 = 12 gives lengths 2 and 2, and 50 & 3 gives
                // 2.
                int s = sfc - 400;
                slen[0] = (s >> 2) / 5; slen[1] = (s >> 2) % 5; slen[2] = s & 3; slen[3] = 0;
                g.Preflag = 0; table = 1;
            }
            else
            {
                // At most 511 - 500 = 11, which gives lengths 3 and 2. This range is also the one
                // that turns the pre-emphasis table on.
                int s = sfc - 500;
                slen[0] = s / 3; slen[1] = s % 3; slen[2] = 0; slen[3] = 0;
                g.Preflag = 1; table = 2;
            }
        }
        else
        {
            // The low bit is the intensity step, the other eight (0–255) pack the lengths. For
            // example 100 gives 100 / 36 = 2, then 28 / 6 = 4 and 28 % 6 = 4.
            int s = sfc >> 1;
            lsfIntensityScale[ch] = sfc & 1;
            if (s < 180)
            {
                slen[0] = s / 36; slen[1] = (s % 36) / 6; slen[2] = (s % 36) % 6; slen[3] = 0;
                table = 3;
            }
            else if (s < 244)
            {
                int t = s - 180;
                slen[0] = (t % 64) >> 4; slen[1] = (t % 16) >> 2; slen[2] = t % 4; slen[3] = 0;
                table = 4;
            }
            else
            {
                int t = s - 244;
                slen[0] = t / 3; slen[1] = t % 3; slen[2] = 0; slen[3] = 0;
                table = 5;
            }
            g.Preflag = 0;
        }
        // The middle index of LsfBandCounts: 0 long, 1 short, 2 mixed.
        int kind = g.BlockType != 2 ? 0 : g.Mixed ? 2 : 1;
        // Scale factors in order: long bands first (mixed: 6 of them), then short bands by window.
        Span<int> flat = stackalloc int[45];
        Span<int> flatIllegal = stackalloc int[45];
        int n = 0;
        for (int grp = 0; grp < 4; grp++)
        {
            int count = Mp3Tables.LsfBandCounts[table, kind, grp];
            int len = slen[grp];
            for (int i = 0; i < count && n < flat.Length; i++, n++)
            {
                flat[n] = Read(len);
                // The highest number the field can hold marks an illegal position: 7 for 3 bits,
                // 15 for 4 bits.
                flatIllegal[n] = (1 << len) - 1;
            }
        }
        for (int i = n; i < flat.Length; i++) flat[i] = flatIllegal[i] = 0;
        // Nothing is shared between granules here, so everything is cleared; bands without a
        // transmitted factor then read as zero.
        Array.Clear(sf);
        Array.Clear(illegal);
        if (kind == 0)
        {
            for (int i = 0; i < 21; i++) { sf[i] = flat[i]; illegal[i] = flatIllegal[i]; }
        }
        else
        {
            int k = 0, sfb = 0;
            if (kind == 2)
            {
                // Six long bands here, where MPEG-1 has eight; with nine short bands of three
                // windows that makes 6 + 27 = 33 factors.
                for (; k < 6; k++) { sf[k] = flat[k]; illegal[k] = flatIllegal[k]; }
                sfb = 3;
            }
            for (; sfb < 12; sfb++)
                for (int w = 0; w < 3; w++, k++)
                {
                    sf[22 + sfb * 3 + w] = flat[k];
                    illegal[22 + sfb * 3 + w] = flatIllegal[k];
                }
        }
    }

    /// <summary>
    /// Reads one channel's Huffman data into values: three regions of pairs, each with its own
    /// table, then quadruples up to the bit limit end. Lines that are not reached become zero, and
    /// nonzeroCount tells Requantise where they begin.
    /// </summary>
    void ReadValues(ref Granule g, in Mp3Header h, int end)
    {
        var v = values;
        // The 9-bit field can ask for 1022 lines, so it is held to the 576 there are.
        int bigEnd = Math.Min(g.BigValues * 2, 576);
        // Region edges come from band tables and may lie above the coded pairs; clipping makes the
        // later regions empty.
        int r1 = Math.Min(g.Region1Start, bigEnd), r2 = Math.Min(g.Region2Start, bigEnd);
        int i = 0;
        bool stop = false;
        i = PairRegion(g.Table0, 0, r1, end, ref stop);
        if (!stop) i = PairRegion(g.Table1, i, r2, end, ref stop);
        if (!stop) i = PairRegion(g.Table2, i, bigEnd, end, ref stop);
        if (!stop)
        {
            // count1: quadruples of -1, 0, 1 until the granule's bits are used up
            var quads = g.Count1Table == 0 ? Mp3Tables.QuadA : null;
            // 572 is the last index with room for four lines.
            while (i <= 572 && bitPos < end)
            {
                int before = bitPos, sym;
                if (quads != null)
                {
                    sym = quads.Decode(Peek32(), out int len);
                    bitPos += len;
                }
                else sym = ~Read(4) & 15;
                int a = (sym >> 3) & 1, b = (sym >> 2) & 1, c = (sym >> 1) & 1, d = sym & 1;
                // One sign bit follows for each non-zero value, in order; a zero has none.
                if (a != 0 && Read(1) == 1) a = -1;
                if (b != 0 && Read(1) == 1) b = -1;
                if (c != 0 && Read(1) == 1) c = -1;
                if (d != 0 && Read(1) == 1) d = -1;
                if (bitPos > end)
                {
                    bitPos = before; // ran past the granule: this last quad is not part of it
                    break;
                }
                v[i] = a; v[i + 1] = b; v[i + 2] = c; v[i + 3] = d;
                i += 4;
            }
        }
        nonzeroCount = i;
        // Also clears what the previous channel left, and the lines of a region that ran out of
        // bits.
        Array.Clear(v, i, 576 - i);
    }

    /// <summary>
    /// Set by ReadValues for the Requantise call that follows it.
    /// </summary>
    int nonzeroCount;

    /// <summary>
    /// Decodes pairs from line i up to line to and returns the line reached. stop is set when the
    /// granule's bits ran out first, which makes the caller skip everything after it.
    /// </summary>
    int PairRegion(int tableIndex, int i, int to, int end, ref bool stop)
    {
        var v = values;
        var table = Mp3Tables.Pairs[tableIndex];
        // An index without a table means a region of zeros that takes no bits.
        if (table == null)
        {
            for (; i < to; i++) v[i] = 0;
            return i;
        }
        int linbits = table.Linbits;
        for (; i < to; i += 2)
        {
            // Tested before each pair, so a pair that starts inside the limit is kept even if its
            // last bits pass it.
            if (bitPos >= end)
            {
                stop = true;
                return i;
            }
            int sym = table.Decode(Peek32(), out int len);
            bitPos += len;
            // The symbol packs both values: 0x3F is x = 3 and y = 15.
            int x = sym >> 4, y = sym & 15;
            if (x != 0)
            {
                // 15 is the escape: with 4 extra bits that read 9, the value is 24. The extra bits
                // come before the sign, and all of x before y, so these reads cannot be reordered.
                if (x == 15 && linbits > 0) x += Read(linbits);
                if (Read(1) == 1) x = -x;
            }
            if (y != 0)
            {
                if (y == 15 && linbits > 0) y += Read(linbits);
                if (Read(1) == 1) y = -y;
            }
            v[i] = x;
            v[i + 1] = y;
        }
        return i;
    }

    /// <summary>
    /// Each line becomes sign * |value|^(4/3) * gain, with one gain per band and window. Exponents
    /// are in quarter powers of two, so all parts of the gain add up to one index into a table.
    /// </summary>
    void Requantise(ref Granule g, int ch, in Mp3Header h)
    {
        var outp = xr[ch];
        var v = values;
        var sf = scale[ch];
        int count = nonzeroCount;
        nonzero[ch] = count;
        // Each scale factor step lowers the gain by 2 or 4 quarters, a factor of 2^(-1/2) or
        // 2^(-1).
        int shift = g.ScalefacScale == 1 ? 4 : 2;
        // With GlobalGain 180, a shift of 2 and a scale factor of 3, q is 180 - 210 - 6 = -36 plus
        // the bias, which keeps usual exponents at positive indexes.
        int baseQ = g.GlobalGain - 210 + Mp3Tables.GainBias;
        var segs = Mp3Bands.Of(h.RateTable, g.BlockType, g.Mixed);
        var pow43 = Mp3Tables.Pow43;
        var gains = Mp3Tables.Gain;
        // (the bands of a mixed block at 8 kHz leave a few lines uncovered: they stay zero)
        Array.Clear(outp);
        for (int s = 0; s < segs.Length; s++)
        {
            var seg = segs[s];
            // Segments lie in rising order, so the ones after this hold zeros as well.
            if (seg.Start >= count) break;
            int q;
            if (seg.Window < 0)
                q = baseQ - shift * (sf[seg.Band] + (g.Preflag != 0 ? Mp3Tables.Pretab[seg.Band] : 0));
            else
            {
                // Each subblock gain step is 8 quarters, a factor of 1/4, for one window of the
                // block.
                int sub = seg.Window == 0 ? g.Gain0 : seg.Window == 1 ? g.Gain1 : g.Gain2;
                q = baseQ - 8 * sub - shift * sf[22 + seg.Band * 3 + seg.Window];
            }
            // Extreme field values can push the index outside the table; they get its end entry.
            float gain = gains[Math.Clamp(q, 0, gains.Length - 1)];
            int stop = Math.Min(seg.End, count);
            for (int i = seg.Start; i < stop; i++)
            {
                int x = v[i];
                // The power table is indexed by magnitude, so the sign is put back here.
                outp[i] = x >= 0 ? pow43[x] * gain : -pow43[-x] * gain;
            }
        }
    }

    /// <summary>
    /// Rebuilds left and right in xr from what joint stereo stored. With intensity on, bands above
    /// the right channel's last content are made from the left lines and a position, which is sent
    /// in place of the right channel's scale factor.
    /// </summary>
    void JointStereo(int gr, in Mp3Header h)
    {
        bool ms = (h.ModeExtension & 2) != 0, intensity = (h.ModeExtension & 1) != 0;
        var l = xr[0];
        var r = xr[1];
        int count = Math.Max(nonzero[0], nonzero[1]);
        if (!intensity)
        {
            if (ms) MidSide(l, r, 0, count);
            // Mid/side can fill either channel up to the larger bound, and Hybrid relies on these
            // bounds to skip silent subbands.
            nonzero[0] = nonzero[1] = count;
            return;
        }
        // The right channel's block type decides the band layout used for both channels.
        ref var g = ref granules[gr, 1];
        var segs = Mp3Bands.Of(h.RateTable, g.BlockType, g.Mixed);
        // In each window (and the long part), the bands above the right channel's last non-zero one carry intensity.
        Span<int> lastBand = stackalloc int[4]; // segment index of the last non-zero band of the long part and windows 0–2
        // -1 means nothing found, so that every segment counts as above it. Index 0 is the long
        // part (Window -1), 1 to 3 are the windows.
        lastBand.Fill(-1);
        bool shortNonZero = false;
        for (int s = 0; s < segs.Length; s++)
        {
            var seg = segs[s];
            for (int i = seg.Start; i < seg.End; i++)
            {
                if (r[i] != 0)
                {
                    lastBand[seg.Window + 1] = s;
                    if (seg.Window >= 0) shortNonZero = true;
                    break;
                }
            }
        }
        var sf = scale[1];
        for (int s = 0; s < segs.Length; s++)
        {
            var seg = segs[s];
            // In a mixed block, content in the right channel's short bands lies above the long
            // part, so no long band qualifies then.
            bool isBand = s > lastBand[seg.Window + 1] && !(seg.Window < 0 && shortNonZero);
            int pos = -1;
            if (isBand)
            {
                pos = h.Lsf ? LsfPosition(seg, sf) : IntensityPosition(seg, sf);
            }
            if (pos < 0)
            {
                // Bands without a legal position fall back to mid/side where that is on, and
                // otherwise stay as they are.
                if (ms) MidSide(l, r, seg.Start, seg.End);
                continue;
            }
            if (h.Lsf)
            {
                LsfIntensity(l, r, seg.Start, seg.End, pos);
                continue;
            }
            // The right lines are zero in these bands, so the left ones carry the shared signal
            // and both outputs are scaled copies of it.
            float kl = Mp3Tables.IsLeft[pos], kr = Mp3Tables.IsRight[pos];
            for (int i = seg.Start; i < seg.End; i++)
            {
                float x = l[i];
                l[i] = x * kl;
                r[i] = x * kr;
            }
        }
        // The full range is a simple bound here, since intensity may have filled right lines well
        // above the old one.
        nonzero[0] = nonzero[1] = 576;
    }

    // The band's position (the last band takes the one below it); -1 where it is 7, the illegal position.
    static int IntensityPosition(in Mp3Bands.Segment seg, int[] sf)
    {
        // Short band 12 in window 1 reads entry 22 + 11 * 3 + 1 = 56, that of band 11.
        int p = seg.Window < 0 ? sf[Math.Min(seg.Band, 20)] : sf[22 + Math.Min(seg.Band, 11) * 3 + seg.Window];
        return p >= 7 ? -1 : p;
    }

    /// <summary>
    /// Here the illegal position depends on the length of the field each factor was read with, so
    /// it is looked up per band.
    /// </summary>
    int LsfPosition(in Mp3Bands.Segment seg, int[] sf)
    {
        var illegal = lsfIllegal[1];
        int idx = seg.Window < 0 ? Math.Min(seg.Band, 20) : 22 + Math.Min(seg.Band, 11) * 3 + seg.Window;
        int p = sf[idx];
        return p == illegal[idx] ? -1 : p;
    }

    void LsfIntensity(float[] l, float[] r, int from, int to, int pos)
    {
        // Positions step by 2^(-1/4) or 2^(-1/2); the odd ones lower the right channel, the even ones the left.
        double step = lsfIntensityScale[1] == 1 ? 0.5 : 0.25;
        float k = (float)Math.Pow(2, -step * ((pos + 1) >> 1));
        float kl = 1, kr = 1;
        // At step 0.25, position 3 gives k = 2^(-0.5), about 0.707, on the left output, and
        // position 4 the same k on the right. Position 0 copies the left lines to both at full
        // level.
        if (pos != 0)
        {
            if ((pos & 1) == 1) kl = k;
            else kr = k;
        }
        for (int i = from; i < to; i++)
        {
            float x = l[i];
            l[i] = x * kl;
            r[i] = x * kr;
        }
    }

    /// <summary>
    /// Both inputs are read before either is written, as the work is done in place. The factor 1/√2
    /// keeps the energy: m = 1 and d = 0 give 0.707 on each side.
    /// </summary>
    static void MidSide(float[] l, float[] r, int from, int to)
    {
        const float s = 0.70710678f;
        for (int i = from; i < to; i++)
        {
            float m = l[i], d = r[i];
            l[i] = (m + d) * s;
            r[i] = (m - d) * s;
        }
    }

    // Reorder, alias reduction, inverse transform with overlap, frequency inversion: fills subbands.
    void Hybrid(ref Granule g, int ch, in Mp3Header h)
    {
        var x = xr[ch];
        int count = nonzero[ch];
        // Lines below this limit use the long transform: all of them, the first two subbands of a
        // mixed block, or none.
        int longLimit = g.BlockType == 2 ? (g.Mixed ? 36 : 0) : 576;
        if (g.BlockType == 2)
        {
            var order = Mp3Bands.ShortOrder(h.RateTable, g.Mixed);
            var tmp = reordered;
            Array.Clear(tmp);
            // Decoding order runs band by band, the transform wants each subband's lines grouped
            // by window. Lines scatter over the range, so the old bound no longer holds and count
            // becomes 576.
            for (int i = 0; i < 576; i++) tmp[order[i]] = x[i];
            Array.Copy(tmp, x, 576);
            count = 576;
        }
        // Bands that carry anything: the non-zero lines, the alias spread, or last granule's overlap.
        int bands = Math.Min(32, (count + 17) / 18);
        int aliasBands = Math.Min(bands, longLimit / 18);
        // Eight butterflies mix the lines mirrored around each subband boundary.
        for (int sb = 1; sb < aliasBands; sb++)
        {
            int b = sb * 18;
            for (int i = 0; i < 8; i++)
            {
                float up = x[b - 1 - i], down = x[b + i];
                x[b - 1 - i] = up * Mp3Tables.AliasCs[i] - down * Mp3Tables.AliasCa[i];
                x[b + i] = down * Mp3Tables.AliasCs[i] + up * Mp3Tables.AliasCa[i];
            }
        }
        if (aliasBands > 0 && aliasBands < 32 && aliasBands * 18 < longLimit)
        {
            // the band above the last one only receives the spread from below
            int b = aliasBands * 18;
            for (int i = 0; i < 8; i++)
            {
                float up = x[b - 1 - i];
                x[b - 1 - i] = up * Mp3Tables.AliasCs[i];
                x[b + i] = up * Mp3Tables.AliasCa[i];
            }
            bands = Math.Min(32, bands + 1);
        }
        var ov = overlap[ch];
        // Bands without new lines still owe the overlap of the last granule.
        int total = Math.Max(bands, overlapBands[ch]);
        for (int sb = 0; sb < total; sb++)
        {
            var o = subbands.AsSpan(sb * 18, 18);
            var prev = ov.AsSpan(sb * 18, 18);
            if (sb >= bands)
            {
                // Zero input transforms to zero, so the saved overlap is the whole output and
                // nothing is left for next time.
                prev.CopyTo(o);
                prev.Clear();
            }
            else
            {
                // The long part of a mixed block takes the normal window 0; other long blocks take
                // the window of their own type, and all else is short.
                int type = sb * 18 < longLimit ? g.BlockType == 2 ? 0 : g.BlockType : 2;
                if (type == 2) ShortTransform(x.AsSpan(sb * 18, 18), o, prev);
                else LongTransform(x.AsSpan(sb * 18, 18), Mp3Tables.Windows[type], o, prev);
            }
            // Odd samples of odd subbands change sign, because the polyphase filter bank mirrors
            // the spectrum of those subbands.
            if ((sb & 1) == 1)
                for (int t = 1; t < 18; t += 2) o[t] = -o[t];
        }
        subbands.AsSpan(total * 18).Clear();
        // Bands from here up have just had their overlap cleared.
        overlapBands[ch] = bands;
        activeBands = total;
    }

    /// <summary>
    /// Subbands that may be non-zero, from the latest Hybrid call; Synthesise leaves out the rest.
    /// </summary>
    int activeBands;

    void LongTransform(Span<float> input, float[] window, Span<float> output, Span<float> prev)
    {
        // 36-point inverse MDCT through an 18-point DCT-IV t: x[i] = t[i + 9] (0–8), -t[26 - i] (9–26), -t[i - 27] (27–35).
        int stride = Mp3Tables.Dct18Stride;
        // The 18 outputs are padded to 24, which fits three 256-bit registers, so the sums need no
        // trip through memory.
        if (Vector256.IsHardwareAccelerated && stride == 24)
        {
            Vector256<float> a0 = default, a1 = default, a2 = default;
            ref float m0 = ref MemoryMarshal.GetArrayDataReference(Mp3Tables.Dct18);
            for (int k = 0; k < 18; k++)
            {
                var vv = Vector256.Create(input[k]);
                ref float row = ref Unsafe.Add(ref m0, k * 24);
                a0 += vv * Vector256.LoadUnsafe(ref row, 0);
                a1 += vv * Vector256.LoadUnsafe(ref row, 8);
                a2 += vv * Vector256.LoadUnsafe(ref row, 16);
            }
            ref float tr = ref MemoryMarshal.GetArrayDataReference(t18);
            a0.StoreUnsafe(ref tr, 0);
            a1.StoreUnsafe(ref tr, 8);
            a2.StoreUnsafe(ref tr, 16);
        }
        else
        {
            // The same product for other vector widths; here zero lines, common in high bands, are
            // skipped.
            var t = MemoryMarshal.Cast<float, Vector<float>>(t18.AsSpan(0, stride));
            t.Clear();
            var m = Mp3Tables.Dct18;
            for (int k = 0; k < 18; k++)
            {
                float v = input[k];
                if (v == 0) continue;
                var row = MemoryMarshal.Cast<float, Vector<float>>(m.AsSpan(k * stride, stride));
                var vv = new Vector<float>(v);
                for (int n = 0; n < t.Length; n++) t[n] += vv * row[n];
            }
        }
        var ts = t18;
        // The first 18 of the 36 windowed samples join the saved overlap, the last 18 replace it.
        // For example i = 20 stores -t[6] * window[20] in prev[2].
        for (int i = 0; i < 9; i++) output[i] = ts[i + 9] * window[i] + prev[i];
        for (int i = 9; i < 18; i++) output[i] = -ts[26 - i] * window[i] + prev[i];
        for (int i = 18; i < 27; i++) prev[i - 18] = -ts[26 - i] * window[i];
        for (int i = 27; i < 36; i++) prev[i - 18] = -ts[i - 27] * window[i];
    }

    /// <summary>
    /// Three 12-point transforms, placed 6 samples apart in the middle of the 36-sample span and
    /// added where they overlap.
    /// </summary>
    void ShortTransform(Span<float> input, Span<float> output, Span<float> prev)
    {
        var z = z36.AsSpan();
        z.Clear();
        var m = Mp3Tables.Imdct12;
        var w = Mp3Tables.Windows[2];
        for (int win = 0; win < 3; win++)
        {
            // The windows cover samples 6–17, 12–23 and 18–29; the six at either end stay zero.
            int at = 6 + win * 6;
            for (int k = 0; k < 6; k++)
            {
                float v = input[win * 6 + k];
                if (v == 0) continue;
                for (int i = 0; i < 12; i++) z[at + i] += v * m[k * 12 + i] * w[i];
            }
        }
        // The old overlap has to be used before the next loop overwrites it.
        for (int i = 0; i < 18; i++) output[i] = z[i] + prev[i];
        for (int i = 0; i < 18; i++) prev[i] = z[18 + i];
    }

    // Polyphase synthesis of the granule's 18 slots of 32 subbands into 576 samples of one channel.
    void Synthesise(int ch, Span<float> pcm, int stride)
    {
        var history = synthV[ch];
        int bands = activeBands;
        int vc = Vector<float>.Count;
        ref float dct = ref MemoryMarshal.GetArrayDataReference(Mp3Tables.Dct32);
        ref float d = ref MemoryMarshal.GetArrayDataReference(Mp3Tables.SynthesisWindow);
        ref float X = ref MemoryMarshal.GetArrayDataReference(dctOut);
        ref float sub = ref MemoryMarshal.GetArrayDataReference(subbands);
        Span<float> outSlot = stackalloc float[32];
        ref float o = ref MemoryMarshal.GetReference(outSlot);
        for (int t = 0; t < 18; t++)
        {
            // X[i] = sum_k S[k] cos(pi/64 i (2k + 1)), over the subbands that carry anything
            if (Vector256.IsHardwareAccelerated)
            {
                // the 32 outputs stay in four registers
                Vector256<float> x0 = default, x1 = default, x2 = default, x3 = default;
                for (int k = 0; k < bands; k++)
                {
                    var vv = Vector256.Create(Unsafe.Add(ref sub, k * 18 + t));
                    ref float row = ref Unsafe.Add(ref dct, k * 32);
                    x0 += vv * Vector256.LoadUnsafe(ref row, 0);
                    x1 += vv * Vector256.LoadUnsafe(ref row, 8);
                    x2 += vv * Vector256.LoadUnsafe(ref row, 16);
                    x3 += vv * Vector256.LoadUnsafe(ref row, 24);
                }
                x0.StoreUnsafe(ref X, 0);
                x1.StoreUnsafe(ref X, 8);
                x2.StoreUnsafe(ref X, 16);
                x3.StoreUnsafe(ref X, 24);
            }
            else
            {
                for (int j = 0; j < 32; j += vc) Vector<float>.Zero.StoreUnsafe(ref X, (nuint)j);
                for (int k = 0; k < bands; k++)
                {
                    var vv = new Vector<float>(Unsafe.Add(ref sub, k * 18 + t));
                    for (int j = 0; j < 32; j += vc)
                    {
                        var acc = Vector.LoadUnsafe(ref X, (nuint)j);
                        acc += vv * Vector.LoadUnsafe(ref dct, (nuint)(k * 32 + j));
                        acc.StoreUnsafe(ref X, (nuint)j);
                    }
                }
            }
            // Stepping back (0, 15, 14, …) puts older rows at rising indexes, so the row of age i
            // is at slot + i.
            int slot = synthSlot[ch] = (synthSlot[ch] + 15) & 15;
            // The standard's 64 values of V from the DCT, by its symmetries: P = V[0..31], Q = V[32..63].
            var p = history.AsSpan(slot * 64, 64);
            // The DCT gives 32 values, while V has 64 whose cosines are shifted by 16: V[0] is
            // X[16], V[16] is zero, V[17] is -X[31] and V[48] is -X[0].
            for (int j = 0; j < 16; j++) p[j] = dctOut[j + 16];
            p[16] = 0;
            for (int j = 17; j < 32; j++) p[j] = -dctOut[48 - j];
            for (int j = 0; j < 16; j++) p[32 + j] = -dctOut[16 - j];
            for (int j = 16; j < 32; j++) p[32 + j] = -dctOut[j - 16];
            // The second copy lets the window loop below read 16 rows in a line without wrapping.
            p.CopyTo(history.AsSpan((slot + 16) * 64, 64));
            // out[j] = sum_i P(age 2i)[j] D[64i + j] + Q(age 2i + 1)[j] D[64i + 32 + j]
            ref float rows = ref history[slot * 64];
            for (int j = 0; j < 32; j += vc)
            {
                var acc = Vector<float>.Zero;
                for (int i = 0; i < 8; i++)
                {
                    // Each step of i covers two rows of 64: the first half of the even row, then
                    // the second half of the odd one, at 64 + 32 = 96.
                    acc += Vector.LoadUnsafe(ref rows, (nuint)(128 * i + j)) * Vector.LoadUnsafe(ref d, (nuint)(64 * i + j));
                    acc += Vector.LoadUnsafe(ref rows, (nuint)(128 * i + 96 + j)) * Vector.LoadUnsafe(ref d, (nuint)(64 * i + 32 + j));
                }
                acc.StoreUnsafe(ref o, (nuint)j);
            }
            // In stereo, slot 1 starts 64 floats in. Samples are written as computed, with no
            // clamping to -1..1.
            int at = t * 32 * stride;
            for (int j = 0; j < 32; j++) pcm[at + j * stride] = outSlot[j];
        }
    }

    /// <summary>
    /// The next 32 bits at bitPos, without moving it. Eight bytes are loaded because up to 7 bits
    /// are shifted out: bitPos 13 starts at byte 1 and drops 5 bits.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    uint Peek32()
    {
        ulong w = BinaryPrimitives.ReadUInt64BigEndian(main.AsSpan(bitPos >> 3));
        return (uint)((w << (bitPos & 7)) >> 32);
    }

    /// <summary>
    /// Takes n bits, first bit highest. Zero needs its own exit: C# masks a shift by 32 to 0, which
    /// would return the whole word.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int Read(int n)
    {
        if (n == 0) return 0;
        uint v = Peek32() >> (32 - n);
        bitPos += n;
        return (int)v;
    }

    /// <summary>Reads side info fields MSB first; past its end it reads zeros.</summary>
    ref struct SideReader(ReadOnlySpan<byte> data)
    {
        readonly ReadOnlySpan<byte> data = data;
        int pos;

        public int Read(int n)
        {
            int v = 0;
            for (int i = 0; i < n; i++, pos++)
            {
                int b = pos >> 3;
                int bit = b < data.Length ? (data[b] >> (7 - (pos & 7))) & 1 : 0;
                v = v << 1 | bit;
            }
            return v;
        }
    }
}

/// <summary>Scale factor bands of a granule laid out in decoding order, and the short block reordering.</summary>
internal static class Mp3Bands
{
    /// <summary>Lines [Start, End) of band Band, in window Window (-1 for a long band).</summary>
    public readonly record struct Segment(int Start, int End, int Band, int Window);

    // [rate][long, short, mixed]
    static readonly Segment[][][] segments = new Segment[9][][];
    // [rate][short, mixed]
    static readonly int[][][] orders = new int[9][][];

    /// <summary>
    /// Builds the tables for the nine rates once, before first use; callers index them by the
    /// header's RateTable.
    /// </summary>
    static Mp3Bands()
    {
        for (int rate = 0; rate < 9; rate++)
        {
            var lb = Mp3Tables.LongBands[rate];
            var longSegs = new Segment[22];
            for (int b = 0; b < 22; b++) longSegs[b] = new Segment(lb[b], lb[b + 1], b, -1);
            // Mixed blocks: the long bands of the first two subbands (36 lines), then the short bands above them.
            int mixedLong = 0;
            while (lb[mixedLong] < 36) mixedLong++;
            int mixedShort = 0;
            while (Mp3Tables.ShortBands[rate][mixedShort] * 3 < 36) mixedShort++;
            var pure = ShortPart(rate, new List<Segment>(), 0, 0);
            var mixed = ShortPart(rate, longSegs.Take(mixedLong).ToList(), lb[mixedLong], mixedShort);
            segments[rate] = new[] { longSegs, pure, mixed };
            orders[rate] = new[] { Order(rate, pure), Order(rate, mixed) };
        }
    }

    /// <summary>
    /// Lays out the short bands from line at: each band appears three times in a row, once per
    /// window, with the band's width.
    /// </summary>
    static Segment[] ShortPart(int rate, List<Segment> list, int at, int firstBand)
    {
        var sb = Mp3Tables.ShortBands[rate];
        for (int b = firstBand; b < 13; b++)
        {
            int w = sb[b + 1] - sb[b];
            for (int win = 0; win < 3; win++, at += w) list.Add(new Segment(at, Math.Min(576, at + w), b, win));
        }
        return list.Where(s => s.Start < s.End).ToArray();
    }

    // Where each line in decoding order goes for the transform: [subband * 18 + window * 6 + line in window].
    static int[] Order(int rate, Segment[] segs)
    {
        var sb = Mp3Tables.ShortBands[rate];
        var order = new int[576];
        // Long lines, and any that no segment covers, stay where they are.
        for (int i = 0; i < 576; i++) order[i] = i;
        foreach (var s in segs)
        {
            if (s.Window < 0) continue;
            for (int i = 0; i < s.End - s.Start; i++)
            {
                int f = sb[s.Band] + i;
                // Line f = 7 of window 1 goes to 7 / 6 * 18 + 6 + 1 = 25: subband 1, window 1,
                // second line.
                order[s.Start + i] = f / 6 * 18 + s.Window * 6 + f % 6;
            }
        }
        return order;
    }

    /// <summary>
    /// Block types 0, 1 and 3 share the long layout. The array returned is the shared table itself,
    /// so callers must not change it.
    /// </summary>
    public static Segment[] Of(int rate, int blockType, bool mixed) =>
        segments[rate][blockType != 2 ? 0 : mixed ? 2 : 1];

    /// <summary>
    /// Meant for block type 2, where Hybrid calls it; this too hands out the shared array.
    /// </summary>
    public static int[] ShortOrder(int rate, bool mixed) => orders[rate][mixed ? 1 : 0];
}
