namespace Zarvine.Desktop.Rendering;

/// <summary>
/// Chooses the share of the window's size the 3D scene is drawn at, from what the frames cost against the
/// frame's budget. It drops at once when a frame costs more than <see cref="DropShare"/> of the budget
/// (before the frame is missed, not after), as far as the cost says it must. It climbs one step only after
/// a long run of frames that would still fit at the step above, and what a frame would cost there is
/// measured, not assumed: the policy keeps each scale's running cost, and a scale not measured lately is
/// predicted from the two nearest that were (cost taken as a fixed part plus a part that goes with the
/// pixels, both read off the measurements). With a single scale measured, or the figures old or seen over
/// a frame or two, it falls back on a guess, and where the guess says no it still tries the step above
/// after a longer run of cheap frames, since a small window's cost is mostly not pixels. A climb that is followed by a drop soon after doubles the wait
/// before the next climb, so two scales never take turns. Where the scale does not buy time (a frame whose
/// cost is the interface, the stretch and the swap, not the scene's pixels) it does not drop to a step
/// measured to save under a tenth, and from a step that turns out to cost what a measured step above did it
/// goes straight back up after a short run; each such try keeps its figures longer, so tries grow rarer.
/// </summary>
public sealed class ScalePolicy
{
    /// <summary>The scales offered, largest first; the last only to big windows (<see cref="ThirdFrom"/>).</summary>
    public static readonly double[] Steps = { 1.0, 0.85, 0.70, 0.50, 1.0 / 3 };

    /// <summary>
    /// Windows with at least this many pixels (those whose scene is stretched in whole squares) may go down
    /// to a third: at 4K half size is still a 1920×1080 scene and its stretch, more than a software renderer
    /// draws in a frame, while a third keeps 1280×720.
    /// </summary>
    public const int ThirdFrom = SceneStretch.SquarePixelsFrom;

    /// <summary>A frame over this share of the budget drops the scale.</summary>
    public const double DropShare = 0.85;

    /// <summary>A frame counts towards a climb when it would cost under this share at the step above.</summary>
    public const double ClimbShare = 0.70;

    /// <summary>Frames of the run that allows the first climb.</summary>
    public const int ClimbRun = 90;

    /// <summary>A climb to a step nothing is known of waits this many times longer.</summary>
    public const int TryRuns = 4;

    // Frames of the run a frame that would not fit above takes back.
    const int MissCost = 10;

    // The longest wait before a climb, in runs: a scene that keeps failing at a step settles below it.
    const int MostRuns = 16;

    // Frames after a change whose cost still tells of the scale before (the frame in flight, its swap).
    const int Settle = 2;

    // The guess at the part of a frame that does not scale with the pixels, while only one scale is known.
    const double FixedShare = 0.25;

    // Frames a scale's running cost must have seen before it is trusted: a scale left after a frame or
    // two (a spike as a scene starts) says little of what it costs.
    const int Trusted = 4;

    // The running cost follows the last this-many frames, once it has seen as many.
    const int Window = 16;

    // How long, in climb waits, a scale's cost is kept once the policy has left it: the machine's load
    // changes, and an old figure would hold the scale down (or up) for good. After two waits already it
    // counts for no more than the guess.
    const int Memory = 8;

    readonly double budgetMs;
    readonly double[] mean = new double[Steps.Length];
    readonly int[] count = new int[Steps.Length];
    readonly long[] seen = new long[Steps.Length];
    int step, run, settle, runsNeeded = 1, keep = 1;
    // The lowest step the window's size allows.
    int lowest = Steps.Length - 2;
    // The frame at which the last climb happened, and the step it reached; -1 none yet.
    long frame, climbedAt = -1;
    int climbedTo = -1;

    /// <summary>Frames a second aimed at when the frame rate is not capped: a fast screen's, not a 60 Hz one's.</summary>
    public const int UncappedRate = 120;

    /// <summary>The frame budget (ms) for a frame rate cap of <paramref name="fps"/>; 0 or less is uncapped.</summary>
    public static double BudgetFor(int fps) => 1000.0 / (fps > 0 ? fps : UncappedRate);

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

    /// <summary>The running cost at step <paramref name="i"/> (ms), or null while it is not known.</summary>
    public double? CostAt(int i) => Known(i) ? mean[i] : null;

    /// <summary>
    /// Tells the window's size: a third is offered from <see cref="ThirdFrom"/> pixels on, and a window
    /// made smaller while at a third goes back up to half size.
    /// </summary>
    public void WindowSize(int width, int height)
    {
        lowest = (long)width * height >= ThirdFrom ? Steps.Length - 1 : Steps.Length - 2;
        if (step > lowest) Change(lowest);
    }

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
        Record(costMs);
        if (costMs > budgetMs * DropShare && DropTo(costMs) is int to and > 0)
        {
            // Dropping soon after climbing: the climb was a mistake, so the next one waits longer.
            if (climbedAt >= 0 && climbedTo == step && frame - climbedAt <= 2L * ClimbWait)
                runsNeeded = Math.Min(MostRuns, runsNeeded * 2);
            Change(to);
            return Scale;
        }
        if (step > 0 && GainedNothing() is int back and >= 0)
        {
            // Smaller is no cheaper here: after a short run, straight back to the sharpest step that costs the same.
            if (++run >= ClimbRun)
            {
                // The figures that tell so are kept longer each time, so the try below is not made again and again.
                keep = Math.Min(MostRuns, keep * 2);
                climbedAt = frame;
                climbedTo = back;
                Change(back);
            }
        }
        else if (step > 0 && ClimbNeeds(costMs) is int need)
        {
            if (++run >= need)
            {
                climbedAt = frame;
                climbedTo = step - 1;
                Change(step - 1);
            }
        }
        // A frame that would not fit above sets the run back by several: on a busy machine one frame in
        // a few dozen is dearer, and that alone must not keep the scale down, but one in ten does.
        else run = Math.Max(0, run - MissCost);
        return Scale;
    }

    /// <summary>The step a frame over the drop line takes the scale to, or -1 when no step below would help.</summary>
    int DropTo(double costMs)
    {
        if (step >= lowest) return -1;
        int to = step + 1;
        // As far down as this cost says, in one go.
        while (to < lowest && Projected(costMs, Steps[step], Steps[to]) > budgetMs * DropShare) to++;
        // Not to a step measured to cost no less than this one: where the frame's cost is not in the
        // scene's pixels (the stretch, the interface, the swap), a smaller scene only looks worse.
        while (to > step && NoCheaper(to)) to--;
        return to > step ? to : -1;
    }

    /// <summary>The run of frames this frame counts towards a climb with, or null when it does not fit above.</summary>
    int? ClimbNeeds(double costMs)
    {
        double line = budgetMs * ClimbShare;
        int up = step - 1;
        if (count[step] >= Trusted && Predicted(up) is (double there, bool weak))
        {
            // The measured difference between the two scales, added to this frame's own cost.
            if (costMs + Math.Max(0, there - mean[step]) <= line) return ClimbWait;
            // A no that rests on a frame or two (a spike, one try) counts for no more than the guess.
            if (!weak) return null;
        }
        if (Projected(costMs, Steps[step], Steps[up]) <= line) return ClimbWait;
        // Nothing measured says no for sure: try it, after a longer run, and let the drop tell.
        if (costMs <= line) return ClimbWait * TryRuns;
        // This step's own running cost is over the line, so by the guess it would never climb; with no step
        // above measured to say so, frames that fit the budget count towards a try all the same (a window
        // whose cost is mostly not the scene's pixels costs about the same one step up).
        return mean[step] > line && count[step] >= Trusted && costMs <= budgetMs && !SureAbove() ? ClimbWait * TryRuns : null;
    }

    /// <summary>The share of a step's cost the step below must save to be worth its softer picture.</summary>
    public const double LeastGain = 0.10;

    /// <summary>A step below costing this many times the one above tells of the machine's load, not of the scale.</summary>
    public const double LoadChange = 1.2;

    /// <summary>
    /// The largest step above this one that, by its own figure, costs what this one does (within the
    /// least gain, and not so much less that the load must have changed since): the drop bought nothing.
    /// -1 when there is none.
    /// </summary>
    int GainedNothing()
    {
        if (!Sure(step)) return -1;
        double here = mean[step];
        // Only to a step measured there (a figure read off a line is no ground for a jump), if over two
        // frames at least: the frames before a drop say whether it saved anything.
        for (int up = 0; up < step; up++)
            if (Known(up) && count[up] >= 2 && mean[up] * (1 - LeastGain) <= here && here <= mean[up] * LoadChange)
                return up;
        return -1;
    }

    /// <summary>
    /// Step <paramref name="to"/>, below this one, or a step below it, was measured to save less than the
    /// least gain. Only measured figures count: one read off a line through older figures (a load that
    /// has grown since) would keep the scale up while frames are late.
    /// </summary>
    bool NoCheaper(int to)
    {
        if (!Sure(step)) return false;
        // A smaller step than it that saves nothing says the same of it: the pixels it drops are fewer.
        for (int k = to; k < Steps.Length; k++)
            if (Sure(k) && mean[k] > mean[step] * (1 - LeastGain)) return true;
        return false;
    }

    bool SureAbove()
    {
        for (int k = 0; k < step; k++) if (Sure(k)) return true;
        return false;
    }

    /// <summary>Step <paramref name="i"/> has a figure of its own, seen over enough frames to be believed and not forgotten.</summary>
    bool Sure(int i) => Known(i) && count[i] >= Trusted;

    void Record(double costMs)
    {
        int n = count[step];
        if (n > 0 && frame - seen[step] > ForgetAfter) n = 0;
        // One frame far over the rest (a collection, the machine's other work) moves the figure a little.
        double x = n >= Trusted ? Math.Min(costMs, 2 * mean[step]) : costMs;
        n = Math.Min(n + 1, Window);
        mean[step] = n == 1 ? x : mean[step] + (x - mean[step]) / n;
        count[step] = n;
        seen[step] = frame;
    }

    long ForgetAfter => (long)Memory * ClimbWait * keep;

    bool Known(int i) => count[i] > 0 && (i == step || frame - seen[i] <= ForgetAfter);

    /// <summary>
    /// The running cost expected at step <paramref name="to"/>: its own when known, else read off the line
    /// through the two known steps nearest it (cost against the share of pixels drawn), never falling as
    /// the pixels grow; weak when a figure it rests on has seen only a few frames. Null with fewer than
    /// two steps known.
    /// </summary>
    (double Cost, bool Weak)? Predicted(int to)
    {
        if (Known(to)) return (mean[to], Weak(to));
        int a = -1, b = -1;
        double target = Pixels(to);
        for (int i = 0; i < Steps.Length; i++)
        {
            if (!Known(i)) continue;
            double d = Math.Abs(Pixels(i) - target);
            if (a < 0 || d < Math.Abs(Pixels(a) - target)) (a, b) = (i, a);
            else if (b < 0 || d < Math.Abs(Pixels(b) - target)) b = i;
        }
        if (a < 0 || b < 0) return null;
        double slope = Math.Max(0, (mean[a] - mean[b]) / (Pixels(a) - Pixels(b)));
        return (Math.Max(0, mean[a] + slope * (target - Pixels(a))), Weak(a) || Weak(b));
    }

    // Seen over a frame or two only, or not lately: the machine's load may have changed since.
    bool Weak(int i) => count[i] < Trusted || (i != step && frame - seen[i] > 2L * ClimbWait);

    static double Pixels(int i) => Steps[i] * Steps[i];

    void Change(int to)
    {
        step = to;
        run = 0;
        settle = Settle;
    }

    /// <summary>
    /// What a frame that cost <paramref name="costMs"/> at scale <paramref name="from"/> would cost at
    /// <paramref name="to"/>, by the guess (a quarter of the cost fixed): what a drop goes by, since one
    /// frame's cost must act at once.
    /// </summary>
    public static double Projected(double costMs, double from, double to)
    {
        double pixels = to * to / (from * from);
        return costMs * (FixedShare + (1 - FixedShare) * pixels);
    }
}
