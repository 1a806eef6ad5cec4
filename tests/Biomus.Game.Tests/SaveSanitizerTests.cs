/*
 * Checks the pass that repairs a stored save before a game uses it, and the table of rules behind
 * that pass. The first class puts single values into a store, runs SaveSanitizer over it with the
 * Bio and museum content, and compares the stored value and the returned warnings; other tests
 * there cover backups, dates ahead of the clock and repeated starts. The second class plays
 * through the scenes on one shared store, then looks up a rule for each key left in it. Limits are
 * mostly read from the content, so the expected values follow it when it changes.
 */
using Biomus.Engine;
using Biomus.Game.Analytics;
using Biomus.Game.Content;
using Biomus.Game.Model.Content;
using Biomus.Game.Model.Economy;
using Biomus.Game.Model.Saves;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Modes.Upgrades;
using Biomus.Game.Services;

namespace Biomus.Game.Tests;

public class SaveSanitizerTests
{
    /// <summary>
    /// The same content is handed to the pass and used for the expected limits, so a change of a
    /// table moves both together.
    /// </summary>
    static readonly BioContent Bio = BioContent.Default;
    static readonly MusContent Mus = MusContent.Default;

    /// <summary>
    /// Values of a usable number kind, with the number expected afterwards. Null means the value is
    /// acceptable: no warning may be given.
    /// </summary>
    public static TheoryData<string, PrefValue, double?> Cases()
    {
        // The indexes mirror the key: Upgrade1_2_0 is creature 1, group 2, item 0. Changing one
        // without the other would compare against another item's maximum.
        int bioMax = Bio.creatures[1].groups[2].items[0].maxLevel;
        var musItem = Mus.categories[0].exhibits[0].groups[0].items[0];
        return new()
        {
            // key, stored value, value after the pass (null: left as it was)
            { "Upgrade1_2_0", PrefValue.OfInt(bioMax + 1), bioMax },
            { "Upgrade1_2_0", PrefValue.OfInt(bioMax), null },
            { "UpgradeA1_2_0", PrefValue.OfInt(-1), 0 },
            { "Upgrade-1_0_0", PrefValue.OfInt(Bio.extras[0].maxLevel + 9), Bio.extras[0].maxLevel },
            { "Upgrade99_0_0", PrefValue.OfInt(500), null }, // no such item: nothing to check it against
            { "Mus_Upgrade0_0_0_0", PrefValue.OfInt(musItem.maxLevel + 3), musItem.maxLevel },
            { "Mus_UpgradeA0_0_0_0", PrefValue.OfInt(musItem.bonusMaxLevel + 3), musItem.bonusMaxLevel },
            // an infinite balance is damaged, not an unlimited purse
            { "Money", PrefValue.OfDouble(double.NegativeInfinity), Wallets.StartCells },
            { "Money", PrefValue.OfFloat(float.PositiveInfinity), Wallets.StartCells },
            { "Crystals", PrefValue.OfInt(-20), 0 },
            { "PrestigeBonus", PrefValue.OfFloat(float.NaN), Bio.prestigeTable[0] },
            { "PrestigeUsed", PrefValue.OfInt(1000), Bio.prestigeTable.Length - 1 },
            // each mode's prestige follows its own table: Bio's last steps are in range though the museum's table is shorter
            { "PrestigeUsed", PrefValue.OfInt(Bio.prestigeTable.Length - 1), null },
            { "PrestigeBonus", PrefValue.OfFloat((float)Bio.prestigeTable[^1]), null },
            { "Mus_PrestigeUsed", PrefValue.OfInt(Bio.prestigeTable.Length - 1), Mus.prestigeTable.Length - 1 },
            { "Mus_PrestigeBonus", PrefValue.OfFloat(1000f), Mus.prestigeTable.Max() },
            { "PrestigeTableEra", PrefValue.OfInt(7), PrestigeEra.Current },
            { "X2Left", PrefValue.OfFloat(-30f), null }, // a countdown that ran out
            { "X2ClicksLeft", PrefValue.OfDouble(1e30), SaveSanitizer.MaxBoostSeconds },
            { "GameNumber", PrefValue.OfInt(7), 1 },
            { "CurrentMultiplier", PrefValue.OfInt(-2), 0 },
            { "Mus_CurrentCategory", PrefValue.OfInt(50), Mus.categories.Length - 1 },
            { "DailyRewardDay", PrefValue.OfInt(12), SaveSanitizer.RewardDays - 1 },
            { "SomethingElse", PrefValue.OfFloat(float.NaN), 0 },
            { "SomethingElse", PrefValue.OfInt(-5), null },
        };
    }

    /// <summary>
    /// Stores one value, runs the pass and expects either silence or a single warning that is both
    /// returned and written to the host's log.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void EachValueIsBroughtIntoItsRangeWithOneWarning(string key, PrefValue stored, double? expected)
    {
        using var host = new HeadlessHost();
        var prefs = new MemoryPrefs();
        // Stores the value under its own kind, since the kind is part of what is checked. The
        // default arm takes doubles; the cases hold no strings.
        switch (stored.Type)
        {
            case PrefType.Int: prefs.SetInt(key, stored.AsInt); break;
            case PrefType.Float: prefs.SetFloat(key, stored.AsFloat); break;
            default: prefs.SetDouble(key, stored.AsDouble); break;
        }
        var warnings = SaveSanitizer.Run(prefs, Bio, Mus);
        // Infinity and NaN are left out of the kind check, because their replacement may have
        // another kind: Money stored as an infinite float is replaced by the starting balance.
        // Ints pass 0 here and so are checked.
        if (double.IsFinite(stored.Type == PrefType.Float ? stored.AsFloat : stored.Type == PrefType.Double ? stored.AsDouble : 0))
            Assert.Equal(stored.Type, prefs.TypeOf(key)); // a value brought into range keeps its kind
        if (expected == null)
        {
            Assert.Empty(warnings);
            return;
        }
        // Reads through GetDouble so that one comparison serves ints, floats and doubles, to three
        // decimals.
        Assert.Equal(expected.Value, prefs.GetDouble(key), 3);
        var line = Assert.Single(warnings);
        Assert.StartsWith($"The save held {key} = ", line);
        Assert.True(host.Log.Contains(line));
    }

    /// <summary>
    /// Guards against Bio's prestige being cut down to the museum's shorter table, which would take
    /// steps from the player at a start.
    /// </summary>
    [Fact]
    public void ABioSaveAtItsLastPrestigeStartsThereStartAfterStart()
    {
        int last = Bio.prestigeTable.Length - 1;
        var prefs = new MemoryPrefs();
        prefs.SetInt("PrestigeUsed", last);
        prefs.SetFloat("PrestigeBonus", (float)Bio.prestigeTable[last]);
        // Both starts share the same prefs, so the second pass sees what the first game wrote and
        // saved, not only the seeded values.
        for (int start = 0; start < 2; start++)
        {
            using var host = new HeadlessHost(prefs: prefs);
            // The pass runs before the scene loads and must find nothing; the manager then has to
            // read the last step and its bonus unchanged.
            Assert.Empty(SaveSanitizer.Run(prefs, Bio, Mus));
            GameScenes.Register(host.World);
            host.Load(BioScene.Name);
            host.Step(2, 0.016f);
            var gm = BioGameManager.Instance!;
            Assert.Equal((last, (float)Bio.prestigeTable[last]), (gm.PrestigeUsed, gm.PrestigeBonus));
            prefs.Save();
        }
    }

    /// <summary>
    /// Values with no usable content, such as a wrong kind, and what replaces them. The
    /// replacement's kind matters as well as its number. A default in the last column means that
    /// the key is removed.
    /// </summary>
    public static TheoryData<string, PrefValue, PrefValue> DamagedCases() => new()
    {
        // key, stored value, value the game then uses (kind included)
        { "Crystals", PrefValue.OfDouble(double.NaN), PrefValue.OfInt(EconomyCore.StartCrystals) },      // the game reads an int: a double is no balance
        { "Crystals", PrefValue.OfString("12"), PrefValue.OfInt(EconomyCore.StartCrystals) },           // a text where a number belongs
        { "Upgrade1_2_0", PrefValue.OfDouble(1e308), PrefValue.OfInt(0) },                              // a level it would play as 0
        { "Money", PrefValue.OfString("lots"), PrefValue.OfDouble(Wallets.StartCells) },
        { "Mus_Money0", PrefValue.OfDouble(double.PositiveInfinity), PrefValue.OfDouble(Wallets.StartCoins) },
        { "X2Left", PrefValue.OfDouble(1e300), PrefValue.OfFloat(-1f) },                                  // infinite as the float the game reads
        { "FishTimer", PrefValue.OfFloat(1e30f), PrefValue.OfFloat(FishUnlocker.DefaultSeconds) },         // in range: the fish not locked for good
        { "Stats_PlaySeconds", PrefValue.OfDouble(-1e9), PrefValue.OfDouble(0) },
        { "timebaseditem_0_coins_left", PrefValue.OfInt(int.MaxValue), PrefValue.OfInt(SaveSanitizer.MaxSpinCoins) },
        { "OfflineTimeValue", PrefValue.OfDouble(5), default },                                             // a moment as a number: removed
        { "DailyRewardLastClaimDate", PrefValue.OfString("soon"), default },
        { "Language", PrefValue.OfInt(2), default },
        { "PrestigeTableEra", PrefValue.OfString("old"), PrefValue.OfInt(PrestigeEra.Earlier) },            // only the version step writes it: still a mark
    };

    /// <summary>
    /// Without backups to turn to, the pass falls back on a default. The warning must name the
    /// value now in use, so it can be compared with the store.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedCases))]
    public void ADamagedValueGetsItsDefaultAndTheWarningNamesTheValueUsed(string key, PrefValue stored, PrefValue used)
    {
        using var host = new HeadlessHost();
        var prefs = new MemoryPrefs();
        Put(prefs, key, stored);
        var line = Assert.Single(SaveSanitizer.Run(prefs, Bio, Mus));
        Assert.StartsWith($"The save held {key} = ", line);
        // The first three conditions also hold for a real int 0, which is what Upgrade1_2_0 is set
        // to. The key names tell a removed key from that one, so a new removal case has to be
        // added here too.
        if (used.Type == PrefType.Int && used.Bits == 0 && used.Text == null && key is "OfflineTimeValue" or "DailyRewardLastClaimDate" or "Language")
        {
            Assert.False(prefs.HasKey(key));
            Assert.Contains("the key was removed", line);
            return;
        }
        // Compares the whole PrefValue, so a right number stored under the wrong kind fails.
        Assert.True(prefs.TryGetValue(key, out var now));
        Assert.Equal(used, now);
        // Numbers are written in the invariant culture, and floats and doubles in round-trip form,
        // so the text matches the warning on a machine with any regional settings.
        string shown = used.Type switch
        {
            PrefType.Int => used.AsInt.ToString(System.Globalization.CultureInfo.InvariantCulture),
            PrefType.Float => used.AsFloat.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            _ => used.AsDouble.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        };
        // The warning has two wordings, one for a value out of its range and one for a value
        // replaced by its default. The line itself decides which is expected, and both must show
        // the new value.
        Assert.Contains(line.Contains("out of its range") ? $"set to {shown}." : $"the game now uses {shown}, from its default", line);
    }

    /// <summary>
    /// Builds three backups of falling quality and a damaged live save, to show that the search
    /// goes back key by key: each key takes the newest copy in which that key is sound.
    /// </summary>
    [Fact]
    public void ADamagedValueIsTakenFromTheNewestBackupThatHoldsASoundOne()
    {
        using var host = new HeadlessHost();
        // A fresh random name keeps runs from sharing backups. The directory is removed in the
        // finally block, where an IOException is swallowed so that a failed cleanup doesn't fail
        // the test.
        string dir = Path.Combine(Path.GetTempPath(), "biomus-san-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            var backups = new SaveBackups(dir);
            var t = new DateTime(2027, 1, 2, 12, 0, 0);
            // The store is closed at the end of this block, before the finally block deletes the
            // directory it lives in.
            using (var save = new SqlitePrefs(dir))
            {
                // The 12:00 copy is sound in both keys: 33 crystals and 1234 money.
                save.SetInt("Crystals", 33); save.SetDouble("Money", 1234);
                Assert.Null(backups.Make(save, SaveBackups.Timed, t, out _));
                // The 12:10 copy has sound money, 99, but crystals that are not a number. Money
                // should therefore come from here, while crystals must go back to 12:00.
                save.SetDouble("Crystals", double.NaN); save.SetDouble("Money", 99);
                Assert.Null(backups.Make(save, SaveBackups.Timed, t.AddMinutes(10), out _)); // newer, its crystals damaged too
                // The 12:20 copy returns its path in junk, so its file can be overwritten. The
                // search has to step over an unreadable copy instead of stopping at it.
                Assert.Null(backups.Make(save, "before-import", t.AddMinutes(20), out string? junk));
                File.WriteAllBytes(junk!, new byte[4096]); // the newest copy is damaged as a whole
                // Both keys are now damaged in the live save too, after the last copy was made, so
                // the pass has to go to the backups for each.
                save.SetDouble("Money", double.PositiveInfinity);
                save.SetString("Crystals", "many");
                var lines = SaveSanitizer.Run(save, Bio, Mus, backups);
                Assert.Equal(2, lines.Count);
                // A missing key yields default, which differs from 33, so a removal would fail
                // here as well. The value must be an int again although text was stored.
                Assert.Equal(PrefValue.OfInt(33), save.TryGetValue("Crystals", out var c) ? c : default);
                Assert.Equal(99d, save.GetDouble("Money"));
                Assert.Contains(lines, l => l.StartsWith("The save held Crystals = 'many', a text where a number belongs; the game now uses 33, from the backup of 2027-01-02 12:00:00", StringComparison.Ordinal));
                Assert.Contains(lines, l => l.Contains("Money = Infinity", StringComparison.Ordinal) && l.Contains("uses 99, from the backup of 2027-01-02 12:10:00", StringComparison.Ordinal));
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// A date far ahead would hold a reward back until then. Dates ten years and three days ahead
    /// are pulled back to now, while one 20 hours ahead is within the day allowed and stays.
    /// </summary>
    [Fact]
    public void AMomentMoreThanADayAheadComesBackToNow()
    {
        using var host = new HeadlessHost();
        // Read once and passed to the pass, so the dates stored, the limit and the expected
        // results rest on the same moment.
        var now = host.Clock.Now;
        var prefs = new MemoryPrefs();
        prefs.SetString("DailyRewardLastClaimDate", StoredMoment.Encode(now.AddYears(10)));
        prefs.SetString("timebaseditem_0", StoredMoment.Encode(now.AddDays(3)));
        prefs.SetString("DailyLogin_LastClaimDate", StoredMoment.Encode(now.AddHours(20))); // tomorrow's claim: left alone
        var lines = SaveSanitizer.Run(prefs, Bio, Mus, now: now);
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Contains("more than a day ahead; it was set to now", l));
        // Decode falls back to default when it can't read the text, so this also proves that the
        // moment was written back in a readable form.
        Assert.Equal(now, StoredMoment.Decode(prefs.GetString("DailyRewardLastClaimDate"), default));
        Assert.Equal(now, StoredMoment.Decode(prefs.GetString("timebaseditem_0"), default));
        Assert.Equal(now.AddHours(20), StoredMoment.Decode(prefs.GetString("DailyLogin_LastClaimDate"), default));
    }

    /// <summary>
    /// Stores a value under its own kind. Unlike the switch in the range test this one takes text
    /// too: the default arm needs a Text that is not null.
    /// </summary>
    private static void Put(MemoryPrefs prefs, string key, PrefValue v)
    {
        switch (v.Type)
        {
            case PrefType.Int: prefs.SetInt(key, v.AsInt); break;
            case PrefType.Float: prefs.SetFloat(key, v.AsFloat); break;
            case PrefType.Double: prefs.SetDouble(key, v.AsDouble); break;
            default: prefs.SetString(key, v.Text!); break;
        }
    }
}

/// <summary>
/// Every key the game writes has a row in the range table: both modes are played (every button pressed
/// again and again with full purses, a day and a half away, the calendar, the wheel, a prestige, the mode
/// switched, a quit) and each key found in the store afterwards must be one the table knows.
/// </summary>
public sealed class SaveKeyTableTests
{
    /// <summary>Taps the whole canvas on a grid, round after round, as a player trying everything would; Esc now and then.</summary>
    private static void PressEverything(HeadlessHost host, int rounds)
    {
        for (int round = 0; round < rounds; round++)
        {
            // Gives 23 rows of 10 points, 230 taps a round, with two frames after each so a tap
            // can take effect before the next. Rows are 55 apart and columns 70, so a smaller
            // target can fall between them.
            for (float y = 30; y < 1280; y += 55)
                for (float x = 30; x < 720; x += 70)
                {
                    host.ClickAt(new System.Numerics.Vector2(x, y));
                    host.Step(2);
                }
            // Back closes a popup left open by the taps, so that the next round can reach what was
            // under it.
            ViewInput.Current.RaiseBack();
            host.Run(3);
        }
    }

    /// <summary>
    /// A key written by play but absent from the table would go unchecked at load, so new saved
    /// keys need a rule before this passes.
    /// </summary>
    [Fact]
    public void PlayingBothModesWritesNoKeyTheTableDoesNotKnow()
    {
        var prefs = new MemoryPrefs();
        // past both guides, so the whole screen answers
        prefs.SetInt("Upgrade0_0_0", 1);
        prefs.SetInt("Mus_Upgrade0_0_0_0", 1);
        using var host = new HeadlessHost(prefs: prefs);
        // The web date follows the host's clock, so the jump of 36 hours below moves both together
        // and no network is used.
        host.World.Services.Set<IWebDateSource>(new FakeWebDate { localNow = () => host.Clock.Now });
        GameScenes.Register(host.World);
        // The store is carried from scene to scene, and Bio comes round a second time, now with
        // keys left by the museum and by its own prestige.
        foreach (string scene in new[] { BootScene.Name, BioScene.Name, MusScene.Name, BioScene.Name })
        {
            host.Load(scene);
            host.Run(3);
            // Money, the wheel and the prestige need a running mode; a scene without one still
            // goes through the absence and the taps below.
            if (ModeGameManager.Active is { } gm)
            {
                // Full purses let the taps buy things instead of being refused, which brings out
                // more of the keys written by purchases.
                gm.AddCrystals(100_000);
                gm.CheatMoneyVal(1e15f);
                PressEverything(host, 2);
                // the calendar and the wheel, which a tap on a grid may miss
                foreach (var daily in host.World.FindObjectsOfType<DailyRewardsController>(includeInactive: true)) { daily.OpenRewardsWindow(); daily.ClaimCurrentDailyReward(); }
                foreach (var item in host.World.FindObjectsOfType<CustomTimeBasedItem>(includeInactive: true)) { item.OnClick(); item.OnVideoShown(); }
                foreach (var wheel in host.World.FindObjectsOfType<RouletteManager>(includeInactive: true)) wheel.AddCoins(3);
                foreach (var spin in host.World.FindObjectsOfType<Roulette>(includeInactive: true)) spin.ApplyRotation();
                host.Run(8);
                // Comes after the purchases and the wheel have had time to run, so their keys are
                // written before the prestige resets progress.
                gm.PrestigeYes();
                host.Run(2);
            }
            // The clock moves while the game is paused, so the resume sees an absence of a day and
            // a half and the code for time away runs.
            host.Pause(true);
            host.Clock.Advance(TimeSpan.FromHours(36));
            host.Pause(false);
            host.Run(3);
            PressEverything(host, 1);
        }
        // Quitting comes before the keys are read, so those written only on the way out are
        // checked too.
        host.Quit();

        var rules = SaveSanitizer.Rules(BioContent.Default, MusContent.Default, prefs);
        // RuleFor gives null for a key that no rule covers. The names are sorted so the failure
        // message reads the same from run to run.
        var unknown = prefs.Keys.Where(k => SaveSanitizer.RuleFor(rules, k, out _) == null).OrderBy(k => k, StringComparer.Ordinal).ToList();
        Assert.True(unknown.Count == 0, "keys written that the range table does not know: " + string.Join(", ", unknown));
        // the play reached what the table is about
        foreach (string key in new[] { "Money", "Mus_Money0", "Crystals", "Stats_PlaySeconds", "Stats_Taps", "DailyRewardDay", "DailyRewardLastClaimDate", "OfflineTimeValue", "GameNumber", "Rotation_isOn", "CurrentMultiplier" })
            Assert.True(prefs.HasKey(key), key + " was never written");
        // A save made by ordinary play must pass without a warning; one here would mean that a
        // rule's range is narrower than what the game itself writes.
        Assert.Empty(SaveSanitizer.Run(prefs, BioContent.Default, MusContent.Default));
    }
}
