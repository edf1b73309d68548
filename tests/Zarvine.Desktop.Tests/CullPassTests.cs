using System.Numerics;
using Zarvine.Desktop.Rendering;
using Zarvine.Platform;

namespace Zarvine.Desktop.Tests;

/// <summary>The renderer's culling and grouping, without a window: a camera at the origin looking down +Z.</summary>
public class CullPassTests
{
    // 60° view, square, far plane 1000, fog ending at 100, 960 pixels tall.
    static readonly Frustum View = new(Vector3.Zero, Vector3.UnitZ, new Vector3(0, 1, 0), Vector3.UnitX, 60, 1, 1000, 100, 960);

    // Sphere, cylinder, capsule and cone have coarse triangles; cube and plane do not.
    static readonly bool[] HasCoarse = [false, true, true, true, false, true];

    static StaticBatches.Batch Batch(float x, float z, float radius = 2, bool unlit = false, bool hasCoarse = true) =>
        new() { Centre = new Vector3(x, 0, z), Radius = radius, Unlit = unlit, HasCoarse = hasCoarse };

    [Fact]
    public void BatchesOutOfViewOrPastTheFogAreDroppedAndTheRestComeNearestFirst()
    {
        var behind = Batch(0, -20);
        var farLeft = Batch(-200, 50);
        var pastFog = Batch(0, 150);
        var pastFogUnlit = Batch(0, 150, unlit: true);
        var near = Batch(1, 10);
        var mid = Batch(-3, 40, hasCoarse: false);
        var far = Batch(0, 80, radius: 5);
        // Its bounds reach into the view from behind the eye.
        var straddling = Batch(0, -1.5f);
        var pass = new CullPass();
        pass.Run(View, [far, behind, pastFogUnlit, near, farLeft, pastFog, mid, straddling], [], [], [], true, HasCoarse);

        Assert.Equal([straddling, near, mid, far, pastFogUnlit], pass.Batches);
        for (int i = 1; i < pass.BatchDistance.Count; i++) Assert.True(pass.BatchDistance[i - 1] <= pass.BatchDistance[i]);
        // Coarse only past the distance (from the nearest point of the bounds), and only where the batch has coarse triangles.
        Assert.Equal([false, false, false, true, true], Enumerable.Range(0, pass.Batches.Count).Select(pass.BatchCoarse));
        var midBatch = Batch(0, CullPass.CoarseDistance + 3, radius: 5);
        pass.Run(View, [midBatch, Batch(0, CullPass.CoarseDistance + 30, hasCoarse: false)], [], [], [], true, HasCoarse);
        Assert.Equal([false, false], Enumerable.Range(0, pass.Batches.Count).Select(pass.BatchCoarse));
    }

    [Fact]
    public void MovingShapesAreGroupedByLookAndSizeAndTheRestKeptInSceneOrder()
    {
        using var engine = new Engine();
        var red = new Color(1, 0, 0);
        var renderers = new List<MeshRenderer>();
        MeshRenderer Add(string name, PrimitiveType shape, Vector3 at, Color color, float scale = 1)
        {
            var go = new GameObject(engine, name);
            go.transform.position = at;
            go.transform.localScale = Vector3.One * scale;
            var mr = go.AddComponent<MeshRenderer>();
            mr.shape = shape;
            mr.sharedMaterial = new Material(name, color);
            renderers.Add(mr);
            return mr;
        }
        Add("near ball 1", PrimitiveType.Sphere, new Vector3(0, 0, 10), red);
        var glass = Add("glass", PrimitiveType.Cube, new Vector3(1, 0, 12), new Color(0, 0, 1, 0.5f));
        Add("near ball 2", PrimitiveType.Sphere, new Vector3(2, 0, 15), red);
        Add("behind", PrimitiveType.Sphere, new Vector3(0, 0, -10), red);
        Add("far ball", PrimitiveType.Sphere, new Vector3(0, 0, 80), red);
        // Near, but a few pixels across: its coarse triangles do.
        Add("tiny ball", PrimitiveType.Sphere, new Vector3(0, 0, 20), red, 0.02f);
        // A cube has no coarse triangles: far or not, it joins the near cubes' group.
        Add("far cube", PrimitiveType.Cube, new Vector3(0, 0, 80), red);
        Add("near cube", PrimitiveType.Cube, new Vector3(0, 0, 8), red);
        Add("green ball", PrimitiveType.Sphere, new Vector3(-1, 0, 9), new Color(0, 1, 0));
        var road = Add("road", PrimitiveType.Custom, new Vector3(0, 0, 5), red);
        road.mesh = new Mesh("road", [new Vector3(-2, 0, 0), new Vector3(2, 0, 0), new Vector3(0, 0, 4)], [0, 1, 2]);
        var world = renderers.Select(r => StaticBatches.World(r.transform)).ToList();
        var looks = renderers.Select(StaticBatches.LookOf).ToList();

        var pass = new CullPass();
        pass.Run(View, [], renderers, world, looks, true, HasCoarse);
        var ball = looks[0];
        var cube = looks[6];
        var groups = pass.Groups.ToDictionary(g => g.Key, g => g.Value.ToList());
        Assert.Equal(4, groups.Count);
        Assert.Equal([world[0], world[2]], groups[(ball, false)]);
        Assert.Equal([world[4], world[5]], groups[(ball, true)]);
        Assert.Equal([world[6], world[7]], groups[(cube, false)]);
        Assert.Equal([world[8]], groups[(looks[8], false)]);
        Assert.Equal([glass, road], pass.Single);

        // With no instancing everything that shows is drawn one by one, in scene order; and a second frame
        // keeps nothing of the first.
        pass.Run(View, [], renderers, world, looks, false, HasCoarse);
        Assert.Empty(pass.Groups);
        Assert.Equal(renderers.Where(r => r.name is not "behind"), pass.Single);
        pass.Run(View, [], renderers[..1], world[..1], looks[..1], true, HasCoarse);
        Assert.Equal([world[0]], Assert.Single(pass.Groups).Value);
        Assert.Empty(pass.Single);
    }
}
