using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>On the finish confetti: with reduced motion it throws fewer flakes, slower and lower.</summary>
public sealed class GentleConfetti : Component
{
    public ParticleSystem? particles;

    float rate, speed, gravity;
    bool captured;

    public override void OnEnable()
    {
        if (particles is null) return;
        if (!captured) (rate, speed, gravity, captured) = (particles.emissionRate, particles.startSpeed, particles.gravity, true);
        bool gentle = Comfort.ReducedMotion(PrefStore);
        particles.emissionRate = gentle ? rate * 0.35f : rate;
        particles.startSpeed = gentle ? speed * 0.45f : speed;
        particles.gravity = gentle ? gravity * 0.5f : gravity;
    }
}
