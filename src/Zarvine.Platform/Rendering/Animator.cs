/*
 * Advances a clock each frame, finds the two keys around it and writes their eased blend to the
 * transform's local pose. Keys must be in ascending time order, because the last one gives the
 * length and the search only scans forward.
 */
using System.Numerics;

namespace Zarvine.Platform;

/// <summary>
/// Plays keyframed local motion (position, rotation, scale) on its object while enabled; the game
/// enables it to start an animation and reads <see cref="normalizedTime"/>.
/// </summary>
public sealed class Animator : Component
{
    public struct Key
    {
        public float time;
        public Vector3 position;
        public Vector3 euler;
        public Vector3 scale;
    }

    public Key[] keys = Array.Empty<Key>();
    public bool loop;
    public float speed = 1f;
    public float elapsed;

    public float length => keys.Length == 0 ? 0 : keys[^1].time;
    public float normalizedTime => length <= 0 ? 1 : elapsed / length;

    public override void Update()
    {
        if (keys.Length == 0) return;
        elapsed += Time.deltaTime * speed;
        // Wraps and keeps the remainder: with length 2, an elapsed of 2.5 becomes 0.5.
        if (loop && length > 0) elapsed %= length;
        else elapsed = MathF.Min(elapsed, length);
        int i = 0;
        while (i < keys.Length - 1 && keys[i + 1].time < elapsed) i++;
        var a = keys[i];
        var b = keys[Math.Min(i + 1, keys.Length - 1)];
        float span = b.time - a.time;
        // A single key, or two with equal times, gives a span of 0; t = 1 then avoids the division
        // and shows b.
        float t = span <= 0 ? 1 : Math.Clamp((elapsed - a.time) / span, 0, 1);
        // Smoothstep easing slows the motion near each key: 0.25 becomes about 0.156, while 0.5
        // stays 0.5.
        t = t * t * (3 - 2 * t);
        transform.localPosition = Vector3.Lerp(a.position, b.position, t);
        transform.localRotation = MathX.FromEuler(Vector3.Lerp(a.euler, b.euler, t));
        transform.localScale = Vector3.Lerp(a.scale, b.scale, t);
    }
}
