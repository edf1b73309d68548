using Zarvine.Game;
using Zarvine.Platform;

namespace Zarvine.Desktop;

/// <summary>Hands the command line to the game's start, and does the few things only the desktop does with it.</summary>
public static class Startup
{
    /// <summary>The choices of <paramref name="o"/> that reach the game.</summary>
    public static StartOptions Of(DesktopOptions o)
    {
        var s = new StartOptions
        {
            DataDir = o.DataDir,
            Scene = o.Scene,
            Offline = o.Offline,
            Ads = o.Ads,
            Mute = o.Mute,
            Dev = o.Dev,
            SongList = o.SongList,
            Headless = o.Headless,
            Autoplay = o.Autoplay,
            Showcase = o.Showcase || o.BareShowcase,
        };
        s.Sets.AddRange(o.Sets);
        return s;
    }

    public static Engine CreateEngine(DesktopOptions o, Log log, DeviceServices device)
    {
        var engine = Setup.CreateEngine(Of(o), log, device);
        if (o.TraceWrites)
        {
            var err = Console.Error;
            engine.Prefs.WriteTrace = line => err.WriteLine("prefs-trace: " + line);
        }
        AudioFeed.SetMute(engine, o.Mute);
        return engine;
    }

    public static void LoadFirstScene(Engine engine, DesktopOptions o)
    {
        Setup.LoadFirstScene(engine, Of(o));
        // The toast is drawn by the desktop alone; the showcase shows one too.
        if ((o.Showcase || o.BareShowcase) && engine.Device is DesktopDevice d) d.ShowToast("Copied to the clipboard", 30f);
    }

    /// <summary>A script is a few lines a person wrote; anything bigger is not one.</summary>
    public const int MaxScriptBytes = 1024 * 1024;

    public static ScriptPlayer? LoadScript(DesktopOptions o)
    {
        if (o.ScriptFile is null) return null;
        string text;
        try
        {
            text = GameFiles.ReadSmallText(o.ScriptFile, MaxScriptBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot read the script '{o.ScriptFile}': {e.Message}");
        }
        return new ScriptPlayer(ScriptParser.Parse(text));
    }
}
