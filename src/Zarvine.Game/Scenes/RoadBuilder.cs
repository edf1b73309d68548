using System.Numerics;
using Zarvine.Game.Level;
using Zarvine.Platform;
using static Zarvine.Game.Scenes.LevelParts;

namespace Zarvine.Game.Scenes;

/// <summary>The ground, the road along the path with its edges and banks, and its end under the chest.</summary>
internal static class RoadBuilder
{
    // The ground's height under a level whose road never goes below zero.
    internal const float BaseGround = -0.02f;

    /// <summary>The ground's height: just under the road's lowest point, and never above the base height.</summary>
    internal static float GroundHeight(BezierPath path)
    {
        var (min, _) = PathBounds(path);
        return MathF.Min(BaseGround, min.Y - 0.04f);
    }

    internal static MeshRenderer[] BuildGround(Engine engine, BezierPath path, Theme theme, float half, float groundY)
    {
        var (min, max) = PathBounds(path);
        var centre = (min + max) * 0.5f;
        var groundMat = new Material("Ground", Color.white);
        var vergeMat = new Material("Verge", Color.white);
        var ground = Mesh(engine, "Ground", PrimitiveType.Plane, new Vector3(centre.X, groundY, centre.Z),
            new Vector3(max.X - min.X + 160, 1, max.Z - min.Z + 160), groundMat);
        ground.GetComponent<MeshRenderer>()!.castShadows = false;

        // The theme's ground colour is applied to the shared ground materials when the level starts.
        var palette = new GameObject(engine, "Palette");
        var cc = palette.AddComponent<ColorChange>();
        cc.colorToChange = theme.ground;
        cc.planeMat = groundMat;
        cc.waterMat = vergeMat;
        groundMat.color = theme.ground;
        vergeMat.color = theme.ground;

        var road = new GameObject(engine, "Road");
        var tiles = RoadMesh(engine, road.transform, "Tiles", path, -half, half, 0.01f, 0, theme.road);
        var tilesAlt = RoadMesh(engine, road.transform, "TilesAlt", path, -half, half, 0.01f, 1, theme.roadAlt);
        RoadMesh(engine, road.transform, "EdgeLeft", path, -half - 0.3f, -half, 0.015f, -1, theme.edge);
        RoadMesh(engine, road.transform, "EdgeRight", path, half, half + 0.3f, 0.015f, -1, theme.edge);
        BankMesh(engine, road.transform, path, half + 0.3f, Color.Lerp(theme.edge, theme.rock, 0.5f), groundY);
        return new[] { tiles, tilesAlt };
    }

    /// <summary>Walls from the road's edges down to the ground where the road rises, so hills and ramps stand on something.</summary>
    static void BankMesh(Engine engine, Transform parent, BezierPath path, float side, Color color, float groundY)
    {
        const float Step = 0.5f;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        float len = path.Length;
        for (float d = 0; d < len - 1e-3f; d += Step)
        {
            float d2 = MathF.Min(len, d + Step);
            var a = path.PointAt(d, EndOfPath.Stop);
            var b = path.PointAt(d2, EndOfPath.Stop);
            if (a.Y < groundY + 0.07f && b.Y < groundY + 0.07f) continue;
            foreach (int s in new[] { -1, 1 })
            {
                var ta = a + Right(path, d) * side * s;
                var tb = b + Right(path, d2) * side * s;
                int k = verts.Count;
                verts.Add(ta); verts.Add(tb); verts.Add(ta with { Y = groundY }); verts.Add(tb with { Y = groundY });
                tris.AddRange(new[] { k, k + 1, k + 2, k + 1, k + 3, k + 2, k, k + 2, k + 1, k + 1, k + 2, k + 3 });
            }
        }
        if (verts.Count == 0) return;
        var go = new GameObject(engine, "Banks", parent);
        var mr = go.AddComponent<MeshRenderer>();
        mr.shape = PrimitiveType.Custom;
        mr.mesh = new Mesh("Banks", verts.ToArray(), tris.ToArray());
        mr.sharedMaterial = new Material("Banks", color);
        mr.castShadows = false;
    }

    /// <summary>A flat strip along the path between two side offsets; <paramref name="parity"/> 0/1 keeps every other 2-unit tile, −1 all.</summary>
    static MeshRenderer RoadMesh(Engine engine, Transform parent, string name, BezierPath path, float from, float to, float y, int parity, Color color)
    {
        const float Tile = 2f, Step = 0.5f;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        float len = path.Length;
        for (float d = 0; d < len - 1e-3f; d += Step)
        {
            int tile = (int)(d / Tile);
            if (parity >= 0 && tile % 2 != parity) continue;
            float d2 = MathF.Min(len, d + Step);
            var (a0, a1) = Edge(path, d, from, to, y);
            var (b0, b1) = Edge(path, d2, from, to, y);
            int k = verts.Count;
            verts.Add(a0); verts.Add(a1); verts.Add(b0); verts.Add(b1);
            // Both windings, so the strip shows whichever way the renderer culls.
            tris.AddRange(new[] { k, k + 2, k + 1, k + 1, k + 2, k + 3, k, k + 1, k + 2, k + 1, k + 3, k + 2 });
        }
        var go = new GameObject(engine, name, parent);
        var mr = go.AddComponent<MeshRenderer>();
        mr.shape = PrimitiveType.Custom;
        mr.mesh = new Mesh(name, verts.ToArray(), tris.ToArray());
        mr.sharedMaterial = new Material(name, color);
        mr.castShadows = false;
        return mr;
    }

    static (Vector3, Vector3) Edge(BezierPath path, float d, float from, float to, float y)
    {
        var p = path.PointAt(d, EndOfPath.Stop);
        var right = Right(path, d);
        var up = new Vector3(0, y, 0);
        return (p + right * from + up, p + right * to + up);
    }

    /// <summary>The road carries on past its end to a round stand under the chest, so the run ends somewhere.</summary>
    internal static void BuildRoadToChest(Engine engine, BezierPath path, Theme theme, float half)
    {
        float len = path.Length;
        var end = path.PointAt(len, EndOfPath.Stop);
        var rot = path.RotationAt(len, EndOfPath.Stop);
        var apron = new GameObject(engine, "ChestApron");
        apron.transform.position = end;
        apron.transform.rotation = rot;
        GameObject Part(string name, PrimitiveType shape, Vector3 at, Vector3 size, Color c)
        {
            var go = Mesh(engine, name, shape, Vector3.Zero, size, new Material(name, c), apron.transform);
            go.transform.localPosition = at;
            go.GetComponent<MeshRenderer>()!.castShadows = false;
            return go;
        }
        // The chest stands 1.4 units past the end; the road reaches its stand.
        Part("Lane", PrimitiveType.Cube, new Vector3(0, 0.0f, 0.35f), new Vector3(half * 2, 0.02f, 0.9f), theme.road);
        foreach (int s in new[] { -1, 1 })
            Part("Kerb", PrimitiveType.Cube, new Vector3(s * (half + 0.15f), 0.005f, 0.35f), new Vector3(0.3f, 0.02f, 0.9f), theme.edge);
        Part("Stand", PrimitiveType.Cylinder, new Vector3(0, 0.03f, 1.4f), new Vector3(half * 2 + 0.9f, 0.04f, half * 2 + 0.9f), theme.edge);
        Part("StandTop", PrimitiveType.Cylinder, new Vector3(0, 0.05f, 1.4f), new Vector3(half * 2 + 0.3f, 0.04f, half * 2 + 0.3f), theme.roadAlt);
    }
}
