/*
 * Checks the behaviours that move, spin, shake and recolour scene objects, and the cameras, by
 * running a few frames and comparing positions, angles or flags with worked-out values. A test
 * passes a build callback to Bare, which creates an engine, builds the scene during one first
 * frame and hands back a host to step. The callback also fills the test's captured variables, so
 * they are usable only once Bare's constructor has returned. Frame counts are converted at 60
 * frames a second, and the frame spent on building comes on top of those a test runs.
 */
using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>The scene motion behaviours and cameras, each on a small scene of its own.</summary>
public class MotionTests
{
    /// <summary>
    /// Holds an engine and host with nothing in the scene but what the callback adds. Disposing it
    /// disposes the engine, so a test must finish reading its objects inside the using scope.
    /// </summary>
    sealed class Bare : IDisposable
    {
        public readonly Engine Engine;
        public readonly HeadlessHost Host;

        public Bare(Action<Engine> build, Action<PrefStore>? prefs = null)
        {
            Engine = new Engine();
            // Preferences go in before the scene is built, so a component that reads them at its
            // start, such as the camera follower with "Player", finds them set.
            prefs?.Invoke(Engine.Prefs);
            Engine.Scenes.LoadCustom("bare", build);
            Host = new HeadlessHost(Engine);
            Host.RunFrame(); // builds the scene at the end of the frame
        }

        public void Dispose() => Engine.Dispose();
    }

    static GameObject At(Engine e, string name, Vector3 p)
    {
        var go = new GameObject(e, name);
        go.transform.position = p;
        return go;
    }

    [Fact]
    public void MovementArrivesInTenFramesWaitsTwoSecondsThenReturnsAtATenthPerFrame()
    {
        // Null only until the build callback assigns it, which happens inside Bare's constructor.
        Movement m = null!;
        using var s = new Bare(e =>
        {
            var go = At(e, "Block", Vector3.Zero);
            m = go.AddComponent<Movement>();
            m.target = At(e, "A", new Vector3(3, 0, 0));
            m.target2 = At(e, "B", new Vector3(-3, 0, 0));
        });
        // The block covers 3 units in 10 frames, 0.3 a frame, so after 9 it stands near 2.7 and
        // must not have arrived.
        s.Host.RunFrames(9);
        Assert.True(m.transform.position.X < 3f - 1e-4f);
        s.Host.RunFrame();
        Assert.Equal(3f, m.transform.position.X, 4);
        // Arrival was at frame 10, so this reaches frame 128, just short of the 120-frame wait.
        // Two more frames carry it past the end, and the flag flips.
        s.Host.RunFrames(118);
        Assert.False(m.Reach);
        s.Host.RunFrames(2);
        Assert.True(m.Reach);
        float x = m.transform.position.X;
        s.Host.RunFrame();
        Assert.Equal(x - 0.1f, m.transform.position.X, 4);
    }

    [Fact]
    public void Movement1GoesATenthPerFrameBothWaysWithOneSecondWaits()
    {
        Movement1 m = null!;
        using var s = new Bare(e =>
        {
            m = At(e, "Block", Vector3.Zero).AddComponent<Movement1>();
            m.target = At(e, "A", new Vector3(1, 0, 0));
            m.target2 = At(e, "B", new Vector3(-1, 0, 0));
        });
        s.Host.RunFrames(10);
        Assert.Equal(1f, m.transform.position.X, 4);
        // One second is 60 frames; the extra one lets the flag flip. The way back from 1 to -1 is
        // 2 units, hence 20 frames at 0.1.
        s.Host.RunFrames(61);
        Assert.True(m.Reach);
        s.Host.RunFrames(20);
        Assert.Equal(-1f, m.transform.position.X, 3);
        s.Host.RunFrames(61);
        Assert.False(m.Reach);
    }

    [Theory]
    [InlineData(0f, 10, 30)]   // no pace set: the default steps, 0.3 out and 0.1 back
    [InlineData(6f, 10, 30)]   // the default pace written out
    [InlineData(12f, 5, 15)]   // twice the pace: half the frames both ways
    public void AShuttlesSpeedSetsItsPace(float speed, int framesOut, int framesBack)
    {
        Movement m = null!;
        using var s = new Bare(e =>
        {
            m = At(e, "Block", Vector3.Zero).AddComponent<Movement>();
            m.target = At(e, "A", new Vector3(3, 0, 0));
            m.target2 = At(e, "B", new Vector3(0, 0, 0));
            m.speed = speed;
        });
        // Stopping one frame short and then stepping once pins the arrival to an exact frame, so a
        // pace that is too fast fails as well as one that is too slow.
        s.Host.RunFrames(framesOut - 1);
        Assert.True(m.transform.position.X < 3f - 1e-4f);
        s.Host.RunFrame();
        Assert.Equal(3f, m.transform.position.X, 4);
        s.Host.RunFrames(121); // the 2 s wait
        Assert.True(m.Reach);
        s.Host.RunUntil(() => m.transform.position.X < 1e-4f, 200);
        // The subtracted frames are the one that built the scene, the way out and the 121 of the
        // wait; what remains is the way back. For speed 12 that is 3 / 0.2 = 15 frames, with slack
        // because the return may begin before the wait's last counted frame.
        Assert.InRange(s.Host.Frames - (framesOut + 122), framesBack - 2, framesBack + 1);
    }

    [Fact]
    public void MoveTowardsTargetArrivesInTheThirdFrameThenJumpsBackAndHides()
    {
        MoveTowardsTarget m = null!;
        using var s = new Bare(e =>
        {
            var target = At(e, "Target", new Vector3(100, 0, 0));
            m = new GameObject(e, "Coin").AddComponent<MoveTowardsTarget>();
            m.target = target.transform;
            m.position = Vector2.Zero;
        });
        // Two frames bring it from 0 to 70 of the 100 units, 35 a frame on average, so a third
        // step of that size would reach 105 and the target is met.
        s.Host.RunFrames(2);
        Assert.Equal(70f, m.transform.position.X, 3);
        s.Host.RunFrame();
        Assert.False(m.gameObject.activeSelf);
        Assert.Equal(Vector3.Zero, m.transform.localPosition);
    }

    [Fact]
    public void APatrolVisitsItsWaypointsInTurnAtItsSpeed()
    {
        playerController p = null!;
        GameObject[] wps = null!;
        using var s = new Bare(e =>
        {
            var go = At(e, "Block", Vector3.Zero);
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            p = go.AddComponent<playerController>();
            wps = new[] { At(e, "W0", new Vector3(2, 0, 0)), At(e, "W1", new Vector3(2, 0, 2)), At(e, "W2", new Vector3(0, 0, 2)) };
            p.target = wps;
            p.speed = 5;
        });
        // Only changes of the index are recorded. Five entries are needed to show the wrap from
        // waypoint 2 back to 0, and the 600-frame bound ends the loop if the patrol stalls.
        var seen = new List<int> { p.current };
        for (int f = 0; f < 600 && seen.Count < 5; f++)
        {
            s.Host.RunFrame();
            if (p.current != seen[^1]) seen.Add(p.current);
        }
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, seen);

        // On a straight leg it covers speed × time (the physics steps apply the moves).
        var body = p.GetComponent<Rigidbody>()!;
        // Waits for the start of the leg from W0 to W1, which is 2 units along Z. The 12 measured
        // frames cover 5 * 0.2 = 1 unit, so starting below Z 0.1 they end well before the corner,
        // where the straight-line distance would fall short of the path.
        s.Host.RunUntil(() => p.current == 1 && body.targetPosition.Z < 0.1f, 600);
        var from = body.targetPosition;
        s.Host.RunFrames(12);
        Assert.Equal(5f * 12 / 60f, Vector3.Distance(from, body.targetPosition), 3);
    }

    [Fact]
    public void AnimmovesFollowsItsFlagTable()
    {
        animmoves m = null!;
        using var s = new Bare(e =>
        {
            m = At(e, "Cloud", Vector3.Zero).AddComponent<animmoves>();
            m.target1 = At(e, "T1", new Vector3(0, 0, 100)).transform;
            m.target2 = At(e, "T2", new Vector3(100, 0, 0)).transform;
            m.target3 = At(e, "T3", new Vector3(1, 0, 0)).transform;
            m.movementSpeed = 10;
        });
        s.Host.RunFrame(); // it starts with all flags cleared
        m.transform.position = Vector3.Zero;
        // Within reach of target 3 while heading there: the leg ends at once.
        m.T1 = true; m.T2 = false; m.T3 = true;
        s.Host.RunFrame();
        Assert.False(m.T3);
        Assert.True(m.T1);
        // The leg's end can leave T2 either way, so the standing-still check runs only when it
        // came out false; the other outcome is accepted as it is.
        if (!m.T2)
        {
            // The draw of 2: every leg has ended and it stays where it is.
            var at = m.transform.position;
            s.Host.RunFrames(60);
            Assert.Equal(at, m.transform.position);
        }
        // With all flags cleared the first leg goes toward target 1, on unscaled time even when paused.
        m.T1 = m.T2 = m.T3 = false;
        m.transform.position = Vector3.Zero;
        // With the time scale at zero, motion on scaled time would stay at 0. Six frames of
        // unscaled time at speed 10 give 10 * 6 / 60 = 1 unit toward target 1, along Z.
        s.Engine.Time.timeScale = 0;
        s.Host.RunFrames(6);
        Assert.Equal(1f, m.transform.position.Z, 3);
    }

    [Fact]
    public void SpinnersTurnByFixedStepsPerFrame()
    {
        GameObject plain = null!, fwd = null!, sushi = null!, anim = null!;
        using var s = new Bare(e =>
        {
            plain = new GameObject(e, "Plain");
            plain.AddComponent<PlayerRotate>();
            fwd = new GameObject(e, "Fwd") { tag = "fwd" };
            fwd.AddComponent<PlayerRotate>();
            sushi = new GameObject(e, "Sushi") { tag = "sushi" };
            sushi.AddComponent<PlayerRotate>();
            anim = new GameObject(e, "Anim");
            anim.AddComponent<animrotate>();
        });
        // Euler angles are compared in the range from 0 to 360, so a turn of -1 degree a frame
        // reads 300 after 60 frames, and 270 is the same angle as -90. The tag picks the axis or
        // the direction for PlayerRotate.
        s.Host.RunFrames(60);
        Assert.Equal(60f, plain.transform.localEulerAngles.Y, 2);
        Assert.Equal(60f, fwd.transform.localEulerAngles.Z, 2);
        Assert.Equal(300f, sushi.transform.localEulerAngles.Y, 2);
        Assert.Equal(270f, anim.transform.localEulerAngles.Z, 2);
    }

    [Fact]
    public void ShakeObjectBurstsAboutTwelveTimesNearItsRestThenRestsUntilTheNextBurstThreeSecondsOn()
    {
        ShakeObject sh = null!;
        var rest = new Vector3(1, 2, 3);
        using var s = new Bare(e => sh = At(e, "Rock", rest).AddComponent<ShakeObject>());
        // Collects only the frames in which the rock is off its rest. A burst of 0.2 s is 12
        // frames, and the range of 11 to 13 allows for a frame at either end.
        var positions = new List<Vector3>();
        for (int f = 0; f < 30; f++)
        {
            s.Host.RunFrame();
            if (sh.transform.position != rest) positions.Add(sh.transform.position);
        }
        Assert.InRange(positions.Count, 11, 13);
        Assert.All(positions, p => Assert.True(Vector3.Distance(p, rest) <= 0.1f + 1e-5f));
        Assert.Equal(rest, sh.transform.position);
        // Together with the 30 frames above this makes 178, just under the 180 of three seconds,
        // so the rock must still be at rest. Three more frames pass that mark and the next burst
        // has begun.
        s.Host.RunFrames(148);
        Assert.Equal(rest, sh.transform.position);
        s.Host.RunFrames(3);
        Assert.NotEqual(rest, sh.transform.position);
    }

    [Fact]
    public void ShakeDelayNeverExceedsTheBurstLength()
    {
        using var s = new Bare(_ => { });
        // Added after the scene was built, and no frame is run afterwards, so the limit has to
        // come from the properties themselves and not from an update.
        var sh = new GameObject(s.Engine, "Rock").AddComponent<ShakeObject>();
        sh._delayBetweenShakes = 1f;
        Assert.Equal(0.2f, sh._delayBetweenShakes);
        sh._delayBetweenShakes = 0.15f;
        // Shortening the burst must also pull down a delay that was accepted earlier: 0.15 was
        // within 0.2 but exceeds 0.1, so it now reads 0.1.
        sh._time = 0.1f;
        Assert.Equal(0.1f, sh._delayBetweenShakes);
    }

    [Fact]
    public void ColorChangeRecoloursBothSharedMaterials()
    {
        // The test keeps the same material objects it assigns to the component, so a colour change
        // made on a copy would not show here. Both start white, which makes green proof of a
        // write.
        var plane = new Material("Plane", Color.white);
        var water = new Material("Water", Color.white);
        using var s = new Bare(e =>
        {
            var c = new GameObject(e, "Palette").AddComponent<ColorChange>();
            c.colorToChange = Color.green;
            c.planeMat = plane;
            c.waterMat = water;
        });
        s.Host.RunFrame();
        Assert.Equal(Color.green, plane.color);
        Assert.Equal(Color.green, water.color);
    }

    [Fact]
    public void TheCameraShowsAndFollowsTheSelectedCharacterAtItsSceneOffset()
    {
        GameObject cam = null!;
        GameObject[] kids = null!;
        using var s = new Bare(e =>
        {
            // The characters are children of the object tagged "PlayerParent", and the "Player"
            // preference is an index into them. All start hidden, so the active one shows which
            // was selected.
            var parent = new GameObject(e, "Parent") { tag = "PlayerParent" };
            kids = new GameObject[5];
            for (int i = 0; i < 5; i++)
            {
                kids[i] = new GameObject(e, "C" + i, parent.transform);
                kids[i].transform.position = new Vector3(i, 0, 0);
                kids[i].SetActive(false);
            }
            cam = At(e, "Main Camera", new Vector3(2, 5, -6));
            cam.AddComponent<CamFollower>();
        }, p => p.SetInt("Player", 2));
        s.Host.RunFrame();
        Assert.True(kids[2].activeSelf);
        Assert.False(kids[1].activeSelf);
        // Character 2 stands at (2, 0, 0) and the camera at (2, 5, -6), an offset of (0, 5, -6).
        // Moving the character 10 along Z must therefore put the camera at Z 4.
        kids[2].transform.position += new Vector3(0, 0, 10);
        s.Host.RunFrame();
        Assert.Equal(new Vector3(2, 5, 4), cam.transform.position);

        // At the chest the camera stops following and rolls 0.3 degrees a frame.
        cam.AddComponent<CamRotatae>();
        // This frame lets the new component take over before the character moves again; otherwise
        // the follower might still react to the move. With the 59 frames below it makes 60 rolls
        // of 0.3 degrees, 18 in all.
        s.Host.RunFrame();
        kids[2].transform.position += new Vector3(0, 0, 10);
        s.Host.RunFrames(59);
        Assert.Equal(new Vector3(2, 5, 4), cam.transform.position);
        Assert.Equal(18f, cam.transform.localEulerAngles.Z, 2);
        Assert.False(cam.GetComponent<CamFollower>()!.enabled);
    }

    [Fact]
    public void ASelectedCharacterMissingFromTheModelsLeavesTheCameraWhereTheSceneSetIt()
    {
        GameObject cam = null!;
        using var s = new Bare(e =>
        {
            var parent = new GameObject(e, "Parent") { tag = "PlayerParent" };
            new GameObject(e, "Only", parent.transform).SetActive(false);
            cam = At(e, "Main Camera", new Vector3(0, 5, -6));
            cam.AddComponent<CamFollower>();
        }, p => p.SetInt("Player", 7));
        // Index 7 has no matching child, as the parent holds only one. Several frames are run so
        // that a camera drifting after its first update would be caught too.
        s.Host.RunFrames(5);
        Assert.Equal(new Vector3(0, 5, -6), cam.transform.position);
    }

    [Fact]
    public void CamLookAtKeepsFacingItsTarget()
    {
        GameObject eye = null!, target = null!;
        using var s = new Bare(e =>
        {
            target = At(e, "Target", new Vector3(0, 0, 10));
            eye = At(e, "Eye", Vector3.Zero);
            eye.AddComponent<CamlookAt>().target = target.transform;
        });
        // The target starts straight ahead on Z and is moved to the X axis after the build, so the
        // eye has to turn by 90 degrees in a later frame to pass.
        target.transform.position = new Vector3(10, 0, 0);
        s.Host.RunFrame();
        Assert.True(Vector3.Distance(Vector3.UnitX, eye.transform.forward) < 1e-4f);
    }

    [Fact]
    public void TheOrbitCameraClampsPitchIgnoresTheTopLeftCornerAndZoomsTwentyPerScrollUnit()
    {
        CameraHolder h = null!;
        using var s = new Bare(e =>
        {
            var holder = At(e, "Holder", Vector3.Zero);
            h = At(e, "Cam", new Vector3(0, 0, -5)).AddComponent<CameraHolder>();
            h.Holder = holder.transform;
        });
        s.Host.RunFrame();
        // Dragging down a long way asks for a steep pitch; it stops at 80.
        s.Host.NextInput.Primary = true;
        // The pointer drops 40 pixels a frame with the button held, far enough to push the pitch
        // past its limit. The exact comparison with 80 shows that it is clamped, not merely close.
        for (int i = 0; i < 40; i++)
        {
            s.Host.NextInput.Pointer = new Vector2(540, 1000 - i * 40);
            s.Host.RunFrame();
        }
        Assert.Equal(80f, h.y);
        Assert.False(s.Engine.Input.cursorVisible);
        s.Host.NextInput.Primary = false;
        s.Host.RunFrame();
        Assert.True(s.Engine.Input.cursorVisible);

        // On a 400-dpi screen the top-left 760 × 500 pixels belong to the HUD.
        s.Engine.Input.SetScreen(1080, 1920, 400);
        float x = h.x;
        s.Host.NextInput.Primary = true;
        // The pointer runs from X 100 to 640 at 100 pixels below the top, inside the reserved
        // corner throughout, so the drag must leave the horizontal angle untouched. The button was
        // released beforehand, which makes this a new press that begins in the corner.
        for (int i = 0; i < 10; i++)
        {
            s.Host.NextInput.Pointer = new Vector2(100 + i * 60, 1920 - 100);
            s.Host.RunFrame();
        }
        Assert.Equal(x, h.x);
        s.Host.NextInput.Primary = false;

        float d = h.currDistance;
        s.Host.NextInput.Scroll = -10; // one unit of "Mouse ScrollWheel" toward the user
        s.Host.RunFrame();
        Assert.Equal(d + 20f, h.currDistance, 3);
    }

    /// <summary>
    /// Worked through: -400 gains 360 to become -40 and is raised to -20; 400 loses 360 and 40 is
    /// in range; 100 needs no wrap and is cut to 80.
    /// </summary>
    [Theory]
    [InlineData(-400f, -20f, 80f, -20f)]
    [InlineData(400f, -20f, 80f, 40f)]
    [InlineData(30f, -20f, 80f, 30f)]
    [InlineData(100f, -20f, 80f, 80f)]
    public void ClampAngleWrapsOnceThenClamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, CameraHolder.ClampAngle(angle, min, max), 4);

    [Fact]
    public void RotatorsTurnAtFortyDegreesPerUnitAndBothFlagsCancel()
    {
        obstacleRotator plain = null!, both = null!, none = null!;
        using var s = new Bare(e =>
        {
            plain = new GameObject(e, "Plain").AddComponent<obstacleRotator>();
            plain.rotateClockWise = true;
            both = new GameObject(e, "Both").AddComponent<obstacleRotator>();
            both.rotateClockWise = both.rotateAntiClockwise = true;
            none = new GameObject(e, "None").AddComponent<obstacleRotator>();
        });
        // Sixty frames are one second, so the plain rotator's 80 degrees are 2 units of speed at
        // 40 degrees each. With both flags set the two turns cancel, and with neither set nothing
        // turns.
        s.Host.RunFrames(60);
        Assert.Equal(80f, plain.transform.localEulerAngles.Y, 1);
        Assert.Equal(0f, both.transform.localEulerAngles.Y, 3);
        Assert.Equal(0f, none.transform.localEulerAngles.Y, 3);
    }
}
