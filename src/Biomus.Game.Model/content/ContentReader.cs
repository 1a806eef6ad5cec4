using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Biomus.Engine;

namespace Biomus.Game.Model.Content;

/// <summary>A content file that cannot be used; the message names the file, the entry and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }
}

/// <summary>
/// Marks a content class whose objects are entries of their file: an error inside one names the entry by
/// its place (and by the member given as label, when it has one) rather than as part of a longer field path.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ContentEntryAttribute : Attribute
{
    public ContentEntryAttribute(string? label = null) { Label = label; }
    public string? Label { get; }
}

/// <summary>
/// The serialiser metadata of the content files, made at build time. The files' classes hold only
/// texts, whole numbers, doubles, true/false, lists and objects: every other value type costs the first read
/// of a run its own compiled serialiser code, so colours and choices are read as texts and turned into
/// their values by the check pass.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(BioContent))]
[JsonSerializable(typeof(MusContent))]
[JsonSerializable(typeof(MetaContent))]
[JsonSerializable(typeof(AchievementContent))]
internal sealed partial class ContentJson : JsonSerializerContext;

/// <summary>
/// Reads a content file into its classes and turns every failure into one line naming the file, the entry
/// and the field. The shape (types, required and unknown members) is the serialiser's; the checks between
/// fields and entries are each file's own <c>Check</c> pass, which reports through <see cref="Fail"/>.
/// </summary>
public static class ContentReader
{
    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Starts reading the installed files on a worker thread while the window opens, so that the first
    /// scene finds them read. A file that cannot be used fails again, with its message, where a scene asks for it.
    /// </summary>
    public static void Preload() => ThreadPool.QueueUserWorkItem(_ =>
    {
        try { _ = BioContent.Default; } catch (ContentException) { }
        try { _ = MetaContent.Default; } catch (ContentException) { }
        try { _ = MusContent.Default; } catch (ContentException) { }
    });

    public static string PathOf(string fileName) => Path.Combine(AppContext.BaseDirectory, "content", fileName);

    public static string ReadText(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{Path.GetFileName(path)}: cannot be read: {e.Message}");
        }
    }

    internal static T Parse<T>(string json, string fileName, JsonTypeInfo<T> info) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize(json, info) ?? throw new ContentException($"{fileName}: the top level must be an object");
        }
        catch (JsonException e)
        {
            throw Describe(json, fileName, e, info);
        }
    }

    public static ContentException Fail(string file, string entry, string field, string problem) =>
        new($"{file}: {entry}: field \"{field}\" {problem}");

    /// <summary>An entry's name in messages: its place in its list, and its label when it has one.</summary>
    public static string Entry(string? parent, string list, int index, string? label = null)
    {
        string place = $"{list}[{index}]";
        if (label != null) place += $" \"{label}\"";
        return parent == null ? place : parent + " " + place;
    }

    public const string TopLevel = "top level";

    /// <summary>A colour written "#RRGGBB" or "#RRGGBBAA"; <paramref name="fallback"/> when not given.</summary>
    public static Color ColorOf(string file, string entry, string field, string? hex, Color fallback)
    {
        if (hex == null) return fallback;
        try { return Color.FromHex(hex); }
        catch (FormatException) { throw Fail(file, entry, field, $"is not a colour (\"{hex}\")"); }
    }

    /// <summary>One of the names of <typeparamref name="T"/>, spelt exactly.</summary>
    public static T Choice<T>(string file, string entry, string field, string name) where T : struct, Enum
    {
        var names = Enum.GetNames<T>();
        if (Array.IndexOf(names, name) >= 0) return Enum.Parse<T>(name);
        throw Fail(file, entry, field, $"\"{name}\" is not one of {string.Join(", ", names)}");
    }

    // ---------------- turning serialiser errors into content errors ----------------

    private static ContentException Describe(string json, string file, JsonException error, JsonTypeInfo rootInfo)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, DocumentOptions); }
        catch (JsonException syntax) { return new ContentException($"{file}: not valid JSON: {syntax.Message}"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return new ContentException($"{file}: the top level must be an object");
            var options = rootInfo.Options;
            JsonElement at = root;
            JsonTypeInfo info = rootInfo;
            string? entry = null;
            var field = new StringBuilder();
            // The objects walked through, innermost last, so that an object's own fault can be looked for upwards.
            var objects = new List<(JsonElement el, JsonTypeInfo info, string? entry, string field)> { (at, info, entry, "") };

            foreach (var step in Steps(error.Path))
            {
                if (step.name != null)
                {
                    if (at.ValueKind != JsonValueKind.Object) break;
                    var member = Member(info, step.name);
                    if (member == null) return Fail(file, entry ?? TopLevel, Join(field, step.name), "is not a field of this entry");
                    if (!at.TryGetProperty(step.name, out var next)) break;
                    Append(field, step.name);
                    at = next;
                    info = options.GetTypeInfo(member.PropertyType);
                }
                else
                {
                    if (at.ValueKind != JsonValueKind.Array || step.index >= at.GetArrayLength() || info.ElementType == null) break;
                    field.Append('[').Append(step.index).Append(']');
                    at = at[step.index];
                    info = options.GetTypeInfo(info.ElementType);
                }
                if (at.ValueKind == JsonValueKind.Object)
                {
                    if (info.Type.GetCustomAttribute<ContentEntryAttribute>() is { } mark)
                    {
                        string place = field.ToString();
                        if (mark.Label != null && at.TryGetProperty(mark.Label, out var label) && label.ValueKind == JsonValueKind.String)
                            place += $" \"{label.GetString()}\"";
                        entry = entry == null ? place : entry + " " + place;
                        field.Clear();
                    }
                    objects.Add((at, info, entry, field.ToString()));
                }
            }

            if (at.ValueKind != JsonValueKind.Object || info.Kind != JsonTypeInfoKind.Object)
            {
                string problem = at.ValueKind == JsonValueKind.Null ? "is missing" : Expected(info.Type);
                return Fail(file, entry ?? TopLevel, field.ToString(), problem);
            }
            for (int i = objects.Count - 1; i >= 0; i--)
            {
                var (el, objInfo, objEntry, prefix) = objects[i];
                if (ObjectFault(el, objInfo) is { } fault)
                    return Fail(file, objEntry ?? TopLevel, prefix.Length == 0 ? fault.field : prefix + "." + fault.field, fault.problem);
            }
            return new ContentException($"{file}: {entry ?? TopLevel}: {error.Message}");
        }
    }

    /// <summary>An unknown member, a missing required member, or a null where a value is needed.</summary>
    private static (string field, string problem)? ObjectFault(JsonElement el, JsonTypeInfo info)
    {
        foreach (var p in el.EnumerateObject())
        {
            var member = Member(info, p.Name);
            if (member == null) return (p.Name, "is not a field of this entry");
            if (p.Value.ValueKind == JsonValueKind.Null && !Nullable(member)) return (p.Name, "is missing");
        }
        foreach (var member in info.Properties)
            if (member.IsRequired && !el.TryGetProperty(member.Name, out _)) return (member.Name, "is missing");
        return null;
    }

    private static bool Nullable(JsonPropertyInfo member) =>
        member.IsSetNullable || System.Nullable.GetUnderlyingType(member.PropertyType) != null;

    private static JsonPropertyInfo? Member(JsonTypeInfo info, string name)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return null;
        foreach (var p in info.Properties) if (p.Name == name) return p;
        return null;
    }

    private static string Expected(Type type)
    {
        type = System.Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(int) || type == typeof(long)) return "must be a whole number";
        if (type == typeof(double) || type == typeof(float)) return "must be a number";
        if (type == typeof(string)) return "must be a text";
        if (type == typeof(bool)) return "must be true or false";
        if (type.IsArray) return "must be a list";
        if (type == typeof(JsonObject)) return "must be an object or null";
        return "must be an object";
    }

    private static void Append(StringBuilder field, string name)
    {
        if (field.Length > 0) field.Append('.');
        field.Append(name);
    }

    private static string Join(StringBuilder field, string name) => field.Length > 0 ? field + "." + name : name;

    /// <summary>The steps of a serialiser path such as <c>$.creatures[0]['my name'].id</c>.</summary>
    private static List<(string? name, int index)> Steps(string? path)
    {
        var steps = new List<(string?, int)>();
        if (string.IsNullOrEmpty(path)) return steps;
        int i = path[0] == '$' ? 1 : 0;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                int start = ++i;
                while (i < path.Length && path[i] != '.' && path[i] != '[') i++;
                steps.Add((path[start..i], 0));
            }
            else if (path[i] == '[' && i + 1 < path.Length && path[i + 1] == '\'')
            {
                int start = i + 2, end = path.IndexOf("']", start, StringComparison.Ordinal);
                if (end < 0) break;
                steps.Add((path[start..end], 0));
                i = end + 2;
            }
            else if (path[i] == '[')
            {
                int end = path.IndexOf(']', i);
                if (end < 0 || !int.TryParse(path.AsSpan(i + 1, end - i - 1), out int index)) break;
                steps.Add((null, index));
                i = end + 1;
            }
            else break;
        }
        return steps;
    }
}
