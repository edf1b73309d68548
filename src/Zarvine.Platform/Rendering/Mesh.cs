using System.Numerics;

namespace Zarvine.Platform;

/// <summary>A custom triangle mesh (positions and indices, object space).</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, int[] triangles)
    {
        this.name = name;
        this.vertices = vertices;
        this.triangles = triangles;
    }

    public string name;
    public Vector3[] vertices;
    public int[] triangles;
    /// <summary>Bumped on every change, so a renderer knows when to upload again.</summary>
    public int version;
}
