using Biomus.Engine;

namespace Biomus.Game;

/// <summary>
/// What the upgrade buttons ask of the mode they are played in: its wallet and feedback (the game
/// manager), its screen (notices, effects, popups), its upgrade manager and guide, and the names its
/// reports go under. The buttons are written once over this; each mode answers it in a few lines.
/// </summary>
public abstract class UpgradeMode
{
    // ---- the wallet and the feedback ----
    public abstract bool CheckMoney(double price);
    public abstract void SpendMoney(double price);
    public abstract void AddCrystals(int n);
    public abstract void SoundError();
    public abstract void Vibrate(long ms);
    /// <summary>Counts a tap for the guide.</summary>
    public abstract void AddAnyClick();
    /// <summary>Asks for a rewarded video; <paramref name="grant"/> runs once it was watched. A refusal is told to the player.</summary>
    public abstract void RequestVideo(Action grant);

    // ---- the upgrade manager and the guide ----
    public abstract UpgradeManagerBase? Manager { get; }
    public abstract void TutorialAddFill(int val);

    // ---- the screen ----
    public abstract void NextNotEnough();
    public abstract void NextPlusLevel(int levels, GameObject at);
    public abstract void UnlockItem(PurchaseButton button);
    public abstract void StartFireWorks();
    public abstract void TweenCrystals(int n);
    public abstract void ResetUpgradeTables();
    public abstract void OpenPriceSelector(ExtraButton extra);
    public abstract void ClosePriceSelector();
    /// <summary>The share of the income paid for time away, by the level of the first extra (percent).</summary>
    public abstract float[] OfflinePercents { get; }
    /// <summary>The longest paid absence, by the level of the second extra (minutes).</summary>
    public abstract float[] OfflineMinutes { get; }

    // ---- names ----
    /// <summary>Put before the analytics events of the mode ("" or "mus_").</summary>
    public abstract string EventPrefix { get; }
    /// <summary>Put before the video events of the mode ("ADS_" or "ADS_mus_").</summary>
    public abstract string VideoEventPrefix { get; }
    /// <summary>The icon of a part: the chosen creature's or exhibit's icon set, else its rendered picture.</summary>
    public abstract string Icon(UpgradeInfo info);

    /// <summary>The last item of a creature or exhibit was completed: the mode's own news of it.</summary>
    public abstract void CreatureCompleted(UpgradeInfo info, PurchaseButton button);
}

/// <summary>Bio mode: cells, the Bio managers and screen.</summary>
public sealed class BioUpgradeMode : UpgradeMode
{
    public static readonly BioUpgradeMode Shared = new();

    private static BioGameManager? GM => BioGameManager.Instance;
    private static BioUIController? UI => BioUIController.Instance;

    public override bool CheckMoney(double price) => GM is { } gm && gm.CheckMoney(price);
    public override void SpendMoney(double price) => GM?.SpendMoney(price);
    public override void AddCrystals(int n) => GM?.AddCrystals(n);
    public override void SoundError() => GM?.SoundError();
    public override void Vibrate(long ms) => GM?.Vibrate(ms);
    public override void AddAnyClick() => GM?.AddAnyClick();
    public override void RequestVideo(Action grant)
    {
        var gm = GM;
        if (gm != null) RewardedVideoController.Request(grant, gm.SoundAds);
    }

    public override UpgradeManagerBase? Manager => BioUpgradeManager.Instance;
    public override void TutorialAddFill(int val) => BioTutorial.Instance?.AddFill(val);

    public override void NextNotEnough() => UI?.NextNotEnough();
    public override void NextPlusLevel(int levels, GameObject at) => UI?.NextPlusLevel(levels, at);
    public override void UnlockItem(PurchaseButton button)
    {
        if (button is BioUpgrade b) UI?.UnlockItem(b);
    }
    public override void StartFireWorks() => UI?.StartFireWorks();
    public override void TweenCrystals(int n)
    {
        var ui = UI;
        ui?.TweenCrystals(ui.tweenDefault, n);
    }
    public override void ResetUpgradeTables() => UI?.ResetUpgradeTables();

    /// <summary>The controller's price selector, else the popup found in the scene.</summary>
    public override void OpenPriceSelector(ExtraButton extra)
    {
        if (extra is not BioExtra e) return;
        if (UI is { destroyed: false, popupPriceSelector: not null } ui) ui.OpenPriceSelector(e);
        else ScenePriceSelector()?.Open(e);
    }

    public override void ClosePriceSelector()
    {
        UI?.popupPriceSelector?.SetActive(false);
        var own = ScenePriceSelector();
        if (own != null && own.gameObject.ActiveSelf) own.gameObject.SetActive(false);
    }

    private static PriceSelectorPopup? ScenePriceSelector() => GameObject.FindObjectOfType<PriceSelectorPopup>(includeInactive: true);

    public override float[] OfflinePercents => GM?.OfflineCash?.offlineMaxLevels ?? OfflineTables.percents;
    public override float[] OfflineMinutes => GM?.OfflineCash?.offlineLengthLevels ?? OfflineTables.minutes;

    public override string EventPrefix => "";
    public override string VideoEventPrefix => "ADS_";

    public override string Icon(UpgradeInfo info)
    {
        var name = BioUpgradeManager.Instance?.tmpOrgansSprites?.Get(info.group, info.index);
        return string.IsNullOrEmpty(name) ? OrganIconName(info.creature, info.group, info.index) : name;
    }

    /// <summary>The rendered picture of an organ: "render/organ_&lt;creature&gt;_&lt;group&gt;_&lt;index&gt;".</summary>
    public static string OrganIconName(int creature, int group, int index) =>
        "render/organ_" + creature + "_" + group + "_" + index;

    public override void CreatureCompleted(UpgradeInfo info, PurchaseButton button)
    {
        var events = BioUpgrade.CreatureCompleteEvents;
        if (info.creature >= 0 && info.creature < events.Length) AnalyticsEventer.AddLog(events[info.creature]);
        if (info.creature == 0 && Prefs.GetInt(BioGameManager.PrestigeUsedKey, 0) == 0)
        {
            if (button is BioUpgrade b) BioUpgrade.OfferRatePrompt(b);
            GM?.TryOpenRate();
        }
    }
}

/// <summary>Museum mode: the coins of the chosen hall, the museum managers and screen.</summary>
public sealed class MusUpgradeMode : UpgradeMode
{
    public static readonly MusUpgradeMode Shared = new();

    private static MusGameManager? GM => MusGameManager.Instance;
    private static MusUIController? UI => MusUIController.Instance;

    public override bool CheckMoney(double price) => GM is { } gm && gm.CheckMoney(price);
    public override void SpendMoney(double price) => GM?.SpendMoney(price);
    public override void AddCrystals(int n) => GM?.AddCrystals(n);
    public override void SoundError() => GM?.SoundError();
    public override void Vibrate(long ms) => GM?.Vibrate(ms);
    public override void AddAnyClick() => GM?.AddAnyClick();
    /// <summary>The free-ads switch grants at once.</summary>
    public override void RequestVideo(Action grant)
    {
        var gm = GM;
        RewardedVideoController.Request(grant, gm != null ? gm.SoundAds : () => false, museumMode: true);
    }

    public override UpgradeManagerBase? Manager => MusUpgradeManager.Instance;
    public override void TutorialAddFill(int val) => MusTutorial.Instance?.AddFill(val);

    public override void NextNotEnough() => UI?.NextNotEnough();
    public override void NextPlusLevel(int levels, GameObject at) => UI?.NextPlusLevel(levels, at);
    public override void UnlockItem(PurchaseButton button)
    {
        if (button is MusUpgrade b) UI?.UnlockItem(b);
    }
    public override void StartFireWorks() => UI?.StartFireWorks();
    public override void TweenCrystals(int n)
    {
        var ui = UI;
        ui?.TweenCrystals(ui.tweenDefault, n);
    }
    public override void ResetUpgradeTables() => UI?.ResetUpgradeTables();

    /// <summary>The controller's price selector; without one the video is asked for straight away.</summary>
    public override void OpenPriceSelector(ExtraButton extra)
    {
        if (extra is not MusExtra e) return;
        if (UI is { popupPriceSelector: not null } ui) ui.OpenPriceSelector(e);
        else e.AdsBuy();
    }

    public override void ClosePriceSelector() => UI?.ClosePriceSelector();

    public override float[] OfflinePercents => GM?.OfflineCash?.offlineMaxLevels ?? OfflineTables.percents;
    public override float[] OfflineMinutes => GM?.OfflineCash?.offlineLengthLevels ?? OfflineTables.minutes;

    public override string EventPrefix => "mus_";
    public override string VideoEventPrefix => "ADS_mus_";

    public override string Icon(UpgradeInfo info) =>
        info is MusUpgradeInfo m ? MusResources.PartIcon(MusUpgradeManager.Instance, m) : "";

    /// <summary>Sharing of the finished exhibit is offered, and the chooser marks the next exhibit of the hall as new.</summary>
    public override void CreatureCompleted(UpgradeInfo info, PurchaseButton button)
    {
        if (info is not MusUpgradeInfo m) return;
        var um = MusUpgradeManager.Instance;
        um?.CloseSharing();
        if (um != null && um.ValidCategory(m.category) && m.creature < um.museumCategories[m.category].creatures.Length - 1)
            UI?.newCreatureIcon?.SetActive(true);
        AnalyticsEventer.AddLog("mus_CreatureCompeted" + m.category + "_" + m.creature);
    }
}
