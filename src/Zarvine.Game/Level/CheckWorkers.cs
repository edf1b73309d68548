using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Zarvine.Game.Level;

/// <summary>
/// Runs level checks side by side. The game keeps run state in statics (the held flag, the finish
/// flag), so two engines cannot share a copy of the game's code; each worker loads the game and the
/// platform afresh in a load context of its own, with statics of its own, and is called with text only.
/// The ahead-of-time build cannot load assemblies, so it runs the checks here, one after another.
/// </summary>
public sealed class CheckWorkers
{
    readonly ThreadLocal<Dictionary<string, Func<string, string>>>? workers;

    static readonly Dictionary<string, Func<string, string>> InProcess = new()
    {
        [nameof(LevelChecks.MakeLevel)] = LevelChecks.MakeLevel,
        [nameof(LevelChecks.CheckLevel)] = LevelChecks.CheckLevel,
        [nameof(LevelChecks.MeasureLevel)] = LevelChecks.MeasureLevel,
    };

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Assemblies are loaded only where code runs as IL; the ahead-of-time build checks in process.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The same: loaded copies are untrimmed IL.")]
    [UnconditionalSuppressMessage("SingleFile", "IL3000", Justification = "The same: the ahead-of-time build never asks for the location.")]
    public CheckWorkers()
    {
        if (!RuntimeFeature.IsDynamicCodeSupported) return;
        string dir = Path.GetDirectoryName(typeof(CheckWorkers).Assembly.Location)!;
        int made = 0;
        workers = new ThreadLocal<Dictionary<string, Func<string, string>>>(() =>
        {
            var context = new WorkerContext(dir, Interlocked.Increment(ref made));
            var game = context.LoadFromAssemblyPath(Path.Combine(dir, typeof(CheckWorkers).Assembly.GetName().Name + ".dll"));
            var type = game.GetType(typeof(LevelChecks).FullName!, throwOnError: true)!;
            var entries = new Dictionary<string, Func<string, string>>();
            foreach (var name in InProcess.Keys)
                entries[name] = type.GetMethod(name, BindingFlags.Public | BindingFlags.Static)!.CreateDelegate<Func<string, string>>();
            return entries;
        });
    }

    /// <summary>Runs <see cref="LevelChecks.MakeLevel"/> for each request, several at a time; answers in request order.</summary>
    public string[] MakeLevels(IReadOnlyList<string> requests) => Run(nameof(LevelChecks.MakeLevel), requests);

    /// <summary>Runs <see cref="LevelChecks.CheckLevel"/> for each request, several at a time; answers in request order.</summary>
    public string[] CheckLevels(IReadOnlyList<string> requests) => Run(nameof(LevelChecks.CheckLevel), requests);

    /// <summary>Runs <see cref="LevelChecks.MeasureLevel"/> for each request, several at a time; answers in request order.</summary>
    public string[] MeasureLevels(IReadOnlyList<string> requests) => Run(nameof(LevelChecks.MeasureLevel), requests);

    string[] Run(string entry, IReadOnlyList<string> requests)
    {
        var answers = new string[requests.Count];
        if (workers is null)
        {
            for (int i = 0; i < requests.Count; i++) answers[i] = InProcess[entry](requests[i]);
            return answers;
        }
        Parallel.For(0, requests.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i => answers[i] = workers.Value![entry](requests[i]));
        return answers;
    }

    sealed class WorkerContext(string dir, int n) : AssemblyLoadContext("level checks " + n)
    {
        [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Made only where code runs as IL (see the constructor).")]
        protected override Assembly? Load(AssemblyName name)
        {
            // Only the game's own assemblies get copies; everything else is shared with the host.
            if (name.Name is null || !name.Name.StartsWith("Zarvine.", StringComparison.Ordinal)) return null;
            string file = Path.Combine(dir, name.Name + ".dll");
            return File.Exists(file) ? LoadFromAssemblyPath(file) : null;
        }
    }
}
