namespace Zarvine.Platform.Tests.Prefs;

/// <summary>A fact that needs a small volume of its own; skipped, saying why, where none can be mounted.</summary>
sealed class SmallVolumeFactAttribute : FactAttribute
{
    public SmallVolumeFactAttribute()
    {
        using var v = SmallVolume.TryMount(64, out var why);
        if (v is null) Skip = why;
    }
}
