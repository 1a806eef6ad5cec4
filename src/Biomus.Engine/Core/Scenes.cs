/*
 * Keeps an ordered list of named scene builders and replaces the world's current scene by running
 * one of them. A direct load runs at once outside a frame, while inside one only its name is kept.
 * World.Step polls the asynchronous load near the start of each frame and carries out the kept
 * name once the frame has ended. Both routes meet in DoLoad, and the static class forwards to the
 * current world's state.
 */
namespace Biomus.Engine;

/// <summary>A scene load started with <see cref="SceneManager.LoadSceneAsync"/>; its progress is polled once per frame.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    internal int framesLeft;
    internal int framesTotal;
    internal string sceneName = "";
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>While false the load holds at 0.9 and the new scene is not activated.</summary>
    public bool allowSceneActivation = true;
    public event Action<AsyncOperation>? completed;
    internal void RaiseCompleted() => completed?.Invoke(this);
}

public readonly record struct SceneInfo(string name, int buildIndex, int handle);

public sealed class SceneManagerState
{
    private readonly World world;
    private readonly List<(string name, Action<World> builder)> buildOrder = new();
    private AsyncOperation? asyncOp;
    /// <summary>
    /// Holds one name, so the last LoadScene call in a frame wins.
    /// </summary>
    private string? pendingName;
    private int handleCounter;

    internal SceneManagerState(World world) { this.world = world; }

    /// <summary>Frames an asynchronous load takes to reach 0.9 (its loading work is spread over them).</summary>
    public int AsyncLoadFrames = 6;
    public SceneInfo ActiveScene { get; private set; } = new("", -1, 0);
    public event Action<SceneInfo>? sceneLoaded;
    public int sceneCountInBuildSettings => buildOrder.Count;
    /// <summary>True from <see cref="LoadSceneAsync"/> until that load has replaced the scene.</summary>
    public bool isLoading => asyncOp != null;

    /// <summary>
    /// Registering a known name swaps its builder in place, so build indices already handed out
    /// stay valid.
    /// </summary>
    public void Register(string name, Action<World> builder)
    {
        for (int i = 0; i < buildOrder.Count; i++)
            if (buildOrder[i].name == name) { buildOrder[i] = (name, builder); return; }
        buildOrder.Add((name, builder));
    }

    public int BuildIndexOf(string name)
    {
        for (int i = 0; i < buildOrder.Count; i++) if (buildOrder[i].name == name) return i;
        return -1;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildOrder.Count) { Debug.LogError($"Scene with build index {buildIndex} couldn't be loaded."); return; }
        LoadScene(buildOrder[buildIndex].name);
    }

    /// <summary>Replaces the scene. Inside a frame the load happens when the frame ends.</summary>
    public void LoadScene(string name)
    {
        if (BuildIndexOf(name) < 0) { Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been added to the build order."); return; }
        if (world.InFrame) { pendingName = name; return; }
        DoLoad(name);
    }

    public AsyncOperation LoadSceneAsync(string name)
    {
        // At least one frame, which also keeps the division in PollAsync away from zero.
        var op = new AsyncOperation { sceneName = name, framesTotal = Math.Max(1, AsyncLoadFrames) };
        op.framesLeft = op.framesTotal;
        if (BuildIndexOf(name) < 0)
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been added to the build order.");
            // An unknown name gives an operation that is already done at progress 0 and is never
            // polled, so a caller waiting on isDone does not hang.
            op.isDone = true;
            op.progress = 0;
            return op;
        }
        asyncOp = op;
        return op;
    }

    internal void PollAsync()
    {
        var op = asyncOp;
        if (op == null) return;
        if (op.framesLeft > 0)
        {
            op.framesLeft--;
            // With 6 frames the first poll gives 0.9 * 1 / 6 = 0.15 and the sixth gives 0.9.
            op.progress = 0.9f * (op.framesTotal - op.framesLeft) / op.framesTotal;
        }
        // the frame that reaches 0.9 shows it, and the new scene replaces the old one as that frame ends
        if (op.framesLeft == 0 && op.allowSceneActivation && pendingName == null)
            pendingName = op.sceneName;
    }

    internal void CompletePendingLoad()
    {
        if (pendingName == null) return;
        var name = pendingName;
        // Cleared first, so a load that throws is not repeated after the next frame.
        pendingName = null;
        DoLoad(name);
    }

    /// <summary>
    /// The name must be registered, since an index of -1 would throw below; callers check it
    /// beforehand and entries are never removed.
    /// </summary>
    private void DoLoad(string name)
    {
        int index = BuildIndexOf(name);
        var builder = buildOrder[index].builder;
        world.UnloadSceneObjects();
        handleCounter++;
        // Set before the builder runs, because World.Register stamps this handle on each new
        // object.
        world.CurrentSceneHandle = handleCounter;
        ActiveScene = new SceneInfo(name, index, handleCounter);
        // Build holds back every Awake until the whole scene exists, and logs a builder's
        // exception, so the steps below still run.
        world.Build(() => builder(world));
        var op = asyncOp;
        // A direct load of the same name also completes the waiting operation; a load of another
        // name leaves it to activate later.
        if (op != null && op.sceneName == name)
        {
            // Cleared before the handlers run, so they see isLoading as false and can start
            // another asynchronous load without losing it.
            asyncOp = null;
            op.progress = 1f;
            op.isDone = true;
            op.RaiseCompleted();
        }
        sceneLoaded?.Invoke(ActiveScene);
    }
}

public static class SceneManager
{
    public static void LoadScene(string name) => World.Current.Scenes.LoadScene(name);
    public static void LoadScene(int index) => World.Current.Scenes.LoadScene(index);
    public static AsyncOperation LoadSceneAsync(string name) => World.Current.Scenes.LoadSceneAsync(name);
    public static SceneInfo GetActiveScene() => World.Current.Scenes.ActiveScene;
}
