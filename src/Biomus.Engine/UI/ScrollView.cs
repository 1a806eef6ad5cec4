using System.Numerics;

namespace Biomus.Engine;

public enum ScrollMovement { Vertical, Horizontal, Both }

/// <summary>
/// A clipped window onto a larger content object (a child). Dragging and the wheel move the content;
/// released drags keep their momentum, which decays; content pulled past its ends springs back. Runs in
/// unscaled time so lists scroll on a paused screen. Children are clipped to the view's rectangle.
/// </summary>
public sealed class ScrollView : Widget, IDragHandler, IScrollHandler, IBeginDragHandler, IEndDragHandler
{
    private Transform? contentTransform;
    private Vector2 frameDrag;
    private bool draggedThisFrame;
    private bool dragging;
    private bool settling;
    private bool centering;
    private Vector3 centerTarget;
    private float centerStrength;
    private Vector2 velocity;

    public ScrollMovement movement = ScrollMovement.Vertical;
    /// <summary>How fast momentum dies out (per second; larger stops sooner).</summary>
    public float momentumDecay = 6f;
    /// <summary>How fast content past an end returns (per second).</summary>
    public float springStrength = 13f;
    /// <summary>Canvas units moved per wheel step.</summary>
    public float wheelStep = 60f;
    /// <summary>Keep the content within the view (pulling past an end resists and springs back).</summary>
    public bool restrictWithinBounds = true;
    /// <summary>Below this speed (units per second) momentum stops.</summary>
    public float stopSpeed = 5f;

    public event Action? onDragStarted;
    public event Action? onDragFinished;
    /// <summary>Raised when the content comes to rest after a drag, wheel step or centring.</summary>
    public event Action? onStoppedMoving;

    public ScrollView()
    {
        clipsChildren = true;
        raycastTarget = true;
        size = new Vector2(600, 800);
    }

    /// <summary>The moving child; created as "Content" on first use when the scene gave none.</summary>
    public Transform content
    {
        get
        {
            if (contentTransform == null || contentTransform.gameObject.destroyed)
                contentTransform = new GameObject("Content", gameObject).transform;
            return contentTransform;
        }
        set => contentTransform = value;
    }

    public bool isDragging => dragging;
    public bool isMoving => dragging || settling || centering || velocity != Vector2.Zero;
    public Vector2 currentMomentum => velocity;

    private Vector2 Axes => movement switch
    {
        ScrollMovement.Vertical => new Vector2(0, 1),
        ScrollMovement.Horizontal => new Vector2(1, 0),
        _ => Vector2.One,
    };

    /// <summary>Canvas rectangle of every active widget under the content; null when it holds none.</summary>
    public Rect? ContentBounds() => UIBounds.Of(content.gameObject);

    /// <summary>Puts the content at its start: its top edge (vertical) and left edge (horizontal) on the view's.</summary>
    public void ResetPosition()
    {
        velocity = Vector2.Zero;
        settling = centering = false;
        frameDrag = Vector2.Zero;
        if (ContentBounds() is not { } b) return;
        var view = GetCanvasRect();
        var ax = Axes;
        MoveContent(new Vector2((view.x - b.x) * ax.X, (view.y - b.y) * ax.Y));
    }

    /// <summary>Moves the content by a canvas offset along the scroll axes.</summary>
    public void MoveRelative(Vector2 canvasDelta)
    {
        MoveContent(canvasDelta * Axes);
        settling = true;
    }

    /// <summary>The offset that would bring the content back within the view (zero when it is within).</summary>
    public Vector2 RestrictionOffset()
    {
        if (ContentBounds() is not { } b) return Vector2.Zero;
        var v = GetCanvasRect();
        var ax = Axes;
        // a strip covering the bottom of the canvas shortens the view, so the last rows can scroll clear of it
        float covered = MathF.Max(0f, v.y + v.height - (CanvasSpace.Height - ScreenInset.Bottom));
        float viewHeight = MathF.Max(0f, v.height - covered);
        return new Vector2(ax.X * AxisOffset(b.x, b.width, v.x, v.width), ax.Y * AxisOffset(b.y, b.height, v.y, viewHeight));
    }

    private static float AxisOffset(float pos, float len, float viewPos, float viewLen)
    {
        float hi = viewPos;                                  // start edge may not come past the view's start
        float lo = viewPos - MathF.Max(0, len - viewLen);    // nor the end edge past the view's end
        float target = Math.Clamp(pos, lo, hi);
        return target - pos;
    }

    /// <summary>Springs the content by a canvas offset (used to centre a child); ends restriction until the next drag.</summary>
    public void SpringBy(Vector2 canvasDelta, float strength)
    {
        velocity = Vector2.Zero;
        settling = false;
        centering = true;
        centerStrength = strength;
        var p = content.position;
        centerTarget = new Vector3(p.X + canvasDelta.X, p.Y + canvasDelta.Y, p.Z);
    }

    public void OnBeginDrag()
    {
        dragging = true;
        centering = settling = false;
        velocity = Vector2.Zero;
        onDragStarted?.Invoke();
    }

    public void OnEndDrag()
    {
        if (!dragging) return;
        dragging = false;
        settling = true;
        onDragFinished?.Invoke();
    }

    public void OnDrag(Vector2 delta)
    {
        delta *= Axes;
        if (restrictWithinBounds)
        {
            // pulled past an end the content follows the finger at half speed
            var off = RestrictionOffset();
            if ((off.X != 0 && MathF.Sign(off.X) != MathF.Sign(delta.X))) delta.X *= 0.5f;
            if ((off.Y != 0 && MathF.Sign(off.Y) != MathF.Sign(delta.Y))) delta.Y *= 0.5f;
        }
        MoveContent(delta);
        frameDrag += delta;
        draggedThisFrame = true;
        centering = false;
    }

    public void OnScroll(float steps)
    {
        var ax = Axes;
        var d = movement == ScrollMovement.Horizontal ? new Vector2(steps * wheelStep, 0) : new Vector2(0, steps * wheelStep);
        MoveContent(d * ax);
        centering = false;
        velocity = Vector2.Zero;
        if (restrictWithinBounds) MoveContent(RestrictionOffset());
        settling = true;
    }

    protected override void OnDisable()
    {
        dragging = centering = false;
        velocity = Vector2.Zero;
        frameDrag = Vector2.Zero;
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0) return;
        if (draggedThisFrame || dragging)
        {
            // smoothed finger speed, kept as momentum for the release; a drag delivered without
            // begin and end (from code) is a plain move: no momentum, but it still springs back
            velocity = dragging ? Vector2.Lerp(velocity, frameDrag / dt, 0.5f) : Vector2.Zero;
            frameDrag = Vector2.Zero;
            draggedThisFrame = false;
            if (!dragging) settling = true;
            return;
        }

        if (centering)
        {
            var p = content.position;
            var step = SpringStep(dt, centerStrength);
            var next = Vector3.Lerp(p, centerTarget, step);
            if (Vector3.Distance(next, centerTarget) < 0.5f) { next = centerTarget; centering = false; }
            content.position = next;
            if (!centering) onStoppedMoving?.Invoke();
            return;
        }

        if (!settling) return;

        if (velocity != Vector2.Zero)
        {
            MoveContent(velocity * dt);
            velocity *= MathF.Exp(-momentumDecay * dt);
            if (velocity.Length() < stopSpeed) velocity = Vector2.Zero;
        }

        var off = restrictWithinBounds ? RestrictionOffset() : Vector2.Zero;
        if (off != Vector2.Zero)
        {
            // past an end: momentum along that axis is lost and the spring pulls back
            if (off.X != 0) velocity.X = 0;
            if (off.Y != 0) velocity.Y = 0;
            if (off.Length() < 0.5f) MoveContent(off);
            else MoveContent(off * SpringStep(dt, springStrength));
        }
        else if (velocity == Vector2.Zero)
        {
            settling = false;
            onStoppedMoving?.Invoke();
        }
    }

    private static float SpringStep(float dt, float strength) => 1f - MathF.Exp(-strength * dt);

    private void MoveContent(Vector2 canvasDelta)
    {
        if (canvasDelta == Vector2.Zero) return;
        var c = content;
        var p = c.position;
        c.position = new Vector3(p.X + canvasDelta.X, p.Y + canvasDelta.Y, p.Z);
    }
}

/// <summary>Canvas bounds of widget subtrees.</summary>
public static class UIBounds
{
    /// <summary>The union of the canvas rectangles of every active, enabled widget at or under <paramref name="go"/>; null when none.</summary>
    public static Rect? Of(GameObject go)
    {
        Rect? acc = null;
        Collect(go, ref acc);
        return acc;
    }

    private static void Collect(GameObject go, ref Rect? acc)
    {
        if (!go.ActiveSelf || go.destroyed) return;
        var cs = go.components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not Widget w || !w.enabled || w.destroyed || w is ParticleEffect) continue;
            var r = w.GetCanvasRect();
            acc = acc is { } a ? Rect.Union(a, r) : r;
        }
        var ch = go.transform.Children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i].gameObject, ref acc);
    }
}
