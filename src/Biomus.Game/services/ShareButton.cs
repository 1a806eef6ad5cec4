using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Services;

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

    public static Refs? Last { get => last.Value; private set => last.Value = value; }
    private static readonly PerWorld<Refs> last = new();

    public static Refs Build(GameObject canvas, BioUIController ui)
    {
        var r = Build(canvas, ui.btnShowGUI, new Vector2(360, 1010), new Vector2(260, 72), new Vector2(360, 690),
            "icon/cell", Texts.Get("share.title"));
        ui.btnShare = r.button.gameObject;
        return r;
    }

    /// <summary>
    /// The museum's share button: it shows while the chosen exhibit is complete, a round button in the column
    /// of the calendar and the wheel at <paramref name="at"/>, its name under it, clear of the exhibit and its plinth.
    /// </summary>
    public static Refs Build(GameObject canvas, MusUIController ui, Vector2 at, Vector2 captionAt)
    {
        var r = Build(canvas, ui.btnShowGUI, at, Vector2.Zero, captionAt,
            "icon/heart", Texts.Get("share.my_exhibit_biomus"));
        ui.btnShare = r.button.gameObject;
        return r;
    }

    /// <summary>A round button like the calendar's, with its name on a small plate under it.</summary>
    private static Button RoundButton(GameObject canvas, Vector2 at, string title)
    {
        var go = Ui.Node(canvas, "BtnShare", at.X, at.Y);
        go.AddComponent<HitArea>().size = new Vector2(96, 118);
        Ui.Sprite(go, "Back", "circle", 0, 0, 76, 76, SceneLook.Glass);
        var face = Ui.Sprite(go, "Face", "circle", 0, 0, 66, 66, UpgradeLook.Video);
        Ui.Sprite(go, "Glyph", "icon/heart", 0, 0, 40, 40, UpgradeLook.Card, 12);
        Ui.Sprite(go, "CaptionBack", "rounded", 0, 52, 108, 30, SceneLook.Glass, 15);
        var caption = Ui.Text(go, "Title", title, 0, 52, 104, 19, UpgradeLook.Text, TextAlign.Center);
        caption.shadow = false;
        var b = go.AddComponent<Button>();
        b.tintTarget = face;
        return b;
    }

    /// <summary>A pill of <paramref name="size"/>, or the round button when the size is zero.</summary>
    private static Refs Build(GameObject canvas, GameObject? showGui, Vector2 at, Vector2 size, Vector2 captionAt, string captionIcon, string captionText)
    {
        var r = new Refs();
        string title = Texts.Get("share.share");
        var btn = size == Vector2.Zero ? RoundButton(canvas, at, title)
            : Ui.Pill(canvas, "BtnShare", at.X, at.Y, size.X, size.Y, UpgradeLook.Video, title, UpgradeLook.Text, 28, "icon/heart");
        r.button = btn;

        // what the picture says: the game's name over the 3D view
        var caption = Ui.Node(canvas, "ShareCaption", captionAt.X, captionAt.Y);
        Ui.Sprite(caption, "Back", "rounded", 0, 0, 460, 80, Color.FromHex("#06202ACC"), 30);
        Ui.Sprite(caption, "Icon", captionIcon, -180, 0, 52, 52, UpgradeLook.Full, 26);
        Ui.Text(caption, "Title", captionText, 20, 0, 380, 32, UpgradeLook.Accent, TextAlign.Center);
        caption.SetActive(false);
        r.caption = caption;

        // the capture runs on an object that stays active while the button hides
        var sharing = new GameObject("Sharing", canvas).AddComponent<Sharing>();
        var view = btn.gameObject.AddComponent<ViewScreen>();
        view.sharing = sharing;
        view.hideObjects.Add(btn.gameObject);
        if (showGui != null) view.hideObjects.Add(showGui);
        view.showObjects.Add(caption);
        btn.onClick += view.ButtonShare;
        r.sharing = sharing;
        r.view = view;
        btn.gameObject.SetActive(false);
        Last = r;
        return r;
    }
}
