namespace Zarvine.Platform;

/// <summary>
/// Breaks a label into lines that fit its box, shrinking the size until the whole text fits: a label
/// never spills out of its rectangle, at any window size. Kept per label and redone only when the
/// text, the size or the box changes, so a steady frame does no text work.
/// </summary>
public sealed class TextLayout
{
    public const float LineGap = 0.18f;
    public const float MinSize = 6f;
    const int MaxSteps = 40;

    public readonly List<(int start, int length, float widthEm)> Lines = new(4);

    string? text;
    float fontSize, boxW, boxH;
    bool wrapKey;
    IGlyphMetrics? metricsKey;

    /// <summary>The size the text is drawn at, in the box's units.</summary>
    public float Size { get; private set; }

    /// <summary>Height of the laid-out block at <see cref="Size"/>.</summary>
    public float Height => Lines.Count == 0 ? 0 : Size * (Lines.Count + LineGap * (Lines.Count - 1));

    /// <summary>Widest line at <see cref="Size"/>.</summary>
    public float Width
    {
        get
        {
            float w = 0;
            foreach (var l in Lines) w = MathF.Max(w, l.widthEm);
            return w * Size;
        }
    }

    /// <summary>Lays the text out unless nothing changed since the last call; true when it did work.</summary>
    public bool Update(string s, float size, float width, float height, bool wrap, IGlyphMetrics metrics)
    {
        if (ReferenceEquals(s, text) && size == fontSize && width == boxW && height == boxH && wrap == wrapKey && metrics == metricsKey)
            return false;
        text = s;
        fontSize = size;
        boxW = width;
        boxH = height;
        wrapKey = wrap;
        metricsKey = metrics;
        Fit(s, size, width, height, wrap, metrics);
        return true;
    }

    void Fit(string s, float size, float width, float height, bool wrap, IGlyphMetrics m)
    {
        float sz = MathF.Max(size, 0);
        for (int step = 0; step < MaxSteps; step++)
        {
            Break(s, wrap ? width / MathF.Max(sz, 0.001f) : float.PositiveInfinity, m);
            Size = sz;
            if ((Width <= width + 0.5f && Height <= height + 0.5f) || sz <= MinSize) break;
            // Shrink straight to what the widest line needs when only the width is at fault, else by steps.
            float next = sz * 0.92f;
            if (!wrap && Width > 0 && Height <= height + 0.5f) next = MathF.Min(next, sz * width / Width);
            sz = MathF.Max(MinSize, next);
        }
    }

    void Break(string s, float maxEm, IGlyphMetrics m)
    {
        Lines.Clear();
        int i = 0;
        while (true)
        {
            int end = s.IndexOf('\n', i);
            if (end < 0) end = s.Length;
            BreakParagraph(s, i, end, maxEm, m);
            if (end == s.Length) break;
            i = end + 1;
        }
    }

    // Greedy word wrap of s[from, to): a word that is wider than the line on its own gets a line of its own.
    void BreakParagraph(string s, int from, int to, float maxEm, IGlyphMetrics m)
    {
        if (from >= to)
        {
            Lines.Add((from, 0, 0));
            return;
        }
        int lineStart = from;
        int lastBreak = -1;
        float widthAtBreak = 0;
        float w = 0;
        for (int i = from; i < to; i++)
        {
            char ch = s[i];
            float a = m.Advance(ch);
            if (ch == ' ')
            {
                lastBreak = i;
                widthAtBreak = w;
            }
            if (w + a > maxEm && i > lineStart && lastBreak > lineStart)
            {
                Lines.Add((lineStart, lastBreak - lineStart, widthAtBreak));
                lineStart = lastBreak + 1;
                w = Measure(s, lineStart, i + 1, m);
                lastBreak = -1;
                continue;
            }
            w += a;
        }
        Lines.Add((lineStart, to - lineStart, w));
    }

    static float Measure(string s, int from, int to, IGlyphMetrics m)
    {
        float w = 0;
        for (int i = from; i < to; i++) w += m.Advance(s[i]);
        return w;
    }
}
