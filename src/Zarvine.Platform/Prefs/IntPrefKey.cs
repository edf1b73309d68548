namespace Zarvine.Platform;

/// <summary>A saved whole number: what a read gives while the key is absent, and the values play keeps it to.</summary>
public sealed class IntPrefKey : PrefKey
{
    public IntPrefKey(string name, int absent = 0, int min = int.MinValue, int max = int.MaxValue) : base(name)
    {
        if (min > max) throw new ArgumentException($"saved key {name}: the range {min} to {max} is empty", nameof(min));
        Absent = absent;
        Min = min;
        Max = max;
    }

    /// <summary>What a read without a default of its own gives while the key is absent.</summary>
    public int Absent { get; }

    public int Min { get; }

    public int Max { get; }

    public bool Allows(int value) => value >= Min && value <= Max;

    public override string? Refusal(object value) => value switch
    {
        int n when Allows(n) => null,
        int n => $"{Name} holds {Min} to {Max}, not {n}",
        _ => $"{Name} holds a whole number, not '{value}'",
    };
}
