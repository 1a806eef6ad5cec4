using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Content;
using Biomus.Game.Kit;
using Biomus.Game.Content.Scenes;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Upgrades;
using Biomus.Game.Modes.Upgrades.UI;

namespace Biomus.Game.Modes.Navigation;

/// <summary>
/// The screens of the Bio guide, on their own canvas above the game screen and below its popups:
/// tap the cell five times; buy twenty levels of the first organ (the bar fills by five a purchase);
/// take the free bonus upgrade; meet the extras; a last word pointing at the creatures tab. The guide's
/// own purchase, bonus and extra buttons stand where the lists are and are bound by the upgrade manager.
/// </summary>
public static class BioTutorialScreens
{
    public const int SortingOrder = 8;


    /// <summary>The guide's own canvas over a game screen: the guide, its starter, its input block and its background fader.</summary>
    public static (GameObject canvas, T tut) GuideCanvas<T>(string name, Transform? grid) where T : ModeTutorial<T>, new()
    {
        var canvas = new GameObject(name);
        canvas.AddComponent<UIRoot>().sortingOrder = SortingOrder;
        var tut = canvas.AddComponent<T>();
        tut.grid = grid;
        tut.tutorialStarter = new GameObject("TutorialStarter", canvas);
        tut.block = new GameObject("Block", canvas);
        tut.block.SetActive(false);

        var fader = new GameObject("BgFader", canvas);
        fader.AddComponent<TutorialFader>().tutorial = tut;
        fader.SetActive(false);
        tut.bgFader = fader;
        return (canvas, tut);
    }

    /// <summary>Where a guide's card sits over the 3D view: clear of the buttons down both sides and of the boost chips.</summary>
    public const float ViewCardX = 360f, ViewCardTop = 196f, ViewCardWidth = 488f;

    /// <summary>
    /// The first step of either guide: the thing to tap in a round spotlight, with a spreading ring and a
    /// tapping hand that comes from the side with room (<paramref name="handFromLeft"/>), the words on a card
    /// over the view.
    /// </summary>
    public static GameObject TapScreen(GameObject canvas, Vector2 centre, float size, string title, string body, bool handFromLeft = false, float ringGrowth = 1.7f)
    {
        var s = Screen(canvas, "Screen0_Tap");
        float hole = size + 24;
        s.AddComponent<TutorialFocus>().holes = new[] { new Rect(centre.X - hole / 2, centre.Y - hole / 2, hole, hole) };
        Card(s, ViewCardX, ViewCardTop + 85, ViewCardWidth, 170, title, body);
        TapRing(s, centre.X, centre.Y, ringGrowth);
        // from the left the hand has room below; from the right it lies flatter, clear of the tabs under the cell
        if (handFromLeft) Hand(s, centre.X - size * 0.27f, centre.Y + size * 0.3f, true);
        else Hand(s, centre.X + size * 0.36f, centre.Y + size * 0.14f, false, 56f);
        return s;
    }

    /// <summary>The lowest a guide's card reaches in its panel over the lists: above the tallest ad strip.</summary>
    public static float PanelFoot => SceneKit.PanelBottom + 4 - LocalAdLook.BannerHeight(BannerSize.Leaderboard) - 8;

    public static BioTutorial Build(BioScene.Refs r)
    {
        var (canvas, tut) = GuideCanvas<BioTutorial>("TutorialCanvas", r.ui.guiUpgrades?.transform);

        var um = r.upgradeManager;
        var first = um.creatures.Length > 0 && um.creatures[0].groupInfos.Length > 0 && um.creatures[0].groupInfos[0].upgradeInfos.Length > 0
            ? um.creatures[0].groupInfos[0].upgradeInfos[0] : null;
        string organ = first?.DisplayName ?? Texts.Get("guide.first_organ");

        var screens = new List<GameObject>();

        // 0: tap the cell
        screens.Add(TapScreen(canvas, BioScene.CellCentre, BioScene.CellSize, Texts.Get("guide.tap_cell"),
            Texts.Get("guide.tap_cell_text")));

        float listTop = SceneKit.PanelTop;

        // 1: buy the first organ twenty times; the words and the bar under the button, the creature in view
        {
            var s = Screen(canvas, "Screen1_Buy");
            ListBack(s);
            // the card under the button, its words clear of the column where the arrow points up at the price
            float below = listTop + 6 + PurchaseButtonLayout.Height;
            float ch = PanelFoot - below - 8;
            var card = Card(s, 360, below + 8 + ch / 2, 680, ch, Texts.Get("guide.buy_your_first_organ"),
                Texts.Format("guide.buy_organ_body", "organ", organ),
                bodyY: -16, bodyH: 52, bodySize: 22, textX: -90, textW: 452, titleTop: 22);
            FillBar(tut, card, 680, ch / 2 - 24);
            var btn = PurchaseButtonLayout.Build(s, "UpgradeTut");
            btn.transform.localPosition = new Vector3(360, listTop + 6 + PurchaseButtonLayout.Height / 2, 0);
            um.upgradeTut = btn;
            Arrow(s, 360 + PurchaseButtonLayout.Width / 2 - 97, below + 4, up: true, shaft: 20);
            // one level a purchase, so twenty purchases fill the bar
            s.AddComponent<ActionOnEnable>().myEvent = () => SingleLevels(um);
            screens.Add(s);
        }

        // 2: the free bonus upgrade
        {
            var s = Screen(canvas, "Screen2_Bonus");
            ListBack(s);
            // the bonus on the left with the arrow under it, the words on a card beside it
            const float cardLeft = 24 + BonusButtonLayout.Width + 14, cardW = 696 - cardLeft;
            float ch = PanelFoot - listTop - 8;
            Card(s, cardLeft + cardW / 2, listTop + 8 + ch / 2, cardW, ch, Texts.Get("guide.free_bonus"),
                Texts.Get("guide.bonus_text"), bodyY: 6, bodyH: ch - 90, bodySize: 24);
            var bonus = BonusButtonLayout.Build(s, "BonusTut");
            bonus.transform.localPosition = new Vector3(24 + BonusButtonLayout.Width / 2, listTop + 8 + BonusButtonLayout.Height / 2, 0);
            bonus.gameObject.AddComponent<TutorialNext>().isDelay = true;
            um.upgradeUpgradeTut = bonus;
            // the guide's bonus level costs nothing: say so over the price the card would ask
            if (bonus.priceCells != null)
            {
                Ui.Sprite(bonus.priceCells, "FreeCover", "rounded", 0, 0, BonusButtonLayout.Width - 32, 48, UpgradeLook.Full, 16);
                Ui.Text(bonus.priceCells, "Free", Texts.Get("guide.free"), 0, 0, BonusButtonLayout.Width - 40, 28, UpgradeLook.OnAccent, TextAlign.Center);
                bonus.priceCells.transform.Find("Cost")?.gameObject.SetActive(false); // under the cover
            }
            Arrow(s, 24 + BonusButtonLayout.Width / 2, listTop + 8 + BonusButtonLayout.Height + 4, up: true, shaft: 30);
            screens.Add(s);
        }

        // 3: the extras
        {
            var s = Screen(canvas, "Screen3_Extras");
            ListBack(s);
            // the extra on the left; beside it the words and, under them, the button that goes on
            const float cardLeft = 24 + ExtraButtonLayout.Width + 14, cardW = 696 - cardLeft;
            float ch = PanelFoot - listTop - 8 - 84 - 10;
            Card(s, cardLeft + cardW / 2, listTop + 8 + ch / 2, cardW, ch, Texts.Get("guide.extras"),
                Texts.Get("guide.extras_text"), bodyY: 6, bodyH: ch - 84, bodySize: 22);
            var extra = ExtraButtonLayout.Build(s, "ExtraTut");
            extra.transform.localPosition = new Vector3(24 + ExtraButtonLayout.Width / 2, listTop + 8 + ExtraButtonLayout.Height / 2, 0);
            um.upgradeClicksTut = extra;
            var next = Ui.Pill(s, "Next", cardLeft + cardW / 2, PanelFoot - 42, 240, 80, UpgradeLook.Accent, Texts.Get("guide.next"), UpgradeLook.OnAccent, 30);
            next.gameObject.AddComponent<TutorialNext>();
            screens.Add(s);
        }

        // 4: off you go
        {
            var s = Screen(canvas, "Screen4_Done");
            var tab = r.tabClicks.Length > BioScene.CreaturesTab ? r.tabClicks[BioScene.CreaturesTab].GetComponent<SpriteWidget>() : null;
            DoneScreen(s, tab, Texts.Get("guide.well_done"),
                Texts.Get("guide.bio_done_text"),
                Texts.Get("guide.play")).AddComponent<TutorialNext>();
            screens.Add(s);
        }

        tut.screens = screens.ToArray();
        return tut;
    }

    /// <summary>
    /// The last screen of either guide: the tab to go on with in the spotlight, the words and the button that
    /// ends the guide on a card over the view. Returns the button's object.
    /// </summary>
    internal static GameObject DoneScreen(GameObject s, SpriteWidget? tab, string title, string body, string play)
    {
        var tabRect = tab?.GetCanvasRect() ?? new Rect(0, 0, 0, 0);
        var focus = s.AddComponent<TutorialFocus>();
        focus.holes = new[] { new Rect(tabRect.x - 4, tabRect.y - 4, tabRect.width + 8, tabRect.height + 8) };
        focus.radius = (tab?.cornerRadius ?? 12f) + 4;
        // short enough to stay clear of the cell and the coin under the view
        const float h = 236;
        float cy = ViewCardTop + h / 2;
        Card(s, ViewCardX, cy, ViewCardWidth, h, title, body, bodyY: -30, bodyH: 104, bodySize: 22);
        var button = Ui.Pill(s, "Play", ViewCardX, cy + h / 2 - 42, 250, 64, UpgradeLook.Accent, play, UpgradeLook.OnAccent, 30);
        return button.gameObject;
    }

    /// <summary>The guide's purchase bar and its count along the foot of a card <paramref name="w"/> wide.</summary>
    internal static void FillBar<TT>(ModeTutorial<TT> tut, GameObject card, float w, float y = 62) where TT : ModeTutorial<TT>
    {
        tut.fillSprite = Ui.Bar(card, "Fill", -w / 2 + 40, y, w - 200, 26);
        var count = Ui.Text(card, "FillText", "0/" + BioTutorial.FillPurchases, w / 2 - 40, y, 110, 28, UpgradeLook.Accent, TextAlign.Right);
        count.shadow = false;
        tut.fillText = count;
    }

    /// <summary>A clean panel over the lists, so the guide's own buttons stand alone; it keeps taps from the hidden lists under it.</summary>
    internal static void ListBack(GameObject screen)
    {
        float top = SceneKit.PanelTop, bottom = SceneKit.PanelBottom;
        Ui.Sprite(screen, "ListBack", "rounded", 360, (top + bottom) / 2, 712, bottom - top, BioScene.Look.PanelBack, 26).raycastTarget = true;
    }

    private static void SingleLevels(BioUpgradeManager um)
    {
        int one = Array.IndexOf(um.upgradeMultipliers, 1);
        if (one < 0 || um.currentMultiplier == one) return;
        um.currentMultiplier = one;
        um.ApplyMultiplier();
    }

    internal static GameObject Screen(GameObject canvas, string name)
    {
        var s = new GameObject(name, canvas);
        s.SetActive(false);
        return s;
    }

    /// <summary>A rounded card with a title and a wrapped line of text, popping in when shown.</summary>
    internal static GameObject Card(GameObject screen, float x, float y, float w, float h, string title, string body, float bodyY = 0, float bodyH = 70, float bodySize = 26,
        float textX = 0, float textW = 0, float titleTop = 34)
    {
        var card = Ui.Node(screen, "Card", x, y);
        Ui.Sprite(card, "Shadow", "rounded", 0, 8, w, h, UpgradeLook.CardShadow, 28);
        Ui.Sprite(card, "Edge", "rounded", 0, 0, w, h, UpgradeLook.Accent, 28);
        Ui.Sprite(card, "Face", "rounded", 0, 0, w - 6, h - 6, UpgradeLook.Panel, 26);
        float tw = textW > 0 ? textW : w - 48;
        var t = Ui.Text(card, "Title", title, textX, -h / 2 + titleTop, tw, 32, UpgradeLook.Accent, TextAlign.Center);
        t.shadow = false;
        var b = Ui.Text(card, "Body", body, textX, 18 + bodyY, tw, bodySize, UpgradeLook.Text, TextAlign.Center);
        b.wrap = true;
        b.size = new Vector2(tw, bodyH);
        b.shadow = false;
        var pop = card.AddComponent<TweenScale>();
        pop.from = new Vector3(0.9f, 0.9f, 1);
        pop.to = Vector3.One;
        pop.duration = 0.2f;
        pop.enabled = false;
        screen.AddComponent<ReplayOnEnable>().tween = pop;
        return card;
    }

    /// <summary>A pointing hand, its fingertip at (x, y), tapping; the left hand of it when it comes <paramref name="fromLeft"/>.</summary>
    internal static void Hand(GameObject screen, float x, float y, bool fromLeft = false, float turn = 32f)
    {
        var hand = Ui.Node(screen, "Hand", x, y);
        var ink = UpgradeLook.OnAccent;
        var skin = Color.FromHex("#FFE3C4");
        var pose = Ui.Node(hand, "Pose");
        float m = fromLeft ? -1f : 1f;
        pose.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, m * -turn * MathF.PI / 180f);
        // outline first, then the skin on top
        Ui.Sprite(pose, "FingerInk", "rounded", 0, 34, 34, 80, ink, 17);
        Ui.Sprite(pose, "PalmInk", "rounded", m * 12, 92, 82, 78, ink, 26);
        Ui.Sprite(pose, "ThumbInk", "rounded", m * -26, 86, 32, 56, ink, 16);
        Ui.Sprite(pose, "Finger", "rounded", 0, 34, 26, 72, skin, 13);
        Ui.Sprite(pose, "Palm", "rounded", m * 12, 92, 74, 70, skin, 22);
        Ui.Sprite(pose, "Thumb", "rounded", m * -26, 86, 24, 48, skin, 12);
        Ui.Sprite(pose, "Knuckle1", "rounded", m * 26, 64, 18, 4, ink.WithAlpha(0.45f), 2);
        Ui.Sprite(pose, "Knuckle2", "rounded", m * 26, 80, 18, 4, ink.WithAlpha(0.45f), 2);
        var tap = hand.AddComponent<TweenPosition>();
        tap.from = hand.transform.localPosition + new Vector3(m * 14, 18, 0);
        tap.to = hand.transform.localPosition;
        tap.duration = 0.45f;
        tap.style = TweenStyle.PingPong;
        tap.ignoreTimeScale = true;
    }

    /// <summary>A ring that spreads from a point again and again, to <paramref name="growth"/> times 120 across.</summary>
    internal static void TapRing(GameObject screen, float x, float y, float growth = 1.7f)
    {
        var ring = Ui.Sprite(screen, "TapRing", "ring", x, y, 120, 120, UpgradeLook.Accent, 0);
        var grow = ring.gameObject.AddComponent<TweenScale>();
        grow.from = new Vector3(0.6f, 0.6f, 1);
        grow.to = new Vector3(growth, growth, 1);
        grow.duration = 0.9f;
        grow.style = TweenStyle.Loop;
        grow.ignoreTimeScale = true;
        var fade = ring.gameObject.AddComponent<TweenAlpha>();
        fade.from = 1;
        fade.to = 0;
        fade.duration = 0.9f;
        fade.style = TweenStyle.Loop;
        fade.ignoreTimeScale = true;
    }

    /// <summary>An arrow pointing down (or <paramref name="up"/>) at (x, y), its shaft <paramref name="shaft"/> long, bobbing.</summary>
    internal static void Arrow(GameObject screen, float x, float y, bool up = false, float shaft = 60)
    {
        var arrow = Ui.Node(screen, "Arrow", x, y);
        var ink = UpgradeLook.OnAccent;
        var body = Ui.Node(arrow, "Body");
        float d = up ? 1f : -1f; // from the tip towards the tail
        // a square turned half-way is the head, one corner the tip; the shaft runs on from it
        var headInk = Ui.Sprite(body, "HeadInk", "rect", 0, d * 27, 46, 46, ink, 0);
        headInk.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var head = Ui.Sprite(body, "Head", "rect", 0, d * 27, 38, 38, UpgradeLook.Accent, 0);
        head.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        Ui.Sprite(body, "ShaftInk", "rect", 0, d * (40 + shaft / 2), 30, shaft - 4, ink, 0);
        Ui.Sprite(body, "Shaft", "rect", 0, d * (40 + shaft / 2), 22, shaft, UpgradeLook.Accent, 0);
        var bob = arrow.AddComponent<TweenPosition>();
        bob.from = arrow.transform.localPosition + new Vector3(0, d * 16, 0);
        bob.to = arrow.transform.localPosition;
        bob.duration = 0.5f;
        bob.style = TweenStyle.PingPong;
        bob.ignoreTimeScale = true;
    }
}
