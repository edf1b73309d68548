/*
 * Pins how LogFile keeps, limits and survives losing its file, mostly by attaching it to a Log as
 * a sink and reading back what arrived. Opening rotates the previous log, writing ends near a size
 * limit, and a file that cannot be opened or written must not disturb the caller. The failure test
 * swaps the real file for Flaky streams over one shared buffer, with a flag that turns the errors
 * on and off.
 */
using System.Text;

namespace Zarvine.Platform.Tests.Prefs;

public class LogFileTests
{
    [Fact]
    public void OpeningKeepsThePreviousLogAsDot1ReplacingTheOlderOne()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("zarvine.log.1"), "two runs ago");
        File.WriteAllText(dir.File("zarvine.log"), "last run");
        var log = new Log();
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
    public void WritingStopsAfterTheLineThatPassesOneMegabyte()
    {
        using var dir = new TempFolder();
        var line = new string('é', 999); // two bytes each: about 2 kB a line
        using (var file = LogFile.Open(dir.Path))
            for (var i = 0; i < 1000; i++) file.WriteLine(line);
        var text = File.ReadAllText(dir.File("zarvine.log"));
        var size = Encoding.UTF8.GetByteCount(text);
        // A line is 1998 bytes plus its newline, so 1000 lines come to about 2 MB. The line that
        // crosses the limit is still written whole, so the size may exceed MaxBytes by at most one
        // line.
        Assert.InRange(size, LogFile.MaxBytes, LogFile.MaxBytes + 2000);
        Assert.EndsWith(line + Environment.NewLine, text);
    }

    [Fact]
    public void ALogThatCannotBeOpenedDropsLinesWithoutFailing()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("plain"), "");
        // The parent is a plain file, so no log can be made there, yet Open must return an object
        // that takes calls.
        using var file = LogFile.Open(Path.Combine(dir.Path, "plain", "data"));
        var log = new Log();
        log.AddSink(file);
        log.Error("still running");
        file.Write('x');
        file.Flush();
        // Only the file's copy is dropped; the log itself still records the error.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void AfterFailedWritesTheLogGoesOnAndSaysOnceHowManyLinesWereLost()
    {
        var disk = new MemoryStream();
        var failing = false;
        int opens = 0;
        var file = new LogFile(new Flaky(disk, () => failing), () =>
        {
            opens++;
            // Reopening fails as long as writing does, and the failed try is counted too.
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
        log.Error("four");
        log.Error("five");

        var lines = Encoding.UTF8.GetString(disk.ToArray()).Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // The notice stands before "four" because it goes out with the first write that works, and
        // its 2 are "two" and "three".
        Assert.Equal(new[] { "[error] one", "[error] log: 2 lines could not be written (No space left on device)", "[error] four", "[error] five" }, lines);
        // Reopening again for "five" would raise this count, so the recovered stream must stay in
        // use.
        Assert.Equal(2, opens);
        Assert.Equal(0, file.LostLines);
    }

    // Writes through to a shared buffer, failing while told to; disposing leaves the buffer open.
    sealed class Flaky(MemoryStream disk, Func<bool> failing) : Stream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            // Throwing before the copy keeps half a line out of the buffer.
            if (failing()) throw new IOException("No space left on device");
            disk.Write(buffer, offset, count);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => disk.Length;
        public override long Position { get => disk.Position; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    static string ReadShared(string path)
    {
        // The log still holds the file open for writing, so the reader must share write access or
        // the open may be refused.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }
}
