/*
 * Supplies the shared game manager with Bio mode's wallet, upgrade levels, income rate and
 * prestige progress. Nearly all of it is read from the upgrade manager through UM, and each reader
 * has a fallback for when there is none. On a prestige the shared ResetAll calls ResetUpgrades,
 * clears the core's run state and then calls ShowFirstAfterReset, so those two overrides rely on
 * that order. The debug methods at the end write levels directly and finish by recomputing costs
 * or the global boost.
 */
using Biomus.Engine;
using Biomus.Game.Model.Economy;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Modes.Economy;

/// <summary>
/// The economy of Bio mode: one cell balance, the prestige kept from run to run, and the creatures as the
/// upgrades whose rates make the income. Everything else is the shared game manager.
/// </summary>
public sealed class BioGameManager : ModeGameManager<BioGameManager>
{
    public const string MoneyKey = Wallets.CellsKey;
    public const string CrystalsKey = EconomyCore.CrystalsKey;
    public const string X2LeftKey = EconomyCore.X2LeftKey;
    public const string X2ClicksLeftKey = EconomyCore.X2ClicksLeftKey;
    public const string PrestigeUsedKey = EconomyCore.PrestigeUsedKey;
    public const string PrestigeBonusKey = EconomyCore.PrestigeBonusKey;
    /// <summary>
    /// StartMode sets this to 0; the crystal shop reads it to choose how far to scroll, with 1
    /// giving the longer scroll.
    /// </summary>
    public const string GameNumberKey = "GameNumber";
    public const string WasRatedKey = "WasRated";
    public const string PrestigeEvent = "Prestige";
    /// <summary>
    /// The creature's index is appended, as in "CreatureCompeted0". The spelling is part of the
    /// saved key, so changing it would orphan existing records.
    /// </summary>
    public const string CompletedPrefix = "CreatureCompeted";

    private BioUpgradeManager? bioUpgradeManager;

    /// <summary>Income in cells per second before doubling.</summary>
    public double globalBoost => Core.Income;

    /// <summary>
    /// Keeps the cached manager while it is alive and looks it up again once it is null or
    /// destroyed, so callers should go through this and not the field.
    /// </summary>
    private BioUpgradeManager? UM => bioUpgradeManager is { destroyed: false } ? bioUpgradeManager : bioUpgradeManager = this.Context.BioUpgrades;

    protected override IWallet CreateWallet() => Wallets.Cells();
    protected override bool KeepsPrestige => true;
    public override string EventInfix => "";
    protected override bool HonoursFreeAds => false;
    protected override ModeUIController? FindScreen() => this.Context.BioScreen;

    /// <summary>
    /// Null here means there is no upgrade manager, which differs from level 0; ClickBonusLevel
    /// folds both cases into 0.
    /// </summary>
    public override int? OfflineShareLevel => UM?.upgradeOfflineMax.level;
    public override int? OfflineLengthLevel => UM?.upgradeOfflineLength.level;
    public override bool GuideRunning => UM is { } um && um.IsTutorial;
    public override int ClickBonusLevel => UM?.upgradeClickBonus.level ?? 0;
    /// <summary>
    /// The currency index is ignored because Bio has a single balance.
    /// </summary>
    public override double RateOf(int currency) => UM?.CountRate() ?? 0d;

    protected override void StartMode()
    {
        bioUpgradeManager = this.Context.BioUpgrades;
        InitOfflineEarnings();
        Prefs.SetInt(GameNumberKey, 0);
        RaiseModeStarted();
    }

    /// <summary>The rate window is wanted (the rate prompt listens).</summary>
    public static event Action<BioGameManager>? RateWindowWanted { add => rateWindowWanted.Add(value); remove => rateWindowWanted.Remove(value); }
    private static readonly WorldEvent<Action<BioGameManager>> rateWindowWanted = new();

    protected override void ShowFact()
    {
        var um = UM;
        if (um != null) this.Context.BioScreen?.RandomFact(um.currentCreature);
    }

    /// <summary>
    /// A missing key reads as 0, so a player with no saved rating still raises the event.
    /// </summary>
    public void TryOpenRate()
    {
        if (Prefs.GetInt(WasRatedKey, 0) == 0) rateWindowWanted.Handlers?.Invoke(this);
    }

    // ---------------- prestige ----------------

    /// <summary>
    /// The progress toward the next prestige, in percent of creatures: before the first prestige the
    /// completion of the first creature alone, afterwards the completions of all creatures added up.
    /// </summary>
    public override float PrestigeComplete()
    {
        // With creatures at 100, 40 and 0 percent, the result is 100 before the first prestige and
        // 140 after it, so later values can pass 100.
        var um = UM;
        if (um == null || um.creatures.Length == 0) return 0f;
        var cs = um.creatures;
        if (PrestigeUsed == 0) return cs[0].percentComplete;
        float sum = 0f;
        for (int i = 0; i < cs.Length; i++) sum += cs[i].percentComplete;
        return sum;
    }

    /// <summary>
    /// The two offline upgrades are left out on purpose of the reset: their levels carry over a
    /// prestige.
    /// </summary>
    protected override void ResetUpgrades()
    {
        var um = UM;
        if (um == null) return;
        foreach (var c in um.creatures)
            foreach (var g in c.groupInfos)
                foreach (var u in g.upgradeInfos)
                    u.ResetMe();
        um.upgradeClickBonus.ResetMe();
    }

    protected override void ShowFirstAfterReset()
    {
        var um = UM;
        if (um == null) return;
        um.ChooseCreature(0);
        um.UpdateCostAll();
    }

    protected override void RecomputeCosts() => UM?.UpdateCostAll();

    // ---------------- debug ----------------

    /// <summary>Debug: takes a prestige, then sets the multiplier to <paramref name="val"/> and the count back to 0.</summary>
    public void CheatPrestige(float val)
    {
        // PrestigeYes comes first because it steps the prestige itself, and SetPrestige then
        // overwrites that. The boost is updated again since the reset inside PrestigeYes computed
        // it with the earlier multiplier.
        PrestigeYes();
        Core.SetPrestige(0, val);
        UpdateGlobalBoost();
    }

    /// <summary>
    /// An index outside the creature array is ignored. Each level is assigned outright, then
    /// AddLevels runs with 0 so nothing is added on top.
    /// </summary>
    private void MaxOutCreature(int c)
    {
        var um = UM;
        if (um == null || c < 0 || c >= um.creatures.Length) return;
        foreach (var g in um.creatures[c].groupInfos)
            foreach (var u in g.upgradeInfos)
            {
                u.level = u.maxLevel;
                u.AddLevels(0);
            }
    }

    private void CheatClickBonus(int level)
    {
        var um = UM;
        if (um == null) return;
        um.upgradeClickBonus.level = level;
        um.upgradeClickBonus.AddLevels(0);
    }

    private static void MarkCompleted(int c) => Prefs.SetInt(CompletedPrefix + c, 1);

    public void CheatDog2000() { MaxOutCreature(0); MarkCompleted(0); CheatClickBonus(50); RecomputeCosts(); }
    public void CheatCat2000() { MaxOutCreature(1); MarkCompleted(1); CheatClickBonus(75); RecomputeCosts(); }
    public void CheatPanda() { MaxOutCreature(2); MarkCompleted(2); CheatClickBonus(75); RecomputeCosts(); }
    public void CheatCreature(int c) { MaxOutCreature(c); MarkCompleted(c); RecomputeCosts(); }
    public void CheatClicks(int c) { CheatClickBonus(c); RecomputeCosts(); }

    /// <summary>
    /// Sets up a fixed mid-game state: creatures 0 and 1 maxed, creature 2 at level 0 if it exists,
    /// set extras and cleared balances. Completion records are not written here.
    /// </summary>
    public void CheatUpgrade0403()
    {
        MaxOutCreature(0);
        MaxOutCreature(1);
        var um = UM;
        if (um != null)
        {
            if (um.creatures.Length > 2)
                foreach (var g in um.creatures[2].groupInfos)
                    foreach (var u in g.upgradeInfos) { u.level = 0; u.AddLevels(0); }
            um.upgradeClickBonus.level = 71; um.upgradeClickBonus.AddLevels(0);
            um.upgradeOfflineMax.level = 40; um.upgradeOfflineMax.AddLevels(0);
            um.upgradeOfflineLength.level = 7; um.upgradeOfflineLength.AddLevels(0);
        }
        Core.ClearBalances();
        RecomputeCosts();
    }
}
