using System.Globalization;
using Biomus.Desktop.Demo;
using Biomus.Engine;

namespace Biomus.Desktop.Tests;

/// <summary>Clicks as fast as a player or a touchpad makes them: press and release with no hold between.</summary>
[Collection(DesktopCollection.Name)]
public sealed class InputWindowTests : IClassFixture<XServer>, IDisposable
{
    private readonly XServer x;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "biomus-in-" + Guid.NewGuid().ToString("N"));

    public InputWindowTests(XServer x) { this.x = x; }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }

    [SkippableFact]
    public void EveryClickCountsEvenWhenPressAndReleaseFallInOneFrame()
    {
        string display = x.Require();
        string data = Path.Combine(dir, "data");
        using var game = GameProcess.Start(new[] { "--data-dir", data, "--lang", "en", "--scene", "Demo" }, display);
        string wid = x.FindGameWindow(game, BootDemo.SceneName);
        var (w, h) = x.WindowSize(wid);
        var at = new Letterbox(w, h).ToWindow(BootDemo.ButtonCenter);
        string px = ((int)at.X).ToString(CultureInfo.InvariantCulture), py = ((int)at.Y).ToString(CultureInfo.InvariantCulture);

        x.XDoTool(10_000, "mousemove", "--window", wid, px, py);
        x.XDoTool(60_000, "click", "--repeat", "50", "--delay", "30", "1");
        // a slow frame may still hold the last clicks: stop the game only once it has saved all it counts
        game.WaitForSaved(data, BootDemo.ClicksKey, v => v.AsInt >= 50);
        game.Terminate();
        Assert.Equal(0, game.WaitForExit(30_000));

        using var prefs = new SqlitePrefs(data);
        Assert.Equal(50, prefs.GetInt(BootDemo.ClicksKey, -1));
        Assert.DoesNotContain("Mouse clicks are read once a frame", game.Stdout + game.Stderr);
    }
}
