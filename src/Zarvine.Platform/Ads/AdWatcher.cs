namespace Zarvine.Platform.Ads;

/// <summary>Watches the next full-screen ad to its end and closes it, as a patient viewer would.</summary>
public sealed class AdWatcher
{
    readonly AdPlatform platform;
    readonly double giveUpAt;

    public AdWatcher(AdPlatform platform, double waitSeconds)
    {
        this.platform = platform;
        giveUpAt = platform.Now + waitSeconds;
    }

    public bool Done { get; private set; }

    /// <summary>No ad appeared in time.</summary>
    public bool TimedOut { get; private set; }

    public ShownAd? Watched { get; private set; }

    /// <summary>Called once a frame: closes the ad once its content has run out.</summary>
    public void Step()
    {
        if (Done) return;
        var ad = platform.Showing;
        if (ad is null)
        {
            if (platform.Now >= giveUpAt) TimedOut = Done = true;
            return;
        }
        ad.Advance();
        if (ad.Finished && ad.Close())
        {
            Watched = ad;
            Done = true;
        }
    }
}
