using System.Text;

namespace Zarvine.Bench;

/// <summary>
/// `mp3-craft OUT.mp3`: writes frames that lame's encoder does not make but other encoders do: intensity
/// stereo (alone and with M/S), mixed blocks, short blocks under intensity stereo, scale factors shared
/// between granules (scfsi), subblock gains, preflag and both scale factor scales. The values are random
/// (seeded), coded with the count1 table B; 44.1 kHz joint stereo at 320 kb/s. Decoding it with
/// `lame --decode` gives the reference for the tests.
/// </summary>
static class Mp3CraftTool
{
    const int FrameBytes = 1044, Frames = 10;

    public static int Run(string path, int seed = 2026)
    {
        var rng = new Random(seed);
        var file = new byte[Frames * FrameBytes];
        for (int f = 0; f < Frames; f++)
        {
            bool plain = f == 0 || f == Frames - 1;
            int ext = plain ? 2 : rng.Next(4);
            // block kind per granule, the same in both channels: 0 long, 1 start, 2 short, 3 stop, 4 mixed
            var kinds = new[] { plain ? 0 : rng.Next(5), plain ? 0 : rng.Next(5) };
            bool bothLong = kinds[0] != 2 && kinds[0] != 4 && kinds[1] != 2 && kinds[1] != 4;
            var scfsi = new int[2, 4];
            if (bothLong && !plain)
                for (int ch = 0; ch < 2; ch++)
                    for (int b = 0; b < 4; b++) scfsi[ch, b] = rng.Next(2);

            var side = new Bits();
            var main = new Bits();
            side.Put(0, 9); side.Put(0, 3);
            for (int ch = 0; ch < 2; ch++)
                for (int b = 0; b < 4; b++) side.Put(scfsi[ch, b], 1);
            for (int gr = 0; gr < 2; gr++)
            {
                for (int ch = 0; ch < 2; ch++)
                {
                    int kind = kinds[gr];
                    bool switched = kind != 0;
                    int blockType = kind == 4 ? 2 : kind;
                    bool isShort = blockType == 2 && kind != 4, mixed = kind == 4;
                    int preflag = !switched || blockType != 2 ? rng.Next(2) : 0;
                    int scale = rng.Next(2);
                    var g = new Bits();
                    // scale factors: slen 3 and 3 (scalefac_compress 13); right channel values are intensity positions
                    int count = isShort ? 36 : mixed ? 8 + 27 : 21;
                    for (int i = 0; i < count; i++)
                    {
                        int band = isShort || mixed ? -1 : i;
                        int group = band < 0 ? -1 : band < 6 ? 0 : band < 11 ? 1 : band < 16 ? 2 : 3;
                        if (gr == 1 && group >= 0 && scfsi[ch, group] == 1) continue;
                        g.Put(rng.Next(8), 3);
                    }
                    // values: count1 quads with table B; the right channel stops early so intensity has bands above it
                    // (the right channel stays below the last band, 408 lines on, whose intensity position is not sent)
                    int lines = ch == 0 ? 576 : rng.Next(0, 405) / 4 * 4;
                    Quads(g, rng, lines);
                    side.Put(g.Length, 12);
                    side.Put(0, 9);                 // big_values
                    side.Put(180 + rng.Next(10), 8); // global_gain
                    side.Put(13, 4);
                    BlockFields(side, rng, switched, blockType, mixed);
                    side.Put(preflag, 1);
                    side.Put(scale, 1);
                    side.Put(1, 1); // count1 table B
                    main.Append(g);
                }
            }
            int at = f * FrameBytes;
            file[at] = 0xFF; file[at + 1] = 0xFB; file[at + 2] = 0xE0; file[at + 3] = (byte)(0x40 | ext << 4); // joint stereo
            side.CopyTo(file, at + 4);
            if (4 + 32 + (main.Length + 7) / 8 > FrameBytes) throw new InvalidOperationException("frame overflow");
            main.CopyTo(file, at + 4 + 32);
        }
        File.WriteAllBytes(path, file);
        return 0;
    }

    /// <summary>
    /// `mp3-craft-lsf OUT.mp3`: the same for MPEG-2 (22.05 kHz joint stereo, 160 kb/s, one granule a frame),
    /// whose intensity stereo codes the right channel's positions through its own scale factor lengths.
    /// </summary>
    public static int RunLsf(string path, int seed = 2026)
    {
        const int bytes = 522;
        var rng = new Random(seed);
        var file = new byte[Frames * 2 * bytes];
        for (int f = 0; f < Frames * 2; f++)
        {
            bool plain = f == 0 || f == Frames * 2 - 1;
            int ext = plain ? 2 : rng.Next(4);
            int kind = plain ? 0 : rng.Next(5);
            var side = new Bits();
            var main = new Bits();
            side.Put(0, 8); side.Put(0, 2);
            for (int ch = 0; ch < 2; ch++)
            {
                bool switched = kind != 0;
                int blockType = kind == 4 ? 2 : kind;
                bool isShort = blockType == 2 && kind != 4, mixed = kind == 4;
                bool intensityRight = ch == 1 && (ext & 1) == 1;
                // slen 3, 3, 3 (and 3): scalefac_compress 303 normally, 258 or 259 (the intensity scale) for intensity positions
                int sfc = intensityRight ? 258 + rng.Next(2) : 303;
                int count = isShort ? 36 : mixed ? 33 : 21;
                var g = new Bits();
                for (int i = 0; i < count; i++) g.Put(rng.Next(8), 3);
                int lines = ch == 0 ? 576 : rng.Next(0, 501) / 4 * 4;
                Quads(g, rng, lines);
                side.Put(g.Length, 12);
                side.Put(0, 9);
                side.Put(180 + rng.Next(10), 8);
                side.Put(sfc, 9);
                BlockFields(side, rng, switched, blockType, mixed);
                side.Put(rng.Next(2), 1); // scalefac_scale
                side.Put(1, 1);
                main.Append(g);
            }
            int at = f * bytes;
            file[at] = 0xFF; file[at + 1] = 0xF3; file[at + 2] = 0xE0; file[at + 3] = (byte)(0x40 | ext << 4);
            side.CopyTo(file, at + 4);
            if (4 + 17 + (main.Length + 7) / 8 > bytes) throw new InvalidOperationException("frame overflow");
            main.CopyTo(file, at + 4 + 17);
        }
        File.WriteAllBytes(path, file);
        return 0;
    }

    // Count1 quads (table B: the value's bits inverted, then a sign for each 1), sparse random values.
    static void Quads(Bits g, Random rng, int lines)
    {
        for (int q = 0; q < lines / 4; q++)
        {
            int v = rng.Next(16) & rng.Next(16) & rng.Next(16);
            g.Put(15 - v, 4);
            for (int b = 3; b >= 0; b--)
                if ((v >> b & 1) != 0) g.Put(rng.Next(2), 1);
        }
    }

    // The side info from window_switching_flag to the region counts; tables 0 (count1 carries everything).
    static void BlockFields(Bits side, Random rng, bool switched, int blockType, bool mixed)
    {
        side.Put(switched ? 1 : 0, 1);
        if (switched)
        {
            side.Put(blockType, 2);
            side.Put(mixed ? 1 : 0, 1);
            side.Put(0, 10);
            for (int w = 0; w < 3; w++) side.Put(rng.Next(8), 3); // subblock gains
        }
        else side.Put(0, 15 + 4 + 3);
    }

    sealed class Bits
    {
        readonly StringBuilder bits = new();

        public int Length => bits.Length;

        public void Put(int value, int count)
        {
            for (int i = count - 1; i >= 0; i--) bits.Append((value >> i & 1) != 0 ? '1' : '0');
        }

        public void Append(Bits other) => bits.Append(other.bits);

        public void CopyTo(byte[] buf, int start)
        {
            for (int i = 0; i < bits.Length; i++)
                if (bits[i] == '1') buf[start + i / 8] |= (byte)(0x80 >> (i % 8));
        }
    }
}
