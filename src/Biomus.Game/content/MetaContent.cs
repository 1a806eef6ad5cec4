/*
 * Turns meta.json into checked data for the daily calendar and the prize wheel. Default loads the
 * file on first use; Load reads the text and passes it to Parse, which walks the JSON through a
 * nested Reader and stops with a ContentException at the first bad field. The result holds plain
 * data, and the Make methods build new lists and items from it on each call, so callers can change
 * those without touching the cached instance.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>
/// The designer data of the daily calendar and the prize wheel (content/meta.json). Reading checks every
/// field; an error names the file, the entry and the field.
/// </summary>
public sealed class MetaContent
{
    public const string FileName = "meta.json";

    /// <summary>
    /// The value stays text all the way to DailyRewardItem; nothing here checks that it is a
    /// number.
    /// </summary>
    public sealed class Day { public DailyRewardType type; public string value = "-1"; }
    public sealed class DayLook { public DailyRewardType type; public (string icon, string caption)[] icons = Array.Empty<(string, string)>(); }

    /// <summary>
    /// These starting values last only on an instance made without Parse, because Parse requires
    /// period, days, looks and each wheel setting to be in the file.
    /// </summary>
    public DailyRewardsPeriod period = DailyRewardsPeriod.Week;
    public Day[] days = Array.Empty<Day>();
    public DayLook[] looks = Array.Empty<DayLook>();

    public bool useRandomValues;
    public bool useHalfOffset = true;
    public int crystalPrice = 7;
    public float spinSeconds = 4.5f;
    public float refillSeconds = 3600f;
    public RouletteItem[] prizes = Array.Empty<RouletteItem>();

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);
    private static MetaContent? cached;
    /// <summary>
    /// Read on first access and then shared by all callers. If Load throws, cached stays null and
    /// the next access tries the file again.
    /// </summary>
    public static MetaContent Default => cached ??= Load(DefaultPath);

    public static MetaContent Load(string path)
    {
        string text;
        // A missing file or folder is an IOException too, so it also ends up as a
        // ContentException. The message carries only the file name, not the whole path.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{Path.GetFileName(path)}: cannot be read: {e.Message}");
        }
        return Parse(text, Path.GetFileName(path));
    }

    public static MetaContent Parse(string json, string fileName = FileName)
    {
        JsonNode? root;
        // Designers may leave comments and trailing commas in the file. The text "null" parses to
        // a null node, which the object test below turns down.
        try { root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new ContentException($"{fileName}: not valid JSON: {e.Message}"); }
        if (root is not JsonObject top) throw new ContentException($"{fileName}: the top level must be an object");
        var m = new MetaContent();
        var r = new Reader(fileName);

        var daily = r.Obj(top, "daily", "daily");
        int period = r.Int(daily, "period", "daily");
        // Checked before the cast, since casting an int to an enum accepts numbers that no member
        // has.
        if (period != (int)DailyRewardsPeriod.Week && period != (int)DailyRewardsPeriod.Month)
            throw r.Error("daily", "period", $"must be 7 or 28, not {period}");
        m.period = (DailyRewardsPeriod)period;
        var days = r.Arr(daily, "days", "daily");
        // The enum's number is also the day count: a period of 7 needs exactly 7 entries and 28
        // needs exactly 28.
        if (days.Count != period) throw r.Error("daily", "days", $"has {days.Count} days, the period is {period}");
        m.days = new Day[days.Count];
        for (int i = 0; i < days.Count; i++)
        {
            string at = $"daily.days[{i}]";
            var d = r.Obj(days, i, at);
            m.days[i] = new Day { type = r.Enum<DailyRewardType>(d, "type", at), value = r.Str(d, "value", at) };
        }
        var looks = r.Arr(daily, "looks", "daily");
        m.looks = new DayLook[looks.Count];
        for (int i = 0; i < looks.Count; i++)
        {
            string at = $"daily.looks[{i}]";
            var l = r.Obj(looks, i, at);
            var icons = r.Arr(l, "icons", at);
            // Each icon keeps its caption in one pair, so the two cannot drift apart before
            // MakeLooks splits them.
            var list = new (string, string)[icons.Count];
            for (int k = 0; k < icons.Count; k++)
            {
                var ic = r.Obj(icons, k, $"{at}.icons[{k}]");
                list[k] = (r.Str(ic, "icon", $"{at}.icons[{k}]"), r.Str(ic, "caption", $"{at}.icons[{k}]"));
            }
            m.looks[i] = new DayLook { type = r.Enum<DailyRewardType>(l, "type", at), icons = list };
        }

        var wheel = r.Obj(top, "wheel", "wheel");
        m.useRandomValues = r.Bool(wheel, "useRandomValues", "wheel");
        m.useHalfOffset = r.Bool(wheel, "useHalfOffset", "wheel");
        m.crystalPrice = r.Int(wheel, "crystalPrice", "wheel");
        m.spinSeconds = r.Float(wheel, "spinSeconds", "wheel");
        if (m.spinSeconds <= 0) throw r.Error("wheel", "spinSeconds", "must be above 0");
        m.refillSeconds = r.Float(wheel, "refillSeconds", "wheel");
        if (m.refillSeconds <= 0) throw r.Error("wheel", "refillSeconds", "must be above 0");
        var prizes = r.Arr(wheel, "prizes", "wheel");
        if (prizes.Count < 2) throw r.Error("wheel", "prizes", "needs at least two prizes");
        m.prizes = new RouletteItem[prizes.Count];
        int sum = 0;
        for (int i = 0; i < prizes.Count; i++)
        {
            string at = $"wheel.prizes[{i}]";
            var p = r.Obj(prizes, i, at);
            // The file's "icon" field fills sprite. The sound is not read here, so it keeps the
            // default that RouletteItem gives it.
            var item = new RouletteItem
            {
                type = r.Enum<RewardType>(p, "type", at),
                chance = r.Int(p, "chance", at),
                quantity = r.Int(p, "quantity", at),
                sprite = r.Str(p, "icon", at),
            };
            // A chance of 0 is allowed, while a quantity must be at least 1.
            if (item.chance < 0) throw r.Error(at, "chance", "must not be negative");
            if (item.quantity <= 0) throw r.Error(at, "quantity", "must be above 0");
            string hex = r.Str(p, "color", at);
            try { item.color = Color.FromHex(hex); }
            catch (Exception e) when (e is FormatException or ArgumentException) { throw r.Error(at, "color", $"'{hex}' is not a #RRGGBB colour"); }
            // Both random fields may be left out, and the item then keeps its own default. A field
            // that is present but null is an error, because ContainsKey is true and the reader
            // finds no value.
            if (p.ContainsKey("randomMultiplier")) item.randomMultiplier = r.Int(p, "randomMultiplier", at);
            if (p.ContainsKey("randomValues"))
            {
                var rv = r.Arr(p, "randomValues", at);
                if (rv.Count != 2) throw r.Error(at, "randomValues", "must be [low, high]");
                item.randomValues = new Vector2(r.Num(rv[0], at, "randomValues"), r.Num(rv[1], at, "randomValues"));
                // Equal bounds such as [5, 5] pass; [6, 5] does not.
                if (item.randomValues.X > item.randomValues.Y) throw r.Error(at, "randomValues", "low is above high");
            }
            sum += item.chance;
            m.prizes[i] = item;
        }
        // Fixed chances may add up to less than 100 but not more: 60 + 30 passes and 60 + 50 is
        // refused. With useRandomValues on, the sum is not checked.
        if (!m.useRandomValues && sum > 100) throw r.Error("wheel", "prizes", $"chances add up to {sum}, above 100");
        return m;
    }

    /// <summary>The seven calendar days for the controller.</summary>
    public List<DailyRewardItem> MakeDays()
    {
        // Gives one item per entry in days, in file order, so a 28-day period yields 28 items.
        var list = new List<DailyRewardItem>();
        foreach (var d in days) list.Add(new DailyRewardItem { name = d.type.ToString(), rewardType = d.type, rewardValue = d.value });
        return list;
    }

    public List<DailyRewardSprite> MakeLooks()
    {
        var list = new List<DailyRewardSprite>();
        foreach (var l in looks)
        {
            var s = new DailyRewardSprite { type = l.type };
            // activeIcons and amounts are parallel lists: the same index in both belongs to one
            // icon and its caption.
            foreach (var (icon, caption) in l.icons) { s.activeIcons.Add(icon); s.amounts.Add(caption); }
            list.Add(s);
        }
        return list;
    }

    /// <summary>Fresh prize items (the wheel may rewrite their chances and quantities).</summary>
    public RouletteItem[] MakePrizes()
    {
        // Copies field by field, so a field added to RouletteItem must be added here too or it is
        // lost on the way to the wheel.
        var a = new RouletteItem[prizes.Length];
        for (int i = 0; i < a.Length; i++)
        {
            var p = prizes[i];
            a[i] = new RouletteItem { type = p.type, chance = p.chance, quantity = p.quantity, sprite = p.sprite, sound = p.sound, randomMultiplier = p.randomMultiplier, randomValues = p.randomValues, color = p.color };
        }
        return a;
    }

    /// <summary>
    /// Typed access to JSON fields for Parse. Each getter returns a value of the asked type or
    /// throws an error that names the file, the entry and the field.
    /// </summary>
    private sealed class Reader
    {
        private readonly string file;
        public Reader(string file) { this.file = file; }

        /// <summary>
        /// Builds the exception without throwing it, so callers can write "throw Error(...)" inside
        /// ?? and ?: expressions.
        /// </summary>
        public ContentException Error(string entry, string field, string what) => new($"{file}: {entry}: field '{field}' {what}");

        /// <summary>
        /// The indexer gives null both for an absent field and for a JSON null. ContainsKey tells
        /// them apart: the first "is missing", the second "must be an object".
        /// </summary>
        public JsonObject Obj(JsonObject o, string field, string entry) =>
            o[field] as JsonObject ?? throw Error(entry, field, o.ContainsKey(field) ? "must be an object" : "is missing");

        /// <summary>
        /// List elements have no field name, so the entry text with its index, such as
        /// daily.days[3], has to identify the place.
        /// </summary>
        public JsonObject Obj(JsonArray a, int i, string entry) =>
            a[i] as JsonObject ?? throw new ContentException($"{file}: {entry}: must be an object");

        public JsonArray Arr(JsonObject o, string field, string entry) =>
            o[field] as JsonArray ?? throw Error(entry, field, o.ContainsKey(field) ? "must be a list" : "is missing");

        private JsonValue Val(JsonObject o, string field, string entry) =>
            o[field] as JsonValue ?? throw Error(entry, field, o.ContainsKey(field) ? "must be a value" : "is missing");

        public string Str(JsonObject o, string field, string entry) =>
            Val(o, field, entry).TryGetValue(out string? s) ? s : throw Error(entry, field, "must be a text");

        public bool Bool(JsonObject o, string field, string entry) =>
            Val(o, field, entry).TryGetValue(out bool b) ? b : throw Error(entry, field, "must be true or false");

        public int Int(JsonObject o, string field, string entry)
        {
            var v = Val(o, field, entry);
            if (v.TryGetValue(out int i)) return i;
            // Accepts whole numbers written with a decimal point: 7.0 fails the int read, passes
            // here as a double and becomes 7. 7.5 fails the Floor test, and 2147483648 fails the
            // range test.
            if (v.TryGetValue(out double d) && d == Math.Floor(d) && Math.Abs(d) < int.MaxValue) return (int)d;
            throw Error(entry, field, "must be a whole number");
        }

        public float Float(JsonObject o, string field, string entry) => Num(Val(o, field, entry), entry, field);

        public float Num(JsonNode? n, string entry, string field) =>
            n is JsonValue v && v.TryGetValue(out double d) ? (float)d : throw Error(entry, field, "must be a number");

        public T Enum<T>(JsonObject o, string field, string entry) where T : struct, System.Enum
        {
            string s = Str(o, field, entry);
            // Enum.TryParse also takes numeric text such as "1", so int.TryParse rules that out
            // and only member names pass. The match is case-sensitive.
            if (System.Enum.TryParse<T>(s, false, out var t) && System.Enum.IsDefined(t) && !int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return t;
            throw Error(entry, field, $"'{s}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
        }
    }
}
