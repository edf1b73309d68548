using Zarvine.Platform;

namespace Zarvine.Game.Level;

/// <summary>
/// A level's palette and the dressing that belongs to it: the small things beside the road
/// (<see cref="sides"/>, repeated ones more often) and the landmark that stands further out. Hazards are
/// not in it: they share one warning family across all themes.
/// </summary>
public sealed record Theme(string name, Color skyTop, Color skyBottom, Color fog, Color ground, Color road, Color roadAlt, Color edge, Color foliage, Color trunk, Color rock, Color accent,
    string[] sides, string landmark);
