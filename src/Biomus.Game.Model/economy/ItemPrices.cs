namespace Biomus.Game.Model.Economy;

/// <summary>
/// The prices of the upgrade items and what a purchase of one would add and spend: the sums behind every
/// price a button shows and every purchase <c>Purchases</c> makes, with no screen and no scene.
/// </summary>
public static class ItemPrices
{
    /// <summary>The request for as many base levels as the balance pays for (at least one is offered).</summary>
    public const int Max = 0;
    /// <summary>Growth of a level's price with the level.</summary>
    public const double LevelGrowth = 1.001;

    /// <summary>How bulk purchases are priced (the benchmarks compare both; the game keeps one).</summary>
    public static BulkPricing Bulk = BulkPricing.SumOfLevels;
    /// <summary>Bonus levels bought with coins; the ones above are a rewarded video's.</summary>
    public const int PaidBonusLevels = 5;

    // ---------------- prices ----------------

    /// <summary>The price of one base level of <paramref name="u"/> at <paramref name="level"/>.</summary>
    public static double LevelPrice(UpgradeItem u, int level) => (u.basicCost + u.costCoeff * level) * Math.Pow(LevelGrowth, level);

    /// <summary>The price of the next <paramref name="n"/> base levels (no more than are left).</summary>
    public static double LevelsPrice(UpgradeItem u, int n)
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
    public static int AffordableLevels(UpgradeItem u, double balance, int cap)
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
    public static double IncomeOfLevels(UpgradeItem u, int levels, float prestigeBonus) =>
        u.boostPerLevel * levels * UpgradeItem.BonusMultiplier(u.bonusLevel) * prestigeBonus;

    // ---------------- quotes ----------------

    /// <summary>
    /// What a purchase of <paramref name="kind"/> of <paramref name="u"/> would add and spend now:
    /// <paramref name="request"/> base levels (or <see cref="Max"/>), or one bonus level or extra level.
    /// </summary>
    public static PurchaseQuote Quote(UpgradeItem u, PurchaseKind kind, int request, double balance, float prestigeBonus = 1f)
    {
        switch (kind)
        {
            case PurchaseKind.Bonus:
            {
                if (u.bonusLevel >= u.bonusMaxLevel) return new(0, 0d, 0d, PurchaseRefusal.Full);
                double price = u.BonusCost();
                double added = u.boostPerLevel * u.level * (UpgradeItem.BonusMultiplier(u.bonusLevel + 1) - UpgradeItem.BonusMultiplier(u.bonusLevel)) * prestigeBonus;
                if (u.bonusLevel >= PaidBonusLevels) return new(1, price, added, PurchaseRefusal.VideoOnly);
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

    /// <summary>Crystals a part pays when its last level is bought: 15 for a creature's or exhibit's last part, else 1.</summary>
    public static int CompletionReward(UpgradeItem u) => u.isLast ? 15 : 1;
}
