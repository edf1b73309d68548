/*
 * Rebuilds code tables by decoding chosen bits and measuring the output. Run first decodes eight
 * known single-line signals into basis and inverts their Gram matrix; only then can Coefficients
 * turn decoded samples back into line values, which Symbol needs. Explore calls Symbol on growing
 * prefixes to find where each codeword ends, and Check proves a table complete before it is
 * printed. Every query goes through Decode, which builds a small MP3 stream in memory.
 */
using System.Text;
using NLayer;

namespace Zarvine.Bench;

/// <summary>
/// `mp3-probe-tables`: recovers the Layer III Huffman code tables by asking a reference decoder (the NLayer
/// package, used as a black box) to decode tiny hand-made frames: one mono granule whose first pair of lines
/// is coded with a chosen table and a chosen bit prefix. Which values come out, and which flipped bit
/// changes them, tells each codeword and its length. Prints the tables as C#.
/// </summary>
static class Mp3TableProbe
{
    /// <summary>
    /// Gain is the same in basis and query frames, so a fitted coefficient is the line's value to
    /// the power 4/3 with no further scale. Eight lines are enough for the symbol under test and
    /// the one quad after it that a flipped bit can make nonzero.
    /// </summary>
    const int Frames = 4, Query = 1, Gain = 170, BasisLines = 8;
    const int FrameBytes = 1044; // 320 kb/s, 44.1 kHz, no padding
    static double[][] basis = null!;
    static double[,] gramInv = null!;
    static int queries;

    public static int Run()
    {
        basis = new double[BasisLines][];
        for (int k = 0; k < BasisLines; k++)
        {
            // count1 table B alone: one quad code (inverted bits) and a plus sign for line k
            var bits = new StringBuilder();
            // Each 1111 is a quad of zeros and moves on four lines. For k = 5 that gives 1111,
            // then v = 4 coded as 1011, then the sign 0.
            for (int q = 0; q < k / 4; q++) bits.Append("1111");
            int v = 8 >> (k % 4);
            bits.Append(Convert.ToString(15 - v, 2).PadLeft(4, '0')).Append('0');
            basis[k] = Decode(bits.ToString(), bigValues: 0, table: 0, count1B: true);
        }
        gramInv = InvertGram();
        var sb = new StringBuilder();
        sb.Append("// Made by `dotnet run -c Release --project bench/Zarvine.Bench -- mp3-probe-tables > THIS FILE`.\n");
        sb.Append("namespace Zarvine.Platform;\n\ninternal static partial class Mp3Tables\n{\n");
        sb.Append("    /// <summary>Layer III pair codes: for each table (16 stands for 16–23, 24 for 24–31), its codewords in (x, y) order.</summary>\n");
        sb.Append("    internal static readonly string?[] PairCodes =\n    {\n");
        int[] tables = { 1, 2, 3, 5, 6, 7, 8, 9, 10, 11, 12, 13, 15, 16, 24 };
        for (int t = 0; t <= 24; t++)
        {
            if (!tables.Contains(t))
            {
                sb.Append($"        null, // {t}\n");
                continue;
            }
            // Number of values each of x and y can take, so table 1 must yield 2 * 2 = 4 codewords
            // and table 16 must yield 256.
            int size = t switch { 1 => 2, 2 or 3 => 3, 5 or 6 => 4, 7 or 8 or 9 => 6, 10 or 11 or 12 => 8, _ => 16 };
            int linbits = t == 16 ? 1 : t == 24 ? 4 : 0;
            var codes = new Dictionary<(int, int), string>();
            Explore(t, linbits, "", codes, pairs: true);
            Check(codes, size * size, $"table {t}");
            sb.Append($"        // {t}\n");
            for (int x = 0; x < size; x++)
            {
                sb.Append("        \"");
                for (int y = 0; y < size; y++) sb.Append(codes[(x, y)]).Append(' ');
                sb.Append(x < size - 1 ? "\" +\n" : "\",\n");
            }
        }
        sb.Append("    };\n\n");
        var quads = new Dictionary<(int, int), string>();
        // The -1 only labels error messages, as Symbol ignores the table number for quads.
        Explore(-1, 0, "", quads, pairs: false);
        Check(quads, 16, "count1 A");
        sb.Append("    /// <summary>The quadruple code A, codewords for vwxy = 0 to 15.</summary>\n");
        sb.Append("    internal const string QuadCodesA = \"");
        for (int v = 0; v < 16; v++) sb.Append(quads[(v, 0)]).Append(v < 15 ? " " : "\";\n}\n");
        Console.Write(sb.ToString());
        // The count goes to stderr because stdout is redirected into the generated source.
        Console.Error.WriteLine($"{queries} queries");
        return 0;
    }

    static void Check(Dictionary<(int, int), string> codes, int want, string what)
    {
        // The lengths of a complete prefix code give a sum of exactly 1, as 1, 2, 3, 3 give 1/2 +
        // 1/4 + 1/8 + 1/8. A missed codeword or a wrong length shows up here even when the count
        // is right.
        double kraft = codes.Values.Sum(c => Math.Pow(2, -c.Length));
        if (codes.Count != want || Math.Abs(kraft - 1) > 1e-12)
            throw new InvalidOperationException($"{what}: {codes.Count} codes of {want}, Kraft sum {kraft}");
    }

    // Codewords whose bits start with prefix: the one on the all-ones path, then every branch off it.
    static void Explore(int table, int linbits, string prefix, Dictionary<(int, int), string> codes, bool pairs)
    {
        // With the codes 1, 01 and 00, the empty prefix finds 1 and branches to prefix 0; that
        // finds 01 and branches to 00, which ends there.
        var sym = Symbol(table, prefix, pairs);
        // A 0 put inside the codeword selects another symbol, while a 0 just after it leaves the
        // symbol alone, so the first length at which the flip changes nothing is the codeword's.
        int len = prefix.Length;
        while (!Symbol(table, prefix + new string('1', len - prefix.Length) + "0", pairs).Equals(sym)) len++;
        string code = prefix + new string('1', len - prefix.Length);
        if (!codes.TryAdd(sym, code)) throw new InvalidOperationException($"table {table}: {sym} twice");
        // Starting at prefix.Length leaves the branches off the prefix itself to the callers, so
        // no subtree is visited twice.
        for (int i = prefix.Length; i < len; i++) Explore(table, linbits, code[..i] + "0", codes, pairs);
    }

    // The escape-free symbol decoded from bits followed by ones: (|x|, |y|) capped at 15, or the quad's bits.
    static (int, int) Symbol(int table, string bits, bool pairs)
    {
        // The added ones complete the codeword, serve as its sign and linbits, and then read as
        // zero quads, which are 1111 in table B and 1 in table A.
        var c = Coefficients(pairs ? Decode(bits + new string('1', 48), 1, table, true) : Decode(bits + new string('1', 48), 0, 0, false));
        // Undoes the decoder's 4/3 power: a coded 5 comes out as about 8.55, and 8.55^0.75 is 5.
        // The absolute value drops the sign, which is not part of the codeword.
        int Mag(int k) => (int)Math.Round(Math.Pow(Math.Abs(c[k]), 0.75));
        // The cap hides the linbits: 15 and 15 + 1 must count as one symbol, or Explore would take
        // a linbit for part of the codeword.
        if (pairs) return (Math.Min(Mag(0), 15), Math.Min(Mag(1), 15));
        int q = 0;
        for (int k = 0; k < 4; k++)
        {
            int m = Mag(k);
            if (m > 1) throw new InvalidOperationException("count1 value above 1");
            // The first line becomes the top bit, so magnitudes 1, 0, 1, 1 give 11.
            q = q << 1 | m;
        }
        return (q, 0);
    }

    /// <summary>
    /// Least-squares fit of y to the basis signals: their dot products with y, multiplied by the
    /// inverse Gram matrix. The basis signals overlap in time and need not be orthogonal, so the
    /// dot products alone would not do.
    /// </summary>
    static double[] Coefficients(double[] y)
    {
        var b = new double[BasisLines];
        for (int k = 0; k < BasisLines; k++) b[k] = Dot(basis[k], y);
        var c = new double[BasisLines];
        for (int i = 0; i < BasisLines; i++)
            for (int k = 0; k < BasisLines; k++) c[i] += gramInv[i, k] * b[k];
        var r = (double[])y.Clone();
        for (int k = 0; k < BasisLines; k++)
            for (int n = 0; n < r.Length; n++) r[n] -= c[k] * basis[k][n];
        // What the fit leaves must be under about a millionth of the energy; the absolute term
        // lets a silent output pass.
        if (Dot(r, r) > 1e-6 * Math.Max(1e-12, Dot(y, y)) + 1e-12) throw new InvalidOperationException("output is not made of the first lines");
        return c;
    }

    static double Dot(double[] a, double[] b)
    {
        double s = 0;
        for (int i = 0; i < a.Length; i++) s += a[i] * b[i];
        return s;
    }

    /// <summary>
    /// Gauss-Jordan elimination on the Gram matrix with the identity beside it; once the left half
    /// is the identity, the right half is the inverse. It needs no row swaps, since independent
    /// basis signals keep the pivots positive.
    /// </summary>
    static double[,] InvertGram()
    {
        int n = BasisLines;
        var m = new double[n, 2 * n];
        for (int i = 0; i < n; i++)
        {
            for (int k = 0; k < n; k++) m[i, k] = Dot(basis[i], basis[k]);
            m[i, n + i] = 1;
        }
        for (int p = 0; p < n; p++)
        {
            // Copied first, because the loop below overwrites m[p, p].
            double d = m[p, p];
            for (int k = 0; k < 2 * n; k++) m[p, k] /= d;
            for (int i = 0; i < n; i++)
            {
                if (i == p) continue;
                double f = m[i, p];
                for (int k = 0; k < 2 * n; k++) m[i, k] -= f * m[p, k];
            }
        }
        var inv = new double[n, n];
        for (int i = 0; i < n; i++)
            for (int k = 0; k < n; k++) inv[i, k] = m[i, n + k];
        return inv;
    }

    // Four mono frames; the second one's first granule carries the bits, everything else is silent.
    static double[] Decode(string bits, int bigValues, int table, bool count1B)
    {
        queries++;
        var file = new byte[Frames * FrameBytes];
        for (int f = 0; f < Frames; f++)
        {
            var w = new BitWriter(file, f * FrameBytes);
            w.Put(0xFFFB, 16); w.Put(14, 4); w.Put(0, 2); w.Put(0, 1); w.Put(0, 1); w.Put(3, 2); w.Put(0, 6);
            // The first 9 bits are main_data_begin; zero means each frame's data starts right
            // after its own side info. These 18 bits and two granules of 59 make 136 bits, the 17
            // bytes skipped below.
            w.Put(0, 9); w.Put(0, 5); w.Put(0, 4);
            for (int gr = 0; gr < 2; gr++)
            {
                bool q = f == Query && gr == 0;
                w.Put(q ? bits.Length : 0, 12);
                w.Put(q ? bigValues : 0, 9);
                w.Put(Gain, 8);
                // scalefac_compress 0 sends no scale factor bits, so the query's first bit is the
                // first Huffman bit.
                w.Put(0, 4);
                w.Put(0, 1);
                w.Put(q ? table : 0, 5); w.Put(0, 5); w.Put(0, 5);
                w.Put(0, 4); w.Put(0, 3);
                w.Put(0, 1); w.Put(0, 1); w.Put(q && count1B ? 1 : 0, 1);
            }
            // main data: the query's bits, then ones so a reader that runs on still finds zero quads
            int at = f * FrameBytes + 4 + 17;
            for (int i = at; i < (f + 1) * FrameBytes; i++) file[i] = 0xFF;
            if (f == Query)
            {
                var m = new BitWriter(file, at);
                foreach (char ch in bits) m.Put(ch == '1' ? 1 : 0, 1);
            }
        }
        using var mpeg = new MpegFile(new MemoryStream(file));
        var buf = new float[Frames * 1152 + 4096];
        int got = 0, n;
        while ((n = mpeg.ReadSamples(buf, got, buf.Length - got)) > 0) got += n;
        // Fixed length, zero-filled if fewer samples arrive, so that Dot can pair any two outputs.
        var y = new double[Frames * 1152];
        for (int i = 0; i < Math.Min(got, y.Length); i++) y[i] = buf[i];
        return y;
    }

    /// <summary>
    /// Writes the highest bit first and clears bits as well as setting them, since the query is
    /// written over bytes already filled with ones.
    /// </summary>
    sealed class BitWriter(byte[] buf, int start)
    {
        long bit = start * 8L;

        public void Put(int value, int count)
        {
            for (int i = count - 1; i >= 0; i--, bit++)
            {
                int b = (int)(bit >> 3), s = 7 - (int)(bit & 7);
                if (((value >> i) & 1) != 0) buf[b] = (byte)(buf[b] | 1 << s);
                else buf[b] = (byte)(buf[b] & ~(1 << s));
            }
        }
    }
}
