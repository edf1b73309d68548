/*
 * Follows one OrvexAds.Show: a refused call gets only the failure, an accepted one gets start,
 * clicks and completion.
 */
namespace Zarvine.Platform.Ads;

public interface IOrvexShowListener
{
    void OnOrvexAdsShowStart(string placementId);
    void OnOrvexAdsShowClick(string placementId);
    void OnOrvexAdsShowComplete(string placementId, OrvexShowCompletionState state);
    void OnOrvexAdsShowFailure(string placementId, OrvexShowError error, string message);
}
