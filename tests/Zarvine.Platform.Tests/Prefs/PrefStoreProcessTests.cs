/*
 * Runs a separate writer program through dotnet and judges it by its exit code, its printed lines
 * and the data folder it leaves. One test lets it finish a short list of sets, the other follows
 * its acks through a pipe and kills it midway. The store is opened here only after the child has
 * exited, so the values must come from the disk.
 */
using System.Diagnostics;
using System.Reflection;

namespace Zarvine.Platform.Tests.Prefs;

/// <summary>The store across processes: values written by one process, read by the next, even after a kill.</summary>
public class PrefStoreProcessTests
{
    /// <summary>
    /// The build must put exactly one PrefWriterPath entry into the assembly metadata; Single
    /// throws on none or several.
    /// </summary>
    static readonly string WriterDll = typeof(PrefStoreProcessTests).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "PrefWriterPath").Value!;

    internal static Process StartWriter(params string[] args)
    {
        Assert.True(File.Exists(WriterDll), $"the child program is not built: {WriterDll}");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(WriterDll);
        // ArgumentList passes each value as one argument, so spaces and quotes need no escaping.
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    // A failing test must not leave the endless writer behind.
    sealed class KillOnDispose(Process process) : IDisposable
    {
        public void Dispose()
        {
            try
            {
                if (!process.HasExited) process.Kill();
            }
            catch (InvalidOperationException)
            {
            }
        }
    }

    [Fact]
    public async Task ValuesWrittenByAnotherProcessAreReadBack()
    {
        using var dir = new TempFolder();
        using var child = StartWriter("set", dir.Path,
            "int", "Coins", "120",
            "str", "1", "Best Tune",
            "int", "1", "1",
            "str", "61", "Ünïcode ☃ 'quoted'",
            "int", "LevelsS", "-5");
        // Both pipes are read at the same time, because a child that fills an unread one would
        // block and never exit.
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = await child.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
        await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(child.ExitCode == 0, await stderr);
        Assert.Equal("done", stdout.Trim());

        var log = new Log();
        using var store = PrefStore.Open(dir.Path, log);
        Assert.Equal(120, store.GetInt("Coins"));
        // Key 1 was set as a string and then as an int. The last write wins and replaces the kind
        // too, so the text is gone.
        Assert.Equal(1, store.GetInt("1"));
        Assert.Equal("", store.GetString("1"));
        Assert.Equal("Ünïcode ☃ 'quoted'", store.GetString("61"));
        Assert.Equal(-5, store.GetInt("LevelsS"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public async Task AKilledWriterLeavesEveryAcknowledgedWrite()
    {
        using var dir = new TempFolder();
        using var child = StartWriter("stream", dir.Path);
        // Declared after the child, so it is disposed first, while the Process object can still be
        // asked and killed.
        using var reaper = new KillOnDispose(child);
        var stderr = child.StandardError.ReadToEndAsync();
        var acked = -1;
        while (acked < 300)
        {
            var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            if (line is null) Assert.Fail("the writer stopped by itself: " + await stderr);
            acked = int.Parse(line["ack ".Length..]);
        }

        child.Kill(); // SIGKILL: no handler, no flush, no close.
        await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        // .NET on Unix reports death by a signal as 128 plus its number, so this proves the kill
        // ended the writer.
        Assert.Equal(128 + 9, child.ExitCode);
        // Acks already in the pipe were printed after their writes returned, so they count too.
        var rest = await child.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
        var complete = rest.Split('\n');
        // The piece after the last newline is empty or a line cut off by the kill, so it is left
        // out.
        foreach (var line in complete[..^1]) acked = int.Parse(line["ack ".Length..]);

        var log = new Log();
        using var store = PrefStore.Open(dir.Path, log);
        Assert.Empty(log.Errors);
        for (var n = 0; n <= acked; n++)
        {
            // Even keys hold n * 7 and odd ones "v" plus n. The default of -1 keeps a lost k0 from
            // passing as its real value 0.
            if (n % 2 == 0) Assert.True(n * 7 == store.GetInt($"k{n}", -1), $"k{n} lost (acked up to {acked})");
            else Assert.True($"v{n}" == store.GetString($"k{n}"), $"k{n} lost (acked up to {acked})");
        }
        // last may lag behind the acks by up to ten: 309 acked requires at least 299, and 310
        // requires 309.
        Assert.True(store.GetInt("last") >= acked - acked % 10 - 1, $"last = {store.GetInt("last")}, acked {acked}");
    }
}
