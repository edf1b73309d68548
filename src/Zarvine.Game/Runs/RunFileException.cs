namespace Zarvine.Game.Runs;

/// <summary>A run file that cannot be played, with the one line that says why.</summary>
public sealed class RunFileException(RunFileProblem problem, string message) : Exception(message)
{
    public RunFileProblem Problem { get; } = problem;
}
