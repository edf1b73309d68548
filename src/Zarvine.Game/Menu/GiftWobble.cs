using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>The open gift box's motion: a slow pulse and bob; at rest again when turned off.</summary>
public sealed class GiftWobble : Component
{
    public float pulse = 0.06f;
    public float speed = 4f;
    public GameObject? glow;
    float t;

    public override void OnEnable() => SetActive(glow, true);

    public override void OnDisable()
    {
        t = 0;
        if (gameObject is not null) transform.localScale = System.Numerics.Vector3.One;
        SetActive(glow, false);
    }

    public override void Update()
    {
        t += Time.unscaledDeltaTime;
        float k = 1f + pulse * MathF.Sin(t * speed);
        transform.localScale = new System.Numerics.Vector3(k, 2f - k, 1f);
    }
}
