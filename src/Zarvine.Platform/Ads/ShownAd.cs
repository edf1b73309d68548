namespace Zarvine.Platform.Ads;

/// <summary>
/// A full-screen ad on the screen: which network and format, how long its content runs, when it may be
/// closed or skipped. The network that showed it decides what closing, skipping and reaching the end
/// mean (a reward, a completion state); the platform only draws it, passes it the input and counts down.
/// </summary>
public sealed class ShownAd
{
    readonly AdPlatform platform;
    readonly Action<ShownAd, AdEnd> ended;
    readonly Action<ShownAd>? reachedEnd;
    readonly Action<ShownAd>? clicked;
    bool over;

    internal ShownAd(AdPlatform platform, AdNetwork network, AdKind kind, string id, bool testAd, float length,
        float closeAfter, float? skipAfter, bool closeOnlyAtEnd, Action<ShownAd, AdEnd> ended, Action<ShownAd>? reachedEnd, Action<ShownAd>? clicked)
    {
        this.platform = platform;
        Network = network;
        Kind = kind;
        Id = id;
        TestAd = testAd;
        Length = length;
        CloseAfter = closeAfter;
        SkipAfter = skipAfter;
        CloseOnlyAtEnd = closeOnlyAtEnd;
        this.ended = ended;
        this.reachedEnd = reachedEnd;
        this.clicked = clicked;
        StartedAt = platform.Now;
        House = platform.PickHouseAd(kind);
    }

    public AdNetwork Network { get; }
    public AdKind Kind { get; }

    /// <summary>The ad unit id (AdMob) or placement id (Orvex).</summary>
    public string Id { get; }

    /// <summary>A test ad (test unit id or Orvex test mode): it says so on screen.</summary>
    public bool TestAd { get; }

    /// <summary>Seconds of content: the video or the countdown before the close control.</summary>
    public float Length { get; }

    /// <summary>Seconds after which the close control appears (unless <see cref="CloseOnlyAtEnd"/>).</summary>
    public float CloseAfter { get; }

    /// <summary>Seconds after which a skip control appears; null when the ad has none.</summary>
    public float? SkipAfter { get; }

    /// <summary>Only the end card can be closed (Orvex videos: before the end they are skipped).</summary>
    public bool CloseOnlyAtEnd { get; }

    /// <summary>The picture of the game's own that this ad shows.</summary>
    public HouseAd House { get; }

    /// <summary>Real time (platform clock) at which it appeared.</summary>
    public double StartedAt { get; }

    public float Elapsed => (float)(platform.Now - StartedAt);

    public float SecondsLeft => MathF.Max(0, Length - Elapsed);

    /// <summary>The content has run to its end (a rewarded video has earned its reward).</summary>
    public bool Finished { get; private set; }

    public bool IsOver => over;

    public bool CanClose => !over && (CloseOnlyAtEnd ? Finished : Elapsed >= CloseAfter - 1e-4f);

    public bool CanSkip => !over && !Finished && SkipAfter is float s && Elapsed >= s - 1e-4f;

    /// <summary>Seconds until the close control appears (0 once it is there).</summary>
    public float SecondsUntilClose => CloseOnlyAtEnd ? SecondsLeft : MathF.Max(0, CloseAfter - Elapsed);

    /// <summary>Seconds until the skip control appears; 0 once it is there or when there is none.</summary>
    public float SecondsUntilSkip => SkipAfter is float s ? MathF.Max(0, s - Elapsed) : 0;

    public string NetworkName => Network == AdNetwork.AdMob ? "AdMob" : "Orvex";

    public string FormatName => Kind switch
    {
        AdKind.AppOpen => "App-open ad",
        AdKind.Interstitial => Network == AdNetwork.Orvex ? "Video ad" : "Interstitial ad",
        AdKind.Rewarded => "Rewarded video",
        _ => "Banner",
    };

    /// <summary>Closes the ad; false when it may not be closed now.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        Finish(AdEnd.Closed);
        return true;
    }

    /// <summary>Skips the rest of the video; false when it has no skip control now.</summary>
    public bool Skip()
    {
        if (!CanSkip) return false;
        Finish(AdEnd.Skipped);
        return true;
    }

    /// <summary>The back key: closes when the ad may be closed, else skips when it may be skipped.</summary>
    public bool Back() => Close() || Skip();

    /// <summary>The player's size of the interface as the ad's controls take it (set by the platform that shows it).</summary>
    public float ControlScale { get; internal set; } = 1f;

    /// <summary>The control under a point of the window (pixels, y up).</summary>
    public AdControl ControlAt(System.Numerics.Vector2 p, float w, float h)
    {
        if (over) return AdControl.None;
        if (CanClose && AdLayout.Close(w, h, ControlScale).Contains(p)) return AdControl.Close;
        if (Kind == AdKind.AppOpen && CanClose && AdLayout.Continue(w, h, ControlScale).Contains(p)) return AdControl.Close;
        if (CanSkip && AdLayout.Skip(w, h, ControlScale).Contains(p)) return AdControl.Skip;
        return AdControl.Body;
    }

    internal void Press(AdControl c)
    {
        switch (c)
        {
            case AdControl.Close: Close(); break;
            case AdControl.Skip: Skip(); break;
            case AdControl.Body:
                platform.Note("clicked", Network, Kind, Id);
                clicked?.Invoke(this);
                break;
        }
    }

    /// <summary>Counts down; reaching the end happens once.</summary>
    internal void Advance()
    {
        if (over || Finished || Elapsed < Length - 1e-4f) return;
        Finished = true;
        reachedEnd?.Invoke(this);
    }

    internal void Dismiss()
    {
        if (!over) Finish(AdEnd.Dismissed);
    }

    /// <summary>Taken off the screen by its network (destroyed) without any callback.</summary>
    internal void Withdraw()
    {
        if (over) return;
        over = true;
        platform.Note("withdrawn", Network, Kind, Id);
        platform.End(this);
    }

    void Finish(AdEnd how)
    {
        // Time that ran out in this very frame still counts as watched.
        Advance();
        over = true;
        platform.Note(how switch { AdEnd.Skipped => "skipped", AdEnd.Dismissed => "dismissed", _ => "closed" }, Network, Kind, Id,
            Finished ? "watched to the end" : $"{SecondsLeft:0.0} s left");
        platform.End(this);
        ended(this, how);
    }
}
