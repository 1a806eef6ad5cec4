/*
 * Runs one strategy against a headless copy of the game and measures how long each creature takes.
 * Play builds the host, loads the scene, lists the creatures as targets in order, then hands over
 * to PlayOpen or PlayClosed. Both advance the game with Second and call Look, which may prestige,
 * spend crystals or watch videos, then unlocks, buys and moves to the next target. The fields
 * target, completed and waitingForUnlock carry progress from one look to the next, and times and
 * ratios gather in the result that Play returns.
 */
using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Analytics;
using Biomus.Game.Content;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Modes.Economy.UI;
using Biomus.Game.Model.Content;
using Biomus.Game.Model.Economy;
using Biomus.Game.Modes.Navigation;
using Biomus.Game.Services;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Bench;

/// <summary>
/// One strategy played over one mode's real scene, headless and a second at a time (five taps in each
/// second while the strategy taps). Every purchase, unlock, exchange and prestige goes through the game's
/// own operations; the strategy only chooses.
/// </summary>
public sealed class Sim
{
    private readonly bool museum;
    private readonly string strategy;
    private HeadlessHost host = null!;
    private ModeGameManager gm = null!;
    /// <summary>
    /// Play sets exactly one of bum and mum, and the rest of the class tells the two modes apart by
    /// testing bum for null.
    /// </summary>
    private BioUpgradeManager? bum;
    private MusUpgradeManager? mum;
    private GameObject tapGo = null!;
    private readonly Strategies.Result result = new();

    private double play;        // seconds of play (the game running)
    /// <summary>
    /// Only PlayClosed advances this, so the day figures of the other strategies stay at zero.
    /// </summary>
    private double calendar;    // seconds of calendar time (idle-closed)
    private double tapEarned, incomeEarned;
    /// <summary>
    /// Creatures in the order they are played. The bio scene has no halls, so its entries all carry
    /// hall 0.
    /// </summary>
    private readonly List<(int hall, int index)> targets = new();
    /// <summary>
    /// Indexes into targets that have been finished at least once. A prestige does not clear it, so
    /// replayed creatures are not counted again.
    /// </summary>
    private readonly HashSet<int> completed = new();
    private int target;
    /// <summary>
    /// True while the current target could not be unlocked yet. Look then buys nothing, which lets
    /// money build up for the unlock.
    /// </summary>
    private bool waitingForUnlock;
    private readonly Dictionary<VideoReward, double> nextVideo = new();

    public Sim(bool museum, string strategy)
    {
        this.museum = museum;
        this.strategy = strategy;
        result.Strategy = strategy;
        result.Mode = museum ? "mus" : "bio";
    }

    private bool Taps => strategy != "idle-open";
    /// <summary>
    /// Levels asked for in one purchase. The "max" strategy also gets 10 here, but quotes and buys
    /// with Purchases.Max instead.
    /// </summary>
    private int Request => strategy switch { "x1" => 1, "x100" => 100, _ => 10 };
    private bool TakesPrestige => strategy is "prestige" or "crystals";

    public Strategies.Result Play()
    {
        // The fixed seed starts each run from the same random state, so differences between
        // results come from the strategies.
        host = new HeadlessHost(seed: 1);
        // The host is disposed when Play returns, so a Sim is good for one run.
        using var _ = host;
        host.World.Services.Set<IAudio>(new BenchServices.SilentAudio());
        host.World.Services.Set<IAnalyticsService>(new BenchServices.DiscardAnalytics());
        host.World.Log.MaxEntries = 200;
        host.World.SkipFrameCallbacks = BenchServices.OnlyAnimates;
        BenchServices.DrawNothing(host);
        GameScenes.Register(host.World);
        if (museum)
        {
            host.Prefs.SetInt(MusTutorial.LastCheckKey, 1); // past the guide
            host.Load(MusScene.Name);
            var refs = MusScene.Last ?? throw new InvalidOperationException("the Mus scene was not built");
            gm = refs.gameManager;
            mum = refs.upgradeManager;
            tapGo = refs.tapButton.gameObject;
            for (int c = 0; c < mum.museumCategories.Length; c++)
                for (int i = 0; i < mum.museumCategories[c].creatures.Length; i++) targets.Add((c, i));
        }
        else
        {
            host.Prefs.SetInt("Upgrade0_5_2", 1); // past the guide (one free level of a part of the dog)
            host.Load(BioScene.Name);
            var refs = BioScene.Last ?? throw new InvalidOperationException("the Bio scene was not built");
            gm = refs.gameManager;
            bum = refs.upgradeManager;
            tapGo = refs.cellButton.gameObject;
            for (int i = 0; i < bum.creatures.Length; i++) targets.Add((0, i));
        }
        host.Step(0f);
        AllCache.Existing?.StopLoading();
        Manager.currentMultiplier = 1; // X10 chosen, as the screen starts
        Manager.ApplyMultiplier();
        var core = gm.Core;
        // These two running totals are used only for the taps-to-income ratio that Second records
        // at five minutes.
        core.Tapped += a => tapEarned += a;
        core.BoostsTicked += () => incomeEarned += core.Income * core.X2;
        core.GiftOpened += _ =>
        {
            if (strategy == "gift") gm.GetExtra();
            gm.Screen?.popupExtraClicks?.SetActive(false);
        };
        // If the first creature cannot be had at once, Look keeps trying on later seconds.
        waitingForUnlock = !Unlock(0);

        if (strategy == "idle-closed") PlayClosed();
        else PlayOpen();
        result.Prestiges = gm.PrestigeUsed;
        foreach (var e in host.Log.Entries.Where(e => e.level == LogLevel.Error).Take(3)) Console.Error.WriteLine("error: " + e.text);
        return result;
    }

    private UpgradeManagerBase Manager => (UpgradeManagerBase?)bum ?? mum!;

    private void PlayOpen()
    {
        while (completed.Count < targets.Count)
        {
            if (play / 60 > Strategies_Limit) { result.Stopped = "the play-time limit"; break; }
            Second(Taps);
            // The idle player looks in only when play is a multiple of 600 seconds, while the
            // other strategies look after each second.
            if (strategy != "idle-open" || play % Strategies_Look == 0) Look();
        }
    }

    /// <summary>
    /// In minutes: 80 hours of play.
    /// </summary>
    private const double Strategies_Limit = 80 * 60;
    /// <summary>
    /// In seconds: ten minutes between the looks of the idle-open player.
    /// </summary>
    private const double Strategies_Look = 600;

    /// <summary>The game closed but for three sessions of ten minutes a day, offline earnings collected at each.</summary>
    private void PlayClosed()
    {
        // A third of a day is 28,800 s. Less the 600 s session, that leaves a gap of 28,200 s, so
        // three rounds make one day.
        const double session = 600, gap = 86400.0 / 3 - session;
        var offline = gm.offlineController as OfflineCashController;
        while (completed.Count < targets.Count)
        {
            // Tested only between rounds, so a session under way is never cut short by the limit.
            if (calendar / 86400 > 120) { result.Stopped = "the 120-day limit"; break; }
            for (double t = 0; t < session && completed.Count < targets.Count; t++)
            {
                Second(true);
                calendar += 1;
                Look();
            }
            // The clock has to move between pausing and resuming, so that the game finds the whole
            // gap gone by when it wakes. The gap also follows the session that finishes the last
            // creature, but Look has stored its times by then.
            host.Pause(true);
            host.Clock.Advance(gap);
            calendar += gap;
            host.Pause(false);
            if (offline != null && offline.PopupShowing) offline.CollectMoney();
        }
    }

    private void Second(bool taps)
    {
        if (taps) Autoplay.PlaySecond(host, tapGo);
        else host.Step(1f);
        play += 1;
        // play grows in whole seconds, so the exact comparison with 300 hits. Taps that earned 600
        // against an income of 200 give 3, and no income at all gives infinity.
        if (play == 300 && double.IsNaN(result.Taps5Min)) { result.Taps5Min = incomeEarned > 0 ? tapEarned / incomeEarned : double.PositiveInfinity; }
    }

    // ---------------- a look at the game ----------------

    private void Look()
    {
        // A prestige waits until no unlock is pending. Play then restarts at the first creature,
        // which has to be unlocked again.
        if (TakesPrestige && gm.PrestigeAvailable() && !waitingForUnlock)
        {
            gm.PrestigeYes();
            target = 0;
            waitingForUnlock = !Unlock(0);
        }
        // Crystals and videos come before unlocking and buying, so what they bring in can be spent
        // in the same look.
        if (strategy == "crystals") SpendCrystals();
        if (strategy == "videos") WatchVideos();
        if (waitingForUnlock)
        {
            if (!Unlock(target)) return;
            waitingForUnlock = false;
        }
        Buy();
        // Moves past finished creatures. A newly unlocked one gets its first purchases at the next
        // look, because Buy is not called again here.
        while (IsComplete(target))
        {
            // Add returns false for a creature finished before a prestige, so its point on the
            // curve and its times keep their first values.
            if (completed.Add(target))
            {
                // One point is the minutes so far and the share finished: the third of 12
                // creatures gives 0.25. The idle-closed player is timed by the calendar, the
                // others by play.
                result.Curve.Add((strategy == "idle-closed" ? calendar / 60 : play / 60, completed.Count / (double)targets.Count));
                if (target == 0)
                {
                    result.FirstMin = play / 60;
                    result.FirstDays = calendar / 86400;
                    var c = gm.Core;
                    // Tap earnings per second over income per second: 5 taps of 20 cells against
                    // an income of 50 with X2 at 1 give 2.
                    result.TapsAtFirst = Taps ? TapsPerSecond * c.CellsForClick / (c.Income * c.X2) : 0;
                }
                if (completed.Count == targets.Count)
                {
                    result.AllMin = play / 60;
                    result.AllDays = calendar / 86400;
                    return;
                }
            }
            if (target + 1 >= targets.Count) return;
            target++;
            if (!Unlock(target)) { waitingForUnlock = true; return; }
        }
    }

    /// <summary>
    /// Used for ratios and paybacks only. Autoplay.PlaySecond does the tapping, so changing this
    /// number does not change how often the player taps.
    /// </summary>
    private const int TapsPerSecond = 5;
    // a video as the local network plays it: its countdown after a load of 2-4 s
    private const double VideoSeconds = LocalAdNetwork.RewardedVideoSeconds + 3;

    // ---------------- buying ----------------

    private IEnumerable<UpgradeInfo> Parts(int t)
    {
        var (hall, i) = targets[t];
        if (bum != null) return bum.creatures[i].groupInfos.SelectMany(g => g.upgradeInfos);
        return mum!.museumCategories[hall].creatures[i].groupInfos.SelectMany(g => g.upgradeInfos);
    }

    /// <summary>
    /// Bonus levels do not count, and a creature without parts is complete at once.
    /// </summary>
    private bool IsComplete(int t) => Parts(t).All(u => u.level >= u.maxLevel);

    /// <summary>
    /// A requirement without an upgradeInfo is passed over as met.
    /// </summary>
    private static bool Met(UpgradeInfo u)
    {
        foreach (var r in u.requires)
            if (r.upgradeInfo != null && r.upgradeInfo.level < r.level) return false;
        return true;
    }

    private UpgradeInfo TapPower => bum != null ? bum.upgradeClickBonus : mum!.upgradeClickBonus;

    /// <summary>
    /// Repeats single purchases, each judged on fresh prices, until the strategy declines. The
    /// guard ends a look after 10,000 purchases.
    /// </summary>
    private void Buy()
    {
        for (int guard = 0; guard < 10_000; guard++)
            if (!BuyOne()) return;
    }

    /// <summary>One purchase by the strategy's rule; false when it buys nothing now.</summary>
    private bool BuyOne()
    {
        // The offline upgrades come first, length before maximum. Each success returns at once and
        // Buy calls again, so parts are reached only when neither can be bought.
        if (strategy == "idle-closed")
        {
            var ext = bum != null ? new UpgradeInfo[] { bum.upgradeOfflineLength, bum.upgradeOfflineMax } : new UpgradeInfo[] { mum!.upgradeOfflineLength, mum.upgradeOfflineMax };
            foreach (var e in ext)
                if (Purchases.Buy(gm, e, PurchaseKind.Extra, 1).CanBuy) return true;
        }
        UpgradeInfo? cheapest = null;
        PurchaseQuote cq = default;
        UpgradeInfo? bestPay = null;
        PurchaseQuote bq = default;
        double bestPayback = double.MaxValue;
        foreach (var u in Parts(target))
        {
            if (u.level >= u.maxLevel || !Met(u)) continue;
            int req = strategy == "max" ? Purchases.Max : Request;
            var q = Purchases.Quote(gm, u, PurchaseKind.Levels, req);
            // Affordability is not tested here. The cheapest part may be out of reach, and then
            // the strategy saves for it rather than taking a dearer one.
            if (cheapest == null || q.Price < cq.Price) { cheapest = u; cq = q; }
            // Price over added income is the time to earn the price back: 1000 for 4 more per
            // second takes 250 s. A part that adds no income can never be the best.
            double pb = q.IncomeAdded > 0 ? q.Price / q.IncomeAdded : double.MaxValue;
            if (pb < bestPayback) { bestPayback = pb; bestPay = u; bq = q; }
        }
        switch (strategy)
        {
            case "max":
            {
                if (cheapest == null) return false;
                // Waits for a batch of 100 levels, or for what is left: at level 200 of 250 it
                // waits until 50 are affordable. The purchase itself asks for the maximum and may
                // exceed the batch.
                int want = Math.Min(100, cheapest.maxLevel - cheapest.level);
                if (Purchases.AffordableLevels(cheapest, gm.Money, want) < want) return false; // saving up
                return Purchases.Buy(gm, cheapest, PurchaseKind.Levels, Purchases.Max).CanBuy;
            }
            case "tap-first":
            {
                // tap power when it is affordable and pays back faster than the best organ, else X10
                var tq = Purchases.Quote(gm, TapPower, PurchaseKind.Extra, 1);
                // bestPayback also covers parts that cannot be afforded yet, so tap power must
                // beat the best part of all, not just the best within reach.
                if (tq.CanBuy && tq.Price / TapGain() < bestPayback) return Purchases.Buy(gm, TapPower, PurchaseKind.Extra, 1).CanBuy;
                return cheapest != null && Purchases.Buy(gm, cheapest, PurchaseKind.Levels, Request).CanBuy;
            }
            case "payback":
            {
                // the best payback of what can be bought now: parts at X10, their paid bonus levels and tap power
                UpgradeInfo? item = null;
                var kind = PurchaseKind.Levels;
                double best = double.MaxValue;
                foreach (var u in Parts(target))
                {
                    // A part at its top level stays in the running while it has bonus levels left
                    // to buy.
                    if (u.level >= u.maxLevel && u.bonusLevel >= u.bonusMaxLevel) continue;
                    if (!Met(u)) continue;
                    var q = Purchases.Quote(gm, u, PurchaseKind.Levels, Request);
                    if (q.CanBuy && q.IncomeAdded > 0 && q.Price / q.IncomeAdded < best) { best = q.Price / q.IncomeAdded; item = u; kind = PurchaseKind.Levels; }
                    // Bonus levels are considered only once the part has a level of its own.
                    if (u.level == 0) continue;
                    q = Purchases.Quote(gm, u, PurchaseKind.Bonus, 1);
                    if (q.CanBuy && q.IncomeAdded > 0 && q.Price / q.IncomeAdded < best) { best = q.Price / q.IncomeAdded; item = u; kind = PurchaseKind.Bonus; }
                }
                var tq = Purchases.Quote(gm, TapPower, PurchaseKind.Extra, 1);
                if (tq.CanBuy && tq.Price / TapGain() < best) { item = TapPower; kind = PurchaseKind.Extra; }
                if (item == null) return false;
                // Levels go in batches of Request, bonus levels and tap power one at a time.
                return Purchases.Buy(gm, item, kind, kind == PurchaseKind.Levels ? Request : 1).CanBuy;
            }
            default:
                if (cheapest == null) return false;
                return Purchases.Buy(gm, cheapest, PurchaseKind.Levels, Request).CanBuy;
        }
    }

    /// <summary>What one more level of tap power adds per second of tapping.</summary>
    private double TapGain()
    {
        var c = gm.Core;
        int l = TapPower.level;
        // A level multiplies the tap value by this step, so the gain is the step less one. With 20
        // cells per doubled tap and a step of 1.15, five taps a second gain 15.
        double step = l < 79 ? c.cellForClickBoost : 1.15;
        double perTap = c.basicCellForClick * c.TapFactor() * 2d; // the combo doubles a steady tapper's taps
        return TapsPerSecond * perTap * (step - 1d);
    }

    // ---------------- unlocking ----------------

    private bool Unlock(int t)
    {
        // True means the creature is now the one in play. False leaves the caller to set
        // waitingForUnlock and try again.
        var (hall, i) = targets[t];
        if (bum != null) return Autoplay.TryUnlock((BioGameManager)gm, bum, i);
        var um = mum!;
        var ex = um.museumCategories[hall].creatures[i];
        if (um.IsPlayable(hall, i))
        {
            if (!ex.isUnlocked) um.UnlockCreature(hall, i);
            else um.ChooseCreature(hall, i);
            return true;
        }
        switch (ex.priceType)
        {
            case MusPrice.Coins:
                // The balance is checked first, then the creature is selected, because the buying
                // call takes no argument and acts on the selection. The answer is read back from
                // isUnlocked rather than assumed.
                if (!gm.CheckMoney(ex.costFloat)) return false;
                um.SelectCreatureToBuy(hall, i);
                um.TryToBuyCreature();
                return ex.isUnlocked;
            case MusPrice.Crystals:
                if (gm.Crystalls < ex.costInt) return false;
                um.SelectCreatureToBuy(hall, i);
                um.TryToBuyCreatureCrystals();
                return ex.isUnlocked;
            case MusPrice.Ads:
                // This price is paid in play time, so it never has to wait for a balance.
                WatchFor(VideoSeconds);
                um.SelectCreatureToBuy(hall, i);
                um.AfterAds();
                return ex.isUnlocked;
            default:
                return false;
        }
    }

    // ---------------- videos and crystals ----------------

    /// <summary>The player watches a video: the game runs on untouched for its length.</summary>
    private void WatchFor(double seconds)
    {
        // A fraction rounds up, so 30.5 runs 31 seconds. They count as play, but nothing is tapped
        // or bought in them.
        for (int s = 0; s < seconds; s++) Second(false);
    }

    private void WatchVideos()
    {
        foreach (var kind in new[] { VideoReward.TimeTravel, VideoReward.X2, VideoReward.X2Clicks })
        {
            if (!VideoPacing.Ready(kind)) continue;
            // Each reward is given only after its own video has run, so a look with all three
            // ready takes three video lengths.
            WatchFor(VideoSeconds);
            VideoPacing.Watched(kind);
            switch (kind)
            {
                case VideoReward.TimeTravel: gm.AfterAdsTimeTravel(); break;
                case VideoReward.X2: gm.AfterAdsX2(); break;
                case VideoReward.X2Clicks: gm.AfterAdsX2Clicks(); break;
            }
        }
    }

    /// <summary>Crystals go where they shorten the game most: a day of income at once, the best rate of the shop.</summary>
    private void SpendCrystals()
    {
        // the shop's time travel with the most income per crystal
        var best = BoostScreen.Items.Where(i => i.type == ShopType.TimeTravel).OrderByDescending(i => i.value / i.price).First();
        // never just before a prestige, which would throw the balance away
        if (gm.PrestigeAvailable()) return;
        while (gm.Crystalls >= best.price) gm.TimeTravelForCrystals(best.price, best.value);
    }
}
