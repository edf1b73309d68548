namespace Zarvine.Platform;

/// <summary>One change the game made to what plays, on its way to the mixing side.</summary>
internal struct MixerCommand
{
    public MixerCommandKind Kind;
    public AudioSource? Source;
    public AudioClip? Clip;
    /// <summary>A stream the game's thread opened for a sound held in memory, so the mixing side makes none.</summary>
    public IAudioStream? Stream;
    public float Value;
    /// <summary>The second and third of the player's levels (music, effects), with <see cref="Value"/> the first.</summary>
    public float Value2, Value3;
    public long Position;
    /// <summary>The order of the change among all the game's changes: the mixing side hands back the last it applied.</summary>
    public long Seq;
    /// <summary>The frame clock when the change was made (for the latency log of a sound started).</summary>
    public long Clock;
}
