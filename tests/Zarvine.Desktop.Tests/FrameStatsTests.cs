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
            Assert.True(samples[k].Frame >= samples[k].Update + samples[k].Scene + samples[k].Ui);
        }
        var lines = stats.Log().TrimEnd('\n').Split('\n');
        Assert.StartsWith("frame_ms,", lines[0]);
        Assert.Equal(12, lines.Length);
        Assert.All(lines, l => Assert.Equal(13, l.Split(',').Length));
    }
}
