using Biomus.Game.Economy.Core;
using NetArchTest.Rules;

namespace Biomus.Game.Tests;

public class ArchitectureTests
{
    /// <summary>The economy core is plain code: the standard library, the store it is handed, and itself.</summary>
    [Fact]
    public void TheEconomyCoreKnowsNoWidgetSceneOrWindow()
    {
        var core = Types.InAssembly(typeof(EconomyCore).Assembly).That().ResideInNamespace("Biomus.Game.Economy.Core");
        Assert.NotEmpty(core.GetTypes());

        var result = core.Should().OnlyHaveDependenciesOn("System", "Biomus.Game.Economy.Core", "Biomus.Engine.IPrefsStore").GetResult();
        Assert.True(result.IsSuccessful, "depends on more: " + string.Join(", ", result.FailingTypeNames ?? Array.Empty<string>()));

        // and, named outright, what it must never reach
        var forbidden = Types.InAssembly(typeof(EconomyCore).Assembly).That().ResideInNamespace("Biomus.Game.Economy.Core")
            .ShouldNot().HaveDependencyOnAny("Raylib_cs", "Biomus.Desktop", "Biomus.Engine.Component", "Biomus.Engine.GameObject",
                "Biomus.Engine.Widget", "Biomus.Engine.Label", "Biomus.Engine.World", "Biomus.Engine.Prefs", "Biomus.Game.BioScene",
                "Biomus.Game.MusScene", "Biomus.Game.ModeGameManager", "Biomus.Game.ModeUIController")
            .GetResult();
        Assert.True(forbidden.IsSuccessful, string.Join(", ", forbidden.FailingTypeNames ?? Array.Empty<string>()));
    }
}
