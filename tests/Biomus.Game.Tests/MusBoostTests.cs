/*
 * Plays the museum's boosts, prestige, virus offers, sharing, share button layout and first-run
 * guide through a headless MusGame. The tests reach widgets and managers through g.refs, press
 * real buttons with g.host.Click, let frames pass with Step or Run, and then compare balances,
 * popups, preferences and logged events. Two themes recur: rewards in coins go to the chosen hall
 * alone, and the museum logs its own event names with a mus_ prefix. Where state must outlive a
 * game, the test passes in its own MemoryPrefs before the game starts, since the start reads them.
 */
using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Modes.Economy.Virus;
using Biomus.Game.Model.Content;
using Biomus.Game.Model.Economy;
using Biomus.Game.Model.Saves;
using Biomus.Game.Modes.Navigation;
using Biomus.Game.Services;

namespace Biomus.Game.Tests;

public class MusBoostTests
{
    /// <summary>
    /// Buys three kinds of item from a balance of exactly 100 crystals, with hall 2 chosen by the
    /// unlock, and checks the price, the reward and the event of each.
    /// </summary>
    [Fact]
    public void ShopItemsPayIntoTheChosenHallAndLogTheHall()
    {
        using var g = new MusGame();
        var b = g.refs.boosts;
        Assert.All(b.items, t => Assert.Null(t.sprite));     // no icon of their own: they wear the hall's coin
        g.um.UnlockCreature(2, 0);
        // Adding the difference brings the balance to exactly 100 whatever the game started with,
        // so the later checks can subtract prices from a known number.
        g.gm.AddCrystals(100 - g.gm.Crystalls);
        g.host.Click(b.shopButton.gameObject);
        Assert.True(b.popupShop.activeInHierarchy);
        // the coin items wear the chosen hall's coin
        var travel = b.items.First(t => t.shopType == ShopType.TimeTravel && t.num == 1);
        Assert.Equal(g.refs.ui.currencyIconsForShop[2], travel.icon!.spriteName);

        // The income is read before the purchase because the reward is worked out from it: this
        // item pays one hour, income x 3600.
        double hall0 = g.gm.moneys[0], hall2 = g.gm.moneys[2];
        double income = g.gm.CurrentBoost;
        // items and itemButtons run in parallel, so an item's index also finds its button.
        g.host.Click(b.itemButtons[Array.IndexOf(b.items, travel)].gameObject);
        Assert.False(b.popupShop.activeInHierarchy);
        Assert.Equal(100 - travel.price, g.gm.Crystalls);
        Assert.Equal(hall0, g.gm.moneys[0]);
        Assert.Equal(hall2 + income * 3600f, g.gm.moneys[2], 1f);

        // A purchase closes the shop, so it has to be opened again before each further one.
        g.host.Click(b.shopButton.gameObject);
        var cells = b.items.First(t => t.shopType == ShopType.Cells && t.num == 2);
        g.host.Click(b.itemButtons[Array.IndexOf(b.items, cells)].gameObject);
        Assert.Equal(100 - travel.price - cells.price, g.gm.Crystalls);

        g.host.Click(b.shopButton.gameObject);
        var x2 = b.items.First(t => t.shopType == ShopType.X2Speed && t.num == 1);
        g.host.Click(b.itemButtons[Array.IndexOf(b.items, x2)].gameObject);
        Assert.True(b.popupAfterX2.activeInHierarchy);
        Assert.Equal(1800f, g.gm.X2TimeLeft, 1f);

        // Coin items log kind, hall and item number: TimeTravel_2_1 is hall 2, item 1, and
        // Cells_2_2 is hall 2, item 2. The speed boost belongs to no hall and logs only its
        // number.
        var events = g.Events();
        Assert.Contains("mus_Shop_TimeTravel_2_1", events);
        Assert.Contains("mus_Shop_Cells_2_2", events);
        Assert.Contains("mus_Shop_X2Speed_1", events);
        Assert.DoesNotContain(events, e => e.StartsWith("Shop_", StringComparison.Ordinal));
    }

    /// <summary>
    /// With 4 crystals the cells item is refused: the balance stays and the shop stays open. After
    /// 100 more, the spins item is paid from 104 and credited to the wheel.
    /// </summary>
    [Fact]
    public void TooFewCrystalsBuyNothingAndTheMuseumSellsSpinsOfItsOwnWheel()
    {
        using var g = new MusGame();
        var b = g.refs.boosts;
        g.gm.AddCrystals(4 - g.gm.Crystalls);
        double coins = g.gm.CurrentMoney;
        g.host.Click(b.shopButton.gameObject);
        g.host.Step(1, 0.016f);
        Assert.True(b.shop.roulette!.ActiveSelf);
        var cells = b.items.First(t => t.shopType == ShopType.Cells && t.num == 1);
        g.host.Click(b.itemButtons[Array.IndexOf(b.items, cells)].gameObject);
        Assert.Equal(4, g.gm.Crystalls);
        // An upper bound and not equality, so a little income earned meanwhile does not fail the
        // test, while a granted item would have to stay below 100,000 coins to go unnoticed.
        Assert.True(g.gm.CurrentMoney < coins + 1e5f);
        Assert.True(b.popupShop.activeInHierarchy);

        // the spins go to the wheel's count, which both modes share
        g.gm.AddCrystals(100);
        var wheel = RouletteManager.Current!;
        int spins = wheel.rouletteBtn!.coinsLeft;
        var spinsItem = b.items.First(t => t.shopType == ShopType.Roulette && t.num == 1);
        g.host.Click(b.itemButtons[Array.IndexOf(b.items, spinsItem)].gameObject);
        Assert.Equal(104 - spinsItem.price, g.gm.Crystalls);
        Assert.Equal(spins + (int)spinsItem.valueToGive, wheel.rouletteBtn.coinsLeft);
        // The new count must also be in the preferences at once, under the wheel's own key.
        Assert.Equal(wheel.rouletteBtn.coinsLeft, g.prefs.GetInt(wheel.rouletteBtn.CoinsKey));
    }

    [Fact]
    public void WithFreeAdsTheBoostOffersGrantAtOnce()
    {
        using var g = new MusGame();
        var b = g.refs.boosts;
        // With this flag set, a press on a video button grants the reward within the click; the
        // test runs no frames to wait for an ad.
        g.refs.adsLocker.isFreeAds = true;
        g.host.Click(b.x2Button.gameObject);
        Assert.True(b.popupX2.activeInHierarchy);
        g.host.Click(b.x2Video.gameObject);
        Assert.Equal(300f, g.gm.X2TimeLeft, 1f);
        g.host.Click(b.x2ClicksButton.gameObject);
        g.host.Click(b.x2ClicksVideo.gameObject);
        Assert.Equal(2f, g.gm.x2clicks);

        double coins = g.gm.CurrentMoney, income = g.gm.CurrentBoost;
        g.host.Click(b.shopButton.gameObject);
        g.host.Click(b.shopVideos[2].gameObject);
        Assert.True(b.popupTimeTravel.activeInHierarchy);
        g.host.Click(b.timeTravelVideo.gameObject);
        Assert.False(b.popupTimeTravel.activeInHierarchy);
        // Ten minutes of income, 600 seconds, is the least the offer must pay; the check is a
        // lower bound, so coins earned on top are accepted.
        Assert.True(g.gm.CurrentMoney >= coins + income * 600f);

        var events = g.Events();
        Assert.Contains("ADS_mus_X2", events);
        Assert.Contains("ADS_mus_X2Clicks", events);
        Assert.Contains("ADS_mus_TimeTravel", events);
        Assert.True(g.host.Log.Contains("Free Ads!"));
    }
}

public class MusPrestigeTests
{
    /// <summary>
    /// Runs two games on one MemoryPrefs. Bio's prestige is seeded at step 4, the museum takes its
    /// first step in the first game, and the second game must find 1 for the museum and 4 for Bio.
    /// </summary>
    [Fact]
    public void AMuseumPrestigeIsKeptAcrossLoadsAndLeavesBiosAsItWas()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(BioGameManager.PrestigeUsedKey, 4);
        prefs.SetFloat(BioGameManager.PrestigeBonusKey, (float)BioContent.Default.prestigeTable[4]);
        using (var g = new MusGame(prefs))
        {
            Assert.Equal(0, g.gm.PrestigeUsed);
            // One exhibit at 100 percent is enough to make a prestige available.
            g.um.museumCategories[0].creatures[0].percentComplete = 100f;
            g.gm.PrestigeYes();
            Assert.Equal(1, g.gm.PrestigeUsed);
            g.prefs.Save();
        }
        Assert.Equal(4, prefs.GetInt(BioGameManager.PrestigeUsedKey, 0));
        Assert.Equal((float)BioContent.Default.prestigeTable[4], prefs.GetFloat(BioGameManager.PrestigeBonusKey, 0));
        // An empty result means the sanitizer has nothing to report on preferences that hold both
        // modes' prestiges side by side.
        Assert.Empty(SaveSanitizer.Run(prefs, BioContent.Default, MusContent.Default));

        // the next start: the museum continues from its own step, Bio from its own
        using (var g = new MusGame(prefs))
        {
            Assert.Equal(1, g.gm.PrestigeUsed);
            Assert.Equal((float)MusContent.Default.prestigeTable[1], g.gm.PrestigeBonus);
            g.host.Load(BioScene.Name);
            g.host.Step(2, 0.016f);
            var bio = BioGameManager.Instance!;
            Assert.Equal((4, (float)BioContent.Default.prestigeTable[4]), (bio.PrestigeUsed, bio.PrestigeBonus));
        }
    }

    /// <summary>
    /// Follows the prestige button from its unlit state, where the popup refuses, to a confirmed
    /// prestige and the resets that come with it.
    /// </summary>
    [Fact]
    public void TheButtonLightsUpAtOneWeightedExhibitAndThePopupTakesThePrestige()
    {
        using var g = new MusGame();
        var pb = g.refs.prestigeButton;
        var popup = g.refs.prestigePopup;
        g.host.Step(2, 0.016f);
        Assert.False(pb.IsOn);
        Assert.Equal(PrestigeUi.InactiveSprite, pb.face!.spriteName);

        // an unavailable prestige: the popup offers only the progress, and its button refuses
        g.host.Click(pb.gameObject);
        Assert.True(popup.gameObject.activeInHierarchy);
        Assert.False(g.refs.ui.prestigeBtnOn!.ActiveSelf);
        g.host.Click(popup.btnLocked!.gameObject);
        Assert.Equal(0, g.gm.PrestigeUsed);
        g.host.Click(popup.btnCancel!.gameObject);
        Assert.False(popup.gameObject.activeInHierarchy);

        // half of one exhibit and half of another, of another hall, add up to one complete exhibit
        g.um.museumCategories[0].creatures[0].percentComplete = 50f;
        g.um.museumCategories[1].creatures[0].percentComplete = 50f;
        // The percentages were written straight into the exhibits, so the button's state has to be
        // recomputed by hand. 50 + 50 percent makes one whole exhibit, which is the threshold.
        g.gm.UpdatePrestigeBtn();
        g.host.Step(2, 0.016f);
        Assert.True(pb.IsOn);

        // A running X2 is added first so that the later check of X2 == 1 shows the prestige
        // clearing it and does not pass by default.
        g.gm.AddX2(100f);
        g.host.Click(pb.gameObject);
        Assert.True(g.refs.ui.prestigeBtnOn!.ActiveSelf);
        Assert.Equal("x1.5", g.refs.ui.prestigePercentNext!.text);
        g.host.Click(popup.btnConfirm!.gameObject);
        g.host.Step(2, 0.016f);

        Assert.Equal(1, g.gm.PrestigeUsed);
        Assert.Equal(1.5f, g.gm.PrestigeBonus);
        Assert.Equal(1, g.prefs.GetInt(EconomyCore.MusPrestigeUsedKey, 0));
        Assert.Equal(1.5f, g.prefs.GetFloat(EconomyCore.MusPrestigeBonusKey, 0));
        // A bound instead of zero: the halls start over, but a few coins may already have come in
        // during the two frames.
        Assert.All(g.gm.moneys, m => Assert.True(m < 100f));
        Assert.Equal(1f, g.gm.X2);
        Assert.Equal("x1.5", g.refs.ui.prestigeUnderBtn!.text);
        Assert.Contains("mus_Prestige", g.Events());
    }
}

public class MusVirusTests
{
    /// <summary>
    /// Waits for the virus, taps it down to an offer, then takes three of the four offers with free
    /// ads. Popups and video buttons share an index: 0 is X2, 2 the coins and 3 the spins.
    /// </summary>
    [Fact]
    public void AVirusFliesOverTheExhibitAndItsCoinsOfferPaysTheChosenHallAtOnceWithFreeAds()
    {
        using var g = new MusGame();
        var v = g.refs.virus;
        Assert.IsType<MusGameManager>(v.ads.gameManager);
        Assert.Equal(4, v.popups.Length);
        g.um.UnlockCreature(1, 0);
        g.host.Run(119.5f, 0.5f);
        Assert.False(v.fly.gameObject.ActiveSelf);
        // The virus is still hidden at 119.5 seconds and must be out by 122.5, so its delay has to
        // end within that window.
        g.host.Run(3f, 0.5f);
        Assert.True(v.fly.gameObject.ActiveSelf);

        // It takes VirusScreen.Looks taps to finish the virus; the last one hides it and opens
        // exactly one popup. The test does not rely on which one.
        for (int t = 0; t < VirusScreen.Looks; t++) g.host.TapWidget(v.fly.GetComponent<HitArea>()!);
        Assert.False(v.fly.gameObject.ActiveSelf);
        Assert.Equal(1, v.popups.Count(p => p.ActiveSelf));
        // the chosen hall's income: 10 x (50 x 4 x 1 x 20 + income x 10)
        double expected = 10d * (MusContent.Default.basicCellForClick * 4d * 20d + g.gm.CurrentBoost * 10d);
        Assert.Equal(expected, v.ads.cellsToGive, 1f);

        // Whatever offer came up is closed and the wanted popup is opened directly, so the rest
        // does not depend on the virus's pick.
        v.ads.CloseAllPopups();
        g.refs.adsLocker.isFreeAds = true;
        v.popups[2].SetActive(true);
        double hall0 = g.gm.moneys[0], hall1 = g.gm.moneys[1];
        g.host.Click(v.videoButtons[2].gameObject);
        Assert.Equal(0, v.popups.Count(p => p.ActiveSelf));
        Assert.Equal(hall0, g.gm.moneys[0]);
        Assert.Equal(hall1 + expected, g.gm.moneys[1], 1f);

        v.popups[0].SetActive(true);
        g.host.Click(v.videoButtons[0].gameObject);
        Assert.True(g.gm.X2TimeLeft >= VirusAds.X2Seconds - 1f);

        // the museum's wheel takes the virus's spins
        int spins = RouletteManager.Current!.rouletteBtn!.coinsLeft;
        v.popups[3].SetActive(true);
        g.host.Click(v.videoButtons[3].gameObject);
        Assert.Equal(spins + VirusAds.LuckySpins, RouletteManager.Current.rouletteBtn.coinsLeft);

        var events = g.Events();
        Assert.Contains("ADS_mus_VIRUS_LUCKYSPINS", events);
        Assert.Contains("ADS_mus_VIRUS_EXTRACELLS", events);
        Assert.Contains("ADS_mus_VIRUS_X2", events);
        Assert.DoesNotContain("ADS_VIRUS_X2", events);
    }
}

public class MusShareTests
{
    /// <summary>
    /// Opens the share view through StartSharing, shares, and goes back. The view replaces the main
    /// screen and the tabs, and its own two buttons vanish while the share is under way.
    /// </summary>
    [Fact]
    public void TheGallerysShowOpensTheShareViewWhichSharesWithoutItsButtonsAndGoesBack()
    {
        using var g = new MusGame();
        var s = g.refs.share;
        Assert.Same(s.sharing, g.gm.aboutSharing);
        // an unfinished exhibit offers no share button on the plain screen
        Assert.False(s.button.button.gameObject.ActiveSelf);

        g.gm.aboutSharing!.StartSharing();
        g.host.Step(1, 0.016f);
        Assert.True(s.frame.ActiveSelf);
        Assert.False(g.refs.ui.guiMain!.ActiveSelf);
        Assert.False(g.refs.ui.guiTabs!.ActiveSelf);

        g.host.Click(s.share.gameObject);
        Assert.False(s.share.gameObject.ActiveSelf);
        Assert.False(s.back.gameObject.ActiveSelf);
        Assert.True(s.frame.ActiveSelf);
        // Sharing checks for its file a limited number of times; running three frames beyond that
        // limit lets it end even if the file never appears, and the buttons must then return.
        g.host.Step(Sharing.MaxFileChecks + 3, 0.016f);
        Assert.True(s.share.gameObject.ActiveSelf);
        Assert.True(s.back.gameObject.ActiveSelf);
        Assert.Contains("Sharing", g.Events());

        g.host.Click(s.back.gameObject);
        Assert.False(s.frame.ActiveSelf);
        Assert.True(g.refs.ui.guiMain.ActiveSelf);
        Assert.False(s.button.button.gameObject.ActiveSelf);
    }
}

public class MusLayoutTests
{
    /// <summary>
    /// Finishes an exhibit so that its share button shows, then tests the button's rectangle
    /// against the exhibit's area and the other buttons on the same canvas.
    /// </summary>
    [Fact]
    public void AFinishedExhibitsShareButtonCoversNoOtherControlNorTheExhibit()
    {
        using var g = new MusGame();
        foreach (var group in g.um.museumCategories[0].creatures[0].groupInfos)
            foreach (var item in group.upgradeInfos) item.AddLevels(item.maxLevel);
        g.um.CloseSharing(); // as the screen offers it when it opens on a finished exhibit
        g.host.Step(3, 0.016f);
        var share = g.refs.share.button.button.gameObject;
        Assert.True(share.activeInHierarchy, "a finished exhibit offers its share button");
        var rect = share.GetComponent<Widget>()!.GetCanvasRect();

        Assert.False(rect.Overlaps(MusScene.ExhibitArea), $"the share button {rect} lies over the exhibit's frame");
        var canvas = share.transform.Parent!.gameObject;
        // Buttons without a widget, and those 700 or more units wide, are left out of the
        // comparison.
        var others = canvas.GetComponentsInChildren<Button>()
            .Where(b => b.gameObject != share && b.GetComponent<Widget>() is { } w && w.GetCanvasRect().width < 700)
            .ToList();
        // Without this check an empty list would let the loop below pass without comparing
        // anything.
        Assert.NotEmpty(others);
        foreach (var b in others)
        {
            var o = b.GetComponent<Widget>()!.GetCanvasRect();
            Assert.False(rect.Overlaps(o), $"the share button {rect} covers {b.gameObject.name} {o}");
        }
    }
}

public class MusTutorialTests
{
    /// <summary>
    /// Walks the guide's three screens: five taps lead to screen 1, twenty purchases to screen 2,
    /// and the button there ends it. Further taps or purchases must not move it on.
    /// </summary>
    [Fact]
    public void AFreshMuseumGuidesFiveTapsThenTwentyPurchasesThenEnds()
    {
        using var g = new MusGame();
        var t = g.refs.tutorial;
        Assert.Same(t, MusTutorial.Instance);
        Assert.True(t.isTutorial);
        Assert.True(g.um.IsTutorial);
        Assert.Equal(0, t.currentScreen);
        Assert.True(t.screens[0].ActiveSelf);

        for (int i = 0; i < 4; i++) g.host.Click(g.refs.tapButton.gameObject);
        Assert.Equal(0, t.currentScreen);
        g.host.Click(g.refs.tapButton.gameObject);
        Assert.Equal(1, t.currentScreen);
        Assert.True(t.screens[1].ActiveSelf);
        g.host.Click(g.refs.tapButton.gameObject);
        Assert.Equal(1, t.currentScreen);

        // each purchase on the list's first button fills the bar by five
        g.gm.AddCells(1e9f);
        var first = g.refs.groupButtons[0][0];
        first.ClickEvent();
        Assert.Equal(5, t.fill);
        Assert.Equal("1/20", t.fillText!.text);
        // The first purchase is already made, so this brings the total to 20 and the bar to 20 x 5
        // = 100.
        for (int i = 1; i < 20; i++) first.ClickEvent();
        Assert.Equal(2, t.currentScreen);
        Assert.True(t.screens[2].ActiveSelf);
        // a held button goes on buying past the full bar: the last screen stays until its button is pressed
        for (int i = 0; i < 5; i++) first.ClickEvent();
        Assert.True(t.isTutorial);
        Assert.Equal(2, t.currentScreen);
        Assert.True(t.screens[2].ActiveSelf);

        g.host.Click(t.screens[2].GetComponentInChildren<MusTutorialNext>()!.gameObject);
        Assert.False(t.isTutorial);
        Assert.False(t.bgFader!.ActiveSelf);
        Assert.False(g.um.IsTutorial);
    }

    [Fact]
    public void ALevelOfTheFirstStepOrAPrestigeSkipsTheGuide()
    {
        // Each key is tried alone in fresh preferences, so any one of the three must be enough to
        // skip the guide.
        foreach (var (key, value) in new[] { (MusTutorial.FirstUpgradeKey, 3), (MusTutorial.LastCheckKey, 1), (MusTutorial.PrestigeUsedKey, 1) })
        {
            var prefs = new MemoryPrefs();
            prefs.SetInt(key, value);
            using var g = new MusGame(prefs);
            Assert.False(g.refs.tutorial.isTutorial);
            Assert.All(g.refs.tutorial.screens, s => Assert.False(s.ActiveSelf));
            Assert.False(g.refs.tutorial.tutorialStarter!.ActiveSelf);
        }
    }
}
