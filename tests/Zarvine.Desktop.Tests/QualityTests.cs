/*
 * Checks how the render quality is chosen: from the command line, then the saved setting, then
 * Auto, and how a machine without graphics hardware is recognised. The rules are called directly
 * with made-up settings, renderer names and device lists, so no window or graphics card is needed.
 */
using Zarvine.Desktop;
using Zarvine.Desktop.Rendering;
using Zarvine.Platform;

namespace Zarvine.Desktop.Tests;

public class QualityTests
{
    [Theory]
    [InlineData(null, null, Quality.Auto)]
    [InlineData(null, "low", Quality.Low)]
    [InlineData(null, "HIGH", Quality.High)]
    [InlineData(null, "ultra", Quality.Auto)]
    [InlineData(Quality.High, "low", Quality.High)]
    [InlineData(Quality.Low, null, Quality.Low)]
    public void TheCommandLineWinsOverTheSavedSettingAndAnUnknownOneReadsAsAuto(Quality? flag, string? saved, Quality expected)
    {
        using var engine = new Engine();
        // A null row leaves the key unset, which differs from saving a value that cannot be read.
        if (saved is not null) engine.Prefs.SetString(RenderQuality.PrefKey, saved);
        Assert.Equal(expected, RenderQuality.Chosen(flag, engine.Prefs, engine.Log));
        // Only the unreadable "ultra" must leave exactly one logged error.
        Assert.Equal(saved == "ultra", engine.Log.Errors.Count == 1);
    }

    /// <summary>
    /// The Radeon name also mentions LLVM, so that word alone must not mark a renderer as software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    public void SoftwareRenderersAreToldApartFromGraphicsCards(string renderer, bool software) =>
        Assert.Equal(software, RenderQuality.IsSoftware(renderer));

    [Theory]
    [InlineData("", null, true)]                        // no /dev/dri at all: a machine without a graphics card
    [InlineData("/dev/dri", null, true)]                // the folder, but no device in it
    [InlineData("/dev/dri /dev/dri/renderD128", null, false)]
    [InlineData("/dev/dri /dev/dri/card0", null, false)]
    [InlineData("/dev/nvidia0", null, false)]
    [InlineData("/dev/dri /dev/dri/renderD128", "1", true)] // software forced by the driver's own switch
    public void AutoQualitySparesTheProbeWindowOnlyWhereNoGraphicsDeviceExists(string nodes, string? forced, bool plainlySoftware)
    {
        // On other systems the rows pass without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var present = nodes.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The three lambdas stand in for the file check, folder listing and environment. With only
        // "/dev/dri" present the folder exists but nothing starts with "/dev/dri/", so the listing
        // is empty and the answer is software.
        bool soft = RenderQuality.PlainlySoftware(p => present.Contains(p),
            d => present.Where(p => p.StartsWith(d + "/", StringComparison.Ordinal)).ToArray(),
            k => k == "LIBGL_ALWAYS_SOFTWARE" ? forced : null);
        Assert.Equal(plainlySoftware, soft);
    }

    [Fact]
    public void QualityIsReadFromTheCommandLineAndAWrongValueRefused()
    {
        Assert.Equal(Quality.Low, CommandLine.Parse(new[] { "--quality", "low" }).Quality);
        // Without the option the value is null, not Auto, which is what lets the saved setting
        // count.
        Assert.Null(CommandLine.Parse(Array.Empty<string>()).Quality);
        Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--quality", "max" }));
    }
}
