namespace Zarvine.Game;

/// <summary>The engine's player of interface sounds, kept alive once made.</summary>
public sealed class UiSoundsState
{
    public UiSounds? uiSounds;
}
