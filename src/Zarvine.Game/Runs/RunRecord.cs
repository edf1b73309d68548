using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Zarvine.Game.Runs;

/// <summary>How a recorded run ended.</summary>
public enum RunOutcome : byte
{
    Failed = 1,
    Finished = 2,
}

/// <summary>
/// One level run as its input: the level (number and the hash of the data it was built from), the
/// character, the song, the game's version, and the steps at which the finger went down and up (and the
/// game was paused and resumed). The game steps at a fixed 1/60 s, so this is enough to play it again.
/// </summary>
public sealed class RunRecord
{
    /// <summary>The layout of the file; a reader refuses a file of a later one.</summary>
    public const ushort FormatVersion = 1;
    /// <summary>A run file past this is not one of ours (a long level run takes a few hundred bytes).</summary>
    public const int MaxFileBytes = 64 * 1024;
    /// <summary>The most changes of hold (or pause) a run may have: twenty a second for ten minutes.</summary>
    public const int MaxChanges = 12_000;
    public const int HashBytes = 16;
    static ReadOnlySpan<byte> Magic => "ZRUN"u8;

    public int Level;
    public byte[] LevelHash = new byte[HashBytes];
    public int Character;
    public int Song;
    public string GameVersion = "";
    public RunOutcome Outcome;
    /// <summary>The step (from 0, the first after the level loaded) in which the run finished or failed.</summary>
    public int EndStep;
    /// <summary>The bar's fill at the end.</summary>
    public float Progress;
    /// <summary>Steps at which the finger changed, rising: down at the first, up at the second, and so on.</summary>
    public List<int> Holds = new();
    /// <summary>Steps at which the game was paused and resumed, the same way.</summary>
    public List<int> Pauses = new();

    /// <summary>The hash a level's data is known by: its canonical text, so a regenerated file tells.</summary>
    public static byte[] HashOf(Level.LevelData data) => SHA256.HashData(Encoding.UTF8.GetBytes(data.ToJson())).AsSpan(0, HashBytes).ToArray();

    /// <summary>Whether a timeline holds at <paramref name="step"/>: an odd number of changes at or before it.</summary>
    public static bool On(List<int> changes, int step)
    {
        int lo = 0, hi = changes.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (changes[mid] <= step) lo = mid + 1; else hi = mid;
        }
        return (lo & 1) == 1;
    }

    /// <summary>Better of two runs of a level: a finish beats a failure, a quicker finish a slower, a further failure a shorter.</summary>
    public bool BetterThan(RunRecord other)
    {
        if (Outcome != other.Outcome) return Outcome == RunOutcome.Finished;
        return Outcome == RunOutcome.Finished ? EndStep < other.EndStep : Progress > other.Progress;
    }

    public byte[] ToBytes()
    {
        var ms = new MemoryStream(64 + 4 * (Holds.Count + Pauses.Count));
        ms.Write(Magic);
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt16LittleEndian(b, FormatVersion);
        ms.Write(b[..2]);
        WriteVar(ms, (uint)Level);
        ms.Write(LevelHash);
        WriteVar(ms, (uint)Character);
        WriteVar(ms, (uint)Song);
        var version = Encoding.UTF8.GetBytes(GameVersion);
        WriteVar(ms, (uint)version.Length);
        ms.Write(version);
        ms.WriteByte((byte)Outcome);
        WriteVar(ms, (uint)EndStep);
        BinaryPrimitives.WriteSingleLittleEndian(b, Progress);
        ms.Write(b);
        WriteChanges(ms, Holds);
        WriteChanges(ms, Pauses);
        // A checksum over all before it: a damaged byte anywhere is told from a run that differs.
        var body = ms.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(b, Checksum(body));
        ms.Write(b);
        return ms.ToArray();
    }

    /// <summary>A run read back; anything but a whole, valid file of a version this game reads throws <see cref="RunFileException"/>.</summary>
    public static RunRecord FromBytes(ReadOnlySpan<byte> data)
    {
        if (data.Length > MaxFileBytes) throw new RunFileException(RunFileProblem.Damaged, $"too large ({data.Length} bytes, a run takes at most {MaxFileBytes})");
        if (data.Length < Magic.Length + 2 || !data[..Magic.Length].SequenceEqual(Magic)) throw new RunFileException(RunFileProblem.Damaged, "not a run file");
        ushort format = BinaryPrimitives.ReadUInt16LittleEndian(data[Magic.Length..]);
        if (format > FormatVersion) throw new RunFileException(RunFileProblem.Newer, $"written by a newer version of the game (run format {format}, this game reads {FormatVersion})");
        if (format == 0) throw new RunFileException(RunFileProblem.Damaged, "format 0");
        if (data.Length < Magic.Length + 2 + 4) throw new RunFileException(RunFileProblem.Damaged, "truncated");
        var body = data[..^4];
        if (Checksum(body) != BinaryPrimitives.ReadUInt32LittleEndian(data[^4..])) throw new RunFileException(RunFileProblem.Damaged, "truncated or damaged (checksum mismatch)");
        int at = Magic.Length + 2;
        var r = new RunRecord();
        try
        {
            r.Level = checked((int)ReadVar(body, ref at));
            r.LevelHash = Take(body, ref at, HashBytes).ToArray();
            r.Character = checked((int)ReadVar(body, ref at));
            r.Song = checked((int)ReadVar(body, ref at));
            int vlen = checked((int)ReadVar(body, ref at));
            if (vlen > 200) throw new RunFileException(RunFileProblem.Damaged, "version text too long");
            r.GameVersion = Encoding.UTF8.GetString(Take(body, ref at, vlen));
            r.Outcome = (RunOutcome)Take(body, ref at, 1)[0];
            if (r.Outcome is not (RunOutcome.Failed or RunOutcome.Finished)) throw new RunFileException(RunFileProblem.Damaged, "unknown outcome");
            r.EndStep = checked((int)ReadVar(body, ref at));
            r.Progress = BinaryPrimitives.ReadSingleLittleEndian(Take(body, ref at, 4));
            if (!(r.Progress >= 0 && r.Progress <= 1.01f)) throw new RunFileException(RunFileProblem.Damaged, "progress out of range");
            r.Holds = ReadChanges(body, ref at, r.EndStep);
            r.Pauses = ReadChanges(body, ref at, r.EndStep);
        }
        catch (OverflowException)
        {
            throw new RunFileException(RunFileProblem.Damaged, "a number out of range");
        }
        if (at != body.Length) throw new RunFileException(RunFileProblem.Damaged, "bytes past the end of the run");
        if (r.Level < 1 || r.Level > SceneMap.LevelCount) throw new RunFileException(RunFileProblem.Damaged, $"level {r.Level} does not exist");
        return r;
    }

    static void WriteChanges(MemoryStream ms, List<int> changes)
    {
        WriteVar(ms, (uint)changes.Count);
        int last = 0;
        foreach (int s in changes)
        {
            WriteVar(ms, (uint)(s - last));
            last = s;
        }
    }

    static List<int> ReadChanges(ReadOnlySpan<byte> body, ref int at, int endStep)
    {
        uint n = ReadVar(body, ref at);
        if (n > MaxChanges) throw new RunFileException(RunFileProblem.Damaged, $"{n} changes of input, more than a run can hold");
        var list = new List<int>((int)n);
        long step = 0;
        for (int i = 0; i < n; i++)
        {
            uint d = ReadVar(body, ref at);
            if (i > 0 && d == 0) throw new RunFileException(RunFileProblem.Damaged, "two changes in one step");
            step += d;
            if (step > endStep) throw new RunFileException(RunFileProblem.Damaged, "input after the run's end");
            list.Add((int)step);
        }
        return list;
    }

    static void WriteVar(MemoryStream ms, uint v)
    {
        while (v >= 0x80)
        {
            ms.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        ms.WriteByte((byte)v);
    }

    static uint ReadVar(ReadOnlySpan<byte> body, ref int at)
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = Take(body, ref at, 1)[0];
            v |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return v <= int.MaxValue ? v : throw new RunFileException(RunFileProblem.Damaged, "a number out of range");
        }
        throw new RunFileException(RunFileProblem.Damaged, "a number too long");
    }

    static ReadOnlySpan<byte> Take(ReadOnlySpan<byte> body, ref int at, int n)
    {
        if (n < 0 || at + n > body.Length) throw new RunFileException(RunFileProblem.Damaged, "truncated");
        var s = body.Slice(at, n);
        at += n;
        return s;
    }

    // FNV-1a: enough to tell a damaged file, cheap to compute.
    static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint h = 2166136261;
        foreach (byte x in bytes) h = (h ^ x) * 16777619;
        return h;
    }
}
