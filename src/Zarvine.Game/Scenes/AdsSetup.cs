using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Scenes;

/// <summary>
/// Builds the ad manager with its message overlay, and the scene's ad initializer. The overlay is a
/// canvas of its own under the manager's object, so the messages go wherever the kept-alive manager
/// goes and show in every scene that asks for ads.
/// </summary>
public static class AdsSetup
{
    /// <summary>Above every scene canvas, below nothing but the full-screen ads the desktop draws over all.</summary>
    public const int OverlayOrder = 1000;

    public static readonly Color MessageBack = new(0.13f, 0.1f, 0.22f, 0.92f);

    /// <summary>
    /// The manager's object: the manager and its overlay canvas holding the panel and the four messages.
    /// <paramref name="launch"/> is false for a run started past the boot scene: that is no app launch, so
    /// the launch's app-open ad is not shown there.
    /// </summary>
    public static AdsManager BuildManager(Engine engine, bool launch)
    {
        var root = new GameObject(engine, "AdsManager");
        var ads = root.AddComponent<AdsManager>();
        ads.isFirstLoad = launch;

        var canvas = new GameObject(engine, "AdMessages", root.transform);
        canvas.AddComponent<Canvas>().sortingOrder = OverlayOrder;
        Ui.Stretch(canvas.AddComponent<RectTransform>());

        // The panel leaves the screen behind it playable: the messages only tell.
        var panel = Ui.Fill(engine, canvas.transform, "MsgPanel");
        ads.msgPanel = panel;
        panel.AddComponent<AdMessageSpot>();
        ads.loadingAd = Message(engine, panel.transform, "LoadingAd", "Loading ad...", "play", Ui.Ad, pops: false);
        ads.noNet = Message(engine, panel.transform, "NoNet", "No internet connection", "close", Color.FromRgb(0xFF6B6B), pops: true);
        ads.noAd = Message(engine, panel.transform, "NoAd", "No ad available right now", "close", Ui.Calm, pops: true);
        ads.nec = Message(engine, panel.transform, "Nec", "Not enough coins", "coin", Ui.Gold, pops: true);
        panel.SetActive(false);
        return ads;
    }

    /// <summary>A scene object handing the packaged ad ids to the manager and starting the networks.</summary>
    public static AdsInitializer AddInitializer(Engine engine)
    {
        var s = engine.Ads.Settings;
        var init = new GameObject(engine, "AdsInitializer").AddComponent<AdsInitializer>();
        init.appOpenId = s.appOpenId;
        init.BannerId = s.BannerId;
        init.InterstitialId = s.InterstitialId;
        init.admobRewardedVideo = s.admobRewardedVideo;
        init.orvex_id = s.orvex_id;
        init.orvexTestMode = s.orvexTestMode;
        return init;
    }

    static GameObject Message(Engine engine, Transform panel, string name, string text, string icon, Color accent, bool pops)
    {
        var card = Ui.Panel(engine, panel, name, new Vector2(860, 170), MessageBack, new Vector2(0, -380), radius: 85);
        card.raycastTarget = false;
        card.shadow = 18;
        var dot = Ui.Panel(engine, card.transform, "Icon", new Vector2(110, 110), accent, new Vector2(-340, 0), radius: 55);
        dot.raycastTarget = false;
        var pic = Ui.Picture(engine, dot.transform, "Glyph", icon, 70, Color.white);
        pic.raycastTarget = false;
        var label = Ui.Label(engine, card.transform, "Text", text, 54, Color.white, new Vector2(60, 0), new Vector2(660, 120));
        label.fontStyle = FontStyle.Bold;
        if (pops)
        {
            var tween = card.gameObject.AddComponent<TweenScale>();
            tween.from = new Vector3(0.6f);
            tween.duration = 0.3f;
            card.gameObject.AddComponent<AdMessageTimeout>();
        }
        card.gameObject.SetActive(false);
        return card.gameObject;
    }
}
