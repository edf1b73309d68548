using System.Globalization;
using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class LevelCurveTests
{
    /// <summary>
    /// The committed levels, measured as the generator measures a draw: the figures are the table's, and
    /// no level stands more than <see cref="LevelSet.MaxDrop"/> below the one before it nor more than
    /// <see cref="LevelSet.MaxStep"/> above it.
    /// </summary>
    [Fact]
    public void TheCommittedCurveClimbsInSmallStepsAndIsTheTableOfTheDocs()
    {
        var root = Assets.LocateRoot();
        var requests = Enumerable.Range(1, SceneMap.LevelCount).Select(l => LevelFiles.PathOf(root, l) + "\n" + LevelChecks.QuickCheck).ToList();
        var figures = new List<float>();
        var problems = new List<string>();
        foreach (var (answer, level) in new CheckWorkers().MeasureLevels(requests).Select((a, i) => (a, i + 1)))
        {
            var got = System.Text.Json.JsonSerializer.Deserialize<List<LevelChecks.Answer>>(answer)!;
            if (got.Count == 0) problems.Add($"level {level}: the built-in player does not finish it, or only through a window too short");
            figures.Add(got.Count == 0 ? float.NaN : got[0].Measure.figure);
        }
        Assert.Empty(problems);
        var steps = LevelSet.StepsOutOfRule(figures);
        Assert.True(steps.Count == 0, string.Join("; ", steps.Select(l => $"level {l - 1} {figures[l - 2]:0.00} to {l} {figures[l - 1]:0.00}")));
        Assert.True(figures[^1] > figures[0] + 15, "the curve climbs");

        var table = File.ReadAllLines(Path.Combine(root, "..", "docs", "difficulty.md"))
            .Where(line => line.StartsWith("| ", StringComparison.Ordinal) && char.IsDigit(line[2]))
            .Select(line => float.Parse(line.Split('|')[2], CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(figures.Select(f => f.ToString("0.00", CultureInfo.InvariantCulture)), table.Select(f => f.ToString("0.00", CultureInfo.InvariantCulture)));
    }

    /// <summary>A draw measuring <paramref name="figure"/> exactly: waiting alone, a quarter a second.</summary>
    static LevelChecks.Answer Draw(float figure, int attempt) => new("{}", attempt, 0, 4 * figure, 0, 0, -1, 0);

    [Fact]
    public void TheChooserKeepsTheStepAgainstLevelsKeptAsTheyAre()
    {
        // Levels 1 and 3 kept as they are (pools of one); level 2's draw nearest its target (2.5) climbs
        // too far above level 1 and falls too far to level 3; the one that fits both is taken instead.
        var pool = new[] { null!, new List<LevelChecks.Answer> { Draw(1.0f, -1) }, new() { Draw(2.5f, 0), Draw(2.2f, 1), Draw(0.4f, 2) }, new() { Draw(1.8f, -1) } };
        var chosen = new LevelChecks.Answer?[4];
        var (steep, low) = LevelSet.Choose(pool, chosen);
        Assert.Empty(steep);
        Assert.Empty(low);
        Assert.Equal(new[] { -1, 1, -1 }, chosen[1..].Select(a => a!.attempt));

        // No draw of level 2 fits: the step it breaks is named, above level 1 and below it at level 3.
        pool[2] = new() { Draw(2.5f, 0), Draw(3.4f, 1) };
        (steep, low) = LevelSet.Choose(pool, chosen);
        Assert.Equal(new[] { 2 }, steep);
        Assert.Equal(new[] { 3 }, low);
        Assert.Equal(0, chosen[2]!.attempt);
        Assert.Equal(new[] { 2, 3 }, LevelSet.StepsOutOfRule(new[] { 1.0f, 2.5f, 1.8f }));
        Assert.Empty(LevelSet.StepsOutOfRule(new[] { 1.0f, 2.25f, 1.75f, 1.75f }));
    }
}
