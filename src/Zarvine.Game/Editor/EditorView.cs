using System.Numerics;
using Zarvine.Platform;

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
    /// <summary>Set on a new framing: the points to bring into view, until <see cref="Fit"/> places the camera for the window.</summary>
    public Vector3[]? FitPoints;

    public bool NeedsFit => FitPoints is not null;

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

    /// <summary>The camera's axes for the orbit as it stands (left-handed: right is up × forward).</summary>
    public (Vector3 eye, Vector3 forward, Vector3 right, Vector3 up) Axes()
    {
        var eye = OrbitEye();
        var fwd = Vector3.Normalize(Target - eye);
        var right = Vector3.Normalize(Vector3.Cross(Zarvine.Platform.MathX.Up, fwd));
        return (eye, fwd, right, Vector3.Cross(fwd, right));
    }

    /// <summary>
    /// Brings <see cref="FitPoints"/> into the part of the window the panel leaves free (<paramref name="free"/>,
    /// fractions of the window from its bottom-left), for a vertical field of view of <paramref name="fov"/>
    /// degrees: the camera keeps its angle and moves across the ground and in or out until they fill it.
    /// </summary>
    public void Fit(float aspect, UiRect free, float fov)
    {
        if (FitPoints is not { } points) return;
        FitPoints = null;
        if (points.Length == 0 || free.width <= 0 || free.height <= 0) return;
        float tan = MathF.Tan(fov * MathF.PI / 360f);
        // The free part in the projection's -1..1 units, less a margin all round.
        const float Fill = 0.88f;
        float wantX = (free.x + free.width * 0.5f) * 2 - 1, wantY = (free.y + free.height * 0.5f) * 2 - 1;
        float roomX = free.width * 2 * Fill, roomY = free.height * 2 * Fill;
        float sinPitch = MathF.Max(0.1f, MathF.Sin(Pitch * MathF.PI / 180));
        for (int step = 0; step < 80; step++)
        {
            var (eye, fwd, right, up) = Axes();
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            bool behind = false;
            foreach (var p in points)
            {
                var d = p - eye;
                float z = Vector3.Dot(d, fwd);
                if (z < 1f)
                {
                    behind = true;
                    break;
                }
                float x = Vector3.Dot(d, right) / (z * tan * aspect), y = Vector3.Dot(d, up) / (z * tan);
                (x0, y0, x1, y1) = (MathF.Min(x0, x), MathF.Min(y0, y), MathF.Max(x1, x), MathF.Max(y1, y));
            }
            if (behind)
            {
                if (Distance >= MaxDistance) return;
                Distance = Math.Clamp(Distance * 1.5f, MinDistance, MaxDistance);
                continue;
            }
            float scale = MathF.Max((x1 - x0) / roomX, (y1 - y0) / roomY);
            float dx = (x0 + x1) * 0.5f - wantX, dy = (y0 + y1) * 0.5f - wantY;
            if (MathF.Abs(scale - 1) < 0.01f && MathF.Abs(dx) < 0.005f && MathF.Abs(dy) < 0.005f) return;
            // Across: along the camera's right; up the picture: along the ground ahead, which the pitch tilts into view.
            Target += right * (dx * tan * aspect * Distance);
            Pan(0, dy * tan * Distance / sinPitch);
            Distance = Math.Clamp(Distance * MathF.Pow(MathF.Max(scale, 0.05f), 0.8f), MinDistance, MaxDistance);
        }
    }

    public EditorView Copy() => (EditorView)MemberwiseClone();
}
