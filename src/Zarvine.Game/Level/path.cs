using Zarvine.Platform;

namespace Zarvine.Game;

// The scenes name these behaviours in lower case; the names are kept.
#pragma warning disable CS8981

/// <summary>Scene marker without behaviour of its own.</summary>
public sealed class path : Component
{
}
