namespace Zarvine.Platform;

/// <summary>A game pad's buttons, named by where they sit: the four face buttons, the middle start button and the d-pad.</summary>
public enum PadButton
{
    FaceBottom, FaceRight, FaceLeft, FaceTop, Start, Up, Down, Left, Right,
}
