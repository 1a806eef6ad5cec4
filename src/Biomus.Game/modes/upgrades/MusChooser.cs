/*
 * Builds and runs a touch page that lists exhibits hall by hall, where a tap plays an open one or
 * tries to unlock a locked one. Build creates the widgets once, with one pill per hall and enough
 * tiles for the largest hall; Refresh then repaints those same tiles for whichever hall is shown.
 * Taps go to the upgrade manager, whose chosen and unlocked events lead back to Refresh, and a
 * half-second timer repaints as well. The hall being listed and the hall being played are separate
 * values, so browsing does not change what is played.
 */
using System.Numerics;
using System.Text;
using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Kit;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Upgrades.UI;

namespace Biomus.Game.Modes.Upgrades;

/// <summary>
/// The museum's hall and exhibit chooser on its tab page: one pill per category (its coins and balance,
/// tap to show its exhibits) and a grid of exhibit tiles (portrait, name, completion or price). An open
/// exhibit is chosen on a tap; a locked one is bought by its price (coins of the chosen hall, crystals or a
/// video); one that waits for its predecessor says which.
/// </summary>
public sealed class MuseumChooser : Component
{
    public MusUpgradeManager? manager;
    public MusUIController? ui;
    /// <summary>
    /// Stays -1 until ShowCategory accepts a hall, and Refresh does nothing while it is negative.
    /// </summary>
    public int shownCategory = -1;
    /// <summary>
    /// This array and the other category arrays run in parallel, indexed by hall; Build fills them
    /// together.
    /// </summary>
    public Button[] categoryButtons = Array.Empty<Button>();
    public SpriteWidget[] categoryFaces = Array.Empty<SpriteWidget>();
    public Label[] categoryMoney = Array.Empty<Label>();
    /// <summary>Each hall chip's ring (its exhibits are listed) and tick (it is the hall being played).</summary>
    public GameObject[] categoryShown = Array.Empty<GameObject>(), categoryPlaying = Array.Empty<GameObject>();
    /// <summary>
    /// A fixed pool as long as the largest hall's exhibit list. Smaller halls hide the surplus
    /// tiles.
    /// </summary>
    public Tile[] tiles = Array.Empty<Tile>();
    /// <summary>
    /// Scratch space shared by the hall balances and the tile prices, so its content lasts only
    /// until the next amount is formatted.
    /// </summary>
    private readonly StringBuilder buffer = new(24);
    /// <summary>
    /// Seconds of unscaled time left until the next timed repaint; it starts at 0, so the first
    /// Update repaints at once.
    /// </summary>
    private float refresh;

    public sealed class Tile
    {
        public GameObject root = null!;
        public Button button = null!;
        public SpriteWidget frame = null!, portrait = null!, priceIcon = null!, fill = null!;
        public Label name = null!, status = null!;
        public GameObject lockMark = null!;
        /// <summary>
        /// Index within the shown hall, not a global id: the same tile stands for a different
        /// exhibit after a hall switch.
        /// </summary>
        public int exhibit;
    }

    public const int Columns = 3;
    /// <summary>Where the scrolling tiles start under the top of the page (below the hall pills).</summary>
    public const float ListTop = 84f;
    public ScrollView? scroll;
    /// <summary>
    /// Three columns of 220 with two gaps of 15 make 690, the same width the hall pills share.
    /// </summary>
    public const float TileW = 220f, TileH = 240f;

    /// <summary>
    /// Halls and their largest exhibit count are read here once, so the manager must already hold
    /// its categories. Positions are canvas positions measured from topLeft.
    /// </summary>
    public static MuseumChooser Build(GameObject parent, MusUpgradeManager um, MusUIController ui, Vector2 topLeft)
    {
        var root = new GameObject("MuseumChooser", parent);
        var ch = root.AddComponent<MuseumChooser>();
        ch.manager = um;
        ch.ui = ui;
        int cats = um.museumCategories.Length;
        // The pills split 690 units with gaps of 8 between them: three halls give (690 - 16) / 3,
        // about 224.7 each.
        float pillW = (690f - (cats - 1) * 8f) / cats;
        ch.categoryButtons = new Button[cats];
        ch.categoryFaces = new SpriteWidget[cats];
        ch.categoryMoney = new Label[cats];
        ch.categoryShown = new GameObject[cats];
        ch.categoryPlaying = new GameObject[cats];
        for (int c = 0; c < cats; c++)
        {
            // The click handler needs its own copy: a lambda capturing the loop variable would see
            // its final value, cats, for every pill.
            int cat = c;
            var pos = new Vector2(topLeft.X + 15 + pillW / 2 + c * (pillW + 8), topLeft.Y + 44);
            var go = new GameObject("Category" + c, root);
            Ui.Place(go, pos);
            go.AddComponent<HitArea>().size = new Vector2(pillW, 68);
            // the hall whose exhibits are listed is ringed; the hall being played (its coins pay) carries a tick
            var ring = Ui.Rounded(go, "Shown", pos, new Vector2(pillW + 8, 76), UpgradeLook.Accent, 24);
            // The face is 8 units smaller than the ring in both directions, which leaves a 4-unit
            // rim visible when the ring is on.
            var face = Ui.Rounded(go, "Face", pos, new Vector2(pillW, 68), MusScene.Look.TabPassive, 20);
            // Halls beyond the end of the colour list fall back to the accent colour.
            var color = c < ui.currencyColors.Length ? ui.currencyColors[c] : UpgradeLook.Accent;
            Ui.Sprite(go, "Coin", MusScene.CoinSprite, pos + new Vector2(-pillW / 2 + 30, 0), new Vector2(38, 38), color).cornerRadius = 19;
            var title = Ui.Label(go, "Name", pos + new Vector2(-pillW / 2 + 56, -13), new Vector2(pillW - 64, 30), 24, um.museumCategories[c].DisplayName, TextAlign.Left);
            title.shadow = false;
            var money = Ui.Label(go, "Money", pos + new Vector2(-pillW / 2 + 56, 15), new Vector2(pillW - 64, 26), 22, "", TextAlign.Left);
            money.shadow = false;
            money.color = UpgradeLook.Muted;
            var b = go.AddComponent<Button>();
            b.tintTarget = face;
            b.onClick += () => ch.ShowCategory(cat);
            ch.categoryButtons[c] = b;
            ch.categoryFaces[c] = face;
            ch.categoryMoney[c] = money;
            var tick = Ui.Node(go, "Playing", pillW / 2 - 12, -26);
            Ui.Sprite(tick, "Back", "circle", 0, 0, 32, 32, UpgradeLook.Accent, 16);
            Ui.Sprite(tick, "Tick", "icon/check", 0, 0, 22, 22, UpgradeLook.OnAccent, 6);
            ch.categoryShown[c] = ring.gameObject;
            ch.categoryPlaying[c] = tick;
        }

        int most = 0;
        foreach (var c in um.museumCategories) most = Math.Max(most, c.creatures.Length);
        // the tiles scroll under the hall pills like every other list, by wheel and drag, and clear of the ad strip
        var svGo = new GameObject("Scroll", root);
        var sv = svGo.AddComponent<ScrollView>();
        sv.pivot = Vector2.Zero;
        // The height is what remains between the list's top and the panel's bottom, less 6 units,
        // so a page placed lower gets a shorter list.
        sv.size = new Vector2(720, Content.Scenes.SceneKit.PanelBottom - topLeft.Y - ListTop - 6);
        Ui.Place(svGo, new Vector2(topLeft.X, topLeft.Y + ListTop));
        var content = new GameObject("Tiles", svGo);
        sv.content = content.transform;
        ch.scroll = sv;
        ch.tiles = new Tile[most];
        for (int i = 0; i < most; i++)
        {
            int col = i % Columns, row = i / Columns;
            // Centre of tile i, filled row by row. Tile 4 is column 1, row 1: x = 15 + 110 + 235 =
            // 360 and y = 84 + 6 + 120 + 252 = 462 from topLeft.
            var pos = new Vector2(topLeft.X + 15 + TileW / 2 + col * (TileW + 15), topLeft.Y + ListTop + 6 + TileH / 2 + row * (TileH + 12));
            ch.tiles[i] = ch.MakeTile(content, i, pos);
        }
        return ch;
    }

    /// <summary>
    /// Creates the widgets with empty texts; everything that depends on the exhibit is written
    /// later by Refresh.
    /// </summary>
    private Tile MakeTile(GameObject parent, int i, Vector2 pos)
    {
        var t = new Tile { exhibit = i };
        t.root = new GameObject("Tile" + i, parent);
        Ui.Place(t.root, pos);
        t.root.AddComponent<HitArea>().size = new Vector2(TileW, TileH);
        Ui.Rounded(t.root, "Shadow", pos + new Vector2(0, 5), new Vector2(TileW, TileH), UpgradeLook.CardShadow, 22);
        t.frame = Ui.Rounded(t.root, "Frame", pos, new Vector2(TileW, TileH), UpgradeLook.CardEdge, 22);
        // Leaves a 4-unit border of the frame showing, which Refresh recolours to mark the chosen
        // exhibit.
        var face = Ui.Rounded(t.root, "Face", pos, new Vector2(TileW - 8, TileH - 8), UpgradeLook.Card, 19);
        Ui.Sprite(t.root, "PortraitBack", "circle", pos + new Vector2(0, -42), new Vector2(140, 140), UpgradeLook.IconBack);
        t.portrait = Ui.Sprite(t.root, "Portrait", "rounded", pos + new Vector2(0, -42), new Vector2(132, 132), Color.white);
        t.portrait.cornerRadius = 20;
        var lockGo = Ui.Sprite(t.root, "Lock", UpgradeLook.LockIcon, pos + new Vector2(60, -96), new Vector2(40, 40), UpgradeLook.LockTile);
        lockGo.cornerRadius = 12;
        t.lockMark = lockGo.gameObject;
        t.name = Ui.Label(t.root, "Name", pos + new Vector2(0, 44), new Vector2(TileW - 16, 30), 24, "");
        t.name.shadow = false;
        Ui.Rounded(t.root, "StatusBack", pos + new Vector2(0, 88), new Vector2(TileW - 24, 44), UpgradeLook.BarBack, 14);
        t.fill = Ui.Rounded(t.root, "StatusFill", pos + new Vector2(0, 88), new Vector2(TileW - 24, 44), UpgradeLook.Full.WithAlpha(0.35f), 14);
        t.fill.fillMethod = FillMethod.Horizontal;
        t.priceIcon = Ui.Sprite(t.root, "PriceIcon", MusScene.CoinSprite, pos + new Vector2(-72, 88), new Vector2(30, 30), UpgradeLook.Accent);
        t.priceIcon.cornerRadius = 10;
        t.status = Ui.Label(t.root, "Status", pos + new Vector2(12, 88), new Vector2(TileW - 60, 40), 24, "");
        t.status.shadow = false;
        t.button = t.root.AddComponent<Button>();
        t.button.tintTarget = face;
        t.button.onClick += () => Tap(t.exhibit);
        // The price check is passed as a callback, so it is judged against the hall shown at the
        // moment it is called.
        PriceLook.Add(t.root, null, t.root, pos + new Vector2(TileW / 2 - 22, 66), t.button, () => CanPayFor(t.exhibit), new Label?[] { t.status });
        return t;
    }

    /// <summary>
    /// Relies on the manager that Build assigns after adding the component. Opens on the hall being
    /// played, or hall 0 without a manager.
    /// </summary>
    protected override void Start()
    {
        if (manager != null)
        {
            manager.CreatureChosen += OnChosen;
            manager.CreatureUnlocked += Refresh;
        }
        ShowCategory(manager?.currentCategory ?? 0);
    }

    /// <summary>
    /// Mirrors the subscriptions in Start; otherwise the manager's events would keep this component
    /// referenced and call it after its destruction.
    /// </summary>
    protected override void OnDestroy()
    {
        if (manager == null) return;
        manager.CreatureChosen -= OnChosen;
        manager.CreatureUnlocked -= Refresh;
    }

    /// <summary>
    /// Choosing an exhibit brings the list back to the hall being played, whichever hall was being
    /// browsed.
    /// </summary>
    private void OnChosen() => ShowCategory(manager?.currentCategory ?? 0);

    /// <summary>
    /// Balances and completion have no event subscribed here, so they are polled every half second,
    /// independent of the time scale.
    /// </summary>
    protected override void Update()
    {
        refresh -= Time.unscaledDeltaTime;
        if (refresh > 0) return;
        refresh = 0.5f;
        Refresh();
    }

    public void ShowCategory(int cat)
    {
        // An invalid index leaves the current hall on display.
        if (manager == null || !manager.ValidCategory(cat)) return;
        shownCategory = cat;
        Refresh();
    }

    /// <summary>An open exhibit, or one whose coins or crystals price is covered now (a video always is).</summary>
    public bool CanPayFor(int exhibit)
    {
        var um = manager;
        var c = um?.Exhibit(shownCategory, exhibit);
        // With no manager or no such exhibit there is no price to fall short of, so the answer is
        // true.
        if (um == null || c == null || um.IsPlayable(shownCategory, exhibit)) return true;
        var gm = this.Context.MusGame;
        return c.priceType switch
        {
            MusPrice.Coins => Affordability.MoneyOf(gm, shownCategory, c.costFloat),
            MusPrice.Crystals => Affordability.Crystals(gm, c.costInt),
            _ => true,
        };
    }

    /// <summary>A tile was tapped: choose an open exhibit, else try its price.</summary>
    public void Tap(int exhibit)
    {
        var um = manager;
        if (um == null) return;
        int cat = shownCategory;
        var c = um.Exhibit(cat, exhibit);
        if (c == null) return;
        if (um.IsPlayable(cat, exhibit))
        {
            um.ChooseCreature(cat, exhibit);
            return;
        }
        if (c.priceType == MusPrice.Previous)
        {
            // For this price type costInt is not an amount but the index, in the same hall, of the
            // exhibit that must come first.
            var prev = um.Exhibit(cat, c.costInt);
            ShellNotice.Show(Texts.Format("chooser.restore_first", "name", prev?.DisplayName));
            this.Context.MusGame?.SoundError();
            return;
        }
        // TryToBuy takes no arguments, so the selection has to be made first.
        um.SelectCreatureToBuy(cat, exhibit);
        um.TryToBuy();
        // Repaints whatever the outcome of the attempt, without waiting for the timer.
        Refresh();
    }

    public void Refresh()
    {
        var um = manager;
        var gm = this.Context.MusGame;
        if (um == null || shownCategory < 0) return;
        for (int c = 0; c < categoryButtons.Length; c++)
        {
            bool on = c == shownCategory;
            categoryFaces[c].color = on ? UpgradeLook.CardEdge : MusScene.Look.TabPassive;
            if (c < categoryShown.Length && categoryShown[c].ActiveSelf != on) categoryShown[c].SetActive(on);
            bool playing = c == um.currentCategory;
            if (c < categoryPlaying.Length && categoryPlaying[c].ActiveSelf != playing) categoryPlaying[c].SetActive(playing);
            // Without a game object, or a balance for this hall, the pill keeps its previous text.
            if (gm != null && c < gm.moneys.Length)
                categoryMoney[c].SetText(NumberFormat.MoneyInto(buffer, gm.moneys[c], "{0:F1}"));
        }
        var exhibits = um.museumCategories[shownCategory].creatures;
        // an exhibit is priced in its own hall's coins
        int coinCat = shownCategory;
        for (int i = 0; i < tiles.Length; i++)
        {
            var t = tiles[i];
            bool has = i < exhibits.Length;
            if (t.root.ActiveSelf != has) t.root.SetActive(has);
            if (!has) continue;
            var ex = exhibits[i];
            bool playable = um.IsPlayable(shownCategory, i);
            // Both hall and index must match: with exhibit 2 of hall 0 being played, tile 2 of
            // hall 1 is not marked.
            bool chosen = shownCategory == um.currentCategory && i == um.currentCreature;
            t.portrait.spriteName = MusResources.PortraitSprite(shownCategory, i);
            t.portrait.color = playable ? Color.white : new Color(0.35f, 0.35f, 0.4f);
            t.lockMark.SetActive(!playable);
            t.frame.color = chosen ? UpgradeLook.Accent : UpgradeLook.CardEdge;
            t.name.SetText(ex.DisplayName);
            // Completion runs on a 0 to 100 scale and the fill on 0 to 1, so 45 becomes 0.45; a
            // locked exhibit shows an empty bar.
            t.fill.fillAmount = playable ? ex.percentComplete / 100f : 0f;
            bool icon = false;
            string text;
            if (playable)
                text = chosen ? Texts.Get("chooser.show") + (int)ex.percentComplete + "%" : (int)ex.percentComplete + "%";
            else switch (ex.priceType)
            {
                case MusPrice.Coins:
                    icon = true;
                    t.priceIcon.spriteName = MusScene.CoinSprite;
                    // A missing ui counts as zero colours, so the index test fails and the accent
                    // colour is used.
                    t.priceIcon.color = coinCat < (ui?.currencyColors.Length ?? 0) ? ui!.currencyColors[coinCat] : UpgradeLook.Accent;
                    // Taken out as a string because the next priced tile writes over the shared
                    // buffer.
                    text = NumberFormat.MoneyInto(buffer, ex.costFloat, "{0:F1}").ToString();
                    break;
                case MusPrice.Crystals:
                    icon = true;
                    t.priceIcon.spriteName = "icon/crystal";
                    t.priceIcon.color = MusScene.Look.Crystal;
                    text = ex.costInt.ToString(NumberFormat.Culture);
                    break;
                case MusPrice.Ads:
                    icon = true;
                    t.priceIcon.spriteName = UpgradeLook.VideoIcon;
                    t.priceIcon.color = UpgradeLook.Video;
                    text = Texts.Get("chooser.video");
                    break;
                default:
                    // The clamp keeps the predecessor's index inside the hall: in a hall of 10, a
                    // costInt of 12 names exhibit 9.
                    text = Texts.Format("chooser.after", "name", exhibits[Math.Clamp(ex.costInt, 0, exhibits.Length - 1)].DisplayName);
                    break;
            }
            if (t.priceIcon.gameObject.ActiveSelf != icon) t.priceIcon.gameObject.SetActive(icon);
            // a long line (the exhibit to restore first) shrinks to its box instead of running past the tile
            float fs = 24;
            while (fs > 14 && TextMeasure.Current.Measure(text, fs).X > t.status.size.X) fs -= 1;
            // The search restarts from 24 on every repaint, so a shorter text grows back; it stops
            // at 14 even if the line is still too wide.
            t.status.fontSize = fs;
            t.status.SetText(text);
        }
    }
}
