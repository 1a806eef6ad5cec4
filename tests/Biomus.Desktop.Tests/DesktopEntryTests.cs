/*
 * Installs and removes the menu entry in a temporary folder, and checks the data folder rules, the
 * Exec quoting, the drawn icon and the two command-line flags. DesktopEntry receives its
 * environment as a lookup function, which lets each test choose XDG_DATA_HOME and HOME without
 * changing the real ones. Only the install test writes files; the others compare returned paths,
 * strings, pixels or options.
 */
namespace Biomus.Desktop.Tests;

/// <summary>The desktop menu entry and the game's icon.</summary>
[Collection(DesktopCollection.Name)]
public sealed class DesktopEntryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder name; nothing is
    /// created on disk here.
    /// </summary>
    private readonly string home = Path.Combine(Path.GetTempPath(), "biomus-entry-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Most tests here never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
    }

    [Fact]
    public void InstallWritesTheEntryAndIconsUnderXdgDataHomeAndUninstallRemovesExactlyThem()
    {
        string data = Path.Combine(home, "data");
        var entry = new DesktopEntry(n => n == "XDG_DATA_HOME" ? data : n == "HOME" ? home : null);
        // A neighbour's entry in the same folder, there to show that uninstalling leaves it alone.
        string other = Path.Combine(data, "applications", "other.desktop");
        Directory.CreateDirectory(Path.GetDirectoryName(other)!);
        File.WriteAllText(other, "[Desktop Entry]\n");

        var written = entry.Install(new[] { "/opt/my games/biomus" });
        // The three files are the entry and the icons of 64 and 256 pixels.
        Assert.Equal(3, written.Count);
        Assert.All(written, p => Assert.True(File.Exists(p)));
        string text = File.ReadAllText(Path.Combine(data, "applications", "biomus.desktop"));
        Assert.StartsWith("[Desktop Entry]\n", text);
        // The line breaks on both sides pin the whole line, so nothing may follow the closing
        // quote.
        Assert.Contains("\nExec=\"/opt/my games/biomus\"\n", text);
        Assert.Contains("\nIcon=biomus\n", text); // by its theme name, found in the hicolor theme beside it
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "256x256", "apps", "biomus.png")));
        AssertValid(entry.EntryPath);
        var icon = Png.Read(entry.IconPath(64));
        Assert.Equal((64, 64), (icon.Width, icon.Height));

        // installing again replaces the files, then uninstalling leaves only what was there before
        entry.Install(new[] { "/usr/bin/biomus" });
        Assert.Contains("\nExec=/usr/bin/biomus\n", File.ReadAllText(entry.EntryPath));
        Assert.Equal(3, entry.Uninstall().Count);
        // A second uninstall finds nothing and returns an empty list instead of throwing.
        Assert.Empty(entry.Uninstall());
        Assert.True(File.Exists(other));
        Assert.Equal(new[] { other }, Directory.GetFiles(data, "*", SearchOption.AllDirectories));
    }

    /// <summary>The entry passes desktop-file-validate (skipped without it, except where BIOMUS_REQUIRE_DISPLAY=1, as on CI).</summary>
    private static void AssertValid(string path)
    {
        string? tool = new[] { "/usr/bin/desktop-file-validate", "/usr/local/bin/desktop-file-validate" }.FirstOrDefault(File.Exists);
        if (tool == null)
        {
            if (Environment.GetEnvironmentVariable("BIOMUS_REQUIRE_DISPLAY") == "1") Assert.Fail("desktop-file-validate is not installed (apt-get install desktop-file-utils)");
            return;
        }
        var psi = new System.Diagnostics.ProcessStartInfo(tool, new[] { path }) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = System.Diagnostics.Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        // Any output fails the test, so a warning counts even when the tool exits with 0.
        Assert.True(p.ExitCode == 0 && output.Trim().Length == 0, "desktop-file-validate: " + output);
    }

    [Theory]
    [InlineData("/home/me/.local/share", "/home/me", "/home/me/.local/share")]
    [InlineData(null, "/home/me", "/home/me/.local/share")]
    [InlineData("relative/share", "/home/me", "/home/me/.local/share")] // not absolute: ignored, as XDG says
    public void TheDataFolderFollowsXdgRules(string? xdg, string homeDir, string expected)
    {
        // A null or relative XDG_DATA_HOME falls back to .local/share under HOME.
        var entry = new DesktopEntry(n => n == "XDG_DATA_HOME" ? xdg : n == "HOME" ? homeDir : null);
        Assert.Equal(Path.Combine(expected, "applications", "biomus.desktop"), entry.EntryPath);
    }

    /// <summary>
    /// Two layers of escaping add up: inside quotes a backslash goes before $, " and \, then each
    /// backslash is doubled for the entry file. So $ becomes \\$, and the single backslash of C:\g
    /// becomes four. A percent sign is doubled because Exec reads a single one as the start of a
    /// field code.
    /// </summary>
    [Theory]
    [InlineData("/usr/bin/biomus", "/usr/bin/biomus")]
    [InlineData("/opt/a b/biomus", "\"/opt/a b/biomus\"")]
    [InlineData("/x/100%/g", "\"/x/100%%/g\"")]
    [InlineData("/x/$HOME\"q", "\"/x/\\\\$HOME\\\\\"q\"")]
    [InlineData("C:\\g", "\"C:\\\\\\\\g\"")]
    public void ExecArgumentsAreQuotedAndEscaped(string arg, string expected) =>
        Assert.Equal(expected, DesktopEntry.QuoteArg(arg));

    [Fact]
    public void TheIconIsACellOnARoundedTileWithClearCorners()
    {
        const int size = 64;
        // Four bytes a pixel in the order r, g, b, a, row by row: At(6, 32) starts at (32 * 64 +
        // 6) * 4 = 8216, with its alpha at 8219.
        var px = AppIcon.Pixels(size);
        (byte r, byte g, byte b, byte a) At(int x, int y) { int i = (y * size + x) * 4; return (px[i], px[i + 1], px[i + 2], px[i + 3]); }
        Assert.Equal(0, At(0, 0).a);
        Assert.Equal(0, At(size - 1, size - 1).a);
        var centre = At(size / 2 - 6, size / 2 + 2);
        Assert.Equal(255, centre.a);
        // The bytes widen to int before 60 is added, so a bright red or blue cannot wrap round and
        // pass.
        Assert.True(centre.g > centre.r + 60 && centre.g > centre.b + 60, $"the cell is green, got {centre}");
        // Six pixels in from the left edge at half height, a point on the tile outside the cell.
        var tile = At(6, size / 2);
        Assert.Equal(255, tile.a);
        Assert.True(tile.g < 100, "the tile is dark");
    }

    [Fact]
    public void TheFlagsParseAndCannotBeCombined()
    {
        // One property carries both flags, true for install and false for uninstall, so it could
        // not express the pair that is refused below.
        Assert.True(Options.Parse(new[] { "--install-desktop-entry" }, out _)!.DesktopEntry);
        Assert.False(Options.Parse(new[] { "--uninstall-desktop-entry" }, out _)!.DesktopEntry);
        Assert.Null(Options.Parse(new[] { "--install-desktop-entry", "--uninstall-desktop-entry" }, out var error));
        Assert.Contains("cannot go together", error);
    }
}
