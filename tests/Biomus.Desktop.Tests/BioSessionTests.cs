using System.Globalization;
using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Modes.Economy;

namespace Biomus.Desktop.Tests;

/// <summary>A short real session of Bio mode: real window, real X clicks, the save checked afterwards.</summary>
[Collection(DesktopCollection.Name)]
public sealed class BioSessionTests : IClassFixture<XServer>, IDisposable
{
    private readonly XServer x;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "biomus-bio-" + Guid.NewGuid().ToString("N"));

    public BioSessionTests(XServer x) { this.x = x; }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }

    /// <summary>Where the cell and the first organ card sit on the canvas, read from the real scene built headless.</summary>
    private static (Vector2 cell, Vector2 firstCard, double startMoney, double cardCost, int levels, double tapValue) Layout()
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.World);
        host.Load(BioScene.Name);
        host.Step(3);
        var r = BioScene.Last ?? throw new InvalidOperationException("the Bio scene did not build");
        var cell = r.cellButton.GetComponent<Widget>()!.GetCanvasRect().center;
        var card = r.groupButtons[0][0];
        var cardRect = card.GetComponent<Widget>()!.GetCanvasRect();
        int levels = Math.Min(card.levelsLeft, r.upgradeManager.upgradeMultiplier);
        return (cell, cardRect.center, r.gameManager.Money, card.cost, levels, r.gameManager.basicCellForClick);
    }

    [SkippableFact]
    public void TappingTheCellAndBuyingTheFirstOrganIsSaved()
    {
        string display = x.Require();
        var (cellAt, cardAt, startMoney, cost, levels, tapValue) = Layout();
        Assert.True(levels > 0 && cost > 0);

        string data = Path.Combine(dir, "data");
        using var game = GameProcess.Start(new[] { "--data-dir", data, "--lang", "en", "--scene", BioScene.Name }, display);
        string wid = x.FindGameWindow(game, BioScene.Name);
        var (w, h) = x.WindowSize(wid);
        var box = new Letterbox(w, h);

        void Tap(Vector2 canvas)
        {
            var p = box.ToWindow(canvas);
            x.XDoTool(10_000, "mousemove", "--window", wid, ((int)p.X).ToString(CultureInfo.InvariantCulture), ((int)p.Y).ToString(CultureInfo.InvariantCulture),
                "mousedown", "1", "sleep", "0.05", "mouseup", "1");
            Thread.Sleep(60);
        }

        for (int i = 0; i < 30; i++) Tap(cellAt);
        Tap(cardAt);
        // the purchase is saved with the taps before it; a slow frame may hold them a while
        game.WaitForSaved(data, "Upgrade0_0_0", v => v.AsInt >= 1);
        game.Terminate();
        Assert.Equal(0, game.WaitForExit(30_000));

        using var prefs = new SqlitePrefs(data);
        // a first session runs the guide, whose purchase step may buy a single level instead of the multiplier's
        int bought = prefs.GetInt("Upgrade0_0_0", -1);
        Assert.InRange(bought, 1, levels);
        float money = prefs.GetFloat(BioGameManager.MoneyKey, float.NaN);
        // every tap pays at least the base amount and passive income only adds; the purchase cost at most the
        // multiplier's price, so the balance is at least this
        double floor = startMoney + 30 * tapValue - cost;
        Assert.True(money >= floor - 0.5f, $"saved cells {money} below {floor}: taps were lost");
        // and no more than thirty doubled taps plus a minute of income beyond it
        Assert.True(money <= startMoney + 30 * tapValue * 2 * 4 + 600f - cost, $"saved cells {money} too high");
    }
}
