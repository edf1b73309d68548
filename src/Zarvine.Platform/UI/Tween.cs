using System.Numerics;

namespace Zarvine.Platform;

/// <summary>Easing curves over t in 0..1.</summary>
public static class Ease
{
    public static float Linear(float t) => Math.Clamp(t, 0f, 1f);

    public static float OutCubic(float t)
    {
        t = 1f - Math.Clamp(t, 0f, 1f);
        return 1f - t * t * t;
    }

    /// <summary>Overshoots a little past 1 and settles: the pop of a panel or a message.</summary>
    public static float OutBack(float t)
    {
        t = Math.Clamp(t, 0f, 1f) - 1f;
        const float s = 1.70158f;
        return 1f + t * t * ((s + 1f) * t + s);
    }

    public static float InOutSine(float t) => 0.5f - 0.5f * MathF.Cos(MathF.PI * Math.Clamp(t, 0f, 1f));
}

/// <summary>
/// Scales its object from <see cref="from"/> to <see cref="to"/> along an ease each time the object is
/// shown, or when <see cref="Restart"/> is called. Counts real time by default, so panels opened
/// during a pause still pop.
/// </summary>
public sealed class TweenScale : Component
{
    public Vector3 from = new(0.85f);
    public Vector3 to = Vector3.One;
    public float duration = 0.25f;
    public bool unscaledTime = true;
    public Func<float, float> ease = Ease.OutBack;

    float elapsed = -1;

    /// <summary>True while the motion runs.</summary>
    public bool Playing => elapsed >= 0 && elapsed < duration;

    public override void OnEnable() => Restart();

    /// <summary>Starts the motion again from its beginning.</summary>
    public void Restart()
    {
        elapsed = 0;
        transform.localScale = from;
    }

    public override void Update()
    {
        if (elapsed < 0) return;
        elapsed += unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        float t = duration <= 0 ? 1 : elapsed / duration;
        transform.localScale = Vector3.Lerp(from, to, ease(t));
        if (t >= 1)
        {
            transform.localScale = to;
            elapsed = -1;
        }
    }
}
