/*
 * Measures how long each play strategy needs to complete each mode and holds the figures against
 * fixed bands. Run is entered in two roles: as the parent it builds one job per strategy and mode,
 * SpawnChild starts this same program again with --one for each, and the parsed results go to the
 * printed lines, the SVG chart and Check. As the child it goes to RunChild, which plays one Sim
 * and writes lines marked R, C and S. Parse reads those lines back by position, so RunChild and
 * Parse have to change together. The bulk pricing is static state of the process, so it is set
 * before a Sim is built and handed to each child by --bulk.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Economy;

namespace Biomus.Bench;

/// <summary>
/// Plays both modes headless with a set of player strategies, every purchase through the economy's own
/// transactions, over the real scenes (reduced motion, nothing drawn), and prints one line per strategy and
/// mode: minutes of play to the first creature (exhibit) complete and to the last creature (the whole museum),
/// and the prestiges taken. Each run is a process of its own, so the runs go side by side. Fails (exit 1)
/// when a figure is outside its band; writes strategies.svg (completion over time, one curve per strategy).
/// </summary>
public static class Strategies
{
    /// <summary>
    /// The strategies run when --only is absent, and the names --only accepts. The position of a
    /// name also picks its colour in Svg, so reordering the list recolours the chart.
    /// </summary>
    public static readonly string[] Names =
        { "x1", "x10", "x100", "max", "tap-first", "payback", "gift", "prestige", "videos", "crystals", "idle-open", "idle-closed" };

    private const int TapsPerSecond = 5;
    /// <summary>
    /// 80 hours as 4800 minutes, twice the highest upper bound Check allows for all_min (2400).
    /// </summary>
    private const double LimitPlayMinutes = 80 * 60;   // a playing run stops here (far past the band)
    /// <summary>
    /// Twice the 60 days Check allows for the last creature with the game closed.
    /// </summary>
    private const double LimitDays = 120;              // the closed-game run stops here
    private const double LookSeconds = 600;            // the idle players look every 10 minutes
    private const double SessionSeconds = 600, SessionsPerDay = 3;

    /// <summary>The figures of one run.</summary>
    public sealed class Result
    {
        public string Strategy = "", Mode = "";
        /// <summary>
        /// NaN stands for "not reached": F prints it as "never", and Check counts it as outside any
        /// band.
        /// </summary>
        public double FirstMin = double.NaN, AllMin = double.NaN;
        /// <summary>
        /// Line, Check and Svg read these two in place of the minutes when the strategy is
        /// idle-closed.
        /// </summary>
        public double FirstDays = double.NaN, AllDays = double.NaN;
        public int Prestiges;
        /// <summary>Earned by taps over earned by income in the first five minutes of play.</summary>
        public double Taps5Min = double.NaN;
        /// <summary>Tap earnings per second over income per second when the first creature or exhibit is complete.</summary>
        public double TapsAtFirst = double.NaN;
        /// <summary>(minutes of play, completed share 0..1) at each completion.</summary>
        public readonly List<(double min, double done)> Curve = new();
        /// <summary>
        /// Null when there is nothing to tell. It travels from child to parent as one S line, so a
        /// line break inside it would cut it short.
        /// </summary>
        public string? Stopped;
    }

    /// <summary>
    /// Returns 2 for a bad argument or an unknown strategy, 1 when a figure is out of band or a run
    /// gave no result, and 0 otherwise.
    /// </summary>
    public static int Run(string[] args)
    {
        string output = "strategies.svg";
        var only = new List<string>();
        var modes = new List<string> { "bio", "mus" };
        string? child = null, childMode = null;
        // Starts from the pricing already set in Purchases, so a run without --bulk measures that
        // one.
        bool sumPrices = Purchases.Bulk == BulkPricing.SumOfLevels;
        bool noCheck = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard checks that a value follows the flag; a flag given last without its
                // value falls to the default case and is reported as unknown. --only adds to the
                // list when repeated, while --mode replaces it.
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                case "--only" when i + 1 < args.Length: only.AddRange(args[++i].Split(',')); break;
                case "--mode" when i + 1 < args.Length: modes = new List<string> { args[++i] }; break;
                case "--one" when i + 2 < args.Length: child = args[++i]; childMode = args[++i]; break;
                case "--bulk" when i + 1 < args.Length: sumPrices = args[++i] == "sum"; break;
                case "--no-check": noCheck = true; break;
                default:
                    Console.Error.WriteLine($"strategies: unknown argument '{args[i]}' (use --only A,B --mode bio|mus --bulk sum|current --out FILE --no-check)");
                    return 2;
            }
        }
        // Has to come before RunChild, whose Sim plays in this process under this pricing.
        Purchases.Bulk = sumPrices ? BulkPricing.SumOfLevels : BulkPricing.CurrentLevelTimesN;
        if (child != null) return RunChild(child, childMode!);

        var names = only.Count > 0 ? only.ToArray() : Names;
        // Checked before any process starts, so a mistyped name ends at once and not after the
        // other runs have played.
        foreach (var n in names)
            if (!Names.Contains(n)) { Console.Error.WriteLine($"strategies: no strategy '{n}' ({string.Join(", ", Names)})"); return 2; }
        var wall = Stopwatch.StartNew();
        var jobs = new List<(string s, string m)>();
        // The index of a job ties together jobs, results and errors, and sets the order of the
        // printed lines: all strategies of one mode, then the next mode.
        foreach (var m in modes) foreach (var s in names) jobs.Add((s, m));
        var results = new Result?[jobs.Count];
        var errors = new string?[jobs.Count];
        // Half the logical processors, but no more than there are jobs and at least one. With 16
        // processors and 24 jobs 8 run at once; with one processor the division gives 0, which is
        // raised to 1.
        int parallel = Math.Max(1, Math.Min(jobs.Count, Environment.ProcessorCount / 2));
        // Each iteration writes only its own slot k, so no lock is needed and the output order
        // does not depend on which run ends first.
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = parallel }, k =>
        {
            var (s, m) = jobs[k];
            (results[k], errors[k]) = SpawnChild(s, m, sumPrices);
        });
        wall.Stop();
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"bulk_pricing={(sumPrices ? "sum" : "current")}");
        for (int k = 0; k < jobs.Count; k++)
        {
            var r = results[k];
            if (r == null) { Console.WriteLine($"strategy={jobs[k].s} mode={jobs[k].m} FAILED: {errors[k]}"); continue; }
            Console.WriteLine(Line(r));
        }
        for (int k = 0; k < jobs.Count; k++)
            if (results[k] is { } r)
                Console.WriteLine($"taps strategy={r.Strategy} mode={r.Mode} taps_over_income_5min={F(r.Taps5Min, "F2")} taps_over_income_at_first={F(r.TapsAtFirst, "F2")}"
                    + (r.Stopped != null ? $" stopped=\"{r.Stopped}\"" : ""));
        // Runs without a result are left out of the chart and of Check; the single entry added
        // after Check makes them count as a failure.
        var done = results.Where(r => r != null).Cast<Result>().ToList();
        File.WriteAllText(output, Svg(done), new UTF8Encoding(false));
        Console.WriteLine($"chart: {Path.GetFullPath(output)}");
        Console.WriteLine($"wall_seconds: {wall.Elapsed.TotalSeconds.ToString("F1", inv)}");
        var failures = Check(done);
        if (results.Any(r => r == null)) failures.Add("a run did not finish");
        foreach (var f in failures) Console.WriteLine("OUT OF BAND: " + f);
        Console.WriteLine(failures.Count == 0 ? "verdict: every figure inside its band" : $"verdict: {failures.Count} figures outside their bands");
        // With --no-check the lines out of band are still printed; only the exit code changes to
        // 0.
        return failures.Count == 0 || noCheck ? 0 : 1;
    }

    /// <summary>
    /// NaN and infinity are taken first, as a numeric format would print them as symbols.
    /// </summary>
    private static string F(double v, string f) => double.IsNaN(v) ? "never" : double.IsPositiveInfinity(v) ? "inf" : v.ToString(f, CultureInfo.InvariantCulture);

    public static string Line(Result r) => r.Strategy == "idle-closed"
        ? $"strategy={r.Strategy} mode={r.Mode} first_days={F(r.FirstDays, "F2")} all_days={F(r.AllDays, "F1")} prestiges={r.Prestiges}"
        : $"strategy={r.Strategy} mode={r.Mode} first_min={F(r.FirstMin, "F1")} all_min={F(r.AllMin, "F0")} prestiges={r.Prestiges}";

    // ---------------- the bands ----------------

    private static readonly string[] Playing = { "x1", "x10", "x100", "max", "tap-first", "payback", "gift", "prestige", "videos", "crystals" };

    /// <summary>Every figure outside its band, in words.</summary>
    public static List<string> Check(List<Result> results)
    {
        var bad = new List<string>();
        // Null when that run was left out by --only or --mode, or failed; the comparisons that
        // need it are then skipped.
        Result? Get(string s, string m) => results.FirstOrDefault(r => r.Strategy == s && r.Mode == m);
        void Band(string what, double v, double lo, double hi)
        {
            // Written as a negated "inside" test because comparisons with NaN are false: a figure
            // never reached lands in the list, as in "x1 bio first_min = never, band 20..60". An
            // upper bound above 1e9 means open-ended and prints as nothing.
            if (!(v >= lo && v <= hi)) bad.Add($"{what} = {F(v, "F2")}, band {lo.ToString(CultureInfo.InvariantCulture)}..{(hi > 1e9 ? "" : hi.ToString(CultureInfo.InvariantCulture))}");
        }
        foreach (var r in results)
        {
            string id = $"{r.Strategy} {r.Mode}";
            if (Playing.Contains(r.Strategy))
            {
                Band(id + " first_min", r.FirstMin, 20, 60);
                if (r.Mode == "bio") Band(id + " all_min", r.AllMin, 900, 2400);
                else Band(id + " all_min", r.AllMin, 300, 900);
                // double.MaxValue leaves the top open for finite ratios; an infinite one still
                // falls outside.
                Band(id + " taps over income, first 5 min", r.Taps5Min, 1, double.MaxValue);
                Band(id + " taps over income at the first complete", r.TapsAtFirst, 0.1, 1);
            }
        }
        // how the extras weigh against plain play is measured on Bio, the long game
        if (Get("x10", "bio") is { } x10)
        {
            // A ratio to the x10 run, at most 3 times its length. If either run never finished,
            // the ratio is NaN and is reported.
            if (Get("idle-open", "bio") is { } io) Band("idle-open bio all_min / x10 all_min", io.AllMin / x10.AllMin, 0, 3);
            // For example, 1200 minutes against 2000 for x10 gives 0.6, inside 0.40..0.75.
            if (Get("prestige", "bio") is { } pr) Band("prestige bio all_min / x10 all_min", pr.AllMin / x10.AllMin, 0.40, 0.75);
            // Compared with prestige and not with x10. The upper bound of 1.0001 lets an equal
            // time pass despite rounding, while a slower run fails.
            if (Get("prestige", "bio") is { } p2 && Get("crystals", "bio") is { } cr) Band("crystals bio all_min / prestige all_min", cr.AllMin / p2.AllMin, 0.75, 1.0001);
            if (Get("videos", "bio") is { } vi) Band("videos bio all_min / x10 all_min", vi.AllMin / x10.AllMin, 0.60, 1.0001);
        }
        // Stands outside the x10 block because these bands are in days and need no other run.
        if (Get("idle-closed", "bio") is { } ic)
        {
            Band("idle-closed bio first_days", ic.FirstDays, 0, 1);
            Band("idle-closed bio all_days", ic.AllDays, 0, 60);
        }
        return bad;
    }

    // ---------------- one run per process ----------------

    private static (Result?, string?) SpawnChild(string strategy, string mode, bool sum)
    {
        string self = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under the dotnet host the process path is the host itself, so the assembly has to be its
        // first argument; a native executable takes the arguments directly.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(Strategies).Assembly.Location);
        foreach (var a in new[] { "strategies", "--one", strategy, mode, "--bulk", sum ? "sum" : "current" }) psi.ArgumentList.Add(a);
        // These apply to the child only: no profile-guided instrumentation, and methods with loops
        // are compiled optimised from the start.
        psi.Environment["DOTNET_TieredPGO"] = "0";
        psi.Environment["DOTNET_TC_QuickJitForLoops"] = "0";
        using var p = Process.Start(psi)!;
        // Standard error is drained while standard output is read. Reading one after the other
        // could hang: a child blocked on a full error pipe would never close its output.
        var errTask = p.StandardError.ReadToEndAsync();
        string outText = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string err = errTask.Result;
        var r = Parse(outText);
        // Success means that an R line was read, not that the exit code was 0. Otherwise the first
        // line of the error text explains the failure.
        return r != null ? (r, null) : (null, $"exit {p.ExitCode}: {err.Trim().Split('\n').FirstOrDefault()}");
    }

    /// <summary>
    /// Any mode other than "bio" plays the Sim built with true. The R line holds nine values
    /// separated by spaces in the order Parse expects, so a new figure has to be added in both
    /// places. The "R" format and the invariant culture bring doubles back exactly, NaN included.
    /// </summary>
    private static int RunChild(string strategy, string mode)
    {
        var r = mode == "bio" ? new Sim(false, strategy).Play() : new Sim(true, strategy).Play();
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("R ").Append(r.Strategy).Append(' ').Append(r.Mode)
            .Append(' ').Append(r.FirstMin.ToString("R", inv)).Append(' ').Append(r.AllMin.ToString("R", inv))
            .Append(' ').Append(r.FirstDays.ToString("R", inv)).Append(' ').Append(r.AllDays.ToString("R", inv))
            .Append(' ').Append(r.Prestiges).Append(' ').Append(r.Taps5Min.ToString("R", inv)).Append(' ').Append(r.TapsAtFirst.ToString("R", inv));
        Console.WriteLine(sb.ToString());
        Console.WriteLine("C " + string.Join(";", r.Curve.Select(c => c.min.ToString("R", inv) + "," + c.done.ToString("R", inv))));
        if (r.Stopped != null) Console.WriteLine("S " + r.Stopped);
        return 0;
    }

    /// <summary>
    /// Lines with other beginnings are ignored, so further output of the child does no harm. C and
    /// S lines count only after an R line, which creates the result; without one the answer is
    /// null.
    /// </summary>
    private static Result? Parse(string text)
    {
        var inv = CultureInfo.InvariantCulture;
        Result? r = null;
        foreach (var line in text.Split('\n'))
        {
            var l = line.TrimEnd('\r');
            if (l.StartsWith("R ", StringComparison.Ordinal))
            {
                var p = l.Split(' ');
                r = new Result
                {
                    Strategy = p[1], Mode = p[2],
                    FirstMin = double.Parse(p[3], inv), AllMin = double.Parse(p[4], inv),
                    FirstDays = double.Parse(p[5], inv), AllDays = double.Parse(p[6], inv),
                    Prestiges = int.Parse(p[7], inv), Taps5Min = double.Parse(p[8], inv), TapsAtFirst = double.Parse(p[9], inv),
                };
            }
            else if (l.StartsWith("C ", StringComparison.Ordinal) && r != null && l.Length > 2)
                foreach (var c in l[2..].Split(';'))
                {
                    // The culture-invariant decimal point leaves the comma free to separate
                    // minutes from share.
                    var xy = c.Split(',');
                    if (xy.Length == 2) r.Curve.Add((double.Parse(xy[0], inv), double.Parse(xy[1], inv)));
                }
            else if (l.StartsWith("S ", StringComparison.Ordinal) && r != null) r.Stopped = l[2..];
        }
        return r;
    }

    // ---------------- the chart ----------------

    private static readonly string[] Palette =
        { "#1b9e77", "#d95f02", "#7570b3", "#e7298a", "#66a61e", "#e6ab02", "#a6761d", "#666666", "#1f78b4", "#b2df8a", "#fb9a99", "#cab2d6" };

    /// <summary>
    /// Draws one panel per mode found in the results, stacked downwards; each takes 400 units, so
    /// two modes give a height of 40 + 2 x 400 = 840.
    /// </summary>
    public static string Svg(List<Result> results)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        const int W = 960, PanelH = 340, Left = 70, Top = 40, PlotW = 640;
        var modes = results.Select(r => r.Mode).Distinct().ToList();
        int h = Top + modes.Count * (PanelH + 60);
        sb.Append($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{W}\" height=\"{h}\" font-family=\"sans-serif\" font-size=\"12\">");
        sb.Append("<rect width=\"100%\" height=\"100%\" fill=\"white\"/>");
        sb.Append("<text x=\"10\" y=\"22\" font-size=\"16\">Completion over hours of play, per strategy (idle-closed: over days, hours = days x 24)</text>");
        for (int mi = 0; mi < modes.Count; mi++)
        {
            string m = modes[mi];
            int y0 = Top + mi * (PanelH + 60) + 20;
            var rs = results.Where(r => r.Mode == m).ToList();
            // DefaultIfEmpty keeps Max from throwing when no run of this mode completed anything,
            // and the axis is at least one hour before rounding.
            double maxH = Math.Max(1, rs.SelectMany(r => r.Curve).Select(c => c.min / 60).DefaultIfEmpty(1).Max());
            // Rounded up to a multiple of 5 so that the five steps of the axis fall on whole
            // hours: 37.2 becomes 40, with a mark every 8 hours.
            maxH = Math.Ceiling(maxH / 5) * 5;
            sb.Append($"<text x=\"{Left}\" y=\"{y0 - 6}\" font-size=\"14\">{(m == "bio" ? "Bio: creatures complete" : "Museum: exhibits complete")}</text>");
            sb.Append($"<rect x=\"{Left}\" y=\"{y0}\" width=\"{PlotW}\" height=\"{PanelH}\" fill=\"none\" stroke=\"#999\"/>");
            for (int t = 0; t <= 5; t++)
            {
                double hv = maxH * t / 5;
                double x = Left + PlotW * t / 5.0;
                sb.Append($"<line x1=\"{x.ToString("0.#", inv)}\" y1=\"{y0 + PanelH}\" x2=\"{x.ToString("0.#", inv)}\" y2=\"{y0 + PanelH + 5}\" stroke=\"#999\"/>");
                sb.Append($"<text x=\"{x.ToString("0.#", inv)}\" y=\"{y0 + PanelH + 18}\" text-anchor=\"middle\">{hv.ToString("0.#", inv)} h</text>");
            }
            for (int t = 0; t <= 4; t++)
                sb.Append($"<text x=\"{Left - 6}\" y=\"{(y0 + PanelH - PanelH * t / 4.0 + 4).ToString("0.#", inv)}\" text-anchor=\"end\">{t * 25}%</text>");
            for (int k = 0; k < rs.Count; k++)
            {
                var r = rs[k];
                // Looked up by name, not by k, so a strategy keeps its colour in both panels and
                // under --only. The strategy has to be in Names, as a missing one would give index
                // -1.
                string col = Palette[Array.IndexOf(Names, r.Strategy) % Palette.Length];
                var pts = new StringBuilder();
                // Starts the curve at zero time and zero completion, since Curve holds points only
                // from the first completion on.
                pts.Append($"{Left},{y0 + PanelH} ");
                foreach (var (min, done) in r.Curve)
                {
                    // With maxH 40, a completion at 1200 minutes is 20 hours, so x = 70 + 640 x
                    // 0.5 = 390.
                    double x = Left + PlotW * Math.Min(1, min / 60 / maxH);
                    // SVG y grows downwards, so the share is subtracted from the bottom edge: in
                    // the first panel (y0 = 60) a share of 0.25 gives 60 + 340 - 85 = 315.
                    double y = y0 + PanelH - PanelH * done;
                    pts.Append(x.ToString("0.#", inv)).Append(',').Append(y.ToString("0.#", inv)).Append(' ');
                }
                string dash = r.Strategy.StartsWith("idle", StringComparison.Ordinal) ? " stroke-dasharray=\"5,3\"" : "";
                sb.Append($"<polyline fill=\"none\" stroke=\"{col}\" stroke-width=\"2\"{dash} points=\"{pts}\"/>");
                sb.Append($"<rect x=\"{Left + PlotW + 20}\" y=\"{y0 + k * 22}\" width=\"14\" height=\"4\" fill=\"{col}\"/>");
                // The legend takes 22 units a row, so all twelve strategies need 264 of the
                // panel's 340.
                sb.Append($"<text x=\"{Left + PlotW + 40}\" y=\"{y0 + k * 22 + 6}\">{r.Strategy} ({(r.Strategy == "idle-closed" ? F(r.AllDays, "F1") + " d" : F(r.AllMin / 60, "F1") + " h")})</text>");
            }
        }
        sb.Append("</svg>");
        return sb.ToString();
    }
}
