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
    /// <summary>
    /// The tab bar and the lists under it as they are built: the group tabs in the first row, the bonus,
    /// extras and last tab in the second; one panel per tab, with the scrolling lists collected in tab order.
    /// </summary>
    public sealed class Tabs
    {
        public GameObject bar = null!, panels = null!;
        public BioTabSwitcher switcher = null!;
        public SpriteWidget[] backs = Array.Empty<SpriteWidget>();
        public TabClick[] clicks = Array.Empty<TabClick>();
        public GameObject[] panelObjects = Array.Empty<GameObject>();
        public readonly List<ScrollView> scrolls = new();
        public readonly List<Table> tables = new();
        public MultiplierControl multiplier = null!;
        public int groups;

        public int BonusTab => groups;
        public int ExtrasTab => groups + 1;
        public int LastTab => groups + 2;

        /// <summary>A tab's panel: a rounded back, a scroll view over the panel area and the table it moves.</summary>
        public Table AddList(int tab, string name, int columns, Vector2 padding, float left)
        {
            var panel = AddPanel(tab, name);
            var svGo = new GameObject("Scroll", panel);
            var sv = svGo.AddComponent<ScrollView>();
            sv.pivot = Vector2.Zero;
            sv.size = new Vector2(720, PanelBottom - PanelTop - 12);
            Ui.Place(svGo, new Vector2(0, PanelTop + 6));
            var tableGo = new GameObject("Table", svGo);
            tableGo.transform.localPosition = new Vector3(left, 0, 0);
            var table = tableGo.AddComponent<Table>();
            table.columns = columns;
            table.padding = padding;
            sv.content = tableGo.transform;
            scrolls.Add(sv);
            tables.Add(table);
            return table;
        }

        /// <summary>A tab's panel with the rounded back of the panel area.</summary>
        public GameObject AddPanel(int tab, string name)
        {
            var panel = AddBarePanel(tab, name);
            Ui.Rounded(panel, "Back", new Vector2(360, (PanelTop + PanelBottom) / 2), new Vector2(712, PanelBottom - PanelTop), SceneLook.PanelBack, 26);
            return panel;
        }

        /// <summary>A tab's panel for a page that brings its own back.</summary>
        public GameObject AddBarePanel(int tab, string name) => panelObjects[tab] = new GameObject(name, panels);

        /// <summary>One list of purchase buttons per group tab, each as long as <paramref name="buttonsIn"/> says.</summary>
        public T[][] GroupLists<T>(Func<int, int> buttonsIn, Func<GameObject, string, T> make)
        {
            var all = new T[groups][];
            for (int g = 0; g < groups; g++)
            {
                var table = AddList(g, "GroupPanel" + g, 1, new Vector2(0, 8), 20);
                all[g] = Make(table, "Upgrade" + g + "_", buttonsIn(g), make);
            }
            return all;
        }

        /// <summary>The bonus upgrades, two per row.</summary>
        public T[] BonusList<T>(int count, Func<GameObject, string, T> make) =>
            Make(AddList(BonusTab, "BonusPanel", 2, new Vector2(5, 6), 20), "Bonus", count, make);

        /// <summary>The three extras in one row, with a note under them.</summary>
        public T[] ExtrasList<T>(Func<GameObject, string, T> make, string hint, float hintY)
        {
            var table = AddList(ExtrasTab, "ExtrasPanel", 3, new Vector2(6, 8), 12);
            var ex = Make(table, "Extra", 3, make);
            Ui.Note(panelObjects[ExtrasTab], "ExtrasHint", new Vector2(360, PanelTop + hintY), new Vector2(640, 70), 24, hint, UpgradeLook.Muted);
            return ex;
        }

        private static T[] Make<T>(Table table, string prefix, int count, Func<GameObject, string, T> make)
        {
            var a = new T[count];
            for (int i = 0; i < a.Length; i++) a[i] = make(table.gameObject, prefix + i);
            return a;
        }

        /// <summary>Hands the tabs and panels to the switcher once every panel is built.</summary>
        public void Finish(ScreenRefs r, ModeUIController ui)
        {
            switcher.tabs = backs;
            switcher.tabClicks = clicks;
            switcher.panels = panelObjects;
            r.tabs = switcher;
            r.tabClicks = clicks;
            r.panels = panelObjects;
            r.multiplierButton = multiplier.GetComponent<Button>()!;
            ui.upgradePanels = scrolls.ToArray();
            ui.upgradeTables = tables.ToArray();
        }
    }

    /// <summary>
    /// The tab bar: <paramref name="groups"/> group tabs of <paramref name="groupWidth"/> a
    /// <paramref name="groupStep"/> apart, then the bonus, extras and <paramref name="lastName"/> tabs; and
    /// the purchase multiplier at <paramref name="multiplierAt"/>, which steps the screen's manager through <paramref name="nextMultiplier"/>.
    /// </summary>
    public static Tabs BuildTabs(GameObject canvas, int groups, float groupWidth, float groupStep, Func<int, string> groupName, string lastName,
        Vector2 multiplierAt, Action nextMultiplier, ModeUIController ui)
    {
        var t = new Tabs { groups = groups };
        t.bar = ui.guiTabs = new GameObject("TabBar", canvas);
        t.panels = ui.guiUpgrades = new GameObject("Panels", canvas);
        var ts = t.switcher = ui.ts = t.bar.AddComponent<BioTabSwitcher>();
        ts.txtColorActive = UpgradeLook.OnAccent;
        ts.txtColorPassive = UpgradeLook.Text;

        int count = groups + 3;
        t.backs = new SpriteWidget[count];
        t.clicks = new TabClick[count];
        t.panelObjects = new GameObject[count];
        for (int g = 0; g < groups; g++)
            t.clicks[g] = Tab(t.bar, ts, g, new Vector2(12 + groupWidth / 2 + g * groupStep, TabRow1 + TabHeight / 2), new Vector2(groupWidth, TabHeight), groupName(g), null, out t.backs[g]);
        const float wideW = 174f;
        string[] names = { Texts.Get("hud.bonus"), Texts.Get("hud.extras"), lastName };
        string[] icons = { "icon/star", "icon/gear", "icon/heart" };
        for (int k = 0; k < 3; k++)
            t.clicks[groups + k] = Tab(t.bar, ts, groups + k, new Vector2(12 + wideW / 2 + k * (wideW + 8), TabRow2 + TabHeight / 2), new Vector2(wideW, TabHeight), names[k], icons[k], out t.backs[groups + k]);
        EvenRow(t.clicks, groups, 3);

        t.multiplier = MultiplierControl.Build(t.bar);
        t.multiplier.next = nextMultiplier;
        Ui.Place(t.multiplier.gameObject, multiplierAt);
        return t;
    }

    /// <summary>A chip's icon: its size, and its centre from the chip's left edge.</summary>
    private const float IconSize = 30f, IconInset = 24f;
    /// <summary>Where a chip's title box starts (the icon's right edge and a gap) and how far it stays from the right edge.</summary>
    private const float TitleStart = IconInset + IconSize / 2 + 9f, TitleEnd = 8f;

    /// <summary>
    /// The titles of a row of chips at one size: the largest, up to their own, at which every title fits its
    /// box; and each box cut to its title at the common largest step large text may take, so large text grows
    /// them all alike instead of the short ones only.
    /// </summary>
    private static void EvenRow(TabClick[] clicks, int from, int count)
    {
        var m = TextMeasure.Current;
        float size = 24f;
        for (int k = from; k < from + count; k++)
            if (clicks[k].myName is { } l)
                while (size > 16f && m.Measure(l.text, size).X > l.size.X) size -= 0.5f;
        float grow = TextSize.LargeFactor;
        for (int k = from; k < from + count; k++)
            if (clicks[k].myName is { } l && m.Measure(l.text, size).X > 0)
                grow = MathF.Min(grow, l.size.X / m.Measure(l.text, size).X);
        for (int k = from; k < from + count; k++)
        {
            if (clicks[k].myName is not { } l) continue;
            l.fontSize = size;
            l.size = new Vector2(MathF.Min(l.size.X, m.Measure(l.text, size).X * grow + 0.4f), l.size.Y);
        }
    }

    private static TabClick Tab(GameObject bar, BioTabSwitcher ts, int num, Vector2 pos, Vector2 size, string title, string? icon, out SpriteWidget back)
    {
        var go = Ui.Node(bar, "Tab" + num, pos);
        back = go.AddComponent<SpriteWidget>();
        back.spriteName = "rounded";
        back.cornerRadius = 16;
        back.size = size;
        back.color = SceneLook.TabPassive;
        var tc = go.AddComponent<TabClick>();
        tc.num = num;
        tc.ts = ts;
        tc.tabActive = new TabLook("rounded", UpgradeLook.Accent);
        tc.tabPassive = new TabLook("rounded", SceneLook.TabPassive);
        float textX = pos.X;
        if (icon != null)
        {
            var iconAt = new Vector2(pos.X - size.X / 2 + IconInset, pos.Y);
            var passive = Ui.Sprite(go, "IconPassive", icon, iconAt, new Vector2(IconSize, IconSize), UpgradeLook.IconBack, 10);
            var active = Ui.Sprite(go, "IconActive", icon, iconAt, new Vector2(IconSize, IconSize), UpgradeLook.OnAccent, 10);
            active.gameObject.SetActive(false);
            tc.iconPassive = passive.gameObject;
            tc.iconActive = active.gameObject;
            // the title's box starts a gap past the icon, so no title, however long or large, touches it
            textX = pos.X + (TitleStart - TitleEnd) / 2;
        }
        var label = Ui.Label(go, "Title", new Vector2(textX, pos.Y), new Vector2(size.X - (icon != null ? TitleStart + TitleEnd : 6), size.Y), 24, title);
        label.shadow = false;
        // a long word of a language (or of a creature's group) shrinks to the tab instead of touching its edges
        FitLabel.On(label, 18f);
        tc.myName = label;
        var badgeAt = new Vector2(pos.X + size.X / 2 - 8, pos.Y - size.Y / 2 + 8);
        var badge = Ui.Sprite(go, "New", "circle", badgeAt, new Vector2(22, 22), SceneLook.Badge);
        Ui.Sprite(badge.gameObject, "Dot", "circle", badgeAt, new Vector2(10, 10), Color.white);
        tc.iconNew = badge.gameObject;
        badge.gameObject.SetActive(false);
        return tc;
    }
}
