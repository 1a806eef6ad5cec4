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
    public static void Press(GameObject go, bool pressed)
    {
        foreach (var c in go.components.ToArray())
            if (c is IPressHandler h && c.isActiveAndEnabled) Run(c, "OnPress", () => h.OnPress(pressed));
    }

    public static void Click(GameObject go)
    {
        foreach (var c in go.components.ToArray())
            if (c is IClickHandler h && c.isActiveAndEnabled) Run(c, "OnClick", h.OnClick);
    }

    public static void Drag(GameObject go, Vector2 delta)
    {
        foreach (var c in go.components.ToArray())
            if (c is IDragHandler h && c.isActiveAndEnabled) Run(c, "OnDrag", () => h.OnDrag(delta));
    }

    public static void Scroll(GameObject go, float delta)
    {
        foreach (var c in go.components.ToArray())
            if (c is IScrollHandler h && c.isActiveAndEnabled) Run(c, "OnScroll", () => h.OnScroll(delta));
    }

    public static void BeginDrag(GameObject go)
    {
        foreach (var c in go.components.ToArray())
            if (c is IBeginDragHandler h && c.isActiveAndEnabled) Run(c, "OnBeginDrag", h.OnBeginDrag);
    }

    public static void EndDrag(GameObject go)
    {
        foreach (var c in go.components.ToArray())
            if (c is IEndDragHandler h && c.isActiveAndEnabled) Run(c, "OnEndDrag", h.OnEndDrag);
    }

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

    private static void Run(Component c, string what, Action a)
    {
        try { a(); }
        catch (Exception e) { Debug.LogError($"{e.GetType().Name} in {c.GetType().Name}.{what} on '{c.gameObject.path}': {e.Message}\n{e.StackTrace}"); }
    }
}

/// <summary>Told when a drag of it begins (the finger passed the drag threshold).</summary>
public interface IBeginDragHandler { void OnBeginDrag(); }

/// <summary>Told when a drag of it ends (the finger came up).</summary>
public interface IEndDragHandler { void OnEndDrag(); }
