/*
 * Checks the price, income, saving and display of upgrade items. The first tests build a bare item
 * from a few numbers and compare its arithmetic with hand-worked results. The later ones start a
 * whole game over an in-memory preference store, change levels through the item or by clicking,
 * and read the outcome back from the game, its labels and the stored keys. Where a value must
 * survive a restart, a second game is built on the same store after the first is disposed, so the
 * store is all the two share.
 */
using Biomus.Engine;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Tests;

public class UpgradeTests
{
    // prices use the single-precision 1.001, whose power drifts by about 2e-4 at level 5000
    private static void Close(double expected, double actual, double tolerance = 1e-5) =>
        Assert.True(Math.Abs(actual - expected) <= Math.Abs(expected) * tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The multiplier climbs by 0.1 a level up to level 5 (1.5) and by 0.25 for the last two, so
    /// level 7 doubles the rate. The last argument of Equal is the number of decimal places
    /// compared.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0f)] [InlineData(1, 1.1f)] [InlineData(2, 1.2f)] [InlineData(3, 1.3f)]
    [InlineData(4, 1.4f)] [InlineData(5, 1.5f)] [InlineData(6, 1.75f)] [InlineData(7, 2.0f)]
    public void BonusMultiplierTable(int bonusLevel, float t)
    {
        Assert.Equal(t, BioUpgradeInfo.BonusMultiplier(bonusLevel), 5);
    }

    /// <summary>
    /// The rate is level x boostPerLevel x the bonus multiplier. For the third row that is 37 x 2.5
    /// = 92.5, times 1.3 for bonus level 3, giving 120.25. At level 0 the product is 0 whatever the
    /// bonus level.
    /// </summary>
    [Theory]
    [InlineData(100, 2f, 7, 400f)]
    [InlineData(100, 2f, 5, 300f)]
    [InlineData(37, 2.5f, 3, 120.25f)]
    [InlineData(0, 2f, 7, 0f)]
    public void Rate(int level, float boostPerLevel, int bonusLevel, float rate)
    {
        using var host = new HeadlessHost();
        var item = new BioUpgradeInfo { boostPerLevel = boostPerLevel, level = level, bonusLevel = bonusLevel };
        item.UpdateRate();
        Close(rate, item.rate);
    }

    /// <summary>
    /// In the second row the plain sum 10 + 11 + ... + 19 is 145, and the growing powers of 1.001
    /// add the remaining 0.737. An amount that reaches past maxLevel is charged only up to it, and
    /// at maxLevel the price is 0.
    /// </summary>
    [Theory]
    // basicCost, costCoeff, maxLevel, level, multiplier amount, price: each level at its own price,
    // (basicCost + costCoeff x level) x 1.001^level, so ten levels cost what ten single purchases would
    [InlineData(10f, 1f, 5000, 0, 1, 10.0)]
    [InlineData(10f, 1f, 5000, 0, 10, 145.7370737425818)]
    [InlineData(25f, 2.5f, 5000, 40, 10, 1424.6902505572511)]
    [InlineData(10f, 1f, 5000, 4995, 10, 3695161.013351484)]    // only the five levels left
    [InlineData(10f, 1f, 5000, 5000, 10, 0.0)]
    public void BaseCost(float basicCost, float costCoeff, int maxLevel, int level, int amount, double price)
    {
        var item = new BioUpgradeInfo { basicCost = basicCost, costCoeff = costCoeff, maxLevel = maxLevel, level = level };
        // The tolerance is relative, so the row that expects 0 accepts nothing but exactly 0. The
        // looser 5e-4 is for the high levels, where the single-precision power has drifted too far
        // for 1e-5.
        Close(price, item.BaseCost(amount), level > 1000 ? 5e-4 : 1e-5);
    }

    /// <summary>
    /// Both rows fit a pseudo-level of 1000 x (bonusLevel + 1). The expected price equals 300 times
    /// the price of one ordinary level there: (10 + 1 x 1000) x 1.001^1000 is about 2744.09, and
    /// 300 times that is about 823,228.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, 823227.9514673848)]
    [InlineData(6, 7000, 2298167231.3052316)]
    public void BonusCost(int bonusLevel, int pseudoLevel, double price)
    {
        var item = new BioUpgradeInfo { basicCost = 10, costCoeff = 1, maxLevel = 5000, bonusLevel = bonusLevel };
        Assert.Equal(pseudoLevel, item.BonusPseudoLevel);
        Close(price, item.BonusCost(), 5e-4);
    }

    /// <summary>
    /// Here costCoeff is a factor applied once per level, not an amount added per level as in
    /// BaseCost: 100 x 1.5^3 = 337.5, and 2000 x 2^10 = 2,048,000.
    /// </summary>
    [Theory]
    [InlineData(100f, 1.5f, 0, 100.0)]
    [InlineData(100f, 1.5f, 3, 337.5)]
    [InlineData(2000f, 2f, 10, 2048000.0)]
    public void ExtraCost(float basicCost, float costCoeff, int level, double price)
    {
        Close(price, new BioUpgradeInfo { basicCost = basicCost, costCoeff = costCoeff, level = level }.ExtraCost());
    }

    /// <summary>
    /// A single missing level must keep the figure at 99, since 100 means that every item is full.
    /// Rounding to the nearest whole number would turn the third and fifth rows into 100.
    /// </summary>
    [Theory]
    // levels of the small creature's three items (maxima 5000, 5000, 100) -> percentage
    [InlineData(0, 0, 0, 0)]
    [InlineData(2500, 2500, 50, 50)]
    [InlineData(5000, 5000, 99, 99)]
    [InlineData(5000, 5000, 100, 100)]
    [InlineData(5000, 4999, 100, 99)]
    public void CompletionPercentTruncates(int a, int b, int c, int percent)
    {
        using var game = new TestGame(content: Fixtures.Small());
        game.host.Step();
        var items = game.um.creatures[0].AllItems().ToArray();
        // SetLevel comes last, when the other two levels are already in place, so the label
        // checked below reflects all three.
        items[0].level = a; items[1].level = b; items[2].SetLevel(c);
        Assert.Equal(percent, game.um.creatures[0].percentComplete);
        Assert.Equal(percent + "%", game.refs.percentText.text);
    }

    /// <summary>
    /// Income has a fixed part of 10 that no bonus touches. Ten heart levels add 90, giving 100;
    /// bonus level 5 multiplies only the heart's share by 1.5, so the total becomes 10 + 135 = 145
    /// and not 150.
    /// </summary>
    [Fact]
    public void IncomeSumsEveryItemAndALevelChangeRecomputesIt()
    {
        using var game = new TestGame(content: Fixtures.Small());
        game.host.Step();
        Assert.Equal(10f, game.gm.globalBoost);
        var heart = game.um.creatures[0].groupInfos[0].upgradeInfos[0];
        heart.AddLevels(10);
        Assert.Equal(100f, game.gm.globalBoost);
        Assert.Equal("100/sec", game.refs.cellsPerSecText.text);
        Assert.Equal(10, game.prefs.GetInt("Upgrade0_0_0"));
        heart.BonusAddLevels(5);
        Assert.Equal(145f, game.gm.globalBoost);
        Assert.Equal(5, game.prefs.GetInt("UpgradeA0_0_0"));
    }

    /// <summary>
    /// The store starts without a CatPatch entry, so the doubling runs on the first load. It
    /// reaches group 5 (40 becomes 80, in the item and in the store) and leaves group 4 at 40.
    /// </summary>
    [Fact]
    public void CatPatchDoublesTheOldLevelsOnceAndIsThenCleared()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt("Upgrade0_5_1", 40);
        prefs.SetInt("Upgrade0_4_1", 40);
        using (var game = new TestGame(prefs))
        {
            var tail = game.um.creatures[0].groupInfos[5].upgradeInfos[1];
            Assert.Equal(80, tail.level);
            Assert.Equal(80, prefs.GetInt("Upgrade0_5_1"));
            Assert.Equal(40, game.um.creatures[0].groupInfos[4].upgradeInfos[1].level);
            // The default of 1 tells a stored 0 from an absent entry, which would read as 1 and
            // fail here.
            Assert.Equal(0, prefs.GetInt("CatPatch", 1));
        }
        // The second load finds the flag at 0. Were the doubling to run again, the level would be
        // 160.
        using (var again = new TestGame(prefs))
            Assert.Equal(80, again.um.creatures[0].groupInfos[5].upgradeInfos[1].level);
    }

    [Fact]
    public void LoadCutsLevelsToTheirMaximaWithoutSaving()
    {
        var prefs = new MemoryPrefs();
        // With the flag already 0, the level doubling stays out of this load and only the cut to
        // the maximum is measured.
        prefs.SetInt("CatPatch", 0);
        prefs.SetInt("Upgrade0_1_0", 150);
        prefs.SetInt("UpgradeA0_1_0", 9);
        using var game = new TestGame(prefs, Fixtures.Small());
        var fur = game.um.creatures[0].groupInfos[1].upgradeInfos[0];
        Assert.Equal(100, fur.level);
        Assert.Equal(7, fur.bonusLevel);
        // The item holds 100, yet the store keeps 150: loading limits the value in memory and does
        // not write it back.
        Assert.Equal(150, prefs.GetInt("Upgrade0_1_0"));
        Assert.Equal(1, prefs.GetInt("CreatureCompeted0"));
    }

    /// <summary>
    /// The entries run X1, X10, X100, MAX with indexes 0 to 3. A game starts at index 1, each click
    /// moves on by one and saves the new index, and the click after MAX wraps to 0.
    /// </summary>
    [Fact]
    public void MultiplierStartsAtTheSecondEntryAndCycles()
    {
        var prefs = new MemoryPrefs();
        using (var game = new TestGame(prefs))
        {
            game.host.Step();
            Assert.Equal(10, game.um.upgradeMultiplier);
            Assert.Equal("X10", game.refs.multiplierText.text);
            game.host.Click(game.refs.multiplierButton.gameObject);
            Assert.Equal("X100", game.refs.multiplierText.text);
            game.host.Click(game.refs.multiplierButton.gameObject);
            Assert.Equal("MAX", game.refs.multiplierText.text);
            Assert.Equal(3, prefs.GetInt("CurrentMultiplier", -1));
            game.host.Click(game.refs.multiplierButton.gameObject);
            Assert.Equal(1, game.um.upgradeMultiplier);
            Assert.Equal(0, prefs.GetInt("CurrentMultiplier", -1));
        }
        using var again = new TestGame(prefs);
        again.host.Step();
        // The store holds index 0 from the last click, but a new game still starts at X10: the
        // saved index does not decide the starting entry.
        Assert.Equal(10, again.um.upgradeMultiplier);
    }

    /// <summary>
    /// The fill is the share still missing: at level 25 of 100 it is 1 - 0.25 = 0.75. The curve set
    /// here doubles its input, so a dissolve amount of 1.5 shows that the fill went through the
    /// curve. Level 0 hides the object, and the last level swaps in trueMaterial.
    /// </summary>
    [Fact]
    public void ModelDissolvesShowsItsFinishedLookAndResets()
    {
        using var game = new TestGame(content: Fixtures.Small());
        game.host.Step();
        var fur = game.um.creatures[0].groupInfos[1].upgradeInfos[0];
        var go = new GameObject("FurModel");
        var renderer = go.AddComponent<MeshRenderer>();
        var start = renderer.material;
        var finished = new Material();
        fur.model = renderer;
        fur.trueMaterial = finished;
        game.um.shaderCurve = new AnimationCurve(t => t * 2f);
        fur.oldMaterial = start;

        fur.SetLevel(0);
        Assert.False(go.ActiveSelf);
        fur.SetLevel(25);
        Assert.True(go.ActiveSelf);
        Assert.Equal(0.75f, fur.targetFill, 5);
        Assert.Equal(1.5f, start.GetFloat(Material.DissolveAmount), 5);
        fur.SetLevel(100);
        Assert.Same(finished, renderer.material);
        fur.ResetMe();
        Assert.Same(start, renderer.material);
        Assert.False(go.ActiveSelf);
        // Reading with a default of -1 proves that the reset wrote zeros and did not just leave
        // the keys absent.
        Assert.Equal(0, game.prefs.GetInt("Upgrade0_1_0", -1));
        Assert.Equal(0, game.prefs.GetInt("UpgradeA0_1_0", -1));
    }
    [Fact]
    public void PurchasesRedrawOnlyTheButtonsTheChosenCreatureUses()
    {
        // the dog fills some groups with fewer organs than the list has buttons for
        var prefs = new MemoryPrefs();
        prefs.SetInt("PrestigeUsed", 1);
        using var game = new TestGame(prefs);
        game.host.Step();
        var spare = game.refs.groupButtons.SelectMany(b => b).Where(b => !b.gameObject.ActiveSelf).ToArray();
        Assert.NotEmpty(spare);
        // Enough cells for the click on the skull button to buy at least one level at the starting
        // multiplier.
        game.gm.AddCells(1e6f);
        var skull = game.refs.groupButtons[0][0];
        game.host.Click(skull);
        game.host.Step();
        Assert.True(skull.myUpgradeInfo!.level > 0);
        Assert.DoesNotContain(game.host.Log.Entries, e => e.text.StartsWith("No Info For", StringComparison.Ordinal));

        // a button that is shown and unbound still says so
        spare[0].gameObject.SetActive(true);
        // The spare button is now active but has no item bound, so a full redraw visits it and
        // logs its name. This also shows that the silence checked above comes from skipping hidden
        // buttons.
        game.um.UpdateUIAll();
        Assert.Contains(game.host.Log.Entries, e => e.text == "No Info For " + spare[0].name);
    }

    [Fact]
    public void AnOrdinaryGameLogsNoMissingRows()
    {
        // a fresh game of each mode: taps, a purchase on every shown row, other creatures and exhibits
        static int Missing(HeadlessHost h) => h.Log.Entries.Count(e => e.text.StartsWith("No Info For", StringComparison.Ordinal));

        using var bio = new TestGame();
        bio.host.Step(10);
        for (int i = 0; i < 20; i++) bio.host.Click(bio.refs.cellButton.gameObject);
        // activeInHierarchy also leaves out buttons under a hidden parent. The query is evaluated
        // as the loop goes, so a button further on that an earlier click reveals is clicked too.
        foreach (var b in bio.refs.groupButtons.SelectMany(row => row).Where(b => b.gameObject.activeInHierarchy))
            bio.host.Click(b.gameObject);
        bio.um.NextMultiplier();
        bio.um.ChooseCreature(1);
        bio.host.Run(2f);
        Assert.Equal(0, Missing(bio.host));

        using var mus = new MusGame();
        mus.host.Run(2f);
        foreach (var b in mus.refs.groupButtons.SelectMany(row => row).Where(b => b.gameObject.activeInHierarchy))
            mus.host.Click(b.gameObject);
        mus.um.NextMultiplier();
        mus.um.ChooseCreature(1, 0);
        mus.host.Run(2f);
        Assert.Equal(0, Missing(mus.host));
    }

    /// <summary>
    /// The keys join creature, group and index in that order, with an A after Upgrade for the bonus
    /// level; museum keys put Mus_ in front and the category before the creature. Levels are stored
    /// under these strings, so a change of form would cut players off from their saved levels.
    /// </summary>
    [Fact]
    public void TheKeysFollowTheItemsNumbers()
    {
        // the keys are made once and kept; numbers set after a first read still give their own keys
        var bio = new BioUpgradeInfo { creature = 0, group = 5, index = 2 };
        Assert.Equal(("Upgrade0_5_2", "UpgradeA0_5_2"), (bio.LevelKey, bio.BonusKey));
        bio.creature = 3;
        Assert.Equal(("Upgrade3_5_2", "UpgradeA3_5_2"), (bio.LevelKey, bio.BonusKey));

        var mus = new MusUpgradeInfo { category = 1, creature = 0, group = 5, index = 2 };
        Assert.Equal(("Mus_Upgrade1_0_5_2", "Mus_UpgradeA1_0_5_2"), (mus.LevelKey, mus.BonusKey));
        mus.category = 2;
        Assert.Equal("Mus_Upgrade2_0_5_2", mus.LevelKey);
    }
}
