using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Modes.Upgrades.Art;
using Biomus.Game.Shell;

namespace Biomus.Game.Content.Scenes;

/// <summary>What a placed object looked like in the design, and what the layout last made of it.</summary>
public sealed class DesignPlacement : Component
{
    public Vector3 designPosition, designScale;
    public Vector2 designSize;
    public Vector3 appliedPosition;
    public float appliedScale = 1f;
    public float appliedShift;
    public bool sized;
    /// <summary>The region the object was found in, and whether its foot children follow the view's edge (-1: not yet looked at).</summary>
    public int region = -1;
    public bool footParent;
    /// <summary>For a canvas of popups: the design extent of its windows, once measured.</summary>
    public float extentTop, extentBottom, extentSide;
    public bool measured;

    public static DesignPlacement Of(GameObject go)
    {
        var p = go.GetComponent<DesignPlacement>();
        if (p != null) return p;
        p = go.AddComponent<DesignPlacement>();
        p.designPosition = go.transform.localPosition;
        p.designScale = go.transform.localScale;
        p.appliedPosition = p.designPosition;
        if (go.GetComponent<Widget>() is { } w) p.designSize = w.size;
        return p;
    }
}

/// <summary>
/// Lays a game screen out for the canvas's shape (<see cref="ShapeRule"/>) whenever the shape changes, live:
/// nothing is rebuilt, objects are only moved and scaled, so scroll positions, open popups and a held
/// button stay as they are. The view column's objects go to the left, the list column's to the right in a
/// landscape canvas; the objects at the view's foot follow its lower edge; the lists grow; full-window
/// covers (dims) grow to the whole canvas; the banner goes to the foot of the list column.
/// </summary>
public sealed class ShapeLayout : Component
{
    /// <summary>Roots whose children are placed one by one, each in its column (the main canvas, the guide).</summary>
    public List<GameObject> splitRoots = new();
    /// <summary>Roots placed whole in the view column (the tap effects), their foot objects following the view's edge.</summary>
    public List<GameObject> viewRoots = new();
    /// <summary>Roots placed whole in the list column (the refusal notices).</summary>
    public List<GameObject> listRoots = new();
    /// <summary>Canvases of separate popup windows: in a landscape canvas each window is placed and sized on its own.</summary>
    public List<GameObject> popupRoots = new();
    /// <summary>The container of the tab pages, whose lists grow with the column.</summary>
    public GameObject? lists;
    public HiddenInterfaceView? view;

    private int laidVersion = -1, laidRoots = -1;
    private UIRoot? laidLast;

    public ShapeRule Rule { get; private set; } = ShapeRule.Portrait;

    protected override void LateUpdate()
    {
        var roots = UIRoot.Roots;
        var last = roots.Count > 0 ? roots[^1] : null;
        if (CanvasSpace.Version == laidVersion && roots.Count == laidRoots && ReferenceEquals(last, laidLast)) return;
        laidVersion = CanvasSpace.Version;
        laidRoots = roots.Count;
        laidLast = last;
        Relayout();
    }

    /// <summary>Places every canvas of the world for the current canvas size.</summary>
    public void Relayout()
    {
        var rule = ShapeRule.For(CanvasSpace.Size);
        Rule = rule;
        ShapeRule.Publish(rule);
        if (lists != null) GrowLists(lists, rule); // first, so that the pages are measured in the design's place
        var roots = UIRoot.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var go = roots[i].gameObject;
            if (go.GetComponent<FocusFrame>() != null) continue; // drawn round widgets where they are
            if (splitRoots.Contains(go)) PlaceSplit(go, rule);
            else if (viewRoots.Contains(go)) { ShiftFoot(go, rule); Place(go, rule, ShapeRule.Region.ViewTop); }
            else if (listRoots.Contains(go)) Place(go, rule, ShapeRule.Region.List);
            else if (go.GetComponent<ScreenInset>() != null) Place(go, rule, ShapeRule.Region.ListBottom);
            else if (popupRoots.Contains(go))
            {
                var ch = go.transform.Children;
                for (int c = 0; c < ch.Count; c++) PlacePopup(ch[c].gameObject, rule, centred: false);
                FitCovers(go, rule);
            }
            else
            {
                PlacePopup(go, rule, centred: true);
                FitCovers(go, rule);
            }
        }
        view?.ApplyLayout(rule);
    }

    private void PlaceSplit(GameObject root, ShapeRule rule)
    {
        var ch = root.transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var go = ch[i].gameObject;
            if (go.GetComponent<Modes.Navigation.TutorialFader>() != null) continue; // lays its pieces on the canvas itself
            if (view != null && view.lowerBack != null && go == view.lowerBack.gameObject)
            {
                Place(go, rule, ShapeRule.Region.ViewLower);
                if (!rule.Landscape) Widen(view.lowerBack, rule);
                continue;
            }
            var p = go.GetComponent<DesignPlacement>();
            if (p == null || p.region < 0)
            {
                // looked at once, in the design's place (before anything is moved)
                if (DesignBounds(go) is not { } b) continue;
                p = DesignPlacement.Of(go);
                p.region = (int)ShapeRule.Classify(b);
                // a container reaching from the view's top to its foot (the screen's main group): placed at
                // the top, its foot objects following the view's lower edge
                p.footParent = go.GetComponent<Widget>() == null && p.region != (int)ShapeRule.Region.List
                    && b.y < ShapeRule.LowerBandFrom && b.y + b.height > ShapeRule.LowerBandFrom && go.transform.Children.Count > 1;
                if (p.footParent) p.region = (int)ShapeRule.Region.ViewTop;
            }
            if (p.footParent) ShiftFoot(go, rule);
            Place(go, rule, (ShapeRule.Region)p.region);
            if (!rule.Landscape && view != null && Array.IndexOf(view.backdrops, go) >= 0 && go.GetComponent<SpriteWidget>() is { } back) Widen(back, rule);
        }
    }

    /// <summary>Moves an object to the canvas place of its design position in a region, keeping what others moved it by since.</summary>
    private static void Place(GameObject go, ShapeRule rule, ShapeRule.Region region)
    {
        var p = DesignPlacement.Of(go);
        var t = go.transform;
        float s = rule.ScaleOf(region);
        // what the game moved it by since the last placement (the facts-off step) keeps its size in design units
        var extra = (t.localPosition - p.appliedPosition) * (s / p.appliedScale);
        var at = rule.Map(region, new Vector2(p.designPosition.X, p.designPosition.Y));
        t.localPosition = new Vector3(at.X, at.Y, p.designPosition.Z) + extra;
        t.localScale = new Vector3(p.designScale.X * s, p.designScale.Y * s, p.designScale.Z);
        p.appliedPosition = t.localPosition;
        p.appliedScale = s;
    }

    /// <summary>How much larger than the canvas height allows a popup canvas's windows show in a landscape canvas.</summary>
    public const float MaxPopupGrowth = 1.25f;

    /// <summary>
    /// A popup window (or a whole canvas of one full-window screen, <paramref name="centred"/>): in a
    /// landscape canvas as large as its own extent allows, clear of the canvas's edges and of the banner at
    /// the foot of the list column, at most <see cref="MaxPopupGrowth"/> times the height's fit and never
    /// smaller than it, centred across and as near the middle as the banner leaves; elsewhere at the fit,
    /// the design's centre on the canvas's. The extent is measured once, in the design's place, without
    /// the covers and the insides of scrolling lists; a screen whose parts reach the design's edges (a
    /// full-window video) keeps the fit.
    /// </summary>
    private static void PlacePopup(GameObject go, ShapeRule rule, bool centred)
    {
        var p = DesignPlacement.Of(go);
        if (!p.measured)
        {
            float top = ShapeRule.DesignHeight / 2f, bottom = top, left = ShapeRule.DesignWidth / 2f, right = left;
            foreach (var w in go.GetComponentsInChildren<Widget>(true))
            {
                if (w.size.X >= ShapeRule.DesignWidth - 1 && w.size.Y >= ShapeRule.DesignHeight - 1) continue; // a cover
                if (Clipped(w)) continue; // inside a scrolling list: the list's own frame counts
                var r = w.GetCanvasRect();
                if (r.width <= 0 || r.height <= 0) continue;
                top = MathF.Min(top, r.y);
                bottom = MathF.Max(bottom, r.yMax);
                left = MathF.Min(left, r.x);
                right = MathF.Max(right, r.xMax);
            }
            p.extentTop = top;
            p.extentBottom = bottom;
            p.extentSide = MathF.Max(ShapeRule.DesignWidth / 2f - left, right - ShapeRule.DesignWidth / 2f);
            p.measured = true;
        }
        float k = rule.PopupScale;
        const float margin = 12f, designCentre = ShapeRule.DesignHeight / 2f;
        float cy = rule.Canvas.Y / 2f;
        if (rule.Landscape && !centred)
        {
            float foot = rule.Canvas.Y - Ads.LocalAdLook.BannerHeight(Ads.BannerSize.Leaderboard) * rule.Scale - margin;
            float up = designCentre - p.extentTop, down = p.extentBottom - designCentre;
            float across = (rule.Canvas.X / 2f - margin) / MathF.Max(1f, p.extentSide);
            k = Math.Clamp(MathF.Min((foot - margin) / MathF.Max(1f, up + down), across), k, k * MaxPopupGrowth);
            // as near the middle as the room between the top edge and the banner allows
            cy = MathF.Max(margin + up * k, MathF.Min(cy, foot - down * k));
        }
        var t = go.transform;
        var at = new Vector2(rule.Canvas.X / 2f - k * (ShapeRule.DesignWidth / 2f - p.designPosition.X), cy - k * (designCentre - p.designPosition.Y));
        t.localPosition = new Vector3(at.X, at.Y, p.designPosition.Z);
        t.localScale = new Vector3(p.designScale.X * k, p.designScale.Y * k, p.designScale.Z);
        p.appliedPosition = t.localPosition;
        p.appliedScale = k;
    }

    private static bool Clipped(Widget w)
    {
        for (var t = w.transform.Parent; t != null; t = t.Parent)
            foreach (var c in t.gameObject.Components)
                if (c is Widget pw && pw.clipsChildren) return true;
        return false;
    }

    /// <summary>The children of a view-column object that stand at the view's foot go down with its lower edge (design units).</summary>
    private static void ShiftFoot(GameObject parent, ShapeRule rule)
    {
        var ch = parent.transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var go = ch[i].gameObject;
            var p = go.GetComponent<DesignPlacement>();
            if (p == null || p.region < 0)
            {
                if (DesignBounds(go) is not { } b) continue;
                p = DesignPlacement.Of(go);
                p.region = (int)(b.y + b.height > ShapeRule.LowerBandFrom ? ShapeRule.Region.ViewLower : ShapeRule.Region.ViewTop);
            }
            if (p.region != (int)ShapeRule.Region.ViewLower) continue;
            float d = rule.ViewGrow - p.appliedShift;
            if (d == 0) continue;
            var by = new Vector3(0, d, 0);
            go.transform.localPosition += by;
            foreach (var c in go.Components)
                if (c is TweenPosition tp && !tp.worldSpace) { tp.from += by; tp.to += by; }
            p.appliedShift = rule.ViewGrow;
        }
    }

    /// <summary>Dims and overlays made for the whole design canvas cover the whole canvas.</summary>
    private static void FitCovers(GameObject root, ShapeRule rule)
    {
        var widgets = root.GetComponentsInChildren<Widget>(true);
        foreach (var w in widgets)
        {
            var p = w.gameObject.GetComponent<DesignPlacement>();
            if (p == null)
            {
                if (w.size.X < ShapeRule.DesignWidth - 1 || w.size.Y < ShapeRule.DesignHeight - 1) continue;
                p = DesignPlacement.Of(w.gameObject);
                p.sized = true;
            }
            if (!p.sized) continue;
            float k = MathF.Max(0.01f, w.transform.Parent?.gameObject is { } parentGo ? WorldScaleOf(parentGo.transform) : 1f);
            w.size = new Vector2(MathF.Max(p.designSize.X, rule.Canvas.X / k), MathF.Max(p.designSize.Y, rule.Canvas.Y / k));
            // centred on the canvas wherever its parent is
            var parent = w.transform.Parent;
            if (w.transform.Children.Count > 0) continue; // its children stay where they are: a centred cover grows about its centre
            var centre = new Vector3(rule.Canvas.X / 2f, rule.Canvas.Y / 2f, 0);
            if (parent != null && Matrix4x4.Invert(parent.localToWorldMatrix, out var inv))
            {
                var local = Vector3.Transform(centre, inv);
                w.transform.localPosition = new Vector3(local.X + (w.pivot.X - 0.5f) * w.size.X, local.Y + (w.pivot.Y - 0.5f) * w.size.Y, p.designPosition.Z);
            }
        }
    }

    private static float WorldScaleOf(Transform t)
    {
        var m = t.localToWorldMatrix;
        return MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
    }

    /// <summary>A full-width backdrop across a portrait canvas wider than the design.</summary>
    private static void Widen(SpriteWidget back, ShapeRule rule)
    {
        var p = DesignPlacement.Of(back.gameObject);
        back.size = new Vector2(MathF.Max(p.designSize.X, rule.Canvas.X), back.size.Y);
    }

    /// <summary>The tab pages' backs and scrolling lists that span the page reach down to the column's foot.</summary>
    private static void GrowLists(GameObject lists, ShapeRule rule)
    {
        foreach (var w in lists.GetComponentsInChildren<Widget>(true))
        {
            if (w is not (ScrollView or SpriteWidget)) continue;
            var p = w.gameObject.GetComponent<DesignPlacement>();
            if (p == null)
            {
                var r = w.GetCanvasRect();
                if (r.y > SceneKit.PanelTop + 16 || r.y + r.height < SceneKit.PanelBottom - 16 || r.height < 200) continue;
                p = DesignPlacement.Of(w.gameObject);
                p.sized = true;
            }
            if (!p.sized) continue;
            float grow = MathF.Max(0, rule.ListGrow);
            float d = grow - p.appliedShift;
            w.size = new Vector2(p.designSize.X, p.designSize.Y + grow);
            // the top edge stays: the position moves by the part of the growth above the pivot
            w.transform.localPosition += new Vector3(0, d * w.pivot.Y, 0);
            p.appliedShift = grow;
        }
    }

    /// <summary>The bounds of an object and everything under it, shown or not; null when it draws nothing.</summary>
    private static Rect? DesignBounds(GameObject go)
    {
        Rect? b = null;
        var widgets = go.GetComponentsInChildren<Widget>(true);
        foreach (var w in widgets)
        {
            var r = w.GetCanvasRect();
            if (r.width <= 0 && r.height <= 0) continue;
            b = b is { } bb ? Rect.Union(bb, r) : r;
        }
        if (b == null && widgets.Length > 0) return new Rect(go.transform.position.X, go.transform.position.Y, 0, 0);
        return b;
    }
}
