using System.Globalization;
using System.Numerics;
using System.Text;
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Services;

namespace Biomus.Game.Shell;

/// <summary>
/// The achievements page of the settings (both modes): how many are earned, and a grid of tiles, one per
/// achievement, earned ones lit with the date they were earned, the others with their progress bar and
/// figure ("734 / 1 000 taps"); hidden ones show "?" until earned. The grid scrolls by wheel and drag, and
/// Tab (or the pad) moves an outline through its tiles, scrolling the outlined one into view. In a landscape
/// window the page takes most of the window's width and its grid more columns.
/// </summary>
public sealed class AchievementsPage : SettingsPage
{
    public const float TileH = 212f, Gap = 14f, MinTileW = 290f;

    public sealed class Tile
    {
        public GameObject root = null!;
        public Button button = null!;
        public SpriteWidget face = null!, icon = null!, fill = null!, barBack = null!, lockMark = null!;
        public Label title = null!, goal = null!, figure = null!, reward = null!;
    }

    public readonly List<Tile> tiles = new();
    public ScrollView? list;
    public Label? summary;
    public SpriteWidget? summaryFill;
    public Achievements? model;

    private double[] values = Array.Empty<double>();
    private readonly StringBuilder sb = new(64), num = new(24);
    private float refresh;
    private GameObject? lastFocused;

    protected override void OnOpened()
    {
        Lay();
        Refresh();
        list?.ResetPosition();
    }

    protected override void Update()
    {
        if (!isOpen) return;
        Lay();
        FollowFocus();
        refresh -= Time.unscaledDeltaTime;
        if (refresh > 0) return;
        Refresh();
    }

    /// <summary>A tile outlined by Tab is scrolled fully into the view, with a little of the next row showing.</summary>
    private void FollowFocus()
    {
        var f = KeyCommands.Current.Focused;
        if (f == lastFocused) return;
        lastFocused = f;
        if (f == null || list == null) return;
        foreach (var t in tiles)
        {
            if (t.root != f) continue;
            ScrollIntoView(t);
            return;
        }
    }

    public void ScrollIntoView(Tile t)
    {
        if (list == null) return;
        var view = list.GetCanvasRect();
        var r = t.face.GetCanvasRect();
        float margin = TileH * 0.35f;
        float dy = 0;
        if (r.y < view.y + 4) dy = view.y + 4 - r.y;
        else if (r.y + r.height > view.y + view.height - margin) dy = view.y + view.height - margin - (r.y + r.height);
        if (dy == 0) return;
        list.MoveRelative(new Vector2(0, dy));
        list.MoveRelative(list.RestrictionOffset());
    }

    /// <summary>Writes every tile from the save as it is now.</summary>
    public void Refresh()
    {
        refresh = 1f;
        var m = model;
        if (m == null) return;
        if (values.Length != m.Count) values = new double[m.Count];
        m.Progress(values);
        string lang = Texts.Language;
        int earned = 0;
        for (int i = 0; i < m.Count && i < tiles.Count; i++)
        {
            var e = m.entries[i];
            var t = tiles[i];
            bool done = m.IsEarned(i);
            if (done) earned++;
            bool secret = e.hidden && !done;
            t.face.color = done ? Earned : UpgradeLook.Card;
            t.icon.spriteName = secret ? "icon/lock" : m.IconOf(i);
            t.icon.color = done ? UpgradeLook.Accent : UpgradeLook.LockTile;
            t.lockMark.gameObject.SetActive(!done && !secret);
            t.title.text = secret ? "?" : Texts.In(lang, m.NameKeyOf(i));
            t.goal.text = secret ? Texts.In(lang, "achievement.page.hiddenGoal") : Goal(m, e, lang);
            t.barBack.gameObject.SetActive(!secret && !done);
            t.fill.fillAmount = (float)Math.Clamp(values[i] / e.goal, 0, 1);
            t.figure.color = done ? UpgradeLook.Accent : UpgradeLook.Muted;
            if (done)
            {
                var at = m.EarnedAt(i);
                t.figure.text = at is { } d ? Texts.In(lang, "achievement.page.earned").Replace("{date}", Date(d, lang)) : "\u2713";
            }
            else t.figure.text = secret ? "" : Figure(e, values[i], lang);
            t.reward.text = "+" + e.crystals.ToString(CultureInfo.InvariantCulture);
        }
        if (summary != null)
            summary.text = Texts.In(lang, "achievement.page.summary")
                .Replace("{earned}", earned.ToString(CultureInfo.InvariantCulture)).Replace("{total}", m.Count.ToString(CultureInfo.InvariantCulture));
        if (summaryFill != null) summaryFill.fillAmount = m.Count > 0 ? earned / (float)m.Count : 0;
    }

    static readonly Color Earned = Color.FromHex("#1D5A4A");

    /// <summary>"Tap 1 000 times", "Complete the Dog".</summary>
    public static string Goal(Achievements m, AchievementContent.Entry e, string lang)
    {
        string key = AchievementTexts.GoalKey(e.counter);
        if (e.goal == 1 && Texts.Has(key + ".one")) key += ".one";
        string text = Texts.In(lang, key);
        if (text.Contains("{goal}"))
        {
            var sb = new StringBuilder();
            string goal = e.counter is AchievementCounter.away or AchievementCounter.playSeconds
                ? AchievementTexts.Unit(e.counter, e.goal / 3600, AchievementTexts.Number(sb, e.goal / 3600).ToString(), lang)
                : AchievementTexts.Number(sb, e.goal).ToString();
            text = text.Replace("{goal}", goal);
        }
        if (text.Contains("{name}")) text = text.Replace("{name}", NameOf(m, e, lang));
        return text;
    }

    private static string NameOf(Achievements m, AchievementContent.Entry e, string lang)
    {
        bool ru = lang == Texts.Russian;
        switch (e.counter)
        {
            case AchievementCounter.creature when m.bio != null && e.creature < m.bio.creatures.Length:
                var c = m.bio.creatures[e.creature];
                return ru ? c.ruName : c.myName;
            case AchievementCounter.exhibit when m.mus != null && e.category < m.mus.categories.Length && e.exhibit < m.mus.categories[e.category].exhibits.Length:
                var x = m.mus.categories[e.category].exhibits[e.exhibit];
                return ru ? x.ruName : x.myName;
            case AchievementCounter.hall when m.mus != null && e.category < m.mus.categories.Length:
                var h = m.mus.categories[e.category];
                return ru ? h.ruName : h.myName;
            default: return "";
        }
    }

    /// <summary>"734 / 1 000 taps"; times in whole hours.</summary>
    public string Figure(AchievementContent.Entry e, double value, string lang)
    {
        double v = value, g = e.goal;
        if (e.counter is AchievementCounter.away or AchievementCounter.playSeconds) { v = Math.Floor(v / 3600); g /= 3600; }
        sb.Clear();
        sb.Append(AchievementTexts.Number(num, v)).Append(" / ").Append(AchievementTexts.Number(num, g));
        return AchievementTexts.Unit(e.counter, g, sb.ToString(), lang);
    }

    public static string Date(DateTime d, string lang) => lang == Texts.English
        ? d.ToString("d MMM yyyy", CultureInfo.InvariantCulture)
        : d.ToString("dd.MM.yyyy", CultureInfo.InvariantCulture);

    // ---------------- building ----------------

    /// <summary>Builds the page under <paramref name="parent"/> (a canvas) for the window's shape, its window closed.</summary>
    public static AchievementsPage Build(GameObject parent, Achievements? model)
    {
        var root = new GameObject("Achievements", parent);
        var page = root.AddComponent<AchievementsPage>();
        page.model = model;
        page.Lay();
        return page;
    }

    private Vector2 laidSize = new(-1, -1);

    /// <summary>The room a centred window of the settings' canvas has, in its units (the design's 720 x 1280, or wider in a landscape window).</summary>
    public static Vector2 Room()
    {
        var rule = ShapeRule.Current;
        float k = rule.PopupScale > 0 ? rule.PopupScale : 1f;
        return new Vector2(MathF.Max(UIRoot.Width, rule.Canvas.X / k), MathF.Max(UIRoot.Height, rule.Canvas.Y / k));
    }

    /// <summary>The window's width for a room that wide: the settings' width, or most of a landscape window's.</summary>
    public static float PanelWidthFor(float roomWidth) =>
        roomWidth >= 1200f ? MathF.Min(1400f, roomWidth - 120f) : MathF.Min(680f, roomWidth - 40f);

    /// <summary>The window's height: clear of the ad banner's strip at the bottom (as a centred window, at both ends).</summary>
    public static float PanelHeightFor(float roomHeight) =>
        MathF.Min(1040f, roomHeight - 2f * (MathF.Max(ScreenInset.Bottom, 100f) + 20f));

    /// <summary>Builds the window again when the room it has changed (a window turned landscape or back, a banner came), open or not.</summary>
    private void Lay()
    {
        var room = Room();
        var size = new Vector2(PanelWidthFor(room.X), PanelHeightFor(room.Y));
        if (size == laidSize && window != null) return;
        laidSize = size;
        bool open = isOpen;
        var old = window;
        tiles.Clear();
        lastFocused = null;
        // the window is laid out in the design's units: the page and its canvas stand at the design's place
        // meanwhile (the layout places the page itself, as one of the canvas's windows, or the whole canvas)
        var placed = new List<(Transform t, Vector3 at, Vector3 scale)>();
        for (var t = gameObject.transform; t != null; t = t.Parent)
        {
            placed.Add((t, t.localPosition, t.localScale));
            t.localPosition = Vector3.Zero;
            t.localScale = Vector3.One;
        }
        BuildWindowFor(size.X, size.Y, room);
        foreach (var (t, at, scale) in placed)
        {
            t.localPosition = at;
            t.localScale = scale;
        }
        if (old != null) GameObject.Destroy(old);
        window!.SetActive(open);
        if (open) Refresh();
    }

    private void BuildWindowFor(float panelW, float panelH, Vector2 room)
    {
        float cx = UIRoot.Width / 2, left = cx - panelW / 2;
        var panel = BuildWindow(this, gameObject, panelW, panelH, "achievement.page.title", out float top);
        if (panel.transform.Find("HeaderGlyph")?.gameObject.GetComponent<SpriteWidget>() is { } glyph) glyph.spriteName = "icon/star";
        // the dim covers the whole room, however wide
        if (window!.transform.Find("Dim")?.gameObject.GetComponent<SpriteWidget>() is { } dim) dim.size = room;

        float y = top + 122;
        summary = Ui.Label(panel, "Summary", new Vector2(left + 40, y), new Vector2(panelW * 0.5f, 36), 26, "", UpgradeLook.Muted, TextAlign.Left);
        summary.shadow = false;
        float barW = MathF.Min(panelW * 0.4f, 420f);
        summaryFill = Ui.Gauge(panel, "SummaryBar", new Vector2(left + panelW - 40 - barW / 2, y), new Vector2(barW, 16), UpgradeLook.BarBack, UpgradeLook.Accent, out _);

        float viewTop = y + 34, viewBottom = top + panelH - 26;
        float viewW = panelW - 40, viewH = viewBottom - viewTop;
        var listGo = Ui.Node(panel, "List", new Vector2(cx, viewTop + viewH / 2));
        var sv = listGo.AddComponent<ScrollView>();
        sv.movement = ScrollMovement.Vertical;
        sv.size = new Vector2(viewW, viewH);
        sv.wheelStep = TileH * 0.6f;
        list = sv;
        var content = sv.content.gameObject;
        Ui.Place(content, new Vector2(cx, viewTop));

        int count = model?.Count ?? 0;
        int cols = Math.Max(1, (int)((viewW + Gap) / (MinTileW + Gap)));
        float tileW = (viewW - Gap * (cols - 1)) / cols;
        for (int i = 0; i < count; i++)
        {
            int row = i / cols, col = i % cols;
            float tx = cx - viewW / 2 + col * (tileW + Gap) + tileW / 2;
            float ty = viewTop + 6 + row * (TileH + Gap) + TileH / 2;
            tiles.Add(BuildTile(content, i, new Vector2(tx, ty), tileW));
        }
    }

    private static Tile BuildTile(GameObject content, int i, Vector2 c, float w)
    {
        var t = new Tile();
        var edge = Ui.Sprite(content, "Tile" + i, SpriteCatalog.Rounded, c, new Vector2(w, TileH), UpgradeLook.CardEdge, 20);
        edge.raycastTarget = true;
        t.root = edge.gameObject;
        t.face = Ui.Sprite(t.root, "Face", SpriteCatalog.Rounded, c, new Vector2(w - 4, TileH - 4), UpgradeLook.Card, 18);
        t.button = t.root.AddComponent<Button>();
        t.button.pressedScale = 1f;
        t.button.tintTarget = t.face;
        float l = c.X - w / 2, top = c.Y - TileH / 2;
        Ui.Sprite(t.root, "IconBack", "circle", new Vector2(l + 46, top + 46), new Vector2(64, 64), UpgradeLook.IconBack);
        t.icon = Ui.Sprite(t.root, "Icon", "icon/star", new Vector2(l + 46, top + 46), new Vector2(50, 50), UpgradeLook.Accent, 14);
        t.lockMark = Ui.Sprite(t.root, "Lock", "icon/lock", new Vector2(l + 70, top + 70), new Vector2(24, 24), UpgradeLook.Muted, 6);
        t.title = Ui.Label(t.root, "Title", new Vector2(l + 88, top + 32), new Vector2(w - 104, 36), 26, "", UpgradeLook.Text, TextAlign.Left);
        FitLabel.On(t.title, 16f);
        t.goal = Ui.Label(t.root, "Goal", new Vector2(l + 88, top + 86), new Vector2(w - 104, 64), 20, "", UpgradeLook.Muted, TextAlign.Left);
        t.goal.wrap = true;
        t.goal.shadow = false;
        t.fill = Ui.Gauge(t.root, "Bar", new Vector2(c.X, top + 146), new Vector2(w - 40, 14), UpgradeLook.BarBack, UpgradeLook.Full, out t.barBack);
        // the figure (or the date earned) at the lower left, the crystals it pays at the lower right
        t.figure = Ui.Label(t.root, "Figure", new Vector2(l + 20, top + 182), new Vector2(w - 110, 30), 22, "", UpgradeLook.Muted, TextAlign.Left);
        t.figure.shadow = false;
        FitLabel.On(t.figure, 16f);
        Ui.Sprite(t.root, "Crystal", "icon/crystal", new Vector2(c.X + w / 2 - 66, top + 182), new Vector2(24, 24), SceneLook.Crystal, 6);
        t.reward = Ui.Label(t.root, "Reward", new Vector2(c.X + w / 2 - 50, top + 182), new Vector2(44, 28), 22, "", UpgradeLook.Accent, TextAlign.Left);
        t.reward.shadow = false;
        t.button.onClick += () => SettingsSounds.Click();
        return t;
    }
}
