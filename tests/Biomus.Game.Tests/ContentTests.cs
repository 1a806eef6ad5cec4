using System.Text.Json.Nodes;
using Biomus.Engine;
using Biomus.Game;

namespace Biomus.Game.Tests;

public class ContentTests
{
    public static IEnumerable<object[]> BrokenFiles()
    {
        yield return new object[] { "missing field", (Action<JsonObject>)(r => Fixtures.Item(r, 0, 1).Remove("basicCost")),
            "creatures[0] \"dog\" groups[0] items[1] \"lungs\"", "basicCost", "is missing" };
        yield return new object[] { "negative maximum", (Action<JsonObject>)(r => Fixtures.Item(r, 1, 0)["maxLevel"] = -5),
            "creatures[0] \"dog\" groups[1] items[0] \"fur\"", "maxLevel", "is negative (-5)" };
        yield return new object[] { "unknown requirement", (Action<JsonObject>)(r => Fixtures.Item(r, 0, 1)["requires"]![0]!["item"] = "liver"),
            "creatures[0] \"dog\" groups[0] items[1] \"lungs\"", "requires[0].item", "names an unknown item \"liver\"" };
        yield return new object[] { "no last item", (Action<JsonObject>)(r => Fixtures.Item(r, 1, 0).Remove("isLast")),
            "creatures[0] \"dog\"", "isLast", "is set on no item" };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFileStopsTheLoadWithOneMessage(string what, Action<JsonObject> change, string entry, string field, string problem)
    {
        var json = Fixtures.SmallWith(change);
        var e = Assert.Throws<ContentException>(() => BioContent.Parse(json, "bio.json"));
        Assert.StartsWith("bio.json: " + entry + ": field \"" + field + "\" " + problem, e.Message);
        Assert.DoesNotContain("\n", e.Message);
        _ = what;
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
            Assert.Single(cr.groups.SelectMany(g => g.items), i => i.isLast);
            Assert.All(cr.groups.SelectMany(g => g.items), i =>
            {
                Assert.False(string.IsNullOrWhiteSpace(i.myName));
                Assert.Matches("[а-яА-ЯёЁ]", i.ruName);
                Assert.True(i.maxLevel > 0 && i.basicCost > 0 && i.boostPerLevel > 0);
            });
            Assert.NotEmpty(cr.factsEn);
            Assert.NotEmpty(cr.factsRu);
        }
        Assert.True(c.creatures[0].groups[5].items.Length >= 3);
        Assert.True(c.creatures[0].isUnlocked && c.creatures[6].isUnlocked && c.creatures[7].isUnlocked);
        Assert.True(c.prestigeTable.Length >= 8);
        for (int i = 1; i < c.prestigeTable.Length; i++) Assert.True(c.prestigeTable[i] > c.prestigeTable[i - 1]);
        Assert.True(c.upgradeMultipliers.Length >= 3);
        Assert.Equal(new[] { "offline_max", "offline_length", "click_bonus" }, c.extras.Select(x => x.id));
        Assert.Contains(c.creatures[7].groups.SelectMany(g => g.items), i => i.id == "horn");
        Assert.Contains(c.creatures[4].groups.SelectMany(g => g.items), i => i.id == "gills");
    }

    [Fact]
    public void ExtrasKeysNeverMeetACreaturesKeys()
    {
        using var game = new TestGame();
        var creatureKeys = game.um.creatures.SelectMany(c => c.AllItems()).Select(i => i.LevelKey).ToHashSet();
        foreach (var e in new[] { game.um.upgradeOfflineMax, game.um.upgradeOfflineLength, game.um.upgradeClickBonus })
            Assert.DoesNotContain(e.LevelKey, creatureKeys);
        Assert.Equal(creatureKeys.Count, game.um.creatures.Sum(c => c.AllItems().Count()));
    }
}
