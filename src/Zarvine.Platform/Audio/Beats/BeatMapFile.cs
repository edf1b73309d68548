using System.Buffers.Binary;

namespace Zarvine.Platform;

/// <summary>
/// A song's analysed beat map kept beside it ("61.mp3" → "61.beats"): small, versioned, and tied to the
/// song file's length and time of change, so a changed file is analysed again. Read back it is outside
/// input: its size is capped and every count, time and level is checked before it is used.
/// </summary>
public static class BeatMapFile
{
    // Raised whenever the analysis changes, so every song is analysed again by the new one.
    public const int Version = 3;
    public const int MaxBytes = 4 * 1024 * 1024;
    const int MaxBeats = 60_000;
    const int MaxEnvelope = (int)(BeatMap.EnvelopeRate * 3 * 3600);
    static ReadOnlySpan<byte> Magic => "ZBMP"u8;
    const int HeadBytes = 4 + 4 + 8 + 8 + 8 + 4 + 4 + 4 + 4 + 4;

    public static string PathFor(string songPath) => Path.ChangeExtension(songPath, ".beats");

    /// <summary>The song file's length and time of last change, which the cache must match.</summary>
    public static (long length, long changed) Stamp(string songPath)
    {
        var info = new FileInfo(songPath);
        return (info.Length, info.LastWriteTimeUtc.Ticks);
    }

    public static byte[] Write(BeatMap map, (long length, long changed) stamp)
    {
        var b = new byte[HeadBytes + map.Beats.Length * 8 + map.Low.Length * 8];
        var s = b.AsSpan();
        Magic.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], Version);
        BinaryPrimitives.WriteInt64LittleEndian(s[8..], stamp.length);
        BinaryPrimitives.WriteInt64LittleEndian(s[16..], stamp.changed);
        BinaryPrimitives.WriteDoubleLittleEndian(s[24..], map.Tempo);
        BinaryPrimitives.WriteSingleLittleEndian(s[32..], map.Confidence);
        BinaryPrimitives.WriteInt32LittleEndian(s[36..], map.FirstDownbeat);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], map.BeatsPerBar);
        BinaryPrimitives.WriteInt32LittleEndian(s[44..], map.Beats.Length);
        BinaryPrimitives.WriteInt32LittleEndian(s[48..], map.Low.Length);
        int at = HeadBytes;
        foreach (var t in map.Beats) { BinaryPrimitives.WriteDoubleLittleEndian(s[at..], t); at += 8; }
        foreach (var v in map.Low) { BinaryPrimitives.WriteSingleLittleEndian(s[at..], v); at += 4; }
        foreach (var v in map.High) { BinaryPrimitives.WriteSingleLittleEndian(s[at..], v); at += 4; }
        return b;
    }

    /// <summary>The map in <paramref name="data"/>, or null when it is damaged, of another version, or made from another file.</summary>
    public static BeatMap? Read(ReadOnlySpan<byte> data, (long length, long changed) stamp)
    {
        if (data.Length < HeadBytes || data.Length > MaxBytes || !data[..4].SequenceEqual(Magic)) return null;
        if (BinaryPrimitives.ReadInt32LittleEndian(data[4..]) != Version) return null;
        if (BinaryPrimitives.ReadInt64LittleEndian(data[8..]) != stamp.length || BinaryPrimitives.ReadInt64LittleEndian(data[16..]) != stamp.changed) return null;
        double tempo = BinaryPrimitives.ReadDoubleLittleEndian(data[24..]);
        float confidence = BinaryPrimitives.ReadSingleLittleEndian(data[32..]);
        int down = BinaryPrimitives.ReadInt32LittleEndian(data[36..]);
        int perBar = BinaryPrimitives.ReadInt32LittleEndian(data[40..]);
        int beats = BinaryPrimitives.ReadInt32LittleEndian(data[44..]);
        int env = BinaryPrimitives.ReadInt32LittleEndian(data[48..]);
        if (!(tempo == 0 || tempo is >= 20 and <= 400) || !(confidence is >= 0 and <= 1)) return null;
        if (perBar is < 1 or > 16 || down < 0 || down >= perBar) return null;
        if (beats is < 0 or > MaxBeats || env is < 0 or > MaxEnvelope) return null;
        if (data.Length != HeadBytes + beats * 8L + env * 8L) return null;
        var b = new double[beats];
        int at = HeadBytes;
        for (int i = 0; i < beats; i++, at += 8)
        {
            b[i] = BinaryPrimitives.ReadDoubleLittleEndian(data[at..]);
            if (!(b[i] >= 0 && b[i] < 4 * 3600) || i > 0 && !(b[i] > b[i - 1])) return null;
        }
        var low = new float[env];
        var high = new float[env];
        for (int i = 0; i < env; i++, at += 4)
            if (!((low[i] = BinaryPrimitives.ReadSingleLittleEndian(data[at..])) is >= 0 and <= 1)) return null;
        for (int i = 0; i < env; i++, at += 4)
            if (!((high[i] = BinaryPrimitives.ReadSingleLittleEndian(data[at..])) is >= 0 and <= 1)) return null;
        return new BeatMap(tempo, b, down, perBar, confidence, low, high);
    }
}
