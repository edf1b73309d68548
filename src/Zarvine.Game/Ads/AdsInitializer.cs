using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// Placed in a scene: hands the ad ids configured there to the ad manager and starts both networks.
/// Every load of a scene holding one runs the whole start-up again, so every format loads afresh.
/// </summary>
public sealed class AdsInitializer : Component
{
    public string appOpenId = "";
    public string BannerId = "";
    public string InterstitialId = "";
    public string admobRewardedVideo = "";
    public string orvex_id = "";
    public bool orvexTestMode = true;

    public override void Awake()
    {
        Time.timeScale = 1;
        AdsManager.Instance?.SetIds(appOpenId, BannerId, InterstitialId, admobRewardedVideo, orvex_id, orvexTestMode);
    }

    public override void Start() => AdsManager.Instance?.InitializeSDKandLoadAds();
}
