/*
 * Walks each canvas's object tree once a frame and draws its images, labels, caret and focus ring
 * through Raylib. Draw stores the window height and time that the later steps read, then DrawTree
 * goes parent first, children after, turning canvas rectangles into pixels with Screen. Masks and
 * partial fills share one clip stack, whose top is the active scissor, so each push needs its pop.
 * Font faces, text layouts and sprite textures are cached between frames until ForgetLabels or
 * Dispose. When Record is set, the drawing steps also append operations that Replay can issue
 * again without the tree.
 */
using System.Numerics;
using Raylib_cs;
using Zarvine.Platform;
using PColor = Zarvine.Platform.Color;
using PFont = Zarvine.Platform.Font;
using PImage = Zarvine.Platform.Image;
using RColor = Raylib_cs.Color;

namespace Zarvine.Desktop.Rendering;

/// <summary>
/// Draws the canvases laid out by the UI system: rounded panels with soft shadows, sprites and the
/// shape icons, horizontal, vertical and radial fills, labels fitted to their boxes, the text input's
/// caret, the pressed, hovered, focused and disabled looks of buttons, and clipping under masks.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    /// <summary>
    /// Keyed by font file, so labels that name the same file share one face; kept until Dispose.
    /// </summary>
    readonly Dictionary<string, TextFont> fonts = new();
    readonly Dictionary<Text, TextLayout> layouts = new();
    /// <summary>
    /// The version is the sprite's at upload time; a different one on the sprite makes Texture
    /// upload again.
    /// </summary>
    readonly Dictionary<Sprite, (Texture2D tex, int version)> textures = new();
    /// <summary>
    /// Each entry is already cut to the one below it, so the last entry alone is the scissor in
    /// force.
    /// </summary>
    readonly List<Rectangle> clipStack = new();
    /// <summary>
    /// Reused by each radial fill to avoid an allocation: the centre first, then up to 79 outline
    /// points.
    /// </summary>
    readonly Vector2[] fan = new Vector2[80];
    readonly string? defaultRegular, defaultBold;
    TextFont? fallback;
    /// <summary>
    /// Set by Draw before any tree is walked; Screen needs it to turn the y axis over.
    /// </summary>
    float screenH;
    float time;

    public UiRenderer(string assetsRoot)
    {
        // If the load yields no font, both default files stay null and Face falls back to a
        // TextFont made without a file.
        var f = new UiAssetSource(assetsRoot).Load(UiAssetSource.FontPath, typeof(PFont)) as PFont;
        defaultRegular = f?.file;
        defaultBold = f?.boldFile;
    }

    /// <summary>
    /// Goes up when a layout's Update returns true and is not reset here, so a per-frame figure is
    /// the difference between two readings.
    /// </summary>
    public int TextLayoutsRedone { get; private set; }

    /// <summary>When set, every drawing call of a frame is also written here (the bare comparison loop replays them).</summary>
    public List<UiOp>? Record;

    /// <summary>
    /// Picks the file first, then the cached face for it. A bold label whose font has no bold file
    /// uses the regular one, and a label without a font uses the defaults in the same way.
    /// </summary>
    TextFont Face(PFont? font, bool bold)
    {
        string? file = font is null ? (bold ? defaultBold ?? defaultRegular : defaultRegular)
            : bold ? font.boldFile ?? font.file : font.file;
        // A font that is given but names no file ends here too, not at the default font.
        if (file is null) return fallback ??= new TextFont(null);
        if (!fonts.TryGetValue(file, out var face))
        {
            face = new TextFont(file);
            fonts[file] = face;
        }
        return face;
    }

    /// <summary>The face a label is drawn with (for measuring outside a frame).</summary>
    public TextFont FaceOf(Text t) => Face(t.font, t.bold);

    /// <summary>
    /// Canvases are drawn in list order, so a later one covers an earlier one. Record is only
    /// appended to and is not emptied here.
    /// </summary>
    public void Draw(UiSystem ui, int width, int height, float realTime)
    {
        screenH = height;
        time = realTime;
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            clipStack.Clear();
            DrawTree(c.gameObject, c.scaleFactor, ui);
            // Reached only when a push was left without its pop; ending the scissor keeps it from
            // cutting the next canvas.
            if (clipStack.Count > 0)
            {
                Raylib.EndScissorMode();
                Record?.Add(new UiOp(UiOpKind.EndClip));
            }
        }
        clipStack.Clear();
    }

    /// <summary>
    /// Canvas y grows upwards and screen y downwards, so the top edge comes from yMax. With a
    /// height of 1080 and a scale of 2, a rectangle from y 100 to yMax 150 has its top at 1080 -
    /// 300 = 780 and is 100 pixels high.
    /// </summary>
    Rectangle Screen(UiRect r, float s) => new(r.x * s, screenH - r.yMax * s, r.width * s, r.height * s);

    /// <summary>
    /// Recurses in paint order: the object's own components, then its children over them. An object
    /// without a RectTransform draws nothing itself, but its children are still visited.
    /// </summary>
    void DrawTree(GameObject go, float s, UiSystem ui)
    {
        if (!go.activeInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        // A row of a long list scrolled out of view, with all it holds: not even looked at.
        if (rt is { outsideMask: true }) return;
        bool pushed = false;
        if (rt is not null)
        {
            var rect = Screen(rt.canvasRect, s);
            var comps = go.Components;
            // Whatever lies wholly outside the mask around it is not drawn (long scrolled lists).
            bool visible = clipStack.Count == 0 || Overlaps(clipStack[^1], rect);
            // Looked up before anything is drawn, because the button's state shades the images on
            // the same object whatever the order of the components. With several enabled buttons
            // the last one counts.
            Button? button = null;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Button b && b.enabled) button = b;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                // Being out of view skips only this object's own components; the children are
                // still walked, as they may reach beyond their parent's rectangle.
                if (!c.enabled || !visible) continue;
                switch (c)
                {
                    case PImage img: DrawImage(img, rect, s, button); break;
                    case Text txt: DrawText(txt, rect, s, rt.canvasScale); break;
                    case InputField field when field.isFocused && ui.Focused == field: DrawCaret(field, s); break;
                }
            }
            // Drawn before the object's own mask is pushed: the ring lies outside the rectangle
            // and that mask would cut it away.
            if (button is not null && button == ui.Selected) DrawFocusRing(rect, s, button);
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Mask m && m.enabled)
                {
                    // Pushed after the object's own components, so the mask clips the children
                    // only. The break keeps it to one push, to match the single pop below.
                    PushClip(rect);
                    pushed = true;
                    break;
                }
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) DrawTree(t.GetChild(i).gameObject, s, ui);
        if (pushed) PopClip();
    }

    // ------------------------------------------------------------------ clipping

    static bool Overlaps(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// The new clip can only narrow the current one. A rectangle from x 80 to 130 inside a mask
    /// from 0 to 100 is stored as 80 to 100.
    /// </summary>
    void PushClip(Rectangle r)
    {
        if (clipStack.Count > 0) r = Intersect(clipStack[^1], r);
        clipStack.Add(r);
        ApplyClip(r);
    }

    /// <summary>
    /// Raylib keeps no stack of scissors: ending one turns clipping off altogether, so the
    /// enclosing clip has to be set again. The stack must not be empty.
    /// </summary>
    void PopClip()
    {
        clipStack.RemoveAt(clipStack.Count - 1);
        Raylib.EndScissorMode();
        Record?.Add(new UiOp(UiOpKind.EndClip));
        if (clipStack.Count > 0) ApplyClip(clipStack[^1]);
    }

    /// <summary>
    /// Records the rectangle after intersection, which is why Replay needs no clip stack of its
    /// own.
    /// </summary>
    void ApplyClip(Rectangle r)
    {
        Record?.Add(new UiOp(UiOpKind.Clip, r));
        Clip(r);
    }

    static void Clip(Rectangle r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Rectangles that don't meet would give a negative size. For spans 0 to 10 and 20 to 30,
        // x0 is 20 and x1 is 10, so the width becomes 0 and nothing shows.
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Draws with a further clip (a partial fill) inside whatever mask is active.</summary>
    void WithClip(Rectangle r, bool on)
    {
        if (!on) return;
        PushClip(r);
    }

    // ------------------------------------------------------------------ images

    static PColor Shade(PColor c, Button? b)
    {
        // The order of the tests is the precedence: disabled beats pressed, and pressed beats
        // hovered. Disabled white becomes 0.85 grey at 0.7 of its alpha.
        if (b is null) return c;
        if (!b.interactable) return new PColor(c.r * 0.55f + 0.3f, c.g * 0.55f + 0.3f, c.b * 0.55f + 0.3f, c.a * 0.7f);
        if (b.isPressedVisual)
        {
            float k = 1 - b.pressedDarken;
            return new PColor(c.r * k, c.g * k, c.b * k, c.a);
        }
        // Hovered: a little lighter, so the pointer shows what a click will press.
        if (b.isHovered) return new PColor(c.r * 0.85f + 0.15f, c.g * 0.85f + 0.15f, c.b * 0.85f + 0.15f, c.a);
        return c;
    }

    /// <summary>The keyboard focus: a white ring with a dark edge around the button, readable on any background.</summary>
    void DrawFocusRing(Rectangle rect, float s, Button button)
    {
        var img = button.GetComponent<PImage>();
        float radius = MathF.Min((img?.cornerRadius ?? 0) * s, MathF.Min(rect.Width, rect.Height) / 2);
        // The minimums keep the ring visible on small windows: at a scale of 0.2 the gap is 3
        // rather than 2 and the thickness 2 rather than 1.4.
        float gap = MathF.Max(3, 10 * s), thick = MathF.Max(2, 7 * s);
        var outer = new Rectangle(rect.X - gap - thick, rect.Y - gap - thick, rect.Width + 2 * (gap + thick), rect.Height + 2 * (gap + thick));
        var inner = new Rectangle(rect.X - gap, rect.Y - gap, rect.Width + 2 * gap, rect.Height + 2 * gap);
        // Each radius grows by the distance its rectangle was pushed out, so the ring's corners
        // stay concentric with the button's.
        float ro = radius + gap + thick, ri = radius + gap;
        var dark = new RColor(59, 51, 85, 230);
        var white = new RColor(255, 255, 255, 255);
        Raylib.DrawRectangleRoundedLinesEx(outer, Roundness(outer, ro), Segments(ro), MathF.Max(1, thick * 0.4f), dark);
        Raylib.DrawRectangleRoundedLinesEx(inner, Roundness(inner, ri), Segments(ri), thick, white);
    }

    /// <summary>
    /// Settles shade, press and shadow, then the fill. A radial fill has its own drawing; a
    /// straight one draws the whole surface under a clip, so the picture and corners are cut rather
    /// than squeezed.
    /// </summary>
    void DrawImage(PImage img, Rectangle rect, float s, Button? button)
    {
        if (rect.Width <= 0.5f || rect.Height <= 0.5f) return;
        var color = Shade(img.color, button);
        if (color.a <= 0.001f) return;
        // A pressed button sinks a little.
        if (button is not null && button.isPressedVisual && button.interactable)
        {
            float k = 0.03f;
            // Takes 3% off each side: a button of 200 by 100 shrinks to 188 by 94 around the same
            // centre.
            rect = new Rectangle(rect.X + rect.Width * k, rect.Y + rect.Height * k, rect.Width * (1 - 2 * k), rect.Height * (1 - 2 * k));
        }
        // Half the shorter side is the largest radius a rounded rectangle can have.
        float radius = MathF.Min(img.cornerRadius * s, MathF.Min(rect.Width, rect.Height) / 2);
        // A partly filled image gets no shadow, since the shadow is made for the full rectangle
        // and would show under the empty part.
        if (img.shadow > 0 && !(img.filled && img.fillAmount < 1)) 
        {
            DrawShadow(rect, radius, img.shadow * s, color.a);
            Record?.Add(new UiOp(UiOpKind.Shadow, rect, default, radius, img.shadow * s, color.a));
        }

        float fill = img.filled ? img.fillAmount : 1f;
        if (fill <= 0) return;
        bool partial = fill < 1;
        if (partial && img.fillMethod == FillMethod.Radial360)
        {
            DrawRadial(img, rect, fill, color, radius);
            return;
        }
        Rectangle clip = rect;
        if (partial)
        {
            // From the start means from the left or from the bottom; from the end means from the
            // right or from the top. A vertical fill of 0.25 from the start keeps the lowest
            // quarter, whose top is at 0.75 of the height.
            bool fromEnd = img.fillOrigin == FillOrigin.End;
            if (img.fillMethod == FillMethod.Horizontal)
                clip = fromEnd ? new Rectangle(rect.X + rect.Width * (1 - fill), rect.Y, rect.Width * fill, rect.Height)
                    : new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height);
            else
                clip = fromEnd ? new Rectangle(rect.X, rect.Y, rect.Width, rect.Height * fill)
                    : new Rectangle(rect.X, rect.Y + rect.Height * (1 - fill), rect.Width, rect.Height * fill);
        }
        WithClip(clip, partial);
        DrawSurface(img, rect, radius, color);
        if (partial) PopClip();
    }

    /// <summary>
    /// An icon comes before pixels, and pixels before a plain panel. The corner radius shapes only
    /// the panel.
    /// </summary>
    void DrawSurface(PImage img, Rectangle rect, float radius, PColor color)
    {
        var sprite = img.sprite;
        if (sprite is not null && sprite.isIcon)
        {
            // The prefix is cut off by length alone, so an icon sprite's name must start with it.
            Icons.Draw(sprite.name.AsSpan(UiSprites.IconPrefix.Length), rect, color);
            Record?.Add(new UiOp(UiOpKind.Icon, rect, SceneRenderer.ToRl(color)) { Text = sprite.name[UiSprites.IconPrefix.Length..], Tint = color });
            return;
        }
        if (sprite?.pixels is not null)
        {
            var tex = Texture(sprite);
            // A picture turned about its own z axis (a spinning CD) turns about its centre.
            var q = img.transform.localRotation;
            // Twice atan2(z, w) is the angle of a turn about z; the minus sign is for the screen's
            // downward y. For z = w = 0.707 that gives -90, a quarter turn anticlockwise.
            float turn = -2 * MathF.Atan2(q.Z, q.W) * (180 / MathF.PI);
            // DrawTexturePro places the origin point at the target's x and y, so passing the
            // centre with half the size as origin turns the picture in place.
            var centre = new Rectangle(rect.X + rect.Width / 2, rect.Y + rect.Height / 2, rect.Width, rect.Height);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), centre, new Vector2(rect.Width / 2, rect.Height / 2), turn, SceneRenderer.ToRl(color));
            return;
        }
        var rc = SceneRenderer.ToRl(color);
        if (radius > 0.5f) Raylib.DrawRectangleRounded(rect, Roundness(rect, radius), Segments(radius), rc);
        else Raylib.DrawRectangleRec(rect, rc);
        Record?.Add(new UiOp(UiOpKind.Panel, rect, rc, radius));
    }

    /// <summary>
    /// Raylib wants the radius as a fraction of half the shorter side: 10 on a 100 by 40 panel is
    /// 0.5.
    /// </summary>
    static float Roundness(Rectangle r, float radius) => Math.Clamp(2 * radius / MathF.Min(r.Width, r.Height), 0f, 1f);

    /// <summary>
    /// Segments per corner grow with the radius: 4 below 15 pixels, 10 at 30, and 16 from 48 up.
    /// </summary>
    static int Segments(float radius) => Math.Clamp((int)(radius / 3), 4, 16);

    static void DrawShadow(Rectangle r, float radius, float spread, float alpha)
    {
        // Layers growing outward and fading: a soft shadow below the panel.
        const int layers = 4;
        for (int i = layers; i >= 1; i--)
        {
            // The widest and faintest layer goes first. With a spread of 20 the growth runs 20,
            // 15, 10, 5, and at full alpha the layer's alpha rises from 3 to 16.
            float g = spread * i / layers;
            var sr = new Rectangle(r.X - g * 0.6f, r.Y - g * 0.35f + spread * 0.45f, r.Width + g * 1.2f, r.Height + g * 1.2f);
            float rad = radius + g * 0.8f;
            byte a = (byte)Math.Clamp(alpha * 255 * 0.07f * (1.2f - (float)i / layers), 0, 255);
            Raylib.DrawRectangleRounded(sr, Roundness(sr, rad), Segments(rad), new RColor(40, 30, 70, (int)a));
        }
    }

    void DrawRadial(PImage img, Rectangle rect, float fill, PColor color, float radius)
    {
        // A fan from the centre, clockwise from the top, along the rectangle's outline.
        var c = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        // Two places are kept back for the centre and the closing point. A fill of 0.25 takes 20
        // of the 78 steps, which makes 21 outline points.
        int steps = Math.Max(2, (int)(fan.Length - 2));
        int n = 0;
        fan[n++] = c;
        float hw = rect.Width / 2, hh = rect.Height / 2;
        int count = Math.Max(2, (int)MathF.Ceiling(steps * fill));
        for (int i = 0; i <= count && n < fan.Length; i++)
        {
            float a = MathF.Tau * fill * i / count;
            // Angle 0 points straight up, as screen y grows downwards, and a growing angle runs
            // clockwise.
            float dx = MathF.Sin(a), dy = -MathF.Cos(a);
            // Ray from the centre to the box outline; for icons the outline is a circle.
            float k = MathF.Min(MathF.Abs(dx) < 1e-5f ? float.MaxValue : hw / MathF.Abs(dx), MathF.Abs(dy) < 1e-5f ? float.MaxValue : hh / MathF.Abs(dy));
            // The nearer side stops the ray. With half sizes of 100 and 50 at 45 degrees, the
            // sides are 141 and 70.7 away, so the point lands 50 right and 50 up, on the top edge.
            fan[n++] = c + new Vector2(dx, dy) * k;
        }
        var rc = SceneRenderer.ToRl(color);
        bool round = (img.sprite is not null && img.sprite.isIcon) || radius >= MathF.Min(hw, hh) - 0.5f;
        if (round)
        {
                // Icons and round images fill as a pie.
            float r = MathF.Min(hw, hh);
            // Raylib measures from the right-hand side, so -90 is the top. A fill of 0.25 sweeps
            // from -90 to 0 in 12 segments.
            Raylib.DrawCircleSector(c, r, -90, -90 + 360 * fill, Math.Max(6, (int)(48 * fill)), rc);
            Record?.Add(new UiOp(UiOpKind.Sector, rect, rc, r, fill));
            return;
        }
        for (int i = 1; i + 1 < n; i++) Triangle(fan[0], fan[i], fan[i + 1], rc);
        Record?.Add(new UiOp(UiOpKind.Panel, rect, rc, 0, fill));
    }

    /// <summary>A filled triangle whatever the order of its corners.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        // A positive cross product means clockwise on a screen with y downwards. Raylib expects
        // anticlockwise corners and culling would drop the others, so b and c are then swapped.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Raylib.DrawTriangle(a, c, b, col);
        else Raylib.DrawTriangle(a, b, c, col);
    }

    /// <summary>
    /// Uploads the pixels on first use and again whenever the sprite's version changes, freeing the
    /// old texture first. On a miss the looked-up entry is all default, so its id of 0 means there
    /// is nothing to free.
    /// </summary>
    Texture2D Texture(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out var hit) && hit.version == sprite.version) return hit.tex;
        if (hit.tex.Id != 0) Raylib.UnloadTexture(hit.tex);
        var px = sprite.pixels!;
        int w = Math.Max(1, sprite.width), h = Math.Max(1, sprite.height);
        Texture2D tex;
        // Four bytes a pixel are needed; a shorter array would be read past its end. The empty
        // result is cached as well, so the upload isn't tried again until the version changes.
        if (px.Length < w * h * 4) tex = default;
        else
        {
            fixed (byte* p = px)
            {
                var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        textures[sprite] = (tex, sprite.version);
        return tex;
    }

    // ------------------------------------------------------------------ text

    void DrawText(Text t, Rectangle rect, float s, Vector2 scale)
    {
        if (string.IsNullOrEmpty(t.text) || t.color.a <= 0.001f || rect.Width < 1 || rect.Height < 1) return;
        var face = Face(t.font, t.bold);
        if (!layouts.TryGetValue(t, out var layout))
        {
            layout = new TextLayout();
            layouts[t] = layout;
        }
        float size = t.fontSize * s * MathF.Abs(scale.Y);
        // The layout settles the final size and line breaks for this box, so the size is read back
        // from it rather than taken from the label.
        if (layout.Update(t.text, size, rect.Width, rect.Height, t.wrap, face)) TextLayoutsRedone++;
        float sz = layout.Size;
        float blockH = layout.Height;
        // The alignment counts along rows of three: 5 gives column 2 and row 1, which is right and
        // middle.
        int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockH) / 2,
            _ => rect.Y + rect.Height - blockH,
        };
        var shadow = t.shadowOffset;
        bool hasShadow = shadow != Vector2.Zero && t.shadowColor.a > 0;
        var color = SceneRenderer.ToRl(t.color);
        // The shadow's alpha is multiplied by the label's, so both fade together.
        var shadowCol = SceneRenderer.ToRl(t.shadowColor with { a = t.shadowColor.a * t.color.a });
        var lines = layout.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var (start, len, wEm) = lines[i];
            // Line widths are stored for a font size of 1, so they are scaled by the size in use.
            float w = wEm * sz;
            float x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) / 2,
                _ => rect.X + rect.Width - w,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            // Drawn before the text so that it lies beneath. The offset's y is negated because it
            // is given with y upwards.
            if (hasShadow) Run(face, t.text, start, len, at + new Vector2(shadow.X, -shadow.Y) * s, sz, shadowCol);
            Run(face, t.text, start, len, at, sz, color);
            y += sz * (1 + TextLayout.LineGap);
        }
    }

    void Run(TextFont face, string text, int start, int len, Vector2 at, float size, RColor color)
    {
        face.DrawRun(text, start, len, at, size, 0, color);
        // The start and length travel as floats in B and C, and Replay casts them back to
        // integers.
        Record?.Add(new UiOp(UiOpKind.Glyphs, new Rectangle(at.X, at.Y, 0, 0), color, size, start, len) { Text = text, Face = face });
    }

    /// <summary>Draws recorded calls again, straight through Raylib.</summary>
    public static void Replay(List<UiOp> ops)
    {
        for (int i = 0; i < ops.Count; i++)
        {
            var o = ops[i];
            // A, B and C change meaning with the kind: radius, spread and alpha for a shadow;
            // radius for a panel; radius and fill for a sector; size, start and length for glyphs.
            switch (o.Kind)
            {
                case UiOpKind.Clip: Clip(o.Rect); break;
                case UiOpKind.EndClip: Raylib.EndScissorMode(); break;
                case UiOpKind.Shadow: DrawShadow(o.Rect, o.A, o.B, o.C); break;
                case UiOpKind.Icon: Icons.Draw(o.Text, o.Rect, o.Tint); break;
                case UiOpKind.Panel:
                    if (o.A > 0.5f) Raylib.DrawRectangleRounded(o.Rect, Roundness(o.Rect, o.A), Segments(o.A), o.Color);
                    else Raylib.DrawRectangleRec(o.Rect, o.Color);
                    break;
                case UiOpKind.Sector:
                    Raylib.DrawCircleSector(new Vector2(o.Rect.X + o.Rect.Width / 2, o.Rect.Y + o.Rect.Height / 2), o.A, -90, -90 + 360 * o.B, Math.Max(6, (int)(48 * o.B)), o.Color);
                    break;
                case UiOpKind.Glyphs: o.Face!.DrawRun(o.Text!, (int)o.B, (int)o.C, new Vector2(o.Rect.X, o.Rect.Y), o.A, 0, o.Color); break;
            }
        }
    }

    /// <summary>
    /// Shown for the first 0.65 of each second. The position is worked out from the field's text
    /// but with the label's box, font and alignment, so the label has to show that same text for
    /// the two to line up.
    /// </summary>
    void DrawCaret(InputField field, float s)
    {
        // Blinks twice a second, after the typed text (or at the start of an empty box).
        if (time % 1.0f > 0.65f) return;
        var label = field.textComponent;
        if (label is null) return;
        var rt = label.GetComponent<RectTransform>();
        if (rt is null) return;
        var rect = Screen(rt.canvasRect, s);
        var face = Face(label.font, label.bold);
        float size = label.fontSize * s;
        // The layout may have changed the size to fit the box, and the caret must be measured at
        // the size really drawn.
        if (layouts.TryGetValue(label, out var layout) && layout.Lines.Count > 0) size = layout.Size;
        string text = field.text;
        int caret = Math.Clamp(field.caretPosition, 0, text.Length);
        // The full width places the line's start for centred and right-aligned text; the width
        // before the caret then leads on from there.
        float full = face.Measure(text, 0, text.Length, 0) * size;
        float before = face.Measure(text, 0, caret, 0) * size;
        int col = (int)label.alignment % 3;
        float x0 = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - full) / 2, _ => rect.X + rect.Width - full };
        float x = x0 + before + 1;
        float h = size * 1.05f;
        float y = rect.Y + (rect.Height - h) / 2;
        var bar = new Rectangle(x, y, MathF.Max(2, size * 0.07f), h);
        Raylib.DrawRectangleRec(bar, SceneRenderer.ToRl(label.color));
        // The radius is left at 0, so Replay draws a plain rectangle.
        Record?.Add(new UiOp(UiOpKind.Panel, bar, SceneRenderer.ToRl(label.color)));
    }

    /// <summary>A message in a dark pill near the bottom of the window.</summary>
    public void DrawToast(string message, float alpha, int width, int height)
    {
        var face = Face(null, true);
        // The width at a font size of 1, so the size can be solved for directly.
        float em = face.Measure(message, 0, message.Length, 0);
        // A long message shrinks to the window's width (with its pill's margins) instead of running off it.
        float size = MathF.Min(MathF.Max(12, height * 0.022f), width * 0.94f / (em + 2));
        float w = em * size;
        // One font size of margin on each side. For 100 em in a window of 1280 by 720, the size
        // drops from 15.8 to 11.8 and the pill is 102 x 11.8, about 1203 pixels or 94% of the
        // width.
        var r = new Rectangle((width - w) / 2 - size, height * 0.8f - size * 0.8f, w + size * 2, size * 2.6f);
        var pill = new RColor(40, 34, 60, (int)(215 * alpha));
        Raylib.DrawRectangleRounded(r, 1f, 12, pill);
        Record?.Add(new UiOp(UiOpKind.Panel, r, pill, r.Height / 2));
        Run(face, message, 0, message.Length, new Vector2(MathF.Round(r.X + size), MathF.Round(r.Y + size * 0.8f)), size, new RColor(255, 255, 255, (int)(255 * alpha)));
    }

    /// <summary>Drops the layouts and textures of a scene that was unloaded.</summary>
    public void ForgetLabels()
    {
        // The keys are scene objects, so keeping the entries would hold an unloaded scene in
        // memory. The font faces stay, as they belong to files and not to a scene.
        layouts.Clear();
        foreach (var (tex, _) in textures.Values)
            if (tex.Id != 0) Raylib.UnloadTexture(tex);
        textures.Clear();
    }

    /// <summary>
    /// Has to run while Raylib's window is still open, since the textures are freed through its
    /// graphics context.
    /// </summary>
    public void Dispose()
    {
        foreach (var f in fonts.Values) f.Dispose();
        fallback?.Dispose();
        foreach (var (tex, _) in textures.Values)
            if (tex.Id != 0) Raylib.UnloadTexture(tex);
    }
}

/// <summary>
/// The kind tells Replay which call to make and how to read the operation's other values.
/// </summary>
public enum UiOpKind { Clip, EndClip, Shadow, Icon, Panel, Sector, Glyphs }

/// <summary>One recorded UI drawing call (for the bare comparison loop).</summary>
public readonly record struct UiOp(UiOpKind Kind, Rectangle Rect = default, RColor Color = default, float A = 0, float B = 0, float C = 0)
{
    /// <summary>
    /// The icon's name without its prefix, or the whole string from which a glyph run is cut.
    /// </summary>
    public string? Text { get; init; }
    /// <summary>
    /// Borrowed from the renderer's cache, so glyphs must be replayed before that renderer is
    /// disposed.
    /// </summary>
    public TextFont? Face { get; init; }
    /// <summary>
    /// Set for icons alone, whose drawing takes the platform's colour rather than Raylib's.
    /// </summary>
    public PColor Tint { get; init; }
}
