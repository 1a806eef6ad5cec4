using System.Globalization;
using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Analytics;
using Biomus.Game.Modes.Economy.Virus;

namespace Biomus.Game.Modes.Economy;

/// <summary>The flying virus and its burst, and prestige: its progress, button, popup and reset.</summary>
public abstract partial class ModeGameManager
{
    // ---------------- viruses ----------------

    int IVirusEconomy.VirusLooks => virusModels.Length;

    public void BindViruses(VirusFly fly, GameObject[] looks, GameObject[] popups, IVirusOffers offers)
    {
        virusFly = fly;
        virusModels = looks;
        virusPopups = popups;
        virusAds = offers as VirusAds;
        if (core != null) core.virusLooks = looks.Length;
    }

    /// <summary>The offers a burst virus opens.</summary>
    public VirusAds? virusAds;

    /// <summary>A tap on the flying virus: the next look, and on the last one it bursts into an offer.</summary>
    public void TapVirus()
    {
        Core.virusLooks = virusModels.Length;
        Core.TapVirus();
    }

    public void HideViruses()
    {
        for (int i = 0; i < virusModels.Length; i++) virusModels[i]?.SetActive(false);
    }

    private void OnVirusLaunched() => virusFly?.StartVirus();

    private void ShowVirusLook(int look)
    {
        HideViruses();
        if (look < virusModels.Length) virusModels[look]?.SetActive(true);
    }

    private void OnVirusBurst(double gift)
    {
        Debug.Log("Virus Explode!");
        virusFly?.EndVirus();
        if (virusPopups.Length > 0) virusPopups[Biomus.Engine.Random.Range(0, virusPopups.Length)]?.SetActive(true);
        virusAds?.CountCellsToGive(gift * 10d);
    }

    // ---------------- prestige ----------------

    public bool PrestigeAtMax => Core.PrestigeAtMax;

    /// <summary>The next prestige can be taken: enough progress, and an entry left in the table.</summary>
    public bool PrestigeAvailable() => Core.CanPrestige(PrestigeComplete());

    bool IPrestigeEconomy.CanPrestige => PrestigeAvailable();
    /// <summary>The prestige button follows availability (the upgrade manager asks whenever completion changes).</summary>
    public void UpdatePrestigeBtn() => Screen?.ShowPrestigeButton(PrestigeAvailable());

    /// <summary>Fills the prestige popup: available or not, the multiplier now and next (whole percents), the progress.</summary>
    public virtual void UpdatePrestigeInfo()
    {
        float complete = PrestigeComplete();
        var (current, next, percent) = Core.PrestigeInfo(complete);
        Screen?.UpdatePrestigeInfo(Core.CanPrestige(complete), current, next, percent);
    }

    /// <summary>
    /// Takes a prestige (the popup's confirm button, offered only while one is available): one step up the
    /// table, everything reset, a celebration. Nothing happens once the table has no further entry.
    /// </summary>
    public void PrestigeYes()
    {
        if (!Core.StepPrestige()) return;
        Debug.Log(PrestigeLogPrefix + Core.PrestigeBonus.ToString(CultureInfo.InvariantCulture));
        ResetAll();
        Sounds?.PlaySound(Sounds.soundUseBoost);
        Prefs.Save();
        Screen?.StartFireWorks();
        AnalyticsEventer.AddLog(eventPrestige);
    }

    /// <summary>
    /// The reset of a prestige: every upgrade and its bonus level, the click bonus, the running boosts and the
    /// balances. Crystals, what is unlocked, completion records, the offline extras and settings stay.
    /// </summary>
    public void ResetAll()
    {
        ResetUpgrades();
        Core.ResetForPrestige();
        ShowFirstAfterReset();
        UpdateGlobalBoost();
        // the lists start again from their first card, not wherever they were scrolled to
        Screen?.ReposeUpgradePanels();
    }

    /// <summary>The prestige video: a request whose grant only unsubscribes itself.</summary>
    public void AdsPrestige() => RequestVideo(AfterAdsPrestige);

    public void AfterAdsPrestige() => AdsManager.OnRewardedVideoShown -= AfterAdsPrestige;

    /// <summary>Pays the prestige price in crystals; the prestige itself is the screen's to take.</summary>
    public void PrestigeForCrystals()
    {
        Purchases.PayCrystals(this, PrestigeCrystalPrice);
    }
}
