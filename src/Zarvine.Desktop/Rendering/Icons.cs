/*
 * Draws small UI symbols from plain shapes rather than images, so they can take any size and tint.
 * Draw is the way in: it fits a square into the box, picks a private method by name and hands it
 * the square's centre, half its side and the tint. Those methods place shapes as fractions of that
 * half side, with y growing downward, and later calls paint over earlier ones, so their order
 * matters. Nothing is kept between calls, but raylib must be in a drawing pass.
 */
using System.Numerics;
using Raylib_cs;
using PColor = Zarvine.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Zarvine.Desktop.Rendering;

/// <summary>The UI icons, drawn from circles, rings, rectangles and triangles in a square fitted to the box.</summary>
public static class Icons
{
    /// <summary>
    /// Multiplies a 0xRRGGBB colour by the tint channel by channel, so white comes out as the tint
    /// itself. Shade changes the brightness but not the alpha. The clamp comes before the cast to
    /// byte, so a product above 255 stays at full brightness.
    /// </summary>
    static RColor Tint(int rgb, PColor t, float shade = 1f) => new(
        (byte)Math.Clamp(((rgb >> 16) & 255) * t.r * shade, 0, 255),
        (byte)Math.Clamp(((rgb >> 8) & 255) * t.g * shade, 0, 255),
        (byte)Math.Clamp((rgb & 255) * t.b * shade, 0, 255),
        (byte)Math.Clamp(255 * t.a, 0, 255));

    /// <summary>
    /// Names match exactly, case included; an unknown or empty one draws a plain disc, so a
    /// misspelt name shows up as a dot rather than an error.
    /// </summary>
    public static void Draw(ReadOnlySpan<char> name, Rectangle box, PColor tint)
    {
        // The shorter side decides: a 100 by 40 box gives a half side of 20 around the box's
        // centre, leaving the rest of the width empty.
        float size = MathF.Min(box.Width, box.Height);
        var c = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
        float r = size / 2;
        switch (name)
        {
            case "coin": Coin(c, r, tint); break;
            case "star": Star(c, r, tint); break;
            case "lock": Lock(c, r, tint); break;
            case "play": Play(c, r, tint); break;
            case "pause": Pause(c, r, tint); break;
            case "gear": Gear(c, r, tint); break;
            case "home": Home(c, r, tint); break;
            case "retry": Retry(c, r, tint); break;
            case "back": Back(c, r, tint); break;
            case "pad-bottom": PadFace(c, r, tint, 0); break;
            case "pad-right": PadFace(c, r, tint, 1); break;
            case "pad-start": PadStart(c, r, tint); break;
            default: Raylib.DrawCircleV(c, r * 0.8f, Tint(0xFFFFFF, tint)); break;
        }
    }

    static void Coin(Vector2 c, float r, PColor t)
    {
        // The darker disc sits 0.06 lower with radius 0.94, so it ends exactly at the square's
        // bottom edge and shows below the face as a rim.
        Raylib.DrawCircleV(c + new Vector2(0, r * 0.06f), r * 0.94f, Tint(0xD08A1E, t));
        Raylib.DrawCircleV(c, r * 0.92f, Tint(0xF6C344, t));
        Raylib.DrawRing(c, r * 0.62f, r * 0.72f, 0, 360, 36, Tint(0xE3A52C, t));
        // A small upright mark and a shine.
        var mark = new Rectangle(c.X - r * 0.11f, c.Y - r * 0.38f, r * 0.22f, r * 0.76f);
        Raylib.DrawRectangleRounded(mark, 1f, 8, Tint(0xE3A52C, t));
        Raylib.DrawCircleV(c + new Vector2(-r * 0.42f, -r * 0.42f), r * 0.12f, Tint(0xFFF1C2, t));
    }

    /// <summary>
    /// Fills ten points, 36 degrees apart, starting straight up and alternating between tips (even)
    /// and notches (odd). The span must hold at least ten.
    /// </summary>
    static void StarPoints(Span<Vector2> pts, Vector2 c, float outer, float inner)
    {
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / 5;
            float rr = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
    }

    static void Star(Vector2 c, float r, PColor t)
    {
        // One buffer serves all three layers, so each star must be drawn before the next
        // StarPoints call overwrites it.
        Span<Vector2> pts = stackalloc Vector2[10];
        StarPoints(pts, c + new Vector2(0, r * 0.07f), r * 0.98f, r * 0.45f);
        var edge = Tint(0xE0962A, t);
        // A fan around the star's own centre, which must be the one given to StarPoints; the
        // modulo joins the last point to the first.
        for (int i = 0; i < 10; i++) UiRenderer.Triangle(c + new Vector2(0, r * 0.07f), pts[i], pts[(i + 1) % 10], edge);
        StarPoints(pts, c, r * 0.92f, r * 0.42f);
        var face = Tint(0xFFD54F, t);
        for (int i = 0; i < 10; i++) UiRenderer.Triangle(c, pts[i], pts[(i + 1) % 10], face);
        StarPoints(pts, c + new Vector2(-r * 0.06f, -r * 0.08f), r * 0.5f, r * 0.22f);
        var shine = Tint(0xFFE98A, t);
        for (int i = 0; i < 10; i++) UiRenderer.Triangle(c + new Vector2(-r * 0.06f, -r * 0.08f), pts[i], pts[(i + 1) % 10], shine);
    }

    static void Lock(Vector2 c, float r, PColor t)
    {
        var metal = Tint(0xB9B4CC, t);
        var body = Tint(0x8C83B0, t);
        // With y downward, 180 to 360 degrees is the upper half of the ring. The two legs below
        // are 0.16 wide, the ring's thickness (0.46 - 0.3), so they continue it without a step.
        Raylib.DrawRing(c + new Vector2(0, -r * 0.12f), r * 0.3f, r * 0.46f, 180, 360, 24, metal);
        Raylib.DrawRectangleRec(new Rectangle(c.X - r * 0.46f, c.Y - r * 0.14f, r * 0.16f, r * 0.2f), metal);
        Raylib.DrawRectangleRec(new Rectangle(c.X + r * 0.3f, c.Y - r * 0.14f, r * 0.16f, r * 0.2f), metal);
        var box = new Rectangle(c.X - r * 0.66f, c.Y + r * 0.02f, r * 1.32f, r * 0.9f);
        // Drawn after the shackle to cover the ends of its legs, which reach 0.04 below the body's
        // top.
        Raylib.DrawRectangleRounded(box, 0.35f, 8, body);
        Raylib.DrawCircleV(c + new Vector2(0, r * 0.38f), r * 0.13f, Tint(0x4E4672, t));
        Raylib.DrawRectangleRec(new Rectangle(c.X - r * 0.05f, c.Y + r * 0.4f, r * 0.1f, r * 0.25f), Tint(0x4E4672, t));
    }

    static void Play(Vector2 c, float r, PColor t)
    {
        var col = Tint(0xFFFFFF, t);
        var a = c + new Vector2(-r * 0.45f, -r * 0.62f);
        var b = c + new Vector2(-r * 0.45f, r * 0.62f);
        var d = c + new Vector2(r * 0.65f, 0);
        UiRenderer.Triangle(a, b, d, col);
        // Rounded corners.
        Raylib.DrawCircleV(a + new Vector2(r * 0.1f, r * 0.12f), r * 0.1f, col);
        Raylib.DrawCircleV(b + new Vector2(r * 0.1f, -r * 0.12f), r * 0.1f, col);
    }

    static void Pause(Vector2 c, float r, PColor t)
    {
        var col = Tint(0xFFFFFF, t);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - r * 0.5f, c.Y - r * 0.62f, r * 0.34f, r * 1.24f), 0.6f, 8, col);
        Raylib.DrawRectangleRounded(new Rectangle(c.X + r * 0.16f, c.Y - r * 0.62f, r * 0.34f, r * 1.24f), 0.6f, 8, col);
    }

    static void Gear(Vector2 c, float r, PColor t)
    {
        var col = Tint(0xFFFFFF, t);
        for (int i = 0; i < 8; i++)
        {
            float a = 360f * i / 8;
            // The origin is the middle of the bar, so each bar turns about the icon's centre and
            // sticks out on both sides, 0.2 beyond the ring's outer edge.
            Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, r * 0.3f, r * 1.8f), new Vector2(r * 0.15f, r * 0.9f), a, col);
        }
        Raylib.DrawRing(c, r * 0.26f, r * 0.7f, 0, 360, 36, col);
    }

    static void Home(Vector2 c, float r, PColor t)
    {
        var col = Tint(0xFFFFFF, t);
        UiRenderer.Triangle(c + new Vector2(0, -r * 0.82f), c + new Vector2(-r * 0.86f, -r * 0.02f), c + new Vector2(r * 0.86f, -r * 0.02f), col);
        float top = c.Y - r * 0.1f, bottom = c.Y + r * 0.72f;
        float left = c.X - r * 0.58f, right = c.X + r * 0.58f;
        float doorL = c.X - r * 0.17f, doorR = c.X + r * 0.17f, doorTop = c.Y + r * 0.22f;
        // The walls are three pieces around the doorway, left, right and above, so the background
        // shows through the door.
        Raylib.DrawRectangleRec(new Rectangle(left, top, doorL - left, bottom - top), col);
        Raylib.DrawRectangleRec(new Rectangle(doorR, top, right - doorR, bottom - top), col);
        Raylib.DrawRectangleRec(new Rectangle(doorL, top, doorR - doorL, doorTop - top), col);
        // The chimney's foot ends just inside the roof's slope, so no gap shows under it.
        Raylib.DrawRectangleRec(new Rectangle(c.X + r * 0.34f, c.Y - r * 0.72f, r * 0.18f, r * 0.4f), col);
    }

    static void Back(Vector2 c, float r, PColor t)
    {
        var col = Tint(0xFFFFFF, t);
        UiRenderer.Triangle(c + new Vector2(-r * 0.78f, 0), c + new Vector2(-r * 0.1f, r * 0.62f), c + new Vector2(-r * 0.1f, -r * 0.62f), col);
        Raylib.DrawRectangleRec(new Rectangle(c.X - r * 0.2f, c.Y - r * 0.22f, r * 0.94f, r * 0.44f), col);
    }

    // The pad's four face buttons as a diamond of dots: the one meant is filled, the others are rings.
    static void PadFace(Vector2 c, float r, PColor t, int which)
    {
        var col = Tint(0xFFFFFF, t);
        // The order is bottom, right, left, top, and the index passed by Draw relies on it: 0
        // fills the bottom dot, 1 the right one.
        Span<Vector2> at = [new(0, r * 0.6f), new(r * 0.6f, 0), new(-r * 0.6f, 0), new(0, -r * 0.6f)];
        for (int i = 0; i < 4; i++)
        {
            if (i == which) Raylib.DrawCircleV(c + at[i], r * 0.36f, col);
            else Raylib.DrawRing(c + at[i], r * 0.2f, r * 0.3f, 0, 360, 24, col);
        }
    }

    static void PadStart(Vector2 c, float r, PColor t)
    {
        var col = Tint(0xFFFFFF, t);
        var pill = new Rectangle(c.X - r * 0.7f, c.Y - r * 0.3f, r * 1.4f, r * 0.6f);
        Raylib.DrawRectangleRoundedLinesEx(pill, 1f, 12, r * 0.12f, col);
        UiRenderer.Triangle(c + new Vector2(-r * 0.15f, -r * 0.18f), c + new Vector2(-r * 0.15f, r * 0.18f), c + new Vector2(r * 0.22f, 0), col);
    }

    static void Retry(Vector2 c, float r, PColor t)
    {
        var col = Tint(0xFFFFFF, t);
        // The ring runs clockwise on screen from -40 to 250 degrees, leaving a 70 degree gap at
        // the top for the arrow head.
        Raylib.DrawRing(c, r * 0.48f, r * 0.72f, -40, 250, 40, col);
        // Arrow head at the open end of the ring, pointing along the turn.
        float a = -40 * MathF.PI / 180;
        // 0.6 is the middle of the ring's band (0.48 to 0.72), which centres the arrow head on the
        // stroke.
        var end = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.6f;
        var along = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        var outward = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // The tangent follows growing angles, so subtracting it points the tip into the gap,
        // anticlockwise on screen. Changing the start angle means changing it in both the ring and
        // the arrow head.
        UiRenderer.Triangle(end + outward * r * 0.34f, end - outward * r * 0.34f, end - along * r * 0.38f, col);
    }
}
