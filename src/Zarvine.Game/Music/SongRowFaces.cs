using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The children of the song buttons, lent to the buttons in view and taken back when they leave it: a
/// list of a thousand songs keeps a thousand bare buttons (the layout, the order, the tap) and only a
/// screenful of pictures, labels and controls. A face is a spare copy of the template; its children move
/// under the button that wears it and back, and the button keeps what they showed (<see cref="SongRowLook"/>).
/// </summary>
public sealed class SongRowFaces
{
    // Spare faces kept while the list shows, so that scrolling reuses them instead of making new ones.
    const int KeptSpares = 6;

    readonly AudioManager list;
    readonly GameObject template;
    readonly Transform holder;
    readonly List<SongButton> spares = new();
    readonly List<SongButton> lent = new();
    readonly List<SongButton> toRelease = new();

    /// <summary>The look of a new button: the template's own.</summary>
    public readonly SongRowLook Fresh = new();

    /// <summary>The template without its children: what every button of the list is a copy of.</summary>
    public readonly GameObject Bare;

    public SongRowFaces(AudioManager list, GameObject template, GameObject holder)
    {
        this.list = list;
        this.template = template;
        this.holder = holder.transform;
        Fresh.Capture(template);
        Bare = list.Instantiate(template, this.holder);
        Bare.name = "Bare";
        var bt = Bare.transform;
        while (bt.childCount > 0) list.Engine.DestroyImmediate(bt.GetChild(bt.childCount - 1).gameObject);
    }

    /// <summary>How many buttons wear a face now, and how many faces exist (worn or spare).</summary>
    public int Lent => lent.Count;
    public int Made => lent.Count + spares.Count;

    /// <summary>Gives <paramref name="row"/> a face showing its look.</summary>
    public void Lend(SongButton row)
    {
        if (row.face is not null || row.look is null) return;
        SongButton carrier;
        if (spares.Count > 0)
        {
            carrier = spares[^1];
            spares.RemoveAt(spares.Count - 1);
        }
        else carrier = list.Instantiate(template, holder).GetComponent<SongButton>()!;
        var from = carrier.transform;
        while (from.childCount > 0) from.GetChild(0).SetParent(row.transform, false);
        carrier.wearer = row;
        row.face = carrier;
        lent.Add(row);
        row.look.Apply(row.gameObject);
    }

    /// <summary>Takes <paramref name="row"/>'s face back; the row keeps what it showed.</summary>
    public void Release(SongButton row)
    {
        if (row.face is not SongButton carrier) return;
        row.look?.Capture(row.gameObject);
        var from = row.transform;
        while (from.childCount > 0) from.GetChild(0).SetParent(carrier.transform, false);
        carrier.wearer = null;
        row.face = null;
        lent.Remove(row);
        spares.Add(carrier);
    }

    /// <summary>
    /// Lends faces to the buttons whose place is within <paramref name="view"/> and takes back the others'
    /// (all of them when the list is not shown, <paramref name="view"/> null); then drops spares beyond a few.
    /// </summary>
    public void Sync(Transform panel, UiRect? view, Button? held)
    {
        toRelease.Clear();
        foreach (var row in lent)
            if (!row.Alive() || row.transform.parent != panel || !InView(row, view) && !Holds(row, held)) toRelease.Add(row);
        foreach (var row in toRelease)
        {
            if (row.Alive()) Release(row);
            else lent.Remove(row);
        }
        if (view is not null)
            for (int i = 0; i < panel.childCount; i++)
                if (panel.GetChild(i).GetComponent<SongButton>() is { face: null } row && InView(row, view)) Lend(row);
        int keep = view is null ? 0 : KeptSpares;
        while (spares.Count > keep)
        {
            list.Engine.DestroyImmediate(spares[^1].gameObject);
            spares.RemoveAt(spares.Count - 1);
        }
    }

    static bool InView(SongButton row, UiRect? view)
    {
        if (view is not UiRect v || !row.gameObject.activeInHierarchy) return false;
        var r = row.GetComponent<RectTransform>()?.canvasRect ?? default;
        return r.xMax >= v.x && r.x <= v.xMax && r.yMax >= v.y && r.y <= v.yMax;
    }

    // A control held or chosen by the keyboard stays where it is until it is let go.
    static bool Holds(SongButton row, Button? held) => held is not null && held.transform.IsChildOf(row.transform);
}
