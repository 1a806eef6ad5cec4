/*
 * Builds the boost and crystal shop interface in code and connects it to the economy. Build first
 * creates the popups, which start hidden, and then alters the scene's existing top bar, boost
 * chips and tap gift, adding the buttons that open those popups. The builders fill one shared Refs
 * object and publish the shop, time travel and after-income popups on the mode's screen, where
 * click handlers look them up later. Purchases are passed on to ShopThing and video offers to the
 * economy's Ads methods, so the code here only presents them. The two label components at the end
 * poll the economy and rewrite their text only when the shown value changes.
 */
using System.Numerics;
using System.Text;
using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Kit;
using Biomus.Game.Modes.Economy.Virus;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Upgrades.UI;

namespace Biomus.Game.Modes.Economy.UI;

/// <summary>
/// The boosts on the Bio screen: the shop button on the crystal counter, a button beside each boost timer
/// (its video offer), the crystal shop, the time travel offer, the note shown after double income was
/// bought, and the two video choices of the tap gift.
/// </summary>
public static class BoostScreen
{
    /// <summary>
    /// Handles to what Build creates. The fields are filled step by step, so they are complete only
    /// once Build returns; the two gift buttons stay null when the gift choices are not added.
    /// </summary>
    public sealed class Refs
    {
        public Button shopButton = null!, x2Button = null!, x2ClicksButton = null!;
        public GameObject popupShop = null!, popupTimeTravel = null!, popupAfterX2 = null!;
        public GameObject popupX2 = null!, popupX2Clicks = null!;
        public Button x2Video = null!, x2ClicksVideo = null!, x2ToShop = null!, timeTravelVideo = null!, afterX2Ok = null!;
        public Button giftX10 = null!, giftCrystals = null!;
        public ShopScrollManager shop = null!;
        /// <summary>
        /// Runs parallel to itemButtons: the same index is the same card, ordered by shop section
        /// and then as in Items.
        /// </summary>
        public ShopThing[] items = Array.Empty<ShopThing>();
        public Button[] itemButtons = Array.Empty<Button>();
        /// <summary>
        /// Fixed order: income, taps, time travel. BuildShop wires clicks and countdowns by these
        /// indexes.
        /// </summary>
        public Button[] shopVideos = Array.Empty<Button>();
        public Button shopClose = null!, shopDim = null!;
        public ShopVideoStrip.Refs videoStrip = null!;
    }

    /// <summary>
    /// The refs of the latest finished Build, kept per world, so one world does not see the screen
    /// of another.
    /// </summary>
    public static Refs? Last { get => last.Value; private set => last.Value = value; }
    private static readonly PerWorld<Refs> last = new();

    /// <summary>The shop's items: kind, number, price in crystals, amount.</summary>
    public static readonly (ShopType type, int num, int price, float value)[] Items =
    {
        (ShopType.TimeTravel, 1, 20, 3600f), (ShopType.TimeTravel, 2, 60, 14400f), (ShopType.TimeTravel, 3, 300, 86400f),
        (ShopType.X2Speed, 1, 10, 1800f), (ShopType.X2Speed, 2, 30, 7200f), (ShopType.X2Speed, 3, 80, 28800f),
        (ShopType.Cells, 1, 5, 1e5f), (ShopType.Cells, 2, 20, 1e7f), (ShopType.Cells, 3, 50, 1e9f),
        (ShopType.Roulette, 1, 10, 3f), (ShopType.Roulette, 2, 25, 10f), (ShopType.Roulette, 3, 50, 25f),
    };

    private static readonly Color Crystal = Color.FromHex("#7FD4FF");
    private static readonly Color Spin = Color.FromHex("#FF6FB5");
    private static readonly Color VideoMark = Color.FromHex("#5A3FD9");
    private static readonly Color PriceEdge = Color.FromHex("#B88414");
    private static readonly Color PriceIcon = Color.FromHex("#3D8FD1");
    private static readonly Color VideoEdge = Color.FromHex("#3E2AA8");
    private static readonly Color TapColor = Color.FromHex("#FF8A7A");


    /// <summary>
    /// Builds everything from the scene's top bar and boost timers (found through <paramref name="premiumText"/>
    /// and <paramref name="x2Left"/>); popups go under <paramref name="popupParent"/> (a canvas at the origin).
    /// </summary>
    public static Refs Build(GameObject popupParent, IModeScreen ui, IModeEconomy gm, Label premiumText, Label x2Left, Label x2ClicksLeft,
        bool giftChoices = true)
    {
        // The popups are built before the entry buttons, but the handlers read r and ui only when
        // clicked, so they find whatever popup is stored there at that moment.
        var r = new Refs();

        BuildShop(r, popupParent, ui, gm);
        BuildTimeTravel(r, popupParent, ui, gm);
        BuildAfterX2(r, popupParent, ui, gm);
        r.popupX2 = BoostOffer(popupParent, "PopupX2", Texts.Get("boost.double_income"), "icon/coin",
            Texts.Get("boost.offer_x2_text"),
            gm, clicks: false, out r.x2Video, out r.x2ToShop);
        // The video handlers are taken from the gm given to Build, so a screen for another economy
        // has to be built again rather than repointed.
        r.x2Video.onClick += gm.AdsX2;
        VideoCountdown.On(r.x2Video, VideoReward.X2, Texts.Get("boost.watch_video"));
        // The offer is hidden before the shop opens, so the two are not shown on top of each
        // other. With no shop registered on the screen the offer just closes.
        r.x2ToShop.onClick += () => { r.popupX2.SetActive(false); ui.PopupShop?.SetActive(true); };
        r.popupX2Clicks = BoostOffer(popupParent, "PopupX2Clicks", Texts.Get("boost.double_taps"), gm is MusGameManager ? "icon/star" : "icon/cell",
            Texts.Get("boost.offer_x2_clicks_text"),
            gm, clicks: true, out r.x2ClicksVideo, out var tapsToShop);
        r.x2ClicksVideo.onClick += gm.AdsX2Clicks;
        VideoCountdown.On(r.x2ClicksVideo, VideoReward.X2Clicks, Texts.Get("boost.watch_video"));
        tapsToShop.onClick += () => { r.popupX2Clicks.SetActive(false); ui.PopupShop?.SetActive(true); };

        // ---- entry points ----
        var bar = premiumText.transform.Parent!.gameObject;
        // Read before the label is moved below; its Y then aligns both the count and the shop
        // button.
        var crystalsPill = premiumText.transform.position;
        // the count ends before the shop button and shrinks its font when the crystals run into four digits
        const float shopX = 674, shopRadius = 25, countLeft = 588;
        premiumText.transform.localPosition = ToLocal(bar, new Vector2(countLeft, crystalsPill.Y));
        // The room between the count's left edge and the button's rim, less a gap of 4: 674 - 25 -
        // 4 - 588 = 57 wide. The width must be set for FitLabel to have a limit to shrink to.
        premiumText.size = new Vector2(shopX - shopRadius - 4 - countLeft, premiumText.size.Y);
        FitLabel.On(premiumText);
        r.shopButton = ShopButton(bar, new Vector2(shopX, crystalsPill.Y));
        r.shopButton.onClick += () => ui.PopupShop?.SetActive(true);

        // each boost chip becomes the button of its offer: a video mark takes the place of its icon
        var boosts = x2Left.transform.Parent!.gameObject;
        // The chips are found by their object names under the parent of the timer label, so x2Left
        // must sit beside them in the scene.
        r.x2Button = ChipButton(boosts, "X2Chip", "X2Icon");
        r.x2Button.onClick += () => r.popupX2.SetActive(true);
        r.x2ClicksButton = ChipButton(boosts, "X2ClicksChip", "X2ClicksIcon");
        r.x2ClicksButton.onClick += () => r.popupX2Clicks.SetActive(true);

        if (giftChoices) AddGiftChoices(r, ui, gm);
        // Set last, so a reader of Last does not get half-filled refs from this call.
        Last = r;
        return r;
    }

    // ---------------- entry buttons ----------------

    private static Button ShopButton(GameObject bar, Vector2 at)
    {
        var go = new GameObject("ShopButton", bar);
        go.transform.localPosition = ToLocal(bar, at);
        // The touch area is larger than the 50-wide face, which makes the small round button
        // easier to hit.
        go.AddComponent<HitArea>().size = new Vector2(64, 64);
        var face = Ui.Sprite(go, "Face", "circle", 0, 0, 50, 50, UpgradeLook.Accent, 25);
        Ui.Sprite(go, "Plus", UpgradeLook.PlusIcon, 0, 0, 34, 34, UpgradeLook.OnAccent, 10);
        var b = go.AddComponent<Button>();
        b.tintTarget = face;
        return b;
    }

    /// <summary>
    /// Lays a button over an existing chip. The new node sits at the chip's centre and takes its
    /// size as touch area, while the round video mark is drawn at the old icon's place as an offset
    /// from that centre. A missing chip falls back to the origin and 284 x 56, a missing icon to
    /// the chip's centre.
    /// </summary>
    private static Button ChipButton(GameObject boosts, string chipName, string iconName)
    {
        var chip = boosts.transform.Find(chipName)?.gameObject.GetComponent<SpriteWidget>();
        var icon = boosts.transform.Find(iconName)?.gameObject;
        var at = chip != null ? new Vector2(chip.transform.position.X, chip.transform.position.Y) : Vector2.Zero;
        var size = chip?.size ?? new Vector2(284, 56);
        var iconAt = icon != null ? new Vector2(icon.transform.position.X, icon.transform.position.Y) : at;
        // Hidden only after its position has been read, and replaced by the video mark drawn
        // below.
        icon?.SetActive(false);
        var go = new GameObject(chipName + "Button", boosts);
        go.transform.localPosition = ToLocal(boosts, at);
        go.AddComponent<HitArea>().size = size;
        var face = Ui.Sprite(go, "Face", "circle", iconAt.X - at.X, iconAt.Y - at.Y, 46, 46, UpgradeLook.Video, 23);
        Ui.Sprite(go, "Play", UpgradeLook.VideoIcon, iconAt.X - at.X, iconAt.Y - at.Y, 30, 30, VideoMark, 8);
        var b = go.AddComponent<Button>();
        b.tintTarget = face;
        // Only the round face scales on a press; the touch area over the whole chip keeps its
        // size.
        b.scaleTarget = face.transform;
        return b;
    }

    /// <summary>
    /// Turns a canvas position into one relative to the parent by subtraction alone, so it holds
    /// only for parents that are neither scaled nor rotated. With the parent at (360, 100), canvas
    /// point (674, 90) becomes (314, -10).
    /// </summary>
    private static Vector3 ToLocal(GameObject parent, Vector2 canvas)
    {
        var p = parent.transform.position;
        return new Vector3(canvas.X - p.X, canvas.Y - p.Y, 0);
    }

    // ---------------- the crystal shop ----------------

    private static void BuildShop(Refs r, GameObject parent, IModeScreen ui, IModeEconomy gm)
    {
        // Builds the shop from top to bottom: header, scroll view, video cards, then one row of
        // cards per item type. It reads the kind of gm once to choose museum or creature icons and
        // titles.
        var root = Ui.PopupShell(parent, "PopupShop", new Vector2(680, 1060), out var panel, out var overlay, cy: 650);
        overlay.onClick += () => root.SetActive(false);
        r.shopDim = overlay;
        Ui.Sprite(panel, "TitleIcon", "icon/crystal", -200, -476, 52, 52, Crystal, 16);
        Ui.Text(panel, "Title", Texts.Get("boost.crystal_shop"), -164, -476, 380, 36, UpgradeLook.Accent);
        var balance = Ui.Text(panel, "Balance", "", 0, -428, 560, 26, UpgradeLook.Muted, TextAlign.Center);
        balance.gameObject.AddComponent<CrystalBalanceLabel>();
        r.shopClose = Ui.Close(panel, 290, -480);
        r.shopClose.onClick += () => root.SetActive(false);

        var svGo = Ui.Node(panel, "Scroll", -320, -396);
        var sv = svGo.AddComponent<ScrollView>();
        // With a zero pivot the node's position is the view's top left corner: it spans -320 to
        // 320 across and -396 to 514 down, inside the 680 x 1060 panel.
        sv.pivot = Vector2.Zero;
        sv.size = new Vector2(640, 910);
        var content = Ui.Node(svGo, "Content");
        sv.content = content.transform;

        bool museum = gm is MusGameManager;
        var mgr = root.AddComponent<ShopScrollManager>();
        mgr.shopScroll = sv;

        // The running height of the scroll content. Whatever is added moves it down by its own
        // height, so a new block must advance it too or the next one is drawn over it.
        float y = 0;
        // ---- free for a video ----
        Section(content, "VideoTitle", Texts.Get("boost.free_video"), ref y);
        var videoRow = Ui.Node(content, "Videos", 0, y);
        r.shopVideos = new[]
        {
            VideoCard(videoRow, "VideoX2", 110, UpgradeLook.IncomeIcon(museum), Texts.Get("boost.x2_income"), "5:00", museum ? UpgradeLook.Accent : UpgradeLook.Full),
            VideoCard(videoRow, "VideoX2Clicks", 320, UpgradeLook.TapIcon, Texts.Get("boost.x2_taps"), "5:00", TapColor),
            VideoCard(videoRow, "VideoTimeTravel", 530, "icon/clock", Texts.Get("boost.time_travel"), Texts.Get("boost.10_min"), Crystal),
        };
        r.shopVideos[0].onClick += gm.AdsX2;
        r.shopVideos[1].onClick += gm.AdsX2Clicks;
        // This card does not start the video itself: it swaps the shop for the time travel popup,
        // whose own button does.
        r.shopVideos[2].onClick += () => { root.SetActive(false); ui.PopupTimeTravel?.SetActive(true); };
        // each card says when its reward can be had again
        var kinds = new[] { VideoReward.X2, VideoReward.X2Clicks, VideoReward.TimeTravel };
        // Pairs kinds with shopVideos by index, so both arrays must keep the same order and
        // length.
        for (int k = 0; k < kinds.Length; k++) VideoCountdown.On(r.shopVideos[k], kinds[k], Texts.Get("boost.video"));
        y += 250;
        // Takes y by reference, so the sections below start wherever the strip leaves it.
        r.videoStrip = ShopVideoStrip.Build(content, videoRow, ref y, r.shopVideos);

        var items = new List<ShopThing>();
        var buttons = new List<Button>();
        (ShopType type, string title, string icon, Color color)[] sections =
        {
            (ShopType.TimeTravel, "shop.section.time_travel", "icon/clock", Crystal),
            (ShopType.X2Speed, "shop.section.x2", UpgradeLook.IncomeIcon(museum), museum ? UpgradeLook.Accent : UpgradeLook.Full),
            museum ? (ShopType.Cells, "shop.section.coins", "icon/coin", UpgradeLook.Full) : (ShopType.Cells, "shop.section.cells", "icon/cell", UpgradeLook.Full),
            (ShopType.Roulette, "shop.section.spins", "icon/star", Spin),
        };
        // A section takes 60 for its title and 270 for its row. The order here decides the order
        // on screen, whatever the order of Items.
        foreach (var s in sections)
        {
            var title = Section(content, "Title" + s.type, Texts.Get(s.title), ref y);
            var row = Ui.Node(content, "Row" + s.type, 0, y);
            // Counts the cards placed in this row, not the position in Items, so the first three
            // stand at x = 110, 320 and 530.
            int k = 0;
            foreach (var it in Items)
            {
                if (it.type != s.type) continue;
                var (card, b) = ItemCard(row, "Item" + it.type + it.num, 110 + 210 * k, it, s.icon, s.color, museum);
                items.Add(card);
                buttons.Add(b);
                k++;
            }
            y += 270;
            // The spin row and its title are handed to the scroll manager together with the spacer
            // below. Spins are the last section, so nothing but the spacer follows them.
            if (s.type == ShopType.Roulette)
            {
                mgr.roulette = row;
                mgr.rouletteTitle = title;
            }
        }
        mgr.crystalsBegin = content;
        // An invisible sprite reaching from y to y + 20, which leaves a margin under the last row
        // of cards.
        var spacer = Ui.Node(content, "End", 0, y);
        Ui.Sprite(spacer, "Gap", "rect", 320, 10, 10, 20, Color.clear, 0);
        mgr.rouletteSpacer = spacer;

        r.items = items.ToArray();
        r.itemButtons = buttons.ToArray();
        r.shop = mgr;
        r.popupShop = root;
        // Publishes the shop on the screen; the shop button and both boost offers open it through
        // this property, not through r.
        ui.PopupShop = root;
        root.SetActive(false);
    }

    /// <summary>
    /// Places a section title centred 26 below y and moves y on by 60, to where the section's row
    /// begins. Returns the title's object so the caller can keep it.
    /// </summary>
    private static GameObject Section(GameObject content, string name, string text, ref float y)
    {
        var l = Ui.Text(content, name, text, 16, y + 26, 600, 28, UpgradeLook.Text);
        y += 60;
        return l.gameObject;
    }

    /// <summary>
    /// Builds one shop card and its ShopThing. The drawing comes first, then the price pill, then
    /// the item's data; a tap anywhere on the card is handled by ShopThing.TryToBuy, not here.
    /// </summary>
    private static (ShopThing, Button) ItemCard(GameObject row, string name, float x, (ShopType type, int num, int price, float value) it, string icon, Color color,
        bool museum)
    {
        var go = Ui.Node(row, name, x, 100);
        go.AddComponent<HitArea>().size = new Vector2(196, 200);
        Ui.Sprite(go, "Shadow", "rounded", 0, 5, 196, 200, UpgradeLook.CardShadow, 22);
        Ui.Sprite(go, "Edge", "rounded", 0, 0, 196, 200, UpgradeLook.CardEdge, 22);
        var face = Ui.Sprite(go, "Face", "rounded", 0, 0, 192, 196, UpgradeLook.Card, 20);
        Ui.Sprite(go, "IconBack", "circle", 0, -50, 84, 84, UpgradeLook.IconBack, 42);
        var ic = Ui.Sprite(go, "Icon", icon, 0, -50, 60, 60, color, 16);
        Ui.Text(go, "Amount", AmountText(it.type, it.value), 0, 14, 186, 28, color, TextAlign.Center).shadow = false;
        var b = go.AddComponent<Button>();
        b.tintTarget = face;
        // Made after the button, since it subscribes to its press event, and before PriceLook,
        // which needs the pill's parts.
        var pill = PressPill(go, b, "PricePill", 64, UpgradeLook.Accent, PriceEdge);
        var priceIcon = Ui.Sprite(pill, "PriceIcon", "icon/crystal", -44, 0, 30, 30, PriceIcon, 10);
        var price = Ui.Text(pill, "Price", "", -22, 0, 80, 28, UpgradeLook.OnAccent);
        price.shadow = false;
        var thing = go.AddComponent<ShopThing>();
        // Finds "Face" and "Rim" by the names PressPill gives them; renaming them there makes this
        // throw. CanAfford is passed as a method, not as a result, so it can be asked again as the
        // balance changes.
        PriceLook.Add(pill, pill.transform.Find("Face")!.gameObject.GetComponent<SpriteWidget>()!, b, thing.CanAfford, new Label?[] { price }, priceIcon,
            pill.transform.Find("Rim")!.gameObject.GetComponent<SpriteWidget>());
        thing.shopType = it.type;
        thing.num = it.num;
        thing.price = it.price;
        thing.valueToGive = it.value;
        // the museum's item: its icon follows the chosen category's coin
        if (!museum) thing.sprite = icon;
        thing.priceTxt = price;
        thing.icon = ic;
        thing.enDesc = AmountText(it.type, it.value);
        // AmountText has already translated the amount, so both language fields hold the same
        // text.
        thing.ruDesc = thing.enDesc;
        b.onClick += thing.TryToBuy;
        return (thing, b);
    }

    /// <summary>
    /// Builds a card that pays with a video instead of crystals. It leaves the click unconnected:
    /// BuildShop adds the handler and the countdown, because the time travel card acts differently
    /// from the other two.
    /// </summary>
    private static Button VideoCard(GameObject row, string name, float x, string icon, string title, string amount, Color color)
    {
        var go = Ui.Node(row, name, x, 96);
        go.AddComponent<HitArea>().size = new Vector2(196, 190);
        Ui.Sprite(go, "Shadow", "rounded", 0, 5, 196, 190, UpgradeLook.CardShadow, 22);
        Ui.Sprite(go, "Edge", "rounded", 0, 0, 196, 190, UpgradeLook.CardEdge, 22);
        var face = Ui.Sprite(go, "Face", "rounded", 0, 0, 192, 186, UpgradeLook.Card, 20);
        Ui.Sprite(go, "Icon", icon, -46, -48, 56, 56, color, 16);
        Ui.Text(go, "Amount", amount, -8, -48, 100, 28, color).shadow = false;
        // two lines where the name is long (time travel in Russian or German)
        var titleLabel = Ui.Text(go, "Title", title, 0, 8, 180, TextMeasure.Current.Measure(title, 24).X > 176 ? 20 : 24, UpgradeLook.Text, TextAlign.Center);
        titleLabel.shadow = false;
        titleLabel.wrap = true;
        // Fixes the box to 180 x 54, so a wrapped title stays between the icon and the video pill.
        titleLabel.size = new Vector2(180, 54);
        var b = go.AddComponent<Button>();
        b.tintTarget = face;
        var pill = PressPill(go, b, "VideoPill", 60, UpgradeLook.Video, VideoEdge);
        Ui.Sprite(pill, "VideoIcon", UpgradeLook.VideoIcon, -40, 0, 28, 28, VideoMark, 8);
        Ui.Text(pill, "Video", Texts.Get("boost.video"), 14, 0, 100, 24, UpgradeLook.Text, TextAlign.Center).shadow = false;
        return b;
    }

    public const float PillWidth = 150f, PillHeight = 46f, PillDepth = 5f;

    /// <summary>
    /// A card's pill drawn as a button of its own: a rim and a raised face over a dark base; while the card is
    /// held the face sinks onto the base. Its icon and text go on the node it returns.
    /// </summary>
    public static GameObject PressPill(GameObject card, Button cardButton, string name, float y, Color fill, Color rim)
    {
        // The base hangs on the card, not on the pill node, so it stays put while the pill sinks
        // onto it. It is also added before the pill, to lie behind it.
        Ui.Sprite(card, name + "Base", "rounded", 0, y + PillDepth, PillWidth + 4, PillHeight + 4, UpgradeLook.CardShadow, 25);
        var pill = Ui.Node(card, name, 0, y);
        Ui.Sprite(pill, "Rim", "rounded", 0, 0, PillWidth + 4, PillHeight + 4, rim, 25);
        Ui.Sprite(pill, "Face", "rounded", 0, -1, PillWidth - 2, PillHeight - 4, fill, 21);
        // a light band along the top edge reads as the face's raised rim
        Ui.Sprite(pill, "Shine", "rounded", 0, -PillHeight / 2 + 7, PillWidth - 28, 6, Color.white.WithAlpha(0.35f), 3);
        // The resting place is captured once, here. Moving the pill later would be undone by the
        // next press or release, which sets the position from this value. A press lowers it by
        // PillDepth - 1 = 4; a pill without PriceLook always sinks.
        var up = pill.transform.localPosition;
        // a price out of reach does not go down under the finger
        cardButton.onPress += pressed =>
            pill.transform.localPosition = pressed && (pill.GetComponent<PriceLook>()?.ShowsAffordable ?? true) ? up + new Vector3(0, PillDepth - 1, 0) : up;
        return pill;
    }

    /// <summary>What an item grants, as its card shows it.</summary>
    public static string AmountText(ShopType type, float value)
    {
        // Used only by the money case, as the buffer the number is written into.
        var sb = new StringBuilder(16);
        switch (type)
        {
            case ShopType.TimeTravel:
            case ShopType.X2Speed:
                // Time travel of 3600 gives "+" and one hour; double income of 1800 gives "x2 "
                // and 30 minutes.
                return (type == ShopType.X2Speed ? "x2 " : "+") + Duration(value);
            case ShopType.Cells:
                return "+" + NumberFormat.MoneyInto(sb, value, "{0:F1}");
            case ShopType.Roulette:
                int n = (int)value;
                return "+" + PrizeText.Spins(n);
            default:
                return "";
        }
    }

    /// <summary>
    /// Whole hours are shown as hours, anything else as whole minutes rounded down: 86400 is 24
    /// hours, 5400 is 90 minutes, 90 is 1 minute, and less than 60 seconds is 0 minutes.
    /// </summary>
    private static string Duration(float seconds)
    {
        int s = (int)seconds;
        if (s >= 3600 && s % 3600 == 0) return Texts.Format("unit.hours", "n", (s / 3600).ToString(NumberFormat.Culture));
        return Texts.Format("unit.minutes", "n", (s / 60).ToString(NumberFormat.Culture));
    }

    // ---------------- time travel, after double income, boost offers ----------------

    private static void BuildTimeTravel(Refs r, GameObject parent, IModeScreen ui, IModeEconomy gm)
    {
        // Builds the offer that the shop's time travel card opens. It only starts the video; the
        // reward is up to the economy's AdsTimeTravel.
        var root = Ui.PopupShell(parent, "PopupTimeTravel", new Vector2(580, 600), out var panel, out var overlay);
        overlay.onClick += () => root.SetActive(false);
        Ui.Text(panel, "Title", Texts.Get("boost.time_travel"), 0, -226, 500, 34, UpgradeLook.Accent, TextAlign.Center);
        Ui.Sprite(panel, "IconBack", "circle", 0, -100, 170, 170, UpgradeLook.IconBack, 85);
        Ui.Sprite(panel, "Icon", "icon/clock", 0, -100, 110, 110, Crystal, 28);
        var amount = Ui.Text(panel, "Amount", "+0", 0, 26, 520, 48, UpgradeLook.Full, TextAlign.Center);
        // The "+0" is a placeholder; this component is given the same time span constant the
        // economy declares for the video, so the span is not repeated here.
        amount.gameObject.AddComponent<IncomeAmountLabel>().seconds = BioGameManager.VideoTimeTravelSeconds;
        var text = Ui.Text(panel, "Text", Texts.Get("boost.time_travel_text"),
            0, 90, 500, 26, UpgradeLook.Text, TextAlign.Center);
        text.wrap = true;
        r.timeTravelVideo = Ui.Pill(panel, "Video", 0, 196, 360, 88, UpgradeLook.Video, Texts.Get("boost.watch_video"), UpgradeLook.Text, 30, UpgradeLook.VideoIcon);
        r.timeTravelVideo.onClick += gm.AdsTimeTravel;
        VideoCountdown.On(r.timeTravelVideo, VideoReward.TimeTravel, Texts.Get("boost.watch_video"));
        Ui.Close(panel, 250, -260).onClick += () => root.SetActive(false);
        r.popupTimeTravel = root;
        ui.PopupTimeTravel = root;
        root.SetActive(false);
    }

    /// <summary>
    /// Builds a note with no offer in it. It is registered on the screen but not opened by any
    /// handler here.
    /// </summary>
    private static void BuildAfterX2(Refs r, GameObject parent, IModeScreen ui, IModeEconomy gm)
    {
        var root = Ui.PopupShell(parent, "PopupAfterX2", new Vector2(560, 520), out var panel, out var overlay);
        overlay.onClick += () => root.SetActive(false);
        Ui.Sprite(panel, "IconBack", "circle", 0, -130, 150, 150, UpgradeLook.IconBack, 75);
        Ui.Sprite(panel, "Icon", "icon/coin", 0, -130, 100, 100, UpgradeLook.Accent, 26);
        Ui.Text(panel, "Title", Texts.Get("boost.double_income_on"), 0, -18, 500, 34, UpgradeLook.Accent, TextAlign.Center);
        var left = Ui.Text(panel, "TimeLeft", "", 0, 40, 500, 30, UpgradeLook.Text, TextAlign.Center);
        // Leaves clicks at false, so the label follows the double income time, not that of the
        // taps.
        left.gameObject.AddComponent<BoostTimeLabel>().gm = gm;
        r.afterX2Ok = Ui.Pill(panel, "Ok", 0, 150, 240, 80, UpgradeLook.Accent, "OK", UpgradeLook.OnAccent, 32);
        r.afterX2Ok.onClick += () => root.SetActive(false);
        r.popupAfterX2 = root;
        ui.PopupAfterX2 = root;
        root.SetActive(false);
    }

    /// <summary>
    /// Shared by the income and the tap offer; clicks picks the timer and the icon's colour. Both
    /// buttons come back unconnected, and the caller must give them their actions.
    /// </summary>
    private static GameObject BoostOffer(GameObject parent, string name, string title, string icon, string text, IModeEconomy gm, bool clicks,
        out Button video, out Button toShop)
    {
        var root = Ui.PopupShell(parent, name, new Vector2(580, 640), out var panel, out var overlay);
        overlay.onClick += () => root.SetActive(false);
        Ui.Text(panel, "Title", title, 0, -246, 500, 34, UpgradeLook.Accent, TextAlign.Center);
        Ui.Sprite(panel, "IconBack", "circle", 0, -124, 170, 170, UpgradeLook.IconBack, 85);
        Ui.Sprite(panel, "Icon", icon, 0, -124, 110, 110, clicks ? UpgradeLook.Full : UpgradeLook.Accent, 28);
        var left = Ui.Text(panel, "TimeLeft", "", 0, 2, 500, 30, UpgradeLook.Text, TextAlign.Center);
        var bl = left.gameObject.AddComponent<BoostTimeLabel>();
        bl.gm = gm;
        bl.clicks = clicks;
        var t = Ui.Text(panel, "Text", text, 0, 62, 500, 26, UpgradeLook.Muted, TextAlign.Center);
        t.wrap = true;
        video = Ui.Pill(panel, "Video", 0, 160, 360, 88, UpgradeLook.Video, Texts.Get("boost.watch_video"), UpgradeLook.Text, 30, UpgradeLook.VideoIcon);
        toShop = Ui.Pill(panel, "ToShop", 0, 258, 350, 64, UpgradeLook.IconBack, Texts.Get("boost.more_shop"), UpgradeLook.Text, 26, "icon/crystal");
        Ui.Close(panel, 250, -280).onClick += () => root.SetActive(false);
        root.SetActive(false);
        return root;
    }

    // ---------------- the tap gift's video choices ----------------

    /// <summary>Adds "x10 for a video" and "7 crystals for a video" to the tap gift, which grows to hold them.</summary>
    private static void AddGiftChoices(Refs r, IModeScreen ui, IModeEconomy gm)
    {
        // The tap gift comes from the scene, so its parts are looked up by name. Without the popup
        // or its "Panel" nothing is added, and the gift works as it did.
        var popup = ui.PopupExtraClicks;
        var panel = popup?.transform.Find("Panel")?.gameObject;
        if (popup == null || panel == null) return;
        const float grow = 120f;
        // the panel grows downwards; the buttons below the amounts move with its bottom edge
        foreach (var part in new[] { "Shadow", "Edge", "Face" })
            if (panel.transform.Find(part)?.gameObject.GetComponent<SpriteWidget>() is { } s)
            {
                // Sprites grow around their centre, so 120 more height needs a shift of 60 down to
                // keep the top edge still and move the bottom edge by the full 120.
                s.size = new Vector2(s.size.X, s.size.Y + grow);
                s.transform.localPosition += new Vector3(0, grow / 2, 0);
            }
        if (panel.GetComponent<HitArea>() is { } hit)
        {
            hit.size = new Vector2(hit.size.X, hit.size.Y + grow);
            // Does the same for the touch area, by pivot instead of position. It must follow the
            // resize, since it divides by the new height: grown from 480 to 600 the pivot is 0.5 -
            // 60 / 600 = 0.4, so the area runs from -240 to 360 and the top stays at -240.
            hit.pivot = new Vector2(0.5f, 0.5f - grow / 2 / hit.size.Y);
        }
        foreach (var moved in new[] { "Take", "Skip" })
            if (panel.transform.Find(moved) is { } t) t.localPosition += new Vector3(0, grow, 0);
        ui.ExtraCellsForClicksX10?.gameObject.SetActive(true);

        var p = panel.transform.position;
        var take = panel.transform.Find("Take");
        // Take has already moved down by grow, so subtracting it gives the place it left, and the
        // new row fills that gap. This has to run after the move above. Without a Take button the
        // row lands at 226 - 120 = 106 below the panel's centre.
        float rowY = (take != null ? take.position.Y : p.Y + 226) - grow;
        var row = Ui.Node(panel, "VideoChoices", 0, rowY - p.Y);
        // The pills are 264 wide with centres 136 either side of the middle, which leaves a gap of
        // 8 between them.
        r.giftX10 = Ui.Pill(row, "VideoX10", -136, 0, 264, 80, UpgradeLook.Video, Texts.Get("boost.x10_cells"), UpgradeLook.Text, 24, UpgradeLook.VideoIcon);
        r.giftX10.onClick += gm.AdsExtraClicks;
        VideoCountdown.On(r.giftX10, VideoReward.ExtraClicks, Texts.Get("boost.x10_cells"));
        r.giftCrystals = Ui.Pill(row, "VideoCrystals", 136, 0, 264, 80, UpgradeLook.Video, Texts.Get("boost.7_crystals"), UpgradeLook.Text, 24, UpgradeLook.VideoIcon);
        r.giftCrystals.onClick += () => gm.AdsCrystals(BioGameManager.CrystalsWithGift);
        VideoCountdown.On(r.giftCrystals, VideoReward.Crystals, Texts.Get("boost.7_crystals"));
    }
}

/// <summary>Shows the time left of a boost while its popup is open.</summary>
public sealed class BoostTimeLabel : Component
{
    public IModeEconomy? gm;
    public bool clicks;
    private Label? label;
    private readonly StringBuilder buffer = new(32), time = new(16);
    /// <summary>
    /// The whole seconds on display, or -1 for a boost that is not running. The start value can be
    /// neither, so the first refresh writes the text.
    /// </summary>
    private int shown = int.MinValue;

    /// <summary>
    /// Forgetting the shown value makes a reopened popup write its text at once, even if the
    /// seconds are the same as before.
    /// </summary>
    protected override void OnEnable() { shown = int.MinValue; Refresh(); }
    protected override void Update() => Refresh();

    private void Refresh()
    {
        label ??= GetComponent<Label>();
        // Prefers the economy it was given while that component is alive, and otherwise follows
        // the active one, so the label survives its economy being destroyed.
        var m = gm is Component { destroyed: false } ? gm : ModeEconomy.Active;
        if (label == null || m == null) return;
        float left = clicks ? m.X2ClicksTimeLeft : m.X2TimeLeft;
        // The multiplier decides whether the boost runs: taps count from anything above 1, income
        // only above 1.5, so an income factor of 1.5 still reads as not running.
        bool on = clicks ? m.X2Clicks > 1f : m.X2 > 1.5f;
        // With 0.4 seconds left this is 0, which still shows as running; only a boost that is off
        // or has no time left gives -1.
        int whole = on && left > 0 ? (int)left : -1;
        // Skips the text work in frames where the whole second has not changed, so the label is
        // rebuilt about once a second.
        if (whole == shown) return;
        shown = whole;
        buffer.Clear();
        if (whole < 0) buffer.Append(Texts.Get("boost.not_running_now"));
        else
        {
            buffer.Append(Texts.Get("boost.time_left"));
            buffer.Append(NumberFormat.BoostTimeInto(time, left));
        }
        label.SetText(buffer);
    }
}

/// <summary>The crystal balance line of the shop.</summary>
public sealed class CrystalBalanceLabel : Component
{
    private Label? label;
    private int shown = int.MinValue;

    protected override void OnEnable() { shown = int.MinValue; Update(); }

    /// <summary>
    /// Also called from OnEnable, so the balance is right as the shop opens. With no active economy
    /// the shown value is left alone and the next frame tries again.
    /// </summary>
    protected override void Update()
    {
        label ??= GetComponent<Label>();
        var gm = ModeEconomy.Active;
        if (label == null || gm == null || gm.Crystalls == shown) return;
        shown = gm.Crystalls;
        label.text = Texts.Get("boost.your_crystals") + shown.ToString(NumberFormat.Culture);
    }
}
