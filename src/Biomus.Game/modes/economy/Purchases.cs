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
    public const int Max = ItemPrices.Max;
    /// <summary>Growth of a level's price with the level.</summary>
    public const double LevelGrowth = ItemPrices.LevelGrowth;

    /// <summary>How bulk purchases are priced (the benchmarks compare both; the game keeps one).</summary>
    public static BulkPricing Bulk
    {
        get => ItemPrices.Bulk;
        set => ItemPrices.Bulk = value;
    }

    // ---------------- prices and quotes (the sums are the model's) ----------------

    public static double LevelPrice(UpgradeInfo u, int level) => ItemPrices.LevelPrice(u, level);

    public static double LevelsPrice(UpgradeInfo u, int n) => ItemPrices.LevelsPrice(u, n);

    public static int AffordableLevels(UpgradeInfo u, double balance, int cap) => ItemPrices.AffordableLevels(u, balance, cap);

    public static double IncomeOfLevels(UpgradeInfo u, int levels, float prestigeBonus) => ItemPrices.IncomeOfLevels(u, levels, prestigeBonus);

    public static PurchaseQuote Quote(UpgradeInfo u, PurchaseKind kind, int request, double balance, float prestigeBonus = 1f) =>
        ItemPrices.Quote(u, kind, request, balance, prestigeBonus);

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

    public static int CompletionReward(UpgradeInfo u) => ItemPrices.CompletionReward(u);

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
