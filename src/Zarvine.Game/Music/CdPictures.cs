using Zarvine.Platform;
using Zarvine.Platform.Synth;

namespace Zarvine.Game;

/// <summary>
/// Draws the song pictures from the song descriptions: the key picks the hue, the mode the mood (bright
/// and warm for major modes, deep and cool for minor ones), the brightness the lightness, the style the
/// pattern on the label and the tempo its density. "Cd/NAME" is the large disc shown while a song
/// plays, "BarsCD/NAME" the small disc of its button with level bars across the label; "Cd/cd" and
/// "BarsCD/z" are the plain discs of songs without pictures of their own; "SongBg/bgN" are the button
/// backgrounds. Written as PNG files under the assets folder by --generate-pictures.
/// </summary>
public static class CdPictures
{
    public const int LargeSize = 384;
    public const int SmallSize = 128;
    public const int BackgroundCount = 6;
    public const int BackgroundWidth = 480, BackgroundHeight = 88;

    /// <summary>What a disc is drawn from.</summary>
    public readonly record struct Look(float hue, float saturation, float lightness, string style, int density, int seed, bool minor);

    public static Look LookOf(SongDescription d)
    {
        bool minor = d.mode is "minor" or "phrygian" or "harmonicminor" or "dorian";
        // Keys a fifth apart sit next to each other on the colour wheel, so related keys look related.
        float hue = d.KeyPitch * 7 % 12 / 12f;
        if (minor) hue = (hue + 0.58f) % 1f * 0.35f + 0.55f; // towards blues and violets
        float sat = minor ? 0.55f + d.brightness * 0.25f : 0.7f + d.brightness * 0.25f;
        float light = minor ? 0.32f + d.brightness * 0.2f : 0.5f + d.brightness * 0.15f;
        int density = 3 + (int)Math.Round((d.tempo - 60) / 25);
        return new Look(hue, sat, light, d.style, density, d.seed, minor);
    }

    /// <summary>The plain disc of songs without pictures of their own.</summary>
    public static readonly Look Generic = new(0.72f, 0.18f, 0.55f, "rings", 5, 7, false);

    /// <summary>Writes every picture into <paramref name="assetsDir"/> (Cd/, BarsCD/, SongBg/, Icons/); returns the number of files.</summary>
    public static int WriteAll(string assetsDir, Action<string>? report = null)
    {
        int files = 0;
        void Write(string rel, int w, int h, byte[] px)
        {
            var path = Path.Combine(assetsDir, rel + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Png.Encode(w, h, px));
            files++;
        }
        var songs = Path.Combine(assetsDir, "Songs");
        foreach (var f in Directory.EnumerateFiles(songs, "*.json").Order(StringComparer.Ordinal))
        {
            var d = SongDescription.Parse(File.ReadAllText(f));
            var look = LookOf(d);
            Write("Cd/" + d.title, LargeSize, LargeSize, Disc(look, LargeSize, bars: false));
            Write("BarsCD/" + d.title, SmallSize, SmallSize, Disc(look, SmallSize, bars: true));
            report?.Invoke($"{d.title}: {d.key} {d.mode} {d.style}");
        }
        Write("Cd/cd", LargeSize, LargeSize, Disc(Generic, LargeSize, bars: false));
        Write("BarsCD/z", SmallSize, SmallSize, Disc(Generic, SmallSize, bars: true));
        for (int i = 0; i < BackgroundCount; i++) Write("SongBg/bg" + i, BackgroundWidth, BackgroundHeight, Background(i));
        // The program's icon at each size a desktop looks for (the package installs them).
        foreach (int n in AppIcon.Sizes) Write($"Icons/zarvine-{n}", n, n, AppIcon.Draw(n));
        return files;
    }

    /// <summary>RGBA pixels of a disc <paramref name="size"/> pixels wide; outside the disc and the hole are clear.</summary>
    public static byte[] Disc(Look look, int size, bool bars)
    {
        var px = new byte[size * size * 4];
        var rng = new Random(look.seed);
        var barHeights = new float[12];
        for (int i = 0; i < barHeights.Length; i++) barHeights[i] = 0.25f + (float)rng.NextDouble() * 0.75f;
        float phase = (float)rng.NextDouble() * MathF.Tau;
        const int ss = 3; // samples per pixel side: soft edges
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        float u = ((x + (sx + 0.5f) / ss) / size) * 2 - 1;
                        float v = ((y + (sy + 0.5f) / ss) / size) * 2 - 1;
                        var (cr, cg, cb, ca) = DiscSample(look, u, -v, bars, barHeights, phase);
                        r += cr * ca; g += cg * ca; b += cb * ca; a += ca;
                    }
                int o = (y * size + x) * 4;
                float n = ss * ss;
                if (a > 0)
                {
                    px[o] = ToByte(r / a);
                    px[o + 1] = ToByte(g / a);
                    px[o + 2] = ToByte(b / a);
                }
                px[o + 3] = ToByte(a / n);
            }
        return px;
    }

    // One point of the disc, u and v from −1 to 1 (v up).
    static (float r, float g, float b, float a) DiscSample(Look k, float u, float v, bool bars, float[] barHeights, float phase)
    {
        float d = MathF.Sqrt(u * u + v * v);
        if (d > 0.98f || d < 0.09f) return (0, 0, 0, 0);
        float ang = MathF.Atan2(v, u);
        // The hub: a clear plastic ring around the hole.
        if (d < 0.2f)
        {
            float t = (d - 0.09f) / 0.11f;
            return (0.86f + 0.1f * t, 0.88f + 0.08f * t, 0.92f, 0.85f);
        }
        if (d < 0.23f) return (0.35f, 0.33f, 0.42f, 1);
        float labelEdge = 0.62f;
        float hue = k.hue, sat = k.saturation, light = k.lightness;
        float rr, gg, bb;
        if (d < labelEdge)
        {
            // The label: a gradient in the song's colours with the style's pattern.
            float t = (d - 0.23f) / (labelEdge - 0.23f);
            float p = Pattern(k, u, v, d, ang, phase);
            (rr, gg, bb) = Hsl(hue + 0.06f * t + 0.05f * p, sat, Math.Clamp(light + 0.18f * (1 - t) - 0.14f * p, 0.08f, 0.92f));
            if (bars) Bars(k, u, v, d, labelEdge, barHeights, ref rr, ref gg, ref bb);
        }
        else
        {
            // The playing surface: dark grooves with a rainbow sheen that turns with the angle.
            float groove = 0.5f + 0.5f * MathF.Sin(d * (k.minor ? 140 : 170));
            float sheen = MathF.Pow(MathF.Abs(MathF.Cos(ang * 2 + phase)), 6);
            (rr, gg, bb) = Hsl(hue + 0.5f + 0.15f * MathF.Cos(ang), 0.5f, k.minor ? 0.12f : 0.18f);
            var (sr, sg, sb) = Hsl(0.5f + 0.5f * MathF.Sin(ang + phase) + d, 0.8f, 0.72f);
            float s = sheen * 0.55f, gl = 0.03f * groove;
            rr = rr * (1 - s) + sr * s + gl; gg = gg * (1 - s) + sg * s + gl; bb = bb * (1 - s) + sb * s + gl;
            // A bright rim.
            if (d > 0.95f) { rr += 0.25f; gg += 0.25f; bb += 0.25f; }
        }
        if (MathF.Abs(d - labelEdge) < 0.012f) { rr = gg = bb = 0.95f; }
        return (rr, gg, bb, 1);
    }

    // 0..1: how much of the style's mark covers this point of the label.
    static float Pattern(Look k, float u, float v, float d, float ang, float phase)
    {
        int n = Math.Max(2, k.density);
        float s = k.style switch
        {
            "house" or "disco" => MathF.Sin(ang * n * 2 + phase) > 0.6f ? 1 : 0,                  // rays
            "rock" or "drive" => MathF.Abs(MathF.Sin((u + v) * n * 3 + phase)) > 0.8f ? 1 : 0,     // slashes
            "chill" or "ballad" => 0.5f + 0.5f * MathF.Sin(d * n * 9 + MathF.Sin(ang * 3 + phase) * 1.5f), // waves
            "breakbeat" or "shuffle" => Dots(u, v, n),                                              // dots
            "halftime" => MathF.Sin(ang * n + d * 12 + phase) > 0.3f ? 1 : 0,                      // spiral
            _ => MathF.Sin(d * n * 10 + phase) > 0.2f ? 1 : 0,                                       // rings
        };
        return s;
    }

    static float Dots(float u, float v, int n)
    {
        float cell = 0.9f / n;
        float cx = MathF.Round(u / cell) * cell, cy = MathF.Round(v / cell) * cell;
        float dd = MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy));
        return dd < cell * 0.28f ? 1 : 0;
    }

    // Level bars across the middle of the label, as a meter would show the song.
    static void Bars(Look k, float u, float v, float d, float labelEdge, float[] heights, ref float r, ref float g, ref float b)
    {
        float width = labelEdge * 1.5f;
        float x = (u + width / 2) / width;
        if (x < 0 || x >= 1) return;
        int i = (int)(x * heights.Length);
        float within = x * heights.Length - i;
        if (within < 0.18f || within > 0.82f) return;
        float h = heights[i] * 0.42f;
        if (v < -0.2f || v > -0.2f + h) return;
        if (d < 0.25f) return;
        var (br, bg, bb) = Hsl(k.hue + 0.08f * i / heights.Length, 0.35f, 0.94f);
        r = br; g = bg; b = bb;
    }

    /// <summary>A button background: a soft band of evening colours with a few glowing circles.</summary>
    public static byte[] Background(int index)
    {
        int w = BackgroundWidth, h = BackgroundHeight;
        var px = new byte[w * h * 4];
        var rng = new Random(100 + index);
        float hue = index / (float)BackgroundCount * 0.8f + 0.55f;
        var blobs = new (float x, float y, float r)[7];
        for (int i = 0; i < blobs.Length; i++)
            blobs[i] = ((float)rng.NextDouble() * w, (float)rng.NextDouble() * h, 10 + (float)rng.NextDouble() * 30);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float t = x / (float)w;
                var (r, g, b) = Hsl(hue + 0.12f * t, 0.55f, 0.9f - 0.08f * t);
                float glow = 0;
                foreach (var bl in blobs)
                {
                    float dd = MathF.Sqrt((x - bl.x) * (x - bl.x) + (y - bl.y) * (y - bl.y));
                    glow = MathF.Max(glow, MathF.Max(0, 1 - dd / bl.r));
                }
                float kk = glow * 0.35f;
                int o = (y * w + x) * 4;
                px[o] = ToByte(r + (1 - r) * kk);
                px[o + 1] = ToByte(g + (1 - g) * kk);
                px[o + 2] = ToByte(b + (1 - b) * kk);
                px[o + 3] = 255;
            }
        return px;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    static (float, float, float) Hsl(float h, float s, float l)
    {
        h = ((h % 1) + 1) % 1;
        s = Math.Clamp(s, 0, 1);
        l = Math.Clamp(l, 0, 1);
        float c = (1 - MathF.Abs(2 * l - 1)) * s;
        float hp = h * 6, x = c * (1 - MathF.Abs(hp % 2 - 1));
        var (r, g, b) = hp switch
        {
            < 1 => (c, x, 0f),
            < 2 => (x, c, 0f),
            < 3 => (0f, c, x),
            < 4 => (0f, x, c),
            < 5 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        float m = l - c / 2;
        return (r + m, g + m, b + m);
    }
}
