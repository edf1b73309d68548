using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Desktop.Rendering;

/// <summary>
/// What the 3D scene's draws will be, worked out before any of them is issued: the merged batches the
/// camera may see, nearest first; the moving opaque shapes it may see, grouped by look (and by full or
/// coarse triangles) for one instanced draw each; and what is left (see-through, custom, or every shape
/// when instancing is not to be had) in scene order, to be drawn one by one. It touches no window, so
/// it can be tried on its own. Its lists are kept from frame to frame: once they have grown, a frame
/// allocates nothing here.
/// </summary>
public sealed class CullPass
{
    /// <summary>
    /// Past this distance (to the nearest point of its bounds) a round shape is drawn with its coarse
    /// triangles: there the fog has already washed out more than half its colour and it is a few pixels tall.
    /// </summary>
    public const float CoarseDistance = 62f;

    /// <summary>
    /// A moving round shape less than this many pixels across is drawn with its coarse triangles as well,
    /// however near: a fan's arm tip is that small a few fans down the road, where its eighty faces are a
    /// pixel or two each.
    /// </summary>
    public const float CoarsePixels = 12f;

    readonly List<StaticBatches.Batch> batches = new(64);
    readonly List<float> batchDistance = new(64);
    readonly Dictionary<(Look look, bool coarse), List<Matrix4x4>> groups = new();
    readonly List<List<Matrix4x4>> spareLists = new();
    readonly List<MeshRenderer> single = new(64);

    /// <summary>The batches that may show, nearest first (by the centre, so the wide ground comes last).</summary>
    public IReadOnlyList<StaticBatches.Batch> Batches => batches;

    /// <summary>The eye's distance to each of <see cref="Batches"/>' centres.</summary>
    public IReadOnlyList<float> BatchDistance => batchDistance;

    /// <summary>Whether batch <paramref name="i"/> of <see cref="Batches"/> is drawn with its coarse triangles.</summary>
    public bool BatchCoarse(int i) => batches[i].HasCoarse && batchDistance[i] - batches[i].Radius > CoarseDistance;

    /// <summary>
    /// The instance groups: each look's model matrices (drawing space, as worked out, not transposed), in
    /// the order the renderers came. A dictionary rather than an interface, so walking it allocates nothing.
    /// </summary>
    public Dictionary<(Look look, bool coarse), List<Matrix4x4>> Groups => groups;

    /// <summary>The renderers that may show and are drawn one by one, in scene order.</summary>
    public IReadOnlyList<MeshRenderer> Single => single;

    /// <summary>
    /// Sorts this frame's scene into the lists above. <paramref name="hasCoarse"/> tells, by shape, whether
    /// that shape has coarse triangles of its own; <paramref name="instancing"/> whether moving shapes may
    /// be drawn in groups at all.
    /// </summary>
    public void Run(in Frustum frustum, IReadOnlyList<StaticBatches.Batch> all, IReadOnlyList<MeshRenderer> loose,
        IReadOnlyList<Matrix4x4> looseWorld, IReadOnlyList<Look> looseLook, bool instancing, ReadOnlySpan<bool> hasCoarse)
    {
        // Nearest first, so that the depth test spares a software rasteriser most of the hidden pixels.
        batches.Clear();
        batchDistance.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (!frustum.MayShow(b.Centre, b.Radius, fogged: !b.Unlit)) continue;
            float centre = frustum.Distance(b.Centre);
            int at = batchDistance.Count;
            while (at > 0 && batchDistance[at - 1] > centre) at--;
            batches.Insert(at, b);
            batchDistance.Insert(at, centre);
        }

        foreach (var list in groups.Values)
        {
            list.Clear();
            spareLists.Add(list);
        }
        groups.Clear();
        single.Clear();
        for (int i = 0; i < loose.Count; i++)
        {
            var mr = loose[i];
            var world = looseWorld[i];
            var look = looseLook[i];
            if (!frustum.MayShow(mr, world, look.Unlit, out float near, out float across)) continue;
            if (!instancing || !look.Opaque || look.Shape == PrimitiveType.Custom)
            {
                single.Add(mr);
                continue;
            }
            bool small = near > CoarseDistance || across * frustum.PixelsPerUnit / MathF.Max(near, 0.01f) < CoarsePixels;
            var key = (look, small && hasCoarse[(int)look.Shape]);
            if (!groups.TryGetValue(key, out var group))
            {
                if (spareLists.Count > 0)
                {
                    group = spareLists[^1];
                    spareLists.RemoveAt(spareLists.Count - 1);
                }
                else group = new List<Matrix4x4>(16);
                groups[key] = group;
            }
            group.Add(world);
        }
    }
}
