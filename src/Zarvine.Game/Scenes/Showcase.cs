/*
 * Fills an engine with a fixed demonstration scene in one pass, with sizes, colours and texts
 * written straight into the code. Build makes the camera, the light and the solid objects, mostly
 * through Shape, then hands over to BuildUi, which grows the canvas tree from Node and dresses it
 * with Panel, Label and Icon. After that the nested components take over: they move, recolour or
 * focus the objects whose references Build and BuildUi gave them. Those references are assigned
 * right after AddComponent, so the components that hold one check it for null before use.
 */
using System.Numerics;
using Zarvine.Platform;
using PColor = Zarvine.Platform.Color;

namespace Zarvine.Game.Scenes;

/// <summary>
/// A scene with one of each renderer and widget, so the drawing can be judged on its own: lit and fogged
/// shapes, a custom mesh, shared materials, a trail, particles, an animator, and a canvas with panels,
/// icons, fills, labels, buttons, a scroll view with its bar, a text input and both layouts.
/// </summary>
public static class Showcase
{
    public static readonly PColor Ink = PColor.FromRgb(0x3A3355);
    public static readonly PColor Violet = PColor.FromRgb(0x8C6FE0);
    public static readonly PColor Hazard = PColor.FromRgb(0xFF7A6E);

    /// <summary>
    /// Adds its objects to the given engine and returns nothing; later changes come from the
    /// components attached here. Objects are found again by reference or by name, so a name can
    /// matter beyond display, as "Canvas" does in BuildUi.
    /// </summary>
    public static void Build(Engine e)
    {
        var cam = new GameObject(e, "Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 55;
        c.skyTop = PColor.FromRgb(0x8EC9F0);
        c.skyBottom = PColor.FromRgb(0xF7E6EF);
        c.fogColor = PColor.FromRgb(0xF3E4EE);
        // The camera stands at z -4.5, so along z the left pillars run from 16.5 units away, just
        // past the fog's start, to 75, beyond its end at 62. Moving the camera or the pillars
        // changes how much of the fade is seen.
        c.fogStart = 14;
        c.fogEnd = 62;
        cam.transform.position = new Vector3(0, 5.6f, -4.5f);
        // The position has to be set first, because the direction to look in is worked out from
        // where the camera stands.
        cam.transform.LookAt(new Vector3(0, 0.4f, 13));

        var sun = new GameObject(e, "Sun");
        var l = sun.AddComponent<Light>();
        l.color = PColor.FromRgb(0xFFF6EA);
        l.ambient = new PColor(0.58f, 0.56f, 0.64f);
        sun.transform.rotation = MathX.FromEuler(48, 35, 0);

        Shape(e, "Ground", PrimitiveType.Plane, new Vector3(0, 0, 30), new Vector3(5, 1, 8), PColor.FromRgb(0xBFE6CF));
        // Centred at half its 0.1 thickness, the path rests on the ground at y 0 with its top at
        // 0.1, which is also where the runner's sphere touches down: 0.55 less half of 0.9.
        Shape(e, "Path", PrimitiveType.Cube, new Vector3(0, 0.05f, 30), new Vector3(2.2f, 0.1f, 70), PColor.FromRgb(0xFFF3E3));

        var spinner = Shape(e, "Spinner", PrimitiveType.Cube, new Vector3(-2.6f, 1.0f, 12), new Vector3(1.2f, 1.2f, 1.2f), Hazard);
        var anim = spinner.AddComponent<Animator>();
        anim.loop = true;
        // The keys are built from the spinner's position, so they must come after Shape has placed
        // it. Each repeats the scale of 1.2 so that the size holds while it moves. The last key
        // returns to the first one's position, and its y angle of 359 is one degree short of a
        // full turn, so the loop restarts without a visible jump.
        anim.keys = new[]
        {
            new Animator.Key { time = 0, position = spinner.transform.localPosition, euler = new Vector3(0, 0, 0), scale = Vector3.One * 1.2f },
            new Animator.Key { time = 1.5f, position = spinner.transform.localPosition + new Vector3(0, 0.5f, 0), euler = new Vector3(0, 180, 45), scale = Vector3.One * 1.2f },
            new Animator.Key { time = 3f, position = spinner.transform.localPosition, euler = new Vector3(0, 359, 0), scale = Vector3.One * 1.2f },
        };

        Shape(e, "Cylinder", PrimitiveType.Cylinder, new Vector3(2.9f, 1.0f, 13f), new Vector3(1.1f, 1f, 1.1f), PColor.FromRgb(0xB49CE6));
        Shape(e, "Capsule", PrimitiveType.Capsule, new Vector3(-3.1f, 1.0f, 17), new Vector3(1f, 1f, 1f), PColor.FromRgb(0x7FCBF2));
        Shape(e, "Cone", PrimitiveType.Cone, new Vector3(3.3f, 0.9f, 19f), new Vector3(1.6f, 1.8f, 1.6f), PColor.FromRgb(0xFFC27A));

        var gem = Shape(e, "Gem", PrimitiveType.Custom, new Vector3(0, 1.8f, 18), new Vector3(1.3f, 1.3f, 1.3f), PColor.FromRgb(0xF58FB8));
        // PrimitiveType.Custom names no shape of its own, so the mesh is supplied here. The lookup
        // relies on Shape having added the MeshRenderer.
        gem.GetComponent<MeshRenderer>()!.mesh = GemMesh();
        gem.AddComponent<Spin>().degreesPerSecond = new Vector3(0, 70, 0);

        // Three boxes on one shared material: its colour cycles and all three follow.
        var shared = new Material("Shared", PColor.FromRgb(0x80DEEA));
        for (int i = 0; i < 3; i++)
        {
            // The default colour goes only into the material Shape makes, which the next line
            // replaces with the shared one. The boxes stand at x -2.2, 0 and 2.2.
            var b = Shape(e, "Shared " + i, PrimitiveType.Cube, new Vector3(-2.2f + 2.2f * i, 0.5f, 23), new Vector3(1.1f, 1.0f, 1.1f), default);
            b.GetComponent<MeshRenderer>()!.sharedMaterial = shared;
        }
        var cycler = new GameObject(e, "Colour cycle").AddComponent<ColourCycle>();
        // The cycler must hold the very instance the boxes use; a copy with the same colour would
        // change without them.
        cycler.material = shared;

        // Pillars receding into the fog.
        for (int i = 0; i < 10; i++)
        {
            // Left pillars stand 6.5 apart, from z 12 to 70.5, and each right one is 3 further
            // back, so the two rows are staggered.
            float z = 12 + i * 6.5f;
            Shape(e, "Pillar L" + i, PrimitiveType.Cylinder, new Vector3(-5.2f, 1.6f, z), new Vector3(0.8f, 1.6f, 0.8f), PColor.FromRgb(0xA7B3E8));
            Shape(e, "Pillar R" + i, PrimitiveType.Cube, new Vector3(5.2f, 1.2f, z + 3), new Vector3(1.2f, 2.4f, 1.2f), PColor.FromRgb(0xF2B8D0));
        }

        var runner = Shape(e, "Runner", PrimitiveType.Sphere, new Vector3(0, 0.55f, 14), new Vector3(0.9f, 0.9f, 0.9f), PColor.FromRgb(0x5B7CFA));
        var trail = runner.AddComponent<TrailRenderer>();
        // Orbit takes about 3.9 seconds for a loop, so a trail lasting 2.2 seconds covers a little
        // over half of it and the head does not run into its own tail.
        trail.time = 2.2f;
        trail.startWidth = 0.7f;
        trail.endWidth = 0.05f;
        trail.startColor = PColor.FromRgb(0x6A86FF, 1f);
        trail.endColor = PColor.FromRgb(0xD7A8FF, 0f);
        runner.AddComponent<Orbit>();

        var sparks = new GameObject(e, "Sparks");
        sparks.transform.position = new Vector3(1.4f, 0.4f, 12.5f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.material = new Material("Sparks", PColor.FromRgb(0xFFD166));
        ps.emissionRate = 40;
        ps.startSpeed = 2.4f;
        ps.startSize = 0.2f;
        ps.startLifetime = 1.3f;
        ps.gravity = 2.5f;

        BuildUi(e);
    }

    /// <summary>
    /// Makes an unparented object, so its local scale is also its world scale. Each call creates a
    /// new material named after the object, so recolouring one shape leaves the others alone unless
    /// a material is shared on purpose, as the three boxes do.
    /// </summary>
    static GameObject Shape(Engine e, string name, PrimitiveType type, Vector3 pos, Vector3 scale, PColor color)
    {
        var go = new GameObject(e, name);
        go.transform.position = pos;
        go.transform.localScale = scale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.shape = type;
        mr.sharedMaterial = new Material(name, color);
        return go;
    }

    /// <summary>A faceted gem: an eight-sided crown over a pointed base.</summary>
    static Mesh GemMesh()
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        const int sides = 8;
        // The index order matters to the triangles below: 0 is the top point, 1 the bottom point,
        // and 2 to 9 are the ring between them.
        v.Add(new Vector3(0, 0.35f, 0));
        v.Add(new Vector3(0, -0.6f, 0));
        for (int i = 0; i < sides; i++)
        {
            // Eight steps of 45 degrees round a ring of radius 0.5. For i = 2 the angle is a
            // quarter turn, which gives the point (0, 0.1, 0.5).
            float a = MathF.Tau * i / sides;
            v.Add(new Vector3(MathF.Cos(a) * 0.5f, 0.1f, MathF.Sin(a) * 0.5f));
        }
        for (int i = 0; i < sides; i++)
        {
            // The remainder closes the ring: for i = 7, a is 9 and b wraps back to 2 instead of
            // running to 10, past the last vertex.
            int a = 2 + i, b = 2 + (i + 1) % sides;
            // The crown goes round as b, a and the base as a, b. Seen from opposite ends of the
            // gem, the swapped order makes both triangles face outwards; using one order for both
            // would turn half of the faces inwards. The loop yields 16 triangles in all.
            t.AddRange(new[] { 0, b, a });
            t.AddRange(new[] { 1, a, b });
        }
        return new Mesh("Gem", v.ToArray(), t.ToArray());
    }

    // ------------------------------------------------------------------ UI

    static GameObject Node(Engine e, Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        // The RectTransform is added at once, which is what lets callers fetch it from a node
        // without a null check. The position is an offset from the anchor, with y upwards, so
        // things hung from a top anchor have a negative y.
        var go = new GameObject(e, name, parent);
        go.AddComponent<RectTransform>().Place(anchor, pos, size);
        return go;
    }

    /// <summary>
    /// A radius of half the height rounds the ends fully, and on a square panel it makes a circle;
    /// the dial, the round buttons and the Play button depend on this, so change size and radius
    /// together.
    /// </summary>
    static Image Panel(GameObject go, PColor color, float radius, float shadow = 0)
    {
        var img = go.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.shadow = shadow;
        return img;
    }

    static Text Label(Engine e, GameObject go, string text, int size, PColor color, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.alignment = align;
        t.font = e.Assets.Load<Font>(UiAssetSource.FontPath);
        // Labels often lie on top of buttons; left as a target, the text would take the press
        // meant for the button under it.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// Leaves the image's raycast setting as it comes. It returns the image so that callers placing
    /// an icon on a button can switch that off and let the press through.
    /// </summary>
    static Image Icon(GameObject go, string name, PColor tint)
    {
        var img = go.AddComponent<Image>();
        img.sprite = UiSprites.Icon(name);
        img.color = tint;
        return img;
    }

    static Button RoundButton(Engine e, Transform parent, string name, Vector2 anchor, Vector2 pos, float size, PColor color, string icon)
    {
        var go = Node(e, parent, name, anchor, pos, new Vector2(size, size));
        Panel(go, color, size / 2, 14);
        var b = go.AddComponent<Button>();
        // The icon takes 52 per cent of the button's width, about 58 units on a button of 112, and
        // so follows the size passed in.
        var ic = Node(e, go.transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.52f, size * 0.52f));
        Icon(ic, icon, PColor.white).raycastTarget = false;
        return b;
    }

    static void BuildUi(Engine e)
    {
        // The name is looked up twice further down by FindPath("Canvas"), with the null warning
        // silenced, so renaming this object without changing those calls would make them fail.
        var canvasGo = new GameObject(e, "Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<RectTransform>().Stretch();
        var root = canvasGo.transform;
        var white = PColor.FromRgb(0xFFFFFF, 0.94f);

        // Top bar: coins, title, stars.
        var bar = Node(e, root, "Top bar", new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(1020, 150));
        Panel(bar, white, 48, 26);
        var coin = Node(e, bar.transform, "Coin", new Vector2(0, 0.5f), new Vector2(85, 0), new Vector2(86, 86));
        Icon(coin, "coin", PColor.white);
        var coins = Node(e, bar.transform, "Coins", new Vector2(0, 0.5f), new Vector2(250, 0), new Vector2(200, 80));
        Label(e, coins, "1,250", 52, Ink, bold: true, align: TextAnchor.MiddleLeft);
        var title = Node(e, bar.transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(10, 0), new Vector2(330, 110));
        var tt = Label(e, title, "Zarvine", 76, Violet, bold: true);
        tt.shadowOffset = new Vector2(3, -4);
        tt.shadowColor = new PColor(0.35f, 0.2f, 0.6f, 0.25f);
        for (int i = 0; i < 3; i++)
        {
            // Offsets from the bar's right edge: -230, -148 and -66. The third star is faded to
            // show two out of three earned.
            var s = Node(e, bar.transform, "Star " + i, new Vector2(1, 0.5f), new Vector2(-230 + i * 82, 0), new Vector2(76, 76));
            Icon(s, "star", i < 2 ? PColor.white : PColor.white.WithAlpha(0.3f));
        }

        // Progress along the path.
        var track = Node(e, root, "Progress", new Vector2(0.5f, 1), new Vector2(0, -240), new Vector2(760, 38));
        Panel(track, PColor.FromRgb(0xFFFFFF, 0.7f), 19);
        // The same size as its track and centred on it, so the fill amount reads directly as the
        // share of the track that is covered.
        var fillGo = Node(e, track.transform, "BarFill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 38));
        var fill = Panel(fillGo, Violet, 19);
        fill.filled = true;
        fill.fillAmount = 0.62f;
        // From its first Update the sweep overwrites the 0.62 set above, so that value only holds
        // until then.
        e.FindPath("Canvas")!.AddComponent<FillSweep>().image = fill;

        // The bottom sheet with the controls.
        var sheet = Node(e, root, "Sheet", new Vector2(0.5f, 0), new Vector2(0, 430), new Vector2(1020, 820));
        Panel(sheet, white, 56, 30);
        var st = sheet.transform;

        var heading = Node(e, st, "Heading", new Vector2(0.5f, 1), new Vector2(-150, -62), new Vector2(640, 80));
        Label(e, heading, "Songs and levels", 50, Ink, bold: true, align: TextAnchor.MiddleLeft);

        // Radial countdown.
        var dial = Node(e, st, "Dial", new Vector2(1, 1), new Vector2(-90, -66), new Vector2(96, 96));
        Panel(dial, PColor.FromRgb(0xE9E4F5), 48);
        var pie = Node(e, dial.transform, "Pie", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        var pieImg = Panel(pie, PColor.FromRgb(0xFFB74D), 48);
        pieImg.filled = true;
        pieImg.fillMethod = FillMethod.Radial360;
        pieImg.fillAmount = 0.7f;
        // The pie covers the whole dial, and being decoration it should not catch presses.
        pieImg.raycastTarget = false;
        var dialText = Node(e, dial.transform, "Count", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 60));
        Label(e, dialText, "18", 40, Ink, bold: true);

        // Search field with its caret.
        var field = Node(e, st, "Search", new Vector2(0.5f, 1), new Vector2(-20, -160), new Vector2(940, 84));
        Panel(field, PColor.FromRgb(0xF1EEF8), 42);
        var input = field.AddComponent<InputField>();
        var ftext = Node(e, field.transform, "Text", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The node is created with no size because Stretch then ties it to the field's edges.
        // After that sizeDelta is a difference from the parent's size, not a size: -70 and -10 on
        // a field of 940 by 84 leave 870 by 74 for the text. The placeholder below gets the same
        // treatment so that both texts line up.
        ftext.GetComponent<RectTransform>()!.Stretch(0);
        ftext.GetComponent<RectTransform>()!.sizeDelta = new Vector2(-70, -10);
        input.textComponent = Label(e, ftext, "", 40, Ink, align: TextAnchor.MiddleLeft);
        var ph = Node(e, field.transform, "Placeholder", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        ph.GetComponent<RectTransform>()!.Stretch(0);
        ph.GetComponent<RectTransform>()!.sizeDelta = new Vector2(-70, -10);
        input.placeholder = Label(e, ph, "Search songs", 40, new PColor(0.55f, 0.52f, 0.65f), align: TextAnchor.MiddleLeft);
        input.text = "Sunny sk";
        e.FindPath("Canvas")!.AddComponent<FocusOnStart>().field = input;

        // Song list: a scroll view over a vertical layout, with its bar.
        var view = Node(e, st, "Songs", new Vector2(0, 1), new Vector2(285, -415), new Vector2(500, 400));
        Panel(view, PColor.FromRgb(0xF6F3FB), 30);
        view.AddComponent<Mask>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = Node(e, view.transform, "Content", new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(500, 100));
        var crt = content.GetComponent<RectTransform>()!;
        // The pivot at the top edge keeps the first song in place while the content's height grows
        // downwards.
        crt.pivot = new Vector2(0.5f, 1);
        crt.anchorMin = new Vector2(0, 1);
        crt.anchorMax = new Vector2(1, 1);
        // With anchors on both sides the width is the view's plus this: 500 - 34 = 466. Together
        // with the shift of -12 below, that leaves 5 units free on the left and 29 on the right,
        // where the scrollbar sits.
        crt.sizeDelta = new Vector2(-34, 100);
        crt.anchoredPosition = new Vector2(-12, 0);
        var vl = content.AddComponent<VerticalLayoutGroup>();
        vl.padding = new Padding(14, 14, 14, 14);
        vl.spacing = 12;
        // Lets the height follow the rows instead of the 100 set above. Eight rows of 92, seven
        // gaps of 12 and padding of 28 come to 848, more than twice the view's 400, so there is
        // something to scroll.
        vl.fitContent = true;
        string[] songs = { "Sunny Skies", "Velvet Run", "Neon Harbour", "Paper Moons", "Cloud Parade", "Glass Garden", "Midnight Tram", "Honey Drift" };
        for (int i = 0; i < songs.Length; i++)
        {
            // The position is left at zero because the layout group places the rows, in the order
            // they are created.
            var row = Node(e, content.transform, "Song " + (i + 1), new Vector2(0, 1), Vector2.Zero, new Vector2(400, 92));
            Panel(row, i == 0 ? PColor.FromRgb(0xE3DAFB) : PColor.white, 24, 6);
            row.AddComponent<Button>();
            var rl = Node(e, row.transform, "Name", new Vector2(0, 0.5f), new Vector2(175, 0), new Vector2(300, 70));
            Label(e, rl, songs[i], 36, Ink, align: TextAnchor.MiddleLeft);
            var ri = Node(e, row.transform, "State", new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(52, 52));
            // The first three songs show a play icon and the rest a lock. The icon ignores presses
            // so that they reach the row's button.
            Icon(ri, i < 3 ? "play" : "lock", i < 3 ? Violet : PColor.white).raycastTarget = false;
        }
        scroll.content = crt;
        var sb = Node(e, view.transform, "Scrollbar", new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(14, 370));
        Panel(sb, PColor.FromRgb(0xE4DEF0), 7);
        // The handle has no size of its own here; its rect is handed to the scrollbar through
        // handleRect.
        var handle = Node(e, sb.transform, "Handle", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Panel(handle, PColor.FromRgb(0xB9A8EC), 7);
        var bar2 = sb.AddComponent<Scrollbar>();
        bar2.handleRect = handle.GetComponent<RectTransform>();
        scroll.verticalScrollbar = bar2;

        // Level grid.
        var grid = Node(e, st, "Levels", new Vector2(1, 1), new Vector2(-255, -415), new Vector2(450, 400));
        var gl = grid.AddComponent<GridLayoutGroup>();
        // This size governs the cells, not the 132 given to each node below. Three cells and two
        // gaps make 390 by 382 before padding, which fits the grid's 450 by 400.
        gl.cellSize = new Vector2(118, 118);
        gl.spacing = new Vector2(18, 14);
        gl.columns = 3;
        gl.padding = new Padding(6, 6, 8, 6);
        for (int i = 0; i < 9; i++)
        {
            var cell = Node(e, grid.transform, "Level " + (i + 1), Vector2.Zero, Vector2.Zero, new Vector2(132, 132));
            // Levels 1 to 5 are open and 6 to 9 locked, and the same flag picks the colour,
            // whether the button responds, and a number or a lock, so these cannot disagree.
            bool open = i < 5;
            Panel(cell, open ? PColor.FromRgb(0x9D86EE) : PColor.FromRgb(0xD9D3E8), 30, 10);
            var b = cell.AddComponent<Button>();
            b.interactable = open;
            // Holds level 2 in its pressed look, so that state can be seen without anyone touching
            // it.
            if (i == 1) b.isPressedVisual = true;
            var inner = Node(e, cell.transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(open ? 100 : 62, open ? 80 : 62));
            if (open) Label(e, inner, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 56, PColor.white, bold: true);
            else Icon(inner, "lock", PColor.white).raycastTarget = false;
        }

        // A row of icon buttons and a wide text button.
        string[] icons = { "pause", "home", "gear", "retry" };
        // Matched to the icons by index: a new icon needs a colour at the same place, or the loop
        // below runs past the end of this array.
        PColor[] colours = { PColor.FromRgb(0x7FCBF2), PColor.FromRgb(0xFFB74D), PColor.FromRgb(0xA7B3E8), Hazard };
        // Centres stand 140 apart, at x 100, 240, 380 and 520, which leaves 28 units between
        // buttons of 112.
        for (int i = 0; i < icons.Length; i++)
            RoundButton(e, st, icons[i], new Vector2(0, 0), new Vector2(100 + i * 140, 84), 112, colours[i], icons[i]);
        var play = Node(e, st, "Play", new Vector2(1, 0), new Vector2(-215, 84), new Vector2(360, 118));
        Panel(play, PColor.FromRgb(0x62C98F), 59, 16);
        play.AddComponent<Button>();
        var pi = Node(e, play.transform, "Icon", new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(56, 56));
        Icon(pi, "play", PColor.white).raycastTarget = false;
        var pl = Node(e, play.transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(200, 90));
        var plt = Label(e, pl, "Play", 54, PColor.white, bold: true);
        plt.shadowOffset = new Vector2(0, -3);
        plt.shadowColor = new PColor(0.1f, 0.35f, 0.2f, 0.3f);

        // A long caption squeezed into a small box: it shrinks to fit.
        var note = Node(e, st, "Note", new Vector2(0.5f, 0), new Vector2(0, 178), new Vector2(900, 50));
        Label(e, note, "Hold to run, let go to brake: every label shrinks to fit the box it is given.", 40, new PColor(0.45f, 0.42f, 0.55f));
    }

    /// <summary>Turns its object steadily.</summary>
    public sealed class Spin : Component
    {
        public Vector3 degreesPerSecond;

        /// <summary>
        /// Scaling by the frame time makes the speed independent of the frame rate: the gem's 70
        /// degrees a second give a full turn in about 5.1 seconds. The turn is about the world's
        /// axes, so a tilted object would still spin round the upright.
        /// </summary>
        public override void Update() => transform.Rotate(degreesPerSecond * Time.deltaTime, Platform.Space.World);
    }

    /// <summary>Drives the runner round a loop in front of the camera, so its trail draws a ribbon.</summary>
    public sealed class Orbit : Component
    {
        float t;

        public override void Update()
        {
            // Sums its own time from zero, so the loop starts at the same point, x 0 and z 15.6,
            // whenever the component begins.
            t += Time.deltaTime;
            float a = t * 1.6f;
            // An ellipse centred on x 0, z 14, reaching 2.2 to each side and 1.6 in depth. The
            // absolute sine of the doubled angle lifts the runner from 0.55 to at most 0.8 four
            // times a loop, and never below its resting height. This replaces the whole position,
            // so the one given in Build lasts only until the first Update.
            var p = new Vector3(MathF.Sin(a) * 2.2f, 0.55f + MathF.Abs(MathF.Sin(a * 2)) * 0.25f, 14 + MathF.Cos(a) * 1.6f);
            transform.position = p;
        }
    }

    /// <summary>Cycles a shared material's colour through the pastel palette.</summary>
    public sealed class ColourCycle : Component
    {
        public Material? material;
        static readonly PColor[] Palette = { PColor.FromRgb(0x80DEEA), PColor.FromRgb(0xC5A3FF), PColor.FromRgb(0xFFAFCC), PColor.FromRgb(0xA0E7A0) };

        public override void Update()
        {
            if (material is null) return;
            float x = Time.time * 0.5f;
            // Each colour takes two seconds to blend into the next. At time 7, x is 3.5, so i is 3
            // and the result is halfway between the last colour and the first; the remainder on i
            // + 1 is what joins the end to the start. Palette[0] equals the shared material's
            // starting colour.
            int i = (int)x % Palette.Length;
            material.color = PColor.Lerp(Palette[i], Palette[(i + 1) % Palette.Length], x - MathF.Floor(x));
        }
    }

    /// <summary>Moves the progress fill back and forth.</summary>
    public sealed class FillSweep : Component
    {
        public Image? image;

        public override void Update()
        {
            // Swings between 0.45 and 0.65, once in about 6.3 seconds, so the fill never reaches
            // empty or full.
            if (image is not null) image.fillAmount = 0.55f + 0.1f * MathF.Sin(Time.time);
        }
    }

    /// <summary>Gives the search field the keyboard, so its caret shows.</summary>
    public sealed class FocusOnStart : Component
    {
        public InputField? field;

        /// <summary>
        /// The focus waits for Start because BuildUi assigns the field only after AddComponent has
        /// returned. Without a field, or in an engine with no UiSystem, nothing happens.
        /// </summary>
        public override void Start()
        {
            if (field is null) return;
            var ui = Engine.GetSystem<UiSystem>();
            ui?.Focus(field);
        }
    }
}
