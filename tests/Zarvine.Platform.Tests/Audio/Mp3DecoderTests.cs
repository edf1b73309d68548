/*
 * Decodes small MP3 fixtures and compares the result with reference decodes, with a decode from
 * the start after seeking, and with limits on what damaged input may yield. DecodeAll drains a
 * decoder through its public Read, and most tests build on it. Tests that need altered files
 * change a copy of the fixture bytes in memory, write it to a temporary directory and open it from
 * there. FrameStart finds the frames to damage by walking the headers of the intact bytes.
 */
using System.Buffers.Binary;
using NLayer;

namespace Zarvine.Platform.Tests.Audio;

/// <summary>
/// Our Layer III decoder against references (lame's own decode of a fixture, the NLayer package), its seeking,
/// and damaged files. The fixtures are made by bench/tools/make-mp3-fixtures.sh.
/// </summary>
public sealed class Mp3DecoderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case has its own directory and
    /// Dispose removes it. Decoders must be closed by then, since Windows refuses to delete open
    /// files.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "zarvine-mp3-" + Guid.NewGuid().ToString("N"));

    public Mp3DecoderTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", name);

    /// <summary>
    /// Reads up to 1000 frames at a time until Read returns 0. maxReads bounds the loop when a
    /// decoder would not end, and also lets a test stop part way: 3 reads leave it at frame 3000 at
    /// most.
    /// </summary>
    static float[] DecodeAll(Mp3Decoder d, int maxReads = 100_000)
    {
        var all = new List<float>();
        var buf = new float[1000 * d.Channels];
        int n;
        // Read returns frames, not floats, so the count is multiplied by the channels before
        // copying.
        for (int i = 0; i < maxReads && (n = d.Read(buf)) > 0; i++) all.AddRange(buf.AsSpan(0, n * d.Channels).ToArray());
        return all.ToArray();
    }

    static short[] ReadWav16(string path)
    {
        var b = File.ReadAllBytes(path);
        // Chunks start after the 12-byte RIFF header. Each has a 4-byte name and a 4-byte size.
        for (int p = 12; p + 8 <= b.Length;)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(p + 4));
            if (b.AsSpan(p, 4).SequenceEqual("data"u8))
            {
                // The size is cut to what the file really holds, in case the header claims more.
                var s = new short[Math.Min(size, b.Length - p - 8) / 2];
                for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(p + 8 + 2 * i));
                return s;
            }
            // Chunks are padded to an even length: a size of 16 moves on by 24 bytes, a size of 5
            // by 14.
            p += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    [Theory]
    [InlineData("clicks")]  // lame's own output: long and short blocks, M/S stereo, an info frame with delay and padding
    [InlineData("crafted")] // hand-made frames: intensity stereo (with and without M/S), mixed blocks, scfsi, subblock gains
    [InlineData("crafted-lsf")] // the same in MPEG-2, whose intensity positions are coded otherwise
    public void DecodesAsLameDoesTo16BitRounding(string name)
    {
        using var d = new Mp3Decoder(Fixture(name + ".mp3"));
        Assert.True(d.IsOwnDecoder);
        var ours = DecodeAll(d);
        var lame = ReadWav16(Fixture(name + ".lame.wav"));
        // Without these two checks the comparison could pass on a fixture that never reaches the
        // short-block code, or on frames the decoder had covered up instead of decoding.
        Assert.True(d.Own!.ShortBlocks > 0, "the fixture should have short blocks");
        Assert.Equal(0, d.Own.Concealed);
        // The encoder's delay and padding (or, without an info frame, the filterbank's delay) are cut as lame cuts them.
        Assert.Equal(lame.Length, ours.Length);
        Assert.Equal(lame.Length / 2, d.LengthFrames);
        int worst = 0, at = 0;
        for (int i = 0; i < lame.Length; i++)
        {
            // Scaled and clamped to 16 bits as in the WAV file: 1.0 becomes 32768 and is held at
            // 32767. A difference of one step is allowed for rounding.
            int o = (int)Math.Clamp(Math.Round(ours[i] * 32768.0), -32768, 32767);
            if (Math.Abs(o - lame[i]) > worst) (worst, at) = (Math.Abs(o - lame[i]), i);
        }
        Assert.True(worst <= 1, $"sample {at}: off by {worst} steps");
    }

    [Theory]
    [InlineData("lsf.mp3")]      // MPEG-2, 22.05 kHz mono
    [InlineData("tone440.mp3")]  // MPEG-2, 24 kHz joint stereo
    public void AgreesWithThePackageDecoderWithinFloatRounding(string name)
    {
        using var d = new Mp3Decoder(Fixture(name));
        Assert.True(d.IsOwnDecoder);
        var ours = DecodeAll(d);
        var theirs = new List<float>();
        using (var m = new MpegFile(Fixture(name)))
        {
            var buf = new float[4096];
            int n;
            while ((n = m.ReadSamples(buf, 0, buf.Length)) > 0) theirs.AddRange(buf.AsSpan(0, n).ToArray());
        }
        // The package keeps the encoder's delay (and plays the info frame as silence): find that shift.
        int ch = d.Channels, best = -1;
        double bestErr = double.MaxValue;
        // Tries each shift from 0 to 4000 frames and keeps the one with the least squared error
        // over frames 2000 to 3999 of the first channel. A shift is given up as soon as its error
        // passes the best so far.
        for (int lag = 0; lag <= 4000; lag++)
        {
            double err = 0;
            for (int i = 2000; i < 4000 && err < bestErr; i++)
            {
                double e = ours[i * ch] - theirs[(i + lag) * ch];
                err += e * e;
            }
            if (err < bestErr) (bestErr, best) = (err, lag);
        }
        double sig = 0, noise = 0;
        // With the shift known, the samples of all channels are compared, up to the end of the
        // shorter decode.
        for (int i = 0; i < ours.Length && i + best * ch < theirs.Count; i++)
        {
            double t = theirs[i + best * ch];
            sig += t * t;
            noise += (ours[i] - t) * (ours[i] - t);
        }
        Assert.True(sig > 0);
        // 90 dB means the noise power is a billionth of the signal's. The floor of 1e-30 avoids
        // dividing by zero when both decodes are identical.
        double snr = 10 * Math.Log10(sig / Math.Max(noise, 1e-30));
        Assert.True(snr > 90, $"{snr:F1} dB at a shift of {best}");
    }

    /// <summary>
    /// The points take in the very start, the inside of a frame and places just past a boundary:
    /// 1152 * 3 + 17 is 17 samples into the fourth MPEG-1 frame, and 577 is one past the 576
    /// samples of an MPEG-2 frame.
    /// </summary>
    public static TheoryData<string, long> SeekPoints => new()
    {
        { "clicks.mp3", 0 }, { "clicks.mp3", 1 }, { "clicks.mp3", 1152 * 3 + 17 }, { "clicks.mp3", 6000 }, { "clicks.mp3", 13000 },
        { "lsf.mp3", 577 }, { "lsf.mp3", 7000 },
    };

    [Theory]
    [MemberData(nameof(SeekPoints))]
    public void ASeekLandsOnTheSamplesThatReadingFromTheStartGives(string name, long frame)
    {
        float[] full;
        using (var d = new Mp3Decoder(Fixture(name))) full = DecodeAll(d);
        using var s = new Mp3Decoder(Fixture(name));
        DecodeAll(s, maxReads: 3); // from somewhere else than the start
        s.Seek(frame);
        var rest = DecodeAll(s);
        int ch = s.Channels;
        // For a stereo file and a seek to frame 6000, exactly 12000 samples must be missing from
        // the front.
        Assert.Equal(full.Length - frame * ch, rest.Length);
        // A Layer III frame needs overlap and often main data from the frames before it, so a seek
        // has to rebuild that state. If it did not, the first samples after the seek would differ.
        for (int i = 0; i < rest.Length; i++)
            Assert.True(Math.Abs(rest[i] - full[frame * ch + i]) < 1e-6, $"sample {i} after the seek");
    }

    [Fact]
    public void ASeekPastTheEndReadsNothingAndASeekBackPlaysAgain()
    {
        using var d = new Mp3Decoder(Fixture("clicks.mp3"));
        d.Seek(10_000_000);
        Assert.Equal(0, d.Read(new float[2000]));
        d.Seek(0);
        // 2000 floats hold 1000 stereo frames, so a full read shows that reaching the end did not
        // leave the decoder stuck.
        Assert.Equal(1000, d.Read(new float[2000]));
    }

    [Theory]
    [InlineData("ID3v2 tag before")]
    [InlineData("ID3v1 tag after")]
    public void TagsAroundTheFramesAreNotPlayed(string tag)
    {
        var good = File.ReadAllBytes(Fixture("clicks.mp3"));
        float[] plain;
        using (var d = new Mp3Decoder(Fixture("clicks.mp3"))) plain = DecodeAll(d);
        // a tag that holds three silent frames (an embedded clip, say): only the tag's length tells they are not the song
        var frame = new byte[417];
        // The header says 128 kbit/s at 44.1 kHz without padding: 144 * 128000 / 44100 gives the
        // 417 bytes of the array.
        frame[0] = 0xFF; frame[1] = 0xFB; frame[2] = 0x90; frame[3] = 0x64;
        var body = frame.Concat(frame).Concat(frame).ToArray();
        // An ID3v1 tag is 128 bytes, "TAG" and 125 more. The ID3v2 size is stored seven bits to a
        // byte: the body of 1251 bytes is written as 9 and 99, since 9 * 128 + 99 = 1251.
        byte[] bytes = tag == "ID3v1 tag after"
            ? good.Concat("TAG"u8.ToArray()).Concat(new byte[125]).ToArray()
            : "ID3"u8.ToArray().Concat(new byte[] { 3, 0, 0, 0, 0, (byte)(body.Length >> 7), (byte)(body.Length & 0x7F) }).Concat(body).Concat(good).ToArray();
        var path = Path.Combine(dir, "tagged.mp3");
        File.WriteAllBytes(path, bytes);
        using var t = new Mp3Decoder(path);
        Assert.Equal(plain, DecodeAll(t));
    }

    // Damage done to a copy of clicks.mp3 (frames of 417 or 418 bytes after a 417-byte info frame).
    public static TheoryData<string> Damages => new()
    {
        "cut mid-frame", "random bytes after a valid start", "bad header fields", "bad huffman data", "main data pointing far back",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFilesPlayWhatTheyCanWithoutThrowing(string damage)
    {
        var good = File.ReadAllBytes(Fixture("clicks.mp3"));
        int fullFrames;
        using (var d = new Mp3Decoder(Fixture("clicks.mp3"))) fullFrames = DecodeAll(d).Length / 2;
        var bytes = (byte[])good.Clone();
        var rng = new Random(15);
        switch (damage)
        {
            case "cut mid-frame":
                bytes = bytes[..(bytes.Length * 2 / 3 + 100)];
                break;
            case "random bytes after a valid start":
                // The 2000 good bytes let the file pass the check at open, so the decoder meets
                // the noise while it plays.
                bytes = bytes[..2000].Concat(Enumerable.Range(0, 20_000).Select(_ => (byte)rng.Next(256))).ToArray();
                break;
            case "bad header fields":
                // frames 3 and 6: a forbidden bit rate and a reserved sample rate
                bytes[FrameStart(good, 3) + 2] |= 0xF0;
                // Offsets are taken from the intact bytes. Frame 3 now has bit-rate index 15, and
                // a walk through the damaged copy would run past the 15 entries of the table in
                // FrameStart.
                bytes[FrameStart(good, 6) + 2] |= 0x0C;
                break;
            case "bad huffman data":
                // Byte 40 lies past the 4-byte header and the 32 bytes of stereo side info, so
                // frames are still found and only their coded data is wrong.
                for (int f = 1; f < 12; f++)
                    for (int i = 40; i < 400; i += 7) bytes[FrameStart(good, f) + i] = (byte)rng.Next(256);
                break;
            case "main data pointing far back":
                // Eight of the field's nine bits are set, so it asks for 510 or 511 bytes of
                // earlier data, more than the first frames have behind them.
                for (int f = 1; f < 12; f++) bytes[FrameStart(good, f) + 4] = 0xFF; // main_data_begin far back
                break;
        }
        var path = Path.Combine(dir, "damaged.mp3");
        File.WriteAllBytes(path, bytes);
        using var dec = new Mp3Decoder(path);
        var pcm = DecodeAll(dec);
        Assert.All(pcm, v => Assert.True(float.IsFinite(v)));
        // Random bytes can look like frames, so up to 40 extra frames of 1152 samples are
        // accepted. At least one sample must still play.
        Assert.InRange(pcm.Length / 2, 1, fullFrames + 40 * 1152);
        // Two damaged headers may cost their own two frames and no more.
        if (damage == "bad header fields") Assert.InRange(pcm.Length / 2, fullFrames - 2 * 1152, fullFrames);
        // Seeking takes another path through the damaged file and must hold up as well.
        dec.Seek(fullFrames / 2);
        DecodeAll(dec);
    }

    [Fact]
    public void HundredsOfRandomMutationsNeverThrowOrHang()
    {
        var good = File.ReadAllBytes(Fixture("clicks.mp3"));
        // The fixed seed gives the same mutants on each run, so a failing round number can be
        // reproduced.
        var rng = new Random(1);
        var path = Path.Combine(dir, "mutant.mp3");
        for (int round = 0; round < 300; round++)
        {
            var bytes = (byte[])good.Clone();
            int edits = rng.Next(1, 40);
            for (int e = 0; e < edits; e++)
            {
                int at = rng.Next(bytes.Length);
                if (rng.Next(3) == 0) bytes[at] ^= (byte)(1 << rng.Next(8));
                else bytes[at] = (byte)rng.Next(256);
            }
            // About a quarter of the mutants are also cut short, to 100 bytes at the least.
            if (rng.Next(4) == 0) bytes = bytes[..rng.Next(100, bytes.Length)];
            File.WriteAllBytes(path, bytes);
            Mp3Decoder d;
            try
            {
                d = new Mp3Decoder(path);
            }
            catch (InvalidDataException)
            {
                continue; // refused at open: fine
            }
            using (d)
            {
                // 1000 reads could return a million frames, far over the limit below, so a decoder
                // that never ends fails the assertion instead of hanging the test.
                var pcm = DecodeAll(d, maxReads: 1000);
                Assert.True(pcm.Length / 2 < 200_000, $"round {round}: {pcm.Length} samples");
                Assert.All(pcm, v => Assert.True(float.IsFinite(v), $"round {round}"));
                d.Seek(rng.Next(20_000));
                DecodeAll(d, maxReads: 1000);
            }
        }
    }

    [Fact]
    public void ThePackageDecoderEndsTheSoundWhereItFailsInsteadOfThrowing()
    {
        // The package cannot decode the hand-made intensity stereo frames (it throws from its stereo step).
        using var d = new PackageMp3Decoder(new FileStream(Fixture("crafted.mp3"), FileMode.Open, FileAccess.Read));
        var buf = new float[2000];
        int reads = 0;
        while (d.Read(buf) > 0 && reads < 1000) reads++;
        // Fewer than 1000 reads shows that the sound ended by itself and not through the loop's
        // cap. The read after it must go on returning 0.
        Assert.True(reads < 1000);
        Assert.Equal(0, d.Read(buf));
    }

    [Theory]
    [InlineData("zero-length")]
    [InlineData("an ID3 tag and nothing else")]
    [InlineData("one frame header alone")]
    public void FilesWithoutARunOfFramesAreRefusedAtOpen(string kind)
    {
        // The last case has a valid header that announces 417 bytes, but the file ends after 54,
        // so no second frame can confirm it.
        byte[] bytes = kind switch
        {
            "zero-length" => Array.Empty<byte>(),
            "an ID3 tag and nothing else" => "ID3"u8.ToArray().Concat(new byte[] { 4, 0, 0, 0, 0, 0, 10 }).Concat(new byte[10]).ToArray(),
            _ => new byte[] { 0xFF, 0xFB, 0x90, 0x64 }.Concat(new byte[50]).ToArray(),
        };
        var path = Path.Combine(dir, "bad.mp3");
        File.WriteAllBytes(path, bytes);
        // Dispose matters only if the constructor wrongly succeeds: the file is then closed before
        // the directory is deleted.
        Assert.Throws<InvalidDataException>(() => new Mp3Decoder(path).Dispose());
    }

    // Offset of frame n (0 = the info frame) in a constant-rate file, walking the headers.
    static int FrameStart(byte[] file, int n)
    {
        int at = 0;
        for (int i = 0; i < n; i++)
        {
            // The top four bits of the third header byte index the MPEG-1 Layer III bit rates in
            // kbit/s.
            int bitrate = new[] { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320 }[file[at + 2] >> 4];
            // At 128 kbit/s this is 417 bytes, or 418 when the padding bit is set. The sample rate
            // is taken as 44100, so the walk suits only files of that rate.
            at += 144 * bitrate * 1000 / 44100 + ((file[at + 2] >> 1) & 1);
        }
        // A wrong step would land inside a frame, where the sync byte is unlikely to be, and the
        // damage would go to the wrong place.
        Assert.Equal(0xFF, file[at]);
        return at;
    }
}
