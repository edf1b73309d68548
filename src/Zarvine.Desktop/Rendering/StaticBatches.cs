using System.Numerics;
using Raylib_cs;
using Zarvine.Platform;
using PMesh = Zarvine.Platform.Mesh;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Zarvine.Desktop.Rendering;

/// <summary>
/// Merges the scenery that stands still into one mesh per 16-unit region of the ground (each face's lit
/// colour rides on its vertices), so a level costs a few dozen draws whatever its dressing. Each triangle
/// goes to the region under its centre, so a long road is cut into pieces that the view skips like any
/// other. Nothing is marked static by the game: a mesh renderer that has kept its place, size, shape and
/// colour for <see cref="SettleFrames"/> drawn frames joins the batch of its region; the moment it moves,
/// changes or goes away it leaves, and that batch is rebuilt without it. Something that keeps stopping and
/// starting (a shaking crystal) waits longer each time before it is merged again, and after a third time
/// is left to the instanced draws for good. A scene load starts over.
/// </summary>
public sealed unsafe class StaticBatches : IDisposable
{
    public const int SettleFrames = 10;
    // Moved again after this many merges: it is a moving thing, drawn with its kind from then on.
    const int MaxLeaves = 3;
    const float Cell = 16f;

    public sealed class Entry
    {
        public Matrix4x4 World;
        /// <summary>The engine's pose clock when <see cref="World"/> was worked out; -1 before that.</summary>
        public long Stamp = -1;
        public Look Look;
        /// <summary>What <see cref="Look"/> was made from, compared each frame before it is made again.</summary>
        public Zarvine.Platform.Material? Material;
        public Zarvine.Platform.Color Paint;
        public Look Current;
        public float Emission;
        public bool Unlit;
        public PrimitiveType Shape;
        public PMesh? Mesh;
        public int MeshVersion;
        public int Still;
        public int Seen;
        /// <summary>Times it has left a batch: each one doubles the stillness asked before it may join again.</summary>
        public int Leaves;
        /// <summary>The batches holding this renderer's triangles; empty when drawn on its own.</summary>
        public readonly List<Batch> Batches = new(1);
        public bool Merged => Batches.Count > 0;
    }

    public sealed class Batch
    {
        public readonly List<(MeshRenderer mr, Entry e)> Members = new();
        public (int x, int z) Cell;
        public RMesh Gpu;
        /// <summary>The same scenery with the round shapes' coarse triangles, for far away; empty when nothing in it has any.</summary>
        public RMesh Coarse;
        /// <summary>Whether <see cref="Coarse"/> stands for the batch far away (when empty, nothing is drawn there).</summary>
        public bool HasCoarse;
        public bool Unlit;
        /// <summary>Drawn without culling; its tangents carry the colour of the back (the normals the front's).</summary>
        public bool TwoSided;
        public bool Dirty;
        /// <summary>Bounding sphere in world space.</summary>
        public Vector3 Centre;
        public float Radius;
    }

    readonly Func<PrimitiveType, MeshBuilder> primitive;
    readonly Func<PMesh, MeshBuilder> custom;
    readonly Func<PrimitiveType, MeshBuilder?> coarse;
    readonly Dictionary<MeshRenderer, Entry> entries = new();
    readonly Dictionary<(bool unlit, bool twoSided, int x, int z), Batch> batches = new();
    readonly HashSet<(int, int)> cells = new();
    readonly List<MeshRenderer> gone = new();
    readonly List<MeshRenderer> loose = new(256);
    readonly List<Matrix4x4> looseWorld = new(256);
    readonly List<Look> looseLook = new(256);
    readonly List<Batch> drawable = new();
    readonly MeshBuilder scratch = new();
    int lastLoad = -1, frame;
    SceneLight light;

    /// <param name="primitive">The triangles of a unit shape in the drawing space.</param>
    /// <param name="custom">The triangles of a custom mesh in the drawing space.</param>
    /// <param name="coarse">A unit shape with fewer faces, or null when it has no such version.</param>
    public StaticBatches(Func<PrimitiveType, MeshBuilder> primitive, Func<PMesh, MeshBuilder> custom, Func<PrimitiveType, MeshBuilder?>? coarse = null)
    {
        this.primitive = primitive;
        this.custom = custom;
        this.coarse = coarse ?? (_ => null);
    }

    /// <summary>Batches rebuilt since the scene was loaded (a rebuild late in a level is a stall).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>The batches to draw this frame.</summary>
    public IReadOnlyList<Batch> Batches => drawable;

    /// <summary>The mesh renderers of this frame that are in no batch, in the order given.</summary>
    public IReadOnlyList<MeshRenderer> Loose => loose;

    /// <summary>The model matrix (<see cref="World"/>) of each of <see cref="Loose"/>, worked out once this frame.</summary>
    public IReadOnlyList<Matrix4x4> LooseWorld => looseWorld;

    /// <summary>The look of each of <see cref="Loose"/> this frame.</summary>
    public IReadOnlyList<Look> LooseLook => looseLook;

    public int MergedCount { get; private set; }

    public static Look LookOf(MeshRenderer mr)
    {
        var m = mr.sharedMaterial;
        var c = SceneRenderer.ToRl(m.color);
        return new Look(mr.shape, (uint)c.R << 24 | (uint)c.G << 16 | (uint)c.B << 8 | c.A, m.emission, m.unlit);
    }

    /// <summary>The model matrix in the drawing space, not transposed (for transforming points on this side).</summary>
    public static Matrix4x4 World(Zarvine.Platform.Transform t)
    {
        var (position, r, scale) = Pose(t);
        var q = new Quaternion(r.X, -r.Y, -r.Z, r.W);
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(SceneRenderer.M(position));
    }

    /// <summary>
    /// The transform's position, rotation and lossy scale in one walk up its parents, each worked out as
    /// the transform's own properties do (the same figures), where asking them one by one walks the
    /// parents again at every level. Every mesh renderer is asked once a frame.
    /// </summary>
    static (Vector3 position, Quaternion rotation, Vector3 scale) Pose(Zarvine.Platform.Transform t)
    {
        var parent = t.parent;
        if (parent is null) return (t.localPosition, t.localRotation, t.localScale);
        var (pp, pr, ps) = Pose(parent);
        return (pp + Vector3.Transform(t.localPosition * ps, pr), Quaternion.Normalize(pr * t.localRotation), ps * t.localScale);
    }

    /// <summary>
    /// True when neither the transform nor any parent has moved, turned, grown or changed parent since
    /// <see cref="Entry.World"/> was worked out: reading their stamps costs far less than working the matrix
    /// out again, and most of a level stands still.
    /// </summary>
    public static bool PoseKept(Zarvine.Platform.Transform t, Entry e)
    {
        if (e.Stamp < 0) return false;
        for (var x = t; x is not null; x = x.parent)
            if (x.poseStamp > e.Stamp) return false;
        return true;
    }

    public static Matrix4x4 Remember(Zarvine.Platform.Transform t, Entry e)
    {
        e.Stamp = t.gameObject.Engine.PoseClock;
        return World(t);
    }

    /// <summary>Sorts this frame's mesh renderers into batches and loose ones; rebuilds what changed.</summary>
    /// <param name="merge">False keeps every renderer loose (no shader for merged meshes).</param>
    /// <param name="light">The light the batches are lit by when merged; when it changes they are lit again.</param>
    public void Update(int loadCount, List<MeshRenderer> meshes, SceneLight light, bool merge = true)
    {
        if (loadCount != lastLoad)
        {
            lastLoad = loadCount;
            Clear();
        }
        if (light != this.light)
        {
            this.light = light;
            foreach (var b in batches.Values) b.Dirty = true;
        }
        frame++;
        loose.Clear();
        looseWorld.Clear();
        looseLook.Clear();
        int seen = 0, merged = 0;
        for (int i = 0; i < meshes.Count; i++)
        {
            var mr = meshes[i];
            if (!entries.TryGetValue(mr, out var e))
            {
                e = new Entry { Still = -1 };
                entries[mr] = e;
            }
            if (e.Seen != frame) seen++;
            e.Seen = frame;
            bool kept = PoseKept(mr.transform, e);
            var world = kept ? e.World : Remember(mr.transform, e);
            var look = CurrentLook(mr, e);
            var mesh = mr.shape == PrimitiveType.Custom ? mr.mesh : null;
            int version = mesh?.version ?? 0;
            if ((kept || world == e.World) && look == e.Look && mesh == e.Mesh && version == e.MeshVersion) e.Still++;
            else
            {
                (e.World, e.Look, e.Mesh, e.MeshVersion, e.Still) = (world, look, mesh, version, 0);
                if (e.Merged) Leave(mr, e);
            }
            if (!e.Merged && merge && e.Leaves < MaxLeaves && e.Still >= SettleFrames << e.Leaves && look.Opaque && (look.Shape != PrimitiveType.Custom || mesh is not null)) Join(mr, e);
            if (e.Merged)
            {
                merged++;
                continue;
            }
            loose.Add(mr);
            looseWorld.Add(world);
            looseLook.Add(look);
        }
        MergedCount = merged;

        // Gone this frame: destroyed, switched off or hidden. Every renderer seen has an entry, so when as
        // many were seen as there are entries, none is gone.
        if (seen != entries.Count)
        {
            gone.Clear();
            foreach (var (mr, e) in entries)
                if (e.Seen != frame) gone.Add(mr);
            foreach (var mr in gone)
            {
                var e = entries[mr];
                if (e.Merged) Leave(mr, e);
                entries.Remove(mr);
            }
        }

        drawable.Clear();
        foreach (var b in batches.Values)
        {
            if (b.Dirty) Rebuild(b);
            if (b.Gpu.VertexCount > 0) drawable.Add(b);
        }
    }

    /// <summary>The renderer's look, made again only when its material, colour, emission, lighting or shape changed.</summary>
    static Look CurrentLook(MeshRenderer mr, Entry e)
    {
        var m = mr.sharedMaterial;
        if (!ReferenceEquals(m, e.Material) || m.color != e.Paint || m.emission != e.Emission || m.unlit != e.Unlit || mr.shape != e.Shape)
        {
            (e.Material, e.Paint, e.Emission, e.Unlit, e.Shape) = (m, m.color, m.emission, m.unlit, mr.shape);
            e.Current = LookOf(mr);
        }
        return e.Current;
    }

    MeshBuilder Source(Entry e) => e.Look.Shape == PrimitiveType.Custom ? custom(e.Mesh!) : primitive(e.Look.Shape);

    static (int, int) CellOf(Vector3 a, Vector3 b, Vector3 c)
    {
        var m = (a + b + c) / 3;
        return ((int)MathF.Floor(m.X / Cell), (int)MathF.Floor(m.Z / Cell));
    }

    void Join(MeshRenderer mr, Entry e)
    {
        cells.Clear();
        var pos = Source(e).Positions;
        for (int i = 0; i + 2 < pos.Count; i += 3)
            cells.Add(CellOf(Vector3.Transform(pos[i], e.World), Vector3.Transform(pos[i + 1], e.World), Vector3.Transform(pos[i + 2], e.World)));
        bool twoSided = e.Look.Shape == PrimitiveType.Custom;
        foreach (var cell in cells)
        {
            var key = (e.Look.Unlit, twoSided, cell.Item1, cell.Item2);
            if (!batches.TryGetValue(key, out var b))
            {
                b = new Batch { Unlit = e.Look.Unlit, TwoSided = twoSided, Cell = cell };
                batches[key] = b;
            }
            b.Members.Add((mr, e));
            b.Dirty = true;
            e.Batches.Add(b);
        }
    }

    void Leave(MeshRenderer mr, Entry e)
    {
        foreach (var b in e.Batches)
        {
            b.Members.RemoveAll(m => m.mr == mr);
            b.Dirty = true;
        }
        e.Batches.Clear();
        e.Still = 0;
        e.Leaves++;
    }

    void Rebuild(Batch b)
    {
        b.Dirty = false;
        Rebuilds++;
        if (b.Coarse.VertexCount > 0) Raylib.UnloadMesh(b.Coarse);
        if (b.Gpu.VertexCount > 0) Raylib.UnloadMesh(b.Gpu);
        b.Gpu = b.Coarse = default;
        b.HasCoarse = false;
        if (b.Members.Count == 0) return;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        bool anyCoarse = false;
        if (!Merge(b, false, ref min, ref max, ref anyCoarse)) return;
        b.Gpu = SceneRenderer.Upload(scratch);
        b.HasCoarse = anyCoarse;
        if (anyCoarse && Merge(b, true, ref min, ref max, ref anyCoarse)) b.Coarse = SceneRenderer.Upload(scratch);
        b.Centre = SceneRenderer.M((min + max) * 0.5f);
        b.Radius = (max - min).Length() * 0.5f;
    }

    /// <summary>
    /// Fills the scratch builder with the batch's triangles, fine or coarse; false when none. A coarse round
    /// shape goes whole to the first batch holding it (its fewer triangles need not fall in the same cells).
    /// </summary>
    bool Merge(Batch b, bool useCoarse, ref Vector3 min, ref Vector3 max, ref bool anyCoarse)
    {
        // One scratch builder for every rebuild: a rebuild late in a level allocates nothing.
        var merged = scratch;
        merged.Positions.Clear();
        merged.Normals.Clear();
        merged.Backs.Clear();
        foreach (var (mr, e) in b.Members)
        {
            var low = e.Look.Shape == PrimitiveType.Custom ? null : coarse(e.Look.Shape);
            if (low is not null) anyCoarse = true;
            bool whole = useCoarse && low is not null;
            if (whole && e.Batches[0] != b) continue;
            var src = whole ? low! : Source(e);
            uint paint = (e.Look.Rgba & 0xFFFFFF00) | (uint)(Math.Clamp(e.Look.Emission * LitShader.EmissionScale, 0f, 1f) * 255 + 0.5f);
            bool flip = e.World.GetDeterminant() < 0;
            var pos = src.Positions;
            for (int i = 0; i + 2 < pos.Count; i += 3)
            {
                var a = Vector3.Transform(pos[i], e.World);
                var c1 = Vector3.Transform(pos[i + 1], e.World);
                var c2 = Vector3.Transform(pos[i + 2], e.World);
                if (!whole && CellOf(a, c1, c2) != b.Cell) continue;
                if (flip) (c1, c2) = (c2, c1);
                var n = Vector3.Cross(c1 - a, c2 - a);
                if (n.LengthSquared() < 1e-14f) continue;
                n = Vector3.Normalize(n);
                // Still scenery under a still light: each side of a flat face has one colour, known now.
                var front = b.Unlit ? Unlit(paint) : LitShader.Bake(paint, n, light);
                merged.Positions.Add(a); merged.Positions.Add(c1); merged.Positions.Add(c2);
                merged.Normals.Add(front); merged.Normals.Add(front); merged.Normals.Add(front);
                if (b.TwoSided)
                {
                    var back = b.Unlit ? front : LitShader.Bake(paint, -n, light);
                    merged.Backs.Add(back); merged.Backs.Add(back); merged.Backs.Add(back);
                }
                min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(c1, c2)));
                max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(c1, c2)));
            }
        }
        return merged.Positions.Count > 0;
    }

    static Vector3 Unlit(uint paint) => new Vector3((paint >> 24) & 0xFF, (paint >> 16) & 0xFF, (paint >> 8) & 0xFF) / 255f;

    void Clear()
    {
        foreach (var b in batches.Values)
        {
            if (b.Gpu.VertexCount > 0) Raylib.UnloadMesh(b.Gpu);
            if (b.Coarse.VertexCount > 0) Raylib.UnloadMesh(b.Coarse);
        }
        batches.Clear();
        entries.Clear();
        drawable.Clear();
    }

    public void Dispose() => Clear();
}
