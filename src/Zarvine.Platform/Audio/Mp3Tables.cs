namespace Zarvine.Platform;

/// <summary>Fixed tables of MPEG audio Layer III, and the decoding structures built from them once.</summary>
internal static partial class Mp3Tables
{
    // Scale factor band edges (in lines) for each sample rate: index 0–2 MPEG-1 44.1/48/32 kHz,
    // 3–5 MPEG-2 22.05/24/16 kHz, 6–8 MPEG-2.5 11.025/12/8 kHz.
    internal static readonly int[][] LongBands =
    {
        new[] { 0, 4, 8, 12, 16, 20, 24, 30, 36, 44, 52, 62, 74, 90, 110, 134, 162, 196, 238, 288, 342, 418, 576 },
        new[] { 0, 4, 8, 12, 16, 20, 24, 30, 36, 42, 50, 60, 72, 88, 106, 128, 156, 190, 230, 276, 330, 384, 576 },
        new[] { 0, 4, 8, 12, 16, 20, 24, 30, 36, 44, 54, 66, 82, 102, 126, 156, 194, 240, 296, 364, 448, 550, 576 },
        new[] { 0, 6, 12, 18, 24, 30, 36, 44, 54, 66, 80, 96, 116, 140, 168, 200, 238, 284, 336, 396, 464, 522, 576 },
        new[] { 0, 6, 12, 18, 24, 30, 36, 44, 54, 66, 80, 96, 114, 136, 162, 194, 232, 278, 332, 394, 464, 540, 576 },
        new[] { 0, 6, 12, 18, 24, 30, 36, 44, 54, 66, 80, 96, 116, 140, 168, 200, 238, 284, 336, 396, 464, 522, 576 },
        new[] { 0, 6, 12, 18, 24, 30, 36, 44, 54, 66, 80, 96, 116, 140, 168, 200, 238, 284, 336, 396, 464, 522, 576 },
        new[] { 0, 6, 12, 18, 24, 30, 36, 44, 54, 66, 80, 96, 116, 140, 168, 200, 238, 284, 336, 396, 464, 522, 576 },
        new[] { 0, 12, 24, 36, 48, 60, 72, 88, 108, 132, 160, 192, 232, 280, 336, 400, 476, 566, 568, 570, 572, 574, 576 },
    };

    // Short bands, in lines of one window.
    internal static readonly int[][] ShortBands =
    {
        new[] { 0, 4, 8, 12, 16, 22, 30, 40, 52, 66, 84, 106, 136, 192 },
        new[] { 0, 4, 8, 12, 16, 22, 28, 38, 50, 64, 80, 100, 126, 192 },
        new[] { 0, 4, 8, 12, 16, 22, 30, 42, 58, 78, 104, 138, 180, 192 },
        new[] { 0, 4, 8, 12, 18, 24, 32, 42, 56, 74, 100, 132, 174, 192 },
        new[] { 0, 4, 8, 12, 18, 26, 36, 48, 62, 80, 104, 136, 180, 192 },
        new[] { 0, 4, 8, 12, 18, 26, 36, 48, 62, 80, 104, 134, 174, 192 },
        new[] { 0, 4, 8, 12, 18, 26, 36, 48, 62, 80, 104, 134, 174, 192 },
        new[] { 0, 4, 8, 12, 18, 26, 36, 48, 62, 80, 104, 134, 174, 192 },
        new[] { 0, 8, 16, 24, 36, 52, 72, 96, 124, 160, 162, 164, 166, 192 },
    };

    // Bits of the two scale factor groups for each scalefac_compress (MPEG-1).
    internal static readonly byte[] Slen1 = { 0, 0, 0, 0, 3, 1, 1, 1, 2, 2, 2, 3, 3, 3, 4, 4 };
    internal static readonly byte[] Slen2 = { 0, 1, 2, 3, 0, 1, 2, 3, 1, 2, 3, 1, 2, 3, 2, 3 };

    // Added to the long scale factors when preflag is set.
    internal static readonly byte[] Pretab = { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 3, 3, 3, 2, 0 };

    // MPEG-2 scale factor counts per group: [table][block kind: long, short, mixed][group].
    internal static readonly byte[,,] LsfBandCounts =
    {
        { { 6, 5, 5, 5 }, { 9, 9, 9, 9 }, { 6, 9, 9, 9 } },
        { { 6, 5, 7, 3 }, { 9, 9, 12, 6 }, { 6, 9, 12, 6 } },
        { { 11, 10, 0, 0 }, { 18, 18, 0, 0 }, { 15, 18, 0, 0 } },
        { { 7, 7, 7, 0 }, { 12, 12, 12, 0 }, { 6, 15, 12, 0 } },
        { { 6, 6, 6, 3 }, { 12, 9, 9, 6 }, { 6, 12, 9, 6 } },
        { { 8, 8, 5, 0 }, { 15, 12, 9, 0 }, { 6, 18, 9, 0 } },
    };

    // Linbits of tables 0–31.
    internal static readonly byte[] Linbits =
    {
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        1, 2, 3, 4, 6, 8, 10, 13, 4, 5, 6, 7, 8, 9, 11, 13,
    };

    // Alias reduction butterflies, from the eight coefficients c_i: cs = 1 / sqrt(1 + c^2), ca = c / sqrt(1 + c^2).
    internal static readonly float[] AliasCs = new float[8], AliasCa = new float[8];

    /// <summary>|i|^(4/3) for every value a line can take (15 + 2^13 - 1 at most).</summary>
    internal static readonly float[] Pow43 = new float[8207];

    /// <summary>2^(q/4) for q from -<see cref="GainBias"/> upward.</summary>
    internal static readonly float[] Gain = new float[GainBias + 128];
    internal const int GainBias = 512;

    /// <summary>Decoding trees of the pair tables 0–31 (null for table 0 and the unused 4 and 14) and of quad code A.</summary>
    internal static readonly HuffTable?[] Pairs = new HuffTable?[32];
    internal static readonly HuffTable QuadA;

    // Windows of the four block types, 36 points each (type 2 uses its first 12).
    internal static readonly float[][] Windows = new float[4][];

    // 18-point DCT-IV (long blocks), 6-point DCT-IV-style for the 12-point short transform, and the 32-point DCT of the synthesis.
    internal static readonly int Dct18Stride = (18 + System.Numerics.Vector<float>.Count - 1) / System.Numerics.Vector<float>.Count * System.Numerics.Vector<float>.Count;
    internal static readonly float[] Dct18 = new float[18 * Dct18Stride];
    internal static readonly float[] Imdct12 = new float[6 * 12];
    internal static readonly float[] Dct32 = new float[32 * 32];

    // Intensity stereo: left and right gains for is_pos 0–6 (MPEG-1).
    internal static readonly float[] IsLeft = new float[7], IsRight = new float[7];

    static Mp3Tables()
    {
        double[] c = { -0.6, -0.535, -0.33, -0.185, -0.095, -0.041, -0.0142, -0.0037 };
        for (int i = 0; i < 8; i++)
        {
            double d = Math.Sqrt(1 + c[i] * c[i]);
            AliasCs[i] = (float)(1 / d);
            AliasCa[i] = (float)(c[i] / d);
        }
        for (int i = 0; i < Pow43.Length; i++) Pow43[i] = (float)Math.Pow(i, 4.0 / 3.0);
        for (int i = 0; i < Gain.Length; i++) Gain[i] = (float)Math.Pow(2, (i - GainBias) / 4.0);

        for (int t = 1; t < 32; t++)
        {
            int codes = t < 16 ? t : t < 24 ? 16 : 24;
            if (PairCodes[codes] is string text) Pairs[t] = HuffTable.Pairs(text, Linbits[t]);
        }
        QuadA = HuffTable.Quads(QuadCodesA);

        for (int type = 0; type < 4; type++) Windows[type] = new float[36];
        for (int i = 0; i < 36; i++) Windows[0][i] = (float)Math.Sin(Math.PI / 36 * (i + 0.5));
        for (int i = 0; i < 18; i++) Windows[1][i] = Windows[0][i];
        for (int i = 18; i < 24; i++) Windows[1][i] = 1;
        for (int i = 24; i < 30; i++) Windows[1][i] = (float)Math.Sin(Math.PI / 12 * (i - 18 + 0.5));
        for (int i = 0; i < 12; i++) Windows[2][i] = (float)Math.Sin(Math.PI / 12 * (i + 0.5));
        for (int i = 0; i < 36; i++) Windows[3][i] = Windows[1][35 - i];

        for (int n = 0; n < 18; n++)
            for (int k = 0; k < 18; k++) Dct18[k * Dct18Stride + n] = (float)Math.Cos(Math.PI / 72 * (2 * n + 1) * (2 * k + 1));
        for (int i = 0; i < 12; i++)
            for (int k = 0; k < 6; k++) Imdct12[k * 12 + i] = (float)Math.Cos(Math.PI / 24 * (2 * i + 7) * (2 * k + 1));
        for (int i = 0; i < 32; i++)
            for (int k = 0; k < 32; k++) Dct32[k * 32 + i] = (float)Math.Cos(Math.PI / 64 * i * (2 * k + 1));

        for (int p = 0; p < 7; p++)
        {
            double s = Math.Sin(p * Math.PI / 12), co = Math.Cos(p * Math.PI / 12);
            IsLeft[p] = (float)(s / (s + co));
            IsRight[p] = (float)(co / (s + co));
        }
    }
}

/// <summary>
/// A Huffman code as lookup tables: the first <see cref="RootBits"/> bits index the root; a longer code's
/// entry points to a sub-table indexed by the following bits. An entry holds the symbol and the code length,
/// or the sub-table's start and width.
/// </summary>
internal sealed class HuffTable
{
    public const int RootBits = 8;
    const int SubFlag = 1 << 30;

    // Leaf: length << 16 | symbol. Sub-table: SubFlag | bits << 24 | start.
    readonly int[] entries;
    public readonly int Linbits;

    HuffTable(int[] entries, int linbits)
    {
        this.entries = entries;
        Linbits = linbits;
    }

    public static HuffTable Pairs(string codes, int linbits)
    {
        var words = codes.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int size = (int)Math.Round(Math.Sqrt(words.Length));
        var list = new List<(string code, int symbol)>();
        for (int i = 0; i < words.Length; i++) list.Add((words[i], (i / size) << 4 | (i % size)));
        return new HuffTable(Build(list), linbits);
    }

    public static HuffTable Quads(string codes)
    {
        var words = codes.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return new HuffTable(Build(words.Select((w, i) => (w, i)).ToList()), 0);
    }

    static int[] Build(List<(string code, int symbol)> codes)
    {
        var table = new List<int>();
        Fill(table, codes, 0, RootBits);
        return table.ToArray();
    }

    // Lays out the table for codes that share a prefix of `depth` bits, `bits` wide, and returns its start.
    static int Fill(List<int> table, List<(string code, int symbol)> codes, int depth, int bits)
    {
        int start = table.Count;
        for (int i = 0; i < 1 << bits; i++) table.Add(0);
        var groups = new Dictionary<int, List<(string, int)>>();
        foreach (var (code, symbol) in codes)
        {
            int rest = code.Length - depth;
            if (rest <= bits)
            {
                int idx = Convert.ToInt32(code.Substring(depth, rest).PadRight(bits, '0'), 2);
                for (int j = 0; j < 1 << (bits - rest); j++) table[start + idx + j] = code.Length << 16 | symbol;
            }
            else
            {
                int idx = Convert.ToInt32(code.Substring(depth, bits), 2);
                if (!groups.TryGetValue(idx, out var g)) groups[idx] = g = new List<(string, int)>();
                g.Add((code, symbol));
            }
        }
        foreach (var (idx, group) in groups)
        {
            int subDepth = depth + bits;
            int subBits = Math.Min(RootBits, group.Max(g => g.Item1.Length) - subDepth);
            int sub = Fill(table, group, subDepth, subBits);
            table[start + idx] = SubFlag | subBits << 24 | sub;
        }
        return start;
    }

    /// <summary>Decodes one symbol from the bits at the top of <paramref name="window"/>; returns it and sets the code length.</summary>
    public int Decode(uint window, out int length)
    {
        int e = entries[window >> (32 - RootBits)];
        int used = RootBits;
        while ((e & SubFlag) != 0)
        {
            int bits = (e >> 24) & 0x3F;
            e = entries[(e & 0xFFFFFF) + (int)((window << used) >> (32 - bits))];
            used += bits;
        }
        length = e >> 16;
        return e & 0xFFFF;
    }
}
