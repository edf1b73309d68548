using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The chest's lid, turning about its back edge: it swings open once the chest's hop has started, a
/// moment before the coins fly out, and stays open.
/// </summary>
public sealed class ChestLid : Component
{
    /// <summary>The chest's hop; the lid opens once it has been switched on.</summary>
    public Animator? chest;
    public float delay = 0.3f;
    public float duration = 0.45f;
    public float openAngle = 110f;

    float t = -1;

    /// <summary>0 closed, 1 fully open.</summary>
    public float openness { get; private set; }

    public override void Update()
    {
        if (t < 0)
        {
            if (chest is null || !chest.enabled) return;
            t = 0;
        }
        t += Time.deltaTime;
        float k = Math.Clamp((t - delay) / duration, 0f, 1f);
        // Eases out with a small bounce past open, as a lid thrown back on its hinge.
        float back = 1.70158f;
        float e = 1 + (back + 1) * MathF.Pow(k - 1, 3) + back * MathF.Pow(k - 1, 2);
        openness = e;
        transform.localRotation = MathX.FromEuler(-openAngle * e, 0, 0);
    }
}
