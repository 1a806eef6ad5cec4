/*
 * Reads the income label's text and colour off headless runs of both mode scenes: plain at the
 * start, doubled only while boost time is left, and plain again once a prestige ends the boost.
 * Each test builds its own game, steps the host so that a frame redraws the label, and only then
 * reads it.
 */
using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Tests;

/// <summary>The income label never shows a doubling the economy does not pay.</summary>
public class IncomeLabelTests
{
    private static string Label(BioScene.Refs r) => r.cellsPerSecText.text;

    [Fact]
    public void WithoutABoostTheLabelIsNeverDoubledAfterLoadPrestigeOrEnteringTheMuseum()
    {
        using var game = new TestGame(content: Fixtures.Small());
        game.host.Step(0.05f);
        Assert.Equal("10/sec", Label(game.refs));
        Assert.Equal(game.gm.colorX1, game.refs.cellsPerSecText.color);

        // the prestige ends the boosts; the first frames after it show the plain income
        game.gm.PrestigeYes();
        game.host.Step(0.05f);
        // The prestige bonus of 3 turns the base 10/sec into 30/sec; a label still doubled would
        // read 60/sec.
        Assert.Equal(3f, game.gm.PrestigeBonus);
        Assert.Equal("30/sec", Label(game.refs));
        Assert.Equal(game.gm.colorX1, game.refs.cellsPerSecText.color);
    }

    [Fact]
    public void APrestigeDuringABoostRedrawsTheLabelAndCountdownAtOnce()
    {
        var prefs = new MemoryPrefs();
        // The boost comes from the save, so the key must be set before the game is built. Its 250
        // outlast the one-second step, which leaves the boost running when the prestige comes.
        prefs.SetFloat("X2Left", 250);
        using var game = new TestGame(prefs, Fixtures.Small());
        game.host.Step(1f);
        Assert.Equal("20/sec", Label(game.refs));
        Assert.Equal(game.gm.colorX2, game.refs.cellsPerSecText.color);

        game.gm.PrestigeYes();
        game.host.Step(0.05f);
        Assert.Equal("30/sec", Label(game.refs));
        Assert.Equal(game.gm.colorX1, game.refs.cellsPerSecText.color);
        Assert.Equal("00:00", game.refs.x2Left.text);
    }

    [Fact]
    public void TheMuseumLabelIsPlainFromItsFirstFrame()
    {
        using var game = new MusGame();
        game.host.Step(0.05f);
        Assert.Equal("10/sec", game.refs.ui.cellsPerSecText!.text);
        Assert.Equal(game.gm.colorX1, game.refs.ui.cellsPerSecText.color);
    }

    [Fact]
    public void TheIncomeUnitIsTranslated()
    {
        using var game = new TestGame(content: Fixtures.Small());
        game.device.Language = "Russian";
        game.host.Step(1f);
        Assert.Equal("10" + Texts.In("ru", "unit.sec"), Label(game.refs));
    }
}
