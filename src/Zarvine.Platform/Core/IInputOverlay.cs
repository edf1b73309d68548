namespace Zarvine.Platform;

/// <summary>
/// A layer over the whole game (a full-screen ad, any modal screen of the host's) that takes the input
/// before the game does. The engine hands each frame's raw input to its overlays, the last added (the
/// topmost) first, each passing on what the ones below it may see; what the lowest returns is all the
/// game sees.
/// </summary>
public interface IInputOverlay
{
    /// <summary>True while the layer covers the screen: nothing under it can be pressed.</summary>
    bool Covers { get; }

    /// <summary>Takes this frame's input; returns what the layers below may see of it.</summary>
    InputFrame Filter(in InputFrame frame);
}
