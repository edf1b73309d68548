using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zarvine.Game.Level;

/// <summary>
/// Writes the whole set of level files: every level drawn and checked side by side, then any level
/// whose difficulty figure jumps more than <see cref="MaxStep"/> above the one before drawn again,
/// easier, and any that falls more than <see cref="MaxDrop"/> below it drawn again with its
/// neighbour, until the curve climbs in small steps. Also writes the difficulty table and its chart.
/// </summary>
public static class LevelSet
{
    /// <summary>The most a level's figure may stand above the one before it.</summary>
    public const float MaxStep = 1.25f;
    /// <summary>The most a level's figure may stand below the one before it.</summary>
    public const float MaxDrop = 0.5f;
    /// <summary>Passing draws asked of each level, of which the one nearest the curve is kept.</summary>
    const int Candidates = 4;
    const int AttemptsPerRound = 12;
    const int Rounds = 4;

    /// <summary>
    /// The figure the curve aims at for a level: a first level anyone finishes, then from level 2 a
    /// straight climb to a last one that takes practice (from level 3 on every level asks for a few stops).
    /// </summary>
    public static float Target(int level) => level <= 1 ? 1.5f : 2.5f + 19.5f * LevelGenerator.Difficulty(level);

    /// <summary>Generates, checks and writes levels into <paramref name="dir"/>, the table and chart into <paramref name="docs"/>; 0 when all were written.</summary>
    public static int WriteAll(string dir, Action<string> report, string? docs = null)
    {
        Directory.CreateDirectory(dir);
        int count = SceneMap.LevelCount;
        var workers = new CheckWorkers();
        var pool = new List<LevelChecks.Answer>[count + 1];
        var next = new int[count + 1];
        var ease = new float[count + 1];
        for (int l = 1; l <= count; l++) pool[l] = new List<LevelChecks.Answer>();
        var chosen = new LevelChecks.Answer?[count + 1];

        var todo = Enumerable.Range(1, count).ToList();
        for (int round = 0; round < Rounds && todo.Count > 0; round++)
        {
            var requests = todo.Select(l => string.Create(CultureInfo.InvariantCulture, $"{l} {next[l]} {ease[l]} {AttemptsPerRound} {Candidates}")).ToList();
            var got = workers.MakeLevels(requests);
            for (int i = 0; i < todo.Count; i++)
            {
                int l = todo[i];
                next[l] += AttemptsPerRound;
                pool[l].AddRange(JsonSerializer.Deserialize(got[i], LevelCheckJson.Default.ListAnswer)!);
            }
            var (steep, low) = Choose(pool, chosen);
            // The level too far up is drawn again easier, the one before it drawn again as it is,
            // either of which may close the gap; a level too far down is drawn again with the one before.
            foreach (int l in steep) ease[l] = Math.Min(0.9f, ease[l] + 0.12f);
            var again = steep.Concat(low);
            todo = again.Concat(again.Where(l => l > 1).Select(l => l - 1)).Distinct().Order().ToList();
            if (todo.Count > 0 && round + 1 < Rounds) report($"round {round + 1}: drawing again {string.Join(", ", todo)}");
        }

        int failures = 0;
        for (int l = 1; l <= count; l++)
        {
            var a = chosen[l];
            if (a is null)
            {
                failures++;
                report($"level {l}: no draw passed the checks");
                continue;
            }
            File.WriteAllText(Path.Combine(dir, LevelFiles.FileName(l)), a.level + "\n");
            var m = a.Measure;
            report(string.Create(CultureInfo.InvariantCulture,
                $"level {l}: draw {a.attempt}, figure {m.figure:0.00} ({m.stops} stops, {m.nearStops} near, {m.waiting:0.0} s waiting, window {(float.IsFinite(m.window) ? m.window.ToString("0.00", CultureInfo.InvariantCulture) + " s" : "-")})"));
        }
        if (docs is not null && failures == 0)
        {
            Directory.CreateDirectory(docs);
            var measures = Enumerable.Range(1, count).Select(l => chosen[l]!.Measure).ToArray();
            File.WriteAllText(Path.Combine(docs, "difficulty.md"), Table(measures));
            File.WriteAllBytes(Path.Combine(docs, "difficulty.png"), Chart(measures));
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Picks one draw per level so that the figures follow <see cref="Target"/> as closely as they can
    /// while no level stands more than <see cref="MaxStep"/> above the one before nor more than
    /// <see cref="MaxDrop"/> below it (a shortest path over the draws, level by level). Returns the
    /// levels where no draw could keep the step, those too far up and those too far down.
    /// </summary>
    static (List<int> steep, List<int> low) Choose(List<LevelChecks.Answer>[] pool, LevelChecks.Answer?[] chosen)
    {
        const float Jump = 1000f; // the cost of a step that is too big
        int count = pool.Length - 1;
        var cost = new float[count + 1][];
        var from = new int[count + 1][];
        for (int l = 1; l <= count; l++)
        {
            int n = pool[l].Count;
            cost[l] = new float[n];
            from[l] = new int[n];
            for (int c = 0; c < n; c++)
            {
                float fig = pool[l][c].Measure.figure;
                float own = MathF.Abs(fig - Target(l));
                float best = float.MaxValue;
                int arg = -1;
                int p = l - 1;
                while (p >= 1 && pool[p].Count == 0) p--;
                if (p < 1) best = 0;
                else
                    for (int q = 0; q < pool[p].Count; q++)
                    {
                        float step = fig - pool[p][q].Measure.figure;
                        float total = cost[p][q] + (step > MaxStep ? Jump + step : step < -MaxDrop ? Jump - step : 0);
                        if (total < best) { best = total; arg = q; }
                    }
                cost[l][c] = best + own;
                from[l][c] = arg;
            }
        }
        var redraw = new List<int>();
        var low = new List<int>();
        for (int l = 1; l <= count; l++) chosen[l] = null;
        int last = count;
        while (last >= 1 && pool[last].Count == 0) { redraw.Add(last); last--; }
        if (last < 1) return (Enumerable.Range(1, count).ToList(), low);
        int pick = Array.IndexOf(cost[last], cost[last].Min());
        for (int l = last; l >= 1 && pick >= 0;)
        {
            chosen[l] = pool[l][pick];
            int back = from[l][pick];
            int p = l - 1;
            while (p >= 1 && pool[p].Count == 0) { redraw.Add(p); p--; }
            float rise = p >= 1 && back >= 0 ? chosen[l]!.Measure.figure - pool[p][back].Measure.figure : 0;
            if (rise > MaxStep) redraw.Add(l);
            if (rise < -MaxDrop) low.Add(l);
            l = p;
            pick = back;
        }
        redraw.Sort();
        low.Sort();
        return (redraw, low);
    }

    /// <summary>The table behind the chart, one row per level.</summary>
    public static string Table(IReadOnlyList<LevelChecks.Measure> levels)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Level difficulty");
        sb.AppendLine();
        sb.AppendLine("Measured by `--generate-levels` from the built-in player's run of each level: the stops it");
        sb.AppendLine("needed, its near stops (braking below half speed and driving on before coming to rest), the");
        sb.AppendLine("seconds it lost waiting (its time to the finish line less the time holding throughout would");
        sb.AppendLine("take), and the shortest window it had to go through after a wait. Windows are looked for up to");
        sb.AppendLine("1.27 s, so 1.27 reads \"1.27 s or more\"; – means it never had to wait.");
        sb.AppendLine("Figure = stops + near stops + waiting / 4 + 1 / (2 × window). Chart: `difficulty.png`.");
        sb.AppendLine();
        sb.AppendLine("| level | figure | stops | near stops | waiting (s) | shortest window (s) | time (s) |");
        sb.AppendLine("|---:|---:|---:|---:|---:|---:|---:|");
        for (int i = 0; i < levels.Count; i++)
        {
            var m = levels[i];
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {i + 1} | {m.figure:0.00} | {m.stops} | {m.nearStops} | {m.waiting:0.0} | {(float.IsFinite(m.window) ? m.window.ToString("0.00", CultureInfo.InvariantCulture) : "–")} | {m.seconds:0.0} |"));
        }
        return sb.ToString();
    }

    // ------------------------------------------------------------------ the chart

    /// <summary>A bar per level, coloured from easy to hard, on a grid with numbered axes, as PNG bytes.</summary>
    public static byte[] Chart(IReadOnlyList<LevelChecks.Measure> levels)
    {
        const int W = 960, H = 440, Left = 48, Right = 16, Top = 20, Bottom = 40;
        var px = new byte[W * H * 3];
        Fill(px, W, 0, 0, W, H, 0xFFFFFF);
        float max = Math.Max(1f, levels.Max(l => l.figure));
        float top = MathF.Ceiling(max / 5f) * 5f;
        int plotW = W - Left - Right, plotH = H - Top - Bottom;
        for (int g = 0; g <= 5; g++)
        {
            int y = Top + plotH - (int)(plotH * g / 5f);
            Fill(px, W, Left, y, plotW, 1, 0xDDDDE6);
            Digits(px, W, ((int)(top * g / 5)).ToString(CultureInfo.InvariantCulture), Left - 6, y - 4, 0x555566, alignRight: true);
        }
        float bar = plotW / (float)levels.Count;
        for (int i = 0; i < levels.Count; i++)
        {
            float f = levels[i].figure;
            int h = (int)MathF.Round(plotH * f / top);
            int x0 = Left + (int)(i * bar) + 1;
            int x1 = Left + (int)((i + 1) * bar) - 1;
            float t = f / top;
            int colour = Mix(0x7CC28F, 0xFF4A3D, t);
            Fill(px, W, x0, Top + plotH - h, Math.Max(1, x1 - x0), Math.Max(1, h), colour);
            if ((i + 1) % 10 == 0 || i == 0)
            {
                Fill(px, W, (x0 + x1) / 2, Top + plotH, 1, 4, 0x555566);
                Digits(px, W, (i + 1).ToString(CultureInfo.InvariantCulture), (x0 + x1) / 2, Top + plotH + 8, 0x555566, center: true);
            }
        }
        Fill(px, W, Left, Top + plotH, plotW, 1, 0x555566);
        Fill(px, W, Left, Top, 1, plotH, 0x555566);
        return Png(W, H, px);
    }

    static int Mix(int a, int b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        int C(int shift) => (int)MathF.Round(((a >> shift) & 255) * (1 - t) + ((b >> shift) & 255) * t);
        return (C(16) << 16) | (C(8) << 8) | C(0);
    }

    static void Fill(byte[] px, int w, int x, int y, int fw, int fh, int rgb)
    {
        int h = px.Length / 3 / w;
        for (int j = Math.Max(0, y); j < Math.Min(h, y + fh); j++)
            for (int i = Math.Max(0, x); i < Math.Min(w, x + fw); i++)
            {
                int k = (j * w + i) * 3;
                px[k] = (byte)(rgb >> 16);
                px[k + 1] = (byte)(rgb >> 8);
                px[k + 2] = (byte)rgb;
            }
    }

    // Digits 0–9 as 3×5 dots, drawn twice size.
    static readonly string[] Glyphs = { "111101101101111", "010110010010111", "111001111100111", "111001111001111", "101101111001001", "111100111001111", "111100111101111", "111001001001001", "111101111101111", "111101111001111" };

    static void Digits(byte[] px, int w, string text, int x, int y, int rgb, bool alignRight = false, bool center = false)
    {
        const int S = 2;
        int width = text.Length * 4 * S - S;
        if (alignRight) x -= width;
        if (center) x -= width / 2;
        foreach (char c in text)
        {
            var g = Glyphs[c - '0'];
            for (int r = 0; r < 5; r++)
                for (int col = 0; col < 3; col++)
                    if (g[r * 3 + col] == '1') Fill(px, w, x + col * S, y + r * S, S, S, rgb);
            x += 4 * S;
        }
    }

    /// <summary>An RGB picture as a PNG file, through the game's own encoder.</summary>
    static byte[] Png(int width, int height, byte[] rgb)
    {
        var rgba = new byte[width * height * 4];
        for (int p = 0, q = 0; p < rgb.Length; p += 3, q += 4)
        {
            rgba[q] = rgb[p];
            rgba[q + 1] = rgb[p + 1];
            rgba[q + 2] = rgb[p + 2];
            rgba[q + 3] = 255;
        }
        return Platform.Png.Encode(width, height, rgba);
    }
}
