using System.Buffers.Binary;
using System.Diagnostics;
using Zarvine.Platform;
using Zarvine.Tests;

namespace Zarvine.Bench;

/// <summary>
/// `beat-songs DIR`: the beat finder's ten test songs as 16-bit WAV files (for an encoder and an outside
/// tracker). `beat-analyse FILE...`: each file decoded as the game plays it and analysed, one line each:
/// the tempo, the confidence, the beats, and the decode and analysis times. `beat-bars FILE...`: the bar
/// starts (downbeats) found in each file, one file a line: its name, then the times in seconds.
/// </summary>
static class BeatTool
{
    public static int WriteSongs(string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var song in BeatTestSongs.All)
        {
            var s = BeatTestSongs.Render(song, 60);
            using var f = File.Create(Path.Combine(dir, song.Name + ".wav"));
            var head = new byte[44];
            "RIFF"u8.CopyTo(head);
            BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(4), 36 + s.Length * 2);
            "WAVEfmt "u8.CopyTo(head.AsSpan(8));
            BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(16), 16);
            BinaryPrimitives.WriteInt16LittleEndian(head.AsSpan(20), 1);
            BinaryPrimitives.WriteInt16LittleEndian(head.AsSpan(22), 1);
            BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(24), 44100);
            BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(28), 88200);
            BinaryPrimitives.WriteInt16LittleEndian(head.AsSpan(32), 2);
            BinaryPrimitives.WriteInt16LittleEndian(head.AsSpan(34), 16);
            "data"u8.CopyTo(head.AsSpan(36));
            BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(40), s.Length * 2);
            f.Write(head);
            var bytes = new byte[s.Length * 2];
            for (int i = 0; i < s.Length; i++)
                BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), (short)Math.Clamp(s[i] * 32767f, -32768f, 32767f));
            f.Write(bytes);
            Console.WriteLine($"{song.Name}\t{song.Tempo}");
        }
        return 0;
    }

    public static int Bars(string[] files)
    {
        foreach (var file in files)
        {
            var map = BeatAnalysis.Analyse(BeatMaps.Decode(file));
            var bars = new List<string>();
            for (int b = 0; b < map.Beats.Length; b++)
                if (map.IsDownbeat(b)) bars.Add(map.Beats[b].ToString("F4", System.Globalization.CultureInfo.InvariantCulture));
            Console.WriteLine($"{Path.GetFileName(file)}\t{string.Join(' ', bars)}");
        }
        return 0;
    }

    public static int Analyse(string[] files)
    {
        Console.WriteLine("file\ttempo\tconfidence\tbeat\tbeats\tdownbeat\tfirst_beats\tdecode_ms\tanalyse_ms");
        foreach (var file in files)
        {
            var sw = Stopwatch.StartNew();
            var mono = BeatMaps.Decode(file);
            double decode = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            var map = BeatAnalysis.Analyse(mono);
            double analyse = sw.Elapsed.TotalMilliseconds;
            Console.WriteLine($"{Path.GetFileName(file)}\t{map.Tempo:F2}\t{map.Confidence:F2}\t{map.HasBeat}\t{map.Beats.Length}\t{map.FirstDownbeat}\t{(map.Beats.Length > 1 ? $"{map.Beats[0]:F4},{map.Beats[1]:F4}" : "-")}\t{decode:F0}\t{analyse:F0}");
        }
        return 0;
    }
}
