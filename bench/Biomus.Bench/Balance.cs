/*
 * Simulates Bio and then Museum, each in its own headless host, and collects what happens into one
 * Run per mode. RunAll parses the arguments, calls PlayBio and PlayMuseum, prints both runs as key
 * and value lines and hands them to BalanceChart.Svg, whose text it writes to disk. The play loops
 * share one shape: sample the income, check the time limit, tap, buy or unlock, then move to the
 * next item once the current one is complete. The player's decisions come from Autoplay and
 * MuseumAutoplay, so a change there shifts these figures too. The chart reads only the finished
 * Run objects.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Biomus.Engine;
using Biomus.Game.Analytics;
using Biomus.Game.Content;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Navigation;

namespace Biomus.Bench;

/// <summary>
/// The balance of both modes as the greedy player of the autoplay benchmarks meets it: how long each
/// creature and each exhibit of the first hall takes, the income per second over the play, and when each
/// next prestige becomes available (the player never takes one). Prints the figures and draws them into an
/// SVG file (balance.svg unless --out says otherwise).
/// </summary>
public static class Balance
{
    /// <summary>
    /// Frame length of the museum play only; Bio advances through Autoplay.PlaySecond. It is tied
    /// to FramesPerTap: 12 frames of 1/60 s make 0.2 s between taps, the same five a second that
    /// Bio gets and that the chart's title states.
    /// </summary>
    private const float Dt = 1f / 60f;
    private const int FramesPerTap = 12;      // 5 taps a second
    private const float SampleSeconds = 30f;  // one income sample every half minute of play
    private const int Hall = 0;

    /// <summary>
    /// Filled by one play method and only read afterwards, by RunAll and BalanceChart. It holds
    /// plain values, so it stays usable after the host that produced it is disposed.
    /// </summary>
    public sealed class Run
    {
        /// <summary>
        /// Shown as it stands in the chart and lowercased as the prefix of the printed keys, so
        /// "Bio" gives bio_creature0_minutes.
        /// </summary>
        public string Mode = "";
        /// <summary>
        /// Singular noun for an item: the printed keys take it as it is and the chart appends an
        /// "s" to it, so it has to form its plural that way.
        /// </summary>
        public string ItemWord = "";
        /// <summary>Minutes each item took, in order; an item cut off by the time limit is not listed.</summary>
        public readonly List<double> ItemMinutes = new();
        /// <summary>(minutes into the play, income per second) every <see cref="SampleSeconds"/>.</summary>
        public readonly List<(double minutes, double income)> Income = new();
        /// <summary>Minutes into the play when each next prestige could first be taken (the player never takes one).</summary>
        public readonly List<double> PrestigeAt = new();
        /// <summary>
        /// Set just before each break out of a play loop: the time limit, the last item completed
        /// or, in the museum, the message of an exception. Readers also accept null and then print
        /// no reason.
        /// </summary>
        public string? StoppedBecause;
        public double PlayedMinutes;
    }

    /// <summary>
    /// Returns 0 after both plays and the chart are done, or 2 for a bad argument, before anything
    /// is simulated. Errors logged by the game are printed but do not change the result.
    /// </summary>
    public static int RunAll(string[] args)
    {
        double hours = 24;
        string output = "balance.svg";
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The whole condition must hold for the case to match, so a missing, unparsable,
                // zero or negative value falls through to the default case and is reported there.
                // The value is parsed in the invariant culture: 1.5 means one and a half on any
                // machine.
                case "--hours" when i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double h) && h > 0:
                    hours = h; i++; break;
                case "--out" when i + 1 < args.Length:
                    output = args[++i]; break;
                default:
                    Console.Error.WriteLine($"balance: unknown or incomplete argument '{args[i]}' (use --hours H, --out FILE)");
                    return 2;
            }
        }
        // Times the two simulations only; printing and drawing come after the stop.
        var wall = Stopwatch.StartNew();
        var bio = PlayBio(hours);
        var mus = PlayMuseum(hours);
        wall.Stop();

        var inv = CultureInfo.InvariantCulture;
        foreach (var run in new[] { bio, mus })
        {
            string key = run.Mode.ToLowerInvariant();
            for (int i = 0; i < run.ItemMinutes.Count; i++)
                Console.WriteLine($"{key}_{run.ItemWord}{i}_minutes: {run.ItemMinutes[i].ToString("F1", inv)}");
            if (run.PrestigeAt.Count == 0) Console.WriteLine($"{key}_prestige1_ready_minutes: never");
            for (int i = 0; i < run.PrestigeAt.Count; i++)
                Console.WriteLine($"{key}_prestige{i + 1}_ready_minutes: {run.PrestigeAt[i].ToString("F1", inv)}");
            // Takes the last sample, which can be up to SampleSeconds older than the end of the
            // play.
            Console.WriteLine($"{key}_income_per_sec_at_end: {(run.Income.Count > 0 ? run.Income[^1].income : 0).ToString("G4", inv)}");
            Console.WriteLine($"{key}_played_minutes: {run.PlayedMinutes.ToString("F1", inv)}" + (run.StoppedBecause != null ? $" ({run.StoppedBecause})" : ""));
        }
        // UTF8Encoding(false) leaves out the byte order mark. A relative path resolves against the
        // current directory, which is why the full path is printed next.
        File.WriteAllText(output, BalanceChart.Svg(bio, mus), new UTF8Encoding(false));
        Console.WriteLine($"chart: {Path.GetFullPath(output)}");
        Console.WriteLine($"wall_seconds: {wall.Elapsed.TotalSeconds.ToString("F1", inv)}");
        return 0;
    }

    /// <summary>
    /// Gives each mode a fresh host with the same seed, silent audio and discarded analytics. The
    /// caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(seed: 1);
        host.World.Services.Set<IAudio>(new BenchServices.SilentAudio());
        host.World.Services.Set<IAnalyticsService>(new BenchServices.DiscardAnalytics());
        host.World.Log.MaxEntries = 1000;
        return host;
    }

    // Bio steps a second at a time with five taps in it, as the Bio autoplay does (it draws nothing, so the
    // components that only animate are left out)
    private static Run PlayBio(double hours)
    {
        using var host = NewHost();
        host.World.SkipFrameCallbacks = BenchServices.OnlyAnimates;
        GameScenes.Register(host.World);
        host.Load(BioScene.Name);
        var refs = BioScene.Last ?? throw new InvalidOperationException("the Bio scene was not built");
        var gm = refs.gameManager;
        var um = refs.upgradeManager;
        var cellGo = refs.cellButton.gameObject;
        // A step of no length lets every Start run before the first tap while the play time stays
        // at 0.
        host.Step(0f);
        var run = new Run { Mode = "Bio", ItemWord = "creature" };
        IModeEconomy economy = gm;
        // Moments in game seconds, turned into minutes after the loop. NotePrestige uses the
        // length of this list to know which prestige comes next, so the same list must be passed
        // on every turn.
        var prestige = new List<double>();

        int creature = um.currentCreature;
        bool waitingForUnlock = false;
        double now = 0, itemStart = 0, nextSample = 0, limit = hours * 3600;
        while (true)
        {
            // Sampling comes before the limit check, so the play gets a sample at 0 and, when the
            // limit falls on a multiple of 30 s, one at the limit as well: 24 h gives 2,881
            // samples.
            if (now >= nextSample) { run.Income.Add((now / 60, economy.IncomePerSecond * economy.X2)); nextSample += SampleSeconds; }
            if (now >= limit) { run.StoppedBecause = $"the {hours.ToString(CultureInfo.InvariantCulture)} h limit"; break; }
            Autoplay.PlaySecond(host, cellGo);
            now += 1;
            // While an unlock is pending nothing is bought, so the income piles up towards the
            // price. The turn that pays for the creature buys no levels; buying starts a second
            // later.
            if (!waitingForUnlock) Autoplay.BuyGreedily(gm, um, creature);
            else if (Autoplay.TryUnlock(gm, um, creature)) waitingForUnlock = false;
            // Runs after the purchases, so a creature completed in this second counts at once. A
            // call adds at most one moment.
            Autoplay.NotePrestige(gm, um, prestige, now);
            if (!waitingForUnlock && Autoplay.Complete(um.creatures[creature]))
            {
                run.ItemMinutes.Add((now - itemStart) / 60);
                // The next creature's time starts here, not at its unlock, so any wait for its
                // price counts in its own minutes.
                itemStart = now;
                if (creature + 1 >= um.creatures.Length) { run.StoppedBecause = "every creature complete"; break; }
                creature++;
                // Tried in the same second as the completion; if the cells do not cover the price,
                // the loop tries again each second.
                waitingForUnlock = !Autoplay.TryUnlock(gm, um, creature);
            }
        }
        foreach (var p in prestige) run.PrestigeAt.Add(p / 60);
        run.PlayedMinutes = now / 60;
        ReportErrors(host, "Bio");
        return run;
    }

    /// <summary>
    /// Plays frame by frame on the world's own clock, unlike PlayBio, which counts its seconds
    /// itself. Taps, purchases and unlocks happen only on every twelfth frame, starting with frame
    /// 0.
    /// </summary>
    private static Run PlayMuseum(double hours)
    {
        using var host = NewHost();
        // a player past the guide, as in the museum autoplay
        host.Prefs.SetInt(MusTutorial.LastCheckKey, 1);
        GameScenes.Register(host.World);
        host.Load(MusScene.Name);
        var refs = MusScene.Last ?? throw new InvalidOperationException("the Mus scene was not built");
        var gm = refs.gameManager;
        var um = refs.upgradeManager;
        var tapGo = refs.tapButton.gameObject;
        um.ChooseCreature(Hall, 0);
        var run = new Run { Mode = "Museum", ItemWord = "exhibit" };
        IModeEconomy economy = gm;
        IPrestigeEconomy prestige = gm;
        var exhibits = um.museumCategories[Hall].creatures;

        int exhibit = 0;
        bool waitingForUnlock = false;
        string? how = null;
        double itemStart = host.World.Time.time, nextSample = 0, limit = hours * 3600;
        long frame = 0;
        while (true)
        {
            double now = host.World.Time.time;
            if (now >= nextSample) { run.Income.Add((now / 60, economy.IncomePerSecond * economy.X2)); nextSample += SampleSeconds; }
            // Records only the first moment, since the player never takes a prestige; the museum
            // therefore has at most one dashed line in the chart.
            if (run.PrestigeAt.Count == 0 && prestige.CanPrestige) run.PrestigeAt.Add(now / 60);
            if (now >= limit) { run.StoppedBecause = $"the {hours.ToString(CultureInfo.InvariantCulture)} h limit"; break; }
            if (frame % FramesPerTap == 0)
            {
                // On a tap frame the click takes the place of the plain step in the else branch,
                // so each pass makes one of the two calls with Dt.
                host.Click(tapGo, Dt);
                try
                {
                    if (!waitingForUnlock) MuseumAutoplay.BuyGreedily(gm, um, exhibits[exhibit]);
                    else if (MuseumAutoplay.TryUnlock(gm, um, exhibit, ref how)) waitingForUnlock = false;
                    if (!waitingForUnlock && MuseumAutoplay.Complete(exhibits[exhibit]))
                    {
                        // The value read at the top of the pass dates from before the click, so
                        // the clock is read again for the completion time.
                        now = host.World.Time.time;
                        run.ItemMinutes.Add((now - itemStart) / 60);
                        itemStart = now;
                        if (exhibit + 1 >= exhibits.Length) { run.StoppedBecause = "every exhibit of the first hall restored"; break; }
                        exhibit++;
                        waitingForUnlock = !MuseumAutoplay.TryUnlock(gm, um, exhibit, ref how);
                    }
                }
                catch (InvalidOperationException e)
                {
                    // an exhibit this player cannot open (crystals or a video)
                    run.StoppedBecause = e.Message;
                    break;
                }
            }
            else host.Step(Dt);
            frame++;
        }
        run.PlayedMinutes = host.World.Time.time / 60;
        ReportErrors(host, "Museum");
        return run;
    }

    /// <summary>
    /// Prints at most five errors of a run to the error stream. It reads the host's log, so it must
    /// be called before the play method returns and disposes the host.
    /// </summary>
    private static void ReportErrors(HeadlessHost host, string mode)
    {
        foreach (var e in host.Log.Entries.Where(e => e.level == LogLevel.Error).Take(5))
            Console.Error.WriteLine($"error ({mode}): {e.text}");
    }
}

/// <summary>
/// Draws the balance runs as one SVG: per mode a bar per creature or exhibit (minutes, on a linear scale),
/// and below both incomes per second over the play on a logarithmic scale, each with a dashed line where a
/// next prestige became available.
/// </summary>
public static class BalanceChart
{
    /// <summary>
    /// Pixel layout: the bars fill 70 to 290 and the income plot 400 to 700 vertically, and both
    /// are 960 - 80 - 40 = 840 wide. Titles, tick labels and the legend sit in the gaps between and
    /// below, at offsets written out in the drawing methods.
    /// </summary>
    private const int Width = 960, BarsTop = 70, BarsHeight = 220, LinesTop = 400, LinesHeight = 300, Left = 80, Right = 40;
    private static readonly string[] Colors = { "#2E8B57", "#6B4E9B" };
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The order of the runs decides their colour and place. The headings name Bio and Museum
    /// outright and do not follow the runs passed in.
    /// </summary>
    public static string Svg(params Balance.Run[] runs)
    {
        var sb = new StringBuilder();
        int height = LinesTop + LinesHeight + 90;
        sb.Append($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{height}\" viewBox=\"0 0 {Width} {height}\" font-family=\"DejaVu Sans, sans-serif\" font-size=\"13\">\n");
        sb.Append($"<rect width=\"{Width}\" height=\"{height}\" fill=\"#FFFFFF\"/>\n");
        sb.Append("<text x=\"20\" y=\"30\" font-size=\"20\" font-weight=\"bold\">Balance: the greedy player, 5 taps a second, never prestiging</text>\n");
        Bars(sb, runs);
        Lines(sb, runs);
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    /// <summary>
    /// At most one decimal and always a point, as SVG coordinates need whatever the machine's
    /// culture: 12.34 gives 12.3 and 12 gives 12.
    /// </summary>
    private static string F(double v) => v.ToString("0.#", Inv);

    // minutes per item: the runs side by side, each in its own half
    private static void Bars(StringBuilder sb, Balance.Run[] runs)
    {
        // Starting at 1 keeps the scale above zero when no item was completed, which both
        // NiceCeiling and the division by max rely on.
        double max = 1;
        foreach (var r in runs) foreach (var m in r.ItemMinutes) max = Math.Max(max, m);
        max = NiceCeiling(max);
        int plotW = Width - Left - Right;
        double half = plotW / (double)Math.Max(1, runs.Length);
        sb.Append($"<text x=\"20\" y=\"{BarsTop - 10}\" font-weight=\"bold\">Minutes per creature (Bio) and per exhibit (Museum, first hall)</text>\n");
        Axis(sb, Left, BarsTop, plotW, BarsHeight, 0, max, log: false);
        for (int k = 0; k < runs.Length; k++)
        {
            var r = runs[k];
            double x0 = Left + k * half;
            // At least one slot, so a run without completed items still gets its caption and
            // causes no division by zero.
            int n = Math.Max(1, r.ItemMinutes.Count);
            // A bar takes 70% of its slot, up to 48 pixels. With two runs, each half is 420 wide:
            // 10 items give slots of 42 and bars of 29.4, while 5 items give slots of 84 and bars
            // capped at 48.
            double slot = half / n, bw = Math.Min(48, slot * 0.7);
            sb.Append($"<text x=\"{F(x0 + half / 2)}\" y=\"{BarsTop + BarsHeight + 34}\" text-anchor=\"middle\" fill=\"{Colors[k % 2]}\">{Esc(r.Mode)} ({r.ItemMinutes.Count} {r.ItemWord}s{(r.StoppedBecause != null ? "; stopped: " + Esc(r.StoppedBecause) : "")})</text>\n");
            for (int i = 0; i < r.ItemMinutes.Count; i++)
            {
                double m = r.ItemMinutes[i];
                // SVG's y grows downwards, so a bar's top is the plot's bottom less this height:
                // 25 minutes on a scale of 50 is 110 high and starts at y = 180.
                double h = BarsHeight * m / max;
                double x = x0 + slot * i + (slot - bw) / 2;
                sb.Append($"<rect x=\"{F(x)}\" y=\"{F(BarsTop + BarsHeight - h)}\" width=\"{F(bw)}\" height=\"{F(h)}\" fill=\"{Colors[k % 2]}\"><title>{Esc(r.Mode)} {r.ItemWord} {i}: {F(m)} min</title></rect>\n");
                sb.Append($"<text x=\"{F(x + bw / 2)}\" y=\"{F(BarsTop + BarsHeight - h - 4)}\" text-anchor=\"middle\" font-size=\"11\">{F(m)}</text>\n");
                sb.Append($"<text x=\"{F(x + bw / 2)}\" y=\"{BarsTop + BarsHeight + 16}\" text-anchor=\"middle\" font-size=\"11\">{i}</text>\n");
            }
        }
    }

    // income per second over the play, log scale, with the prestige moments
    private static void Lines(StringBuilder sb, Balance.Run[] runs)
    {
        double tMax = 1, yMin = double.MaxValue, yMax = 1;
        foreach (var r in runs)
            foreach (var (t, v) in r.Income)
            {
                tMax = Math.Max(tMax, t);
                if (v > 0) { yMin = Math.Min(yMin, v); yMax = Math.Max(yMax, v); }
            }
        // No sample had a positive income, so there is no smallest value to take the logarithm of;
        // the scale then runs from 1 to 10.
        if (yMin == double.MaxValue) yMin = 1;
        // Widens the range to whole powers of ten: incomes from 3 to 4,200 give a scale from 1 to
        // 10,000.
        double lo = Math.Pow(10, Math.Floor(Math.Log10(yMin))), hi = Math.Pow(10, Math.Ceiling(Math.Log10(yMax)));
        // Both ends coincide when the incomes reach no further than a single power of ten, for
        // example all exactly 100; one more decade avoids dividing by zero below.
        if (hi <= lo) hi = lo * 10;
        tMax = NiceCeiling(tMax);
        int plotW = Width - Left - Right;
        sb.Append($"<text x=\"20\" y=\"{LinesTop - 14}\" font-weight=\"bold\">Income per second over the play (logarithmic), dashed: each next prestige becomes available</text>\n");
        Axis(sb, Left, LinesTop, plotW, LinesHeight, lo, hi, log: true);
        // time axis
        for (int i = 0; i <= 5; i++)
        {
            double t = tMax * i / 5, x = Left + plotW * i / 5.0;
            sb.Append($"<text x=\"{F(x)}\" y=\"{LinesTop + LinesHeight + 18}\" text-anchor=\"middle\" font-size=\"11\">{F(t)}</text>\n");
        }
        sb.Append($"<text x=\"{Left + plotW / 2}\" y=\"{LinesTop + LinesHeight + 40}\" text-anchor=\"middle\">minutes of play</text>\n");
        for (int k = 0; k < runs.Length; k++)
        {
            var r = runs[k];
            var pts = new StringBuilder();
            foreach (var (t, v) in r.Income)
            {
                // Zero has no logarithm, so such samples are left out and the line joins their
                // neighbours directly.
                if (v <= 0) continue;
                double x = Left + plotW * t / tMax;
                // Must match the formula in Axis, or the curve drifts off its grid. On a scale
                // from 1 to 10,000, an income of 100 lies halfway up, at y = 550.
                double y = LinesTop + LinesHeight - LinesHeight * (Math.Log10(v) - Math.Log10(lo)) / (Math.Log10(hi) - Math.Log10(lo));
                pts.Append(F(x)).Append(',').Append(F(y)).Append(' ');
            }
            sb.Append($"<polyline points=\"{pts.ToString().TrimEnd()}\" fill=\"none\" stroke=\"{Colors[k % 2]}\" stroke-width=\"2\"/>\n");
            for (int i = 0; i < r.PrestigeAt.Count; i++)
            {
                double p = r.PrestigeAt[i], x = Left + plotW * p / tMax;
                sb.Append($"<line x1=\"{F(x)}\" y1=\"{LinesTop}\" x2=\"{F(x)}\" y2=\"{LinesTop + LinesHeight}\" stroke=\"{Colors[k % 2]}\" stroke-dasharray=\"6 4\"><title>{Esc(r.Mode)} prestige {i + 1} at {F(p)} min</title></line>\n");
                // Labels cycle through four rows 13 pixels apart so that close moments overlap
                // less. Those rows span 39 pixels and the second run starts 56 lower, so the two
                // runs never share a row.
                sb.Append($"<text x=\"{F(x + 3)}\" y=\"{LinesTop + 12 + 13 * (i % 4) + 56 * k}\" fill=\"{Colors[k % 2]}\" font-size=\"10\">{(i == 0 ? Esc(r.Mode) + " prestige " : "")}{i + 1}</text>\n");
            }
            sb.Append($"<rect x=\"{Left + 10 + 160 * k}\" y=\"{LinesTop + LinesHeight + 56}\" width=\"14\" height=\"14\" fill=\"{Colors[k % 2]}\"/>");
            sb.Append($"<text x=\"{Left + 30 + 160 * k}\" y=\"{LinesTop + LinesHeight + 68}\">{Esc(r.Mode)}</text>\n");
        }
    }

    /// <summary>
    /// Paints the plot's background as well as its grid, so it must be called before the data is
    /// drawn: later SVG elements cover earlier ones. The logarithmic form needs lo above zero and
    /// hi above lo.
    /// </summary>
    private static void Axis(StringBuilder sb, int x, int y, int w, int h, double lo, double hi, bool log)
    {
        sb.Append($"<rect x=\"{x}\" y=\"{y}\" width=\"{w}\" height=\"{h}\" fill=\"#F6F8FA\" stroke=\"#C8D1DA\"/>\n");
        if (log)
        {
            // The small margin keeps the top line when repeated multiplication by ten lands
            // slightly above hi; the next decade is far beyond it.
            for (double v = lo; v <= hi * 1.0001; v *= 10)
            {
                double yy = y + h - h * (Math.Log10(v) - Math.Log10(lo)) / (Math.Log10(hi) - Math.Log10(lo));
                sb.Append($"<line x1=\"{x}\" y1=\"{F(yy)}\" x2=\"{x + w}\" y2=\"{F(yy)}\" stroke=\"#DDE3E9\"/>");
                sb.Append($"<text x=\"{x - 6}\" y=\"{F(yy + 4)}\" text-anchor=\"end\" font-size=\"11\">{Esc(NumberFormat.MoneyInto(new StringBuilder(), v, "{0:F0}", NumberNotation.Short).ToString())}</text>\n");
            }
        }
        else
        {
            for (int i = 0; i <= 4; i++)
            {
                double v = lo + (hi - lo) * i / 4, yy = y + h - h * i / 4.0;
                sb.Append($"<line x1=\"{x}\" y1=\"{F(yy)}\" x2=\"{x + w}\" y2=\"{F(yy)}\" stroke=\"#DDE3E9\"/>");
                sb.Append($"<text x=\"{x - 6}\" y=\"{F(yy + 4)}\" text-anchor=\"end\" font-size=\"11\">{F(v)}</text>\n");
            }
        }
    }

    /// <summary>
    /// Rounds a positive value up to 1, 2, 2.5, 5 or 10 times its power of ten, for even axis ends:
    /// 37 gives 50, 220 gives 250 and 1,440 gives 2,000. Zero or less has no usable logarithm; the
    /// callers start from 1.
    /// </summary>
    private static double NiceCeiling(double v)
    {
        double p = Math.Pow(10, Math.Floor(Math.Log10(v)));
        foreach (double m in new[] { 1, 2, 2.5, 5, 10 })
            if (v <= m * p) return m * p;
        return 10 * p;
    }

    /// <summary>
    /// The ampersand has to go first, or the ones brought in by the other replacements would be
    /// escaped again. Needed because a stop reason can be the text of an exception.
    /// </summary>
    private static string Esc(string s) => s.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;").Replace("\"", "&quot;");
}
