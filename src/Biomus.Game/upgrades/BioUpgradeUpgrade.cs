/*
 * Shows an organ's bonus level and sells the next one for cells, for a rewarded video, or free in
 * the tutorial. SetInfo binds the data, then UpdateCost copies the levels left, price and payment
 * kind into fields that the click path reads later, so it has to run again after a level change.
 * OnClick picks the payment, and the cells, video and free routes meet in BuyBoost, which changes
 * the organ's data before the manager and this card are refreshed. The video route ends later,
 * when the ads event calls AfterAdsBuy.
 */
using System.Text;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>
/// The bonus upgrade of an organ: raises its bonus level from 0 to 7, multiplying its income by up to 2.
/// The first five bonus levels cost cells (+10 % each), the last two are granted for a rewarded video
/// (+25 % each). One per organ of the chosen creature, shown only while its organ is unlocked.
/// </summary>
public sealed class BioUpgradeUpgrade : Component, IUpgradeButton, IClickHandler
{
    public double cost = 1d;
    public BioUpgradeInfo? myUpgradeInfo;
    public TweenScale? ts;
    public Label? myName;
    public SpriteWidget? icon;
    public Label? levelTxt;
    public SpriteWidget? levelFill;
    public Label? costText;
    public Label? levelsToAddText;
    public bool isAds;
    public GameObject? priceCells;
    public GameObject? priceAds;
    public int levelsLeft;
    public float t;
    public int tmpPseudoLvl = 1;

    private BioGameManager? gameManager;
    private BioUpgradeManager? upgradeManager;
    private BioUIController? uiController;
    private readonly StringBuilder buffer = new(24);

    /// <summary>
    /// The pattern fails for null and for a destroyed object alike; Instance is then read again and
    /// cached, so the field does not go on holding a dead manager.
    /// </summary>
    private BioGameManager? GM => gameManager is { destroyed: false } ? gameManager : gameManager = BioGameManager.Instance;
    private BioUpgradeManager? UM => upgradeManager is { destroyed: false } ? upgradeManager : upgradeManager = BioUpgradeManager.Instance;
    private BioUIController? UI => uiController is { destroyed: false } ? uiController : uiController = BioUIController.Instance;
    private static BioSoundManager? Sounds => BioSoundManager.Instance;

    public void SetInfo(BioUpgradeInfo info)
    {
        gameManager = BioGameManager.Instance;
        upgradeManager = BioUpgradeManager.Instance;
        uiController = BioUIController.Instance;
        myUpgradeInfo = info;
        if (icon != null) icon.spriteName = ScreenHooks.OrganIcon(upgradeManager, info);
        if (myName != null) BioGameManager.SetLabel(myName, Device.IsRussian ? info.ruName : info.myName);
        UpdateCost();
    }

    public void UpdateCost()
    {
        var info = myUpgradeInfo;
        if (info != null)
        {
            levelsLeft = info.bonusMaxLevel - info.bonusLevel;
            tmpPseudoLvl = info.BonusPseudoLevel;
            cost = info.BonusCost();
        }
        // IsAds runs first because UpdateUI reads isAds for its label and, at the last level,
        // hides the price block that IsAds has just shown.
        IsAds();
        UpdateUI();
    }

    public void IsAds()
    {
        var info = myUpgradeInfo;
        if (info == null) return;
        // Levels 0 to 4 are paid in cells; at level 5 the next step, to level 6, is the first one
        // for a video.
        isAds = info.bonusLevel >= 5;
        SetShown(priceCells, info.bonusLevel < 5);
        SetShown(priceAds, info.bonusLevel >= 5);
    }

    public void UpdateUI()
    {
        var info = myUpgradeInfo;
        if (info == null) return;
        int b = info.bonusLevel;
        if (levelTxt != null) BioGameManager.SetLabel(levelTxt, buffer.Clear().Append(b));
        // Fill in percent: 10 per level up to 5, then 25 per level. Level 3 gives 30, level 5
        // gives 50, level 6 gives 75 and level 7 gives 100.
        t = b <= 5 ? 10f * b : 50f + 25f * (b - 5);
        if (levelFill != null) levelFill.fillAmount = t / 100f;
        if (costText != null) BioGameManager.SetLabel(costText, NumberFormat.MoneyInto(buffer, cost, "{0:F1}"));
        if (levelsLeft <= 0)
        {
            SetShown(priceAds, false);
            SetShown(priceCells, false);
        }
        if (levelsToAddText != null)
            BioGameManager.SetLabel(levelsToAddText, b >= info.bonusMaxLevel ? "100%" : isAds ? "+25%" : "+10%");
    }

    public void OnClick()
    {
        // Tested before the payment kind, so a tutorial tap neither checks nor spends cells.
        if (UM?.IsTutorial ?? false)
        {
            GM?.AddAnyClick();
            BuyFree();
        }
        else if (!isAds) TryBuyForCells();
        else if (levelsLeft <= 0) GM?.SoundError();
        else AdsBuy();
    }

    /// <summary>
    /// Compares the cached cost, so the answer is as current as the last UpdateCost. Having exactly
    /// the price is enough; without a game manager the result is false.
    /// </summary>
    public bool CheckIsEnoughMoney() => GM is { } gm && cost <= gm.Money;

    public void TryBuyForCells()
    {
        var gm = GM;
        if (levelsLeft > 0 && gm != null && CheckIsEnoughMoney())
        {
            // Holds the price that was just checked, so that amount is charged even if cost is
            // recalculated before SpendMoney.
            double price = cost;
            BuyBoost(1);
            if (ts != null) { ts.ResetToBeginning(); ts.PlayForward(); }
            gm.SpendMoney(price);
            UM?.UpdateUIAll();
            UpdateCost();
            if (BonusFull)
            {
                Sounds?.PlaySound(Sounds.soundFullUpgrade);
                gm.Vibrate(30);
            }
            else
            {
                Sounds?.PlaySound(Sounds.soundClick);
                gm.Vibrate(20);
            }
        }
        else if (levelsLeft > 0)
        {
            UI?.NextNotEnough();
            gm?.SoundError();
        }
        else gm?.SoundError();
    }

    /// <summary>One bonus level for nothing (the tutorial's first one).</summary>
    public void BuyFree()
    {
        BuyBoost(1);
        UM?.UpdateUIAll();
        UpdateCost();
        Sounds?.PlaySound(Sounds.soundClick);
        GM?.Vibrate(20);
    }

    /// <summary>
    /// Raises the level without charging. Its redraw still uses the cached isAds, levelsLeft and
    /// cost: going from 4 to 5 moves the bar to 50 %, but the label stays at +10% until the caller
    /// runs UpdateCost.
    /// </summary>
    public void BuyBoost(int l)
    {
        var info = myUpgradeInfo;
        if (info == null)
        {
            Debug.Log("No Info For " + name);
            return;
        }
        info.BonusAddLevels(l);
        UpdateUI();
    }

    public void AdsBuy()
    {
        var gm = GM;
        // SoundAds also acts as a gate: when it returns false, nothing is subscribed and no video
        // is requested.
        if (gm == null || !gm.SoundAds()) return;
        // Removing the handler before adding it leaves one subscription however often the button
        // is tapped; otherwise one video would grant several levels.
        AdsManager.OnRewardedVideoShown -= AfterAdsBuy;
        AdsManager.OnRewardedVideoShown += AfterAdsBuy;
        RewardedVideoController.Instance?.ShowVideoBanner();
    }

    public void AfterAdsBuy()
    {
        // Unsubscribes first, so a later video requested by another button does not raise this
        // organ's level as well.
        AdsManager.OnRewardedVideoShown -= AfterAdsBuy;
        BuyBoost(1);
        UM?.UpdateUIAll();
        UpdateCost();
        Sounds?.PlaySound(BonusFull ? Sounds.soundFullUpgrade : Sounds.soundClick);
        var info = myUpgradeInfo;
        if (info != null)
            AnalyticsEventer.AddLog("ADS_UpgradeOfUpgrade",
                new AnalyticsEventer_Parameter("Upgrade_Index", info.creature + "_" + info.group + "_" + info.index));
    }

    public void EventComplete() { }

    /// <summary>
    /// Reads the level from the data instead of levelsLeft, so it does not depend on UpdateCost
    /// having run.
    /// </summary>
    private bool BonusFull => myUpgradeInfo is { } i && i.bonusLevel >= i.bonusMaxLevel;

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go != null && go.ActiveSelf != shown) go.SetActive(shown);
    }
}
