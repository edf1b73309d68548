using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>Opens the reward chest at the end of a level.</summary>
public sealed class RewardChestHandler : Component
{
    public void ActivateReward() { }
}
