using System.Text.Json;
using Zarvine.Desktop;

namespace Zarvine.Desktop.Tests;

public class HeadlessRunTests
{
    internal static JsonElement RunProgram(params string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "zarvine-run-" + Guid.NewGuid().ToString("N"));
        var stdout = Console.Out;
        var stderr = Console.Error;
        var captured = new StringWriter();
        try
        {
            Console.SetOut(captured);
            Console.SetError(TextWriter.Null);
            int code = Launcher.Run(new[] { "--headless", "--data-dir", dir }.Concat(args).ToArray());
            Assert.Equal(0, code);
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        var last = captured.ToString().Trim().Split('\n')[^1];
        return JsonDocument.Parse(last).RootElement.Clone();
    }

    [Fact]
    public void The_built_in_player_completes_the_first_level_collects_and_the_run_ends_on_the_next()
    {
        var r = RunProgram("--scene", "4", "--autoplay");
        Assert.Equal(5, r.GetProperty("scene").GetInt32());
        var prefs = r.GetProperty("prefs");
        Assert.Equal(2, prefs.GetProperty("LevelsS").GetInt32());
        Assert.Equal(3, prefs.GetProperty("Star1").GetInt32());
        Assert.Equal(50, prefs.GetProperty("Coins").GetInt32());
        var run = r.GetProperty("run");
        Assert.True(run.GetProperty("finished").GetBoolean());
        Assert.False(run.GetProperty("failed").GetBoolean());
        Assert.Equal(1.0, run.GetProperty("progress").GetDouble());
        Assert.Empty(r.GetProperty("errors").EnumerateArray());
    }
}
