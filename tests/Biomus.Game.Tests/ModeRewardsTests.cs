/*
 * Plays the daily calendar, prize wheel, boosts and shop on the real Bio and museum scenes without
 * a display, and checks what they pay, save and draw. Most tests go through TwoModes, which keeps
 * one host, save and clock while Load swaps the scene, so whatever one mode saves is there for the
 * other. A test loads a scene, clicks its widgets, runs enough frames for the result, then reads
 * the widgets or the save. Handles such as Last, Instance and Active are fetched after a Load,
 * because they follow the scene that is running.
 */
using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Analytics;
using Biomus.Game.Content;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;
using Biomus.Game.Model.Economy;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Modes.Economy.UI;
using Biomus.Game.Modes.Navigation;
using Biomus.Game.Modes.Upgrades;
using Biomus.Game.Services;
using Biomus.Game.Shell;

namespace Biomus.Game.Tests;

/// <summary>The calendar, the wheel and the boosts as both mode scenes share them, on the real scenes.</summary>
public sealed class ModeRewardsTests
{
    /// <summary>
    /// A fixed midday start keeps the few seconds a test runs away from midnight, so the calendar's
    /// day changes only when a test advances the clock.
    /// </summary>
    static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0);

    /// <summary>Both scenes on one save, past both guides, with a time server that answers with the test's clock.</summary>
    sealed class TwoModes : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly FakeWebDate web = new();

        public TwoModes(DateTime start)
        {
            host = new HeadlessHost(start: start);
            // The clock is read at each call, not once here, so advancing the host's clock also
            // moves the date the time server answers with.
            web.localNow = () => host.Clock.Now;
            host.World.Services.Set<IWebDateSource>(web);
            // The saved upgrades must be there before a scene loads; without them the guide opens
            // and holds the screen, as the last test of this class shows.
            host.Prefs.SetInt("Upgrade0_0_0", 1);
            host.Prefs.SetInt(MusTutorial.FirstUpgradeKey, 1);
            GameScenes.Register(host.World);
        }

        public void Load(string scene)
        {
            host.Load(scene);
            // A few short frames let the scene start and the calendar act on the date before a
            // test looks, while costing only 0.064 seconds of any countdown.
            host.Step(4, 0.016f);
        }

        /// <summary>
        /// Looked up at each use, so after a Load it gives the new scene's calendar and not the one
        /// left behind.
        /// </summary>
        public DailyRewardPopup.Refs Daily => DailyRewardPopup.Last!;
        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void ADayClaimedInOneModeIsClaimedInTheOtherAndTheNextDayIsClaimedThere()
    {
        using var g = new TwoModes(Noon);
        g.Load(BioScene.Name);
        Assert.True(g.Daily.window.ActiveSelf);
        int crystals = BioGameManager.Instance!.Crystalls;
        g.host.Click(g.Daily.claim.gameObject);
        g.host.Step(3, 0.016f);
        Assert.Equal(crystals + 10, BioGameManager.Instance.Crystalls);
        Assert.Equal(1, g.host.Prefs.GetInt("DailyRewardDay_0"));

        // the museum's calendar knows today is done: no window, no claim
        g.Load(MusScene.Name);
        var museum = g.Daily.controller;
        Assert.True(museum.ClaimToday());
        Assert.False(g.Daily.window.ActiveSelf);
        Assert.False(museum.claimButton!.isEnabled);

        // the next day the museum offers day 2, a lucky spin for its own wheel
        g.host.Clock.Advance(TimeSpan.FromDays(1));
        g.Load(MusScene.Name);
        Assert.True(g.Daily.window.ActiveSelf);
        int spins = RouletteManager.Current!.rouletteBtn!.coinsLeft;
        g.host.Click(g.Daily.claim.gameObject);
        g.host.Step(3, 0.016f);
        Assert.Equal(spins + 1, RouletteManager.Current.rouletteBtn.coinsLeft);
        // The stored day counts from zero: 1 stands for day 2, the same index the Bio calendar
        // then shows as claimed in dailyRewards[1].
        Assert.Equal(1, g.host.Prefs.GetInt("DailyRewardDay"));

        g.Load(BioScene.Name);
        Assert.True(g.Daily.controller.ClaimToday());
        Assert.True(g.Daily.controller.dailyRewards[1].rewardClaimed);
    }

    [Fact]
    public void TheMuseumsWheelSpinsAndPaysItsPrizesIntoTheChosenHall()
    {
        using var g = new TwoModes(Noon);
        g.Load(MusScene.Name);
        var gm = MusGameManager.Instance!;
        var wheel = PrizeWheelPopup.Last!;
        Assert.NotNull(gm.LuckySpins);

        // a real spin: one spin is used and the wheel stops on a prize that is shown
        wheel.manager.AddCoins(1);
        int left = wheel.spin.coinsLeft;
        wheel.window.SetActive(true);
        g.host.Click(wheel.spinButton.gameObject);
        // Twelve seconds in steps of 0.05 give the wheel time to slow down, stop and open the
        // prize window.
        g.host.Run(12f, 0.05f);
        Assert.Equal(left - 1, wheel.spin.coinsLeft);
        Assert.True(wheel.prizeWindow.ActiveSelf);

        // the prizes that pay currency pay the hall the player has chosen
        MusUpgradeManager.Instance!.currentCategory = 1;
        double hall0 = gm.moneys[0], hall1 = gm.moneys[1], income = gm.CurrentBoost;
        Assert.True(income > 0);
        wheel.rewards.AddCurrency(RewardType.timetravel, 100);
        Assert.Equal(hall0, gm.moneys[0]);
        // Time travel pays seconds of income: at 5 a second, 100 seconds add 500. The tolerance
        // grows with the sum, because rounding does too, while the other hall must not change at
        // all.
        Assert.Equal(hall1 + income * 100, gm.moneys[1], 1e-6 * (hall1 + income * 100));
        wheel.rewards.AddCurrency(RewardType.x2, 60);
        Assert.Equal(60f, gm.X2TimeLeft, 1f);
    }

    [Theory]
    [InlineData("Bio")]
    [InlineData("Mus")]
    public void ABoostBoughtForCrystalsSurvivesAModeSwitchBeforeTheNextTick(string scene)
    {
        using var g = new TwoModes(Noon);
        g.Load(scene);
        var gm = ModeGameManager.Active!;
        gm.AddCrystals(100);
        int crystals = gm.Crystalls;
        // Takes the price in crystals and the boost's length in seconds; the 100 crystals added
        // above make sure the price can be paid.
        gm.X2ForCrystals(20, 300f);
        // straight away, before a frame runs: the countdown is already in the save beside the payment
        Assert.Equal(crystals - 20, g.host.Prefs.GetInt("Crystals"));
        Assert.Equal(300f, g.host.Prefs.GetFloat("X2Left"), 1f);
        g.Load(scene == "Bio" ? MusScene.Name : BioScene.Name);
        // The load runs four frames of 0.016 seconds, so barely 0.06 of the 300 seconds may be
        // gone; a countdown lost in the switch would leave 0.
        Assert.True(ModeGameManager.Active!.X2TimeLeft > 299f);
    }
    [Theory]
    [InlineData("Bio")]
    [InlineData("Mus")]
    public void TheStatisticsPageCountsTheDaysClaimedTheSpinsAndTheVideosWatched(string scene)
    {
        // The ad state is static and outlives a host, so it is cleared before the test and again
        // in the finally block, where a failed assert cannot leave the fake provider to later
        // tests.
        AdsManager.ResetState();
        try
        {
            using var g = new TwoModes(Noon);
            string name = scene == "Bio" ? BioScene.Name : MusScene.Name;
            g.Load(name);
            ReadyVideos videos = null!;
            g.host.Build(() => videos = new GameObject("TestAds").AddComponent<ReadyVideos>());
            AdsManager.InitAds(videos);

            g.host.Click(g.Daily.claim.gameObject);
            g.host.Step(3, 0.016f);

            var wheel = PrizeWheelPopup.Last!;
            wheel.manager.AddCoins(1);
            wheel.window.SetActive(true);
            g.host.Click(wheel.spinButton.gameObject);
            g.host.Run(12f, 0.05f);
            Assert.True(wheel.prizeWindow.ActiveSelf);
            g.host.Click(wheel.prizeOk.gameObject);
            wheel.window.SetActive(false);

            // a video asked for counts only once it is watched to its reward
            var boosts = BoostScreen.Last!;
            boosts.popupX2.SetActive(true);
            g.host.Step(0.01f);
            g.host.Click(boosts.x2Video.gameObject);
            Assert.Equal(1, videos.shows);
            Assert.Equal(0, g.host.Prefs.GetInt(PlayStats.VideosKey));
            videos.Watch();
            boosts.popupX2.SetActive(false);

            // the next day, claimed in the other mode, adds to the same counter
            g.host.Clock.Advance(TimeSpan.FromDays(1));
            g.Load(scene == "Bio" ? MusScene.Name : BioScene.Name);
            g.host.Click(g.Daily.claim.gameObject);
            g.host.Step(3, 0.016f);
            g.Load(name);

            var settings = g.host.World.FindObjectOfType<SettingsPopup>(includeInactive: true)!;
            settings.Open();
            g.host.Click(settings.rows["Statistics"]);
            var page = settings.statistics!;
            Assert.True(page.isOpen);
            // Two days because each mode claimed one; the single spin and video were made before
            // the switch and must survive two scene loads.
            Assert.Equal(("2", "1", "1"), (page.values[PlayStats.DaysKey].text, page.values[PlayStats.SpinsKey].text,
                page.values[PlayStats.VideosKey].text));
        }
        finally { AdsManager.ResetState(); }
    }

    /// <summary>Where a label's text is printed on the canvas (its box, narrowed to the printed width by its alignment).</summary>
    static Rect Printed(Label l)
    {
        var box = l.GetCanvasRect();
        float w = l.PrintedSize.X, h = l.PrintedSize.Y;
        // With a box from 0 to 100 and text 40 wide, left gives x 0, right gives 60 and centred
        // gives 30. Text wider than its box sticks out of it here too, which is how the checks
        // catch it.
        float x = l.align switch { TextAlign.Left => box.xMin, TextAlign.Right => box.xMax - w, _ => box.center.X - w / 2 };
        return new Rect(x, box.center.Y - h / 2, w, h);
    }

    /// <summary>
    /// The comparisons are strict, so two rectangles that only touch along an edge do not overlap.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
    static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin && inner.xMax <= outer.xMax && inner.yMin >= outer.yMin && inner.yMax <= outer.yMax;

    /// <summary>
    /// In the expected string "|" parts the seven days and ";" the prizes within a day, so "10;8
    /// min 20 s" is a day with two amounts. The entries in angle brackets are filled in by
    /// InLanguage; the English row has none and passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("Bio", "English", "10|1 spin|8 min 20 s|10;8 min 20 s|12;2 spins|10 min;2 spins|15;10 min;3 spins")]
    [InlineData("Mus", "Russian", "10|<spins 1>|<m 8> <s 20>|10;<m 8> <s 20>|12;<spins 2>|<m 10>;<spins 2>|15;<m 10>;<spins 3>")]
    [InlineData("Bio", "German", "10|<spins 1>|<m 8> <s 20>|10;<m 8> <s 20>|12;<spins 2>|<m 10>;<spins 2>|15;<m 10>;<spins 3>")]
    public void EveryDayTileWritesItsPrizesWithTheirUnitEachInItsOwnRoom(string scene, string lang, string expected)
    {
        expected = InLanguage(expected, lang);
        using var g = new TwoModes(Noon);
        g.host.Device.Language = lang;
        g.Load(scene);
        var tiles = g.Daily.controller.rewardItemViews;
        Assert.Equal(7, tiles.Count);
        var days = expected.Split('|');
        for (int d = 0; d < tiles.Count; d++)
        {
            var v = tiles[d];
            // A tile may hold more amount labels than its day has prizes; the inactive ones are
            // left out of both the text and the room checks.
            var shown = v.amounts.Where(a => a.gameObject.ActiveSelf).ToArray();
            Assert.Equal(days[d], string.Join(";", shown.Select(a => a.text)));
            var face = v.backs[1].GetCanvasRect();
            // The order gives the numbers in the failure messages: icons first, then amounts, then
            // the day label. On a tile with one icon and one amount, mark 2 is the day label.
            var marks = v.icons.Where(i => i.gameObject.ActiveSelf).Select(i => i.GetCanvasRect())
                .Concat(shown.Select(Printed)).Append(Printed(v.dayLabel!)).ToArray();
            foreach (var a in shown) Assert.True(Printed(a).width <= a.size.X, $"day {d + 1}: \"{a.text}\" runs out of its box");
            for (int i = 0; i < marks.Length; i++)
            {
                Assert.True(Inside(marks[i], face), $"day {d + 1}: mark {i} sticks out of the tile");
                // Starting at i + 1 compares each pair once and never a mark with itself.
                for (int k = i + 1; k < marks.Length; k++)
                    Assert.False(Overlap(marks[i], marks[k]), $"day {d + 1}: marks {i} and {k} run into each other");
            }
        }
        // the seventh day, alone on its row, spans it
        Assert.True(tiles[6].backs[1].GetCanvasRect().width > 2 * tiles[0].backs[1].GetCanvasRect().width);
    }

    [Theory]
    [InlineData("Bio", "English", "10|x2\n5 min|+10 min|x2\n5 min|3|+30 min|x2\n15 min|25", "icon/cell")]
    [InlineData("Mus", "Russian", "10|x2\n<m 5>|+<m 10>|x2\n<m 5>|3|+<m 30>|x2\n<m 15>|25", "icon/coin")]
    [InlineData("Mus", "German", "10|x2\n<m 5>|+<m 10>|x2\n<m 5>|3|+<m 30>|x2\n<m 15>|25", "icon/coin")]
    public void EveryWheelSectorSaysWhatItPaysInTheModesOwnIcons(string scene, string lang, string expected, string incomeIcon)
    {
        expected = InLanguage(expected, lang);
        using var g = new TwoModes(Noon);
        g.host.Device.Language = lang;
        g.Load(scene);
        var prizes = PrizeWheelPopup.Last!.roulette.roulettePrizes;
        Assert.Equal(expected.Replace("\\n", "\n"), string.Join("|", prizes.Select(p => p.text!.text)));
        // The text "x2" does not say whether income or taps are doubled, so the icon is checked
        // against the prize's type. Only the income icon differs between the modes.
        foreach (var p in prizes)
            Assert.Equal(p.type switch { RewardType.x2 => incomeIcon, RewardType.x2clicks => UpgradeLook.TapIcon, RewardType.crystals => "icon/crystal", _ => "icon/clock" },
                p.portrait!.spriteName);
    }

    /// <summary>The amounts of a template in a language's words: "&lt;m 8&gt;" minutes, "&lt;s 20&gt;" seconds, "&lt;spins 2&gt;" spins.</summary>
    private static string InLanguage(string template, string device)
    {
        string code = Texts.CodeOf(device);
        // Only the bracketed parts are replaced; bare numbers, separators and line breaks are
        // copied as they stand.
        return System.Text.RegularExpressions.Regex.Replace(template, @"<(m|s|spins) (\d+)>", m =>
        {
            // The parsed number only picks the plural form, such as one spin against two spins;
            // the digits printed are those of the template.
            int n = int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
            string text = m.Groups[1].Value switch
            {
                "m" => Texts.In(code, "unit.minutes"),
                "s" => Texts.In(code, "unit.seconds"),
                _ => Texts.PluralForm(code, "prize.spins", n),
            };
            return text.Replace("{n}", m.Groups[2].Value);
        });
    }

    [Theory]
    [InlineData("Bio", "English")]
    [InlineData("Mus", "Russian")]
    [InlineData("Mus", "German")]
    public void EverySectorsAmountReadsUprightAndFitsItsSectorHoweverTheWheelStands(string scene, string lang)
    {
        using var g = new TwoModes(Noon);
        g.host.Device.Language = lang;
        g.Load(scene);
        var wheel = PrizeWheelPopup.Last!;
        wheel.window.SetActive(true);
        var prizes = wheel.roulette.roulettePrizes;
        // Half of one sector's angle: with eight prizes it is 22.5 degrees.
        float half = MathF.PI / prizes.Count;
        // The last angle is four whole turns and 30 degrees, so an angle beyond 360 must read as
        // upright as a small one.
        foreach (float turn in new[] { 0f, 90f, 180f, 247f, 1440f + 30f })
        {
            wheel.roulette.transform.localRotation = QuaternionUtil.FromEuler(new System.Numerics.Vector3(0, 0, turn));
            // The rotation is set directly, so a frame has to run before the texts and icons have
            // turned themselves to suit it.
            g.host.Step(0.01f);
            foreach (var p in prizes)
            {
                var what = $"\"{p.text!.text}\" with the wheel at {turn}°";
                Assert.False(UprightSector.UpsideDown(p.text.transform.rotation), what + " reads upside down");
                Assert.False(UprightSector.UpsideDown(p.portrait!.transform.rotation), what + ": its icon stands on its head");
                // the block of lines is narrower than the sector where the sector is narrowest, and stays off the icon
                var printed = p.text.PrintedSize;
                float middle = PrizeWheelPopup.Radius * PrizeWheelPopup.TextAt;
                float inner = middle - printed.Y / 2, outer = middle + printed.Y / 2;
                // At a distance d from the hub a sector is 2 * d * tan(half) wide. With eight
                // sectors and an inner edge at 100 that is about 82.8, and taking off the margin
                // of 4 leaves 78.8 for the text.
                Assert.True(printed.X < 2 * inner * MathF.Tan(half) - 4, what + " runs over its sector's edges");
                // The block's outer edge must end before the icon's inner edge, both measured from
                // the hub.
                Assert.True(outer < PrizeWheelPopup.Radius * PrizeWheelPopup.IconAt - p.portrait.size.Y / 2, what + " runs into its icon");
            }
        }
    }

    [Theory]
    [InlineData("Bio")]
    [InlineData("Mus")]
    public void EveryShopTileShowsAnIconOfItsModeAndItsPricePillSinksWhilePressed(string scene)
    {
        using var g = new TwoModes(Noon);
        g.Load(scene);
        var shop = BoostScreen.Last!;
        shop.popupShop.SetActive(true);
        g.host.Step(0.01f);
        // The museum's icon depends on the hall chosen at this moment, so it is looked up from the
        // running screen instead of being written down here.
        string income = scene == "Bio" ? UpgradeLook.CellIcon : ((MusUIController)ModeGameManager.Active!.Screen!).currencyIconsForShop[MusUpgradeManager.Instance!.currentCategory];
        // Bio: double income and cells in the cell; the museum dresses every item in the chosen hall's coin
        foreach (var item in shop.items)
            Assert.Equal(scene == "Mus" ? income : item.shopType switch
            {
                ShopType.TimeTravel => "icon/clock",
                ShopType.Roulette => "icon/star",
                _ => income,
            }, item.icon!.spriteName);
        Assert.Equal(UpgradeLook.IncomeIcon(scene == "Mus"), shop.shopVideos[0].gameObject.GetComponentsInChildren<SpriteWidget>(includeInactive: true).First(w => w.gameObject.name == "Icon").spriteName);
        Assert.Equal(UpgradeLook.TapIcon, shop.shopVideos[1].gameObject.GetComponentsInChildren<SpriteWidget>(includeInactive: true).First(w => w.gameObject.name == "Icon").spriteName);

        // a price pill is a button of its own look: held, its face sinks onto its base, and comes back up
        // (the item is affordable: a price out of reach stays up)
        ModeGameManager.Active!.AddCrystals(shop.items[0].price);
        g.host.Step(0.01f);
        var card = shop.itemButtons[0];
        var face = card.transform.Find("PricePill")!.gameObject.GetComponentInChildren<Widget>()!;
        var pillBase = card.transform.Find("PricePillBase")!.gameObject.GetComponent<Widget>()!;
        // Canvas y grows downwards, so the lift is positive while the face stands above its base:
        // a base at 104 and a face at 98 give 6. Pressing moves the face down and shrinks the
        // number.
        float Lift() => pillBase.GetCanvasRect().y - face.GetCanvasRect().y;
        float up = Lift();
        Assert.True(up > 2, "the pill stands on nothing");
        // The press is handed straight to the card and no frame runs before the lift is read, so
        // the pill has to move at once.
        card.OnPress(true);
        Assert.True(Lift() < up - 2, "the held pill does not sink");
        card.OnPress(false);
        // The 2 here is a number of decimal places, not a tolerance of two units.
        Assert.Equal(up, Lift(), 2);
    }

    [Theory]
    [InlineData("Bio")]
    [InlineData("Mus")]
    public void TheCalendarAndWheelMarkersWaitForTheGuideToEnd(string scene)
    {
        // The host is set up by hand because TwoModes writes the upgrades that skip the guide, and
        // this test needs the guide on screen.
        using var host = new HeadlessHost(start: Noon);
        var web = new FakeWebDate { localNow = () => host.Clock.Now };
        host.World.Services.Set<IWebDateSource>(web);
        GameScenes.Register(host.World);
        host.Load(scene);
        host.Step(4, 0.016f);
        var daily = DailyRewardPopup.Last!;
        var wheel = PrizeWheelPopup.Last!;
        // a new player: a day to claim and a spin to take, but the guide holds the screen
        Assert.True(daily.openButton.activeInHierarchy);
        // The spin that is waiting gives the wheel's marker a reason to show, so its absence below
        // can only come from the guide.
        Assert.Equal(1, RouletteManager.Current!.rouletteBtn!.coinsLeft);
        Assert.True(GuideHidesMarkers.GuideShowing());
        Assert.False(daily.marks.activeInHierarchy);
        Assert.False(wheel.marks.activeInHierarchy);

        if (scene == "Bio") BioTutorial.Instance!.EndTutorial();
        else MusTutorial.Instance!.EndTutorial();
        // The markers need a frame or two after the guide's end to come back; the spin is still
        // unused, so the count's backing shows with them.
        host.Step(2, 0.016f);
        Assert.True(daily.marks.activeInHierarchy);
        Assert.True(wheel.marks.activeInHierarchy);
        Assert.True(wheel.marks.transform.Find("CountBack")!.gameObject.activeInHierarchy);
    }
}
