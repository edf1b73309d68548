namespace Zarvine.Platform.Synth;

internal struct NoteEvent
{
    public long Start;   // frame
    public int Length;   // frames the note is held (release follows)
    public Inst Inst;
    public byte Note;    // MIDI pitch (drums: a variant)
    public float Vel;
    public float Pan;    // -1 left .. 1 right
}
