using System.Reflection;
using System.Text.RegularExpressions;
using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Kit;
using Biomus.Game.Content.Scenes;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Modes.Economy.UI;
using Biomus.Game.Model.Economy;
using Biomus.Game.Modes.Upgrades.UI;
using Mono.Cecil;
using NetArchTest.Rules;
using Xunit.Abstractions;

namespace Biomus.Game.Tests;

/// <summary>
/// The game's layers: the model (economy, content, string tables, save rules) is plain C# over the engine's
/// core and storage; the game's folders build on it and on each other with few references both ways.
/// </summary>
public class ArchitectureTests(ITestOutputHelper output)
{
    /// <summary>Folder pairs of the game that may reference each other both ways (each has its reason in the README).</summary>
    private const int MostTwoWayPairs = 5;

    private static readonly Assembly Model = typeof(EconomyCore).Assembly;
    private static readonly Assembly Game = typeof(ModeUIController).Assembly;

    /// <summary>Every component and scene object of the engine (widgets are components), the game's builders and the window library.</summary>
    private static string[] ScreenAndSceneTypes()
    {
        var engine = typeof(Component).Assembly.GetTypes()
            .Where(t => t.IsPublic && (typeof(Component).IsAssignableFrom(t) || t == typeof(GameObject) || t == typeof(Transform) || t == typeof(World)))
            .Select(t => t.FullName!);
        string[] game =
        {
            typeof(Ui).Namespace!, typeof(SceneKit).Namespace!, typeof(BioScene).FullName!, typeof(MusScene).FullName!, typeof(BootScene).FullName!,
            typeof(BoostScreen).Namespace!, typeof(PurchaseButtonLayout).Namespace!, "Raylib_cs",
        };
        return engine.Concat(game).ToArray();
    }

    [Fact]
    public void TheModelKnowsNoWidgetSceneOrWindowType()
    {
        var forbidden = ScreenAndSceneTypes();
        var model = Types.InAssembly(Model);
        Assert.Contains(typeof(EconomyCore), model.GetTypes());

        var result = model.ShouldNot().HaveDependencyOnAny(forbidden).GetResult();
        Assert.True(result.IsSuccessful, "the model reaches: " + string.Join(", ", result.FailingTypeNames ?? Array.Empty<string>()));

        // the same rule does see such a dependency where there is one: the screen controllers write labels
        var screens = Types.InAssembly(Game).That().HaveName(nameof(ModeUIController))
            .ShouldNot().HaveDependencyOnAny(forbidden).GetResult();
        Assert.False(screens.IsSuccessful);
    }

    [Fact]
    public void TheModelUsesOnlyTheEnginesCoreAndStorage()
    {
        // the model's project references the engine alone (and the framework): not the game, not the window library
        var references = Model.GetReferencedAssemblies().Select(a => a.Name!).Where(n => !n.StartsWith("System", StringComparison.Ordinal) && n != "netstandard")
            .OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.Equal(new[] { "Biomus.Engine" }, references);

        // the engine's core and storage are its folders of plain types; the scene's own types there are not the model's
        var allowed = EngineTypesIn("Core", "Storage");
        Assert.Contains(nameof(IPrefsStore), allowed);
        allowed.ExceptWith(new[] { nameof(Component), nameof(GameObject), nameof(Transform), nameof(World), nameof(SceneManager), nameof(Coroutine), "WorldInstance", "Singleton" });

        using var module = ModuleDefinition.ReadModule(Model.Location);
        var used = module.GetTypeReferences().Where(r => r.Scope.Name == "Biomus.Engine").Select(r => Outermost(r).Name.Split('`')[0]).ToHashSet();
        Assert.Contains(nameof(IPrefsStore), used);
        var outside = used.Where(n => !allowed.Contains(n)).OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.True(outside.Count == 0, "the model uses engine types outside its core and storage: " + string.Join(", ", outside));
    }

    [Fact]
    public void FewFoldersReferenceEachOtherBothWays()
    {
        var edges = FolderEdges(Game, Model);
        // the measure sees a reference where there is one: the scene builders make the screen controllers
        Assert.True(edges.ContainsKey(("Biomus.Game.Content", "Biomus.Game.Modes")));

        var pairs = TwoWayPairs(edges);
        foreach (var (a, b) in pairs) output.WriteLine($"{a} <-> {b}: {edges[(a, b)].Count} / {edges[(b, a)].Count} types");
        Assert.True(pairs.Count <= MostTwoWayPairs, $"{pairs.Count} pairs of folders reference each other both ways:\n" +
            string.Join("\n", pairs.Select(p => $"{p.a} <-> {p.b}: {Sample(edges[(p.a, p.b)])} / {Sample(edges[(p.b, p.a)])}")));
    }

    [Fact]
    public void TheFolderMeasureFindsAPairBothWays()
    {
        var edges = new Dictionary<(string, string), HashSet<string>>
        {
            [("A", "B")] = new() { "A.X" }, [("B", "A")] = new() { "B.Y" }, [("A", "C")] = new() { "A.X" }, [("C", "D")] = new() { "C.Z" },
        };
        Assert.Equal(new[] { ("A", "B") }, TwoWayPairs(edges));
    }

    private static string Sample(HashSet<string> types) => string.Join(", ", types.OrderBy(t => t, StringComparer.Ordinal).Take(3)) + (types.Count > 3 ? ", ..." : "");

    private static List<(string a, string b)> TwoWayPairs(Dictionary<(string, string), HashSet<string>> edges) =>
        edges.Keys.Where(k => string.CompareOrdinal(k.Item1, k.Item2) < 0 && edges.ContainsKey((k.Item2, k.Item1)))
            .OrderBy(k => k.Item1, StringComparer.Ordinal).ThenBy(k => k.Item2, StringComparer.Ordinal).ToList();

    /// <summary>
    /// The references between the folders of the given assemblies: for each ordered pair of top folders
    /// (<c>Biomus.Game.Modes</c> with everything under <c>modes/</c> in it, <c>Biomus.Game.Model.Content</c>),
    /// the types of the first that name a type of the second in a signature, a field, a base or a method body.
    /// </summary>
    private static Dictionary<(string, string), HashSet<string>> FolderEdges(params Assembly[] assemblies)
    {
        var names = assemblies.Select(a => a.GetName().Name!).ToHashSet();
        var edges = new Dictionary<(string, string), HashSet<string>>();
        foreach (var assembly in assemblies)
        {
            using var module = ModuleDefinition.ReadModule(assembly.Location);
            foreach (var type in module.GetTypes())
            {
                if (type.Name == "<Module>") continue;
                string from = Folder(type);
                string owner = Outermost(type).FullName;
                foreach (var r in References(type))
                {
                    if (!names.Contains(r.Scope is ModuleDefinition m ? m.Assembly.Name.Name : r.Scope.Name)) continue;
                    string to = Folder(r);
                    if (to == from || to.Length == 0) continue;
                    if (!edges.TryGetValue((from, to), out var set)) edges[(from, to)] = set = new HashSet<string>();
                    set.Add(owner);
                }
            }
        }
        return edges;
    }

    private static TypeReference Outermost(TypeReference t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    private static string Folder(TypeReference t)
    {
        var parts = Outermost(t).Namespace.Split('.');
        int depth = parts.Length > 2 && parts[2] == "Model" ? 4 : 3;
        return string.Join(".", parts.Take(depth));
    }

    private static IEnumerable<TypeReference> References(TypeDefinition t)
    {
        var found = new List<TypeReference>();
        void Add(TypeReference? r)
        {
            switch (r)
            {
                case null or GenericParameter: return;
                case GenericInstanceType g: Add(g.ElementType); foreach (var a in g.GenericArguments) Add(a); return;
                case TypeSpecification s: Add(s.ElementType); return;
                default: found.Add(r); return;
            }
        }
        void Attributes(Mono.Cecil.ICustomAttributeProvider p) { foreach (var a in p.CustomAttributes) Add(a.AttributeType); }

        Add(t.BaseType);
        foreach (var i in t.Interfaces) Add(i.InterfaceType);
        Attributes(t);
        foreach (var f in t.Fields) { Add(f.FieldType); Attributes(f); }
        foreach (var p in t.Properties) Add(p.PropertyType);
        foreach (var e in t.Events) Add(e.EventType);
        foreach (var m in t.Methods)
        {
            Add(m.ReturnType);
            foreach (var p in m.Parameters) Add(p.ParameterType);
            Attributes(m);
            if (!m.HasBody) continue;
            foreach (var v in m.Body.Variables) Add(v.VariableType);
            foreach (var ins in m.Body.Instructions)
                switch (ins.Operand)
                {
                    case MethodReference mr:
                        Add(mr.DeclaringType); Add(mr.ReturnType);
                        foreach (var p in mr.Parameters) Add(p.ParameterType);
                        if (mr is GenericInstanceMethod gm) foreach (var a in gm.GenericArguments) Add(a);
                        break;
                    case FieldReference fr: Add(fr.DeclaringType); Add(fr.FieldType); break;
                    case TypeReference tr: Add(tr); break;
                }
        }
        return found;
    }

    private static readonly Regex Declaration = new(@"^\s*(?:public|internal)\s+(?:(?:static|sealed|abstract|readonly|partial|record|ref)\s+)*(?:class|struct|interface|enum|record)\s+([A-Za-z_][A-Za-z0-9_]*)", RegexOptions.Multiline);

    /// <summary>The names of the types the engine declares in the given source folders.</summary>
    private static HashSet<string> EngineTypesIn(params string[] folders)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "src", "Biomus.Engine"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var folder in folders)
            foreach (var file in Directory.EnumerateFiles(Path.Combine(dir!.FullName, "src", "Biomus.Engine", folder), "*.cs", SearchOption.AllDirectories))
                foreach (Match m in Declaration.Matches(File.ReadAllText(file))) names.Add(m.Groups[1].Value);
        return names;
    }
}
