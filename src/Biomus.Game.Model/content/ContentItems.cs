using System.Globalization;
using System.Text.Json.Serialization;

namespace Biomus.Game.Model.Content;

/// <summary>A level of another item of the same creature or exhibit that an item waits for.</summary>
public sealed class RequireData
{
    public required string item;
    public required int level;
}

/// <summary>What every upgrade item of both modes is made of: names, price, maximum and rate.</summary>
[ContentEntry("id")]
public abstract class UpgradeItemData
{
    public required string id;
    /// <summary>The key of the item's name in the string tables (its owner's key and its id), set when the file is checked.</summary>
    [JsonIgnore] public string textKey = "";
    [JsonIgnore] public string myName => Texts.NameIn(Texts.English, textKey, id);
    [JsonIgnore] public string ruName => Texts.NameIn(Texts.Russian, textKey, id);
    public string? icon;
    public required double basicCost, costCoeff;
    public required int maxLevel;
    /// <summary>Rate per level; the three extras may leave it out (NaN here), every other item must give it.</summary>
    public double boostPerLevel = double.NaN;

    /// <summary>The rate per level, 0 where it was left out.</summary>
    public double Rate => double.IsNaN(boostPerLevel) ? 0 : boostPerLevel;
    public int bonusMaxLevel = 7;
    public bool isLast;
    public RequireData[] requires = Array.Empty<RequireData>();
}

/// <summary>A tab of items of one creature or exhibit.</summary>
public interface IItemGroup
{
    IReadOnlyList<UpgradeItemData> Items { get; }
}

/// <summary>The checks shared by the items of both modes; each failure names the file, the entry and the field.</summary>
internal static class ItemChecks
{
    public static void Item(string file, string entry, UpgradeItemData d, bool extra)
    {
        if (d.basicCost < 0) throw ContentReader.Fail(file, entry, "basicCost", "is negative");
        if (d.maxLevel < 0) throw ContentReader.Fail(file, entry, "maxLevel", $"is negative ({d.maxLevel.ToString(CultureInfo.InvariantCulture)})");
        if (d.maxLevel == 0) throw ContentReader.Fail(file, entry, "maxLevel", "must be above 0");
        if (d.bonusMaxLevel < 0) throw ContentReader.Fail(file, entry, "bonusMaxLevel", $"is negative ({d.bonusMaxLevel.ToString(CultureInfo.InvariantCulture)})");
        if (!extra && double.IsNaN(d.boostPerLevel)) throw ContentReader.Fail(file, entry, "boostPerLevel", "is missing");
        for (int r = 0; r < d.requires.Length; r++)
            if (d.requires[r] == null) throw ContentReader.Fail(file, entry, $"requires[{r}]", "must be an object");
    }

    /// <summary>
    /// The items of one creature or exhibit: each checked, ids unique, requirements naming items of the same
    /// owner, and the item that completes it set once (or, where <paramref name="oneLast"/> is false, at least once).
    /// </summary>
    public static void Owner(string file, string owner, string what, IReadOnlyList<IItemGroup?> groups, bool oneLast)
    {
        if (groups.Count == 0) throw ContentReader.Fail(file, owner, "groups", "must list at least one group");
        var ids = new HashSet<string>(StringComparer.Ordinal);
        int lasts = 0;
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g] ?? throw ContentReader.Fail(file, owner, $"groups[{g}]", "must be an object");
            string ge = ContentReader.Entry(owner, "groups", g);
            if (group.Items.Count == 0) throw ContentReader.Fail(file, ge, "items", "must list at least one item");
            for (int i = 0; i < group.Items.Count; i++)
            {
                var item = group.Items[i] ?? throw ContentReader.Fail(file, ge, $"items[{i}]", "must be an object");
                string ie = ContentReader.Entry(ge, "items", i, item.id);
                Item(file, ie, item, extra: false);
                if (!ids.Add(item.id)) throw ContentReader.Fail(file, ie, "id", $"repeats another item of this {what}");
                if (item.isLast) lasts++;
            }
        }
        if (lasts == 0) throw ContentReader.Fail(file, owner, "isLast", $"is set on no item: one item must complete the {what}");
        if (oneLast && lasts > 1) throw ContentReader.Fail(file, owner, "isLast", "is set on more than one item");
        for (int g = 0; g < groups.Count; g++)
            for (int i = 0; i < groups[g]!.Items.Count; i++)
            {
                var item = groups[g]!.Items[i];
                for (int r = 0; r < item.requires.Length; r++)
                    if (!ids.Contains(item.requires[r].item))
                        throw ContentReader.Fail(file, ContentReader.Entry(ContentReader.Entry(owner, "groups", g), "items", i, item.id),
                            $"requires[{r}].item", $"names an unknown item \"{item.requires[r].item}\"");
            }
    }

    public static void Extras(string file, UpgradeItemData?[] extras)
    {
        if (extras.Length != 3) throw ContentReader.Fail(file, ContentReader.TopLevel, "extras", "must list exactly three items (offline income, offline time, tap power)");
        for (int i = 0; i < 3; i++)
        {
            var e = extras[i] ?? throw ContentReader.Fail(file, ContentReader.TopLevel, $"extras[{i}]", "must be an object");
            Item(file, ContentReader.Entry(null, "extras", i, e.id), e, extra: true);
        }
    }

    public static void Multipliers(string file, double[] prestigeTable, int[] upgradeMultipliers)
    {
        const string top = ContentReader.TopLevel;
        if (prestigeTable.Length == 0) throw ContentReader.Fail(file, top, "prestigeTable", "must have at least one entry");
        for (int i = 0; i < prestigeTable.Length; i++)
            if (!(prestigeTable[i] > 0)) throw ContentReader.Fail(file, top, $"prestigeTable[{i}]", "must be above 0");
        if (upgradeMultipliers.Length < 2) throw ContentReader.Fail(file, top, "upgradeMultipliers", "must have at least two entries");
        for (int i = 0; i < upgradeMultipliers.Length; i++)
            if (upgradeMultipliers[i] <= 0) throw ContentReader.Fail(file, top, $"upgradeMultipliers[{i}]", "must be above 0");
    }
}
