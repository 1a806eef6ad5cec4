using Biomus.Engine;
using Biomus.Game.Model.Economy;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Modes.Economy;

/// <summary>
/// The economy of Museum mode: one coin balance per museum category (only the chosen category earns,
/// shows and spends), a prestige that starts from the first step with every visit, the free-ads switch
/// for its videos, and the restart of one exhibit. Everything else is the shared game manager.
/// </summary>
public sealed partial class MusGameManager : ModeGameManager<MusGameManager>
{
    public const string MoneyKeyPrefix = Wallets.HallKeyPrefix;
    public const double StartCoins = Wallets.StartCoins;

    public static string MoneyKey(int category) => Wallets.HallKey(category);

    private MusUpgradeManager? bioUpgradeManager;

    /// <summary>Coin balance of each category; the length is the number of currencies.</summary>
    public double[] moneys = new double[3];
    /// <summary>Income per second of each category before doubling.</summary>
    public double[] globalBoosts = new double[3];

    public int CurrentCategory => UM?.currentCategory ?? 0;
    public double CurrentMoney => Core.Balance;
    public double CurrentBoost => Core.Income;

    private MusUpgradeManager? UM => bioUpgradeManager is { destroyed: false } ? bioUpgradeManager : bioUpgradeManager = this.Context.MusUpgrades;

    protected override IWallet CreateWallet()
    {
        if (globalBoosts.Length < moneys.Length) globalBoosts = new double[moneys.Length];
        return Wallets.Halls(moneys, () => CurrentCategory);
    }

    protected override double[]? IncomeStorage => globalBoosts;
    // the museum's prestige is kept under keys of its own, so it never changes Bio's
    protected override bool KeepsPrestige => true;
    public override string EventInfix => "mus_";
    public override string CurrencyTag => CurrentCategory.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_";
    protected override bool HonoursFreeAds => true;
    protected override ModeUIController? FindScreen() => this.Context.MusScreen;

    public override int? OfflineShareLevel => UM?.upgradeOfflineMax.level;
    public override int? OfflineLengthLevel => UM?.upgradeOfflineLength.level;
    public override bool GuideRunning => UM is { } um && um.IsTutorial;
    public override int ClickBonusLevel => UM?.upgradeClickBonus.level ?? 0;
    public override double RateOf(int currency) => UM?.CountRate(currency) ?? 0d;

    protected override void StartMode()
    {
        bioUpgradeManager = this.Context.MusUpgrades;
        Prefs.SetInt(BioGameManager.GameNumberKey, 1);
        Prefs.SetInt(BioUpgradeManager.MusModeTutKey, 0);
        RaiseModeStarted();
        InitOfflineEarnings();
    }


    protected override void ShowFact()
    {
        var um = UM;
        if (um != null) this.Context.MusScreen?.RandomFact(um.currentCategory, um.currentCreature);
    }

    // ---------------- the halls ----------------

    /// <summary>Pays <paramref name="val"/> into category <paramref name="c"/> whatever is chosen.</summary>
    public void AddCellsByID(int c, double val)
    {
        if (c < 0 || c >= moneys.Length) return;
        Core.AddTo(c, val);
    }

    /// <summary>The balance and income labels show the chosen category's values.</summary>
    public void UpdateCurrencyTypeTexts()
    {
        var ui = this.Context.MusScreen;
        ui?.UpdateMoney(CurrentMoney);
        ui?.WriteIncomeLabel();
    }

    /// <summary>Restarts one exhibit: its parts return to level 0; balances, boosts and prestige stay.</summary>
    public void ResetSpecific(int cat, int obj)
    {
        var um = UM;
        var c = um?.Exhibit(cat, obj);
        if (um == null || c == null) return;
        foreach (var u in c.AllItems()) u.ResetMe();
        um.ChooseCreature(cat, obj);
        um.UpdateCostAll();
        UpdateGlobalBoost();
    }

    // ---------------- prestige ----------------

    /// <summary>The sum over every exhibit of its completion times its weight.</summary>
    public override float PrestigeComplete()
    {
        var um = UM;
        if (um == null) return 0f;
        float sum = 0f;
        foreach (var cat in um.museumCategories)
            foreach (var c in cat.creatures) sum += c.percentComplete * c.prestigeWeight;
        return sum;
    }

    public override void UpdatePrestigeInfo()
    {
        var um = UM;
        // the completion records are read as the popup opens; the progress comes from the exhibits themselves
        if (um != null)
            for (int c = 0; c < um.museumCategories.Length; c++)
                for (int o = 0; o < um.museumCategories[c].creatures.Length; o++)
                    Prefs.GetInt(MusUpgradeInfo.CompletedKey(c, o), 0);
        base.UpdatePrestigeInfo();
    }

    protected override void ResetUpgrades()
    {
        var um = UM;
        if (um == null) return;
        foreach (var cat in um.museumCategories)
            foreach (var c in cat.creatures)
                foreach (var u in c.AllItems()) u.ResetMe();
        um.upgradeClickBonus.ResetMe();
    }

    protected override void ShowFirstAfterReset()
    {
        var um = UM;
        if (um == null) return;
        um.ChooseCreature(0, 0);
        um.UpdateCostAll();
    }

    protected override void RecomputeCosts() => UM?.UpdateCostAll();

    // ---------------- debug ----------------

    public void CheatDog2000() { }
    public void CheatCat2000() { }
    public void CheatPanda() { }
    public void CheatUpgrade0403() { }

    /// <summary>Debug: takes a prestige, then moves to the table step <paramref name="val"/> - 0.9 (truncated).</summary>
    public void CheatPrestige(float val)
    {
        PrestigeYes();
        int used = Math.Clamp((int)(val - 0.9f), 0, Math.Max(0, prestigeTable.Length - 1));
        Core.SetPrestige(used, prestigeTable[used]);
        UpdateGlobalBoost();
    }
}
