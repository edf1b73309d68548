namespace Zarvine.Platform;

/// <summary>A script line that cannot be run; the message carries its line number and why.</summary>
public sealed class ScriptException(int line, string why) : Exception($"script line {line}: {why}")
{
    public int Line { get; } = line;
}
