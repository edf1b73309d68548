/*
 * Carries a loaded AdMob ad through a single showing. State moves from Loaded to Showing to Shown,
 * and Destroy can end it at any point. ShowCore checks that state, builds a ShownAd and hands it
 * to the platform; the ShownAd then calls back for clicks, the end of its content and its closing.
 * Events are queued with After instead of being raised inside the call that caused them.
 */
namespace Zarvine.Platform.Ads;

/// <summary>An AdMob app-open, interstitial or rewarded ad: can it be shown, show it, destroy it, and its events.</summary>
public abstract class FullScreenAd
{
    enum State { Loaded, Showing, Shown, Destroyed }

    readonly AdMobSdk sdk;
    readonly ResponseInfo response;
    readonly DateTime expires;
    State state = State.Loaded;
    ShownAd? onScreen;

    private protected FullScreenAd(AdMobSdk sdk, string adUnitId, ResponseInfo response, AdKind kind, TimeSpan validity)
    {
        this.sdk = sdk;
        this.response = response;
        AdUnitId = adUnitId;
        Kind = kind;
        // Fixed once from the device's local clock; CanShowAd compares against the same clock, and
        // the exact expiry instant already counts as expired.
        expires = sdk.Platform.Device.LocalNow + validity;
    }

    public string AdUnitId { get; }
    public AdKind Kind { get; }

    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenOpened;
    public event Action? FullScreenClosed;
    public event Action<AdError>? FullScreenFailed;

    public bool IsDestroyed => state == State.Destroyed;

    /// <summary>Loaded, not yet shown, not destroyed and not expired.</summary>
    public bool CanShowAd() => state == State.Loaded && sdk.Platform.Device.LocalNow < expires;

    public ResponseInfo GetResponseInfo() => response;

    /// <summary>Releases the ad; one on screen leaves it without a closed event.</summary>
    public void Destroy()
    {
        if (state == State.Destroyed) return;
        state = State.Destroyed;
        // Withdraw takes the ad off screen without calling Ended, which is why no closed event
        // follows.
        onScreen?.Withdraw();
        onScreen = null;
        sdk.Platform.Note("destroyed", AdNetwork.AdMob, Kind, AdUnitId);
    }

    private protected void ShowCore(Action? atEnd)
    {
        var p = sdk.Platform;
        // The first matching reason wins. Only a Loaded ad reaches the last arm, where expiry is
        // reported ahead of another ad being on screen.
        string? why = state switch
        {
            State.Destroyed => "The ad has been destroyed.",
            State.Showing or State.Shown => "The ad has already been shown.",
            _ => !CanShowAd() ? "The ad has expired." : p.Showing is not null ? "Another full-screen ad is showing." : null,
        };
        if (why is not null)
        {
            p.Note("show failed", AdNetwork.AdMob, Kind, AdUnitId, why);
            var error = new AdError(4, why);
            // The state is not changed, so an ad refused because another was showing can be tried
            // again until it expires.
            p.After(0, () => FullScreenFailed?.Invoke(error));
            return;
        }
        // Length comes first, then the close delay. A rewarded ad may be closed from second 0, but
        // its end action needs the whole RewardedLength; an app-open ad has zero for both.
        var (length, closeAfter) = Kind switch
        {
            AdKind.Interstitial => (AdMobSdk.InterstitialCloseAfter, AdMobSdk.InterstitialCloseAfter),
            AdKind.Rewarded => (AdMobSdk.RewardedLength, 0f),
            _ => (0f, 0f),
        };
        var ad = new ShownAd(p, AdNetwork.AdMob, Kind, AdUnitId, sdk.IsTestUnit(AdUnitId), length, closeAfter, null, false,
            ended: (_, _) => Ended(),
            reachedEnd: atEnd is null ? null : _ =>
            {
                p.Note("paid", AdNetwork.AdMob, Kind, AdUnitId);
                // Reached at most once per showing. ShownAd checks the countdown before it reports
                // closing, so this is queued ahead of FullScreenClosed.
                p.After(0, atEnd);
            },
            clicked: _ => p.After(0, () => Clicked?.Invoke()));
        // State changes only once the platform accepts the ad; after a refusal it stays Loaded.
        if (!p.Begin(ad)) return;
        state = State.Showing;
        onScreen = ad;
        p.After(0, () =>
        {
            FullScreenOpened?.Invoke();
            ImpressionRecorded?.Invoke();
            Paid?.Invoke(new AdValue(0, "USD"));
        });
    }

    void Ended()
    {
        // Moves on only from Showing, so a Destroyed state is never overwritten.
        if (state == State.Showing) state = State.Shown;
        onScreen = null;
        sdk.Platform.After(0, () => FullScreenClosed?.Invoke());
    }
}
