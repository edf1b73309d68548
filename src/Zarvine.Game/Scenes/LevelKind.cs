namespace Zarvine.Game.Scenes;

/// <summary>The two kinds of level: rotating obstacles (with the revive offer) and enemy blocks.</summary>
public enum LevelKind { Obstacles, Enemies }
