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

    [Theory]
    [InlineData(0, 1000.0 / 120)] // uncapped aims at a fast screen: a 60 fps budget would never drop there
    [InlineData(-1, 1000.0 / 120)]
    [InlineData(60, 1000.0 / 60)]
    [InlineData(144, 1000.0 / 144)]
    public void TheBudgetFollowsTheCapAndUncappedAimsAt120(int fps, double expected)
    {
        Assert.Equal(expected, ScalePolicy.BudgetFor(fps), 9);
        // A 9 ms frame fits 60 fps but not 120: uncapped it drops the scale.
        var p = new ScalePolicy(ScalePolicy.BudgetFor(fps));
        Assert.Equal(fps is > 0 and <= 60, p.Next(9.0) == 1.0);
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
    [InlineData(9.0, 14.0, 1)]   // mostly fixed, by turns over the drop line at every scale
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
        var climbs = new List<int>();
        for (int i = 1; i < scales.Count; i++) if (scales[i] > scales[i - 1]) climbs.Add(i);
        // A minute at 60 fps: with the wait doubling, a handful of tries, not one every run of frames.
        Assert.InRange(climbs.Count, 1, 6);
        for (int i = 2; i < climbs.Count; i++) Assert.True(climbs[i] - climbs[i - 1] > climbs[i - 1] - climbs[i - 2]);
        Assert.Equal(0.85, scales[^1]);
        Assert.True(p.ClimbWait >= ScalePolicy.ClimbRun * 8);
    }

    [Fact]
    public void ASmallWindowWhoseCostIsMostlyFixedClimbsBackAfterASpike()
    {
        // 9 ms whatever the scale, 1 ms more at full size: at half size the frame still costs 9.25 ms,
        // which a guess that three quarters go with the pixels reads as too dear at 70 %.
        var p = new ScalePolicy(Budget);
        var scales = Run(p, (i, s) => i == 200 ? 40 : 9 + s * s, 3000);
        Assert.All(scales.Take(200), s => Assert.Equal(1.0, s));
        Assert.Equal(0.5, scales[200]);
        int back = scales.FindIndex(201, s => s == 1.0);
        // Up a step a run, from what the frames cost at full size before the spike and at each step since.
        Assert.InRange(back, 201, 201 + 4 * (ScalePolicy.ClimbRun + 4));
        Assert.All(scales.Skip(back), s => Assert.Equal(1.0, s));
    }

    [Fact]
    public void ASmallWindowThatStartsWithASpikeStillFindsItsWayUp()
    {
        // The spike is the only frame seen at full size, so nothing measured says what the steps above
        // cost: the policy tries them, after a longer run.
        var p = new ScalePolicy(Budget);
        var scales = Run(p, (i, s) => i == 0 ? 40 : 9 + s * s, 3000);
        Assert.Equal(0.5, scales[0]);
        Assert.Equal(1.0, scales[^1]);
        Assert.Equal(3, Changes(scales.Skip(1).ToList()));
    }

    [Theory]
    [InlineData(30, 1.0)]  // one frame in thirty over the climb line (a busy machine): still climbs
    [InlineData(5, 0.5)]   // one in five: stays down
    public void OccasionalDearFramesDoNotHoldTheScaleDown(int every, double expected)
    {
        var p = new ScalePolicy(Budget);
        p.Next(40);
        // 9 ms fixed: the dear frames (13 ms) fit the budget but not the climb line at any scale.
        var scales = Run(p, (i, s) => i % every == 0 ? 13 : 9 + s * s, 3000);
        Assert.Equal(expected, scales[^1]);
    }

    [Theory]
    [InlineData(0)]    // the first frame is the dear one
    [InlineData(300)]  // after a long run measured at full size
    public void ABigWindowWhoseCostGoesWithThePixelsStaysWhereItFits(int from)
    {
        // 1 ms fixed, 30 ms of pixels at full size: only 50 % fits under the drop line (70 % costs 15.7 ms).
        var p = new ScalePolicy(Budget);
        var scales = Run(p, (i, s) => i < from ? 6 : 1 + 30 * s * s, from + 60 * 60);
        var after = scales.Skip(from + 1).ToList();
        int climbs = 0;
        for (int i = 1; i < after.Count; i++) if (after[i] > after[i - 1]) climbs++;
        // What is tried is taken back at once, and tried ever more rarely.
        Assert.InRange(climbs, 0, 3);
        Assert.True(after.Count(s => s == 0.5) >= 0.99 * after.Count);
        Assert.DoesNotContain(1.0, after);
        // Never a frame over the budget on the way.
        Assert.All(after, s => Assert.True(1 + 30 * s * s <= Budget, $"{s} costs too much"));
    }

    [Theory]
    [InlineData(0.0, 7, 0.9)] // nothing of the cost goes with the scene's pixels
    [InlineData(1.5, 7, 0.9)] // a little does, but the stretch below full size costs more than it saves
    [InlineData(0.0, 2, 0.9)] // the first dear frame comes when full size has been seen only twice
    [InlineData(0.0, 0, 0.75)] // the first frame of all is dear: each step up is a try after a long run
    public void AFrameWhoseCostIsNotInTheScenesPixelsStaysSharp(double stretch, int firstDear, double sharpShare)
    {
        // 120 a second: 7 ms a frame, one in twenty at random 9 ms (over the drop line, and over the budget).
        double budget = ScalePolicy.BudgetFor(0);
        var p = new ScalePolicy(budget);
        var random = new Random(5);
        // What a smaller scene saves (2 ms of pixels at full size, when any) the stretch takes back.
        double Cost(int i, double s) => (i == firstDear || random.Next(20) == 0 ? 9 : 7) - (stretch > 0 ? 2 * (1 - s * s) : 0) + (s < 1 ? stretch : 0);
        var scales = Run(p, Cost, 120 * 120);
        // Each step below tried and taken back after a run; then tried again ever more rarely as the figures age.
        Assert.True(scales.Count(s => s == 1.0) >= sharpShare * scales.Count, $"{scales.Count(s => s < 1.0)} frames below full size");
        var late = scales.Skip(scales.Count / 2).ToList();
        Assert.True(late.Count(s => s == 1.0) >= 0.98 * late.Count, $"{late.Count(s => s < 1.0)} frames below full size in the second minute");
        Assert.Equal(1.0, scales[^1]);
    }

    [Fact]
    public void MeasuredCostsAreKeptPerScaleAndForgottenWhenOld()
    {
        var p = new ScalePolicy(Budget);
        for (int i = 0; i < 50; i++) p.Next(6);
        Assert.Equal(6, p.CostAt(0)!.Value, 3);
        Assert.Null(p.CostAt(3));
        p.Next(40);
        // One far dearer frame moves the figure, but not to its own cost.
        Assert.InRange(p.CostAt(0)!.Value, 6, 12);
        Assert.Equal(0.5, p.Scale);
        // At half size a dearer load the whole time: the full size's old figure goes in the end.
        for (int i = 0; i < ScalePolicy.ClimbRun * 9; i++) p.Next(13);
        Assert.Equal(13, p.CostAt(3)!.Value, 3);
        Assert.Null(p.CostAt(0));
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

    [Fact]
    public void OnlyAWindowOf4KGoesDownToAThirdAndComesBackUpWhenItShrinks()
    {
        // 1 ms fixed, 60 ms of pixels at full size: half size (16 ms) is still over the drop line.
        static double Cost(int i, double s) => 1 + 60 * s * s;
        var small = new ScalePolicy(Budget);
        small.WindowSize(2560, 1440);
        Run(small, Cost, 30);
        Assert.Equal(0.5, small.Scale);

        var big = new ScalePolicy(Budget);
        big.WindowSize(3840, 2054);
        var scales = Run(big, Cost, 30);
        Assert.Equal(1.0 / 3, big.Scale);
        // Straight down in one go, as far as the cost says, with no step between.
        Assert.Equal(new[] { 1.0 / 3 }, scales.Distinct());

        // Out of full screen at a third: back to the lowest step a smaller window has, and no further.
        big.WindowSize(1920, 1080);
        Assert.Equal(0.5, big.Scale);
        Run(big, Cost, 300);
        Assert.Equal(0.5, big.Scale);
    }

    [Fact]
    public void A4KWindowCheapAtAThirdClimbsBackWithoutFlicker()
    {
        // 2 ms fixed and 28 ms of pixels at full size: after a dear start, half size (9 ms) fits under the
        // climb line, 70 % (15.7 ms) is over the drop line.
        static double Cost(int i, double s) => i < 5 ? 40 : 2 + 28 * s * s;
        var p = new ScalePolicy(Budget);
        p.WindowSize(3840, 2160);
        var scales = Run(p, Cost, 60 * 60);
        Assert.Equal(1.0 / 3, scales[5]);
        int up = scales.IndexOf(0.5);
        Assert.InRange(up, ScalePolicy.ClimbRun, 4 * ScalePolicy.ClimbRun);
        var after = scales.Skip(up).ToList();
        // 70 % is tried now and then and taken back at once; never a frame over the budget.
        Assert.True(after.Count(s => s == 0.5) >= 0.99 * after.Count);
        Assert.DoesNotContain(1.0 / 3, after);
        Assert.All(after.Skip(1), s => Assert.True(2 + 28 * s * s <= Budget, $"{s} costs too much"));
    }
}
