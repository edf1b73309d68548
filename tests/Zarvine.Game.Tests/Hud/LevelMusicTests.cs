/*
 * Checks the level's song by the sound that is rendered as well as by the state of its source.
 * MusicRun starts level 1 with its preferences already written, and renders the mixer once at the
 * end of each frame to measure the peak. One test follows the song through a failure, the ad and
 * the continue; the other expects silence with music off.
 */
using Zarvine.Platform;
using Zarvine.Platform.Ads;

namespace Zarvine.Game.Tests;

public class LevelMusicTests
{
    /// <summary>Level 1 with song 1 chosen, its mixer rendered every frame; <see cref="Peak"/> is the last frame's loudest sample.</summary>
    sealed class MusicRun : IDisposable
    {
        public readonly GameRun Run;
        readonly float[] buffer = new float[HeadlessHost.AudioFramesPerFrame * 2];
        public float Peak;

        public MusicRun(bool musicOn)
        {
            Run = new GameRun(SceneMap.SceneOfLevel(1), before: p =>
            {
                p.SetInt("Music", musicOn ? 1 : 0);
                // Effects are off, so that Peak measures the song alone.
                p.SetInt("SoundVolume", 0);
                p.SetInt("lastselectedsong", 1);
            });
            Run.Host.FrameEnded += h =>
            {
                h.Engine.Audio.Render(buffer);
                // Reset at each frame, so a loud frame does not linger in the value once the song
                // has paused.
                Peak = 0;
                foreach (var v in buffer) Peak = MathF.Max(Peak, MathF.Abs(v));
            };
        }

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void TheSongPausesAtAFailureAndResumesAtTheSameSampleOnAContinue()
    {
        using var m = new MusicRun(musicOn: true);
        var run = m.Run;
        run.Host.RunFrames(120);
        var source = LevelSongPlayer.instance!.source!;
        Assert.True(source.isPlaying);
        Assert.Equal(LevelSongPlayer.instance.newsongsInResources[0].name, source.clip!.name);
        Assert.True(m.Peak > 0.01f);

        // The character touches an obstacle.
        var player = run.Engine.FindWithTag("Player")!;
        // The trigger is called directly, so the failure does not depend on steering the character
        // into an obstacle.
        run.Engine.FindFirstObjectOfType<obstacleRotator>()!.OnTriggerEnter(player.GetComponent<Collider>()!);
        Assert.Equal(1, run.Prefs.GetInt("isfail"));
        run.Host.RunFrame();
        Assert.False(source.isPlaying);
        int pausedAt = source.timeSamples;
        run.Host.RunFrames(90);
        Assert.Equal(pausedAt, source.timeSamples);
        Assert.Equal(0f, m.Peak); // silence while the revive offer waits

        run.Host.Press("Canvas/6/Card/Continue");
        Assert.NotNull(run.Host.WatchAd()); // the mixer stays paused under the ad
        Assert.Equal(pausedAt, source.timeSamples, 735.0);
        run.Host.RunFrames(30);
        Assert.True(source.isPlaying);
        // Thirty frames must add thirty frames' worth of audio to the paused position, within 735
        // samples. A song started again from its beginning would lack the pausedAt part.
        Assert.Equal(pausedAt + 30 * HeadlessHost.AudioFramesPerFrame, source.timeSamples, 735.0);
        Assert.True(m.Peak > 0.01f);
    }

    [Fact]
    public void WithMusicOffTheLevelStaysSilent()
    {
        using var m = new MusicRun(musicOn: false);
        float loudest = 0;
        for (int i = 0; i < 120; i++)
        {
            m.Run.Host.RunFrame();
            // Peak holds one frame only, so the maximum over all 120 is gathered here.
            loudest = MathF.Max(loudest, m.Peak);
        }
        Assert.False(LevelSongPlayer.instance!.source!.isPlaying);
        Assert.Equal(0f, loudest);
    }
}
