namespace Zarvine.Platform;

/// <summary>A saved string and what a read gives while the key is absent.</summary>
public sealed class TextPrefKey : PrefKey
{
    public TextPrefKey(string name, string absent = "") : base(name)
    {
        ArgumentNullException.ThrowIfNull(absent);
        Absent = absent;
    }

    public string Absent { get; }

    public override string? Refusal(object value) => value is string ? null : $"{Name} holds text, not the number {value}";
}
