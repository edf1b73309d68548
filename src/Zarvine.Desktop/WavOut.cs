/*
 * Opens a writer in the constructor, hands it each block of samples and closes it in Dispose. The
 * sink field carries the state: null means nothing is being recorded, whether opening failed, a
 * write failed or Dispose has run, and Write then returns at once.
 */
using Zarvine.Platform;

namespace Zarvine.Desktop;

/// <summary>The --audio-out file: everything the mixer produced, as a WAV file. A write failure is logged once and ends the recording.</summary>
sealed class WavOut : IDisposable
{
    readonly Log log;
    WavWriter? sink;

    public WavOut(string path, Log log)
    {
        this.log = log;
        try
        {
            // The full path gives a bare name such as "out.wav" the current directory as its
            // folder.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            sink = new WavWriter(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Sound not recorded: cannot write {path} ({e.Message})");
        }
    }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (sink is null) return;
        try
        {
            sink.Write(interleavedStereo);
        }
        catch (IOException e)
        {
            log.Error($"Sound recording stopped: {e.Message}");
            sink.Dispose();
            // Later blocks must not reach the closed writer or log the failure again.
            sink = null;
        }
    }

    public void Dispose()
    {
        try
        {
            sink?.Dispose();
        }
        catch (IOException e)
        {
            log.Error($"Sound recording not finished: {e.Message}");
        }
        sink = null;
    }
}
