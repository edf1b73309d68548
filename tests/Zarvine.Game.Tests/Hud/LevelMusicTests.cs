using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class LevelMusicTests
{
    [Fact]
    public void TheSongPausesAtAFailureAndResumesAtTheSameSampleOnAContinue()
    {
        using var run = new GameRun(SceneMap.SceneOfLevel(1), before: p =>
        {
            p.SetInt("Music", 1);
            p.SetInt("SoundVolume", 0);
            p.SetInt("lastselectedsong", 1);
        });
        var buffer = new float[HeadlessHost.AudioFramesPerFrame * 2];
        float peak = 0;
        run.Host.FrameEnded += h =>
        {
            h.Engine.Audio.Render(buffer);
            peak = 0;
            foreach (var v in buffer) peak = MathF.Max(peak, MathF.Abs(v));
        };
        run.Host.RunFrames(120);
        var source = LevelSongPlayer.instance!.source!;
        Assert.True(source.isPlaying);
        Assert.Equal(LevelSongPlayer.instance.newsongsInResources[0].name, source.clip!.name);
        Assert.True(peak > 0.01f);

        // The character touches an obstacle.
        var player = run.Engine.FindWithTag("Player")!;
        run.Engine.FindFirstObjectOfType<obstacleRotator>()!.OnTriggerEnter(player.GetComponent<Collider>()!);
        Assert.Equal(1, run.Prefs.GetInt("isfail"));
        run.Host.RunFrame();
        Assert.False(source.isPlaying);
        int pausedAt = source.timeSamples;
        run.Host.RunFrames(90);
        Assert.Equal(pausedAt, source.timeSamples);
        Assert.Equal(0f, peak); // silence while the revive offer waits

        run.Host.Press("Canvas/6/Card/Continue");
        run.Host.RunFrames(30);
        Assert.True(source.isPlaying);
        Assert.Equal(pausedAt + 30 * HeadlessHost.AudioFramesPerFrame, source.timeSamples, 735.0);
        Assert.True(peak > 0.01f);
    }

    [Fact]
    public void WithMusicOffTheLevelStaysSilent()
    {
        using var run = new GameRun(SceneMap.SceneOfLevel(1), before: p =>
        {
            p.SetInt("Music", 0);
            p.SetInt("SoundVolume", 0);
            p.SetInt("lastselectedsong", 1);
        });
        var buffer = new float[HeadlessHost.AudioFramesPerFrame * 2];
        float loudest = 0;
        run.Host.FrameEnded += h =>
        {
            h.Engine.Audio.Render(buffer);
            foreach (var v in buffer) loudest = MathF.Max(loudest, MathF.Abs(v));
        };
        run.Host.RunFrames(120);
        Assert.False(LevelSongPlayer.instance!.source!.isPlaying);
        Assert.Equal(0f, loudest);
    }
}
