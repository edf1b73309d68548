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
        if (transform.childCount == 0) return;
        var lid = transform.GetChild(0);
        if (lid.childCount > 2) lid.GetChild(2).gameObject.SetActive(true);
    }
}
