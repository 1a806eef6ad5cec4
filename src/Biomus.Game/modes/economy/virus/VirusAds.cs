/*
 * Each offer's Ads method passes its matching AfterAds method to the manager's RequestVideo; that
 * callback grants the reward, closes the popups and logs the event. The cells offer needs
 * CountCellsToGive called beforehand, because the amount stored there is what gets paid. The
 * manager is looked up through GM at each step, so a request does nothing when no mode is active.
 */
using System.Text;
using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Analytics;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Modes.Economy.Virus;

/// <summary>
/// The four offers a burst virus opens, each paid after a rewarded video (at once under the free-ads switch
/// where the mode honours it): double income, time travel, the cells offer (into the chosen currency) and
/// lucky spins. Works on the game manager of whichever mode placed it.
/// </summary>
public sealed class VirusAds : Component, IVirusOffers
{
    public const float X2Seconds = ModeGameManager.VirusX2Seconds;
    /// <summary>
    /// The time travel popup multiplies income per second by this same value, so the amount shown
    /// follows any change here.
    /// </summary>
    public const float TimeTravelSeconds = ModeGameManager.VirusTimeTravelSeconds;
    public const int LuckySpins = 3;

    public ModeGameManager? gameManager;
    public double cellsToGive;
    public Label? cellsToGiveTxt;
    private readonly StringBuilder buffer = new(24);
    private string eventX2 = "", eventTimeTravel = "", eventExtraCells = "", eventLuckySpins = "";

    Label? IVirusOffers.CellsToGiveTxt { get => cellsToGiveTxt; set => cellsToGiveTxt = value; }

    protected override void Start()
    {
        gameManager ??= ModeGameManager.Active;
        // The infix sits inside the event name: without a manager the first one becomes
        // "ADS_VIRUS_X2".
        string m = gameManager?.EventInfix ?? "";
        eventX2 = "ADS_" + m + "VIRUS_X2";
        eventTimeTravel = "ADS_" + m + "VIRUS_TIMETRAVEL";
        eventExtraCells = "ADS_" + m + "VIRUS_EXTRACELLS";
        eventLuckySpins = "ADS_" + m + "VIRUS_LUCKYSPINS";
    }

    /// <summary>
    /// The pattern fails for null and for a destroyed manager alike; the active one is then looked
    /// up and kept.
    /// </summary>
    private ModeGameManager? GM => gameManager is { destroyed: false } ? gameManager : gameManager = ModeGameManager.Active;

    public void CountCellsToGive(double _cellsToGive)
    {
        // Stored before the label check, so the payout works without a label.
        cellsToGive = _cellsToGive;
        if (cellsToGiveTxt == null) return;
        NumberFormat.MoneyInto(buffer, _cellsToGive, "{0:F1}").Insert(0, '+');
        cellsToGiveTxt.SetText(buffer);
    }

    private void Request(Action grant) => GM?.RequestVideo(grant);

    public void AdsX2() => Request(AfterAdsX2);
    public void AdsTimeTravel() => Request(AfterAdsTimeTravel);
    public void AdsExtraCells() => Request(AfterAdsExtraCells);
    public void AdsLuckySpins() => Request(AfterAdsLuckySpins);

    public void AfterAdsX2()
    {
        // Unsubscribing first keeps a later video from paying this offer again; removing a handler
        // that isn't subscribed is harmless.
        AdsManager.OnRewardedVideoShown -= AfterAdsX2;
        GM?.AddX2(X2Seconds);
        CloseAllPopups();
        AnalyticsEventer.AddLog(eventX2);
    }

    public void AfterAdsTimeTravel()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsTimeTravel;
        GM?.TimeTravel(TimeTravelSeconds);
        CloseAllPopups();
        AnalyticsEventer.AddLog(eventTimeTravel);
    }

    public void AfterAdsExtraCells()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsExtraCells;
        var gm = GM;
        gm?.AddCells(cellsToGive);
        var ui = gm?.Screen;
        ui?.TweenCells(ui.tweenDefault);
        ui?.StartFireWorks();
        CloseAllPopups();
        AnalyticsEventer.AddLog(eventExtraCells);
    }

    public void AfterAdsLuckySpins()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsLuckySpins;
        var gm = GM;
        // The argument is this class's constant, 3, which the popup also shows as "+3".
        gm?.LuckySpins?.AddCoins(LuckySpins);
        gm?.Screen?.StartFireWorks();
        CloseAllPopups();
        AnalyticsEventer.AddLog(eventLuckySpins);
    }

    public void CloseAllPopups()
    {
        var gm = GM;
        if (gm == null) return;
        foreach (var p in gm.virusPopups) p?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // The event is static and outlives this component, so a handler left on it would still run
        // after destruction.
        AdsManager.OnRewardedVideoShown -= AfterAdsX2;
        AdsManager.OnRewardedVideoShown -= AfterAdsTimeTravel;
        AdsManager.OnRewardedVideoShown -= AfterAdsExtraCells;
        AdsManager.OnRewardedVideoShown -= AfterAdsLuckySpins;
    }
}
