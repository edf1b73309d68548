namespace Zarvine.Platform.Tests.Prefs;

/// <summary>The saved game on a nearly full disk: its own WAL must not take the room the values need.</summary>
public class PrefStoreSmallDiskTests
{
    // A session's writes: coins counted up, stars and progress, a few song names, settings flipped.
    static void Play(PrefStore store, int writes)
    {
        for (int i = 0; i < writes; i++)
        {
            switch (i % 5)
            {
                case 0: store.SetInt("Coins", i); break;
                case 1: store.SetInt("Star" + (i % 91 + 1), i % 4); break;
                case 2: store.SetInt("LevelsS", i % 92 + 1); break;
                case 3: store.SetString((i % 40 + 61).ToString(System.Globalization.CultureInfo.InvariantCulture), "Imported song number " + i); break;
                default: store.SetInt("Music", i % 2); break;
            }
        }
    }

    [SmallVolumeFact]
    public void ASessionOnAVolumeWithLittleRoomLeftReachesTheDiskWhole()
    {
        using var volume = SmallVolume.TryMount(256, out _)!;
        var data = Path.Combine(volume.Path, "zarvine");
        Directory.CreateDirectory(data);
        volume.LeaveFree(160 * 1024);
        var log = new Log();
        using (var store = PrefStore.Open(data, log))
        {
            Play(store, 2000);
            Assert.Equal(0, store.UnsavedCount);
            long wal = new FileInfo(Path.Combine(data, PrefStore.FileName + "-wal")).Length;
            Assert.True(wal <= (PrefStore.WalPages + 2) * 4200L, $"the WAL holds {wal} bytes");

            // The disk then fills to its last byte while the game runs: the values already saved still
            // take their changes, in the room the WAL gives back.
            volume.FillUp();
            for (int i = 0; i < 200; i++) store.SetInt("Coins", 5000 + i);
            Assert.Equal(0, store.UnsavedCount);
        }
        Assert.Empty(log.Errors);

        using var reopened = PrefStore.Open(data, log);
        Assert.Equal(5199, reopened.GetInt("Coins"));
        Assert.Equal("Imported song number 1998", reopened.GetString("99"));
        Assert.Equal(1, reopened.GetInt("Music"));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Far less room: beside the WAL's fixed index (32 KB) only about the save's own size. A WAL that waits for
    /// several pages before its checkpoint takes that room; one checkpointed after each write leaves it.
    /// </summary>
    [SmallVolumeFact]
    public void ASessionWithRoomForLittleMoreThanTheSaveItselfReachesTheDisk()
    {
        foreach (bool savedBefore in new[] { false, true })
        {
            using var volume = SmallVolume.TryMount(256, out _)!;
            var data = Path.Combine(volume.Path, "zarvine");
            Directory.CreateDirectory(data);
            var log = new Log();
            if (savedBefore)
                using (var store = PrefStore.Open(data, log)) Play(store, 500);
            volume.LeaveFree(64 * 1024);
            using (var store = PrefStore.Open(data, log))
            {
                Play(store, 3000);
                Assert.Equal(0, store.UnsavedCount);
            }
            Assert.Empty(log.Errors);
            using var reopened = PrefStore.Open(data, log);
            Assert.Equal(2995, reopened.GetInt("Coins"));
            Assert.Equal("Imported song number 2998", reopened.GetString("99"));
        }
    }
}
