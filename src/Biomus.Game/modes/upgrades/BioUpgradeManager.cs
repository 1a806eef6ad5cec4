/*
 * Ties the creatures' upgrade items and the three extras to the saved choice, the scene's buttons
 * and the income. Awake restores the chosen index and passes the items to InitItems; Start then
 * binds the extras, chooses the creature and binds the tutorial copies, so it relies on Awake
 * having run. CountRate and UpdatePercents walk the same tree of creatures, groups and items, and
 * asking for the rate also redraws the percentages. The overrides near the end hand this scene's
 * buttons to the base class.
 */
using Biomus.Engine;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Modes.Navigation;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>
/// Owns every upgrade item of Bio mode: loads them when the scene is created, sums their rates for the
/// income, computes each creature's completion and keeps the purchase multiplier.
/// Choosing, unlocking and loading creatures live in this class too (other files).
/// </summary>
public sealed partial class BioUpgradeManager : UpgradeManagerBase
{

    /// <summary>The live instance of the current world, or null.</summary>
    public static BioUpgradeManager? Instance => ModeContext.Current.Live<BioUpgradeManager>();

    /// <summary>
    /// Awake reads the chosen index under this key, so changing the text makes existing saves fall
    /// back to creature 0.
    /// </summary>
    public const string CurrentCreatureKey = "CurrentCreature";
    public GroupBtn[] groupBtns = Array.Empty<GroupBtn>();
    public IUpgradeButton[] groupUpgradeUpgrades = Array.Empty<IUpgradeButton>();
    public IUpgradeButton? upgradeTut, upgradeClicksTut, upgradeUpgradeTut;

    /// <summary>
    /// The index of an extra is its identity: ExtraButton uses it to pick the offline table (0
    /// percent, 1 minutes) and the analytics event, so these numbers must keep step with its
    /// arrays.
    /// </summary>
    public BioUpgradeInfo upgradeOfflineMax = new() { index = 0 };
    public BioUpgradeInfo upgradeOfflineLength = new() { index = 1 };
    public BioUpgradeInfo upgradeClickBonus = new() { index = 2 };
    public IUpgradeButton? btnOfflineMax, btnOfflineLength, btnClickBonus;

    public Creature[] creatures = Array.Empty<Creature>();

    private static readonly string[] percentTexts = MakePercentTexts();

    /// <summary>
    /// Has 101 entries because both 0 and 100 are valid percentages.
    /// </summary>
    private static string[] MakePercentTexts()
    {
        var a = new string[101];
        for (int i = 0; i <= 100; i++) a[i] = i + "%";
        return a;
    }

    /// <summary>
    /// From 0 to 100 the same string instance comes back on each call, which UpdatePercents relies
    /// on; a value outside, such as 101, builds a new string.
    /// </summary>
    public static string PercentText(int v) => v >= 0 && v <= 100 ? percentTexts[v] : v + "%";

    protected override void Awake()
    {
        Dependencies.Cache(this);

        if (creatures.Length > 0)
        {
            var c0 = creatures[0];
            c0.fonBought?.SetActive(true);
            c0.fonChosen?.SetActive(false);
            c0.go?.SetActive(false);
        }

        // The stored index is taken as it is, with 0 when nothing was saved; UpdatePercents and
        // CurrentCreatureInfo test its range before using it.
        currentCreature = Prefs.GetInt(CurrentCreatureKey, 0);

        // The extras go in separately because they belong to no creature, which also keeps them
        // out of the sums in CountRate.
        InitItems(creatures.SelectMany(c => c.AllItems()), upgradeOfflineMax, upgradeOfflineLength, upgradeClickBonus);
        Prefs.SetInt(BioUpgradeInfo.CatPatchKey, 0);
    }

    protected override void OnDestroy()
    {
        Dependencies.Remove(this);
    }

    protected override void Start()
    {
        BindExtras(upgradeOfflineMax, upgradeOfflineLength, upgradeClickBonus);
        InitCreaturesInfos();
        ChooseCreature(currentCreature);
        var c0 = creatures.Length > 0 ? creatures[0] : null;
        // The pattern matches only if the first creature has a group and that group has an item;
        // otherwise null is passed instead of an index failing.
        BindTutorialCopies(c0 is { groupInfos: [{ upgradeInfos: [var first, ..] }, ..] } ? first : null, upgradeClickBonus);
        ApplyMultiplier();
    }

    /// <summary>The Bio guide of the scene is running.</summary>
    public override bool IsTutorial => ModeContext.Of(World).BioGuide?.isTutorial ?? false;

    /// <summary>Refreshes the completion percentages, then sums the rates of every creature's items.</summary>
    public double CountRate()
    {
        UpdatePercents();
        double sum = 0d;
        var cs = creatures;
        for (int c = 0; c < cs.Length; c++)
        {
            var groups = cs[c].groupInfos;
            for (int g = 0; g < groups.Length; g++)
            {
                var items = groups[g].upgradeInfos;
                for (int i = 0; i < items.Length; i++) sum += items[i].rate;
            }
        }
        return sum;
    }

    public void UpdatePercents()
    {
        var cs = creatures;
        for (int c = 0; c < cs.Length; c++)
        {
            var cr = cs[c];
            // Levels are summed over the whole creature before dividing, so an item with more
            // levels weighs more: 10 of 10 and 0 of 90 count as 10 of 100, not as half.
            int levels = 0, maxima = 0;
            var groups = cr.groupInfos;
            for (int g = 0; g < groups.Length; g++)
            {
                var items = groups[g].upgradeInfos;
                for (int i = 0; i < items.Length; i++)
                {
                    levels += items[i].level;
                    maxima += items[i].maxLevel;
                }
            }
            int percent = Percent(levels, maxima);
            cr.percentComplete = percent;
            var text = PercentText(percent);
            for (int k = 0; k < cr.percents.Length; k++)
            {
                var label = cr.percents[k];
                // Compares instances, not characters: an unchanged percentage yields the same
                // cached string, so the label need not be written again.
                if (label != null && !ReferenceEquals(label.text, text)) label.text = text;
            }
        }

        if (currentCreature >= 0 && currentCreature < cs.Length)
            this.Context.BioScreen?.UpdateCurrentPercent(cs[currentCreature].percentComplete);
        this.Context.BioGame?.UpdatePrestigeBtn();
    }

    protected override int ScreenGroupCount => groupBtns.Length;
    protected override IUpgradeButton[] ScreenGroup(int g) => groupBtns[g].upgradeBtns;
    protected override IUpgradeButton[] BonusButtons => groupUpgradeUpgrades;
    protected override IUpgradeButton? OfflineMaxButton => btnOfflineMax;
    protected override IUpgradeButton? OfflineLengthButton => btnOfflineLength;
    protected override IUpgradeButton? ClickBonusButton => btnClickBonus;
    protected override IUpgradeButton? PurchaseTutorial => upgradeTut;
    protected override IUpgradeButton? ExtraTutorial => upgradeClicksTut;
    protected override IUpgradeButton? BonusTutorial => upgradeUpgradeTut;

    /// <summary>The chosen creature, or null when the index is outside the list.</summary>
    public Creature? CurrentCreatureInfo =>
        currentCreature >= 0 && currentCreature < creatures.Length ? creatures[currentCreature] : null;
}
