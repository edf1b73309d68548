namespace Zarvine.Platform;

/// <summary>A clickable control. Clicks come from the UI's pointer handling or <see cref="Press"/>.</summary>
public sealed class Button : Component, IPressable
{
    public bool interactable = true;
    public ButtonClickedEvent onClick = new();
    /// <summary>A click on the button while it is shown but not interactable: a locked control says why.</summary>
    public ButtonClickedEvent onRefused = new();
    /// <summary>True while the pointer holds it down (the pressed look).</summary>
    public bool isPressedVisual;
    /// <summary>How much the pressed look darkens the button's image (0 none, 1 black).</summary>
    public float pressedDarken = 0.18f;
    /// <summary>True while the pointer is over it and a click would press it (the hover look).</summary>
    public bool isHovered { get; internal set; }
    /// <summary>The button Enter presses when no button has the keyboard focus (the panel's main action).</summary>
    public bool primary;
    /// <summary>
    /// The control reads Left and Right itself while it has the focus (a slider): those keys, and the
    /// pad's d-pad left and right, go to it instead of moving the focus.
    /// </summary>
    public bool readsSideKeys;

    public bool Press()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        onClick.Invoke();
        return true;
    }

    public override void OnInstantiated(Component source, Func<object?, object?> remap)
    {
        onClick = ((Button)source).onClick.Copy(remap);
        onRefused = ((Button)source).onRefused.Copy(remap);
    }
}
