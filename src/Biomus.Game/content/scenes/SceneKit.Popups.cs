using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Navigation;
using Biomus.Game.Modes.Upgrades.UI;

namespace Biomus.Game.Content.Scenes;

public static partial class SceneKit
{
    public sealed class GiftPopup
    {
        public GameObject popup = null!;
        public Label amount = null!, amountX10 = null!;
        public Button take = null!, skip = null!;
        public Button? videoX10;
    }

    /// <summary>
    /// The gift for 200 taps. It waits for an answer: a tap on the dimmed screen does nothing, and "Later"
    /// fades in after a moment; Esc, a deliberate key, answers "Later" at once. With <paramref name="videoX10"/> the ten-fold amount and its video button
    /// sit beside "Take"; without, the ten-fold amount starts hidden.
    /// </summary>
    public static GiftPopup BuildGiftPopup(GameObject canvas, bool videoX10, ScreenRefs r, ModeUIController ui, ModeGameManager gm)
    {
        bool x10 = videoX10;
        float dy = x10 ? -10 : 0;
        var g = new GiftPopup();
        var popup = g.popup = Ui.PopupShell(canvas, "PopupExtraClicks", new Vector2(580, x10 ? 520 : 500), out var panel, out _, 620);
        Ui.Sprite(panel, "GiftBack", "circle", new Vector2(360, 450 + dy), new Vector2(130, 130), UpgradeLook.IconBack);
        Ui.Sprite(panel, "GiftIcon", "icon/gift", new Vector2(360, 450 + dy), new Vector2(96, 96), UpgradeLook.Accent, 24);
        Ui.Label(panel, "Title", new Vector2(360, 546 + dy), new Vector2(520, 44), 34, Texts.Get("popup.gift_200_taps"));
        g.amount = Ui.Label(panel, "ExtraCellsForClicks", new Vector2(360, 604 + dy), new Vector2(500, 56), 48, "+0", UpgradeLook.Full);
        g.amountX10 = Ui.Label(panel, "ExtraCellsForClicksX10", new Vector2(360, x10 ? 644 : 652), new Vector2(500, 32), x10 ? 26 : 24, "+0", UpgradeLook.Muted);
        if (x10)
        {
            g.take = Ui.Pill(panel, "Take", new Vector2(250, 720), new Vector2(200, 76), UpgradeLook.Accent, Texts.Get("popup.take"), UpgradeLook.OnAccent, 30);
            g.videoX10 = Ui.Pill(panel, "TakeX10", new Vector2(470, 720), new Vector2(200, 76), UpgradeLook.Video, "x10", UpgradeLook.Text, 30, UpgradeLook.VideoIcon);
            g.videoX10.onClick += gm.AdsExtraClicks;
        }
        else
        {
            // the ten-fold amount belongs to the gift's video choices, which the boost screens add
            g.amountX10.gameObject.SetActive(false);
            g.take = Ui.Pill(panel, "Take", new Vector2(360, 726), new Vector2(280, 76), UpgradeLook.Accent, Texts.Get("popup.take"), UpgradeLook.OnAccent, 32);
        }
        g.take.onClick += () => { gm.GetExtra(); popup.SetActive(false); };
        g.skip = Ui.Pill(panel, "Skip", new Vector2(360, x10 ? 812 : 814), new Vector2(200, 56), SceneLook.Glass, Texts.Get("popup.later"), UpgradeLook.Text, 26);
        g.skip.onClick += () => popup.SetActive(false);
        g.skip.gameObject.AddComponent<AlphaGroup>();
        var fade = ui.btnExtraSkip = g.skip.gameObject.AddComponent<TweenAlpha>();
        fade.from = 0; fade.to = 1; fade.duration = 0.5f; fade.delay = 1.5f; fade.enabled = false;
        // the dim takes no answer, so Esc would find nothing to press without this
        popup.AddComponent<CloseOnBack>().closeButton = g.skip.gameObject;
        // it opens under the tapping finger: the taps already on their way go on to the cell
        popup.AddComponent<PopupGuard>();
        popup.SetActive(false);
        r.popupExtraClicks = ui.popupExtraClicks = popup;
        r.giftTake = g.take;
        r.giftSkip = g.skip;
        ui.extraCellsForClicks = g.amount;
        ui.extraCellsForClicksX10 = g.amountX10;
        return g;
    }

    public sealed class UnlockedPopup
    {
        public GameObject popup = null!;
        public SpriteWidget icon = null!;
        public Label name = null!;
        public Button video = null!, close = null!;
    }

    /// <summary>
    /// A newly available item, with the video offer of a tenth of its levels: a card above the cell with no
    /// dim, so the cell and the list under it stay live while it shows. It opens by itself in the middle of
    /// tapping, so it lets presses through for its first moment (<see cref="PopupGuard"/>); it closes on its mark.
    /// </summary>
    public static UnlockedPopup BuildUnlockedPopup(GameObject canvas, string title, Color iconColor, Action close, Action video, ScreenRefs r, ModeUIController ui)
    {
        var u = new UnlockedPopup();
        var c = UnlockPopupLook.Centre;
        var popup = u.popup = Ui.PopupShell(canvas, "PopupUnlocked", UnlockPopupLook.Size, out var panel, out var dim, c.Y);
        dim.gameObject.SetActive(false);
        popup.AddComponent<PopupGuard>();
        // first of the canvas's popups: one that waits for an answer (a gift, an offer) covers it
        popup.transform.SetAsFirstSibling();
        float left = c.X - UnlockPopupLook.Size.X / 2, top = c.Y - UnlockPopupLook.Size.Y / 2;
        Ui.Label(panel, "Title", new Vector2(c.X, top + 40), new Vector2(520, 40), 30, title, UpgradeLook.Accent);
        var iconAt = new Vector2(left + 105, top + 176);
        Ui.Sprite(panel, "IconBack", "circle", iconAt, new Vector2(140, 140), UpgradeLook.IconBack);
        u.icon = Ui.Sprite(panel, "Icon", "rounded", iconAt, new Vector2(106, 106), iconColor, 22);
        float textX = left + 200 + (UnlockPopupLook.Size.X - 220) / 2;
        u.name = Ui.Label(panel, "Name", new Vector2(textX, top + 104), new Vector2(420, 40), 32, "");
        var offer = Ui.Label(panel, "Offer", new Vector2(textX, top + 160), new Vector2(420, 60), 22, Texts.Get("popup.unlocked_offer"), UpgradeLook.Muted);
        offer.wrap = true;
        u.video = Ui.Pill(panel, "Video", new Vector2(textX, top + 240), new Vector2(300, 68), UpgradeLook.Video, Texts.Get("popup.10_levels"), UpgradeLook.Text, 28, UpgradeLook.VideoIcon);
        u.video.onClick += video;
        u.close = Ui.Close(panel, new Vector2(left + UnlockPopupLook.Size.X - 28, top + 26));
        u.close.onClick += close;
        popup.SetActive(false);
        r.popupUnlocked = ui.popupUnlocked = popup;
        r.unlockedVideo = u.video;
        r.unlockedClose = u.close;
        ui.unlockedIcon = u.icon;
        ui.unlockedText = u.name;
        return u;
    }

    /// <summary>"Not enough crystals", with how to earn them; OK or a tap outside closes it.</summary>
    public static GameObject BuildNoCrystalsPopup(GameObject canvas, string howToEarn, ScreenRefs r, ModeUIController ui)
    {
        var popup = Ui.PopupShell(canvas, "PopupNoCrystals", new Vector2(560, 460), out var panel, out var dim, 620);
        dim.onClick += () => popup.SetActive(false);
        Ui.Sprite(panel, "IconBack", "circle", new Vector2(360, 480), new Vector2(140, 140), UpgradeLook.IconBack);
        Ui.Sprite(panel, "Icon", "icon/crystal", new Vector2(360, 480), new Vector2(100, 100), SceneLook.Crystal, 26);
        Ui.Label(panel, "Title", new Vector2(360, 584), new Vector2(500, 44), 34, Texts.Get("popup.not_enough_crystals"), UpgradeLook.Accent);
        var text = Ui.Label(panel, "Text", new Vector2(360, 646), new Vector2(480, 70), 24, howToEarn, UpgradeLook.Muted);
        text.wrap = true;
        var ok = r.noCrystalsOk = Ui.Pill(panel, "Ok", new Vector2(360, 740), new Vector2(240, 76), UpgradeLook.Accent, "OK", UpgradeLook.OnAccent, 32);
        ok.onClick += () => popup.SetActive(false);
        popup.SetActive(false);
        return r.popupNoCrystals = ui.popupNoCrystals = popup;
    }

    /// <summary>The choice between paying an item with a video or with the balance.</summary>
    public static PriceSelectorPopup BuildPriceSelector(GameObject canvas, ModeUIController ui)
    {
        var p = PriceSelectorPopup.Build(canvas);
        ui.popupPriceSelector = p.gameObject;
        ui.priceSelectorName = p.nameText;
        ui.priceSelectorIcon = p.iconSprite;
        ui.priceSelectorPrice = p.priceText;
        return p;
    }
}
