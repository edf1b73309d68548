using System.Numerics;
using Xunit.Abstractions;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class ComfortMotionTests(ITestOutputHelper output)
{
    /// <summary>A level played by the built-in player to its chest and results, the song on and its sound rendered as the window would.</summary>
    static GameRun Played(int level, int song, Action<PrefStore> settings)
    {
        var run = new GameRun(SceneMap.SceneOfLevel(level), before: p =>
        {
            p.SetInt(SavedKeys.Music, 1);
            p.SetInt(SavedKeys.LastSelectedSong, song);
            settings(p);
        });
        GameBoot.AttachAutoPlayer(run.Engine);
        var buffer = new float[HeadlessHost.AudioFramesPerFrame * 2];
        run.Host.FrameEnded += _ => run.Engine.Audio.Render(buffer);
        return run;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void WithReducedMotionTheCameraNeitherRollsNorShakesThroughALevelAndItsResults(int reduced)
    {
        // Level 4 has shaking crystals; the beat pulse at full would kick the view on every bar.
        using var run = Played(4, 1, p => p.SetInt(SavedKeys.ReducedMotion, reduced));
        run.Host.RunFrames(2);
        var cam = run.Engine.Find("Main Camera")!;
        var camera = cam.GetComponent<Camera>()!;
        var start = cam.transform.rotation;
        float fov = camera.fieldOfView;
        var shakers = run.Engine.FindObjectsOfType<ShakeObject>();
        Assert.NotEmpty(shakers);
        var rest = shakers.Select(s => s.transform.position).ToArray();
        float roll = 0, moved = 0, kick = 0;
        int results = 0;
        for (int f = 0; f < 60 * 120 && results < 60 * 8 && run.Scene == SceneMap.SceneOfLevel(4); f++)
        {
            run.Host.RunFrames(1);
            roll = MathF.Max(roll, Quaternion.Dot(start, cam.transform.rotation) is var d ? 2 * MathF.Acos(MathF.Min(1, MathF.Abs(d))) : 0);
            for (int i = 0; i < shakers.Count; i++) moved = MathF.Max(moved, Vector3.Distance(rest[i], shakers[i].transform.position));
            kick = MathF.Max(kick, MathF.Abs(camera.fieldOfView - fov));
            if (Retry_Next.instance?.failCompletePanel is { activeSelf: true }) results++;
        }
        // The run reached the results and stayed on them a while, the camera behind them.
        Assert.True(results >= 60 * 8, "the results panel was never shown");
        Assert.Equal(reduced == 1, run.Engine.Device.ReduceMotion);
        if (reduced == 1)
        {
            Assert.Equal(start, cam.transform.rotation);
            Assert.Equal(0f, roll);
            Assert.Equal(0f, moved);
            Assert.Equal(0f, kick);
        }
        else
        {
            // The same run without it rolls behind the results, shakes the crystals and kicks on the bars.
            Assert.True(roll > 0.5f, $"roll {roll}");
            Assert.True(moved > 0.01f, $"shake {moved}");
            Assert.True(kick > 0.5f, $"kick {kick}");
        }
    }

    /// <summary>
    /// Flashes of one brightness over the frames: a rise and a fall, each by at least <paramref name="swing"/>
    /// (from the last extreme), make one, at its peak. Returns the most flashes that peak in any one second.
    /// </summary>
    public static int MostFlashesInASecond(IReadOnlyList<float> v, float swing)
    {
        var peaks = new List<int>();
        float low = v[0], high = v[0];
        int highAt = 0;
        bool rising = false;
        for (int i = 1; i < v.Count; i++)
        {
            if (!rising)
            {
                low = MathF.Min(low, v[i]);
                if (v[i] - low >= swing) (rising, high, highAt) = (true, v[i], i);
            }
            else
            {
                if (v[i] > high) (high, highAt) = (v[i], i);
                if (high - v[i] >= swing)
                {
                    // The flash is where it peaked.
                    peaks.Add(highAt);
                    (rising, low) = (false, v[i]);
                }
            }
        }
        int most = 0;
        for (int a = 0, b = 0; b < peaks.Count; b++)
        {
            while (peaks[b] - peaks[a] >= 60) a++;
            most = Math.Max(most, b - a + 1);
        }
        return most;
    }

    static float Luma(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    [Fact]
    public void WithTheFlashLimitNoLargeAreaFlashesMoreThanThreeTimesASecondThroughAWholeLevel()
    {
        // The fastest song (170 beats a minute), the pulse at full: what the renderer is given each frame.
        var most = new int[2, 2];
        for (int limit = 0; limit < 2; limit++)
        {
            using var run = Played(1, 56, p => p.SetInt(SavedKeys.FlashLimit, limit));
            run.Host.RunFrames(2);
            var pulse = run.Engine.FindFirstObjectOfType<BeatPulse>()!;
            var camera = run.Engine.Find("Main Camera")!.GetComponent<Camera>()!;
            var road = new List<float>();
            var sky = new List<float>();
            for (int f = 0; f < 60 * 120 && run.Scene == SceneMap.SceneOfLevel(1); f++)
            {
                run.Host.RunFrames(1);
                // The road's bands as one area (both sets), and the sky's lower half, which fills most of the view.
                road.Add(pulse.bands.Average(b => b.sharedMaterial!.emission + Luma(b.sharedMaterial.color)));
                sky.Add(Luma(camera.skyBottom) + Luma(camera.skyTop));
            }
            Assert.True(road.Count > 60 * 20, "the level ended at once");
            Assert.True(run.Engine.Shared<BeatPulseState>().heard.Count > 40, "no beats were heard");
            // A tenth of each area's full swing is a flash.
            most[limit, 0] = MostFlashesInASecond(road, 0.1f * (road.Max() - road.Min()));
            most[limit, 1] = MostFlashesInASecond(sky, 0.1f * MathF.Max(1e-3f, sky.Max() - sky.Min()));
            output.WriteLine($"limit {limit}: road {most[limit, 0]}, sky {most[limit, 1]} flashes in the busiest second; road swing {road.Max() - road.Min():F3}, sky swing {sky.Max() - sky.Min():F3}");
        }
        Assert.InRange(most[1, 0], 1, 3);
        Assert.InRange(most[1, 1], 0, 3);
        // Without the limit the same level flashes faster: the limit is what holds it.
        Assert.True(most[0, 0] + most[0, 1] > most[1, 0] + most[1, 1], "the limit changed nothing");
    }
}
