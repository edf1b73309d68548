/*
 * Boots an engine for the ad tests, puts in the ad profile and network ids the test asks for,
 * starts a scene and drives it through a headless host. Profile and settings are written before
 * StartAt, so the scene starts with them in place. The accessors read the running engine, and
 * disposing the run disposes that engine.
 */
using Zarvine.Platform;
using Zarvine.Platform.Ads;

namespace Zarvine.Game.Tests;

/// <summary>A game at the main menu whose ad networks answer as the test sets them up.</summary>
sealed class AdsRun : IDisposable
{
    public readonly Engine Engine;
    public readonly HeadlessHost Host;

    public AdsRun(int scene = SceneMap.MainMenu, AdsMode profile = AdsMode.Fill, bool orvex = true, bool admob = true, bool loaded = true)
    {
        Engine = GameBoot.CreateEngine(new GameBootOptions());
        Engine.Ads.Profile = profile;
        var s = Engine.Ads.Settings;
        Engine.Ads.Settings = s with
        {
            orvex_id = orvex ? s.orvex_id : "",
            admobRewardedVideo = admob ? s.admobRewardedVideo : "",
            InterstitialId = admob ? s.InterstitialId : "",
        };
        GameBoot.StartAt(Engine, scene);
        Host = new HeadlessHost(Engine);
        if (loaded) Host.RunFrames(120); // every load of the fill profile has answered
    }

    public AdsManager Ads => AdsManager.Instance!;
    public ShownAd? Showing => Engine.Ads.Showing;
    public int Coins => Engine.Prefs.GetInt("Coins");

    /// <summary>
    /// Counts over the engine's whole history, so a test that wants only new requests takes the
    /// count first and compares afterwards.
    /// </summary>
    public int Requests(AdNetwork network, AdKind kind) =>
        Engine.Ads.History.Count(e => e.What == "requested" && e.Network == network && e.Kind == kind);

    public void Dispose() => Engine.Dispose();
}
