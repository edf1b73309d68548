/*
 * Simulates particles in a fixed pool whose live entries fill the first count slots. Play and Stop
 * switch the steady emission that Update performs, while Emit adds a burst at once whether playing
 * or not; both go through Spawn. Update then ages, removes and moves the live particles, and
 * readers see them through the Particles span.
 */
using System.Numerics;

namespace Zarvine.Platform;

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

    /// <summary>
    /// The capacity: nothing enlarges it, so at most 256 particles live at once.
    /// </summary>
    Particle[] pool = new Particle[256];
    int count;
    /// <summary>
    /// Fraction of a particle still owed, carried between frames so that low rates still emit.
    /// </summary>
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
    /// <summary>
    /// A view of the pool itself, not a copy: later updates and spawns change what it shows.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, count);

    public override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    public void Play() => playing = true;

    /// <summary>
    /// Ends only the steady emission; live particles keep moving until they expire.
    /// </summary>
    public void Stop() => playing = false;

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles at once.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn();
    }

    void Spawn()
    {
        // When the pool is full the new particle is dropped, so a large burst may be cut short.
        if (count == pool.Length) return;
        var dir = Random.insideUnitSphere;
        // Normalizing a near-zero vector would give an unstable or NaN direction, so such a draw
        // goes up instead.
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
            // At 20 per second and 0.016 s frames this adds 0.32, so the first spawn comes on the
            // fourth frame, leaving 0.28.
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
                // Fills the gap with the last live particle, which keeps the live ones contiguous
                // but changes their order. Stepping i back makes the loop process the moved
                // particle too.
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
        // A fresh array keeps the copy from writing into its source's particles; the material is
        // copied so recolouring stays separate.
        pool = new Particle[pool.Length];
        count = 0;
        material = new Material(material);
    }
}
