using System.Numerics;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>The share button shown while the interface is hidden, with the caption the screenshot carries.</summary>
public static class ShareButton
{
    public sealed class Refs
    {
        public Sharing sharing = null!;
        public ViewScreen view = null!;
        public Button button = null!;
        public GameObject caption = null!;
    }

    public static Refs? Last { get; private set; }

    public static Refs Build(GameObject canvas, BioUIController ui)
    {
        bool ru = Device.IsRussian;
        var r = new Refs();
        var btn = PopupKit.Pill(canvas, "BtnShare", 360, 1010, 260, 72, UpgradeLook.Video, ru ? "Поделиться" : "Share", UpgradeLook.Text, 28, "icon/heart");
        r.button = btn;
        ui.btnShare = btn.gameObject;

        // what the picture says: the game's name over the 3D view
        var caption = UiKit.Node(canvas, "ShareCaption", 360, 690);
        UiKit.Sprite(caption, "Back", "rounded", 0, 0, 460, 80, Color.FromHex("#06202ACC"), 30);
        UiKit.Sprite(caption, "Icon", "icon/cell", -180, 0, 52, 52, UpgradeLook.Full, 26);
        UiKit.Text(caption, "Title", ru ? "Моё существо в Biomus" : "My creature in Biomus", 20, 0, 380, 32, UpgradeLook.Accent, TextAlign.Center);
        caption.SetActive(false);
        r.caption = caption;

        // the capture runs on an object that stays active while the button hides
        var sharing = new GameObject("Sharing", canvas).AddComponent<Sharing>();
        var view = btn.gameObject.AddComponent<ViewScreen>();
        view.sharing = sharing;
        view.hideObjects.Add(btn.gameObject);
        if (ui.btnShowGUI != null) view.hideObjects.Add(ui.btnShowGUI);
        view.showObjects.Add(caption);
        btn.onClick += view.ButtonShare;
        r.sharing = sharing;
        r.view = view;
        btn.gameObject.SetActive(false);
        Last = r;
        return r;
    }
}
