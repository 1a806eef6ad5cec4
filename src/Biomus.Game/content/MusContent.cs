/*
 * Reads the Museum mode data from mus.json, checks it and builds game objects from it. Load or
 * Parse hands the JSON to the nested Reader, which descends from Root through Category and Exhibit
 * to Item and throws a ContentException at the first fault. The resulting MusContent is plain data
 * that refers to items by id. MakeCategories turns it into new linked objects on each call and
 * relies on the id checks made while reading. MakeFacts gathers the fact texts in the same
 * per-category order.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>One restorable part as the designer wrote it.</summary>
public sealed class MusItemData
{
    /// <summary>
    /// The id must be unique within its exhibit, across all its groups, because requirements refer
    /// to it. The same id may appear in another exhibit.
    /// </summary>
    public string id = "", myName = "", ruName = "";
    /// <summary>
    /// Null when the file gives no icon.
    /// </summary>
    public string? icon;
    public float basicCost, costCoeff, boostPerLevel;
    /// <summary>
    /// The 7 is repeated as the fallback in Reader.Item, so change both together.
    /// </summary>
    public int maxLevel, bonusMaxLevel = 7;
    /// <summary>
    /// Exactly one item per exhibit has isLast set. An isBlock item needs a maxLevel of at least
    /// ExhibitArt.BlockCount.
    /// </summary>
    public bool isLast, isReverse, isBlock;
    /// <summary>
    /// Ids and levels as written; MakeCategories swaps each id for the built item.
    /// </summary>
    public (string item, int level)[] requires = Array.Empty<(string, int)>();
}

public sealed class MusGroupData
{
    /// <summary>
    /// When the file leaves them out, myName falls back to name and ruName to myName.
    /// </summary>
    public string name = "", myName = "", ruName = "";
    public MusItemData[] items = Array.Empty<MusItemData>();
}

public sealed class MusExhibitData
{
    public string name = "", myName = "", ruName = "";
    /// <summary>
    /// Decides which cost field counts: costFloat for Coins, costInt for Crystals and Previous. A
    /// Granted exhibit starts unlocked.
    /// </summary>
    public MusPrice priceType;
    public float costFloat, prestigeWeight = 1f;
    /// <summary>
    /// A crystal amount for a Crystals price, but for a Previous price the zero-based index of
    /// another exhibit in the same category.
    /// </summary>
    public int costInt;
    public MusGroupData[] groups = Array.Empty<MusGroupData>();
    public string[] factsEn = Array.Empty<string>(), factsRu = Array.Empty<string>();
}

public sealed class MusCategoryData
{
    public string name = "", myName = "", ruName = "";
    /// <summary>
    /// Not passed on by MakeCategories, so a built MuseumCategory does not carry it.
    /// </summary>
    public Color coinColor = Color.yellow;
    public MusExhibitData[] exhibits = Array.Empty<MusExhibitData>();
    public string[] factsEn = Array.Empty<string>(), factsRu = Array.Empty<string>();
}

/// <summary>The designer data of Museum mode, read from content/mus.json and checked field by field.</summary>
public sealed class MusContent
{
    public const string FileName = "mus.json";

    /// <summary>
    /// Optional in the file, like the two colours below. Reader.Root repeats these defaults as its
    /// fallbacks, so changing one here alone does not affect parsed content.
    /// </summary>
    public float basicCellForClick = 50f, cellForClickBoost = 1.9f;
    public Color colorX1 = Color.white, colorX2 = Color.yellow;
    /// <summary>
    /// Required in the file, as are the multipliers, extras and categories; these starting values
    /// last only on an instance made without Parse.
    /// </summary>
    public float[] prestigeTable = { 1f };
    public int[] upgradeMultipliers = { 1, 10, 100 };
    public MusItemData[] extras = Array.Empty<MusItemData>();
    public MusCategoryData[] categories = Array.Empty<MusCategoryData>();

    /// <summary>
    /// Below zero so that it cannot match a real category index, which starts at 0.
    /// </summary>
    public const int ExtrasCategory = -1;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);
    private static MusContent? cached;
    /// <summary>
    /// Loaded once and shared. A failed load leaves cached null, so the next access reads the file
    /// again.
    /// </summary>
    public static MusContent Default => cached ??= Load(DefaultPath);

    public static MusContent Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{Path.GetFileName(path)}: cannot be read: {e.Message}");
        }
        return Parse(text, Path.GetFileName(path));
    }

    public static MusContent Parse(string json, string fileName = FileName)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new ContentException($"{fileName}: not valid JSON: {e.Message}"); }
        // A root that is null, a list or a single value fails the cast and gets the same "must be
        // an object" error.
        return new Reader(fileName).Root(root as JsonObject ?? throw new ContentException($"{fileName}: the top level must be an object"));
    }

    // ---------------- making scene objects ----------------

    public static MusUpgradeInfo MakeItem(MusItemData d, int cat, int exh, int group, int index) => new()
    {
        category = cat, creature = exh, group = group, index = index, id = d.id,
        myName = d.myName, ruName = d.ruName, icon = d.icon,
        basicCost = d.basicCost, costCoeff = d.costCoeff, maxLevel = d.maxLevel, boostPerLevel = d.boostPerLevel,
        isLast = d.isLast, bonusMaxLevel = d.bonusMaxLevel, isReverse = d.isReverse, isBlock = d.isBlock,
    };

    /// <summary>
    /// Extras have no exhibit or group, so both are passed as 0. An extra is found by its position
    /// alone, which makes its order in the file matter.
    /// </summary>
    public MusUpgradeInfo MakeExtra(int index) => MakeItem(extras[index], ExtrasCategory, 0, 0, index);

    /// <summary>Fresh categories with their exhibits and items, requirements resolved.</summary>
    public MuseumCategory[] MakeCategories()
    {
        var result = new MuseumCategory[categories.Length];
        for (int cat = 0; cat < categories.Length; cat++)
        {
            var cd = categories[cat];
            var exhibits = new MusCreature[cd.exhibits.Length];
            for (int e = 0; e < exhibits.Length; e++)
            {
                var ed = cd.exhibits[e];
                // One map per exhibit, since ids are unique only inside an exhibit. It compares
                // ordinally, like the duplicate check in Reader.Exhibit.
                var byId = new Dictionary<string, MusUpgradeInfo>(StringComparer.Ordinal);
                var groups = new MusGroupInfo[ed.groups.Length];
                for (int g = 0; g < groups.Length; g++)
                {
                    var items = new MusUpgradeInfo[ed.groups[g].items.Length];
                    for (int i = 0; i < items.Length; i++)
                    {
                        items[i] = MakeItem(ed.groups[g].items[i], cat, e, g, i);
                        byId[items[i].id] = items[i];
                    }
                    groups[g] = new MusGroupInfo(ed.groups[g].name, items);
                }
                // A second pass, because an item may require one that comes later: an item in
                // group 0 can name one in group 2, which did not exist when group 0 was built.
                for (int g = 0; g < groups.Length; g++)
                    for (int i = 0; i < groups[g].upgradeInfos.Length; i++)
                    {
                        var req = ed.groups[g].items[i].requires;
                        var arr = new Require[req.Length];
                        // Note the swapped order: the data pair is (item, level), while Require
                        // takes the level first. The lookup would throw on an unknown id, but
                        // Reader.Exhibit has already refused those.
                        for (int r = 0; r < req.Length; r++) arr[r] = new Require(req[r].level, byId[req[r].item]);
                        groups[g].upgradeInfos[i].requires = arr;
                    }
                exhibits[e] = new MusCreature
                {
                    name = ed.name, myName = ed.myName, ruName = ed.ruName, priceType = ed.priceType,
                    costFloat = ed.costFloat, costInt = ed.costInt, prestigeWeight = ed.prestigeWeight,
                    isUnlocked = ed.priceType == MusPrice.Granted, groupInfos = groups,
                    smallIcon = MusResources.PortraitSprite(cat, e),
                };
            }
            result[cat] = new MuseumCategory { name = cd.name, myName = cd.myName, ruName = cd.ruName, creatures = exhibits };
        }
        return result;
    }

    /// <summary>The facts shown on the fact line: per category one list of the category's and its exhibits' facts.</summary>
    public MusFacts MakeFacts()
    {
        var f = new MusFacts { categoryFacts = new MusCategoryFacts[categories.Length] };
        for (int c = 0; c < categories.Length; c++)
        {
            var cd = categories[c];
            // Copied into new lists so that adding the exhibits' facts leaves the content's own
            // arrays alone. A category with 2 facts and two exhibits with 3 each gives 8, the
            // category's own first.
            var en = new List<string>(cd.factsEn);
            var ru = new List<string>(cd.factsRu);
            foreach (var e in cd.exhibits) { en.AddRange(e.factsEn); ru.AddRange(e.factsRu); }
            // The merged list goes into a single CreatureFacts entry under the category's name, so
            // a fact no longer shows which exhibit it came from.
            f.categoryFacts[c] = new MusCategoryFacts
            {
                name = cd.name,
                creatureFacts = new[] { new CreatureFacts { name = cd.name, en = en.ToArray(), ru = ru.ToArray() } },
            };
        }
        return f;
    }

    // ---------------- reading ----------------

    private sealed class Reader
    {
        private readonly string file;
        public Reader(string file) { this.file = file; }

        /// <summary>
        /// Returns the exception rather than throwing it, so that it fits after "throw" inside an
        /// expression.
        /// </summary>
        private ContentException Fail(string entry, string field, string problem) => new($"{file}: {entry}: field \"{field}\" {problem}");

        /// <summary>
        /// Treats a JSON null like an absent field, as the other getters here do.
        /// </summary>
        private JsonNode Need(JsonObject o, string entry, string field) =>
            o.TryGetPropertyValue(field, out var v) && v != null ? v : throw Fail(entry, field, "is missing");

        /// <summary>
        /// Without a fallback the field is required. A fallback covers only an absent or null
        /// field; a value of the wrong type still fails.
        /// </summary>
        private float Float(JsonObject o, string entry, string field, float? fallback = null)
        {
            if (!o.TryGetPropertyValue(field, out var v) || v == null) return fallback ?? throw Fail(entry, field, "is missing");
            // A number too large for a double, such as 1e999, can be read as infinity, which
            // IsFinite refuses.
            if (v is JsonValue jv && jv.TryGetValue(out double d) && double.IsFinite(d)) return (float)d;
            throw Fail(entry, field, "must be a number");
        }

        private int Int(JsonObject o, string entry, string field, int? fallback = null)
        {
            if (!o.TryGetPropertyValue(field, out var v) || v == null) return fallback ?? throw Fail(entry, field, "is missing");
            // Reading through double loses nothing, as a double holds each int exactly. 7.0 gives
            // 7, while 7.5 is refused.
            if (v is JsonValue jv && jv.TryGetValue(out double d) && d == Math.Floor(d) && Math.Abs(d) < int.MaxValue) return (int)d;
            throw Fail(entry, field, "must be a whole number");
        }

        private bool Bool(JsonObject o, string entry, string field, bool fallback)
        {
            if (!o.TryGetPropertyValue(field, out var v) || v == null) return fallback;
            if (v is JsonValue jv && jv.TryGetValue(out bool b)) return b;
            throw Fail(entry, field, "must be true or false");
        }

        private string Str(JsonObject o, string entry, string field, string? fallback = null)
        {
            if (!o.TryGetPropertyValue(field, out var v) || v == null) return fallback ?? throw Fail(entry, field, "is missing");
            if (v is JsonValue jv && jv.TryGetValue(out string? s) && s != null) return s;
            throw Fail(entry, field, "must be a text");
        }

        private JsonArray Arr(JsonObject o, string entry, string field) =>
            Need(o, entry, field) as JsonArray ?? throw Fail(entry, field, "must be a list");

        private JsonObject Obj(JsonNode? n, string entry) => n as JsonObject ?? throw new ContentException($"{file}: {entry}: must be an object");

        /// <summary>
        /// Facts look like {"en": [...], "ru": [...]}. The whole object or either language may be
        /// absent and gives an empty array, but a list element that is not text, null included, is
        /// an error.
        /// </summary>
        private string[] Texts(JsonObject o, string entry, string lang)
        {
            if (!o.TryGetPropertyValue("facts", out var fn) || fn == null) return Array.Empty<string>();
            var facts = fn as JsonObject ?? throw Fail(entry, "facts", "must be an object");
            if (!facts.TryGetPropertyValue(lang, out var v) || v == null) return Array.Empty<string>();
            var a = v as JsonArray ?? throw Fail(entry, "facts." + lang, "must be a list");
            var r = new string[a.Count];
            for (int i = 0; i < a.Count; i++)
                r[i] = a[i] is JsonValue jv && jv.TryGetValue(out string? s) && s != null ? s : throw Fail(entry, $"facts.{lang}[{i}]", "must be a text");
            return r;
        }

        private Color ColorOf(JsonObject o, string entry, string field, Color fallback)
        {
            if (!o.TryGetPropertyValue(field, out var v) || v == null) return fallback;
            var s = Str(o, entry, field);
            // Whatever FromHex throws becomes a content error that names the field and quotes the
            // text.
            try { return Color.FromHex(s); }
            catch (Exception) { throw Fail(entry, field, $"is not a colour (\"{s}\")"); }
        }

        public MusContent Root(JsonObject root)
        {
            const string top = "top level";
            var c = new MusContent
            {
                basicCellForClick = Float(root, top, "basicCellForClick", 50f),
                cellForClickBoost = Float(root, top, "cellForClickBoost", 1.9f),
                colorX1 = ColorOf(root, top, "colorX1", Color.white),
                colorX2 = ColorOf(root, top, "colorX2", Color.yellow),
            };
            var pt = Arr(root, top, "prestigeTable");
            if (pt.Count == 0) throw Fail(top, "prestigeTable", "must have at least one entry");
            // ToArray runs the checks at once; without it the lazy Select would put them off until
            // the table was first used.
            c.prestigeTable = pt.Select((n, i) => n is JsonValue v && v.TryGetValue(out double d) ? (float)d : throw Fail(top, $"prestigeTable[{i}]", "must be a number")).ToArray();
            var um = Arr(root, top, "upgradeMultipliers");
            if (um.Count < 2) throw Fail(top, "upgradeMultipliers", "must have at least two entries");
            // Stricter than Int: the value is read directly as an int, so 10 passes while 10.0, 0
            // and negative numbers fail.
            c.upgradeMultipliers = um.Select((n, i) => n is JsonValue v && v.TryGetValue(out int k) && k > 0 ? k : throw Fail(top, $"upgradeMultipliers[{i}]", "must be a whole number above 0")).ToArray();
            var ex = Arr(root, top, "extras");
            if (ex.Count != 3) throw Fail(top, "extras", "must list exactly three items (offline income, offline time, tap power)");
            c.extras = ex.Select((n, i) => Item(Obj(n, $"extras[{i}]"), $"extras[{i}]", extra: true)).ToArray();
            var cats = Arr(root, top, "categories");
            if (cats.Count == 0) throw Fail(top, "categories", "must list at least one category");
            c.categories = new MusCategoryData[cats.Count];
            for (int i = 0; i < cats.Count; i++) c.categories[i] = Category(Obj(cats[i], $"categories[{i}]"), i);
            return c;
        }

        private MusCategoryData Category(JsonObject o, int ci)
        {
            string entry = $"categories[{ci}]";
            var cd = new MusCategoryData { name = Str(o, entry, "name") };
            // Once the name is known it joins the entry text, so later errors can be found by name
            // as well as by index.
            entry = $"categories[{ci}] \"{cd.name}\"";
            cd.myName = Str(o, entry, "myName");
            cd.ruName = Str(o, entry, "ruName");
            cd.coinColor = ColorOf(o, entry, "coinColor", Color.yellow);
            cd.factsEn = Texts(o, entry, "en");
            cd.factsRu = Texts(o, entry, "ru");
            var exs = Arr(o, entry, "exhibits");
            if (exs.Count == 0) throw Fail(entry, "exhibits", "must list at least one exhibit");
            cd.exhibits = new MusExhibitData[exs.Count];
            // The sibling count and the exhibit's own index go along so that Exhibit can check a
            // Previous price.
            for (int e = 0; e < exs.Count; e++) cd.exhibits[e] = Exhibit(Obj(exs[e], $"{entry} exhibits[{e}]"), $"{entry} exhibits[{e}]", exs.Count, e);
            return cd;
        }

        private MusExhibitData Exhibit(JsonObject o, string entry, int siblings, int index)
        {
            var ed = new MusExhibitData { name = Str(o, entry, "name") };
            // Errors now read like: categories[0] "A" exhibits[2] "B".
            entry = $"{entry} \"{ed.name}\"";
            ed.myName = Str(o, entry, "myName");
            ed.ruName = Str(o, entry, "ruName");
            var price = Str(o, entry, "priceType");
            // Text such as "1" would parse as a member's number, so a leading digit is refused.
            // Empty text already fails TryParse, so price[0] is not reached for it.
            if (!Enum.TryParse(price, ignoreCase: false, out MusPrice pt) || !Enum.IsDefined(pt) || char.IsDigit(price[0]))
                throw Fail(entry, "priceType", $"must be Coins, Crystals, Previous, Ads or Granted (not \"{price}\")");
            ed.priceType = pt;
            ed.costFloat = Float(o, entry, "costFloat", 0f);
            ed.costInt = Int(o, entry, "costInt", 0);
            ed.prestigeWeight = Float(o, entry, "prestigeWeight", 1f);
            if (pt == MusPrice.Coins && ed.costFloat <= 0) throw Fail(entry, "costFloat", "must be above 0 for a Coins price");
            if (pt == MusPrice.Crystals && ed.costInt <= 0) throw Fail(entry, "costInt", "must be above 0 for a Crystals price");
            // With 5 siblings and index 2, the values 0, 1, 3 and 4 pass. An omitted costInt is 0
            // and so means the first exhibit, which the first exhibit itself cannot use.
            if (pt == MusPrice.Previous && (ed.costInt < 0 || ed.costInt >= siblings || ed.costInt == index))
                throw Fail(entry, "costInt", "must name another exhibit of the same category for a Previous price");
            ed.factsEn = Texts(o, entry, "en");
            ed.factsRu = Texts(o, entry, "ru");

            var gs = Arr(o, entry, "groups");
            if (gs.Count == 0) throw Fail(entry, "groups", "must list at least one group");
            ed.groups = new MusGroupData[gs.Count];
            // Shared by all groups of the exhibit, so two groups cannot reuse an id either.
            var ids = new HashSet<string>(StringComparer.Ordinal);
            int lasts = 0, count = 0;
            for (int g = 0; g < gs.Count; g++)
            {
                string ge = $"{entry} groups[{g}]";
                var go = Obj(gs[g], ge);
                var gd = new MusGroupData { name = Str(go, ge, "name") };
                gd.myName = Str(go, ge, "myName", gd.name);
                // Must follow the myName read, because it falls back to that result.
                gd.ruName = Str(go, ge, "ruName", gd.myName);
                var items = Arr(go, ge, "items");
                if (items.Count == 0) throw Fail(ge, "items", "must list at least one item");
                gd.items = new MusItemData[items.Count];
                for (int i = 0; i < items.Count; i++)
                {
                    string ie = $"{ge} items[{i}]";
                    var item = Item(Obj(items[i], ie), ie, extra: false);
                    if (!ids.Add(item.id)) throw Fail($"{ie} \"{item.id}\"", "id", "repeats another item of this exhibit");
                    if (item.isLast) lasts++;
                    gd.items[i] = item;
                    count++;
                }
                ed.groups[g] = gd;
            }
            // Counted over all groups together, not per group.
            if (lasts != 1) throw Fail(entry, "isLast", lasts == 0 ? "is set on no item: one item must complete the exhibit" : "is set on more than one item");
            // Waits until all groups are read, so that a requirement may point forward to a later
            // group. MakeCategories depends on this check for its lookups.
            for (int g = 0; g < ed.groups.Length; g++)
                for (int i = 0; i < ed.groups[g].items.Length; i++)
                {
                    var item = ed.groups[g].items[i];
                    for (int r = 0; r < item.requires.Length; r++)
                        if (!ids.Contains(item.requires[r].item))
                            throw Fail($"{entry} groups[{g}] items[{i}] \"{item.id}\"", $"requires[{r}].item", $"names an unknown item \"{item.requires[r].item}\"");
                }
            return ed;
        }

        /// <summary>
        /// Shared by exhibit items and extras. The extra flag changes one thing: boostPerLevel may
        /// be left out and is then 0, while an exhibit item must give it.
        /// </summary>
        private MusItemData Item(JsonObject o, string entry, bool extra)
        {
            var d = new MusItemData { id = Str(o, entry, "id") };
            entry = $"{entry} \"{d.id}\"";
            d.myName = Str(o, entry, "myName");
            d.ruName = Str(o, entry, "ruName");
            d.icon = o.TryGetPropertyValue("icon", out var iv) && iv != null ? Str(o, entry, "icon") : null;
            d.basicCost = Float(o, entry, "basicCost");
            // A cost of 0 is allowed, and so is a bonusMaxLevel of 0 below; maxLevel must be at
            // least 1.
            if (d.basicCost < 0) throw Fail(entry, "basicCost", "is negative");
            d.costCoeff = Float(o, entry, "costCoeff");
            d.maxLevel = Int(o, entry, "maxLevel");
            if (d.maxLevel <= 0) throw Fail(entry, "maxLevel", "must be above 0");
            d.boostPerLevel = extra ? Float(o, entry, "boostPerLevel", 0f) : Float(o, entry, "boostPerLevel");
            d.bonusMaxLevel = Int(o, entry, "bonusMaxLevel", 7);
            if (d.bonusMaxLevel < 0) throw Fail(entry, "bonusMaxLevel", "is negative");
            d.isLast = Bool(o, entry, "isLast", false);
            d.isReverse = Bool(o, entry, "isReverse", false);
            d.isBlock = Bool(o, entry, "isBlock", false);
            if (d.isBlock && d.maxLevel < ExhibitArt.BlockCount) throw Fail(entry, "maxLevel", $"must be at least {ExhibitArt.BlockCount} for an item with blocks");
            // When absent or null, requires keeps its empty array, so the loops over it need no
            // null check. Whether the ids exist is checked later, in Exhibit.
            if (o.TryGetPropertyValue("requires", out var rn) && rn != null)
            {
                var ra = rn as JsonArray ?? throw Fail(entry, "requires", "must be a list");
                d.requires = new (string, int)[ra.Count];
                for (int r = 0; r < ra.Count; r++)
                {
                    var ro = Obj(ra[r], $"{entry} requires[{r}]");
                    string re = $"{entry} requires[{r}]";
                    d.requires[r] = (Str(ro, re, "item"), Int(ro, re, "level"));
                }
            }
            return d;
        }
    }
}
