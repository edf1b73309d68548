using System.Numerics;

namespace Zarvine.Platform;

/// <summary>
/// Measures whether the laid-out canvases show all they draw: no picture or text leaves the window or goes
/// under the banner, and no two of its pictures, buttons and texts overlap that did not at the designed size. Parts that lie
/// wholly outside the window (or under the banner) as designed (parked off screen, a strip that moves over
/// the banner itself) and backdrops that cover the whole window do not count; what a mask clips is measured
/// as clipped, and what lies inside a mask (a list's rows) is left to its list.
/// </summary>
sealed class UiFit : IUiVisitor
{
    readonly List<UiRect> clips = new();
    readonly List<GameObject> clipOwners = new();
    readonly HashSet<GameObject> parked = new();
    // The pictures, buttons and texts of this pass, and the pairs of them that overlapped as designed.
    readonly List<(GameObject go, UiRect rect)> parts = new();
    readonly HashSet<(GameObject, GameObject)> overlapping = new();
    Canvas? canvas;
    bool recording;

    /// <summary>The window's bottom strip a banner covers, in window pixels (0 when none is on screen).</summary>
    public float bannerTop;

    /// <summary>True while everything seen so far lies inside the window.</summary>
    public bool Fits { get; private set; }

    /// <summary>Starts a pass at the designed size: what it finds outside is parked, what overlaps may overlap.</summary>
    public void Record()
    {
        parked.Clear();
        overlapping.Clear();
        BeginAll();
        recording = true;
    }

    /// <summary>Starts a pass over every canvas of the screen.</summary>
    public void BeginAll()
    {
        parts.Clear();
        Fits = true;
        recording = false;
    }

    /// <summary>The next canvas of the pass.</summary>
    public void Begin(Canvas c)
    {
        canvas = c;
        clips.Clear();
        clipOwners.Clear();
    }

    /// <summary>Ends a recording pass: the overlaps seen are those of the design.</summary>
    public void EndRecord()
    {
        if (!recording) return;
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                if (Overlap(parts[i].rect, parts[j].rect)) overlapping.Add((parts[i].go, parts[j].go));
        recording = false;
    }

    /// <summary>No two parts of the last pass overlap unless they did as designed.</summary>
    public bool NoNewOverlap()
    {
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                if (Overlap(parts[i].rect, parts[j].rect) && !overlapping.Contains((parts[i].go, parts[j].go))) return false;
        return true;
    }

    static bool Overlap(UiRect a, UiRect b)
    {
        var r = a.Intersect(b);
        return r.width > 1 && r.height > 1;
    }

    public void Enter(GameObject go, RectTransform? rt, UiRect rect, Vector2 scale)
    {
        var clip = clips.Count > 0 ? clips[^1] : new UiRect(-1e9f, -1e9f, 2e9f, 2e9f);
        bool drawn = false, mask = false, part = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.destroyed) continue;
            if (c is Image img && img.color.a > 0) drawn = part = true;
            else if (c is Text txt && txt.text.Length > 0) drawn = part = true;
            else if (c is Mask) mask = true;
            if (c is Button) part = true;
        }
        bool inList = clips.Count > 0;
        if (mask)
        {
            clips.Add(clip.Intersect(rect));
            clipOwners.Add(go);
        }
        if (!(drawn || part) || rt is null || canvas is null) return;
        var size = canvas.size;
        var r = rect.Intersect(clip);
        if (r.width <= 0 || r.height <= 0) return;
        const float slack = 0.5f;
        bool outside = r.xMax <= 0 || r.x >= size.X || r.yMax <= 0 || r.y >= size.Y;
        bool cover = r.width >= size.X - slack && r.height >= size.Y - slack;
        if (cover) return;
        float floor = bannerTop / canvas.scaleFactor;
        if (recording)
        {
            // Under the banner by more than a hair as designed: let be.
            if (outside || r.y < floor - 4) parked.Add(go);
        }
        if (parked.Contains(go)) return;
        if (part && !inList) parts.Add((go, r));
        if (recording) return;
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
