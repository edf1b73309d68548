using System.Numerics;

namespace Zarvine.Platform;

/// <summary>
/// Leaves a ribbon behind its object: points are recorded each frame and fade out after <see cref="time"/> seconds.
/// </summary>
public sealed class TrailRenderer : Component
{
    List<(Vector3 pos, float born)> points = new(1024);

    /// <summary>How long a point of the trail lives, in seconds.</summary>
    public float time = 5f;
    public float startWidth = 0.3f;
    public float endWidth = 0.1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white.WithAlpha(0f);
    public float minVertexDistance = 0.1f;
    public bool emitting = true;

    public IReadOnlyList<(Vector3 pos, float born)> Points => points;

    public void Clear() => points.Clear();

    public override void LateUpdate()
    {
        float now = Time.time;
        int drop = 0;
        while (drop < points.Count && now - points[drop].born > time) drop++;
        if (drop > 0) points.RemoveRange(0, drop);
        if (!emitting) return;
        var p = transform.position;
        if (points.Count == 0 || Vector3.DistanceSquared(points[^1].pos, p) >= minVertexDistance * minVertexDistance)
            points.Add((p, now));
    }

    public override void OnInstantiated(Component source, Func<object?, object?> remap) => points = new(1024);
}
