namespace Zarvine.Platform;

/// <summary>What a rebindable key does.</summary>
public enum KeyAction { Hold, Pause }
