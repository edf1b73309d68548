namespace Zarvine.Platform;

/// <summary>
/// A panel that takes the keyboard while it is shown, as its backdrop takes the pointer: a key press goes
/// to the topmost panel shown (in drawing order) and to nothing under it. Inside that panel the
/// components on or below it read the key, and so does its <see cref="handler"/> (the controller that
/// drives the panel from elsewhere); a panel with neither simply swallows the key.
/// </summary>
public sealed class KeyPanel : Component
{
    /// <summary>The component that answers the keys for this panel, when it lives outside the panel.</summary>
    public Component? handler;
}
