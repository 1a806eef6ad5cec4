using Biomus.Engine;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Economy;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>
/// What the upgrade managers of both modes share: the purchase multiplier, the look of the level bars and
/// requirement lines, the curve of the dissolve, and the redraws and repricing of every button of the
/// screen. Each mode names its buttons; creatures, exhibits and how they are opened are the mode's own.
/// </summary>
public abstract class UpgradeManagerBase : Component
{
    public const string CurrentMultiplierKey = "CurrentMultiplier";

    /// <summary>Maps an item's remaining fraction to the dissolve amount of its model.</summary>
    public AnimationCurve shaderCurve = AnimationCurve.Linear();

    public int currentMultiplier;
    public int[] upgradeMultipliers = { 1, 10, 100 };
    public int upgradeMultiplier = 1;
    public Label? upgradeMultTxt;

    public string levelFillYellow = "rounded";
    public string levelFillGreen = "rounded";
    public Color colorLocked = Color.red;
    public Color colorUnlocked = Color.green;

    public int currentCreature;
    public OrgansSprites? tmpOrgansSprites;

    /// <summary>The mode's guide is running.</summary>
    public abstract bool IsTutorial { get; }

    // ---- the buttons of the screen, as each mode keeps them ----
    protected abstract int ScreenGroupCount { get; }
    protected abstract IUpgradeButton[] ScreenGroup(int g);
    protected abstract IUpgradeButton[] BonusButtons { get; }
    protected abstract IUpgradeButton? OfflineMaxButton { get; }
    protected abstract IUpgradeButton? OfflineLengthButton { get; }
    protected abstract IUpgradeButton? ClickBonusButton { get; }
    protected abstract IUpgradeButton? PurchaseTutorial { get; }
    protected abstract IUpgradeButton? ExtraTutorial { get; }
    protected abstract IUpgradeButton? BonusTutorial { get; }

    /// <summary>Binds the three extra buttons to their items.</summary>
    protected void BindExtras(UpgradeInfo offlineMax, UpgradeInfo offlineLength, UpgradeInfo clickBonus)
    {
        OfflineMaxButton?.SetInfo(offlineMax);
        OfflineLengthButton?.SetInfo(offlineLength);
        ClickBonusButton?.SetInfo(clickBonus);
    }

    /// <summary>While the guide runs, its copies show the first part and the tap power.</summary>
    protected void BindTutorialCopies(UpgradeInfo? first, UpgradeInfo clickBonus)
    {
        if (!IsTutorial) return;
        if (first != null)
        {
            PurchaseTutorial?.SetInfo(first);
            BonusTutorial?.SetInfo(first);
        }
        ExtraTutorial?.SetInfo(clickBonus);
    }

    /// <summary>Loads every part, then the three extras (which belong to no manager); the multiplier starts at its second amount.</summary>
    protected void InitItems(IEnumerable<UpgradeInfo> parts, UpgradeInfo offlineMax, UpgradeInfo offlineLength, UpgradeInfo clickBonus)
    {
        foreach (var u in parts) u.InitFor(this);
        offlineMax.InitFor(null);
        offlineLength.InitFor(null);
        clickBonus.InitFor(null);
        currentMultiplier = 1;
    }

    /// <summary>
    /// Binds button j of screen group i to item j of group <paramref name="groups"/>[i], each item to the next
    /// bonus button in order, and hides the buttons left over.
    /// </summary>
    protected void BindScreen(IReadOnlyList<UpgradeInfo[]> groups)
    {
        var bonusButtons = BonusButtons;
        int b = 0;
        for (int g = 0; g < ScreenGroupCount; g++)
        {
            var buttons = ScreenGroup(g) ?? Array.Empty<IUpgradeButton>();
            var items = g < groups.Count ? groups[g] : Array.Empty<UpgradeInfo>();
            int j = 0;
            for (; j < items.Length && j < buttons.Length; j++)
            {
                var item = items[j];
                if (b + j < bonusButtons.Length)
                {
                    var bonus = bonusButtons[b + j];
                    item.SetBonus(bonus as Component);
                    bonus.SetInfo(item);
                }
                Show(buttons[j], true);
                buttons[j].SetInfo(item);
            }
            for (; j < buttons.Length; j++) Show(buttons[j], false);
            b += items.Length;
        }
        for (int k = b; k < bonusButtons.Length; k++) Show(bonusButtons[k], false);
    }

    private static void Show(IUpgradeButton button, bool shown)
    {
        if (button is Component { destroyed: false } c && c.gameObject.ActiveSelf != shown) c.gameObject.SetActive(shown);
    }

    /// <summary>A completion percentage in whole numbers: only every level at its maximum reaches 100.</summary>
    public static int Percent(int levels, int maxima) => maxima == 0 ? 0 : levels * 100 / maxima;

    /// <summary>Redraws the buttons after a purchase.</summary>
    public void UpdateUIAll()
    {
        for (int g = 0; g < ScreenGroupCount; g++)
            foreach (var b in ScreenGroup(g))
                if (!Spare(b)) b.UpdateUI();
        OfflineMaxButton?.UpdateUI();
        OfflineLengthButton?.UpdateUI();
        ClickBonusButton?.UpdateCost();
        var bonus = BonusButtons;
        if (bonus.Length > 0 && !Spare(bonus[0])) bonus[0].UpdateCost();
        if (IsTutorial)
        {
            PurchaseTutorial?.UpdateCost();
            ExtraTutorial?.UpdateCost();
            BonusTutorial?.UpdateCost();
            if (ScreenGroupCount > 0 && ScreenGroup(0) is { Length: > 0 } first) first[0].UpdateCost();
        }
    }

    /// <summary>Reprices and redraws every button (after a reset and the debug operations).</summary>
    public void UpdateCostAll()
    {
        RepriceScreen();
        OfflineMaxButton?.UpdateCost();
        OfflineLengthButton?.UpdateCost();
        ClickBonusButton?.UpdateCost();
        foreach (var b in BonusButtons)
            if (!Spare(b)) b.UpdateCost();
    }

    private void RepriceScreen()
    {
        for (int g = 0; g < ScreenGroupCount; g++)
            foreach (var b in ScreenGroup(g))
                if (!Spare(b)) b.UpdateCost();
    }

    /// <summary>
    /// A hidden button nothing has bound (a group of the chosen creature or exhibit holds fewer parts than
    /// the list has rows): nothing to draw, so the redraws pass it by instead of logging it each time.
    /// </summary>
    private static bool Spare(IUpgradeButton b) =>
        b is UpgradeButtonBase { myUpgradeInfo: null } c && !c.gameObject.ActiveSelf;

    /// <summary>The label of the entry after the content's multipliers.</summary>
    public const string MaxLabel = "MAX";

    /// <summary>
    /// The entry after X1, X10, X100 (the content's multipliers, whose stored indexes keep their meaning):
    /// a purchase takes as many levels as the balance pays for, at least one.
    /// </summary>
    public bool BuyMax => upgradeMultipliers.Length > 0 && currentMultiplier == upgradeMultipliers.Length;

    /// <summary>What a purchase asks for: the multiplier's amount, or with MAX as many levels as the balance pays for.</summary>
    public int LevelsRequest => BuyMax ? Purchases.Max : upgradeMultiplier;

    /// <summary>
    /// Levels a purchase of <paramref name="info"/> adds now: the multiplier's amount (no more than are left),
    /// or with MAX as many as <paramref name="balance"/> pays for, never less than one.
    /// </summary>
    public int LevelsFor(UpgradeInfo? info, double balance)
    {
        if (info == null) return BuyMax ? 1 : upgradeMultiplier;
        return Math.Max(1, Purchases.Quote(info, PurchaseKind.Levels, LevelsRequest, balance).Levels);
    }

    /// <summary>With MAX the prices follow the balance: the list's buttons are priced again.</summary>
    public void RepriceForBalance()
    {
        if (BuyMax) RepriceScreen();
    }

    public void ApplyMultiplier()
    {
        if (upgradeMultipliers.Length == 0) return;
        if (currentMultiplier < 0 || currentMultiplier > upgradeMultipliers.Length) currentMultiplier = 0;
        upgradeMultiplier = BuyMax ? 1 : upgradeMultipliers[currentMultiplier];
        if (upgradeMultTxt != null) upgradeMultTxt.text = BuyMax ? MaxLabel : "X" + upgradeMultiplier;
        RepriceScreen();
        if (IsTutorial)
        {
            PurchaseTutorial?.UpdateCost();
            BonusTutorial?.UpdateCost();
        }
    }

    public void NextMultiplier()
    {
        currentMultiplier++;
        if (currentMultiplier > upgradeMultipliers.Length) currentMultiplier = 0;
        Prefs.SetInt(CurrentMultiplierKey, currentMultiplier);
        ApplyMultiplier();
    }

    /// <summary>Ends every hold-to-buy in progress.</summary>
    public void StopAllPresses()
    {
        for (int g = 0; g < ScreenGroupCount; g++)
            foreach (var b in ScreenGroup(g)) b.ClearPresses();
    }
}
