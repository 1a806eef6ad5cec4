using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Analytics;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Economy;
using Biomus.Game.Modes.Navigation;
using Biomus.Game.Services;
using Biomus.Game.Modes.Upgrades.UI;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>
/// What the upgrade buttons ask of the mode they are played in: its wallet and feedback (the game
/// manager), its screen (notices, effects, popups), its upgrade manager and guide, and the names its
/// reports go under. The buttons are written once over this; each mode answers it in a few lines.
/// </summary>
public abstract class UpgradeMode
{
    private readonly bool honoursFreeAds;

    /// <param name="context">The mode's context: its managers, screen and guide are read from it.</param>
    /// <param name="honoursFreeAds">The free-ads switch grants the mode's videos at once.</param>
    /// <param name="eventPrefix">Put before the mode's analytics events.</param>
    /// <param name="videoEventPrefix">Put before the mode's video events.</param>
    protected UpgradeMode(ModeContext context, bool honoursFreeAds, string eventPrefix, string videoEventPrefix)
    {
        Context = context;
        this.honoursFreeAds = honoursFreeAds;
        EventPrefix = eventPrefix;
        VideoEventPrefix = videoEventPrefix;
    }

    /// <summary>The context the mode answers from.</summary>
    public ModeContext Context { get; }
    /// <summary>The mode's game manager: the wallet, crystals, sounds and vibration.</summary>
    protected abstract ModeGameManager? GameManager { get; }
    /// <summary>The mode's screen controller: notices, effects and popups.</summary>
    protected abstract ModeUIController? Screen { get; }

    private ModeGameManager? GM => GameManager;
    /// <summary>The mode's game manager, whose economy every purchase goes through.</summary>
    public ModeGameManager? Game => GM;
    private ModeUIController? UI => Screen;

    // ---- the wallet and the feedback ----
    public bool CheckMoney(double price) => GM is { } gm && gm.CheckMoney(price);
    /// <summary>The balance purchases are paid from (the chosen hall's coins in the museum).</summary>
    public double Balance => GM?.Money ?? 0d;
    public void SpendMoney(double price) => GM?.SpendMoney(price);
    public void AddCrystals(int n) => GM?.AddCrystals(n);
    public void SoundError() => GM?.SoundError();
    public void Vibrate(long ms) => GM?.Vibrate(ms);
    /// <summary>Counts a tap for the guide.</summary>
    public void AddAnyClick() => GM?.AddAnyClick();

    /// <summary>Asks for a rewarded video; <paramref name="grant"/> runs once it was watched. A refusal is told to the player.</summary>
    public void RequestVideo(Action grant)
    {
        var gm = GM;
        RewardedVideoController.Request(grant, gm != null ? gm.SoundAds : () => false, honoursFreeAds);
    }

    // ---- the upgrade manager and the guide ----
    public abstract UpgradeManagerBase? Manager { get; }
    /// <summary>Grows the mode's guide bar.</summary>
    public abstract void TutorialAddFill(int val);

    // ---- the screen ----
    public void NextNotEnough() => UI?.NextNotEnough();
    public void NextPlusLevel(int levels, GameObject at) => UI?.NextPlusLevel(levels, at);
    public void StartFireWorks() => UI?.StartFireWorks();
    public void TweenCrystals(int n)
    {
        var ui = UI;
        ui?.TweenCrystals(ui.tweenDefault, n);
    }
    public void ResetUpgradeTables() => UI?.ResetUpgradeTables();
    /// <summary>The popup of a newly available item.</summary>
    public void UnlockItem(PurchaseButton button) => UI?.UnlockItem(button);

    /// <summary>The screen controller's price selector for an extra; without one, the mode's own way (<see cref="NoPriceSelector"/>).</summary>
    public void OpenPriceSelector(ExtraButton extra)
    {
        if (UI is { destroyed: false, popupPriceSelector: not null } ui) ui.OpenPriceSelector(extra);
        else NoPriceSelector(extra);
    }

    public virtual void ClosePriceSelector() => UI?.ClosePriceSelector();

    /// <summary>What a tap on a video-priced extra does on a screen without the controller's price selector.</summary>
    protected abstract void NoPriceSelector(ExtraButton extra);

    /// <summary>The share of the income paid for time away, by the level of the first extra (percent).</summary>
    public float[] OfflinePercents => (GM?.offlineController as OfflineCashController)?.offlineMaxLevels ?? OfflineTables.percents;
    /// <summary>The longest paid absence, by the level of the second extra (minutes).</summary>
    public float[] OfflineMinutes => (GM?.offlineController as OfflineCashController)?.offlineLengthLevels ?? OfflineTables.minutes;

    // ---- names ----
    /// <summary>Put before the analytics events of the mode ("" or "mus_").</summary>
    public string EventPrefix { get; }
    /// <summary>Put before the video events of the mode ("ADS_" or "ADS_mus_").</summary>
    public string VideoEventPrefix { get; }
    /// <summary>The icon of a part: the chosen creature's or exhibit's icon set, else its rendered picture.</summary>
    public abstract string Icon(UpgradeInfo info);

    /// <summary>The last item of a creature or exhibit was completed: the mode's own news of it.</summary>
    public abstract void CreatureCompleted(UpgradeInfo info, PurchaseButton button);
}

/// <summary>Bio mode: cells, the Bio managers and screen.</summary>
public sealed class BioUpgradeMode : UpgradeMode
{
    public BioUpgradeMode(ModeContext context)
        : base(context, honoursFreeAds: false, eventPrefix: "", videoEventPrefix: "ADS_") { }

    protected override ModeGameManager? GameManager => Context.BioGame;
    protected override ModeUIController? Screen => Context.BioScreen;
    public override UpgradeManagerBase? Manager => Context.BioUpgrades;
    public override void TutorialAddFill(int val) => Context.BioGuide?.AddFill(val);

    /// <summary>The price selector popup found in the scene.</summary>
    protected override void NoPriceSelector(ExtraButton extra) => ScenePriceSelector()?.Open(extra);

    public override void ClosePriceSelector()
    {
        base.ClosePriceSelector();
        var own = ScenePriceSelector();
        if (own != null && own.gameObject.ActiveSelf) own.gameObject.SetActive(false);
    }

    private PriceSelectorPopup? ScenePriceSelector() => Context.World.FindObjectOfType<PriceSelectorPopup>(includeInactive: true);

    public override string Icon(UpgradeInfo info)
    {
        var name = Context.BioUpgrades?.tmpOrgansSprites?.Get(info.group, info.index);
        return string.IsNullOrEmpty(name) ? OrganIconName(info.creature, info.group, info.index) : name;
    }

    /// <summary>The rendered picture of an organ: "render/organ_&lt;creature&gt;_&lt;group&gt;_&lt;index&gt;".</summary>
    public static string OrganIconName(int creature, int group, int index) =>
        "render/organ_" + creature + "_" + group + "_" + index;

    public override void CreatureCompleted(UpgradeInfo info, PurchaseButton button)
    {
        PlayStats.Count(Context.Prefs, PlayStats.CreaturesKey);
        var events = BioUpgrade.CreatureCompleteEvents;
        if (info.creature >= 0 && info.creature < events.Length) AnalyticsEventer.AddLog(events[info.creature]);
        if (info.creature == 0 && Context.Prefs.GetInt(BioGameManager.PrestigeUsedKey, 0) == 0)
        {
            if (button is BioUpgrade b) BioUpgrade.OfferRatePrompt(b);
            Context.BioGame?.TryOpenRate();
        }
    }
}

/// <summary>Museum mode: the coins of the chosen hall, the museum managers and screen.</summary>
public sealed class MusUpgradeMode : UpgradeMode
{
    public MusUpgradeMode(ModeContext context)
        : base(context, honoursFreeAds: true, eventPrefix: "mus_", videoEventPrefix: "ADS_mus_") { }

    protected override ModeGameManager? GameManager => Context.MusGame;
    protected override ModeUIController? Screen => Context.MusScreen;
    public override UpgradeManagerBase? Manager => Context.MusUpgrades;
    public override void TutorialAddFill(int val) => Context.MusGuide?.AddFill(val);

    /// <summary>The video is asked for straight away.</summary>
    protected override void NoPriceSelector(ExtraButton extra) => extra.AdsBuy();

    public override string Icon(UpgradeInfo info) =>
        info is MusUpgradeInfo m ? MusResources.PartIcon(Context.MusUpgrades, m) : "";

    /// <summary>Sharing of the finished exhibit is offered, and the chooser marks the next exhibit of the hall as new.</summary>
    public override void CreatureCompleted(UpgradeInfo info, PurchaseButton button)
    {
        if (info is not MusUpgradeInfo m) return;
        PlayStats.Count(Context.Prefs, PlayStats.ExhibitsKey);
        var um = Context.MusUpgrades;
        um?.CloseSharing();
        if (um != null && um.ValidCategory(m.category) && m.creature < um.museumCategories[m.category].creatures.Length - 1)
            Context.MusScreen?.newCreatureIcon?.SetActive(true);
        AnalyticsEventer.AddLog("mus_CreatureCompeted" + m.category + "_" + m.creature);
    }
}
