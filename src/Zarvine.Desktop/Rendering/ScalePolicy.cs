namespace Zarvine.Desktop.Rendering;

/// <summary>
/// Chooses the share of the window's size the 3D scene is drawn at, from what the last frames cost
/// against the frame's budget. It drops at once when a frame costs more than <see cref="DropShare"/> of
/// the budget (before the frame is missed, not after), and as far as the cost says it must (the scene's
/// cost goes with its pixels); it climbs one step only after a long run of frames that would still fit
/// at the step above. A climb that is followed by a drop soon after doubles the wait before the next
/// climb, so two scales never take turns.
/// </summary>
public sealed class ScalePolicy
{
    /// <summary>The scales offered, largest first.</summary>
    public static readonly double[] Steps = { 1.0, 0.85, 0.70, 0.50 };

    /// <summary>A frame over this share of the budget drops the scale.</summary>
    public const double DropShare = 0.85;

    /// <summary>A frame counts towards a climb when it would cost under this share at the step above.</summary>
    public const double ClimbShare = 0.70;

    /// <summary>Frames of the run that allows the first climb.</summary>
    public const int ClimbRun = 90;

    // The longest wait before a climb, in runs: a scene that keeps failing at a step settles below it.
    const int MostRuns = 16;

    // Frames after a change whose cost still tells of the scale before (the frame in flight, its swap).
    const int Settle = 2;

    // The part of a frame that does not scale with the scene's pixels (the game's own work, the UI).
    const double FixedShare = 0.25;

    readonly double budgetMs;
    int step, run, settle, runsNeeded = 1;
    // The frame at which the last climb happened, and the step it reached; -1 none yet.
    long frame, climbedAt = -1;
    int climbedTo = -1;

    /// <param name="budgetMs">What a frame may cost: the period of the frame rate aimed at.</param>
    public ScalePolicy(double budgetMs)
    {
        if (!(budgetMs > 0)) throw new ArgumentOutOfRangeException(nameof(budgetMs));
        this.budgetMs = budgetMs;
    }

    /// <summary>The scale the next frame is drawn at.</summary>
    public double Scale => Steps[step];

    /// <summary>The index of <see cref="Scale"/> in <see cref="Steps"/>.</summary>
    public int Step => step;

    /// <summary>Frames a climb waits for now.</summary>
    public int ClimbWait => ClimbRun * runsNeeded;

    /// <summary>Takes the cost of the frame just drawn (at <see cref="Scale"/>) and returns the scale of the next.</summary>
    public double Next(double costMs)
    {
        frame++;
        if (settle > 0)
        {
            settle--;
            // A frame late even so is not waited out.
            if (costMs <= budgetMs) return Scale;
        }
        if (costMs > budgetMs * DropShare && step < Steps.Length - 1)
        {
            int to = step + 1;
            // As far down as this cost says, in one go.
            while (to < Steps.Length - 1 && Projected(costMs, Steps[step], Steps[to]) > budgetMs * DropShare) to++;
            // Dropping soon after climbing: the climb was a mistake, so the next one waits longer.
            if (climbedAt >= 0 && climbedTo == step && frame - climbedAt <= 2L * ClimbWait)
                runsNeeded = Math.Min(MostRuns, runsNeeded * 2);
            Change(to);
            return Scale;
        }
        if (step > 0 && Projected(costMs, Steps[step], Steps[step - 1]) <= budgetMs * ClimbShare)
        {
            if (++run >= ClimbWait)
            {
                climbedAt = frame;
                climbedTo = step - 1;
                Change(step - 1);
            }
        }
        else run = 0;
        return Scale;
    }

    void Change(int to)
    {
        step = to;
        run = 0;
        settle = Settle;
    }

    /// <summary>What a frame that cost <paramref name="costMs"/> at scale <paramref name="from"/> would cost at <paramref name="to"/>.</summary>
    public static double Projected(double costMs, double from, double to)
    {
        double pixels = to * to / (from * from);
        return costMs * (FixedShare + (1 - FixedShare) * pixels);
    }
}
