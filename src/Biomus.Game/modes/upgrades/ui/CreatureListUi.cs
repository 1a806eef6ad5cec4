using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Navigation;

namespace Biomus.Game.Modes.Upgrades.UI;

/// <summary>
/// The creature list: eight cards in a 4 x 2 grid, each with the creature's rendered portrait, name and
/// completion; a locked card is darkened with a padlock and its price and opens the purchase popup, an
/// owned card chooses the creature, the chosen one is highlighted. Also the purchase popup (portrait,
/// cells and crystals prices, the free unlock of the conditional creatures), the museum hint and the
/// fish lock with its countdown.
/// </summary>
public static class CreatureListUi
{
    public const float Width = 720f, Height = 440f;
    public const float CardWidth = 166f, CardHeight = 196f;
    public const string QuestionIcon = "icon/?";

    private static readonly Color Chosen = Color.FromHex("#FFC93C");
    private static readonly Color LockShade = Color.FromHex("#020B0DA8");
    private static readonly Color Crystal = Color.FromHex("#8FD3FF");

    /// <summary>What the builder made, for the scene and the tests.</summary>
    public sealed class Refs
    {
        public GameObject list = null!;
        public ScrollView scroll = null!;
        public GameObject[] entries = Array.Empty<GameObject>();
        /// <summary>The tap target of an owned card (chooses) and of a locked card (opens the popup), by creature.</summary>
        public Button[] chooseButtons = Array.Empty<Button>();
        public Button[] lockedButtons = Array.Empty<Button>();
        public GameObject popups = null!;
        public GameObject buyPopup = null!;
        public Button buyForCells = null!, buyForCrystals = null!, takeFree = null!, closePopup = null!;
        public GameObject musTut = null!;
        public Button musTutOk = null!;
        public FishUnlocker? fishUnlocker;
    }

    /// <summary>
    /// Builds the list under <paramref name="parent"/> (720 wide and up to 440 tall, down to the bottom of
    /// the canvas, its top-left corner at <paramref name="topLeft"/> in the parent) and the popups on a canvas of their own, and wires them to
    /// the manager. Call while building the scene, after the manager's creatures are set. Names come from
    /// the content when given.
    /// </summary>
    public static Refs Build(GameObject parent, BioUpgradeManager manager, BioContent? content = null, Vector2 topLeft = default)
    {
        var r = new Refs();
        var creatures = manager.creatures;
        BioResources.RegisterPortraits(creatures.Length);

        var list = Ui.Node(parent, "CreatureList", topLeft.X, topLeft.Y);
        r.list = list;
        // as tall as the page allows below its top, scrolling when the cards do not fit
        float height = Math.Clamp(UIRoot.Height - list.transform.position.Y - 4f, 220f, Height);
        Ui.Sprite(list, "Back", "rounded", Width / 2, height / 2, Width - 16, height - 4, UpgradeLook.Panel, 26);
        var scroll = Ui.Node(list, "Scroll").AddComponent<ScrollView>();
        scroll.pivot = Vector2.Zero;
        scroll.size = new Vector2(Width, height);
        r.scroll = scroll;
        var cards = scroll.content.gameObject;

        r.entries = new GameObject[creatures.Length];
        r.chooseButtons = new Button[creatures.Length];
        r.lockedButtons = new Button[creatures.Length];
        const float gridLeft = 18f + CardWidth / 2 + 4, gridTop = 16f + CardHeight / 2;
        for (int i = 0; i < creatures.Length; i++)
        {
            float x = gridLeft + (i % 4) * (CardWidth + 12f);
            float y = gridTop + (i / 4) * (CardHeight + 12f);
            BuildEntry(cards, manager, i, DisplayName(content, creatures[i], i), x, y, r);
        }
        // a margin under the last row, so the list scrolls to show it whole
        var end = Ui.Node(cards, "End", Width / 2, gridTop + ((creatures.Length + 3) / 4 - 1) * (CardHeight + 12f) + CardHeight / 2 + 8f);
        var endMark = end.AddComponent<HitArea>();
        endMark.size = new Vector2(10, 16);
        endMark.raycastTarget = false;

        var popups = new GameObject("CreaturePopups");
        popups.AddComponent<UIRoot>().sortingOrder = 30;
        r.popups = popups;
        BuildBuyPopup(popups, manager, r);
        BuildMusTut(popups, manager, r);
        CloseOnBack.Wire(popups);

        if (creatures.Length > 4) r.fishUnlocker = BuildFishLock(r.entries[4], DisplayName(content, creatures[4], 4), popups);
        return r;
    }

    /// <summary>The creature's name in the game's language: the content's, else the tables' text of its name, else its name capitalised.</summary>
    private static string DisplayName(BioContent? content, Creature c, int i)
    {
        string key = content != null && i < content.creatures.Length ? content.creatures[i].textKey : BioContent.CreatureKey(c.name);
        var n = c.name.Length > 0 ? char.ToUpperInvariant(c.name[0]) + c.name[1..] : "?";
        return Texts.NameIn(Texts.Language, key, n);
    }

    private static void BuildEntry(GameObject list, BioUpgradeManager manager, int i, string name, float x, float y, Refs r)
    {
        var c = manager.creatures[i];
        var entry = Ui.Node(list, "Creature" + i, x, y);
        r.entries[i] = entry;
        var hit = entry.AddComponent<HitArea>();
        hit.size = new Vector2(CardWidth, CardHeight);

        // backgrounds: owned (plain face) or chosen (highlighted); each carries one of the two percentage labels
        Ui.Sprite(entry, "Shadow", "rounded", 0, 5, CardWidth, CardHeight, UpgradeLook.CardShadow, 20);
        var face = Ui.Sprite(entry, "Face", "rounded", 0, 0, CardWidth, CardHeight, UpgradeLook.BarBack, 20);
        var bought = Ui.Sprite(entry, "FonBought", "rounded", 0, 0, CardWidth - 4, CardHeight - 4, UpgradeLook.Card, 18);
        var boughtPercent = Ui.Text(bought.gameObject, "Percent", "0%", 0, 74, CardWidth - 12, 22, UpgradeLook.Rate, TextAlign.Center);
        var chosen = Ui.Sprite(entry, "FonChosen", "rounded", 0, 0, CardWidth + 8, CardHeight + 8, Chosen, 24);
        Ui.Sprite(chosen.gameObject, "Face", "rounded", 0, 0, CardWidth - 4, CardHeight - 4, UpgradeLook.CardEdge, 18);
        var chosenPercent = Ui.Text(chosen.gameObject, "Percent", "0%", 0, 74, CardWidth - 12, 22, Chosen, TextAlign.Center);
        // the creature on show is ticked in the corner, not only ringed in its colour
        Ui.Sprite(chosen.gameObject, "ChosenMark", "circle", CardWidth / 2 - 24, -CardHeight / 2 + 24, 36, 36, Chosen);
        Ui.Sprite(chosen.gameObject, "ChosenTick", "icon/check", CardWidth / 2 - 24, -CardHeight / 2 + 24, 24, 24, UpgradeLook.OnAccent, 6);

        Ui.Sprite(entry, "PortraitBack", "glow", 0, -26, 140, 140, UpgradeLook.IconBack.WithAlpha(0.8f), 0);
        var portrait = Ui.Sprite(entry, "Portrait", BioResources.PortraitSprite(i), 0, -26, 128, 128, Color.white, 0);
        var nameLabel = Ui.Text(entry, "Name", name, 0, 50, CardWidth - 12, 24, UpgradeLook.Text, TextAlign.Center);

        var choose = entry.AddComponent<Button>();
        choose.tintTarget = face;
        choose.onClick += () => manager.ChooseCreature(i);
        r.chooseButtons[i] = choose;

        // locked: darkened, a padlock and the price; the cover takes the finger and opens the popup
        var locked = Ui.Node(entry, "FonLocked");
        var cover = Ui.Sprite(locked, "Cover", "rounded", 0, 0, CardWidth, CardHeight, LockShade, 20);
        cover.raycastTarget = true;
        Ui.Sprite(locked, "Padlock", UpgradeLook.LockIcon, -CardWidth / 2 + 28, -CardHeight / 2 + 28, 40, 40, UpgradeLook.LockTile, 10);
        if (c.cost > 1f)
        {
            var cellIcon = Ui.Sprite(locked, "CellIcon", UpgradeLook.CellIcon, -56, 76, 26, 26, UpgradeLook.Accent, 6);
            var price = Ui.Text(locked, "Price", "", -38, 76, 120, 24, UpgradeLook.Accent);
            AmountLabel.On(price, c.cost);
            double cost = c.cost;
            PriceLook.Add(locked, null, locked, new Vector2(CardWidth / 2 - 22, 76), null, () => Affordability.Money(BioGameManager.Instance, cost),
                new Label?[] { price }, cellIcon);
        }
        else
        {
            Ui.Text(locked, "Need", ConditionText(i), 0, 76, CardWidth - 10, 18, UpgradeLook.Accent, TextAlign.Center);
        }
        var open = cover.gameObject.AddComponent<Button>();
        open.scaleTarget = locked.transform;
        open.onClick += () => manager.SelectCreatureToBuy(i);
        r.lockedButtons[i] = open;

        c.portrait = portrait;
        c.nameTxt = nameLabel;
        c.percents = new Label?[] { boughtPercent, chosenPercent };
        c.fonChosen = chosen.gameObject;
        c.fonBought = bought.gameObject;
        c.fonLocked = locked;
        c.smallIcon ??= BioResources.PortraitSprite(i);
        if (i == BioUpgradeManager.HiddenCreature) c.bigPortrait ??= BioResources.PortraitSprite(i);

        chosen.gameObject.SetActive(false);
        locked.SetActive(!c.isUnlocked);
        bought.gameObject.SetActive(c.isUnlocked);
    }

    private static string ConditionText(int i) => BioUpgradeManager.ConditionText(i);
    private static Button MakeButton(GameObject parent, string name, float x, float y, float w, float h, Color color, float radius = 18f)
    {
        var go = Ui.Node(parent, name, x, y);
        go.AddComponent<HitArea>().size = new Vector2(w, h);
        var face = Ui.Sprite(go, "Face", "rounded", 0, 0, w, h, color, radius);
        var b = go.AddComponent<Button>();
        b.tintTarget = face;
        return b;
    }

    private static (GameObject root, GameObject panel, Button close) PopupFrame(GameObject parent, string name, float w, float h)
    {
        var root = new GameObject(name, parent);
        const float cx = UIRoot.Width / 2, cy = UIRoot.Height / 2;
        var overlay = Ui.Sprite(root, "Overlay", "rect", cx, cy, UIRoot.Width, UIRoot.Height, UpgradeLook.Overlay, 0);
        overlay.raycastTarget = true;
        var overlayButton = overlay.gameObject.AddComponent<Button>();
        overlayButton.pressedScale = 1f;
        overlayButton.onClick += () => root.SetActive(false);

        var panel = Ui.Node(root, "Panel", cx, cy);
        var panelHit = panel.AddComponent<HitArea>();
        panelHit.size = new Vector2(w, h);
        Ui.Sprite(panel, "Shadow", "rounded", 0, 8, w, h, UpgradeLook.CardShadow, 32);
        Ui.Sprite(panel, "Edge", "rounded", 0, 0, w, h, UpgradeLook.CardEdge, 32);
        Ui.Sprite(panel, "Face", "rounded", 0, 0, w - 6, h - 6, UpgradeLook.Panel, 30);

        var close = MakeButton(panel, "Close", w / 2 - 40, -h / 2 + 40, 56, 56, UpgradeLook.CardEdge, 28);
        Ui.Sprite(close.gameObject, "X", UpgradeLook.CloseIcon, 0, 0, 40, 40, UpgradeLook.CardEdge, 8);
        close.onClick += () => root.SetActive(false);
        return (root, panel, close);
    }

    private static void BuildBuyPopup(GameObject popups, BioUpgradeManager manager, Refs r)
    {
        const float w = 600, h = 700;
        var (root, panel, close) = PopupFrame(popups, "BuyCreaturePopup", w, h);
        r.buyPopup = root;
        r.closePopup = close;

        var title = Ui.Text(panel, "Title", Texts.Get("creatures.new_creature"), 0, -h / 2 + 50, w - 140, 34, UpgradeLook.Text, TextAlign.Center);
        Ui.Sprite(panel, "PortraitBack", "glow", 0, -150, 330, 330, UpgradeLook.IconBack, 0);
        var portrait = Ui.Sprite(panel, "Portrait", "rounded", 0, -150, 280, 280, Color.white, 0);

        // priced: cells or crystals
        var priced = Ui.Node(panel, "PriceButtons", 0, 130);
        var cells = MakeButton(priced, "BuyForCells", 0, 0, 460, 96, UpgradeLook.Accent, 24);
        var cellsIcon = Ui.Sprite(cells.gameObject, "CellIcon", UpgradeLook.CellIcon, -170, 0, 54, 54, UpgradeLook.Card, 10);
        var cellsPrice = Ui.Text(cells.gameObject, "Price", "", -130, 0, 320, 40, UpgradeLook.OnAccent);
        PriceLook.Add(cells.gameObject, (SpriteWidget)cells.tintTarget!, cells, () => manager.ValidCreature(manager.creatureToBuy)
            && Affordability.Money(BioGameManager.Instance, manager.creatures[manager.creatureToBuy].cost), new Label?[] { cellsPrice }, cellsIcon);
        cells.onClick += () => manager.TryToBuyCreature(manager.creatureToBuy);
        var crystals = MakeButton(priced, "BuyForCrystals", 0, 118, 460, 96, UpgradeLook.Video, 24);
        var crystalsIcon = Ui.Sprite(crystals.gameObject, "CrystalIcon", "icon/crystal", -170, 0, 54, 54, Crystal, 10);
        var crystalsPrice = Ui.Text(crystals.gameObject, "Price", "", -130, 0, 320, 40, UpgradeLook.Text);
        PriceLook.Add(crystals.gameObject, (SpriteWidget)crystals.tintTarget!, crystals, () => manager.ValidCreature(manager.creatureToBuy)
            && Affordability.Crystals(BioGameManager.Instance, manager.creatures[manager.creatureToBuy].costCrystalls), new Label?[] { crystalsPrice }, crystalsIcon);
        crystals.onClick += () => manager.TryToBuyCreatureCrystals(manager.creatureToBuy);

        // conditional: the condition, then either what is still missing or the free unlock
        var free = Ui.Node(panel, "FreeArea", 0, 130);
        var needInfo = Ui.Text(free, "NeedInfo", "", 0, -20, w - 80, 36, UpgradeLook.Accent, TextAlign.Center);
        var need = Ui.Node(free, "Need", 0, 70);
        Ui.Sprite(need, "Padlock", UpgradeLook.LockIcon, -190, 0, 56, 56, UpgradeLook.LockTile, 12);
        Ui.Text(need, "Text", Texts.Get("creatures.complete_unlock"), -150, 0, 400, 26, UpgradeLook.Muted);
        var take = MakeButton(free, "TakeFree", 0, 80, 460, 96, UpgradeLook.Full, 24);
        Ui.Text(take.gameObject, "Text", Texts.Get("creatures.take_free"), 0, 0, 420, 36, UpgradeLook.OnAccent, TextAlign.Center);
        take.onClick += () =>
        {
            int i = manager.creatureToBuy;
            if (manager.FreeUnlockMet(i)) manager.UnlockCreature(i);
        };

        r.buyForCells = cells;
        r.buyForCrystals = crystals;
        r.takeFree = take;

        var view = root.AddComponent<CreaturePopupView>();
        view.crystalsButton = crystals.gameObject;
        view.title = title;

        manager.buyPopup = root;
        manager.creatureToBuyPortrait = portrait;
        manager.creatureToBuyPrice = cellsPrice;
        manager.creatureToBuyPriceCrystalls = crystalsPrice;
        manager.creatureRightPriceBtn = priced;
        manager.creatureRightFreeBtn = free;
        manager.creatureNeed = need;
        manager.creatureFree = take.gameObject;
        manager.creatureNeedInfo = needInfo;
        // a question mark: the hidden creature's own outline would give the secret away
        manager.iconQuestion ??= QuestionIcon;

        free.SetActive(false);
        root.SetActive(false);
    }

    private static void BuildMusTut(GameObject popups, BioUpgradeManager manager, Refs r)
    {
        const float w = 560, h = 460;
        var (root, panel, _) = PopupFrame(popups, "MusTut", w, h);
        Ui.Sprite(panel, "Icon", "icon/star", 0, -120, 96, 96, UpgradeLook.Accent, 20);
        var title = Ui.Text(panel, "Title", Texts.Get("creatures.museum_open"), 0, -40, w - 60, 34, UpgradeLook.Text, TextAlign.Center);
        _ = title;
        var text = Ui.Text(panel, "Text",
            Texts.Get("creatures.museum_open_text"),
            0, 30, w - 80, 24, UpgradeLook.Muted, TextAlign.Center);
        text.wrap = true;
        text.size = new Vector2(w - 80, 70);
        var ok = MakeButton(panel, "Ok", 0, 140, 260, 80, UpgradeLook.Accent, 22);
        Ui.Text(ok.gameObject, "Text", "OK", 0, 0, 200, 34, UpgradeLook.OnAccent, TextAlign.Center);
        ok.onClick += () => root.SetActive(false);
        r.musTut = root;
        r.musTutOk = ok;
        manager.musTut = root;
        root.SetActive(false);
    }

    /// <summary>
    /// The fish card's timed lock: a cover with the fish's name, what opens it and the countdown; a tap on it
    /// shows a notice saying the same; a "NEW" mark for when it opens.
    /// </summary>
    /// <summary>The height on the canvas the fish notice shows at: in the 3D view, clear of its buttons and the cell.</summary>
    public const float NoticeY = 440f;

    private static FishUnlocker BuildFishLock(GameObject fishEntry, string fishName, GameObject popups)
    {
        var locker = Ui.Node(fishEntry, "FishLocker");
        var cover = Ui.Sprite(locker, "Cover", "rounded", 0, 0, CardWidth, CardHeight, Color.FromHex("#06191DFF"), 20);
        cover.raycastTarget = true; // takes the finger: the card cannot be opened yet
        Ui.Sprite(locker, "Clock", "icon/clock", 0, -58, 52, 52, UpgradeLook.LockTile, 12);
        Ui.Text(locker, "Name", fishName, 0, -8, CardWidth - 12, 26, UpgradeLook.Text, TextAlign.Center);
        Ui.Text(locker, "Opens", Texts.Get("creatures.opens_after"), 0, 28, CardWidth - 10, 18, UpgradeLook.Muted, TextAlign.Center);
        var timer = Ui.Text(locker, "Timer", "", 0, 60, CardWidth - 8, 21, UpgradeLook.Accent, TextAlign.Center);
        var tap = cover.gameObject.AddComponent<Button>();
        tap.pressedScale = 0.97f;

        var badge = Ui.Node(fishEntry, "NewModel", CardWidth / 2 - 30, -CardHeight / 2 + 18);
        Ui.Sprite(badge, "Pill", "rounded", 0, 0, 70, 32, Color.FromHex("#FF5A6E"), 16);
        Ui.Text(badge, "Text", Texts.Get("creatures.new"), 0, 0, 70, 20, UpgradeLook.Text, TextAlign.Center);
        badge.SetActive(false);

        // the notice a tap on the cover shows, over the 3D view (between its side buttons, above the cell)
        // so it hides none of the list's rows
        var notice = Ui.Node(popups, "FishNotice", UIRoot.Width / 2, NoticeY);
        Ui.Sprite(notice, "Shadow", "rounded", 0, 5, 600, 110, UpgradeLook.CardShadow, 30);
        Ui.Sprite(notice, "Back", "rounded", 0, 0, 600, 110, UpgradeLook.CardEdge, 30);
        Ui.Sprite(notice, "Clock", "icon/clock", -250, 0, 60, 60, UpgradeLook.LockTile, 14);
        var what = Ui.Text(notice, "Text", Texts.Format("creatures.fish_after_hour", "name", fishName),
            -205, -20, 480, 26, UpgradeLook.Text);
        what.wrap = true;
        var left = Ui.Text(notice, "Left", "", -205, 22, 480, 26, UpgradeLook.Accent);
        notice.SetActive(false);

        // the counting object stays active whatever page is shown, so the lock counts all through Bio play
        var counter = new GameObject("FishUnlocker");
        var fish = counter.AddComponent<FishUnlocker>();
        fish.guiLocker = locker;
        fish.guiTimer = timer;
        (fish.timerPrefix, fish.timerSuffix) = Texts.Around("creatures.fish_timer", "time");
        fish.notice = notice;
        fish.noticeTimer = left;
        (fish.noticePrefix, fish.noticeSuffix) = Texts.Around("creatures.fish_left", "time");
        fish.newModelIndicator = badge;
        tap.onClick += fish.ShowNotice;
        return fish;
    }
}

/// <summary>
/// The purchase popup's crystals choice shows only for a creature that has a crystals price; its title
/// is the name on the creature's card (so the hidden creature keeps its secret).
/// </summary>
public sealed class CreaturePopupView : Component
{
    public GameObject? crystalsButton;
    public Label? title;

    protected override void LateUpdate()
    {
        var m = this.Context.BioUpgrades;
        if (m == null || crystalsButton == null) return;
        int i = m.creatureToBuy;
        bool valid = i >= 0 && i < m.creatures.Length;
        bool shown = valid && m.creatures[i].costCrystalls > 0;
        if (crystalsButton.ActiveSelf != shown) crystalsButton.SetActive(shown);
        if (title != null && valid && m.creatures[i].nameTxt?.text is { Length: > 0 } name && !ReferenceEquals(title.text, name))
            title.text = name;
    }
}
