namespace Zarvine.Platform;

/// <summary>Which of the player's volume levels a source follows.</summary>
public enum AudioBus { Effects, Music }
