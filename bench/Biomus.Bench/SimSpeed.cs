using System.Diagnostics;
using System.Globalization;
using Biomus.Engine;
using Biomus.Game;
using Biomus.Game.Ads;
using Biomus.Game.Analytics;
using Biomus.Game.Content;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Economy;
using Biomus.Game.Services;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Bench;

/// <summary>
/// How fast the whole game plays without a window, against its economy alone, in one process and both warm.
/// The game: the real Bio scene on the real save (SQLite in a temporary folder, committed every two seconds
/// of real time as the window commits it, and when the game asks), a player who taps five times a second,
/// buys at MAX, unlocks the next creature, takes each prestige as it comes, watches the videos of the two
/// boosts when they are offered and comes back from an absence of two hours every eight hours of play (the
/// offer collected). The economy alone: <see cref="EconomyCore"/> in memory, a second being five taps, a tick,
/// a second's time travel and spending, as the economy benchmark drives it. Each first runs <see cref="WarmSeconds"/> unmeasured, then at least
/// <see cref="MeasureSeconds"/> measured, twice in turn. <c>sim_speed</c> is game seconds per real second,
/// <c>sim_ratio_to_core</c> the game's over the economy's; exits 1 below <see cref="Goal"/>.
/// </summary>
public static class SimSpeed
{
    public const double Goal = 0.3;
    public const double WarmSeconds = 1.5;
    public const double MeasureSeconds = 5;
    private const int Rounds = 2;
    private const double AbsentEvery = 8 * 3600, AbsentFor = 2 * 3600, VideosEvery = 600;

    public static int Run()
    {
        var inv = CultureInfo.InvariantCulture;
        string dir = Path.Combine(Path.GetTempPath(), $"biomus-sim-{Environment.ProcessId}");
        try
        {
            using var game = new GameRun(dir);
            var core = new CoreRun();
            game.Play(WarmSeconds);
            core.Play(WarmSeconds);
            var gameSpeeds = new List<double>();
            var coreSpeeds = new List<double>();
            for (int r = 0; r < Rounds; r++)
            {
                gameSpeeds.Add(game.Play(MeasureSeconds));
                coreSpeeds.Add(core.Play(MeasureSeconds));
            }
            double gs = gameSpeeds.Average(), cs = coreSpeeds.Average();
            double ratio = gs / cs;
            Console.WriteLine($"sim_speed={gs.ToString("F0", inv)}");
            Console.WriteLine($"sim_speed_core={cs.ToString("F0", inv)}");
            Console.WriteLine($"sim_ratio_to_core={ratio.ToString("0.000", inv)}");
            Console.WriteLine($"sim_game_hours={(game.GameSeconds / 3600).ToString("F0", inv)}");
            Console.WriteLine($"sim_commits={game.Commits}");
            Console.WriteLine($"sim_prestiges={game.Prestiges}");
            Console.WriteLine($"sim_absences={game.Absences}");
            Console.WriteLine($"sim_videos={game.Videos}");
            Console.WriteLine($"sim_creatures_completed={game.Completed}");
            Console.WriteLine($"sim_alloc_bytes_per_game_second={(game.AllocatedBytes / Math.Max(1, game.MeasuredSeconds)).ToString("F1", inv)}");
            foreach (var e in game.Errors) Console.Error.WriteLine("error: " + e);
            if (ratio < Goal)
            {
                Console.Error.WriteLine($"sim: FAIL: the whole game plays {ratio:0.000} times as fast as its economy alone (goal {Goal} or above)");
                return 1;
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The whole game, played a second at a time.</summary>
    private sealed class GameRun : IDisposable
    {
        private readonly SqlitePrefs save;
        private readonly HeadlessHost host;
        private readonly InstantVideos videos;
        private readonly BioGameManager gm;
        private readonly BioUpgradeManager um;
        private readonly GameObject cell;
        private readonly Stopwatch sinceCommit = new();
        private int creature;
        private bool waitingForUnlock;
        private double nextAbsence = AbsentEvery, nextVideos = 0;

        public double GameSeconds, MeasuredSeconds;
        public long AllocatedBytes;
        public int Commits, Prestiges, Absences, Videos, Completed;

        public GameRun(string dir)
        {
            AdsManager.ResetState();
            save = new SqlitePrefs(dir);
            host = new HeadlessHost(seed: 1, prefs: save);
            host.World.Services.Set<IAudio>(new BenchServices.SilentAudio());
            host.World.Services.Set<IAnalyticsService>(new BenchServices.DiscardAnalytics());
            host.World.Log.MaxEntries = 1000;
            host.World.SkipFrameCallbacks = BenchServices.OnlyAnimates;
            BenchServices.DrawNothing(host);
            GameScenes.Register(host.World);
            host.Load(BioScene.Name);
            var refs = BioScene.Last ?? throw new InvalidOperationException("the Bio scene was not built");
            gm = refs.gameManager;
            um = refs.upgradeManager;
            cell = refs.cellButton.gameObject;
            InstantVideos? v = null;
            host.Build(() => v = new GameObject("SimVideos").AddComponent<InstantVideos>());
            videos = v!;
            AdsManager.InitAds(videos);
            host.Step(0f);
            AllCache.Existing?.StopLoading(); // the other mode's models are never shown here
            while (!um.BuyMax) um.NextMultiplier();
            creature = um.currentCreature;
            sinceCommit.Start();
        }

        public IEnumerable<string> Errors => host.Log.Entries.Where(e => e.level == LogLevel.Error).Take(5).Select(e => e.text);

        /// <summary>Plays for at least <paramref name="realSeconds"/>; game seconds per real second.</summary>
        public double Play(double realSeconds)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var wall = Stopwatch.StartNew();
            double played = 0;
            while (wall.Elapsed.TotalSeconds < realSeconds)
            {
                for (int k = 0; k < 100; k++) { Second(); played++; }
            }
            double speed = played / wall.Elapsed.TotalSeconds;
            MeasuredSeconds += played;
            AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            return speed;
        }

        private void Second()
        {
            Autoplay.PlaySecond(host, cell);
            GameSeconds++;
            if (!waitingForUnlock) Autoplay.BuyGreedily(gm, um, creature);
            else if (Autoplay.TryUnlock(gm, um, creature)) waitingForUnlock = false;
            if (!waitingForUnlock && creature + 1 < um.creatures.Length && Autoplay.Complete(um.creatures[creature]))
            {
                Completed++;
                waitingForUnlock = !Autoplay.TryUnlock(gm, um, ++creature);
            }
            if (gm.PrestigeAvailable())
            {
                gm.PrestigeYes();
                Prestiges++;
                creature = um.currentCreature;
                waitingForUnlock = false;
            }
            if (GameSeconds >= nextVideos)
            {
                nextVideos = GameSeconds + VideosEvery;
                int before = videos.Shown;
                gm.AdsX2();
                gm.AdsX2Clicks();
                Videos += videos.Shown - before;
            }
            if (GameSeconds >= nextAbsence)
            {
                nextAbsence = GameSeconds + AbsentEvery;
                // the game goes to the background (its moment written), the time passes, it comes back
                host.Pause(true);
                Commit();
                host.Clock.Advance(AbsentFor);
                host.Pause(false);
                var offline = gm.offlineController as OfflineCashController;
                if (offline != null && offline.PopupShowing) offline.CollectMoney();
                Absences++;
            }
            // the window's commits: every two seconds of real time while something changed, and when asked
            if (host.World.CommitRequested) { host.World.CommitRequested = false; Commit(); }
            else if (sinceCommit.Elapsed.TotalSeconds >= 2 && save.HasUnsavedChanges) Commit();
        }

        private void Commit()
        {
            save.Save();
            sinceCommit.Restart();
            Commits++;
        }

        public void Dispose()
        {
            host.Dispose();
            save.Dispose();
            AdsManager.ResetState();
        }
    }

    /// <summary>The economy alone, in memory, a second at a time as the economy benchmark drives it (taps, a tick, a time travel, spending).</summary>
    private sealed class CoreRun
    {
        private readonly EconomyCore core = EconomyBench.Cells();

        public double Play(double realSeconds)
        {
            var wall = Stopwatch.StartNew();
            double played = 0;
            while (wall.Elapsed.TotalSeconds < realSeconds)
            {
                EconomyBench.Round(core, 1000);
                played += 1000;
            }
            return played / wall.Elapsed.TotalSeconds;
        }
    }

    /// <summary>A video provider whose videos are always there and watched to the end at once.</summary>
    private sealed class InstantVideos : IAds
    {
        public int Shown;
        public override void InitAds() { }
        public override void ShowBanner() { }
        public override void HideBanner() { }
        public override void ShowInterstitial() { }
        public override bool IsRewardedAvailable() => true;

        public override void ShowRewarded(Action? rewardCallback)
        {
            Shown++;
            rewardCallback?.Invoke();
            RewardedAdCompleteEvent();
        }
    }
}
