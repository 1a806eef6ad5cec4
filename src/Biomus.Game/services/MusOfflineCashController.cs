using Biomus.Engine;

namespace Biomus.Game;

/// <summary>
/// Offline earnings of Museum mode: the Bio controller's keys, limits, popup and reminder, paid from the
/// chosen category's income into that category's coins; the video collection honours the free-ads switch.
/// </summary>
public sealed class MusOfflineCashController : OfflineCashController
{
    private static MusGameManager? GM => MusGameManager.Instance;
    private static MusUpgradeManager? UM => MusUpgradeManager.Instance;

    protected override bool HasGame => GM != null;

    protected override double Income
    {
        get
        {
            var gm = GM;
            if (gm == null) return 0f;
            int cat = UM?.currentCategory ?? 0;
            return cat >= 0 && cat < gm.globalBoosts.Length ? gm.globalBoosts[cat] : 0d;
        }
    }

    protected override int? ShareLevel => UM?.upgradeOfflineMax.level;
    protected override int? LengthLevel => UM?.upgradeOfflineLength.level;
    protected override bool IsTutorial => UM is { } um && um.IsTutorial;
    protected override void Pay(double amount) => GM?.AddCells(amount);
    protected override bool CheckCrystals(int c) => GM?.CheckCrystals(c) ?? false;
    protected override void SpendCrystals(int c) => GM?.SpendCrystals(c);
    protected override bool SoundAds() => GM?.SoundAds() ?? false;
    protected override bool FreeAds => AdsLocker.Instance is { destroyed: false } l && l.isFreeAds;
    protected override string CrystalsEvent => "CRYSTALS_mus_EXTRAOFFLINE";
    protected override string AdsEvent => "ADS_mus_EXTRAOFFLINE";

    protected override void TweenCells()
    {
        var ui = MusUIController.Instance;
        ui?.TweenCells(ui.tweenDefault);
    }
}

/// <summary>The Museum scene's services: the offline earnings controller with its popup and the reminder notifications.</summary>
public static class MusServices
{
    public sealed class Refs
    {
        public MusOfflineCashController offline = null!;
        public OfflinePopup offlinePopup = null!;
        public NotificationController notifications = null!;
    }

    public static Refs? Last { get; private set; }

    public static Refs Build(GameObject popupParent, MusGameManager gm, MusUIController ui)
    {
        var r = new Refs();
        r.offlinePopup = OfflinePopup.Build<MusOfflineCashController>(popupParent);
        r.offline = (MusOfflineCashController)r.offlinePopup.controller;
        gm.offlineController = r.offline;
        // the popup's currency marks follow the chosen hall's coin
        var coins = new List<SpriteWidget>(ui.whereToChange_UI2Ds);
        foreach (var w in r.offline.popup!.GetComponentsInChildren<SpriteWidget>(includeInactive: true))
            if (w.spriteName == UpgradeLook.CellIcon) { w.spriteName = MusScene.CoinSprite; w.cornerRadius = Math.Min(w.size.X, w.size.Y) / 2; coins.Add(w); }
        ui.whereToChange_UI2Ds = coins.ToArray();
        r.notifications = new GameObject("Notifications", popupParent).AddComponent<NotificationController>();
        Last = r;
        return r;
    }
}
