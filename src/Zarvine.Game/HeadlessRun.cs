using System.Globalization;
using System.Text;
using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// A run with no window (--headless): fixed 1/60 s frames with the script's input, until the run's end,
/// then a one-line JSON report. When the run ends is decided here alone (<see cref="Ended"/>).
/// </summary>
public sealed class HeadlessRun
{
    /// <summary>Frames a run lasts when nothing else ends it.</summary>
    public const int DefaultFrames = 600;

    /// <summary>How long the built-in player may take over the one level it was started in.</summary>
    public const int OneLevelFrames = 60 * 60 * 5;

    /// <summary>Frames run on once the game has left the level (playing on: the levels), so the click that left is heard to its end.</summary>
    public const int FramesAfterLeaving = 60;

    readonly Engine engine;
    readonly bool playOn, playsOneLevel;
    readonly int startScene;
    int outside;
    (float, bool, bool)? played;

    readonly Runs.RunTapePilot? replay;

    public HeadlessRun(Engine engine, ScriptPlayer? script, int? frames, bool autoplay, bool playOn, Runs.RunTapePilot? replay = null)
    {
        this.engine = engine;
        this.playOn = playOn;
        this.replay = replay;
        Host = new InputHeadlessHost(engine, script);
        startScene = engine.Scenes.activeSceneIndex;
        playsOneLevel = autoplay && !playOn && SceneMap.IsAnyLevelScene(startScene);
        // A replay ends on the step its run ended (steps count from 0 in the first frame).
        FrameLimit = frames ?? (replay is not null ? replay.Run.EndStep + 1 : playOn ? -1 : playsOneLevel ? OneLevelFrames : DefaultFrames);
        Host.FrameEnded += h =>
        {
            FrameEnded?.Invoke(engine);
            if (Ended()) h.StopRequested = true;
        };
    }

    public InputHeadlessHost Host { get; }

    /// <summary>The most frames the run takes; -1 runs until it ends by itself.</summary>
    public int FrameLimit { get; }

    /// <summary>After each frame (the sound written out).</summary>
    public event Action<Engine>? FrameEnded;

    public void Run() => Host.Run(FrameLimit);

    /// <summary>
    /// The end of a run, past the frame limit: playing on ends a second after the game has left the levels
    /// (the last one passed, the menu); the built-in player on one level ends a second after it has left
    /// that level, the report then telling how that level went. Anything else runs to the frame limit.
    /// </summary>
    bool Ended()
    {
        if (playOn)
        {
            outside = SceneMap.IsAnyLevelScene(engine.Scenes.activeSceneIndex) ? 0 : outside + 1;
            return outside >= FramesAfterLeaving;
        }
        if (!playsOneLevel) return false;
        if (engine.Scenes.activeSceneIndex == startScene)
        {
            played = LevelRunReport.Describe(engine);
            return false;
        }
        return ++outside >= FramesAfterLeaving;
    }

    /// <summary>The report of this run: the level it was started in when the built-in player played one, else the loaded one.</summary>
    public string Report()
    {
        string line = Report(engine, Host.Frames, playsOneLevel ? played : null);
        return replay is null ? line : line[..^1] + ",\"replay\":" + ReplayJson(replay, engine.GetSystem<Runs.RunRecorder>()?.Last) + "}";
    }

    /// <summary>The recorded run beside the replayed one: how and on which step each ended.</summary>
    static string ReplayJson(Runs.RunTapePilot replay, Runs.RunRecord? played)
    {
        var r = replay.Run;
        var sb = new StringBuilder(160);
        sb.Append("{\"level\":").Append(r.Level.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"recorded\":{\"outcome\":\"").Append(r.Outcome == Runs.RunOutcome.Finished ? "finished" : "failed");
        sb.Append("\",\"endStep\":").Append(r.EndStep.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"progress\":").Append(Math.Round(r.Progress, 4).ToString("R", CultureInfo.InvariantCulture)).Append('}');
        sb.Append(",\"played\":");
        if (played is null) sb.Append("null");
        else
        {
            sb.Append("{\"outcome\":\"").Append(played.Outcome == Runs.RunOutcome.Finished ? "finished" : "failed");
            sb.Append("\",\"endStep\":").Append(played.EndStep.ToString(CultureInfo.InvariantCulture));
            sb.Append(",\"progress\":").Append(Math.Round(played.Progress, 4).ToString("R", CultureInfo.InvariantCulture)).Append('}');
        }
        bool same = played is not null && played.Outcome == r.Outcome && played.EndStep == r.EndStep && played.Progress == r.Progress;
        sb.Append(",\"same\":").Append(same ? "true" : "false").Append('}');
        return sb.ToString();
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
        if ((run ?? LevelRunReport.Describe(engine)) is var (progress, failed, finished))
        {
            sb.Append(",\"run\":{\"progress\":").Append(Math.Round(progress, 4).ToString("R", CultureInfo.InvariantCulture));
            sb.Append(",\"failed\":").Append(failed ? "true" : "false");
            sb.Append(",\"finished\":").Append(finished ? "true" : "false").Append('}');
        }
        if (engine.Shared<BeatPulseState>() is { map: { } map } pulse)
        {
            sb.Append(",\"tempo\":").Append(Math.Round(map.Tempo, 3).ToString("R", CultureInfo.InvariantCulture));
            sb.Append(",\"beatConfidence\":").Append(Math.Round(map.Confidence, 3).ToString("R", CultureInfo.InvariantCulture));
            sb.Append(",\"beats\":[");
            for (int i = 0; i < pulse.heard.Count; i++)
                sb.Append(i > 0 ? "," : "").Append(Math.Round(pulse.heard[i], 5).ToString("R", CultureInfo.InvariantCulture));
            sb.Append(']');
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
