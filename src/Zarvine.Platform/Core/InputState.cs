using System.Numerics;

namespace Zarvine.Platform;

/// <summary>The input state the game reads: the host fills it once per frame before anything runs.</summary>
public sealed class InputState
{
    InputFrame now, before;
    Vector2 touchStart;

    public int screenWidth { get; private set; } = 1080;
    public int screenHeight { get; private set; } = 1920;
    public float dpi { get; private set; } = 96f;

    public bool cursorVisible { get; set; } = true;
    public bool cursorLocked { get; set; }

    /// <summary>Pointer position in pixels, origin bottom-left; a finger moves it, as on a phone.</summary>
    public Vector2 mousePosition => now.Touching ? now.TouchPos : now.Pointer;

    /// <summary>Fingers on the screen: 0 or 1.</summary>
    public int touchCount => now.Touching ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || !now.Touching) throw new ArgumentOutOfRangeException(nameof(index));
        var phase = !before.Touching ? TouchPhase.Began
            : now.TouchPos != before.TouchPos ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, now.TouchPos, before.Touching ? now.TouchPos - before.TouchPos : Vector2.Zero, phase);
    }

    /// <summary>A finger or the primary button went down this frame (what the UI treats as a press).</summary>
    public bool pointerDown => (now.Touching && !before.Touching) || GetMouseButtonDown(0);
    public bool pointerHeld => now.Touching || now.Primary;
    public bool pointerUp => (!now.Touching && before.Touching) || GetMouseButtonUp(0);

    /// <summary>Where the current touch began.</summary>
    public Vector2 touchStartPosition => touchStart;

    /// <summary>Button 0 primary, 1 secondary, 2 middle.</summary>
    public bool GetMouseButton(int button) => Button(now, button);
    public bool GetMouseButtonDown(int button) => Button(now, button) && !Button(before, button);
    public bool GetMouseButtonUp(int button) => !Button(now, button) && Button(before, button);

    public bool GetKey(Key key) => (now.KeysHeld & InputFrame.Bit(key)) != 0;
    public bool GetKeyDown(Key key) => (GetKey(key) && (before.KeysHeld & InputFrame.Bit(key)) == 0) || (givenKeys & InputFrame.Bit(key)) != 0;
    public bool GetKeyUp(Key key) => !GetKey(key) && (before.KeysHeld & InputFrame.Bit(key)) != 0;

    /// <summary>The device back key pressed this frame.</summary>
    public bool backPressed => GetKeyDown(Key.Escape);

    // Decides which components this frame's key presses reach (the UI system: the topmost key panel).
    internal UiSystem? keyGate;

    /// <summary>
    /// A key pressed this frame that is <paramref name="reader"/>'s to handle: no text input has the
    /// keyboard and no key panel shown above the reader takes it (<see cref="KeyPanel"/>). Game code
    /// reads keys through this, so that one press is handled by the topmost panel only.
    /// </summary>
    public bool GetKeyDown(Key key, Component reader) =>
        GetKeyDown(key) && (consumedKeys & (1L << (int)key)) == 0 && (keyGate?.KeysReach(reader) ?? true);

    // Arrow presses the UI used to move the focus (nobody else acts on them), and the pad's d-pad
    // handed on as arrow presses to a focused control that reads them itself (a slider).
    long consumedKeys, givenKeys;

    internal void Consume(Key key) => consumedKeys |= 1L << (int)key;

    internal void Give(Key key) => givenKeys |= 1L << (int)key;

    /// <summary>The back key pressed this frame, when it is <paramref name="reader"/>'s to handle.</summary>
    public bool BackPressed(Component reader) => GetKeyDown(Key.Escape, reader);

    /// <summary>A game pad is plugged in and read.</summary>
    public bool padConnected => now.PadConnected;

    /// <summary>Which of the system's pads is read (0 for the first), -1 when none is.</summary>
    public int padIndex => now.PadConnected ? now.PadIndex : -1;

    /// <summary>The pad was unplugged this frame.</summary>
    public bool padUnplugged => before.PadConnected && !now.PadConnected;

    /// <summary>A pad was plugged in this frame.</summary>
    public bool padPluggedIn => now.PadConnected && !before.PadConnected;

    public bool GetPadButton(PadButton b) => (now.PadButtons & (1 << (int)b)) != 0;
    public bool GetPadButtonDown(PadButton b) => GetPadButton(b) && (before.PadButtons & (1 << (int)b)) == 0;

    /// <summary>The pad's left stick, -1..1, up and right positive.</summary>
    public Vector2 padStick => now.PadStick;

    /// <summary>The pad was the last device used (the prompts name its buttons then); keys or the mouse clear it.</summary>
    public bool padInUse { get; internal set; }

    /// <summary>The pad's start button pressed this frame, when it is <paramref name="reader"/>'s to handle.</summary>
    public bool PausePressed(Component reader) => GetPadButtonDown(PadButton.Start) && (keyGate?.KeysReach(reader) ?? true);

    // This frame's pad steps for the UI (set by the pad mapping): a focus step, a press of the focused
    // control, a request to show the focus.
    internal Key? padStep;
    internal bool padSubmit, padWantsFocus;
    internal readonly PadMapper pad = new();

    internal void HidePad(ref InputFrame f)
    {
        f.PadButtons = 0;
        f.PadStick = Vector2.Zero;
        padStep = null;
        padSubmit = padWantsFocus = false;
    }

    /// <summary>Characters typed this frame.</summary>
    public string inputString => now.Text ?? "";

    /// <summary>"Mouse X", "Mouse Y" (pointer motion, a tenth of a pixel per unit) and "Mouse ScrollWheel".</summary>
    public float GetAxis(string axis) => axis switch
    {
        "Mouse X" => (mousePosition.X - PrevPointer.X) * 0.1f,
        "Mouse Y" => (mousePosition.Y - PrevPointer.Y) * 0.1f,
        "Mouse ScrollWheel" => now.Scroll * 0.1f,
        _ => 0f,
    };

    /// <summary>Called by the host once per frame, before the game runs.</summary>
    public void Poll(in InputFrame frame)
    {
        before = now;
        now = frame;
        consumedKeys = givenKeys = 0;
        if (now.Touching && !before.Touching) touchStart = now.TouchPos;
    }

    Vector2 PrevPointer => before.Touching ? before.TouchPos : before.Pointer;

    public void SetScreen(int width, int height, float dotsPerInch)
    {
        screenWidth = Math.Max(1, width);
        screenHeight = Math.Max(1, height);
        dpi = dotsPerInch;
    }

    // A finger on the screen also counts as the primary button, as on a phone; the button alone is no touch.
    static bool Button(in InputFrame f, int b) => b switch { 0 => f.Primary || f.Touching, 1 => f.Secondary, 2 => f.Middle, _ => false };
}
