using BenchmarkDotNet.Attributes;
using Zarvine.Platform;

namespace Zarvine.Bench;

/// <summary>What one set costs the frame it happens in: one upsert, committed to the WAL.</summary>
[MemoryDiagnoser]
public class PrefStoreWrites
{
    string folder = "";
    PrefStore store = null!;
    int n;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "zarvine-bench-" + Guid.NewGuid().ToString("N"));
        store = PrefStore.Open(folder, new Log());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void PrefSetInt() => store.SetInt("Coins", n++);
}
