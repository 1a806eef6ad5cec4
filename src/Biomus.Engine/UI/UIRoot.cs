namespace Biomus.Engine;

/// <summary>
/// Marks the root of a canvas of 720 x 1280 units (origin top-left, y down). A scene may hold several;
/// roots with a higher <see cref="sortingOrder"/> draw on top, and among equal ones the later enabled.
/// </summary>
public sealed class UIRoot : Component
{
    public const float Width = 720f;
    public const float Height = 1280f;

    /// <summary>Draw order among roots: higher draws later, on top.</summary>
    public int sortingOrder;
    /// <summary>
    /// The colour the window is cleared to under this canvas when it is the lowest one (opaque colours only):
    /// the colour most of the screen shows, so that no full-size rectangle has to paint it again.
    /// </summary>
    public Color backdrop = Color.clear;
    internal int enableSerial;

    protected override void OnEnable() => UIRegistry.Of(gameObject.world, create: true)!.Add(this);
    protected override void OnDisable() => UIRegistry.Of(gameObject.world, create: false)?.Remove(this);

    /// <summary>The enabled roots of the current world in draw order.</summary>
    public static IReadOnlyList<UIRoot> Roots => (IReadOnlyList<UIRoot>?)UIRegistry.Of(World.Current, false)?.Sorted() ?? Array.Empty<UIRoot>();

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with every active, enabled widget under each root in
    /// draw order: depth first, parent before children, siblings in order. Sets each widget's ClipRect.
    /// Widgets wholly outside their clip are left out (their children are still visited).
    /// </summary>
    public static void CollectDrawList(List<Widget> into)
    {
        into.Clear();
        var reg = UIRegistry.Of(World.Current, false);
        if (reg == null) return;
        var roots = reg.Sorted();
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r.isActiveAndEnabled) Walk(r.gameObject, null, into, true);
        }
    }

    private static void Walk(GameObject go, Rect? clip, List<Widget> into, bool isRoot)
    {
        if (!go.ActiveSelf || go.destroyed) return;
        var cs = go.components;
        if (!isRoot)
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is UIRoot nested && nested.enabled && !nested.destroyed) return; // drawn as its own root
        Rect? childClip = clip;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c is not Widget w || !w.enabled || w.destroyed) continue;
            w.ClipRect = clip;
            var rect = w.GetCanvasRect();
            if (clip is not { } cr || !w.CullOutside || rect.Overlaps(cr) || (rect.width == 0 && rect.height == 0)) into.Add(w);
            if (w.clipsChildren) childClip = childClip is { } cc ? Rect.Intersect(cc, rect) : rect;
        }
        var ch = go.transform.Children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i].gameObject, childClip, into, false);
    }
}

/// <summary>The enabled canvas roots of one world.</summary>
internal sealed class UIRegistry
{
    private readonly List<UIRoot> roots = new();
    private int serial;

    public static UIRegistry? Of(World world, bool create)
    {
        var r = world.Services.Get<UIRegistry>();
        if (r == null && create) { r = new UIRegistry(); world.Services.Set(r); }
        return r;
    }

    public void Add(UIRoot root)
    {
        if (roots.Contains(root)) return;
        root.enableSerial = ++serial;
        roots.Add(root);
    }

    public void Remove(UIRoot root) => roots.Remove(root);

    public List<UIRoot> Sorted()
    {
        // insertion sort: stable, no allocation, linear when already in order (sortingOrder may change at any time)
        for (int i = 1; i < roots.Count; i++)
        {
            var x = roots[i];
            int j = i - 1;
            while (j >= 0 && Compare(roots[j], x) > 0) { roots[j + 1] = roots[j]; j--; }
            roots[j + 1] = x;
        }
        return roots;
    }

    private static int Compare(UIRoot a, UIRoot b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.enableSerial.CompareTo(b.enableSerial);
}
