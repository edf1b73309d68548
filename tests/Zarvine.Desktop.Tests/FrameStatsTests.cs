namespace Zarvine.Desktop.Tests;

public class FrameStatsTests
{
    [Fact]
    public void EachWarmFrameGetsOneLineWithItsOwnSteps()
    {
        var stats = new FrameStats();
        int frames = FrameStats.WarmFrames + 12;
        for (int i = 0; i < frames; i++)
        {
            stats.FrameStart();
            stats.RenderStart();
            stats.SceneEnd();
            stats.RenderEnd(calls: 7, meshes: 9, vertices: 100 + i);
            // Only some frames count towards the scene's scale; the others log no cost.
            if (i % 2 == 0) stats.ScaleCost(i);
            stats.FrameEnd(steps: i % 3);
        }
        // A frame's length is known when the next starts: the last frame drawn has none yet.
        stats.FrameStart();
        var samples = stats.Samples;
        Assert.Equal(11, samples.Count);
        for (int k = 0; k < samples.Count; k++)
        {
            int frame = FrameStats.WarmFrames + 1 + k;
            Assert.Equal((frame % 3, 100 + frame, 7), (samples[k].Steps, samples[k].Vertices, samples[k].DrawCalls));
            Assert.Equal(frame % 2 == 0 ? frame : 0, samples[k].Cost);
            Assert.True(samples[k].Frame >= samples[k].Update + samples[k].Scene + samples[k].Ui);
        }
        var lines = stats.Log().TrimEnd('\n').Split('\n');
        Assert.StartsWith("frame_ms,", lines[0]);
        Assert.Equal(12, lines.Length);
        Assert.All(lines, l => Assert.Equal(14, l.Split(',').Length));
    }
}
