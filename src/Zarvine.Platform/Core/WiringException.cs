namespace Zarvine.Platform;

/// <summary>A scene was built with a component field its builder should have filled left empty.</summary>
public sealed class WiringException(string message) : InvalidOperationException(message);
