/*
 * Runs routines that pause between frames, and calls that fire after a delay. A started routine
 * runs at once to its first yield; after that RunFrame and RunEndOfFrame walk a copy of the
 * running list and resume those whose wait is over. A yielded value only describes the wait:
 * Advance stamps the frame and any resume time on the Coroutine, and IsReady tests them later.
 * Delayed calls keep their own list and copy, and in both schedulers a flag on the entry skips
 * work cancelled while the copy is being walked.
 */
using System.Collections;

namespace Biomus.Engine;

/// <summary>
/// Carries no behaviour: the scheduler chooses the wait by runtime type, and a subclass IsReady
/// does not name resumes on the next frame.
/// </summary>
public abstract class YieldInstruction { }

/// <summary>Resumes after the given seconds of scaled game time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    /// <summary>
    /// Holds only the length; the due time is kept on the Coroutine, so one instance can be yielded
    /// again or by several routines.
    /// </summary>
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Resumes after the given seconds of unscaled real time.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes on the first frame the predicate is true.</summary>
public sealed class WaitUntil : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) { this.predicate = predicate; }
}

/// <summary>
/// Resumes on the first check that finds the predicate false. Checks begin the frame after the
/// yield, not at the yield itself.
/// </summary>
public sealed class WaitWhile : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) { this.predicate = predicate; }
}

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Component owner;
    /// <summary>
    /// The innermost routine is on top, and those below wait for it to end.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waiting;
    internal int issuedFrame;
    internal bool issuedAtEndOfFrame;
    /// <summary>
    /// Counted in scaled time for WaitForSeconds and in real time for WaitForSecondsRealtime; other
    /// waits do not read it.
    /// </summary>
    internal double resumeAt;
    public bool done { get; internal set; }

    internal Coroutine(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }
}

public sealed class CoroutineScheduler
{
    private readonly World world;
    private readonly List<Coroutine> running = new();
    private readonly List<Coroutine> snapshot = new();

    internal CoroutineScheduler(World world) { this.world = world; }

    public int Count => running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // The refused routine comes back already done, so another routine that yields it is not
        // left waiting.
        if (!owner.gameObject.activeInHierarchy || owner.destroyed)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{owner.gameObject.name}' is inactive!");
            co.done = true;
            return co;
        }
        running.Add(co);
        // the frame's copy grows with the list here, so that running the routines allocates nothing
        if (snapshot.Capacity < running.Count) snapshot.Capacity = running.Capacity;
        Advance(co); // runs to its first yield at once
        return co;
    }

    /// <summary>
    /// The flag is needed besides the removal, because the copy being walked in Run may still hold
    /// this routine.
    /// </summary>
    internal void Stop(Coroutine co)
    {
        co.done = true;
        running.RemoveSame(co);
    }

    internal void StopAll(Component owner)
    {
        for (int i = running.Count - 1; i >= 0; i--)
            if (running[i].owner == owner) { running[i].done = true; running.RemoveAt(i); }
    }

    internal void StopAllOn(GameObject go)
    {
        for (int i = running.Count - 1; i >= 0; i--)
            if (running[i].owner.gameObjectOrNull == go) { running[i].done = true; running.RemoveAt(i); }
    }

    internal void RunFrame() => Run(endOfFrame: false);
    internal void RunEndOfFrame()
    {
        // Advance copies this flag into each wait it records; the finally keeps it from leaking
        // into the next frame's waits.
        inEndOfFrame = true;
        try { Run(endOfFrame: true); } finally { inEndOfFrame = false; }
    }

    private void Run(bool endOfFrame)
    {
        if (running.Count == 0) return;
        snapshot.Clear();
        snapshot.AddRange(running);
        int frame = world.Time.frameCount;
        foreach (var co in snapshot)
        {
            if (co.done) continue;
            // never twice in the frame it yielded, except that a wait for the end of the frame
            // issued during the frame ends with this frame
            bool sameFrameOk = endOfFrame && co.waiting is WaitForEndOfFrame && !co.issuedAtEndOfFrame;
            // A plain yield in frame 10 is skipped while the frame is 10 and runs in 11. A
            // WaitForEndOfFrame yielded during frame 10 ends with frame 10, but one yielded in the
            // end-of-frame pass waits for the end of 11.
            if (co.issuedFrame >= frame && !sameFrameOk) continue;
            if (IsReady(co, endOfFrame)) Advance(co);
        }
    }

    private bool IsReady(Coroutine co, bool endOfFrame)
    {
        var w = co.waiting;
        if (w is WaitForEndOfFrame) return endOfFrame;
        if (endOfFrame) return false;
        switch (w)
        {
            case null: return true;
            case WaitForSeconds: return world.Time.time >= co.resumeAt;
            case WaitForSecondsRealtime: return world.Time.realtimeSinceStartup >= co.resumeAt;
            case WaitUntil u: return Eval(co, u.predicate);
            case WaitWhile ww: return !Eval(co, ww.predicate);
            // Routines are visited in start order. If A starts B and yields it, A is checked
            // before B, so B finishing in frame 8 resumes A in frame 9.
            case Coroutine other: return other.done;
            case AsyncOperation op: return op.isDone;
            default: return true;
        }
    }

    /// <summary>
    /// A throwing predicate ends its routine. For WaitWhile the false is negated to ready, but
    /// Advance tests done before it moves the routine.
    /// </summary>
    private static bool Eval(Coroutine co, Func<bool> p)
    {
        try { return p(); }
        catch (Exception e)
        {
            Debug.LogException(e, co.owner.gameObjectOrNull?.path ?? "coroutine");
            co.done = true;
            return false;
        }
    }

    private bool inEndOfFrame;

    /// <summary>
    /// Runs the top routine until it yields a real wait, without losing a frame on entering or
    /// leaving a nested one. An exception in a nested routine ends the whole stack; the outer
    /// routines get no chance to catch it.
    /// </summary>
    private void Advance(Coroutine co)
    {
        while (true)
        {
            if (co.done) { running.RemoveSame(co); return; }
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                string where = co.owner.gameObjectOrNull?.path ?? "(detached)";
                Debug.LogError($"{e.GetType().Name} in coroutine of {co.owner.GetType().Name} on '{where}': {e.Message}\n{e.StackTrace}");
                co.done = true;
                running.RemoveSame(co);
                return;
            }
            if (!moved)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) { co.done = true; running.RemoveSame(co); return; }
                continue; // resume the caller routine at once
            }
            var y = top.Current;
            if (y is IEnumerator nested) { co.stack.Push(nested); continue; }
            co.waiting = y;
            co.issuedFrame = world.Time.frameCount;
            co.issuedAtEndOfFrame = inEndOfFrame;
            // A 0.5 s wait yielded at time 10 is due at 10.5 and resumes on the first frame at or
            // past it.
            if (y is WaitForSeconds ws) co.resumeAt = world.Time.time + ws.seconds;
            else if (y is WaitForSecondsRealtime wr) co.resumeAt = world.Time.realtimeSinceStartup + wr.seconds;
            return;
        }
    }
}

public sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public Component owner = null!;
        public string name = "";
        public Action? action;
        public double due;
        public float rate;
        public bool cancelled;
    }

    private readonly World world;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> snapshot = new();

    internal InvokeScheduler(World world) { this.world = world; }

    /// <summary>
    /// A negative delay counts as zero, and even a zero delay waits for Run. A call added while Run
    /// is working is not in its copy, so it waits for the next Run.
    /// </summary>
    internal void Add(Component owner, string name, Action? action, float delay, float rate)
    {
        if (action == null) return;
        if (rate != -1f && rate <= 0f) { Debug.LogError("InvokeRepeating: the repeat rate must be greater than 0."); return; }
        entries.Add(new Entry { owner = owner, name = name, action = action, due = world.Time.time + Math.Max(0f, delay), rate = rate });
        // the frame's copy grows with the list here, so that making the calls allocates nothing
        if (snapshot.Capacity < entries.Count) snapshot.Capacity = entries.Capacity;
    }

    internal void Cancel(Component owner, string? name)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.owner == owner && (name == null || e.name == name)) { e.cancelled = true; entries.RemoveAt(i); }
        }
    }

    internal bool IsInvoking(Component owner, string? name)
    {
        foreach (var e in entries) if (e.owner == owner && (name == null || e.name == name)) return true;
        return false;
    }

    internal void Run()
    {
        if (entries.Count == 0) return;
        snapshot.Clear();
        snapshot.AddRange(entries);
        double now = world.Time.time;
        foreach (var e in snapshot)
        {
            // The flag catches entries cancelled by an earlier call in this same pass.
            if (e.cancelled || e.due > now) continue;
            if (e.owner.destroyed) { e.cancelled = true; entries.RemoveSame(e); continue; }
            // Rescheduled or removed before the call, so the action may cancel or add itself again
            // and a throw does not end a repeat. The next due time builds on the last one: due
            // 1.0, rate 0.5, time 2.2 gives one call now and due 1.5, then one call per pass until
            // it catches up.
            if (e.rate > 0) e.due += e.rate; else { e.cancelled = true; entries.RemoveSame(e); }
            try { e.action!(); }
            catch (Exception ex)
            {
                string where = e.owner.gameObjectOrNull?.path ?? "(detached)";
                Debug.LogError($"{ex.GetType().Name} in {e.owner.GetType().Name}.{e.name} (delayed call) on '{where}': {ex.Message}\n{ex.StackTrace}");
            }
        }
    }
}
