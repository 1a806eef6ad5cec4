using System.Diagnostics;
using Biomus.Game.Model.Content;

namespace Biomus.Bench;

/// <summary>
/// How long the three content files take to read and check: the first read of each in this process
/// (what the player waits for at start-up, code not yet compiled) and the mean of later reads.
/// </summary>
public static class ContentBench
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 50;
        var total = Stopwatch.StartNew();
        double bio = Time(() => BioContent.Load(BioContent.DefaultPath));
        double mus = Time(() => MusContent.Load(MusContent.DefaultPath));
        double meta = Time(() => MetaContent.Load(MetaContent.DefaultPath));
        double first = total.Elapsed.TotalMilliseconds;
        Console.WriteLine($"first read: bio {bio:F1} ms, mus {mus:F1} ms, meta {meta:F1} ms, all three {first:F1} ms");

        double warm = 0;
        for (int i = 0; i < rounds; i++)
            warm += Time(() => { BioContent.Load(BioContent.DefaultPath); MusContent.Load(MusContent.DefaultPath); MetaContent.Load(MetaContent.DefaultPath); });
        Console.WriteLine($"later reads: all three {warm / rounds:F2} ms mean over {rounds}");
        return 0;
    }

    private static double Time(Action a)
    {
        var sw = Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalMilliseconds;
    }
}
