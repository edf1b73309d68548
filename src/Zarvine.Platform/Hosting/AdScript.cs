using Zarvine.Platform;
using Zarvine.Platform.Ads;

namespace Zarvine.Platform;

/// <summary>
/// The script's ad steps: "ad watch" (the ad on screen, or the next one within 30 s, is watched to its
/// end and closed), "ad close", "ad skip", "ad show FORMAT" (loads one format from its network and shows
/// it), and "network on|off" (the reachability switch).
/// </summary>
public sealed class AdScript
{
    public const float WatchWaitSeconds = 30f;

    AdWatcher? watcher;
    int watchLine;

    /// <summary>No watch is waiting for its ad.</summary>
    public bool Idle => watcher is null;

    public static ScriptStep Parse(int line, double at, string[] w)
    {
        if (w.Length < 4) throw new ScriptException(line, "ad takes watch, close, skip or show FORMAT, e.g. 'at 9 ad watch'");
        switch (w[3])
        {
            case "watch" or "close" or "skip":
                if (w.Length != 4) throw new ScriptException(line, $"ad {w[3]} takes nothing more");
                return new ScriptStep(line, at, ScriptAction.Ad, Arg: w[3]);
            case "show":
                if (w.Length != 5 || Array.IndexOf(AdShowcase.Formats, w[4]) < 0)
                    throw new ScriptException(line, $"ad show takes one format: {string.Join(", ", AdShowcase.Formats)}");
                return new ScriptStep(line, at, ScriptAction.Ad, Path: w[4], Arg: "show");
            default:
                throw new ScriptException(line, $"unknown ad step '{w[3]}' (watch, close, skip or show FORMAT)");
        }
    }

    public void Run(Engine engine, ScriptStep s)
    {
        var ads = engine.Ads;
        if (s.Action == ScriptAction.Network)
        {
            ads.Reachable = s.Arg == "on";
            engine.Log.Debug($"script line {s.Line}: the network is {(ads.Reachable ? "reachable" : "unreachable")}");
            return;
        }
        switch (s.Arg)
        {
            case "watch":
                watcher = new AdWatcher(ads, WatchWaitSeconds);
                watchLine = s.Line;
                Step(engine);
                break;
            case "close" or "skip":
                var ad = ads.Showing;
                if (ad is null) engine.Log.Error($"script line {s.Line}: no ad on screen to {s.Arg}");
                else if (!(s.Arg == "close" ? ad.Close() : ad.Skip()))
                    engine.Log.Error(s.Arg == "close"
                        ? $"script line {s.Line}: the {ad.FormatName} cannot be closed yet ({ad.SecondsUntilClose:0.0} s to go)"
                        : $"script line {s.Line}: the {ad.FormatName} has no skip control {(ad.SkipAfter is null || ad.Finished ? "" : $"yet ({ad.SecondsUntilSkip:0.0} s to go)")}".TrimEnd());
                break;
            case "show":
                AdShowcase.Show(ads, s.Path, engine.Log);
                break;
        }
    }

    /// <summary>Once a frame, before the frame runs.</summary>
    public void Step(Engine engine)
    {
        if (watcher is null) return;
        watcher.Step();
        if (!watcher.Done) return;
        if (watcher.TimedOut) engine.Log.Error($"script line {watchLine}: no ad appeared within {WatchWaitSeconds:0} s to watch");
        watcher = null;
    }
}
