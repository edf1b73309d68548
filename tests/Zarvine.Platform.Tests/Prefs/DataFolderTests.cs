/*
 * Checks where DataFolder puts the saved game and what Open does with that path. Resolve and Open
 * take the environment lookup and the home folder as arguments, so the results don't depend on the
 * machine.
 */
namespace Zarvine.Platform.Tests.Prefs;

public class DataFolderTests
{
    /// <summary>
    /// The option is used as given, while an XDG or home path gets its zarvine folder added. Empty
    /// counts as unset for both inputs.
    /// </summary>
    [Theory]
    [InlineData("/opt/saves", "/xdg", "/opt/saves")]
    [InlineData(null, "/xdg", "/xdg/zarvine")]
    [InlineData(null, null, "/home/p/.local/share/zarvine")]
    [InlineData(null, "", "/home/p/.local/share/zarvine")]
    // A relative XDG_DATA_HOME is invalid; the saved game must not depend on the working folder.
    [InlineData(null, "relative/data", "/home/p/.local/share/zarvine")]
    [InlineData("", "/xdg", "/xdg/zarvine")]
    public void ResolvesDataDirOptionThenXdgThenHome(string? option, string? xdg, string expected)
    {
        var path = DataFolder.Resolve(option, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/p");
        Assert.Equal(expected, path);
    }

    [Fact]
    public void OpenCreatesTheFolderAndNamesSongsInsideIt()
    {
        using var dir = new TempFolder();
        var log = new Log();
        // The home path is a decoy: the folder must come from XDG_DATA_HOME alone.
        var folder = DataFolder.Open(null, log, name => name == "XDG_DATA_HOME" ? dir.Path : null, "/nowhere");
        Assert.True(folder.Exists);
        Assert.True(Directory.Exists(Path.Combine(dir.Path, "zarvine")));
        Assert.Equal(Path.Combine(dir.Path, "zarvine", "Songs"), folder.SongsPath);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AFolderThatCannotBeCreatedIsLoggedNotThrown()
    {
        using var dir = new TempFolder();
        // A plain file stands where a parent folder is needed, so creation fails whatever the
        // user's rights.
        File.WriteAllText(dir.File("file"), "");
        var log = new Log();
        var folder = DataFolder.Open(Path.Combine(dir.Path, "file", "zarvine"), log);
        Assert.False(folder.Exists);
        Assert.Single(log.Errors);
    }
}
