namespace Biomus.Engine;

/// <summary>A scene load started with <see cref="SceneManager.LoadSceneAsync"/>; its progress is polled once per frame.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    internal int framesLeft;
    internal int framesTotal;
    internal bool workDone;
    internal int workFrames;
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
    private string? pendingName;
    private int handleCounter;

    internal SceneManagerState(World world) { this.world = world; }

    /// <summary>Frames an asynchronous load takes to reach 0.9 at least (its loading work is spread over them).</summary>
    public int AsyncLoadFrames = 6;
    /// <summary>
    /// Work done while an asynchronous load shows its loading screen, a step each frame (the window warms what
    /// the new scene's first frames need): returns how much of it is done, 0 to 1. The load holds below 0.9
    /// until it says 1, and also takes <see cref="AsyncLoadFrames"/> frames at least.
    /// </summary>
    public Func<float>? LoadWork;
    /// <summary>Frames after which an asynchronous load goes on whatever <see cref="LoadWork"/> says.</summary>
    public const int MaxLoadWorkFrames = 120;
    public SceneInfo ActiveScene { get; private set; } = new("", -1, 0);
    public event Action<SceneInfo>? sceneLoaded;
    public int sceneCountInBuildSettings => buildOrder.Count;
    /// <summary>True from <see cref="LoadSceneAsync"/> until that load has replaced the scene.</summary>
    public bool isLoading => asyncOp != null;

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
        var op = new AsyncOperation { sceneName = name, framesTotal = Math.Max(1, AsyncLoadFrames) };
        op.framesLeft = op.framesTotal;
        if (BuildIndexOf(name) < 0)
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been added to the build order.");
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
        if (op.framesLeft > 0 || !op.workDone)
        {
            if (op.framesLeft > 0) op.framesLeft--;
            float work = 1f;
            // a failing or endless warm-up never holds the load for long
            if (LoadWork != null && ++op.workFrames <= MaxLoadWorkFrames)
            {
                try { float w = LoadWork(); work = float.IsNaN(w) ? 1f : Math.Clamp(w, 0f, 1f); }
                catch (Exception e) { Debug.LogException(e, "the loading work"); }
            }
            op.workDone = work >= 1f;
            op.progress = 0.9f * MathF.Min((op.framesTotal - op.framesLeft) / (float)op.framesTotal, work);
        }
        // the frame that reaches 0.9 shows it, and the new scene replaces the old one as that frame ends
        if (op.framesLeft == 0 && op.workDone && op.allowSceneActivation && pendingName == null)
            pendingName = op.sceneName;
    }

    internal void CompletePendingLoad()
    {
        if (pendingName == null) return;
        var name = pendingName;
        pendingName = null;
        DoLoad(name);
    }

    private void DoLoad(string name)
    {
        int index = BuildIndexOf(name);
        var builder = buildOrder[index].builder;
        world.UnloadSceneObjects();
        handleCounter++;
        world.CurrentSceneHandle = handleCounter;
        ActiveScene = new SceneInfo(name, index, handleCounter);
        world.Build(() => builder(world));
        var op = asyncOp;
        if (op != null && op.sceneName == name)
        {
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
