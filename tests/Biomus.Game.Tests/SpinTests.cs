/*
 * Checks the prize wheel: the weighted draw, random chances and quantities, a spin from tap to
 * payout, the refill timer and the faces of the spin button. SpinRig wires a RouletteManager, a
 * Roulette with its tween, a CustomTimeBasedItem and a RewardManager in a small world and steps it
 * before a test looks. Tests then tap through spin.OnClick or call the wheel directly, and move
 * time with the host. Spins, videos left and the timer are stored under keys that begin with
 * timebaseditem_0, so seeding them before the rig is built sets the starting state. The badge test
 * runs the whole Bio scene instead.
 */
using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Model.Content;
using Biomus.Game.Services;

namespace Biomus.Game.Tests;

/// <summary>A wheel on its own: manager, wheel with its tween, spin button and prize dispatcher.</summary>
public sealed class SpinRig : IDisposable
{
    public readonly HeadlessHost host;
    /// <summary>
    /// The components are assigned inside the Build callback, which is why they are declared with
    /// null! and are ready only once the constructor has finished.
    /// </summary>
    public RouletteManager m = null!;
    public Roulette wheel = null!;
    public CustomTimeBasedItem spin = null!;
    public RewardManager rewards = null!;
    public GameObject prizeWindow = null!;

    /// <summary>
    /// The items become the wheel's sectors, and random makes the manager replace their chances and
    /// quantities. A test passes its own prefs to seed or read the stored counters.
    /// </summary>
    public SpinRig(RouletteItem[] items, bool random = false, IPrefsStore? prefs = null, DateTime? start = null)
    {
        host = new HeadlessHost(prefs: prefs, start: start);
        host.Build(() =>
        {
            // the shop currency a prize can pay into, as the mode scenes place it
            new GameObject("RewardedVideoController").AddComponent<RewardedVideoController>();
            var root = new GameObject("Spins");
            m = root.AddComponent<RouletteManager>();
            m.items = items;
            m.useRandomValues = random;
            var disc = new GameObject("Disc", root);
            var t = disc.AddComponent<TweenRotation>();
            // A turn takes two seconds, so the 2.5 s a test runs after a tap outlast it. The tween
            // starts disabled to keep the disc still until a spin.
            t.duration = 2f;
            t.enabled = false;
            wheel = disc.AddComponent<Roulette>();
            m.roulette = wheel;
            // The template returns a bare sector under the parent it is given, which is enough for
            // chances and angles without any artwork.
            m.sectorTemplate = p => new GameObject("Sector", p).AddComponent<RoulettePrize>();
            var b = new GameObject("Button", root);
            wheel.theButton = b.AddComponent<Button>();
            spin = b.AddComponent<CustomTimeBasedItem>();
            spin.available = true;
            spin.rouletteScript = wheel;
            // The three faces are empty objects, and tests read the button's face from which of
            // them is active.
            spin.freeButton = new GameObject("Free", b);
            spin.videoButton = new GameObject("Video", b);
            spin.crystalsButton = new GameObject("Crystals", b);
            spin.timerLabel = new GameObject("Timer", b).AddComponent<Label>();
            m.rouletteBtn = spin;
            rewards = root.AddComponent<RewardManager>();
            prizeWindow = new GameObject("Prize", root);
            // The window starts hidden, so finding it active later proves that a prize was handed
            // out.
            prizeWindow.SetActive(false);
            rewards.rewardWindow = prizeWindow;
        });
        // Two frames let the components start up, because tests read the button's state and the
        // sectors straight after construction.
        host.Step(2);
    }

    public void Dispose() => host.Dispose();
}

public sealed class SpinTests
{
    [Fact]
    public void TheWheelButtonsBadgeShowsTheSpinsLeftAndHidesAtNone()
    {
        var prefs = new MemoryPrefs();
        // A used prestige makes the Bio scene skip its guide, which would otherwise be open in a
        // fresh game.
        prefs.SetInt("PrestigeUsed", 1);
        using var g = new TestGame(prefs);
        g.host.Step();
        var button = PrizeWheelPopup.Last!.openButton;
        // The lookup includes inactive objects, since the badge may be hidden at this moment.
        var count = button.GetComponentsInChildren<Label>(includeInactive: true).First(l => l.name == "Count");
        var back = button.GetComponentsInChildren<SpriteWidget>(includeInactive: true).First(s => s.name == "CountBack");
        var spin = RouletteManager.Current!.rouletteBtn!;
        spin.coinsLeft = 2;
        // The badge follows coinsLeft on a frame, so each change needs a step before the check.
        g.host.Step();
        Assert.Equal("2", count.text);
        Assert.True(count.gameObject.ActiveSelf && back.gameObject.ActiveSelf);
        spin.coinsLeft = 0;
        g.host.Step();
        // The negated "or" demands that both the number and its background are hidden; one left
        // active fails.
        Assert.False(count.gameObject.ActiveSelf || back.gameObject.ActiveSelf);
    }

    /// <summary>
    /// Turns short tuples into wheel items, in the order given, which is also the order of the
    /// indexes PickDestination returns.
    /// </summary>
    static RouletteItem[] Items(params (RewardType type, int chance, int qty)[] p) =>
        p.Select(x => new RouletteItem { type = x.type, chance = x.chance, quantity = x.qty }).ToArray();

    [Fact]
    public void TheWeightedDrawFollowsTheCumulativeChancesAndTheLeftoverGoesToTheFirstPrize()
    {
        using var rig = new SpinRig(Items((RewardType.crystals, 10, 1), (RewardType.x2, 60, 1), (RewardType.timetravel, 20, 1)));
        var w = rig.wheel;
        // Chances 10, 60 and 20 give the ranges 0 to 9, 10 to 69 and 70 to 89. They add up to 90,
        // so the rolls 90 to 99 fall past the last range and return index 0.
        Assert.Equal(new[] { 0, 0, 1, 1, 2, 2, 0, 0 }, new[] { 0, 9, 10, 69, 70, 89, 90, 99 }.Select(w.PickDestination));

        // over a seeded source the shares follow the weights (first prize: 10 + the 10 left over)
        var counts = new int[3];
        for (int i = 0; i < 5000; i++) counts[w.PickDestination(Biomus.Engine.Random.Range(0, 100))]++;
        // The expected shares are 0.20, 0.60 and 0.20, and the bounds leave 0.03 or 0.04 on each
        // side for chance.
        Assert.InRange(counts[0] / 5000f, 0.17f, 0.23f);
        Assert.InRange(counts[1] / 5000f, 0.56f, 0.64f);
        Assert.InRange(counts[2] / 5000f, 0.17f, 0.23f);
    }

    [Fact]
    public void RandomValuesShareTheChancesAndSetTheQuantities()
    {
        var items = Items((RewardType.crystals, 50, 1), (RewardType.x2, 50, 1), (RewardType.x2clicks, 0, 1));
        // A range of 10 to 20 with a multiplier of 10 yields quantities from 100 to 200 in steps
        // of ten, which the check on num relies on.
        foreach (var i in items) { i.randomMultiplier = 10; i.randomValues = new Vector2(10, 20); }
        using var rig = new SpinRig(items, random: true);
        // The given chances 50, 50 and 0 are replaced by an even share, 100 / 3 = 33 in whole
        // numbers.
        Assert.All(rig.wheel.roulettePrizes, p => Assert.Equal(33, p.chance));
        Assert.All(rig.wheel.roulettePrizes, p => Assert.True(p.num % 10 == 0 && p.num >= 100 && p.num <= 200, p.num.ToString()));
        // Three shares of 33 cover the rolls 0 to 98, so 99 is the leftover that goes to the first
        // prize.
        Assert.Equal(0, rig.wheel.PickDestination(99));
        // Three sectors of 120 degrees have their middles at 60, 180 and 300. The object names
        // count from one, so index 1 is "Prize2".
        Assert.Equal(new[] { 60f, 180f, 300f }, rig.wheel.roulettePrizes.Select(p => p.angle));
        Assert.Equal("Prize2", rig.wheel.roulettePrizes[1].gameObject.name);
    }

    [Fact]
    public void AFreeSpinTurnsFourTimesToThePrizePaysItOnceAndStartsTheRefillTimer()
    {
        var prefs = new MemoryPrefs();
        using var rig = new SpinRig(Items((RewardType.money, 100, 250)), prefs: prefs);
        var vc = RewardedVideoController.Instance!;
        // The balance is noted before the spin, so the payout can be checked as an exact
        // difference.
        int shop = vc.currency;
        Assert.Equal(RouletteState.Free, rig.spin.state);
        Assert.Equal(1, rig.spin.coinsLeft); // the first run starts with one lucky spin

        rig.spin.OnClick();
        Assert.True(rig.wheel.isToGive);
        Assert.False(rig.wheel.theButton!.isEnabled);
        // A single sector spans the whole disc with its middle at 180 degrees, and four full turns
        // add 1440.
        Assert.Equal(new Vector3(0, 0, 180 + 1440), rig.wheel.Tween!.to);
        rig.spin.OnClick(); // a tap while the wheel turns does nothing
        rig.host.Run(2.5f);

        Assert.False(rig.wheel.isToGive);
        // A rise of exactly 250 also shows that the second tap did not lead to a second payout.
        Assert.Equal(shop + 250, vc.currency); // the shop currency, not cells
        Assert.True(rig.prizeWindow.ActiveSelf);
        Assert.Equal(0, prefs.GetInt("timebaseditem_0_coins_left", -1));
        Assert.Equal(RouletteState.Video, rig.spin.state);
        Assert.True(rig.spin.timerLabel!.gameObject.ActiveSelf);
        Assert.Equal("59 min 57 s", rig.spin.timerLabel.text); // 2.5 s of the hour have passed, in words rather than "59m:57s"

        // an hour later the empty counter refills by exactly one, with five video spins
        prefs.SetInt("timebaseditem_0_video_shown", 0);
        // The clock is cut loose from the frames so that it can jump an hour at once. The stored
        // video count was set to 0 just before, so the 5 read afterwards can only come from the
        // refill.
        rig.host.ClockFollowsFrames = false;
        rig.host.Clock.Advance(3600);
        rig.host.Step();
        Assert.Equal(RouletteState.Free, rig.spin.state);
        Assert.Equal(1, prefs.GetInt("timebaseditem_0_coins_left", -1));
        Assert.Equal(5, prefs.GetInt("timebaseditem_0_video_shown", -1));
        Assert.False(rig.spin.timerLabel.gameObject.ActiveSelf);
    }

    [Fact]
    public void SpinsWonWhileTheTimerRunsShowTheFreeFaceAndNoVideosLeftShowTheCrystalsFace()
    {
        var prefs = new MemoryPrefs();
        // The stored moment keeps the timer running and the video count is 0, so the rig comes up
        // on the crystals face. Both must be in the prefs before the rig is built.
        prefs.SetString("timebaseditem_0", StoredMoment.Encode(new DateTime(2026, 3, 10, 11, 30, 0), TimeZoneInfo.Local));
        prefs.SetInt("timebaseditem_0_video_shown", 0);
        using var rig = new SpinRig(Items((RewardType.x2, 100, 60)), prefs: prefs);
        Assert.Equal(RouletteState.Crystals, rig.spin.state);
        Assert.True(rig.spin.crystalsButton!.ActiveSelf);
        Assert.False(rig.spin.videoButton!.ActiveSelf);

        // Spins in hand take precedence over the running timer: the free face returns, the timer
        // label hides and the new count is stored at once.
        rig.m.AddCoins(3);
        Assert.Equal(RouletteState.Free, rig.spin.state);
        Assert.True(rig.spin.freeButton!.ActiveSelf);
        Assert.False(rig.spin.timerLabel!.gameObject.ActiveSelf);
        Assert.Equal(3, prefs.GetInt("timebaseditem_0_coins_left", 0));
        Assert.Equal(3, rig.m.CurrentCoins);
    }

    [Fact]
    public void TheSecondTurnStartsWhereTheFirstStopped()
    {
        using var rig = new SpinRig(Items((RewardType.milk, 50, 1), (RewardType.milk, 50, 1)));
        // Two equal sectors would have their middles at 90 and 270; these angles are set by hand
        // to give the sums below easy targets.
        rig.wheel.roulettePrizes[0].angle = 45;
        rig.wheel.roulettePrizes[1].angle = 90;
        var t = rig.wheel.Tween!;
        // Stands in for a finished first turn that stopped on the first prize, four full turns
        // included.
        t.to = new Vector3(0, 0, 45 + 1440);
        // a seed whose first draw lands on the second prize
        for (int seed = 1; seed < 100; seed++)
        {
            // Each seed is tried by peeking at its first draw; below 50 is the first prize, so the
            // search goes on.
            Biomus.Engine.Random.InitState(seed);
            if (Biomus.Engine.Random.Range(0, 100) < 50) continue;
            // Seeding again rewinds the peeked draw, so ApplyRotation receives the same number.
            Biomus.Engine.Random.InitState(seed);
            break;
        }
        rig.wheel.ApplyRotation();
        // The old target 1485 is reduced by its four full turns to 45, and the new one is 90 +
        // 1440 = 1530. Without that reduction the wheel would turn by only 45 degrees.
        Assert.Equal(new Vector3(0, 0, 45), t.from);
        Assert.Equal(new Vector3(0, 0, 1530), t.to);
    }
}
