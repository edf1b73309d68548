using System.Numerics;

namespace Zarvine.Platform;

/// <summary>What the host read from the devices for one frame.</summary>
public struct InputFrame
{
    /// <summary>Mouse pointer position in pixels, origin at the bottom-left of the window.</summary>
    public Vector2 Pointer;
    /// <summary>A finger on the screen (the desktop maps the left button and Space to it).</summary>
    public bool Touching;
    /// <summary>Where the finger is, pixels from the bottom-left.</summary>
    public Vector2 TouchPos;
    public bool Primary;
    public bool Secondary;
    /// <summary>The middle mouse button.</summary>
    public bool Middle;
    public float Scroll;
    /// <summary>Keys held down this frame, as bits of <see cref="Key"/>.</summary>
    public long KeysHeld;
    /// <summary>Characters typed this frame (may be null).</summary>
    public string? Text;
    /// <summary>A game pad is plugged in and read (<see cref="PadIndex"/> says which).</summary>
    public bool PadConnected;
    /// <summary>Which of the system's pads is read (0 for the first), while <see cref="PadConnected"/>.</summary>
    public int PadIndex;
    /// <summary>Pad buttons held down this frame, as bits of <see cref="PadButton"/>.</summary>
    public int PadButtons;
    /// <summary>The left stick, -1..1 on each axis, up and right positive.</summary>
    public Vector2 PadStick;

    public void Hold(Key key) => KeysHeld |= Bit(key);

    public static long Bit(Key key) => 1L << (int)key;

    public void Hold(PadButton button) => PadButtons |= 1 << (int)button;
}
