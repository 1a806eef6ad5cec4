using System.Numerics;

namespace Biomus.Engine;

/// <summary>
/// On a scroll view: when a drag ends, springs the child of the content nearest to the view's centre
/// (allowing for the momentum the drag left) into the centre and raises <see cref="onCenter"/> with it.
/// </summary>
public sealed class CenterOnChild : Component
{
    private ScrollView? view;

    public float springStrength = 8f;
    /// <summary>
    /// How many children one drag may move on from the child centred before it (0: no limit); 1 makes a
    /// paged list where a fast swipe turns exactly one page whatever its momentum.
    /// </summary>
    public int maxStep;
    public GameObject? centeredObject { get; private set; }
    public event Action<GameObject>? onCenter;

    protected override void Awake()
    {
        view = GetComponent<ScrollView>();
        if (view == null) { Debug.LogWarning($"CenterOnChild on '{gameObject.path}' needs a ScrollView on the same object."); return; }
        view.onDragFinished += Recenter;
    }

    protected override void OnDestroy()
    {
        if (view != null) view.onDragFinished -= Recenter;
    }

    /// <summary>Centres the child nearest the view's centre.</summary>
    public void Recenter()
    {
        if (view == null) return;
        var center = view.GetCanvasRect().center;
        // where the content would come to rest if left alone: its momentum decays exponentially
        var travel = view.momentumDecay > 0 ? view.currentMomentum / view.momentumDecay : Vector2.Zero;
        var pick = center - travel;
        var axes = Axes(view);
        Transform? best = null;
        float bestDist = float.MaxValue;
        var ch = view.content.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            if (!ch[i].gameObject.activeInHierarchy) continue;
            var d = (ItemCenter(ch[i]) - pick) * axes;
            float dist = d.LengthSquared();
            if (dist < bestDist) { bestDist = dist; best = ch[i]; }
        }
        if (best != null && maxStep > 0) best = Limit(ch, best);
        if (best != null) CenterOn(best);
    }

    /// <summary>The active child at most <see cref="maxStep"/> active children away from the centred one, towards <paramref name="best"/>.</summary>
    private Transform Limit(ChildList ch, Transform best)
    {
        int from = -1, to = -1, active = 0;
        for (int i = 0; i < ch.Count; i++)
        {
            if (!ch[i].gameObject.activeInHierarchy) continue;
            if (centeredObject != null && ch[i].gameObject == centeredObject) from = active;
            if (ch[i] == best) to = active;
            active++;
        }
        if (from < 0 || to < 0 || Math.Abs(to - from) <= maxStep) return best;
        int want = from + Math.Sign(to - from) * maxStep;
        for (int i = 0, k = 0; i < ch.Count; i++)
        {
            if (!ch[i].gameObject.activeInHierarchy) continue;
            if (k++ == want) return ch[i];
        }
        return best;
    }

    /// <summary>Springs <paramref name="target"/> (a child of the content) to the view's centre and raises onCenter.</summary>
    public void CenterOn(Transform target)
    {
        if (view == null) return;
        var delta = (view.GetCanvasRect().center - ItemCenter(target)) * Axes(view);
        view.SpringBy(delta, springStrength);
        centeredObject = target.gameObject;
        onCenter?.Invoke(target.gameObject);
    }

    private static Vector2 Axes(ScrollView v) => v.movement switch
    {
        ScrollMovement.Vertical => new Vector2(0, 1),
        ScrollMovement.Horizontal => new Vector2(1, 0),
        _ => Vector2.One,
    };

    private static Vector2 ItemCenter(Transform t)
    {
        if (UIBounds.Of(t.gameObject) is { } b) return b.center;
        var p = t.position;
        return new Vector2(p.X, p.Y);
    }
}
