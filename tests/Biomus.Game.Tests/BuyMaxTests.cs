using Biomus.Engine;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Tests;

/// <summary>The MAX entry of the purchase multiplier, on the real Bio screen and in the museum.</summary>
public sealed class BuyMaxTests
{
    private static void ToMax(UpgradeManagerBase um)
    {
        while (!um.BuyMax) um.NextMultiplier();
    }

    [Fact]
    public void MaxComesAfterTheContentsMultipliersAndTheStoredIndexKeepsTheirMeaning()
    {
        using var game = new TestGame();
        game.host.Step(3);
        var um = game.um;
        var seen = new List<(string label, int stored)>();
        for (int i = 0; i < 4; i++)
        {
            um.NextMultiplier();
            seen.Add((um.upgradeMultTxt!.text, game.prefs.GetInt(UpgradeManagerBase.CurrentMultiplierKey)));
        }
        // the screen starts at X10
        Assert.Equal(new[] { ("X100", 2), ("MAX", 3), ("X1", 0), ("X10", 1) }, seen);
        // a save that says MAX stays MAX through the load-time checks
        ToMax(um);
        Assert.Equal(3, game.prefs.GetInt(UpgradeManagerBase.CurrentMultiplierKey));
    }

    [Theory]
    [InlineData(0.5, 1)]    // nothing affordable: the price of one level, and the purchase is refused
    [InlineData(1.0, 1)]
    [InlineData(7.9, 7)]    // as many levels as the balance pays for
    [InlineData(7.0, 7)]    // exactly their price: offered and bought, never refused
    [InlineData(1e9, -1)]   // more than enough: every level left (-1 = all of them)
    public void OnePressBuysAsManyLevelsAsTheBalanceAllows(double pricesOfLevels, int expectedLevels)
    {
        using var game = new TestGame();
        game.host.Step(3);
        var button = game.refs.groupButtons[0][0];
        var info = button.myUpgradeInfo!;
        ToMax(game.um);
        game.gm.SpendMoney(game.gm.Money);
        // a balance of the price of k levels (a fraction of the next one's above it)
        int whole = (int)Math.Min(pricesOfLevels, 1e6);
        double balance = pricesOfLevels >= 1e6 ? info.BaseCost(info.maxLevel) * 2
            : info.BaseCost(whole) + (pricesOfLevels - whole) * (info.BaseCost(whole + 1) - info.BaseCost(whole));
        if (pricesOfLevels < 1) balance = info.BaseCost(1) * pricesOfLevels;
        game.gm.AddCells(balance);
        game.host.Step();
        int levelsLeft = info.maxLevel - info.level;
        int n = expectedLevels < 0 ? levelsLeft : expectedLevels;
        // the price and the levels follow the balance as it changes: what is shown is what is spent
        Assert.Equal("+" + n, button.levelsToAddText!.text);
        Assert.Equal(NumberFormat.MoneyInto(new(), info.BaseCost(n), "{0:F1}").ToString(), button.costText!.text);
        Assert.Equal(button.quote.Price, info.BaseCost(n));
        // "+N/sec" is what exactly those levels add to the income
        Assert.Equal(NumberFormat.MoneyInto(new(), Purchases.IncomeOfLevels(info, n, game.gm.PrestigeBonus), "{0:F1}") + NumberFormat.PerSecond, button.rateTxt!.text);

        int before = info.level;
        double money = game.gm.Money, price = button.quote.Price;
        button.ClickEvent();
        bool affordable = pricesOfLevels >= 1;
        Assert.Equal(before + (affordable ? n : 0), info.level);
        Assert.Equal(affordable ? money - price : money, game.gm.Money, 6);
        if (expectedLevels < 0)
        {
            // the full card says so in its own word once its pill is gone; "MAX" stays the multiplier's
            var word = button.gameObject.GetComponentsInChildren<Label>(includeInactive: true).First(l => l.gameObject.name == "Max");
            Assert.False(button.levelsToAddText.transform.Parent!.gameObject.ActiveSelf);
            Assert.True(word.gameObject.activeInHierarchy);
            Assert.Equal("Complete", word.text);
            Assert.Equal("MAX", game.um.upgradeMultTxt!.text);
        }
    }

    [Fact]
    public void MaxWorksInTheMuseumWithTheChosenHallsCoins()
    {
        using var g = new MusGame();
        g.host.Step(3);
        var button = g.refs.groupButtons[0][0];
        var info = button.myUpgradeInfo!;
        ToMax(g.um);
        Assert.Equal("MAX", g.um.upgradeMultTxt!.text);
        g.gm.SpendMoney(g.gm.Money);
        g.gm.AddCells(info.BaseCost(3) + 0.5 * (info.BaseCost(4) - info.BaseCost(3)));
        g.host.Step();
        Assert.Equal("+3", button.levelsToAddText!.text);
        int before = info.level;
        button.ClickEvent();
        Assert.Equal(before + 3, info.level);
    }
}
