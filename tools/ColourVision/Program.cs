/*
 * Reads the options, then for each level gets a picture and its mask, lets Shot sort the pixels by
 * part, has Seen reduce each part to a median per vision, and compares those through Colour.
 * TakeShots must succeed before Shot.Read opens the two files; with --shots it is skipped and the
 * files must already be there. The verdict is one flag that only ever goes from true to false, so
 * a failing row does not cut the table short. An unknown option or a failed game run returns 2,
 * apart from the 1 of a failed check.
 */
using System.Diagnostics;
using System.Globalization;

namespace ColourVision;

/// <summary>
/// The colour-vision check. Takes a screenshot of each level asked for together with its hazard mask (the
/// game's --hazard-mask), sees both through normal vision and simulated protanopia, deuteranopia and
/// tritanopia, and prints, for the fans and the enemy blocks, the median hazard colour against the median
/// road colour: their contrast ratio, their colour difference (ΔE*ab), and the contrast of the hazard's own
/// bands. Fails (exit code 1) when a hazard keeps less than the minimum contrast ratio against the road
/// in any of them.
/// </summary>
public static class Program
{
    const string Usage = """
        Usage: dotnet run --project tools/ColourVision -- [options]
          --levels 1,30,60,91   the levels to look at (default 1, 30, 60 and 91)
          --size WxH            the window's size (default 540x960)
          --frames N            the frame the pictures are taken at (default 90)
          --out DIR             where the pictures go (default a new folder under the system's temp folder)
          --shots DIR           read levelNN.png and levelNN-mask.png from DIR instead of running the game
          --min-contrast R      the least contrast ratio a hazard keeps against the road (default 3, the
                                accessibility guidelines' minimum for parts of a picture that matter)
        Without a display (DISPLAY unset) the game runs under xvfb-run.
        """;

    public static int Main(string[] args)
    {
        int[] levels = [1, 30, 60, 91];
        // Both stay text because they are only handed on to the game's command line.
        string size = "540x960", frames = "90";
        string? outDir = null, shots = null;
        float minContrast = 3f;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then lands on the next option. When no
            // value follows, i has not moved and the message still names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--levels": levels = Next().Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
                case "--size": size = Next(); break;
                case "--frames": frames = Next(); break;
                case "--out": outDir = Next(); break;
                case "--shots": shots = Next(); break;
                case "--min-contrast": minContrast = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--help": Console.WriteLine(Usage); return 0;
                default: Console.Error.WriteLine($"unknown option {args[i]}\n{Usage}"); return 2;
            }
        }
        // --shots wins over --out. The process id keeps the default folders of runs going on side
        // by side apart.
        string dir = shots ?? outDir ?? Path.Combine(Path.GetTempPath(), "zarvine-colour-vision-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);

        bool fine = true;
        Console.WriteLine($"{"level",-5} {"vision",-12} {"part",-6} {"pixels",7} {"road",-8} {"hazard",-8} {"contrast",8} {"ΔE*ab",6} {"bands",7}");
        foreach (int level in levels)
        {
            // Level 1 gives level01.png and level01-mask.png; pictures read through --shots must
            // follow the same two-digit pattern.
            string picture = Path.Combine(dir, $"level{level:00}.png"), mask = Path.Combine(dir, $"level{level:00}-mask.png");
            if (shots is null && !TakeShots(level, size, frames, picture, mask)) return 2;
            var shot = Shot.Read(picture, mask);
            foreach (var vision in Vision.All)
            {
                var road = Seen.Of(shot.Of(Part.Road), vision);
                // Null means no road pixel passed Shot's mask test. Without a road there is
                // nothing to measure against, so the level fails instead of passing unmeasured.
                if (road is null)
                {
                    Console.WriteLine($"{level,-5} {vision.Name,-12} no road in view");
                    fine = false;
                    continue;
                }
                Seen? fans = Seen.Of(shot.Of(Part.Rotator), vision), blocks = Seen.Of(shot.Of(Part.Block), vision);
                foreach (var (name, seen) in new[] { ("fans", fans), ("enemies", blocks) })
                {
                    // A hazard that is not in view is left out without failing the check.
                    if (seen is null) continue;
                    float ratio = Colour.ContrastRatio(seen.Median, road.Median);
                    float de = Colour.DeltaE(seen.Median, road.Median);
                    // Only this ratio decides; ΔE*ab and the band contrast are printed for
                    // information. With a road luminance of 0.10, a hazard at 0.55 gives 0.60 /
                    // 0.15 = 4 and passes at the default 3, while one at 0.25 gives 2 and fails.
                    bool ok = ratio >= minContrast;
                    fine &= ok;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{level,-5} {vision.Name,-12} {name,-6} {seen.Count,7} {road.Median,-8} {seen.Median,-8} {ratio,6:0.00}:1 {de,6:0.0} {seen.BandContrast,5:0.00}:1{(ok ? "" : "  TOO LOW")}"));
                }
                if (fans is not null && blocks is not null)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{level,-5} {vision.Name,-12} fans against enemies: contrast {Colour.ContrastRatio(fans.Median, blocks.Median):0.00}:1, ΔE*ab {Colour.DeltaE(fans.Median, blocks.Median):0.0}"));
                if (fans is null && blocks is null)
                    Console.WriteLine($"{level,-5} {vision.Name,-12} no hazard in view");
            }
        }
        Console.WriteLine(fine
            ? $"Every hazard keeps at least {minContrast.ToString(CultureInfo.InvariantCulture)}:1 against the road in every vision."
            : $"A hazard keeps less than {minContrast.ToString(CultureInfo.InvariantCulture)}:1 against the road (or a level showed no road).");
        Console.WriteLine($"Pictures in {dir}");
        return fine ? 0 : 1;
    }

    /// <summary>Runs the game on level <paramref name="level"/> from a fresh data folder and saves its picture and mask.</summary>
    static bool TakeShots(int level, string size, string frames, string picture, string mask)
    {
        string root = RepositoryRoot();
        // Named by process and level so that no two runs share saved data; the finally below
        // deletes it.
        string data = Path.Combine(Path.GetTempPath(), $"zarvine-colour-vision-data-{Environment.ProcessId}-{level}");
        var game = new List<string>
        {
            "run", "--project", Path.Combine(root, "src", "Zarvine.Desktop"), "--",
            "--data-dir", data, "--scene", (level + 3).ToString(CultureInfo.InvariantCulture), "--frames", frames, "--size", size,
            // No banner over the road, no beat flashing the road's bands: the same picture every time.
            "--mute", "--ads", "nofill", "--set", "BeatPulse=0", "--quality", "high",
            "--screenshot", picture, "--hazard-mask", mask,
        };
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true };
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            start.FileName = "xvfb-run";
            // The screen settings must stay one argument, since -s takes a single string for the X
            // server. The command to run comes last, and the game's arguments follow it.
            foreach (var a in new[] { "-a", "-s", "-screen 0 3840x2400x24", "dotnet" }) start.ArgumentList.Add(a);
        }
        else start.FileName = "dotnet";
        foreach (var a in game) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            // Standard error is read in the background while standard output is drained. Reading
            // one to its end before the other could hang: the game would block on the full pipe
            // nobody reads.
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0 || !File.Exists(picture) || !File.Exists(mask))
            {
                Console.Error.WriteLine($"level {level}: the game did not save its pictures (exit code {p.ExitCode})\n{err.Result}");
                return false;
            }
            return true;
        }
        finally
        {
            // Clean-up is best effort: a folder that was never created or is still locked must not
            // change the result.
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static string RepositoryRoot()
    {
        // Climbs from the program's own folder, not the working directory, so the tool can be
        // started from anywhere.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Zarvine.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository (Zarvine.slnx) is not above this program");
    }
}
