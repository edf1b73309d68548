using System.Globalization;
using System.Text;
using Zarvine.Game;
using Zarvine.Platform;

namespace Zarvine.Desktop;

/// <summary>Builds the engine for a run from the command line, the same for the window and headless.</summary>
public static class Setup
{
    /// <summary>The data folder (created) with its log file added to the log's sinks.</summary>
    public static DataFolder OpenData(DesktopOptions o, Log log)
    {
        var folder = DataFolder.Open(o.DataDir, log);
        if (folder.Exists) log.AddSink(LogFile.Open(folder.Path));
        return folder;
    }

    public static Engine CreateEngine(DesktopOptions o, Log log, DeviceServices device)
    {
        var folder = OpenData(o, log);
        device.NetworkReachable = !o.Offline;
        var engine = GameBoot.CreateEngine(new GameBootOptions { DataDir = folder.Path, Log = log, Device = device });
        UiAssetSource.Register(engine);
        UiSystem.Ensure(engine);
        engine.AddSystem(new RunOptions { Ads = o.Ads, Offline = o.Offline, Mute = o.Mute, Autoplay = o.Autoplay, Headless = o.Headless });
        if (o.Autoplay) GameBoot.AttachAutoPlayer(engine);
        AudioFeed.SetMute(engine, o.Mute);
        // A run that starts past the boot scene still gets the settings a first launch would seed.
        if (o.Scene is int start && start != SceneMap.Boot)
        {
            Loading.SeedSettings(engine.Prefs);
            // The main menu switches vibration on at its first start; a run that skips it gets the same.
            if (start > SceneMap.MainMenu && !engine.Prefs.HasKey("Vibrate")) engine.Prefs.SetInt("Vibrate", 1);
        }
        foreach (var kv in o.Sets)
        {
            if (kv.Value is int n) engine.Prefs.SetInt(kv.Key, n);
            else engine.Prefs.SetString(kv.Key, (string)kv.Value);
        }
        return engine;
    }

    /// <summary>Loads the first scene: the showcase, the scene asked for, or the boot scene.</summary>
    public static void LoadFirstScene(Engine engine, DesktopOptions o)
    {
        if (o.Showcase || o.BareShowcase)
        {
            engine.Scenes.LoadCustom("showcase", Showcase.Build);
            engine.EndFrame();
        }
        else
        {
            int count = engine.Scenes.sceneCountInBuildSettings;
            if (o.Scene is int n && n >= count) throw new UsageException($"--scene {n}: the game has scenes 0 to {count - 1}");
            engine.Scenes.LoadFirst(o.Scene ?? 0);
        }
    }

    public static ScriptPlayer? LoadScript(DesktopOptions o)
    {
        if (o.ScriptFile is null) return null;
        string text;
        try
        {
            text = File.ReadAllText(o.ScriptFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot read the script '{o.ScriptFile}': {e.Message}");
        }
        return new ScriptPlayer(ScriptParser.Parse(text));
    }

    /// <summary>The one-line JSON report of a headless run.</summary>
    /// <param name="run">The level run to report; by default the one in the loaded scene.</param>
    public static string Report(Engine engine, int frames, (float progress, bool failed, bool finished)? run = null)
    {
        var sb = new StringBuilder(256);
        sb.Append("{\"scene\":").Append(engine.Scenes.activeSceneIndex.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"frames\":").Append(frames.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"gameTime\":").Append(Math.Round(engine.Time.time, 4).ToString("R", CultureInfo.InvariantCulture));
        sb.Append(",\"prefs\":{");
        bool first = true;
        foreach (var kv in PrefsSnapshot.Of(engine.Prefs))
        {
            if (!first) sb.Append(',');
            first = false;
            CommandLine.WriteJsonString(sb, kv.Key);
            sb.Append(':');
            if (kv.Value is int n) sb.Append(n.ToString(CultureInfo.InvariantCulture));
            else CommandLine.WriteJsonString(sb, kv.Value?.ToString() ?? "");
        }
        sb.Append('}');
        if ((run ?? Zarvine.Game.Level.LevelRunReport.Describe(engine)) is var (progress, failed, finished))
        {
            sb.Append(",\"run\":{\"progress\":").Append(Math.Round(progress, 4).ToString("R", CultureInfo.InvariantCulture));
            sb.Append(",\"failed\":").Append(failed ? "true" : "false");
            sb.Append(",\"finished\":").Append(finished ? "true" : "false").Append('}');
        }
        sb.Append(",\"errors\":[");
        var errors = engine.Log.Errors;
        for (int i = 0; i < errors.Count; i++)
        {
            if (i > 0) sb.Append(',');
            CommandLine.WriteJsonString(sb, errors[i]);
        }
        sb.Append("]}");
        return sb.ToString();
    }
}
