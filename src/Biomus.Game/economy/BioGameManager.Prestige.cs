using System.Globalization;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>
/// Prestige: trading the whole progress of every creature for a permanent multiplier of income and taps.
/// The multiplier after k prestiges is <c>prestigeTable[k]</c>; the first prestige needs the first creature
/// complete, every later one organs worth one more complete creature (completions of all creatures added up).
/// </summary>
public sealed partial class BioGameManager
{
    public const string PrestigeLogPrefix = "Prestige Yes!!! ";
    public const string PrestigeEvent = "Prestige";
    public const int PrestigeCrystalPrice = 20;

    /// <summary>The last entry of the table has been reached: there is no further prestige to take.</summary>
    public bool PrestigeAtMax => prestigeUsed + 1 >= prestigeTable.Length;

    /// <summary>
    /// The progress toward the next prestige, in percent of creatures: before the first prestige the
    /// completion of the first creature alone, afterwards the completions of all creatures added up.
    /// </summary>
    public float PrestigeComplete()
    {
        var um = bioUpgradeManager ?? BioUpgradeManager.Instance;
        if (um == null || um.creatures.Length == 0) return 0f;
        var cs = um.creatures;
        if (prestigeUsed == 0) return cs[0].percentComplete;
        float sum = 0f;
        for (int i = 0; i < cs.Length; i++) sum += cs[i].percentComplete;
        return sum;
    }

    /// <summary>The next prestige can be taken: enough completion, and an entry left in the table.</summary>
    public bool PrestigeAvailable() => !PrestigeAtMax && PrestigeComplete() >= (prestigeUsed + 1) * 100f;

    // the button plays its animation while a prestige can be taken, and shows its inactive image otherwise
    partial void RefreshPrestigeButton()
    {
        bool on = PrestigeAvailable();
        if (on)
        {
            prestigeAnimation?.Play();
            return;
        }
        prestigeAnimation?.Pause();
        if (prestigeBtn != null && prestigeInactiveSprite != null) prestigeBtn.spriteName = prestigeInactiveSprite;
    }

    /// <summary>Fills the prestige popup: available or not, the multiplier now and next (whole percents), the progress.</summary>
    public void UpdatePrestigeInfo()
    {
        float complete = PrestigeComplete();
        int k = prestigeUsed;
        bool isOn = PrestigeAvailable();
        int current = (int)(prestigeTable[k] * 100f);
        // at the end of the table there is no next step: the popup shows the current one again
        int next = k + 1 < prestigeTable.Length ? (int)(prestigeTable[k + 1] * 100f) : current;
        int percentAvailable = (int)(complete / (k + 1));
        (bioUIController ?? BioUIController.Instance)?.UpdatePrestigeInfo(isOn, current, next, percentAvailable);
    }

    /// <summary>
    /// Takes a prestige (the popup's confirm button, offered only while one is available): one step up the
    /// table, everything reset, a celebration. Nothing happens once the table has no further entry.
    /// </summary>
    public void PrestigeYes()
    {
        if (PrestigeAtMax) return;
        prestigeUsed += 1;
        Prefs.SetInt(PrestigeUsedKey, prestigeUsed);
        prestigeBonus = prestigeTable[prestigeUsed];
        Debug.Log(PrestigeLogPrefix + prestigeBonus.ToString(CultureInfo.InvariantCulture));
        Prefs.SetFloat(PrestigeBonusKey, prestigeBonus);
        ResetAll();
        Sounds?.PlaySound(Sounds.soundUseBoost);
        Prefs.Save();
        (bioUIController ?? BioUIController.Instance)?.StartFireWorks();
        AnalyticsEventer.AddLog(PrestigeEvent);
    }

    /// <summary>
    /// The reset of a prestige: every organ and its bonus level, the click bonus, the running boosts and the
    /// cells. Crystals, unlocked creatures, completion records, the offline extras and settings stay.
    /// </summary>
    public void ResetAll()
    {
        var um = bioUpgradeManager ?? BioUpgradeManager.Instance;
        if (um != null)
        {
            foreach (var c in um.creatures)
                foreach (var g in c.groupInfos)
                    foreach (var u in g.upgradeInfos)
                        u.ResetMe();
            um.upgradeClickBonus.ResetMe();
        }

        // no time left: both multipliers fall back to 1 in the next frame
        x2Timer = 0f;
        x2ClicksTimer = 0f;
        x2 = 2f;
        x2clicks = 2f;

        money = 0d;
        AddCells(0);

        if (um != null)
        {
            um.ChooseCreature(0);
            um.UpdateCostAll();
        }
        UpdateGlobalBoost();
    }

    /// <summary>The prestige video: a request whose grant only unsubscribes itself.</summary>
    public void AdsPrestige()
    {
        if (!SoundAds()) return;
        AdsManager.OnRewardedVideoShown -= AfterAdsPrestige;
        AdsManager.OnRewardedVideoShown += AfterAdsPrestige;
        RewardedVideoController.Instance?.ShowVideoBanner();
    }

    public void AfterAdsPrestige()
    {
        AdsManager.OnRewardedVideoShown -= AfterAdsPrestige;
    }

    /// <summary>Pays the prestige price in crystals; the prestige itself is the screen's to take.</summary>
    public void PrestigeForCrystals()
    {
        if (!CheckCrystals(PrestigeCrystalPrice)) return;
        SpendCrystals(PrestigeCrystalPrice);
    }

    /// <summary>Debug: takes a prestige, then sets the multiplier to <paramref name="val"/> and the count back to 0.</summary>
    public void CheatPrestige(float val)
    {
        PrestigeYes();
        prestigeBonus = val;
        UpdateGlobalBoost();
        prestigeUsed = 0;
        Prefs.SetInt(PrestigeUsedKey, 0);
        Prefs.SetFloat(PrestigeBonusKey, prestigeBonus);
    }
}
