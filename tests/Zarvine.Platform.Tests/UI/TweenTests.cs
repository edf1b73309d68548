/*
 * Steps a scale tween frame by frame through its whole run and a restart, and checks the easing
 * functions at and beyond their ends.
 */
namespace Zarvine.Platform.Tests.UI;

public class TweenTests
{
    [Fact]
    public void APopRunsInRealTimeOvershootsAndSettlesEachTimeItsObjectIsShown()
    {
        var w = new World(e => { });
        var go = new GameObject(w.Engine, "Card");
        var pop = go.AddComponent<TweenScale>();
        w.Engine.Time.timeScale = 0; // a pause does not stop it
        w.Host.RunFrames(1);
        Assert.True(pop.Playing);
        float peak = 0;
        for (int i = 0; i < 30; i++)
        {
            w.Host.RunFrame();
            // The overshoot shows only in passing, so the largest scale is kept across the frames.
            peak = MathF.Max(peak, go.transform.localScale.X);
        }
        Assert.True(peak > 1.0f);
        Assert.Equal(System.Numerics.Vector3.One, go.transform.localScale);
        Assert.False(pop.Playing);

        go.SetActive(false);
        go.SetActive(true);
        // No frame has run since the object was shown: the starting scale is applied at once.
        Assert.Equal(pop.from, go.transform.localScale);
        Assert.True(pop.Playing);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void EasesStartAt0AndEndAt1(float t, float expected)
    {
        // Inputs outside 0 to 1 are held at the ends, even for OutBack, which overshoots in
        // between.
        foreach (var ease in new Func<float, float>[] { Ease.Linear, Ease.OutCubic, Ease.OutBack, Ease.InOutSine })
            Assert.Equal(expected, ease(t), 4);
    }
}
