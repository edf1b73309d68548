using System.Globalization;

namespace Zarvine.Platform;

/// <summary>
/// Saved keys made from a number: a fixed prefix followed by the number in plain decimal (or the number
/// alone for an empty prefix). <see cref="First"/> to <see cref="Last"/> are the numbers play uses.
/// </summary>
public sealed class PrefKeyFamily<TKey> where TKey : PrefKey
{
    readonly Func<string, TKey> make;
    readonly TKey?[] made;

    public PrefKeyFamily(string prefix, int first, int last, Func<string, TKey> make)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(make);
        if (first > last) throw new ArgumentException($"saved keys {prefix}N: the numbers {first} to {last} are none", nameof(first));
        Prefix = prefix;
        First = first;
        Last = last;
        this.make = make;
        // Keys of the usual numbers are made once, so reading them often allocates nothing.
        made = new TKey?[Math.Min((long)last - first + 1, 256)];
    }

    public string Prefix { get; }

    public int First { get; }

    public int Last { get; }

    /// <summary>The key of number <paramref name="n"/>, inside the usual numbers or not.</summary>
    public TKey For(int n)
    {
        long slot = (long)n - First;
        if (slot < 0 || slot >= made.Length) return make(Prefix + n.ToString(CultureInfo.InvariantCulture));
        return made[slot] ??= make(Prefix + n.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The key of the number written as <paramref name="number"/> (a song button is named by its number):
    /// the text is kept as it is, so the key is the one the same text always named.
    /// </summary>
    public TKey For(string number)
    {
        ArgumentNullException.ThrowIfNull(number);
        return IsNumber(number, out int n) ? For(n) : make(Prefix + number);
    }

    /// <summary>The number of <paramref name="name"/> when it is a key of this family with a number in First to Last.</summary>
    public bool Matches(string name, out int n)
    {
        n = 0;
        return name.StartsWith(Prefix, StringComparison.Ordinal) && IsNumber(name.AsSpan(Prefix.Length), out n) && n >= First && n <= Last;
    }

    // Plain decimal as the keys are written: digits only, no leading zero, an optional minus sign.
    static bool IsNumber(ReadOnlySpan<char> s, out int n)
    {
        n = 0;
        var digits = s.Length > 0 && s[0] == '-' ? s[1..] : s;
        if (digits.IsEmpty || digits.ContainsAnyExceptInRange('0', '9') || (digits.Length > 1 && digits[0] == '0')) return false;
        if (s[0] == '-' && digits is "0") return false;
        return int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n);
    }
}
