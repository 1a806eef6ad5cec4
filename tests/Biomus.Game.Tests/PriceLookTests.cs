/*
 * Checks that the look of a price button in the real Bio scene matches what the balance can pay,
 * with cells and crystals below, at and above the price. xUnit makes a new instance for each test,
 * so the constructor gives each its own game and Dispose ends it. The tests set the balance with
 * SetMoney and step a frame before reading the look, because the look is refreshed during a frame.
 * They compare it with the balance, with the look's own canAfford test and with the outcome of a
 * real purchase.
 */
using Biomus.Engine;
using Biomus.Game.Modes.Navigation;
using Biomus.Game.Modes.Upgrades;
using Biomus.Game.Modes.Upgrades.UI;

namespace Biomus.Game.Tests;

/// <summary>The price buttons of the real Bio screen say whether they can be bought now.</summary>
public sealed class PriceLookTests : IDisposable
{
    private readonly TestGame game;

    public PriceLookTests()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(BioTutorial.FirstUpgradeKey, 1); // past the guide, which has its own copy of the first card
        game = new TestGame(prefs);
        game.host.Step(3);
    }

    public void Dispose() => game.Dispose();

    private BioUpgrade Skull => game.refs.groupButtons[0][0];

    private void SetMoney(double m)
    {
        // Emptying the balance first keeps income from earlier frames out of the new amount.
        game.gm.SpendMoney(game.gm.Money);
        game.gm.AddCells(m);
    }

    [Fact]
    public void TheOrganCardChangesItsLookTheFrameTheBalanceCrossesItsPrice()
    {
        var b = Skull;
        var look = b.GetComponentInChildren<PriceLook>(true)!;
        var pill = look.face!;
        var card = b.GetComponent<Button>()!;
        Color face = pill.color, price = b.costText!.color;
        double cost = b.cost;
        // The price must exceed 1 so that the balance of cost - 1 set next is still a positive
        // amount.
        Assert.True(cost > 1);

        SetMoney(cost - 1);
        game.host.Step();
        Assert.False(look.ShowsAffordable);
        Assert.NotEqual(face, pill.color);
        Assert.Equal(PriceLook.MutedPrice, b.costText.color);
        Assert.True(look.mark!.activeInHierarchy, "a mark besides the colours");
        Assert.Equal(1f, card.pressedScale);
        // pressing an unaffordable card does not shrink it
        PointerDispatch.Press(b.gameObject, true);
        Assert.Equal(1f, b.transform.localScale.X);
        PointerDispatch.Press(b.gameObject, false);

        // the income tick carries the balance over the price: the look follows on that very frame, in both directions
        bool crossed = false;
        // The balance starts one cell short and income closes the gap. The limit of 180 frames
        // turns a balance that never gets there into a failed check instead of an endless loop.
        for (int f = 0; f < 180 && !crossed; f++)
        {
            game.host.Step();
            // Compared after each frame with the balance of that same frame, so a look that
            // followed one frame late would fail.
            Assert.Equal(game.gm.Money >= b.cost, look.ShowsAffordable);
            crossed = look.ShowsAffordable;
        }
        Assert.True(crossed);
        Assert.Equal(face, pill.color);
        Assert.Equal(price, b.costText.color);
        Assert.False(look.mark.activeInHierarchy);
        Assert.True(card.pressedScale < 1f);

        // Leaves the balance half a cell under the price: with 53 cells and a price of 50 it
        // spends 3.5 and leaves 49.5. The income of the next frame must stay below that half cell.
        game.gm.SpendMoney(game.gm.Money - b.cost + 0.5);
        game.host.Step();
        Assert.False(look.ShowsAffordable);
    }

    [Fact]
    public void EveryPriceOnScreenAgreesWithWhatItsPurchaseWouldDo()
    {
        // open each tab in turn, and the creature popup, at balances below, at and above the prices
        var looks = game.host.World.FindObjectsOfType<PriceLook>(includeInactive: true).ToList();
        // Guards the loops that follow, which would pass without checking anything if the search
        // came back empty.
        Assert.True(looks.Count > 10, "organs, bonuses, extras, creatures and the shop all carry the look");
        foreach (double money in new[] { 0d, 60d, 1_000d, 20_000d, 1e7 })
            for (int tab = 0; tab < game.refs.tabs.tabClicks.Length; tab++)
            {
                SetMoney(money);
                game.refs.tabs.SwitchTab(tab, false);
                game.host.Step();
                // Looks on closed tabs are left out, since a hidden one need not have been
                // refreshed for the new balance.
                foreach (var l in looks.Where(l => l.isActiveAndEnabled))
                    Assert.Equal(l.canAfford!(), l.ShowsAffordable);
            }

        // the organ card: its look is the purchase's own test
        SetMoney(0);
        game.refs.tabs.SwitchTab(0, false);
        game.host.Step();
        double before = Skull.myUpgradeInfo!.level;
        Skull.ClickEvent();
        Assert.Equal(before, Skull.myUpgradeInfo.level);
        // A balance equal to the price has to count as enough, both for the look and for the
        // purchase.
        SetMoney(Skull.cost);
        game.host.Step();
        Assert.True(Skull.GetComponentInChildren<PriceLook>(true)!.ShowsAffordable);
        Skull.ClickEvent();
        Assert.True(Skull.myUpgradeInfo.level > before);
    }

    [Fact]
    public void TheCreaturePopupsPricesFollowCellsAndCrystals()
    {
        var um = game.um;
        // Picks a creature priced in both currencies. The cell price above 1 keeps cost - 1
        // positive, and the crystal price above 0 makes an empty crystal balance too small.
        int locked = Enumerable.Range(0, um.creatures.Length).First(i => um.creatures[i].cost > 1 && um.creatures[i].costCrystalls > 0);
        um.SelectCreatureToBuy(locked);
        game.host.Step();
        PriceLook On(string name) => game.host.World.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.name == name).GetComponent<PriceLook>()!;
        var cells = On("BuyForCells");
        var crystals = On("BuyForCrystals");

        SetMoney(um.creatures[locked].cost - 1);
        game.gm.SpendCrystals(game.gm.Crystalls);
        game.host.Step();
        Assert.False(cells.ShowsAffordable);
        Assert.False(crystals.ShowsAffordable);

        SetMoney(um.creatures[locked].cost);
        game.gm.AddCrystals(um.creatures[locked].costCrystalls);
        game.host.Step();
        Assert.True(cells.ShowsAffordable);
        Assert.True(crystals.ShowsAffordable);
    }
}
