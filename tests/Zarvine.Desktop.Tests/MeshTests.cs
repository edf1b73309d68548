using System.Numerics;
using Zarvine.Desktop.Rendering;

namespace Zarvine.Desktop.Tests;

public class MeshTests
{
    [Fact]
    public void AFaceListedInBothWindingsIsKeptOnceAndBadIndexesAreSkipped()
    {
        var v = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1) };
        // The road's way: each quad as two faces, then again the other way round; one face points past the end.
        var tris = new[] { 0, 2, 1, 1, 2, 3, 0, 1, 2, 1, 3, 2, 0, 1, 9 };
        var m = MeshBuilder.FromWorldMesh(v, tris);
        Assert.Equal(2, m.TriangleCount);
        // Mirrored into the drawing space.
        Assert.Contains(new Vector3(-1, 0, 0), m.Positions);
    }
}
