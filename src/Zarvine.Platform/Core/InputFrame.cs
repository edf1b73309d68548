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

    public void Hold(Key key) => KeysHeld |= Bit(key);

    public static long Bit(Key key) => 1L << (int)key;
}
