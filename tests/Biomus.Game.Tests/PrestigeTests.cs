/*
 * Plays the prestige cycle through on a headless Bio scene: when a prestige is offered, which
 * multiplier it gives, what it wipes or keeps, and how the corner button and popup show it. The
 * scenes built by the nested Game share one content object whose multiplier table has three steps,
 * so two prestiges use it up. A test that needs earlier progress writes it into a MemoryPrefs
 * first, because the scene takes its state from there while loading. It then drives the managers
 * directly or taps widgets, and steps a frame where a check depends on the per-frame refresh. A
 * separate class uses TestGame to check where the upgrade list stands after a prestige.
 */
using System.Text.Json.Nodes;
using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Analytics;
using Biomus.Game.Content;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Tests;

public class PrestigeTests
{
    /// <summary>The shipped creatures with a short multiplier table: 1, then 1.5, then 2.25.</summary>
    private static BioContent ShippedWithTable(params float[] table)
    {
        // The shipped file is edited as JSON and parsed again, so the short table goes through the
        // same BioContent.Parse as real content while the creatures keep their shipped groups and
        // maximum levels.
        var root = JsonNode.Parse(File.ReadAllText(BioContent.DefaultPath))!.AsObject();
        var arr = new JsonArray();
        foreach (var v in table) arr.Add(v);
        root["prestigeTable"] = arr;
        return BioContent.Parse(root.ToJsonString());
    }

    /// <summary>
    /// Shared by the scenes and by StoreLevels, so the levels written to a save are worked out from
    /// the same maxima the scene is built with.
    /// </summary>
    private static readonly BioContent Content = ShippedWithTable(1f, 1.5f, 2.25f);

    /// <summary>A headless Bio scene over the shipped creatures, with analytics recorded.</summary>
    private sealed class Game : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly RecordingAnalyticsService analytics = new();
        public readonly BioScene.Refs refs;

        /// <summary>
        /// The order matters: prefs are filled and both services are set before Load runs the
        /// builder, so they are in place when the scene's objects come to life. The refs can only
        /// be taken after Load, and the last Step gives the scene one frame before a test looks at
        /// it.
        /// </summary>
        public Game(MemoryPrefs? prefs = null)
        {
            prefs ??= new MemoryPrefs();
            prefs.SetInt(BioUpgradeInfo.CatPatchKey, 0);
            host = new HeadlessHost(prefs: prefs);
            host.World.Services.Set<IAudio>(new RecordingAudio());
            host.World.Services.Set<IAnalyticsService>(analytics);
            host.Register(BioScene.Name, w => BioScene.Build(w, Content));
            host.Load(BioScene.Name);
            refs = BioScene.Last!;
            host.Step();
        }

        public BioGameManager gm => refs.gameManager;
        public BioUpgradeManager um => refs.upgradeManager;
        public BioUIController ui => refs.ui;
        public IPrefsStore prefs => host.Prefs;
        public PrestigeButton button => FindObjectOfType<PrestigeButton>();
        public PrestigePopup popup => FindObjectOfType<PrestigePopup>();

        /// <summary>
        /// Inactive objects are searched too, because the popup starts closed. A missing component
        /// throws with its type name here instead of surfacing later as a null reference.
        /// </summary>
        private static T FindObjectOfType<T>() where T : Component =>
            Component.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException(typeof(T).Name);

        /// <summary>Levels creature <paramref name="c"/> to a completion: 100 = every item at its maximum, 99 = one level short.</summary>
        public void Level(int c, int percent)
        {
            // Assigns the levels directly instead of buying them, so no cells are spent and no
            // purchase runs; the global boost therefore has to be recomputed by hand at the end.
            var items = um.creatures[c].groupInfos.SelectMany(g => g.upgradeInfos).ToArray();
            // Integer division rounds down: a maximum of 25 at 50 percent gives 12. Both 99 and
            // 100 fill the item here, and the next line then takes one level off the first item
            // for 99.
            foreach (var u in items) u.level = percent >= 99 ? u.maxLevel : u.maxLevel * percent / 100;
            if (percent == 99) items[0].level -= 1;
            gm.UpdateGlobalBoost();
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>Stored levels that put a creature at 100 % (99 %: one level short) before the scene loads.</summary>
    private static void StoreLevels(MemoryPrefs prefs, int c, int percent)
    {
        // Writes the save, not live items, so it must run before the Game is built. The key holds
        // creature, group and item index: the second item of creature 1's first group is
        // Upgrade1_0_1.
        var cr = Content.creatures[c];
        for (int g = 0; g < cr.groups.Length; g++)
            for (int i = 0; i < cr.groups[g].items.Length; i++)
            {
                int max = cr.groups[g].items[i].maxLevel;
                int level = percent >= 99 ? max : max * percent / 100;
                // One level missing from a single item is the smallest shortfall there is, which
                // makes 99 the tightest case for a creature that must not count as complete.
                if (percent == 99 && g == 0 && i == 0) level -= 1;
                prefs.SetInt("Upgrade" + c + "_" + g + "_" + i, level);
            }
    }

    /// <summary>
    /// With one prestige done, two full creatures' worth is needed: 50 + 50 is 100 out of 200 and
    /// shows 50%, while 0 + 100 + 100 reaches 200 and is enough. The three-entry table ends at
    /// index 2, so with two prestiges done even three full creatures offer nothing.
    /// </summary>
    public static TheoryData<int, int[], bool, int> AvailabilityCases => new()
    {
        // prestiges done, completion of creatures 0, 1, 2, available, percent shown on the locked button
        { 0, new[] { 100, 0, 0 }, true, 100 },
        { 0, new[] { 99, 100, 0 }, false, 99 },      // only the first creature counts before the first prestige
        { 1, new[] { 100, 100, 0 }, true, 100 },
        { 1, new[] { 100, 99, 0 }, false, 99 },
        { 1, new[] { 0, 100, 100 }, true, 100 },     // afterwards any creatures add up
        { 1, new[] { 50, 50, 0 }, false, 50 },
        { 2, new[] { 100, 100, 100 }, false, 100 },  // the last entry of the table: nothing left to take
    };

    /// <summary>
    /// One verdict has to show in several places. The animation, corner sprite and glow must
    /// already be right after the scene's first frame; the popup's two buttons and its percentage
    /// are read only after UpdatePrestigeInfo has filled them in.
    /// </summary>
    [Theory]
    [MemberData(nameof(AvailabilityCases))]
    public void AvailabilityFollowsTheCompletedCreatures(int used, int[] percents, bool available, int shown)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt("PrestigeUsed", used);
        for (int c = 0; c < percents.Length; c++) StoreLevels(prefs, c, percents[c]);
        using var g = new Game(prefs);
        // Checks the setup before the behaviour: the stored levels must really load as the
        // completions of this row. The cast drops the fraction, so a creature one level short
        // reads 99 and is not rounded up to 100.
        Assert.Equal(percents, g.um.creatures.Take(3).Select(c => (int)c.percentComplete).ToArray());

        Assert.Equal(available, g.gm.PrestigeAvailable());
        Assert.Equal(available, g.ui.prestigeAnimation!.isPlaying);
        Assert.Equal(available ? PrestigeUi.ActiveSprite : PrestigeUi.InactiveSprite, g.ui.prestigeBtn!.spriteName);
        Assert.Equal(available, g.button.glow!.ActiveSelf);

        g.gm.UpdatePrestigeInfo();
        Assert.Equal(available, g.ui.prestigeBtnOn!.ActiveSelf);
        Assert.Equal(!available, g.ui.prestigeBtnOff!.ActiveSelf);
        Assert.Equal(shown + "%", g.ui.prestigePercentButton!.text);
    }

    /// <summary>
    /// Climbs the table by its index: PrestigeUsed 0, 1 and 2 stand for x1, x1.5 and x2.25. Each
    /// prestige resets the levels, so the creatures have to be filled again before the next one.
    /// </summary>
    [Fact]
    public void TwoPrestigesClimbTheTableAndMultiplyIncomeAndTaps()
    {
        using var g = new Game();
        g.gm.UpdatePrestigeInfo();
        Assert.Equal("x1", g.ui.prestigePercentCurrent!.text);
        Assert.Equal("x1.5", g.ui.prestigePercentNext!.text);
        Assert.Equal("x1", g.ui.prestigeUnderBtn!.text);

        g.Level(0, 100);
        // Called on the manager directly, which leaves the popup's confirmation out of this test.
        g.gm.PrestigeYes();
        g.host.Step();
        Assert.Equal(1, g.prefs.GetInt("PrestigeUsed", -1));
        Assert.Equal(1.5f, g.prefs.GetFloat("PrestigeBonus", -1));
        Assert.Equal(1.5f, g.gm.PrestigeBonus);
        Assert.True(g.host.Log.Contains("Prestige Yes!!! 1.5"));
        Assert.Equal(1, g.analytics.events.Count(e => e.name == "Prestige" && (e.parameters == null || e.parameters.Length == 0)));
        Assert.Equal("x1.5", g.ui.prestigeUnderBtn.text);

        // a tap at click-bonus level 0 pays the content's tap x 1.5; the income is (rate + 10) x 1.5
        g.gm.ClickCell(0);
        Assert.Equal(Content.basicCellForClick * 1.5, g.gm.CellsForClickLast, 6);
        // The heart gets ten levels so that CountRate is above zero. With no rate the boost would
        // be 10 x 1.5 whether or not the rate entered the formula; the check on heart.rate guards
        // against that.
        var heart = g.um.creatures[0].groupInfos[0].upgradeInfos[0];
        heart.SetLevel(10);
        Assert.Equal((g.um.CountRate() + 10f) * 1.5f, g.gm.globalBoost);
        Assert.True(heart.rate > 0);

        g.gm.UpdatePrestigeInfo();
        Assert.Equal("x1.5", g.ui.prestigePercentCurrent.text);
        Assert.Equal("x2.25", g.ui.prestigePercentNext.text);

        g.Level(0, 100);
        g.Level(1, 100);
        g.gm.UpdatePrestigeInfo();
        Assert.Equal("100%", g.ui.prestigePercentButton!.text);
        g.gm.PrestigeYes();
        Assert.Equal(2, g.prefs.GetInt("PrestigeUsed", -1));
        Assert.Equal(2.25f, g.gm.PrestigeBonus);
        // The reset brings the rate back to zero, so only the base of 10 is left: 10 x 2.25 =
        // 22.5. No frame runs in between, so the boost must be current as soon as PrestigeYes
        // returns.
        Assert.Equal(10f * 2.25f, g.gm.globalBoost);

        // the table is used up: the popup repeats the current step and the button stays off
        g.Level(0, 100);
        g.Level(1, 100);
        g.Level(2, 100);
        g.gm.UpdatePrestigeInfo();
        Assert.Equal("x2.25", g.ui.prestigePercentNext.text);
        Assert.False(g.ui.prestigeBtnOn!.ActiveSelf);
        // The refusal has to come from PrestigeYes itself, since this call does not pass through
        // the popup's hidden button. All three creatures are full, yet the count stays at 2 and
        // the bonus at 2.25.
        g.gm.PrestigeYes();
        Assert.Equal(2, g.gm.PrestigeUsed);
        Assert.Equal(2.25f, g.gm.PrestigeBonus);
    }

    [Fact]
    public void APrestigeResetsProgressAndKeepsCrystalsUnlocksAndExtras()
    {
        // The save holds a non-zero value for each thing whose fate is checked, so a zero
        // afterwards means a reset and an unchanged value means it was kept.
        var prefs = new MemoryPrefs();
        StoreLevels(prefs, 0, 100);
        StoreLevels(prefs, 1, 50);
        prefs.SetInt("UpgradeA0_0_0", 3);
        prefs.SetInt("Creature1", 1);
        prefs.SetInt("CurrentCreature", 1);
        prefs.SetInt("CreatureCompeted0", 1);
        prefs.SetInt("Crystals", 37);
        prefs.SetFloat("Money", 1e6f);
        // Only the remaining times are stored, with no multiplier beside them; the X2 check after
        // loading shows that the doubling comes back from the time left.
        prefs.SetFloat("X2Left", 250);
        prefs.SetFloat("X2ClicksLeft", 100);
        // Extras use the same key scheme as organs, with ExtrasCreature in place of the creature
        // index. They therefore need their own treatment in a reset: two of them are kept and the
        // third goes to zero.
        var x = BioContent.ExtrasCreature;
        prefs.SetInt("Upgrade" + x + "_0_0", 5);   // offline maximum
        prefs.SetInt("Upgrade" + x + "_0_1", 2);   // offline length
        prefs.SetInt("Upgrade" + x + "_0_2", 12);  // click bonus
        using var g = new Game(prefs);
        // Shows that the save was taken up. Without this, creature 0 on screen and a boost of 1
        // after the prestige would prove nothing.
        Assert.Equal(1, g.um.currentCreature);
        Assert.Equal(2f, g.gm.X2);
        var heart0 = g.um.creatures[0].groupInfos[0].upgradeInfos[0];
        int fanfares = BioSoundManager.Instance!.soundUseBoost.playCount;
        // the save's earlier progress has been credited with its achievements' crystals by now
        int crystals = g.gm.Crystalls;
        Assert.True(crystals > 37);

        g.gm.PrestigeYes();
        // Read before another frame runs, so the prestige must have saved its result itself and
        // not left that to a later save.
        Assert.False(((MemoryPrefs)g.prefs).HasUnsavedChanges);
        Assert.Equal(fanfares + 1, BioSoundManager.Instance.soundUseBoost.playCount);
        Assert.True(g.ui.fireCamera!.ActiveSelf);
        g.host.Step();

        // reset: every organ and bonus level, the click bonus, the cells, the boosts; creature 0 shown
        foreach (var c in Content.creatures.Select((_, i) => i))
            foreach (var u in g.um.creatures[c].groupInfos.SelectMany(gr => gr.upgradeInfos))
            {
                // Both the live level and the stored one must be zero. The default of -1 makes a
                // missing key fail as well, so the reset has to write 0 and not just delete the
                // entry.
                Assert.Equal(0, u.level);
                Assert.Equal(0, g.prefs.GetInt(u.LevelKey, -1));
            }
        Assert.Equal(0, heart0.bonusLevel);
        Assert.Equal(0, g.prefs.GetInt("UpgradeA0_0_0", -1));
        Assert.Equal(0, g.um.upgradeClickBonus.level);
        Assert.Equal(0, g.prefs.GetInt("Upgrade" + x + "_0_2", -1));
        Assert.Equal(0f, g.gm.Money);
        Assert.Equal(0f, g.prefs.GetFloat("Money", -1));
        Assert.Equal(g.ui.MoneyParser(0, "{0:F2}"), g.refs.moneyText.text);
        Assert.Equal(1f, g.gm.X2);
        Assert.Equal(1f, g.gm.x2clicks);
        Assert.True(g.gm.X2TimeLeft <= 0 && g.gm.X2ClicksTimeLeft <= 0);
        Assert.Equal(0, g.um.currentCreature);
        Assert.Equal(0, g.prefs.GetInt("CurrentCreature", -1));
        // Creature 1 was on screen before, so this shows that the first button was bound back to
        // creature 0, and to the same item object as before, reset in place.
        Assert.Same(heart0, g.refs.groupButtons[0][0].myUpgradeInfo);
        Assert.Equal(0f, g.um.creatures[0].percentComplete);
        Assert.Equal(10f * 1.5f, g.gm.globalBoost);

        // kept: crystals, the unlocked creature, completion records, the offline extras
        Assert.Equal(crystals, g.gm.Crystalls);
        Assert.Equal(crystals, g.prefs.GetInt("Crystals", -1));
        Assert.True(g.um.creatures[1].isUnlocked);
        Assert.Equal(1, g.prefs.GetInt("Creature1", 0));
        Assert.Equal(1, g.prefs.GetInt("CreatureCompeted0", 0));
        Assert.Equal(5, g.um.upgradeOfflineMax.level);
        Assert.Equal(2, g.um.upgradeOfflineLength.level);
        Assert.Equal(5, g.prefs.GetInt("Upgrade" + x + "_0_0", -1));

        // the popup says the same: the extras kept under what stays, Tap power (an extra that resets) under what goes
        string Said(string name) => g.popup.gameObject.GetComponentsInChildren<Label>(includeInactive: true).First(l => l.gameObject.name == name).text;
        foreach (var kept in new[] { g.um.upgradeOfflineMax, g.um.upgradeOfflineLength }) Assert.Contains(kept.myName, Said("Keep"));
        Assert.DoesNotContain(g.um.upgradeClickBonus.myName, Said("Keep"));
        // The popup may not promise the extras as a whole, because one of them is reset.
        Assert.DoesNotContain("extras", Said("Keep"));
        Assert.Contains(g.um.upgradeClickBonus.myName, Said("About"));

        // a new run starts from the stored step
        g.host.Load(BioScene.Name);
        g.host.Step();
        // The manager is fetched again after the reload because g.gm goes through the refs
        // captured at the first load.
        var gm = BioGameManager.Instance!;
        Assert.Equal(1, gm.PrestigeUsed);
        Assert.Equal(1.5f, gm.PrestigeBonus);
        Assert.Equal(0f, gm.Money);
    }

    [Fact]
    public void TheButtonOpensThePopupWhichAsksBeforeResetting()
    {
        using var g = new Game();
        var popup = g.popup;
        Assert.False(popup.gameObject.ActiveSelf);
        Assert.False(g.button.IsOn);

        // unavailable: the popup shows the progress, the locked button only refuses
        g.host.TapWidget(g.button.GetComponent<Widget>()!);
        Assert.True(popup.gameObject.ActiveSelf);
        Assert.False(g.ui.prestigeBtnOn!.ActiveSelf);
        Assert.Equal("Needed: the first creature at 100%", popup.requirementText!.text);
        // The count is taken just before the tap, so the check sees only the sound of this
        // refusal.
        int errors = BioSoundManager.Instance!.soundNot.playCount;
        g.host.TapWidget(popup.btnLocked!.GetComponent<Widget>()!);
        Assert.Equal(errors + 1, BioSoundManager.Instance.soundNot.playCount);
        Assert.Equal(0, g.gm.PrestigeUsed);
        g.host.TapWidget(popup.btnCancel!.GetComponent<Widget>()!);
        Assert.False(popup.gameObject.ActiveSelf);

        // available: the corner button lights up; cancel leaves everything as it was
        g.Level(0, 100);
        // The corner button catches up with the new completion during a frame, so one has to pass
        // before IsOn is read.
        g.host.Step();
        Assert.True(g.button.IsOn);
        Assert.True(g.button.glow!.ActiveSelf);
        // The full creature earns while the taps run their frames, so the balance may grow. Only a
        // drop would show that cancelling had reset something.
        double money = g.gm.Money;
        g.host.TapWidget(g.button.GetComponent<Widget>()!);
        Assert.True(g.ui.prestigeBtnOn!.ActiveSelf);
        Assert.False(g.ui.prestigeBtnOff!.ActiveSelf);
        g.host.TapWidget(popup.btnCancel.GetComponent<Widget>()!);
        Assert.Equal(0, g.gm.PrestigeUsed);
        Assert.Equal(100f, g.um.creatures[0].percentComplete);
        Assert.True(g.gm.Money >= money);

        // confirming takes it and closes the popup; the button goes dark again
        g.host.TapWidget(g.button.GetComponent<Widget>()!);
        g.host.TapWidget(popup.btnConfirm!.GetComponent<Widget>()!);
        Assert.False(popup.gameObject.ActiveSelf);
        Assert.Equal(1, g.gm.PrestigeUsed);
        g.host.Step();
        Assert.False(g.button.IsOn);
        Assert.Equal(PrestigeUi.InactiveSprite, g.ui.prestigeBtn!.spriteName);
    }

    [Fact]
    public void AfterAPrestigeCompletingTheFirstCreatureNoLongerOffersTheRatePrompt()
    {
        int offered = 0;
        void Count(BioUpgrade _) => offered++;
        // Round 0 completes the creature with no prestige taken and expects one prompt; round 1
        // takes a prestige first and expects none.
        for (int round = 0; round < 2; round++)
        {
            using var g = new Game(round == 0 ? null : new MemoryPrefs());
            // each round is a world of its own, with its own listeners
            BioUpgrade.RatePromptOffered += Count;
            if (round == 1)
            {
                g.Level(0, 100);
                g.gm.PrestigeYes();
                Assert.Equal(1, g.prefs.GetInt("PrestigeUsed", 0));
            }
            // Cleared right before the purchase under test, so prompts raised while setting up the
            // round do not count.
            offered = 0;
            // every item of the dog at its maximum but the fur, one level short; then the last level bought
            g.Level(0, 100);
            // Single also checks the content: exactly one item of this creature may be marked as
            // its last.
            var fur = g.um.creatures[0].groupInfos.SelectMany(gr => gr.upgradeInfos).Single(u => u.isLast);
            fur.SetLevel(fur.maxLevel - 1);
            g.gm.CheatMoneyVal(1e12f);
            // The button is found by the item it is bound to, so the test does not depend on the
            // order of cards within the group. The last level is then bought with ClickEvent, as a
            // tap would do.
            var button = g.refs.groupButtons[fur.group].Single(b => b.myUpgradeInfo == fur);
            button.ClickEvent();
            Assert.Equal(fur.maxLevel, fur.level);
            Assert.Equal(round == 0 ? 1 : 0, offered);
        }
    }

    [Fact]
    public void ThePrestigeVideoAndCrystalPriceGrantNoPrestige()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt("Crystals", 25);
        using var g = new Game(prefs);
        // The balance gives the price: 25 - 5 = 20 crystals. The second call finds only 5, too
        // few, and leaves them alone.
        g.gm.PrestigeForCrystals();
        Assert.Equal(5, g.gm.Crystalls);
        g.gm.PrestigeForCrystals();
        Assert.Equal(5, g.gm.Crystalls);
        Assert.Equal(0, g.gm.PrestigeUsed);

        // no video to show: refused with the error sound, nothing waits for a reward
        int errors = BioSoundManager.Instance!.soundNot.playCount;
        g.gm.AdsPrestige();
        Assert.Equal(errors + 1, BioSoundManager.Instance.soundNot.playCount);
        Assert.False(AdsManager.IsSubscribed(g.gm.AfterAdsPrestige));

        // The handler is subscribed by hand and then called as if a video had ended. It must take
        // itself off the event, or the next rewarded video would run it again.
        AdsManager.OnRewardedVideoShown += g.gm.AfterAdsPrestige;
        g.gm.AfterAdsPrestige();
        Assert.False(AdsManager.IsSubscribed(g.gm.AfterAdsPrestige));
        Assert.Equal(0, g.gm.PrestigeUsed);
    }
}

public class PrestigeListTests
{
    [Fact]
    public void APrestigeShowsTheListsFromTheirFirstCardAgain()
    {
        using var g = new TestGame();
        // Filling the whole first creature is what makes the first prestige available.
        foreach (var group in g.um.creatures[0].groupInfos)
            foreach (var item in group.upgradeInfos) item.SetLevel(item.maxLevel);
        g.host.Step(2);
        var list = g.refs.gameManager.Screen!.upgradePanels[0]!;
        float top = list.content.localPosition.Y;
        // The list is scrolled away and seen to have moved; otherwise the final comparison would
        // also pass for a list that never left its start.
        list.MoveRelative(new System.Numerics.Vector2(0, -400));
        g.host.Step(2);
        Assert.NotEqual(top, list.content.localPosition.Y);

        g.gm.PrestigeYes();
        g.host.Step(2);
        Assert.Equal(1, g.prefs.GetInt("PrestigeUsed"));
        // The last argument is a tolerance of one unit, which leaves room for small differences in
        // where the list settles.
        Assert.Equal(top, list.content.localPosition.Y, 1f);
    }
}
