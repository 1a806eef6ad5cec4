/*
 * Checks when the engine runs component callbacks, coroutines, delayed calls and scene loads, by
 * driving a headless world frame by frame. Objects are made directly or in a scene builder given
 * to Register and run by Load; Step then advances the frames. Several tests read the order from
 * Probe, whose callbacks append "frame:tag.callback" to one static list. Load happens in frame 0
 * of a new host and the first Step is frame 1, which is how the numbers in the expected strings
 * are counted. The last test needs no world and checks the random source alone.
 */
using System.Collections;

namespace Biomus.Engine.Tests;

public class LifecycleTests
{
    sealed class Probe : Component
    {
        /// <summary>
        /// Static, so the order between several probes shows in one list. It outlives a test, hence
        /// the fresh list at the start of those that read it.
        /// </summary>
        public static List<string> Events = new();
        public string Tag = "";
        /// <summary>
        /// Runs inside Update after that call is recorded, so what it triggers on other components
        /// lands right behind this probe's Update entry.
        /// </summary>
        public Action<Probe>? OnUpdateFrame;
        /// <summary>
        /// Frame and tag are read at the moment of the call: a callback that runs before Tag is set
        /// is recorded without one, as "0:.Awake".
        /// </summary>
        void Rec(string what) => Events.Add($"{Time.frameCount}:{Tag}.{what}");
        protected override void Awake() => Rec("Awake");
        protected override void OnEnable() => Rec("OnEnable");
        protected override void Start() => Rec("Start");
        protected override void Update() { Rec("Update"); OnUpdateFrame?.Invoke(this); }
        protected override void LateUpdate() => Rec("LateUpdate");
        protected override void OnDisable() => Rec("OnDisable");
        protected override void OnDestroy() => Rec("OnDestroy");
        public void Delayed() => Rec("Invoke");
        /// <summary>
        /// Goes through one kind of wait after another and leaves a mark after each, so a mark's
        /// frame number tells when that wait ended. A wait that does not end holds back the marks
        /// below it.
        /// </summary>
        public IEnumerator Routine()
        {
            Rec("co0");
            yield return null;
            Rec("co-next");
            yield return new WaitForSeconds(0.0625f);
            Rec("co-scaled");
            yield return new WaitForSecondsRealtime(0.0625f);
            Rec("co-real");
            yield return WaitForEndOfFrame.Instance;
            Rec("co-eof");
        }
    }

    [Fact]
    public void AParentSeesItsChildrenChangeWithoutWalkingThem()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Table");
        var a = new GameObject("A", parent);
        var b = new GameObject("B", parent);
        var grandchild = new GameObject("Inner", a);
        var other = new GameObject("Other");
        int v = parent.transform.childrenVersion;

        // what a layout must notice
        foreach (var change in new Action[]
        {
            () => a.SetActive(false), () => a.SetActive(true), () => b.transform.SetAsFirstSibling(),
            () => new GameObject("C", parent), () => b.transform.SetParent(other.transform),
        })
        {
            change();
            // v is renewed after each change, so each must move the number by itself, and
            // switching A off and on may not cancel out.
            Assert.NotEqual(v, parent.transform.childrenVersion);
            v = parent.transform.childrenVersion;
        }

        // and what it need not
        a.SetActive(true);
        // Inner is a grandchild, so its switch does not concern the table. Neither does a child's
        // position, nor the SetActive above, which repeats a state A already has.
        grandchild.SetActive(false);
        a.transform.localPosition = new System.Numerics.Vector3(5, 0, 0);
        Assert.Equal(v, parent.transform.childrenVersion);
    }

    [Fact]
    public void SkippedComponentsStartButGetNoFrameCallbacks()
    {
        using var host = new HeadlessHost();
        Probe.Events = new();
        host.World.SkipFrameCallbacks = c => c is Probe { Tag: "Skip" };
        host.Register("S", _ =>
        {
            new GameObject("A").AddComponent<Probe>().Tag = "Keep";
            new GameObject("B").AddComponent<Probe>().Tag = "Skip";
        });
        host.Load("S");
        host.Step(3, 0.02f);
        // the skipped one still wakes, enables and starts (its Start may set things up), then never runs again
        Assert.Contains("1:Skip.Start", Probe.Events);
        Assert.DoesNotContain(Probe.Events, e => e.Contains("Skip.Update") || e.Contains("Skip.LateUpdate"));
        Assert.Contains("3:Keep.Update", Probe.Events);
        Assert.Contains("3:Keep.LateUpdate", Probe.Events);
    }

    [Fact]
    public void SmallSceneRunsTheFullLifecycleInOrder()
    {
        using var host = new HeadlessHost();
        Probe.Events = new();
        Probe a = null!, b = null!, c = null!;
        host.Register("S", _ =>
        {
            // Tags are set after AddComponent, yet Awake is expected under the tag: for objects
            // made in a scene builder, Awake waits until the builder has returned.
            a = new GameObject("A").AddComponent<Probe>(); a.Tag = "A";
            var gb = new GameObject("B"); gb.SetActive(false);
            b = gb.AddComponent<Probe>(); b.Tag = "B";
            c = new GameObject("C").AddComponent<Probe>(); c.Tag = "C";
        });
        host.Load("S");
        // every Awake before any Start; the inactive object is not awoken
        Assert.Equal(new[] { "0:A.Awake", "0:A.OnEnable", "0:C.Awake", "0:C.OnEnable" }, Probe.Events);

        Probe.Events.Clear();
        host.Step(0.02f); // frame 1
        // Start comes right before the component's own first Update, not in a pass of its own:
        // C.Start follows A.Update. LateUpdate is a second pass, after the Updates.
        Assert.Equal(new[] { "1:A.Start", "1:A.Update", "1:C.Start", "1:C.Update", "1:A.LateUpdate", "1:C.LateUpdate" }, Probe.Events);

        Probe.Events.Clear();
        a.OnUpdateFrame = p => { if (Time.frameCount == 2) b.gameObject.SetActive(true); };
        host.Step(0.02f); // frame 2: B activated during A's Update, starts next frame
        // Awake and OnEnable run inside the SetActive call, hence between A.Update and C.Update. B
        // has not started yet, so it gets no LateUpdate in this frame either.
        Assert.Equal(new[] { "2:A.Update", "2:B.Awake", "2:B.OnEnable", "2:C.Update", "2:A.LateUpdate", "2:C.LateUpdate" }, Probe.Events);

        Probe.Events.Clear();
        a.OnUpdateFrame = p => { if (Time.frameCount == 3) GameObject.Destroy(c.gameObject); };
        host.Step(0.02f); // frame 3: C destroyed in the middle of the frame finishes the frame, then goes
        // B runs between A and C, by order of creation, although it woke last.
        Assert.Equal(new[] { "3:A.Update", "3:B.Start", "3:B.Update", "3:C.Update", "3:A.LateUpdate", "3:B.LateUpdate", "3:C.LateUpdate", "3:C.OnDisable", "3:C.OnDestroy" }, Probe.Events);

        Probe.Events.Clear();
        host.Step(0.02f);
        Assert.DoesNotContain(Probe.Events, e => e.Contains("C."));
        Assert.Null(GameObject.Find("C"));
    }

    [Fact]
    public void ComponentsSwitchedOffAndOnAgainKeepTheirPlaceInTheFrame()
    {
        using var host = new HeadlessHost();
        Probe.Events = new();
        Probe a = null!, b = null!, c = null!;
        host.Register("S", _ =>
        {
            a = new GameObject("A").AddComponent<Probe>(); a.Tag = "A";
            b = new GameObject("B").AddComponent<Probe>(); b.Tag = "B";
            c = new GameObject("C").AddComponent<Probe>(); c.Tag = "C";
        });
        host.Load("S");
        host.Step(0.02f);
        b.gameObject.SetActive(false);
        a.enabled = false;
        host.Step(3, 0.02f);
        Probe.Events.Clear();
        // switched back on in the reverse order, during C's Update: their Update comes back from the next frame, in the order they were made
        c.OnUpdateFrame = _ => { if (Time.frameCount == 5) { b.gameObject.SetActive(true); a.enabled = true; } };
        host.Step(2, 0.02f);
        // OnEnable runs at once, in the order of switching. Both had started in frame 1, so they
        // join the LateUpdate pass of frame 5, unlike a component still waiting for its Start, and
        // no second Awake or Start appears.
        Assert.Equal(new[] { "5:C.Update", "5:B.OnEnable", "5:A.OnEnable", "5:A.LateUpdate", "5:B.LateUpdate", "5:C.LateUpdate",
            "6:A.Update", "6:B.Update", "6:C.Update", "6:A.LateUpdate", "6:B.LateUpdate", "6:C.LateUpdate" }, Probe.Events);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void CoroutinesAndDelayedCallsFollowTheTimeScale(float scale)
    {
        using var host = new HeadlessHost();
        Probe.Events = new();
        var p = new GameObject("P").AddComponent<Probe>();
        p.Tag = "P";
        const float dt = 1f / 64f; // exact in binary, so frame numbers are exact
        host.Step(dt);
        Time.timeScale = scale;
        Probe.Events.Clear();
        p.StartCoroutine(p.Routine());
        // Set in frame 1 and due four steps later, in frame 5. The waits of 0.0625 s in Routine
        // are four steps too: the scaled one lasts from frame 2 to 6, the real-time one from 6 to
        // 10.
        p.Invoke(nameof(Probe.Delayed), 4 * dt);
        // StartCoroutine runs the routine up to its first yield before it returns, so co0 is there
        // without another Step.
        Assert.Equal(new[] { "1:P.co0" }, Probe.Events);
        Probe.Events.Clear();
        for (int i = 0; i < 20; i++) host.Step(dt);
        var co = Probe.Events.Where(e => !e.EndsWith("Update")).ToList();
        if (scale == 1f)
        {
            // next frame; 0.05 s of game time later; 0.05 s of real time later; then after the frame is drawn
            Assert.Equal(new[] { "2:P.co-next", "5:P.Invoke", "6:P.co-scaled", "10:P.co-real", "10:P.co-eof" }, co);
        }
        else
        {
            // with time stopped only the next-frame step runs: scaled waits and delayed calls never come
            Assert.Equal(new[] { "2:P.co-next" }, co);
            // The routine is held in its scaled wait, so the real-time wait behind it has not
            // begun. Once time runs again, the wait and the delayed call must both finish; twenty
            // frames cover the eight steps of waiting left.
            Time.timeScale = 1f;
            for (int i = 0; i < 20; i++) host.Step(dt);
            co = Probe.Events.Where(e => !e.EndsWith("Update")).ToList();
            Assert.Contains(co, e => e.EndsWith("Invoke"));
            Assert.Contains(co, e => e.EndsWith("co-eof"));
        }
    }

    sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    sealed class Counter : Component
    {
        public int n;
        protected override void Update() => n++;
    }

    [Fact]
    public void AThrowingComponentIsLoggedWithItsPathAndOthersStillRun()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        new GameObject("Child", root).AddComponent<Thrower>();
        var counter = new GameObject("Other").AddComponent<Counter>();
        // Thrower throws in each frame. The exception must end at its own Update, or Step would
        // throw and the counter would fall short.
        host.Step(3);
        Assert.Equal(3, counter.n); // made before the first frame, so it runs in all three
        Assert.Contains(host.Log.Entries, e => e.level == LogLevel.Error && e.text.Contains("Thrower.Update on 'Root/Child'") && e.text.Contains("boom"));
    }

    [Fact]
    public void DeactivatingStopsCoroutinesAndRepeatingCallsKeepTime()
    {
        using var host = new HeadlessHost();
        Probe.Events = new();
        var p = new GameObject("P").AddComponent<Probe>();
        p.Tag = "P";
        int ticks = 0;
        p.InvokeRepeating(() => ticks++, 0.1f, 0.1f);
        p.StartCoroutine(p.Routine());
        host.Step(0.05f);
        // Only 0.05 s have passed, so this ends the routine before its 0.0625 s wait can be over.
        // The repeating call goes on while the object is inactive.
        p.gameObject.SetActive(false);
        host.Step(10, 0.05f);
        Assert.DoesNotContain(Probe.Events, e => e.Contains("co-scaled"));
        // The total lies half an interval past the fifth call, so small rounding errors in the
        // added steps cannot shift the count.
        Assert.Equal(5, ticks); // 0.55 s: calls at 0.1 .. 0.5
        p.CancelInvoke();
        host.Step(10, 0.05f);
        Assert.Equal(5, ticks);
        Assert.Contains("1:P.OnDisable", Probe.Events);
    }

    [Fact]
    public void ScenesReplaceObjectsButKeepThoseMarkedToSurvive()
    {
        using var host = new HeadlessHost();
        GameObject kept = null!;
        host.Register("Boot", _ => { kept = new GameObject("Keep"); GameObject.DontDestroyOnLoad(kept); new GameObject("Temp"); });
        host.Register("Next", _ => new GameObject("Fresh").AddComponent<Counter>());
        host.Load("Boot");
        Assert.Equal(0, World.Current.Scenes.BuildIndexOf("Boot"));
        var op = SceneManager.LoadSceneAsync("Next");
        var seen = new List<float>();
        while (!op.isDone) { host.Step(); seen.Add(op.progress); }
        Assert.True(seen.Count >= 3);
        Assert.Equal(seen.OrderBy(x => x), seen); // progress only grows, once per frame
        Assert.Equal(1f, seen[^1]);
        Assert.NotNull(GameObject.Find("Keep"));
        Assert.Null(GameObject.Find("Temp"));
        Assert.NotNull(GameObject.FindObjectOfType<Counter>());
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void AnAsynchronousLoadShowsItsFramesAndTheLastEndsWithTheNewScene(int frames)
    {
        using var host = new HeadlessHost();
        host.Register("Boot", _ => new GameObject("Old"));
        host.Register("Next", _ => new GameObject("New"));
        host.Load("Boot");
        host.World.Scenes.AsyncLoadFrames = frames;
        var op = SceneManager.LoadSceneAsync("Next");
        var shown = new List<(float progress, bool old)>();
        // The handler runs within Step, so each entry holds what that frame had to show when it
        // was drawn.
        host.World.DrawPhase += () => shown.Add((op.progress, GameObject.Find("Old") != null));
        while (!op.isDone && shown.Count < 20) host.Step();
        // every frame of the load draws the old scene with that frame's progress, the last at 0.9; no frame waits after it
        Assert.Equal(frames, shown.Count);
        Assert.All(shown, s => Assert.True(s.old));
        // Progress 1 is not drawn: the scenes change after the last draw, within the same Step.
        // With one frame, the sole draw already shows 0.9.
        Assert.Equal(0.9f, shown[^1].progress, 4);
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
    }

    sealed class Solo : Singleton<Solo> { }

    [Fact]
    public void SingletonFindsItsPlacedInstanceAndLogsAMissingOne()
    {
        using var host = new HeadlessHost();
        var existing = new GameObject("Placed").AddComponent<Solo>();
        Assert.Same(existing, Solo.Instance);

        // No Step follows, so Instance and FindObjectOfType must lose sight of the object as soon
        // as Destroy is called.
        GameObject.Destroy(existing.gameObject);
        Assert.Null(Solo.Instance);
        // A second read, so that the single error entry below proves a repeated miss is not logged
        // again.
        Assert.Null(Solo.Instance);
        Assert.Null(GameObject.FindObjectOfType<Solo>(includeInactive: true));
        Assert.Single(host.Log.Entries, e => e.level == LogLevel.Error && e.text.Contains(nameof(Solo)));

        // one placed later, even before it wakes, is found
        var inactive = new GameObject("Later");
        inactive.SetActive(false);
        var later = inactive.AddComponent<Solo>();
        // The earlier misses must not stick: Instance searches again and accepts a component on an
        // inactive object.
        Assert.Same(later, Solo.Instance);
    }

    [Fact]
    public void RandomRangesFollowTheirEndRules()
    {
        var r = new RandomSource(7);
        // The upper end is left out for integers, so 0 to 3 gives 0, 1 and 2. The fixed seed makes
        // the 2000 draws the same in each run.
        var ints = Enumerable.Range(0, 2000).Select(_ => r.Range(0, 3)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints);
        // An empty range returns its lower end.
        Assert.Equal(5, r.Range(5, 5));
        var floats = Enumerable.Range(0, 5000).Select(_ => r.Range(1f, 2f)).ToList();
        Assert.All(floats, f => Assert.InRange(f, 1f, 2f));
        var a = new RandomSource(99); var b = new RandomSource(99);
        Assert.Equal(Enumerable.Range(0, 10).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 10).Select(_ => b.Range(0, 1000)));
    }
}
