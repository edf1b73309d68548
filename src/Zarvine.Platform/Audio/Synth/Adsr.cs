namespace Zarvine.Platform.Synth;

/// <summary>Attack, decay to sustain, release; evaluated at any age, so a note can start part-way.</summary>
internal readonly struct Adsr
{
    readonly float a, dTau, s, rTau;
    public readonly int ReleaseFrames;

    public Adsr(float attack, float decay, float sustain, float release)
    {
        a = attack * Dsp.Sr;
        dTau = decay * Dsp.Sr / 3f;
        s = sustain;
        rTau = release * Dsp.Sr / 4f;
        ReleaseFrames = (int)(release * Dsp.Sr * 1.5f);
    }

    public float At(int age, int held)
    {
        if (age < held) return Held(age);
        return Held(held) * MathF.Exp(-(age - held) / rTau);
    }

    float Held(int age) => age < a ? age / a : s + (1f - s) * MathF.Exp(-(age - a) / dTau);
}
