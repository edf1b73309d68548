/*
 * Turns RGBA bytes into a PNG stream and back, entirely in memory. Encode filters the rows,
 * compresses them as one zlib stream and wraps the result in three chunks, each sealed with a CRC
 * from the shared table. Decode walks the chunks, gathers the compressed data, inflates it and
 * undoes the filters from the top row down. Both sides use the same raw layout: one filter byte,
 * then width * 4 pixel bytes per row.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Zarvine.Platform;

/// <summary>
/// PNG files of 8-bit RGBA pictures: written with one filter per row, read back with any of the five
/// row filters. Enough for the game's own packaged pictures; other colour types are refused.
/// </summary>
public static class Png
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4) throw new ArgumentException("pixels do not match the size");
        int stride = width * 4;
        var raw = new byte[(stride + 1) * height];
        for (int y = 0; y < height; y++)
        {
            // Sub filter: pictures drawn from gradients compress far better as differences.
            int o = y * (stride + 1);
            raw[o] = 1;
            var row = rgba.Slice(y * stride, stride);
            // Subtracts the same channel of the pixel to the left, wrapping modulo 256: 10 after
            // 250 stores 16, and decoding adds 250 and wraps back to 10.
            for (int x = 0; x < stride; x++) raw[o + 1 + x] = (byte)(row[x] - (x >= 4 ? row[x - 4] : 0));
        }
        using var zipped = new MemoryStream();
        // The compressor must be disposed before zipped is read, since that writes the end of the
        // stream; leaveOpen keeps the buffer usable.
        using (var z = new ZLibStream(zipped, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write(Signature);
        // Bytes 10 to 12 stay zero; the last means no interlacing, which Decode requires.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", zipped.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>The size and RGBA pixels of a PNG; throws <see cref="InvalidDataException"/> for anything it cannot read.</summary>
    public static (int width, int height, byte[] rgba) Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file[pos..]);
            var type = file.Slice(pos + 4, 4);
            // The 12 counts the length, type and CRC fields, four bytes each; the long sum keeps a
            // huge length from overflowing past the check.
            if (len < 0 || pos + 12 + (long)len > file.Length) throw new InvalidDataException("PNG chunk runs past the end");
            var data = file.Slice(pos + 8, len);
            if (type.SequenceEqual("IHDR"u8))
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[9] != 6 || data[12] != 0) throw new InvalidDataException("only 8-bit RGBA PNG pictures are read");
                // The pixel cap also keeps the int buffer sizes below from overflowing: at most 64
                // million pixel bytes plus one per row.
                if (width <= 0 || height <= 0 || (long)width * height > 16_000_000) throw new InvalidDataException("PNG size out of range");
            }
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
            pos += 12 + len;
        }
        // Width stays zero until a header has passed its checks.
        if (width == 0) throw new InvalidDataException("PNG without a header");
        int stride = width * 4;
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            // A single read may return fewer bytes than asked, so this repeats until raw is full
            // or the data ends; a short stream then gets the same exception type as other bad
            // files.
            int got = z.ReadAtLeast(raw, raw.Length, throwOnEndOfStream: false);
            if (got < raw.Length) throw new InvalidDataException("PNG pixels cut short");
        }
        var px = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = px.AsSpan(y * stride, stride);
            var up = y > 0 ? px.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int x = 0; x < stride; x++)
            {
                // Left, above and above-left come from pixels already restored, so rows and bytes
                // must be handled in ascending order. Neighbours outside the picture count as 0.
                int a = x >= 4 ? dst[x - 4] : 0, b = y > 0 ? up[x] : 0, c = x >= 4 && y > 0 ? up[x - 4] : 0;
                int v = filter switch
                {
                    0 => src[x],
                    1 => src[x] + a,
                    2 => src[x] + b,
                    3 => src[x] + ((a + b) >> 1),
                    4 => src[x] + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown PNG row filter {filter}"),
                };
                dst[x] = (byte)v;
            }
        }
        return (width, height, px);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The length field counts only the data, while the CRC covers type and data, so its running
    /// value passes through both Crc calls before the final inversion.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc(head[4..], 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    /// <summary>The CRC-32 that guards each chunk of the file.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data) => Crc(data, 0xFFFFFFFFu) ^ 0xFFFFFFFFu;

    static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Entry n is the effect of shifting byte n through eight CRC steps, letting Crc take a byte at
    /// a time. For 128, seven plain shifts leave 1 and the eighth gives 0xEDB88320.
    /// </summary>
    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
