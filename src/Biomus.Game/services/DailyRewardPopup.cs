using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Navigation;

namespace Biomus.Game.Services;

/// <summary>The daily calendar window (seven day tiles and the claim button), its offline notice and the calendar button.</summary>
public static class DailyRewardPopup
{
    public sealed class Refs
    {
        public DailyRewardsController controller = null!;
        public GameObject window = null!, offline = null!, openButton = null!, marks = null!;
        public Button claim = null!, close = null!, open = null!;
    }

    public static Refs? Last { get => last.Value; private set => last.Value = value; }
    private static readonly PerWorld<Refs> last = new();

    static readonly Color ActiveTile = Color.FromHex("#FFC93C");
    static readonly Color ClaimedTile = Color.FromHex("#2F9E5A");

    /// <summary>Builds the controller and its window under <paramref name="popupCanvas"/>, the calendar button on <paramref name="buttonParent"/> at <paramref name="buttonAt"/>.</summary>
    public static Refs Build(GameObject popupCanvas, GameObject buttonParent, Vector2 buttonAt, MetaContent meta, Func<bool>? tutorialRunning = null)
    {
        var r = new Refs();
        var holder = new GameObject("DailyRewards", popupCanvas);
        var c = holder.AddComponent<DailyRewardsController>();
        r.controller = c;
        c.rewardsPeriod = meta.period;
        c.dailyRewards = meta.MakeDays();
        c.rewardItemSprites = meta.MakeLooks();
        c.useOpenButton = true;
        c.useUIGenerator = true;
        c.useTable = true;
        c.tableGridType = TableGridType.Custom;
        c.needDragScrollView = false;
        c.tutorialRunning = tutorialRunning ?? TutorialRunning;

        var window = Ui.PopupShell(holder, "DailyPopup", new Vector2(660, 840), out var panel, out var dim);
        window.AddComponent<PopupGuard>(); // it opens by itself when a new day's reward is there
        r.window = window;
        c.dailyPopup = window;
        Ui.Sprite(panel, "IconBack", "circle", 0, -350, 110, 110, UpgradeLook.IconBack);
        Ui.Sprite(panel, "Icon", "icon/gift", 0, -350, 72, 72, UpgradeLook.Accent, 18);
        Ui.Text(panel, "Title", Texts.Get("daily.daily_reward"), 0, -272, 600, 40, UpgradeLook.Accent, TextAlign.Center);
        var hint = Ui.Text(panel, "Hint", Texts.Get("daily.hint"), 0, -224, 600, 26, UpgradeLook.Muted, TextAlign.Center);
        hint.wrap = true;

        var content = Ui.Node(panel, "Calendar", 0, 0);
        c.dailyRewardContainer = content;
        // three tiles a row; a last day alone on its row spans the row
        var tiles = Ui.Node(content, "Tiles", -TileStep, -120);
        var grid = tiles.AddComponent<Grid>();
        grid.cellWidth = TileStep;
        grid.cellHeight = 150;
        grid.maxPerLine = Columns;
        grid.onReposition += () => WidenLoneLastTile(c, grid);
        c.rewardItemsContainer = tiles;
        c.rewardItemTemplate = Tile;
        c.customTableGridCols = Columns;

        var claimBtn = Ui.Pill(content, "BtnClaim", 0, 316, 400, 84, UpgradeLook.Accent, Texts.Get("daily.claim"), UpgradeLook.OnAccent, 34, "icon/gift");
        r.claim = claimBtn;
        c.claimButton = claimBtn.gameObject.AddComponent<ClaimButton>();
        c.claimButton.drc = c;

        r.close = Ui.Close(panel, 290, -380);
        r.close.onClick += c.CloseRewardsWindow;
        dim.onClick += c.CloseRewardsWindow;

        // no network time: a short notice that does not hold the screen
        var offline = new GameObject("DailyOffline", holder);
        var band = Ui.Sprite(offline, "Back", "rounded", 360, 220, 640, 96, Color.FromHex("#C2414AEE"), 28);
        Ui.Sprite(offline, "Icon", "icon/clock", 90, 220, 48, 48, UpgradeLook.Text, 12);
        var msg = Ui.Text(offline, "Text", Texts.Get("daily.no_connection"), 130, 220, 540, 28, UpgradeLook.Text);
        msg.wrap = true;
        band.raycastTarget = false;
        offline.AddComponent<SelfHide>().seconds = 3f;
        offline.SetActive(false);
        c.offlineDialog = offline;
        r.offline = offline;

        // the calendar button at the side of the 3D view
        var open = Ui.Node(buttonParent, "DailyButton", buttonAt.X - buttonParent.transform.position.X, buttonAt.Y - buttonParent.transform.position.Y);
        open.AddComponent<HitArea>().size = new Vector2(84, 84);
        Ui.Sprite(open, "Back", "circle", 0, 0, 76, 76, Color.FromHex("#06202ACC"));
        var face = Ui.Sprite(open, "Face", "circle", 0, 0, 66, 66, UpgradeLook.IconBack);
        Ui.Sprite(open, "Glyph", "icon/gift", 0, -2, 42, 42, UpgradeLook.Accent, 10);
        // the day's marker, kept under a node of its own so the guide can hide it while it runs
        var marks = Ui.Node(open, "Marks");
        var badge = Ui.Sprite(marks, "Badge", "circle", 26, -26, 22, 22, Color.FromHex("#FF5A5F"));
        badge.gameObject.AddComponent<TweenScale>().Also(t => { t.from = Vector3.One; t.to = new Vector3(1.25f, 1.25f, 1); t.duration = 0.6f; t.style = TweenStyle.PingPong; });
        var openBtn = open.AddComponent<Button>();
        openBtn.tintTarget = face;
        openBtn.onClick += c.OpenRewardsWindow;
        c.openButton = open;
        r.openButton = open;
        r.marks = marks;
        r.open = openBtn;

        window.SetActive(false);
        Last = r;
        return r;
    }

    /// <summary>The guided first minutes run while nothing has been bought and no prestige was taken.</summary>
    public static bool TutorialRunning() =>
        Prefs.GetInt("Upgrade0_0_0", 0) == 0 && Prefs.GetInt("Upgrade0_5_2", 0) == 0 && Prefs.GetInt(BioGameManager.PrestigeUsedKey, 0) == 0;

    public const int Columns = 3;
    public const float TileStep = 206f, TileWidth = 192f, TileHeight = 138f;

    private static DailyRewardItemView Tile(GameObject parent)
    {
        var go = new GameObject("Day", parent);
        var v = go.AddComponent<DailyRewardItemView>();
        var shadow = Ui.Sprite(go, "Shadow", "rounded", 0, 5, TileWidth, TileHeight, UpgradeLook.CardShadow, 20);
        var face = Ui.Sprite(go, "Face", "rounded", 0, 0, TileWidth, TileHeight, UpgradeLook.Card, 20);
        var active = Ui.Sprite(go, "Active", "rounded", 0, 0, TileWidth, TileHeight, ActiveTile, 20);
        v.activeBg = active.gameObject;
        v.claimedBg = new GameObject("Claimed", go);
        var claimed = Ui.Sprite(v.claimedBg, "Back", "rounded", 0, 0, TileWidth, TileHeight, ClaimedTile, 20);
        v.backs = new[] { shadow, face, active, claimed };
        v.width = TileWidth;
        v.dayLabel = Ui.Text(go, "DayLabel", "", 0, -44, TileWidth - 70, 26, UpgradeLook.Text, TextAlign.Center);
        v.dayColorOn = UpgradeLook.OnAccent;
        v.dayColorOff = UpgradeLook.Muted;
        v.amountColor = UpgradeLook.Text;
        var icons = new SpriteWidget[3];
        var amounts = new Label[3];
        for (int i = 0; i < 3; i++)
        {
            icons[i] = Ui.Sprite(go, "Icon" + i, "icon/star", 0, 0, 44, 44, UpgradeLook.Text, 10);
            amounts[i] = Ui.Text(go, "Amount" + i, "", 0, 44, 60, 24, UpgradeLook.Text, TextAlign.Center);
        }
        v.icons = icons;
        v.iconColor = IconColor;
        v.amounts = amounts;
        v.rewardValueLabel = Ui.Text(go, "Value", "", 0, 50, TileWidth - 10, 26, UpgradeLook.Text, TextAlign.Center);
        var check = new GameObject("Check", v.claimedBg);
        check.transform.localPosition = new Vector3(TileWidth / 2 - 24, -46, 0);
        Ui.Sprite(check, "Back", "circle", 0, 0, 30, 30, UpgradeLook.Text);
        Ui.Sprite(check, "Mark", "icon/check", 0, 0, 24, 24, ClaimedTile, 8);
        v.cornerMark = check.transform;
        return v;
    }

    // the last tile alone on its row moves to the row's middle and spreads over the whole row
    private static void WidenLoneLastTile(DailyRewardsController c, Grid grid)
    {
        int n = c.rewardItemViews.Count;
        if (n == 0 || n % Columns != 1) return;
        var last = c.rewardItemViews[n - 1];
        if (last == null || last.destroyed) return;
        var p = last.transform.localPosition;
        last.transform.localPosition = new Vector3((Columns - 1) / 2f * grid.cellWidth, p.Y, p.Z);
        last.Widen(TileWidth + (Columns - 1) * grid.cellWidth);
    }

    /// <summary>Crystals blue, lucky spins violet, time travel green.</summary>
    public static Color IconColor(string icon) => icon switch
    {
        "icon/crystal" => Color.FromHex("#3D8FD1"),
        "icon/star" => UpgradeLook.Video,
        "icon/clock" => Color.FromHex("#2F9E5A"),
        _ => UpgradeLook.IconBack,
    };

    private static T Also<T>(this T t, Action<T> a) { a(t); return t; }
}

/// <summary>
/// Markers that call the player to a button (the calendar's dot, the wheel's spin count) stay hidden while
/// the mode's guide runs, since the guide holds every other control; they show again when it ends.
/// </summary>
public sealed class GuideHidesMarkers : Component
{
    public GameObject[] markers = Array.Empty<GameObject>();
    /// <summary>True while a guide holds the screen; by default the guide of whichever mode is loaded.</summary>
    public Func<bool> guideRunning = GuideShowing;
    private bool? hidden;

    public static bool GuideShowing() =>
        BioTutorial.Instance is { isTutorial: true } || Biomus.Game.Modes.Navigation.MusTutorial.Instance is { isTutorial: true };

    protected override void LateUpdate()
    {
        bool hide = guideRunning();
        if (hide == hidden) return;
        hidden = hide;
        foreach (var m in markers) if (m != null && m.ActiveSelf == hide) m.SetActive(!hide);
    }
}

/// <summary>Hides its object a few seconds after it shows.</summary>
public sealed class SelfHide : Component
{
    public float seconds = 3f;
    private float left;
    protected override void OnEnable() => left = seconds;
    protected override void Update()
    {
        left -= Time.unscaledDeltaTime;
        if (left <= 0) gameObject.SetActive(false);
    }
}
