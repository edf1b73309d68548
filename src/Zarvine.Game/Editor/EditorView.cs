using System.Numerics;

namespace Zarvine.Game.Editor;

/// <summary>
/// Where the editor's camera looks from: orbiting a target (yaw and pitch in degrees, distance), or from
/// behind the runner at a distance along the path, as the level's own camera frames it.
/// </summary>
public sealed class EditorView
{
    public Vector3 Target = new(0, 0, 20);
    public float Yaw = 35f;
    public float Pitch = 45f;
    public float Distance = 45f;
    public bool Runner;
    public float RunnerAt;
    /// <summary>Set on a new framing: <see cref="Distance"/> holds the level's half size until <see cref="Fit"/> places the camera for the window.</summary>
    public bool NeedsFit;

    public const float MinDistance = 4f, MaxDistance = 400f;

    /// <summary>The level camera's place behind and above the runner.</summary>
    public static readonly Vector3 RunnerBack = new(0, 7.6f, -8.2f);

    public Vector3 OrbitEye()
    {
        float y = Yaw * MathF.PI / 180, p = Pitch * MathF.PI / 180;
        return Target + Distance * new Vector3(MathF.Cos(p) * MathF.Sin(y), MathF.Sin(p), -MathF.Cos(p) * MathF.Cos(y));
    }

    public void Orbit(float yaw, float pitch)
    {
        Yaw = ((Yaw + yaw) % 360 + 360) % 360;
        Pitch = Math.Clamp(Pitch + pitch, 5f, 89f);
    }

    public void Zoom(float factor) => Distance = Math.Clamp(Distance * factor, MinDistance, MaxDistance);

    /// <summary>Moves the target across the ground, right and forward as the camera sees them.</summary>
    public void Pan(float right, float forward)
    {
        float y = Yaw * MathF.PI / 180;
        var fwd = new Vector3(-MathF.Sin(y), 0, MathF.Cos(y));
        var side = Vector3.Cross(Zarvine.Platform.MathX.Up, fwd);
        Target += side * right + fwd * forward;
    }

    /// <summary>
    /// Frames the level in the part of the window the side panel leaves free (<paramref name="free"/>, a
    /// fraction of the width from the left), for a vertical field of view of <paramref name="fov"/> degrees.
    /// </summary>
    public void Fit(float aspect, float free, float fov)
    {
        if (!NeedsFit) return;
        NeedsFit = false;
        float tan = MathF.Tan(fov * MathF.PI / 360f);
        float across = Math.Clamp(aspect * free, 0.45f, 1f);
        Distance = Math.Clamp(Distance / tan * 1.15f / across + 10, MinDistance, MaxDistance);
        // The level's middle at the middle of the free part: the camera moves right of it.
        Pan((1 - free) * tan * aspect * Distance, 0);
    }

    public EditorView Copy() => (EditorView)MemberwiseClone();
}
