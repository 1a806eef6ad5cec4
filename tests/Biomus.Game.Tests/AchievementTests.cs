/*
 * Plays both modes through their real buttons and saved values, and checks which achievements are
 * earned, paid, announced and shown. Each test opens a TestGame or MusGame, often over a
 * MemoryPrefs that it fills first, and reusing that store for a second game stands for a restart.
 * The tracker finds what was earned and its toast shows the notices, so tests let the host run for
 * a while after a play before they read the save. The last tests cover the page, its layout in two
 * window shapes, and the content file.
 */
using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Content.Scenes;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Model.Economy;
using Biomus.Game.Services;
using Biomus.Game.Shell;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Tests;

/// <summary>The achievements: earned by play in both modes, credited to an older save, told by the notice, paid once.</summary>
public sealed class AchievementTests
{
    /// <summary>
    /// Looks the tracker up afresh, because a mode switch replaces the scene's objects; one kept
    /// from before would belong to the old mode.
    /// </summary>
    private static AchievementTracker Tracker() => GameObject.FindObjectOfType<AchievementTracker>(includeInactive: true)!;

    /// <summary>The ids earned in the save, in the content's order.</summary>
    private static List<string> Earned(IPrefsStore prefs) =>
        AchievementContent.Default.achievements.Where(e => prefs.HasKey(Achievements.KeyPrefix + e.id)).Select(e => e.id).ToList();

    /// <summary>
    /// Single throws on an id that is missing or listed twice, so a mistyped id in a test fails
    /// here and does not count as zero.
    /// </summary>
    private static int Reward(IEnumerable<string> ids) =>
        ids.Sum(id => AchievementContent.Default.achievements.Single(e => e.id == id).crystals);

    private static void Taps(HeadlessHost host, GameObject target, int n, float dt)
    {
        for (int i = 0; i < n; i++) host.Click(target, dt);
    }

    /// <summary>
    /// The money comes first and UpdateCost second, so the click meets a button that already
    /// reckons with the new sum.
    /// </summary>
    private static void BuyFirst(HeadlessHost host, ModeGameManager gm, PurchaseButton button)
    {
        gm.CheatMoneyVal(5e5);
        button.UpdateCost();
        host.Click(button);
    }

    /// <summary>
    /// Each row holds the mode, the play and the ids it must earn. The ids stand in the content's
    /// order, because Earned returns them so and the lists are compared in order.
    /// </summary>
    public static IEnumerable<object[]> Plays() => new[]
    {
        new object[] { "Bio", "one tap", new[] { "first_tap" } },
        new object[] { "Bio", "200 fast taps", new[] { "first_tap", "streak_100", "combo_first", "gift_first" } },
        new object[] { "Bio", "the first organ", new[] { "first_organ" } },
        new object[] { "Bio", "a purchase with MAX", new[] { "first_organ", "full_item", "max_used" } },
        new object[] { "Bio", "a virus caught and a boost", new[] { "boost_first", "virus_first" } },
        new object[] { "Bio", "a night away", new[] { "away_night" } },
        new object[] { "Mus", "one tap", new[] { "first_tap" } },
        new object[] { "Mus", "the first part", new[] { "first_organ" } },
        new object[] { "Mus", "a part after a Bio organ", new[] { "both_modes" } },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void PlayEarnsItsAchievementsPaysThemAndLogsEach(string mode, string play, string[] expected)
    {
        var prefs = new MemoryPrefs();
        // A Bio organ is already in the save, so the single purchase in the other mode is what
        // completes the pair.
        if (play == "a part after a Bio organ") prefs.SetInt("Upgrade0_0_0", 3);
        // The player left nine hours before the game's noon, which is longer than the eight hours
        // that away_night asks for.
        if (play == "a night away")
            prefs.SetString(OfflineCashController.OfflineTimeKey, StoredMoment.Encode(new DateTime(2026, 3, 10, 12, 0, 0).AddHours(-9), TimeZoneInfo.Local));
        // Held outside the branches so that the log checks and the disposal at the end serve both
        // modes.
        IDisposable game;
        HeadlessHost host;
        int logStart = 0;
        if (mode == "Bio")
        {
            var g = new TestGame(prefs);
            game = g; host = g.host;
            Biomus.Game.Analytics.Analytics.Instance!.debug = true;
            host.Step(2);
            var before = Earned(prefs);
            int crystals = g.gm.Crystalls;
            // The night away is credited in the opening steps, before this line, so for that play
            // the log must be read from its beginning.
            if (play != "a night away") logStart = host.Log.Entries.Count;
            switch (play)
            {
                case "one tap": Taps(host, g.refs.cellButton.gameObject, 1, 0.1f); break;
                case "200 fast taps": Taps(host, g.refs.cellButton.gameObject, 200, 0.1f); break;
                case "the first organ": BuyFirst(host, g.gm, g.refs.groupButtons[0][0]); break;
                // NextMultiplier goes through the purchase amounts one at a time, so it is called
                // until MAX is the chosen one.
                case "a purchase with MAX":
                    while (!g.um.BuyMax) g.um.NextMultiplier();
                    BuyFirst(host, g.gm, g.refs.groupButtons[0][0]);
                    break;
                case "a virus caught and a boost":
                    // Taps until TapVirus reports a catch.
                    while (!g.gm.Core.TapVirus()) { }
                    g.gm.AddX2(300);
                    break;
            }
            // Leaves the tracker more than a second to notice the play before the save is read.
            host.Run(1.2f);
            var now = Earned(prefs).Except(before).ToList();
            // The achievement is already part of the earlier snapshot, so the difference would be
            // empty; the whole save is compared instead.
            if (play == "a night away") now = Earned(prefs);
            Assert.Equal(expected, now);
            if (play != "a night away" && play != "the first organ" && play != "a purchase with MAX")
                Assert.Equal(crystals + Reward(expected), g.gm.Crystalls);
        }
        else
        {
            var g = new MusGame(prefs);
            game = g; host = g.host;
            var before = Earned(prefs);
            int crystals = g.gm.Crystalls;
            logStart = host.Log.Entries.Count;
            switch (play)
            {
                case "one tap": Taps(host, g.refs.tapButton.gameObject, 1, 0.1f); break;
                default: BuyFirst(host, g.gm, g.refs.groupButtons[0][0]); break;
            }
            host.Run(1.2f);
            Assert.Equal(expected, Earned(prefs).Except(before).ToList());
            if (play == "one tap") Assert.Equal(crystals + Reward(expected), g.gm.Crystalls);
        }
        // one analytics event each, with its id
        var logged = host.Log.Entries.Skip(logStart).Select(e => e.text)
            .Where(t => t.StartsWith("EventName = <color=white>" + Achievements.EventName + "</color>", StringComparison.Ordinal)).ToList();
        // An equal count together with a hit for each id rules out both a doubled event and a
        // stray one.
        Assert.Equal(expected.Length, logged.Count);
        foreach (var id in expected) Assert.Contains(logged, t => t.Contains(">" + id + "<", StringComparison.Ordinal));
        game.Dispose();
    }

    [Fact]
    public void AnOlderSaveIsCreditedAtItsFirstStartInOneNotice()
    {
        var prefs = new MemoryPrefs();
        // 734 taps are enough for first_tap but short of taps_1k, so this also checks that credit
        // stops at the goal.
        prefs.SetInt(PlayStats.TapsKey, 734);
        prefs.SetInt(PlayStats.BestComboKey, 120);
        prefs.SetInt(PlayStats.SpinsKey, 2);
        prefs.SetInt(PlayStats.DaysKey, 3);
        prefs.SetInt("CreatureCompeted0", 1);
        prefs.SetInt(EconomyCore.PrestigeUsedKey, 1);
        prefs.SetInt(EconomyCore.CrystalsKey, 40);
        var expected = new[] { "first_tap", "streak_100", "gift_first", "creature_dog", "prestige_1", "day_first", "spin_first" };

        using (var g = new TestGame(prefs))
        {
            g.host.Step(2);
            var tracker = Tracker();
            // Both sides are sorted, since this test cares which ids are credited and not in what
            // order they stand.
            Assert.Equal(expected.OrderBy(x => x), Earned(prefs).OrderBy(x => x));
            // The saved 40 crystals must still be there, with each reward added once on top.
            Assert.Equal(40 + Reward(expected), g.gm.Crystalls);
            // one notice for them all, no queue behind it
            Assert.Equal(1, tracker.toast!.ShownCount);
            Assert.Equal(0, tracker.toast.Pending);
            // The seven achievements are told as a number in the title, not by seven notices.
            Assert.Contains("7", tracker.toast.CurrentTitle);
            // This mark is written to the save along with the credit; the second start below must
            // then stay silent and pay nothing.
            Assert.Equal(1, prefs.GetInt(Achievements.CreditedKey));
        }
        // the next start finds nothing new to tell
        using (var g = new TestGame(prefs))
        {
            g.host.Run(2f);
            Assert.Equal(0, Tracker().toast!.ShownCount);
            Assert.Equal(40 + Reward(expected), g.gm.Crystalls);
        }
    }

    [Fact]
    public void ARewardIsPaidOnceAcrossARestartAndAPrestige()
    {
        var prefs = new MemoryPrefs();
        using (var g = new TestGame(prefs))
        {
            g.host.Step(2);
            Taps(g.host, g.refs.cellButton.gameObject, 1, 0.1f);
            BuyFirst(g.host, g.gm, g.refs.groupButtons[0][0]);
            g.host.Run(1.2f);
            Assert.Equal(new[] { "first_tap", "first_organ" }, Earned(prefs));
        }
        // The stored moment is kept as a witness: if the second purchase earned the achievement
        // again, the value under this key could be written anew.
        string moment = prefs.GetString(Achievements.KeyPrefix + "first_organ", "");
        int crystals = prefs.GetInt(EconomyCore.CrystalsKey);

        using (var g = new TestGame(prefs))
        {
            g.host.Run(2f);
            // Unchanged after two seconds of running, so the restart itself pays nothing for what
            // the save already holds.
            Assert.Equal(crystals, g.gm.Crystalls);
            // a prestige takes the levels back; buying the first organ again earns nothing twice
            g.prefs.SetInt("CreatureCompeted0", 1);
            // The completed creature and the prestige amount are set by hand, which spares the
            // test a whole playthrough before PrestigeYes.
            g.gm.Core.SetPrestige(0, 1f);
            g.gm.PrestigeYes();
            g.host.Run(1.2f);
            // Proves that the level really went back to 0, so the purchase below is a first one
            // again.
            Assert.Equal(0, g.prefs.GetInt("Upgrade0_0_0"));
            // Read after the run, when the reward for prestige_1 is already included, so the
            // comparison below concerns first_organ alone.
            int afterPrestige = g.gm.Crystalls;
            Assert.Contains("prestige_1", Earned(g.prefs));
            BuyFirst(g.host, g.gm, g.refs.groupButtons[0][0]);
            g.host.Run(1.2f);
            Assert.Equal(afterPrestige, g.gm.Crystalls);
            Assert.Equal(moment, g.prefs.GetString(Achievements.KeyPrefix + "first_organ", ""));
        }
    }

    [Fact]
    public void NoticesQueueAtTheTopAwayFromTheCellAndThePricesAndLetTapsThrough()
    {
        using var g = new TestGame();
        g.host.Step(2);
        var toast = Tracker().toast!;
        // The first notice is shown at once and the other two wait, hence a Pending of 2 and not
        // 3.
        for (int i = 0; i < 3; i++) toast.Enqueue(new AchievementToast.Item("N" + i, "c", "icon/star", i));
        Assert.Equal("N0", toast.CurrentTitle);
        Assert.Equal(2, toast.Pending);
        // N0 has already been shown when this is read, so the two sounds expected at the end
        // belong to N1 and N2.
        int sounds = BioSoundManager.Instance!.soundAchievement.playCount;

        // After the slide the card is at rest, so its final place is measured and not a point on
        // the way in.
        g.host.Run(AchievementToast.SlideSeconds);
        var card = toast.card!.GetComponentsInChildren<Widget>().Select(w => w.GetCanvasRect()).ToList();
        float bottom = card.Max(r => r.y + r.height), top = card.Min(r => r.y);
        Assert.True(top >= 0 && bottom <= SceneKit.TopBarHeight, $"the notice spans {top}..{bottom}");
        var cell = g.refs.cellButton.GetComponent<Widget>()!.GetCanvasRect();
        // Y grows downward, so a top edge at or below the card's bottom means that the two do not
        // overlap.
        Assert.True(cell.y >= bottom);
        foreach (var row in g.refs.groupButtons)
            foreach (var b in row)
                if (b.gameObject.activeInHierarchy) Assert.True(b.GetComponent<Widget>()!.GetCanvasRect().y >= bottom);
        // a tap where it shows reaches the top bar beneath
        var hit = UIInput.Current.HitTest(new Vector2(360, AchievementToast.RestY));
        // Climbs from the widget that was hit through its parents, so a hit on a child of the card
        // fails as well as one on the card itself.
        for (var t = hit?.transform; t != null; t = t.Parent) Assert.NotSame(toast.card.transform, t);

        // N0 has finished sliding in; what remains is its hold and its slide out. The extra 0.05 s
        // lets the next notice take over.
        g.host.Run(AchievementToast.HoldSeconds + AchievementToast.SlideSeconds + 0.05f);
        Assert.Equal("N1", toast.CurrentTitle);
        // A full turn is a slide in, a hold and a slide out, and two of them cover N1 and N2.
        g.host.Run(2 * (AchievementToast.HoldSeconds + 2 * AchievementToast.SlideSeconds));
        Assert.False(toast.Showing);
        Assert.Equal(3, toast.ShownCount);
        Assert.Equal(sounds + 2, BioSoundManager.Instance.soundAchievement.playCount);
    }

    [Theory]
    [InlineData(0.1f, "N0", 2)]  // the first barely in: shown again, then the two behind it
    [InlineData(AchievementToast.SlideSeconds + AchievementToast.HoldSeconds, "N1", 1)]  // the first read and leaving: the others go on
    public void NoticesWaitingAtAModeSwitchShowInTheNextMode(float shownFor, string firstInMuseum, int pendingInMuseum)
    {
        using var g = new TestGame();
        g.host.Step(2);
        var toast = Tracker().toast!;
        for (int i = 0; i < 3; i++) toast.Enqueue(new AchievementToast.Item("N" + i, "c", "icon/star", i));
        g.host.Run(shownFor);

        // Loading the other mode builds a new toast, so the waiting notices have to outlive the
        // one that held them.
        g.host.Load(MusScene.Name);
        g.host.Step(2);
        var museum = Tracker().toast!;
        Assert.NotSame(toast, museum);
        Assert.Equal(firstInMuseum, museum.CurrentTitle);
        Assert.Equal(pendingInMuseum, museum.Pending);

        // told once: back in Bio nothing is shown again
        g.host.Run(4 * (AchievementToast.HoldSeconds + 2 * AchievementToast.SlideSeconds));
        // Four full turns have gone by, one more than the three notices that the first case still
        // has to show.
        Assert.False(museum.Showing);
        g.host.Load(BioScene.Name);
        g.host.Step(2);
        Assert.False(Tracker().toast!.Showing);
    }

    [Fact]
    public void ThePageShowsProgressDatesAndHiddenTilesInEveryLanguage()
    {
        using var g = new TestGame();
        g.prefs.SetInt(PlayStats.TapsKey, 734);
        g.host.Step(2);
        var settings = g.host.World.FindObjectOfType<SettingsPopup>(includeInactive: true)!;
        settings.Open();
        g.host.Click(settings.rows["Achievements"]);
        var page = settings.achievements!;
        Assert.True(page.isOpen);
        var m = page.model!;
        // Tiles and model entries share one order, so the index of an id among the entries finds
        // its tile.
        AchievementsPage.Tile Tile(string id) => page.tiles[Enumerable.Range(0, m.Count).Single(i => m.entries[i].id == id)];

        Assert.Equal("734 / 1 000 taps", Tile("taps_1k").figure.text);
        // The bar shows 734 of 1 000 as a fraction.
        Assert.Equal(0.734f, Tile("taps_1k").fill.fillAmount, 3);
        // The 734 saved taps passed this goal when the game started, so the tile shows a date and
        // no progress.
        Assert.StartsWith("Earned 10 Mar 2026", Tile("first_tap").figure.text);
        // An unearned hidden achievement does not give its name away.
        Assert.Equal("?", Tile("streak_1000").title.text);
        // The counter is in seconds: 5 400 s is an hour and a half, written as 1 because hours are
        // rounded down.
        Assert.Equal("1 / 8 h", page.Figure(m.entries.Single(e => e.id == "away_night"), 3600 * 1.5, "en"));
        Assert.Equal("Complete the Dog", Tile("creature_dog").goal.text);

        // a goal in Russian words: the unit's plural form for the goal
        static string Ru(string unit, long goal, string written) => Texts.PluralForm("ru", "achievement.unit." + unit, goal).Replace("{n}", written);
        g.device.Language = "Russian";
        // The page is already open in English, so it has to be told to write its tiles again in
        // the new language.
        page.Refresh();
        Assert.Equal("734 / " + Ru("taps", 1000, "1 000"), Tile("taps_1k").figure.text);
        // The goals 1, 25 and 3 take the three Russian plural forms, one, many and few. The form
        // goes by the goal and not by the progress before the slash.
        Assert.Equal("0 / " + Ru("taps", 1, "1"), page.Figure(m.entries.Single(e => e.id == "first_tap"), 0, "ru"));
        Assert.Equal("3 / " + Ru("gifts", 25, "25"), page.Figure(m.entries.Single(e => e.id == "gifts_25"), 3, "ru"));
        Assert.Equal("2 / " + Ru("hall", 3, "3"), page.Figure(m.entries.First(e => e.counter == AchievementCounter.hall), 2, "ru"));
        Assert.StartsWith(Texts.In("ru", "achievement.page.earned").Replace("{date}", "10.03.2026"), Tile("first_tap").figure.text);
        g.device.Language = "German";
        page.Refresh();
        Assert.Equal("734 / 1 000 Klicks", Tile("taps_1k").figure.text);

        // One Back closes the topmost page only and leaves the settings under it open.
        ViewInput.Current.RaiseBack();
        Assert.False(page.isOpen);
        Assert.True(settings.isOpen);
    }

    [Fact]
    public void ThePageFillsBothWindowShapesAndTheOutlineScrollsItsGrid()
    {
        using var g = new TestGame();
        g.host.Step(2);
        var settings = g.host.World.FindObjectOfType<SettingsPopup>(includeInactive: true)!;
        var page = settings.achievements!;
        // Counts the different left edges among the tiles; rounding keeps tiny float differences
        // within a column from counting as extra columns.
        int Columns() => page.tiles.Select(t => MathF.Round(t.face.GetCanvasRect().x)).Distinct().Count();
        Rect Panel() => page.list!.GetCanvasRect();

        settings.Open();
        g.host.Click(settings.rows["Achievements"]);
        Assert.Equal(2, Columns());
        // Tab moves the outline tile by tile; the grid scrolls so the outlined one shows whole
        var keys = KeyCommands.Current;
        // The limit of 30 presses ends the loop if the outline never reaches the tile, and the
        // next check then reports where it stopped.
        for (int i = 0; i < 30 && !(keys.Focused is { } f && f.name == "Tile12"); i++) { keys.Press(GameKey.FocusNext); g.host.Step(); }
        Assert.Equal("Tile12", keys.Focused?.name);
        var tile = page.tiles[12].face.GetCanvasRect();
        var view = Panel();
        // One unit of slack on each side allows for rounding in the scroll position.
        Assert.True(tile.y >= view.y - 1 && tile.yMax <= view.yMax + 1, $"tile {tile} in view {view}");
        // the arrows (the pad's directions) go down the grid a row at a time, scrolling it as they go
        for (int i = 0; i < 6; i++) { keys.Press(GameKey.FocusDown); g.host.Step(); }
        // Six steps down in a grid of two columns: 12 + 6 x 2 = 24.
        Assert.Equal("Tile24", keys.Focused?.name);
        tile = page.tiles[24].face.GetCanvasRect();
        Assert.True(tile.y >= view.y - 1 && tile.yMax <= view.yMax + 1, $"tile {tile} in view {view}");

        // a landscape window: the page, open, is laid out again wider, with more columns, inside the canvas
        CanvasSpace.Set(g.host.World, CanvasSpace.ForWindow(1920, 1080));
        g.host.Step(2, 0.05f); // the screen is laid out at the end of a frame, the page follows in the next
        Assert.True(page.isOpen);
        Assert.True(Columns() >= 4, $"{Columns()} columns");
        var canvas = CanvasSpace.Size;
        foreach (var t in page.tiles.Take(8))
        {
            var r = t.face.GetCanvasRect();
            Assert.True(r.x >= 0 && r.xMax <= canvas.X && r.y >= 0, $"tile {r} on a {canvas} canvas");
        }
        // After the new layout the tiles must be filled again and not merely placed, so a figure
        // still shows progress and goal.
        Assert.Contains(" / ", page.tiles[1].figure.text);
        ViewInput.Current.RaiseBack();
        Assert.False(page.isOpen);

        // This time the window changes while the page is closed, so opening it has to give the
        // layout for the new shape.
        CanvasSpace.Set(g.host.World, CanvasSpace.ForWindow(540, 960));
        g.host.Step(2, 0.05f);
        page.Open();
        Assert.Equal(2, Columns());
    }

    [Theory]
    [InlineData("""{ "id": "a", "counter": "jumps", "goal": 1, "crystals": 1, "icon": "i" }""", "counter")]
    [InlineData("""{ "id": "a", "counter": "taps", "goal": 0, "crystals": 1, "icon": "i" }""", "goal")]
    [InlineData("""{ "id": "a", "counter": "creature", "creature": 99, "goal": 100, "crystals": 1, "icon": "i" }""", "creature")]
    [InlineData("""{ "id": "a", "counter": "hall", "category": 0, "goal": 5, "crystals": 1, "icon": "i" }""", "goal")]
    [InlineData("""{ "id": "a b", "counter": "taps", "goal": 1, "crystals": 1, "icon": "i" }""", "id")]
    public void ABadAchievementsFileNamesTheEntryAndTheField(string entry, string field)
    {
        // A good entry stands first, so the message must name index 1. A parser that always blamed
        // the first entry would fail.
        string json = """{ "achievements": [ { "id": "ok", "counter": "taps", "goal": 1, "crystals": 1, "icon": "i" }, """ + entry + " ] }";
        var e = Assert.Throws<ContentException>(() => AchievementContent.Parse(json, "achievements.json", BioContent.Default, MusContent.Default));
        Assert.Contains("achievements[1]", e.Message);
        Assert.Contains($"\"{field}\"", e.Message);
    }

    [Fact]
    public void TheInstalledListChecksAgainstTheModesAndEveryNameHasItsWords()
    {
        // Both modes' content is passed in, because entries refer to creatures, halls and exhibits
        // that must exist there.
        var c = AchievementContent.Parse(File.ReadAllText(AchievementContent.DefaultPath), "achievements.json", BioContent.Default, MusContent.Default);
        Assert.InRange(c.achievements.Length, 40, 60);
        foreach (var e in c.achievements)
        {
            // The name has a text for each id, while goal and unit texts go by counter and are
            // shared by all entries that count the same thing.
            Assert.True(Texts.Has(AchievementTexts.NameKey(e.id)), e.id);
            Assert.True(Texts.Has(AchievementTexts.GoalKey(e.counter)), e.counter.ToString());
            Assert.True(Texts.Has(AchievementTexts.UnitKey(e.counter)), e.counter.ToString());
        }
        // every creature, exhibit and hall has its own
        Assert.Equal(BioContent.Default.creatures.Length, c.achievements.Count(e => e.counter == AchievementCounter.creature));
        // Exhibits are summed over all halls, so adding one to the content without an achievement
        // of its own makes the counts differ.
        Assert.Equal(MusContent.Default.categories.Sum(h => h.exhibits.Length), c.achievements.Count(e => e.counter == AchievementCounter.exhibit));
        Assert.Equal(MusContent.Default.categories.Length, c.achievements.Count(e => e.counter == AchievementCounter.hall));
    }
}
