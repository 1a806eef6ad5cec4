/*
 * Drives the museum's gallery popup and its exhibit chooser through a headless MusGame. Open
 * starts a game, opens the gallery and hands both to the test, which then presses tiles, tabs and
 * buttons and compares the tile's status with the managers behind it. Tiles and exhibits are
 * addressed by hall and position, and the two indices agree: tiles[0][1] stands for
 * museumCategories[0].creatures[1]. State written directly into preferences or managers appears on
 * screen only after a refresh, so tests call PublicOnEnable, UpdatePercents or Step before they
 * look.
 */
using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Upgrades;
using Biomus.Game.Modes.Upgrades.UI;

namespace Biomus.Game.Tests;

public class MusGalleryTests
{
    /// <summary>
    /// Runs 30 frames after the click so that the popup has opened before a test uses it. The game
    /// passes to the caller, which disposes it through its own using.
    /// </summary>
    private static (MusGame g, MusGalleryPopup.Refs gal) Open()
    {
        var g = new MusGame();
        var gal = g.refs.gallery;
        g.host.Click(g.refs.galleryButton.gameObject);
        g.host.Step(30, 0.016f);
        Assert.True(gal.popup.ActiveSelf);
        return (g, gal);
    }

    private static MuseumThing Tile(MusGalleryPopup.Refs gal, int cat, int i) => gal.tiles[cat][i];

    /// <summary>
    /// A tile priced in coins refuses without them, then buys from its own hall's balance, selects
    /// the exhibit and leaves the popup open.
    /// </summary>
    [Fact]
    public void ALockedCoinTileShowsItsPriceAndBuysWithTheChosenHallsCoins()
    {
        var (g, gal) = Open();
        using var _ = g;
        var t = Tile(gal, 0, 1); // the marble statue, priced in coins
        double price = g.um.museumCategories[0].creatures[1].costFloat;
        Assert.True(t.statusLocked!.ActiveSelf);
        Assert.True(t.priceCoins!.ActiveSelf);
        Assert.False(t.priceCrystals!.ActiveSelf);
        Assert.Equal(NumberFormat.MoneyInto(new(), price, "{0:F1}").ToString(), t.txtCoins!.text);

        // not enough coins: refused, nothing changes
        g.host.Click(t.gameObject);
        Assert.False(g.um.museumCategories[0].creatures[1].isUnlocked);
        Assert.True(t.statusLocked.ActiveSelf);

        // The price plus 500,000 must leave exactly 500,000 in hall 0. Hall 1 also gets plenty, so
        // its unchanged balance proves that the price came from hall 0 alone.
        g.gm.moneys[0] = price + 500_000d;
        g.gm.moneys[1] = 5_000_000f;
        g.host.Click(t.gameObject);
        Assert.True(g.host.Log.Contains("Locked!"));
        Assert.Equal((0, 1), (g.um.currentCategory, g.um.currentCreature));
        Assert.Equal(500_000f, g.gm.moneys[0], 0);
        Assert.Equal(5_000_000f, g.gm.moneys[1]);
        Assert.True(t.statusUpgadable!.ActiveSelf);
        Assert.False(t.statusLocked.ActiveSelf);
        Assert.Equal("0%", t.currentPc!.text);
        Assert.Same(t.transform, g.um.selector!.transform.Parent);
        Assert.True(gal.popup.ActiveSelf); // a purchase leaves the gallery open
    }

    /// <summary>
    /// The tile at position 2 depends on the completed key of position 1, not on that exhibit's
    /// present progress. Refused, the selection stays at (0, 0).
    /// </summary>
    [Fact]
    public void PreviousTilesOpenOnceThePredecessorWasEverCompletedAndRefuseBefore()
    {
        var (g, gal) = Open();
        using var _ = g;
        var t = Tile(gal, 0, 2); // the chariot waits for exhibit 1
        Assert.True(t.statusLocked!.ActiveSelf);
        Assert.True(t.pricePrev!.ActiveSelf);
        g.host.Click(t.gameObject);
        Assert.True(g.host.Log.Contains("Unlock Prev"));
        Assert.Equal((0, 0), (g.um.currentCategory, g.um.currentCreature));

        // completed once, then restarted: the key keeps the tile open
        g.prefs.SetInt(MusUpgradeInfo.CompletedKey(0, 1), 1);
        // Setting the key does not repaint the tile; enabling it again makes it read its status
        // anew.
        t.PublicOnEnable();
        Assert.False(t.statusLocked.ActiveSelf);
        Assert.True(t.statusUpgadable!.ActiveSelf);
        g.host.Click(t.gameObject);
        Assert.Equal((0, 2), (g.um.currentCategory, g.um.currentCreature));
        Assert.False(gal.popup.ActiveSelf); // choosing closes the gallery
    }

    [Fact]
    public void ASoonTileNeverChangesAndAlwaysRefuses()
    {
        var (g, gal) = Open();
        using var _ = g;
        g.host.Click(gal.tabs.tabClicks[1].gameObject);
        var t = gal.tiles[1][^1];
        Assert.True(t.isSoon);
        Assert.True(t.statusSoon!.ActiveSelf);
        g.gm.AddCrystals(1000);
        // Neither crystals nor a fully unlocked hall may open the tile, so the usual reasons for a
        // refusal are removed first.
        foreach (var c in g.um.museumCategories[1].creatures) c.isUnlocked = true;
        t.PublicOnEnable();
        g.host.Click(t.gameObject);
        Assert.True(g.host.Log.Contains("Soon!"));
        Assert.True(t.statusSoon.ActiveSelf);
        Assert.False(t.statusLocked!.ActiveSelf || t.statusUpgadable!.ActiveSelf || t.statusCompeled!.ActiveSelf);
        Assert.Equal((0, 0), (g.um.currentCategory, g.um.currentCreature));
    }

    [Fact]
    public void CentringATileLightsItsPinOnceAndTheTabRemembersIt()
    {
        var (g, gal) = Open();
        using var _ = g;
        var pins = gal.gallery.pinScripts[0];
        var third = gal.tiles[0][2].gameObject;
        gal.gallery.wrapContents[0]!.CenterOn(third.transform);
        Assert.Equal(2, pins.currentPin);
        Assert.Equal(2, gal.gallery.currentObj);
        Assert.Equal(new[] { false, false, true, false }, pins.pins.Select(p => p.ActiveSelf));

        // 7 is a marker: had centring the same tile run its handler again, it would be overwritten
        // with 2.
        gal.gallery.currentObj = 7; // centring the same tile again changes nothing
        gal.gallery.wrapContents[0]!.CenterOn(third.transform);
        Assert.Equal(7, gal.gallery.currentObj);

        g.host.Click(gal.tabs.tabClicks[1].gameObject);
        Assert.Equal(1, gal.gallery.currentCat);
        Assert.True(gal.tabs.panels[1].ActiveSelf && !gal.tabs.panels[0].ActiveSelf);
        g.host.Click(gal.tabs.tabClicks[0].gameObject);
        // The index returns to 2, the tile centred before, and not to the marker 7: the tab takes
        // it from its own centred tile.
        Assert.Equal(2, gal.gallery.currentObj);
    }

    /// <summary>
    /// Starts on tile 1 so that there is a neighbour on both sides: -1 must end on tile 0 and 1 on
    /// tile 2.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void OneFastSwipeTurnsExactlyOneExhibit(int direction)
    {
        var (g, gal) = Open();
        using var _ = g;
        var center = gal.gallery.wrapContents[0]!;
        center.CenterOn(gal.tiles[0][1].transform);
        g.host.Step(60, 0.016f);
        var mid = gal.lists[0].GetCanvasRect().center;
        // a flick across most of the view in three frames
        g.host.Swipe(mid + new Vector2(250 * direction, 0), mid - new Vector2(250 * direction, 0), 3);
        g.host.Step(90, 0.016f);
        Assert.Equal(1 + direction, gal.gallery.currentObj);
        Assert.Same(gal.tiles[0][1 + direction].gameObject, center.centeredObject);
    }

    [Fact]
    public void TheRestartFootnoteShowsOnlyWithItsButton()
    {
        var (g, gal) = Open();
        using var _ = g;
        Assert.False(gal.restart.gameObject.ActiveSelf);
        Assert.False(gal.restartHint.gameObject.ActiveSelf);
        foreach (var u in g.um.museumCategories[0].creatures[0].groupInfos.SelectMany(gr => gr.upgradeInfos)) u.SetLevel(u.maxLevel);
        // SetLevel changes only the levels; the percentage that the restart button depends on is
        // recomputed here.
        g.um.UpdatePercents();
        g.host.Step(2, 0.016f);
        Assert.True(g.um.CurrentCreatureInfo!.percentComplete >= 100);
        Assert.True(gal.restart.gameObject.ActiveSelf);
        Assert.True(gal.restartHint.gameObject.ActiveSelf);
    }

    /// <summary>
    /// The exhibit has only three levels, so it is far from a finished one, and the restart still
    /// adds 15 crystals. The second exhibit, in another hall, shows that its levels stay.
    /// </summary>
    [Fact]
    public void RestartingPaysFifteenCrystalsWhateverTheStateAndResetsOnlyTheChosenExhibit()
    {
        var (g, gal) = Open();
        using var _ = g;
        var item = g.um.museumCategories[0].creatures[0].groupInfos[0].upgradeInfos[0];
        item.AddLevels(3);
        var other = g.um.museumCategories[1].creatures[0].groupInfos[0].upgradeInfos[0];
        other.AddLevels(2);
        int crystals = g.gm.Crystalls;
        double coins = g.gm.moneys[0];

        gal.gallery.ClickPrestige();

        Assert.Equal(crystals + 15, g.gm.Crystalls);
        Assert.Equal(0, item.level);
        Assert.Equal(2, other.level);
        Assert.Equal(coins, g.gm.moneys[0]);
        Assert.False(gal.popup.ActiveSelf);
    }

    /// <summary>
    /// The price mark follows the balance of the tile's own hall; each change needs a frame before
    /// the look is read.
    /// </summary>
    [Fact]
    public void ALockedTilesPriceLooksOutOfReachUntilItsHallsCoinsCoverIt()
    {
        var (g, gal) = Open();
        using var _ = g;
        var t = Tile(gal, 0, 1);
        var look = t.priceCoins!.GetComponent<PriceLook>()!;
        double price = g.um.museumCategories[0].creatures[1].costFloat;
        g.gm.moneys[0] = 0;
        g.gm.Core.AddTo(2, price * 10); // another hall's coins do not count
        g.host.Step();
        Assert.False(look.ShowsAffordable);
        Assert.True(look.mark!.activeInHierarchy);
        g.gm.Core.AddTo(0, price);
        g.host.Step();
        Assert.True(look.ShowsAffordable);
        Assert.False(look.mark.activeInHierarchy);
    }

    [Fact]
    public void ATilesCoinPriceIsInItsOwnHallsCoinWhicheverHallIsPlayed()
    {
        var (g, gal) = Open();
        using var _ = g;
        var ui = g.refs.ui;
        Assert.Equal(ui.currencyColors[0], Tile(gal, 0, 1).iconCoins!.color);
        // The unlock also makes hall 2 the chosen one, so tile and chosen hall now differ, which
        // the following checks depend on.
        g.um.UnlockCreature(2, 0);
        Assert.Equal(2, g.um.currentCategory);
        Assert.Equal(ui.currencyColors[0], Tile(gal, 0, 1).iconCoins!.color); // Antiquity's statue, Antiquity's coin

        // and it is paid in them: Space's coins do not buy it
        g.gm.moneys[0] = 0;
        g.gm.Core.AddTo(2, 1e9);
        g.host.Click(Tile(gal, 0, 1).gameObject);
        Assert.False(g.um.museumCategories[0].creatures[1].isUnlocked);
        double price = g.um.museumCategories[0].creatures[1].costFloat;
        // 500,000 more than the price, so the remainder shows that exactly the price was taken
        // from hall 0.
        g.gm.Core.AddTo(0, price + 500_000);
        g.host.Click(Tile(gal, 0, 1).gameObject);
        Assert.True(g.um.museumCategories[0].creatures[1].isUnlocked);
        Assert.Equal(500_000, g.gm.moneys[0], 0);
    }
}

public class MuseumChooserTests
{
    /// <summary>
    /// Scrolls the exhibit list with the wheel, then drags it back, measuring the bottom edge of
    /// the last visible tile's status line.
    /// </summary>
    [Fact]
    public void TheExhibitTilesScrollByWheelAndDragUntilTheLastStatusLineClearsTheAdStrip()
    {
        using var g = new MusGame();
        g.host.Step();
        var ch = g.refs.chooser;
        g.host.Click(g.refs.tabClicks[MusScene.MuseumTab].gameObject);
        g.host.Step(5);
        var sv = ch.scroll!;
        // a banner strip over the bottom edge, as the ad network lays one
        g.host.Build(() => new GameObject("Strip").AddComponent<ScreenInset>().bottom = 100);
        g.host.Step();
        var last = ch.tiles.Last(t => t.root.ActiveSelf);
        // Reads the rectangle anew at each call, so the values follow the scrolling. y grows
        // downwards: a smaller result means the tiles moved up.
        float StatusBottom() { var r = last.status.GetCanvasRect(); return r.y + r.height; }
        float stripTop = UIRoot.Height - ScreenInset.Bottom;
        float start = StatusBottom();

        var mid = sv.GetCanvasRect().center;
        for (int i = 0; i < 10; i++) g.host.WheelAt(mid, -1);
        // Sixty frames let the scrolling settle before it is measured.
        g.host.Step(60);
        Assert.True(StatusBottom() < start, "the wheel did not move the tiles");
        Assert.True(StatusBottom() <= stripTop, $"the last status line ends at {StatusBottom()}, under the strip at {stripTop}");

        // and back by a drag
        float scrolled = StatusBottom();
        // Dragging 300 units down moves the tiles down again, so the bottom edge must be greater
        // than after the wheel.
        g.host.Swipe(mid, mid + new Vector2(0, 300), 20);
        g.host.Step(60);
        Assert.True(StatusBottom() > scrolled, "a drag did not move the tiles");
    }
}
