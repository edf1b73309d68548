/*
 * Checks how TextLayout breaks a string into lines, shrinks it to fit a box and skips work when
 * nothing changed. A fixed-width metric stands in for a font, so that widths can be worked out by
 * hand.
 */
namespace Zarvine.Platform.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Every glyph half an em wide, a space a quarter.</summary>
    sealed class Mono : IGlyphMetrics
    {
        /// <summary>
        /// In ems: at size 40 a letter is 20 wide and a space 10. "hold to" would take 130 of the
        /// 100 available, so it breaks, and ten unwrapped letters take 200, so they are drawn at
        /// 20.
        /// </summary>
        public float Advance(char ch) => ch == ' ' ? 0.25f : 0.5f;
    }

    static readonly Mono Metrics = new();

    /// <summary>
    /// Lines are kept as ranges into the text, so s must be the string last given to Update.
    /// </summary>
    static List<string> Lines(TextLayout l, string s) => l.Lines.Select(x => s.Substring(x.start, x.length)).ToList();

    [Theory]
    // text, size, box width, box height, wrap → lines, size drawn
    [InlineData("Play", 40, 400, 100, true, new[] { "Play" }, 40f)]
    [InlineData("hold to run", 40, 100, 200, true, new[] { "hold", "to", "run" }, 40f)]
    [InlineData("one\ntwo", 40, 400, 200, true, new[] { "one", "two" }, 40f)]
    [InlineData("abcdefghij", 40, 100, 100, false, new[] { "abcdefghij" }, 20f)]
    public void TextBreaksAtSpacesAndShrinksUntilItFits(string text, float size, float w, float h, bool wrap, string[] lines, float drawn)
    {
        var l = new TextLayout();
        l.Update(text, size, w, h, wrap, Metrics);
        Assert.Equal(lines, Lines(l, text));
        Assert.Equal(drawn, l.Size, 2);
        Assert.True(l.Width <= w + 0.5f && l.Height <= h + 0.5f);
    }

    [Theory]
    [InlineData("Hurry Up! Your reward is waiting for you.", 60, 300, 90)]
    [InlineData("Supercalifragilistic", 80, 200, 300)]
    [InlineData("a b c d e f g h i j k l m n o p q r s t u v w x y z", 90, 260, 120)]
    public void ALongLabelAlwaysEndsUpInsideItsBox(string text, float size, float w, float h)
    {
        var l = new TextLayout();
        l.Update(text, size, w, h, true, Metrics);
        Assert.True(l.Size < size);
        Assert.True(l.Width <= w + 0.5f, $"width {l.Width}");
        Assert.True(l.Height <= h + 0.5f, $"height {l.Height}");
        // Spaces may vanish at breaks, so they are ignored; every letter must survive, in order.
        Assert.Equal(text.Replace(" ", ""), string.Concat(Lines(l, text)).Replace(" ", ""));
    }

    [Fact]
    public void ASteadyLabelIsLaidOutOnce()
    {
        var l = new TextLayout();
        const string s = "Coins";
        Assert.True(l.Update(s, 40, 300, 60, true, Metrics));
        Assert.False(l.Update(s, 40, 300, 60, true, Metrics));
        // "Coins" is 100 wide and fits either box, so it is the changed width itself that forces a
        // new layout.
        Assert.True(l.Update(s, 40, 200, 60, true, Metrics));
    }
}
