/*
 * Runs two headless worlds on two threads and checks that instances, static events, log and
 * dependencies do not mix. Run is the work of one thread: it builds a world, steps it 200 times
 * while ringing the bell and logging, and returns "ok" or a text that tells what leaked. A barrier
 * keeps the threads together, so the worlds really exist side by side.
 */
using Biomus.Engine;

namespace Biomus.Engine.Tests;

/// <summary>Worlds on two threads at once: each sees its own current world, instances, static events and log.</summary>
public class WorldIsolationTests
{
    sealed class Keeper : Singleton<Keeper>
    {
        public string tag = "";
    }

    static class Bell
    {
        /// <summary>
        /// The field is one object for the whole process; WorldEvent has to keep the handlers apart
        /// by current world, or each thread would hear both tags.
        /// </summary>
        private static readonly WorldEvent<Action<string>> rung = new();
        public static event Action<string>? Rung { add => rung.Add(value); remove => rung.Remove(value); }
        public static void Ring(string what) => rung.Handlers?.Invoke(what);
    }

    sealed class Handed : Component
    {
        /// <summary>
        /// Awake copies what Resolve stored, so a tag in seenInAwake proves that dependencies were
        /// handed over before Awake.
        /// </summary>
        public string? seenBeforeAwake, seenInAwake;
        protected override void Resolve(DependencyContainer dependencies) => seenBeforeAwake = dependencies.Get<string>();
        protected override void Awake() => seenInAwake = seenBeforeAwake;
    }

    private static string Run(string tag, Barrier barrier)
    {
        using var host = new HeadlessHost();
        var heard = new List<string>();
        Bell.Rung += heard.Add;
        // Cached before Build, since Handed asks for its string while it is being created.
        host.World.Dependencies.Cache(tag);
        host.World.Dependencies.Context = "context " + tag;
        Handed? handed = null;
        host.Build(() =>
        {
            new GameObject("Keeper").AddComponent<Keeper>().tag = tag;
            handed = new GameObject("Handed").AddComponent<Handed>();
        });
        // both worlds are built before either looks
        barrier.SignalAndWait();
        for (int i = 0; i < 200; i++)
        {
            host.Step();
            Bell.Ring(tag);
            Debug.Log(tag);
            if (World.Current != host.World) return "another world became current";
            if (Keeper.Instance?.tag != tag) return "saw " + Keeper.Instance?.tag;
        }
        // Holds both worlds open until both loops are done, so a late ring or log line from the
        // other thread would still be caught below.
        barrier.SignalAndWait();
        if (heard.Count != 200 || heard.Any(h => h != tag)) return "heard " + string.Join(",", heard.Distinct());
        if (host.Log.Entries.Count(e => e.text == tag) != 200 || host.Log.Entries.Any(e => e.text == (tag == "a" ? "b" : "a")))
            return "log mixed";
        if (handed!.seenInAwake != tag) return "handed " + handed.seenInAwake;
        if ((string?)handed.HandedContext != "context " + tag) return "handed the context " + handed.HandedContext;
        return "ok";
    }

    [Fact]
    public async Task TwoWorldsSideBySideSeeOnlyThemselves()
    {
        using var barrier = new Barrier(2);
        // LongRunning asks for a thread outside the pool, which suits work that blocks on a
        // barrier.
        var a = Task.Factory.StartNew(() => Run("a", barrier), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => Run("b", barrier), TaskCreationOptions.LongRunning);
        Assert.Equal(new[] { "ok", "ok" }, await Task.WhenAll(a, b));
    }

    [Fact]
    public async Task AWorldIsCurrentForTheWorkItsThreadStarts()
    {
        using var host = new HeadlessHost();
        // Task.Run carries the caller's execution context along, and the current world is expected
        // to travel with it.
        var seen = await Task.Run(() => World.Current);
        Assert.Same(host.World, seen);
        // a thread no host reached has a world of its own, not another thread's
        World? other = null;
        var t = new Thread(() => other = World.Current);
        // UnsafeStart does not pass on the execution context, so this thread starts without the
        // host's world.
        t.UnsafeStart();
        t.Join();
        Assert.NotSame(host.World, other);
    }
}
