using System.Text;
using Biomus.Game.Model.Content;

namespace Biomus.Desktop;

/// <summary>
/// The game in the desktop menu on Linux: a .desktop file under $XDG_DATA_HOME/applications (default
/// ~/.local/share/applications) that starts this executable, and the icon under
/// $XDG_DATA_HOME/icons/hicolor at two sizes. Uninstalling removes exactly those files.
/// </summary>
public sealed class DesktopEntry
{
    public const string FileName = "biomus.desktop";
    public const string IconName = "biomus";
    public static readonly int[] IconSizes = { 64, 256 };

    private readonly string dataHome;

    public DesktopEntry(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        string? xdg = env("XDG_DATA_HOME");
        // the base directory spec: a relative XDG path is invalid and is ignored
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) dataHome = xdg;
        else
        {
            string home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            dataHome = Path.Combine(home, ".local", "share");
        }
    }

    public string EntryPath => Path.Combine(dataHome, "applications", FileName);
    public string IconPath(int size) => Path.Combine(dataHome, "icons", "hicolor", $"{size}x{size}", "apps", IconName + ".png");

    /// <summary>The command that starts this build: the single file itself, or the runtime with the game's assembly.</summary>
    public static string[] CurrentCommand()
    {
        string exe = Environment.ProcessPath ?? "biomus";
        string name = Path.GetFileNameWithoutExtension(exe);
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return new[] { exe, typeof(DesktopEntry).Assembly.Location };
        return new[] { exe };
    }

    /// <summary>The text of the .desktop file for <paramref name="command"/>, in the given language's name and comment.</summary>
    public static string Text(IReadOnlyList<string> command)
    {
        var sb = new StringBuilder();
        sb.Append("[Desktop Entry]\n");
        sb.Append("Type=Application\n");
        sb.Append("Version=1.0\n"); // the version of the entry format, not of the game
        sb.Append("Name=Biomus\n");
        sb.Append("Comment=").Append(Texts.In(Texts.English, "app.comment")).Append('\n');
        sb.Append("Comment[ru]=").Append(Texts.In(Texts.Russian, "app.comment")).Append('\n');
        sb.Append("Comment[de]=").Append(Texts.In(Texts.German, "app.comment")).Append('\n');
        sb.Append("Exec=");
        for (int i = 0; i < command.Count; i++)
        {
            if (i > 0) sb.Append(' ');
            sb.Append(QuoteArg(command[i]));
        }
        sb.Append('\n');
        // by its theme name: the menu picks the size it needs from the hicolor theme the icons go into
        sb.Append("Icon=").Append(IconName).Append('\n');
        sb.Append("Terminal=false\n");
        sb.Append("Categories=Game;Simulation;\n");
        sb.Append("StartupWMClass=Biomus\n");
        return sb.ToString();
    }

    /// <summary>
    /// One argument of an Exec line: quoted when it holds anything but plain characters, with the
    /// characters the desktop entry format reserves escaped ('%' is doubled in every case).
    /// </summary>
    public static string QuoteArg(string arg)
    {
        bool plain = arg.Length > 0;
        foreach (char c in arg)
            if (!(char.IsLetterOrDigit(c) || c is '/' or '.' or '-' or '_' or '+' or ',' or ':' or '=' or '@')) { plain = false; break; }
        if (plain) return arg;
        var sb = new StringBuilder("\"");
        foreach (char c in arg)
        {
            // inside quotes " ` $ \ take a backslash, and the file's own escaping doubles every backslash
            if (c == '\\') sb.Append(@"\\\\");
            else if (c is '"' or '`' or '$') sb.Append(@"\\").Append(c);
            else if (c == '%') sb.Append("%%");
            else sb.Append(c);
        }
        return sb.Append('"').ToString();
    }

    /// <summary>Writes the icon files and the entry; returns what it wrote, one path a line.</summary>
    public IReadOnlyList<string> Install(IReadOnlyList<string> command)
    {
        var written = new List<string>();
        foreach (int size in IconSizes)
        {
            string path = IconPath(size);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!AppIcon.WritePng(path, size)) throw new IOException($"the icon could not be written to {path}");
            written.Add(path);
        }
        string entry = EntryPath;
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        // written beside and moved over, so a menu reading it never sees half a file
        string tmp = entry + ".tmp";
        File.WriteAllText(tmp, Text(command), new UTF8Encoding(false));
        File.Move(tmp, entry, overwrite: true);
        written.Add(entry);
        return written;
    }

    /// <summary>Removes the entry and the icons; returns the paths it removed (none when nothing was installed).</summary>
    public IReadOnlyList<string> Uninstall()
    {
        var removed = new List<string>();
        foreach (var path in new[] { EntryPath }.Concat(IconSizes.Select(IconPath)))
        {
            if (!File.Exists(path)) continue;
            File.Delete(path);
            removed.Add(path);
        }
        return removed;
    }

    /// <summary>The command-line action: prints what was done; 0 on success, 1 when the files could not be written or removed.</summary>
    public static int Run(bool install, TextWriter output, TextWriter errors, Func<string, string?>? env = null)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            errors.WriteLine("biomus: desktop entries are for Linux desktops (XDG); on this system start the game from its file.");
            return 1;
        }
        var entry = new DesktopEntry(env);
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        try
        {
            if (install)
            {
                foreach (var p in entry.Install(CurrentCommand())) output.WriteLine($"wrote {p}");
                output.WriteLine("Biomus is in the desktop menu (Games). Remove it with --uninstall-desktop-entry.");
            }
            else
            {
                var removed = entry.Uninstall();
                foreach (var p in removed) output.WriteLine($"removed {p}");
                if (removed.Count == 0) output.WriteLine($"nothing to remove: no {FileName} in {Path.GetDirectoryName(entry.EntryPath)}");
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"biomus: {e.Message}");
            return 1;
        }
    }
}
