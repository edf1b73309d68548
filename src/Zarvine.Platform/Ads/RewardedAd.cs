namespace Zarvine.Platform.Ads;

/// <summary>A rewarded ad: the reward is earned when its countdown ends; closing it earlier earns nothing.</summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdMobSdk sdk, string id, ResponseInfo r) : base(sdk, id, r, AdKind.Rewarded, AdMobSdk.FullScreenValidity) { }

    public void Show(Action<Reward>? onUserEarnedReward) => ShowCore(() => onUserEarnedReward?.Invoke(new Reward("Reward", 1)));
}
