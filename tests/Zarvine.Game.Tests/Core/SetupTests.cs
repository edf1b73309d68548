/*
 * Checks how a run is set up before play: the settings seeded at first launch, the first scene,
 * the clock and random seed, the house ads and the headless report. Most tests build a real engine
 * with GameBoot.CreateEngine, load a scene with LoadFirstScene and step it through a HeadlessHost.
 * CreateEngine alone already seeds and applies saved values, so some tests never load a scene.
 * Each test that touches the disk uses its own temporary folder and deletes it at the end.
 */
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class SetupTests
{
    [Fact]
    public void TheFirstLaunchSeedsSoundAndMusicInOneWriteAndOnlyOnce()
    {
        using var prefs = PrefStore.InMemory();
        var writes = new List<string>();
        // Only trace lines that begin with "saving" are counted, so one line naming both keys
        // shows that they went out in a single write.
        prefs.WriteTrace = line => { if (line.StartsWith("saving", StringComparison.Ordinal)) writes.Add(line); };
        Loading.SeedSettings(prefs);
        Assert.Equal(new[] { "saving SoundVolume=i:1 Music=i:1" }, writes);
        prefs.SetInt(SavedKeys.Music, 0);
        // Music is now 0, as if switched off. Seeding again must neither put it back to 1 nor
        // write anything, so the total stays at two: the first seeding and this change.
        Loading.SeedSettings(prefs);
        Assert.Equal(0, prefs.GetInt(SavedKeys.Music));
        Assert.Equal(2, writes.Count);
    }

    [Fact]
    public void TheHeadlessReportIsOneLineOfJsonWithPrefsAndErrors()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zarvine-report-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Offline, so no launch ad holds the game time that the report counts.
            var o = new StartOptions { Offline = true, DataDir = dir, Sets = { new("Coins", 40), new("500", "say \"hi\"\n") } };
            // The planted text for key 500 holds quotes and a line break. The report must escape
            // them to stay on one line and still give back the same text when parsed.
            var log = new Log();
            using var engine = GameBoot.CreateEngine(o, log, new DeviceServices());
            GameBoot.LoadFirstScene(engine, o);
            var host = new HeadlessHost(engine, 540, 960);
            host.RunFrames(400);
            engine.Log.Error("a \\ problem");
            var json = HeadlessRun.Report(engine, host.Frames);
            Assert.DoesNotContain('\n', json);
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            var r = doc.RootElement;
            // The run began at the boot scene, so 400 frames must have been enough for it to move
            // on to scene 1.
            Assert.Equal(1, r.GetProperty("scene").GetInt32());
            Assert.Equal(400, r.GetProperty("frames").GetInt32());
            // Each frame counts as a sixtieth of a second, so 400 frames give about 6.667 seconds,
            // compared to three decimals.
            Assert.Equal(400 / 60.0, r.GetProperty("gameTime").GetDouble(), 3);
            var prefs = r.GetProperty("prefs");
            Assert.Equal(40, prefs.GetProperty("Coins").GetInt32());
            Assert.Equal("say \"hi\"\n", prefs.GetProperty("500").GetString());
            Assert.Equal(System.Text.Json.JsonValueKind.Number, prefs.GetProperty("Music").ValueKind);
            Assert.Contains("a \\ problem", r.GetProperty("errors").EnumerateArray().Select(e => e.GetString()));
            Assert.True(File.Exists(Path.Combine(dir, "prefs.db")));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// In the expected columns -1 means that the key is not stored at all. With no scene given,
    /// nothing may be seeded yet when CreateEngine returns.
    /// </summary>
    [Theory]
    [InlineData(4, false, 1, 1)]   // a level started directly still has the first launch's settings
    [InlineData(4, true, 1, 0)]    // which a saved key set at the start can still change
    [InlineData(null, false, -1, -1)] // the boot scene seeds them itself, on its first frame
    public void ARunStartedPastTheBootGetsTheFirstLaunchSettings(int? scene, bool musicOff, int sound, int music)
    {
        var dir = Path.Combine(Path.GetTempPath(), "zarvine-seed-" + Guid.NewGuid().ToString("N"));
        try
        {
            var o = new StartOptions { DataDir = dir, Scene = scene };
            // The planted value has to be applied after the seeding, or the seeded 1 would
            // overwrite this 0.
            if (musicOff) o.Sets.Add(new("Music", 0));
            using var engine = GameBoot.CreateEngine(o, new Log(), new DeviceServices());
            // HasKey is asked first because GetInt alone cannot tell a missing key from a stored
            // default.
            Assert.Equal(sound, engine.Prefs.HasKey("SoundVolume") ? engine.Prefs.GetInt("SoundVolume") : -1);
            Assert.Equal(music, engine.Prefs.HasKey("Music") ? engine.Prefs.GetInt("Music") : -1);
            // Vibrate has no column of its own; it is expected to match the sound value in each
            // row.
            Assert.Equal(sound, engine.Prefs.HasKey("Vibrate") ? engine.Prefs.GetInt("Vibrate") : -1);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void TheFirstSceneIsTheShowcaseTheSceneAskedForOrAUsageError()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zarvine-first-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The showcase takes the place of any scene asked for.
            var showcase = new StartOptions { DataDir = dir, Showcase = true, Scene = 999 };
            // Scene 999 does not exist, so loading would throw if the showcase did not take
            // precedence.
            using (var engine = GameBoot.CreateEngine(showcase, new Log(), new DeviceServices()))
            {
                GameBoot.LoadFirstScene(engine, showcase);
                new HeadlessHost(engine, 540, 960).RunFrames(120);
                Assert.NotNull(engine.FindPath("Gem"));
                Assert.NotNull(engine.FindPath("Canvas"));
                Assert.Empty(engine.Log.Errors);
                Assert.Null(engine.Fault);
            }
            using (var engine = GameBoot.CreateEngine(new StartOptions { DataDir = dir }, new Log(), new DeviceServices()))
            {
                // Scenes count from 0, so the count itself is the first index past the end. After
                // that refusal the same engine must still be able to load scene 4.
                int count = engine.Scenes.sceneCountInBuildSettings;
                var e = Assert.Throws<UsageException>(() => GameBoot.LoadFirstScene(engine, new StartOptions { Scene = count }));
                Assert.Equal($"--scene {count}: the game has scenes 0 to {count - 1}", e.Message);
                GameBoot.LoadFirstScene(engine, new StartOptions { Scene = 4 });
                Assert.Equal(4, engine.Scenes.activeSceneIndex);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static readonly DateTime Evening = new(2026, 12, 25, 20, 0, 0, DateTimeKind.Local);

    /// <summary>The first gift claim of a run started at the menu with the gift due, its time taken from --clock.</summary>
    static (int coins, DateTime startClock, DateTime laterClock) FirstGiftClaim(int seed)
    {
        var dir = Path.Combine(Path.GetTempPath(), "zarvine-gift-" + Guid.NewGuid().ToString("N"));
        try
        {
            var o = new StartOptions { DataDir = dir, Scene = 1, Offline = true, Seed = seed, Clock = Evening };
            // The stored gift time is eight hours before the clock, noon for an evening start at
            // 20:00, which makes the gift due.
            o.Sets.Add(new(GiftTime.Key.Name, GiftTime.Write(Evening.AddHours(-8))));
            using var engine = GameBoot.CreateEngine(o, new Log(), new DeviceServices());
            GameBoot.LoadFirstScene(engine, o);
            var start = engine.Device.LocalNow;
            var host = new HeadlessHost(engine, 540, 960);
            // One second lets the menu come up before the press, and another lets the claim reach
            // the saved coins. Together they move the clock on by about two seconds, which the
            // caller checks.
            host.RunFrames(60);
            host.Press("Canvas/Menu/GiftSpot/GiftBox/Box");
            host.RunFrames(60);
            return (engine.Prefs.GetInt("Coins"), start, engine.Device.LocalNow);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void TheFirstGiftOfARunIsDrawnFromItsSeedAndTheClockStartsWhereItIsSet()
    {
        // Each claim starts from an empty folder, so the coin balance is the gift alone. Seeds
        // start at 1, so amounts[2] belongs to seed 3.
        var amounts = Enumerable.Range(1, 12).Select(s => FirstGiftClaim(s).coins).ToArray();
        Assert.All(amounts, a => Assert.Contains(a, new[] { 50, 100, 150 }));
        // Without this check a gift that ignored the seed and paid one fixed amount would pass.
        Assert.True(amounts.Distinct().Count() > 1, "every seed paid " + amounts[0]);
        // The same seed pays the same.
        var (coins, start, later) = FirstGiftClaim(3);
        Assert.Equal(amounts[2], coins);
        Assert.Equal(Evening, start);
        Assert.InRange((later - Evening).TotalSeconds, 1.9, 2.1);
    }

    [Fact]
    public void TheHouseAdsComeFromTheGameAndThePlatformAloneShowsPlainOnes()
    {
        using var game = GameBoot.CreateEngine(new GameBootOptions());
        var ads = game.Ads.HouseAds;
        Assert.Contains(ads, a => a is { Title: "Level 91", Subtitle: "The last ride of the line", IsSong: false });
        Assert.Contains(ads, a => a.IsSong && a.Call == "UNLOCK THE SONG");
        // An engine made without GameBoot has no house ads, which shows that the list is supplied
        // by the game's setup.
        using var bare = new Engine();
        Assert.Empty(bare.Ads.HouseAds);
    }
}
