/*
 * Each OrvexAds.Load ends in one of these two, delivered through After.
 */
namespace Zarvine.Platform.Ads;

public interface IOrvexLoadListener
{
    void OnOrvexAdsAdLoaded(string placementId);
    void OnOrvexAdsFailedToLoad(string placementId, OrvexLoadError error, string message);
}
