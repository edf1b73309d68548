using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>Added to the chest by the run: opens it and lets its coins out.</summary>
public sealed class RewardChestHandler : Component
{
    public const float CoinsDelay = 0.85f;

    public void ActivateReward() => ActivateChestAnimation();

    void ActivateChestAnimation()
    {
        var animator = GetComponent<Animator>();
        if (animator is not null) animator.enabled = true;
        Invoke(nameof(ActivateCoins), CoinsDelay);
    }

    void ActivateCoins()
    {
        var L = LevelLayout.Loaded;
        SetActive(L.ChestCoins.Below(gameObject, L.Chest), true);
    }
}
