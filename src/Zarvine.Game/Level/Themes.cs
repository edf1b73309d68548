using Zarvine.Platform;

namespace Zarvine.Game.Level;

/// <summary>
/// A level's palette and the dressing that belongs to it: the small things beside the road
/// (<see cref="sides"/>, repeated ones more often) and the landmark that stands further out. Hazards are
/// not in it: they share one warning family across all themes.
/// </summary>
public sealed record Theme(string name, Color skyTop, Color skyBottom, Color fog, Color ground, Color road, Color roadAlt, Color edge, Color foliage, Color trunk, Color rock, Color accent,
    string[] sides, string landmark);

public static class Themes
{
    // One warning family for every hazard, so a player learns it once: red-orange with a dark band.
    public static readonly Color Hazard = Color.FromRgb(0xFF4A3D);
    public static readonly Color HazardAlt = Color.FromRgb(0xFF8A3D);
    public static readonly Color HazardDark = Color.FromRgb(0x5A1E24);

    static Color C(int rgb) => Color.FromRgb(rgb);

    public static readonly Theme[] All =
    {
        new("meadow", C(0x9FD4F2), C(0xF3F7E4), C(0xE6F1E4), C(0xBFE3B4), C(0xF7F1E3), C(0xEDE4D0), C(0x8CC5A6), C(0x7CC28F), C(0xB08968), C(0xC9C3D6), C(0xFFD6E8),
            new[] { "tree", "tree", "tree", "rock", "mushroom" }, "windmill"),
        new("desert", C(0xF6C38B), C(0xFFF1D6), C(0xF8E6CC), C(0xEBCB94), C(0xFFF8EC), C(0xF3E6CF), C(0xC99A66), C(0x7FAF6A), C(0xA87A4E), C(0xD9A877), C(0x8FD3E8),
            new[] { "cactus", "cactus", "dune", "rock" }, "pyramid"),
        new("lagoon", C(0x8FD8E8), C(0xE8FAF7), C(0xDDF3F2), C(0xA8E0D6), C(0xFFF8E7), C(0xF4EBD3), C(0x6FBFCB), C(0x86D1A8), C(0xC2A27C), C(0xE2D4C0), C(0xB8E1FF),
            new[] { "palm", "palm", "rock", "dune" }, "lighthouse"),
        new("snowfield", C(0xB9D3F0), C(0xF4F8FD), C(0xE9F0F8), C(0xEEF3F8), C(0xDCE8F5), C(0xCFDDEE), C(0x8FB3D9), C(0x5E9C8F), C(0x7D6A5A), C(0xC6D2E0), C(0x9BE7FF),
            new[] { "pine", "pine", "snowman", "crystal" }, "obelisk"),
        new("lilac", C(0xC9B8F0), C(0xF8E8F4), C(0xEFE2F4), C(0xD9CCF0), C(0xFFFFFF), C(0xEEE8F8), C(0xA995D9), C(0x9DD3C8), C(0x9E8CB5), C(0xBFD7EA), C(0xFFF1A8),
            new[] { "crystal", "gem", "tree", "rock" }, "windmill"),
        new("candy", C(0xFFC2DA), C(0xFFF0F6), C(0xFFE6F0), C(0xFFD9E8), C(0xFFFFFF), C(0xFFEAF2), C(0xF59AC0), C(0x9EE6C9), C(0xF7F7F7), C(0xC8A6F0), C(0xFFE066),
            new[] { "lollipop", "lollipop", "gem", "mushroom" }, "tower"),
        new("autumn", C(0xF2C59B), C(0xFFF3E0), C(0xF7E3CF), C(0xE3C79D), C(0xFFF6EA), C(0xF1E4D2), C(0xC98B5B), C(0xE08A3C), C(0x8A5A3B), C(0xB9A08A), C(0xFFD166),
            new[] { "tree", "tree", "mushroom", "rock" }, "windmill"),
        new("night city", C(0x3B3F7A), C(0x9C8FD0), C(0x7E78B8), C(0x5D5E93), C(0xE9E7F7), C(0xD4D1EE), C(0x8C7FE0), C(0x6BD1C0), C(0x4B4670), C(0x6F6A9E), C(0xFFE27A),
            new[] { "lamp", "lamp", "tower", "gem" }, "tower"),
        new("dusk", C(0x8E9BD6), C(0xF6D6E4), C(0xD9D0E8), C(0xB7B5DD), C(0xF1EEF9), C(0xE1DCF1), C(0x8A86C4), C(0x8FC1C9), C(0x7E6F8E), C(0xA9A3C9), C(0xFFE0A3),
            new[] { "pine", "rock", "crystal" }, "obelisk"),
        new("mint", C(0xB5EAD7), C(0xF1FBF6), C(0xE3F6EE), C(0xC7EFD9), C(0xF2F4FA), C(0xE3E7F2), C(0x7FB8A4), C(0x6DBE95), C(0x8F7A66), C(0xB8C5D6), C(0xE2C2FF),
            new[] { "palm", "tree", "gem", "lamp" }, "lighthouse"),
    };

    public static Theme Of(int index) => All[((index % All.Length) + All.Length) % All.Length];
}
