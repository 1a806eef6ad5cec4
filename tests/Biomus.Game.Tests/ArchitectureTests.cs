using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Content.Kit;
using Biomus.Game.Content.Scenes;
using Biomus.Game.Economy;
using Biomus.Game.Economy.Core;
using Biomus.Game.Economy.UI;
using Biomus.Game.Upgrades.UI;
using NetArchTest.Rules;

namespace Biomus.Game.Tests;

/// <summary>The economy core is plain C#: it knows no widget, no scene object or builder, and nothing of the native window.</summary>
public class ArchitectureTests
{
    private const string CoreNamespace = "Biomus.Game.Economy.Core";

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
    public void TheEconomyCoreKnowsNoWidgetSceneOrWindowType()
    {
        var forbidden = ScreenAndSceneTypes();
        var core = Types.InAssembly(typeof(EconomyCore).Assembly).That().ResideInNamespace(CoreNamespace);
        Assert.Contains(typeof(EconomyCore), core.GetTypes());

        var result = core.ShouldNot().HaveDependencyOnAny(forbidden).GetResult();
        Assert.True(result.IsSuccessful, "the economy core reaches: " + string.Join(", ", result.FailingTypeNames ?? Array.Empty<string>()));

        // the same rule does see such a dependency where there is one: the screen controllers write labels
        var screens = Types.InAssembly(typeof(EconomyCore).Assembly).That().HaveName(nameof(ModeUIController))
            .ShouldNot().HaveDependencyOnAny(forbidden).GetResult();
        Assert.False(screens.IsSuccessful);
    }
}
