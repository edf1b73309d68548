using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zarvine.Game.Level;

/// <summary>
/// Writes the whole set of level files: every level drawn and checked side by side, then any level
/// whose difficulty figure jumps more than <see cref="MaxStep"/> above the one before drawn again,
/// easier, and any that falls more than <see cref="MaxDrop"/> below it drawn again with its
/// neighbour, until the curve climbs in small steps. Or only some levels drawn again, the rest kept
/// as they are. Also writes the difficulty table and its chart.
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

    // Drawing a few levels again against levels kept as they are leaves each a narrow band, which
    // few draws fall in: each round takes a quick look at many draws with the built-in player alone,
    // then runs every check on the few that fall in the band.
    const int FewLooks = 8;
    const int FewLookRequests = 2;
    const int FewChecked = 3;
    const int FewRounds = 6;
    /// <summary>The first draw of a level drawn again alone: past every draw a whole run makes, so the draws are new.</summary>
    public const int FreshDraws = 1000;
    /// <summary>The change of ease after a round in which no draw of a level fell in its band.</summary>
    const float EaseStep = 0.12f;

    /// <summary>
    /// The figure the curve aims at for a level: a first level anyone finishes, then from level 2 a
    /// straight climb to a last one that takes practice (from level 3 on every level asks for a few stops).
    /// </summary>
    public static float Target(int level) => level <= 1 ? 1.5f : 2.5f + 19.5f * LevelGenerator.Difficulty(level);

    /// <summary>
    /// Generates, checks and writes levels into <paramref name="dir"/>, the table and chart of the
    /// whole set into <paramref name="docs"/>; 0 when all were written and the curve keeps its steps.
    /// With <paramref name="only"/>, just those levels are drawn again: every other one is read from
    /// <paramref name="dir"/>, checked and measured as it is and kept, never written.
    /// </summary>
    public static int WriteAll(string dir, Action<string> report, string? docs = null, IReadOnlyCollection<int>? only = null)
    {
        int count = SceneMap.LevelCount;
        var named = new bool[count + 1];
        for (int l = 1; l <= count; l++) named[l] = only is null || only.Contains(l);
        bool few = only is not null;
        var workers = new CheckWorkers();
        var pool = new List<LevelChecks.Answer>[count + 1];
        var next = new int[count + 1];
        var ease = new float[count + 1];
        for (int l = 1; l <= count; l++)
        {
            pool[l] = new List<LevelChecks.Answer>();
            next[l] = few ? FreshDraws : 0;
        }
        var chosen = new LevelChecks.Answer?[count + 1];

        var lo = new float[count + 1];
        var hi = new float[count + 1];
        var keptChecks = new List<string>();
        if (few)
        {
            // The levels kept as they are: each a pool of one, measured here; checked as a draw would be
            // beside the first round's draws.
            var kept = Enumerable.Range(1, count).Where(l => !named[l]).ToList();
            var missing = kept.Where(l => !File.Exists(Path.Combine(dir, LevelFiles.FileName(l)))).ToList();
            if (missing.Count > 0)
            {
                report($"levels kept as they are must be in {dir}: missing {string.Join(", ", missing.Select(LevelFiles.FileName))}");
                return 1;
            }
            keptChecks = kept.Select(l => Path.Combine(dir, LevelFiles.FileName(l))).ToList();
            var got = workers.MeasureLevels(keptChecks.Select(f => f + "\n" + LevelChecks.QuickCheck).ToList());
            int broken = 0;
            for (int i = 0; i < kept.Count; i++)
            {
                pool[kept[i]].AddRange(JsonSerializer.Deserialize(got[i], LevelCheckJson.Default.ListAnswer)!);
                if (pool[kept[i]].Count == 1 && LevelData.FromJson(pool[kept[i]][0].level).level == kept[i]) continue;
                report($"level {kept[i]}: the file in {dir} fails the checks (or is not level {kept[i]}); name it to draw it again");
                broken++;
            }
            if (broken > 0) return 1;
            // The band a drawn level must fall in for the steps to the kept levels on either side to be possible at all.
            for (int l = 1; l <= count; l++)
            {
                (lo[l], hi[l]) = (float.NegativeInfinity, float.PositiveInfinity);
                if (!named[l]) continue;
                int p = l - 1, q = l + 1;
                while (p >= 1 && named[p]) p--;
                while (q <= count && named[q]) q++;
                if (p >= 1) (lo[l], hi[l]) = (pool[p][0].Measure.figure - MaxDrop * (l - p), pool[p][0].Measure.figure + MaxStep * (l - p));
                if (q <= count) (lo[l], hi[l]) = (Math.Max(lo[l], pool[q][0].Measure.figure - MaxStep * (q - l)), Math.Min(hi[l], pool[q][0].Measure.figure + MaxDrop * (q - l)));
            }
        }
        Directory.CreateDirectory(dir);

        var todo = Enumerable.Range(1, count).Where(l => named[l]).ToList();
        int rounds = few ? FewRounds : Rounds;
        for (int round = 0; round < rounds && todo.Count > 0; round++)
        {
            if (!few)
            {
                var requests = todo.Select(l => string.Create(CultureInfo.InvariantCulture, $"{l} {next[l]} {ease[l]} {AttemptsPerRound} {Candidates}")).ToList();
                var got = workers.MakeLevels(requests);
                for (int i = 0; i < todo.Count; i++)
                {
                    int l = todo[i];
                    next[l] += AttemptsPerRound;
                    pool[l].AddRange(JsonSerializer.Deserialize(got[i], LevelCheckJson.Default.ListAnswer)!);
                }
            }
            else if (!DrawAgainstKept(workers, todo, pool, next, ease, lo, hi, round == 0 ? keptChecks : new List<string>(), report)) return 1;
            var (steep, low) = Choose(pool, chosen);
            // The level too far up is drawn again easier, the one before it drawn again as it is,
            // either of which may close the gap; a level too far down is drawn again with the one before.
            // (Against levels kept as they are the band moves the ease instead.)
            if (!few) foreach (int l in steep) ease[l] = Math.Min(0.9f, ease[l] + 0.12f);
            var again = steep.Concat(low).ToList();
            todo = again.Concat(again.Where(l => l > 1).Select(l => l - 1)).Where(l => named[l]).Distinct().Order().ToList();
            if (todo.Count == 0 && again.Count > 0)
                report($"levels {string.Join(", ", again.Select(l => $"{l - 1}–{l}"))} break the step and neither side is drawn again");
            if (todo.Count > 0 && round + 1 < rounds) report($"round {round + 1}: drawing again {string.Join(", ", todo)}");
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
            if (named[l]) File.WriteAllText(Path.Combine(dir, LevelFiles.FileName(l)), a.level + "\n");
            var m = a.Measure;
            string source = named[l] ? string.Create(CultureInfo.InvariantCulture, $"draw {a.attempt} (ease {a.ease:0.00})") : "kept";
            report(string.Create(CultureInfo.InvariantCulture,
                $"level {l}: {source}, figure {m.figure:0.00} ({m.stops} stops, {m.nearStops} near, {m.waiting:0.0} s waiting, window {(float.IsFinite(m.window) ? m.window.ToString("0.00", CultureInfo.InvariantCulture) + " s" : "-")})"));
        }
        if (failures > 0) return 1;
        var measures = Enumerable.Range(1, count).Select(l => chosen[l]!.Measure).ToArray();
        var breaks = StepsOutOfRule(measures.Select(m => m.figure).ToArray());
        foreach (int l in breaks)
            report(string.Create(CultureInfo.InvariantCulture, $"curve: level {l} stands {measures[l - 1].figure - measures[l - 2].figure:+0.00;-0.00} from level {l - 1} (allowed −{MaxDrop} to +{MaxStep})"));
        if (docs is not null)
        {
            Directory.CreateDirectory(docs);
            File.WriteAllText(Path.Combine(docs, "difficulty.md"), Table(measures));
            File.WriteAllBytes(Path.Combine(docs, "difficulty.png"), Chart(measures));
        }
        return breaks.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// One round of draws for levels drawn again against kept ones: a quick look at fresh draws of each
    /// level, every check on the few of them in the level's band (those nearest the curve), added to the
    /// pools. A level none of whose draws fell in its band is drawn harder or easier next round, towards
    /// the band. <paramref name="keptChecks"/> (files) are checked beside them; false when one of them fails.
    /// </summary>
    static bool DrawAgainstKept(CheckWorkers workers, List<int> todo, List<LevelChecks.Answer>[] pool, int[] next, float[] ease, float[] lo, float[] hi, List<string> keptChecks, Action<string> report)
    {
        // The kept levels' checks run beside the round's own, which leave cores idle between their two steps.
        var keptAnswers = keptChecks.Count == 0 ? Task.FromResult(Array.Empty<string>()) : Task.Run(() => workers.MeasureLevels(keptChecks));
        var looks = todo.SelectMany(l => Enumerable.Range(0, FewLookRequests).Select(k =>
            string.Create(CultureInfo.InvariantCulture, $"{l} {next[l] + k * FewLooks} {ease[l]} {FewLooks} {FewLooks} {LevelChecks.QuickCheck}"))).ToList();
        var seen = workers.MakeLevels(looks);
        var checks = new List<string>();
        var of = new List<int>();
        for (int t = 0; t < todo.Count; t++)
        {
            int l = todo[t];
            next[l] += FewLookRequests * FewLooks;
            var drawn = Enumerable.Range(0, FewLookRequests).SelectMany(k => JsonSerializer.Deserialize(seen[t * FewLookRequests + k], LevelCheckJson.Default.ListAnswer)!).ToList();
            var figures = drawn.Select(a => a.Measure.figure).Order().ToList();
            var fit = drawn.Where(a => a.Measure.figure >= lo[l] && a.Measure.figure <= hi[l]).OrderBy(a => MathF.Abs(a.Measure.figure - Target(l))).Take(FewChecked).ToList();
            report(string.Create(CultureInfo.InvariantCulture,
                $"level {l}: ease {ease[l]:0.00}, band {lo[l]:0.00} to {hi[l]:0.00}, draws at {string.Join(" ", figures.Select(f => f.ToString("0.0", CultureInfo.InvariantCulture)))}; checking {fit.Count}"));
            if (fit.Count == 0)
            {
                // Towards the band: the middle draw below it asks for harder draws, above it (or none finished) easier.
                bool under = figures.Count > 0 && figures[figures.Count / 2] < lo[l];
                ease[l] = under ? Math.Max(-0.6f, ease[l] - EaseStep) : Math.Min(0.9f, ease[l] + EaseStep);
            }
            foreach (var a in fit)
            {
                checks.Add(string.Create(CultureInfo.InvariantCulture, $"{l} {a.attempt} {a.ease} 1 1"));
                of.Add(l);
            }
        }
        var made = workers.MakeLevels(checks);
        for (int i = 0; i < checks.Count; i++) pool[of[i]].AddRange(JsonSerializer.Deserialize(made[i], LevelCheckJson.Default.ListAnswer)!);
        if (keptChecks.Count == 0) return true;
        int broken = 0;
        foreach (var (answer, file) in keptAnswers.Result.Zip(keptChecks))
        {
            if (JsonSerializer.Deserialize(answer, LevelCheckJson.Default.ListAnswer)!.Count == 1) continue;
            report($"{file}: fails the checks as it is; name its level to draw it again");
            broken++;
        }
        if (broken == 0) report($"{keptChecks.Count} levels kept as they are: every check passed");
        return broken == 0;
    }

    /// <summary>The levels (numbered from 1) whose figure stands more than <see cref="MaxStep"/> above or <see cref="MaxDrop"/> below the one before.</summary>
    public static List<int> StepsOutOfRule(IReadOnlyList<float> figures)
    {
        var found = new List<int>();
        for (int i = 1; i < figures.Count; i++)
        {
            float step = figures[i] - figures[i - 1];
            if (step > MaxStep || step < -MaxDrop) found.Add(i + 1);
        }
        return found;
    }

    /// <summary>
    /// "27-29,40,47": level numbers and ranges of them from 1 to <see cref="SceneMap.LevelCount"/>, in
    /// any order; anything else is refused with the reason.
    /// </summary>
    public static SortedSet<int> ParseLevelList(string text)
    {
        var set = new SortedSet<int>();
        int Number(string s) =>
            int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= SceneMap.LevelCount ? n
            : throw new FormatException($"'{s}' in '{text}' is not a level from 1 to {SceneMap.LevelCount}");
        foreach (var item in text.Split(','))
        {
            var ends = item.Split('-');
            if (item.Length == 0 || ends.Length > 2) throw new FormatException($"'{text}' is not a list of levels and ranges like 27-29,40");
            int a = Number(ends[0]), b = ends.Length == 2 ? Number(ends[1]) : a;
            if (b < a) throw new FormatException($"the range '{item}' in '{text}' runs backwards");
            for (int l = a; l <= b; l++) set.Add(l);
        }
        return set;
    }

    /// <summary>
    /// Picks one draw per level so that the figures follow <see cref="Target"/> as closely as they can
    /// while no level stands more than <see cref="MaxStep"/> above the one before nor more than
    /// <see cref="MaxDrop"/> below it (a shortest path over the draws, level by level). Returns the
    /// levels where no draw could keep the step, those too far up and those too far down.
    /// </summary>
    internal static (List<int> steep, List<int> low) Choose(List<LevelChecks.Answer>[] pool, LevelChecks.Answer?[] chosen)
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
