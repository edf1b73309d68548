using System.Globalization;
using Zarvine.Game.Runs;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The level selection's practice switch: each press picks the next checkpoint (a quarter of the path,
/// or the furthest point a kept run reached) or practice off. While one is picked, a level button
/// starts that level in practice from there.
/// </summary>
public sealed class PracticeChooser : Component
{
    /// <summary>The choices in turn: off, then fractions of the path; the furthest point is <see cref="Furthest"/>.</summary>
    static readonly float[] Choices = [0f, 0.25f, 0.5f, 0.75f, Furthest];
    const float Furthest = -1f;

    public Text? label;
    int chosen;

    public override void Start() => Show();

    public void Next()
    {
        chosen = (chosen + 1) % Choices.Length;
        UiSounds.Play(this, UiSounds.Button);
        Show();
    }

    void Show()
    {
        if (label is null) return;
        float c = Choices[chosen];
        label.text = c == 0 ? "Practice: off" : c == Furthest ? "Practice: furthest" : "Practice: " + (c * 100).ToString("0", CultureInfo.InvariantCulture) + " %";
    }

    /// <summary>
    /// Readies practice of <paramref name="level"/> when a checkpoint is picked. True when the level may load
    /// (practice off, or practice begun); false, with a note on screen, when no kept run got that far.
    /// </summary>
    public bool Ready(int level)
    {
        PracticeRun.End(Engine);
        float c = Choices[chosen];
        if (c == 0) return true;
        var points = PracticeRun.Checkpoints(Engine, level);
        float? at = c == Furthest ? (points.Count > 0 ? points[^1] : null) : points.Contains(c) ? c : null;
        if (at is float f && PracticeRun.Begin(Engine, level, f)) return true;
        Device.ShowToast(points.Count == 0
            ? "Play level " + level.ToString(CultureInfo.InvariantCulture) + " first: practice starts from where a run got to"
            : "No run of level " + level.ToString(CultureInfo.InvariantCulture) + " has got that far yet");
        return false;
    }
}
