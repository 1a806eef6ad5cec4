using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Services;

/// <summary>
/// The museum's share view, opened from a gallery tile's show control: the interface steps aside, the
/// exhibit stands alone under a caption, and two buttons share the picture or go back.
/// </summary>
public static class MusShareView
{
    public sealed class Refs
    {
        public Sharing sharing = null!;
        public ViewScreen view = null!;
        public GameObject frame = null!;
        public Button share = null!, back = null!;
        public ShareButton.Refs button = null!;
    }

    public static Refs? Last { get => last.Value; private set => last.Value = value; }
    private static readonly PerWorld<Refs> last = new();

    public static Refs Build(GameObject canvas, MusUIController ui, MusGameManager gm, Rect viewRect)
    {
        var r = new Refs();
        // the button of a finished exhibit, under the calendar and the wheel at the side of the 3D view
        r.button = ShareButton.Build(canvas, ui, new Vector2(50, viewRect.y + 336), new Vector2(360, viewRect.y + 60));

        var frame = new GameObject("MusShareView", canvas);
        var caption = Ui.Node(frame, "Caption", 360, viewRect.y + 60);
        Ui.Sprite(caption, "Back", "rounded", 0, 0, 460, 80, Color.FromHex("#06202ACC"), 30);
        Ui.Sprite(caption, "Icon", "icon/heart", -180, 0, 52, 52, UpgradeLook.Full, 26);
        Ui.Text(caption, "Title", Texts.Get("share.my_exhibit_biomus"), 20, 0, 380, 32, UpgradeLook.Accent, TextAlign.Center);

        var hint = Ui.Text(frame, "Hint", Texts.Get("share.mus_hint"),
            360, viewRect.y + viewRect.height + 70, 620, 28, UpgradeLook.Muted, TextAlign.Center);
        hint.wrap = true;
        float y = viewRect.y + viewRect.height + 170;
        r.share = Ui.Pill(frame, "Share", 360, y, 360, 88, UpgradeLook.Video, Texts.Get("share.share"), UpgradeLook.Text, 30, "icon/heart");
        r.back = Ui.Pill(frame, "Back", 360, y + 110, 260, 72, UpgradeLook.IconBack, Texts.Get("share.back"), UpgradeLook.Text, 28);
        frame.SetActive(false);
        r.frame = frame;

        var sharing = new GameObject("MusSharing", canvas).AddComponent<Sharing>();
        var toHide = new List<GameObject>();
        foreach (var o in new[] { ui.guiMain, ui.guiTabs, ui.guiUpgrades, r.button.button.gameObject })
            if (o != null) toHide.Add(o);
        sharing.toShow = new[] { frame };
        sharing.toHide = toHide.ToArray();
        r.sharing = sharing;

        // the capture leaves out the view's own buttons and puts them back afterwards
        var view = r.share.gameObject.AddComponent<ViewScreen>();
        view.sharing = sharing;
        view.hideObjects.Add(r.share.gameObject);
        view.hideObjects.Add(r.back.gameObject);
        r.share.onClick += view.ButtonShare;
        r.back.onClick += () =>
        {
            sharing.CloseSharing();
            // the share button of the plain screen follows the exhibit's completion again
            MusUpgradeManager.Instance?.CloseSharing();
        };
        r.view = view;

        gm.aboutSharing = sharing;
        Last = r;
        return r;
    }
}
