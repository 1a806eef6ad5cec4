using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Biomus.Engine;

namespace Biomus.Game.Content;

/// <summary>One item of the designer data; a fresh <see cref="BioUpgradeInfo"/> is made from it per scene load.</summary>
public sealed class ItemData : UpgradeItemData
{
    /// <summary>The art part the item reveals, when it is not the part named by its id.</summary>
    public JsonObject? part;
}

[ContentEntry]
public sealed class GroupData : IItemGroup
{
    public required string name;
    public required ItemData[] items;

    IReadOnlyList<UpgradeItemData> IItemGroup.Items => items;
}

[ContentEntry("name")]
public sealed class CreatureData
{
    public required string name, myName, ruName;
    public required bool isUnlocked;
    public required double cost;
    public required int costCrystalls;
    public required GroupData[] groups;
    public FactsData? facts;

    [JsonIgnore] public string[] factsEn => facts?.en ?? Array.Empty<string>();
    [JsonIgnore] public string[] factsRu => facts?.ru ?? Array.Empty<string>();
}

/// <summary>The designer data of Bio mode, read from content/bio.json.</summary>
public sealed class BioContent
{
    public const string FileName = "bio.json";

    public double basicCellForClick = 50, cellForClickBoost = 1.9;
    [JsonPropertyName("virusTime")] public double virusSeconds = 120;
    [JsonIgnore] public float virusTime => (float)virusSeconds;
    [JsonPropertyName("colorX1")] public string? colorX1Hex;
    [JsonPropertyName("colorX2")] public string? colorX2Hex;
    [JsonIgnore] public Color colorX1 = Color.white, colorX2 = Color.yellow;
    /// <summary>The income multiplier after each number of prestiges; entry 0 holds before the first.</summary>
    public required double[] prestigeTable;
    public required int[] upgradeMultipliers;
    public required ItemData[] extras;
    public required CreatureData[] creatures;

    /// <summary>The creature number given to the three extras, so their keys never meet a creature's.</summary>
    public const int ExtrasCreature = -1;

    public static string DefaultPath => ContentReader.PathOf(FileName);

    private static readonly Lazy<BioContent> Installed = new(() => Load(DefaultPath));

    /// <summary>The content of the installed file, read once (by <see cref="ContentReader.Preload"/> when it ran first).</summary>
    public static BioContent Default => Installed.Value;

    public static BioContent Load(string path) => Parse(ContentReader.ReadText(path), Path.GetFileName(path));

    public static BioContent Parse(string json, string fileName = FileName)
    {
        var c = ContentReader.Parse(json, fileName, ContentJson.Default.BioContent);
        c.Check(fileName);
        return c;
    }

    /// <summary>
    /// The most prestiges the creatures allow: the first needs creature 0 complete, each later one the
    /// completion of one creature more, so there are never more prestiges than creatures.
    /// </summary>
    public int ReachablePrestiges => creatures.Length;

    private void Check(string file)
    {
        const string top = ContentReader.TopLevel;
        ItemChecks.Multipliers(file, prestigeTable, upgradeMultipliers);
        colorX1 = ContentReader.ColorOf(file, top, "colorX1", colorX1Hex, Color.white);
        colorX2 = ContentReader.ColorOf(file, top, "colorX2", colorX2Hex, Color.yellow);
        ItemChecks.Extras(file, extras);
        if (creatures.Length == 0) throw ContentReader.Fail(file, top, "creatures", "must list at least one creature");
        for (int c = 0; c < creatures.Length; c++)
        {
            var cd = creatures[c] ?? throw ContentReader.Fail(file, top, $"creatures[{c}]", "must be an object");
            string entry = ContentReader.Entry(null, "creatures", c, cd.name);
            ItemChecks.Owner(file, entry, "creature", cd.groups, oneLast: false);
            ItemChecks.Texts(file, entry, cd.facts);
        }
        if (prestigeTable.Length - 1 > ReachablePrestiges)
            throw ContentReader.Fail(file, top, $"prestigeTable[{ReachablePrestiges + 1}]",
                $"can never be reached: {creatures.Length} creatures allow {ReachablePrestiges} prestiges, so the table takes at most {ReachablePrestiges + 1} entries");
    }

    // ---------------- making scene objects ----------------

    public BioUpgradeInfo MakeItem(ItemData d, int creature, int group, int index) => new()
    {
        creature = creature, group = group, index = index, id = d.id,
        myName = d.myName, ruName = d.ruName, icon = d.icon,
        basicCost = d.basicCost, costCoeff = d.costCoeff, maxLevel = d.maxLevel,
        boostPerLevel = d.Rate, isLast = d.isLast, bonusMaxLevel = d.bonusMaxLevel,
        part = d.part,
    };

    /// <summary>The prestige table as the game manager holds it.</summary>
    public float[] PrestigeMultipliers() => Array.ConvertAll(prestigeTable, v => (float)v);

    /// <summary>Fresh creatures with their items, requirements resolved.</summary>
    public Creature[] MakeCreatures()
    {
        var result = new Creature[creatures.Length];
        for (int c = 0; c < creatures.Length; c++)
        {
            var cd = creatures[c];
            var made = new BioUpgradeInfo[cd.groups.Length][];
            var groups = new GroupInfo[cd.groups.Length];
            for (int g = 0; g < cd.groups.Length; g++)
            {
                var items = cd.groups[g].items;
                made[g] = new BioUpgradeInfo[items.Length];
                for (int i = 0; i < items.Length; i++) made[g][i] = MakeItem(items[i], c, g, i);
                groups[g] = new GroupInfo(cd.groups[g].name, made[g]);
            }
            ItemChecks.ResolveRequires(cd.groups, made);
            result[c] = new Creature
            {
                name = cd.name, isUnlocked = cd.isUnlocked, cost = cd.cost, costCrystalls = cd.costCrystalls,
                groupInfos = groups,
            };
        }
        return result;
    }

    public BioFacts MakeFacts()
    {
        var f = new BioFacts { creatureFacts = new CreatureFacts[creatures.Length] };
        for (int c = 0; c < creatures.Length; c++)
            f.creatureFacts[c] = new CreatureFacts { name = creatures[c].name, en = creatures[c].factsEn, ru = creatures[c].factsRu };
        return f;
    }
}
