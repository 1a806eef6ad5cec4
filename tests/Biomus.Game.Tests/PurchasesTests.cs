/*
 * Runs purchases through the static Purchases quote and buy calls, and through the mode managers'
 * own methods for crystals, shop items, creatures and exhibits, then compares the balance, levels
 * and income before and after. The nested Mode builds either the Bio or the museum game over
 * in-memory prefs and hides which one is running, so one test body serves both. A test first sets
 * the balance, then reads a quote, then buys, because the expected figures come from the quote and
 * from values read just before the purchase. Each test builds and disposes its own game.
 */
using Biomus.Engine;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Model.Economy;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Tests;

/// <summary>Every kind of purchase, in both modes, through the one transaction the buttons and benchmarks use.</summary>
public class PurchasesTests
{
    /// <summary>A played mode of either kind, with the items a purchase may raise.</summary>
    private sealed class Mode : IDisposable
    {
        /// <summary>
        /// One of these two is set and the other stays null. The accessors below pick the mode by
        /// testing bio for null, so setting both would silently test Bio.
        /// </summary>
        private readonly TestGame? bio;
        private readonly MusGame? mus;

        public Mode(bool museum)
        {
            var prefs = new MemoryPrefs();
            // The level has to be in the prefs before the game is constructed from them. The
            // museum key has one index more, for the category.
            prefs.SetInt(museum ? "Mus_Upgrade0_0_0_0" : "Upgrade0_0_0", 3); // past the guide
            if (museum) mus = new MusGame(prefs);
            else bio = new TestGame(prefs);
            Host.Step(2, 0.016f);
        }

        public HeadlessHost Host => bio?.host ?? mus!.host;
        public ModeGameManager Gm => (ModeGameManager?)bio?.gm ?? mus!.gm;
        public UpgradeInfo Part => bio != null ? bio.um.creatures[0].groupInfos[0].upgradeInfos[0] : mus!.um.museumCategories[0].creatures[0].groupInfos[0].upgradeInfos[0];
        public UpgradeInfo Extra(int i) => bio != null
            ? new UpgradeInfo[] { bio.um.upgradeOfflineMax, bio.um.upgradeOfflineLength, bio.um.upgradeClickBonus }[i]
            : new UpgradeInfo[] { mus!.um.upgradeOfflineMax, mus.um.upgradeOfflineLength, mus.um.upgradeClickBonus }[i];

        /// <summary>
        /// Empties the purse before filling it, so the balance ends at v whatever the game had
        /// earned or started with. The refusal and exact-price tests depend on this.
        /// </summary>
        public void SetBalance(double v)
        {
            Gm.SpendMoney(Gm.Money);
            Gm.AddCells(v);
        }

        public void Dispose()
        {
            bio?.Dispose();
            mus?.Dispose();
        }
    }

    /// <summary>
    /// Crosses both modes with the eight item names, giving sixteen cases. A new name also needs an
    /// arm in the test's switch, or it falls to the last arm and tests tap power again.
    /// </summary>
    public static TheoryData<bool, string> Items()
    {
        var d = new TheoryData<bool, string>();
        foreach (bool museum in new[] { false, true })
            foreach (var item in new[] { "x1", "x10", "x100", "max", "bonus", "offline share", "offline length", "tap power" })
                d.Add(museum, item);
        return d;
    }

    [Theory]
    [MemberData(nameof(Items))]
    public void APurchaseSpendsItsQuotedPriceAndAddsItsQuotedLevelsAndIncome(bool museum, string item)
    {
        using var m = new Mode(museum);
        var gm = m.Gm;
        var (u, kind, request) = item switch
        {
            "x1" => (m.Part, PurchaseKind.Levels, 1),
            "x10" => (m.Part, PurchaseKind.Levels, 10),
            "x100" => (m.Part, PurchaseKind.Levels, 100),
            "max" => (m.Part, PurchaseKind.Levels, Purchases.Max),
            "bonus" => (m.Part, PurchaseKind.Bonus, 1),
            "offline share" => (m.Extra(0), PurchaseKind.Extra, 1),
            "offline length" => (m.Extra(1), PurchaseKind.Extra, 1),
            _ => (m.Extra(2), PurchaseKind.Extra, 1),
        };
        // The bonus case starts from level 40 instead of the seeded 3. This comes before the
        // balance and the quote, so both are worked out for the raised level.
        if (kind == PurchaseKind.Bonus) u.SetLevel(40);
        // For max, the purse is put halfway between the prices of 37 and 38 levels: with prices of
        // 100 and 120 it would hold 110, so 37 is the most it can pay for. The other cases are
        // priced with a purse of double.MaxValue, then get a quarter more than that price.
        if (request == Purchases.Max) m.SetBalance(Purchases.LevelsPrice(u, 37) + 0.5 * (Purchases.LevelsPrice(u, 38) - Purchases.LevelsPrice(u, 37)));
        else m.SetBalance(Purchases.Quote(u, kind, request, double.MaxValue).Price * 1.25);

        // short of the price by a little: refused, and nothing changes
        var quote = Purchases.Quote(gm, u, kind, request);
        Assert.True(quote.CanBuy, quote.Refusal.ToString());
        if (request == Purchases.Max) Assert.Equal(37, quote.Levels);
        double money = gm.Money, income = gm.IncomePerSecond;
        int level = u.level, bonus = u.bonusLevel;
        var rich = m.Gm.Money;
        m.SetBalance(quote.Price * 0.999);
        // Max is replaced by the quoted count of 37 here. Max follows the purse, so asking for it
        // again would settle for fewer levels and not be refused.
        var refused = Purchases.Buy(gm, u, kind, request == Purchases.Max ? quote.Levels : request);
        Assert.Equal(PurchaseRefusal.TooPoor, refused.Refusal);
        Assert.Equal((level, bonus), (u.level, u.bonusLevel));
        Assert.Equal(quote.Price * 0.999, gm.Money, 6);

        m.SetBalance(rich);
        var bought = Purchases.Buy(gm, u, kind, request);
        // The purchase must return the very quote given before it, so what a button shows is what
        // is carried out.
        Assert.Equal(quote, bought);
        Assert.Equal(money - quote.Price, gm.Money, 6);
        // A bonus raises bonusLevel by one and leaves level alone; levels and extras add the
        // quoted count to level and leave bonusLevel alone.
        Assert.Equal(kind == PurchaseKind.Bonus ? (level, bonus + 1) : (level + quote.Levels, bonus), (u.level, u.bonusLevel));
        Assert.Equal(income + quote.IncomeAdded, gm.IncomePerSecond, 6);
        if (kind == PurchaseKind.Levels) Assert.True(quote.IncomeAdded > 0);
        // The level must already be in the prefs after the purchase, with no save call in between.
        // For a bonus this checks that the stored level still matches.
        Assert.Equal(u.level, m.Host.Prefs.GetInt(u.LevelKey));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLastLevelsAreQuotedAsWhatIsLeftAndAFullItemIsRefused(bool museum)
    {
        using var m = new Mode(museum);
        var u = m.Part;
        u.SetLevel(u.maxLevel - 3);
        // A purse this large keeps money from being the limit, so the quote of 3 for a request of
        // 100 comes from the maximum level alone.
        m.SetBalance(1e300);
        var q = Purchases.Quote(m.Gm, u, PurchaseKind.Levels, 100);
        Assert.Equal(3, q.Levels);
        Assert.Equal(Purchases.IncomeOfLevels(u, 3, m.Gm.PrestigeBonus), q.IncomeAdded);
        Assert.True(Purchases.Buy(m.Gm, u, PurchaseKind.Levels, 100).CanBuy);
        double money = m.Gm.Money;
        Assert.Equal(PurchaseRefusal.Full, Purchases.Buy(m.Gm, u, PurchaseKind.Levels, 1).Refusal);
        Assert.Equal(money, m.Gm.Money);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CrystalExchangesAndShopItemsSpendExactlyTheirPrice(bool museum)
    {
        using var m = new Mode(museum);
        var gm = m.Gm;
        // Adds the difference, which may be negative, so the count is 100 whatever the game starts
        // with. 30 spent then leaves 70, and the request for 80 below is short by 10.
        gm.AddCrystals(100 - gm.Crystalls);
        double before = gm.Money;
        gm.TimeTravelForCrystals(30, 60f);
        Assert.Equal(70, gm.Crystalls);
        Assert.Equal(before + gm.IncomePerSecond * 60, gm.Money, 3);
        gm.CellsForCrystals(80, 1000);   // short: nothing spent, nothing granted
        Assert.Equal(70, gm.Crystalls);
        Assert.Equal(before + gm.IncomePerSecond * 60, gm.Money, 3);

        var shop = GameObject.FindObjectsOfType<ShopThing>(includeInactive: true).First(s => s.shopType == ShopType.Cells);
        int crystals = gm.Crystalls;
        shop.TryToBuy();
        Assert.Equal(crystals - shop.price, gm.Crystalls);
    }

    [Fact]
    public void ACreatureAndAnExhibitCostTheirPriceToTheCell()
    {
        // The first game is disposed at the end of its block, before the museum is built, since
        // both are reached through static Instance properties.
        using (var m = new Mode(museum: false))
        {
            var um = BioUpgradeManager.Instance!;
            var c = um.creatures[1];
            um.SelectCreatureToBuy(1);
            // The purse holds exactly the cost, so ending at zero shows that an equal balance is
            // enough and that the whole price is taken.
            m.SetBalance(c.cost);
            um.TryToBuyCreature(1);
            Assert.True(c.isUnlocked);
            Assert.Equal(0d, m.Gm.Money);
        }
        using (var m = new Mode(museum: true))
        {
            var um = MusUpgradeManager.Instance!;
            var ex = um.museumCategories[0].creatures[1];
            Assert.Equal(MusPrice.Coins, ex.priceType);
            um.SelectCreatureToBuy(0, 1);
            m.SetBalance(ex.costFloat * 0.99);
            um.TryToBuyCreature();
            Assert.False(ex.isUnlocked);
            m.SetBalance(ex.costFloat);
            um.TryToBuyCreature();
            Assert.True(ex.isUnlocked);
            Assert.Equal(0d, m.Gm.Money);
        }
    }
}
