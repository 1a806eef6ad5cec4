/*
 * Assembles the museum scene's offline-earnings popup, reminder notifications and rate dialog
 * under one popup parent, links the earnings controller and the game manager to each other, and
 * returns the parts in a Refs that Last keeps until the next Build.
 */
using Biomus.Engine;

namespace Biomus.Game.Services;

/// <summary>The Museum scene's services: the offline earnings controller with its popup, the reminder notifications, the rate window and its reminder.</summary>
public static class MusServices
{
    public sealed class Refs
    {
        public OfflineCashController offline = null!;
        public OfflinePopup offlinePopup = null!;
        public NotificationController notifications = null!;
        public StarsRateController rate = null!;
        public RateDialog rateDialog = null!;
    }

    public static Refs? Last { get; private set; }

    public static Refs Build(GameObject popupParent, MusGameManager gm, MusUIController ui)
    {
        var r = new Refs();
        r.offlinePopup = OfflinePopup.Build(popupParent);
        r.offline = r.offlinePopup.controller;
        // Left unset, the controller would fall back to ModeGameManager.Active.
        r.offline.gameManager = gm;
        gm.offlineController = r.offline;
        // the popup's currency marks follow the chosen hall's coin
        var coins = new List<SpriteWidget>(ui.whereToChange_UI2Ds);
        // Inactive children are searched too, so marks in hidden parts of the popup are also
        // found. Half the shorter side as radius rounds the ends fully: a 52 by 40 mark gets 20.
        foreach (var w in r.offline.popup!.GetComponentsInChildren<SpriteWidget>(includeInactive: true))
            if (w.spriteName == UpgradeLook.CellIcon) { w.spriteName = MusScene.CoinSprite; w.cornerRadius = Math.Min(w.size.X, w.size.Y) / 2; coins.Add(w); }
        ui.whereToChange_UI2Ds = coins.ToArray();
        var services = new GameObject("Services", popupParent);
        // The offline controller finds this through NotificationController.Instance and sets no
        // reminder while that is null, so it must exist before time away is measured.
        r.notifications = new GameObject("Notifications", services).AddComponent<NotificationController>();
        (r.rate, r.rateDialog) = BioServices.BuildRate(services, popupParent);
        Last = r;
        return r;
    }
}
