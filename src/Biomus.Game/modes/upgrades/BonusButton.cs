using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Analytics;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Model.Economy;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>
/// The bonus upgrade of a part: raises its bonus level from 0 to 7, multiplying its income by up to 2.
/// The first five bonus levels cost the mode's currency (+10 % each), the last two are granted for a
/// rewarded video (+25 % each). One per part of the chosen creature or exhibit, shown only while its part
/// is unlocked.
/// </summary>
public abstract class BonusButton : UpgradeButtonBase, IClickHandler
{
    /// <summary>Bonus levels paid in the mode's currency; the ones after them are a video's.</summary>
    public const int PaidBonusLevels = ItemPrices.PaidBonusLevels;

    protected override PurchaseKind Kind => PurchaseKind.Bonus;

    public bool isAds;
    public GameObject? priceCells;
    public GameObject? priceAds;
    /// <summary>The bonus percentage the level bar shows.</summary>
    public float t;
    /// <summary>The pseudo level of the bonus price.</summary>
    public int tmpPseudoLvl = 1;

    public override void SetInfo(UpgradeInfo info)
    {
        myUpgradeInfo = info;
        if (icon != null) icon.spriteName = Mode.Icon(info);
        if (myName != null) myName.SetText(info.DisplayName);
        UpdateCost();
    }

    public override void UpdateCost()
    {
        var info = myUpgradeInfo;
        if (info != null)
        {
            levelsLeft = info.bonusMaxLevel - info.bonusLevel;
            tmpPseudoLvl = info.BonusPseudoLevel;
            cost = Purchases.Quote(info, PurchaseKind.Bonus, 1, 0d).Price;
        }
        IsAds();
        UpdateUI();
    }

    /// <summary>A video level is always on offer; a level for the currency when it is covered.</summary>
    public override bool CanBuyNow() => levelsLeft > 0 && (isAds || base.CanBuyNow());

    public void IsAds()
    {
        var info = myUpgradeInfo;
        if (info == null) return;
        isAds = info.bonusLevel >= PaidBonusLevels;
        SetShown(priceCells, !isAds);
        SetShown(priceAds, isAds);
    }

    public override void UpdateUI()
    {
        var info = myUpgradeInfo;
        if (info == null) return;
        int b = info.bonusLevel;
        if (levelTxt != null) levelTxt.SetText(buffer.Clear().Append(b));
        t = b <= 5 ? 10f * b : 50f + 25f * (b - 5);
        if (levelFill != null) levelFill.fillAmount = t / 100f;
        if (costText != null) costText.SetText(NumberFormat.MoneyInto(buffer, cost, "{0:F1}"));
        if (levelsLeft <= 0)
        {
            SetShown(priceAds, false);
            SetShown(priceCells, false);
        }
        if (levelsToAddText != null)
            levelsToAddText.SetText(b >= info.bonusMaxLevel ? "100%" : isAds ? "+25%" : "+10%");
    }

    public void OnClick()
    {
        if (Tutorial)
        {
            Mode.AddAnyClick();
            BuyFree();
        }
        else if (!isAds) TryBuyForCells();
        else if (levelsLeft <= 0) Mode.SoundError();
        else AdsBuy();
    }

    public void TryBuyForCells()
    {
        if (!PayForOneLevel()) return;
        bool full = BonusFull;
        Sounds?.PlaySound(full ? Sounds.soundFullUpgrade : Sounds.soundClick);
        Mode.Vibrate(full ? 30 : 20);
    }

    /// <summary>One bonus level for nothing (the guide's first one).</summary>
    public void BuyFree()
    {
        BuyBoost(1);
        Manager?.UpdateUIAll();
        UpdateCost();
        Sounds?.PlaySound(Sounds.soundClick);
        Mode.Vibrate(20);
    }

    public override void BuyBoost(int l)
    {
        if (NoInfo()) return;
        myUpgradeInfo!.BonusAddLevels(l);
        UpdateUI();
    }

    public void AdsBuy() => Mode.RequestVideo(AfterAdsBuy);

    public void AfterAdsBuy()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsBuy;
        BuyBoost(1);
        Manager?.UpdateUIAll();
        UpdateCost();
        Sounds?.PlaySound(BonusFull ? Sounds.soundFullUpgrade : Sounds.soundClick);
        var info = myUpgradeInfo;
        if (info != null)
            AnalyticsEventer.AddLog(Mode.VideoEventPrefix + "UpgradeOfUpgrade", new AnalyticsEventer_Parameter("Upgrade_Index", info.IndexText));
    }

    public void EventComplete() { }

    private bool BonusFull => myUpgradeInfo is { } i && i.bonusLevel >= i.bonusMaxLevel;
}
