using Biomus.Engine;

namespace Biomus.Game;

/// <summary>The Museum scene's services: the offline earnings controller with its popup and the reminder notifications.</summary>
public static class MusServices
{
    public sealed class Refs
    {
        public OfflineCashController offline = null!;
        public OfflinePopup offlinePopup = null!;
        public NotificationController notifications = null!;
    }

    public static Refs? Last { get; private set; }

    public static Refs Build(GameObject popupParent, MusGameManager gm, MusUIController ui)
    {
        var r = new Refs();
        r.offlinePopup = OfflinePopup.Build(popupParent);
        r.offline = r.offlinePopup.controller;
        r.offline.gameManager = gm;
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
