/*
 * Turns the argument list into one Options object, or into one line of error. Parse looks up each
 * argument in Table and lets that row's Apply check the value and store it in a field; once all
 * arguments are read, Check judges the combinations. Usage prints the same Table, so the help and
 * the accepted options stay in step. Program.Main then reads the fields to choose between help, a
 * tool that exits, the benchmark and the game, and ResolveLanguage settles the text language when
 * no option gave one.
 */
using System.Globalization;

namespace Biomus.Desktop;

/// <summary>
/// The command line of the game, read by one parser: every option is one row of <see cref="Table"/>
/// (its name, whether it takes a value, its usage line and how it is applied), so adding an option is
/// adding a row. Each wrong use is one line of error; the caller prints it with the usage and exits 2.
/// </summary>
public sealed class Options
{
    /// <summary>
    /// In the nullable fields below, null means "not given", which differs from any value that can
    /// be typed: Check tests for null to find missing partners, and readers put in their own
    /// default.
    /// </summary>
    public bool Help;
    /// <summary>
    /// Kept as typed, so it may be relative. ScratchFolder.Enter makes it and Screenshot full paths
    /// before it changes the working folder; resolved after that, they would point into the
    /// temporary folder.
    /// </summary>
    public string? DataDir;
    public string? Lang;
    public int Width = 540;
    public int Height = 960;
    public int? Frames;
    public string? Screenshot;
    public bool Bench;
    public string? Scene;
    public int? PreviewCreature;
    /// <summary>
    /// 0 and null differ: 0 shows no group as finished, while null makes CreaturePreview.Configure
    /// take all 6.
    /// </summary>
    public int? PreviewGroups;
    public float? PreviewDissolve;
    public float? PreviewYaw;
    public string? Export;
    public string? Import;
    public bool ListBackups;
    public int? RestoreBackup;
    /// <summary>true: write the desktop entry; false: remove it; null: neither.</summary>
    public bool? DesktopEntry;

    /// <summary>Scenes that --scene accepts; null accepts any name.</summary>
    public static IReadOnlyList<string>? KnownScenes = Program.SceneNames;

    /// <summary>An option: its name, the value's name in the usage (null for a switch), its help, and what it does (an error or null).</summary>
    public sealed record Option(string Name, string? Value, string Help, Func<Options, string, string?> Apply);

    /// <summary>
    /// Must stay below KnownScenes: static fields are initialised in textual order, and the --scene
    /// row reads KnownScenes while the table is built. Changing KnownScenes later alters which
    /// names are accepted, since the lambda reads it on each call, but not the help text, which is
    /// already joined.
    /// </summary>
    public static readonly IReadOnlyList<Option> Table = new Option[]
    {
        new("--data-dir", "DIR", "folder of the save and logs (default $XDG_DATA_HOME/biomus or ~/.local/share/biomus)",
            (o, v) => { o.DataDir = v; return null; }),
        new("--lang", "en|ru|de", "language of the texts (default: the one chosen in the settings, else the system's)",
            (o, v) => (o.Lang = v.ToLowerInvariant()) is "en" or "ru" or "de" ? null : $"--lang must be en, ru or de, not '{v}'"),
        new("--size", "WxH", "window size in pixels (default 540x960)",
            (o, v) => TryParseSize(v, out o.Width, out o.Height) ? null : $"--size must be WxH (e.g. 540x960), not '{v}'"),
        new("--frames", "N", "draw N frames, then quit as if the window was closed",
            (o, v) => Whole(v, 1, int.MaxValue, out int n) ? Set(() => o.Frames = n) : $"--frames needs a whole number of at least 1, not '{v}'"),
        new("--screenshot", "FILE", "with --frames N: save the window to FILE (PNG) after the last frame",
            (o, v) => { o.Screenshot = v; return null; }),
        new("--scene", "NAME", "start in this scene instead of the loading screen (" + (KnownScenes == null ? "any scene" : string.Join(", ", KnownScenes)) + ")",
            (o, v) => KnownScenes == null || KnownScenes.Contains(v) ? Set(() => o.Scene = v)
                : $"--scene must be one of {string.Join(", ", KnownScenes)}, not '{v}'"),
        new("--preview-creature", "N", "show one Bio creature on its own (art check), N from 0",
            (o, v) => Whole(v, 0, Biomus.Game.Modes.Upgrades.Art.CreatureArt.CreatureCount - 1, out int n) ? Set(() => o.PreviewCreature = n)
                : $"--preview-creature needs a creature number from 0 to {Biomus.Game.Modes.Upgrades.Art.CreatureArt.CreatureCount - 1}, not '{v}'"),
        new("--preview-groups", "K", "with --preview-creature: show the parts of groups 0 … K-1 (0 to 6)",
            (o, v) => Whole(v, 0, 6, out int n) ? Set(() => o.PreviewGroups = n) : $"--preview-groups must be 0 to 6, not '{v}'"),
        new("--preview-dissolve", "A", "with --preview-creature: the next group half built at dissolve A (0 to below 1)",
            (o, v) => Number(v, out float f) && f >= 0 && f < 1 ? Set(() => o.PreviewDissolve = f) : $"--preview-dissolve must be at least 0 and below 1, not '{v}'"),
        new("--preview-yaw", "D", "with --preview-creature: turn the view D degrees round the creature",
            (o, v) => Number(v, out float f) ? Set(() => o.PreviewYaw = f) : $"--preview-yaw needs a number of degrees, not '{v}'"),
        new("--export", "FILE", "write the whole save to FILE (a text file to keep or move), then exit",
            (o, v) => { o.Export = v; return null; }),
        new("--import", "FILE", "replace the save by the one in FILE (the current save is backed up first), then exit",
            (o, v) => { o.Import = v; return null; }),
        new("--list-backups", null, "list the backups of the save, newest first, then exit",
            (o, _) => { o.ListBackups = true; return null; }),
        new("--restore-backup", "N", "put back backup N of --list-backups (the current save is backed up first), then exit",
            (o, v) => Whole(v, 1, 10_000, out int n) ? Set(() => o.RestoreBackup = n) : $"--restore-backup needs a backup number from --list-backups, not '{v}'"),
        new("--install-desktop-entry", null, "put the game in the desktop menu (Linux: a .desktop file and the icon under $XDG_DATA_HOME)",
            (o, _) => o.DesktopEntry == false ? "--install-desktop-entry and --uninstall-desktop-entry cannot go together" : Set(() => o.DesktopEntry = true)),
        new("--uninstall-desktop-entry", null, "remove them again",
            (o, _) => o.DesktopEntry == true ? "--install-desktop-entry and --uninstall-desktop-entry cannot go together" : Set(() => o.DesktopEntry = false)),
        new("--bench", null, "run the frame benchmark and print its figures",
            (o, _) => { o.Bench = true; return null; }),
        new("--help", null, "show this text",
            (o, _) => { o.Help = true; return null; }),
    };

    public const string KeysHelp =
        "keys in the game:\n" +
        "  F11, Alt+Enter          full screen on and off\n" +
        "  1-6                     organ tabs (in the museum: the tabs from the left)\n" +
        "  M                       purchase multiplier\n" +
        "  Tab, Shift+Tab          move through the buttons of the open window; Enter presses it\n" +
        "  Esc                     back, closes the open window\n" +
        "  F12                     screenshot into the save folder";

    /// <summary>The name the game was run by: the file itself, or the runtime with the game's assembly.</summary>
    public static string ProgramName(string? processPath = null, string? assemblyPath = null)
    {
        processPath ??= Environment.ProcessPath ?? "biomus";
        string name = Path.GetFileName(processPath);
        // The extension is ignored so that dotnet.exe counts too. Started through /usr/bin/dotnet,
        // the result is "dotnet" followed by the assembly's file name, which is what the user has
        // to type again.
        if (Path.GetFileNameWithoutExtension(name).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return name + " " + Path.GetFileName(assemblyPath ?? typeof(Options).Assembly.Location);
        return name;
    }

    public static string Usage
    {
        get
        {
            var sb = new System.Text.StringBuilder("usage: ").Append(ProgramName()).Append(" [options]\n");
            foreach (var opt in Table)
            {
                string head = opt.Value == null ? opt.Name : opt.Name + " " + opt.Value;
                // The help text lines up after 23 characters, the length of
                // --install-desktop-entry. PadRight never cuts, so the 25 characters of
                // --uninstall-desktop-entry only push their help two columns to the right.
                sb.Append("  ").Append(head.PadRight(23)).Append(' ').Append(opt.Help).Append('\n');
            }
            return sb.Append(KeysHelp).ToString();
        }
    }

    /// <summary>Parses the arguments; null with <paramref name="error"/> (one line) set when they are wrong.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            // Splits at the first '=' only, so a value may contain more of them: "--export=a=b"
            // gives the name "--export" and the value "a=b". Arguments without the two dashes are
            // left whole.
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0) { inline = a[(eq + 1)..]; a = a[..eq]; }
            if (a == "-h") a = "--help";

            Option? opt = null;
            // Names match exactly, case included; abbreviations are not accepted.
            foreach (var row in Table) if (row.Name == a) { opt = row; break; }
            if (opt == null) { error = $"unknown argument '{args[i]}'"; return null; }

            string value = "";
            if (opt.Value != null)
            {
                // The next argument is taken unless it starts with "--", so "--export --bench"
                // reports a missing value instead of writing to a file called "--bench". One dash
                // is allowed, which lets "--preview-yaw -30" work; a value that does begin with
                // two dashes has to be given as "--export=--name". The ++i keeps the value from
                // being read as an option on the next round.
                if (inline != null) value = inline;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else { error = $"{a} needs a value ({opt.Value})"; return null; }
                // Catches "--export=" and values of blanks only, so Apply never sees an empty
                // value for an option that needs one.
                if (string.IsNullOrWhiteSpace(value)) { error = $"{a} needs a value ({opt.Value})"; return null; }
            }
            else if (inline != null) { error = $"{a} takes no value"; return null; }

            // Options apply in the order given, so with "--frames 5 --frames 9" the second wins.
            // --help does not stop the loop: a wrong argument after it still ends in an error.
            error = opt.Apply(o, value);
            if (error != null) return null;
        }
        // Runs only after the loop, so that partners may come in any order: "--screenshot a.png
        // --frames 3" is as good as the reverse.
        error = o.Check();
        return error == null ? o : null;
    }

    /// <summary>Uses of one option that need another, and options that exclude each other.</summary>
    private string? Check()
    {
        if (Screenshot != null && Frames == null) return "--screenshot needs --frames N";
        // Only the first missing partner is reported, in the order of this array and not that of
        // the command line.
        if (PreviewCreature == null)
            foreach (var (set, name) in new[] { (PreviewGroups != null, "--preview-groups"), (PreviewDissolve != null, "--preview-dissolve"), (PreviewYaw != null, "--preview-yaw") })
                if (set) return $"{name} needs --preview-creature N";
        if (PreviewCreature != null && Scene != null) return "--scene and --preview-creature cannot be used together";
        // Counts the save tools asked for, as each is a whole run of its own: --export with
        // --list-backups gives 2 and is refused.
        int tools = (Export != null ? 1 : 0) + (Import != null ? 1 : 0) + (ListBackups ? 1 : 0) + (RestoreBackup != null ? 1 : 0);
        if (tools > 1) return "use only one of --export, --import, --list-backups and --restore-backup at a time";
        return null;
    }

    /// <summary>True when the run works on the save and exits without opening the window.</summary>
    public bool IsSaveTool => Export != null || Import != null || ListBackups || RestoreBackup != null;

    /// <summary>
    /// Makes an assignment usable as an arm of the conditional expressions in Table; the null it
    /// returns means "no error".
    /// </summary>
    private static string? Set(Action apply) { apply(); return null; }

    /// <summary>
    /// NumberStyles.None takes digits only, so "-1", "+5" and " 5" fail, as does a number too large
    /// for int. Both limits are included.
    /// </summary>
    private static bool Whole(string v, int min, int max, out int n) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= min && n <= max;

    /// <summary>
    /// The invariant culture makes "0.5" read the same on every system, where a German one would
    /// expect a comma. NaN and infinity parse as floats, so IsFinite has to turn them away.
    /// </summary>
    private static bool Number(string v, out float f) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);

    /// <summary>
    /// Accepts 90 to 8192 wide and 160 to 8192 high, with "x" or "X" between. The out arguments are
    /// the Width and Height fields themselves, so a refused "80x960" has already overwritten them;
    /// this does no harm because Parse drops the whole object on an error.
    /// </summary>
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

    /// <summary>"en", "ru" or "de": the option when given, else by LC_ALL, LC_MESSAGES or LANG (Russian for ru..., German for de..., English for any other).</summary>
    public string ResolveLanguage(Func<string, string?>? env = null)
    {
        if (Lang != null) return Lang;
        env ??= Environment.GetEnvironmentVariable;
        // The first variable that is not empty decides, even when its language is not one of the
        // three: LC_ALL=C with LANG=de_DE.UTF-8 gives "en". Only the start is compared, so
        // "ru_RU.UTF-8" gives "ru".
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = env(name);
            if (string.IsNullOrEmpty(v)) continue;
            if (v.StartsWith("ru", StringComparison.OrdinalIgnoreCase)) return "ru";
            if (v.StartsWith("de", StringComparison.OrdinalIgnoreCase)) return "de";
            return "en";
        }
        return "en";
    }
}
