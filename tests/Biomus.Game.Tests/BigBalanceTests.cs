/*
 * Checks how the two game modes keep very large balances: a value is seeded in an in-memory store,
 * a game is built over it, tapped or credited, and disposed, and a second game over the same store
 * must show the same number. Only the store links the two games, so the reload proves what was
 * saved and not what stayed in memory. The last test instead spends through every tap-power level
 * with the default content.
 */
using Biomus.Engine;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Tests;

/// <summary>Late-game balances: taps still count at trillions, balances reload exactly, prices stay finite.</summary>
public class BigBalanceTests
{
    /// <summary>
    /// A float near 5e12 moves in steps of 524,288, so a tap of 50 would vanish in it; a double
    /// counts whole numbers exactly up to about 9e15.
    /// </summary>
    private const double Trillions = 5e12;

    [Fact]
    public void ATapOnFiveTrillionCellsCountsExactlyAndTheBalanceReloads()
    {
        var prefs = new MemoryPrefs();
        prefs.SetDouble("Money", Trillions);
        using (var game = new TestGame(prefs, Fixtures.Small()))
        {
            game.host.Step(0.1f);
            Assert.Equal(Trillions, game.gm.Money);
            game.host.Click(game.refs.cellButton.gameObject);
            Assert.Equal(50d, game.gm.CellsForClickLast);
            Assert.Equal(Trillions + 50, game.gm.Money);
        }
        using var again = new TestGame(prefs, Fixtures.Small());
        Assert.Equal(Trillions + 50, again.gm.Money);
    }

    [Fact]
    public void AnOldSingleBalanceLoadsAndIsWrittenBackAtFullPrecision()
    {
        // 2^24: the first whole number past which a single float can no longer count cells one by one
        var prefs = new MemoryPrefs();
        prefs.SetFloat("Money", 16777216f);
        using (var game = new TestGame(prefs, Fixtures.Small()))
        {
            Assert.Equal(16777216d, game.gm.Money);
            // As a float, 16777216 + 1 rounds back to 16777216, so the 16777217 below needs a
            // double both in memory and in the store.
            game.gm.AddCells(1);
        }
        using var again = new TestGame(prefs, Fixtures.Small());
        Assert.Equal(16777217d, again.gm.Money);
    }

    [Fact]
    public void AHallWithFiveTrillionCoinsTakesATapExactlyAndReloads()
    {
        double tap;
        var prefs = new MemoryPrefs();
        prefs.SetDouble("Mus_Money0", Trillions);
        prefs.SetFloat("Mus_Money1", 16777216f);
        using (var g = new MusGame(prefs))
        {
            Assert.Equal(0, g.um.currentCategory);
            Assert.Equal(Trillions, g.gm.moneys[0]);
            g.host.Click(g.refs.tapButton.gameObject);
            tap = MusContent.Default.basicCellForClick;
            Assert.Equal(tap, g.gm.CellsForClickLast);
            Assert.Equal(Trillions + tap, g.gm.moneys[0]);
            g.gm.AddCellsByID(1, 1);
        }
        // the reloaded scene has run two short frames: no income tick yet
        using var again = new MusGame(prefs);
        Assert.Equal(Trillions + tap, again.gm.moneys[0]);
        Assert.Equal(16777217d, again.gm.moneys[1]);
    }

    [Fact]
    public void TapPowerCanBeBoughtToItsLastLevel()
    {
        var prefs = new MemoryPrefs();
        prefs.SetDouble("Money", 1e30);
        using var game = new TestGame(prefs);
        var tap = game.um.upgradeClickBonus;
        Assert.Equal(BioContent.Default.extras[2].maxLevel, tap.maxLevel);
        // Each price is read at the current level, before AddLevels moves it on. At 1e30 a double
        // steps by about 1.4e14, so small early prices leave the balance unchanged; the final
        // check below 1e30 relies on the dear late levels.
        while (tap.level < tap.maxLevel)
        {
            double price = tap.ExtraCost();
            Assert.True(double.IsFinite(price) && price > 0, $"price at level {tap.level}: {price}");
            Assert.True(game.gm.CheckMoney(price));
            game.gm.SpendMoney(price);
            tap.AddLevels(1);
        }
        Assert.Equal(tap.maxLevel, tap.level);
        double yield = game.gm.GetCellsForClick();
        Assert.Equal(Math.Pow(BioContent.Default.cellForClickBoost, tap.maxLevel), yield, 6); // the tap factor of the last level
        Assert.True(game.gm.Money > 0 && game.gm.Money < 1e30);
    }
}
