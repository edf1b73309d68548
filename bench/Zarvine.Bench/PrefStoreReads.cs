using BenchmarkDotNet.Attributes;
using Zarvine.Platform;

namespace Zarvine.Bench;

/// <summary>The level HUD and the run read saved keys every frame: a read must cost about a dictionary lookup.</summary>
[MemoryDiagnoser]
public class PrefStoreReads
{
    string folder = "";
    PrefStore store = null!;
    readonly Dictionary<string, int> plain = new();
    // Built at run time, as the game's keys are, so neither side gets an interned literal's shortcut.
    readonly string key = string.Concat("Co", "ins");

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "zarvine-bench-" + Guid.NewGuid().ToString("N"));
        store = PrefStore.Open(folder, new Log());
        // About as many keys as a played-through save holds.
        for (var i = 0; i < 300; i++)
        {
            store.SetInt("Star" + i, i % 4);
            plain["Star" + i] = i % 4;
        }
        store.SetInt("Coins", 1234);
        plain["Coins"] = 1234;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int DictionaryLookup() => plain.TryGetValue(key, out var v) ? v : 0;

    [Benchmark]
    public int PrefGetInt() => store.GetInt(key);
}
