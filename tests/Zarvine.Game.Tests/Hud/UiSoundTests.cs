using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class UiSoundTests
{
    /// <summary>
    /// "Next" loads the next scene one frame after its click starts; the click must still be heard to its
    /// end, not cut off with the level that played it.
    /// </summary>
    [Theory]
    [InlineData("Next")]
    [InlineData("Retry")]
    [InlineData("Home")]
    public void AClickThatLoadsASceneIsHeardWhole(string button)
    {
        using var run = new GameRun(SceneMap.SceneOfLevel(1), before: p =>
        {
            p.SetInt("Music", 0);
            p.SetInt("SoundVolume", 1);
        });
        var buffer = new float[HeadlessHost.AudioFramesPerFrame * 2];
        int sounding = 0;
        run.Host.FrameEnded += h =>
        {
            h.Engine.Audio.Render(buffer);
            for (int i = 0; i < buffer.Length; i += 2)
                if (MathF.Abs(buffer[i]) > 1e-4f) sounding++;
        };
        run.Host.RunFrames(3);
        Assert.Equal(0, sounding);

        int scene = run.Scene;
        var hud = Retry_Next.instance!;
        switch (button)
        {
            case "Next": hud.Next(); break;
            case "Retry": hud.Retry(); break;
            default: hud.Home(); break;
        }
        run.Host.RunFrames(90);
        Assert.True(scene != run.Scene || button == "Retry");
        Assert.False(hud.Alive());

        var clip = run.Engine.Assets.Load<AudioClip>(UiSounds.Button)!;
        // Nearly every frame of the clip reaches the output (its quiet tail may round to silence).
        Assert.InRange(sounding, (int)(clip.samples * 0.9), clip.samples + 1);
    }
}
