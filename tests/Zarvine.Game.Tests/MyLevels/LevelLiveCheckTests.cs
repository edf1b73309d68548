using System.Globalization;
using Zarvine.Game.Level;
using Zarvine.Game.MyLevels;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class LevelLiveCheckTests
{
    static LevelData Committed(int n) => LevelData.FromJson(File.ReadAllText(LevelFiles.PathOf(Assets.LocateRoot(), n)));

    /// <summary>Starts a check of <paramref name="level"/> and waits until it is done.</summary>
    static LiveCheckSnapshot CheckToTheEnd(LevelLiveCheck check, LevelData level)
    {
        using var done = new ManualResetEventSlim();
        check.Changed += s =>
        {
            if (s.IsDone) done.Set();
        };
        check.Start(level);
        Assert.True(done.Wait(TimeSpan.FromMinutes(5)), "the live check did not end");
        return check.Snapshot;
    }

    /// <summary>The figure of level <paramref name="n"/> in the table the generator wrote.</summary>
    static float TableFigure(int n)
    {
        var row = File.ReadLines(Path.Combine(Assets.LocateRoot(), "..", "docs", "difficulty.md"))
            .First(l => l.StartsWith($"| {n} |", StringComparison.Ordinal));
        return float.Parse(row.Split('|')[2], CultureInfo.InvariantCulture);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    [InlineData(91)]
    public void TheLiveVerdictsAreTheGeneratorsOwn(int n)
    {
        var level = Committed(n);
        using var check = new LevelLiveCheck(TimeSpan.Zero);
        var s = CheckToTheEnd(check, level);
        Assert.Equal(LiveCheckState.Done, s.State);
        Assert.Null(s.Reason);
        Assert.Equal(n, s.Level);
        Assert.Equal(n >= LevelChecks.FirstDemanding, s.Demanding);

        // The built-in player: the generator's verdict and measure, and the figure of its table.
        var m = LevelChecks.MeasureWithBuiltInPlayer(Committed(n));
        Assert.True(m.HasValue);
        Assert.True(s.BuiltInFinishes);
        Assert.Equal(m, s.Measure);
        Assert.Equal(TableFigure(n), s.Figure!.Value, 0.006f);
        Assert.Equal(m.Value.waiting, s.Waiting);
        Assert.Null(s.FailDistance);

        // Blind play: what the generator's own checks say of the same level.
        Assert.Equal(LevelChecks.HeldPressesThatFinish(Committed(n), stopAtFirst: true).Count > 0, s.HeldPressFinishes);
        if (s.Demanding)
        {
            // A kept level: the generator let no blind play finish it.
            Assert.False(s.HeldPressFinishes);
            Assert.False(s.RhythmFinishes);
            Assert.False(s.TapperFinishes);
            Assert.False(s.OneReleaseFinishes);
            Assert.True(s.Passes);
        }
        else
        {
            Assert.Equal(LevelChecks.RhythmsThatFinish(Committed(n), stopAtFirst: true).Count > 0, s.RhythmFinishes);
            Assert.NotNull(s.TapperFinishes);
            Assert.NotNull(s.OneReleaseFinishes);
        }
        // The checks played copies: the caller's level is as it was.
        Assert.Equal(Committed(n).ToJson(), level.ToJson());
    }

    [Fact]
    public void AShutRoadFailsTheBuiltInPlayerInFrontOfTheHazardAndEveryBlindPlay()
    {
        // An arm hanging across the lane that takes minutes to turn out of it.
        var shut = LevelRun.Straight(60, level: 5);
        shut.rotators.Add(new RotatorData { at = 30, arms = 1, rotationSpeed = 0.01f, startAngle = 270, clockwise = true });
        using var check = new LevelLiveCheck(TimeSpan.Zero);
        var s = CheckToTheEnd(check, shut);
        Assert.True(s.BuiltInFinishes == false, s.ToString());
        Assert.Null(s.Measure);
        Assert.False(s.Passes);
        // It waits in front of the fan until its time runs out: no hit, a spot short of the fan on the road.
        Assert.False(s.FailHit);
        Assert.Equal(0f, s.FailStartedLate);
        Assert.InRange(s.FailDistance!.Value, 20f, 30f);
        Assert.Equal(s.FailDistance.Value, s.FailPoint!.Value.Z, 0.05f);
        Assert.False(s.HeldPressFinishes);
        Assert.False(s.RhythmFinishes);

        // Opened up, the same road is finished by a held press: the rule from level 3 is broken.
        var open = LevelRun.Straight(60, level: 5);
        var t = CheckToTheEnd(check, open);
        Assert.True(t.BuiltInFinishes);
        Assert.True(t.HeldPressFinishes);
        Assert.Equal(0f, t.HeldPressFrom);
        Assert.False(t.Passes);
        Assert.True(t.Generation > s.Generation);
    }

    [Fact]
    public void ALevelTheLoaderRefusesIsNotPlayedAndSaysWhy()
    {
        var bad = LevelRun.Straight(60, level: 5);
        bad.finishAt = 500;
        using var check = new LevelLiveCheck(TimeSpan.Zero);
        var s = CheckToTheEnd(check, bad);
        Assert.Equal(LiveCheckState.Refused, s.State);
        Assert.Contains("not on the road", s.Reason);
        Assert.Null(s.BuiltInFinishes);
        Assert.False(s.Passes);
    }

    [Fact]
    public void ANewVersionCancelsTheCheckOfTheOldOne()
    {
        var seen = new List<LiveCheckSnapshot>();
        using var check = new LevelLiveCheck(TimeSpan.FromMilliseconds(50));
        check.Changed += s =>
        {
            lock (seen) seen.Add(s);
        };
        // A drag of a handle: many versions in a row, each dropping the one before, most before they play.
        for (int i = 0; i < 10; i++) check.Start(Committed(91));
        var open = LevelRun.Straight(60, level: 5);
        var s = CheckToTheEnd(check, open);
        Assert.Equal(11, s.Generation);
        Assert.True(s.HeldPressFinishes);
        LiveCheckSnapshot[] all;
        lock (seen) all = seen.ToArray();
        // Nothing of level 91 ever came through once the straight road was asked for, and the generations only climb.
        Assert.DoesNotContain(all, x => x.Generation == 11 && x.Level == 91);
        Assert.Equal(all.Select(x => x.Generation).Order(), all.Select(x => x.Generation));
        Assert.Equal(s, check.Snapshot);
    }
}
