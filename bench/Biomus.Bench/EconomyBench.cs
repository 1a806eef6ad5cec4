using System.Diagnostics;
using System.Globalization;
using Biomus.Engine;
using Biomus.Game.Model.Economy;

namespace Biomus.Bench;

/// <summary>
/// The economy on its own, in the way a session drives it: taps, frames of a second, a time travel and the
/// purchases' spending, each saving what changed, into a hall wallet (the museum, three halls) and a cell
/// wallet. Prints the operations per second and the bytes each operation allocates after warm-up; the
/// balances and their saves should allocate nothing.
/// </summary>
public static class EconomyBench
{
    private sealed class Upgrades : IEconomyMode
    {
        public int ClickBonusLevel => 40;
        public double RateOf(int currency) => 1e6 * (currency + 1);
    }

    public static int Run(string[] args)
    {
        int rounds = 200_000;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0) rounds = n;
            else { Console.Error.WriteLine($"economy: unknown argument '{args[i]}' (expected --rounds N)"); return 2; }
        }
        var inv = CultureInfo.InvariantCulture;
        bool ok = true;
        foreach (var (name, core) in new[] { ("cells", Cells()), ("halls", Halls()) })
        {
            Round(core, 1000);                                  // warm-up: every path has run once
            var sw = new Stopwatch();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            Round(core, rounds);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            long ops = (long)rounds * OpsPerRound;
            Console.WriteLine(string.Format(inv, "{0}_ops_per_second: {1:F0}", name, ops / sw.Elapsed.TotalSeconds));
            Console.WriteLine(string.Format(inv, "{0}_alloc_bytes_per_op: {1:F4} ({2} bytes in {3} operations)", name, (double)bytes / ops, bytes, ops));
            Console.WriteLine(string.Format(inv, "{0}_balance: {1:E6}", name, core.Balance));
            ok &= bytes == 0;
        }
        if (!ok) Console.Error.WriteLine("economy: a tap, frame or save allocated");
        return ok ? 0 : 1;
    }

    private const int OpsPerRound = 8;

    internal static void Round(EconomyCore core, int rounds)
    {
        for (int r = 0; r < rounds; r++)
        {
            for (int t = 0; t < 5; t++) core.Tap();
            core.Tick(1f);
            core.TimeTravel(1);
            if (core.Has(1e3)) core.Spend(1e3);
        }
    }

    internal static EconomyCore Cells()
    {
        var core = new EconomyCore(new MemoryPrefs(), Wallets.Cells());
        core.Attach(new Upgrades());
        core.Load();
        core.RecomputeIncome();
        return core;
    }

    private static EconomyCore Halls()
    {
        int hall = 0;
        var core = new EconomyCore(new MemoryPrefs(), Wallets.Halls(new double[3], () => hall), new double[3], keepsPrestige: false);
        core.Attach(new Upgrades());
        core.Load();
        core.RecomputeIncome();
        hall = 2;
        return core;
    }
}
