namespace Zarvine.Platform;

/// <summary>
/// Checks that a picked file is an MP3 the game can play before anything is copied: it must be a
/// readable file, its first MPEG audio frames (after any ID3 tags, however large) must chain one to the
/// next, and the decoder must get sound out of it. Only the start of the file is read, so a huge file
/// is judged as fast as a small one. Safe to run off the main thread.
/// </summary>
public static class SongFileCheck
{
    /// <summary>How far past the tags the first frame is looked for.</summary>
    const int SearchWindow = 64 * 1024;

    static readonly int[] BitratesV1 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    static readonly int[] BitratesV2 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    static readonly int[][] Rates = [[11025, 12000, 8000], [0, 0, 0], [22050, 24000, 16000], [44100, 48000, 32000]];

    public static SongFileVerdict Check(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return No("No file chosen.");
        string shown = Path.GetFileName(path.TrimEnd('/', '\\'));
        if (shown.Length == 0) shown = path;
        try
        {
            if (Directory.Exists(path)) return No($"\"{shown}\" is a folder, not a file.");
            if (!File.Exists(path)) return No($"\"{shown}\" cannot be read: there is no such file.");
            using var f = GameFiles.OpenRegular(path, 16 * 1024);
            long length = f.Length;
            var head = new byte[12];
            int n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            if (n == 0) return No($"\"{shown}\" is empty, not an MP3 file.", 0);
            if (n >= 12 && head.AsSpan(0, 4).SequenceEqual("RIFF"u8) && head.AsSpan(8, 4).SequenceEqual("WAVE"u8))
                return No($"\"{shown}\" is a WAV file, not an MP3 file.", length);
            long audio = SkipTags(f, head, n);
            if (audio < 0 || audio >= length) return No($"\"{shown}\" holds no sound, only a tag.", length);
            f.Position = audio;
            var window = new byte[(int)Math.Min(SearchWindow + 4096, length - audio)];
            int got = f.ReadAtLeast(window, window.Length, throwOnEndOfStream: false);
            if (!FindFrames(window.AsSpan(0, got), length - audio))
                return No($"\"{shown}\" is not an MP3 file.", length);
        }
        catch (UnauthorizedAccessException)
        {
            return No($"\"{shown}\" cannot be read: permission denied.");
        }
        catch (IOException e)
        {
            return No($"\"{shown}\" cannot be read: {e.Message}");
        }
        // The frames look right: the decoder has the last word.
        try
        {
            using var dec = new Mp3Decoder(path);
            var buf = new float[4096 * Math.Max(1, dec.Channels)];
            int frames = 0;
            for (int i = 0; i < 8 && frames == 0; i++) frames = dec.Read(buf);
            if (frames <= 0) return No($"\"{shown}\" does not decode as MP3: no sound in it.");
            return new SongFileVerdict(true, $"\"{shown}\" is ready to add.", new FileInfo(path).Length);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return No($"\"{shown}\" does not decode as MP3: {e.Message}");
        }
    }

    static SongFileVerdict No(string why, long bytes = -1) => new(false, why, bytes);

    // ID3v2 tags at the start (there may be several): their sizes say where the sound starts.
    static long SkipTags(FileStream f, byte[] head, int n)
    {
        long at = 0;
        var h = head;
        while (n >= 10 && h[0] == 'I' && h[1] == 'D' && h[2] == '3')
        {
            if ((h[6] | h[7] | h[8] | h[9]) >= 0x80) return -1;
            long size = (h[6] << 21) | (h[7] << 14) | (h[8] << 7) | h[9];
            at += 10 + size + ((h[5] & 0x10) != 0 ? 10 : 0);
            if (at >= f.Length) return -1;
            f.Position = at;
            h = new byte[10];
            n = f.ReadAtLeast(h, 10, throwOnEndOfStream: false);
        }
        return at;
    }

    /// <summary>True when the buffer holds an MPEG layer III frame followed by a second one of the same stream (or the end).</summary>
    static bool FindFrames(ReadOnlySpan<byte> b, long remaining)
    {
        int limit = Math.Min(b.Length - 4, SearchWindow);
        for (int i = 0; i <= limit; i++)
        {
            if (!Header(b[i..], out int len, out int version, out int rate)) continue;
            int next = i + len;
            // A file of exactly one frame ends where the frame does.
            if (next == remaining) return true;
            if (next + 4 > b.Length) continue;
            if (Header(b[next..], out int len2, out int v2, out int r2) && v2 == version && r2 == rate)
            {
                int third = next + len2;
                if (third + 4 > b.Length || third == remaining) return true;
                if (Header(b[third..], out _, out int v3, out int r3) && v3 == version && r3 == rate) return true;
            }
        }
        return false;
    }

    static bool Header(ReadOnlySpan<byte> b, out int length, out int version, out int rate)
    {
        length = version = rate = 0;
        if (b.Length < 4 || b[0] != 0xFF || (b[1] & 0xE0) != 0xE0) return false;
        version = (b[1] >> 3) & 3;           // 0 = 2.5, 2 = 2, 3 = 1; 1 reserved
        int layer = (b[1] >> 1) & 3;         // 1 = layer III
        int bitrateIndex = b[2] >> 4;
        int rateIndex = (b[2] >> 2) & 3;
        int padding = (b[2] >> 1) & 1;
        if (version == 1 || layer != 1 || bitrateIndex is 0 or 15 || rateIndex == 3) return false;
        rate = Rates[version][rateIndex];
        int kbps = (version == 3 ? BitratesV1 : BitratesV2)[bitrateIndex];
        length = (version == 3 ? 144 : 72) * kbps * 1000 / rate + padding;
        return length > 4;
    }
}
