namespace Zarvine.Platform.Ads;

/// <summary>
/// The two simulated ad networks of one engine and what they share: the fill profile, the reachability
/// switch (the device's), a clock that follows real time (a paused game, time scale 0 included, does not
/// stop loads or an ad's countdown), seeded random delays, the callback queue, the ad on screen and the
/// banner. Nothing here ever goes to a network.
///
/// It is one of the engine's input overlays (<see cref="IInputOverlay"/>): while a full-screen ad
/// shows (and until a finger or key that touched it is let go) the game sees no presses, no keys and no
/// text, its clock stands still and the mixer is paused. Then, before Update, <see cref="Tick"/> lets the
/// ad on screen react to that input and runs every callback that has fallen due, on the main thread.
/// </summary>
public sealed class AdPlatform : IEngineSystem, IInputOverlay
{
    /// <summary>How long an unreachable network takes to answer a load.</summary>
    public const float OfflineFailSeconds = 0.3f;
    public const float SlowSeconds = 10f;
    public const float FillMinSeconds = 0.5f, FillMaxSeconds = 1.5f;

    readonly Engine engine;
    readonly GameRandom random;
    readonly List<Due> queue = new();
    readonly List<Due> dueBatch = new();
    readonly List<AdEvent> history = new();
    readonly List<BannerView> banners = new();
    long sequence;

    InputFrame raw, rawBefore;
    bool pointerMasked;
    long maskedKeys;
    AdControl pressedControl;
    BannerView? pressedBanner;
    IReadOnlyList<HouseAd>? houseAds;

    readonly record struct Due(double At, long Seq, Action Run);

    internal AdPlatform(Engine engine, int seed)
    {
        this.engine = engine;
        // A stream of its own, so ad timing never shifts the game's random numbers.
        random = new GameRandom(unchecked(seed * 7919 + 104729));
        AdMob = new AdMobSdk(this);
        Orvex = new OrvexAds(this);
    }

    public AdMobSdk AdMob { get; }
    public OrvexAds Orvex { get; }

    /// <summary>How loads are answered: fill (0.5 to 1.5 s), nofill (every load fails), slow (10 s).</summary>
    public AdsMode Profile { get; set; } = AdsMode.Fill;

    /// <summary>The device's network switch; an unreachable network fails loads and initialisation.</summary>
    public bool Reachable
    {
        get => engine.Device.NetworkReachable;
        set => engine.Device.NetworkReachable = value;
    }

    AdSettings? settings;

    /// <summary>The ad unit ids and the Orvex game id the game was packaged with (assets/ads.json, read on first use).</summary>
    public AdSettings Settings
    {
        get => settings ??= AdSettings.Load(engine.Assets.Root, engine.Log);
        set => settings = value;
    }

    /// <summary>The full-screen ad now on screen, if any.</summary>
    public ShownAd? Showing { get; private set; }

    /// <summary>The banner views not destroyed; those with <see cref="BannerView.IsOnScreen"/> are drawn at the bottom.</summary>
    public IReadOnlyList<BannerView> Banners => banners;

    /// <summary>What was requested, loaded, shown, closed and paid, in order.</summary>
    public IReadOnlyList<AdEvent> History => history;

    /// <summary>Real seconds since the engine started: the networks' clock.</summary>
    public double Now => engine.Time.RealTimeExact;

    /// <summary>What the ads show: the game's own pictures, from <see cref="HouseAdSource"/> on first use.</summary>
    public IReadOnlyList<HouseAd> HouseAds => houseAds ??= HouseAdSource?.Invoke() ?? new List<HouseAd>();

    /// <summary>Where the house ads come from: the game supplies its levels and songs; with none, ads are plain.</summary>
    public Func<IReadOnlyList<HouseAd>>? HouseAdSource { get; set; }

    internal DeviceServices Device => engine.Device;
    internal InputState Screen => engine.Input;

    // ---------------------------------------------------------------- frame hooks

    bool IInputOverlay.Covers => Showing is not null;

    InputFrame IInputOverlay.Filter(in InputFrame frame) => FilterInput(frame);

    /// <summary>Takes this frame's raw input; returns what the game may see of it.</summary>
    internal InputFrame FilterInput(in InputFrame frame)
    {
        rawBefore = raw;
        raw = frame;
        bool down = RawHeld(raw) && !RawHeld(rawBefore);
        if (Showing is null && down && pressedBanner is null)
        {
            var p = raw.Touching ? raw.TouchPos : raw.Pointer;
            foreach (var b in banners)
                if (b.IsOnScreen && BannerRect(b).Contains(p)) { pressedBanner = b; break; }
        }

        bool covered = Showing is not null;
        if (pointerMasked && !RawHeld(raw)) pointerMasked = false;
        maskedKeys &= raw.KeysHeld;
        bool hidePointer = covered || pointerMasked || pressedBanner is not null;
        long hideKeys = covered ? ~0L : maskedKeys;
        if (covered) SetPaused(true);

        var seen = frame;
        if (hidePointer)
        {
            seen.Touching = seen.Primary = seen.Secondary = seen.Middle = false;
            seen.Scroll = 0;
        }
        seen.KeysHeld &= ~hideKeys;
        if (covered) seen.Text = null;
        return seen;
    }

    void IEngineSystem.BeforeUpdate(Engine e) => Tick();

    void IEngineSystem.AfterLateUpdate(Engine e) { }

    /// <summary>The ad on screen reacts to the input and counts down; due callbacks run.</summary>
    internal void Tick()
    {
        var p = raw.Touching ? raw.TouchPos : raw.Pointer;
        bool down = RawHeld(raw) && !RawHeld(rawBefore);
        bool up = !RawHeld(raw) && RawHeld(rawBefore);

        if (pressedBanner is not null && up)
        {
            var b = pressedBanner;
            pressedBanner = null;
            if (b.IsOnScreen && BannerRect(b).Contains(p)) b.RaiseClicked();
        }

        var ad = Showing;
        if (ad is not null)
        {
            ad.ControlScale = ControlScale;
            if (down) pressedControl = ad.ControlAt(p, Screen.screenWidth, Screen.screenHeight);
            else if (up && pressedControl != AdControl.None)
            {
                var c = pressedControl;
                pressedControl = AdControl.None;
                if (ad.ControlAt(p, Screen.screenWidth, Screen.screenHeight) == c) ad.Press(c);
            }
            if (Showing == ad && (raw.KeysHeld & ~rawBefore.KeysHeld & InputFrame.Bit(Key.Escape)) != 0) ad.Back();
            if (Showing == ad) ad.Advance();
        }

        RunDue();
    }

    void RunDue()
    {
        double now = Now;
        dueBatch.Clear();
        for (int i = 0; i < queue.Count; i++)
            if (queue[i].At <= now + 1e-9) dueBatch.Add(queue[i]);
        if (dueBatch.Count == 0) return;
        queue.RemoveAll(d => d.At <= now + 1e-9);
        dueBatch.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Seq.CompareTo(b.Seq));
        foreach (var d in dueBatch)
        {
            try
            {
                d.Run();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                engine.ReportException(ex, "an ad callback");
            }
        }
        dueBatch.Clear();
    }

    static bool RawHeld(in InputFrame f) => f.Touching || f.Primary || f.Secondary;

    // ---------------------------------------------------------------- shared services of the two networks

    /// <summary>Runs <paramref name="action"/> on the main thread, <paramref name="seconds"/> of real time from now.</summary>
    internal void After(double seconds, Action action) => queue.Add(new Due(Now + Math.Max(0, seconds), sequence++, action));

    /// <summary>How long a load takes under the profile; an unreachable network answers quickly.</summary>
    internal double LoadDelay()
    {
        if (!Reachable) return OfflineFailSeconds;
        return Profile == AdsMode.Slow ? SlowSeconds : random.Range(FillMinSeconds, FillMaxSeconds);
    }

    /// <summary>Why a load finishing now fails, or null when it fills.</summary>
    internal (int code, string message)? LoadFailure()
    {
        if (!Reachable) return (2, "Network error: the network is unreachable.");
        if (Profile == AdsMode.NoFill) return (3, "No fill: no ad is available for this request.");
        return null;
    }

    int housePicks;

    /// <summary>A level or a song of the game, in turns, so one format does not always show the same kind.</summary>
    internal HouseAd PickHouseAd(AdKind kind)
    {
        var list = HouseAds;
        if (list.Count == 0) return HouseAd.Plain;
        bool song = (housePicks++ + (int)kind) % 2 == 1;
        int songs = 0;
        foreach (var h in list) if (h.IsSong) songs++;
        if (songs == 0 || songs == list.Count) return list[random.Range(0, list.Count)];
        int pick = random.Range(0, song ? songs : list.Count - songs);
        foreach (var h in list)
            if (h.IsSong == song && pick-- == 0) return h;
        return list[0];
    }

    internal void Note(string what, AdNetwork network, AdKind kind, string id, string detail = "") =>
        history.Add(new AdEvent(Math.Round(Now, 3), what, network, kind, id, detail));

    internal void AddBanner(BannerView b) => banners.Add(b);
    internal void RemoveBanner(BannerView b) => banners.Remove(b);

    /// <summary>Puts a full-screen ad on the screen; false when one is already there.</summary>
    internal bool Begin(ShownAd ad)
    {
        if (Showing is not null) return false;
        Showing = ad;
        pressedControl = AdControl.None;
        Note("shown", ad.Network, ad.Kind, ad.Id, ad.House.Title);
        return true;
    }

    /// <summary>Takes the ad off the screen; input that touched it stays hidden from the game until let go.</summary>
    internal void End(ShownAd ad)
    {
        if (Showing != ad) return;
        Showing = null;
        pressedControl = AdControl.None;
        pointerMasked = RawHeld(raw);
        maskedKeys = raw.KeysHeld;
        SetPaused(false);
    }

    void SetPaused(bool paused)
    {
        engine.Time.heldByAd = paused;
        engine.Audio.Suspended = paused;
    }

    /// <summary>Takes the ad on screen away (the host is closing): nothing more is earned; an Orvex ad cut short ends unknown.</summary>
    public void Dismiss() => Showing?.Dismiss();

    // ---------------------------------------------------------------- layout shared by the input and the drawing

    /// <summary>The bottom banner's rectangle in window pixels, y up.</summary>
    /// <summary>The player's size of the interface, for the controls of the ads shown (1 as designed).</summary>
    public float ControlScale { get; set; } = 1f;

    public UiRect BannerRect(BannerView b)
    {
        float w = Screen.screenWidth;
        float h = MathF.Min(b.Size.Height * Screen.dpi / 160f, Screen.screenHeight * 0.15f);
        float bw = MathF.Min(w, b.Size.Width * Screen.dpi / 160f);
        return new UiRect((w - bw) / 2, 0, bw, h);
    }
}
