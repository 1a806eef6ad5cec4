using System.Numerics;

namespace Biomus.Engine;

/// <summary>Receives the finger going down on it (true) and coming up (false).</summary>
public interface IPressHandler { void OnPress(bool pressed); }

/// <summary>Receives a press and release on the same object.</summary>
public interface IClickHandler { void OnClick(); }

/// <summary>Receives the finger moving while pressed on it, in canvas units.</summary>
public interface IDragHandler { void OnDrag(Vector2 delta); }

/// <summary>Receives wheel steps while the pointer is over it.</summary>
public interface IScrollHandler { void OnScroll(float delta); }

public static class PointerDispatch
{
    // Handlers may add or remove components while being told; walking by index over a count taken
    // first (and re-checked) keeps this free of copies and closures, so drags cost nothing per frame.
    private enum Kind { Press, Release, Click, Drag, Scroll, BeginDrag, EndDrag }

    public static void Press(GameObject go, bool pressed) => Send(go, pressed ? Kind.Press : Kind.Release, default, 0f);
    public static void Click(GameObject go) => Send(go, Kind.Click, default, 0f);
    public static void Drag(GameObject go, Vector2 delta) => Send(go, Kind.Drag, delta, 0f);
    public static void Scroll(GameObject go, float delta) => Send(go, Kind.Scroll, default, delta);
    public static void BeginDrag(GameObject go) => Send(go, Kind.BeginDrag, default, 0f);
    public static void EndDrag(GameObject go) => Send(go, Kind.EndDrag, default, 0f);

    private static void Send(GameObject go, Kind kind, Vector2 v, float f)
    {
        var cs = go.components;
        int n = cs.Count;
        for (int i = 0; i < n && i < cs.Count; i++)
        {
            var c = cs[i];
            if (!c.isActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Press: if (c is IPressHandler p) p.OnPress(true); break;
                    case Kind.Release: if (c is IPressHandler r) r.OnPress(false); break;
                    case Kind.Click: if (c is IClickHandler k) k.OnClick(); break;
                    case Kind.Drag: if (c is IDragHandler d) d.OnDrag(v); break;
                    case Kind.Scroll: if (c is IScrollHandler s) s.OnScroll(f); break;
                    case Kind.BeginDrag: if (c is IBeginDragHandler b) b.OnBeginDrag(); break;
                    case Kind.EndDrag: if (c is IEndDragHandler e) e.OnEndDrag(); break;
                }
            }
            catch (Exception e)
            {
                Debug.LogError($"{e.GetType().Name} in {c.GetType().Name}.{Name(kind)} on '{c.gameObject.path}': {e.Message}\n{e.StackTrace}");
            }
        }
    }

    private static string Name(Kind k) => k switch
    {
        Kind.Press or Kind.Release => "OnPress",
        Kind.Click => "OnClick",
        Kind.Drag => "OnDrag",
        Kind.Scroll => "OnScroll",
        Kind.BeginDrag => "OnBeginDrag",
        _ => "OnEndDrag",
    };

    /// <summary>The object itself or the nearest ancestor with an enabled component of type T.</summary>
    public static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t != null; t = t.Parent)
        {
            var cs = t.gameObject.components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is T && cs[i].isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }
}

/// <summary>Told when a drag of it begins (the finger passed the drag threshold).</summary>
public interface IBeginDragHandler { void OnBeginDrag(); }

/// <summary>Told when a drag of it ends (the finger came up).</summary>
public interface IEndDragHandler { void OnEndDrag(); }
