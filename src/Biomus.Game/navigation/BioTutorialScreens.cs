using System.Numerics;
using Biomus.Engine;

namespace Biomus.Game.Navigation;

/// <summary>
/// The screens of the Bio guide, on their own canvas above the game screen and below its popups:
/// tap the cell five times; buy twenty levels of the first organ (the bar fills by five a purchase);
/// take the free bonus upgrade; meet the extras; a last word pointing at the creatures tab. The guide's
/// own purchase, bonus and extra buttons stand where the lists are and are bound by the upgrade manager.
/// </summary>
public static class BioTutorialScreens
{
    public const int SortingOrder = 8;

    private static bool Ru => Device.IsRussian;
    private static string T(string en, string ru) => Ru ? ru : en;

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

    /// <summary>The first step of either guide: the thing to tap, seen through a hole, with a ring and a pointing hand.</summary>
    public static GameObject TapScreen(GameObject canvas, Vector2 centre, float size, string title, string body)
    {
        var s = Screen(canvas, "Screen0_Tap");
        float hole = size + 40;
        s.AddComponent<TutorialFocus>().holes = new[] { new Rect(centre.X - hole / 2, centre.Y - hole / 2, hole, hole) };
        Card(s, 360, 300, 620, 170, title, body);
        TapRing(s, centre.X, centre.Y);
        Hand(s, centre.X + 40, centre.Y + 46);
        return s;
    }

    public static BioTutorial Build(BioScene.Refs r)
    {
        var (canvas, tut) = GuideCanvas<BioTutorial>("TutorialCanvas", r.ui.guiUpgrades?.transform);

        var um = r.upgradeManager;
        var first = um.creatures.Length > 0 && um.creatures[0].groupInfos.Length > 0 && um.creatures[0].groupInfos[0].upgradeInfos.Length > 0
            ? um.creatures[0].groupInfos[0].upgradeInfos[0] : null;
        string organ = first?.DisplayName ?? T("the first organ", "первый орган");

        var screens = new List<GameObject>();

        // 0: tap the cell
        screens.Add(TapScreen(canvas, BioScene.CellCentre, BioScene.CellSize, T("Tap the cell!", "Коснитесь клетки!"),
            T("Every tap earns cells. Tap it five times.", "Каждое касание приносит клетки. Коснитесь пять раз.")));

        float listTop = SceneKit.PanelTop;

        // 1: buy the first organ twenty times
        {
            var s = Screen(canvas, "Screen1_Buy");
            ListBack(s);
            var card = Card(s, 360, 720, 680, 200, T("Buy your first organ", "Купите первый орган"),
                T("Each level of " + organ + " raises your income. Fill the bar!",
                  "Каждый уровень (" + organ + ") повышает доход. Заполните шкалу!"), bodyY: -22);
            var bar = Ui.Bar(card, "Fill", -300, 62, 520, 26);
            tut.fillSprite = bar;
            var pct = Ui.Text(card, "FillText", "0/" + BioTutorial.FillPurchases, 300, 62, 100, 28, UpgradeLook.Accent, TextAlign.Right);
            pct.shadow = false;
            tut.fillText = pct;
            var btn = PurchaseButtonLayout.Build(s, "UpgradeTut");
            btn.transform.localPosition = new Vector3(360, listTop + 6 + PurchaseButtonLayout.Height / 2, 0);
            um.upgradeTut = btn;
            Arrow(s, 360 + PurchaseButtonLayout.Width / 2 - 97, listTop + 26);
            // one level a purchase, so twenty purchases fill the bar
            s.AddComponent<ActionOnEnable>().myEvent = () => SingleLevels(um);
            screens.Add(s);
        }

        // 2: the free bonus upgrade
        {
            var s = Screen(canvas, "Screen2_Bonus");
            ListBack(s);
            Card(s, 360, 730, 680, 180, T("A free bonus", "Бонус в подарок"),
                T("Bonus upgrades raise an organ's income. This one is free: tap it!",
                  "Бонусы повышают доход органа. Этот бесплатный: коснитесь его!"));
            var bonus = BonusButtonLayout.Build(s, "BonusTut");
            bonus.transform.localPosition = new Vector3(360, listTop + 110, 0);
            bonus.gameObject.AddComponent<TutorialNext>().isDelay = true;
            um.upgradeUpgradeTut = bonus;
            // the guide's bonus level costs nothing: say so over the price the card would ask
            if (bonus.priceCells != null)
            {
                Ui.Sprite(bonus.priceCells, "FreeCover", "rounded", 0, 0, BonusButtonLayout.Width - 32, 48, UpgradeLook.Full, 16);
                Ui.Text(bonus.priceCells, "Free", T("FREE", "БЕСПЛАТНО"), 0, 0, BonusButtonLayout.Width - 40, 28, UpgradeLook.OnAccent, TextAlign.Center);
            }
            Arrow(s, 360, listTop + 2);
            screens.Add(s);
        }

        // 3: the extras
        {
            var s = Screen(canvas, "Screen3_Extras");
            ListBack(s);
            Card(s, 360, 730, 680, 180, T("Extras", "Особые улучшения"),
                T("Extras stay with you after prestige. Tap power makes every tap worth more.",
                  "Особые улучшения остаются после престижа. Сила касания делает каждое касание ценнее."));
            var extra = ExtraButtonLayout.Build(s, "ExtraTut");
            extra.transform.localPosition = new Vector3(220, listTop + 130, 0);
            um.upgradeClicksTut = extra;
            var next = Ui.Pill(s, "Next", 500, listTop + 130, 240, 84, UpgradeLook.Accent, T("Next", "Далее"), UpgradeLook.OnAccent, 30);
            next.gameObject.AddComponent<TutorialNext>();
            screens.Add(s);
        }

        // 4: off you go
        {
            var s = Screen(canvas, "Screen4_Done");
            var tab = r.tabClicks.Length > BioScene.CreaturesTab ? r.tabClicks[BioScene.CreaturesTab].GetComponent<SpriteWidget>() : null;
            var tabRect = tab?.GetCanvasRect() ?? new Rect(0, 0, 0, 0);
            s.AddComponent<TutorialFocus>().holes = new[] { new Rect(tabRect.x - 6, tabRect.y - 6, tabRect.width + 12, tabRect.height + 12) };
            Card(s, 360, 450, 640, 300, T("Well done!", "Отлично!"),
                T("Level every organ to complete the creature and earn crystals. New creatures wait in the Creatures tab.",
                  "Прокачайте все органы, чтобы собрать существо и получить кристаллы. Новые существа ждут во вкладке «Существа»."), bodyY: -30);
            // the button sits inside the card, clear of the fact line under it
            var play = Ui.Pill(s, "Play", 360, 540, 280, 84, UpgradeLook.Accent, T("Play!", "Играть!"), UpgradeLook.OnAccent, 32);
            play.gameObject.AddComponent<TutorialNext>();
            if (tab != null) Arrow(s, tabRect.x + tabRect.width / 2, tabRect.y - 8);
            screens.Add(s);
        }

        tut.screens = screens.ToArray();
        return tut;
    }

    /// <summary>A clean panel over the lists, so the guide's own button stands alone.</summary>
    internal static void ListBack(GameObject screen)
    {
        float top = SceneKit.PanelTop, bottom = SceneKit.PanelBottom;
        Ui.Sprite(screen, "ListBack", "rounded", 360, (top + bottom) / 2, 712, bottom - top, BioScene.Look.PanelBack, 26);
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
    internal static GameObject Card(GameObject screen, float x, float y, float w, float h, string title, string body, float bodyY = 0)
    {
        var card = Ui.Node(screen, "Card", x, y);
        Ui.Sprite(card, "Shadow", "rounded", 0, 8, w, h, UpgradeLook.CardShadow, 28);
        Ui.Sprite(card, "Edge", "rounded", 0, 0, w, h, UpgradeLook.Accent, 28);
        Ui.Sprite(card, "Face", "rounded", 0, 0, w - 6, h - 6, UpgradeLook.Panel, 26);
        var t = Ui.Text(card, "Title", title, 0, -h / 2 + 34, w - 40, 32, UpgradeLook.Accent, TextAlign.Center);
        t.shadow = false;
        var b = Ui.Text(card, "Body", body, 0, 18 + bodyY, w - 48, 26, UpgradeLook.Text, TextAlign.Center);
        b.wrap = true;
        b.size = new Vector2(w - 48, 70);
        b.shadow = false;
        var pop = card.AddComponent<TweenScale>();
        pop.from = new Vector3(0.9f, 0.9f, 1);
        pop.to = Vector3.One;
        pop.duration = 0.2f;
        pop.enabled = false;
        screen.AddComponent<ReplayOnEnable>().tween = pop;
        return card;
    }

    /// <summary>A pointing hand, its fingertip at (x, y), tapping.</summary>
    internal static void Hand(GameObject screen, float x, float y)
    {
        var hand = Ui.Node(screen, "Hand", x, y);
        var ink = UpgradeLook.OnAccent;
        var skin = Color.FromHex("#FFE3C4");
        var pose = Ui.Node(hand, "Pose");
        pose.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -32f * MathF.PI / 180f);
        // outline first, then the skin on top
        Ui.Sprite(pose, "FingerInk", "rounded", 0, 34, 34, 80, ink, 17);
        Ui.Sprite(pose, "PalmInk", "rounded", 12, 92, 82, 78, ink, 26);
        Ui.Sprite(pose, "ThumbInk", "rounded", -26, 86, 32, 56, ink, 16);
        Ui.Sprite(pose, "Finger", "rounded", 0, 34, 26, 72, skin, 13);
        Ui.Sprite(pose, "Palm", "rounded", 12, 92, 74, 70, skin, 22);
        Ui.Sprite(pose, "Thumb", "rounded", -26, 86, 24, 48, skin, 12);
        Ui.Sprite(pose, "Knuckle1", "rounded", 26, 64, 18, 4, ink.WithAlpha(0.45f), 2);
        Ui.Sprite(pose, "Knuckle2", "rounded", 26, 80, 18, 4, ink.WithAlpha(0.45f), 2);
        var tap = hand.AddComponent<TweenPosition>();
        tap.from = hand.transform.localPosition + new Vector3(14, 18, 0);
        tap.to = hand.transform.localPosition;
        tap.duration = 0.45f;
        tap.style = TweenStyle.PingPong;
        tap.ignoreTimeScale = true;
    }

    /// <summary>A ring that spreads from a point again and again.</summary>
    internal static void TapRing(GameObject screen, float x, float y)
    {
        var ring = Ui.Sprite(screen, "TapRing", "ring", x, y, 120, 120, UpgradeLook.Accent, 0);
        var grow = ring.gameObject.AddComponent<TweenScale>();
        grow.from = new Vector3(0.6f, 0.6f, 1);
        grow.to = new Vector3(1.7f, 1.7f, 1);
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

    /// <summary>An arrow pointing down at (x, y), bobbing.</summary>
    internal static void Arrow(GameObject screen, float x, float y)
    {
        var arrow = Ui.Node(screen, "Arrow", x, y);
        var ink = UpgradeLook.OnAccent;
        var body = Ui.Node(arrow, "Body");
        // a square turned half-way is the head, its lower corner the tip; the shaft rises from it
        var headInk = Ui.Sprite(body, "HeadInk", "rect", 0, -27, 46, 46, ink, 0);
        headInk.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var head = Ui.Sprite(body, "Head", "rect", 0, -27, 38, 38, UpgradeLook.Accent, 0);
        head.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        Ui.Sprite(body, "ShaftInk", "rect", 0, -70, 30, 56, ink, 0);
        Ui.Sprite(body, "Shaft", "rect", 0, -70, 22, 60, UpgradeLook.Accent, 0);
        var bob = arrow.AddComponent<TweenPosition>();
        bob.from = arrow.transform.localPosition + new Vector3(0, -16, 0);
        bob.to = arrow.transform.localPosition;
        bob.duration = 0.5f;
        bob.style = TweenStyle.PingPong;
        bob.ignoreTimeScale = true;
    }
}
