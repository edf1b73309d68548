/*
 * Turns the callbacks for initialization, loading and showing into short strings in one list, in
 * the order they arrive, so a test can wait for the list to grow and then compare its tail with
 * exact text.
 */
using Zarvine.Platform.Ads;

namespace Zarvine.Platform.Tests.Ads;

/// <summary>An Orvex listener that writes every call it gets.</summary>
sealed class OrvexRecorder : IOrvexInitializationListener, IOrvexLoadListener, IOrvexShowListener
{
    public readonly List<string> Calls = new();

    public void OnInitializationComplete() => Calls.Add("init");
    /// <summary>
    /// The message is dropped here and in the other failure lines, so tests pin only the enum name,
    /// as in "init failed InvalidArgument".
    /// </summary>
    public void OnInitializationFailed(OrvexInitializationError error, string message) => Calls.Add($"init failed {error}");
    public void OnOrvexAdsAdLoaded(string placementId) => Calls.Add($"loaded {placementId}");
    public void OnOrvexAdsFailedToLoad(string placementId, OrvexLoadError error, string message) => Calls.Add($"load failed {placementId} {error}");
    public void OnOrvexAdsShowStart(string placementId) => Calls.Add($"start {placementId}");
    public void OnOrvexAdsShowClick(string placementId) => Calls.Add($"click {placementId}");
    public void OnOrvexAdsShowComplete(string placementId, OrvexShowCompletionState state) => Calls.Add($"complete {placementId} {state}");
    public void OnOrvexAdsShowFailure(string placementId, OrvexShowError error, string message) => Calls.Add($"show failed {placementId} {error}");
}
