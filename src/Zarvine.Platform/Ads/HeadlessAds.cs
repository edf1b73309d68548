namespace Zarvine.Platform.Ads;

/// <summary>What tests and the headless host do to the ads: watch, close, skip.</summary>
public static class HeadlessAds
{
    /// <summary>Runs frames until an ad shows (within <paramref name="waitSeconds"/>), to its end, closes it, and runs one more frame for the callbacks.</summary>
    public static ShownAd? WatchAd(this HeadlessHost host, float waitSeconds = 30f)
    {
        var w = new AdWatcher(host.Engine.Ads, waitSeconds);
        for (int guard = 0; guard < 60 * 120 && !host.StopRequested; guard++)
        {
            w.Step();
            if (w.Done) break;
            host.RunFrame();
        }
        if (w.Watched is not null) host.RunFrame();
        return w.Watched;
    }

    /// <summary>Presses the close control of the ad on screen now; false when there is none or it may not be closed yet.</summary>
    public static bool CloseAd(this HeadlessHost host) => host.Engine.Ads.Showing?.Close() ?? false;

    /// <summary>Presses the skip control of the ad on screen now; false when it has none yet.</summary>
    public static bool SkipAd(this HeadlessHost host) => host.Engine.Ads.Showing?.Skip() ?? false;
}
