namespace Zarvine.Game.Runs;

/// <summary>Why a run file cannot be played.</summary>
public enum RunFileProblem
{
    Damaged,
    Newer,
    LevelChanged,
}
