namespace Zarvine.Platform;

/// <summary>Something a host can press by object path: a button, a toggle.</summary>
public interface IPressable
{
    /// <summary>Presses it as a click would; false when it is not pressable now (inactive, not interactable).</summary>
    bool Press();
}
