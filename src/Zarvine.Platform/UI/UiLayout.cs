using System.Numerics;

namespace Zarvine.Platform;

/// <summary>
/// Canvas scaling and rectangle placement. A canvas covers the window; its reference resolution is
/// scaled by a blend (in log space) of the width and height ratios, so a portrait layout keeps its
/// proportions in any window. Every element's rectangle is computed from its parent's.
/// </summary>
public static class UiLayout
{
    /// <summary>Window pixels per reference pixel for a window of <paramref name="screen"/> pixels.</summary>
    public static float ScaleFactor(Vector2 screen, Vector2 reference, float matchWidthOrHeight)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        float lw = MathF.Log2(screen.X / reference.X);
        float lh = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>
    /// The rectangle of an element inside a parent rectangle of <paramref name="parentSize"/> (origin at the
    /// parent's bottom-left, before any scale): anchors stretch it over the parent, the pivot sits at the
    /// anchored position.
    /// </summary>
    public static UiRect Place(RectTransform rt, Vector2 parentSize, out Vector2 size)
    {
        var amin = rt.anchorMin * parentSize;
        var amax = rt.anchorMax * parentSize;
        size = amax - amin + rt.sizeDelta;
        var pivotAt = Vector2.Lerp(amin, amax, rt.pivot) + rt.anchoredPosition;
        var origin = pivotAt - size * rt.pivot;
        return new UiRect(origin.X, origin.Y, size.X, size.Y);
    }

    /// <summary>
    /// Lays out one canvas for a window of <paramref name="screen"/> pixels; calls <paramref name="visit"/> on each
    /// active element. Unless <paramref name="all"/>, plain parts wholly outside their mask keep their last
    /// layout (the tree has not changed since, so only the rows in view of a long list need placing).
    /// </summary>
    public static void Layout(Canvas canvas, Vector2 screen, IUiVisitor? visit = null, bool all = true, float uiScale = 1f)
    {
        canvas.scaleFactor = ScaleFactor(screen, canvas.referenceResolution, canvas.matchWidthOrHeight) * uiScale;
        canvas.uiScale = uiScale;
        canvas.size = screen / canvas.scaleFactor;
        var root = canvas.GetComponent<RectTransform>();
        var full = new UiRect(0, 0, canvas.size.X, canvas.size.Y);
        if (root is not null)
        {
            // The canvas's own rectangle is the whole window whatever its fields say.
            root.canvas = canvas;
            root.canvasRect = full;
            root.rectSize = canvas.size;
            root.canvasScale = new Vector2(canvas.transform.localScale.X, canvas.transform.localScale.Y);
        }
        visit?.Enter(canvas.gameObject, root, full, Vector2.One);
        var clip = new UiRect(-1e9f, -1e9f, 2e9f, 2e9f);
        if (HasMask(canvas.gameObject)) clip = clip.Intersect(full);
        Children(canvas, canvas.transform, full, Vector2.One, clip, all, visit);
        visit?.Exit(canvas.gameObject);
    }

    // What a laid-out subtree holds below its top: the union of its rectangles, and whether all of it is
    // plain (no layout groups or scroll views, which must see every pass, and nothing outside its parent).
    readonly struct Below(UiRect bounds, bool any, bool plain)
    {
        public readonly UiRect bounds = bounds;
        public readonly bool any = any;
        public readonly bool plain = plain;
    }

    static Below Children(Canvas canvas, Transform parent, UiRect parentRect, Vector2 parentScale, UiRect clip, bool all, IUiVisitor? visit)
    {
        // Layout groups place their children before the children are resolved.
        var pgo = parent.gameObject;
        var prt = pgo.GetComponent<RectTransform>();
        if (prt is not null)
        {
            var before = prt.rectSize;
            for (int i = 0; i < pgo.components.Count; i++)
            {
                var c = pgo.components[i];
                if (!c.enabled || c.destroyed) continue;
                if (c is LinearLayoutGroup lin) lin.Apply(prt);
                else if (c is GridLayoutGroup grid) grid.Apply(prt);
            }
            if (prt.rectSize != before)
            {
                // A layout that fits its content grew down or right: its top-left corner stays put.
                var w = prt.rectSize * parentScale;
                parentRect = new UiRect(parentRect.x, parentRect.yMax - MathF.Abs(w.Y), MathF.Abs(w.X), MathF.Abs(w.Y));
                prt.canvasRect = parentRect;
            }
        }
        var kids = parent.Children;
        var parentSize = prt?.rectSize ?? new Vector2(parentRect.width, parentRect.height);
        var pivot = prt?.pivot ?? Vector2.Zero;
        // Map from the parent's own unscaled frame to the canvas: about its pivot, by its scale.
        var pivotLocal = parentSize * pivot;
        var pivotCanvas = new Vector2(parentRect.x, parentRect.y) + pivotLocal * parentScale;
        UiRect bounds = default;
        bool any = false, plain = true;
        for (int i = 0; i < kids.Count; i++)
        {
            var go = kids[i].gameObject;
            if (!go.activeSelf || go.destroyed) continue;
            var rt = go.GetComponent<RectTransform>();
            UiRect rect;
            Vector2 scale;
            if (rt is null)
            {
                rect = parentRect;
                scale = parentScale;
            }
            else
            {
                var local = Place(rt, parentSize, out var size);
                var ls = go.transform.localScale;
                scale = parentScale * new Vector2(ls.X, ls.Y);
                var myPivotInParent = new Vector2(local.x, local.y) + size * rt.pivot;
                var myPivotCanvas = pivotCanvas + (myPivotInParent - pivotLocal) * parentScale;
                var min = myPivotCanvas - size * rt.pivot * scale;
                var w = size * scale;
                rect = new UiRect(MathF.Min(min.X, min.X + w.X), MathF.Min(min.Y, min.Y + w.Y), MathF.Abs(w.X), MathF.Abs(w.Y));
                rt.canvas = canvas;
                rt.rectSize = size;
                rt.canvasScale = scale;
                rt.canvasRect = rect;
            }
            visit?.Enter(go, rt, rect, scale);
            bool own = IsPlain(go, out bool mask);
            // A mask that moved or changed size shows other parts: everything below it is placed again.
            bool allBelow = all;
            if (mask && rt is not null && rt.maskRect != rect)
            {
                rt.maskRect = rect;
                allBelow = true;
            }
            bool outside = Outside(rect, clip);
            bool childPlain;
            // A plain subtree wholly outside the mask around it can be neither seen nor hit: a long
            // scrolled list lays out only the rows in view. It is laid out once more where it left the
            // view (so nothing of it is left drawn inside), and again once it comes back.
            if (!all && rt is not null && rt.plainSubtree && rt.parked && outside) childPlain = true;
            else
            {
                var below = Children(canvas, go.transform, rect, scale, mask ? clip.Intersect(rect) : clip, allBelow, visit);
                childPlain = own && below.plain && (!below.any || Holds(rect, below.bounds));
                if (below.any) rect = Union(rect, below.bounds);
                if (rt is not null)
                {
                    rt.plainSubtree = childPlain;
                    rt.parked = childPlain && outside;
                }
            }
            visit?.Exit(go);
            bounds = any ? Union(bounds, rect) : rect;
            any = true;
            plain &= childPlain;
        }
        return new Below(bounds, any, plain);
    }

    static bool IsPlain(GameObject go, out bool mask)
    {
        mask = false;
        bool plain = true;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.destroyed) continue;
            if (c is Mask) mask = true;
            else if (c is LinearLayoutGroup or GridLayoutGroup or ScrollRect) plain = false;
        }
        return plain;
    }

    static bool HasMask(GameObject go)
    {
        foreach (var c in go.components)
            if (c is Mask && c.enabled && !c.destroyed) return true;
        return false;
    }

    static bool Outside(UiRect r, UiRect clip) =>
        r.xMax < clip.x || r.x > clip.xMax || r.yMax < clip.y || r.y > clip.yMax;

    static bool Holds(UiRect outer, UiRect inner) =>
        inner.x >= outer.x - 0.5f && inner.y >= outer.y - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;

    static UiRect Union(UiRect a, UiRect b)
    {
        float x0 = MathF.Min(a.x, b.x), y0 = MathF.Min(a.y, b.y);
        return new UiRect(x0, y0, MathF.Max(a.xMax, b.xMax) - x0, MathF.Max(a.yMax, b.yMax) - y0);
    }

    /// <summary>Anchors a child at its parent's top-left and places its top-left corner <paramref name="x"/>, <paramref name="y"/> in from it (y downwards).</summary>
    internal static void PlaceTopLeft(RectTransform rt, float x, float y, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.sizeDelta = size;
        rt.anchoredPosition = new Vector2(x + size.X * rt.pivot.X, -(y + size.Y * (1 - rt.pivot.Y)));
    }

    /// <summary>Makes a layout's height (vertical) or width as long as its children need, keeping its top or left edge.</summary>
    internal static void SetLength(RectTransform self, bool vertical, float length)
    {
        var size = self.rectSize;
        if (vertical)
        {
            float d = length - size.Y;
            if (MathF.Abs(d) < 0.001f) return;
            self.sizeDelta = self.sizeDelta with { Y = self.sizeDelta.Y + d };
            // Grow downwards: the top edge stays where it was.
            self.anchoredPosition = self.anchoredPosition with { Y = self.anchoredPosition.Y - d * (1 - self.pivot.Y) };
            self.rectSize = size with { Y = length };
        }
        else
        {
            float d = length - size.X;
            if (MathF.Abs(d) < 0.001f) return;
            self.sizeDelta = self.sizeDelta with { X = self.sizeDelta.X + d };
            self.anchoredPosition = self.anchoredPosition with { X = self.anchoredPosition.X + d * self.pivot.X };
            self.rectSize = size with { X = length };
        }
    }
}
