using System.Globalization;
using System.Numerics;
using Biomus.Engine;
using Biomus.Game;
using Biomus.Game.Content;

namespace Biomus.Desktop.Tests;

/// <summary>
/// Each mode's main screen, its last tab (the creature list, the museum's exhibit chooser), the settings,
/// the crystal shop and the 200-tap gift in a real 540x960 window, and the loading screen after each mode,
/// in both languages. The shots are kept in $TMPDIR/biomus-screens for a person to look at.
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

    [SkippableTheory]
    [InlineData("Bio", "en")]
    [InlineData("Bio", "ru")]
    [InlineData("Mus", "en")]
    [InlineData("Mus", "ru")]
    public void TheMainScreenItsLastTabAndItsPopupsAreShotInBothLanguages(string scene, string lang)
    {
        string display = x.Require();
        var at = Controls(scene);
        string data = Path.Combine(dir, "data");
        using (var seed = new SqlitePrefs(data))
        {
            // past the guide, the model standing still
            seed.SetInt(StoredSetting.Rotation, 0);
            seed.SetInt(BioTutorial.FirstUpgradeKey, 1);
            seed.SetInt(Biomus.Game.Navigation.MusTutorial.FirstUpgradeKey, 1);
            seed.Save();
        }
        using var game = GameProcess.Start(new[] { "--data-dir", data, "--lang", lang, "--scene", scene, "--size", "540x960" }, display);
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
    public void TheLoadingScreenAfterEachModeIsShotInBothLanguages(string lang)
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
}
