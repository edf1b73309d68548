using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>A button that pulses in size: 1.1, 1.3, 1.5 and round again, 0.8 s each, in game time.</summary>
public sealed class BtnAnimation : Component
{
    public const float Step = 0.8f;

    public override void Start() => Invoke(nameof(Pos1), 0.1f);

    public void Pos1() => Scale(1.1f, nameof(Pos2));

    public void Pos2() => Scale(1.3f, nameof(Pos3));

    public void Pos3() => Scale(1.5f, nameof(Pos1));

    void Scale(float s, string next)
    {
        transform.localScale = new System.Numerics.Vector3(s, s, s);
        Invoke(next, Step);
    }
}
