using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>A content file that cannot be used; the message names the file, the entry and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }
}

/// <summary>One item of the designer data; a fresh <see cref="BioUpgradeInfo"/> is made from it per scene load.</summary>
public sealed class ItemData
{
    public string id = "";
    public string myName = "", ruName = "";
    public string? icon;
    public float basicCost, costCoeff, boostPerLevel;
    public int maxLevel, bonusMaxLevel = 7;
    public bool isLast;
    public (string item, int level)[] requires = Array.Empty<(string, int)>();
    public JsonObject? part;
}

public sealed class GroupData
{
    public string name = "";
    public ItemData[] items = Array.Empty<ItemData>();
}

public sealed class CreatureData
{
    public string name = "", myName = "", ruName = "";
    public bool isUnlocked;
    public float cost;
    public int costCrystalls;
    public GroupData[] groups = Array.Empty<GroupData>();
    public string[] factsEn = Array.Empty<string>(), factsRu = Array.Empty<string>();
}

/// <summary>The designer data of Bio mode, read from content/bio.json.</summary>
public sealed class BioContent
{
    public const string FileName = "bio.json";

    public float basicCellForClick = 50f, cellForClickBoost = 1.9f, virusTime = 120f;
    public Color colorX1 = Color.white, colorX2 = Color.yellow;
    public float[] prestigeTable = Array.Empty<float>();
    public int[] upgradeMultipliers = Array.Empty<int>();
    public ItemData[] extras = Array.Empty<ItemData>();
    public CreatureData[] creatures = Array.Empty<CreatureData>();

    /// <summary>The creature number given to the three extras, so their keys never meet a creature's.</summary>
    public const int ExtrasCreature = -1;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    private static BioContent? cached;

    /// <summary>The content of the installed file, read once.</summary>
    public static BioContent Default => cached ??= Load(DefaultPath);

    public static BioContent Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{Path.GetFileName(path)}: cannot be read: {e.Message}");
        }
        return Parse(text, Path.GetFileName(path));
    }

    public static BioContent Parse(string json, string fileName = FileName)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new ContentException($"{fileName}: not valid JSON: {e.Message}"); }
        return new Reader(fileName).ReadRoot(root as JsonObject ?? throw new ContentException($"{fileName}: the top level must be an object"));
    }

    // ---------------- making scene objects ----------------

    public BioUpgradeInfo MakeItem(ItemData d, int creature, int group, int index) => new()
    {
        creature = creature, group = group, index = index, id = d.id,
        myName = d.myName, ruName = d.ruName, icon = d.icon,
        basicCost = d.basicCost, costCoeff = d.costCoeff, maxLevel = d.maxLevel,
        boostPerLevel = d.boostPerLevel, isLast = d.isLast, bonusMaxLevel = d.bonusMaxLevel,
        part = d.part,
    };

    /// <summary>Fresh creatures with their items, requirements resolved.</summary>
    public Creature[] MakeCreatures()
    {
        var result = new Creature[creatures.Length];
        for (int c = 0; c < creatures.Length; c++)
        {
            var cd = creatures[c];
            var byId = new Dictionary<string, BioUpgradeInfo>(StringComparer.Ordinal);
            var groups = new GroupInfo[cd.groups.Length];
            for (int g = 0; g < cd.groups.Length; g++)
            {
                var items = new BioUpgradeInfo[cd.groups[g].items.Length];
                for (int i = 0; i < items.Length; i++)
                {
                    items[i] = MakeItem(cd.groups[g].items[i], c, g, i);
                    byId[items[i].id] = items[i];
                }
                groups[g] = new GroupInfo(cd.groups[g].name, items);
            }
            for (int g = 0; g < cd.groups.Length; g++)
                for (int i = 0; i < cd.groups[g].items.Length; i++)
                {
                    var req = cd.groups[g].items[i].requires;
                    var arr = new Require[req.Length];
                    for (int r = 0; r < req.Length; r++) arr[r] = new Require(req[r].level, byId[req[r].item]);
                    groups[g].upgradeInfos[i].requires = arr;
                }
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

    // ---------------- reading and checking ----------------

    private sealed class Reader
    {
        private readonly string file;
        public Reader(string file) { this.file = file; }

        private ContentException Fail(string entry, string field, string problem) =>
            new($"{file}: {entry}: field \"{field}\" {problem}");

        private JsonNode Need(JsonObject o, string entry, string field) =>
            o.TryGetPropertyValue(field, out var v) && v != null ? v : throw Fail(entry, field, "is missing");

        private float Float(JsonObject o, string entry, string field) => AsFloat(Need(o, entry, field), entry, field);

        private float Float(JsonObject o, string entry, string field, float fallback) =>
            o.TryGetPropertyValue(field, out var v) && v != null ? AsFloat(v, entry, field) : fallback;

        private float AsFloat(JsonNode v, string entry, string field)
        {
            if (v is JsonValue jv && jv.TryGetValue(out double d) && double.IsFinite(d)) return (float)d;
            throw Fail(entry, field, "must be a number");
        }

        private int Int(JsonObject o, string entry, string field) => AsInt(Need(o, entry, field), entry, field);

        private int Int(JsonObject o, string entry, string field, int fallback) =>
            o.TryGetPropertyValue(field, out var v) && v != null ? AsInt(v, entry, field) : fallback;

        private int AsInt(JsonNode v, string entry, string field)
        {
            if (v is JsonValue jv && jv.TryGetValue(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
            throw Fail(entry, field, "must be a whole number");
        }

        private bool Bool(JsonObject o, string entry, string field, bool? fallback = null)
        {
            if (!o.TryGetPropertyValue(field, out var v) || v == null)
                return fallback ?? throw Fail(entry, field, "is missing");
            if (v is JsonValue jv && jv.TryGetValue(out bool b)) return b;
            throw Fail(entry, field, "must be true or false");
        }

        private string Str(JsonObject o, string entry, string field)
        {
            var v = Need(o, entry, field);
            if (v is JsonValue jv && jv.TryGetValue(out string? s) && s != null) return s;
            throw Fail(entry, field, "must be a text");
        }

        private string? OptStr(JsonObject o, string entry, string field)
        {
            if (!o.TryGetPropertyValue(field, out var v) || v == null) return null;
            if (v is JsonValue jv && jv.TryGetValue(out string? s)) return s;
            throw Fail(entry, field, "must be a text");
        }

        private JsonArray Arr(JsonObject o, string entry, string field) =>
            Need(o, entry, field) as JsonArray ?? throw Fail(entry, field, "must be a list");

        private JsonObject Obj(JsonNode? n, string entry) =>
            n as JsonObject ?? throw new ContentException($"{file}: {entry}: must be an object");

        private Color ColorField(JsonObject o, string entry, string field, Color fallback)
        {
            var s = OptStr(o, entry, field);
            if (s == null) return fallback;
            try { return Color.FromHex(s); }
            catch (Exception) { throw Fail(entry, field, $"is not a colour (\"{s}\")"); }
        }

        public BioContent ReadRoot(JsonObject root)
        {
            const string top = "top level";
            var c = new BioContent
            {
                basicCellForClick = Float(root, top, "basicCellForClick", 50f),
                cellForClickBoost = Float(root, top, "cellForClickBoost", 1.9f),
                virusTime = Float(root, top, "virusTime", 120f),
                colorX1 = ColorField(root, top, "colorX1", Color.white),
                colorX2 = ColorField(root, top, "colorX2", Color.yellow),
            };

            var pt = Arr(root, top, "prestigeTable");
            if (pt.Count == 0) throw Fail(top, "prestigeTable", "must have at least one entry");
            c.prestigeTable = new float[pt.Count];
            for (int i = 0; i < pt.Count; i++) c.prestigeTable[i] = AsFloat(pt[i] ?? throw Fail(top, $"prestigeTable[{i}]", "is missing"), top, $"prestigeTable[{i}]");

            var um = Arr(root, top, "upgradeMultipliers");
            if (um.Count < 2) throw Fail(top, "upgradeMultipliers", "must have at least two entries");
            c.upgradeMultipliers = new int[um.Count];
            for (int i = 0; i < um.Count; i++)
            {
                c.upgradeMultipliers[i] = AsInt(um[i] ?? throw Fail(top, $"upgradeMultipliers[{i}]", "is missing"), top, $"upgradeMultipliers[{i}]");
                if (c.upgradeMultipliers[i] <= 0) throw Fail(top, $"upgradeMultipliers[{i}]", "must be above 0");
            }

            var ex = Arr(root, top, "extras");
            if (ex.Count != 3) throw Fail(top, "extras", "must list exactly three items (offline income, offline time, tap power)");
            c.extras = new ItemData[3];
            for (int i = 0; i < 3; i++) c.extras[i] = ReadItem(Obj(ex[i], $"extras[{i}]"), $"extras[{i}]", extra: true);

            var cs = Arr(root, top, "creatures");
            if (cs.Count == 0) throw Fail(top, "creatures", "must list at least one creature");
            c.creatures = new CreatureData[cs.Count];
            for (int i = 0; i < cs.Count; i++) c.creatures[i] = ReadCreature(Obj(cs[i], $"creatures[{i}]"), i);
            return c;
        }

        private CreatureData ReadCreature(JsonObject o, int ci)
        {
            string entry = $"creatures[{ci}]";
            var cd = new CreatureData { name = Str(o, entry, "name") };
            entry = $"creatures[{ci}] \"{cd.name}\"";
            cd.myName = Str(o, entry, "myName");
            cd.ruName = Str(o, entry, "ruName");
            cd.isUnlocked = Bool(o, entry, "isUnlocked");
            cd.cost = Float(o, entry, "cost");
            cd.costCrystalls = Int(o, entry, "costCrystalls");
            var gs = Arr(o, entry, "groups");
            if (gs.Count == 0) throw Fail(entry, "groups", "must list at least one group");
            cd.groups = new GroupData[gs.Count];
            var ids = new HashSet<string>(StringComparer.Ordinal);
            bool hasLast = false;
            for (int g = 0; g < gs.Count; g++)
            {
                string ge = $"{entry} groups[{g}]";
                var go = Obj(gs[g], ge);
                var gd = new GroupData { name = Str(go, ge, "name") };
                var items = Arr(go, ge, "items");
                if (items.Count == 0) throw Fail(ge, "items", "must list at least one item");
                gd.items = new ItemData[items.Count];
                for (int i = 0; i < items.Count; i++)
                {
                    string ie = $"{ge} items[{i}]";
                    var item = ReadItem(Obj(items[i], ie), ie, extra: false);
                    if (!ids.Add(item.id)) throw Fail($"{ie} \"{item.id}\"", "id", "repeats another item of this creature");
                    hasLast |= item.isLast;
                    gd.items[i] = item;
                }
                cd.groups[g] = gd;
            }
            if (!hasLast) throw Fail(entry, "isLast", "is set on no item: one item must complete the creature");
            for (int g = 0; g < cd.groups.Length; g++)
                for (int i = 0; i < cd.groups[g].items.Length; i++)
                {
                    var item = cd.groups[g].items[i];
                    for (int r = 0; r < item.requires.Length; r++)
                        if (!ids.Contains(item.requires[r].item))
                            throw Fail($"{entry} groups[{g}] items[{i}] \"{item.id}\"", $"requires[{r}].item",
                                $"names an unknown item \"{item.requires[r].item}\"");
                }
            if (o.TryGetPropertyValue("facts", out var fn) && fn is JsonObject facts)
            {
                cd.factsEn = Texts(facts, entry, "en");
                cd.factsRu = Texts(facts, entry, "ru");
            }
            return cd;
        }

        private string[] Texts(JsonObject facts, string entry, string lang)
        {
            if (!facts.TryGetPropertyValue(lang, out var v) || v == null) return Array.Empty<string>();
            var a = v as JsonArray ?? throw Fail(entry, "facts." + lang, "must be a list");
            var r = new string[a.Count];
            for (int i = 0; i < a.Count; i++)
                r[i] = a[i] is JsonValue jv && jv.TryGetValue(out string? s) && s != null ? s : throw Fail(entry, $"facts.{lang}[{i}]", "must be a text");
            return r;
        }

        private ItemData ReadItem(JsonObject o, string entry, bool extra)
        {
            var d = new ItemData { id = Str(o, entry, "id") };
            entry = $"{entry} \"{d.id}\"";
            d.myName = Str(o, entry, "myName");
            d.ruName = Str(o, entry, "ruName");
            d.icon = OptStr(o, entry, "icon");
            d.basicCost = Float(o, entry, "basicCost");
            d.costCoeff = Float(o, entry, "costCoeff");
            d.maxLevel = Int(o, entry, "maxLevel");
            if (d.maxLevel < 0) throw Fail(entry, "maxLevel", $"is negative ({d.maxLevel.ToString(CultureInfo.InvariantCulture)})");
            if (d.maxLevel == 0) throw Fail(entry, "maxLevel", "must be above 0");
            d.boostPerLevel = extra ? Float(o, entry, "boostPerLevel", 0f) : Float(o, entry, "boostPerLevel");
            d.bonusMaxLevel = Int(o, entry, "bonusMaxLevel", 7);
            if (d.bonusMaxLevel < 0) throw Fail(entry, "bonusMaxLevel", $"is negative ({d.bonusMaxLevel.ToString(CultureInfo.InvariantCulture)})");
            if (d.basicCost < 0) throw Fail(entry, "basicCost", "is negative");
            d.isLast = Bool(o, entry, "isLast", false);
            if (o.TryGetPropertyValue("requires", out var rn) && rn != null)
            {
                var ra = rn as JsonArray ?? throw Fail(entry, "requires", "must be a list");
                d.requires = new (string, int)[ra.Count];
                for (int r = 0; r < ra.Count; r++)
                {
                    var ro = Obj(ra[r], $"{entry} requires[{r}]");
                    string itemField = $"requires[{r}].item", levelField = $"requires[{r}].level";
                    var itemNode = ro["item"] ?? throw Fail(entry, itemField, "is missing");
                    if (itemNode is not JsonValue iv || !iv.TryGetValue(out string? reqId) || reqId == null)
                        throw Fail(entry, itemField, "must be a text");
                    var levelNode = ro["level"] ?? throw Fail(entry, levelField, "is missing");
                    d.requires[r] = (reqId, AsInt(levelNode, entry, levelField));
                }
            }
            if (o.TryGetPropertyValue("part", out var pn) && pn != null)
                d.part = pn as JsonObject ?? throw Fail(entry, "part", "must be an object or null");
            return d;
        }
    }
}
