namespace Zarvine.Platform;

/// <summary>A builder put a child somewhere other than its scene's layout table says.</summary>
public sealed class LayoutException(string message) : InvalidOperationException(message);
