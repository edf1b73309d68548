using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>Spins one degree per frame; the axis and the way depend on its tag.</summary>
public sealed class PlayerRotate : Component
{
    public override void Update()
    {
        if (CompareTag("fwd")) transform.Rotate(0, 0, 1f);
        else if (CompareTag("sushi")) transform.Rotate(0, -1f, 0);
        else transform.Rotate(0, 1f, 0);
    }
}
