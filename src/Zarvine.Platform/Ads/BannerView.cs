/*
 * Keeps the state of one AdMob banner and reports its loads and clicks as events. Load schedules
 * its outcome on the platform, and only the newest load of a banner that still exists may change
 * state or raise an event. Visibility is a separate flag, so Show and Hide work before, during or
 * after a load. Destroy is final: later loads return at once.
 */
namespace Zarvine.Platform.Ads;

/// <summary>The bottom banner: load, show, hide, destroy. A loaded banner is visible unless hidden.</summary>
public sealed class BannerView
{
    readonly AdPlatform platform;
    bool hidden;
    /// <summary>
    /// Number of the newest load. After two quick calls the first callback holds 1 while this is 2,
    /// so it drops out silently.
    /// </summary>
    int loadSerial;

    internal BannerView(AdPlatform platform, string adUnitId, AdSize size, AdPosition position)
    {
        this.platform = platform;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>
    /// Reflects the hidden flag alone, so it is true even before anything has loaded; IsOnScreen is
    /// the full test.
    /// </summary>
    public bool IsVisible => !hidden;

    /// <summary>The house ad on the banner since its last load.</summary>
    public HouseAd? House { get; private set; }

    /// <summary>Loaded, not hidden and not destroyed: drawn at the bottom of the screen.</summary>
    public bool IsOnScreen => IsLoaded && !hidden && !IsDestroyed;

    public event Action? Loaded;
    public event Action<LoadAdError>? LoadFailed;
    public event Action? Clicked;

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        int serial = ++loadSerial;
        platform.Note("requested", AdNetwork.AdMob, AdKind.Banner, AdUnitId);
        double delay = string.IsNullOrWhiteSpace(AdUnitId) ? 0 : platform.LoadDelay();
        platform.After(delay, () =>
        {
            if (IsDestroyed || serial != loadSerial) return;
            // An empty id fails with code 1 without asking the platform, and with zero delay;
            // other ids get the platform's simulated failure, or null for success.
            var failure = string.IsNullOrWhiteSpace(AdUnitId) ? (1, "Invalid request: the ad unit id is empty.") : platform.LoadFailure();
            if (failure is { } f)
            {
                // IsLoaded and House are left as they were, so after a failed reload the earlier
                // ad stays on screen.
                platform.Note("failed", AdNetwork.AdMob, AdKind.Banner, AdUnitId, f.message);
                LoadFailed?.Invoke(new LoadAdError(f.code, f.message));
                return;
            }
            IsLoaded = true;
            House = platform.PickHouseAd(AdKind.Banner);
            platform.Note("loaded", AdNetwork.AdMob, AdKind.Banner, AdUnitId, House.Title);
            Loaded?.Invoke();
        });
    }

    public void Show() => hidden = false;

    public void Hide() => hidden = true;

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        platform.RemoveBanner(this);
        platform.Note("destroyed", AdNetwork.AdMob, AdKind.Banner, AdUnitId);
    }

    internal void RaiseClicked()
    {
        platform.Note("clicked", AdNetwork.AdMob, AdKind.Banner, AdUnitId);
        platform.After(0, () => Clicked?.Invoke());
    }
}
