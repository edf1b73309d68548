/*
 * Checks the file helpers of GameFiles, mostly against real files in a TempFolder that the test
 * makes for itself and disposes at its end. The copy and folder tests call a helper and then look
 * at the disk themselves, so the returned value and the files left behind are both pinned. A
 * failure is expected as false or a count of zero, not as an exception. The extension test works
 * on path strings alone.
 */
namespace Zarvine.Platform.Tests.Prefs;

public class GameFilesTests
{
    [Fact]
    public void CopyNeverOverwritesAndAFailedCopyLeavesNothing()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("a.mp3"), "new song");
        File.WriteAllText(dir.File("61.mp3"), "kept song");

        Assert.True(GameFiles.CopyFileNoOverwrite(dir.File("a.mp3"), dir.File("62.mp3")));
        Assert.Equal("new song", File.ReadAllText(dir.File("62.mp3")));
        // The target exists, so the copy must report false, and the kept text shows it was not
        // even partly overwritten.
        Assert.False(GameFiles.CopyFileNoOverwrite(dir.File("a.mp3"), dir.File("61.mp3")));
        Assert.Equal("kept song", File.ReadAllText(dir.File("61.mp3")));
        Assert.False(GameFiles.CopyFileNoOverwrite(dir.File("missing.mp3"), dir.File("63.mp3")));
        Assert.False(File.Exists(dir.File("63.mp3")));
        // This source opens but fails on the first read: the target made by then must go.
        Assert.False(GameFiles.CopyFileNoOverwrite("/proc/self/mem", dir.File("64.mp3")));
        Assert.False(File.Exists(dir.File("64.mp3")));
    }

    [Fact]
    public void FolderHelpersCountOnlyDirectFilesAndMissingFoldersCountZero()
    {
        using var dir = new TempFolder();
        var songs = Path.Combine(dir.Path, "Songs");
        Assert.False(GameFiles.FolderExists(songs));
        Assert.Equal(0, GameFiles.CountFiles(songs));
        Assert.True(GameFiles.CreateFolder(songs));
        File.WriteAllText(Path.Combine(songs, "61.mp3"), "");
        File.WriteAllText(Path.Combine(songs, "62.mp3"), "");
        // Two files and one subfolder must still count as 2.
        Directory.CreateDirectory(Path.Combine(songs, "sub"));
        Assert.Equal(2, GameFiles.CountFiles(songs));
        // A plain file stands where a parent folder would be needed, so nobody can create plain/x.
        File.WriteAllText(dir.File("plain"), "");
        Assert.False(GameFiles.CreateFolder(Path.Combine(dir.Path, "plain", "x")));
    }

    [Theory]
    [InlineData("same", true)]
    [InlineData("last byte differs", false)]
    [InlineData("first byte differs", false)]
    [InlineData("one byte longer", false)]
    [InlineData("both empty", true)]
    [InlineData("other missing", false)]
    [InlineData("other is a folder", false)]
    [InlineData("other is a pipe", false)]
    public void SameContentComparesTheBytes(string kind, bool same)
    {
        using var dir = new TempFolder();
        // Longer than one read, so a difference past the first block counts too.
        var bytes = new byte[200_000];
        new Random(3).NextBytes(bytes);
        // Without the clone both names would share one array, and flipping a byte would change
        // both sides alike.
        var other = (byte[])bytes.Clone();
        switch (kind)
        {
            // XOR with 1 flips the lowest bit, so the byte differs whatever its random value was.
            case "last byte differs": other[^1] ^= 1; break;
            case "first byte differs": other[0] ^= 1; break;
            // The first 200,000 bytes match, so only the length tells the files apart.
            case "one byte longer": other = [.. bytes, 0]; break;
            case "both empty": bytes = other = []; break;
        }
        File.WriteAllBytes(dir.File("a.mp3"), bytes);
        if (kind == "other is a folder") Directory.CreateDirectory(dir.File("b.mp3"));
        else if (kind == "other is a pipe")
        {
            // Opening a pipe with no writer would wait forever: it must be refused before that.
            using var mk = System.Diagnostics.Process.Start("mkfifo", dir.File("b.mp3"))!;
            // The pipe must exist before the comparison, or false would only mean a missing file.
            mk.WaitForExit();
            Assert.Equal(0, mk.ExitCode);
        }
        else if (kind != "other missing") File.WriteAllBytes(dir.File("b.mp3"), other);
        Assert.Equal(same, GameFiles.SameContent(dir.File("a.mp3"), dir.File("b.mp3")));
    }

    [Theory]
    [InlineData("/music/Best Tune.final.mp3", "Best Tune.final")]
    [InlineData("/music/Tune", "Tune")]
    [InlineData("Tune.mp3", "Tune")]
    [InlineData("/music/.mp3", "")]
    public void FileNameWithoutItsLastExtension(string path, string expected) =>
        Assert.Equal(expected, GameFiles.FileNameWithoutExtension(path));
}
