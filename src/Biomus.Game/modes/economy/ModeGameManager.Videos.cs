using System.Collections;
using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Analytics;

namespace Biomus.Game.Modes.Economy;

/// <summary>The crystal exchanges, the rewarded videos of the economy with their grants, and the interstitial entry points.</summary>
public abstract partial class ModeGameManager
{
    // ---------------- crystal exchanges ----------------

    public void CellsForCrystals(int price, double val)
    {
        if (!Purchases.PayCrystals(this, price)) return;
        AddCells(val);
    }

    public void TimeTravelForCrystals(int price, float val)
    {
        if (!Purchases.PayCrystals(this, price)) return;
        TimeTravel(val);
    }

    public void LuckySpinsForCrystals(int price, int val)
    {
        if (!Purchases.PayCrystals(this, price)) return;
        LuckySpins?.AddCoins(val);
    }

    public void X2ForCrystals(int price, float val)
    {
        if (!Purchases.PayCrystals(this, price)) return;
        AddX2(val);
    }

    // ---------------- rewarded videos ----------------

    /// <summary>Asks for a video whose completion runs <paramref name="grant"/> (at once under the free-ads switch where the mode honours it).</summary>
    public void RequestVideo(Action grant) => RewardedVideoController.Request(grant, SoundAds, HonoursFreeAds);

    /// <summary>A video of this kind may be watched now; otherwise the player hears and sees the refusal (the button shows the wait).</summary>
    private bool Paced(VideoReward kind)
    {
        if (VideoPacing.Ready(kind)) return true;
        SoundError();
        Screen?.NextNotAds();
        return false;
    }

    public void AdsX2()
    {
        if (Paced(VideoReward.X2)) RequestVideo(AfterAdsX2);
    }

    public void AfterAdsX2()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsX2;
        VideoPacing.Watched(VideoReward.X2);
        AddX2(VideoX2Seconds);
        AnalyticsEventer.AddLog(eventX2);
    }

    public void AdsX2Clicks()
    {
        if (Paced(VideoReward.X2Clicks)) RequestVideo(AfterAdsX2Clicks);
    }

    public void AfterAdsX2Clicks()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsX2Clicks;
        VideoPacing.Watched(VideoReward.X2Clicks);
        AddX2Clicks(VideoX2ClicksSeconds);
        AnalyticsEventer.AddLog(eventX2Clicks);
    }

    public void AdsTimeTravel()
    {
        if (Paced(VideoReward.TimeTravel)) RequestVideo(AfterAdsTimeTravel);
    }

    public void AfterAdsTimeTravel()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsTimeTravel;
        VideoPacing.Watched(VideoReward.TimeTravel);
        Screen?.popupTimeTravel?.SetActive(false);
        TimeTravel(VideoTimeTravelSeconds);
        AnalyticsEventer.AddLog(eventTimeTravel);
    }

    public void AdsExtraClicks()
    {
        if (Paced(VideoReward.ExtraClicks)) RequestVideo(AfterAdsExtraClicks);
    }

    public void AfterAdsExtraClicks()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsExtraClicks;
        VideoPacing.Watched(VideoReward.ExtraClicks);
        Screen?.popupExtraClicks?.SetActive(false);
        GetExtraX10();
        AnalyticsEventer.AddLog(eventExtraClicks);
    }

    /// <summary>A video for <paramref name="val"/> crystals; with 7 (the tap gift's offer) the gift's cells come too.</summary>
    public void AdsCrystals(int val)
    {
        if (!Paced(VideoReward.Crystals)) return;
        if (HonoursFreeAds)
        {
            // the count is kept first: under the free-ads switch the grant runs at once
            _tmpCrystals = val;
            RequestVideo(AfterAdsCrystals);
            return;
        }
        if (!SoundAds()) return;
        _tmpCrystals = val;
        RewardedVideoController.Request(AfterAdsCrystals, null);
    }

    public void AfterAdsCrystals()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsCrystals;
        VideoPacing.Watched(VideoReward.Crystals);
        var ui = Screen;
        ui?.popupExtraClicks?.SetActive(false);
        AddCrystals(_tmpCrystals);
        ui?.TweenCrystals(ui.tweenDefault, _tmpCrystals);
        if (_tmpCrystals == CrystalsWithGift)
        {
            GetExtra();
            AnalyticsEventer.AddLog(eventCrystalsGift);
        }
        else AnalyticsEventer.AddLog(eventCrystals);
    }

    // ---------------- interstitials ----------------

    public void ShowIntTimer() => AdsManager.ShowInterstitial(false);
    public void ShowIntNoTimer() => AdsManager.ShowInterstitial(true);
    public void ShowIntTimerDelay() => StartCoroutine(AfterDelay(ShowIntTimer));
    public void ShowIntNoTimerDelay() => StartCoroutine(AfterDelay(ShowIntNoTimer));

    private static IEnumerator AfterDelay(Action then)
    {
        yield return new WaitForSeconds(0.05f);
        then();
    }
}
