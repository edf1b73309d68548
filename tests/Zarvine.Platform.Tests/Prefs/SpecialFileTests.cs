namespace Zarvine.Platform.Tests.Prefs;

public class SpecialFileTests
{
    public static TheoryData<string> Readers => new() { "small text", "small bytes", "song check", "copy", "ad settings", "prefs", "clip" };

    /// <summary>
    /// Reading a named pipe would wait for a writer for ever, and a device may never end: every read the game
    /// makes of a file refuses both at once. Each reader runs on its own task so that a regression fails here
    /// instead of hanging the run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Readers))]
    public async Task EveryReaderRefusesAPipeAndADeviceWithoutWaiting(string reader)
    {
        using var dir = new TempFolder();
        foreach (var special in new[] { "pipe", "device" })
        {
            // The device is reached through a link of the file's name, as a file picked or placed there would be.
            string path = dir.File(reader == "prefs" ? PrefStore.FileName : reader == "ad settings" ? "ads.json" : "x.mp3");
            if (special == "pipe") Zarvine.Tests.Shared.Fifo.Make(path);
            else File.CreateSymbolicLink(path, "/dev/zero");
            var log = new Log();
            var read = Task.Run(() => Read(reader, path, dir, log));
            var outcome = await read.WaitAsync(TimeSpan.FromSeconds(20));
            Assert.True(outcome.Contains("not a regular file", StringComparison.Ordinal) || outcome.Contains("damaged", StringComparison.Ordinal)
                        || outcome.StartsWith("Failed", StringComparison.Ordinal), $"{reader}, {special}: {outcome}");
            if (File.Exists(path) || reader != "prefs") File.Delete(path);
        }
    }

    static string Read(string reader, string path, TempFolder dir, Log log)
    {
        try
        {
            switch (reader)
            {
                case "small text": return GameFiles.ReadSmallText(path, 1024);
                case "small bytes": return GameFiles.ReadSmallBytes(path, 1024).Length.ToString();
                case "song check": return SongFileCheck.Check(path).Message;
                case "copy": return GameFiles.CopyFileNoOverwrite(path, dir.File("61.mp3")) ? "copied" : "not a regular file: refused";
                case "ad settings":
                    var settings = Zarvine.Platform.Ads.AdSettings.Load(Path.GetDirectoryName(path)!, log);
                    return string.Join(" ", log.Errors) + (settings == Zarvine.Platform.Ads.AdSettings.Empty ? "" : " read");
                case "prefs":
                    using (var store = PrefStore.Open(dir.Path, log))
                    {
                        store.SetInt("Coins", 5);
                        return string.Join(" ", log.Errors) + (store.IsSaving ? "" : " not saving");
                    }
                default:
                    using (var e = new Engine(new EngineOptions()))
                    {
                        var clip = e.Audio.LoadClip(path);
                        for (int i = 0; i < 2000 && clip.loadState == AudioDataLoadState.Loading; i++) Thread.Sleep(5);
                        return clip.loadState + " " + string.Join(" ", e.Log.Errors);
                    }
            }
        }
        catch (IOException ex)
        {
            return ex.Message;
        }
    }
}
