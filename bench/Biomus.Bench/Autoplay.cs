using System.Diagnostics;
using System.Globalization;
using Biomus.Engine;
using Biomus.Game.Analytics;
using Biomus.Game.Content;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Economy;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Bench;

/// <summary>
/// Plays the real Bio scene headless: a greedy player taps the cell 5 times a second of game time, buys the
/// cheapest affordable level of the chosen creature, and unlocks the next creature as soon as the cells
/// allow. Nothing is drawn, so the world steps at the economy's own unit (one second: the income tick pays
/// once per second and a long frame pays one tick) and components that only animate are left out; the taps
/// due in a step are delivered before it. Prints how long each creature takes, when each prestige could be
/// taken, the simulation speed and the bytes allocated per step of steady play.
/// <c>--dt S</c> steps at S seconds instead (1/60 plays frame by frame, for comparing the figures).
/// </summary>
public static class Autoplay
{
    private const int TapsPerSecond = 5;
    private const double TapInterval = 1.0 / TapsPerSecond;
    private const float Fifth = 1f / TapsPerSecond;
    // the last fifth takes what four fifths left of a float second, so that the income timer, which counts
    // a float second down by the frame times, pays exactly once per five steps as it does once a second
    private static readonly float LastFifth = 1f - Fifth - Fifth - Fifth - Fifth;
    private const int SteadyFromSeconds = 2_000;   // game seconds of warm-up before the allocation window
    private const int SteadySteps = 2_000;
    private const double CreatureLimitMinutes = 12 * 60;

    public static int Run(string[] args)
    {
        int creaturesToPlay = int.MaxValue;
        float dt = 1f;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--dt" && i + 1 < args.Length && float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out float d) && d > 0) dt = d;
            else if (int.TryParse(args[i], out int n) && n > 0) creaturesToPlay = n;
            else { Console.Error.WriteLine($"autoplay: unknown argument '{args[i]}' (expected a creature count or --dt SECONDS)"); return 2; }
        }

        using var host = new HeadlessHost(seed: 1);
        host.World.Services.Set<IAudio>(new BenchServices.SilentAudio());
        host.World.Services.Set<IAnalyticsService>(new BenchServices.DiscardAnalytics());
        host.World.Log.MaxEntries = 1000;
        host.World.SkipFrameCallbacks = BenchServices.OnlyAnimates;
        BenchServices.DrawNothing(host);
        GameScenes.Register(host.World);
        host.Load(BioScene.Name);
        var refs = BioScene.Last ?? throw new InvalidOperationException("the Bio scene was not built");
        var gm = refs.gameManager;
        var um = refs.upgradeManager;
        var cellGo = refs.cellButton.gameObject;
        creaturesToPlay = Math.Min(creaturesToPlay, um.creatures.Length);
        host.Step(0f); // every Start runs before the first tap and purchase
        AllCache.Existing?.StopLoading(); // the other mode's models are never shown here

        var minutes = new List<double>();
        var prestige = new List<double>();
        double creatureStart = 0, nextTap = 0, now = 0; // game seconds, counted in double (the world's clock is a float)
        long steps = 0, steadyFrom = (long)Math.Ceiling(SteadyFromSeconds / dt);
        long allocStart = 0, allocEnd = -1;
        var steadyAlloc = new long[SteadySteps];
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        int creature = um.currentCreature;
        bool waitingForUnlock = false;

        while (true)
        {
            if (steps == steadyFrom) allocStart = GC.GetAllocatedBytesForCurrentThread();
            if (steps == steadyFrom + SteadySteps) allocEnd = GC.GetAllocatedBytesForCurrentThread();
            long stepStart = GC.GetAllocatedBytesForCurrentThread();
            bool playing = minutes.Count < creaturesToPlay;
            if (!playing && allocEnd >= 0) break;

            bool tapped = false;
            if (dt >= 1f)
            {
                PlaySecond(host, cellGo);
                now += 1;
                tapped = true;
            }
            else
            {
                while (nextTap <= now)
                {
                    Tap(cellGo);
                    nextTap += TapInterval;
                    tapped = true;
                }
                host.Step(dt);
                now += dt;
            }
            // the game's own step; the player's purchases and unlocks after it are counted apart
            if (steps >= steadyFrom && steps < steadyFrom + SteadySteps) steadyAlloc[steps - steadyFrom] = GC.GetAllocatedBytesForCurrentThread() - stepStart;
            steps++;
            if (playing && tapped)
            {
                if (!waitingForUnlock) BuyGreedily(gm, um, creature);
                else if (TryUnlock(gm, um, creature)) waitingForUnlock = false;
                NotePrestige(gm, um, prestige, now);
                if (!waitingForUnlock && Complete(um.creatures[creature]))
                {
                    minutes.Add((now - creatureStart) / 60.0);
                    creatureStart = now;
                    if (creature + 1 >= um.creatures.Length) creaturesToPlay = minutes.Count;
                    else
                    {
                        creature++;
                        waitingForUnlock = !TryUnlock(gm, um, creature);
                    }
                }
                else if ((now - creatureStart) / 60.0 > CreatureLimitMinutes)
                {
                    minutes.Add(double.PositiveInfinity);
                    creaturesToPlay = minutes.Count;
                }
            }
        }
        wall.Stop();

        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < minutes.Count; i++)
            Console.WriteLine($"creature{i}_minutes: {minutes[i].ToString("F1", inv)}");
        double total = 0;
        foreach (var m in minutes) total += m;
        Console.WriteLine($"all_creatures_minutes: {total.ToString("F1", inv)}");
        for (int i = 0; i < prestige.Count; i++)
            Console.WriteLine($"prestige{i + 1}_ready_minutes: {(prestige[i] / 60.0).ToString("F1", inv)}");
        Console.WriteLine($"step_seconds: {dt.ToString("0.#####", inv)}");
        // this run's own pace, from a cold start; sim_speed (below) is the warm whole game's
        Console.WriteLine($"run_speed: {(now / wall.Elapsed.TotalSeconds).ToString("F0", inv)}");
        Console.WriteLine($"run_speed_cpu: {CpuSpeed(now, cpu0).ToString("F0", inv)}");
        PrintAllocation(steadyAlloc, allocEnd - allocStart);
        foreach (var e in host.Log.Entries.Where(e => e.level == LogLevel.Error).Take(5)) Console.Error.WriteLine("error: " + e.text);
        return AllocationVerdict("autoplay", steadyAlloc, steadyFrom, dt);
    }

    /// <summary>
    /// The bytes per steady step of the game (<c>alloc_bytes_per_frame</c>) and, apart, those of the player's
    /// purchases and unlocks between the steps (<c>player_alloc_bytes_per_step</c>: what a click on a purchase button would allocate).
    /// </summary>
    internal static void PrintAllocation(long[] perStep, long windowBytes)
    {
        var inv = CultureInfo.InvariantCulture;
        long game = 0;
        foreach (var b in perStep) game += b;
        Console.WriteLine($"alloc_bytes_per_frame: {(game / (double)perStep.Length).ToString("F1", inv)}");
        Console.WriteLine($"player_alloc_bytes_per_step: {((windowBytes - game) / (double)perStep.Length).ToString("F1", inv)}");
    }

    /// <summary>Steps of the steady window allowed to allocate: none (the rate prompt, a list refresh and a model change included).</summary>
    public const int OneOffSteps = 0;

    /// <summary>
    /// Prints how many steady steps allocated and which; 3 (and a loud line) when more than <see cref="OneOffSteps"/>
    /// did.
    /// </summary>
    internal static int AllocationVerdict(string bench, long[] perStep, long steadyFrom, float dt)
    {
        var inv = CultureInfo.InvariantCulture;
        int n = 0;
        long worst = 0;
        var seen = new List<string>();
        for (int i = 0; i < perStep.Length; i++)
        {
            if (perStep[i] <= 0) continue;
            n++;
            worst = Math.Max(worst, perStep[i]);
            if (seen.Count < 12) seen.Add($"{((steadyFrom + i) * dt).ToString("0", inv)} s: {perStep[i]} B");
        }
        Console.WriteLine($"alloc_steps: {n} of {perStep.Length}");
        if (n > 0) Console.Error.WriteLine($"{bench}: steady steps that allocated (game time): " + string.Join(", ", seen));
        if (n <= OneOffSteps) return 0;
        Console.Error.WriteLine($"{bench}: FAIL: {n} of {perStep.Length} steady steps allocated (at most {worst} B in one)");
        return FrameAllocatedExitCode;
    }

    public const int FrameAllocatedExitCode = 3;

    /// <summary>One second of play: five taps, each followed by its fifth of the second.</summary>
    internal static void PlaySecond(HeadlessHost host, GameObject tapTarget)
    {
        for (int k = 0; k < TapsPerSecond; k++)
        {
            Tap(tapTarget);
            host.Step(k < TapsPerSecond - 1 ? Fifth : LastFifth);
        }
    }

    /// <summary>Game seconds per second of this process's processor time (the same figure on a busy machine).</summary>
    internal static double CpuSpeed(double gameSeconds, TimeSpan cpuAtStart)
    {
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalSeconds;
        return cpu > 0 ? gameSeconds / cpu : 0;
    }

    /// <summary>A press, release and click on the object, as a finger's tap delivers them.</summary>
    internal static void Tap(GameObject go)
    {
        PointerDispatch.Press(go, true);
        PointerDispatch.Press(go, false);
        PointerDispatch.Click(go);
    }

    /// <summary>
    /// Game time of the moment each next prestige could first be taken along this run (the player never
    /// takes one): the first needs the first creature complete, the k-th completions adding up to k creatures.
    /// </summary>
    internal static void NotePrestige(BioGameManager gm, BioUpgradeManager um, List<double> moments, double now)
    {
        int k = moments.Count + 1;
        if (k >= gm.PrestigeTableInEffect.Length) return;
        var cs = um.creatures;
        float complete = 0f;
        if (k == 1) complete = cs[0].percentComplete;
        else for (int i = 0; i < cs.Length; i++) complete += cs[i].percentComplete;
        if (complete >= k * 100f) moments.Add(now);
    }

    internal static bool Complete(Creature c)
    {
        foreach (var g in c.groupInfos)
            foreach (var u in g.upgradeInfos)
                if (u.level < u.maxLevel) return false;
        return true;
    }

    private static bool Met(BioUpgradeInfo u)
    {
        foreach (var r in u.requires)
            if (r.upgradeInfo != null && r.upgradeInfo.level < r.level) return false;
        return true;
    }

    /// <summary>Buys, as a purchase button does, the cheapest affordable level of the creature until none is affordable.</summary>
    internal static void BuyGreedily(BioGameManager gm, BioUpgradeManager um, int creature)
    {
        var groups = um.creatures[creature].groupInfos;
        while (true)
        {
            BioUpgradeInfo? best = null;
            double bestCost = double.MaxValue;
            for (int g = 0; g < groups.Length; g++)
            {
                var items = groups[g].upgradeInfos;
                for (int i = 0; i < items.Length; i++)
                {
                    var u = items[i];
                    if (u.level >= u.maxLevel || !Met(u)) continue;
                    double cost = Purchases.Quote(gm, u, PurchaseKind.Levels, um.LevelsRequest).Price;
                    if (cost < bestCost) { bestCost = cost; best = u; }
                }
            }
            if (best == null || !Purchases.Buy(gm, best, PurchaseKind.Levels, um.LevelsRequest).CanBuy) return;
        }
    }

    /// <summary>
    /// Unlocks the creature for its cells price the way the creature list stores it ("Creature" + i = 1) and
    /// chooses it ("CurrentCreature"). Creatures unlocked from the start only need choosing.
    /// </summary>
    internal static bool TryUnlock(BioGameManager gm, BioUpgradeManager um, int creature)
    {
        var c = um.creatures[creature];
        if (!c.isUnlocked)
        {
            if (!Purchases.Pay(gm, c.cost)) return false;
            c.isUnlocked = true;
            Prefs.SetInt(BioUpgradeManager.CreatureKey(creature), 1);
        }
        um.currentCreature = creature;
        Prefs.SetInt(BioUpgradeManager.CurrentCreatureKey, creature);
        return true;
    }
}
