using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class BeatPulseTests
{
    /// <summary>Level 1 played by the built-in player with the first song on, its sound rendered as the window would.</summary>
    static GameRun Level(int pulse)
    {
        var run = new GameRun(SceneMap.SceneOfLevel(1), before: p =>
        {
            p.SetInt(SavedKeys.Music, 1);
            p.SetInt(SavedKeys.LastSelectedSong, 1);
            p.SetInt(SavedKeys.BeatPulse, pulse);
        });
        GameBoot.AttachAutoPlayer(run.Engine);
        var buffer = new float[HeadlessHost.AudioFramesPerFrame * 2];
        run.Host.FrameEnded += _ => run.Engine.Audio.Render(buffer);
        return run;
    }

    [Fact]
    public void ThePulseMovesLooksAndNeverTheRun()
    {
        var trace = new List<(Vector3 player, Vector3 camera, int scene)>[2];
        var emission = new List<float>[2];
        var fov = new List<float>[2];
        for (int k = 0; k < 2; k++)
        {
            using var run = Level(k == 0 ? 0 : 2);
            trace[k] = new();
            emission[k] = new();
            fov[k] = new();
            var tiles = run.Engine.Find("Tiles")!.GetComponent<MeshRenderer>()!.sharedMaterial!;
            var cam = run.Engine.Find("Main Camera")!;
            for (int f = 0; f < 60 * 25 && run.Scene == SceneMap.SceneOfLevel(1); f++)
            {
                run.Host.RunFrames(1);
                trace[k].Add((run.Engine.Find("Player")?.transform.position ?? default, cam.transform.position, run.Scene));
                emission[k].Add(tiles.emission);
                fov[k].Add(cam.GetComponent<Camera>()!.fieldOfView);
            }
        }
        Assert.Equal(trace[0], trace[1]);
        // Off, every frame is as it was built; on, the bands flash and the view kicks.
        Assert.All(emission[0], e => Assert.Equal(emission[0][0], e));
        Assert.All(fov[0], v => Assert.Equal(fov[0][0], v));
        Assert.True(emission[1].Max() > emission[0][0] + 0.2f);
        Assert.True(fov[1].Min() < fov[0][0] - 1f);
    }

    [Fact]
    public void EachBeatFlashesOnTheFrameItIsHeardAndThePauseHoldsIt()
    {
        using var run = Level(2);
        var state = run.Engine.Shared<BeatPulseState>();
        var player = LevelSongPlayer.instance!;
        run.Host.RunFrames(2);
        var map = state.map!;
        Assert.Equal(104, map.Tempo, 3);
        var source = player.source!;
        double beat = 60 / map.Tempo;
        int seen = state.heard.Count;
        for (int f = 0; f < 60 * 6; f++)
        {
            run.Host.RunFrames(1);
            // The frame's clock reading: what the sound has been handed so far.
            double now = run.Engine.Audio.FramesHanded / (double)Mixer.SampleRate - HeadlessHost.AudioFramesPerFrame / (double)Mixer.SampleRate;
            if (state.heard.Count > seen)
            {
                // Heard within the frame that shows it, never before or a frame late.
                double at = state.heard[^1];
                Assert.InRange(at, now - 1.0 / 60 - 1e-9, now + 1e-9);
                Assert.True(state.flash > 0.85f);
                seen = state.heard.Count;
            }
            if (f == 120) source.Pause();
            if (f == 150) source.UnPause();
        }
        // A second's pause shifts the beats heard after it by that second, the song's own beat kept.
        var gaps = state.heard.Zip(state.heard.Skip(1), (a, b) => b - a).ToList();
        Assert.Contains(gaps, g => g > beat + 0.4);
        Assert.All(gaps.Where(g => g < beat + 0.4), g => Assert.Equal(beat, g, 4));
    }
}

public class BeatPulseSettingTests
{
    [Fact]
    public void TheSettingsRowStepsFullGentleOffAndEachPanelShowsWhatIsSaved()
    {
        using var run = new GameRun(SceneMap.SceneOfLevel(1));
        run.Host.RunFrames(2);
        var rows = run.Engine.FindObjectsOfType<BeatPulseToggle>(includeInactive: true);
        var row = Assert.Single(rows);
        Show(row);
        run.Host.RunFrames(30);
        var button = row.transform.Find("Level")!.GetComponent<Button>()!;
        Assert.Equal("Full", row.label!.text);
        var seen = new List<(int, string)>();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(button.Press());
            seen.Add((run.Prefs.GetInt(SavedKeys.BeatPulse), row.label.text));
        }
        Assert.Equal(new[] { (1, "Gentle"), (0, "Off"), (2, "Full") }, seen);
        // Another panel, built later, shows the saved level.
        run.Prefs.SetInt(SavedKeys.BeatPulse, 0);
        run.Engine.Scenes.LoadScene(SceneMap.SceneOfLevel(1));
        run.Host.RunFrames(2);
        var again = Assert.Single(run.Engine.FindObjectsOfType<BeatPulseToggle>(includeInactive: true));
        Show(again);
        run.Host.RunFrames(30);
        Assert.Equal("Off", again.label!.text);
    }

    // The pause card with its rows, as pausing shows them.
    static void Show(Component c)
    {
        for (var t = c.transform; t is not null; t = t.parent) t.gameObject.SetActive(true);
    }
}
