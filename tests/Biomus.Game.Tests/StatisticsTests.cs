using Biomus.Engine;
using Biomus.Game.Model.Content;
using Biomus.Game.Model.Economy;
using Biomus.Game.Services;
using Biomus.Game.Shell;

namespace Biomus.Game.Tests;

/// <summary>The statistics the economy keeps as the game plays, and their page in the settings.</summary>
public sealed class StatisticsTests : IDisposable
{
    private readonly TestGame game = new();

    public StatisticsTests() => game.host.Step(3);

    public void Dispose() => game.Dispose();

    private int Int(string key) => game.prefs.GetInt(key);

    [Fact]
    public void TheEconomyCountsTapsTheLongestRunEarningsCrystalsAndPlayTime()
    {
        var cell = game.refs.cellButton.gameObject;
        double earnedBefore = game.prefs.GetDouble(PlayStats.CellsEarnedKey);
        double before = game.gm.Money;
        for (int i = 0; i < 12; i++) game.host.Click(cell, 0.1f);
        Assert.Equal(12, Int(PlayStats.TapsKey));
        Assert.Equal(12, Int(PlayStats.BestComboKey));
        // a pause of more than half a second ends the run; a shorter run leaves the best alone
        game.host.Run(1f, 0.1f);
        for (int i = 0; i < 3; i++) game.host.Click(cell, 0.1f);
        Assert.Equal(15, Int(PlayStats.TapsKey));
        Assert.Equal(12, Int(PlayStats.BestComboKey));
        // everything that came in counts, spending takes nothing back
        double gained = game.gm.Money - before;
        game.gm.SpendMoney(game.gm.Money / 2);
        Assert.Equal(gained, game.prefs.GetDouble(PlayStats.CellsEarnedKey) - earnedBefore, 6);

        int crystals = game.gm.Crystalls;
        int earned = Int(PlayStats.CrystalsEarnedKey); // the first tap's and the first combo's achievements paid some
        game.gm.AddCrystals(7);
        game.gm.SpendCrystals(4);
        Assert.Equal((earned + 7, 4, crystals + 3), (Int(PlayStats.CrystalsEarnedKey), Int(PlayStats.CrystalsSpentKey), game.gm.Crystalls));

        double played = game.prefs.GetDouble(PlayStats.PlaySecondsKey);
        game.host.Run(61f, 0.5f);
        Assert.Equal(played + 61, game.prefs.GetDouble(PlayStats.PlaySecondsKey), 1);
        var ring = PlayStats.Samples(game.prefs, PlayStats.BioIncomeKey);
        Assert.Single(ring);
        Assert.True(ring[0] > 0);
        Assert.Empty(PlayStats.Samples(game.prefs, PlayStats.MuseumIncomeKey));
    }

    [Theory]
    [InlineData(null, 5, "5")]
    [InlineData("", 5, "5")]
    [InlineData("1;2;x;-4", 5, "1;2;0;0;5")]       // an older save's text: damaged entries read as 0
    [InlineData("NaN;Infinity;3", -1, "0;0;3;0")]  // so do broken amounts, written or read
    public void TheIncomeRingKeepsTheLastHourOfSamples(string? older, double add, string expected)
    {
        string Ring() => string.Join(";", PlayStats.Samples(game.prefs, PlayStats.BioIncomeKey));
        // A null case leaves the key unwritten, while the empty case stores an empty text. Both
        // must give a ring that holds just the new sample.
        if (older != null) game.prefs.SetString(PlayStats.BioIncomeKey, older);
        // Adding a sample first takes over the older text. With "1;2;x;-4" the entries become 1,
        // 2, 0, 0 and the new 5 goes behind them; an added -1 is itself kept as 0.
        PlayStats.AddSample(game.prefs, PlayStats.BioIncomeKey, add);
        Assert.Equal(expected, Ring());
        Assert.False(game.prefs.HasKey(PlayStats.BioIncomeKey)); // the older text is gone once its samples moved

        // The 70 samples 0 to 69 push out the older entries and then their own first ten. What
        // remains is 10 to 69, 60 samples with the oldest first.
        for (int i = 0; i < 70; i++) PlayStats.AddSample(game.prefs, PlayStats.BioIncomeKey, i);
        var ring = PlayStats.Samples(game.prefs, PlayStats.BioIncomeKey);
        Assert.Equal(PlayStats.RingSize, ring.Count);
        Assert.Equal(10, ring[0]);
        Assert.Equal(69, ring[^1]);
        Assert.Empty(PlayStats.Samples(game.prefs, PlayStats.MuseumIncomeKey));
    }

    [Fact]
    public void AnOlderSavesRingIsReadAsItIsAndTheCounterFollowsASavePutBack()
    {
        var store = new MemoryPrefs();
        store.SetString(PlayStats.BioIncomeKey, "1;x;2");
        // Reading alone must understand the older text, before any new sample has moved it.
        Assert.Equal(new double[] { 1, 0, 2 }, PlayStats.Samples(store, PlayStats.BioIncomeKey));
        var stats = new PlayStats(store, museum: false);
        // A full sampling interval passed in one call closes one sample at once, with the given
        // income as its value.
        stats.Played(PlayStats.SampleSeconds, 4.5);
        Assert.Equal(new double[] { 1, 0, 2, 4.5 }, PlayStats.Samples(store, PlayStats.BioIncomeKey));

        // the statistics cleared and a save with one sample put back under the counter: it goes on from the store
        store.DeleteAll();
        // This sample goes in past the `stats` object, which has just worked with a ring of four.
        // A position remembered from that ring would put the next sample in the wrong place.
        PlayStats.AddSample(store, PlayStats.BioIncomeKey, 7);
        stats.Played(PlayStats.SampleSeconds, 8);
        Assert.Equal(new double[] { 7, 8 }, PlayStats.Samples(store, PlayStats.BioIncomeKey));
    }

    [Fact]
    public void ThePageShowsTheCountersAndTheChartInBothLanguages()
    {
        game.prefs.SetDouble(PlayStats.PlaySecondsKey, 3 * 3600 + 5 * 60 + 9);
        game.prefs.SetInt(PlayStats.TapsKey, 1234);
        game.prefs.SetDouble(PlayStats.CellsEarnedKey, 2.5e15);
        game.prefs.SetInt(PlayStats.SpinsKey, 3);
        game.prefs.SetDouble(PlayStats.LongestAwayKey, 2 * 3600 + 30 * 60);
        game.prefs.SetInt(PlayStats.VirusesKey, 4);
        game.prefs.SetInt(PlayStats.MaxBuysKey, 12);
        for (int i = 1; i <= 5; i++) PlayStats.AddSample(game.prefs, PlayStats.BioIncomeKey, Math.Pow(10, i));

        var settings = game.host.World.FindObjectOfType<SettingsPopup>(includeInactive: true)!;
        settings.Open();
        game.host.Click(settings.rows["Statistics"]);
        var page = settings.statistics!;
        Assert.True(page.isOpen);
        Assert.Equal("3 h 05 min", page.values[PlayStats.PlaySecondsKey].text);
        Assert.Equal("1.23K", page.values[PlayStats.TapsKey].text);
        Assert.Equal("2.50Q", page.values[PlayStats.CellsEarnedKey].text);
        Assert.Equal("3", page.values[PlayStats.SpinsKey].text);
        Assert.Equal(("2 h 30 min", "4", "12"), (page.values[PlayStats.LongestAwayKey].text, page.values[PlayStats.VirusesKey].text, page.values[PlayStats.MaxBuysKey].text));
        var earned = Achievements.ForInstalledContent(game.prefs)!;
        Assert.Equal($"{earned.EarnedCount} of {earned.Count} earned", page.achievementsValue!.text);
        // every counter of the save has its tile
        foreach (var key in typeof(PlayStats).GetFields().Where(f => f.IsLiteral && f.Name.EndsWith("Key") && !f.Name.Contains("Income")).Select(f => (string)f.GetValue(null)!))
            Assert.True(page.values.ContainsKey(key), key + " has no tile");
        // the newest minute is the rightmost bar, and a larger income a taller bar
        var shown = page.bars.Where(b => b.gameObject.ActiveSelf).ToList();
        Assert.Equal(5, shown.Count);
        Assert.Same(page.bars[^1], shown[^1]);
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i].size.Y > shown[i - 1].size.Y);
        Assert.Equal("Peak 100.0K/sec", page.chartTop!.text); // the best minute of the hour, named so: it is not the income of now
        Assert.False(page.chartEmpty!.gameObject.ActiveSelf);

        game.prefs.SetInt(PlayStats.TapsKey, 1300);
        game.host.Run(1.1f);
        Assert.Equal("1.30K", page.values[PlayStats.TapsKey].text);

        game.device.Language = "Russian";
        page.Refresh();
        Assert.Equal(Texts.In("ru", "time.play_hours").Replace("{h}", "3").Replace("{m}", "05"), page.values[PlayStats.PlaySecondsKey].text);
        ViewInput.Current.RaiseBack();
        Assert.False(page.isOpen);
        Assert.True(settings.isOpen);
    }
}
