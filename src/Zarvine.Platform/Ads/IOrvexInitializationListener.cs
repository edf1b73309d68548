/*
 * Answers OrvexAds.Initialize; a delayed start overtaken by a newer call gets neither.
 */
namespace Zarvine.Platform.Ads;

public interface IOrvexInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(OrvexInitializationError error, string message);
}
