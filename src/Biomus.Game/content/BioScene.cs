using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Analytics;
using Biomus.Game.Content.Scenes;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Modes.Economy.UI;
using Biomus.Game.Modes.Economy.Virus;
using Biomus.Game.Modes.Navigation;
using Biomus.Game.Modes.Upgrades;
using Biomus.Game.Modes.Upgrades.Art;
using Biomus.Game.Services;
using Biomus.Game.Shell;

namespace Biomus.Game.Content;

/// <summary>
/// Lays out Bio mode as its scene file would, on the 720 x 1280 portrait canvas: the managers; the top bar
/// (cells and income, the chosen creature with its completion, crystals); the 3D view with the big cell
/// over it and the boost timers; the fact line; the tab bar (one tab per organ group, then bonus upgrades,
/// extras and creatures) with the purchase multiplier; one scrolling list per tab; the effects layer
/// (tap labels, bursting cells, refusal notices, "+n" labels, fly-ins, fireworks) and the popups.
/// </summary>
public static partial class BioScene
{
    public const string Name = "Bio";

    /// <summary>Screen groups shown as tabs (one list of purchase buttons each).</summary>
    public const int GroupTabs = 6;
    public const int BonusTab = GroupTabs, ExtrasTab = GroupTabs + 1, CreaturesTab = GroupTabs + 2;

    // the cell sits under the creature at the foot of the view, in front of the stand's edge
    public static readonly Vector2 CellCentre = new(360, 574);
    public const float CellSize = 150f;
    /// <summary>The part of the 3D view the creature is framed in: clear of the boosts, the side buttons and the cell.</summary>
    public static readonly Rect CreatureArea = new(100, 186, 520, 312);
    /// <summary>The same with the interface hidden: all but the buttons at the foot of the window.</summary>
    public static readonly Rect HiddenCreatureArea = new(0, 40, 720, 920);

    /// <summary>The objects a test or the benchmark wants to reach.</summary>
    public sealed class Refs : ScreenRefs<BioGameManager, BioUpgradeManager, BioUIController, BioUpgrade, BioUpgradeUpgrade, BioExtra>
    {
        public Button cellButton = null!, modeSwitch = null!;
        public Label cellsPerSecText = null!, multiplierText = null!;
        public GameObject creatureListParent = null!;
        public GameObject cellCounter = null!, crystalCounter = null!;
    }

    /// <summary>What the last build made (null when the content could not be read).</summary>
    public static Refs? Last { get => last.Value; private set => last.Value = value; }
    private static readonly PerWorld<Refs> last = new();

    public static void Build(World world) => Build(world, null);

    public static void Build(World world, BioContent? content)
    {
        Last = null;
        ModeContext.Begin(world, Name);
        Last = SceneKit.Load(() => content ?? BioContent.Default, c => BuildScene(world, c));
    }


    private static Refs BuildScene(World world, BioContent content)
    {
        var r = new Refs();
        var colorX2 = content.colorX2;

        // ---- managers ----
        var managers = new GameObject("Managers");
        r.managers = managers;
        SceneKit.Services(world, managers);

        var um = managers.AddComponent<BioUpgradeManager>();
        um.creatures = content.MakeCreatures();
        SceneKit.Tune(um, content.upgradeMultipliers);
        um.upgradeOfflineMax = content.MakeItem(content.extras[0], BioContent.ExtrasCreature, 0, 0);
        um.upgradeOfflineLength = content.MakeItem(content.extras[1], BioContent.ExtrasCreature, 0, 1);
        um.upgradeClickBonus = content.MakeItem(content.extras[2], BioContent.ExtrasCreature, 0, 2);
        r.upgradeManager = um;

        var gm = managers.AddComponent<BioGameManager>();
        SceneKit.Tune(gm, content.PrestigeMultipliers(), content.basicCellForClick, content.cellForClickBoost, content.colorX1, colorX2);
        gm.virusTime = content.virusTime;
        gm.earlierPrestigeTable = content.EarlierPrestigeMultipliers();
        r.gameManager = gm;

        var ui = managers.AddComponent<BioUIController>();
        ui.bioFacts = content.MakeFacts();
        r.ui = ui;

        // ---- 3D view ----
        var cam = SceneKit.View3D(Look.ViewBack, new Vector3(0f, 1.45f, 5.3f), new Vector3(0f, 0.25f, 0f));
        var creatures = BioCreatureObjects.Build(world, um);
        MouseOrbitZoom.Rig(cam, SceneKit.ViewRect);

        // ---- canvases ----
        var canvas = SceneKit.Canvas("Canvas");
        var fxCanvas = SceneKit.Canvas("EffectsCanvas", 5);
        var popupCanvas = SceneKit.Canvas("PopupCanvas", 10);
        var backdrops = SceneKit.Backdrop(canvas, Look.ViewBack);

        var main = new GameObject("Main", canvas);
        ui.guiMain = main;
        var view = HiddenInterfaceView.Set(creatures, cam, main, backdrops, CreatureArea, HiddenCreatureArea);
        BuildTopBar(r, main, ui, gm);
        BuildCell(r, main, ui, gm, fxCanvas, colorX2);
        SceneKit.Boosts(main, museum: false, colorX2, r, ui);
        SceneKit.FactLine(main, r, ui);
        SceneKit.HideButton(main, r, ui);

        SceneKit.SettingsGear(main, gm, r);
        // with facts off the creature's area grows down by the fact line's room: the cell, its glow, its burst
        // and its tap labels go down as far, so the cell stays under the creature instead of in front of it
        view.lowerFollowers = new[] { main.transform.Find("CellGlow"), r.cellButton.transform, fxCanvas.transform.Find("TapCells"), fxCanvas.transform.Find("TapLabels") }
            .OfType<Transform>().ToArray();
        r.modeSwitch = ModeSwitch.Build(main, "ModeMuseum", new Vector2(640, SceneKit.ViewRect.y + 410), new Vector2(140, 52), MusScene.Name, "icon/star", "mode.museum", Color.FromHex("#B08A3E")).GetComponent<Button>()!;

        BuildTabsAndPanels(r, canvas, ui, um, content);

        SceneKit.ShowButton(canvas, 1100, r, ui);

        // ---- effects layer; refusal notices above every popup ----
        SceneKit.BuildNotices(SceneKit.Canvas("NoticeCanvas", 40), Texts.Get("bio.not_enough_cells"), "icon/cell", ui);
        SceneKit.PlusLevels(fxCanvas, ui);
        ui.plusLevelRise = 80f;
        BuildFlyIns(r, ui, fxCanvas);
        SceneKit.Fireworks(fxCanvas, ui, "#FFC93C", "#7CFC9A", "#FF6FB5", "#6FD8FF", "#FFF27A");

        // ---- popups ----
        BuildPopups(r, popupCanvas, ui, gm);
        ModeServices.Build(popupCanvas, gm, ui);
        PrestigeUi.Build(main, popupCanvas, ui, gm);
        RewardScreens.Build(canvas, main, popupCanvas, ui, gm, SceneKit.ViewRect);
        var boosts = BoostScreen.Build(popupCanvas, ui, gm, r.premiumText, r.x2Left, r.x2ClicksLeft);
        // the pauses of play that may show an interstitial
        InterstitialPauses.OnClose(gm, boosts.shopClose, boosts.shopDim);
        InterstitialPauses.OnLeavingTab(gm, ui.ts!, r.tabClicks, CreaturesTab);
        InterstitialPauses.OnModeSwitch(gm, r.modeSwitch);
        VirusScreen.Build(main, popupCanvas, SceneKit.ViewRect, gm);

        // each creature's tab names are made here, so that choosing a creature makes no strings
        var tabNames = new string[content.creatures.Length + 1][];
        for (int c = 0; c < tabNames.Length; c++)
        {
            tabNames[c] = new string[GroupTabs];
            for (int g = 0; g < GroupTabs; g++) tabNames[c][g] = GroupTabName(content, g, c);
        }
        managers.AddComponent<ListRefresh>().Set(ui, () => um.currentCreature, c =>
        {
            var names = tabNames[c >= 0 && c < tabNames.Length - 1 ? (int)c : tabNames.Length - 1];
            for (int g = 0; g < GroupTabs && g < r.tabClicks.Length; g++)
                if (r.tabClicks[g].myName is { } l) l.text = names[g];
        });
        var guide = BioTutorialScreens.Build(r);
        SceneKit.LayOut(managers, canvas, fxCanvas, guide.gameObject, ui);
        CloseOnBack.Wire(popupCanvas);
        AnalyticsReporters.Build(r.tabClicks[^1].gameObject);

        Last = r;
        return r;
    }

    // ---------------- top bar and boosts ----------------

    private static void BuildTopBar(Refs r, GameObject main, BioUIController ui, BioGameManager gm)
    {
        var t = SceneKit.BuildTopBar(main, new SceneKit.TopBarSpec("CellsPill", "CellIcon", "icon/cell", UpgradeLook.Full, UpgradeLook.Text,
            "CellsPerSecText", "Creature", SceneLook.Pill, Look.Rim), r, ui, gm);
        r.cellCounter = t.moneyIcon.gameObject;
        r.crystalCounter = t.crystalIcon.gameObject;
        r.cellsPerSecText = t.incomeText;
    }

    // ---------------- popups ----------------

    private static void BuildPopups(Refs r, GameObject popupCanvas, BioUIController ui, BioGameManager gm)
    {
        SceneKit.BuildGiftPopup(popupCanvas, false, r, ui, gm);
        SceneKit.BuildUnlockedPopup(popupCanvas, Texts.Get("bio.new_organ_available"), UpgradeLook.LockTile, ui.CloseUnlocked, ui.AdsAdd10Percent, r, ui);
        SceneKit.BuildNoCrystalsPopup(popupCanvas,
            Texts.Get("bio.crystals_hint"), r, ui);
        SceneKit.BuildPriceSelector(popupCanvas, ui);
    }

    /// <summary>The colours of the Bio screen over the shared ones (the cards use the upgrade screen's palette).</summary>
    internal sealed class Look : SceneLook
    {
        public static readonly Color ViewBack = Color.FromHex("#0E3140");
        public static readonly Color Rim = Color.FromHex("#1F6E76");
        public static readonly Color Cell = Color.FromHex("#5FD67F");
        public static readonly Color CellEdge = Color.FromHex("#2F9E5A");
        public static readonly Color CellGlow = Color.FromHex("#7CFC9A55");
        public static readonly Color Nucleus = Color.FromHex("#3AAE6A");
        public static readonly Color Organelle = Color.FromHex("#FFD35A");
        public static readonly Color SmallCell = Color.FromHex("#A8F5BA");
    }
}

/// <summary>The game's scenes, registered with a world in build order.</summary>
public static class GameScenes
{
    public static void Register(World world)
    {
        BootScene.Register(world);
        world.Scenes.Register(BioScene.Name, BioScene.Build);
        world.Scenes.Register(MusScene.Name, MusScene.Build);
    }
}
