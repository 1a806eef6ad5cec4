using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Analytics;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Model.Economy;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>
/// Default tables of the offline earnings, used while the scene's offline controller does not bring its
/// own: the share of the income paid for time away (percent) and the longest paid absence (minutes), each
/// indexed by the level of its extra.
/// </summary>
public static class OfflineTables
{
    /// <summary>10 % at level 0, then 2 % more per level up to 90 % at level 40.</summary>
    public static readonly float[] percents = MakePercents();

    /// <summary>30 minutes at level 0 up to 12 hours at level 10.</summary>
    public static readonly float[] minutes = { 30, 60, 90, 120, 180, 240, 300, 360, 480, 600, 720 };

    private static float[] MakePercents()
    {
        var p = new float[41];
        for (int i = 0; i < p.Length; i++) p[i] = 10f + 2f * i;
        return p;
    }
}

/// <summary>
/// One of the three extras (offline share, offline time, tap power): bought one level at a time at an
/// exponential price in the mode's currency; from level 2 every even level may be had for a rewarded
/// video instead, through the price selector.
/// </summary>
public abstract class ExtraButton : UpgradeButtonBase, IClickHandler
{
    private static readonly string[] videoEvents = { "OfflineCells", "OfflineTime", "UpgradeClicks" };
    private static readonly string[] finalEvents = { "Final_OfflineLimit", "Final_OfflineTime", "Final_ClicksUpgrade" };

    public bool isAds;
    public GameObject? priceCells;
    public GameObject? priceAds;
    public GameObject? iconCells;
    public GameObject? iconAds;
    public GameObject? add;
    /// <summary>Colours of the level bar with levels left and when full.</summary>
    public Color? fillColorLeft, fillColorFull;

    public override void SetInfo(UpgradeInfo info)
    {
        myUpgradeInfo = info;
        if (icon != null && info.icon != null) icon.spriteName = info.icon;
        if (myName != null) myName.SetText(DisplayName);
        UpdateCost();
    }

    public override void UpdateCost()
    {
        var info = myUpgradeInfo;
        if (info != null)
        {
            levelsLeft = info.maxLevel - info.level;
            cost = Purchases.Quote(info, PurchaseKind.Extra, 1, 0d).Price;
        }
        IsAds();
        UpdateUI();
    }

    /// <summary>Whether the next level is offered for a video as well: even levels from 2 on.</summary>
    public static bool IsVideoLevel(int level) => level >= 2 && level % 2 == 0;

    /// <summary>A level offered for a video as well is always on offer; otherwise when the currency covers it.</summary>
    public override bool CanBuyNow() => levelsLeft > 0 && (isAds || base.CanBuyNow());

    /// <summary>The next level's cells price would be paid now (the price selector's cells choice).</summary>
    public bool CellsCovered() => base.CanBuyNow();

    public void IsAds()
    {
        var info = myUpgradeInfo;
        if (info == null) return;
        isAds = IsVideoLevel(info.level);
        SetShown(priceCells, !isAds);
        SetShown(iconCells, !isAds);
        SetShown(priceAds, isAds);
        SetShown(iconAds, isAds);
    }

    public override void UpdateUI()
    {
        var info = myUpgradeInfo;
        if (NoInfo()) return;
        if (levelTxt != null) levelTxt.SetText(buffer.Clear().Append(info!.level));
        if (costText != null)
        {
            costText.SetText(NumberFormat.MoneyInto(buffer, cost, "{0:F1}"));
            SetShown(costText.transform.Parent?.gameObject, levelsLeft > 0);
        }

        if (levelsToAddText != null)
        {
            buffer.Clear().Append("+1");
            if (info!.index == 0)
            {
                var table = Mode.OfflinePercents;
                if (info.level >= 0 && info.level < table.Length)
                    buffer.Clear().Append((int)MathF.Round(table[info.level], MidpointRounding.AwayFromZero)).Append('%');
            }
            else if (info.index == 1)
            {
                var table = Mode.OfflineMinutes;
                if (info.level >= 0 && info.level < table.Length) NumberFormat.HoursInto(buffer, table[info.level] * 60f);
            }
            levelsToAddText.SetText(buffer);
        }

        SetShown(add, levelsLeft > 0);
        if (info!.index == 0 || info.index == 1)
        {
            SetShown(add, true);
            if (levelsLeft < 1)
            {
                SetShown(priceCells, false);
                SetShown(priceAds, false);
                SetShown(iconCells, false);
                SetShown(iconAds, false);
            }
        }
        DrawFill(info, levelsLeft > 0, fillColorLeft, fillColorFull);
    }

    public void OnClick()
    {
        if (Tutorial) Mode.AddAnyClick();
        if (!isAds) TryBuyForCells();
        else if (levelsLeft <= 0) Mode.SoundError();
        else Mode.OpenPriceSelector(this);
    }

    public void TryBuyForCells()
    {
        if (!PayForOneLevel()) return;
        if (levelsLeft <= 0)
        {
            Sounds?.PlaySound(Sounds.soundFullUpgrade);
            EventComplete();
            Mode.Vibrate(30);
        }
        else
        {
            Sounds?.PlaySound(Sounds.soundClick);
            Mode.Vibrate(20);
        }
    }

    protected override void BeforeBuy() => Mode.ClosePriceSelector();

    public override void BuyBoost(int l)
    {
        if (NoInfo()) return;
        myUpgradeInfo!.AddLevels(l);
        UpdateUI();
    }

    public void AdsBuy() => Mode.RequestVideo(AfterAdsBuy);

    public void AfterAdsBuy()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsBuy;
        Mode.ClosePriceSelector();
        BuyBoost(1);
        Manager?.UpdateUIAll();
        UpdateCost();
        Sounds?.PlaySound(levelsLeft <= 0 ? Sounds.soundFullUpgrade : Sounds.soundClick);
        if (Index(videoEvents) is { } e) AnalyticsEventer.AddLog(Mode.VideoEventPrefix + e);
    }

    public void EventComplete()
    {
        if (Index(finalEvents) is { } e) AnalyticsEventer.AddLog(Mode.EventPrefix + e);
    }

    private string? Index(string[] table) =>
        myUpgradeInfo is { index: >= 0 } info && info.index < table.Length ? table[info.index] : null;
}
