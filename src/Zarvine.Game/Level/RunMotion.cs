namespace Zarvine.Game.Level;

/// <summary>The character's speed rules, one step: the run and the ghost of a kept run move by these alone.</summary>
public static class RunMotion
{
    /// <summary>
    /// One step of <paramref name="dt"/> before the finish: held, it speeds up to the cruise and moves on;
    /// let go, it brakes while it still moves forward.
    /// </summary>
    public static void Drive(ref float speed, ref float distance, bool held, float dt)
    {
        if (!held)
        {
            if (speed <= 0) return;
            speed += PathFollower.Braking * dt;
            distance += speed * dt;
            return;
        }
        if (speed < PathFollower.CruiseSpeed) speed += PathFollower.Acceleration * dt;
        distance += speed * dt;
    }
}
