/*
 * Buys an organ in the running game with simulated clicks and compares screenshots from before and
 * after. A headless build of the same scene first supplies canvas positions for the cell, the
 * card, the first organ and a distant part, which the letterbox then turns into window pixels. The
 * test passes only when the save holds the purchase and the picture changed clearly at the organ
 * but much less at the distant part. Both builds need rotation set to 0, or the computed positions
 * would not match the screen.
 */
using System.Globalization;
using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Model.Saves;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Desktop.Tests;

/// <summary>The 3D view in a real window: buying the first organ shows it where it sits on the creature.</summary>
[Collection(DesktopCollection.Name)]
public sealed class ViewWindowTests : IClassFixture<XServer>, IDisposable
{
    private readonly XServer x;
    /// <summary>
    /// A new GUID for each test instance keeps saves and screenshots of different runs apart.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "biomus-view-" + Guid.NewGuid().ToString("N"));

    public ViewWindowTests(XServer x) { this.x = x; }

    public void Dispose()
    {
        // The folder may not exist, for instance when the test was skipped before creating it, and
        // a failed clean-up must not fail the test.
        try { Directory.Delete(dir, true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }

    /// <summary>
    /// The real scene built headless with the model standing still: where the cell and the first card sit,
    /// and where the first organ and the part farthest from it show on the canvas.
    /// </summary>
    private static (Vector2 cell, Vector2 card, Vector2 first, Vector2 far) Layout()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(StoredSetting.Rotation, 0);
        using var host = new HeadlessHost(prefs: prefs);
        GameScenes.Register(host.World);
        host.Load(BioScene.Name);
        host.Step(5);
        var r = BioScene.Last ?? throw new InvalidOperationException("the Bio scene did not build");
        var cam = Camera3D.Current ?? throw new InvalidOperationException("no camera");
        // Single throws unless exactly one hologram is enabled, so the parts measured below cannot
        // come from a second model.
        var model = Hologram.Enabled.Single();
        Vector2 OnCanvas(MeshRenderer part)
        {
            // The centre of the mesh's bounds stands for the part: it goes from mesh space to
            // world space, then through the camera to the canvas.
            Assert.True(part.mesh!.Bounds(out var lo, out var hi));
            return MusResources.WorldToCanvas(cam, Vector3.Transform((lo + hi) / 2, part.transform.localToWorldMatrix));
        }
        var first = OnCanvas(model.parts[0]);
        // The part farthest from the organ on the canvas serves as the control spot, where the
        // purchase should change little.
        var far = model.parts.Skip(1).Select(OnCanvas).OrderByDescending(p => Vector2.Distance(p, first)).First();
        var cell = r.cellButton.GetComponent<Widget>()!.GetCanvasRect().center;
        var card = r.groupButtons[0][0].GetComponent<Widget>()!.GetCanvasRect().center;
        return (cell, card, first, far);
    }

    /// <summary>The share of pixels in a square of the given half size that changed clearly between two shots.</summary>
    private static double Changed(Png a, Png b, Vector2 at, int half)
    {
        int n = 0, changed = 0;
        for (int y = (int)at.Y - half; y <= (int)at.Y + half; y++)
            for (int xx = (int)at.X - half; xx <= (int)at.X + half; xx++)
            {
                // Pixels outside the picture are left out of the total too, so a square cut by the
                // edge still gives a share of what is visible.
                if (xx < 0 || y < 0 || xx >= a.Width || y >= a.Height) continue;
                var p = a.Pixel(xx, y);
                var q = b.Pixel(xx, y);
                n++;
                // The differences of the three channels are summed: 40 + 30 + 25 = 95 counts as
                // changed, while 30 + 30 + 30 = 90 does not.
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 90) changed++;
            }
        return n == 0 ? 0 : changed / (double)n;
    }

    [SkippableFact]
    public void BuyingTheFirstOrganOnAFreshSaveShowsItWhereItSitsOnTheCreature()
    {
        // This skips or fails the test before any work is done when there is no display.
        string display = x.Require();
        var (cellAt, cardAt, firstAt, farAt) = Layout();
        Assert.True(Vector2.Distance(firstAt, farAt) > 150, $"the first organ at {firstAt} and the far part at {farAt} are too close to tell apart");

        string data = Path.Combine(dir, "data");
        // a fresh save, only with the model standing still so two shots can be compared
        using (var seed = new SqlitePrefs(data)) { seed.SetInt(StoredSetting.Rotation, 0); seed.Save(); }
        using var game = GameProcess.Start(new[] { "--data-dir", data, "--lang", "en", "--scene", BioScene.Name, "--size", "540x960" }, display);
        string wid = x.FindGameWindow(game, BioScene.Name);
        var (w, h) = x.WindowSize(wid);
        var box = new Letterbox(w, h);

        void Tap(Vector2 canvas)
        {
            var p = box.ToWindow(canvas);
            // The button is held for 0.05 s so that press and release are not sent at the same
            // instant.
            x.XDoTool(10_000, "mousemove", "--window", wid, ((int)p.X).ToString(CultureInfo.InvariantCulture), ((int)p.Y).ToString(CultureInfo.InvariantCulture),
                "mousedown", "1", "sleep", "0.05", "mouseup", "1");
            Thread.Sleep(80);
        }

        Png Shot()
        {
            // Files already present are remembered, so only a screenshot written after this key
            // press is returned.
            var before = Directory.GetFiles(data, "screenshot-*.png").ToHashSet();
            x.XDoTool(10_000, "key", "--window", wid, "F12");
            for (int i = 0; i < 50; i++)
            {
                var added = Directory.GetFiles(data, "screenshot-*.png").Where(f => !before.Contains(f)).ToArray();
                // The file can be listed before it is fully written, hence the short wait before
                // reading it.
                if (added.Length > 0) { Thread.Sleep(200); return Png.Read(added[0]); }
                Thread.Sleep(100);
            }
            throw new TimeoutException("no screenshot was written");
        }

        x.XDoTool(10_000, "key", "--window", wid, "Escape"); // the first day's reward popup
        Thread.Sleep(400);
        // The cell is tapped before the first shot, so what those taps leave on screen is in both
        // pictures.
        for (int i = 0; i < 10; i++) Tap(cellAt);
        Thread.Sleep(1500);
        var before = Shot();
        for (int i = 0; i < 3; i++) Tap(cardAt);
        Thread.Sleep(1500); // past the pop and the sparkles
        var after = Shot();
        game.Terminate();
        // The save is opened only after the game has exited cleanly, so the level read below is
        // what it left on disk.
        Assert.Equal(0, game.WaitForExit(30_000));

        using var prefs = new SqlitePrefs(data);
        Assert.True(prefs.GetInt("Upgrade0_0_0", 0) > 0, "no level of the first organ was bought");
        var first = box.ToWindow(firstAt);
        var far = box.ToWindow(farAt);
        // The half size follows the window's scale but stays at least 6 pixels: at a scale of
        // 0.75, 10.5 is cut to 10, giving a square of 21 by 21 pixels.
        int half = Math.Max(6, (int)(14 * box.Scale));
        double there = Changed(before, after, first, half), elsewhere = Changed(before, after, far, half);
        Assert.True(there > 0.2, $"only {there:P0} of the pixels changed where the first organ sits ({first})");
        // A change over the whole picture would also pass the check above; this one rejects it.
        // With 30% changed at the organ, the far part must stay under 10%.
        Assert.True(elsewhere < there / 3, $"{elsewhere:P0} changed at the far end of the creature ({far}) against {there:P0} at the organ");
    }
}
