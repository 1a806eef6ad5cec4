using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Biomus.Game.Model.Economy;

namespace Biomus.Game.Model.Content;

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
    public required string name;
    public required bool isUnlocked;
    public required double cost;
    public required int costCrystalls;
    public required GroupData[] groups;

    /// <summary>The key of the creature's texts in the string tables: its name, and its facts under ".fact.1", ".fact.2"...</summary>
    [JsonIgnore] public string textKey => BioContent.CreatureKey(name);
    [JsonIgnore] public string myName => Texts.NameIn(Texts.English, textKey, name);
    [JsonIgnore] public string ruName => Texts.NameIn(Texts.Russian, textKey, name);
    [JsonIgnore] public string[] factsEn => Texts.List(Texts.English, textKey + ".fact");
    [JsonIgnore] public string[] factsRu => Texts.List(Texts.Russian, textKey + ".fact");
    [JsonIgnore] public string[] factsDe => Texts.List(Texts.German, textKey + ".fact");
}

/// <summary>The designer data of Bio mode, read from content/bio.json.</summary>
public sealed class BioContent : ModeContent<BioContent>, IModeContentFile<BioContent>
{
    public const string FileName = "bio.json";
    static string IModeContentFile<BioContent>.File => FileName;
    static JsonTypeInfo<BioContent> IModeContentFile<BioContent>.TypeInfo => ContentJson.Default.BioContent;

    [JsonPropertyName("virusTime")] public double virusSeconds = 120;
    [JsonIgnore] public float virusTime => (float)virusSeconds;
    public required ItemData[] extras;
    public required CreatureData[] creatures;
    /// <summary>
    /// The prestige table before the current one was tuned. The saves that took prestiges under it are
    /// marked at their version step and climb it for good (see <see cref="PrestigeEra"/>); none when absent.
    /// </summary>
    public double[]? earlierPrestigeTable;

    /// <summary>The creature number given to the three extras, so their keys never meet a creature's.</summary>
    /// <summary>How long the fish stays covered: an hour of Bio play.</summary>
    public const float FishSeconds = 3600f;

    public const int ExtrasCreature = -1;

    /// <summary>
    /// The most prestiges the creatures allow: the first needs creature 0 complete, each later one the
    /// completion of one creature more, so there are never more prestiges than creatures.
    /// </summary>
    public override int ReachablePrestiges => creatures.Length;

    protected override string PrestigeLimit => $"{creatures.Length} creatures";

    /// <summary>The string tables' key of a creature ("bio.dog"); its items are that key and their id ("bio.dog.skull").</summary>
    public static string CreatureKey(string name) => "bio." + name;

    /// <summary>The earlier prestige table as the game manager holds it, or null when the content has none.</summary>
    public float[]? EarlierPrestigeMultipliers() => earlierPrestigeTable is { Length: > 0 } t ? Array.ConvertAll(t, v => (float)v) : null;

    protected override void CheckItems(string file)
    {
        const string top = ContentReader.TopLevel;
        ItemChecks.Extras(file, extras);
        foreach (var e in extras) e.textKey = "bio.extra." + e.id;
        if (creatures.Length == 0) throw ContentReader.Fail(file, top, "creatures", "must list at least one creature");
        for (int c = 0; c < creatures.Length; c++)
        {
            var cd = creatures[c] ?? throw ContentReader.Fail(file, top, $"creatures[{c}]", "must be an object");
            string entry = ContentReader.Entry(null, "creatures", c, cd.name);
            ItemChecks.Owner(file, entry, "creature", cd.groups, oneLast: false);
            foreach (var g in cd.groups) foreach (var it in g.items) it.textKey = cd.textKey + "." + it.id;
        }
        if (earlierPrestigeTable is { } early)
        {
            if (early.Length == 0) throw ContentReader.Fail(file, top, "earlierPrestigeTable", "must have at least one entry, or be left out");
            for (int i = 0; i < early.Length; i++)
                if (!(early[i] > 0)) throw ContentReader.Fail(file, top, $"earlierPrestigeTable[{i}]", "must be above 0");
            if (early.Length - 1 > ReachablePrestiges)
                throw ContentReader.Fail(file, top, $"earlierPrestigeTable[{ReachablePrestiges + 1}]",
                    $"can never be reached: {PrestigeLimit} allow {ReachablePrestiges} prestiges, so the table takes at most {ReachablePrestiges + 1} entries");
        }
    }
}
