/*
 * Pays the rewards of the virus popups. An Ads method goes through Request, which subscribes the
 * matching AfterAds handler to the static video event and starts the video. When the event fires,
 * the handler unsubscribes itself, grants its reward through the game manager, closes the virus
 * popups and logs the offer. CountCellsToGive has to run before the extra cells are paid, since it
 * sets their amount.
 */
using System.Text;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>The four offers a burst virus opens, each paid after a rewarded video.</summary>
public sealed class VirusAds : Component, IVirusOffers
{
    public const float X2Seconds = 600f;
    public const float TimeTravelSeconds = 1200f;
    public const int LuckySpins = 3;

    public BioGameManager? gameManager;
    public double cellsToGive;
    public Label? cellsToGiveTxt;
    private readonly StringBuilder buffer = new(24);

    Label? IVirusOffers.CellsToGiveTxt { get => cellsToGiveTxt; set => cellsToGiveTxt = value; }

    protected override void Start() => gameManager = BioGameManager.Instance;

    /// <summary>
    /// Looks the manager up again when the cached one is missing or destroyed; the result can still
    /// be null.
    /// </summary>
    private BioGameManager? GM => gameManager is { destroyed: false } ? gameManager : gameManager = BioGameManager.Instance;

    public void CountCellsToGive(double _cellsToGive)
    {
        // Kept unrounded for the payout and stored even without a label; the label gets the short
        // form, so 1500 reads +1.5K.
        cellsToGive = _cellsToGive;
        if (cellsToGiveTxt == null) return;
        NumberFormat.MoneyInto(buffer, _cellsToGive, "{0:F1}").Insert(0, '+');
        cellsToGiveTxt.SetText(buffer);
    }

    private void Request(Action grant)
    {
        var gm = GM;
        if (gm == null || !gm.SoundAds()) return;
        // Removing before adding keeps a single subscription, so pressing the same offer twice
        // pays once; removing an absent handler does nothing.
        AdsManager.OnRewardedVideoShown -= grant;
        AdsManager.OnRewardedVideoShown += grant;
        RewardedVideoController.Instance?.ShowVideoBanner();
    }

    public void AdsX2() => Request(AfterAdsX2);
    public void AdsTimeTravel() => Request(AfterAdsTimeTravel);
    public void AdsExtraCells() => Request(AfterAdsExtraCells);
    public void AdsLuckySpins() => Request(AfterAdsLuckySpins);

    public void AfterAdsX2()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsX2;
        GM?.AddX2(X2Seconds);
        CloseAllPopups();
        AnalyticsEventer.AddLog("ADS_VIRUS_X2");
    }

    public void AfterAdsTimeTravel()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsTimeTravel;
        GM?.TimeTravel(TimeTravelSeconds);
        CloseAllPopups();
        AnalyticsEventer.AddLog("ADS_VIRUS_TIMETRAVEL");
    }

    public void AfterAdsExtraCells()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsExtraCells;
        GM?.AddCells(cellsToGive);
        var ui = BioUIController.Instance;
        ui?.TweenCells(ui.tweenDefault);
        ui?.StartFireWorks();
        CloseAllPopups();
        AnalyticsEventer.AddLog("ADS_VIRUS_EXTRACELLS");
    }

    public void AfterAdsLuckySpins()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsLuckySpins;
        GM?.LuckySpins?.AddCoins(LuckySpins);
        BioUIController.Instance?.StartFireWorks();
        CloseAllPopups();
        AnalyticsEventer.AddLog("ADS_VIRUS_LUCKYSPINS");
    }

    public void CloseAllPopups()
    {
        var gm = GM;
        if (gm == null) return;
        foreach (var p in gm.virusPopups) p?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // The event is static and would otherwise keep this component alive and call it after its
        // destruction.
        AdsManager.OnRewardedVideoShown -= AfterAdsX2;
        AdsManager.OnRewardedVideoShown -= AfterAdsTimeTravel;
        AdsManager.OnRewardedVideoShown -= AfterAdsExtraCells;
        AdsManager.OnRewardedVideoShown -= AfterAdsLuckySpins;
    }
}
