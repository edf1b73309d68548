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
    public void The_command_line_wins_over_the_saved_setting_and_an_unknown_one_reads_as_auto(Quality? flag, string? saved, Quality expected)
    {
        using var engine = new Engine();
        if (saved is not null) engine.Prefs.SetString(RenderQuality.PrefKey, saved);
        Assert.Equal(expected, RenderQuality.Chosen(flag, engine.Prefs, engine.Log));
        Assert.Equal(saved == "ultra", engine.Log.Errors.Count == 1);
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    public void Software_renderers_are_told_apart_from_graphics_cards(string renderer, bool software) =>
        Assert.Equal(software, RenderQuality.IsSoftware(renderer));

    [Fact]
    public void Quality_is_read_from_the_command_line_and_a_wrong_value_refused()
    {
        Assert.Equal(Quality.Low, CommandLine.Parse(new[] { "--quality", "low" }).Quality);
        Assert.Null(CommandLine.Parse(Array.Empty<string>()).Quality);
        Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--quality", "max" }));
    }
}
