using System.Numerics;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>
/// Lays out Bio mode as its scene file would: the managers, the 3D view, the top bar with the balances
/// and the income, the big cell, the boost timers, the completion, the fact line and the tap gift.
/// </summary>
public static class BioScene
{
    public const string Name = "Bio";

    /// <summary>The objects a test or the benchmark wants to reach.</summary>
    public sealed class Refs
    {
        public GameObject managers = null!;
        public BioGameManager gameManager = null!;
        public BioUpgradeManager upgradeManager = null!;
        public BioUIController ui = null!;
        public Button cellButton = null!;
        public Label moneyText = null!, premiumText = null!, cellsPerSecText = null!;
        public Label x2Left = null!, x2ClicksLeft = null!, infoText = null!, percentText = null!, multiplierText = null!;
        public GameObject x2ClicksFillBG = null!, popupExtraClicks = null!;
        public Button giftTake = null!, giftSkip = null!, multiplierButton = null!;
    }

    /// <summary>What the last build made (null when the content could not be read).</summary>
    public static Refs? Last { get; private set; }

    public static void Build(World world) => Build(world, null);

    public static void Build(World world, BioContent? content)
    {
        Last = null;
        try { content ??= BioContent.Default; }
        catch (ContentException e)
        {
            Debug.LogError(e.Message);
            BuildContentError(e.Message);
            return;
        }
        Last = BuildScene(content);
    }

    private static void BuildContentError(string message)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<UIRoot>();
        var l = MakeLabel(canvas, "ContentError", new Vector2(360, 640), new Vector2(660, 600), 28, message);
        l.wrap = true;
        l.color = Color.FromHex("#FF8080");
    }

    private static Refs BuildScene(BioContent content)
    {
        var r = new Refs();
        var colorX2 = content.colorX2;

        // ---- managers ----
        var managers = new GameObject("Managers");
        r.managers = managers;
        var sound = managers.AddComponent<BioSoundManager>();
        _ = sound;
        var analyticsGo = new GameObject("Analytics");
        var analytics = analyticsGo.AddComponent<Analytics>();
        analytics.dntDestroyOnLoad = true;

        var um = managers.AddComponent<BioUpgradeManager>();
        um.creatures = content.MakeCreatures();
        um.upgradeMultipliers = (int[])content.upgradeMultipliers.Clone();
        um.upgradeOfflineMax = content.MakeItem(content.extras[0], BioContent.ExtrasCreature, 0, 0);
        um.upgradeOfflineLength = content.MakeItem(content.extras[1], BioContent.ExtrasCreature, 0, 1);
        um.upgradeClickBonus = content.MakeItem(content.extras[2], BioContent.ExtrasCreature, 0, 2);
        um.colorLocked = Color.FromHex("#FF6B6B");
        um.colorUnlocked = Color.FromHex("#7CFC9A");
        r.upgradeManager = um;

        var gm = managers.AddComponent<BioGameManager>();
        gm.prestigeTable = (float[])content.prestigeTable.Clone();
        gm.basicCellForClick = content.basicCellForClick;
        gm.cellForClickBoost = content.cellForClickBoost;
        gm.virusTime = content.virusTime;
        gm.colorX1 = content.colorX1;
        gm.colorX2 = colorX2;
        r.gameManager = gm;

        var ui = managers.AddComponent<BioUIController>();
        ui.bioFacts = content.MakeFacts();
        r.ui = ui;

        // ---- 3D view ----
        var view = new GameObject("View3D");
        var cam = view.AddComponent<Camera3D>();
        cam.background = Color.FromHex("#10243A");
        view.AddComponent<Light3D>();
        BioCreatureObjects.Build(World.Current, um);

        // ---- canvas ----
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<UIRoot>();

        // top bar
        var bar = MakeSprite(canvas, "TopBar", "rect", new Vector2(360, 55), new Vector2(720, 110), Color.FromHex("#0B1724E6"));
        MakeSprite(bar.gameObject, "CellIcon", "icon/cell", new Vector2(44, 40), new Vector2(56, 56), Color.FromHex("#7CFC9A"));
        r.moneyText = MakeLabel(bar.gameObject, "MoneyText", new Vector2(84, 36), new Vector2(300, 44), 36, "0", TextAlign.Left);
        r.cellsPerSecText = MakeLabel(bar.gameObject, "CellsPerSecText", new Vector2(84, 82), new Vector2(300, 30), 24, "0/sec", TextAlign.Left);
        MakeSprite(bar.gameObject, "CrystalIcon", "icon/crystal", new Vector2(560, 50), new Vector2(52, 52), Color.FromHex("#8FD3FF"));
        r.premiumText = MakeLabel(bar.gameObject, "PremiumText", new Vector2(596, 50), new Vector2(120, 44), 36, "0", TextAlign.Left);
        ui.moneyText = r.moneyText;
        ui.premiumText = r.premiumText;
        gm.cellsPerSecText = r.cellsPerSecText;

        // completion of the chosen creature
        var percentBg = MakeSprite(canvas, "PercentBar", "rounded", new Vector2(360, 140), new Vector2(400, 26), Color.FromHex("#FFFFFF33"));
        var percentFill = MakeSprite(percentBg.gameObject, "PercentFill", "rounded", new Vector2(360, 140), new Vector2(400, 26), Color.FromHex("#7CFC9A"));
        percentFill.fillMethod = FillMethod.Horizontal;
        percentFill.fillAmount = 0;
        r.percentText = MakeLabel(percentBg.gameObject, "PercentText", new Vector2(360, 140), new Vector2(200, 26), 22, "0%");
        ui.percentCompleteCurrent = r.percentText;
        ui.percentCompleteFill = percentFill;

        // the big cell
        var glow = MakeSprite(canvas, "CellGlow", "glow", new Vector2(360, 440), new Vector2(440, 440), Color.FromHex("#7CFC9A66"));
        _ = glow;
        var cell = MakeSprite(canvas, "Cell", "circle", new Vector2(360, 440), new Vector2(300, 300), Color.FromHex("#5FD17A"));
        cell.raycastTarget = true;
        MakeSprite(cell.gameObject, "Nucleus", "circle", new Vector2(385, 420), new Vector2(110, 110), Color.FromHex("#2E8B57"));
        r.cellButton = cell.gameObject.AddComponent<Button>();
        r.cellButton.onClick += () => gm.ClickCell(0);

        // tap labels, small cells and the combo effect around the cell
        var effects = new GameObject("TapEffects", canvas);
        var pool = new EffectClick[8];
        for (int i = 0; i < pool.Length; i++) pool[i] = MakeEffect(effects, "TapLabel" + i, new Vector2(360, 360), new Vector2(360, 250), 34, "");
        ui.effectsClick = pool;
        ui.effectX2 = MakeEffect(effects, "ComboEffect", new Vector2(360, 270), new Vector2(360, 220), 40, "x2 COMBO!");
        ui.effectX2.howMuch = null;
        ui.effectX2.GetComponent<Label>()!.color = colorX2;
        var cellsGo = new GameObject("TapCells", canvas);
        cellsGo.transform.localPosition = new Vector3(360, 440, 0);
        var alphas = new TweenAlpha[6];
        var poses = new TweenPosition[6];
        for (int i = 0; i < 6; i++)
        {
            var s = MakeSprite(cellsGo, "TapCell" + i, "circle", Vector2.Zero, new Vector2(28, 28), Color.FromHex("#A8F5BA"));
            s.alpha = 0;
            alphas[i] = s.gameObject.AddComponent<TweenAlpha>();
            alphas[i].from = 1; alphas[i].to = 0; alphas[i].duration = 0.6f; alphas[i].enabled = false;
            poses[i] = s.gameObject.AddComponent<TweenPosition>();
            poses[i].from = Vector3.Zero; poses[i].to = new Vector3(50, 0, 0); poses[i].duration = 0.6f; poses[i].enabled = false;
        }
        ui.cellAlphas = alphas;
        ui.cellPoses = poses;

        // boosts: double income and double taps
        var boosts = MakeSprite(canvas, "Boosts", "rounded", new Vector2(360, 700), new Vector2(680, 90), Color.FromHex("#0B1724B3"));
        MakeSprite(boosts.gameObject, "X2Icon", "icon/coin", new Vector2(60, 700), new Vector2(44, 44), colorX2);
        MakeLabel(boosts.gameObject, "X2Caption", new Vector2(94, 682), new Vector2(160, 26), 20, "x2 income", TextAlign.Left);
        r.x2Left = MakeLabel(boosts.gameObject, "X2Left", new Vector2(94, 716), new Vector2(160, 32), 28, "00:00", TextAlign.Left);
        MakeSprite(boosts.gameObject, "X2ClicksIcon", "icon/cell", new Vector2(400, 700), new Vector2(44, 44), colorX2);
        MakeLabel(boosts.gameObject, "X2ClicksCaption", new Vector2(434, 682), new Vector2(160, 26), 20, "x2 taps", TextAlign.Left);
        r.x2ClicksLeft = MakeLabel(boosts.gameObject, "X2ClicksLeft", new Vector2(434, 716), new Vector2(120, 32), 28, "00:00", TextAlign.Left);
        var gaugeBg = MakeSprite(boosts.gameObject, "X2ClicksFillBG", "rounded", new Vector2(620, 716), new Vector2(120, 16), Color.FromHex("#FFFFFF33"));
        var gauge = MakeSprite(gaugeBg.gameObject, "X2ClicksFill", "rounded", new Vector2(620, 716), new Vector2(120, 16), colorX2);
        gauge.fillMethod = FillMethod.Horizontal;
        gauge.fillAmount = 0;
        r.x2ClicksFillBG = gaugeBg.gameObject;
        gaugeBg.gameObject.SetActive(false);
        gm.x2Left = r.x2Left;
        gm.x2ClicksLeft = r.x2ClicksLeft;
        gm.x2ClicksFillBG = gaugeBg.gameObject;
        gm.x2ClicksFill = gauge;

        // the fact line
        r.infoText = MakeLabel(canvas, "InfoText", new Vector2(360, 800), new Vector2(660, 70), 22, "");
        r.infoText.wrap = true;
        r.infoText.color = Color.FromHex("#D8E6F0");
        ui.infoText = r.infoText;

        // purchase multiplier
        var mult = MakeSprite(canvas, "Multiplier", "rounded", new Vector2(640, 880), new Vector2(110, 54), Color.FromHex("#2A5B8C"));
        mult.raycastTarget = true;
        r.multiplierText = MakeLabel(mult.gameObject, "MultiplierText", new Vector2(640, 880), new Vector2(110, 54), 28, "X10");
        r.multiplierButton = mult.gameObject.AddComponent<Button>();
        r.multiplierButton.onClick += () => um.NextMultiplier();
        um.upgradeMultTxt = r.multiplierText;

        // the creature list (below the cell; its top-left corner at y = 800)
        CreatureListUi.Build(canvas, um, content, new Vector2(0, 800));

        // the tap gift
        var popupCanvas = new GameObject("PopupCanvas");
        popupCanvas.AddComponent<UIRoot>().sortingOrder = 10;
        var popup = new GameObject("PopupExtraClicks", popupCanvas);
        var dim = MakeSprite(popup, "Dim", "rect", new Vector2(360, 640), new Vector2(720, 1280), new Color(0, 0, 0, 0.6f));
        dim.raycastTarget = true;
        dim.gameObject.AddComponent<Button>();
        MakeSprite(popup, "Panel", "rounded", new Vector2(360, 600), new Vector2(560, 460), Color.FromHex("#183A5A"));
        MakeSprite(popup, "GiftIcon", "icon/gift", new Vector2(360, 450), new Vector2(96, 96), colorX2);
        MakeLabel(popup, "Title", new Vector2(360, 530), new Vector2(500, 40), 32, "A gift for 200 taps!");
        var amount = MakeLabel(popup, "ExtraCellsForClicks", new Vector2(360, 590), new Vector2(500, 50), 44, "+0");
        amount.color = Color.FromHex("#7CFC9A");
        var amountX10 = MakeLabel(popup, "ExtraCellsForClicksX10", new Vector2(360, 640), new Vector2(500, 30), 24, "+0");
        amountX10.color = Color.FromHex("#FFFFFF99");
        var take = MakeSprite(popup, "Take", "rounded", new Vector2(360, 710), new Vector2(260, 70), Color.FromHex("#2E8B57"));
        take.raycastTarget = true;
        MakeLabel(take.gameObject, "TakeText", new Vector2(360, 710), new Vector2(260, 70), 32, "Take");
        r.giftTake = take.gameObject.AddComponent<Button>();
        r.giftTake.onClick += () => { gm.GetExtra(); popup.SetActive(false); };
        var skip = MakeSprite(popup, "Skip", "rounded", new Vector2(360, 790), new Vector2(180, 48), Color.FromHex("#FFFFFF22"));
        skip.raycastTarget = true;
        MakeLabel(skip.gameObject, "SkipText", new Vector2(360, 790), new Vector2(180, 48), 24, "Later");
        r.giftSkip = skip.gameObject.AddComponent<Button>();
        r.giftSkip.onClick += () => popup.SetActive(false);
        var skipFade = skip.gameObject.AddComponent<TweenAlpha>();
        skipFade.from = 0; skipFade.to = 1; skipFade.duration = 0.5f; skipFade.delay = 1.5f; skipFade.enabled = false;
        gm.btnExtraSkip = skipFade;
        ui.popupExtraClicks = popup;
        ui.extraCellsForClicks = amount;
        ui.extraCellsForClicksX10 = amountX10;
        ui.tweenDefault = cell.gameObject;
        r.popupExtraClicks = popup;
        popup.SetActive(false);

        Last = r;
        return r;
    }

    // ---------------- small builders ----------------

    private static void Place(GameObject go, Vector2 canvasPos)
    {
        // children are placed in canvas units; undo the parent's position
        var parent = go.transform.Parent;
        var p = parent != null ? parent.position : Vector3.Zero;
        go.transform.localPosition = new Vector3(canvasPos.X - p.X, canvasPos.Y - p.Y, 0);
    }

    public static SpriteWidget MakeSprite(GameObject parent, string name, string sprite, Vector2 pos, Vector2 size, Color color)
    {
        var go = new GameObject(name, parent);
        Place(go, pos);
        var s = go.AddComponent<SpriteWidget>();
        s.spriteName = sprite;
        s.size = size;
        s.color = color;
        return s;
    }

    public static Label MakeLabel(GameObject parent, string name, Vector2 pos, Vector2 size, float fontSize, string text, TextAlign align = TextAlign.Center)
    {
        var go = new GameObject(name, parent);
        Place(go, pos);
        var l = go.AddComponent<Label>();
        l.size = size;
        l.fontSize = fontSize;
        l.text = text;
        l.align = align;
        if (align == TextAlign.Left) l.pivot = new Vector2(0f, 0.5f);
        l.shadow = true;
        return l;
    }

    private static EffectClick MakeEffect(GameObject parent, string name, Vector2 from, Vector2 to, float fontSize, string text)
    {
        var l = MakeLabel(parent, name, from, new Vector2(400, 50), fontSize, text);
        l.outlineWidth = 2;
        var go = l.gameObject;
        var e = go.AddComponent<EffectClick>();
        e.howMuch = l;
        e.ta = go.AddComponent<TweenAlpha>();
        e.ta.from = 1; e.ta.to = 0; e.ta.duration = 0.9f; e.ta.enabled = false;
        e.tp = go.AddComponent<TweenPosition>();
        var p = go.transform.localPosition;
        e.tp.from = p;
        e.tp.to = p + new Vector3(to.X - from.X, to.Y - from.Y, 0);
        e.tp.duration = 0.9f; e.tp.enabled = false;
        go.SetActive(false);
        return e;
    }
}

/// <summary>The game's scenes, registered with a world in build order.</summary>
public static class GameScenes
{
    public static void Register(World world)
    {
        world.Scenes.Register(BioScene.Name, BioScene.Build);
    }
}
