using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>
/// The game in the input host, its input all from a --script text (pad, keys, clicks), from a fresh data
/// folder removed afterwards. Times in the script count from the first frame.
/// </summary>
sealed class ScriptedRun : IDisposable
{
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "zarvine-test-" + Guid.NewGuid().ToString("N"));
    public readonly Engine Engine;
    public readonly InputHeadlessHost Host;
    public readonly ScriptPlayer Script;

    public ScriptedRun(int scene, string script, Action<PrefStore>? before = null)
    {
        Engine = GameBoot.CreateEngine(new GameBootOptions { DataDir = DataDir });
        before?.Invoke(Engine.Prefs);
        GameBoot.StartAt(Engine, scene);
        Script = new ScriptPlayer(ScriptParser.Parse(script));
        Host = new InputHeadlessHost(Engine, Script);
    }

    public int Scene => Engine.Scenes.activeSceneIndex;
    public UiSystem Ui => Engine.GetSystem<UiSystem>()!;
    public double Now => Engine.Time.realtimeSinceStartup;

    /// <summary>Runs to the script's time <paramref name="seconds"/>.</summary>
    public void RunTo(double seconds)
    {
        while (Now < seconds - 1e-6 && !Host.StopRequested) Host.RunFrame();
    }

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
