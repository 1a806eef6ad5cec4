namespace Biomus.Engine;

/// <summary>
/// Everything alive in one run of the game: objects, components, time, scheduled work, scenes,
/// the log and the platform services. The current world belongs to the thread or async flow that made it
/// current (the host's, a test's): two worlds run side by side without seeing each other.
/// </summary>
public sealed class World
{
    private static readonly AsyncLocal<World?> flow = new();
    // a thread that no host's flow reaches (a native callback) gets a world of its own rather than another's
    [ThreadStatic] private static World? threadWorld;

    /// <summary>The world of this thread or async flow: the one its host made current.</summary>
    public static World Current => flow.Value ?? (threadWorld ??= new World());

    private readonly List<GameObject> objects = new();
    private readonly List<Component> components = new();
    /// <summary>Objects and components alive in the world (for memory checks).</summary>
    public int ObjectCount => objects.Count;
    public int ComponentCount => components.Count;
    // what the frame loop walks: components that still have to start or that have an Update, and those
    // with a LateUpdate; most components (widgets) have neither and cost nothing per frame
    private readonly List<Component> frameList = new();
    private readonly List<Component> lateList = new();
    private bool frameListDirty;
    private long registrations;
    // components enabled while the update loop walks the list join it after the loop, in their place
    private readonly List<Component> frameJoiners = new();
    private bool walkingFrameList;
    private readonly List<Component> pendingAwake = new();
    private readonly List<(GameObject go, float due)> delayedDestroys = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly Queue<Action> mainThreadQueue = new();
    private int building;
    private bool objectsDirty;

    public World()
    {
        Time = new TimeState();
        Coroutines = new CoroutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Scenes = new SceneManagerState(this);
        Log = new LogBook();
        Random = new RandomSource(Environment.TickCount);
        Clock = new SystemClock();
        Prefs = new MemoryPrefs();
        Services = new ServiceRegistry();
        Dependencies = new DependencyContainer(this);
    }

    /// <summary>Make a fresh world (or the given one) current for this thread and the work it starts.</summary>
    public static World Reset(World? world = null)
    {
        var w = world ?? new World();
        flow.Value = w;
        return w;
    }

    /// <summary>Makes this world current for this thread and the work it starts (a host does so before each frame).</summary>
    public void MakeCurrent()
    {
        if (!ReferenceEquals(flow.Value, this)) flow.Value = this;
    }

    /// <summary>
    /// What the components of this world are handed before they wake: the scene's context and the live
    /// instances of the kinds that have one (see <see cref="Component.Resolve"/>).
    /// </summary>
    public DependencyContainer Dependencies { get; }

    public TimeState Time { get; }
    public CoroutineScheduler Coroutines { get; }
    public InvokeScheduler Invokes { get; }
    public SceneManagerState Scenes { get; }
    public LogBook Log { get; }
    public RandomSource Random { get; set; }
    public IClock Clock { get; set; }
    public IPrefsStore Prefs { get; set; }

    /// <summary>
    /// Set by <see cref="Biomus.Engine.Prefs.CommitSoon"/> after a change too costly to lose (crystals spent);
    /// the host commits the save after the frame and clears it.
    /// </summary>
    public bool CommitRequested { get; set; }
    public ServiceRegistry Services { get; }
    public bool InFrame { get; private set; }

    /// <summary>
    /// Asked once per component, right after its Start: when it answers true the component gets no Update
    /// or LateUpdate from then on. A simulation that draws nothing leaves out what only animates this way.
    /// </summary>
    public Predicate<Component>? SkipFrameCallbacks { get; set; }
    public bool Quitting { get; private set; }

    /// <summary>Runs after time advances and before any Update: the input system delivers its notifications here.</summary>
    public event Action? InputPhase;
    /// <summary>Runs between LateUpdate and the end of the frame: the renderer draws here.</summary>
    public event Action? DrawPhase;

    public IReadOnlyList<GameObject> Objects => objects;
    internal int CurrentSceneHandle;

    // ---------------- registration ----------------

    internal void Register(GameObject go)
    {
        go.sceneHandle = CurrentSceneHandle;
        objects.Add(go);
    }

    internal void RegisterComponent(Component c)
    {
        components.Add(c);
        c.registration = ++registrations;
        // a component with no Start, Update or LateUpdate (most widgets) has nothing to wait for in the frame
        // loop: it counts as started at once and is never walked
        if (!(c.typeInfo.hasStart || c.typeInfo.hasUpdate || c.typeInfo.hasLateUpdate)) c.started = true;
        if (c.typeInfo.hasLateUpdate) lateList.Add(c);
        var go = c.gameObject;
        if (building > 0) { pendingAwake.Add(c); return; }
        if (go.activeInHierarchy) ActivateComponent(c);
    }

    /// <summary>Create objects with their awakening held back until the whole batch exists, as a scene load does.</summary>
    public void Build(Action builder)
    {
        building++;
        try { builder(); }
        catch (Exception e) { Debug.LogException(e, "scene builder"); }
        finally
        {
            building--;
            if (building == 0) FlushPendingAwake();
        }
    }

    private void FlushPendingAwake()
    {
        // per object in creation order, each component's Awake then OnEnable
        var batch = pendingAwake.ToArray();
        pendingAwake.Clear();
        foreach (var c in batch)
        {
            if (c.destroyed) continue;
            if (c.gameObject.activeInHierarchy) ActivateComponent(c);
        }
    }

    private void ActivateComponent(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            Safe(c, "Resolve", static x => x.CallResolve());
            if (c.destroyed) return;
            Safe(c, "Awake", static x => x.CallAwake());
            if (c.destroyed || !c.gameObject.activeInHierarchy) return;
        }
        if (c.enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            // the frame loop walks enabled components only: one on an inactive object costs nothing per frame
            if (!c.inFrameList && (!c.started || (c.typeInfo.hasUpdate && !c.frameCallbacksSkipped)))
            {
                c.inFrameList = true;
                if (walkingFrameList) frameJoiners.Add(c);
                else JoinFrameList(c);
            }
            if (c.activatedFrame == int.MaxValue) c.activatedFrame = Time.frameCount;
            Safe(c, "OnEnable", static x => x.CallOnEnable());
        }
    }

    private void JoinFrameList(Component c)
    {
        int n = frameList.Count;
        if (n == 0 || frameList[n - 1].registration < c.registration) { frameList.Add(c); return; }
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (frameList[mid].registration < c.registration) lo = mid + 1; else hi = mid;
        }
        frameList.Insert(lo, c);
    }

    private void JoinWaiting()
    {
        walkingFrameList = false;
        if (frameJoiners.Count == 0) return;
        foreach (var j in frameJoiners) JoinFrameList(j);
        frameJoiners.Clear();
    }

    private void DeactivateComponent(Component c)
    {
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            if (c.inFrameList) frameListDirty = true;
            Safe(c, "OnDisable", static x => x.CallOnDisable());
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.awoken || c.destroyed) return;
        if (!c.gameObject.activeInHierarchy) return;
        if (c.enabled) ActivateComponent(c); else DeactivateComponent(c);
    }

    internal void PropagateActivation(GameObject root, bool wasActive)
    {
        bool now = root.activeInHierarchy;
        if (wasActive == now) return;
        if (building > 0) return; // the batch flush decides
        WalkActivation(root, root, now);
    }

    // copies of the components and children being walked (a callback may add or remove some), kept for the
    // next walk so that showing or hiding an object allocates nothing; one per level of nesting
    private readonly Stack<List<Component>> componentCopies = new();
    private readonly Stack<List<Transform>> childCopies = new();

    private void WalkActivation(GameObject root, GameObject go, bool activate)
    {
        // a child that is itself inactive does not change
        if (go != root && !go.ActiveSelf) return;
        var cs = componentCopies.Count > 0 ? componentCopies.Pop() : new List<Component>();
        try
        {
            cs.AddRange(go.components);
            if (activate)
            {
                foreach (var c in cs)
                    if (!c.destroyed && go.activeInHierarchy) ActivateComponent(c);
            }
            else
            {
                Coroutines.StopAllOn(go);
                foreach (var c in cs)
                    if (!c.destroyed) DeactivateComponent(c);
            }
        }
        finally
        {
            cs.Clear();
            componentCopies.Push(cs);
        }
        var t = go.transform;
        if (t.childCount == 0) return;
        var kids = childCopies.Count > 0 ? childCopies.Pop() : new List<Transform>();
        try
        {
            foreach (var ch in t.Children) kids.Add(ch);
            foreach (var ch in kids) WalkActivation(root, ch.gameObject, activate);
        }
        finally
        {
            kids.Clear();
            childCopies.Push(kids);
        }
    }

    // ---------------- destroying ----------------

    internal void MarkDestroy(GameObject go)
    {
        if (go.destroyPending || go.destroyed) return;
        go.destroyPending = true;
        if (InFrame) destroyQueue.Add(go); else DestroyNow(go);
    }

    internal void MarkDestroy(Component c)
    {
        if (InFrame) componentDestroyQueue.Add(c); else DestroyComponentNow(c);
    }

    internal void DestroyLater(GameObject go, float delay) => delayedDestroys.Add((go, Time.time + delay));

    internal void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        foreach (var ch in go.transform.Children.ToArray()) DestroyNow(ch.gameObject);
        bool active = go.activeInHierarchy;
        Coroutines.StopAllOn(go);
        foreach (var c in go.components.ToArray())
        {
            if (c.destroyed) continue;
            if (active) DeactivateComponent(c);
        }
        foreach (var c in go.components.ToArray())
        {
            if (c.destroyed) continue;
            c.destroyed = true;
            Invokes.Cancel(c, null);
            if (c.awoken) Safe(c, "OnDestroy", static x => x.CallOnDestroy());
        }
        go.destroyed = true;
        go.transform.RemoveFromParentForDestroy();
        objectsDirty = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.gameObject.activeInHierarchy) DeactivateComponent(c);
        c.destroyed = true;
        Invokes.Cancel(c, null);
        Coroutines.StopAll(c);
        if (c.awoken) Safe(c, "OnDestroy", static x => x.CallOnDestroy());
        c.gameObject.components.Remove(c);
        objectsDirty = true;
    }

    private void FlushDestroys()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].due <= Time.time)
            {
                var go = delayedDestroys[i].go;
                delayedDestroys.RemoveAt(i);
                if (!go.destroyed) { go.destroyPending = true; destroyQueue.Add(go); }
            }
        }
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            var gos = destroyQueue.ToArray(); destroyQueue.Clear();
            foreach (var go in gos) DestroyNow(go);
            var cs = componentDestroyQueue.ToArray(); componentDestroyQueue.Clear();
            foreach (var c in cs) DestroyComponentNow(c);
        }
        if (objectsDirty)
        {
            objectsDirty = false;
            objects.RemoveAll(o => o.destroyed);
            components.RemoveAll(c => c.destroyed);
            lateList.RemoveAll(c => c.destroyed);
            frameListDirty = true;
        }
    }

    /// <summary>Destroys every object not kept alive across scene loads.</summary>
    internal void UnloadSceneObjects()
    {
        foreach (var go in objects.ToArray())
        {
            if (go.destroyed || go.parent != null) continue;
            if (!go.keepAlive) DestroyNow(go);
        }
        FlushDestroys();
    }

    // ---------------- the frame ----------------

    /// <summary>Runs one frame with the given real (unscaled) frame time in seconds.</summary>
    public void Step(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        MakeCurrent();
        Time.Advance(realDelta);
        InFrame = true;
        try
        {
            DrainMainThreadQueue();
            Scenes.PollAsync();
            try { InputPhase?.Invoke(); }
            catch (Exception e) { Debug.LogException(e, "input"); }

            int frame = Time.frameCount;
            int n = frameList.Count;
            walkingFrameList = true;
            for (int i = 0; i < n && i < frameList.Count; i++)
            {
                var c = frameList[i];
                if (c.destroyed || !c.enabledCalled || c.activatedFrame >= frame) continue;
                if (!c.started)
                {
                    c.started = true;
                    if (!c.typeInfo.hasUpdate) frameListDirty = true;
                    Safe(c, "Start", static x => x.CallStart());
                    if (SkipFrameCallbacks != null && SkipFrameCallbacks(c)) { c.frameCallbacksSkipped = true; frameListDirty = true; }
                    if (c.destroyed || !c.enabledCalled) continue;
                }
                if (c.typeInfo.hasUpdate && !c.frameCallbacksSkipped) Safe(c, "Update", static x => x.CallUpdate());
            }
            JoinWaiting();
            if (frameListDirty)
            {
                frameListDirty = false;
                frameList.RemoveAll(static c =>
                {
                    bool leave = c.destroyed || !c.enabledCalled || (c.started && (!c.typeInfo.hasUpdate || c.frameCallbacksSkipped));
                    if (leave) c.inFrameList = false;
                    return leave;
                });
            }

            Invokes.Run();
            Coroutines.RunFrame();

            n = lateList.Count;
            for (int i = 0; i < n && i < lateList.Count; i++)
            {
                var c = lateList[i];
                if (c.destroyed || !c.enabledCalled || !c.started || c.frameCallbacksSkipped) continue;
                Safe(c, "LateUpdate", static x => x.CallLateUpdate());
            }

            FlushDestroys();

            try { DrawPhase?.Invoke(); }
            catch (Exception e) { Debug.LogException(e, "draw"); }

            Coroutines.RunEndOfFrame();
            FlushDestroys();
        }
        finally
        {
            InFrame = false;
            JoinWaiting();
        }
        Scenes.CompletePendingLoad();
    }

    // ---------------- application events ----------------

    public void SendApplicationPause(bool paused)
    {
        foreach (var c in components.ToArray())
            if (!c.destroyed && c.awoken && c.isActiveAndEnabled) Safe(c, "OnApplicationPause", x => x.CallPause(paused));
    }

    public void SendApplicationFocus(bool focused)
    {
        foreach (var c in components.ToArray())
            if (!c.destroyed && c.awoken && c.isActiveAndEnabled) Safe(c, "OnApplicationFocus", x => x.CallFocus(focused));
    }

    /// <summary>Quit: OnApplicationQuit to every component, then every object is destroyed.</summary>
    public void Quit()
    {
        if (Quitting) return;
        Quitting = true;
        foreach (var c in components.ToArray())
            if (!c.destroyed && c.awoken && c.isActiveAndEnabled) Safe(c, "OnApplicationQuit", static x => x.CallQuit());
        foreach (var go in objects.ToArray())
            if (!go.destroyed && go.parent == null) DestroyNow(go);
        FlushDestroys();
        try { Prefs.Save(); } catch (Exception e) { Debug.LogException(e, "prefs"); }
    }

    // ---------------- finding ----------------

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed && (includeInactive || c.isActiveAndEnabled)) return t;
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed && (includeInactive || c.isActiveAndEnabled)) list.Add(t);
        return list.ToArray();
    }

    // ---------------- threads ----------------

    /// <summary>Hands work from another thread back to the main thread; it runs at the start of the next frame.</summary>
    public void Post(Action action)
    {
        lock (mainThreadQueue) mainThreadQueue.Enqueue(action);
    }

    private void DrainMainThreadQueue()
    {
        while (true)
        {
            Action? a;
            lock (mainThreadQueue)
            {
                if (mainThreadQueue.Count == 0) return;
                a = mainThreadQueue.Dequeue();
            }
            try { a(); }
            catch (Exception e) { Debug.LogException(e, "posted work"); }
        }
    }

    // ---------------- isolation ----------------

    internal static void Safe(Component c, string what, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e)
        {
            string where = c.gameObjectOrNull?.path ?? "(detached)";
            Debug.LogError($"{e.GetType().Name} in {c.GetType().Name}.{what} on '{where}': {e.Message}\n{e.StackTrace}");
        }
    }
}
