/*
 * Runs Museum mode from the saved choice to the exhibit on screen. Awake reads the saved category
 * and exhibit and hands every item to the base class; Start restores the opened flags, then goes
 * through ChooseCreature into LoadCreature, which binds the buttons, fills in the meshes and
 * refreshes completion. A purchase first needs SelectCreatureToBuy to set the pending pair;
 * TryToBuy then picks the payment, and a successful one ends in UnlockCreature, which saves the
 * exhibit as opened and chooses it. UpdatePercents stores completion on each exhibit, and
 * IsPlayable and CloseSharing read that stored value, so it must be refreshed before they are
 * asked.
 */
using System.Numerics;
using System.Text;
using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Analytics;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Navigation;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>
/// Owns every restorable part of Museum mode: the categories and their exhibits, the screen's purchase
/// buttons, the purchase multiplier and the three extras. Sums the rates for each category's income,
/// computes each exhibit's completion, opens exhibits (coins, crystals, a video, or a finished
/// predecessor) and loads the chosen exhibit's icons and meshes.
/// </summary>
public sealed class MusUpgradeManager : UpgradeManagerBase
{

    /// <summary>The live instance of the current world, or null.</summary>
    public static MusUpgradeManager? Instance => ModeContext.Current.Live<MusUpgradeManager>();

    public const string CurrentCategoryKey = "Mus_CurrentCategory";
    public const string CurrentCreatureKey = "Mus_CurrentCreature";
    /// <summary>
    /// Followed by category, underscore and exhibit index: "Mus_Creature1_2" holds 1 once exhibit 2
    /// of category 1 is opened.
    /// </summary>
    public const string CreatureKeyPrefix = "Mus_Creature";

    /// <summary>
    /// Array position is an exhibit's identity here: the saved choice, the opened flags and the
    /// resource paths are built from it, so inserting or reordering entries would attach saved
    /// progress to other exhibits.
    /// </summary>
    public MuseumCategory[] museumCategories = Array.Empty<MuseumCategory>();
    public int currentCategory;
    /// <summary>
    /// The pending purchase, kept apart from the current exhibit so that the one on screen stays
    /// chosen until payment succeeds.
    /// </summary>
    public int categoryToBuy;
    public int creatureToBuy;

    /// <summary>Purchase buttons per screen group; button j of group i shows item j of group i.</summary>
    public MusUpgrade[][] groupBtns = Array.Empty<MusUpgrade[]>();
    public MusUpgradeUpgrade[] groupUpgradeUpgrades = Array.Empty<MusUpgradeUpgrade>();
    public MusUpgrade? upgradeTut;
    public MusUpgradeUpgrade? upgradeUpgradeTut;
    public MusExtra? upgradeClicksTut;

    /// <summary>
    /// The index ends the level key, so 0, 1 and 2 keep the saved levels of the three extras apart.
    /// They sit outside the category arrays, so neither SumRates nor UpdatePercents counts them.
    /// </summary>
    public MusUpgradeInfo upgradeOfflineMax = new() { index = 0 };
    public MusUpgradeInfo upgradeOfflineLength = new() { index = 1 };
    public MusUpgradeInfo upgradeClickBonus = new() { index = 2 };
    public MusExtra? btnOfflineMax, btnOfflineLength, btnClickBonus;

    /// <summary>The dust cloud and falling stones played where a block falls away (canvas effects).</summary>
    public ParticleEffect? dust, stones;
    /// <summary>The 3D view the dust is placed in.</summary>
    public Camera3D? viewCamera;
    /// <summary>The frame that marks the chosen exhibit in the chooser.</summary>
    public GameObject? selector;

    public GameObject? buyPopup;
    public Label? creatureToBuyPrice;
    public Label? creatureToBuyPriceCrystalls;

    /// <summary>Raised after an exhibit was chosen (the chooser and the screen follow it).</summary>
    public event Action? CreatureChosen;
    /// <summary>Raised after an exhibit was opened by any price.</summary>
    public event Action? CreatureUnlocked;

    private readonly StringBuilder buffer = new(24);

    /// <summary>
    /// Looked up on every access and possibly null, which is why callers use null-conditional calls
    /// or copy it to a local first.
    /// </summary>
    private MusGameManager? GM => this.Context.MusGame;
    private MusUIController? UI => this.Context.MusScreen;

    // ---------------- creation and start ----------------

    protected override void Awake()
    {
        Dependencies.Cache(this);

        // Start passes ChooseCreature the pair that is already current, so nothing is hidden
        // there. Without this line the first exhibit would stay visible beside a different saved
        // one.
        if (ValidCreature(0, 0)) museumCategories[0].creatures[0].go?.SetActive(false);

        // The saved indexes are taken unchecked; Start validates them before use.
        currentCategory = Prefs.GetInt(CurrentCategoryKey, 0);
        currentCreature = Prefs.GetInt(CurrentCreatureKey, 0);

        InitItems(museumCategories.SelectMany(cat => cat.creatures).SelectMany(c => c.AllItems()), upgradeOfflineMax, upgradeOfflineLength, upgradeClickBonus);
    }

    protected override void OnDestroy()
    {
        Dependencies.Remove(this);
    }

    protected override void Start()
    {
        BindExtras(upgradeOfflineMax, upgradeOfflineLength, upgradeClickBonus);
        InitCreaturesInfos();
        // A saved pair may point past the present content. ChooseCreature ignores an invalid pair,
        // so without this fallback no exhibit would be loaded.
        if (!ValidCreature(currentCategory, currentCreature)) { currentCategory = 0; currentCreature = 0; }
        ChooseCreature(currentCategory, currentCreature);

        var c0 = Exhibit(0, 0);
        // The pattern matches only if the very first exhibit has a first group with at least one
        // item; otherwise null is passed. It uses exhibit 0 of category 0 whichever one is
        // current.
        BindTutorialCopies(c0 is { groupInfos: [{ upgradeInfos: [var first, ..] }, ..] } ? first : null, upgradeClickBonus);
        ApplyMultiplier();
    }

    /// <summary>The museum's guide is running.</summary>
    public override bool IsTutorial => this.Context.MusGuide?.isTutorial ?? false;

    public bool ValidCategory(int cat) => cat >= 0 && cat < museumCategories.Length;
    /// <summary>
    /// The category test comes first, so the exhibit array is never indexed with a bad category.
    /// </summary>
    public bool ValidCreature(int cat, int c) => ValidCategory(cat) && c >= 0 && c < museumCategories[cat].creatures.Length;

    public MusCreature? CurrentCreatureInfo =>
        ValidCreature(currentCategory, currentCreature) ? museumCategories[currentCategory].creatures[currentCreature] : null;

    public MusCreature? Exhibit(int cat, int c) => ValidCreature(cat, c) ? museumCategories[cat].creatures[c] : null;

    // ---------------- rates and completion ----------------

    /// <summary>The rates of every category.</summary>
    public double CountRate()
    {
        UpdatePercents();
        double sum = 0d;
        for (int cat = 0; cat < museumCategories.Length; cat++) sum += SumRates(cat);
        return sum;
    }

    /// <summary>Refreshes the completion, then sums the rates of category <paramref name="cat"/> only.</summary>
    public double CountRate(int cat)
    {
        UpdatePercents();
        // An unknown category yields 0, though the completion values have been refreshed by then.
        return ValidCategory(cat) ? SumRates(cat) : 0f;
    }

    /// <summary>
    /// Expects a valid category; both CountRate overloads ensure that. It adds the rates the items
    /// already hold and doesn't recompute them.
    /// </summary>
    private double SumRates(int cat)
    {
        double sum = 0d;
        foreach (var c in museumCategories[cat].creatures)
            foreach (var g in c.groupInfos)
            {
                var items = g.upgradeInfos;
                for (int i = 0; i < items.Length; i++) sum += items[i].rate;
            }
        return sum;
    }

    public void UpdatePercents()
    {
        foreach (var cat in museumCategories)
            foreach (var c in cat.creatures)
            {
                // Completion is weighted by levels, not averaged over parts: parts at 50 of 100
                // and 10 of 10 count as 60 of 110, not as the mean of 50% and 100%.
                int levels = 0, maxima = 0;
                foreach (var g in c.groupInfos)
                    foreach (var u in g.upgradeInfos)
                    {
                        levels += u.level;
                        maxima += u.maxLevel;
                    }
                c.percentComplete = Percent(levels, maxima);
            }
        var cur = CurrentCreatureInfo;
        if (cur != null) UI?.UpdateCurrentPercent(cur.percentComplete);
        GM?.UpdatePrestigeBtn();
    }

    /// <summary>
    /// These overrides give the base class the screen's own buttons. The count is that of button
    /// groups on the screen, not of groups in the current exhibit.
    /// </summary>
    protected override int ScreenGroupCount => groupBtns.Length;
    protected override IUpgradeButton[] ScreenGroup(int g) => groupBtns[g];
    protected override IUpgradeButton[] BonusButtons => groupUpgradeUpgrades;
    protected override IUpgradeButton? OfflineMaxButton => btnOfflineMax;
    protected override IUpgradeButton? OfflineLengthButton => btnOfflineLength;
    protected override IUpgradeButton? ClickBonusButton => btnClickBonus;
    protected override IUpgradeButton? PurchaseTutorial => upgradeTut;
    protected override IUpgradeButton? ExtraTutorial => upgradeClicksTut;
    protected override IUpgradeButton? BonusTutorial => upgradeUpgradeTut;

    // ---------------- opening exhibits ----------------

    public void InitCreaturesInfos()
    {
        for (int cat = 0; cat < museumCategories.Length; cat++)
        {
            var cs = museumCategories[cat].creatures;
            for (int i = 0; i < cs.Length; i++)
            {
                var c = cs[i];
                // A granted exhibit is opened in memory on each start and needs no saved flag.
                if (c.priceType == MusPrice.Granted) c.isUnlocked = true;
                // The saved flag can only open an exhibit, never close one already marked as
                // opened.
                if (!c.isUnlocked) c.isUnlocked = Prefs.GetInt(CreatureKeyPrefix + cat + "_" + i, 0) == 1;
            }
        }
    }

    /// <summary>Whether the exhibit may be played: opened, or its predecessor (for a <see cref="MusPrice.Previous"/> price) finished.</summary>
    public bool IsPlayable(int cat, int i)
    {
        var c = Exhibit(cat, i);
        if (c == null) return false;
        if (c.isUnlocked) return true;
        if (c.priceType != MusPrice.Previous) return false;
        // For this price type costInt is not an amount but the predecessor's index in the same
        // category. With costInt 2 in category 1, exhibit 2 must be at 100 percent or
        // "Mus_CreatureCompeted1_2" must be above 0; the saved mark counts even when the current
        // percentage is lower.
        var prev = Exhibit(cat, c.costInt);
        return (prev != null && prev.percentComplete >= 100) || Prefs.GetInt(MusUpgradeInfo.CompletedKey(cat, c.costInt), 0) > 0;
    }

    /// <summary>
    /// Fills both price labels whatever the price type: coins from costFloat, crystals from
    /// costInt. An unknown exhibit leaves the earlier selection in place.
    /// </summary>
    public void SelectCreatureToBuy(int cat, int i)
    {
        var c = Exhibit(cat, i);
        if (c == null) return;
        categoryToBuy = cat;
        creatureToBuy = i;
        if (creatureToBuyPrice != null) creatureToBuyPrice.text = NumberFormat.MoneyInto(buffer, c.costFloat, "{0:F1}").ToString();
        if (creatureToBuyPriceCrystalls != null) creatureToBuyPriceCrystalls.text = c.costInt.ToString(NumberFormat.Culture);
    }

    public void TryToBuy()
    {
        var c = Exhibit(categoryToBuy, creatureToBuy);
        if (c == null) return;
        // Price types without a case, such as Granted and Previous, are not for sale, so the call
        // does nothing.
        switch (c.priceType)
        {
            case MusPrice.Ads: TryToBuyCreatureAds(); break;
            case MusPrice.Coins: TryToBuyCreature(); break;
            case MusPrice.Crystals: TryToBuyCreatureCrystals(); break;
        }
    }

    public void TryToBuyCreature()
    {
        var c = Exhibit(categoryToBuy, creatureToBuy);
        if (c == null) return;
        var gm = GM;
        // an exhibit is priced and paid in its own hall's coins
        if (Purchases.PayFrom(gm, categoryToBuy, c.costFloat))
        {
            // Copied first because UnlockCreature raises events; the log then names the exhibit
            // just opened even if a handler selects another.
            int cat = categoryToBuy, i = creatureToBuy;
            UnlockCreature(cat, i);
            AnalyticsEventer.AddLog("mus_BuyCreature_" + cat + "_" + i + "_ForCells");
        }
        else
        {
            UI?.NextNotEnough();
            gm?.SoundError();
        }
    }

    public void TryToBuyCreatureCrystals()
    {
        var c = Exhibit(categoryToBuy, creatureToBuy);
        var gm = GM;
        if (c == null || gm == null) return;
        if (!Purchases.PayCrystals(gm, c.costInt))
        {
            UI?.popupNoCrystals?.SetActive(true);
            return;
        }
        int cat = categoryToBuy, i = creatureToBuy;
        UnlockCreature(cat, i);
        AnalyticsEventer.AddLog("mus_BuyCreature_" + cat + "_" + i + "_ForCrystals");
    }

    public void TryToBuyCreatureAds()
    {
        var gm = GM;
        // Nothing is opened here. AfterAds does that when the video is rewarded, reading the
        // pending pair at that moment.
        RewardedVideoController.Request(AfterAds, gm != null ? gm.SoundAds : () => false, museumMode: true);
    }

    public void AfterAds()
    {
        // Unsubscribes before unlocking, so a later video shown for another reward doesn't run
        // this handler again.
        AdsManager.OnRewardedVideoShown -= AfterAds;
        Debug.Log("ADSCREATURE");
        int cat = categoryToBuy, i = creatureToBuy;
        UnlockCreature(cat, i);
        AnalyticsEventer.AddLog("ADS_mus_BuyCreature_" + cat + "_" + i + "_ForAds");
    }

    /// <summary>
    /// The common end of all three payments; it takes no payment itself, so callers must have
    /// settled the price. CreatureUnlocked comes last, when the exhibit is already saved, current
    /// and on screen.
    /// </summary>
    public void UnlockCreature(int cat, int i)
    {
        var c = Exhibit(cat, i);
        if (c == null) return;
        c.isUnlocked = true;
        Prefs.SetInt(CreatureKeyPrefix + cat + "_" + i, 1);
        ChooseCreature(cat, i);
        buyPopup?.SetActive(false);
        UI?.StartFireWorks();
        CreatureUnlocked?.Invoke();
    }

    public void CheckQuestions() { }
    public void ChooseCreatureAndCategory(int cat, int c) { }
    public void CheckAvailableAll() => Debug.LogError("OLD THING");

    // ---------------- choosing and loading ----------------

    public void ChooseCreature(int cat, int c)
    {
        // Only the indexes are checked, not whether the exhibit is opened; callers that need that
        // must ask IsPlayable.
        if (!ValidCreature(cat, c)) return;
        // Must be read before the indexes below are overwritten, or the old exhibit's object could
        // no longer be found and hidden.
        var prev = CurrentCreatureInfo;
        if (prev != null && (currentCategory != cat || currentCreature != c)) prev.go?.SetActive(false);
        currentCreature = c;
        currentCategory = cat;
        Prefs.SetInt(CurrentCategoryKey, cat);
        Prefs.SetInt(CurrentCreatureKey, c);
        LoadCreature();
        UI?.ChangeCurrencyView(cat);
        CreatureChosen?.Invoke();
    }

    public void LoadCreature()
    {
        var c = CurrentCreatureInfo;
        if (c == null) return;
        int cat = currentCategory, exh = currentCreature;

        var icons = ResourceObjects.Load(MusResources.OrgansPath(cat, exh));
        if (icons == null) Debug.LogError("WTF NO SPRITES 1");
        tmpOrgansSprites = icons?.GetComponent<OrgansSprites>();

        // The cast relies on array covariance: the same array is seen as its base type, so storing
        // any other UpgradeInfo type in it would throw.
        BindScreen(Array.ConvertAll(c.groupInfos, g => (UpgradeInfo[])g.upgradeInfos));

        var ui = UI;
        ui?.ShowTab(0);
        // Runs before the object is activated, so the placeholders have their real meshes when the
        // exhibit appears.
        UpdateCreatureMeshes();
        c.go?.SetActive(true);
        if (ui?.currentCreatureSmallIcon != null) ui.currentCreatureSmallIcon.spriteName = MusResources.PortraitSprite(cat, exh);
        // Must precede CloseSharing, which decides on the share button from the stored percentage.
        UpdatePercents();
        ui?.RandomFact(cat, exh);
        ui?.ts?.HideNews();
        CloseSharing();
    }

    /// <summary>Offers sharing of a finished exhibit (the share button shows), withdraws it otherwise.</summary>
    public void CloseSharing()
    {
        var c = CurrentCreatureInfo;
        UI?.btnShare?.SetActive(c != null && c.percentComplete >= 100);
    }

    public void UpdateCreatureMeshes()
    {
        var c = CurrentCreatureInfo;
        var to = c?.go?.GetComponent<MusCache>();
        // Each exhibit's meshes are filled in once. The failure exits below leave isLoaded false,
        // so choosing the exhibit again retries.
        if (to == null || to.isLoaded) return;
        var tmp = ResourceObjects.Load(MusResources.ModelPath(currentCategory, currentCreature));
        if (tmp == null)
        {
            Debug.LogError("WTF NO FROM");
            return;
        }
        var from = tmp.GetComponent<MusCache>();
        if (from == null)
        {
            Debug.LogError("WTF NO CACHE");
            return;
        }
        // Meshes are paired by index up to the shorter array: with 12 placeholders and 10 resource
        // meshes, 0 to 9 are filled and the last two keep what they had.
        for (int k = 0; k < to.meshes.Length && k < from.meshes.Length; k++)
            if (to.meshes[k] != null && from.meshes[k] != null) to.meshes[k].mesh = from.meshes[k].mesh;
        to.isLoaded = true;
    }

    // ---------------- dust ----------------

    /// <summary>Plays the dust and stones effects at a world point of the 3D view.</summary>
    public void PlayDust(Vector3 world)
    {
        var at = viewCamera != null ? MusResources.WorldToCanvas(viewCamera, world) : new Vector2(360, 400);
        foreach (var p in new[] { dust, stones })
        {
            if (p == null || p.destroyed) continue;
            var parent = p.transform.Parent;
            var origin = parent != null ? parent.position : Vector3.Zero;
            // Turns the canvas point into an offset from the parent: a point at (300, 500) under a
            // parent at (100, 200) becomes (200, 300). Only the parent's position is taken into
            // account, not rotation or scale.
            p.transform.localPosition = new Vector3(at.X - origin.X, at.Y - origin.Y, 0);
            p.gameObject.SetActive(true);
            p.Play();
        }
    }
}

/// <summary>An exhibit's part meshes in item order (the scene object's placeholders, or the resource's real meshes).</summary>
public sealed class MusCache : Component
{
    public bool isLoaded;
    /// <summary>
    /// The scene object and the resource must list their parts in the same order, since
    /// UpdateCreatureMeshes matches them by index alone.
    /// </summary>
    public MeshRenderer[] meshes = Array.Empty<MeshRenderer>();
}
