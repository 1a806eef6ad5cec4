using System.Globalization;
using System.Numerics;
using Biomus.Desktop.Demo;
using Biomus.Engine;

namespace Biomus.Desktop.Tests;

/// <summary>The real game in a real window under Xvfb, clicked with xdotool.</summary>
[Collection(DesktopCollection.Name)]
public sealed class WindowTests : IClassFixture<XServer>, IDisposable
{
    private readonly XServer x;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "biomus-wt-" + Guid.NewGuid().ToString("N"));

    public WindowTests(XServer x) { this.x = x; }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }

    [SkippableFact]
    public void ClicksOnTheButtonAreCountedAndSavedWhenTheGameIsStopped()
    {
        string display = x.Require();
        string data = Path.Combine(dir, "data");
        using var game = GameProcess.Start(new[] { "--data-dir", data, "--lang", "en", "--scene", "Demo" }, display);

        // Waits for the scene's first frame, as a click sent earlier could be lost and the exact
        // count below would fail.
        string wid = x.FindGameWindow(game, BootDemo.SceneName);
        var (w, h) = x.WindowSize(wid);
        var box = new Letterbox(w, h);
        var at = box.ToWindow(BootDemo.ButtonCenter);
        string px = ((int)at.X).ToString(CultureInfo.InvariantCulture), py = ((int)at.Y).ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < 3; i++)
        {
            x.XDoTool(10_000, "mousemove", "--window", wid, px, py, "mousedown", "1", "sleep", "0.1", "mouseup", "1");
            Thread.Sleep(250);
        }

        // a second copy on the same save is refused while the first runs
        var second = GameProcess.Run(new[] { "--data-dir", data }, display, 30_000);
        Assert.Equal(1, second.code);
        Assert.Contains("already running", second.stderr);

        // Waits until the running game has saved the clicks, which shows that saving does not
        // depend on closing.
        game.WaitForSaved(data, BootDemo.ClicksKey, v => v.AsInt >= 3);
        game.Terminate();
        Assert.Equal(0, game.WaitForExit(30_000));

        using var prefs = new SqlitePrefs(data);
        // The wait above accepts 3 or more; this demands exactly 3, so a click counted twice
        // fails. The default of -1 tells a missing key from a count of zero.
        Assert.Equal(3, prefs.GetInt(BootDemo.ClicksKey, -1));
        Assert.Contains("Biomus closed", File.ReadAllText(Path.Combine(data, "biomus.log")));
    }

    [SkippableFact]
    public void AScreenshotRunDrawsTheSceneOverTheWholeWindowAndExits()
    {
        string display = x.Require();
        string file = Path.Combine(dir, "shot", "frame.png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!); // the game makes no folders for it
        var run = GameProcess.Run(new[] { "--data-dir", Path.Combine(dir, "data"), "--scene", "Demo", "--size", "700x960", "--screenshot", file, "--frames", "30" }, display);
        Assert.True(run.code == 0, $"exit {run.code}\n{run.stderr}");

        var png = Png.Read(file);
        Assert.Equal((700, 960), (png.Width, png.Height));
        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 3)
            for (int xx = 0; xx < png.Width; xx += 3)
            {
                var (r, g, b, _) = png.Pixel(xx, y);
                colours.Add(r << 16 | g << 8 | b);
            }
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the frame looks blank");

        var box = new Letterbox(700, 960);
        // the canvas reaches the window's edges (no bars), the button face is green
        var edge = png.Pixel(695, 480);
        Assert.NotEqual((DesktopHost.BarColor.R, DesktopHost.BarColor.G, DesktopHost.BarColor.B), (edge.r, edge.g, edge.b));
        var btn = box.ToWindow(BootDemo.ButtonCenter + new Vector2(-180, -40)); // inside the face, clear of the text
        var face = png.Pixel((int)btn.X, (int)btn.Y);
        Assert.True(face.g > face.r + 60 && face.g > face.b + 40, $"button pixel {face}");
    }

    /// <summary>
    /// The still parts of the screen are kept as pictures between frames: after a click changes the button's
    /// count, the picture shows the new count exactly as a game drawing every primitive afresh shows it.
    /// </summary>
    [SkippableFact]
    public void AClickedCountShowsAsAFreshlyDrawnFrameShowsIt()
    {
        string display = x.Require();
        string data = Path.Combine(dir, "data");
        Png cached, shown;
        using (var game = GameProcess.Start(new[] { "--data-dir", data, "--lang", "en", "--scene", "Demo" }, display))
        {
            string wid = x.FindGameWindow(game, BootDemo.SceneName);
            var (w, h) = x.WindowSize(wid);
            var at = new Letterbox(w, h).ToWindow(BootDemo.ButtonCenter);
            string px = ((int)at.X).ToString(CultureInfo.InvariantCulture), py = ((int)at.Y).ToString(CultureInfo.InvariantCulture);
            Thread.Sleep(1500); // long enough at rest for the button to be kept as a picture
            for (int i = 0; i < 2; i++)
            {
                x.XDoTool(10_000, "mousemove", "--window", wid, px, py, "mousedown", "1", "sleep", "0.1", "mouseup", "1");
                Thread.Sleep(250);
            }
            game.WaitForSaved(data, BootDemo.ClicksKey, v => v.AsInt >= 2);
            Thread.Sleep(1500); // the burst is over, the button at rest again
            x.XDoTool(10_000, "mousemove", "--window", wid, "5", "5"); // no hover over the button
            Thread.Sleep(500);
            // what the screen shows while the game presents only the frames that change, before the
            // screenshot below makes it present one
            shown = x.Capture(wid);
            var before = Directory.GetFiles(data, "screenshot-*.png").ToHashSet();
            var pressed = DateTime.UtcNow.AddSeconds(-1);
            // held over a few frames, as a finger presses it: raylib's own capture looks for the held key
            x.XDoTool(10_000, "keydown", "--window", wid, "F12", "sleep", "0.2", "keyup", "--window", wid, "F12");
            string? shot = null;
            for (int i = 0; i < 50 && shot == null; i++)
            {
                shot = Directory.GetFiles(data, "screenshot-*.png").FirstOrDefault(f => !before.Contains(f));
                Thread.Sleep(100);
            }
            Assert.True(shot != null, "F12 wrote no screenshot");
            Thread.Sleep(200);
            // raylib's own capture of F12 goes to the game's scratch folder, not where the game was started
            var stray = Directory.GetFiles(AppContext.BaseDirectory, "screenshot*.png").Where(f => File.GetLastWriteTimeUtc(f) >= pressed).ToArray();
            Assert.True(stray.Length == 0, "F12 left files in the folder the game was started from: " + string.Join(", ", stray));
            cached = Png.Read(shot!);
            game.Terminate();
            Assert.Equal(0, game.WaitForExit(30_000));
        }
        string file = Path.Combine(dir, "fresh.png");
        var run = GameProcess.Run(new[] { "--data-dir", data, "--lang", "en", "--scene", "Demo", "--screenshot", file, "--frames", "40" }, display,
            env: new Dictionary<string, string> { ["BIOMUS_CANVAS_CACHE"] = "0", ["BIOMUS_PRESENT_EVERY_FRAME"] = "1" });
        Assert.True(run.code == 0, $"exit {run.code}\n{run.stderr}");
        var fresh = Png.Read(file);
        Assert.Equal((fresh.Width, fresh.Height), (cached.Width, cached.Height));
        Assert.Equal((fresh.Width, fresh.Height), (shown.Width, shown.Height));

        // the button with its count, and the list under it: nothing there moves by itself
        var box = new Letterbox(fresh.Width, fresh.Height);
        var (bx, by, bw, bh) = box.ToWindowPixels(BootDemo.ButtonCenter.X - BootDemo.ButtonSize.X / 2, BootDemo.ButtonCenter.Y - BootDemo.ButtonSize.Y / 2,
            BootDemo.ButtonSize.X, BootDemo.ButtonSize.Y + 380);
        foreach (var (picture, what) in new[] { (cached, "the screenshot"), (shown, "the screen") })
        {
            int off = 0, total = 0;
            for (int yy = by; yy < by + bh; yy++)
                for (int xx = bx; xx < bx + bw; xx++)
                {
                    var (r1, g1, b1, _) = picture.Pixel(xx, yy);
                    var (r2, g2, b2, _) = fresh.Pixel(xx, yy);
                    if (Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2))) > 4) off++;
                    total++;
                }
            Assert.True(off * 1000 < total, $"{off} of {total} pixels of {what} differ from a freshly drawn frame");
        }
    }
}
