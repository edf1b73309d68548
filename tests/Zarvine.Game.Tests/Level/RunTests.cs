/*
 * Drives a level frame by frame with simulated touches and checks how the character speeds up,
 * brakes, freezes and finishes. Each test builds a level scene, feeds input through the host, runs
 * a counted number of frames and then reads the runner's speed and distance, so the order of input
 * and frames is part of what is tested. Failure is passed through the saved "isfail" value, while
 * the finish, the progress and the held state are read from static members that belong to no
 * particular run. Disposing the run at the end of a test closes its game before the next one
 * starts.
 */
using System.Numerics;
using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class RunTests
{
    /// <summary>
    /// The frame count is pinned from both sides: 20 frames leave the speed under 7 and the 21st
    /// reaches 7.000001. The comparison is exact, so a change to the step, the cap or the order of
    /// the float arithmetic shows up here.
    /// </summary>
    [Fact]
    public void HoldingFromAStandstillReachesCruisingSpeedInTwentyOneFramesAndStaysThere()
    {
        using var l = new LevelRun(LevelRun.Straight());
        l.Host.Touch();
        l.Host.RunFrames(20);
        Assert.True(l.Runner.speed < 7f);
        l.Host.RunFrame();
        Assert.Equal(7.000001f, l.Runner.speed);
        l.Host.RunFrames(30);
        Assert.Equal(7.000001f, l.Runner.speed);
        Assert.True(Retry_Next.mousepressed);
        // Child 4 is the hold hint, hidden while the finger is down.
        Assert.False(l.Child(4).activeSelf);
    }

    /// <summary>
    /// Braking takes 35/60, about 0.58, off the speed each frame, so 7 is used up in 12 frames.
    /// Summing the falling speeds over those frames gives 38.5 / 60, about 0.64 units, the middle
    /// of the accepted range.
    /// </summary>
    [Fact]
    public void ReleasingFromCruiseStopsAfterTwelveFramesAboutSixtyFourHundredthsFurtherOn()
    {
        using var l = new LevelRun(LevelRun.Straight());
        l.Host.Touch();
        l.Host.RunFrames(40);
        l.Host.Release();
        float from = l.Runner.distanceTravelled;
        l.Host.RunFrames(11);
        Assert.True(l.Runner.speed > 0);
        l.Host.RunFrame();
        // The last step may carry the speed below zero, but by less than one braking step; the
        // distance must still not run backwards or creep on afterwards.
        Assert.True(l.Runner.speed <= 0 && l.Runner.speed > -35f / 60f);
        Assert.InRange(l.Runner.distanceTravelled - from, 0.6f, 0.68f);
        float stopped = l.Runner.distanceTravelled;
        l.Host.RunFrames(30);
        Assert.Equal(stopped, l.Runner.distanceTravelled);
        Assert.True(l.Child(4).activeSelf);
    }

    /// <summary>
    /// Height is a fraction of the screen measured from the bottom, and the limit itself is
    /// excluded: 0.74 drives, 0.75 does not. A refused touch must also leave mousepressed false,
    /// not merely fail to move the character.
    /// </summary>
    [Theory]
    [InlineData(0.74f, true)]
    [InlineData(0.75f, false)] // the top quarter belongs to the HUD
    [InlineData(0.9f, false)]
    public void OnlyTouchesBelowTheTopQuarterDrive(float height, bool drives)
    {
        using var l = new LevelRun(LevelRun.Straight());
        l.Host.Touch(0.5f, height);
        l.Host.RunFrames(10);
        Assert.Equal(drives, l.Runner.distanceTravelled > 0);
        Assert.Equal(drives, Retry_Next.mousepressed);
    }

    [Fact]
    public void AMouseClickWithoutTouchesNeverDrives()
    {
        using var l = new LevelRun(LevelRun.Straight());
        // Primary and Pointer are set but Touching is left alone, which separates a mouse press
        // from a finger.
        l.Host.NextInput.Primary = true;
        l.Host.NextInput.Pointer = new Vector2(540, 200);
        l.Host.RunFrames(10);
        Assert.Equal(0, l.Runner.distanceTravelled);
    }

    /// <summary>
    /// The failure flag is set in mid-run with the finger still down. Both distance and speed must
    /// keep their values, so the freeze skips the speed update instead of braking to zero.
    /// </summary>
    [Fact]
    public void AFailedRunStaysFrozenWhileHeldAndAPlainFollowerKeepsMoving()
    {
        using var l = new LevelRun(LevelRun.Straight());
        var drone = new GameObject(l.Engine, "Drone");
        var follower = drone.AddComponent<PathFollower>();
        follower.speed = 3;
        l.Host.Touch();
        l.Host.RunFrames(20);
        l.Prefs.SetInt("isfail", 1);
        float at = l.Runner.distanceTravelled, speed = l.Runner.speed;
        float droneAt = follower.distanceTravelled;
        l.Host.RunFrames(30);
        Assert.Equal(at, l.Runner.distanceTravelled);
        Assert.Equal(speed, l.Runner.speed);
        // At speed 3, 30 frames of 1/60 second make 1.5 units, comfortably over the 1 asked for;
        // the failure flag stops the player's run, not path following as such.
        Assert.True(follower.distanceTravelled > droneAt + 1f);
    }

    /// <summary>
    /// The hint depends on the finger and not on game time, so it has to change in both directions
    /// while timeScale is 0.
    /// </summary>
    [Fact]
    public void WhilePausedTheHoldHintStillTogglesButNothingMoves()
    {
        using var l = new LevelRun(LevelRun.Straight());
        l.Engine.Time.timeScale = 0;
        l.Host.Touch();
        l.Host.RunFrames(10);
        Assert.False(l.Child(4).activeSelf);
        Assert.Equal(0, l.Runner.distanceTravelled);
        l.Host.Release();
        l.Host.RunFrame();
        Assert.True(l.Child(4).activeSelf);
    }

    /// <summary>
    /// Holding accelerates up to cruise but does not pull a faster speed down to it. The starting
    /// value is read back instead of assumed, because one braking step has already turned 9 into
    /// about 8.42.
    /// </summary>
    [Fact]
    public void ASceneSpeedAboveCruiseIsKeptWhileHeldAndBrakedOnRelease()
    {
        var data = LevelRun.Straight();
        data.startSpeed = 9;
        using var l = new LevelRun(data);
        float start = l.Runner.speed; // the first frame ran without a finger
        Assert.InRange(start, 8f, 9f);
        l.Host.Touch();
        l.Host.RunFrames(10);
        Assert.Equal(start, l.Runner.speed);
        l.Host.Release();
        l.Host.RunFrame();
        Assert.True(l.Runner.speed < start);
    }

    /// <summary>
    /// Crossing the finish sets isPlayerfree, and from then on releasing the finger no longer
    /// brakes. The speed at the path's end must therefore equal the speed at the crossing.
    /// </summary>
    [Fact]
    public void AfterTheFinishTheRunIgnoresTheFingerAndCoastsExactlyToThePathsEnd()
    {
        using var l = new LevelRun(LevelRun.Straight(40));
        l.Host.Touch();
        Assert.True(l.Host.RunUntil(() => finishTrigger.isPlayerfree, 600));
        float speed = l.Runner.speed;
        l.Host.Release();
        Assert.True(l.Host.RunUntil(() => l.Runner.distanceTravelled >= l.Scene.Path.Length, 120));
        Assert.Equal(speed, l.Runner.speed);
        // The extra frames run past the end on purpose: the position has to stay on the last point
        // of the path, and the bar and star count have to stop at exactly 1.
        l.Host.RunFrames(20);
        Assert.Equal(l.Scene.Path.PointAt(l.Scene.Path.Length, EndOfPath.Stop), l.Scene.Player.transform.position);
        Assert.Equal(1f, l.Runner.fillBar!.fillAmount);
        Assert.Equal(1f, obstacleRotator.starCount);
        Assert.True(l.Scene.Finish.transform.GetChild(l.Scene.Finish.transform.childCount - 1).gameObject.activeSelf); // confetti
    }

    /// <summary>
    /// The bar shows distance divided by path length, compared to five decimals, and starCount must
    /// carry the very same number as the bar.
    /// </summary>
    [Fact]
    public void ProgressFollowsTheDistance()
    {
        using var l = new LevelRun(LevelRun.Straight());
        l.Host.HoldFrames(60);
        float expected = l.Runner.distanceTravelled / l.Scene.Path.Length;
        Assert.Equal(expected, l.Runner.fillBar!.fillAmount, 5);
        Assert.Equal(l.Runner.fillBar.fillAmount, obstacleRotator.starCount);
    }

    /// <summary>
    /// The saved values are seeded before the level starts, so a zero "isfail" afterwards proves
    /// that the start-up cleared it. "Player" 4 picks the character whose colour the particles must
    /// take.
    /// </summary>
    [Fact]
    public void StartingTheLevelResetsTheRunAndSwitchesOnTheColouredParticles()
    {
        using var l = new LevelRun(LevelRun.Straight(), p => { p.SetInt("isfail", 1); p.SetInt("Player", 4); });
        Assert.Equal(0, l.Prefs.GetInt("isfail"));
        Assert.Equal(500f, l.Scene.Player.GetComponent<TrailRenderer>()!.time);
        var particles = l.Child(2);
        Assert.True(particles.activeSelf);
        Assert.Equal(Characters.ColorOf(l.Engine, 4), particles.GetComponent<ParticleSystem>()!.material.color);
        // The start-up also has to leave the chest with its handler attached and its animator off.
        Assert.NotNull(l.Scene.RewardChest.GetComponent<RewardChestHandler>());
        Assert.False(l.Scene.RewardChest.GetComponent<Animator>()!.enabled);
    }

    /// <summary>
    /// The distance is checked straight after the control points change, with no frame in between,
    /// so the runner must respond to the change itself. A character at z = 6 on a road now starting
    /// at z = -10 stands 16 units along it.
    /// </summary>
    [Fact]
    public void AChangedPathMovesTheDistanceToTheClosestPoint()
    {
        using var l = new LevelRun(LevelRun.Straight());
        l.Host.HoldFrames(60);
        var pos = l.Scene.Player.transform.position;
        // The same road shifted back by 10 units: the character is now 10 units further along it.
        l.Scene.Path.SetControlPoints(new[] { new Vector3(0, 0, -10), new Vector3(0, 0, 20), new Vector3(0, 0, 50), new Vector3(0, 0, 90) });
        Assert.Equal(pos.Z + 10, l.Runner.distanceTravelled, 2);
    }

    /// <summary>
    /// Shows how much hangs on one object: with the chest gone the start-up breaks off before it
    /// clears "isfail" and before the runner receives its path. Moving either step ahead of the
    /// chest work changes this result.
    /// </summary>
    [Fact]
    public void WithoutTheChestTheStartUpStopsBeforeClearingTheFailureAndTheRunHasNoPath()
    {
        var run = new GameRun(SceneMap.MainMenu, before: p => p.SetInt("isfail", 1));
        using var _ = run;
        // No obstacles either, as they too clear the failure when they start.
        var data = LevelRun.Straight(kind: LevelData.KindEnemies);
        // The chest is destroyed while the scene is still being built, so it is already missing
        // when the start-up looks for it.
        run.Engine.Scenes.LoadCustom("no chest", e =>
        {
            var scene = Scenes.LevelSceneBuilder.Build(e, data);
            e.DestroyImmediate(scene.RewardChest);
        }, SceneMap.SceneOfLevel(1));
        run.Host.RunFrames(2);
        Assert.Equal(1, run.Prefs.GetInt("isfail"));
        run.Prefs.SetInt("isfail", 0); // unfreeze by hand: the run must still not move without its path
        var runner = run.Engine.FindWithTag("Player")!.GetComponent<PathFollower>()!;
        Assert.Null(runner.pathCreator);
        run.Host.HoldFrames(30);
        Assert.Equal(0, runner.distanceTravelled);
    }
}
