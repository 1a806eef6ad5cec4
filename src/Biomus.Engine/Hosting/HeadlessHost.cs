using System.Numerics;

namespace Biomus.Engine;

/// <summary>
/// Runs a world without a window: builds scenes, steps frames of a chosen length, delivers presses and
/// clicks in the input phase of the next frame, and exposes the log. Every game test drives the game
/// through this.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly Queue<Action> pendingInput = new();

    public HeadlessHost(int seed = 12345, DateTime? start = null, IPrefsStore? prefs = null)
    {
        World = World.Reset();
        World.Random = new RandomSource(seed);
        Clock = new FakeClock(start ?? new DateTime(2026, 3, 10, 12, 0, 0));
        World.Clock = Clock;
        World.Prefs = prefs ?? new MemoryPrefs();
        World.Log.EchoToConsole = false;
        Device = new HeadlessDevice();
        World.Services.Set<IDevice>(Device);
        World.InputPhase += DeliverInput;
    }

    public World World { get; }
    public FakeClock Clock { get; }
    public HeadlessDevice Device { get; }
    public LogBook Log => World.Log;
    public IPrefsStore Prefs => World.Prefs;
    /// <summary>When set, the wall clock moves with every stepped frame.</summary>
    public bool ClockFollowsFrames = true;

    public void Register(string scene, Action<World> builder) => World.Scenes.Register(scene, builder);
    public void Load(string scene) => World.Scenes.LoadScene(scene);

    /// <summary>Builds loose objects as a scene would: every Awake after all of them exist.</summary>
    public void Build(Action builder) => World.Build(builder);

    public void Step(float dt = 1f / 60f)
    {
        if (ClockFollowsFrames) Clock.Advance(dt);
        World.Step(dt);
    }

    public void Step(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(frames, dt);
    }

    public void Press(GameObject go) => pendingInput.Enqueue(() => PointerDispatch.Press(go, true));
    public void Release(GameObject go) => pendingInput.Enqueue(() => PointerDispatch.Press(go, false));
    public void Drag(GameObject go, Vector2 delta) => pendingInput.Enqueue(() => PointerDispatch.Drag(go, delta));
    public void Scroll(GameObject go, float delta) => pendingInput.Enqueue(() => PointerDispatch.Scroll(go, delta));

    /// <summary>A press, release and click on the object, delivered in the next frame; steps that frame.</summary>
    public void Click(GameObject go, float dt = 1f / 60f)
    {
        pendingInput.Enqueue(() =>
        {
            PointerDispatch.Press(go, true);
            PointerDispatch.Press(go, false);
            PointerDispatch.Click(go);
        });
        Step(dt);
    }

    public void Click(Component c, float dt = 1f / 60f) => Click(c.gameObject, dt);

    /// <summary>Holds the finger on the object for the given seconds of frames, then releases it (no click).</summary>
    public void Hold(GameObject go, float seconds, float dt = 1f / 60f)
    {
        Press(go);
        Run(seconds, dt);
        Release(go);
        Step(dt);
    }

    // ---- canvas pointer: goes through hit testing like a real finger ----

    /// <summary>The world's canvas input (installed on first use).</summary>
    public UIInput UI => UIInput.Current;

    public void PointerDown(Vector2 canvasPos) => pendingInput.Enqueue(() => UI.PointerDown(canvasPos));
    public void PointerMove(Vector2 canvasPos) => pendingInput.Enqueue(() => UI.PointerMove(canvasPos));
    public void PointerUp(Vector2 canvasPos) => pendingInput.Enqueue(() => UI.PointerUp(canvasPos));

    /// <summary>A finger down and up at a canvas point, delivered in the next frame; steps that frame.</summary>
    public void ClickAt(Vector2 canvasPos, float dt = 1f / 60f)
    {
        pendingInput.Enqueue(() => { UI.PointerDown(canvasPos); UI.PointerUp(canvasPos); });
        Step(dt);
    }

    /// <summary>Taps the centre of the visible part of a widget (whatever lies on top there gets the tap).</summary>
    public void TapWidget(Widget w, float dt = 1f / 60f)
    {
        UIRoot.CollectDrawList(tapScratch);
        ClickAt(w.GetVisibleRect().center, dt);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames and releases there; steps every frame.</summary>
    public void Swipe(Vector2 from, Vector2 to, int frames = 10, float dt = 1f / 60f)
    {
        PointerDown(from);
        Step(dt);
        for (int i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step(dt);
        }
        PointerUp(to);
        Step(dt);
    }

    /// <summary>Wheel steps at a canvas point, delivered in the next frame; steps that frame.</summary>
    public void WheelAt(Vector2 canvasPos, float steps, float dt = 1f / 60f)
    {
        pendingInput.Enqueue(() => UI.Wheel(canvasPos, steps));
        Step(dt);
    }

    private readonly List<Widget> tapScratch = new();

    public void Pause(bool paused) => World.SendApplicationPause(paused);
    public void Quit() => World.Quit();

    private void DeliverInput()
    {
        while (pendingInput.Count > 0) pendingInput.Dequeue()();
    }

    public void Dispose()
    {
        World.InputPhase -= DeliverInput;
    }
}
