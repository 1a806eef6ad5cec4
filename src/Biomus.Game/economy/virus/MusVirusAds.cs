/*
 * Pays out the museum's virus offers. An Ads method passes its AfterAds partner to
 * RewardedVideoController as the grant; when that runs, it unsubscribes itself, pays through the
 * museum manager, hides the virus popups and logs the event. CountCellsToGive has to set the
 * amount before the cells offer is paid, because the grant reads the stored field.
 */
using System.Text;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>
/// The offers a burst virus opens in the museum, each paid after a rewarded video (at once with the
/// free-ads switch); the coins go to the chosen hall.
/// </summary>
public sealed class MusVirusAds : Component, IVirusOffers
{
    public MusGameManager? gameManager;
    public double cellsToGive;
    public Label? cellsToGiveTxt;
    private readonly StringBuilder buffer = new(24);

    Label? IVirusOffers.CellsToGiveTxt { get => cellsToGiveTxt; set => cellsToGiveTxt = value; }

    protected override void Start() => gameManager = MusGameManager.Instance;

    /// <summary>
    /// Returns the cached manager while it is alive; once it is null or destroyed, the current
    /// instance is looked up and cached instead, so the result can still be null.
    /// </summary>
    private MusGameManager? GM => gameManager is { destroyed: false } ? gameManager : gameManager = MusGameManager.Instance;

    public void CountCellsToGive(double _cellsToGive)
    {
        // Stored before the label check, so the offer pays the right amount even when no label is
        // set.
        cellsToGive = _cellsToGive;
        if (cellsToGiveTxt == null) return;
        NumberFormat.MoneyInto(buffer, _cellsToGive, "{0:F1}").Insert(0, '+');
        cellsToGiveTxt.SetText(buffer);
    }

    private void Request(Action grant)
    {
        var gm = GM;
        // Without a manager no video is requested, so the grant is not passed on either.
        if (gm == null) return;
        RewardedVideoController.Request(grant, gm.SoundAds, museumMode: true);
    }

    public void AdsX2() => Request(AfterAdsX2);
    public void AdsTimeTravel() => Request(AfterAdsTimeTravel);
    public void AdsExtraCells() => Request(AfterAdsExtraCells);
    public void AdsLuckySpins() => Request(AfterAdsLuckySpins);

    public void AfterAdsX2()
    {
        // Unsubscribing first keeps a later video from paying this offer again; removing a handler
        // that is not subscribed does nothing.
        AdsManager.OnRewardedVideoShown -= AfterAdsX2;
        GM?.AddX2(VirusAds.X2Seconds);
        CloseAllPopups();
        AnalyticsEventer.AddLog("ADS_mus_VIRUS_X2");
    }

    public void AfterAdsTimeTravel()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsTimeTravel;
        GM?.TimeTravel(VirusAds.TimeTravelSeconds);
        CloseAllPopups();
        AnalyticsEventer.AddLog("ADS_mus_VIRUS_TIMETRAVEL");
    }

    public void AfterAdsExtraCells()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsExtraCells;
        GM?.AddCells(cellsToGive);
        var ui = MusUIController.Instance;
        ui?.TweenCells(ui.tweenDefault);
        ui?.StartFireWorks();
        CloseAllPopups();
        AnalyticsEventer.AddLog("ADS_mus_VIRUS_EXTRACELLS");
    }

    public void AfterAdsLuckySpins()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsLuckySpins;
        GM?.LuckySpins?.AddCoins(VirusAds.LuckySpins);
        MusUIController.Instance?.StartFireWorks();
        CloseAllPopups();
        AnalyticsEventer.AddLog("ADS_mus_VIRUS_LUCKYSPINS");
    }

    public void CloseAllPopups()
    {
        var gm = GM;
        if (gm == null) return;
        foreach (var p in gm.virusPopups) p?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // The event is static and would otherwise keep this component reachable, and able to pay,
        // after its destruction.
        AdsManager.OnRewardedVideoShown -= AfterAdsX2;
        AdsManager.OnRewardedVideoShown -= AfterAdsTimeTravel;
        AdsManager.OnRewardedVideoShown -= AfterAdsExtraCells;
        AdsManager.OnRewardedVideoShown -= AfterAdsLuckySpins;
    }
}
