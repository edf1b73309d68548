using System.Numerics;

namespace Zarvine.Platform;

/// <summary>
/// Turns the pad into what the game already understands, before anything reads the frame: the bottom
/// face button held is a finger at the bottom centre (as Space is), or, while a control shows the
/// focus, presses that control; the right face button is the back key; the d-pad and the left stick
/// step the focus, again and again while held. It also tells which device was used last, so that the
/// prompts on screen can name the pad's buttons while it is the one in the player's hands.
/// </summary>
public sealed class PadMapper
{
    /// <summary>How far the stick must lean (0..1) before it counts as a direction.</summary>
    public const float DeadZone = 0.5f;
    /// <summary>Seconds a direction is held before it repeats, then seconds between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.12f;
    // Pointer travel (window pixels) that counts as the mouse being used.
    const float PointerMoved = 4f;

    InputFrame lastRaw;
    bool seenAny;
    bool fingerHeld;
    Key? heldStep;
    float untilRepeat;

    /// <summary>
    /// Maps one frame of raw input; <paramref name="ui"/> tells whether a control shows the focus (the
    /// bottom button presses it then) and whether a button lies where the finger would go.
    /// </summary>
    public InputFrame Map(InputState input, in InputFrame raw, float realDelta, UiSystem? ui, Vector2 fingerSpot)
    {
        var before = seenAny ? lastRaw : default;
        seenAny = true;
        lastRaw = raw;
        var f = raw;
        input.padStep = null;
        input.padSubmit = false;
        input.padWantsFocus = false;

        int risen = raw.PadButtons & ~before.PadButtons;
        bool stickNow = StickStep(raw.PadStick) is not null, stickBefore = StickStep(before.PadStick) is not null;
        if (risen != 0 || (stickNow && !stickBefore)) input.padInUse = true;
        else if (KeyboardOrMouseUsed(before, raw)) input.padInUse = false;

        bool bottom = Has(raw, PadButton.FaceBottom);
        if (!bottom) fingerHeld = false;
        else if (Risen(risen, PadButton.FaceBottom))
        {
            // A press never lands blind on a button the player did not pick: with no focus shown and a
            // button where the finger would go, the focus comes up instead.
            if (ui?.Selected is not null) input.padSubmit = true;
            else if (ui?.TargetAt(fingerSpot)?.GetComponentInParent<Button>() is { } b && b.isActiveAndEnabled) input.padWantsFocus = true;
            else fingerHeld = true;
        }
        if (fingerHeld && !f.Touching)
        {
            f.Touching = true;
            f.TouchPos = fingerSpot;
        }
        if (Has(raw, PadButton.FaceRight)) f.Hold(Key.Escape);

        var step = DpadStep(raw) ?? StickStep(raw.PadStick);
        if (step is null) heldStep = null;
        else if (step != heldStep)
        {
            heldStep = step;
            untilRepeat = RepeatDelay;
            input.padStep = step;
        }
        else
        {
            untilRepeat -= realDelta;
            if (untilRepeat <= 0)
            {
                untilRepeat += RepeatEvery;
                input.padStep = step;
            }
        }
        return f;
    }

    static bool Has(in InputFrame f, PadButton b) => (f.PadButtons & (1 << (int)b)) != 0;
    static bool Risen(int risen, PadButton b) => (risen & (1 << (int)b)) != 0;

    static Key? DpadStep(in InputFrame f) =>
        Has(f, PadButton.Up) ? Key.Up : Has(f, PadButton.Down) ? Key.Down
        : Has(f, PadButton.Left) ? Key.Left : Has(f, PadButton.Right) ? Key.Right : null;

    /// <summary>The direction the stick leans past the dead zone (its stronger axis), or null.</summary>
    public static Key? StickStep(Vector2 stick)
    {
        float ax = MathF.Abs(stick.X), ay = MathF.Abs(stick.Y);
        if (MathF.Max(ax, ay) < DeadZone) return null;
        if (ay >= ax) return stick.Y > 0 ? Key.Up : Key.Down;
        return stick.X > 0 ? Key.Right : Key.Left;
    }

    static bool KeyboardOrMouseUsed(in InputFrame before, in InputFrame now) =>
        (now.KeysHeld & ~before.KeysHeld) != 0
        || (now.Primary && !before.Primary) || (now.Secondary && !before.Secondary)
        || (now.Touching && !before.Touching)
        || now.Scroll != 0 || !string.IsNullOrEmpty(now.Text)
        || Vector2.Distance(now.Pointer, before.Pointer) > PointerMoved;

    /// <summary>
    /// Where a held button or key puts its finger: at the bottom centre, but above the bottom banner when
    /// one is on screen, since a press on the banner is the banner's and would never reach the game.
    /// </summary>
    public static Vector2 FingerSpot(int width, int height, Ads.AdPlatform ads)
    {
        float y = height * 0.08f;
        var banners = ads.Banners;
        for (int i = 0; i < banners.Count; i++)
            if (banners[i].IsOnScreen) y = MathF.Max(y, ads.BannerRect(banners[i]).yMax + height * 0.03f);
        return new Vector2(width * 0.5f, y);
    }
}
