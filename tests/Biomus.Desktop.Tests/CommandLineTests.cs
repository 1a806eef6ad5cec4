/*
 * Checks the command line at two levels: Options.Parse called inside the test process, and the
 * built game run to its end through GameProcess.Run, which hands back exit code, stdout and
 * stderr. The runs pass no display, so the child starts without DISPLAY. Refusals are expected on
 * stderr with code 2, help on stdout with code 0. Options.KnownScenes is static and shared by the
 * tests in this process.
 */
namespace Biomus.Desktop.Tests;

[Collection(DesktopCollection.Name)]
public sealed class CommandLineTests
{
    /// <summary>
    /// Some rows are wrong only for what is missing beside them: --screenshot parses below together
    /// with --frames, and --preview-groups together with --preview-creature. In the row "--scene",
    /// "--frames", "3" the next option must not be taken as the scene's name.
    /// </summary>
    [Theory]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "0")]
    [InlineData("--lang", "fr")]
    [InlineData("--size", "12x")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--whatever")]
    [InlineData("--data-dir")]
    [InlineData("--scene", "Nope")]
    [InlineData("--scene")]
    [InlineData("--scene", "--frames", "3")]
    [InlineData("--preview-groups", "3")]
    [InlineData("--preview-creature", "99")]
    [InlineData("--export", "a.txt", "--import", "b.txt")]
    [InlineData("--restore-backup", "none")]
    [InlineData("--bench=yes")]
    public void BadArgumentsExitWithCodeTwoAndOneLineErrorThenUsage(params string[] args)
    {
        Assert.Null(Options.Parse(args, out string? error));
        Assert.False(string.IsNullOrEmpty(error));

        var run = GameProcess.Run(args);
        Assert.Equal(2, run.code);
        // Empty lines are dropped, so the error must fill exactly one line for the usage to come
        // second.
        var lines = run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("biomus: ", lines[0]);
        Assert.StartsWith("usage:", lines[1]);
        Assert.Equal("", run.stdout);
    }

    [Fact]
    public void EveryOptionIsReadByTheOneParser()
    {
        // Set before parsing, and as a static it stays set for later tests in this process.
        Options.KnownScenes = Program.SceneNames;
        // Both spellings, --name=value and --name value, are mixed here on purpose of coverage; a
        // negative number is passed with the equals sign below.
        var o = Options.Parse(new[] { "--scene=Mus", "--data-dir", "/d" }, out var error);
        Assert.Null(error);
        Assert.Equal(("Mus", "/d"), (o!.Scene, o.DataDir));
        o = Options.Parse(new[] { "--preview-creature", "2", "--preview-groups", "3", "--preview-dissolve", "0.5", "--preview-yaw=-20" }, out error);
        Assert.Null(error);
        Assert.Equal((2, 3, 0.5f, -20f), (o!.PreviewCreature, o.PreviewGroups, o.PreviewDissolve, o.PreviewYaw));
        o = Options.Parse(new[] { "--restore-backup", "2" }, out _);
        Assert.True(o!.IsSaveTool);
        // An option added to the table but left out of the usage text fails here.
        foreach (var row in Options.Table) Assert.Contains(row.Name, Options.Usage);
    }

    [Fact]
    public void HelpPrintsUsageAndExitsZero()
    {
        var run = GameProcess.Run(new[] { "--help" });
        Assert.Equal(0, run.code);
        Assert.StartsWith("usage:", run.stdout);
        Assert.Contains("--screenshot FILE", run.stdout);
    }

    [Fact]
    public void TheUsageIsNamedAfterTheFileRunAndHelpAndErrorListTheSameScenes()
    {
        // A program run by its own executable is named after that file; under the dotnet host the
        // name is "dotnet" plus the dll, which is how GameProcess starts it.
        Assert.Equal("biomus", Options.ProgramName("/opt/biomus/biomus"));
        Assert.Equal("dotnet Biomus.Desktop.dll", Options.ProgramName("/usr/share/dotnet/dotnet", "/x/Biomus.Desktop.dll"));
        var help = GameProcess.Run(new[] { "--help" });
        Assert.StartsWith("usage: dotnet Biomus.Desktop.dll [options]\n", help.stdout);
        // Single throws unless exactly one usage line begins with --scene, so another option with
        // that prefix would break this test.
        string sceneLine = help.stdout.Split('\n').Single(l => l.TrimStart().StartsWith("--scene", StringComparison.Ordinal));
        var refused = GameProcess.Run(new[] { "--scene", "Nope" });
        // Only the first line is searched, because the usage printed after it lists the scenes as
        // well and would hide an error that does not.
        string error = refused.stderr.Split('\n')[0];
        foreach (var scene in Program.SceneNames)
        {
            Assert.Contains(scene, sceneLine);
            Assert.Contains(scene, error);
        }
    }

    [Fact]
    public void AScreenshotIntoAMissingFolderIsRefusedAndMakesNoFolder()
    {
        string top = Path.Combine(Path.GetTempPath(), "biomus-noshot-" + Guid.NewGuid().ToString("N")[..8]);
        // Two folder levels are missing. The message must name the direct parent, and checking the
        // top one afterwards shows that neither was made.
        var run = GameProcess.Run(new[] { "--frames", "2", "--screenshot", Path.Combine(top, "a", "shot.png") });
        Assert.Equal(2, run.code);
        // The whole of stderr is compared, so this refusal must come without the usage text.
        Assert.Equal($"biomus: --screenshot: the folder {Path.Combine(top, "a")} does not exist", run.stderr.Trim());
        Assert.False(Directory.Exists(top));
    }

    [Fact]
    public void GoodArgumentsParse()
    {
        var o = Options.Parse(new[] { "--data-dir", "/tmp/x", "--lang=ru", "--size", "1080x1920", "--screenshot", "f.png", "--frames", "30" }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(("/tmp/x", "ru", 1080, 1920, "f.png", 30), (o!.DataDir, o.Lang, o.Width, o.Height, o.Screenshot, o.Frames));
    }

    /// <summary>
    /// The option wins over LANG; otherwise the part before the underscore counts, as "de" in
    /// de_AT.UTF-8. An unsupported language such as fr, or no LANG, gives en.
    /// </summary>
    [Theory]
    [InlineData(null, "ru_RU.UTF-8", "ru")]
    [InlineData(null, "en_GB.UTF-8", "en")]
    [InlineData(null, "de_AT.UTF-8", "de")]
    [InlineData(null, "fr_FR.UTF-8", "en")]
    [InlineData("de", "ru_RU.UTF-8", "de")]
    [InlineData(null, null, "en")]
    [InlineData("en", "ru_RU.UTF-8", "en")]
    public void LanguageComesFromTheOptionElseTheSystem(string? option, string? lang, string expected)
    {
        var o = new Options { Lang = option };
        // The lookup is passed in and answers only for LANG, so the test machine's own language
        // plays no part.
        Assert.Equal(expected, o.ResolveLanguage(name => name == "LANG" ? lang : null));
    }
}
