/*
 * Builds the Debian package by running the repository's packaging script on a miniature publish
 * folder, then inspects the result through dpkg-deb. Repo and Version supply the paths and the
 * expected version to the tests, and Run starts each outside program and fails the test if it
 * exits with an error. The package is checked first by its control fields and file listing, then
 * by unpacking it into a temporary folder and reading its files. Two smaller tests compare the
 * program's version text with the VERSION file and the committed icons with freshly drawn ones.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Xml.Linq;
using Zarvine.Game;
using Zarvine.Platform;

namespace Zarvine.Desktop.Tests;

/// <summary>
/// The Debian package, built by the packaging script's own staging from a small stand-in for the
/// published program (no compiler run), read with dpkg-deb and never installed.
/// </summary>
public class PackageTests
{
    static readonly string Repo = FindRepo();
    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below Repo,
    /// which it reads.
    /// </summary>
    static readonly string Version = File.ReadAllText(Path.Combine(Repo, "VERSION")).Trim();

    /// <summary>
    /// Climbs from the test output folder to the first parent that has both VERSION and
    /// packaging/build.sh; asking for both keeps an unrelated VERSION file from being taken for the
    /// root.
    /// </summary>
    static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "VERSION")) && File.Exists(Path.Combine(d.FullName, "packaging", "build.sh")))
                return d.FullName;
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }

    static string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading one after the other could hang both sides once the unread pipe filled up.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)} exited with {p.ExitCode}: {err.Result}");
        return output;
    }

    [Fact]
    public void TheProgramTellsTheRepositoryVersion()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+$", Version);
        // Ties the version built into the program to the VERSION file, so a change to only one of
        // them fails here.
        Assert.Equal("zarvine " + Version, CommandLine.VersionText);
        Assert.True(CommandLine.Parse(new[] { "--version" }).Version);
        Assert.Contains("--version", CommandLine.HelpText);
    }

    [Fact]
    public void ThePackageCarriesTheProgramItsEntryIconsMetadataAndManual()
    {
        var dir = Directory.CreateTempSubdirectory("zarvine-package-").FullName;
        try
        {
            // What a publish folder holds, in miniature: the program, a native library, the assets,
            // and the debug files that must stay out.
            var pub = Path.Combine(dir, "publish");
            Directory.CreateDirectory(Path.Combine(pub, "assets", "Font"));
            File.WriteAllText(Path.Combine(pub, "zarvine"), "#!/bin/sh\necho stand-in\n");
            // Only the owner gets rights here (0700), while the package must show rwxr-xr-x below,
            // so the test also shows that the source file's mode is not simply carried over.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(pub, "zarvine"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            File.WriteAllText(Path.Combine(pub, "libraylib.so"), "not a library");
            File.WriteAllText(Path.Combine(pub, "zarvine.dbg"), "symbols");
            File.WriteAllText(Path.Combine(pub, "Zarvine.Game.pdb"), "symbols");
            File.Copy(Path.Combine(Repo, "assets", "Font", "OFL.txt"), Path.Combine(pub, "assets", "Font", "OFL.txt"));
            var outDir = Path.Combine(dir, "out");
            // The script's whole standard output, once trimmed, must be the package path; any
            // other line printed there would break the comparison below.
            string deb = Run("bash", Path.Combine(Repo, "packaging", "build.sh"), "deb", pub, outDir).Trim();
            Assert.Equal(Path.Combine(outDir, $"zarvine_{Version}_amd64.deb"), deb);

            // The control fields, the window's and sound's libraries among the dependencies.
            var fields = Run("dpkg-deb", "-f", deb, "Package", "Version", "Architecture", "Depends", "Installed-Size");
            // The newline in the expected text pins the end of the value, so a longer package name
            // would not match.
            Assert.Contains("Package: zarvine\n", fields);
            Assert.Contains($"Version: {Version}\n", fields);
            Assert.Contains("Architecture: amd64\n", fields);
            foreach (var lib in new[] { "libgl1", "libx11-6", "libxrandr2", "libasound2" }) Assert.Contains(lib, fields);

            // Every path with its mode, owned by root; the command on the PATH points at the program.
            var listing = Run("dpkg-deb", "-c", deb).Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => l.Split((char[]?)null, 6, StringSplitOptions.RemoveEmptyEntries)).ToList();
            // Each listing row is mode, owner, size, date, time and path. The split stops at six
            // pieces, so a link's " -> target" stays with its path in the last one.
            Assert.All(listing, l => Assert.Equal("root/root", l[1]));
            // Keys are absolute paths without link targets: "./usr/bin/zarvine ->
            // /opt/zarvine/zarvine" becomes "/usr/bin/zarvine".
            var modes = listing.ToDictionary(l => l[5].Split(" -> ")[0].TrimStart('.'), l => l[0]);
            Assert.StartsWith("-rwxr-xr-x", modes["/opt/zarvine/zarvine"]);
            Assert.StartsWith("-rw-r--r--", modes["/opt/zarvine/libraylib.so"]);
            Assert.StartsWith("-rw-r--r--", modes["/opt/zarvine/assets/Font/OFL.txt"]);
            Assert.Contains(listing, l => l[5] == "./usr/bin/zarvine -> /opt/zarvine/zarvine");
            Assert.DoesNotContain(modes.Keys, p => p.EndsWith(".dbg", StringComparison.Ordinal) || p.EndsWith(".pdb", StringComparison.Ordinal));

            var x = Path.Combine(dir, "x");
            // Unpacks the files into a folder only; nothing is registered with the system's
            // package database.
            Run("dpkg-deb", "-x", deb, x);
            // The leading slash has to go, because Path.Combine drops everything before a rooted
            // path and would read the machine's own /usr instead of the unpacked one.
            string Read(string path) => File.ReadAllText(Path.Combine(x, path.TrimStart('/')));

            var entry = Read("/usr/share/applications/app.zarvine.zarvine.desktop").Split('\n');
            Assert.Equal("[Desktop Entry]", entry[0]);
            // entry is a list of lines, so these must match whole lines: "Exec=zarvine" with an
            // argument after it would fail.
            foreach (var line in new[] { "Type=Application", "Name=Zarvine", "Exec=zarvine", "Icon=zarvine", "Terminal=false" })
                Assert.Contains(line, entry);
            Assert.Contains(entry, l => l.StartsWith("Categories=", StringComparison.Ordinal) && l.Contains("Game;"));

            foreach (int n in AppIcon.Sizes)
            {
                // Decodes the picture, so its real size must agree with the folder it is filed
                // under.
                var (w, h, _) = Png.Decode(File.ReadAllBytes(Path.Combine(x, $"usr/share/icons/hicolor/{n}x{n}/apps/zarvine.png")));
                Assert.Equal((n, n), (w, h));
            }

            var meta = XDocument.Parse(Read("/usr/share/metainfo/app.zarvine.zarvine.metainfo.xml")).Root!;
            Assert.Equal("desktop-application", (string?)meta.Attribute("type"));
            Assert.Equal("app.zarvine.zarvine", (string?)meta.Element("id"));
            Assert.Equal("app.zarvine.zarvine.desktop", (string?)meta.Element("launchable"));
            Assert.Equal("zarvine", (string?)meta.Element("icon"));
            Assert.Equal("zarvine", (string?)meta.Element("provides")?.Element("binary"));
            // Element returns the first match, so the release for the current version has to be
            // listed first.
            var release = meta.Element("releases")!.Element("release")!;
            Assert.Equal(Version, (string?)release.Attribute("version"));
            // Only the shape of the date is checked; a missing attribute becomes an empty string
            // and fails the pattern.
            Assert.Matches(@"^\d{4}-\d{2}-\d{2}$", (string?)release.Attribute("date") ?? "");

            using (var man = new StreamReader(new GZipStream(File.OpenRead(Path.Combine(x, "usr/share/man/man6/zarvine.6.gz")), CompressionMode.Decompress)))
            {
                string page = man.ReadToEnd();
                Assert.StartsWith(".TH ZARVINE 6 ", page);
                Assert.Contains($"\"zarvine {Version}\"", page);
                // This covers the whole page, so an at sign anywhere in the manual, even in
                // ordinary text, fails the test.
                Assert.DoesNotContain("@", page);
            }
            var copyright = Read("/usr/share/doc/zarvine/copyright");
            Assert.Contains("License: OFL-1.1", copyright);
            Assert.Contains("/opt/zarvine/assets/Font/OFL.txt", copyright);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheCommittedIconsAreTheOnesTheGameDraws()
    {
        // Stale pictures would ship a look the code no longer makes; --generate-pictures writes them again.
        foreach (int n in new[] { 16, 64 })
        {
            // Decoded pixels are compared, not file bytes, so a PNG compressed differently but
            // showing the same picture still passes.
            var (w, h, rgba) = Png.Decode(File.ReadAllBytes(Path.Combine(Repo, "assets", "Icons", $"zarvine-{n}.png")));
            Assert.Equal((n, n), (w, h));
            Assert.Equal(AppIcon.Draw(n), rgba);
        }
    }
}
