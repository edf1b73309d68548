using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>Keeps its object turned toward a target, world up as up.</summary>
public sealed class CamlookAt : Component
{
    public Transform? target;

    public override void Update()
    {
        if (target is not null) transform.LookAt(target.position, MathX.Up);
    }
}
