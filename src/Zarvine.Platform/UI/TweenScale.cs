using System.Numerics;

namespace Zarvine.Platform;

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
