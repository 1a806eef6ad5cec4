using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Biomus.Engine;

namespace Biomus.Game.Model.Content;

/// <summary>How a museum exhibit is opened.</summary>
public enum MusPrice
{
    /// <summary>Paying <c>costFloat</c> coins of the chosen category.</summary>
    Coins = 0,
    /// <summary>Paying <c>costInt</c> crystals.</summary>
    Crystals = 1,
    /// <summary>Completing exhibit <c>costInt</c> of the same category.</summary>
    Previous = 2,
    /// <summary>Watching a rewarded video.</summary>
    Ads = 3,
    /// <summary>Open from the start.</summary>
    Granted = 4,
}

/// <summary>One restorable part as the designer wrote it.</summary>
public sealed class MusItemData : UpgradeItemData
{
    public bool isReverse, isBlock;
}

[ContentEntry]
public sealed class MusGroupData : IItemGroup
{
    public required string name;
    /// <summary>The key of the tab's caption in the string tables, set when the file is checked; the group's name stands in when no table has it.</summary>
    [JsonIgnore] public string textKey = "";
    [JsonIgnore] public string Caption => Texts.NameIn(Texts.Language, textKey, name);
    public required MusItemData[] items;

    IReadOnlyList<UpgradeItemData> IItemGroup.Items => items;
}

[ContentEntry("name")]
public sealed class MusExhibitData
{
    public required string name;
    [JsonPropertyName("priceType")] public required string priceTypeName;
    /// <summary>How the exhibit is paid for: Coins, Crystals, Previous, Ads or Granted.</summary>
    [JsonIgnore] public MusPrice priceType;
    public double costFloat;
    public int costInt;
    /// <summary>How much of a complete exhibit the prestige progress counts, in complete exhibits.</summary>
    public double prestigeWeight = 1;
    public required MusGroupData[] groups;

    /// <summary>The key of the exhibit's texts ("mus.antiquity.amphora"), set when the file is checked.</summary>
    [JsonIgnore] public string textKey = "";
    [JsonIgnore] public string myName => Texts.NameIn(Texts.English, textKey, name);
    [JsonIgnore] public string ruName => Texts.NameIn(Texts.Russian, textKey, name);
    [JsonIgnore] public string[] factsEn => Texts.List(Texts.English, textKey + ".fact");
    [JsonIgnore] public string[] factsRu => Texts.List(Texts.Russian, textKey + ".fact");
    [JsonIgnore] public string[] factsDe => Texts.List(Texts.German, textKey + ".fact");
}

[ContentEntry("name")]
public sealed class MusCategoryData
{
    public required string name;
    [JsonPropertyName("coinColor")] public string? coinColorHex;
    [JsonIgnore] public Color coinColor = Color.yellow;
    public required MusExhibitData[] exhibits;

    /// <summary>The key of the hall's texts in the string tables ("mus.antiquity"): its name, its facts under ".fact.1"...</summary>
    [JsonIgnore] public string textKey => "mus." + name;
    [JsonIgnore] public string myName => Texts.NameIn(Texts.English, textKey, name);
    [JsonIgnore] public string ruName => Texts.NameIn(Texts.Russian, textKey, name);
    [JsonIgnore] public string[] factsEn => Texts.List(Texts.English, textKey + ".fact");
    [JsonIgnore] public string[] factsRu => Texts.List(Texts.Russian, textKey + ".fact");
    [JsonIgnore] public string[] factsDe => Texts.List(Texts.German, textKey + ".fact");
}

/// <summary>The designer data of Museum mode, read from content/mus.json and checked field by field.</summary>
public sealed class MusContent : ModeContent<MusContent>, IModeContentFile<MusContent>
{
    /// <summary>How many falling blocks an item with blocks shows, so its levels must be at least as many.</summary>
    public const int BlockCount = 4;

    public const string FileName = "mus.json";
    static string IModeContentFile<MusContent>.File => FileName;
    static JsonTypeInfo<MusContent> IModeContentFile<MusContent>.TypeInfo => ContentJson.Default.MusContent;

    public required MusItemData[] extras;
    public required MusCategoryData[] categories;

    public const int ExtrasCategory = -1;

    /// <summary>
    /// The most prestiges the exhibits allow in one visit: each needs the weighted completion of one
    /// exhibit more, and the weights of every exhibit of every hall add up to the most there can be.
    /// </summary>
    public override int ReachablePrestiges
    {
        get
        {
            double sum = 0;
            foreach (var cat in categories) foreach (var e in cat.exhibits) sum += e.prestigeWeight;
            return (int)Math.Floor(sum + 1e-6);
        }
    }

    protected override string PrestigeLimit => "the exhibits' prestige weights";

    protected override void CheckItems(string file)
    {
        const string top = ContentReader.TopLevel;
        ItemChecks.Extras(file, extras);
        foreach (var e in extras) e.textKey = "mus.extra." + e.id;
        foreach (var (e, i) in extras.Select((e, i) => (e, i)))
            if (e.isBlock && e.maxLevel < BlockCount)
                throw ContentReader.Fail(file, ContentReader.Entry(null, "extras", i, e.id), "maxLevel", $"must be at least {BlockCount} for an item with blocks");
        if (categories.Length == 0) throw ContentReader.Fail(file, top, "categories", "must list at least one category");
        for (int c = 0; c < categories.Length; c++)
        {
            var cd = categories[c] ?? throw ContentReader.Fail(file, top, $"categories[{c}]", "must be an object");
            string entry = ContentReader.Entry(null, "categories", c, cd.name);
            cd.coinColor = ContentReader.ColorOf(file, entry, "coinColor", cd.coinColorHex, Color.yellow);
            if (cd.exhibits.Length == 0) throw ContentReader.Fail(file, entry, "exhibits", "must list at least one exhibit");
            for (int e = 0; e < cd.exhibits.Length; e++)
            {
                var ed = cd.exhibits[e] ?? throw ContentReader.Fail(file, entry, $"exhibits[{e}]", "must be an object");
                CheckExhibit(file, ContentReader.Entry(entry, "exhibits", e, ed.name), ed, cd.exhibits.Length, e);
                ed.textKey = cd.textKey + "." + ed.name;
                foreach (var g in ed.groups)
                {
                    g.textKey = ed.textKey + ".group." + TextKeyWord(g.name);
                    foreach (var it in g.items) it.textKey = ed.textKey + "." + it.id;
                }
            }
        }
    }

    private static void CheckExhibit(string file, string entry, MusExhibitData ed, int siblings, int index)
    {
        ed.priceType = ContentReader.Choice<MusPrice>(file, entry, "priceType", ed.priceTypeName);
        if (ed.priceType == MusPrice.Coins && !(ed.costFloat > 0)) throw ContentReader.Fail(file, entry, "costFloat", "must be above 0 for a Coins price");
        if (ed.priceType == MusPrice.Crystals && ed.costInt <= 0) throw ContentReader.Fail(file, entry, "costInt", "must be above 0 for a Crystals price");
        if (ed.priceType == MusPrice.Previous && (ed.costInt < 0 || ed.costInt >= siblings || ed.costInt == index))
            throw ContentReader.Fail(file, entry, "costInt", "must name another exhibit of the same category for a Previous price");
        if (!(ed.prestigeWeight >= 0)) throw ContentReader.Fail(file, entry, "prestigeWeight", "must not be negative");
        ItemChecks.Owner(file, entry, "exhibit", ed.groups, oneLast: true);
        for (int g = 0; g < ed.groups.Length; g++)
            for (int i = 0; i < ed.groups[g].items.Length; i++)
            {
                var item = ed.groups[g].items[i];
                if (item.isBlock && item.maxLevel < BlockCount)
                    throw ContentReader.Fail(file, ContentReader.Entry(ContentReader.Entry(entry, "groups", g), "items", i, item.id),
                        "maxLevel", $"must be at least {BlockCount} for an item with blocks");
            }
    }

    /// <summary>A group's name as a word of a text key: small letters and digits joined by "_" ("Upper body" is "upper_body").</summary>
    public static string TextKeyWord(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length);
        foreach (char ch in name.ToLowerInvariant())
            if (char.IsAsciiLetterOrDigit(ch)) sb.Append(ch);
            else if (sb.Length > 0 && sb[^1] != '_') sb.Append('_');
        return sb.ToString().TrimEnd('_');
    }
}
