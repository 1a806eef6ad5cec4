using System.Diagnostics;
using System.Globalization;
using Biomus.Engine;
using Biomus.Game;

namespace Biomus.Bench;

/// <summary>
/// Plays the real Bio scene headless at a fixed 1/60 s step: a greedy player taps the cell 5 times a second
/// and buys the cheapest affordable level of the chosen creature, and unlocks the next creature as soon as
/// the cells allow. Prints how long each of the first three creatures takes, the simulation speed and the
/// bytes allocated per frame of steady play.
/// </summary>
public static class Autoplay
{
    private const float Dt = 1f / 60f;
    private const int FramesPerTap = 12;           // 5 taps a second
    private const int SteadyFrom = 20_000;         // frames of warm-up before the allocation window
    private const int SteadyFrames = 10_000;
    private const double CreatureLimitMinutes = 12 * 60;

    public static int Run(string[] args)
    {
        int creaturesToPlay = 3;
        if (args.Length > 0 && int.TryParse(args[0], out int n) && n > 0) creaturesToPlay = n;

        using var host = new HeadlessHost(seed: 1);
        host.World.Services.Set<IAudio>(new BenchServices.SilentAudio());
        host.World.Services.Set<IAnalyticsService>(new BenchServices.DiscardAnalytics());
        host.World.Log.MaxEntries = 1000;
        GameScenes.Register(host.World);
        host.Load(BioScene.Name);
        var refs = BioScene.Last ?? throw new InvalidOperationException("the Bio scene was not built");
        var gm = refs.gameManager;
        var um = refs.upgradeManager;
        var cellGo = refs.cellButton.gameObject;

        var minutes = new List<double>();
        double creatureStart = 0;
        long frame = 0;
        long allocStart = 0, allocEnd = -1;
        var wall = Stopwatch.StartNew();
        int creature = um.currentCreature;
        bool waitingForUnlock = false;

        while (minutes.Count < creaturesToPlay)
        {
            if (frame == SteadyFrom) allocStart = GC.GetAllocatedBytesForCurrentThread();
            if (frame == SteadyFrom + SteadyFrames) allocEnd = GC.GetAllocatedBytesForCurrentThread();

            if (frame % FramesPerTap == 0)
            {
                host.Click(cellGo, Dt);
                if (!waitingForUnlock) BuyGreedily(gm, um, creature);
                else if (TryUnlock(gm, um, creature)) waitingForUnlock = false;
                if (!waitingForUnlock && Complete(um.creatures[creature]))
                {
                    double now = host.World.Time.time;
                    minutes.Add((now - creatureStart) / 60.0);
                    creatureStart = now;
                    if (creature + 1 >= um.creatures.Length) break;
                    creature++;
                    waitingForUnlock = !TryUnlock(gm, um, creature);
                }
                else if ((host.World.Time.time - creatureStart) / 60.0 > CreatureLimitMinutes)
                {
                    minutes.Add(double.PositiveInfinity);
                    break;
                }
            }
            else host.Step(Dt);
            frame++;
        }
        // the allocation window must be complete even when the creatures went fast
        while (allocEnd < 0)
        {
            if (frame == SteadyFrom) allocStart = GC.GetAllocatedBytesForCurrentThread();
            if (frame == SteadyFrom + SteadyFrames) { allocEnd = GC.GetAllocatedBytesForCurrentThread(); break; }
            if (frame % FramesPerTap == 0) host.Click(cellGo, Dt); else host.Step(Dt);
            frame++;
        }
        wall.Stop();

        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < minutes.Count; i++)
            Console.WriteLine($"creature{i}_minutes: {minutes[i].ToString("F1", inv)}");
        Console.WriteLine($"sim_speed: {(host.World.Time.time / wall.Elapsed.TotalSeconds).ToString("F0", inv)}");
        Console.WriteLine($"alloc_bytes_per_frame: {((allocEnd - allocStart) / (double)SteadyFrames).ToString("F1", inv)}");
        if (host.Log.Entries.Any(e => e.level == LogLevel.Error))
            foreach (var e in host.Log.Entries.Where(e => e.level == LogLevel.Error).Take(5)) Console.Error.WriteLine("error: " + e.text);
        return 0;
    }

    private static bool Complete(Creature c)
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
    private static void BuyGreedily(BioGameManager gm, BioUpgradeManager um, int creature)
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
                    double cost = u.BaseCost(um.upgradeMultiplier);
                    if (cost < bestCost) { bestCost = cost; best = u; }
                }
            }
            if (best == null || !gm.CheckMoney(bestCost)) return;
            best.AddLevels(best.LevelsToBuy(um.upgradeMultiplier));
            gm.SpendMoney(bestCost);
        }
    }

    /// <summary>
    /// Unlocks the creature for its cells price the way the creature list stores it ("Creature" + i = 1) and
    /// chooses it ("CurrentCreature"). Creatures unlocked from the start only need choosing.
    /// </summary>
    private static bool TryUnlock(BioGameManager gm, BioUpgradeManager um, int creature)
    {
        var c = um.creatures[creature];
        if (!c.isUnlocked)
        {
            if (!gm.CheckMoney(c.cost)) return false;
            gm.SpendMoney(c.cost);
            c.isUnlocked = true;
            Prefs.SetInt("Creature" + creature, 1);
        }
        um.currentCreature = creature;
        Prefs.SetInt(BioUpgradeManager.CurrentCreatureKey, creature);
        return true;
    }
}
