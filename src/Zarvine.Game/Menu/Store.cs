using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>The character store.</summary>
public sealed class Store : Component
{
    public void UpdateCoinsText() { }
}
