using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>Turns the store's models slowly about the vertical axis, in real time.</summary>
public sealed class Turntable : Component
{
    static readonly Vector3 Up = new(0, 1, 0);

    public float degreesPerSecond = 40f;

    public override void Update() => transform.Rotate(Up, degreesPerSecond * Time.unscaledDeltaTime, Space.World);
}
