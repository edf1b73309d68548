namespace Zarvine.Platform.Synth;

internal struct SectionSpan
{
    public string Kind;
    public long Start, End;  // frames
    public int Bars;
    public float CutFrom, CutTo; // chord filter, Hz, swept across the section
}

/// <summary>A song written out as timed notes: what the renderer plays.</summary>
internal sealed class Arrangement
{
    public required NoteEvent[] Events { get; init; }
    public required SectionSpan[] Sections { get; init; }
    public required long LengthFrames { get; init; }
    public required double FramesPerStep { get; init; }
}
