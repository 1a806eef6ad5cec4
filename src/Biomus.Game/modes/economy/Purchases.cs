using Biomus.Engine;
using Biomus.Game.Model.Economy;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Modes.Economy;

/// <summary>
/// Every purchase of the game, in one place: levels, bonus levels and extras of the upgrade items, creatures
/// and exhibits, shop items and crystal exchanges. Each one checks, prices, spends, raises the levels and
/// recomputes the income (the economy raises its change events on the way); the buttons, hold-to-buy, MAX,
/// the keys, the guide and the benchmarks all come here, so the price a button shows is the price paid.
/// </summary>
public static class Purchases
{
    /// <summary>The request for as many base levels as the balance pays for (at least one is offered).</summary>
    public const int Max = 0;
    /// <summary>Growth of a level's price with the level.</summary>
    public const double LevelGrowth = 1.001;

    /// <summary>How bulk purchases are priced (the benchmarks compare both; the game keeps one).</summary>
    public static BulkPricing Bulk = BulkPricing.SumOfLevels;

    // ---------------- prices ----------------

    /// <summary>The price of one base level of <paramref name="u"/> at <paramref name="level"/>.</summary>
    public static double LevelPrice(UpgradeInfo u, int level) => (u.basicCost + u.costCoeff * level) * Math.Pow(LevelGrowth, level);

    /// <summary>The price of the next <paramref name="n"/> base levels (no more than are left).</summary>
    public static double LevelsPrice(UpgradeInfo u, int n)
    {
        n = Math.Min(n, u.maxLevel - u.level);
        if (n <= 0) return 0d;
        if (Bulk == BulkPricing.CurrentLevelTimesN) return (u.basicCost + u.costCoeff * u.level) * n * Math.Pow(LevelGrowth, u.level);
        double sum = 0d, grow = Math.Pow(LevelGrowth, u.level);
        for (int k = 0; k < n; k++)
        {
            sum += (u.basicCost + u.costCoeff * (u.level + k)) * grow;
            grow *= LevelGrowth;
        }
        return sum;
    }

    /// <summary>How many base levels <paramref name="balance"/> pays for, at most <paramref name="cap"/>.</summary>
    public static int AffordableLevels(UpgradeInfo u, double balance, int cap)
    {
        cap = Math.Min(cap, u.maxLevel - u.level);
        if (cap <= 0 || !(balance >= 0)) return 0;
        if (Bulk == BulkPricing.CurrentLevelTimesN)
        {
            double one = LevelPrice(u, u.level);
            if (!(one > 0)) return cap;
            int n = (int)Math.Min(cap, Math.Floor(balance / one));
            // the division may round up past what the product costs: never offer a level the balance refuses
            while (n > 0 && LevelsPrice(u, n) > balance) n--;
            return n;
        }
        double sum = 0d, grow = Math.Pow(LevelGrowth, u.level);
        int k = 0;
        for (; k < cap; k++)
        {
            double next = sum + (u.basicCost + u.costCoeff * (u.level + k)) * grow;
            if (next > balance) break;
            sum = next;
            grow *= LevelGrowth;
        }
        return k;
    }

    /// <summary>The income per second <paramref name="levels"/> more base levels of <paramref name="u"/> add.</summary>
    public static double IncomeOfLevels(UpgradeInfo u, int levels, float prestigeBonus) =>
        u.boostPerLevel * levels * UpgradeInfo.BonusMultiplier(u.bonusLevel) * prestigeBonus;

    // ---------------- quotes ----------------

    /// <summary>
    /// What a purchase of <paramref name="kind"/> of <paramref name="u"/> would add and spend now:
    /// <paramref name="request"/> base levels (or <see cref="Max"/>), or one bonus level or extra level.
    /// </summary>
    public static PurchaseQuote Quote(UpgradeInfo u, PurchaseKind kind, int request, double balance, float prestigeBonus = 1f)
    {
        switch (kind)
        {
            case PurchaseKind.Bonus:
            {
                if (u.bonusLevel >= u.bonusMaxLevel) return new(0, 0d, 0d, PurchaseRefusal.Full);
                double price = u.BonusCost();
                double added = u.boostPerLevel * u.level * (UpgradeInfo.BonusMultiplier(u.bonusLevel + 1) - UpgradeInfo.BonusMultiplier(u.bonusLevel)) * prestigeBonus;
                if (u.bonusLevel >= BonusButton.PaidBonusLevels) return new(1, price, added, PurchaseRefusal.VideoOnly);
                return new(1, price, added, price <= balance ? PurchaseRefusal.None : PurchaseRefusal.TooPoor);
            }
            case PurchaseKind.Extra:
            {
                if (u.level >= u.maxLevel) return new(0, 0d, 0d, PurchaseRefusal.Full);
                double price = u.ExtraCost();
                return new(1, price, 0d, price <= balance ? PurchaseRefusal.None : PurchaseRefusal.TooPoor);
            }
            default:
            {
                int left = u.maxLevel - u.level;
                if (left <= 0) return new(0, 0d, 0d, PurchaseRefusal.Full);
                int n;
                if (request == Max)
                {
                    n = AffordableLevels(u, balance, left);
                    // nothing affordable: the next level is offered, at its price
                    if (n == 0) n = 1;
                }
                else n = Math.Min(Math.Max(1, request), left);
                double price = LevelsPrice(u, n);
                return new(n, price, IncomeOfLevels(u, n, prestigeBonus), price <= balance ? PurchaseRefusal.None : PurchaseRefusal.TooPoor);
            }
        }
    }

    /// <summary>The quote against the balance and prestige of the mode being played.</summary>
    public static PurchaseQuote Quote(ModeGameManager? gm, UpgradeInfo u, PurchaseKind kind, int request) =>
        gm == null ? new(0, 0d, 0d, PurchaseRefusal.NoGame) : Quote(u, kind, request, gm.Money, gm.PrestigeBonus);

    // ---------------- transactions ----------------

    /// <summary>
    /// Makes the purchase the quote describes, if it can be made: spends its price from the chosen balance,
    /// raises the levels (stored) and recomputes the income. Returns the quote (with its refusal when nothing was bought).
    /// </summary>
    public static PurchaseQuote Buy(ModeGameManager? gm, UpgradeInfo u, PurchaseKind kind, int request)
    {
        var q = Quote(gm, u, kind, request);
        if (!q.CanBuy || gm == null) return q;
        gm.SpendMoney(q.Price);
        if (kind == PurchaseKind.Levels && request == Max) PlayStats.Count(Prefs.Store, PlayStats.MaxBuysKey);
        if (kind == PurchaseKind.Bonus) u.BonusAddLevels(q.Levels);
        else u.AddLevels(q.Levels);
        if (kind == PurchaseKind.Levels && u.level >= u.maxLevel)
        {
            // a part complete pays its crystals; the last part marks its creature or exhibit completed
            if (u.isLast) Prefs.SetInt(u.CompletionKey, 1);
            gm.AddCrystals(CompletionReward(u));
        }
        return q;
    }

    /// <summary>Crystals a part pays when its last level is bought: 15 for a creature's or exhibit's last part, else 1.</summary>
    public static int CompletionReward(UpgradeInfo u) => u.isLast ? 15 : 1;

    /// <summary>Pays <paramref name="price"/> of the chosen currency (a creature, an exhibit); false, with nothing spent, when it is short.</summary>
    public static bool Pay(ModeGameManager? gm, double price)
    {
        if (gm == null || !(price >= 0) || !gm.CheckMoney(price)) return false;
        gm.SpendMoney(price);
        return true;
    }

    /// <summary>True when balance <paramref name="currency"/> (a museum hall's coins, chosen or not) covers <paramref name="price"/>.</summary>
    public static bool CanPayFrom(ModeGameManager? gm, int currency, double price) =>
        gm != null && price >= 0 && currency >= 0 && currency < gm.Core.Wallet.Count && price <= gm.Core.Wallet[currency];

    /// <summary>
    /// Pays <paramref name="price"/> from balance <paramref name="currency"/> (an exhibit is paid in its own hall's
    /// coins, whichever hall is being played); false, with nothing spent, when it is short.
    /// </summary>
    public static bool PayFrom(ModeGameManager? gm, int currency, double price)
    {
        if (!CanPayFrom(gm, currency, price)) return false;
        gm!.Core.AddTo(currency, -price);
        return true;
    }

    /// <summary>
    /// Pays <paramref name="price"/> crystals (a shop item, an exchange, a crystal unlock); short of them the
    /// mode's not-enough feedback plays and nothing is spent.
    /// </summary>
    public static bool PayCrystals(ModeGameManager? gm, int price)
    {
        if (gm == null || price < 0 || !gm.CheckCrystals(price)) return false;
        gm.SpendCrystals(price);
        return true;
    }
}
