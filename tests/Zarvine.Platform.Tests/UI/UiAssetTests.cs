/*
 * Loads the bundled font and the icons through an engine's asset store, by path and by "icon:"
 * name.
 */
namespace Zarvine.Platform.Tests.UI;

public class UiAssetTests
{
    [Fact]
    public void TheBundledFontAndTheShapeIconsLoadByPath()
    {
        var e = new Engine();
        UiAssetSource.Register(e);
        // Registering twice on one engine has to be harmless.
        UiAssetSource.Register(e);
        var font = e.Assets.Load<Font>("Font/arlrdbd");
        Assert.NotNull(font);
        Assert.True(File.Exists(font!.file), font.file);
        Assert.True(File.Exists(font.boldFile), font.boldFile);
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(font.file)!, "OFL.txt")));
        // A repeated load returns the same instance, not an equal copy.
        Assert.Same(font, e.Assets.Load<Font>("Font/arlrdbd"));

        foreach (var name in UiSprites.IconNames)
        {
            var s = e.Assets.Load<Sprite>("icon:" + name);
            Assert.NotNull(s);
            Assert.True(s!.isIcon);
        }
        // Unknown names give null and do not throw.
        Assert.Null(e.Assets.Load<Sprite>("icon:unicorn"));
        Assert.Null(e.Assets.Load<Font>("Font/other"));
    }
}
