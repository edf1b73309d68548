using Zarvine.Game;
using Zarvine.Platform;

namespace Zarvine.Desktop;

/// <summary>Hands the command line to the game's start (<see cref="GameBoot"/>).</summary>
public static class Startup
{
    /// <summary>The choices of <paramref name="o"/> that reach the game; the window's seed comes from <paramref name="clockTicks"/>.</summary>
    public static StartOptions Of(DesktopOptions o, long clockTicks)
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
            Autoplay = o.Autoplay,
            Showcase = o.Showcase || o.BareShowcase,
            Seed = Seed(o, clockTicks),
            Clock = o.Clock,
            Replay = o.Replay,
            // A level file for the editor is read here, before the data folder or the window opens.
            Edit = o.Edit is null ? null : Zarvine.Game.Editor.EditTarget.Parse(o.Edit),
        };
        if (o.TraceWrites)
        {
            var err = Console.Error;
            s.TraceWrites = line => err.WriteLine("prefs-trace: " + line);
        }
        s.Sets.AddRange(o.Sets);
        return s;
    }

    /// <summary>The choices of <paramref name="o"/>, the window's seed from the computer's clock now.</summary>
    public static StartOptions Of(DesktopOptions o) => Of(o, DateTime.UtcNow.Ticks);

    /// <summary>
    /// --seed when given; else a headless run repeats with the fixed seed and every window launch draws
    /// its own numbers from the clock.
    /// </summary>
    public static int Seed(DesktopOptions o, long clockTicks) =>
        o.Seed ?? (o.Headless ? GameBootOptions.FixedSeed : (int)(clockTicks ^ (clockTicks >> 32)));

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
