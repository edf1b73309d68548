namespace Zarvine.Platform;

/// <summary>
/// A saved key: the exact name the store keeps a value under. The game makes its keys in one catalogue,
/// so a name is spelt once; the store takes no loose text from the game.
/// </summary>
public abstract class PrefKey
{
    private protected PrefKey(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a saved key needs a name", nameof(name));
        Name = name;
    }

    public string Name { get; }

    /// <summary>Why <paramref name="value"/> (a boxed int or a string) may not be kept under this key; null when it may.</summary>
    public abstract string? Refusal(object value);

    public override string ToString() => Name;
}
