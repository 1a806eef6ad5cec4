using System.Globalization;
using System.Numerics;
using Biomus.Engine;
using Biomus.Game;
using Biomus.Game.Content;

namespace Biomus.Desktop.Tests;

/// <summary>
/// Each mode's main screen and its last tab (the creature list, the museum's exhibit chooser) in a real
/// 540x960 window, in both languages. The shots are kept in $TMPDIR/biomus-screens for a person to look at.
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

    /// <summary>Where the last tab sits on the canvas, from the real scene built headless.</summary>
    private static Vector2 LastTab(string scene)
    {
        using var host = new HeadlessHost(prefs: new MemoryPrefs());
        GameScenes.Register(host.World);
        host.Load(scene);
        host.Step(2);
        var clicks = scene == BioScene.Name ? BioScene.Last!.tabClicks : MusScene.Last!.tabClicks;
        return clicks[^1].GetComponent<Widget>()!.GetCanvasRect().center;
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
    public void TheMainScreenAndTheLastTabAreShotInBothLanguages(string scene, string lang)
    {
        string display = x.Require();
        var tabAt = LastTab(scene);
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
        var p = box.ToWindow(tabAt);
        x.XDoTool(10_000, "mousemove", "--window", wid, ((int)p.X).ToString(CultureInfo.InvariantCulture), ((int)p.Y).ToString(CultureInfo.InvariantCulture),
            "mousedown", "1", "sleep", "0.05", "mouseup", "1");
        Thread.Sleep(800);
        var tab = Shot("tab");
        game.Terminate();
        Assert.Equal(0, game.WaitForExit(30_000));

        Assert.Equal((w, h), (main.Width, main.Height));
        // the list under the tabs changed to the last tab's page
        var panelTop = (int)box.ToWindow(new Vector2(0, Biomus.Game.Content.Scenes.SceneKit.PanelTop + 20)).Y;
        var panelBottom = (int)box.ToWindow(new Vector2(0, Biomus.Game.Content.Scenes.SceneKit.PanelBottom - 120)).Y;
        Assert.True(ChangedRows(main, tab, panelTop, panelBottom) > 0.05, "the last tab's page did not open");
    }
}
