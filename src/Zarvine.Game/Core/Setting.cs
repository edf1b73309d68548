namespace Zarvine.Game;

/// <summary>The three settings the menu and the level HUD toggle.</summary>
public enum Setting { Sound, Music, Vibrate }
