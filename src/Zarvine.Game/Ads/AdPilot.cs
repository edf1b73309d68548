using System.Numerics;
using Zarvine.Platform;
using Zarvine.Platform.Ads;

namespace Zarvine.Game;

/// <summary>
/// The built-in player's hand on a full-screen ad: it watches as a viewer would and, once the ad may be
/// closed (or only skipped), taps that control through the same input a person fills.
/// </summary>
public sealed class AdPilot
{
    /// <summary>How long the close or skip control is up before the pilot taps it.</summary>
    public const int ReadFrames = 30;

    int readyFrames;
    bool tapping;
    Vector2 tapAt;

    /// <summary>True when an ad is on screen and this pilot has set the input for the frame.</summary>
    public bool Drive(Engine engine, ref InputFrame input)
    {
        var ad = engine.Ads.Showing;
        if (ad is null && !tapping)
        {
            readyFrames = 0;
            return false;
        }
        input.Touching = false;
        input.Primary = false;
        input.Pointer = input.TouchPos = tapAt;
        if (tapping || ad is null)
        {
            // The finger lifts where it went down: that release presses the control.
            tapping = false;
            return true;
        }
        bool close = ad.CanClose;
        // A rewarded video is watched to its end, so whatever asked for it is paid.
        if ((ad.Kind == AdKind.Rewarded && !ad.Finished) || (!close && !ad.CanSkip))
        {
            readyFrames = 0;
            return true;
        }
        if (++readyFrames < ReadFrames) return true;
        float w = engine.Input.screenWidth, h = engine.Input.screenHeight;
        tapAt = (close ? AdLayout.Close(w, h, ad.ControlScale) : AdLayout.Skip(w, h, ad.ControlScale)).center;
        input.Touching = input.Primary = true;
        input.Pointer = input.TouchPos = tapAt;
        tapping = true;
        readyFrames = 0;
        return true;
    }
}
