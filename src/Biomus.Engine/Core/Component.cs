using System.Collections;
using System.Reflection;

namespace Biomus.Engine;

/// <summary>
/// Base of every behaviour. Lifecycle: Awake once at first activation, OnEnable/OnDisable on every
/// change of active-in-hierarchy (and of <see cref="enabled"/>), Start once before the first Update,
/// Update and LateUpdate every frame, OnDestroy once.
/// </summary>
public abstract class Component
{
    private GameObject? go;
    private bool enabledFlag = true;
    private object? handedContext;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled; // OnEnable has run and OnDisable not yet
    /// <summary>
    /// Starts above any real frame number, so a component not yet activated never compares as
    /// activated in an earlier frame.
    /// </summary>
    internal int activatedFrame = int.MaxValue;
    internal bool frameCallbacksSkipped; // left out by the world's SkipFrameCallbacks when it started
    internal bool inFrameList; // walked by the world's frame loop (enabled, and still to start or with an Update)
    internal long registration; // the frame loop walks components in the order they were made
    public bool destroyed { get; internal set; }
    internal readonly TypeInfoCache typeInfo;

    /// <summary>
    /// GetType() gives the concrete subclass even inside this base constructor, so the record
    /// describes the subclass's overrides.
    /// </summary>
    protected Component() { typeInfo = TypeInfoCache.For(GetType()); }

    internal GameObject? gameObjectOrNull => go;
    public GameObject gameObject => go ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }

    internal void Attach(GameObject owner) => go = owner;

    /// <summary>
    /// Without an object a change only stores the flag. With one, the world is told after the flag
    /// has its new value, so its handler reads the new state. Setting the same value again returns
    /// early and sends no second notice.
    /// </summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            go?.world.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => enabledFlag && !destroyed && go != null && go.activeInHierarchy;

    /// <summary>
    /// Runs once, right before <see cref="Awake"/>: the component takes what it needs from the world's
    /// <paramref name="dependencies"/> (the scene's context, another component's live instance) instead of
    /// looking for it later.
    /// </summary>
    protected virtual void Resolve(DependencyContainer dependencies) { }

    /// <summary>What the world hands its components (the scene's context, live instances).</summary>
    public DependencyContainer Dependencies => gameObject.world.Dependencies;

    /// <summary>The scene's context this component was handed as it woke (null before it woke).</summary>
    public object? HandedContext => handedContext;

    /// <summary>The world this component lives in.</summary>
    public World World => gameObject.world;

    /// <summary>
    /// For Start, Update and LateUpdate, TypeInfoCache looks at the declaring type, so an override
    /// counts as present even when its body is empty.
    /// </summary>
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallResolve()
    {
        var dependencies = gameObject.world.Dependencies;
        handedContext = dependencies.Context;
        Resolve(dependencies);
    }
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallPause(bool p) => OnApplicationPause(p);
    internal void CallFocus(bool f) => OnApplicationFocus(f);
    internal void CallQuit() => OnApplicationQuit();

    // ---- components ----
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    // ---- coroutines ----
    public Coroutine StartCoroutine(IEnumerator routine) => gameObject.world.Coroutines.Start(this, routine);
    /// <summary>
    /// The handle alone decides what stops; its owner is not compared with this component.
    /// </summary>
    public void StopCoroutine(Coroutine? c) { if (c != null) gameObject.world.Coroutines.Stop(c); }
    public void StopAllCoroutines() { if (go != null) go.world.Coroutines.StopAll(this); }

    // ---- delayed calls (scaled time) ----
    public void Invoke(string methodName, float delay) => gameObject.world.Invokes.Add(this, methodName, ResolveMethod(methodName), delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float rate) => gameObject.world.Invokes.Add(this, methodName, ResolveMethod(methodName), delay, rate);
    /// <summary>
    /// The entry belongs to this component even when the delegate targets another object, and it
    /// takes the delegate's method name, so Invoke(Close, 2f) can be cancelled with
    /// CancelInvoke("Close"). The rate of -1 marks a single call.
    /// </summary>
    public void Invoke(Action action, float delay) => gameObject.world.Invokes.Add(this, action.Method.Name, action, delay, -1f);
    public void InvokeRepeating(Action action, float delay, float rate) => gameObject.world.Invokes.Add(this, action.Method.Name, action, delay, rate);
    /// <summary>
    /// A null name matches every pending call of this component, whatever its method.
    /// </summary>
    public void CancelInvoke() { if (go != null) go.world.Invokes.Cancel(this, null); }
    public void CancelInvoke(string methodName) { if (go != null) go.world.Invokes.Cancel(this, methodName); }
    public bool IsInvoking(string methodName) => go != null && go.world.Invokes.IsInvoking(this, methodName);
    public bool IsInvoking() => go != null && go.world.Invokes.IsInvoking(this, null);

    /// <summary>
    /// Binds the found method to this instance. An unknown name is logged and gives null, which
    /// InvokeScheduler.Add drops, so the caller sees no exception and nothing is scheduled.
    /// </summary>
    private Action? ResolveMethod(string methodName)
    {
        var m = typeInfo.FindMethod(methodName);
        if (m == null)
        {
            Debug.LogError($"Trying to Invoke method: {GetType().Name}.{methodName} couldn't be called.");
            return null;
        }
        return (Action)m.CreateDelegate(typeof(Action), this);
    }

    // ---- object helpers ----
    public static void Destroy(GameObject? go, float delay = 0f) => GameObject.Destroy(go, delay);
    public static void Destroy(Component? c)
    {
        if (c == null || c.destroyed || c.go == null) return;
        c.go.world.MarkDestroy(c);
    }
    public static void DontDestroyOnLoad(GameObject go) => GameObject.DontDestroyOnLoad(go);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => go == null ? GetType().Name : $"{go.name} ({GetType().Name})";
}

/// <summary>Which lifecycle methods a component type overrides, so the frame loop skips the rest.</summary>
internal sealed class TypeInfoCache
{
    private static readonly Dictionary<Type, TypeInfoCache> cache = new();
    private readonly Type type;
    public readonly bool hasStart, hasUpdate, hasLateUpdate;

    private TypeInfoCache(Type t)
    {
        type = t;
        hasStart = Overrides(t, "Start");
        hasUpdate = Overrides(t, "Update");
        hasLateUpdate = Overrides(t, "LateUpdate");
    }

    public static TypeInfoCache For(Type t)
    {
        // Dictionary does not allow a write alongside other access, so lookup and insertion share
        // one lock; it also keeps the reflection to one run per type.
        lock (cache)
        {
            if (!cache.TryGetValue(t, out var info)) cache[t] = info = new TypeInfoCache(t);
            return info;
        }
    }

    /// <summary>
    /// Finds the most derived parameterless method of that name and checks who declares it. If A
    /// overrides Update and B derives from A, B's lookup gives A's method, so B counts as
    /// overriding too.
    /// </summary>
    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// Walks up one type at a time because reflection on a subclass does not return private methods
    /// of its base types. The nearest match wins; one that returns a value is passed over and the
    /// search goes on in the base type.
    /// </summary>
    public MethodInfo? FindMethod(string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }
}
