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

/// <summary>How particles are drawn: soft round glows, or crisp flat flakes that tumble as they fall (confetti).</summary>
public enum ParticleShape { Soft, Flake }

/// <summary>A particle effect: bursts and a steady emission of small billboards that move, shrink and fade.</summary>
public sealed class ParticleSystem : Component
{
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float life;
        public float size;
        /// <summary>Its colour: the material's, or one of <see cref="colors"/>.</summary>
        public Color color;
        /// <summary>Turn and tumble phases and rates (radians, radians per second), for flakes.</summary>
        public float spin, spinRate, tumble, tumbleRate;
    }

    public ParticleShape shape = ParticleShape.Soft;
    /// <summary>When set, each particle takes one of these colours at random instead of the material's.</summary>
    public Color[]? colors;

    Particle[] pool = new Particle[256];
    int count;
    float emitCarry;
    bool playing;

    public Material material = new("Particle", Color.white);
    public float emissionRate = 20f;
    public float startLifetime = 1f;
    public float startSpeed = 2f;
    public float startSize = 0.2f;
    public float gravity;
    public bool loop = true;
    public bool playOnAwake = true;
    public bool worldSpace = true;

    public bool isPlaying => playing;
    public int particleCount => count;
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, count);

    public override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    public void Play() => playing = true;

    public void Stop() => playing = false;

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles at once.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn();
    }

    void Spawn()
    {
        if (count == pool.Length) return;
        var dir = Random.insideUnitSphere;
        if (dir.LengthSquared() < 1e-6f) dir = MathX.Up;
        pool[count++] = new Particle
        {
            position = transform.position,
            velocity = Vector3.Normalize(dir) * startSpeed * (0.5f + 0.5f * Random.value),
            age = 0,
            life = startLifetime * (0.7f + 0.6f * Random.value),
            size = startSize * (0.7f + 0.6f * Random.value),
            color = colors is { Length: > 0 } ? colors[Math.Min(colors.Length - 1, (int)(Random.value * colors.Length))] : material.color,
            spin = Random.value * MathF.Tau,
            spinRate = (Random.value - 0.5f) * 12f,
            tumble = Random.value * MathF.Tau,
            tumbleRate = 4f + Random.value * 8f,
        };
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (playing && emissionRate > 0)
        {
            emitCarry += emissionRate * dt;
            while (emitCarry >= 1f)
            {
                emitCarry -= 1f;
                Spawn();
            }
        }
        for (int i = 0; i < count; i++)
        {
            ref var p = ref pool[i];
            p.age += dt;
            if (p.age >= p.life)
            {
                pool[i] = pool[--count];
                i--;
                continue;
            }
            p.velocity.Y -= gravity * dt;
            p.position += p.velocity * dt;
            p.spin += p.spinRate * dt;
            p.tumble += p.tumbleRate * dt;
        }
    }

    public override void OnInstantiated(Component source, Func<object?, object?> remap)
    {
        pool = new Particle[pool.Length];
        count = 0;
        material = new Material(material);
    }
}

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
        if (loop && length > 0) elapsed %= length;
        else elapsed = MathF.Min(elapsed, length);
        int i = 0;
        while (i < keys.Length - 1 && keys[i + 1].time < elapsed) i++;
        var a = keys[i];
        var b = keys[Math.Min(i + 1, keys.Length - 1)];
        float span = b.time - a.time;
        float t = span <= 0 ? 1 : Math.Clamp((elapsed - a.time) / span, 0, 1);
        t = t * t * (3 - 2 * t);
        transform.localPosition = Vector3.Lerp(a.position, b.position, t);
        transform.localRotation = MathX.FromEuler(Vector3.Lerp(a.euler, b.euler, t));
        transform.localScale = Vector3.Lerp(a.scale, b.scale, t);
    }
}
