using System.Numerics;

namespace Zarvine.Platform;

/// <summary>
/// Measures whether a laid-out canvas shows all it draws: no picture or text leaves the window. Parts that
/// lie wholly outside it at the designed size (parked off screen, scrolled out of a list) and backdrops that
/// cover the whole window do not count; what a mask clips is measured as clipped.
/// </summary>
sealed class UiFit : IUiVisitor
{
    // The canvas's parts wholly outside the window at the designed size, gathered while recording.
    HashSet<GameObject> parked = new();
    bool recording;

    /// <summary>The window's bottom strip a banner covers, in window pixels (0 when none is on screen).</summary>
    public float bannerTop;

    readonly List<UiRect> clips = new();
    readonly List<GameObject> clipOwners = new();
    Canvas? canvas;

    /// <summary>True while everything seen so far lies inside the canvas.</summary>
    public bool Fits { get; private set; }

    /// <summary>Starts a pass at the designed size: the parts it finds outside are parked from then on.</summary>
    public void Record(Canvas canvas, HashSet<GameObject> into)
    {
        into.Clear();
        Begin(canvas, into);
        recording = true;
    }

    /// <summary>Starts a pass that measures, leaving out the canvas's <paramref name="parkedParts"/>.</summary>
    public void Begin(Canvas canvas, HashSet<GameObject> parkedParts)
    {
        parked = parkedParts;
        recording = false;
        this.canvas = canvas;
        clips.Clear();
        clipOwners.Clear();
        Fits = true;
    }

    public void Enter(GameObject go, RectTransform? rt, UiRect rect, Vector2 scale)
    {
        var clip = clips.Count > 0 ? clips[^1] : new UiRect(-1e9f, -1e9f, 2e9f, 2e9f);
        bool drawn = false, mask = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.destroyed) continue;
            if (c is Image img && img.color.a > 0 || c is Text txt && txt.text.Length > 0) drawn = true;
            else if (c is Mask) mask = true;
        }
        if (mask)
        {
            clips.Add(clip.Intersect(rect));
            clipOwners.Add(go);
        }
        if (!drawn || rt is null || !Fits) return;
        var size = canvas!.size;
        var r = rect.Intersect(clip);
        if (r.width <= 0 || r.height <= 0) return;
        const float slack = 0.5f;
        bool outside = r.xMax <= 0 || r.x >= size.X || r.yMax <= 0 || r.y >= size.Y;
        bool cover = r.width >= size.X - slack && r.height >= size.Y - slack;
        if (cover) return;
        // Above the banner: a part laid out under it as designed (a strip that moves over it itself) is let be.
        float floor = bannerTop / canvas.scaleFactor;
        if (recording)
        {
            // Under the banner by more than a hair as designed: let be.
            if (outside || r.y < floor - 4) parked.Add(go);
            return;
        }
        if (parked.Contains(go)) return;
        if (r.x < -slack || r.y < floor - slack || r.xMax > size.X + slack || r.yMax > size.Y + slack) Fits = false;
    }

    public void Exit(GameObject go)
    {
        if (clipOwners.Count > 0 && clipOwners[^1] == go)
        {
            clips.RemoveAt(clips.Count - 1);
            clipOwners.RemoveAt(clipOwners.Count - 1);
        }
    }
}
