using System.Globalization;

namespace Biomus.Desktop;

/// <summary>The command line of the game.</summary>
public sealed class Options
{
    public const string Usage =
        "usage: Biomus.Desktop [--data-dir DIR] [--lang en|ru] [--size WxH] [--scene NAME] [--frames N] [--screenshot FILE --frames N] [--bench] [--install-desktop-entry | --uninstall-desktop-entry] [--help]\n" +
        "  --data-dir DIR     folder of the save and logs (default $XDG_DATA_HOME/biomus or ~/.local/share/biomus)\n" +
        "  --lang en|ru       language of the texts (default: the system language)\n" +
        "  --size WxH         window size in pixels (default 540x960)\n" +
        "  --frames N         draw N frames, then quit as if the window was closed\n" +
        "  --screenshot FILE  with --frames N: save the window to FILE (PNG) after the last frame\n" +
        "  --scene NAME       start in this scene instead of the loading screen (Bio, Mus, Demo)\n" +
        "  --preview-creature N [--preview-groups K]  show one Bio creature on its own (art check)\n" +
        "  --bench            run the frame benchmark and print its figures\n" +
        "  --install-desktop-entry    put the game in the desktop menu (Linux: a .desktop file and the icon under $XDG_DATA_HOME)\n" +
        "  --uninstall-desktop-entry  remove them again\n" +
        "  --help             show this text\n" +
        "keys in the game:\n" +
        "  F11, Alt+Enter     full screen on and off\n" +
        "  1-6                organ tabs (in the museum: the tabs from the left)\n" +
        "  M                  purchase multiplier\n" +
        "  Tab, Shift+Tab     move through the buttons of the open window; Enter presses it\n" +
        "  Esc                back, closes the open window\n" +
        "  F12                screenshot into the save folder";

    public bool Help;
    public string? DataDir;
    public string? Lang;
    public int Width = 540;
    public int Height = 960;
    public int? Frames;
    public string? Screenshot;
    public bool Bench;
    /// <summary>true: write the desktop entry; false: remove it; null: neither.</summary>
    public bool? DesktopEntry;

    /// <summary>Parses the arguments; null with <paramref name="error"/> set when they are wrong.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0) { inline = a[(eq + 1)..]; a = a[..eq]; }

            string? Value()
            {
                if (inline != null) return inline;
                if (i + 1 < args.Count) return args[++i];
                return null;
            }

            switch (a)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--bench":
                    o.Bench = true;
                    break;
                case "--install-desktop-entry" or "--uninstall-desktop-entry":
                    {
                        bool install = a == "--install-desktop-entry";
                        if (o.DesktopEntry is { } other && other != install) { error = "--install-desktop-entry and --uninstall-desktop-entry cannot go together"; return null; }
                        o.DesktopEntry = install;
                        break;
                    }
                case "--data-dir":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = "--data-dir needs a folder"; return null; }
                        o.DataDir = v;
                        break;
                    }
                case "--lang":
                    {
                        var v = Value()?.ToLowerInvariant();
                        if (v is not ("en" or "ru")) { error = $"--lang must be en or ru{(v == null ? "" : $", not '{v}'")}"; return null; }
                        o.Lang = v;
                        break;
                    }
                case "--size":
                    {
                        var v = Value();
                        if (!TryParseSize(v, out o.Width, out o.Height)) { error = $"--size must be WxH (e.g. 540x960){(v == null ? "" : $", not '{v}'")}"; return null; }
                        break;
                    }
                case "--frames":
                    {
                        var v = Value();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        { error = $"--frames needs a whole number of at least 1{(v == null ? "" : $", not '{v}'")}"; return null; }
                        o.Frames = n;
                        break;
                    }
                case "--screenshot":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = "--screenshot needs a file name"; return null; }
                        o.Screenshot = v;
                        break;
                    }
                default:
                    error = $"unknown argument '{args[i]}'";
                    return null;
            }
        }
        if (o.Screenshot != null && o.Frames == null) { error = "--screenshot needs --frames N"; return null; }
        return o;
    }

    private static bool TryParseSize(string? v, out int w, out int h)
    {
        w = h = 0;
        if (v == null) return false;
        var parts = v.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 90 && h >= 160 && w <= 8192 && h <= 8192;
    }

    /// <summary>"en" or "ru": the option when given, else Russian when LANG (or LC_ALL, LC_MESSAGES) starts with ru.</summary>
    public string ResolveLanguage(Func<string, string?>? env = null)
    {
        if (Lang != null) return Lang;
        env ??= Environment.GetEnvironmentVariable;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = env(name);
            if (string.IsNullOrEmpty(v)) continue;
            return v.StartsWith("ru", StringComparison.OrdinalIgnoreCase) ? "ru" : "en";
        }
        return "en";
    }
}
