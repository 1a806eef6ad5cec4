/*
 * Tests the purchase button and what surrounds it: taps and holds, requirement lines, locks,
 * rewards for a full item, refusals and the multiplier. Most tests create an UpgradeRig, which
 * places the managers and the real button layouts around hand-made items; rig.Button binds an
 * item, and the host's clicks, presses and frame steps drive it. The managers load saved values
 * while the rig is being created, so a test sets an item's level only afterwards. The recorder
 * keeps the reported events for counting. The last test runs the full scene through TestGame,
 * because it needs the unlock popup and a pointer that hits what is on top.
 */
using Biomus.Engine;
using Biomus.Game.Analytics;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;
using Biomus.Game.Model.Economy;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Modes.Upgrades;
using Biomus.Game.Modes.Upgrades.UI;

namespace Biomus.Game.Tests;

using Analytics = Biomus.Game.Analytics.Analytics;

/// <summary>Records the events the game reports.</summary>
internal sealed class UpgradeEventsRecorder : IAnalyticsService
{
    public readonly List<(string name, IReadOnlyList<AnalyticsParameter> parameters)> events = new();

    /// <summary>
    /// Answers with an already finished task, so nothing has to wait for the analytics to become
    /// available.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);
    public void SetAnalyticsCollectionEnabled(bool enabled) { }
    public void SetUserProperty(string name, string value) { }
    public void SetMinimumSessionDuration(TimeSpan duration) { }
    public void SetSessionTimeoutDuration(TimeSpan duration) { }
    public void LogEvent(string name) => events.Add((name, Array.Empty<AnalyticsParameter>()));
    /// <summary>
    /// ToArray evaluates the parameters at once and stores its own array, so a caller that changes
    /// its list later does not alter the record.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => events.Add((name, parameters.Select(p => p.Kept).ToArray()));
    public int Count(string name) => events.Count(e => e.name == name);
}

/// <summary>
/// The managers of the Bio screen with hand-made creatures and the real button layouts on a canvas; the
/// game manager's own frame is switched off so no income arrives while a test holds a button.
/// </summary>
internal sealed class UpgradeRig : IDisposable
{
    public readonly HeadlessHost host;
    public readonly UpgradeEventsRecorder analytics = new();
    /// <summary>
    /// These are filled in by the build callback in the constructor, before wire runs, which is why
    /// they start as null!.
    /// </summary>
    public BioGameManager gm = null!;
    public BioUpgradeManager um = null!;
    public BioUIController ui = null!;
    public BioSoundManager sounds = null!;
    public GameObject canvas = null!;
    public GameObject notEnough = null!, notAds = null!;

    /// <summary>
    /// Money, crystals and the prestige count go into the prefs before Build, because the managers
    /// take them from there. Crystals start at 0, so a test can read a reward as the plain balance.
    /// The wire callback runs last in the build, when the managers already exist but no frame has
    /// passed.
    /// </summary>
    public UpgradeRig(Creature[] creatures, float money = 1e6f, int prestigeUsed = 0, string language = "English",
        Action<UpgradeRig>? wire = null)
    {
        host = new HeadlessHost();
        host.Device.Language = language;
        host.Prefs.SetFloat(BioGameManager.MoneyKey, money);
        host.Prefs.SetInt(BioGameManager.CrystalsKey, 0);
        host.Prefs.SetInt(BioGameManager.PrestigeUsedKey, prestigeUsed);
        host.World.Services.Set<IAnalyticsService>(analytics);
        host.Build(() =>
        {
            canvas = new GameObject("Canvas");
            canvas.AddComponent<UIRoot>();
            sounds = new GameObject("Sounds").AddComponent<BioSoundManager>();
            gm = new GameObject("Game").AddComponent<BioGameManager>();
            ui = new GameObject("Screen").AddComponent<BioUIController>();
            ui.notEnough = new[] { Notice("NotEnough", out notEnough) };
            ui.notAds = new[] { Notice("NotAds", out notAds) };
            um = new GameObject("Upgrades").AddComponent<BioUpgradeManager>();
            um.creatures = creatures;
            new GameObject("Analytics").AddComponent<Analytics>();
            wire?.Invoke(this);
        });
        host.Step();
        // Switched off only after the first step, so the manager still takes part in the opening
        // frame and the balance is loaded.
        gm.enabled = false;
    }

    /// <summary>
    /// The notice starts hidden, so finding it active later means that the game showed it.
    /// </summary>
    private EffectClick Notice(string name, out GameObject go)
    {
        go = new GameObject(name, canvas);
        go.SetActive(false);
        return go.AddComponent<EffectClick>();
    }

    public int Errors => sounds.soundNot.playCount;
    public double Money => gm.Money;

    /// <summary>A purchase button of screen group 0 bound to an item.</summary>
    public BioUpgrade Button(BioUpgradeInfo item)
    {
        // Replaces the whole of groupBtns, so a second call would drop the earlier button from the
        // manager's list; a test with several buttons fills the list itself. The step gives the
        // new button a frame before an item is bound to it.
        var b = PurchaseButtonLayout.Build(canvas, "Upgrade" + item.index);
        um.groupBtns = new[] { new GroupBtn(new IUpgradeButton[] { b }) };
        host.Step();
        b.SetInfo(item);
        return b;
    }

    /// <summary>Sets the multiplier by index into { 1, 10, 100 }.</summary>
    public void Multiplier(int index)
    {
        // Setting the index alone is not enough: ApplyMultiplier has to follow for the bound
        // buttons to take on the new amount and price. A rig that never calls this buys ten levels
        // at a time.
        um.currentMultiplier = index;
        um.ApplyMultiplier();
    }

    /// <summary>
    /// With costCoeff at 0 a level costs basicCost x 1.001^level, the formula the tests use for
    /// their expected prices. A boost of 0 keeps purchases from adding income, and the ru: prefix
    /// shows in a text which of the two names was used.
    /// </summary>
    public static BioUpgradeInfo Item(int group, int index, float basicCost = 10f, float costCoeff = 0f, int maxLevel = 100,
        string name = "Organ", bool isLast = false, int creature = 0) => new()
        {
            creature = creature, group = group, index = index, basicCost = basicCost, costCoeff = costCoeff, maxLevel = maxLevel,
            boostPerLevel = 0f, isLast = isLast, myName = name, ruName = "ru:" + name,
        };

    /// <summary>
    /// The position of an array becomes the group's place in the creature, so a test with an item
    /// of group 2 passes empty arrays for groups 0 and 1.
    /// </summary>
    public static Creature Creature(params BioUpgradeInfo[][] groups) => new()
    {
        name = "test",
        isUnlocked = true,
        groupInfos = groups.Select((g, i) => new GroupInfo("g" + i, g)).ToArray(),
    };

    public void Dispose() => host.Dispose();
}

public class PurchaseButtonTests
{
    private const float Dt = 1f / 128f; // exact in binary, so the frame times add up exactly

    [Fact]
    public void HoldBuysNothingBeforeHalfASecondThenRepeatsFasterAndFaster()
    {
        // A price near one cell and a limit of 5000 levels make sure that neither the balance nor
        // a full item ends the long hold.
        var item = UpgradeRig.Item(0, 0, basicCost: 1f, maxLevel: 5000);
        using var rig = new UpgradeRig(new[] { UpgradeRig.Creature(new[] { item }) });
        rig.Multiplier(0);
        var b = rig.Button(item);

        // a short hold buys nothing, the tap delivered with a release buys once
        rig.host.Hold(b.gameObject, 0.4f, Dt);
        Assert.Equal(0, item.level);
        rig.host.Click(b.gameObject, Dt);
        Assert.Equal(1, item.level);

        // a long hold: the purchase times
        rig.host.Press(b.gameObject);
        rig.host.Step(Dt);
        // Taken after the first frame of the press, so the purchase times count from the moment
        // the button has seen the finger.
        double pressedAt = rig.host.World.Time.realtimeSinceStartup;
        var times = new List<double>();
        int last = item.level;
        for (int frame = 0; frame < 128 * 5; frame++)
        {
            rig.host.Step(Dt);
            if (item.level != last)
            {
                // A frame may buy one level at most, even when the repeats have become fast.
                Assert.Equal(last + 1, item.level);
                last = item.level;
                times.Add(rig.host.World.Time.realtimeSinceStartup - pressedAt);
            }
        }
        rig.host.Release(b.gameObject);
        rig.host.Step(Dt);

        // Half a second is 64 frames of 1/128 s. The wait must be exceeded, not just reached, so
        // the first purchase falls on frame 65, at 0.5078125 s.
        Assert.Equal(0.5 + Dt, times[0], 6);                        // the first frame after more than 0.5 s
        var gaps = times.Zip(times.Skip(1), (x, y) => y - x).ToArray();
        // Each speed lasts for three purchases. A purchase can only fall on a frame, so a gap may
        // run over by up to one frame: 1/3 s is 42.7 frames and becomes 43, about 0.336 s.
        double[] expected = { 0.5, 0.5, 0.5, 1.0 / 3, 1.0 / 3, 1.0 / 3, 0.25, 0.25, 0.25, 0.2 };
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(gaps[i], expected[i], expected[i] + Dt + 1e-9);

        // after release nothing more is bought
        int after = item.level;
        // A full second without a finger is twice the longest interval, enough for a leftover
        // repeat to show itself.
        rig.host.Step(128, Dt);
        Assert.Equal(after, item.level);
    }

    /// <summary>
    /// The values fit 1 / (2 + presses / 3) with whole-number division and a floor of 0.035 s. At
    /// 80 presses 80 / 3 is 26, giving 1/28; at 81 it is 27, and 1/29 would be about 0.0345, so the
    /// floor applies.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, 1f / 3f)]
    [InlineData(6, 0.25f)]
    [InlineData(80, 1f / 28f)]
    [InlineData(81, 0.035f)]
    [InlineData(500, 0.035f)]
    public void RepeatIntervalByPresses(int presses, float interval) =>
        Assert.Equal(interval, BioUpgrade.PressSpeed(presses), 5);

    [Fact]
    public void FailingRepeatsStaySilentForFifteenHundredthsOfASecond()
    {
        // cheap levels, so the cells run out while the repeats are already fast
        var item = UpgradeRig.Item(0, 0, basicCost: 1f, maxLevel: 5000);
        // Adds up the prices of levels 0 to 39, about 40.79 cells. The extra half cell absorbs
        // rounding but is far below the price of one more level, so exactly 40 can be bought.
        float money = 0;
        for (int l = 0; l < 40; l++) money += MathF.Pow(1.001f, l);
        using var rig = new UpgradeRig(new[] { UpgradeRig.Creature(new[] { item }) }, money: money + 0.5f);
        rig.Multiplier(0);
        var b = rig.Button(item);

        rig.host.Press(b.gameObject);
        var errorTimes = new List<double>();
        var failingRepeats = new List<(double time, float interval)>();
        int presses = 0, errors = rig.Errors;
        for (int frame = 0; frame < 128 * 12; frame++)
        {
            int levelBefore = item.level;
            rig.host.Step(Dt);
            double now = rig.host.World.Time.realtimeSinceStartup;
            // A grown press count means the hold repeated in this frame. If the level did not
            // change, that repeat was refused, and pressTimer then holds the wait until the next
            // one.
            bool repeated = b._presses > presses;
            presses = b._presses;
            if (repeated && item.level == levelBefore) failingRepeats.Add((now, b.pressTimer));
            if (rig.Errors > errors) { errorTimes.Add(now); errors = rig.Errors; }
        }

        Assert.Equal(40, item.level);
        Assert.True(rig.notEnough.ActiveSelf);
        Assert.Equal(failingRepeats[0].time, errorTimes[0]);               // the first refusal is heard at once
        // Far more refusals than sounds shows that the muting is really at work; with a sound for
        // each refusal the gap checks would say little.
        Assert.True(failingRepeats.Count > errorTimes.Count * 2, $"{failingRepeats.Count} refusals, {errorTimes.Count} heard");
        for (int i = 1; i < errorTimes.Count; i++)
        {
            double gap = errorTimes[i] - errorTimes[i - 1];
            int j = failingRepeats.FindIndex(r => r.time == errorTimes[i]);
            // Both lists store the same time value, so the exact match finds the refusal that was
            // heard. The first sound belongs to refusal 0, so from i = 1 on there is an earlier
            // entry to read.
            float interval = failingRepeats[j - 1].interval;         // the wait set by the repeat before it
            // A sound can only come with a repeat. Once the 0.15 s are over, the longest further
            // wait is one interval plus the frame it lands on.
            Assert.InRange(gap, 0.15, 0.15 + interval + Dt);           // heard again on the first repeat after 0.15 s
        }
        Assert.True(errorTimes.Count >= 5);
    }

    public static TheoryData<int, int, string[], bool[]> RequirementCases => new()
    {
        // requirements, how many met, the four lines (null text = hidden), colours met?
        { 2, 1, new[] { "\u2713 Needs A0 level 5", "Needs A1 level 5", "", "" }, new[] { true, false, false, false } },
        { 4, 2, new[] { "Needs every part complete", "\u2713 Needs A1 level 5", "Needs A2 level 5", "Needs A3 level 5" }, new[] { false, true, false, false } },
        { 5, 0, new[] { "Needs every part complete", "", "", "" }, new[] { false, false, false, false } },
        { 7, 3, new[] { "Needs every part complete", "", "", "" }, new[] { false, false, false, false } },
    };

    [Theory]
    [MemberData(nameof(RequirementCases))]
    public void RequirementLines(int count, int met, string[] lines, bool[] metColour)
    {
        // The required items take the indices from 1 up, because the locked item itself is item 0
        // of the same group.
        var others = Enumerable.Range(0, count).Select(i => UpgradeRig.Item(0, i + 1, name: "A" + i)).ToArray();
        var item = UpgradeRig.Item(0, 0, name: "Locked");
        item.requires = others.Select(o => new Require(5, o)).ToArray();
        using var rig = new UpgradeRig(new[] { UpgradeRig.Creature(others.Prepend(item).ToArray()) });
        for (int i = 0; i < met; i++) others[i].level = 5;   // the manager loaded the saved levels (0) at creation
        var b = rig.Button(item);

        Assert.False(b.CheckIsAvailable());
        Assert.True(b.locker!.ActiveSelf);
        for (int k = 0; k < 4; k++)
        {
            var line = b.need[k]!;
            Assert.Equal(lines[k].Length > 0, line.gameObject.ActiveSelf);
            // A hidden line may keep any text and colour, so only its visibility is checked.
            if (lines[k].Length == 0) continue;
            Assert.Equal(lines[k], line.text);
            Assert.Equal(metColour[k] ? rig.um.colorUnlocked : rig.um.colorLocked, line.color);
        }
    }

    [Fact]
    public void RequirementLinesInRussian()
    {
        var others = Enumerable.Range(0, 4).Select(i => UpgradeRig.Item(0, i + 1, name: "A" + i)).ToArray();
        var item = UpgradeRig.Item(0, 0);
        item.requires = others.Select(o => new Require(7, o)).ToArray();
        using var rig = new UpgradeRig(new[] { UpgradeRig.Creature(others.Prepend(item).ToArray()) }, language: "Russian");
        var b = rig.Button(item);
        Assert.Equal(Texts.In("ru", "upgrade.needs_every_part_complete"), b.need[0]!.text);
        Assert.Equal(Texts.In("ru", "upgrade.needs") + "ru:A1" + Texts.In("ru", "upgrade.level") + "7", b.need[1]!.text);
    }

    [Fact]
    public void UnlockIsDetectedOncePerBinding()
    {
        var first = UpgradeRig.Item(0, 0, name: "Heart");
        var second = UpgradeRig.Item(0, 1, name: "Lungs");
        var free = UpgradeRig.Item(0, 2, name: "Skin");
        second.requires = new[] { new Require(3, first) };
        using var rig = new UpgradeRig(new[] { UpgradeRig.Creature(new[] { first, second, free }) }, language: "Russian");
        // The three buttons are built by hand and listed together, since rig.Button would leave
        // only the last one in the manager's list.
        var bFirst = PurchaseButtonLayout.Build(rig.canvas, "B0");
        var bSecond = PurchaseButtonLayout.Build(rig.canvas, "B1");
        var bFree = PurchaseButtonLayout.Build(rig.canvas, "B2");
        var bonus = BonusButtonLayout.Build(rig.canvas);
        // The bonus button is attached before the item is bound, so that the first drawing of the
        // lock can already hide it.
        second.SetBonus(bonus);
        rig.um.groupBtns = new[] { new GroupBtn(new IUpgradeButton[] { bFirst, bSecond, bFree }) };
        rig.host.Step();
        bFirst.SetInfo(first);
        bSecond.SetInfo(second);
        bFree.SetInfo(free);
        // the log is English whatever the language of play
        int Unlocks(string name) => rig.host.Log.Entries.Count(e => e.text == "UNLOCK " + name);

        Assert.True(bSecond.locker!.ActiveSelf);
        Assert.False(bonus.gameObject.ActiveSelf);               // a locked item hides its bonus upgrade
        Assert.False(bFree.locker!.ActiveSelf);

        // buying the required levels unlocks it: once, however often it is redrawn
        rig.Multiplier(0);
        rig.host.Press(bFree.gameObject);                       // a hold in progress on another button
        // At X1 three taps bring the first item to exactly level 3, and the third tap is the one
        // that unlocks the second item.
        for (int i = 0; i < 3; i++) rig.host.Click(bFirst.gameObject);
        Assert.Equal(3, first.level);
        Assert.Equal(1, Unlocks("Lungs"));
        Assert.False(bSecond.locker.ActiveSelf);
        Assert.True(bSecond.unlocked!.ActiveSelf);
        Assert.True(bonus.gameObject.ActiveSelf);
        Assert.False(bFree.isRealPressed);                      // every hold stopped
        rig.um.UpdateUIAll();
        rig.host.Click(bFirst.gameObject);
        Assert.Equal(1, Unlocks("Lungs"));

        // rebinding an unlocked item does not fire again; rebinding a locked one does once it unlocks
        bSecond.SetInfo(second);
        rig.um.UpdateUIAll();
        Assert.Equal(1, Unlocks("Lungs"));
        // Dropping the level alone does not prepare a second unlock. Binding the item again while
        // its requirement is unmet does, and reaching level 3 once more is then reported as a new
        // unlock.
        first.SetLevel(0);
        bSecond.SetInfo(second);
        Assert.True(bSecond.locker.ActiveSelf);
        first.SetLevel(3);
        rig.um.UpdateUIAll();
        Assert.Equal(2, Unlocks("Lungs"));

        // an item without requirements never shows as locked nor fires
        Assert.Equal(0, Unlocks("ru:Skin"));
    }

    public static TheoryData<bool, int, int, bool> CompletionCases => new()
    {
        // isLast, creature, prestige used, rate prompt offered
        { false, 0, 0, false },
        { true, 0, 0, true },
        { true, 0, 1, false },
        { true, 1, 0, false },
    };

    [Theory]
    [MemberData(nameof(CompletionCases))]
    public void CompletingAnItemPaysCrystals(bool isLast, int creature, int prestigeUsed, bool ratePrompt)
    {
        var item = UpgradeRig.Item(2, 1, basicCost: 10f, maxLevel: 23, isLast: isLast, creature: creature);
        // Simple creatures fill the places before the one under test, so that its position in the
        // array matches the creature index its items carry.
        var creatures = Enumerable.Range(0, creature + 1)
            .Select(c => c == creature
                ? UpgradeRig.Creature(Array.Empty<BioUpgradeInfo>(), Array.Empty<BioUpgradeInfo>(), new[] { UpgradeRig.Item(2, 0, creature: c), item })
                : UpgradeRig.Creature(new[] { UpgradeRig.Item(0, 0, creature: c) }))
            .ToArray();
        using var rig = new UpgradeRig(creatures, money: 1e5f, prestigeUsed: prestigeUsed);
        // Set after the rig is created, because loading the save would overwrite it. The usual ten
        // levels are cut to the three that remain, which is why the button shows +3.
        item.level = 20;                                         // 3 levels left, multiplier 10
        var b = rig.Button(item);
        int offered = 0;
        void Count(BioUpgrade _) => offered++;
        BioUpgrade.RatePromptOffered += Count;
        try
        {
            Assert.Equal("+3", b.levelsToAddText!.text);
            double price = b.cost;
            // A purchase of several levels costs the sum of their own prices, here levels 20, 21
            // and 22 at basicCost 10: about 30.64 cells, not three times the first price.
            Assert.Equal(10d * (Math.Pow(1.001, 20) + Math.Pow(1.001, 21) + Math.Pow(1.001, 22)), price, 9);
            int fanfares = rig.sounds.soundFullUpgrade.playCount;

            rig.host.Click(b.gameObject);

            Assert.Equal(23, item.level);
            Assert.Equal(1e5f - price, rig.Money);
            // An ordinary item pays 1 crystal when it is full; the item marked as last brings the
            // total to 15, for either creature and with or without an earlier prestige.
            Assert.Equal(isLast ? 15 : 1, rig.gm.Crystalls);
            Assert.Equal(fanfares + 1, rig.sounds.soundFullUpgrade.playCount);
            Assert.Equal(isLast ? 1 : 0, rig.host.Prefs.GetInt("CreatureCompeted" + creature, 0));
            var final = Assert.Single(rig.analytics.events, e => e.name == "Final_Object");
            // The event names the item by creature, group and index, so this item of creature 0 is
            // reported as 0_2_1.
            Assert.Equal(new AnalyticsParameter("Upgrade_Index", creature + "_2_1"), Assert.Single(final.parameters));
            Assert.Equal(isLast ? 1 : 0, rig.analytics.Count(BioUpgrade.CreatureCompleteEvents[creature]));
            Assert.Equal(isLast, rig.host.Log.Contains("End Creature"));
            Assert.Equal(ratePrompt ? 1 : 0, offered);
            Assert.False(b.add!.ActiveSelf);                      // no more levels: the price pill is gone
            Assert.Equal("+0", b.levelsToAddText.text);

            // a tap on a full item only sounds the refusal
            int errors = rig.Errors;
            rig.host.Click(b.gameObject);
            Assert.Equal(errors + 1, rig.Errors);
            Assert.Equal(isLast ? 15 : 1, rig.gm.Crystalls);
        }
        finally { BioUpgrade.RatePromptOffered -= Count; }
    }

    [Fact]
    public void TooFewCellsShowsTheNoticeAndBuysNothing()
    {
        var item = UpgradeRig.Item(0, 0, basicCost: 100f);
        using var rig = new UpgradeRig(new[] { UpgradeRig.Creature(new[] { item }) }, money: 50f);
        var b = rig.Button(item);
        Assert.Equal("1.0K", b.costText!.text);                  // 100 x 10 levels
        rig.host.Click(b.gameObject);
        Assert.Equal(0, item.level);
        Assert.Equal(50f, rig.Money);
        Assert.Equal(1, rig.Errors);
        Assert.True(rig.notEnough.ActiveSelf);
    }

    [Fact]
    public void PressStateIsClearedWhenTheButtonIsDisabled()
    {
        var item = UpgradeRig.Item(0, 0, basicCost: 1f, maxLevel: 5000);
        using var rig = new UpgradeRig(new[] { UpgradeRig.Creature(new[] { item }) });
        var b = rig.Button(item);
        rig.host.Press(b.gameObject);
        // 0.6 s is past the half-second wait, so the hold is already repeating and there is a
        // press count to clear.
        rig.host.Run(0.6f);
        Assert.True(b.isPressed);
        b.gameObject.SetActive(false);
        Assert.False(b.isPressed || b.isRealPressed);
        Assert.Equal(0, b._presses);
        // No release was sent to the button. If the press had survived the deactivation, the hold
        // would go on buying during the next second.
        b.gameObject.SetActive(true);
        int level = item.level;
        rig.host.Run(1f);
        Assert.Equal(level, item.level);
    }
    [Fact]
    public void TheLockCoverTakesTheFingerUntilTheItemUnlocks()
    {
        var first = UpgradeRig.Item(0, 0);
        var second = UpgradeRig.Item(0, 1);
        second.requires = new[] { new Require(1, first) };
        using var rig = new UpgradeRig(new[] { UpgradeRig.Creature(new[] { first, second }) });
        var b = rig.Button(second);
        b.transform.localPosition = new System.Numerics.Vector3(360, 300, 0);
        // The tap is aimed at the card's place on the canvas and not sent to the button itself, so
        // whatever lies on top receives it: the lock cover first, the card once the cover is gone.
        var card = PurchaseButtonLayout.HitArea(b);

        rig.host.TapWidget(card);
        Assert.Equal(0, second.level);

        first.SetLevel(1);
        // The level was set without a purchase, so the button is told to look at its requirement
        // again; that lifts the cover.
        b.UpdateUI();
        rig.host.TapWidget(card);
        Assert.Equal(10, second.level);
    }

    [Fact]
    public void TheMultiplierControlCyclesTheAmountsAndReprices()
    {
        // The limit of 50 levels lies between the amounts 10 and 100, so X100 has to be cut to +50
        // while X10 stays whole.
        var item = UpgradeRig.Item(0, 0, basicCost: 5f, maxLevel: 50);
        using var rig = new UpgradeRig(new[] { UpgradeRig.Creature(new[] { item }) });
        var b = rig.Button(item);
        var control = MultiplierControl.Build(rig.canvas);
        // The manager writes the amount into this label, so it must be connected before
        // ApplyMultiplier is called.
        rig.um.upgradeMultTxt = control.label;
        rig.um.ApplyMultiplier();
        Assert.Equal("X10", control.label!.text);
        Assert.Equal("+10", b.levelsToAddText!.text);

        string[] seen = new string[4];
        for (int i = 0; i < 4; i++)
        {
            rig.host.Click(control.gameObject);
            seen[i] = control.label.text + " " + b.levelsToAddText.text;
        }
        Assert.Equal("X100 +50", seen[0]);
        // Only the start is fixed for MAX; the number of levels is left open.
        Assert.StartsWith("MAX +", seen[1]);
        Assert.Equal(new[] { "X1 +1", "X10 +10" }, seen[2..]);
        Assert.Equal(1, rig.host.Prefs.GetInt(BioUpgradeManager.CurrentMultiplierKey, -1));
        // Back at X10 the price is again the sum of ten rising level prices from level 0, about
        // 50.23 cells, so the cycle leaves no trace of the larger amounts.
        Assert.Equal(5d * Enumerable.Range(0, 10).Sum(k => Math.Pow(1.001, k)), b.cost, 9);
    }

    [Theory]
    [InlineData(0, 2)]      // X1: two repeats in 1.2 s
    [InlineData(1, 20)]     // X10: two repeats, then the next organ unlocks and the hold ends
    [InlineData(2, 80)]     // X100: the first repeat fills the organ
    public void AHoldRightAfterATapThatUnlocksAnOrganBuysAtEveryMultiplier(int multiplier, int spineLevels)
    {
        // the skull one tap short of level 25, which opens the spine (real scene, real pointer)
        int amount = new[] { 1, 10, 100 }[multiplier];
        var prefs = new MemoryPrefs();
        prefs.SetDouble(BioGameManager.MoneyKey, 1e6);
        // One tap must carry the skull to level 25 or beyond: X1 starts at 24, X10 at 15, and X100
        // would start at -75 and is held at 0.
        prefs.SetInt("Upgrade0_0_0", Math.Max(0, 25 - amount));
        prefs.SetInt("Upgrade0_5_2", 1);                        // a returning player: no guide
        using var g = new TestGame(prefs);
        g.host.Step(5);
        g.um.currentMultiplier = multiplier;
        g.um.ApplyMultiplier();
        var skull = g.refs.groupButtons[0][0];
        var spine = g.refs.groupButtons[0][1];
        // The spine has to be locked at the start, or the tap on the skull would not be the one
        // that opens it and brings up the popup.
        Assert.True(spine.locker!.ActiveSelf);

        g.host.TapWidget(PurchaseButtonLayout.HitArea(skull));
        g.host.Step(5);
        Assert.True(skull.myUpgradeInfo!.level >= 25);
        Assert.True(g.refs.popupUnlocked.activeInHierarchy);   // the news of the spine is shown ...

        // the popup stands above the list, its choices on its panel
        var panel = g.refs.popupUnlocked.transform.Find("Panel")!.gameObject.GetComponent<HitArea>()!.GetCanvasRect();
        Assert.True(panel.Contains(g.refs.unlockedVideo.GetComponentInChildren<Widget>()!.GetCanvasRect().center));
        // The panel ends before the skull's card begins. If they overlapped, a finger going back
        // to the list could land on the popup.
        Assert.True(panel.yMax < PurchaseButtonLayout.HitArea(skull).GetCanvasRect().y);

        var at = PurchaseButtonLayout.HitArea(spine).GetVisibleRect().center;
        g.host.PointerDown(at);                                  // ... and the finger goes straight back to the list
        // 1.2 s leaves room for a repeat just after 0.5 s and another about half a second later,
        // while a third would come at about 1.5 s. At X1 that makes two levels.
        g.host.Run(1.2f);
        Assert.Equal(spineLevels, spine.myUpgradeInfo!.level);
        g.host.PointerUp(at);
        g.host.Step();
        Assert.Equal(spineLevels, spine.myUpgradeInfo.level);   // the tap that comes with the release buys nothing more
    }
}
