/*
 * Checks the file side of the platform: choosing the data folder, copying and comparing files, the
 * run's log, and refusing files that aren't regular. Most tests work in a TempFolder of their own
 * and check both the returned result and what is left on disk. The log tests feed a LogFile
 * directly or through a Log it is attached to as a sink, with Flaky standing in for a full disk.
 * SpecialFileTests sends several readers through one Read method that turns their different ways
 * of failing into text.
 */
using System.Text;

namespace Zarvine.Platform.Tests.Prefs;

public class DataFolderTests
{
    /// <summary>
    /// The three sources are tried in order, and an empty or relative value passes the choice on.
    /// With option null and "relative/data", the home path wins.
    /// </summary>
    [Theory]
    [InlineData("/opt/saves", "/xdg", "/opt/saves")]
    [InlineData(null, "/xdg", "/xdg/zarvine")]
    [InlineData(null, null, "/home/p/.local/share/zarvine")]
    [InlineData(null, "", "/home/p/.local/share/zarvine")]
    // A relative XDG_DATA_HOME is invalid; the saved game must not depend on the working folder.
    [InlineData(null, "relative/data", "/home/p/.local/share/zarvine")]
    [InlineData("", "/xdg", "/xdg/zarvine")]
    public void Resolves_data_dir_option_then_xdg_then_home(string? option, string? xdg, string expected)
    {
        var path = DataFolder.Resolve(option, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/p");
        Assert.Equal(expected, path);
    }

    [Fact]
    public void Open_creates_the_folder_and_names_songs_inside_it()
    {
        using var dir = new TempFolder();
        var log = new Log();
        // Only XDG_DATA_HOME answers the lookup, so a folder under the temporary path shows which
        // source was used.
        var folder = DataFolder.Open(null, log, name => name == "XDG_DATA_HOME" ? dir.Path : null, "/nowhere");
        Assert.True(folder.Exists);
        Assert.True(Directory.Exists(Path.Combine(dir.Path, "zarvine")));
        Assert.Equal(Path.Combine(dir.Path, "zarvine", "Songs"), folder.SongsPath);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_logged_not_thrown()
    {
        using var dir = new TempFolder();
        // The file blocks creation because no folder can be made beneath it.
        File.WriteAllText(dir.File("file"), "");
        var log = new Log();
        var folder = DataFolder.Open(Path.Combine(dir.Path, "file", "zarvine"), log);
        Assert.False(folder.Exists);
        Assert.Single(log.Errors);
    }
}

/// <summary>
/// These helpers report trouble as false or zero instead of throwing, so callers must look at the
/// result.
/// </summary>
public class GameFilesTests
{
    [Fact]
    public void Copy_never_overwrites_and_a_failed_copy_leaves_nothing()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("a.mp3"), "new song");
        File.WriteAllText(dir.File("61.mp3"), "kept song");

        Assert.True(GameFiles.CopyFileNoOverwrite(dir.File("a.mp3"), dir.File("62.mp3")));
        Assert.Equal("new song", File.ReadAllText(dir.File("62.mp3")));
        // A taken target name gives false and its content stays, so false doesn't mean that the
        // target is absent.
        Assert.False(GameFiles.CopyFileNoOverwrite(dir.File("a.mp3"), dir.File("61.mp3")));
        Assert.Equal("kept song", File.ReadAllText(dir.File("61.mp3")));
        // With no source to read, not even an empty target may appear.
        Assert.False(GameFiles.CopyFileNoOverwrite(dir.File("missing.mp3"), dir.File("63.mp3")));
        Assert.False(File.Exists(dir.File("63.mp3")));
        // This source opens but fails on the first read: the target made by then must go.
        Assert.False(GameFiles.CopyFileNoOverwrite("/proc/self/mem", dir.File("64.mp3")));
        Assert.False(File.Exists(dir.File("64.mp3")));
    }

    [Fact]
    public void Folder_helpers_count_only_direct_files_and_missing_folders_count_zero()
    {
        using var dir = new TempFolder();
        var songs = Path.Combine(dir.Path, "Songs");
        Assert.False(GameFiles.FolderExists(songs));
        // Counting before the folder exists gives 0 rather than an exception.
        Assert.Equal(0, GameFiles.CountFiles(songs));
        Assert.True(GameFiles.CreateFolder(songs));
        File.WriteAllText(Path.Combine(songs, "61.mp3"), "");
        File.WriteAllText(Path.Combine(songs, "62.mp3"), "");
        // The subfolder is there to be left out: two files and one folder count as 2.
        Directory.CreateDirectory(Path.Combine(songs, "sub"));
        Assert.Equal(2, GameFiles.CountFiles(songs));
        File.WriteAllText(dir.File("plain"), "");
        // The parent is a plain file, so the folder can't be made and the helper returns false.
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
        // A fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(3).NextBytes(bytes);
        // A copy, since the cases below change one side and the other must keep its bytes.
        var other = (byte[])bytes.Clone();
        switch (kind)
        {
            // Flipping the lowest bit changes the byte whatever its value was.
            case "last byte differs": other[^1] ^= 1; break;
            case "first byte differs": other[0] ^= 1; break;
            // The first 200,000 bytes agree, so only the length tells the files apart.
            case "one byte longer": other = [.. bytes, 0]; break;
            case "both empty": bytes = other = []; break;
        }
        File.WriteAllBytes(dir.File("a.mp3"), bytes);
        if (kind == "other is a folder") Directory.CreateDirectory(dir.File("b.mp3"));
        else if (kind == "other is a pipe")
        {
            // Opening a pipe with no writer would wait forever: it must be refused before that.
            using var mk = System.Diagnostics.Process.Start("mkfifo", dir.File("b.mp3"))!;
            mk.WaitForExit();
            // If mkfifo failed there would be no b.mp3, and the case would pass as a missing file
            // without testing a pipe.
            Assert.Equal(0, mk.ExitCode);
        }
        else if (kind != "other missing") File.WriteAllBytes(dir.File("b.mp3"), other);
        Assert.Equal(same, GameFiles.SameContent(dir.File("a.mp3"), dir.File("b.mp3")));
    }

    /// <summary>
    /// Only the part from the last dot goes, so "Best Tune.final.mp3" keeps ".final" and ".mp3"
    /// leaves an empty name.
    /// </summary>
    [Theory]
    [InlineData("/music/Best Tune.final.mp3", "Best Tune.final")]
    [InlineData("/music/Tune", "Tune")]
    [InlineData("Tune.mp3", "Tune")]
    [InlineData("/music/.mp3", "")]
    public void File_name_without_its_last_extension(string path, string expected) =>
        Assert.Equal(expected, GameFiles.FileNameWithoutExtension(path));
}

public class LogFileTests
{
    /// <summary>
    /// Opening moves zarvine.log to zarvine.log.1 over the older one, so exactly one earlier run is
    /// kept.
    /// </summary>
    [Fact]
    public void Opening_keeps_the_previous_log_as_dot_1_replacing_the_older_one()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("zarvine.log.1"), "two runs ago");
        File.WriteAllText(dir.File("zarvine.log"), "last run");
        var log = new Log();
        // The file is disposed before the .1 file is checked, but the new log is read while still
        // open.
        using (var file = LogFile.Open(dir.Path))
        {
            log.AddSink(file);
            log.Error("boom");
            // Each line is flushed by the log, so it is on disk while the game still runs.
            Assert.Equal("[error] boom" + Environment.NewLine, ReadShared(dir.File("zarvine.log")));
        }
        Assert.Equal("last run", File.ReadAllText(dir.File("zarvine.log.1")));
    }

    [Fact]
    public void Writing_stops_after_the_line_that_passes_one_megabyte()
    {
        using var dir = new TempFolder();
        // A line is 1,998 bytes plus its line break, so the 1,000 lines below offer nearly 2 MB,
        // well past the limit.
        var line = new string('é', 999); // two bytes each: about 2 kB a line
        using (var file = LogFile.Open(dir.Path))
            for (var i = 0; i < 1000; i++) file.WriteLine(line);
        var text = File.ReadAllText(dir.File("zarvine.log"));
        var size = Encoding.UTF8.GetByteCount(text);
        // The limit is checked between lines, not within one: a log one byte short of it still
        // takes a whole line and ends less than 2,000 bytes over.
        Assert.InRange(size, LogFile.MaxBytes, LogFile.MaxBytes + 2000);
        // The last line is complete, so stopping doesn't cut a line in two.
        Assert.EndsWith(line + Environment.NewLine, text);
    }

    [Fact]
    public void A_log_that_cannot_be_opened_drops_lines_without_failing()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("plain"), "");
        // The folder would have to lie under a plain file, so opening fails, yet Open still
        // returns an object that can be written to.
        using var file = LogFile.Open(Path.Combine(dir.Path, "plain", "data"));
        var log = new Log();
        log.AddSink(file);
        log.Error("still running");
        file.Write('x');
        file.Flush();
        // The log keeps its own record of the error, and the dead sink adds no error of its own.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void After_failed_writes_the_log_goes_on_and_says_once_how_many_lines_were_lost()
    {
        var disk = new MemoryStream();
        var failing = false;
        int opens = 0;
        // Both the first stream and the reopened ones write to the same buffer and read the same
        // failing flag, so flipping the variable breaks or repairs them all at once.
        var file = new LogFile(new Flaky(disk, () => failing), () =>
        {
            opens++;
            if (failing) throw new IOException("No space left on device");
            return new Flaky(disk, () => failing);
        });
        var log = new Log();
        log.AddSink(file);

        log.Error("one");
        failing = true;
        log.Error("two");
        log.Error("three");
        failing = false;
        // The first line after recovery brings the notice with it: the count of lost lines and the
        // reason are written before "four", and "five" follows without a second notice.
        log.Error("four");
        log.Error("five");

        var lines = Encoding.UTF8.GetString(disk.ToArray()).Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(new[] { "[error] one", "[error] log: 2 lines could not be written (No space left on device)", "[error] four", "[error] five" }, lines);
        // The opener runs twice in all, so it isn't called for each line.
        Assert.Equal(2, opens);
        // The count returns to zero once the loss has been reported, so a later failure starts a
        // new count.
        Assert.Equal(0, file.LostLines);
    }

    // Writes through to a shared buffer, failing while told to; disposing leaves the buffer open.
    sealed class Flaky(MemoryStream disk, Func<bool> failing) : Stream
    {
        /// <summary>
        /// The base class sends its other Write overloads here. The check comes before the copy, so
        /// a failed write leaves no partial line in the buffer.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (failing()) throw new IOException("No space left on device");
            disk.Write(buffer, offset, count);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => disk.Length;
        public override long Position { get => disk.Position; set => throw new NotSupportedException(); }
        /// <summary>
        /// Flushing never fails, so the simulated fault shows only in Write.
        /// </summary>
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    /// <summary>
    /// LogFile may still have the file open for writing, so the reader must agree to share it for
    /// writing as well; asking for read sharing alone can clash with the writer.
    /// </summary>
    static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }
}

public class SpecialFileTests
{
    /// <summary>
    /// Each name selects an arm of Read, with "clip" taking the default one; a new reader needs
    /// both a name here and an arm there.
    /// </summary>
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
            // A pipe with no writer blocks whoever opens it for reading, while /dev/zero opens at
            // once and never ends. The two catch different mistakes.
            if (special == "pipe") Zarvine.Tests.Shared.Fifo.Make(path);
            else File.CreateSymbolicLink(path, "/dev/zero");
            var log = new Log();
            var read = Task.Run(() => Read(reader, path, dir, log));
            // Running out of time throws and fails the test, but doesn't stop the stuck task. The
            // 20 seconds must stay above the 10 that the clip case may spend polling.
            var outcome = await read.WaitAsync(TimeSpan.FromSeconds(20));
            // The readers word their refusals differently, so any of three marks is accepted; the
            // outcome is put in the failure message to show what was read instead.
            Assert.True(outcome.Contains("not a regular file", StringComparison.Ordinal) || outcome.Contains("damaged", StringComparison.Ordinal)
                        || outcome.StartsWith("Failed", StringComparison.Ordinal), $"{reader}, {special}: {outcome}");
            // The name must be free before the device link takes it in the second round. For
            // prefs, the entry may no longer be there after the store has been opened.
            if (File.Exists(path) || reader != "prefs") File.Delete(path);
        }
    }

    /// <summary>
    /// Turns returned text, log entries, a bool or a load state into one string for the caller to
    /// search. Only IOException becomes text; any other exception reaches the test and fails it.
    /// </summary>
    static string Read(string reader, string path, TempFolder dir, Log log)
    {
        try
        {
            switch (reader)
            {
                case "small text": return GameFiles.ReadSmallText(path, 1024);
                // A successful read returns just a length, which matches none of the accepted
                // marks.
                case "small bytes": return GameFiles.ReadSmallBytes(path, 1024).Length.ToString();
                case "song check": return SongFileCheck.Check(path).Message;
                // The copy only answers true or false, so its refusal is put into the words the
                // caller looks for.
                case "copy": return GameFiles.CopyFileNoOverwrite(path, dir.File("61.mp3")) ? "copied" : "not a regular file: refused";
                case "ad settings":
                    var settings = Zarvine.Platform.Ads.AdSettings.Load(Path.GetDirectoryName(path)!, log);
                    return string.Join(" ", log.Errors) + (settings == Zarvine.Platform.Ads.AdSettings.Empty ? "" : " read");
                case "prefs":
                    using (var store = PrefStore.Open(dir.Path, log))
                    {
                        // Setting a value after opening also takes the store through a change
                        // while the special file is, or was, in its place.
                        store.SetInt("Coins", 5);
                        // This text is built before the store is disposed, so it holds only errors
                        // logged up to here.
                        return string.Join(" ", log.Errors) + (store.IsSaving ? "" : " not saving");
                    }
                default:
                    using (var e = new Engine(new EngineOptions()))
                    {
                        var clip = e.Audio.LoadClip(path);
                        // Loading goes on in the background, so the state is polled for up to
                        // 2,000 × 5 ms, about 10 seconds. A clip still loading then returns a text
                        // starting with "Loading", not "Failed".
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
