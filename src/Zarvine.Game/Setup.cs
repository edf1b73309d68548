using System.Globalization;
using System.Text;
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>What a run starts with: the host's choices (the command line's) that reach the game.</summary>
public sealed class StartOptions
{
    public string? DataDir;
    /// <summary>The scene to start at; null starts at the boot scene.</summary>
    public int? Scene;
    public bool Offline;
    public AdsMode Ads = AdsMode.Fill;
    public bool Mute;
    /// <summary>Show the developer strip of testing controls.</summary>
    public bool Dev;
    /// <summary>Start on the song list alone.</summary>
    public bool SongList;
    public bool Headless;
    public bool Autoplay;
    /// <summary>Start at the showcase instead of the game's scenes.</summary>
    public bool Showcase;
    /// <summary>Saved keys written before the first frame: an int or a string.</summary>
    public readonly List<KeyValuePair<string, object>> Sets = new();
}

/// <summary>Builds the engine for a run from the command line, the same for the window and headless.</summary>
public static class Setup
{
    /// <summary>The data folder (created) with its log file added to the log's sinks.</summary>
    public static DataFolder OpenData(StartOptions o, Log log)
    {
        var folder = DataFolder.Open(o.DataDir, log);
        if (folder.Exists) log.AddSink(LogFile.Open(folder.Path));
        return folder;
    }

    public static Engine CreateEngine(StartOptions o, Log log, DeviceServices device)
    {
        var folder = OpenData(o, log);
        device.NetworkReachable = !o.Offline;
        var engine = GameBoot.CreateEngine(new GameBootOptions { DataDir = folder.Path, Log = log, Device = device });
        engine.Ads.Profile = o.Ads;
        // The ad ids are read at start, so a broken settings file shows in the first lines of the log.
        _ = engine.Ads.Settings;
        UiAssetSource.Register(engine);
        UiSystem.Ensure(engine);
        engine.AddSystem(new RunOptions { Ads = o.Ads, Offline = o.Offline, Mute = o.Mute, Autoplay = o.Autoplay, Headless = o.Headless, Dev = o.Dev });
        if (o.Autoplay) GameBoot.AttachAutoPlayer(engine);
        if (o.Scene is int start) GameBoot.SeedSkippedScenes(engine.Prefs, start);
        foreach (var kv in o.Sets) SavedKeys.Write(engine.Prefs, kv.Key, kv.Value);
        return engine;
    }

    /// <summary>Loads the first scene: the showcase, the scene asked for, or the boot scene.</summary>
    public static void LoadFirstScene(Engine engine, StartOptions o)
    {
        if (o.SongList)
        {
            GameBoot.SeedSkippedScenes(engine.Prefs, SceneMap.MainMenu);
            engine.Scenes.LoadCustom("song list", Zarvine.Game.Scenes.SongListScene.Build, SceneMap.MainMenu);
            engine.EndFrame();
        }
        else if (o.Showcase)
        {
            engine.Scenes.LoadCustom("showcase", Showcase.Build);
            engine.EndFrame();
        }
        else
        {
            int count = engine.Scenes.sceneCountInBuildSettings;
            if (o.Scene is int n && n >= count) throw new UsageException($"--scene {n}: the game has scenes 0 to {count - 1}");
            StageReward.PayOwed(engine);
            engine.Scenes.LoadFirst(o.Scene ?? 0);
        }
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
            WriteJsonString(sb, kv.Key);
            sb.Append(':');
            if (kv.Value is int n) sb.Append(n.ToString(CultureInfo.InvariantCulture));
            else WriteJsonString(sb, kv.Value?.ToString() ?? "");
        }
        sb.Append('}');
        if ((run ?? Zarvine.Game.Level.LevelRunReport.Describe(engine)) is var (progress, failed, finished))
        {
            sb.Append(",\"run\":{\"progress\":").Append(Math.Round(progress, 4).ToString("R", CultureInfo.InvariantCulture));
            sb.Append(",\"failed\":").Append(failed ? "true" : "false");
            sb.Append(",\"finished\":").Append(finished ? "true" : "false").Append('}');
        }
        sb.Append(",\"ads\":");
        Zarvine.Platform.Ads.AdHistoryJson.Write(sb, engine.Ads.History);
        sb.Append(",\"errors\":[");
        var errors = engine.Log.Errors;
        for (int i = 0; i < errors.Count; i++)
        {
            if (i > 0) sb.Append(',');
            WriteJsonString(sb, errors[i]);
        }
        sb.Append("]}");
        return sb.ToString();
    }

    /// <summary>A JSON string literal.</summary>
    static void WriteJsonString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
