namespace Zarvine.Desktop.Tests;

/// <summary>--generate-levels refusing what it cannot do before it draws anything.</summary>
[Collection(ConsoleCollection.Name)]
public class GenerateLevelsTests
{
    [Theory]
    [InlineData("64-6x", 2)] // a malformed list: one line, usage exit code
    [InlineData("5", 1)]     // well formed, but the levels kept as they are are not in the folder
    public void OnlyIsRefusedInOneLineAndNothingIsWritten(string list, int code)
    {
        string dir = Path.Combine(Path.GetTempPath(), "zarvine-only-" + Guid.NewGuid().ToString("N"));
        var (o, e) = (Console.Out, Console.Error);
        var (so, se) = (new StringWriter(), new StringWriter());
        try
        {
            Console.SetOut(so);
            Console.SetError(se);
            Assert.Equal(code, Launcher.Run(new[] { "--generate-levels", dir, "--only", list }));
        }
        finally
        {
            Console.SetOut(o);
            Console.SetError(e);
        }
        var said = (so.ToString() + se.ToString()).TrimEnd().Split('\n');
        Assert.Single(said);
        Assert.Contains(code == 2 ? "zarvine: --only: '6x' in '64-6x'" : "missing level01.json", said[0]);
        Assert.False(Directory.Exists(dir));
    }
}
