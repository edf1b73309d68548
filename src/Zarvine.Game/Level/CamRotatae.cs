using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>Added at the chest: stops the camera following and rolls it slowly in place.</summary>
public sealed class CamRotatae : Component
{
    public const float DegreesPerFrame = 0.3f;

    public override void Update()
    {
        // Reduced motion: the camera stops following and stays as it is, without the endless roll.
        if (!Comfort.ReducedMotion(PrefStore)) transform.Rotate(Vector3.UnitZ, DegreesPerFrame, Space.Self);
        var follower = GetComponent<CamFollower>();
        if (follower is not null) follower.enabled = false;
    }
}
