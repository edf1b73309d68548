using Zarvine.Desktop.Rendering;

namespace Zarvine.Desktop.Tests;

/// <summary>Frame-cost sequences in, scale sequences out, against a 60 fps budget.</summary>
public class ScalePolicyTests
{
    const double Budget = 1000.0 / 60;

    // Each frame's cost follows the scale it was drawn at, as a pixel-bound scene's does.
    static List<double> Run(ScalePolicy p, Func<int, double, double> cost, int frames)
    {
        var scales = new List<double>(frames);
        for (int i = 0; i < frames; i++) scales.Add(p.Next(cost(i, p.Scale)));
        return scales;
    }

    static int Changes(List<double> scales)
    {
        int n = 0;
        for (int i = 1; i < scales.Count; i++) if (scales[i] != scales[i - 1]) n++;
        return n;
    }

    [Fact]
    public void ARisingCostDropsTheScaleBeforeAnyFrameIsLate()
    {
        var p = new ScalePolicy(Budget);
        // The full-size frame grows by 0.1 ms a frame, from 8 ms to 32 ms (under the budget at half size).
        double worst = 0;
        for (int i = 0; i < 240; i++)
        {
            double full = 8 + i * 0.1;
            double cost = full * (0.25 + 0.75 * p.Scale * p.Scale);
            worst = Math.Max(worst, cost);
            p.Next(cost);
        }
        Assert.True(worst <= Budget, $"a frame cost {worst:F1} ms");
        Assert.Equal(0.5, p.Scale);
    }

    [Theory]
    [InlineData(40.0, 0.5)]  // far over: to the bottom at once
    [InlineData(20.0, 0.70)] // one step would not be enough
    [InlineData(14.5, 0.85)] // just over the drop line
    [InlineData(14.0, 1.0)]  // under it
    public void OneCostlyFrameDropsAsFarAsItsCostSays(double cost, double expected)
    {
        var p = new ScalePolicy(Budget);
        Assert.Equal(expected, p.Next(cost));
    }

    [Fact]
    public void CheapFramesClimbOneStepAtATimeAfterARun()
    {
        var p = new ScalePolicy(Budget);
        p.Next(40);
        Assert.Equal(0.5, p.Scale);
        var scales = Run(p, (_, _) => 4, 2000);
        int firstClimb = scales.FindIndex(s => s > 0.5);
        Assert.InRange(firstClimb, ScalePolicy.ClimbRun - 1, ScalePolicy.ClimbRun + 3);
        Assert.Equal(0.70, scales[firstClimb]);
        // Every step on the way up, none skipped, and none taken back.
        Assert.Equal(new[] { 0.5, 0.70, 0.85, 1.0 }, scales.Prepend(0.5).Distinct());
        Assert.Equal(3, Changes(scales));
    }

    [Theory]
    [InlineData(5.0, 30.0, 1)]   // cheap and late by turns: down once, never back up
    [InlineData(12.0, 15.0, 1)]  // around the drop line
    [InlineData(2.0, 16.0, 1)]
    public void AlternatingCostsNeverFlicker(double cheap, double dear, int most)
    {
        var p = new ScalePolicy(Budget);
        var scales = Run(p, (i, s) => (i % 2 == 0 ? cheap : dear) * (0.25 + 0.75 * s * s), 5000);
        // Only downwards, and settled.
        for (int i = 1; i < scales.Count; i++) Assert.True(scales[i] <= scales[i - 1], $"climbed at frame {i}");
        Assert.InRange(Changes(scales), 0, most + 2);
        Assert.Equal(scales[^1], scales[^1000]);
    }

    [Fact]
    public void AClimbThatFailsSoonWaitsLongerEachTime()
    {
        // The scene fits at 85 % and is late at 100 %: each climb is taken back.
        var p = new ScalePolicy(Budget);
        var scales = Run(p, (_, s) => s > 0.9 ? 15.5 : 9, 60 * 60);
        int climbs = 0;
        for (int i = 1; i < scales.Count; i++) if (scales[i] > scales[i - 1]) climbs++;
        // A minute at 60 fps: with the wait doubling, a handful of tries, not one every run of frames.
        Assert.InRange(climbs, 1, 6);
        Assert.Equal(0.85, scales[^1]);
        Assert.True(p.ClimbWait >= ScalePolicy.ClimbRun * 16);
    }

    [Fact]
    public void ASpikeInALongCheapRunDropsOnceAndTheScaleComesBack()
    {
        var p = new ScalePolicy(Budget);
        var scales = Run(p, (i, _) => i == 100 ? 30 : 6, 1000);
        Assert.Equal(1.0, scales[99]);
        Assert.True(scales[100] < 1.0);
        Assert.Equal(1.0, scales[^1]);
        Assert.All(scales.Take(100), s => Assert.Equal(1.0, s));
    }
}
