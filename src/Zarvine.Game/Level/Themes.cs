using Zarvine.Platform;

namespace Zarvine.Game.Level;

/// <summary>A level's palette. Hazards are not in it: they share one warning family across all themes.</summary>
public sealed record Theme(string name, Color skyTop, Color skyBottom, Color fog, Color ground, Color road, Color roadAlt, Color edge, Color foliage, Color trunk, Color rock, Color accent);

public static class Themes
{
    // One warning family for every hazard, so a player learns it once: red-orange with a dark band.
    public static readonly Color Hazard = Color.FromRgb(0xFF4A3D);
    public static readonly Color HazardAlt = Color.FromRgb(0xFF8A3D);
    public static readonly Color HazardDark = Color.FromRgb(0x5A1E24);

    public static readonly Theme[] All =
    {
        new("meadow", Color.FromRgb(0x9FD4F2), Color.FromRgb(0xF3F7E4), Color.FromRgb(0xE6F1E4), Color.FromRgb(0xBFE3B4), Color.FromRgb(0xF7F1E3), Color.FromRgb(0xEDE4D0), Color.FromRgb(0x8CC5A6), Color.FromRgb(0x7CC28F), Color.FromRgb(0xB08968), Color.FromRgb(0xC9C3D6), Color.FromRgb(0xFFD6E8)),
        new("lilac", Color.FromRgb(0xC9B8F0), Color.FromRgb(0xF8E8F4), Color.FromRgb(0xEFE2F4), Color.FromRgb(0xD9CCF0), Color.FromRgb(0xFFFFFF), Color.FromRgb(0xEEE8F8), Color.FromRgb(0xA995D9), Color.FromRgb(0x9DD3C8), Color.FromRgb(0x9E8CB5), Color.FromRgb(0xBFD7EA), Color.FromRgb(0xFFF1A8)),
        new("lagoon", Color.FromRgb(0x8FD8E8), Color.FromRgb(0xE8FAF7), Color.FromRgb(0xDDF3F2), Color.FromRgb(0xA8E0D6), Color.FromRgb(0xFFF8E7), Color.FromRgb(0xF4EBD3), Color.FromRgb(0x6FBFCB), Color.FromRgb(0x86D1A8), Color.FromRgb(0xC2A27C), Color.FromRgb(0xE2D4C0), Color.FromRgb(0xB8E1FF)),
        new("peach", Color.FromRgb(0xFFD3B6), Color.FromRgb(0xFFF4E6), Color.FromRgb(0xFCEADB), Color.FromRgb(0xF3E0C8), Color.FromRgb(0xFFFFFF), Color.FromRgb(0xF4EEE6), Color.FromRgb(0xC8B6A6), Color.FromRgb(0xA8D5BA), Color.FromRgb(0x9C7F6A), Color.FromRgb(0xD8CFC4), Color.FromRgb(0xB9C8F2)),
        new("mint", Color.FromRgb(0xB5EAD7), Color.FromRgb(0xF1FBF6), Color.FromRgb(0xE3F6EE), Color.FromRgb(0xC7EFD9), Color.FromRgb(0xF2F4FA), Color.FromRgb(0xE3E7F2), Color.FromRgb(0x7FB8A4), Color.FromRgb(0x6DBE95), Color.FromRgb(0x8F7A66), Color.FromRgb(0xB8C5D6), Color.FromRgb(0xE2C2FF)),
        new("dusk", Color.FromRgb(0x8E9BD6), Color.FromRgb(0xF6D6E4), Color.FromRgb(0xD9D0E8), Color.FromRgb(0xB7B5DD), Color.FromRgb(0xF1EEF9), Color.FromRgb(0xE1DCF1), Color.FromRgb(0x8A86C4), Color.FromRgb(0x8FC1C9), Color.FromRgb(0x7E6F8E), Color.FromRgb(0xA9A3C9), Color.FromRgb(0xFFE0A3)),
    };

    public static Theme Of(int index) => All[((index % All.Length) + All.Length) % All.Length];
}
