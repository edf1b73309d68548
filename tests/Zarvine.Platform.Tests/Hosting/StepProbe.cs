using System.Numerics;

namespace Zarvine.Platform.Tests;

/// <summary>Notes, each step, the game and wall time it sees and whether a touch began, is held or ended.</summary>
sealed class StepProbe : Component
{
    public readonly List<(float dt, float unscaled, string touch, Vector2 at)> Seen = new();

    public override void Update()
    {
        var i = Input;
        string touch = i.touchCount > 0 ? i.GetTouch(0).phase == TouchPhase.Began ? "began" : "held" : i.pointerUp ? "ended" : "";
        Seen.Add((Time.deltaTime, Time.unscaledDeltaTime, touch, i.mousePosition));
    }
}
