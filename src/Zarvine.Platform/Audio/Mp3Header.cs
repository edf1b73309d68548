namespace Zarvine.Platform;

/// <summary>The four bytes that start an MPEG audio frame, decoded.</summary>
internal readonly struct Mp3Header
{
    static readonly int[][] Kbps =
    {
        new[] { 0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448 }, // version 1, layer I
        new[] { 0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384 },    // version 1, layer II
        new[] { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320 },     // version 1, layer III
        new[] { 0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256 },    // version 2 and 2.5, layer I
        new[] { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160 },         // version 2 and 2.5, layers II and III
    };

    static readonly int[][] Rates = { new[] { 11025, 12000, 8000 }, new int[0], new[] { 22050, 24000, 16000 }, new[] { 44100, 48000, 32000 } };

    /// <summary>3 for MPEG-1, 2 for MPEG-2, 0 for MPEG-2.5.</summary>
    public readonly int Version;
    /// <summary>1, 2 or 3.</summary>
    public readonly int Layer;
    public readonly bool HasCrc;
    public readonly int Bitrate;
    public readonly int SampleRate;
    /// <summary>Index of the sample rate in the band tables: 0–2 MPEG-1, 3–5 MPEG-2, 6–8 MPEG-2.5.</summary>
    public readonly int RateTable;
    public readonly int Padding;
    /// <summary>0 stereo, 1 joint stereo, 2 dual channel, 3 mono.</summary>
    public readonly int Mode;
    public readonly int ModeExtension;
    public readonly int FrameBytes;

    Mp3Header(int version, int layer, bool crc, int bitrate, int rate, int rateTable, int padding, int mode, int ext, int bytes)
    {
        Version = version;
        Layer = layer;
        HasCrc = crc;
        Bitrate = bitrate;
        SampleRate = rate;
        RateTable = rateTable;
        Padding = padding;
        Mode = mode;
        ModeExtension = ext;
        FrameBytes = bytes;
    }

    public int Channels => Mode == 3 ? 1 : 2;
    public bool Lsf => Version != 3;
    public int SamplesPerFrame => Layer == 1 ? 384 : Layer == 2 || !Lsf ? 1152 : 576;
    public int SideInfoBytes => Lsf ? (Mode == 3 ? 9 : 17) : (Mode == 3 ? 17 : 32);

    /// <summary>What must not change from frame to frame of one stream: version, layer, rate and mono or not.</summary>
    public uint Shape => (uint)(Version << 5 | Layer << 3 | RateTable % 3 << 1 | (Mode == 3 ? 1 : 0));

    /// <summary>Reads a header; false for anything that is not a frame of a known, fixed bit rate.</summary>
    public static bool TryParse(ReadOnlySpan<byte> h, out Mp3Header header)
    {
        header = default;
        if (h.Length < 4 || h[0] != 0xFF || (h[1] & 0xE0) != 0xE0) return false;
        int version = (h[1] >> 3) & 3, layerBits = (h[1] >> 1) & 3;
        int bitrateIndex = h[2] >> 4, rateIndex = (h[2] >> 2) & 3, padding = (h[2] >> 1) & 1;
        if (version == 1 || layerBits == 0 || bitrateIndex is 0 or 15 || rateIndex == 3) return false;
        int layer = 4 - layerBits;
        int table = version == 3 ? layer - 1 : layer == 1 ? 3 : 4;
        int bitrate = Kbps[table][bitrateIndex] * 1000, rate = Rates[version][rateIndex];
        int mode = h[3] >> 6;
        int bytes = layer == 1 ? (12 * bitrate / rate + padding) * 4
            : (layer == 3 && version != 3 ? 72 : 144) * bitrate / rate + padding;
        int rateTable = (version == 3 ? 0 : version == 2 ? 3 : 6) + rateIndex;
        header = new Mp3Header(version, layer, (h[1] & 1) == 0, bitrate, rate, rateTable, padding, mode, (h[3] >> 4) & 3, bytes);
        return true;
    }
}
