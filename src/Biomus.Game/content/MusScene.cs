using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Kit;
using Biomus.Game.Content.Scenes;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Modes.Economy.UI;
using Biomus.Game.Modes.Economy.Virus;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Navigation;
using Biomus.Game.Services;
using Biomus.Game.Modes.Upgrades;
using Biomus.Game.Modes.Upgrades.Art;

namespace Biomus.Game.Content;

/// <summary>
/// Lays out Museum mode on the 720 x 1280 canvas, in the style of the Bio screen: the managers; the top bar
/// (the chosen category's coins and income, the chosen exhibit with its completion, crystals); the 3D view
/// with the exhibit on its plinth and the tap medallion; the boost timers and the fact line; the tab bar
/// (the exhibit's groups, bonus upgrades, extras and the museum chooser) with the purchase multiplier and
/// the switch to Bio mode; the lists; the effects (tap labels, dust, notices, fly-ins, fireworks) and popups.
/// </summary>
public static partial class MusScene
{
    public const string Name = "Mus";
    public const int GroupTabs = 3;
    public const int BonusTab = GroupTabs, ExtrasTab = GroupTabs + 1, MuseumTab = GroupTabs + 2;

    public static readonly Vector2 TapCentre = new(604, 516);
    public const float TapSize = 150f;
    /// <summary>
    /// The part of the 3D view the exhibit and the front of its plinth are framed in: clear of the boosts, the
    /// side buttons and the fact line under the view.
    /// </summary>
    public static readonly Rect ExhibitArea = new(110, 180, 500, 458);
    /// <summary>The same with the interface hidden: all but the buttons at the foot of the window.</summary>
    public static readonly Rect HiddenExhibitArea = new(0, 40, 720, 1000);
    public const string CoinSprite = "icon/coin";

    public sealed class Refs : ScreenRefs<MusGameManager, MusUpgradeManager, MusUIController, MusUpgrade, MusUpgradeUpgrade, MusExtra>
    {
        public Button tapButton = null!, modeSwitch = null!;
        public Label incomeText = null!;
        public SpriteWidget coinIcon = null!;
        public MuseumChooser chooser = null!;
        public AdsLocker adsLocker = null!;
        public MusGalleryPopup.Refs gallery = null!;
        public Button galleryButton = null!;
        public NewExhibitMark newExhibit = null!;
        public BoostScreen.Refs boosts = null!;
        public MusShareView.Refs share = null!;
        public MusTutorial tutorial = null!;
        public VirusScreen.Refs virus = null!;
        public PrestigeButton prestigeButton = null!;
        public PrestigePopup prestigePopup = null!;
    }

    public static Refs? Last { get => last.Value; private set => last.Value = value; }
    private static readonly PerWorld<Refs> last = new();

    public static void Build(World world) => Build(world, null);

    public static void Build(World world, MusContent? content)
    {
        Last = null;
        ModeContext.Begin(world, Name);
        Last = SceneKit.Load(() => content ?? MusContent.Default, c => BuildScene(world, c));
    }


    private static Refs BuildScene(World world, MusContent content)
    {
        var r = new Refs();
        var managers = r.managers = new GameObject("Managers");
        SceneKit.Services(world, managers);
        r.adsLocker = managers.AddComponent<AdsLocker>();

        var um = managers.AddComponent<MusUpgradeManager>();
        um.museumCategories = content.MakeCategories();
        SceneKit.Tune(um, content.upgradeMultipliers);
        um.upgradeOfflineMax = content.MakeExtra(0);
        um.upgradeOfflineLength = content.MakeExtra(1);
        um.upgradeClickBonus = content.MakeExtra(2);
        r.upgradeManager = um;

        var gm = managers.AddComponent<MusGameManager>();
        int n = content.categories.Length;
        gm.moneys = new double[n];
        gm.globalBoosts = new double[n];
        SceneKit.Tune(gm, content.PrestigeMultipliers(), content.basicCellForClick, content.cellForClickBoost, content.colorX1, content.colorX2);
        r.gameManager = gm;

        var ui = managers.AddComponent<MusUIController>();
        ui.musFacts = content.MakeFacts();
        ui.currencySprites = Enumerable.Repeat(CoinSprite, n).ToArray();
        ui.currencyIconsForShop = ui.currencySprites;
        ui.currencyColors = content.categories.Select(c => c.coinColor).ToArray();
        r.ui = ui;

        // ---- 3D view ----
        var cam = SceneKit.View3D(Look.ViewBack, new Vector3(0f, 1.75f, 5.6f), new Vector3(0f, 0.75f, 0f));
        um.viewCamera = cam;
        MouseOrbitZoom.Rig<MusMouseOrbitZoom, MusRotationSetting>(cam, SceneKit.ViewRect);
        var exhibits = MusExhibitObjects.Build(world, um);

        // ---- canvases ----
        var canvas = SceneKit.Canvas("Canvas");
        var fx = SceneKit.Canvas("EffectsCanvas", 5);
        var popups = SceneKit.Canvas("PopupCanvas", 10);
        var backdrops = SceneKit.Backdrop(canvas, Look.ViewBack);

        var main = new GameObject("Main", canvas);
        ui.guiMain = main;
        HiddenInterfaceView.Set(exhibits, cam, main, backdrops, ExhibitArea, HiddenExhibitArea);
        var topBar = BuildTopBar(r, main, ui, gm);
        BuildTap(r, main, ui, gm, fx, content.colorX2);
        SceneKit.Boosts(main, museum: true, content.colorX2, r, ui);
        SceneKit.FactLine(main, r, ui);
        SceneKit.HideButton(main, r, ui);
        SceneKit.SettingsGear(main, gm, r);

        BuildTabsAndPanels(r, canvas, ui, um, content);

        SceneKit.ShowButton(canvas, 1196, r, ui);

        SceneKit.BuildNotices(SceneKit.Canvas("NoticeCanvas", 40), Texts.Get("mus.not_enough_coins"), CoinSprite, ui);
        ui.plusLevelParent = SceneKit.PlusLevels(fx, ui);
        BuildDust(um, fx);
        ui.cellTweener = SceneKit.FlyGroup(fx, "CoinFlyIn", CoinSprite, UpgradeLook.Accent, 34, r.coinIcon.gameObject);
        ui.crystalsTweener = SceneKit.FlyGroup(fx, "CrystalFlyIn", "icon/crystal", Look.Crystal, 38, r.premiumText.gameObject);
        SceneKit.Fireworks(fx, ui, "#FFC93C", "#7FC6FF", "#FF6FB5", "#8EE07A", "#FFF27A");

        BuildPopups(r, popups, ui, gm);
        ModeServices.Build(popups, gm, ui);
        (r.prestigeButton, r.prestigePopup) = PrestigeUi.Build(main, popups, ui, gm);
        r.virus = VirusScreen.Build(main, popups, SceneKit.ViewRect, gm);
        r.share = MusShareView.Build(canvas, ui, gm, SceneKit.ViewRect);
        r.boosts = BoostScreen.Build(popups, ui, gm, r.premiumText, r.x2Left, r.x2ClicksLeft, giftChoices: false);
        RewardScreens.Build(canvas, main, popups, ui, gm, SceneKit.ViewRect, share: false, tutorialRunning: MusTutorial.Running);
        r.gallery = MusGalleryPopup.Build(popups, um, ui, gm);
        r.galleryButton = GalleryOpener(topBar);
        // finishing an exhibit marks the exhibit list (the museum tab) and the gallery opener as new
        ui.newCreatureIcon = r.tabClicks[MuseumTab].iconNew;
        r.newExhibit = NewExhibitMark.Follow(r.galleryButton.gameObject, ui.newCreatureIcon, new Vector2(508, 16));
        OpenGalleryFrom(r.galleryButton, r.gallery, r.newExhibit);
        // the pauses of play that may show an interstitial
        InterstitialPauses.OnClose(gm, r.boosts.shopClose, r.boosts.shopDim, r.gallery.close, r.gallery.dim);
        InterstitialPauses.OnLeavingTab(gm, ui.ts!, r.tabClicks, MuseumTab);
        InterstitialPauses.OnModeSwitch(gm, r.modeSwitch);

        r.tutorial = MusTutorialScreens.Build(r);
        SceneKit.LayOut(managers, canvas, fx, r.tutorial.gameObject, ui);
        CloseOnBack.Wire(popups);
        managers.AddComponent<ListRefresh>().Set(ui, () => ((long)um.currentCategory << 32) | (uint)um.currentCreature, key =>
        {
            int cat = (int)(key >> 32), exh = (int)(uint)key;
            for (int g = 0; g < GroupTabs && g < r.tabClicks.Length; g++)
                if (r.tabClicks[g].myName is { } l) l.text = GroupTabName(content, g, cat, exh);
        });
        Last = r;
        return r;
    }

    // ---------------- top bar ----------------

    private static GameObject BuildTopBar(Refs r, GameObject main, MusUIController ui, MusGameManager gm)
    {
        var t = SceneKit.BuildTopBar(main, new SceneKit.TopBarSpec("CoinsPill", "CoinIcon", CoinSprite, UpgradeLook.Accent, Color.white,
            "CoinsPerSecText", "Exhibit", Color.white, Look.Rim), r, ui, gm);
        var skin = t.moneyIcon.gameObject.AddComponent<CoinSkiner>();
        skin.mySprite = t.moneyIcon;
        skin.coinSprites = ui.currencySprites;
        ui.whereToChange_skiners = new[] { skin };
        r.coinIcon = t.moneyIcon;
        r.incomeText = t.incomeText;
        ui.tweenDefault = t.crystalIcon.gameObject;
        return t.bar;
    }

    // ---------------- popups ----------------

    private static void BuildPopups(Refs r, GameObject popups, MusUIController ui, MusGameManager gm)
    {
        SceneKit.BuildGiftPopup(popups, true, r, ui, gm);

        SceneKit.BuildUnlockedPopup(popups, Texts.Get("mus.new_part_restore"), Color.white, ui.CloseUnlocked, ui.AdsAdd10Percent, r, ui);

        SceneKit.BuildNoCrystalsPopup(popups,
            Texts.Get("mus.crystals_hint"), r, ui);
        var ps = SceneKit.BuildPriceSelector(popups, ui);
        if (ps.btnVideo != null) ps.btnVideo.onClick += ui.PriceSelectorLeft;
        if (ps.btnCells != null) ps.btnCells.onClick += ui.PriceSelectorRight;
    }

    /// <summary>The exhibit pill of the top bar opens the gallery.</summary>
    private static Button GalleryOpener(GameObject bar)
    {
        var go = Ui.Node(bar, "GalleryButton", new Vector2(404, 60));
        go.AddComponent<HitArea>().size = new Vector2(208, 92);
        var b = go.AddComponent<Button>();
        b.pressedScale = 1f;
        Ui.Sprite(go, "Mark", "icon/heart", new Vector2(494, 30), new Vector2(26, 26), UpgradeLook.Accent, 13);
        return b;
    }

    private static void OpenGalleryFrom(Button b, MusGalleryPopup.Refs g, NewExhibitMark mark) =>
        b.onClick += () =>
        {
            mark.Seen();
            if (!g.popup.ActiveSelf) g.popup.SetActive(true);
        };

    /// <summary>The colours of the museum screen over the shared ones: the Bio layout in warm gallery tones.</summary>
    internal sealed class Look : SceneLook
    {
        public static readonly Color ViewBack = Color.FromHex("#2A2233");
        public static readonly Color Rim = Color.FromHex("#B08A3E");
        public static readonly Color TapRim = Color.FromHex("#8A6A2A");
        public static readonly Color TapFace = Color.FromHex("#3A2F22");
        public static readonly Color TapGlow = Color.FromHex("#FFD36A44");
        public static readonly Color Dust = Color.FromHex("#D8C7A6");
        public static readonly Color Stone = Color.FromHex("#8F8272");
        public static readonly Color ModeFace = Color.FromHex("#2F9E5A");
    }
}
