using System.Globalization;
using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Content.Scenes;
using Biomus.Game.Kit;
using Biomus.Game.Model.Saves;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Modes.Navigation;
using Biomus.Game.Shell;

namespace Biomus.Desktop.Tests;

/// <summary>
/// Each mode's main screen, its last tab (the creature list, the museum's exhibit chooser), the settings,
/// the crystal shop and the 200-tap gift, every screen of each mode's guide played through with real clicks,
/// and the loading screen after each mode, in both languages, each in a portrait window (540x960) and two
/// landscape ones (1280x800, 1920x1080): one game is resized through the three sizes with the screen open, so
/// each shot also shows the layout following a live change of shape. The shots are kept in
/// $TMPDIR/biomus-screens ("Bio-en-1280x800-tab.png") for a person to look at.
/// </summary>
public abstract class ScreensWindowTests : IDisposable
{
    protected readonly XServer x;
    protected readonly string dir = Path.Combine(Path.GetTempPath(), "biomus-screens-run-" + Guid.NewGuid().ToString("N"));
    public static readonly string ShotsDir = Path.Combine(Path.GetTempPath(), "biomus-screens");

    protected ScreensWindowTests(XServer x) { this.x = x; }

    /// <summary>The window sizes every screen is shot at: the portrait default, a laptop, a full HD monitor.</summary>
    public static readonly (int w, int h)[] Sizes = { (540, 960), (1280, 800), (1920, 1080) };

    /// <summary>
    /// One running game and its window: shots named by screen and size, clicks on canvas points, and the
    /// window resized from outside as a player drags its edge.
    /// </summary>
    protected sealed class Window
    {
        private readonly XServer x;
        private readonly string data, prefix;
        public readonly string wid;
        public (int w, int h) size;

        public Window(XServer x, GameProcess game, string scene, string data, string prefix)
        {
            this.x = x;
            this.data = data;
            this.prefix = prefix;
            wid = x.FindGameWindow(game, scene);
            size = x.WindowSize(wid);
        }

        public Letterbox Box => new(size.w, size.h);

        public void Resize((int w, int h) to)
        {
            if (size == to) return;
            // at the screen's corner, so that the whole window stays on the screen and every point of it can be clicked
            x.XDoTool(10_000, "windowmove", wid, "0", "0");
            x.XDoTool(10_000, "windowsize", wid, to.w.ToString(CultureInfo.InvariantCulture), to.h.ToString(CultureInfo.InvariantCulture));
            size = to;
            Thread.Sleep(700); // the next frames lay the screen out for the new shape
        }

        /// <summary>A screenshot the game takes on F12, at the window's size now, kept as PREFIX-WxH-NAME.png.</summary>
        public Png Shot(string name)
        {
            for (int attempt = 0; ; attempt++)
            {
                var before = Directory.GetFiles(data, "screenshot-*.png").ToHashSet();
                x.XDoTool(10_000, "key", "--window", wid, "F12");
                string? file = null;
                for (int i = 0; i < 50 && file == null; i++)
                {
                    file = Directory.GetFiles(data, "screenshot-*.png").FirstOrDefault(f => !before.Contains(f));
                    if (file == null) Thread.Sleep(100);
                }
                if (file == null) throw new TimeoutException("no screenshot was written");
                Thread.Sleep(200);
                var png = Png.Read(file);
                // a resize reaches the game a frame or two after the window changed
                if ((png.Width, png.Height) != size && attempt < 5) { Thread.Sleep(400); continue; }
                Assert.Equal(size, (png.Width, png.Height));
                Directory.CreateDirectory(ShotsDir);
                File.Copy(file, Path.Combine(ShotsDir, $"{prefix}-{size.w}x{size.h}-{name}.png"), true);
                return png;
            }
        }

        /// <summary>The screen as it is now at every size, the window left at the last.</summary>
        public Dictionary<(int w, int h), Png> ShotEverySize(string name, IEnumerable<(int w, int h)>? order = null)
        {
            var shots = new Dictionary<(int w, int h), Png>();
            foreach (var sz in order ?? Sizes)
            {
                Resize(sz);
                shots[sz] = Shot(name);
            }
            return shots;
        }

        public void Click(Vector2 canvas, params string[] how)
        {
            var p = Box.ToWindow(canvas);
            var args = new List<string> { "mousemove", "--window", wid, ((int)p.X).ToString(CultureInfo.InvariantCulture), ((int)p.Y).ToString(CultureInfo.InvariantCulture) };
            args.AddRange(how.Length > 0 ? how : new[] { "mousedown", "1", "sleep", "0.05", "mouseup", "1" });
            x.XDoTool(60_000, args.ToArray());
        }

        public void Esc(int ms = 800)
        {
            x.XDoTool(10_000, "key", "--window", wid, "Escape");
            Thread.Sleep(ms);
        }

        public int Row(float canvasY) => (int)Box.ToWindow(new Vector2(0, canvasY)).Y;
    }

    /// <summary>A headless world laid out for a window of <paramref name="size"/>, as the game lays itself out.</summary>
    protected static HeadlessHost LaidOut((int w, int h) size, MemoryPrefs prefs)
    {
        var host = new HeadlessHost(prefs: prefs);
        CanvasSpace.Set(host.World, CanvasSpace.ForWindow(size.w, size.h));
        GameScenes.Register(host.World);
        return host;
    }

    /// <summary>The share of a shot in the letterbox bars' colour.</summary>
    protected static double BarShare(Png png)
    {
        int n = 0, bar = 0;
        for (int y = 0; y < png.Height; y += 4)
            for (int xx = 0; xx < png.Width; xx += 4)
            {
                var p = png.Pixel(xx, y);
                n++;
                if ((p.r, p.g, p.b) == (DesktopHost.BarColor.R, DesktopHost.BarColor.G, DesktopHost.BarColor.B)) bar++;
            }
        return bar / (double)n;
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }

    /// <summary>Where the controls a player opens things with sit on the canvas, from the real scene built headless.</summary>
    protected static (Vector2 lastTab, Vector2 gear, Vector2 tap, Vector2 shop) Controls(string scene, (int w, int h) size)
    {
        using var host = LaidOut(size, new MemoryPrefs());
        host.Load(scene);
        host.Step(2);
        static Vector2 At(GameObject go) => go.GetComponent<Widget>()!.GetCanvasRect().center;
        var refs = scene == BioScene.Name ? (Biomus.Game.Content.Scenes.ScreenRefs)BioScene.Last! : MusScene.Last!;
        var tap = scene == BioScene.Name ? BioScene.Last!.cellButton.gameObject : MusScene.Last!.tapButton.gameObject;
        return (At(refs.tabClicks[^1].gameObject), At(GameObject.Find("SettingsButton")!), At(tap),
            At(Biomus.Game.Modes.Economy.UI.BoostScreen.Last!.shopButton.gameObject));
    }

    /// <summary>The share of clearly changed pixels in a band of rows.</summary>
    protected static double ChangedRows(Png a, Png b, int y0, int y1)
    {
        int n = 0, changed = 0;
        for (int y = y0; y < y1 && y < a.Height; y += 2)
            for (int xx = 0; xx < a.Width; xx += 2)
            {
                var p = a.Pixel(xx, y);
                var q = b.Pixel(xx, y);
                n++;
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 60) changed++;
            }
        return n == 0 ? 0 : changed / (double)n;
    }

    /// <summary>Starts the game at 540x960 on a save past both guides, the model standing still.</summary>
    protected static GameProcess StartPastTheGuide(string display, string data, string scene, string lang, bool facts)
    {
        using (var seed = new SqlitePrefs(data))
        {
            seed.SetInt(StoredSetting.Rotation, 0);
            if (!facts) seed.SetInt(StoredSetting.Info, 0);
            seed.SetInt(BioTutorial.FirstUpgradeKey, 1);
            seed.SetInt(Biomus.Game.Modes.Navigation.MusTutorial.FirstUpgradeKey, 1);
            seed.Save();
        }
        return GameProcess.Start(new[] { "--data-dir", data, "--lang", lang, "--scene", scene, "--size", "540x960" }, display);
    }

    /// <summary>A click the guide asks for: where (on the canvas), how many times, and the name of the screen that follows.</summary>
    protected sealed record GuideClick(Vector2 at, int times, string next, int waitMs = 900);

    /// <summary>The guide's way through a fresh game, from the real scene built headless: what to tap and the screens in between.</summary>
    protected static (List<GuideClick> clicks, Vector2 tapTarget, Vector2 lastTab) GuideWay(string scene)
    {
        using var host = new HeadlessHost(prefs: new MemoryPrefs());
        GameScenes.Register(host.World);
        host.Load(scene);
        host.Step(2);
        static Vector2 At(Component? c) => c!.GetComponent<Widget>()!.GetCanvasRect().center;
        static Vector2 In(GameObject screen, string name) => screen.GetComponentsInChildren<Widget>(true).First(w => w.gameObject.name == name).GetCanvasRect().center;
        var list = new List<GuideClick>();
        if (scene == BioScene.Name)
        {
            var r = BioScene.Last!;
            var t = BioTutorial.Instance!;
            list.Add(new GuideClick(At(r.cellButton), 5, "buy"));
            list.Add(new GuideClick(At((Component?)r.upgradeManager.upgradeTut), BioTutorial.FillPurchases, "bonus"));
            list.Add(new GuideClick(At((Component?)r.upgradeManager.upgradeUpgradeTut), 1, "extras", 3200)); // shown after its delay
            list.Add(new GuideClick(In(t.screens[3], "Next"), 1, "done"));
            list.Add(new GuideClick(In(t.screens[4], "Play"), 1, "after"));
            return (list, At(r.cellButton), At(r.tabClicks[BioScene.CreaturesTab]));
        }
        var m = MusScene.Last!;
        var mt = Biomus.Game.Modes.Navigation.MusTutorial.Instance!;
        list.Add(new GuideClick(At(m.tapButton), 5, "buy"));
        list.Add(new GuideClick(At(m.groupButtons[0][0]), BioTutorial.FillPurchases, "done"));
        list.Add(new GuideClick(In(mt.screens[2], "Play"), 1, "after"));
        return (list, At(m.tapButton), At(m.tabClicks[MusScene.MuseumTab]));
    }

    /// <summary>The mean brightness of a small square round a point of the window.</summary>
    protected static double Brightness(Png png, Vector2 at, int half = 12)
    {
        double sum = 0;
        int n = 0;
        for (int y = (int)at.Y - half; y <= (int)at.Y + half; y++)
            for (int xx = (int)at.X - half; xx <= (int)at.X + half; xx++)
            {
                if (xx < 0 || y < 0 || xx >= png.Width || y >= png.Height) continue;
                var p = png.Pixel(xx, y);
                sum += 0.3 * p.r + 0.59 * p.g + 0.11 * p.b;
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>Where the calendar, wheel, prestige and creature-list buttons and the fish card sit on the canvas, from the real scene built headless.</summary>
    protected static (Vector2 daily, Vector2 wheel, Vector2 prestige, Vector2 lastTab, Rect fish) RewardControls(string scene, (int w, int h) size)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(BioTutorial.FirstUpgradeKey, 1);
        prefs.SetInt(Biomus.Game.Modes.Navigation.MusTutorial.FirstUpgradeKey, 1);
        using var host = LaidOut(size, prefs);
        host.Load(scene);
        host.Step(2);
        static Vector2 At(GameObject go) => (go.GetComponent<Widget>() ?? go.GetComponentInChildren<Widget>(true)!).GetCanvasRect().center;
        var refs = scene == BioScene.Name ? (Biomus.Game.Content.Scenes.ScreenRefs)BioScene.Last! : MusScene.Last!;
        var fish = Component.FindObjectOfType<Biomus.Game.Modes.Upgrades.FishUnlocker>(includeInactive: true)?.guiLocker;
        return (At(Biomus.Game.Services.DailyRewardPopup.Last!.openButton), At(Biomus.Game.Services.PrizeWheelPopup.Last!.openButton),
            At(Component.FindObjectOfType<PrestigeButton>(includeInactive: true)!.gameObject), At(refs.tabClicks[^1].gameObject),
            fish == null ? default : fish.GetComponentInChildren<SpriteWidget>(true)!.GetCanvasRect());
    }

    /// <summary>The share of pixels in a band of rows that are the plain lower backdrop's colour.</summary>
    protected static double BackdropShare(Png png, int y0, int y1, int x0 = 0, int x1 = int.MaxValue)
    {
        var back = Biomus.Game.Kit.SceneLook.ScreenBack;
        int r = (int)(back.r * 255 + 0.5f), g = (int)(back.g * 255 + 0.5f), b = (int)(back.b * 255 + 0.5f);
        int n = 0, same = 0;
        for (int y = y0; y < y1 && y < png.Height; y += 2)
            for (int xx = x0; xx < x1 && xx < png.Width; xx += 2)
            {
                var p = png.Pixel(xx, y);
                n++;
                if (Math.Abs(p.r - r) <= 4 && Math.Abs(p.g - g) <= 4 && Math.Abs(p.b - b) <= 4) same++;
            }
        return n == 0 ? 0 : same / (double)n;
    }

}

/// <summary>The main screen, its last tab and its popups. A display of its own, so that the shots of each kind are taken beside the others.</summary>
public sealed class MainScreensWindowTests : ScreensWindowTests, IClassFixture<XServer>
{
    public MainScreensWindowTests(XServer x) : base(x) { }

    [SkippableTheory]
    [InlineData("Bio", "en")]
    [InlineData("Bio", "ru")]
    [InlineData("Bio", "de")]
    [InlineData("Mus", "en")]
    [InlineData("Mus", "ru")]
    [InlineData("Mus", "de")]
    public void TheMainScreenItsLastTabAndItsPopupsAreShotInBothLanguages(string scene, string lang)
    {
        string display = x.Require();
        var at = Sizes.ToDictionary(sz => sz, sz => Controls(scene, sz));
        string data = Path.Combine(dir, "data");
        using var game = StartPastTheGuide(display, data, scene, lang, facts: true);
        var win = new Window(x, game, scene, data, $"{scene}-{lang}");

        // the day's reward popup, which the museum opens a moment later
        win.Esc(1500);
        win.Esc();
        win.Esc();
        var main = win.ShotEverySize("main");
        win.Click(at[win.size].lastTab);
        Thread.Sleep(800);
        var tab = win.ShotEverySize("tab");
        win.Click(at[win.size].gear);
        Thread.Sleep(800);
        var settings = win.ShotEverySize("settings");
        win.Esc(600);

        // two hundred quick taps bring the gift; "Later" fades in after a moment
        win.Click(at[win.size].tap, "click", "--repeat", "200", "--delay", "12", "1");
        Thread.Sleep(2400);
        var gift = win.ShotEverySize("gift");
        win.Esc();
        var afterGift = win.Shot("gift-closed");

        // the shop last: closing it is a pause of play that may bring a paced interstitial
        win.Click(at[win.size].shop);
        Thread.Sleep(900);
        var shop = win.ShotEverySize("shop");
        game.Terminate();
        Assert.Equal(0, game.WaitForExit(30_000));

        foreach (var sz in Sizes)
        {
            var box = new Letterbox(sz.w, sz.h);
            int Row(float canvasY) => (int)box.ToWindow(new Vector2(0, canvasY)).Y;
            var rule = ShapeRule.For(box.CanvasSize);
            string where = $"{sz.w}x{sz.h}";
            Assert.True(BarShare(main[sz]) < 0.10, $"{where}: {BarShare(main[sz]):P0} of the window is bars");
            // the list under the tabs changed to the last tab's page
            var page = rule.Map(ShapeRule.Region.List, new Rect(0, SceneKit.PanelTop + 20, 720, SceneKit.PanelBottom - 140 - SceneKit.PanelTop));
            Assert.True(ChangedRows(main[sz], tab[sz], Row(page.y), Row(page.yMax)) > 0.05, $"{where}: the last tab's page did not open");
            // each popup covered the middle of the screen, and Esc took the gift away again
            int mid0 = Row(box.CanvasHeight * 0.4f), mid1 = Row(box.CanvasHeight * 0.62f);
            Assert.True(ChangedRows(tab[sz], settings[sz], mid0, mid1) > 0.3, $"{where}: the settings did not open");
            Assert.True(ChangedRows(tab[sz], shop[sz], mid0, mid1) > 0.3, $"{where}: the shop did not open");
        }
        var last = Sizes[^1];
        var lastBox = new Letterbox(last.w, last.h);
        Assert.True(ChangedRows(afterGift, gift[last], (int)lastBox.ToWindow(new Vector2(0, 560)).Y, (int)lastBox.ToWindow(new Vector2(0, 720)).Y) > 0.3,
            "the gift did not open, or Esc left it open");
    }
}

/// <summary>The loading screen after each mode. A display of its own, so that the shots of each kind are taken beside the others.</summary>
public sealed class LoadingScreenWindowTests : ScreensWindowTests, IClassFixture<XServer>
{
    public LoadingScreenWindowTests(XServer x) : base(x) { }

    [SkippableTheory]
    [InlineData("en")]
    [InlineData("ru")]
    [InlineData("de")]
    public void TheLoadingScreenAfterEachModeIsShotInEveryLanguage(string lang)
    {
        string display = x.Require();
        var shots = new Png[2];
        foreach (var sz in Sizes)
        for (int mode = 0; mode < 2; mode++)
        {
            string data = Path.Combine(dir, "boot" + mode);
            using (var seed = new SqlitePrefs(data))
            {
                seed.SetInt(LoadSceneGame.GameNumberKey, mode);
                seed.Save();
            }
            string file = Path.Combine(dir, $"boot{mode}.png");
            string size = $"{sz.w}x{sz.h}";
            var (code, _, err) = GameProcess.Run(new[] { "--data-dir", data, "--lang", lang, "--size", size, "--frames", "2", "--screenshot", file }, display);
            Assert.True(code == 0, err);
            Directory.CreateDirectory(ShotsDir);
            File.Copy(file, Path.Combine(ShotsDir, $"Loading-{(mode == 0 ? "Bio" : "Mus")}-{lang}-{size}.png"), true);
            if (sz == Sizes[0]) shots[mode] = Png.Read(file);
            else Assert.True(BarShare(Png.Read(file)) < 0.10, $"the loading screen at {size} is mostly bars");
        }
        // the art between the title and the loading bar is the museum's after the museum, not the cells
        var box = new Letterbox(shots[0].Width, shots[0].Height);
        Assert.True(ChangedRows(shots[0], shots[1], (int)box.ToWindow(new Vector2(0, 360)).Y, (int)box.ToWindow(new Vector2(0, 940)).Y) > 0.4,
            "the loading screen after the museum looks like Bio's");
    }
}

/// <summary>Every screen of the guides. A display of its own, so that the shots of each kind are taken beside the others.</summary>
public sealed class GuideScreensWindowTests : ScreensWindowTests, IClassFixture<XServer>
{
    public GuideScreensWindowTests(XServer x) : base(x) { }

    [SkippableTheory]
    [InlineData("Bio", "en")]
    [InlineData("Bio", "ru")]
    [InlineData("Bio", "de")]
    [InlineData("Mus", "en")]
    [InlineData("Mus", "ru")]
    [InlineData("Mus", "de")]
    public void EveryGuideScreenIsShotOnTheWayThroughAFreshGame(string scene, string lang)
    {
        string display = x.Require();
        var (clicks, tapTarget, lastTab) = GuideWay(scene);
        string data = Path.Combine(dir, "data");
        using (var seed = new SqlitePrefs(data))
        {
            seed.SetInt(StoredSetting.Rotation, 0); // a fresh game, the model standing still
            seed.Save();
        }
        using var game = GameProcess.Start(new[] { "--data-dir", data, "--lang", lang, "--scene", scene, "--size", "540x960" }, display);
        var win = new Window(x, game, scene, data, $"{scene}-{lang}-guide");
        var box = win.Box;
        Thread.Sleep(900);
        // each screen at every size, back at the portrait size the guide is played in
        var order = Sizes.Reverse().ToArray();

        var shots = new Dictionary<string, Dictionary<(int w, int h), Png>> { ["tap"] = win.ShotEverySize("tap", order) };
        foreach (var c in clicks)
        {
            var p = box.ToWindow(c.at);
            string px = ((int)p.X).ToString(CultureInfo.InvariantCulture), py = ((int)p.Y).ToString(CultureInfo.InvariantCulture);
            for (int i = 0; i < c.times; i++)
            {
                x.XDoTool(10_000, "mousemove", "--window", win.wid, px, py, "mousedown", "1", "sleep", "0.04", "mouseup", "1");
                Thread.Sleep(120);
            }
            Thread.Sleep(c.waitMs);
            shots[c.next] = win.ShotEverySize(c.next, order);
        }
        game.Terminate();
        Assert.Equal(0, game.WaitForExit(30_000));

        // the thing to tap first is in the spotlight, then dimmed with the rest; the last screen lights the tab to go on with
        var portrait = Sizes[0];
        var tap = box.ToWindow(tapTarget);
        var tab = box.ToWindow(lastTab);
        double tapLit = Brightness(shots["tap"][portrait], tap), tapDim = Brightness(shots["buy"][portrait], tap);
        Assert.True(tapLit > tapDim * 1.6, $"the spotlight does not light what to tap: {tapLit:F0} in it, {tapDim:F0} dimmed");
        double tabLit = Brightness(shots["done"][portrait], tab), tabDim = Brightness(shots["buy"][portrait], tab);
        Assert.True(tabLit > tabDim * 1.4, $"the last screen does not light its tab: {tabLit:F0} in the spotlight, {tabDim:F0} dimmed");
        // and the guide is gone when its last button is pressed: the tab shows as on the plain screen
        Assert.True(Brightness(shots["after"][portrait], tab) > tabDim * 1.4, "the dim stayed after the guide ended");
        // in the landscape windows too the spotlight follows what it opens: the tab in the list column
        foreach (var sz in Sizes.Skip(1))
        {
            var wbox = new Letterbox(sz.w, sz.h);
            var rule = ShapeRule.For(wbox.CanvasSize);
            var tabThere = wbox.ToWindow(rule.Map(ShapeRule.Region.List, lastTab));
            double lit = Brightness(shots["done"][sz], tabThere), dim = Brightness(shots["buy"][sz], tabThere);
            Assert.True(lit > dim * 1.4, $"{sz.w}x{sz.h}: the last screen does not light its tab: {lit:F0} in the spotlight, {dim:F0} dimmed");
        }
    }
}

/// <summary>The calendar, the wheel, the prestige and the fish card. A display of its own, so that the shots of each kind are taken beside the others.</summary>
public sealed class RewardScreensWindowTests : ScreensWindowTests, IClassFixture<XServer>
{
    public RewardScreensWindowTests(XServer x) : base(x) { }

    [SkippableTheory]
    [InlineData("Bio", "en")]
    [InlineData("Bio", "ru")]
    [InlineData("Bio", "de")]
    [InlineData("Mus", "en")]
    [InlineData("Mus", "ru")]
    [InlineData("Mus", "de")]
    public void TheCalendarWheelPrestigeAndFishCardAreShotWithFactsOff(string scene, string lang)
    {
        string display = x.Require();
        var at = Sizes.ToDictionary(sz => sz, sz => RewardControls(scene, sz));
        string data = Path.Combine(dir, "data");
        using var game = StartPastTheGuide(display, data, scene, lang, facts: false);
        var win = new Window(x, game, scene, data, $"{scene}-{lang}");
        Thread.Sleep(2000);

        // the day's reward popup, which the museum opens a moment later
        win.Esc(1500);
        win.Esc();
        win.Esc();
        var main = win.ShotEverySize("facts-off");
        var opened = new List<(string name, Dictionary<(int w, int h), Png> shots)>();
        foreach (var (name, point) in new[] { ("daily", (Func<(int, int), Vector2>)(sz => at[sz].daily)), ("wheel", sz => at[sz].wheel), ("prestige", sz => at[sz].prestige) })
        {
            win.Click(point(win.size));
            Thread.Sleep(900);
            opened.Add((name, win.ShotEverySize(name)));
            win.Esc();
        }
        Png? list = null, fish = null;
        if (scene == BioScene.Name)
        {
            win.Click(at[win.size].lastTab);
            Thread.Sleep(800);
            var lists = win.ShotEverySize("creatures", Sizes.Reverse());
            list = lists[Sizes[0]];
            var card = at[win.size].fish;
            win.Click(new Vector2(card.center.X, card.y + 24)); // the card's top shows above the ad strip
            Thread.Sleep(500);
            fish = win.Shot("fish");
        }
        game.Terminate();
        Assert.Equal(0, game.WaitForExit(30_000));

        var box = new Letterbox(Sizes[0].w, Sizes[0].h);
        int Row(float canvasY) => (int)box.ToWindow(new Vector2(0, canvasY)).Y;
        foreach (var sz in Sizes)
        {
            var sbox = new Letterbox(sz.w, sz.h);
            var rule = ShapeRule.For(sbox.CanvasSize);
            // facts off: the view reaches down to the tabs, no band of plain backdrop between them
            float factTop = SceneKit.FactTop, factBottom = factTop + SceneKit.FactHeight;
            var room = rule.Map(ShapeRule.Region.ViewLower, new Rect(0, factTop + 4, 720, factBottom - factTop - 8));
            var shot = main[sz];
            double plain = BackdropShare(shot, (int)sbox.ToWindow(new Vector2(0, room.y)).Y, (int)sbox.ToWindow(new Vector2(0, room.yMax)).Y,
                (int)sbox.ToWindow(new Vector2(room.x, 0)).X, (int)sbox.ToWindow(new Vector2(room.xMax, 0)).X);
            Assert.True(plain < 0.2, $"{sz.w}x{sz.h}: {plain:P0} of the fact line's room is empty backdrop");
            // each window opened over the screen
            int top = (int)(sz.h * 0.25), bottom = (int)(sz.h * 0.78);
            foreach (var (name, shots) in opened)
                Assert.True(ChangedRows(shot, shots[sz], top, bottom) > 0.05, $"{sz.w}x{sz.h}: the {name} did not open");
        }
        if (fish != null)
        {
            // the fish card's notice shows over the 3D view and leaves the list's first row as it was
            float noticeY = Biomus.Game.Modes.Upgrades.UI.CreatureListUi.NoticeY;
            double over = ChangedRows(list!, fish, Row(noticeY - 40), Row(noticeY + 40));
            Assert.True(over > 0.4, $"a tap on the fish card showed no notice over the view ({over:P0} changed)");
            double row = ChangedRows(list!, fish, Row(900), Row(1020));
            Assert.True(row < 0.05, $"the fish card's notice covers the list's first row ({row:P0} changed)");
        }
    }
}
