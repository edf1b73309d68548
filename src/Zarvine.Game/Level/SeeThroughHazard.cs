using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// Makes a fan see-through while it stands between the camera and the character: once passed, its arms
/// fill the near view and would hide the character and the next gap. Only the look changes; the fan's
/// arms still turn and sweep as before.
/// </summary>
public sealed class SeeThroughHazard : Component
{
    public const float SeeThroughAlpha = 0.3f;
    const float FadePerSecond = 6f;

    /// <summary>The fan's own materials (no other object shares them).</summary>
    public Material[] materials = Array.Empty<Material>();
    /// <summary>How far from its hub the fan reaches.</summary>
    public float reach = 3f;

    Transform? camera, runner;
    float[] opaque = Array.Empty<float>();
    float fade = 1f;

    public override void Start()
    {
        camera = FindWithTag("MainCamera")?.transform;
        runner = FindWithTag("Player")?.transform;
        opaque = new float[materials.Length];
        for (int i = 0; i < materials.Length; i++) opaque[i] = materials[i].color.a;
    }

    public override void LateUpdate()
    {
        if (camera is null || runner is null) return;
        float want = Between(camera.position, runner.position + new Vector3(0, 0.5f, 0), transform.position, reach) ? SeeThroughAlpha : 1f;
        if (want == fade) return;
        float step = FadePerSecond * Time.unscaledDeltaTime;
        fade = want < fade ? MathF.Max(want, fade - step) : MathF.Min(want, fade + step);
        for (int i = 0; i < materials.Length; i++) materials[i].color = materials[i].color with { a = opaque[i] * fade };
    }

    /// <summary>Whether something reaching <paramref name="reach"/> around <paramref name="hub"/> stands in the view from <paramref name="eye"/> to <paramref name="target"/>.</summary>
    public static bool Between(Vector3 eye, Vector3 target, Vector3 hub, float reach)
    {
        var sight = target - eye;
        float length = sight.Length();
        if (length < 1e-3f) return false;
        var dir = sight / length;
        float along = Vector3.Dot(hub - eye, dir);
        // In front of the eye and nearer than the character: passed, or being passed through.
        if (along <= 0 || along >= length) return false;
        return Vector3.Distance(eye + dir * along, hub) < reach + 0.5f;
    }
}
