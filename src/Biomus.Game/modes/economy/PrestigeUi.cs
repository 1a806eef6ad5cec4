using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Modes.Economy;

/// <summary>
/// The prestige button in the corner of the 3D view: a star that glows and pulses while a prestige can be
/// taken (its frame animation plays) and shows a padlock otherwise, with the current multiplier under it.
/// A tap opens the prestige popup, which asks before anything is reset.
/// </summary>
public sealed class PrestigeButton : Component
{
    public IPrestigeEconomy? gm;
    public IPrestigeScreen? ui;
    public PrestigePopup? popup;
    public SpriteAnimation? anim;
    public SpriteWidget? face;
    public GameObject? glow;
    public Color onColor = UpgradeLook.Accent;
    public Color offColor = UpgradeLook.LockTile;

    private float shownBonus = float.NaN;

    /// <summary>The button shows its available look.</summary>
    public bool IsOn => anim != null && anim.isPlaying;

    public void OnClick() => popup?.Open();

    protected override void LateUpdate()
    {
        bool on = IsOn;
        if (glow != null && glow.ActiveSelf != on) glow.SetActive(on);
        if (face != null)
        {
            face.color = on ? onColor : offColor;
            // a re-shown button restarts its animation on the first frame: keep the padlock while unavailable
            var locked = PrestigeUi.InactiveSprite;
            if (!on && locked != null && face.spriteName != locked) face.spriteName = locked;
        }
        var g = gm;
        if (g is Component { destroyed: false } && g.PrestigeBonus != shownBonus)
        {
            shownBonus = g.PrestigeBonus;
            ui?.UpdatePrestige(shownBonus);
        }
    }
}

/// <summary>
/// The prestige popup: what a prestige resets and what it keeps, the multiplier now and after it, the
/// progress toward it, and the choice: take it (only while available) or cancel.
/// </summary>
public sealed class PrestigePopup : Component
{
    public IPrestigeEconomy? gm;
    public Label? requirementText;
    public Button? btnConfirm, btnLocked, btnCancel;

    protected override void Awake()
    {
        if (btnConfirm != null) btnConfirm.onClick += Confirm;
        if (btnCancel != null) btnCancel.onClick += Close;
    }

    private IPrestigeEconomy? GM => gm is Component { destroyed: false } ? gm : gm = ModePrestige.Active;

    /// <summary>Fills the popup from the game manager and shows it.</summary>
    public void Open()
    {
        var g = GM;
        if (g == null) return;
        Sounds.Click();
        g.UpdatePrestigeInfo();
        if (requirementText != null)
        {
            requirementText.SetText(RequirementText(g));
            requirementText.color = g.CanPrestige ? UpgradeLook.RequireMet : UpgradeLook.Muted;
        }
        gameObject.SetActive(true);
    }

    /// <summary>The line under the multipliers: what the next prestige needs, or that none is left.</summary>
    public static string RequirementText(IPrestigeEconomy g)
    {
        if (g.PrestigeAtMax) return Texts.Get("prestige.highest_multiplier_reached");
        if (g is MusGameManager)
        {
            // every exhibit counts, by its weight, whatever the number of prestiges
            int k = g.PrestigeUsed + 1;
            return Texts.Plural("prestige.needed_exhibits", k);
        }
        if (g.PrestigeUsed == 0) return Texts.Get("prestige.needed_first_creature_100");
        int n = g.PrestigeUsed + 1;
        return Texts.Plural("prestige.needed_creatures", n);
    }

    public void Confirm()
    {
        var g = GM;
        gameObject.SetActive(false);
        // offered only while available; the popup may have been left open while the state changed
        if (g != null && g.CanPrestige) g.PrestigeYes();
    }

    public void Close()
    {
        if (!gameObject.ActiveSelf) return;
        Sounds.Click();
        gameObject.SetActive(false);
    }

    private static class Sounds
    {
        public static void Click()
        {
            var s = BioSoundManager.Instance;
            s?.PlaySound(s.soundClick);
        }
    }
}

/// <summary>Builds the prestige button and popup of the Bio screen and hands them to the managers.</summary>
public static class PrestigeUi
{
    /// <summary>Centre of the button on the canvas: the right edge of the 3D view, under the double-taps chip.</summary>
    public static readonly Vector2 ButtonCentre = new(660, 250);
    public const float ButtonSize = 92f;
    public const string ActiveSprite = "icon/star";
    public const string InactiveSprite = "icon/lock";


    public static (PrestigeButton button, PrestigePopup popup) Build(GameObject buttonParent, GameObject popupCanvas, IPrestigeScreen ui, IPrestigeEconomy gm)
        => Build(buttonParent, popupCanvas, ui, gm, ButtonCentre);

    public static (PrestigeButton button, PrestigePopup popup) Build(GameObject buttonParent, GameObject popupCanvas, IPrestigeScreen ui, IPrestigeEconomy gm,
        Vector2 buttonCentre)
    {
        var popup = BuildPopup(popupCanvas, ui, gm);
        var button = BuildButton(buttonParent, ui, gm, popup, buttonCentre);
        return (button, popup);
    }

    private static GameObject At(GameObject parent, string name, Vector2 canvasPos)
    {
        var go = new GameObject(name, parent);
        var p = parent.transform.position;
        go.transform.localPosition = new Vector3(canvasPos.X - p.X, canvasPos.Y - p.Y, 0);
        return go;
    }

    private static PrestigeButton BuildButton(GameObject parent, IPrestigeScreen ui, IPrestigeEconomy gm, PrestigePopup popup, Vector2 centre)
    {
        var root = At(parent, "PrestigeButton", centre);
        root.AddComponent<HitArea>().size = new Vector2(ButtonSize + 16, ButtonSize + 40);

        var glow = Ui.Sprite(root, "Glow", "glow", 0, 0, ButtonSize * 2.1f, ButtonSize * 2.1f, UpgradeLook.Accent.WithAlpha(0.9f), 0);
        var pulse = glow.gameObject.AddComponent<TweenScale>();
        pulse.from = new Vector3(0.85f, 0.85f, 1);
        pulse.to = new Vector3(1.1f, 1.1f, 1);
        pulse.duration = 0.9f;
        pulse.style = TweenStyle.PingPong;
        glow.gameObject.SetActive(false);

        Ui.Sprite(root, "Shadow", "circle", 0, 5, ButtonSize, ButtonSize, UpgradeLook.CardShadow, 0);
        Ui.Sprite(root, "Edge", "circle", 0, 0, ButtonSize, ButtonSize, UpgradeLook.CardEdge, 0);
        var back = Ui.Sprite(root, "Back", "circle", 0, 0, ButtonSize - 8, ButtonSize - 8, UpgradeLook.Card, 0);
        var face = Ui.Sprite(root, "Face", InactiveSprite, 0, 0, 60, 60, UpgradeLook.LockTile, 30);
        var anim = face.gameObject.AddComponent<SpriteAnimation>();
        anim.frames = new[] { ActiveSprite };
        anim.fps = 2f;
        anim.Pause();

        // the multiplier reached, on a small pill under the button
        Ui.Sprite(root, "UnderBack", "rounded", 0, ButtonSize / 2 + 16, 110, 34, BioScene.Look.Glass, 17);
        var under = Ui.Text(root, "PrestigeUnderBtn", "1.000X", 0, ButtonSize / 2 + 16, 104, 24, UpgradeLook.Accent, TextAlign.Center);

        var b = root.AddComponent<Button>();
        b.tintTarget = back;
        var pb = root.AddComponent<PrestigeButton>();
        pb.gm = gm;
        pb.ui = ui;
        pb.popup = popup;
        pb.anim = anim;
        pb.face = face;
        pb.glow = glow.gameObject;
        b.onClick += pb.OnClick;

        ui.BindPrestigeButton(under, face, anim, InactiveSprite);
        return pb;
    }

    private static PrestigePopup BuildPopup(GameObject canvas, IPrestigeScreen ui, IPrestigeEconomy gm)
    {
        const float cx = UIRoot.Width / 2, cy = 620f, w = 620f, h = 800f;
        var root = new GameObject("PopupPrestige", canvas);

        var dim = Ui.Sprite(root, "Dim", "rect", UIRoot.Width / 2, UIRoot.Height / 2, UIRoot.Width, UIRoot.Height, UpgradeLook.Overlay, 0);
        dim.raycastTarget = true;
        var dimButton = dim.gameObject.AddComponent<Button>();
        dimButton.pressedScale = 1f;
        dimButton.pressedColor = Color.white;

        var panel = Ui.Node(root, "Panel", cx, cy);
        panel.AddComponent<HitArea>().size = new Vector2(w, h); // taps on the panel stay on the panel
        Ui.Sprite(panel, "Shadow", "rounded", 0, 8, w, h, UpgradeLook.CardShadow, 34);
        Ui.Sprite(panel, "Edge", "rounded", 0, 0, w, h, UpgradeLook.CardEdge, 34);
        Ui.Sprite(panel, "Face", "rounded", 0, 0, w - 6, h - 6, UpgradeLook.Panel, 32);
        Ui.PopIn(panel, root, 0.85f, 0.22f);

        // positions below are relative to the panel centre (canvas y 620)
        Ui.Text(panel, "Title", Texts.Get("prestige.prestige"), 0, -340, 540, 40, UpgradeLook.Accent, TextAlign.Center);
        Ui.Sprite(panel, "IconBack", "circle", 0, -250, 120, 120, UpgradeLook.IconBack, 0);
        Ui.Sprite(panel, "Icon", ActiveSprite, 0, -250, 84, 84, UpgradeLook.Accent, 42);

        bool museum = gm is MusGameManager;
        var about = Ui.Text(panel, "About", museum ? Texts.Get("prestige.mus_reset_text") : Texts.Get("prestige.bio_reset_text"),
            0, -140, 540, 24, UpgradeLook.Text, TextAlign.Center);
        about.size = new Vector2(540, 100);
        about.wrap = true;

        // the multiplier now and after the prestige
        MultiplierBox(panel, "Now", -150, -20, Texts.Get("prestige.now"), UpgradeLook.Text, out var current);
        MultiplierBox(panel, "Next", 150, -20, Texts.Get("prestige.after"), UpgradeLook.Full, out var next);
        Ui.Sprite(panel, "Arrow", "icon/play", 0, -20, 48, 48, UpgradeLook.Accent, 24);
        Ui.Text(panel, "MultiplierCaption", Texts.Get("prestige.income_tap_multiplier"), 0, 58, 540, 24, UpgradeLook.Muted, TextAlign.Center);

        // Tap power is an extra too, but a prestige resets it with the upgrades; the two offline extras stay
        var keep = Ui.Text(panel, "Keep", museum ? Texts.Get("prestige.mus_keep") : Texts.Get("prestige.bio_keep"), 0, 120, 540, 24, UpgradeLook.RequireMet, TextAlign.Center);
        keep.size = new Vector2(540, 64);
        keep.wrap = true;
        var need = Ui.Text(panel, "Requirement", "", 0, 186, 540, 24, UpgradeLook.Muted, TextAlign.Center);

        // the choice: cancel, and prestige (while available) or the progress toward it
        var cancel = Pill(panel, "BtnCancel", -150, 300, 230, 84, BioScene.Look.Glass, null, Texts.Get("prestige.cancel"), UpgradeLook.Text, 30, out _);
        var confirm = Pill(panel, "BtnPrestige", 135, 300, 280, 84, UpgradeLook.Accent, ActiveSprite, Texts.Get("prestige.confirm"), UpgradeLook.OnAccent, 30, out _);
        var locked = Pill(panel, "BtnPrestigeLocked", 135, 300, 280, 84, UpgradeLook.LockTile, UpgradeLook.LockIcon, "0%", UpgradeLook.Muted, 32, out var percent);
        locked.gameObject.SetActive(false);
        locked.gameObject.AddComponent<ErrorSound>(); // a tap on the locked button is refused aloud

        var p = root.AddComponent<PrestigePopup>();
        p.gm = gm;
        p.requirementText = need;
        p.btnConfirm = confirm;
        p.btnLocked = locked;
        p.btnCancel = cancel;
        dimButton.onClick += p.Close;

        ui.BindPrestigePopup(confirm.gameObject, locked.gameObject, percent, current, next);
        root.SetActive(false);
        return p;
    }

    private static void MultiplierBox(GameObject panel, string name, float x, float y, string caption, Color numberColor, out Label number)
    {
        var box = Ui.Node(panel, name, x, y);
        Ui.Sprite(box, "Back", "rounded", 0, 0, 220, 118, UpgradeLook.Card, 24);
        Ui.Text(box, "Caption", caption, 0, -30, 200, 24, UpgradeLook.Muted, TextAlign.Center);
        number = Ui.Text(box, "Percent", "100%", 0, 18, 200, 44, numberColor, TextAlign.Center);
        number.gameObject.name = name == "Now" ? "PrestigePercentCurrent" : "PrestigePercentNext";
    }

    private static Button Pill(GameObject panel, string name, float x, float y, float w, float h, Color face, string? icon,
        string text, Color textColor, float fontSize, out Label label)
    {
        var go = Ui.Node(panel, name, x, y);
        go.AddComponent<HitArea>().size = new Vector2(w, h);
        Ui.Sprite(go, "Shadow", "rounded", 0, 5, w, h, UpgradeLook.CardShadow, h / 2);
        var faceSprite = Ui.Sprite(go, "Face", "rounded", 0, 0, w, h, face, h / 2);
        float tx = 0;
        if (icon != null)
        {
            Ui.Sprite(go, "Icon", icon, -w / 2 + h / 2 + 4, 0, h - 30, h - 30, UpgradeLook.Card, 12);
            tx = h / 4;
        }
        label = Ui.Text(go, "Text", text, tx, 0, w - h / 2 - 20, fontSize, textColor, TextAlign.Center);
        var b = go.AddComponent<Button>();
        b.tintTarget = faceSprite;
        return b;
    }
}
