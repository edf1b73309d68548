/*
 * Walks through the game's screens at sixteen pairings of window size and interface scale and
 * collects layout faults. The test starts a run per scene, opens one screen after another, and
 * calls Check on each; Check measures the texts and buttons of the canvases with the help of
 * Masked, Panel, Inside and Path. Faults are gathered as lines and asserted at the end, so one run
 * reports many problems at once. Rectangles are in canvas units, while the banner and the
 * legibility limit are in window pixels, and the canvas's scaleFactor converts between them.
 */
using System.Numerics;
using Xunit.Abstractions;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>
/// Every screen at every size of the interface and window: no button or text leaves the window or the
/// panel it sits on, no text needs more room than its box gives it, and text stays legible.
/// </summary>
public class UiScaleLayoutTests(ITestOutputHelper output)
{
    public static readonly TheoryData<int, int, int> Sizes = Build();

    /// <summary>
    /// Four windows times four scales give sixteen cases.
    /// </summary>
    static TheoryData<int, int, int> Build()
    {
        var d = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (540, 960), (1280, 720), (3840, 2160), (1080, 1920) })
            foreach (int scale in new[] { 75, 100, 150, 200 })
                d.Add(w, h, scale);
        return d;
    }

    // Glyphs of a rounded sans as wide as they come on average (capitals and digits a little wider).
    sealed class Wide : IGlyphMetrics
    {
        /// <summary>
        /// Fixed widths make the fit check independent of the fonts on the machine that runs it.
        /// </summary>
        public float Advance(char ch) => ch == ' ' ? 0.28f : char.IsUpper(ch) || char.IsDigit(ch) ? 0.66f : 0.56f;
    }

    static readonly Wide Metrics = new();

    /// <summary>What went wrong on the screen shown now, one line each; the smallest text drawn, in window pixels.</summary>
    static (List<string> faults, float smallest) Check(GameRun run, string screen, bool clearOfBanner)
    {
        var faults = new List<string>();
        float smallest = float.MaxValue;
        var ui = run.Engine.GetSystem<UiSystem>()!;
        // The highest top edge of the banners on screen, in window pixels from the bottom; 0 when
        // none is up, so the banner check then asks no more than the window check.
        float bannerTop = 0;
        foreach (var b in run.Engine.Ads.Banners)
            if (b.IsOnScreen) bannerTop = MathF.Max(bannerTop, run.Engine.Ads.BannerRect(b).yMax);
        foreach (var canvas in ui.Canvases)
        {
            var size = canvas.size;
            var texts = new List<Text>();
            canvas.gameObject.GetComponentsInChildren(texts);
            var buttons = new List<Button>();
            canvas.gameObject.GetComponentsInChildren(buttons);
            // Empty texts draw nothing and disabled parts are not seen, so neither can be at
            // fault.
            var parts = texts.Where(t => t.isActiveAndEnabled && t.text.Length > 0).Select(t => (Component)t)
                .Concat(buttons.Where(b => b.isActiveAndEnabled));
            foreach (var part in parts)
            {
                var rt = part.GetComponent<RectTransform>();
                // Parts under a mask may lie outside the view, as in a scrolled list, and are cut
                // off on purpose.
                if (rt is null || rt.outsideMask || Masked(part)) continue;
                var r = rt.canvasRect;
                string name = $"{screen}: {Path(part)}";
                // A box under one unit wide or high has collapsed and shows nothing worth
                // measuring.
                if (r.width < 1 || r.height < 1) continue;
                // One unit of slack on each side absorbs rounding.
                if (r.x < -1 || r.y < -1 || r.xMax > size.X + 1 || r.yMax > size.Y + 1) faults.Add($"{name} {r} leaves the {size.X:F0}x{size.Y:F0} canvas");
                // The banner's edge is turned into canvas units first: a top at 100 px with a
                // scaleFactor of 2 is 50 units, so a part starting below 49 is reported.
                if (clearOfBanner && r.y < bannerTop / canvas.scaleFactor - 1) faults.Add($"{name} {r} is under the banner (top {bannerTop / canvas.scaleFactor:F0})");
                if (Panel(part) is { } panel && !Inside(r, panel.canvasRect)) faults.Add($"{name} {r} leaves its panel {panel.gameObject.name} {panel.canvasRect}");
                if (part is Text t)
                {
                    // The text is laid out again with the Wide metrics in its own box, so the
                    // result does not rest on the layout the game made.
                    var layout = new TextLayout();
                    layout.Update(t.text, t.fontSize, rt.rectSize.X, rt.rectSize.Y, t.wrap, Metrics);
                    if (layout.Height > rt.rectSize.Y + 0.5f || layout.Width > rt.rectSize.X + 0.5f)
                        faults.Add($"{name} '{t.text}' does not fit its box {rt.rectSize}");
                    // Uses the size the layout arrived at, then applies the object's scale and the
                    // canvas's: 20 units at 0.5 and a factor of 2 are drawn at 20 px.
                    float px = layout.Size * rt.canvasScale.Y * canvas.scaleFactor;
                    if (px < smallest) smallest = px;
                }
            }
        }
        return (faults, smallest);
    }

    /// <summary>
    /// The walk starts at the parent, so a mask on the part itself does not excuse it.
    /// </summary>
    static bool Masked(Component c)
    {
        for (var t = c.transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Mask>() is { enabled: true }) return true;
        return false;
    }

    // The nearest box around a part that draws a panel (a card, a button, a pill), if any short of the whole window.
    static RectTransform? Panel(Component c)
    {
        for (var t = c.transform.parent; t is not null; t = t.parent)
        {
            var img = t.gameObject.GetComponent<Image>();
            var rt = t.gameObject.GetComponent<RectTransform>();
            // Nearly transparent images and those with square corners are passed over and the walk
            // goes on upward, so a plain backdrop does not count as a panel.
            if (img is { enabled: true } && img.color.a > 0.5f && img.cornerRadius > 0 && rt is not null) return rt;
        }
        return null;
    }

    static bool Inside(UiRect inner, UiRect outer) =>
        inner.x >= outer.x - 1 && inner.y >= outer.y - 1 && inner.xMax <= outer.xMax + 1 && inner.yMax <= outer.yMax + 1;

    /// <summary>
    /// Names are gathered from the part up to the root and then reversed, giving a path that reads
    /// from the root down.
    /// </summary>
    static string Path(Component c)
    {
        var names = new List<string>();
        for (var t = c.transform; t is not null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void NothingIsCutOffAtAnySizeOfTheInterfaceOrTheWindow(int w, int h, int scale)
    {
        var faults = new List<string>();
        float smallest = float.MaxValue;
        var sizes = new List<string>();
        // Lets the screen run some frames before measuring it. With card true, its parts must also
        // stay above the banner; the calls that pass false skip that check.
        void Look(GameRun run, string screen, int frames = 40, bool card = true)
        {
            run.Host.RunFrames(frames);
            var (f, s) = Check(run, screen, card);
            faults.AddRange(f);
            smallest = MathF.Min(smallest, s);
            // Records the scale the last canvas really used, so the output shows where it differs
            // from the one asked for.
            sizes.Add($"{screen} {run.Engine.GetSystem<UiSystem>()!.Canvases[^1].uiScale * 100:F0} %");
        }
        GameRun Start(int scene)
        {
            // The scale is saved before the scene loads, so the first layout already uses it. The
            // ads are then loaded, so that a banner can be there to measure against.
            var run = new GameRun(scene, screen: (w, h), before: p => p.SetInt(SavedKeys.UiScale, scale));
            run.LetAdsLoad();
            return run;
        }

        using (var run = Start(SceneMap.MainMenu))
        {
            var L = Scenes.MenuLayout.Scene;
            Look(run, "menu", card: false);
            // The slot's text starts with its path, and Press wants only that part, so the text is
            // cut at the first space.
            run.Host.Press(L.SettingsButton.ToString().Split(' ')[0]);
            Look(run, "settings");
            run.Host.Press(L.ComfortButton.ToString().Split(' ')[0]);
            Look(run, "comfort");
            // Each overlay is closed before the next screen is opened; left open, it would be
            // measured again under the wrong name.
            run.Engine.FindFirstObjectOfType<ComfortPanel>()!.Close();
            Menu.instance!.settingback();
            Menu.instance.SelectInapp();
            Look(run, "deals");
            Menu.instance.OffInapp();
            Menu.instance.Exit();
            Look(run, "exit");
            Menu.instance.No();
            using (run.Engine.Enter()) Menu.instance.OpenRewardPanel();
            Look(run, "gift", 10, card: false);
        }
        using (var run = Start(SceneMap.Store)) Look(run, "store", card: false);
        using (var run = Start(SceneMap.LevelSelection)) Look(run, "level selection", card: false);
        using (var run = Start(SceneMap.SceneOfLevel(1)))
        {
            var hud = Retry_Next.instance!;
            Look(run, "play", card: false);
            hud.OnPauseBtn();
            Look(run, "pause");
            run.Host.Press("Canvas/5/Card/Comfort");
            Look(run, "pause comfort");
            run.Engine.FindFirstObjectOfType<ComfortPanel>()!.Close();
            hud.OnResumeBtn();
            // The panel and its button are switched on directly, which spares the test from having
            // to lose a run.
            hud.revivepanel!.SetActive(true);
            hud.nothanksbutton!.SetActive(true);
            Look(run, "revive");
            hud.revivepanel.SetActive(false);
            using (run.Engine.Enter()) hud.CompletePanel();
            // Completion gets 200 frames instead of 40 before it is measured.
            Look(run, "completion", 200);
            using (run.Engine.Enter()) hud.CancelDoubleReward();
            Look(run, "completion, declined");
        }
        // Written before the assertions, so the summary is there for a failing case too.
        output.WriteLine($"{w}x{h} at {scale} %: smallest text {smallest:F1} px, {faults.Count} faults; drawn at: {string.Join(", ", sizes)}");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(40)));
        // Legible: no text drawn smaller than 11 window pixels in a window of 1280×720 or more.
        if (w * h >= 1280 * 720) Assert.True(smallest >= 11, $"text drawn at {smallest:F1} px");
    }
}
