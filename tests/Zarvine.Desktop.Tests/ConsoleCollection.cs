namespace Zarvine.Desktop.Tests;

/// <summary>Runs of the whole program swap the process's standard output: one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class ConsoleCollection
{
    public const string Name = "program runs";
}
