using System.Diagnostics;
using System.Globalization;
using Biomus.Engine;
using Biomus.Game.Analytics;
using Biomus.Game.Content;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Model.Economy;
using Biomus.Game.Modes.Navigation;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Bench;

/// <summary>
/// Plays the real museum scene headless, the twin of <see cref="Autoplay"/> and stepped the same way (a second
/// at a time, five taps each followed by its fifth; <c>--dt S</c> for fixed steps): the guide is marked as seen,
/// a greedy player taps the coin 5 times a second and buys the cheapest affordable level of the chosen exhibit,
/// and opens the next exhibit of the first hall for coins as soon as the hall's coins allow. Prints how long the
/// exhibits of the first hall take, the simulation speed and the bytes allocated per step of steady play.
/// </summary>
public static class MuseumAutoplay
{
    private const int SteadyFromSeconds = 2_000;   // game seconds of warm-up before the allocation window
    private const int SteadySteps = 2_000;
    private const double ExhibitLimitMinutes = 12 * 60;
    private const int Hall = 0;
    private const int ExhibitsToPlay = int.MaxValue; // every exhibit of the hall

    public static int Run(string[] args)
    {
        float dt = 1f;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--dt" && i + 1 < args.Length && float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out float d) && d > 0) dt = d;
            else { Console.Error.WriteLine($"autoplay-mus: unknown argument '{args[i]}' (expected --dt SECONDS)"); return 2; }
        }
        using var host = new HeadlessHost(seed: 1);
        host.World.Services.Set<IAudio>(new BenchServices.SilentAudio());
        host.World.Services.Set<IAnalyticsService>(new BenchServices.DiscardAnalytics());
        host.World.Log.MaxEntries = 1000;
        host.World.SkipFrameCallbacks = BenchServices.OnlyAnimates;
        BenchServices.DrawNothing(host);
        // a player past the guide: the guide looks at this key (no real part stores its level there), so no
        // part gets a free level and the guide's free bonus and single-level purchases stay off
        host.Prefs.SetInt(MusTutorial.LastCheckKey, 1);
        GameScenes.Register(host.World);
        host.Load(MusScene.Name);
        var refs = MusScene.Last ?? throw new InvalidOperationException("the Mus scene was not built");
        if (refs.tutorial.isTutorial) throw new InvalidOperationException("the museum guide is still running");
        var gm = refs.gameManager;
        var um = refs.upgradeManager;
        var tapGo = refs.tapButton.gameObject;
        if (!um.ValidCreature(Hall, 0) || !um.IsPlayable(Hall, 0))
            throw new InvalidOperationException("the first exhibit of the first hall is not open");
        um.ChooseCreature(Hall, 0);

        int exhibitsToPlay = Math.Min(ExhibitsToPlay, um.museumCategories[Hall].creatures.Length);
        host.Step(0f); // every Start runs before the first tap and purchase
        AllCache.Existing?.StopLoading(); // the other mode's models are never shown here
        var minutes = new List<double>();
        string? unlockedBy = null;
        double exhibitStart = 0, nextTap = 0, now = 0; // game seconds, counted in double (the world's clock is a float)
        long steps = 0, steadyFrom = (long)Math.Ceiling(SteadyFromSeconds / dt);
        long allocStart = 0, allocEnd = -1;
        var steadyAlloc = new long[SteadySteps];
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        int exhibit = 0;
        bool waitingForUnlock = false;

        while (true)
        {
            if (steps == steadyFrom) allocStart = GC.GetAllocatedBytesForCurrentThread();
            if (steps == steadyFrom + SteadySteps) allocEnd = GC.GetAllocatedBytesForCurrentThread();
            long stepStart = GC.GetAllocatedBytesForCurrentThread();
            bool playing = minutes.Count < exhibitsToPlay;
            if (!playing && allocEnd >= 0) break;

            bool tapped = false;
            if (dt >= 1f)
            {
                Autoplay.PlaySecond(host, tapGo);
                now += 1;
                tapped = true;
            }
            else
            {
                while (nextTap <= now)
                {
                    Autoplay.Tap(tapGo);
                    nextTap += 0.2;
                    tapped = true;
                }
                host.Step(dt);
                now += dt;
            }
            // the game's own step; the player's purchases and unlocks after it are counted apart
            if (steps >= steadyFrom && steps < steadyFrom + SteadySteps) steadyAlloc[steps - steadyFrom] = GC.GetAllocatedBytesForCurrentThread() - stepStart;
            steps++;
            if (!playing || !tapped) continue;
            if (!waitingForUnlock) BuyGreedily(gm, um, um.museumCategories[Hall].creatures[exhibit]);
            else if (TryUnlock(gm, um, exhibit, ref unlockedBy)) waitingForUnlock = false;
            if (!waitingForUnlock && Complete(um.museumCategories[Hall].creatures[exhibit]))
            {
                minutes.Add((now - exhibitStart) / 60.0);
                exhibitStart = now;
                if (minutes.Count >= exhibitsToPlay) continue;
                exhibit++;
                waitingForUnlock = !TryUnlock(gm, um, exhibit, ref unlockedBy);
            }
            else if ((now - exhibitStart) / 60.0 > ExhibitLimitMinutes)
            {
                minutes.Add(double.PositiveInfinity);
                exhibitsToPlay = minutes.Count;
            }
        }
        wall.Stop();

        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < minutes.Count; i++)
            Console.WriteLine($"museum_exhibit{i}_minutes: {minutes[i].ToString("F1", inv)}");
        Console.WriteLine($"step_seconds: {dt.ToString("0.#####", inv)}");
        Console.WriteLine($"run_speed: {(now / wall.Elapsed.TotalSeconds).ToString("F0", inv)}");
        Console.WriteLine($"run_speed_cpu: {Autoplay.CpuSpeed(now, cpu0).ToString("F0", inv)}");
        Autoplay.PrintAllocation(steadyAlloc, allocEnd - allocStart);
        if (unlockedBy != null) Console.Error.WriteLine("note: " + unlockedBy);
        if (host.Log.Entries.Any(e => e.level == LogLevel.Error))
            foreach (var e in host.Log.Entries.Where(e => e.level == LogLevel.Error).Take(5)) Console.Error.WriteLine("error: " + e.text);
        return Autoplay.AllocationVerdict("autoplay-mus", steadyAlloc, steadyFrom, dt);
    }

    internal static bool Complete(MusCreature c)
    {
        foreach (var g in c.groupInfos)
            foreach (var u in g.upgradeInfos)
                if (u.level < u.maxLevel) return false;
        return true;
    }

    private static bool Met(MusUpgradeInfo u)
    {
        foreach (var r in u.requires)
            if (r.upgradeInfo != null && r.upgradeInfo.level < r.level) return false;
        return true;
    }

    /// <summary>Buys, as a purchase button does, the cheapest affordable level of the exhibit until none is affordable.</summary>
    internal static void BuyGreedily(MusGameManager gm, MusUpgradeManager um, MusCreature exhibit)
    {
        var groups = exhibit.groupInfos;
        while (true)
        {
            MusUpgradeInfo? best = null;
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
    /// Opens exhibit <paramref name="exhibit"/> of the hall the way the game allows, coins first: a coin price
    /// goes through the buy popup's own purchase, an exhibit already open or opened by its finished predecessor
    /// only needs choosing. Crystal and video prices are not paid by this player.
    /// </summary>
    internal static bool TryUnlock(MusGameManager gm, MusUpgradeManager um, int exhibit, ref string? how)
    {
        var c = um.museumCategories[Hall].creatures[exhibit];
        if (um.IsPlayable(Hall, exhibit))
        {
            if (!c.isUnlocked) um.UnlockCreature(Hall, exhibit);
            else um.ChooseCreature(Hall, exhibit);
            how = $"exhibit {exhibit} opened without a price ({c.priceType})";
            return true;
        }
        switch (c.priceType)
        {
            case MusPrice.Coins:
                if (!gm.CheckMoney(c.costFloat)) return false;
                um.SelectCreatureToBuy(Hall, exhibit);
                um.TryToBuyCreature();
                if (!c.isUnlocked) throw new InvalidOperationException($"exhibit {exhibit} was not opened for its coins");
                how = $"exhibit {exhibit} opened for {c.costFloat.ToString("F0", CultureInfo.InvariantCulture)} coins";
                return true;
            default:
                throw new InvalidOperationException($"exhibit {exhibit} of hall {Hall} has no coin price ({c.priceType})");
        }
    }
}
