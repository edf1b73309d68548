namespace Zarvine.Platform;

/// <summary>Places the active children in a row or a column, from the top-left; optionally sizes itself to fit them.</summary>
public abstract class LinearLayoutGroup : Component
{
    public Padding padding;
    public float spacing;
    /// <summary>Children are stretched across the layout (width of a column, height of a row).</summary>
    public bool childControlCross = true;
    /// <summary>The layout's own length follows its children (a scroll view's content).</summary>
    public bool fitContent;

    protected abstract bool Vertical { get; }

    internal void Apply(RectTransform self)
    {
        var size = self.rectSize;
        float at = Vertical ? padding.top : padding.left;
        float cross = Vertical ? size.X - padding.left - padding.right : size.Y - padding.top - padding.bottom;
        var children = transform.Children;
        int placed = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeSelf) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) continue;
            if (placed++ > 0) at += spacing;
            var csize = rt.sizeDelta;
            if (childControlCross)
            {
                if (Vertical) csize.X = cross;
                else csize.Y = cross;
            }
            float x = Vertical ? padding.left : at;
            float y = Vertical ? at : padding.top;
            UiLayout.PlaceTopLeft(rt, x, y, csize);
            at += Vertical ? csize.Y : csize.X;
        }
        if (!fitContent) return;
        float total = at + (Vertical ? padding.bottom : padding.right);
        UiLayout.SetLength(self, Vertical, total);
    }
}
