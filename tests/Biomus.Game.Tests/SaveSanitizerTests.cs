using Biomus.Engine;

namespace Biomus.Game.Tests;

public class SaveSanitizerTests
{
    static readonly BioContent Bio = BioContent.Default;
    static readonly MusContent Mus = MusContent.Default;

    public static TheoryData<string, PrefValue, double?> Cases()
    {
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
            { "Money", PrefValue.OfDouble(double.NegativeInfinity), 0 },
            { "Money", PrefValue.OfFloat(float.PositiveInfinity), float.MaxValue },
            { "Crystals", PrefValue.OfInt(-20), 0 },
            { "PrestigeBonus", PrefValue.OfFloat(float.NaN), Bio.prestigeTable.Min() },
            { "PrestigeUsed", PrefValue.OfInt(1000), Bio.prestigeTable.Length - 1 },
            // each mode's prestige follows its own table: Bio's last steps are in range though the museum's table is shorter
            { "PrestigeUsed", PrefValue.OfInt(Bio.prestigeTable.Length - 1), null },
            { "PrestigeBonus", PrefValue.OfFloat((float)Bio.prestigeTable[^1]), null },
            { "Mus_PrestigeUsed", PrefValue.OfInt(Bio.prestigeTable.Length - 1), Mus.prestigeTable.Length - 1 },
            { "Mus_PrestigeBonus", PrefValue.OfFloat(1000f), Mus.prestigeTable.Max() },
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

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachValueIsBroughtIntoItsRangeWithOneWarning(string key, PrefValue stored, double? expected)
    {
        using var host = new HeadlessHost();
        var prefs = new MemoryPrefs();
        switch (stored.Type)
        {
            case PrefType.Int: prefs.SetInt(key, stored.AsInt); break;
            case PrefType.Float: prefs.SetFloat(key, stored.AsFloat); break;
            default: prefs.SetDouble(key, stored.AsDouble); break;
        }
        var warnings = SaveSanitizer.Run(prefs, Bio, Mus);
        Assert.Equal(stored.Type, prefs.TypeOf(key)); // the kind is kept
        if (expected == null)
        {
            Assert.Empty(warnings);
            return;
        }
        Assert.Equal(expected.Value, prefs.GetDouble(key), 3);
        var line = Assert.Single(warnings);
        Assert.StartsWith($"The save held {key} = ", line);
        Assert.True(host.Log.Contains(line));
    }

    [Fact]
    public void ABioSaveAtItsLastPrestigeStartsThereStartAfterStart()
    {
        int last = Bio.prestigeTable.Length - 1;
        var prefs = new MemoryPrefs();
        prefs.SetInt("PrestigeUsed", last);
        prefs.SetFloat("PrestigeBonus", (float)Bio.prestigeTable[last]);
        for (int start = 0; start < 2; start++)
        {
            using var host = new HeadlessHost(prefs: prefs);
            Assert.Empty(SaveSanitizer.Run(prefs, Bio, Mus));
            GameScenes.Register(host.World);
            host.Load(BioScene.Name);
            host.Step(2, 0.016f);
            var gm = BioGameManager.Instance!;
            Assert.Equal((last, (float)Bio.prestigeTable[last]), (gm.PrestigeUsed, gm.PrestigeBonus));
            prefs.Save();
        }
    }
}
