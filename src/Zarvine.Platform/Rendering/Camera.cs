using System.Numerics;

namespace Zarvine.Platform;

/// <summary>A camera: perspective projection from its transform, clearing to a sky gradient.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 300f;
    public int depth;
    public Color skyTop = Color.FromRgb(0x9FD4F2);
    public Color skyBottom = Color.FromRgb(0xF6E7F0);
    public Color fogColor = Color.FromRgb(0xEAE3F2);
    public float fogStart = 25f;
    public float fogEnd = 90f;

    /// <summary>Extra offset the desktop applies for a short shake (vibration).</summary>
    public Vector3 shakeOffset;
}
