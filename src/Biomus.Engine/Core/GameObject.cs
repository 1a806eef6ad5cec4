/*
 * Builds the scene graph out of nodes that each own one transform, which holds the parent and
 * child links, and a list of components. An object belongs to the world that was current when it
 * was constructed, and registers itself there before it is linked under a parent. Active state is
 * one flag per object combined up the parent chain, and changes to it are handed to the world to
 * propagate. Destruction is likewise passed to the world, and the component searches here skip
 * whatever is already flagged destroyed.
 */
namespace Biomus.Engine;

/// <summary>A node of the scene: a name, a transform, components and an active flag.</summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    private bool activeSelf = true;

    public GameObject(string name = "GameObject", GameObject? parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        world = World.Current;
        world.Register(this);
        if (parent != null) transform.SetParent(parent.transform);
    }

    public string name;
    public string tag = "";
    public int layer;
    public Transform transform { get; }
    internal World world { get; }
    public bool destroyed { get; internal set; }
    internal bool destroyPending;
    internal bool keepAlive;
    /// <summary>Index of the scene (in load order) this object was created in.</summary>
    public int sceneHandle { get; internal set; }

    public GameObject? parent => transform.Parent?.gameObject;
    public bool activeSelfValue => activeSelf;
    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Walks from this object to the root on each read, so one inactive or destroyed ancestor makes
    /// the whole branch inactive. Nothing is cached, and the cost grows with depth.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.Parent)
                if (!t.gameObject.activeSelf || t.gameObject.destroyed) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        // Read before the flag flips, because the world needs the old effective state to see
        // whether anything changed. Under an inactive parent it is false both before and after.
        bool was = activeInHierarchy;
        activeSelf = value;
        // Showing or hiding a child counts as a change to the parent's children, so its version
        // moves even though the list stays the same.
        transform.Parent?.ChildrenChanged();
        world.PropagateActivation(this, was);
    }

    internal void OnHierarchyChanged(bool wasActive) => world.PropagateActivation(this, wasActive);

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        // Checked before anything is modified, so a rejected component leaves this object's list
        // and the world untouched.
        if (c.gameObjectOrNull != null) throw new InvalidOperationException("Component already attached.");
        c.Attach(this);
        components.Add(c);
        // Comes last, so the world receives a component that already knows its object and is in
        // the list.
        world.RegisterComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // Attach order decides which of several matches wins. T is only constrained to be a
        // reference type, so an interface works too.
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Cuts off an inactive branch at its top. Otherwise the search is depth first: this
        // object, then each child's whole branch in sibling order.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in transform.Children)
        {
            var r = ch.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active state, so a component on an inactive
        // ancestor is found.
        for (var t = transform; t != null; t = t.Parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(GameObject go, List<T> list, bool inactive)
        {
            if (!inactive && !go.activeInHierarchy) return;
            foreach (var c in go.components) if (c is T t && !c.destroyed) list.Add(t);
            foreach (var ch in go.transform.Children) Collect(ch.gameObject, list, inactive);
        }
    }

    /// <summary>Names from the top of the hierarchy down to this object, joined by "/".</summary>
    public string path
    {
        get
        {
            var parts = new List<string>();
            // Gathered from the leaf upwards, then reversed: C under B under A is collected as C,
            // B, A and gives "A/B/C".
            for (var t = transform; t != null; t = t.Parent) parts.Add(t.gameObject.name);
            parts.Reverse();
            return string.Join("/", parts);
        }
    }

    public override string ToString() => name;

    // ---- static helpers in the manner of engine objects ----

    public static void Destroy(GameObject? go, float delay = 0f)
    {
        if (go == null || go.destroyed) return;
        // Only a positive delay is scheduled; zero or a negative one is marked at once.
        if (delay > 0f) { go.world.DestroyLater(go, delay); return; }
        go.world.MarkDestroy(go);
    }

    public static void DestroyImmediate(GameObject? go)
    {
        if (go == null || go.destroyed) return;
        go.world.DestroyNow(go);
    }

    public static void DontDestroyOnLoad(GameObject go)
    {
        // only a root object can be kept; keeping a child keeps its root, as engines do
        var root = go;
        while (root.parent != null) root = root.parent;
        root.keepAlive = true;
    }

    public static GameObject? Find(string name)
    {
        // The name must match exactly, including case, and inactive objects are passed over. With
        // duplicates, the first in the world's order is returned.
        foreach (var go in World.Current.Objects)
            if (!go.destroyed && go.name == name && go.activeInHierarchy) return go;
        return null;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectsOfType<T>(includeInactive);
}
