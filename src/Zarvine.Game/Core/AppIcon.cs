using System.Numerics;

namespace Zarvine.Game;

/// <summary>
/// The program's icon, drawn from the game's own look: a winding road under an evening sky, the
/// character at the head of its long trail, and a hazard in the warning colour ahead of it.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes a desktop's icon theme looks for.</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    // The evening city level's sky and road, the trail's glow, and the hazards' red-orange.
    static readonly Vector3 SkyTop = Rgb(0x3B3F7A), SkyBottom = Rgb(0x9C8FD0), Road = Rgb(0xE9E7F7), RoadEdge = Rgb(0x8C7FE0);
    static readonly Vector3 Trail = Rgb(0xFFE27A), Character = Rgb(0x6BD1C0), CharacterDark = Rgb(0x2F6F66), Hazard = Rgb(0xFF4A3D), HazardDark = Rgb(0x5A1E24);

    // The road as a cubic curve from the bottom edge into the distance (icon units, 0..1, y down).
    static readonly Vector2 P0 = new(0.30f, 1.08f), P1 = new(1.02f, 0.72f), P2 = new(-0.02f, 0.44f), P3 = new(0.66f, 0.16f);
    const int Steps = 96;
    const float Head = 0.58f;
    const float HazardAt = 0.86f;

    /// <summary>RGBA pixels of the icon <paramref name="size"/> pixels square; outside its rounded corners is clear.</summary>
    public static byte[] Draw(int size)
    {
        if (size < 8 || size > 4096) throw new ArgumentOutOfRangeException(nameof(size), size, "icons are 8 to 4096 pixels");
        var curve = new Vector2[Steps + 1];
        for (int i = 0; i <= Steps; i++) curve[i] = Point(i / (float)Steps);
        var head = Point(Head);
        var along = Vector2.Normalize(Point(Head + 0.01f) - head);
        var hazard = Point(HazardAt);
        var across = Vector2.Normalize(Point(HazardAt + 0.01f) - hazard);
        across = new Vector2(-across.Y, across.X);

        var px = new byte[size * size * 4];
        int ss = size <= 64 ? 4 : 3; // samples per pixel side: soft edges at every size
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var sum = Vector3.Zero;
                float cover = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / ss) / size, (y + (sy + 0.5f) / ss) / size);
                        if (!InsideRoundedSquare(p)) continue;
                        cover++;
                        sum += Shade(p, curve, head, along, hazard, across);
                    }
                int o = (y * size + x) * 4;
                if (cover == 0) continue;
                var c = sum / cover;
                px[o] = Byte(c.X);
                px[o + 1] = Byte(c.Y);
                px[o + 2] = Byte(c.Z);
                px[o + 3] = Byte(cover / (ss * ss));
            }
        return px;
    }

    static Vector3 Shade(Vector2 p, Vector2[] curve, Vector2 head, Vector2 along, Vector2 hazard, Vector2 across)
    {
        var c = Vector3.Lerp(SkyTop, SkyBottom, p.Y);
        var (d, t) = Nearest(curve, p);
        // The road narrows into the distance; a darker edge keeps it readable on the sky.
        float half = 0.135f * (1 - t) + 0.035f * t;
        if (d < half * 1.18f) c = RoadEdge;
        if (d < half) c = Vector3.Lerp(Road, SkyBottom, t * 0.45f);
        // The trail: behind the character only, glowing a little past its width.
        if (t < Head)
        {
            float w = half * 0.3f;
            if (d < w) c = Trail;
            else if (d < w * 1.6f) c = Vector3.Lerp(Trail, c, (d - w) / (w * 0.6f));
        }
        // The hazard: a bar across the road with a dark band.
        float hw = (0.135f * (1 - HazardAt) + 0.035f * HazardAt) * 1.25f;
        var h = p - hazard;
        float u = Vector2.Dot(h, across), v = Vector2.Dot(h, new Vector2(across.Y, -across.X));
        if (MathF.Abs(u) < hw && MathF.Abs(v) < hw * 0.32f) c = MathF.Abs(u) < hw * 0.18f ? HazardDark : Hazard;
        // The character: a cube seen from above and behind, turned along the road.
        var q = p - head;
        float cu = Vector2.Dot(q, new Vector2(along.Y, -along.X)), cv = Vector2.Dot(q, along);
        float cs = 0.135f * (1 - Head) + 0.035f * Head;
        cs *= 0.78f;
        float box = MathF.Max(MathF.Abs(cu), MathF.Abs(cv));
        if (box < cs) c = box > cs * 0.78f ? CharacterDark : Character;
        return c;
    }

    static Vector2 Point(float t)
    {
        float s = 1 - t;
        return s * s * s * P0 + 3 * s * s * t * P1 + 3 * s * t * t * P2 + t * t * t * P3;
    }

    /// <summary>Distance to the curve and how far along it the nearest point lies (0..1).</summary>
    static (float distance, float t) Nearest(Vector2[] curve, Vector2 p)
    {
        float best = float.MaxValue, bestT = 0;
        for (int i = 0; i < curve.Length - 1; i++)
        {
            var a = curve[i];
            var ab = curve[i + 1] - a;
            float k = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            float d = Vector2.DistanceSquared(p, a + ab * k);
            if (d < best)
            {
                best = d;
                bestT = (i + k) / (curve.Length - 1);
            }
        }
        return (MathF.Sqrt(best), bestT);
    }

    static bool InsideRoundedSquare(Vector2 p)
    {
        const float r = 0.22f, m = 0.02f;
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(0.5f - m - r);
        return Vector2.Max(q, Vector2.Zero).Length() <= r;
    }

    static Vector3 Rgb(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
