/*
 * Draws a level under edit as scene objects and records what the pointer can hit. Build clears the
 * last picture, lays a BezierPath from the level's control points, has the game's own builders
 * make ground, road, decorations and fans on it, then adds its own marks under one "EditorMarks"
 * root. Along the way it fills Pickables and Handles, whose entries belong to the current picture
 * only. Last, it compares the engine's root objects with those present before, which tells the
 * next Clear what to destroy. Nothing is updated in place, so a change in the model shows only
 * after another Build.
 */
using System.Numerics;
using Zarvine.Game.Level;
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Editor;

/// <summary>
/// The 3D picture of the level being edited: the road as the level builds it, its fans, blocks, finish and
/// dressing, the path's handles and control lines, the grid, the play-from mark and the spot where the
/// built-in player fails. Made afresh after every change; everything it makes is a root object it keeps
/// the list of, so the next picture takes them all away.
/// </summary>
public sealed class EditorPicture
{
    public static readonly Color AnchorColor = Color.FromRgb(0x4B3FA0);
    public static readonly Color ControlColor = Color.FromRgb(0x6CC7FF);
    /// <summary>
    /// Shared by a picked handle and by the flat disc laid under a picked fan, block or decoration.
    /// </summary>
    public static readonly Color SelectedColor = Color.FromRgb(0xFFC83D);
    public static readonly Color LineColor = Color.FromRgb(0x3B6FB0);
    public static readonly Color CursorColor = Color.FromRgb(0x4CC38A);
    public static readonly Color FailColor = Color.FromRgb(0xE0245E);

    /// <summary>
    /// Roots only: the marks are children of "EditorMarks" and are not listed one by one.
    /// </summary>
    readonly List<GameObject> made = new();

    /// <summary>Where each handle and item stands in the world, for picking with the pointer.</summary>
    public readonly List<(EditorSelection what, Vector3 at)> Pickables = new();

    /// <summary>
    /// Null before the first Build and after Clear. The component sits on an object that the next
    /// Build destroys, so read it afresh and do not hold it across builds.
    /// </summary>
    public BezierPath? Path { get; private set; }

    /// <summary>The handles and marks, with their own scale: the editor grows them with the camera's distance so they stay easy to hit.</summary>
    public readonly List<(Transform part, Vector3 scale)> Handles = new();

    /// <summary>
    /// Takes the picture down and leaves all the lists empty; calling it with nothing built does
    /// nothing.
    /// </summary>
    public void Clear(Engine engine)
    {
        // An object in the list may have been destroyed by other means since it was made, hence
        // the check. Destruction is immediate so that the old roots are gone before Build takes
        // its snapshot and adds new ones.
        foreach (var go in made)
            if (go.Alive()) engine.DestroyImmediate(go);
        made.Clear();
        Pickables.Clear();
        Handles.Clear();
        Path = null;
    }

    /// <summary>
    /// Distances such as cursor are measured along the path, while failAt is a point in the world,
    /// or null for no failure mark. The path must come first, since everything placed on the road
    /// asks it for positions.
    /// </summary>
    public void Build(Engine engine, LevelEditModel model, float cursor, Vector3? failAt, Transform viewer)
    {
        Clear(engine);
        // The builders called below don't hand back everything they make, so ownership is worked
        // out by difference: any root absent from this set at the end is the picture's. The
        // snapshot has to follow Clear and precede the first new object.
        var before = new HashSet<GameObject>(engine.RootObjects);
        var level = model.Level;
        var theme = Themes.Of(engine, level.theme);
        float half = level.roadWidth * 0.5f;

        var pathGo = new GameObject(engine, "Path");
        var path = pathGo.AddComponent<BezierPath>();
        path.SetControlPoints(level.ControlPoints(), false, 0.1f);
        Path = path;
        float groundY = RoadBuilder.GroundHeight(path);
        RoadBuilder.BuildGround(engine, path, theme, half, groundY);
        RoadBuilder.BuildRoadToChest(engine, path, theme, half);
        // How far this level's ground lies from the base height. Decorations are shifted by it,
        // and their pick points below must use the same shift: with a sink of -2, a decoration at
        // y 0 is picked at -1.5, half a unit above its foot.
        float sink = groundY - RoadBuilder.BaseGround;
        foreach (var d in level.decorations) DecorationBuilders.Build(engine, d, sink, theme, viewer);

        var root = new GameObject(engine, "EditorMarks");
        var t = root.transform;
        // Raised 0.01 above the ground so the two surfaces don't coincide and flicker.
        Grid(engine, t, path, model.GridStep, groundY + 0.01f, Color.Lerp(theme.ground, new Color(0.1f, 0.1f, 0.25f), 0.18f));
        for (int i = 0; i < level.rotators.Count; i++)
        {
            // Still, at its start angle: the phase being edited is what shows.
            foreach (var rot in HazardBuilder.BuildRotator(engine, path, level.rotators[i], half, i)) rot.enabled = false;
            var hub = path.PointAt(level.rotators[i].at, EndOfPath.Stop) + new Vector3(0, level.rotators[i].height, 0);
            Pickables.Add((new EditorSelection(SelectionKind.Rotator, i), hub));
            if (model.Selection == new EditorSelection(SelectionKind.Rotator, i)) Ring(engine, t, path, level.rotators[i].at, half + 1f);
        }
        for (int i = 0; i < level.enemies.Count; i++)
        {
            // Block both draws the enemy and returns the point to pick it by, so the two can't
            // drift apart.
            var at = Block(engine, t, path, level.enemies[i], half);
            Pickables.Add((new EditorSelection(SelectionKind.Enemy, i), at));
            if (model.Selection == new EditorSelection(SelectionKind.Enemy, i)) Ring(engine, t, path, level.enemies[i].at, half + 1f);
        }
        for (int i = 0; i < level.decorations.Count; i++)
        {
            var d = level.decorations[i];
            var p = new Vector3(d.x, d.y + sink, d.z);
            Pickables.Add((new EditorSelection(SelectionKind.Decoration, i), p + new Vector3(0, 0.5f, 0)));
            if (model.Selection == new EditorSelection(SelectionKind.Decoration, i))
                Part(engine, t, "Selected", PrimitiveType.Cylinder, p + new Vector3(0, 0.03f, 0), new Vector3(2.2f * d.scale, 0.02f, 2.2f * d.scale), SelectedColor);
        }
        Finish(engine, t, path, level.finishAt, half);
        HandlesOf(engine, t, model);
        var c = path.PointAt(cursor, EndOfPath.Stop);
        Part(engine, t, "PlayFrom", PrimitiveType.Cylinder, c + new Vector3(0, 0.05f, 0), new Vector3(1.4f, 0.03f, 1.4f), CursorColor);
        Part(engine, t, "PlayFromArrow", PrimitiveType.Cone, c + new Vector3(0, 1.6f, 0), new Vector3(0.5f, 0.5f, 0.5f), CursorColor)
            .transform.rotation = MathX.FromEuler(180, 0, 0);
        if (failAt is Vector3 f)
        {
            // The failure point need not lie on the path, so the nearest distance along it
            // supplies the rotation that sets the mark across the road. A road 4 wide gives a mark
            // 5.5 wide.
            Part(engine, t, "FailSpot", PrimitiveType.Cylinder, f + new Vector3(0, 0.06f, 0), new Vector3(half * 2 + 1.5f, 0.04f, 1.2f), FailColor)
                .transform.rotation = path.RotationAt(path.ClosestDistanceTo(f), EndOfPath.Stop);
            Part(engine, t, "FailPillar", PrimitiveType.Cylinder, f + new Vector3(0, 2.5f, 0), new Vector3(0.35f, 2.5f, 0.35f), FailColor);
            var arrow = Part(engine, t, "FailArrow", PrimitiveType.Cone, f + new Vector3(0, 5.6f, 0), new Vector3(1.2f, 1.2f, 1.2f), FailColor);
            arrow.transform.rotation = MathX.FromEuler(180, 0, 0);
            // Only the arrow joins Handles and grows with the camera's distance; the spot and
            // pillar keep their size. It is not in Pickables, so it can't be picked.
            Handles.Add((arrow.transform, arrow.transform.localScale));
        }
        // Must stay last: a root made after this loop would not be recorded, and Clear would leave
        // it behind.
        foreach (var go in engine.RootObjects)
            if (!before.Contains(go)) made.Add(go);
    }

    /// <summary>
    /// Makes one glowing, shadowless shape with a material of its own. The position is in world
    /// space and the rotation is left alone, so callers that need a turn set it on the returned
    /// object.
    /// </summary>
    static GameObject Part(Engine engine, Transform parent, string name, PrimitiveType shape, Vector3 at, Vector3 scale, Color color)
    {
        var go = new GameObject(engine, name, parent);
        go.transform.position = at;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.sharedMaterial = new Material(name, color) { emission = 0.25f };
        r.castShadows = false;
        return go;
    }

    /// <summary>A thin bar from <paramref name="a"/> to <paramref name="b"/>.</summary>
    static void Line(Engine engine, Transform parent, Vector3 a, Vector3 b, float width, Color color)
    {
        var d = b - a;
        // Ends closer than 0.001 give no bar, because normalizing a zero vector yields NaN. A
        // block with span 0 therefore simply has no track line.
        if (d.LengthSquared() < 1e-6f) return;
        var go = Part(engine, parent, "Line", PrimitiveType.Cube, (a + b) * 0.5f, new Vector3(width, width, d.Length()), color);
        // The cube is long on its Z axis, which is turned to lie along d. For a nearly vertical
        // bar, such as a handle's stalk, the usual up vector would be parallel to the direction
        // and leave the rotation undefined, so X stands in for it.
        go.transform.rotation = MathX.LookRotation(Vector3.Normalize(d), MathF.Abs(Vector3.Normalize(d).Y) > 0.99f ? Vector3.UnitX : MathX.Up);
    }

    /// <summary>
    /// Handles float this far above their control points, and Pickables holds the raised position,
    /// not the point itself.
    /// </summary>
    static readonly Vector3 Lift = new(0, 0.6f, 0);

    void HandlesOf(Engine engine, Transform t, LevelEditModel model)
    {
        var pts = model.Level.ControlPoints();
        for (int i = 0; i < pts.Length; i++)
        {
            bool anchor = LevelEditModel.IsAnchor(i);
            bool selected = model.Selection == new EditorSelection(SelectionKind.Point, i);
            var at = pts[i] + Lift;
            if (!anchor)
            {
                // Ties a control point to the anchor it shapes. Of points 0 to 3, control 1 joins
                // anchor 0 and control 2 joins anchor 3. The list must end on an anchor, or i + 1
                // would run past it.
                int a = i % 3 == 1 ? i - 1 : i + 1;
                Line(engine, t, pts[a] + Lift, at, 0.09f, LineColor);
            }
            // A stalk down to the road shows a handle's height.
            if (MathF.Abs(pts[i].Y) > 0.05f) Line(engine, t, new Vector3(pts[i].X, 0, pts[i].Z), at, 0.05f, LineColor);
            // Being selected outranks being an anchor in both size and colour: 1.05 when selected,
            // else 0.85 for an anchor and 0.5 for a control.
            var handle = Part(engine, t, anchor ? "Anchor " + i : "Control " + i, anchor ? PrimitiveType.Sphere : PrimitiveType.Cube, at,
                new Vector3(selected ? 1.05f : anchor ? 0.85f : 0.5f), selected ? SelectedColor : anchor ? AnchorColor : ControlColor);
            Handles.Add((handle.transform, handle.transform.localScale));
            Pickables.Add((new EditorSelection(SelectionKind.Point, i), at));
        }
    }

    /// <summary>
    /// Marks a picked hazard with a flat disc stretched over the road; size is the reach to each
    /// side, so 3 makes it 6 across.
    /// </summary>
    static void Ring(Engine engine, Transform t, BezierPath path, float at, float size)
    {
        var p = path.PointAt(at, EndOfPath.Stop);
        Part(engine, t, "Selected", PrimitiveType.Cylinder, p + new Vector3(0, 0.04f, 0), new Vector3(size * 2, 0.03f, 2.2f), SelectedColor)
            .transform.rotation = path.RotationAt(at, EndOfPath.Stop);
    }

    /// <summary>
    /// The unit vector pointing sideways from the path, level because it is perpendicular to up: a
    /// path heading along +Z gives +X. Where the path runs straight up or down the cross product
    /// vanishes, and X is returned instead of NaN.
    /// </summary>
    static Vector3 Across(BezierPath path, float at)
    {
        var fwd = path.DirectionAt(at, EndOfPath.Stop);
        var r = Vector3.Cross(MathX.Up, fwd);
        return r.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(r);
    }

    /// <summary>An enemy block where it starts, with the line it moves on (a turning bar at its start angle).</summary>
    static Vector3 Block(Engine engine, Transform t, BezierPath path, EnemyData e, float half)
    {
        var p = path.PointAt(e.at, EndOfPath.Stop);
        var right = Across(path, e.at);
        var rot = path.RotationAt(e.at, EndOfPath.Stop);
        // These two movers are drawn as a turning bar; every other mover name falls through to the
        // sliding block below.
        if (e.mover is "animrotate" or "PlayerRotate")
        {
            var hub = p + new Vector3(0, e.height + 0.3f, 0);
            float a = e.angle * MathF.PI / 180;
            var fwd = path.DirectionAt(e.at, EndOfPath.Stop);
            // Angle 0 lays the bar across the road and 90 lays it along the direction of travel.
            // The bar reaches span to both sides of the hub, so span 2 makes it 4 long.
            var dir = right * MathF.Cos(a) + fwd * MathF.Sin(a);
            Line(engine, t, hub - dir * e.span, hub + dir * e.span, 0.5f, Themes.Hazard);
            Part(engine, t, "Hub", PrimitiveType.Cylinder, hub, new Vector3(0.6f, 0.4f, 0.6f), Themes.HazardDark);
            return hub;
        }
        var centre = p + right * e.offset;
        Line(engine, t, centre - right * e.span + new Vector3(0, 0.03f, 0), centre + right * e.span + new Vector3(0, 0.03f, 0), 0.12f, Themes.HazardDark);
        // This mover gets a second line along the road, reaching depth ahead and behind; with
        // depth 0 only the sideways line is drawn.
        if (e.mover == "playerController" && e.depth > 0)
        {
            var fwd = path.DirectionAt(e.at, EndOfPath.Stop);
            Line(engine, t, centre - fwd * e.depth + new Vector3(0, 0.03f, 0), centre + fwd * e.depth + new Vector3(0, 0.03f, 0), 0.12f, Themes.HazardDark);
        }
        // The start value is a fraction of span, not a distance: offset 1, span 2 and start 0.5
        // put the block 2 to the right of the path's middle. Half the size is added in height so
        // that the cube rests on the road.
        var at = centre + right * (e.start * e.span) + new Vector3(0, e.size * 0.5f, 0);
        Part(engine, t, "Block", PrimitiveType.Cube, at, new Vector3(e.size), Themes.Hazard).transform.rotation = rot;
        return at;
    }

    /// <summary>
    /// Lays a strip over the full road width, with a post 0.3 outside each edge: at 2.3 either side
    /// for a road 4 wide.
    /// </summary>
    static void Finish(Engine engine, Transform t, BezierPath path, float at, float half)
    {
        var p = path.PointAt(at, EndOfPath.Stop);
        var right = Across(path, at);
        var rot = path.RotationAt(at, EndOfPath.Stop);
        Part(engine, t, "FinishLine", PrimitiveType.Cube, p + new Vector3(0, 0.04f, 0), new Vector3(half * 2, 0.05f, 0.5f), Color.FromRgb(0x222233)).transform.rotation = rot;
        foreach (int s in new[] { -1, 1 })
            Part(engine, t, "FinishPost", PrimitiveType.Cylinder, p + right * s * (half + 0.3f) + new Vector3(0, 1.5f, 0), new Vector3(0.25f, 1.5f, 0.25f), Color.white);
    }

    /// <summary>Grid lines across the level's ground, one mesh: every five grid steps (points snap to every step), more apart where that would be too many.</summary>
    static void Grid(Engine engine, Transform t, BezierPath path, float step, float y, Color color)
    {
        // The bounds start inside out, so the first sample sets both of them.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < path.SampleCount; i++)
        {
            min = Vector3.Min(min, path.SamplePoint(i));
            max = Vector3.Max(max, path.SamplePoint(i));
        }
        // A step of zero would stay zero when multiplied, and the loops below would never end.
        if (step <= 0) step = 1;
        step *= 5;
        // Margin on every side. The loop that follows estimates the lines in both directions and
        // widens the step until there are at most 600: over 100 by 300 units, a grid step of 0.1
        // starts at 0.5 with 960 lines, then settles at 2.5 with 192.
        float pad = 20;
        while ((max.X - min.X + 2 * pad) / step + (max.Z - min.Z + 2 * pad) / step > 600) step *= 5;
        // Edges are rounded outward to multiples of the step, so lines keep their places in the
        // world as the road grows. With a lowest X of -3 and step 5, -23 becomes -25.
        float x0 = MathF.Floor((min.X - pad) / step) * step, x1 = MathF.Ceiling((max.X + pad) / step) * step;
        float z0 = MathF.Floor((min.Z - pad) / step) * step, z1 = MathF.Ceiling((max.Z + pad) / step) * step;
        var v = new List<Vector3>();
        var tri = new List<int>();
        // Adds four corners and four triangles, the second pair being the first with reversed
        // winding, so the strip shows from above and below.
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            int n = v.Count;
            v.AddRange(new[] { a, b, c, d });
            tri.AddRange(new[] { n, n + 1, n + 2, n, n + 2, n + 3, n, n + 2, n + 1, n, n + 3, n + 2 });
        }
        const float W = 0.09f;
        // The small allowance keeps the last line when repeated adding overshoots x1 by a rounding
        // error. W is half a line's width.
        for (float x = x0; x <= x1 + 1e-3f; x += step)
            Quad(new(x - W, y, z0), new(x - W, y, z1), new(x + W, y, z1), new(x + W, y, z0));
        for (float z = z0; z <= z1 + 1e-3f; z += step)
            Quad(new(x0, y, z - W), new(x1, y, z - W), new(x1, y, z + W), new(x0, y, z + W));
        var go = new GameObject(engine, "Grid", t);
        var r = go.AddComponent<MeshRenderer>();
        r.shape = PrimitiveType.Custom;
        r.mesh = new Mesh("EditorGrid", v.ToArray(), tri.ToArray());
        r.sharedMaterial = new Material("Grid", color) { unlit = true };
        r.castShadows = false;
    }
}
