/*
 * Drives one bonus button on an upgrade card. SetInfo binds a part and calls UpdateCost, which
 * reads the part's level into levelsLeft and cost and then lets IsAds and UpdateUI redraw the
 * card. OnClick leads to BuyFree, TryBuyForCells or AdsBuy, and a level gained on any of these
 * paths goes through BuyBoost. levelsLeft, cost and isAds are copies of the part's state, so
 * UpdateCost has to run after a level changes.
 */
using System.Text;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>
/// The bonus upgrade of a restorable part (bonus levels 0 to 7): the first five cost coins of the chosen
/// category, the last two a rewarded video (granted at once with the free-ads switch).
/// </summary>
public sealed class MusUpgradeUpgrade : Component, IClickHandler
{
    public double cost = 1d;
    public MusUpgradeInfo? myUpgradeInfo;
    public TweenScale? ts;
    public Label? myName;
    public SpriteWidget? icon;
    public SpriteWidget? iconCoin;
    public Label? levelTxt;
    public SpriteWidget? levelFill;
    public Label? costText;
    public Label? levelsToAddText;
    public bool isAds;
    public GameObject? priceCells;
    public GameObject? priceAds;
    public int levelsLeft;
    public float t;

    /// <summary>
    /// Shared in turn by the level and the cost label, so a label's text must be taken before the
    /// next one is written.
    /// </summary>
    private readonly StringBuilder buffer = new(24);
    private static MusGameManager? GM => MusGameManager.Instance;
    private static MusUpgradeManager? UM => MusUpgradeManager.Instance;
    private static BioSoundManager? Sounds => BioSoundManager.Instance;

    public void SetInfo(MusUpgradeInfo info)
    {
        myUpgradeInfo = info;
        if (icon != null) icon.spriteName = MusResources.PartIcon(UM, info);
        if (myName != null) BioGameManager.SetLabel(myName, info.DisplayName);
        UpdateCost();
    }

    public void UpdateCost()
    {
        var info = myUpgradeInfo;
        if (info != null)
        {
            levelsLeft = info.bonusMaxLevel - info.bonusLevel;
            cost = info.BonusCost();
        }
        IsAds();
        UpdateUI();
    }

    public void IsAds()
    {
        var info = myUpgradeInfo;
        if (info == null) return;
        // Stays true at the full level as well; UpdateUI then hides both prices, which is why
        // UpdateCost calls it after this method.
        isAds = info.bonusLevel >= 5;
        SetShown(priceCells, !isAds);
        SetShown(priceAds, isAds);
    }

    public void UpdateUI()
    {
        var info = myUpgradeInfo;
        if (info == null) return;
        int b = info.bonusLevel;
        if (levelTxt != null) BioGameManager.SetLabel(levelTxt, buffer.Clear().Append(b));
        // Bar fill in percent: 10 a level up to level 5, then 25 a level. Level 3 gives 30, level
        // 5 gives 50, level 6 gives 75 and level 7 gives 100.
        t = b <= 5 ? 10f * b : 50f + 25f * (b - 5);
        if (levelFill != null) levelFill.fillAmount = t / 100f;
        if (costText != null) BioGameManager.SetLabel(costText, NumberFormat.MoneyInto(buffer, cost, "{0:F1}"));
        if (levelsLeft <= 0)
        {
            SetShown(priceAds, false);
            SetShown(priceCells, false);
        }
        // When BuyBoost calls this, isAds still belongs to the level before: going from 4 to 5
        // first writes "+10%", and the UpdateCost that follows turns it into "+25%".
        if (levelsToAddText != null)
            BioGameManager.SetLabel(levelsToAddText, b >= info.bonusMaxLevel ? "100%" : isAds ? "+25%" : "+10%");
    }

    public void OnClick()
    {
        // The guide is checked first, so a tap during it grants a level free even where a video
        // would be due.
        if (MusUpgradeManager.Instance?.IsTutorial ?? false)
        {
            GM?.AddAnyClick();
            BuyFree();
        }
        else if (!isAds) TryBuyForCells();
        else if (levelsLeft <= 0) GM?.SoundError();
        else AdsBuy();
    }

    public bool CheckIsEnoughMoney() => GM is { } gm && gm.CheckMoney(cost);

    public void TryBuyForCells()
    {
        var gm = GM;
        if (levelsLeft > 0 && gm != null && CheckIsEnoughMoney())
        {
            // Taken before the level rises, so the charge is for the level bought and not for the
            // next one, whose price UpdateCost stores in cost.
            double price = cost;
            BuyBoost(1);
            if (ts != null) { ts.ResetToBeginning(); ts.PlayForward(); }
            gm.SpendMoney(price);
            UM?.UpdateUIAll();
            UpdateCost();
            Sounds?.PlaySound(BonusFull ? Sounds.soundFullUpgrade : Sounds.soundClick);
            gm.Vibrate(BonusFull ? 30 : 20);
        }
        else if (levelsLeft > 0)
        {
            MusUIController.Instance?.NextNotEnough();
            gm?.SoundError();
        }
        else gm?.SoundError();
    }

    /// <summary>The guide's bonus level: one level, nothing to pay.</summary>
    public void BuyFree()
    {
        if (levelsLeft <= 0) { GM?.SoundError(); return; }
        BuyBoost(1);
        if (ts != null) { ts.ResetToBeginning(); ts.PlayForward(); }
        MusUpgradeManager.Instance?.UpdateUIAll();
        UpdateCost();
        Sounds?.PlaySound(BonusFull ? Sounds.soundFullUpgrade : Sounds.soundClick);
    }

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
        RewardedVideoController.Request(AfterAdsBuy, gm != null ? gm.SoundAds : () => false, museumMode: true);
    }

    public void AfterAdsBuy()
    {
        // Removing a handler that isn't subscribed does nothing in C#, so this holds however the
        // grant was reached.
        AdsManager.OnRewardedVideoShown -= AfterAdsBuy;
        BuyBoost(1);
        UM?.UpdateUIAll();
        UpdateCost();
        Sounds?.PlaySound(BonusFull ? Sounds.soundFullUpgrade : Sounds.soundClick);
        var info = myUpgradeInfo;
        if (info != null)
            AnalyticsEventer.AddLog("ADS_mus_UpgradeOfUpgrade",
                new AnalyticsEventer_Parameter("Upgrade_Index", info.category + "_" + info.creature + "_" + info.group + "_" + info.index));
    }

    /// <summary>
    /// Reads the part itself, not levelsLeft, and is false while no part is bound.
    /// </summary>
    private bool BonusFull => myUpgradeInfo is { } i && i.bonusLevel >= i.bonusMaxLevel;

    /// <summary>Builds the button on the shared bonus card with the given coin icon.</summary>
    public static MusUpgradeUpgrade Build(GameObject parent, string name, string coinIcon)
    {
        // The button comes back unbound: until SetInfo is called levelsLeft is 0, so a tap ends in
        // the error sound.
        var c = BonusButtonLayout.BuildCard(parent, name, coinIcon);
        var b = c.root.AddComponent<MusUpgradeUpgrade>();
        b.myName = c.name;
        b.icon = c.icon;
        b.iconCoin = c.currencyIcon;
        b.levelTxt = c.level;
        b.levelFill = c.fill;
        b.costText = c.cost;
        b.levelsToAddText = c.levelsToAdd;
        b.priceCells = c.priceCells;
        b.priceAds = c.priceAds;
        b.ts = c.bump;
        return b;
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go != null && go.ActiveSelf != shown) go.SetActive(shown);
    }
}
