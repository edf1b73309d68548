/*
 * Paints the simulated ads with raylib each frame, through Draw: either the banners or, while an
 * ad is showing, the full-screen ad alone. Times, flags and texts are read from the platform's ad
 * objects on each call, so the picture follows their state and nothing here advances it. Control
 * rectangles come from AdLayout with y measured upwards and pass through ToScreen before drawing;
 * the remaining sizes are fractions of the window or the banner. The state kept between frames is
 * the two font faces, which load on first use and are released by Dispose. Draw belongs inside an
 * open raylib frame.
 */
using System.Numerics;
using Raylib_cs;
using Zarvine.Platform;
using Zarvine.Platform.Ads;
using PFont = Zarvine.Platform.Font;
using RColor = Raylib_cs.Color;

namespace Zarvine.Desktop.Rendering;

/// <summary>
/// Draws the simulated ads over the game: the full-screen ad on screen (its network and format, a house
/// ad for one of the game's levels or songs, the countdown, the close and skip controls where the
/// platform hit-tests them) and the bottom banners. Only shapes and text of our own.
/// </summary>
public sealed class AdRenderer : IDisposable
{
    readonly string assetsRoot;
    /// <summary>
    /// Null until an ad needs text. Drawing goes through the two properties below, while Dispose
    /// reads these fields directly so that closing does not load a font.
    /// </summary>
    TextFont? regularFace, boldFace;
    // The faces load with the first ad drawn: most starts show none for seconds, and each atlas costs
    // tens of milliseconds before the first frame.
    TextFont regular => regularFace ?? Load().regular;
    /// <summary>
    /// Load fills both fields, so whichever property is asked first pays for both faces and the
    /// other then finds its own ready.
    /// </summary>
    TextFont bold => boldFace ?? Load().bold;

    public AdRenderer(string assetsRoot) => this.assetsRoot = assetsRoot;

    (TextFont regular, TextFont bold) Load()
    {
        // A result that is no PFont becomes null here, and both faces are then built from a null
        // file. A font without a bold file uses its regular file for bold as well.
        var f = new UiAssetSource(assetsRoot).Load(UiAssetSource.FontPath, typeof(PFont)) as PFont;
        regularFace ??= new TextFont(f?.file);
        boldFace ??= new TextFont(f?.boldFile ?? f?.file);
        return (regularFace, boldFace);
    }

    /// <summary>
    /// The clock passed in moves the pictures alone; countdowns and progress come from the ad's own
    /// times, so the two need not agree.
    /// </summary>
    public void Draw(AdPlatform ads, int w, int h, float realTime)
    {
        var banners = ads.Banners;
        // Showing is tested in the loop condition, so a full-screen ad suppresses the banners
        // altogether instead of being painted over them.
        for (int i = 0; i < banners.Count && ads.Showing is null; i++)
            if (banners[i].IsOnScreen) DrawBanner(banners[i], ads.BannerRect(banners[i]), h, realTime);
        if (ads.Showing is { } ad) DrawFullScreen(ad, w, h, realTime);
    }

    // ---------------------------------------------------------------- full screen

    void DrawFullScreen(ShownAd ad, int w, int h, float t)
    {
        var (top, bottom, accent) = Palette(ad.House);
        Raylib.DrawRectangleGradientV(0, 0, w, h, top, bottom);
        // One hundredth of the shorter side is the unit for the layout: 7.2 pixels in a 1280 by
        // 720 window and in a 720 by 1280 one, which makes the tag text about 24 pixels in both.
        float u = MathF.Min(w, h) / 100f;

        // Who is showing what: always in view, top left.
        string tag = $"{ad.NetworkName} · {ad.FormatName}";
        float tagSize = 3.4f * u;
        // Measure gives the width at size 1, hence the multiplication by the text size. The extra
        // 4 units are the 2 on each side that the text's offset below relies on.
        var tagRect = new Rectangle(3 * u, 3.5f * u, bold.Measure(tag, 0, tag.Length, 0) * tagSize + 4 * u, tagSize * 1.9f);
        Raylib.DrawRectangleRounded(tagRect, 1f, 10, new RColor(0, 0, 0, 120));
        Text(bold, tag, new Vector2(tagRect.X + 2 * u, tagRect.Y + tagSize * 0.45f), tagSize, RColor.White);
        float y2 = tagRect.Y + tagRect.Height + 1.5f * u;
        string sub = ad.TestAd ? "Test ad · Zarvine house ad" : "Zarvine house ad";
        Text(regular, sub, new Vector2(tagRect.X + 2 * u, y2), 2.8f * u, new RColor(255, 255, 255, 200));

        // The picture: a level or a song of the game.
        // It starts under the controls at the top right (in a wide window they reach below a fifth of
        // the height) and keeps its bottom edge, so the text under it does not move.
        var under = ToScreen(AdLayout.Continue(w, h, ad.ControlScale), h);
        // The room of the Continue button is kept free for every kind of ad, although Controls
        // draws that button just for a closable app-open ad; the picture therefore does not jump
        // when it appears.
        float artTop = MathF.Max(h * 0.2f, under.Y + under.Height + 2 * u);
        var art = new Rectangle(8 * u, artTop, w - 16 * u, h * 0.62f - artTop);
        Raylib.DrawRectangleRounded(new Rectangle(art.X + u, art.Y + 1.5f * u, art.Width, art.Height), 0.08f, 12, new RColor(0, 0, 0, 70));
        Raylib.DrawRectangleRounded(art, 0.08f, 12, new RColor(255, 255, 255, 235));
        // The inset leaves a rim of the light card visible around the picture, like a frame.
        var inner = new Rectangle(art.X + 2.5f * u, art.Y + 2.5f * u, art.Width - 5 * u, art.Height - 5 * u);
        Picture(ad.House, inner, accent, t);

        // Title, subtitle and button stacked under the picture, so a wide window cannot overlap them.
        float titleSize = FitSize(bold, ad.House.Title, w - 12 * u, 8.5f * u);
        float titleTop = MathF.Max(h * 0.655f, art.Y + art.Height + 3 * u);
        CentreText(bold, ad.House.Title, w / 2f, titleTop, titleSize, RColor.White);
        float subTop = titleTop + titleSize * 1.25f;
        CentreText(regular, ad.House.Subtitle, w / 2f, subTop, 4f * u, new RColor(255, 255, 255, 220));

        // The call to action (a press on it is the ad's click).
        string call = ad.House.Call;
        float cs = 4.2f * u;
        float cw = bold.Measure(call, 0, call.Length, 0) * cs + 12 * u;
        // The larger value wins. With a full-size title, 1280 by 720 puts the subtitle at about
        // 548 and the button at 606 rather than 554; in 720 by 1280 the stack would allow 973, so
        // the fixed 77 percent, 986, is used.
        var cta = new Rectangle((w - cw) / 2, MathF.Max(h * 0.77f, subTop + 8 * u), cw, cs * 2.6f);
        Raylib.DrawRectangleRounded(new Rectangle(cta.X, cta.Y + 0.8f * u, cta.Width, cta.Height), 1f, 12, new RColor(0, 0, 0, 60));
        Raylib.DrawRectangleRounded(cta, 1f, 12, accent);
        CentreText(bold, call, w / 2f, cta.Y + (cta.Height - cs) / 2, cs, RColor.White);

        // Drawn after the picture and texts so that the controls lie on top of them.
        Controls(ad, w, h, u);

        // Progress of the video along the bottom.
        if (ad.Length > 0)
        {
            // The length check above keeps zero out of the division, and the clamp keeps the bar
            // inside the window once the elapsed time passes the length. For example 7.5 s of 30
            // fills a quarter, 320 of 1280 pixels.
            float p = Math.Clamp(ad.Elapsed / ad.Length, 0, 1);
            Raylib.DrawRectangle(0, h - (int)(1.2f * u), w, (int)(1.2f * u), new RColor(0, 0, 0, 90));
            Raylib.DrawRectangle(0, h - (int)(1.2f * u), (int)(w * p), (int)(1.2f * u), new RColor(255, 255, 255, 230));
        }
    }

    /// <summary>
    /// The close spot has three states: a cross once the ad can be closed, a countdown ring before
    /// that, or nothing at all while an ad that closes only at its end is still running. The skip
    /// control is decided separately. Positions must keep coming from AdLayout, or the drawn
    /// controls would part from the areas that take the press.
    /// </summary>
    void Controls(ShownAd ad, int w, int h, float u)
    {
        var close = ToScreen(AdLayout.Close(w, h, ad.ControlScale), h);
        var skip = ToScreen(AdLayout.Skip(w, h, ad.ControlScale), h);
        var centre = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
        float r = close.Width / 2;

        // The status line under the close control: what the viewer gets and when.
        string? status = (ad.Network, ad.Kind) switch
        {
            (AdNetwork.AdMob, AdKind.Rewarded) => ad.Finished ? "Reward earned" : $"Reward in {Math.Ceiling(ad.SecondsLeft):0} s",
            (AdNetwork.Orvex, AdKind.Rewarded) => ad.Finished ? "Reward earned" : $"Watch {Math.Ceiling(ad.SecondsLeft):0} s for the reward",
            _ => null,
        };
        if (ad.Kind == AdKind.AppOpen && ad.CanClose)
        {
            // A button of its own: a press on it closes the ad.
            const string go = "Continue to the game";
            var b = ToScreen(AdLayout.Continue(w, h, ad.ControlScale), h);
            Raylib.DrawRectangleRounded(new Rectangle(b.X, b.Y + 0.5f * u, b.Width, b.Height), 1f, 12, new RColor(0, 0, 0, 60));
            Raylib.DrawRectangleRounded(b, 1f, 12, new RColor(255, 255, 255, 235));
            // Takes the smaller of 46 percent of the button's height and the size at which the
            // label fits between margins of 2 units. The floor of 1 on the measured width keeps
            // the divisor away from zero.
            float gs = MathF.Min(b.Height * 0.46f, (b.Width - 4 * u) / MathF.Max(1, bold.Measure(go, 0, go.Length, 0)));
            CentreText(bold, go, b.X + b.Width / 2, b.Y + (b.Height - gs) / 2, gs, new RColor(40, 30, 70, 255));
        }
        if (status is not null)
        {
            float s = 3.2f * u;
            float sw = bold.Measure(status, 0, status.Length, 0) * s + 4 * u;
            // Anchored to the right edge of the window, so a longer text grows to the left and
            // never out of view on the right.
            var pill = new Rectangle(w - sw - 3 * u, close.Y + close.Height + 2 * u, sw, s * 1.9f);
            Raylib.DrawRectangleRounded(pill, 1f, 10, new RColor(0, 0, 0, 130));
            Text(bold, status, new Vector2(pill.X + 2 * u, pill.Y + s * 0.45f), s, RColor.White);
        }

        if (ad.CanClose)
        {
            Raylib.DrawCircleV(centre, r, new RColor(0, 0, 0, 150));
            Raylib.DrawRing(centre, r * 0.92f, r, 0, 360, 36, new RColor(255, 255, 255, 200));
            float k = r * 0.38f, th = MathF.Max(2, r * 0.16f);
            Raylib.DrawLineEx(centre + new Vector2(-k, -k), centre + new Vector2(k, k), th, RColor.White);
            Raylib.DrawLineEx(centre + new Vector2(-k, k), centre + new Vector2(k, -k), th, RColor.White);
        }
        else if (!ad.CloseOnlyAtEnd)
        {
            // The close control is on its way: a countdown ring.
            float left = ad.SecondsUntilClose;
            // Share of the wait already over: 2 s left of 5 gives 0.6, a ring of 216 degrees. A
            // wait of zero counts as complete instead of dividing by zero.
            float frac = ad.CloseAfter > 0 ? 1 - left / ad.CloseAfter : 1;
            Raylib.DrawCircleV(centre, r, new RColor(0, 0, 0, 120));
            // Angle 0 points right and y runs downwards, so starting at -90 fills the ring
            // clockwise from the top.
            Raylib.DrawRing(centre, r * 0.82f, r * 0.96f, -90, -90 + 360 * frac, 48, RColor.White);
            // Rounded up, so the last 0.2 s still reads 1 and 0 does not show while time is left.
            CentreText(bold, $"{Math.Ceiling(left):0}", centre.X, centre.Y - r * 0.45f, r * 0.9f, RColor.White);
        }

        // A null SkipAfter means the ad offers no skip; a finished ad loses the control because
        // nothing remains to be skipped.
        if (ad.SkipAfter is not null && !ad.Finished)
        {
            bool can = ad.CanSkip;
            string label = can ? "Skip" : $"Skip in {Math.Ceiling(ad.SecondsUntilSkip):0}";
            Raylib.DrawRectangleRounded(skip, 1f, 12, new RColor(0, 0, 0, can ? 170 : 100));
            Raylib.DrawRectangleRoundedLinesEx(skip, 1f, 12, MathF.Max(1, u * 0.3f), new RColor(255, 255, 255, can ? 230 : 110));
            float s = skip.Height * 0.42f;
            float lw = bold.Measure(label, 0, label.Length, 0) * s;
            // The forward mark takes about 0.85 of the text size, gap included. Reserving 0.9
            // centres label and mark together; during the countdown there is no mark and the label
            // is centred alone.
            float arrow = can ? s * 0.9f : 0;
            float lx = skip.X + (skip.Width - lw - arrow) / 2;
            Text(bold, label, new Vector2(lx, skip.Y + (skip.Height - s) / 2), s, new RColor(255, 255, 255, can ? 255 : 170));
            if (can)
            {
                // A forward mark drawn as a triangle and a bar.
                float ax = lx + lw + s * 0.35f, ay = skip.Y + skip.Height / 2, k = s * 0.32f;
                UiRenderer.Triangle(new Vector2(ax, ay - k), new Vector2(ax, ay + k), new Vector2(ax + k * 1.2f, ay), RColor.White);
                Raylib.DrawRectangleV(new Vector2(ax + k * 1.25f, ay - k), new Vector2(MathF.Max(2, k * 0.3f), k * 2), RColor.White);
            }
            if (ad.Kind == AdKind.Rewarded)
            {
                const string warn = "Skipping earns no reward";
                float ws = 2.6f * u;
                // Right-aligned with the skip control and placed above it, during the countdown
                // too, so the cost is known before skipping becomes possible.
                Text(regular, warn, new Vector2(skip.X + skip.Width - regular.Measure(warn, 0, warn.Length, 0) * ws, skip.Y - ws * 1.5f), ws, new RColor(255, 255, 255, 200));
            }
        }
    }

    // ---------------------------------------------------------------- the house pictures

    static void Picture(HouseAd house, Rectangle r, RColor accent, float t)
    {
        // The pictures may draw past their rectangle and depend on this clipping. Width and height
        // round up so a fractional last pixel is not cut. Raylib's scissor areas do not nest:
        // ending this one turns clipping off, so a caller must not rely on a scissor area of its
        // own around this call.
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        if (house.IsSong) SongArt(r, accent, t);
        else LevelArt(r, house.Number, accent, t);
        Raylib.EndScissorMode();
    }

    static void LevelArt(Rectangle r, int level, RColor accent, float t)
    {
        // A sky, the ground, and the level's line winding into the distance with the runner on it.
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)(r.Height * 0.55f), new RColor(120, 190, 255, 255), new RColor(255, 214, 170, 255));
        Raylib.DrawRectangle((int)r.X, (int)(r.Y + r.Height * 0.55f), (int)r.Width, (int)(r.Height * 0.45f) + 1, new RColor(70, 160, 110, 255));
        var sun = new Vector2(r.X + r.Width * 0.78f, r.Y + r.Height * 0.2f);
        Raylib.DrawCircleV(sun, r.Height * 0.08f, new RColor(255, 240, 170, 255));

        // Sizes follow the shorter side, so a wide picture does not swell the runner and the line.
        float z = MathF.Min(r.Width, r.Height * 1.2f);
        const int n = 28;
        Vector2 prev = default;
        // Shifts the curve by 0.7 radians per level, giving neighbouring levels differently bent
        // lines.
        float phase = level * 0.7f;
        for (int i = 0; i <= n; i++)
        {
            float k = i / (float)n;                    // 0 near, 1 far
            float depth = 1 - k;
            // The sideways swing shrinks with depth, from 32 percent of the width in front to none
            // at the far end, where the line meets the middle.
            float x = r.X + r.Width * (0.5f + 0.32f * MathF.Sin(phase + k * 5.5f) * depth);
            // Runs from 0.97 of the height to 0.55, exactly where the ground begins. The square
            // imitates perspective: halfway along, at k = 0.5, the line is already at 0.655, three
            // quarters of the way up.
            float y = r.Y + r.Height * (0.97f - 0.42f * (1 - depth * depth));
            var p = new Vector2(x, y);
            float thick = MathF.Max(2, z * 0.07f * depth + 2);
            if (i > 0) Raylib.DrawLineEx(prev, p, thick, new RColor(250, 250, 255, 255));
            // A disc at each point rounds the joints, which separate thick segments would leave
            // notched.
            Raylib.DrawCircleV(p, thick / 2, new RColor(250, 250, 255, 255));
            prev = p;
        }
        // The trail and the runner near the front.
        float run = 0.18f + 0.06f * MathF.Sin(t * 2);
        // The same curve as in the loop above, as a function of k; change both together or runner,
        // trail and obstacle leave the line. The trail can reach k = -0.04, about 1.004 of the
        // height, where the clipping cuts it.
        Vector2 At(float k) => new(r.X + r.Width * (0.5f + 0.32f * MathF.Sin(phase + k * 5.5f) * (1 - k)), r.Y + r.Height * (0.97f - 0.42f * (1 - (1 - k) * (1 - k))));
        for (int i = 0; i < 8; i++)
            Raylib.DrawLineEx(At(run - 0.02f * (i + 1)), At(run - 0.02f * i), z * 0.03f, Fade(accent, 0.9f - i * 0.1f));
        var runner = At(run);
        float s = z * 0.07f;
        Raylib.DrawRectangleRounded(new Rectangle(runner.X - s / 2, runner.Y - s * 1.1f, s, s), 0.3f, 6, accent);
        // A turning obstacle ahead, in the hazard colours.
        var hz = At(0.45f);
        float a = t * 2.2f, len = z * 0.12f;
        // Flattening the vertical part to 35 percent turns the circle into an ellipse, so the bar
        // seems to spin level with the ground.
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.35f) * len;
        Raylib.DrawLineEx(hz - d, hz + d, z * 0.02f, new RColor(235, 70, 60, 255));
        Raylib.DrawCircleV(hz, z * 0.018f, new RColor(250, 200, 60, 255));
        // Three stars to win.
        for (int i = 0; i < 3; i++) Star(new Vector2(r.X + r.Width * (0.12f + i * 0.09f), r.Y + r.Height * 0.12f), r.Height * 0.05f, new RColor(255, 205, 60, 255));
    }

    static void SongArt(Rectangle r, RColor accent, float t)
    {
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, new RColor(40, 30, 70, 255), new RColor(20, 16, 40, 255));
        var c = new Vector2(r.X + r.Width * 0.33f, r.Y + r.Height * 0.5f);
        float rad = MathF.Min(r.Width * 0.28f, r.Height * 0.42f);
        // A spinning CD: rings of colour, a shine, the hole.
        Raylib.DrawCircleV(c, rad, new RColor(210, 215, 230, 255));
        for (int i = 0; i < 6; i++)
        {
            // Six arcs of 30 degrees start 60 degrees apart, leaving equal gaps, and the whole
            // disc turns once in 6 units of t.
            float from = t * 60 + i * 60;
            Raylib.DrawRing(c, rad * 0.3f, rad * 0.98f, from, from + 30, 12, Fade(Hue(i / 6f + 0.05f * MathF.Sin(t)), 0.35f));
        }
        Raylib.DrawRing(c, rad * 0.28f, rad * 0.34f, 0, 360, 36, accent);
        Raylib.DrawCircleV(c, rad * 0.12f, new RColor(40, 30, 70, 255));
        // Equaliser bars to the right, moving with the beat.
        int bars = 6;
        float bx = r.X + r.Width * 0.68f, bw = r.Width * 0.03f;
        for (int i = 0; i < bars; i++)
        {
            // A sine of the clock, offset per bar, with no sound read. Heights range from 0.2 to
            // 0.45 of the picture, and subtracting the height from 0.78 below keeps the feet of
            // the bars on one line.
            float hgt = r.Height * (0.2f + 0.25f * (0.5f + 0.5f * MathF.Sin(t * 6 + i * 1.3f)));
            Raylib.DrawRectangleRounded(new Rectangle(bx + i * bw * 1.5f, r.Y + r.Height * 0.78f - hgt, bw, hgt), 0.5f, 4, Hue(i / (float)bars));
        }
        // A note.
        var n = new Vector2(r.X + r.Width * 0.82f, r.Y + r.Height * 0.22f);
        Raylib.DrawCircleV(n, r.Height * 0.045f, RColor.White);
        Raylib.DrawLineEx(n + new Vector2(r.Height * 0.04f, 0), n + new Vector2(r.Height * 0.04f, -r.Height * 0.16f), MathF.Max(2, r.Height * 0.012f), RColor.White);
    }

    static void Star(Vector2 c, float r, RColor col)
    {
        Span<Vector2> p = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart, starting straight up; even ones lie on the outer radius
            // and odd ones at 45 percent of it, which makes five tips.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            p[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        // A fan of triangles around the centre; the remainder joins the last point to the first
        // and closes the star.
        for (int i = 0; i < 10; i++) UiRenderer.Triangle(c, p[i], p[(i + 1) % 10], col);
    }

    // ---------------------------------------------------------------- the banner

    void DrawBanner(BannerView b, UiRect rect, int h, float t)
    {
        // The banner's rectangle counts y from the bottom of the window: y 0 and height 50 in a
        // 720 pixel window become a top edge of 670.
        var r = ToScreen(rect, h);
        // A banner drawn here must already have its house ad, since Palette reads it straight
        // away.
        var house = b.House!;
        var (top, _, accent) = Palette(house);
        Raylib.DrawRectangleRec(r, new RColor(250, 250, 252, 255));
        // At least one pixel, because a banner under 25 pixels high would otherwise truncate the
        // strip to nothing.
        Raylib.DrawRectangle((int)r.X, (int)r.Y, (int)r.Width, Math.Max(1, (int)(r.Height * 0.04f)), top);
        float pad = r.Height * 0.12f;
        var icon = new Rectangle(r.X + pad, r.Y + pad, r.Height - 2 * pad, r.Height - 2 * pad);
        Picture(house, icon, accent, t);
        float x = icon.X + icon.Width + pad;
        float s = r.Height * 0.3f;
        Text(bold, house.Title, new Vector2(x, r.Y + r.Height * 0.16f), s, new RColor(40, 34, 60, 255));
        Text(regular, "AdMob · Banner · Zarvine house ad", new Vector2(x, r.Y + r.Height * 0.58f), s * 0.7f, new RColor(90, 86, 110, 255));
        const string call = "PLAY";
        float cs = r.Height * 0.28f;
        float cw = bold.Measure(call, 0, call.Length, 0) * cs + cs * 2;
        var cta = new Rectangle(r.X + r.Width - cw - pad, r.Y + (r.Height - cs * 2) / 2, cw, cs * 2);
        Raylib.DrawRectangleRounded(cta, 1f, 10, accent);
        CentreText(bold, call, cta.X + cw / 2, cta.Y + cs * 0.5f, cs, RColor.White);
    }

    // ---------------------------------------------------------------- helpers

    static Rectangle ToScreen(UiRect r, int h) => new(r.x, h - r.y - r.height, r.width, r.height);

    static (RColor top, RColor bottom, RColor accent) Palette(HouseAd house)
    {
        // Hue as a fraction of a turn, fixed by number and type so that an ad keeps its colours
        // from frame to frame: level 3 gives 0.431 and song 3 gives 0.961. The accent lies half a
        // turn away to stand out from the background.
        float hue = (house.Number * 0.137f + (house.IsSong ? 0.55f : 0.02f)) % 1f;
        return (Hue(hue, 0.55f, 0.75f), Hue(hue + 0.12f, 0.7f, 0.35f), Hue(hue + 0.5f, 0.75f, 0.9f));
    }

    static RColor Hue(float h, float s = 0.75f, float v = 0.95f)
    {
        // Wraps any hue, negative ones included (SongArt produces them), into 0 to 6, one sector
        // per arm of the switch. For example -0.25 becomes 0.75, then 4.5: sector 4, halfway
        // through, which with the default saturation and value gives 151, 60, 242.
        h = (h % 1 + 1) % 1 * 6;
        int i = (int)h;
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), u = v * (1 - s * (1 - f));
        var (r, g, b) = i switch { 0 => (v, u, p), 1 => (q, v, p), 2 => (p, v, u), 3 => (p, q, v), 4 => (u, p, v), _ => (v, p, q) };
        return new RColor((byte)(r * 255), (byte)(g * 255), (byte)(b * 255), (byte)255);
    }

    /// <summary>
    /// Scales the alpha the colour already has; the clamp keeps the result within a byte.
    /// </summary>
    static RColor Fade(RColor c, float a) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * a, 0, 255));

    /// <summary>
    /// Whole-pixel positions keep glyph edges from being smeared across two pixels; CentreText gets
    /// the same rounding by ending here.
    /// </summary>
    static void Text(TextFont f, string s, Vector2 topLeft, float size, RColor col) =>
        f.DrawRun(s, 0, s.Length, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), size, 0, col);

    /// <summary>
    /// Centres horizontally only. The caller supplies the top edge, usually from half of the height
    /// left over by the text size.
    /// </summary>
    static void CentreText(TextFont f, string s, float cx, float top, float size, RColor col) =>
        Text(f, s, new Vector2(cx - f.Measure(s, 0, s.Length, 0) * size / 2, top), size, col);

    static float FitSize(TextFont f, string s, float width, float max)
    {
        float w = f.Measure(s, 0, s.Length, 0);
        // Width at size 1 divides the room: 12 in 600 pixels gives size 50, unless the maximum is
        // smaller. Text without width takes the maximum, which avoids dividing by zero.
        return w <= 0 ? max : MathF.Min(max, width / w);
    }

    public void Dispose()
    {
        // Still null when no ad was ever drawn. The fields keep their disposed faces, so Draw must
        // not be called afterwards.
        regularFace?.Dispose();
        boldFace?.Dispose();
    }
}
