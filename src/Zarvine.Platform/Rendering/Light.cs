namespace Zarvine.Platform;

/// <summary>The scene's directional light and ambient level.</summary>
public sealed class Light : Component
{
    public Color color = Color.white;
    public float intensity = 1f;
    public Color ambient = new(0.45f, 0.45f, 0.5f);
}
