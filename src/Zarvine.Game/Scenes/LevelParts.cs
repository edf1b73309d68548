/*
 * Stateless helpers for building a level: two read a BezierPath for direction and extent, two
 * create scene objects, bare or with a rendered shape.
 */
using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>Small pieces every level builder uses: meshes, markers and the road's sideways direction.</summary>
internal static class LevelParts
{
    /// <summary>The road's right-hand direction at distance <paramref name="d"/>, level with the ground.</summary>
    internal static Vector3 Right(BezierPath path, float d)
    {
        var fwd = path.DirectionAt(d, EndOfPath.Stop);
        var r = Vector3.Cross(MathX.Up, fwd);
        // Where the path runs straight up or down, the cross product is near zero and normalizing
        // it could give NaN, so +X stands in; a path along +Z also yields +X.
        return r.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(r);
    }

    /// <summary>
    /// Covers the sampled points alone, without road width; with no samples, min stays above max.
    /// </summary>
    internal static (Vector3 min, Vector3 max) PathBounds(BezierPath path)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < path.SampleCount; i++)
        {
            min = Vector3.Min(min, path.SamplePoint(i));
            max = Vector3.Max(max, path.SamplePoint(i));
        }
        return (min, max);
    }

    internal static GameObject Marker(Engine engine, string name, Vector3 at)
    {
        var m = new GameObject(engine, name);
        m.transform.position = at;
        return m;
    }

    /// <summary>
    /// Adds a renderer but no collider, so a caller that needs contacts adds its own.
    /// </summary>
    internal static GameObject Mesh(Engine engine, string name, PrimitiveType shape, Vector3 position, Vector3 scale, Material material, Transform? parent = null)
    {
        var go = new GameObject(engine, name, parent);
        go.transform.position = position;
        go.transform.localScale = scale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.shape = shape;
        mr.sharedMaterial = material;
        return go;
    }
}
