namespace Zarvine.Platform;

/// <summary>
/// Saved keys made from a name: a fixed prefix followed by the name as it is. The prefix is chosen so that no
/// key of the family can be spelt by another family or by a key of its own, whatever the name.
/// </summary>
public sealed class NamedPrefKeyFamily<TKey> where TKey : PrefKey
{
    readonly Func<string, TKey> make;

    public NamedPrefKeyFamily(string prefix, Func<string, TKey> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        ArgumentNullException.ThrowIfNull(make);
        Prefix = prefix;
        this.make = make;
    }

    public string Prefix { get; }

    /// <summary>The key of <paramref name="name"/> (not empty).</summary>
    public TKey For(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return make(Prefix + name);
    }

    /// <summary>The name in <paramref name="key"/> when it is a key of this family.</summary>
    public bool Matches(string key, out string name)
    {
        bool ok = key.Length > Prefix.Length && key.StartsWith(Prefix, StringComparison.Ordinal);
        name = ok ? key[Prefix.Length..] : "";
        return ok;
    }
}
