namespace Zarvine.Game.MyLevels;

/// <summary>Where a live check of a level stands.</summary>
public enum LiveCheckState
{
    /// <summary>Nothing asked yet.</summary>
    Idle,
    /// <summary>Asked; waiting a moment for the edits to settle before playing.</summary>
    Waiting,
    /// <summary>Playing; the checks' answers come in one by one.</summary>
    Running,
    /// <summary>Every check has answered.</summary>
    Done,
    /// <summary>The level breaks the loader's limits (see the reason); nothing was played.</summary>
    Refused,
}
