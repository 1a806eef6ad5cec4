/*
 * Checks that the content loaders of the Bio game and the museum refuse a damaged file with one
 * precise message, and that the shipped files are complete and playable to the end. The refusal
 * tests damage a valid document, parse it and compare the exception text, which runs file, entry,
 * field, problem. The remaining tests load the shipped content directly, or start a whole game
 * through TestGame or MusGame and work on its managers. The prestige tests tie the two sides
 * together: one plays each table to its last entry, the other makes a table too long and expects
 * the parser to refuse it.
 */
using System.Text.Json.Nodes;
using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Tests;

public class ContentTests
{
    /// <summary>
    /// The entry path as the loader prints it: an index at each level, followed by the quoted id
    /// where the entry has one. A group is shown by its index alone.
    /// </summary>
    private const string Lungs = "creatures[0] \"dog\" groups[0] items[1] \"lungs\"";

    /// <summary>
    /// Each case is a label, an edit of the small document and the three pieces of the expected
    /// message. The edit is a delegate, so nothing is damaged until the test passes it to
    /// Fixtures.SmallWith.
    /// </summary>
    public static IEnumerable<object[]> BrokenFiles()
    {
        // what the file's shape refuses
        yield return new object[] { "missing field", (Action<JsonObject>)(r => Fixtures.Item(r, 0, 1).Remove("basicCost")),
            Lungs, "basicCost", "is missing" };
        // Assigning null keeps the key in the object with a JSON null as its value; the loader
        // reports that in the same words as an absent key.
        yield return new object[] { "null where a value is needed", (Action<JsonObject>)(r => Fixtures.Item(r, 0, 1)["requires"]![0]!["item"] = null),
            Lungs, "requires[0].item", "is missing" };
        yield return new object[] { "misspelt field", (Action<JsonObject>)(r => Fixtures.Item(r, 0, 1)["maxLevle"] = 5),
            Lungs, "maxLevle", "is not a field of this entry" };
        yield return new object[] { "text for a whole number", (Action<JsonObject>)(r => Fixtures.Item(r, 0, 1)["maxLevel"] = "ten"),
            Lungs, "maxLevel", "must be a whole number" };
        yield return new object[] { "fraction for a whole number", (Action<JsonObject>)(r => Fixtures.Item(r, 0, 1)["maxLevel"] = 2.5),
            Lungs, "maxLevel", "must be a whole number" };
        // The entry stays the item, and the path inside it goes into the field part:
        // requires[0].level.
        yield return new object[] { "inside a requirement", (Action<JsonObject>)(r => Fixtures.Item(r, 0, 1)["requires"]![0]!["level"] = true),
            Lungs, "requires[0].level", "must be a whole number" };
        // When the list itself is wrong there is no item to name, so the message stops at the
        // group that holds it.
        yield return new object[] { "text for a list", (Action<JsonObject>)(r => r["creatures"]![0]!["groups"]![1]!["items"] = "fur"),
            "creatures[0] \"dog\" groups[1]", "items", "must be a list" };
        yield return new object[] { "bad colour", (Action<JsonObject>)(r => r["colorX2"] = "#12345"),
            "top level", "colorX2", "is not a colour (\"#12345\")" };
        // what the checks between fields and entries refuse
        yield return new object[] { "negative maximum", (Action<JsonObject>)(r => Fixtures.Item(r, 1, 0)["maxLevel"] = -5),
            "creatures[0] \"dog\" groups[1] items[0] \"fur\"", "maxLevel", "is negative (-5)" };
        yield return new object[] { "unknown requirement", (Action<JsonObject>)(r => Fixtures.Item(r, 0, 1)["requires"]![0]!["item"] = "liver"),
            Lungs, "requires[0].item", "names an unknown item \"liver\"" };
        // No single item is at fault when the mark is missing everywhere, so the entry named is
        // the creature.
        yield return new object[] { "no last item", (Action<JsonObject>)(r => Fixtures.Item(r, 1, 0).Remove("isLast")),
            "creatures[0] \"dog\"", "isLast", "is set on no item" };
        yield return new object[] { "no rate", (Action<JsonObject>)(r => Fixtures.Item(r, 0, 0).Remove("boostPerLevel")),
            "creatures[0] \"dog\" groups[0] items[0] \"heart\"", "boostPerLevel", "is missing" };
        // Entry 0 is the bonus before any prestige, so three entries ask for two prestiges. One
        // creature allows one, which makes index 2 the first out of reach.
        yield return new object[] { "prestige past the creatures", (Action<JsonObject>)(r => r["prestigeTable"] = new JsonArray(1, 2, 3)),
            "top level", "prestigeTable[2]", "can never be reached: 1 creatures allow 1 prestiges" };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFileStopsTheLoadWithOneMessage(string what, Action<JsonObject> change, string entry, string field, string problem)
    {
        var json = Fixtures.SmallWith(change);
        var e = Assert.Throws<ContentException>(() => BioContent.Parse(json, "bio.json"));
        // Only the start is compared, because the loader may add detail after the problem.
        Assert.StartsWith("bio.json: " + entry + ": field \"" + field + "\" " + problem, e.Message);
        Assert.DoesNotContain("\n", e.Message);
        // The label only names the case in the test runner's output; the discard counts as a use
        // of the parameter.
        _ = what;
    }

    [Fact]
    public void TextThatIsNotJsonSaysSo()
    {
        // Dropping the colon breaks the syntax. Replace changes nothing if the small document
        // stops containing exactly this text, spacing included, and then no exception comes and
        // the test fails.
        var e = Assert.Throws<ContentException>(() => BioContent.Parse(Fixtures.SmallJson.Replace("\"maxLevel\": 40", "\"maxLevel\" 40"), "bio.json"));
        Assert.StartsWith("bio.json: not valid JSON: ", e.Message);
        e = Assert.Throws<ContentException>(() => BioContent.Parse("[1, 2]", "bio.json"));
        Assert.Equal("bio.json: the top level must be an object", e.Message);
        // A file that can't be opened must also end in a ContentException, and its message starts
        // with the bare file name, not the full path.
        e = Assert.Throws<ContentException>(() => BioContent.Load(Path.Combine(Path.GetTempPath(), "no-such-dir-biomus", "bio.json")));
        Assert.StartsWith("bio.json: cannot be read: ", e.Message);
    }

    [Fact]
    public void BrokenFileBuildsNoGameAndLogsTheMessage()
    {
        var dir = Directory.CreateTempSubdirectory("biomus-content");
        var path = Path.Combine(dir.FullName, "bio.json");
        File.WriteAllText(path, Fixtures.SmallWith(r => Fixtures.Item(r, 1, 0)["maxLevel"] = -1));
        using var host = new HeadlessHost();
        BioContent? content = null;
        host.Register(BioScene.Name, w =>
        {
            // Load throws before the assignment and before Build, so content stays null and no
            // manager is created. Catching inside the scene's builder lets host.Load go on and
            // turns the exception into a log line.
            try { content = BioContent.Load(path); BioScene.Build(w, content); }
            catch (ContentException e) { Debug.LogError(e.Message); }
        });
        host.Load(BioScene.Name);
        host.Step();
        Assert.Null(content);
        Assert.Null(BioGameManager.Instance);
        Assert.True(host.Log.Contains("bio.json: creatures[0] \"dog\" groups[1] items[0] \"fur\": field \"maxLevel\" is negative (-1)"));
    }

    [Fact]
    public void ShippedFileHoldsTheWholeDesign()
    {
        var c = BioContent.Load(BioContent.DefaultPath);
        Assert.Equal(new[] { "dog", "cat", "panda", "bear", "fish", "gorilla", "human", "unicorn" }, c.creatures.Select(x => x.name));
        foreach (var cr in c.creatures)
        {
            Assert.Equal(6, cr.groups.Length);
            Assert.All(cr.groups, g => Assert.InRange(g.items.Length, 3, 5));
            // Exactly one final item per creature: Single fails on none as well as on two.
            Assert.Single(cr.groups.SelectMany(g => g.items), i => i.isLast);
            Assert.All(cr.groups.SelectMany(g => g.items), i =>
            {
                Assert.False(string.IsNullOrWhiteSpace(i.myName));
                Assert.Matches(@"\p{IsCyrillic}", i.ruName);
                Assert.True(i.maxLevel > 0 && i.basicCost > 0 && i.boostPerLevel > 0);
            });
            Assert.NotEmpty(cr.factsEn);
            Assert.NotEmpty(cr.factsRu);
        }
        Assert.True(c.creatures[0].groups[5].items.Length >= 3);
        Assert.True(c.creatures[0].isUnlocked && c.creatures[6].isUnlocked && c.creatures[7].isUnlocked);
        Assert.True(c.prestigeTable.Length >= 8);
        // Strictly rising, so each prestige gives more than the one before; two equal neighbours
        // fail.
        for (int i = 1; i < c.prestigeTable.Length; i++) Assert.True(c.prestigeTable[i] > c.prestigeTable[i - 1]);
        Assert.True(c.upgradeMultipliers.Length >= 3);
        Assert.Equal(new[] { "offline_max", "offline_length", "click_bonus" }, c.extras.Select(x => x.id));
        Assert.Contains(c.creatures[7].groups.SelectMany(g => g.items), i => i.id == "horn");
        Assert.Contains(c.creatures[4].groups.SelectMany(g => g.items), i => i.id == "gills");
    }

    [Fact]
    public void EveryEntryOfTheShippedPrestigeTablesCanBeReached()
    {
        using (var bio = new TestGame())
        {
            var table = bio.gm.prestigeTable;
            // Starts at 1 because entry 0 applies before the first prestige: a table of n entries
            // is played through in n - 1 rounds.
            for (int k = 1; k < table.Length; k++)
            {
                // Levels are written straight into the fields, so UpdateGlobalBoost has to be
                // called by hand before availability is asked. They are filled again each round,
                // so the test doesn't depend on what a prestige leaves of them.
                foreach (var u in bio.um.creatures.SelectMany(c => c.AllItems())) u.level = u.maxLevel;
                bio.gm.UpdateGlobalBoost();
                Assert.True(bio.gm.PrestigeAvailable(), $"Bio prestige {k} of {table.Length - 1}");
                bio.gm.PrestigeYes();
            }
            Assert.Equal(table[^1], bio.gm.PrestigeBonus);
        }
        // The Bio game has been disposed by its using block before the museum starts.
        using (var mus = new MusGame())
        {
            var table = mus.gm.prestigeTable;
            for (int k = 1; k < table.Length; k++)
            {
                foreach (var e in mus.um.museumCategories.SelectMany(c => c.creatures)) e.percentComplete = 100f;
                Assert.True(mus.gm.PrestigeAvailable(), $"museum prestige {k} of {table.Length - 1}");
                mus.gm.PrestigeYes();
            }
            Assert.Equal(table[^1], mus.gm.PrestigeBonus);
        }
    }

    [Fact]
    public void APrestigeEntryTheExhibitsCannotReachIsRefused()
    {
        var root = JsonNode.Parse(File.ReadAllText(MusContent.DefaultPath))!.AsObject();
        // Half weight on each exhibit leaves room for 4 prestiges, so entries 0 to 4 can be
        // reached and prestigeTable[5] is the first that can't.
        foreach (var e in root["categories"]!.AsArray().SelectMany(c => c!["exhibits"]!.AsArray())) e!["prestigeWeight"] = 0.5;
        var e2 = Assert.Throws<ContentException>(() => MusContent.Parse(root.ToJsonString(), "mus.json"));
        Assert.StartsWith("mus.json: top level: field \"prestigeTable[5]\" can never be reached: the exhibits' prestige weights allow 4 prestiges", e2.Message);
    }

    [Fact]
    public void ExtrasKeysNeverMeetACreaturesKeys()
    {
        using var game = new TestGame();
        var creatureKeys = game.um.creatures.SelectMany(c => c.AllItems()).Select(i => i.LevelKey).ToHashSet();
        foreach (var e in new[] { game.um.upgradeOfflineMax, game.um.upgradeOfflineLength, game.um.upgradeClickBonus })
            Assert.DoesNotContain(e.LevelKey, creatureKeys);
        // The set drops repeated keys, so equal counts prove that no two creature items share a
        // level key. A shared key would make two items save over each other.
        Assert.Equal(creatureKeys.Count, game.um.creatures.Sum(c => c.AllItems().Count()));
    }
}
