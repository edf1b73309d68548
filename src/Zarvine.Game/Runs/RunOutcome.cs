namespace Zarvine.Game.Runs;

/// <summary>How a recorded run ended.</summary>
public enum RunOutcome : byte
{
    Failed = 1,
    Finished = 2,
}
