using System.Buffers.Binary;

namespace Zarvine.Desktop.Rendering;

/// <summary>
/// A font file's bytes and what its character map covers, read from the file's own tables (the
/// rasteriser renders an empty glyph for a letter the face lacks, so it cannot be asked). A collection
/// file is read at its first face, as the rasteriser reads it.
/// </summary>
public sealed class FaceFile
{
    readonly byte[] data;
    // The chosen subtable: its offset and format (4 or 12), or format 0 when the file has none we read.
    readonly int cmap, format;

    public FaceFile(string path, byte[] data)
    {
        Path = path;
        this.data = data;
        try
        {
            (cmap, format, Weight) = ReadTables();
        }
        catch (ArgumentOutOfRangeException)
        {
            (cmap, format, Weight) = (0, 0, 400);
        }
    }

    public string Path { get; }

    public ReadOnlySpan<byte> Data => data;

    /// <summary>The face's weight class (400 regular, 700 bold).</summary>
    public int Weight { get; }

    public bool Bold => Weight >= 600;

    /// <summary>Whether the face has a glyph of its own for the code point.</summary>
    public bool Has(int code)
    {
        try
        {
            return format switch
            {
                4 => code <= 0xFFFF && Format4(code) != 0,
                12 => Format12(code) != 0,
                _ => false,
            };
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));
    uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));

    (int cmap, int format, int weight) ReadTables()
    {
        int font = U32(0) == 0x74746366 /* ttcf */ ? (int)U32(12) : 0;
        int tables = U16(font + 4);
        int cmapAt = -1, os2At = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = font + 12 + 16 * i;
            uint tag = U32(rec);
            if (tag == 0x636D6170) cmapAt = (int)U32(rec + 8);
            else if (tag == 0x4F532F32) os2At = (int)U32(rec + 8);
        }
        int weight = os2At >= 0 ? U16(os2At + 4) : 400;
        if (cmapAt < 0) return (0, 0, weight);
        // Prefer the full-repertoire map (format 12), else the basic plane's (format 4), Unicode encodings only.
        int best = 0, bestFormat = 0;
        int n = U16(cmapAt + 2);
        for (int i = 0; i < n; i++)
        {
            int rec = cmapAt + 4 + 8 * i;
            int platform = U16(rec), encoding = U16(rec + 2);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int sub = cmapAt + (int)U32(rec + 4);
            int f = U16(sub);
            if ((f == 12 && bestFormat != 12) || (f == 4 && bestFormat == 0))
            {
                best = sub;
                bestFormat = f;
            }
        }
        return (best, bestFormat, weight);
    }

    int Format4(int code)
    {
        int segs = U16(cmap + 6) / 2;
        int ends = cmap + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
        int lo = 0, hi = segs - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (U16(ends + 2 * mid) < code) lo = mid + 1;
            else hi = mid;
        }
        int start = U16(starts + 2 * lo);
        if (code < start || code > U16(ends + 2 * lo)) return 0;
        int delta = U16(deltas + 2 * lo), rangeAt = ranges + 2 * lo, range = U16(rangeAt);
        if (range == 0) return (code + delta) & 0xFFFF;
        int glyph = U16(rangeAt + range + 2 * (code - start));
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    int Format12(int code)
    {
        long groups = U32(cmap + 12);
        long lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) / 2;
            int rec = cmap + 16 + (int)(12 * mid);
            uint first = U32(rec), last = U32(rec + 4);
            if (code < first) hi = mid - 1;
            else if (code > last) lo = mid + 1;
            else return (int)(U32(rec + 8) + (code - first));
        }
        return 0;
    }
}
