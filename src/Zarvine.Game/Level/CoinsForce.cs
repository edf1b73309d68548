using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>Throws a coin out of the opened chest along its own up direction.</summary>
public sealed class CoinsForce : Component
{
    public const float Force = 30000f;

    public override void Start() => GetComponent<Rigidbody>()?.AddForce(transform.up * Force, Rigidbody.ForceMode.Force);
}
