using System.Globalization;
using System.Numerics;
using Biomus.Engine;
using Biomus.Game;
using Biomus.Game.Content;

namespace Biomus.Desktop.Tests;

/// <summary>
/// Each mode's main screen, its last tab (the creature list, the museum's exhibit chooser), the settings,
/// the crystal shop and the 200-tap gift, every screen of each mode's guide played through with real clicks,
/// and the loading screen after each mode, in a real 540x960 window, in both languages. The shots are kept in
/// $TMPDIR/biomus-screens for a person to look at.
/// </summary>
public sealed class ScreensWindowTests : IClassFixture<XServer>, IDisposable
{
    private readonly XServer x;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "biomus-screens-run-" + Guid.NewGuid().ToString("N"));
    public static readonly string ShotsDir = Path.Combine(Path.GetTempPath(), "biomus-screens");

    public ScreensWindowTests(XServer x) { this.x = x; }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }

    /// <summary>Where the controls a player opens things with sit on the canvas, from the real scene built headless.</summary>
    private static (Vector2 lastTab, Vector2 gear, Vector2 tap, Vector2 shop) Controls(string scene)
    {
        using var host = new HeadlessHost(prefs: new MemoryPrefs());
        GameScenes.Register(host.World);
        host.Load(scene);
        host.Step(2);
        static Vector2 At(GameObject go) => go.GetComponent<Widget>()!.GetCanvasRect().center;
        var refs = scene == BioScene.Name ? (Biomus.Game.Content.Scenes.ScreenRefs)BioScene.Last! : MusScene.Last!;
        var tap = scene == BioScene.Name ? BioScene.Last!.cellButton.gameObject : MusScene.Last!.tapButton.gameObject;
        return (At(refs.tabClicks[^1].gameObject), At(GameObject.Find("SettingsButton")!), At(tap),
            At(Biomus.Game.Economy.UI.BoostScreen.Last!.shopButton.gameObject));
    }

    /// <summary>The share of clearly changed pixels in a band of rows.</summary>
    private static double ChangedRows(Png a, Png b, int y0, int y1)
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
    private static GameProcess StartPastTheGuide(string display, string data, string scene, string lang, bool facts)
    {
        using (var seed = new SqlitePrefs(data))
        {
            seed.SetInt(StoredSetting.Rotation, 0);
            if (!facts) seed.SetInt(StoredSetting.Info, 0);
            seed.SetInt(BioTutorial.FirstUpgradeKey, 1);
            seed.SetInt(Biomus.Game.Navigation.MusTutorial.FirstUpgradeKey, 1);
            seed.Save();
        }
        return GameProcess.Start(new[] { "--data-dir", data, "--lang", lang, "--scene", scene, "--size", "540x960" }, display);
    }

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
        var at = Controls(scene);
        string data = Path.Combine(dir, "data");
        using var game = StartPastTheGuide(display, data, scene, lang, facts: true);
        string wid = x.FindGameWindow(game, scene);
        var (w, h) = x.WindowSize(wid);
        var box = new Letterbox(w, h);

        Png Shot(string name)
        {
            var before = Directory.GetFiles(data, "screenshot-*.png").ToHashSet();
            x.XDoTool(10_000, "key", "--window", wid, "F12");
            for (int i = 0; i < 50; i++)
            {
                var added = Directory.GetFiles(data, "screenshot-*.png").Where(f => !before.Contains(f)).ToArray();
                if (added.Length > 0)
                {
                    Thread.Sleep(200);
                    Directory.CreateDirectory(ShotsDir);
                    File.Copy(added[0], Path.Combine(ShotsDir, $"{scene}-{lang}-{name}.png"), true);
                    return Png.Read(added[0]);
                }
                Thread.Sleep(100);
            }
            throw new TimeoutException("no screenshot was written");
        }

        // the day's reward popup, which the museum opens a moment later
        x.XDoTool(10_000, "key", "--window", wid, "Escape");
        Thread.Sleep(1500);
        x.XDoTool(10_000, "key", "--window", wid, "Escape");
        Thread.Sleep(800);
        x.XDoTool(10_000, "key", "--window", wid, "Escape");
        Thread.Sleep(800);
        var main = Shot("main");
        void Click(Vector2 canvas, params string[] how)
        {
            var p = box.ToWindow(canvas);
            var args = new List<string> { "mousemove", "--window", wid, ((int)p.X).ToString(CultureInfo.InvariantCulture), ((int)p.Y).ToString(CultureInfo.InvariantCulture) };
            args.AddRange(how.Length > 0 ? how : new[] { "mousedown", "1", "sleep", "0.05", "mouseup", "1" });
            x.XDoTool(60_000, args.ToArray());
        }
        void Esc() => x.XDoTool(10_000, "key", "--window", wid, "Escape");
        int Row(float canvasY) => (int)box.ToWindow(new Vector2(0, canvasY)).Y;

        Click(at.lastTab);
        Thread.Sleep(800);
        var tab = Shot("tab");

        Click(at.gear);
        Thread.Sleep(800);
        var settings = Shot("settings");
        Esc();
        Thread.Sleep(600);

        // two hundred quick taps bring the gift; "Later" fades in after a moment
        Click(at.tap, "click", "--repeat", "200", "--delay", "12", "1");
        Thread.Sleep(2400);
        var gift = Shot("gift");
        Esc();
        Thread.Sleep(800);
        var afterGift = Shot("gift-closed");

        // the shop last: closing it is a pause of play that may bring a paced interstitial
        Click(at.shop);
        Thread.Sleep(900);
        var shop = Shot("shop");
        game.Terminate();
        Assert.Equal(0, game.WaitForExit(30_000));

        Assert.Equal((w, h), (main.Width, main.Height));
        // the list under the tabs changed to the last tab's page
        int panelTop = Row(Biomus.Game.Content.Scenes.SceneKit.PanelTop + 20), panelBottom = Row(Biomus.Game.Content.Scenes.SceneKit.PanelBottom - 120);
        Assert.True(ChangedRows(main, tab, panelTop, panelBottom) > 0.05, "the last tab's page did not open");
        // each popup covered the middle of the screen, and Esc took the gift away again
        int mid0 = Row(500), mid1 = Row(800);
        Assert.True(ChangedRows(tab, settings, mid0, mid1) > 0.3, "the settings did not open");
        Assert.True(ChangedRows(tab, shop, mid0, mid1) > 0.3, "the shop did not open");
        Assert.True(ChangedRows(afterGift, gift, Row(560), Row(720)) > 0.3, "the gift did not open, or Esc left it open");
    }

    [SkippableTheory]
    [InlineData("en")]
    [InlineData("ru")]
    [InlineData("de")]
    public void TheLoadingScreenAfterEachModeIsShotInEveryLanguage(string lang)
    {
        string display = x.Require();
        var shots = new Png[2];
        for (int mode = 0; mode < 2; mode++)
        {
            string data = Path.Combine(dir, "boot" + mode);
            using (var seed = new SqlitePrefs(data))
            {
                seed.SetInt(LoadSceneGame.GameNumberKey, mode);
                seed.Save();
            }
            string file = Path.Combine(dir, $"boot{mode}.png");
            var (code, _, err) = GameProcess.Run(new[] { "--data-dir", data, "--lang", lang, "--size", "540x960", "--frames", "4", "--screenshot", file }, display);
            Assert.True(code == 0, err);
            Directory.CreateDirectory(ShotsDir);
            File.Copy(file, Path.Combine(ShotsDir, $"Loading-{(mode == 0 ? "Bio" : "Mus")}-{lang}.png"), true);
            shots[mode] = Png.Read(file);
        }
        // the art between the title and the loading bar is the museum's after the museum, not the cells
        var box = new Letterbox(shots[0].Width, shots[0].Height);
        Assert.True(ChangedRows(shots[0], shots[1], (int)box.ToWindow(new Vector2(0, 360)).Y, (int)box.ToWindow(new Vector2(0, 940)).Y) > 0.4,
            "the loading screen after the museum looks like Bio's");
    }

    /// <summary>A click the guide asks for: where (on the canvas), how many times, and the name of the screen that follows.</summary>
    private sealed record GuideClick(Vector2 at, int times, string next, int waitMs = 900);

    /// <summary>The guide's way through a fresh game, from the real scene built headless: what to tap and the screens in between.</summary>
    private static (List<GuideClick> clicks, Vector2 tapTarget, Vector2 lastTab) GuideWay(string scene)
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
        var mt = Biomus.Game.Navigation.MusTutorial.Instance!;
        list.Add(new GuideClick(At(m.tapButton), 5, "buy"));
        list.Add(new GuideClick(At(m.groupButtons[0][0]), BioTutorial.FillPurchases, "done"));
        list.Add(new GuideClick(In(mt.screens[2], "Play"), 1, "after"));
        return (list, At(m.tapButton), At(m.tabClicks[MusScene.MuseumTab]));
    }

    /// <summary>The mean brightness of a small square round a point of the window.</summary>
    private static double Brightness(Png png, Vector2 at, int half = 12)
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
        string wid = x.FindGameWindow(game, scene);
        var (w, h) = x.WindowSize(wid);
        var box = new Letterbox(w, h);
        Thread.Sleep(900);

        Png Shot(string name)
        {
            var before = Directory.GetFiles(data, "screenshot-*.png").ToHashSet();
            x.XDoTool(10_000, "key", "--window", wid, "F12");
            for (int i = 0; i < 50; i++)
            {
                var added = Directory.GetFiles(data, "screenshot-*.png").Where(f => !before.Contains(f)).ToArray();
                if (added.Length > 0)
                {
                    Thread.Sleep(200);
                    Directory.CreateDirectory(ShotsDir);
                    File.Copy(added[0], Path.Combine(ShotsDir, $"{scene}-{lang}-guide-{name}.png"), true);
                    return Png.Read(added[0]);
                }
                Thread.Sleep(100);
            }
            throw new TimeoutException("no screenshot was written");
        }

        var shots = new Dictionary<string, Png> { ["tap"] = Shot("tap") };
        foreach (var c in clicks)
        {
            var p = box.ToWindow(c.at);
            string px = ((int)p.X).ToString(CultureInfo.InvariantCulture), py = ((int)p.Y).ToString(CultureInfo.InvariantCulture);
            for (int i = 0; i < c.times; i++)
            {
                x.XDoTool(10_000, "mousemove", "--window", wid, px, py, "mousedown", "1", "sleep", "0.04", "mouseup", "1");
                Thread.Sleep(120);
            }
            Thread.Sleep(c.waitMs);
            shots[c.next] = Shot(c.next);
        }
        game.Terminate();
        Assert.Equal(0, game.WaitForExit(30_000));

        // the thing to tap first is in the spotlight, then dimmed with the rest; the last screen lights the tab to go on with
        var tap = box.ToWindow(tapTarget);
        var tab = box.ToWindow(lastTab);
        double tapLit = Brightness(shots["tap"], tap), tapDim = Brightness(shots["buy"], tap);
        Assert.True(tapLit > tapDim * 1.6, $"the spotlight does not light what to tap: {tapLit:F0} in it, {tapDim:F0} dimmed");
        double tabLit = Brightness(shots["done"], tab), tabDim = Brightness(shots["buy"], tab);
        Assert.True(tabLit > tabDim * 1.4, $"the last screen does not light its tab: {tabLit:F0} in the spotlight, {tabDim:F0} dimmed");
        // and the guide is gone when its last button is pressed: the tab shows as on the plain screen
        Assert.True(Brightness(shots["after"], tab) > tabDim * 1.4, "the dim stayed after the guide ended");
    }

    /// <summary>Where the calendar, wheel, prestige and creature-list buttons and the fish card sit on the canvas, from the real scene built headless.</summary>
    private static (Vector2 daily, Vector2 wheel, Vector2 prestige, Vector2 lastTab, Rect fish) RewardControls(string scene)
    {
        using var host = new HeadlessHost(prefs: new MemoryPrefs());
        host.Prefs.SetInt(BioTutorial.FirstUpgradeKey, 1);
        host.Prefs.SetInt(Biomus.Game.Navigation.MusTutorial.FirstUpgradeKey, 1);
        GameScenes.Register(host.World);
        host.Load(scene);
        host.Step(2);
        static Vector2 At(GameObject go) => (go.GetComponent<Widget>() ?? go.GetComponentInChildren<Widget>(true)!).GetCanvasRect().center;
        var refs = scene == BioScene.Name ? (Biomus.Game.Content.Scenes.ScreenRefs)BioScene.Last! : MusScene.Last!;
        var fish = Component.FindObjectOfType<Biomus.Game.Upgrades.FishUnlocker>(includeInactive: true)?.guiLocker;
        return (At(Biomus.Game.Services.DailyRewardPopup.Last!.openButton), At(Biomus.Game.Services.PrizeWheelPopup.Last!.openButton),
            At(Component.FindObjectOfType<PrestigeButton>(includeInactive: true)!.gameObject), At(refs.tabClicks[^1].gameObject),
            fish == null ? default : fish.GetComponentInChildren<SpriteWidget>(true)!.GetCanvasRect());
    }

    /// <summary>The share of pixels in a band of rows that are the plain lower backdrop's colour.</summary>
    private static double BackdropShare(Png png, int y0, int y1)
    {
        var back = Biomus.Game.Content.Scenes.SceneLook.ScreenBack;
        int r = (int)(back.r * 255 + 0.5f), g = (int)(back.g * 255 + 0.5f), b = (int)(back.b * 255 + 0.5f);
        int n = 0, same = 0;
        for (int y = y0; y < y1 && y < png.Height; y += 2)
            for (int xx = 0; xx < png.Width; xx += 2)
            {
                var p = png.Pixel(xx, y);
                n++;
                if (Math.Abs(p.r - r) <= 4 && Math.Abs(p.g - g) <= 4 && Math.Abs(p.b - b) <= 4) same++;
            }
        return n == 0 ? 0 : same / (double)n;
    }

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
        var at = RewardControls(scene);
        string data = Path.Combine(dir, "data");
        using var game = StartPastTheGuide(display, data, scene, lang, facts: false);
        string wid = x.FindGameWindow(game, scene);
        Thread.Sleep(2000);
        var (w, h) = x.WindowSize(wid);
        var box = new Letterbox(w, h);

        Png Shot(string name)
        {
            var before = Directory.GetFiles(data, "screenshot-*.png").ToHashSet();
            x.XDoTool(10_000, "key", "--window", wid, "F12");
            for (int i = 0; i < 50; i++)
            {
                var added = Directory.GetFiles(data, "screenshot-*.png").Where(f => !before.Contains(f)).ToArray();
                if (added.Length > 0)
                {
                    Thread.Sleep(200);
                    Directory.CreateDirectory(ShotsDir);
                    File.Copy(added[0], Path.Combine(ShotsDir, $"{scene}-{lang}-{name}.png"), true);
                    return Png.Read(added[0]);
                }
                Thread.Sleep(100);
            }
            throw new TimeoutException("no screenshot was written");
        }
        void Click(Vector2 canvas)
        {
            var p = box.ToWindow(canvas);
            x.XDoTool(10_000, "mousemove", "--window", wid, ((int)p.X).ToString(CultureInfo.InvariantCulture), ((int)p.Y).ToString(CultureInfo.InvariantCulture),
                "mousedown", "1", "sleep", "0.05", "mouseup", "1");
        }
        void Esc(int ms = 800)
        {
            x.XDoTool(10_000, "key", "--window", wid, "Escape");
            Thread.Sleep(ms);
        }
        int Row(float canvasY) => (int)box.ToWindow(new Vector2(0, canvasY)).Y;

        // the day's reward popup, which the museum opens a moment later
        Esc(1500);
        Esc();
        Esc();
        var main = Shot("facts-off");
        Click(at.daily);
        Thread.Sleep(900);
        var daily = Shot("daily");
        Esc();
        Click(at.wheel);
        Thread.Sleep(900);
        var wheel = Shot("wheel");
        Esc();
        Click(at.prestige);
        Thread.Sleep(900);
        var prestige = Shot("prestige");
        Esc();
        Png? list = null, fish = null;
        if (scene == BioScene.Name)
        {
            Click(at.lastTab);
            Thread.Sleep(800);
            list = Shot("creatures");
            Click(new Vector2(at.fish.center.X, at.fish.y + 24)); // the card's top shows above the ad strip
            Thread.Sleep(500);
            fish = Shot("fish");
        }
        game.Terminate();
        Assert.Equal(0, game.WaitForExit(30_000));

        // facts off: the view reaches down to the tabs, no band of plain backdrop between them
        float factTop = Biomus.Game.Content.Scenes.SceneKit.FactTop, factBottom = factTop + Biomus.Game.Content.Scenes.SceneKit.FactHeight;
        double plain = BackdropShare(main, Row(factTop + 4), Row(factBottom - 4));
        Assert.True(plain < 0.2, $"{plain:P0} of the fact line's room is empty backdrop");
        // each window opened over the screen
        int top = Row(300), bottom = Row(1000);
        foreach (var (name, shot) in new[] { ("calendar", daily), ("wheel", wheel), ("prestige", prestige) })
            Assert.True(ChangedRows(main, shot, top, bottom) > 0.05, $"the {name} did not open");
        if (fish != null)
        {
            // the fish card's notice shows over the 3D view and leaves the list's first row as it was
            float noticeY = Biomus.Game.Upgrades.UI.CreatureListUi.NoticeY;
            double over = ChangedRows(list!, fish, Row(noticeY - 40), Row(noticeY + 40));
            Assert.True(over > 0.4, $"a tap on the fish card showed no notice over the view ({over:P0} changed)");
            double row = ChangedRows(list!, fish, Row(900), Row(1020));
            Assert.True(row < 0.05, $"the fish card's notice covers the list's first row ({row:P0} changed)");
        }
    }
}
