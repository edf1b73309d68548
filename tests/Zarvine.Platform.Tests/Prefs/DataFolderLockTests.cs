namespace Zarvine.Platform.Tests.Prefs;

/// <summary>One data folder, one copy of the game: a second copy is kept out until the first one's process ends.</summary>
public class DataFolderLockTests
{
    [Fact]
    public async Task ASecondCopyIsKeptOutUntilTheFirstIsKilled()
    {
        using var dir = new TempFolder();
        using var child = PrefStoreProcessTests.StartWriter("hold", dir.Path);
        try
        {
            var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal("holding", line);

            var log = new Log();
            var refused = Assert.Throws<UsageException>(() => DataFolder.Open(dir.Path, log));
            Assert.Contains("another copy of the game is running with the data folder " + dir.Path, refused.Message);
            // Nothing of this copy reached the folder.
            Assert.Equal(new[] { DataFolderLock.FileName }, Directory.GetFiles(dir.Path).Select(Path.GetFileName));

            child.Kill(); // SIGKILL: the lock file stays behind, the lock goes with the process.
            await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.True(DataFolder.Open(dir.Path, log).Exists);
            // This process now holds it; opening it again here is the same copy.
            Assert.True(DataFolder.Open(dir.Path, log).Exists);
            Assert.Empty(log.Errors);
        }
        finally
        {
            if (!child.HasExited) child.Kill();
        }
    }
}
