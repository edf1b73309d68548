/*
 * Groups six mix buffers as spans over the caller's arrays, so whatever is written through them
 * lands there.
 */
namespace Zarvine.Platform.Synth;

internal readonly ref struct Buses
{
    public readonly Span<float> DryL, DryR, ChordL, ChordR, Rev, Dly;
    public readonly int N;

    public Buses(float[] dl, float[] dr, float[] cl, float[] cr, float[] rev, float[] dly, int n)
    {
        DryL = dl; DryR = dr; ChordL = cl; ChordR = cr; Rev = rev; Dly = dly; N = n;
    }
}
