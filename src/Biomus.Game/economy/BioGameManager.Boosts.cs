/*
 * Grants timed boosts, crystal purchases and video rewards. A purchase checks the price, spends it
 * and then grants. A video goes through two steps: the request subscribes a grant method to
 * AdsManager.OnRewardedVideoShown and asks for the video, and when the event fires that method
 * unsubscribes itself before paying out. The crystal video also passes its amount between the
 * steps in _tmpCrystals.
 */
using System.Collections;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>Whatever holds the player's lucky spins (the prize wheel's manager).</summary>
public interface ILuckySpinCoins
{
    void AddCoins(int val);
}

/// <summary>
/// Timed boosts (double income, double taps), the crystal exchanges, the rewarded videos of the game
/// manager and the two interstitial entry points.
/// </summary>
public sealed partial class BioGameManager
{
    /// <summary>
    /// Five minutes per video, and videos add up through AddX2: two in a row give 600 seconds.
    /// </summary>
    public const float VideoX2Seconds = 300f;
    public const float VideoX2ClicksSeconds = 300f;
    public const float VideoTimeTravelSeconds = 600f;
    /// <summary>
    /// AfterAdsCrystals compares the paid amount with this, so any offer of exactly 7 crystals also
    /// brings the gift's cells.
    /// </summary>
    public const int CrystalsWithGift = 7;

    /// <summary>The lucky spins of this scene, or null when the scene has no prize wheel.</summary>
    public ILuckySpinCoins? LuckySpins => rouletteManager is { destroyed: false } and ILuckySpinCoins s ? s : null;

    // ---------------- boosts ----------------

    /// <summary>Adds <paramref name="sec"/> seconds of double income; a running boost gets longer, never stronger.</summary>
    public void AddX2(float sec)
    {
        // Grants of one second or less skip the sound, fireworks and vibration.
        if (sec > 1f) BoostEffects();
        x2 = 2f;
        // An expired timer may sit below zero, so it is replaced, not added to: from -0.02 a grant
        // of 300 gives 300, while from 120 it gives 420.
        if (x2Timer <= 0) x2Timer = sec;
        else x2Timer += sec;
    }

    /// <summary>Adds <paramref name="sec"/> seconds of double taps.</summary>
    public void AddX2Clicks(float sec)
    {
        if (sec > 1f) BoostEffects();
        x2clicks = 2f;
        // Taps have their own timer, so this boost can overlap double income without changing its
        // length.
        if (x2ClicksTimer <= 0) x2ClicksTimer = sec;
        else x2ClicksTimer += sec;
    }

    private void BoostEffects()
    {
        Sounds?.PlaySound(Sounds.soundUseBoost);
        (bioUIController ?? BioUIController.Instance)?.StartFireWorks();
        Vibrate(30);
    }

    // ---------------- crystal exchanges ----------------

    public void CellsForCrystals(int price, double val)
    {
        // When the check fails, nothing is spent and no cells are added.
        if (!CheckCrystals(price)) return;
        SpendCrystals(price);
        AddCells(val);
    }

    public void TimeTravelForCrystals(int price, float val)
    {
        // val is in seconds, the same unit the video reward passes to TimeTravel.
        if (!CheckCrystals(price)) return;
        SpendCrystals(price);
        TimeTravel(val);
    }

    public void LuckySpinsForCrystals(int price, int val)
    {
        if (!CheckCrystals(price)) return;
        SpendCrystals(price);
        LuckySpins?.AddCoins(val);
    }

    public void X2ForCrystals(int price, float val)
    {
        if (!CheckCrystals(price)) return;
        SpendCrystals(price);
        AddX2(val);
    }

    // ---------------- rewarded videos ----------------

    private void RequestVideo(Action grant)
    {
        if (!SoundAds()) return;
        // Removing before adding keeps a single subscription per grant. Without it, two requests
        // before one video would pay the reward twice.
        AdsManager.OnRewardedVideoShown -= grant;
        AdsManager.OnRewardedVideoShown += grant;
        RewardedVideoController.Instance?.ShowVideoBanner();
    }

    public void AdsX2() => RequestVideo(AfterAdsX2);

    public void AfterAdsX2()
    {
        // Unsubscribing comes first, so the next video's event does not grant this reward again.
        AdsManager.OnRewardedVideoShown -= AfterAdsX2;
        AddX2(VideoX2Seconds);
        AnalyticsEventer.AddLog("ADS_X2");
    }

    public void AdsX2Clicks() => RequestVideo(AfterAdsX2Clicks);

    public void AfterAdsX2Clicks()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsX2Clicks;
        AddX2Clicks(VideoX2ClicksSeconds);
        AnalyticsEventer.AddLog("ADS_X2Clicks");
    }

    public void AdsTimeTravel() => RequestVideo(AfterAdsTimeTravel);

    public void AfterAdsTimeTravel()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsTimeTravel;
        (bioUIController ?? BioUIController.Instance)?.popupTimeTravel?.SetActive(false);
        TimeTravel(VideoTimeTravelSeconds);
        AnalyticsEventer.AddLog("ADS_TimeTravel");
    }

    public void AdsExtraClicks() => RequestVideo(AfterAdsExtraClicks);

    public void AfterAdsExtraClicks()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsExtraClicks;
        (bioUIController ?? BioUIController.Instance)?.popupExtraClicks?.SetActive(false);
        GetExtraX10();
        AnalyticsEventer.AddLog("ADS_ExtraClicks");
    }

    /// <summary>A video for <paramref name="val"/> crystals; with 7 (the tap gift's offer) the gift's cells come too.</summary>
    public void AdsCrystals(int val)
    {
        if (!SoundAds()) return;
        // The event handler takes no argument, so the amount waits here. A second request before
        // the event replaces it.
        _tmpCrystals = val;
        AdsManager.OnRewardedVideoShown -= AfterAdsCrystals;
        AdsManager.OnRewardedVideoShown += AfterAdsCrystals;
        RewardedVideoController.Instance?.ShowVideoBanner();
    }

    public void AfterAdsCrystals()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsCrystals;
        var ui = bioUIController ?? BioUIController.Instance;
        ui?.popupExtraClicks?.SetActive(false);
        AddCrystals(_tmpCrystals);
        ui?.TweenCrystals(ui.tweenDefault, _tmpCrystals);
        if (_tmpCrystals == CrystalsWithGift)
        {
            GetExtra();
            AnalyticsEventer.AddLog("ADS_CrystalsAndExtraClicks");
        }
        else AnalyticsEventer.AddLog("ADS_Crystals");
    }

    // ---------------- interstitials ----------------

    public void ShowIntTimer() => AdsManager.ShowInterstitial(false);
    public void ShowIntNoTimer() => AdsManager.ShowInterstitial(true);
    public void ShowIntTimerDelay() => StartCoroutine(AfterDelay(ShowIntTimer));
    public void ShowIntNoTimerDelay() => StartCoroutine(AfterDelay(ShowIntNoTimer));

    /// <summary>
    /// Waits once for 0.05 seconds, then runs the action; the delayed interstitial calls share it.
    /// </summary>
    private static IEnumerator AfterDelay(Action then)
    {
        yield return new WaitForSeconds(0.05f);
        then();
    }
}
