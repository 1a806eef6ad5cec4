using System.Diagnostics;
using System.Globalization;
using Biomus.Desktop;
using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Economy;

namespace Biomus.Bench;

/// <summary>
/// A scripted play of about two minutes in the real window, the way the game starts (the boot scene, the
/// desktop's services, the frame cap on), by a player past the guide: taps and purchases at MAX until the dog
/// is complete (the cells topped up so that it takes a minute), the settings window, the crystal shop, the
/// creature list, a switch to the museum with its gallery and back, and a prestige. Every frame is timed
/// (as presented: the cap's wait included) and its allocations counted, from the first of three frames in a
/// row under 17 ms. Prints key=value lines; exits 1 past a goal.
/// </summary>
public static class SessionBench
{
    public const double WorstOverMedianGoal = 2.0;
    public const long FrameAllocGoal = 1_000_000;

    private sealed class Play
    {
        public readonly DesktopHost Host;
        public readonly List<double> Ms = new();
        public readonly List<long> Alloc = new();
        public readonly List<string> Phase = new();
        public string Now = "start";
        public bool Counting;
        /// <summary>Set once the Bio screen is up: the smooth frames are looked for from there (not on the loading screen).</summary>
        public bool Playing;
        private int inRow;
        private readonly Stopwatch sw = new();

        public Play(DesktopHost host) { Host = host; }

        public void Frame()
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            Host.Frame();
            double ms = sw.Elapsed.TotalMilliseconds;
            long a = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (!Counting)
            {
                if (!Playing) return;
                inRow = ms < Startup.SmoothMs ? inRow + 1 : 0;
                if (inRow >= 3) { Counting = true; Gen2AtStart = GC.CollectionCount(2); }
                return;
            }
            Ms.Add(ms); Alloc.Add(a); Phase.Add(Now);
        }

        public int Gen2AtStart;

        public void For(double seconds, Action? each = null)
        {
            var t = Stopwatch.StartNew();
            while (t.Elapsed.TotalSeconds < seconds && !Host.CloseRequested)
            {
                each?.Invoke();
                Frame();
            }
        }

        public void Until(Func<bool> done, double limit, Action? each = null)
        {
            var t = Stopwatch.StartNew();
            while (!done() && t.Elapsed.TotalSeconds < limit && !Host.CloseRequested)
            {
                each?.Invoke();
                Frame();
            }
        }
    }

    public static int Run(string[] args)
    {
        if (args.Length > 0) { Console.Error.WriteLine($"session: unknown argument '{args[0]}'"); return 2; }
        var inv = CultureInfo.InvariantCulture;
        string dir = Path.Combine(Path.GetTempPath(), $"biomus-session-{Environment.ProcessId}");
        Warmup.Start();
        var host = new DesktopHost(new Options { DataDir = dir, Lang = "en" }) { EchoLog = false };
        host.PrepareSave = prefs =>
        {
            prefs.SetInt(Biomus.Game.Modes.Navigation.BioTutorial.LastCheckKey, 1); // past the guide
            return SaveTool.PrepareForPlay(prefs, host.DataPath);
        };
        int code = host.Start(out string? error);
        if (code != 0) { Console.Error.WriteLine(error); host.Dispose(); return code; }
        var play = new Play(host);
        var steps = new List<string>();
        try
        {
            Desktop.Program.RegisterScenes(host.World);
            Desktop.Program.InstallServices(host);
            host.World.Scenes.LoadScene(0);
            play.Until(() => host.World.Scenes.ActiveScene.name == BioScene.Name && BioScene.Last != null, 60);
            var bio = BioScene.Last ?? throw new InvalidOperationException("session: the Bio screen never came");
            var gm = bio.gameManager;
            var um = bio.upgradeManager;
            play.Playing = true;
            play.Until(() => play.Counting, 30);

            // MAX, then taps and purchases until the dog is complete
            play.Now = "dog";
            for (int i = 0; i < 4 && !um.BuyMax; i++) { Autoplay.Tap(bio.multiplierButton.gameObject); play.Frame(); }
            steps.Add(um.BuyMax ? "max" : "max(not reached)");
            var dog = um.creatures[0];
            double nextTap = 0, nextBuy = 0;
            var clock = Stopwatch.StartNew();
            play.Until(() => Autoplay.Complete(dog), 75, () =>
            {
                double t = clock.Elapsed.TotalSeconds;
                if (t >= nextTap) { Autoplay.Tap(bio.cellButton.gameObject); nextTap = t + 0.2; }
                if (t < nextBuy) return;
                nextBuy = t + 0.5;
                // top-ups that complete the dog in about a minute: each pays for a few of the cheapest levels at MAX
                double cheapest = double.MaxValue;
                foreach (var g in dog.groupInfos)
                    foreach (var u in g.upgradeInfos)
                        if (u.level < u.maxLevel) cheapest = Math.Min(cheapest, Purchases.Quote(gm, u, PurchaseKind.Levels, 1).Price);
                if (cheapest < double.MaxValue) gm.CheatMoneyVal(cheapest * 400);
                Autoplay.BuyGreedily(gm, um, 0);
            });
            steps.Add(Autoplay.Complete(dog) ? $"dog complete after {clock.Elapsed.TotalSeconds:0} s" : "dog(not complete)");

            play.Now = "settings";
            var settings = host.World.FindObjectOfType<Biomus.Game.Shell.SettingsPopup>(includeInactive: true);
            if (settings != null) { settings.Open(); play.For(2.5); ViewInput.Current.RaiseBack(); play.For(1); steps.Add("settings"); }

            play.Now = "shop";
            if (bio.ui is IModeScreen screen && screen.PopupShop is { } shop) { shop.SetActive(true); play.For(2.5); ViewInput.Current.RaiseBack(); play.For(1); steps.Add("shop"); }

            play.Now = "creatures";
            if (bio.tabClicks.Length > BioScene.CreaturesTab)
            {
                PointerDispatch.Click(bio.tabClicks[BioScene.CreaturesTab].gameObject);
                play.For(3);
                PointerDispatch.Click(bio.tabClicks[0].gameObject);
                play.For(1);
                steps.Add("creature list");
            }

            play.Now = "to museum";
            Autoplay.Tap(bio.modeSwitch.gameObject);
            play.Until(() => host.World.Scenes.ActiveScene.name == MusScene.Name && MusScene.Last != null, 30);
            play.For(4);
            var mus = MusScene.Last;
            if (mus != null) steps.Add("museum");
            play.Now = "gallery";
            if (mus != null) { Autoplay.Tap(mus.galleryButton.gameObject); play.For(3); ViewInput.Current.RaiseBack(); play.For(1); steps.Add("gallery"); }
            play.Now = "to bio";
            if (mus != null) Autoplay.Tap(mus.modeSwitch.gameObject);
            play.Until(() => host.World.Scenes.ActiveScene.name == BioScene.Name && BioScene.Last != null && BioScene.Last != bio, 30);
            play.For(4);
            bio = BioScene.Last!;
            steps.Add("back to Bio");

            play.Now = "prestige";
            var prestige = host.World.FindObjectOfType<PrestigePopup>(includeInactive: true);
            if (prestige != null)
            {
                prestige.Open(); play.For(1.5);
                prestige.Confirm(); play.For(5);
                steps.Add("prestige");
            }
            play.Now = "after";
            play.For(5);
        }
        finally
        {
            host.Shutdown();
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        var ms = play.Ms.ToArray();
        if (ms.Length == 0) { Console.Error.WriteLine("session: no smooth frame"); return 1; }
        double median = FrameBench.Percentile(ms, 0.5);
        int worstAt = Array.IndexOf(ms, ms.Max());
        long maxAlloc = play.Alloc.Max();
        int maxAllocAt = play.Alloc.IndexOf(maxAlloc);
        int gen2 = GC.CollectionCount(2) - play.Gen2AtStart;
        Console.WriteLine("steps=" + string.Join(", ", steps));
        Console.WriteLine($"frames={ms.Length}");
        Console.WriteLine($"median_frame_ms={median.ToString("0.00", inv)}");
        Console.WriteLine($"p99_frame_ms={FrameBench.Percentile(ms, 0.99).ToString("0.00", inv)}");
        Console.WriteLine($"worst_frame_ms={ms[worstAt].ToString("0.00", inv)}");
        Console.WriteLine($"worst_frame_during={play.Phase[worstAt]}");
        double ratio = ms[worstAt] / median;
        Console.WriteLine($"worst_over_median={ratio.ToString("0.00", inv)}");
        Console.WriteLine($"frames_over_2x_median={ms.Count(m => m > 2 * median)}");
        Console.WriteLine($"max_frame_alloc_bytes={maxAlloc}");
        Console.WriteLine($"max_frame_alloc_during={play.Phase[maxAllocAt]}");
        Console.WriteLine($"gen2_after_start={gen2}");
        foreach (var phase in play.Phase.Distinct())
        {
            double w = 0; long al = 0; int n = 0;
            for (int i = 0; i < ms.Length; i++)
                if (play.Phase[i] == phase) { w = Math.Max(w, ms[i]); al = Math.Max(al, play.Alloc[i]); n++; }
            Console.WriteLine($"phase_{phase.Replace(' ', '_')}=frames {n}, worst {w.ToString("0.0", inv)} ms, most allocated {al} B");
        }
        bool ok = true;
        if (ratio > WorstOverMedianGoal) { Console.Error.WriteLine($"session: FAIL: the worst frame is {ratio:0.00} times the median (goal {WorstOverMedianGoal})"); ok = false; }
        if (maxAlloc > FrameAllocGoal) { Console.Error.WriteLine($"session: FAIL: a frame allocated {maxAlloc} bytes (goal {FrameAllocGoal})"); ok = false; }
        if (gen2 > 0) { Console.Error.WriteLine($"session: FAIL: {gen2} full collections after the start"); ok = false; }
        return ok ? 0 : 1;
    }
}
