/*
 * Finds a filterbank's window by solving for it from known input and output. Run builds a random
 * stream, takes the reference's samples and our decoder's subband samples from the same bytes, and
 * turns the latter into one linear equation per output sample. Output position j within a slot
 * uses only the 16 coefficients D[j + 32 i], so the 512 unknowns split into 32 small systems, each
 * passed to Solve. The fit is judged on stderr and the rounded result is printed to stdout as C#.
 */
using System.Text;
using NLayer;
using Zarvine.Platform;

namespace Zarvine.Bench;

/// <summary>
/// `mp3-probe-window`: recovers the 512 coefficients of the synthesis window. Random frames are decoded by
/// the reference decoder (NLayer, a black box) and, up to the subband samples, by ours; the window is then
/// the least-squares fit of the filterbank's textbook form (matrixing into V, U taken from V) to the
/// reference output. The coefficients are multiples of 2^-16, so each fitted value is rounded to one.
/// </summary>
static class Mp3WindowProbe
{
    const int Frames = 12, FrameBytes = 1044;

    public static int Run()
    {
        // The fixed seed makes each run build the same stream.
        var rng = new Random(7);
        var file = new byte[Frames * FrameBytes];
        for (int f = 0; f < Frames; f++)
        {
            // header: MPEG-1 layer III, no CRC, 320 kb/s, 44.1 kHz, mono
            file[f * FrameBytes] = 0xFF; file[f * FrameBytes + 1] = 0xFB; file[f * FrameBytes + 2] = 0xE0; file[f * FrameBytes + 3] = 0xC0;
            var data = new StringBuilder();
            var lengths = new int[2];
            for (int gr = 0; gr < 2; gr++)
            {
                int before = data.Length;
                bool silent = f == 0 || f >= Frames - 2;
                // 144 quads fill the granule's 576 lines. A quad takes at most 4 + 4 bits, so a
                // granule stays within 1152 bits, which fits the 12-bit length field, and two take
                // 288 bytes, well inside the frame.
                for (int q = 0; q < 144 && !silent; q++)
                {
                    int v = rng.Next(16) & rng.Next(16); // sparse quads, table B: inverted 4 bits, then signs
                    data.Append(Convert.ToString(15 - v, 2).PadLeft(4, '0'));
                    for (int b = 3; b >= 0; b--) if ((v >> b & 1) != 0) data.Append(rng.Next(2) == 0 ? '0' : '1');
                }
                lengths[gr] = data.Length - before;
            }
            var side = new StringBuilder();
            side.Append(new string('0', 9 + 5 + 4));
            for (int gr = 0; gr < 2; gr++)
            {
                side.Append(Convert.ToString(lengths[gr], 2).PadLeft(12, '0'));
                side.Append(new string('0', 9)); // big_values
                side.Append(Convert.ToString(180, 2).PadLeft(8, '0'));
                // With the 12, 9 and 8 bits above, these 30 make 59 per granule; 18 + 2 * 59 = 136
                // bits, so the data appended next starts on a byte boundary. The final 1 selects
                // count1 table B.
                side.Append(new string('0', 4 + 1 + 15 + 4 + 3 + 1 + 1)).Append('1');
            }
            var bits = side.ToString() + data;
            for (int i = 0; i < bits.Length; i++)
                if (bits[i] == '1') file[f * FrameBytes + 4 + i / 8] |= (byte)(0x80 >> (i % 8));
        }

        using var mpeg = new MpegFile(new MemoryStream(file));
        var reference = new float[Frames * 1152 + 4096];
        int got = 0, n;
        while ((n = mpeg.ReadSamples(reference, got, reference.Length - got)) > 0) got += n;
        Console.Error.WriteLine($"reference: {got} samples");

        // Our subband samples, slot by slot.
        var slots = new List<double[]>();
        var dec = new Mp3FrameDecoder();
        // Must be set before the first Decode call. sub holds 18 time samples for each subband in
        // turn; they are regrouped as 32 subbands per time slot, in new arrays that do not depend
        // on sub afterwards.
        dec.SubbandsReady = (ch, sub) =>
        {
            for (int t = 0; t < 18; t++)
            {
                var s = new double[32];
                for (int k = 0; k < 32; k++) s[k] = sub[k * 18 + t];
                slots.Add(s);
            }
        };
        var pcm = new float[1152];
        // Frames go in stream order, because slot number times 32 is later used as the index into
        // the reference samples: 12 frames of 36 slots make 432 slots, or 13824 samples.
        for (int f = 0; f < Frames; f++)
        {
            var span = file.AsSpan(f * FrameBytes, FrameBytes);
            Mp3Header.TryParse(span, out var h);
            dec.Decode(span, h, pcm);
        }

        // The textbook filterbank up to U, for every output sample: U values that multiply D[j + 32 i].
        var fifo = new double[1024];
        var rows = new List<(int j, double[] u, double y)>();
        for (int slot = 0; slot < slots.Count; slot++)
        {
            // Ages V by one slot: the newest 64 values go in at the front and the oldest 64 drop
            // off. Array.Copy handles the overlap.
            Array.Copy(fifo, 0, fifo, 64, 960);
            for (int i = 0; i < 64; i++)
            {
                double v = 0;
                for (int k = 0; k < 32; k++) v += Math.Cos((16 + i) * (2 * k + 1) * Math.PI / 64) * slots[slot][k];
                fifo[i] = v;
            }
            var u = new double[512];
            for (int i = 0; i < 8; i++)
                for (int j = 0; j < 32; j++)
                {
                    // U takes the first and last quarter of every 128 values of V; the highest
                    // index read is 7 * 128 + 96 + 31 = 1023.
                    u[i * 64 + j] = fifo[i * 128 + j];
                    u[i * 64 + 32 + j] = fifo[i * 128 + 96 + j];
                }
            for (int j = 0; j < 32; j++)
            {
                var r = new double[16];
                for (int i = 0; i < 16; i++) r[i] = u[j + 32 * i];
                rows.Add((j, r, reference[slot * 32 + j]));
            }
        }

        var d = new double[512];
        double worst = 0, residual = 0, energy = 0;
        int far = 0;
        for (int j = 0; j < 32; j++)
        {
            // Normal equations for this j, with the right-hand side in column 16.
            var ata = new double[16, 17];
            foreach (var (rj, u, y) in rows)
            {
                if (rj != j) continue;
                for (int a = 0; a < 16; a++)
                {
                    for (int b = 0; b < 16; b++) ata[a, b] += u[a] * u[b];
                    ata[a, 16] += u[a] * y;
                }
            }
            // A column that is always zero (V[16] is) leaves its coefficient free: a small ridge makes it 0.
            double trace = 0;
            // The sum is finished before the diagonal changes, so all 16 entries get the same
            // ridge, tiny beside the signal's energy.
            for (int a = 0; a < 16; a++) trace += ata[a, a];
            for (int a = 0; a < 16; a++) ata[a, a] += 1e-13 * trace;
            var x = Solve(ata);
            for (int i = 0; i < 16; i++)
            {
                d[j + 32 * i] = x[i];
                // Distance to the nearest step, from 0 to 0.5. Values near 0 support the rounding;
                // a wrong model or misaligned samples would scatter them.
                double frac = Math.Abs(x[i] * 65536 - Math.Round(x[i] * 65536));
                worst = Math.Max(worst, frac);
                if (frac > 0.1) far++;
            }
        }
        // Predicts each sample again from the rounded coefficients, so the SNR judges the numbers
        // that are printed, not the raw fit.
        foreach (var (j, u, y) in rows)
        {
            double p = 0;
            for (int i = 0; i < 16; i++) p += u[i] * Math.Round(d[j + 32 * i] * 65536) / 65536;
            residual += (p - y) * (p - y);
            energy += y * y;
        }
        Console.Error.WriteLine($"worst distance from a multiple of 2^-16: {worst:F4} steps ({far} more than 0.1 away); rounded window leaves {10 * Math.Log10(energy / Math.Max(1e-30, residual)):F1} dB SNR");

        var sb = new StringBuilder();
        sb.Append("// Made by `dotnet run -c Release --project bench/Zarvine.Bench -- mp3-probe-window > THIS FILE`.\n");
        sb.Append("namespace Zarvine.Platform;\n\ninternal static partial class Mp3Tables\n{\n");
        sb.Append("    /// <summary>The synthesis window D[0..511] in steps of 2^-16.</summary>\n");
        sb.Append("    static readonly int[] SynthesisWindowSteps =\n    {\n");
        for (int i = 0; i < 512; i += 8)
        {
            sb.Append("       ");
            for (int k = i; k < i + 8; k++) sb.Append(' ').Append((int)Math.Round(d[k] * 65536)).Append(',');
            sb.Append('\n');
        }
        // The generated float array must follow the step array, because static initializers run in
        // textual order.
        sb.Append("    };\n\n    internal static readonly float[] SynthesisWindow = SynthesisWindowSteps.Select(s => s / 65536f).ToArray();\n}\n");
        Console.Write(sb.ToString());
        return 0;
    }

    /// <summary>
    /// Solves n equations given as n rows of n + 1 columns, the last being the right-hand side, by
    /// Gauss-Jordan elimination. It overwrites m.
    /// </summary>
    static double[] Solve(double[,] m)
    {
        int n = m.GetLength(0);
        for (int p = 0; p < n; p++)
        {
            // Takes the largest remaining entry in the column as pivot, which limits rounding
            // error and avoids dividing by a zero on the diagonal.
            int best = p;
            for (int i = p + 1; i < n; i++) if (Math.Abs(m[i, p]) > Math.Abs(m[best, p])) best = i;
            for (int k = 0; k <= n; k++) (m[p, k], m[best, k]) = (m[best, k], m[p, k]);
            for (int i = 0; i < n; i++)
            {
                if (i == p) continue;
                // Computed before the inner loop, which clears m[i, p]. Columns left of p are
                // already zero in the pivot row, so the loop can start at p.
                double f = m[i, p] / m[p, p];
                for (int k = p; k <= n; k++) m[i, k] -= f * m[p, k];
            }
        }
        var x = new double[n];
        // Only the diagonal is left by now, so each unknown is a single division.
        for (int i = 0; i < n; i++) x[i] = m[i, n] / m[i, i];
        return x;
    }
}
