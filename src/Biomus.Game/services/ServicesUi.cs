using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Navigation;

namespace Biomus.Game.Services;

/// <summary>
/// The meta-game services of a mode scene in one call: the offline earnings controller with its popup,
/// the reminder notifications, the rate window's controller (its template registered as a resource)
/// and the rate reminder. The game manager picks the offline controller up when it starts.
/// </summary>
public static class ModeServices
{
    public sealed class Refs
    {
        public OfflineCashController offline = null!;
        public OfflinePopup offlinePopup = null!;
        public NotificationController notifications = null!;
        public StarsRateController rate = null!;
        public RateDialog rateDialog = null!;
    }

    /// <summary>Refs of the last build (for the tests and the screen).</summary>
    public static Refs? Last { get => last.Value; private set => last.Value = value; }
    private static readonly PerWorld<Refs> last = new();

    /// <summary>
    /// Builds the services under <paramref name="popupParent"/> (a canvas at the origin); the popups are
    /// made inactive. When <paramref name="gameManager"/> is given it gets the offline controller at once
    /// (otherwise it finds it when it starts); the screen controller, when given, holds the popup.
    /// </summary>
    public static Refs Build(GameObject popupParent, ModeGameManager? gameManager = null, ModeUIController? ui = null)
    {
        var r = new Refs();
        var services = new GameObject("Services", popupParent);

        r.offlinePopup = OfflinePopup.Build(popupParent);
        r.offline = r.offlinePopup.controller;
        if (gameManager != null)
        {
            gameManager.offlineController = r.offline;
            r.offline.gameManager = gameManager;
        }
        ui?.TakeOfflinePopup(r.offline.popup);

        r.notifications = new GameObject("Notifications", services).AddComponent<NotificationController>();

        (r.rate, r.rateDialog) = BuildRate(services, popupParent);

        Last = r;
        return r;
    }

    /// <summary>
    /// The rate window's controller (its template registered as a resource) and the reminder that opens it
    /// after an hour of play, under <paramref name="services"/>; the window is made hidden under <paramref name="popupParent"/>.
    /// </summary>
    public static (StarsRateController rate, RateDialog reminder) BuildRate(GameObject services, GameObject popupParent)
    {
        if (!ResourceRegistry.Current.Contains(RateWindow.ResourcePath))
            ResourceRegistry.Current.Register(RateWindow.ResourcePath, () => new RateWindowTemplate(RateWindow.Build));
        var rate = new GameObject("Rate", services).AddComponent<StarsRateController>();
        rate.windowParent = popupParent;
        rate.windowPath = RateWindow.ResourcePath;
        rate.andoidURL = StoreSettings.GamePage();
        // made now and hidden, so that the reminder's opening after an hour of play builds nothing
        if (rate.andoidURL.Length > 0) rate.Prepare();
        var reminder = new GameObject("RateReminder", services).AddComponent<RateDialog>();
        return (rate, reminder);
    }
}

/// <summary>The offline earnings popup: the time away, the limits and the three ways to collect.</summary>
public sealed class OfflinePopup : Component
{
    public OfflineCashController controller = null!;
    public Button? btnCollect, btnCrystals, btnAds;

    /// <summary>
    /// Builds the offline controller and its popup (inactive) under a parent at the canvas origin,
    /// with the buttons wired to the controller.
    /// </summary>
    public static OfflinePopup Build(GameObject parent, string name = "PopupOfflineMoney")
    {
        var holder = new GameObject("OfflineEarnings", parent);
        var c = holder.AddComponent<OfflineCashController>();

        var root = new GameObject(name, holder);
        const float cx = UIRoot.Width / 2, cy = UIRoot.Height / 2;
        var overlay = Ui.Sprite(root, "Overlay", "rect", cx, cy, UIRoot.Width, UIRoot.Height, UpgradeLook.Overlay, 0);
        overlay.raycastTarget = true; // the popup waits for a choice

        var panel = Ui.Node(root, "Panel", cx, cy);
        panel.AddComponent<HitArea>().size = new Vector2(600, 720);
        Ui.Sprite(panel, "Shadow", "rounded", 0, 8, 600, 720, UpgradeLook.CardShadow, 34);
        Ui.Sprite(panel, "Edge", "rounded", 0, 0, 600, 720, UpgradeLook.CardEdge, 34);
        Ui.Sprite(panel, "Face", "rounded", 0, 0, 594, 714, UpgradeLook.Panel, 32);

        Ui.Sprite(panel, "IconBack", "circle", 0, -262, 120, 120, UpgradeLook.IconBack);
        Ui.Sprite(panel, "Icon", "icon/clock", 0, -262, 80, 80, UpgradeLook.Accent, 20);
        Ui.Text(panel, "Title", Texts.Get("offline.while_you_were_away"), 0, -176, 540, 36, UpgradeLook.Accent, TextAlign.Center);

        c.offlineTimeTxt = Row(panel, "OfflineTime", Texts.Get("offline.time_away"), -118);
        c.maxOfflineTimeTxt = Row(panel, "MaxOfflineTime", Texts.Get("offline.paid_up"), -74);
        c.maxOfflineCellsTxt = Row(panel, "MaxOfflineCells", Texts.Get("offline.income_share"), -30);

        Ui.Sprite(panel, "TotalCell", UpgradeLook.CellIcon, -150, 34, 52, 52, UpgradeLook.IconBack, 12);
        c.totalTxt = Ui.Text(panel, "Total", "0", -112, 34, 330, 48, UpgradeLook.Full);

        var collect = Choice(panel, "BtnCollect", 0, 118, 480, UpgradeLook.Accent, UpgradeLook.CellIcon,
            Texts.Get("offline.collect"), UpgradeLook.OnAccent, out _);
        var ads = Choice(panel, "BtnAds", 0, 204, 480, UpgradeLook.Video, UpgradeLook.VideoIcon,
            Texts.Get("offline.video_x2_5"), UpgradeLook.Text, out _);
        var crystals = Choice(panel, "BtnCrystals", 0, 290, 480, UpgradeLook.IconBack, "icon/crystal",
            Texts.Get("offline.x3") + c.crystalPrice, UpgradeLook.Text, out _);
        c.adsMuch = Amount(ads.gameObject, "AdsMuch");
        c.cryMuch = Amount(crystals.gameObject, "CryMuch");

        collect.onClick += c.CollectMoney;
        ads.onClick += c.CollectForAds;
        crystals.onClick += c.CollectForCrystals;

        var p = holder.AddComponent<OfflinePopup>();
        p.controller = c;
        p.btnCollect = collect;
        p.btnAds = ads;
        p.btnCrystals = crystals;
        c.popup = root;
        // it shows by itself at the start: a press already under way is not taken for a choice, and Esc
        // answers with the free one
        root.AddComponent<PopupGuard>();
        root.AddComponent<CloseOnBack>().closeButton = collect.gameObject;
        root.SetActive(false);
        return p;
    }

    private static Label Row(GameObject panel, string name, string caption, float y)
    {
        Ui.Text(panel, name + "Caption", caption, -250, y, 300, 28, UpgradeLook.Muted);
        return Ui.Text(panel, name, "", 250, y, 200, 28, UpgradeLook.Text, TextAlign.Right);
    }

    /// <summary>The amount a button pays, on its right side.</summary>
    private static Label Amount(GameObject button, string name) => Ui.Text(button, name, "", 220, 0, 200, 28, UpgradeLook.Text, TextAlign.Right);

    private static Button Choice(GameObject panel, string name, float x, float y, float w, Color face, string glyph,
        string text, Color textColor, out Label label)
    {
        const float h = 76;
        var go = Ui.Node(panel, name, x, y);
        go.AddComponent<HitArea>().size = new Vector2(w, h);
        Ui.Sprite(go, "Shadow", "rounded", 0, 5, w, h, UpgradeLook.CardShadow, h / 2);
        var faceSprite = Ui.Sprite(go, "Face", "rounded", 0, 0, w, h, face, h / 2);
        Ui.Sprite(go, "Glyph", glyph, -w / 2 + 44, 0, 40, 40, UpgradeLook.Card, 10);
        label = Ui.Text(go, "Text", text, -w / 2 + 80, 0, 220, 30, textColor);
        var b = go.AddComponent<Button>();
        b.tintTarget = faceSprite;
        return b;
    }
}

/// <summary>A window template kept as a resource: makes a fresh window under a parent.</summary>
public sealed class RateWindowTemplate
{
    private readonly Func<GameObject?, GameObject> build;
    public RateWindowTemplate(Func<GameObject?, GameObject> build) { this.build = build; }

    /// <summary>A new window filling the parent (placed at its origin).</summary>
    public GameObject Create(GameObject? parent)
    {
        var go = build(parent);
        go.transform.localPosition = Vector3.Zero;
        return go;
    }
}

/// <summary>The five-star rate window.</summary>
public static class RateWindow
{
    public const string ResourcePath = "UI/RateWindow";

    public static GameObject Build(GameObject? parent)
    {
        var root = new GameObject("RateWindow", parent);
        root.AddComponent<PopupGuard>(); // it opens by itself after an hour of play
        const float cx = UIRoot.Width / 2, cy = UIRoot.Height / 2;
        var overlay = Ui.Sprite(root, "Overlay", "rect", cx, cy, UIRoot.Width, UIRoot.Height, UpgradeLook.Overlay, 0);
        overlay.raycastTarget = true;

        var panel = Ui.Node(root, "Panel", cx, cy);
        panel.AddComponent<HitArea>().size = new Vector2(600, 440);
        Ui.Sprite(panel, "Shadow", "rounded", 0, 8, 600, 440, UpgradeLook.CardShadow, 34);
        Ui.Sprite(panel, "Edge", "rounded", 0, 0, 600, 440, UpgradeLook.CardEdge, 34);
        Ui.Sprite(panel, "Face", "rounded", 0, 0, 594, 434, UpgradeLook.Panel, 32);

        // the window's start and the thanks take these from the scene's text table when it has one
        var textRate = Ui.Text(panel, "TextRate", DefaultText(LanguageTexts.RateText), 0, -130, 520, 30, UpgradeLook.Text, TextAlign.Center);
        textRate.wrap = true;
        textRate.size = new Vector2(520, 90);
        var textAfter = Ui.Text(panel, "TextAfterRate", DefaultText(LanguageTexts.RateThanks), 0, -130, 520, 34, UpgradeLook.Accent, TextAlign.Center);
        textAfter.gameObject.SetActive(false);

        var starsParent = Ui.Node(panel, "Stars", 0, 20);
        var stars = new StarRate[5];
        for (int i = 0; i < stars.Length; i++)
        {
            var go = Ui.Node(starsParent, "Star" + (i + 1), (i - 2) * 104f, 0);
            go.AddComponent<HitArea>().size = new Vector2(96, 96);
            var dim = Ui.Sprite(go, "Dim", "icon/star", 0, 0, 88, 88, UpgradeLook.LockTile, 0);
            var lit = Ui.Sprite(go, "Lit", "icon/star", 0, 0, 88, 88, UpgradeLook.Accent, 0);
            var fade = lit.gameObject.AddComponent<TweenAlpha>();
            fade.from = 0; fade.to = 1; fade.duration = 0.25f; fade.enabled = false;
            lit.gameObject.SetActive(false);
            var b = go.AddComponent<Button>();
            b.tintTarget = dim;
            var s = go.AddComponent<StarRate>();
            s.value = i + 1;
            s.activeStar = lit.gameObject;
            s.tweenAlpha = fade;
            stars[i] = s;
        }

        var hint = Ui.Text(panel, "Hint", Texts.Get("offline.tap_star"), 0, 120, 520, 24, UpgradeLook.Muted, TextAlign.Center);

        var closeGo = Ui.Node(panel, "BtnClose", 262, -182);
        closeGo.AddComponent<HitArea>().size = new Vector2(64, 64);
        var mark = Ui.Sprite(closeGo, "Mark", UpgradeLook.CloseIcon, 0, 0, 48, 48, UpgradeLook.CardEdge, 24);
        closeGo.AddComponent<Button>().tintTarget = mark;
        closeGo.AddComponent<StarRate_BtnClose>();

        var pref = root.AddComponent<StarRate_Pref>();
        pref.textRate = textRate;
        pref.textAfterRate = textAfter;
        pref.stars = stars;
        pref.starsParent = starsParent;
        pref.hint = hint.gameObject;
        return root;
    }

    private static string DefaultText(string name)
    {
        foreach (var t in LanguageTexts.DefaultTexts())
            if (t.name == name) return LocalizationManager.Pick(Texts.Language, t.english, t.russian, t.german);
        return "";
    }
}
