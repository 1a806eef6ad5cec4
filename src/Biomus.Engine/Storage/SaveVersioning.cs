namespace Biomus.Engine;

/// <summary>One step that brings a save of the version before <see cref="ToVersion"/> up to it.</summary>
public sealed record SaveMigration(int ToVersion, string What, Action<MemoryPrefs> Apply);

/// <summary>
/// The save's version, kept under <see cref="VersionKey"/>, and the steps that bring an older save up to
/// date. A save with no version key but other keys is version 0; a new, empty save starts at the newest
/// version. The save is copied to the backups before any step runs.
/// </summary>
public static class SaveVersioning
{
    public const string VersionKey = "SaveVersion";

    public static int Latest(IReadOnlyList<SaveMigration> steps) => steps.Count == 0 ? 0 : steps.Max(s => s.ToVersion);

    /// <summary>The stored version as shown, when it is no whole number of 0 or more (a text, a double, a negative number); else null.</summary>
    public static string? Unreadable(MemoryPrefs prefs)
    {
        if (!prefs.TryGetValue(VersionKey, out var v)) return null;
        return v.Type switch
        {
            PrefType.Int when v.AsInt >= 0 => null,
            PrefType.Int => v.AsInt.ToString(System.Globalization.CultureInfo.InvariantCulture),
            PrefType.Float => v.AsFloat.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + " (a float)",
            PrefType.Double => v.AsDouble.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + " (a double)",
            _ => "'" + v.Text + "' (a text)",
        };
    }

    public static int VersionOf(MemoryPrefs prefs) =>
        prefs.HasKey(VersionKey) ? prefs.GetInt(VersionKey, 0) : prefs.Keys.Any() ? 0 : -1;

    /// <summary>
    /// Runs the steps the save still needs and commits them. Returns null when the save may be played, else
    /// why not (a save newer than this game). <paramref name="report"/> tells what was done, when anything was.
    /// </summary>
    public static string? Migrate(SqlitePrefs prefs, IReadOnlyList<SaveMigration> steps, SaveBackups backups, DateTime now, out string? report)
    {
        report = null;
        int latest = Latest(steps);
        if (Unreadable(prefs) is { } shown)
            return $"The save {prefs.DbPath} holds a save version that is not a whole number from 0 up ({VersionKey} = {shown}). Nothing was changed; the save may come from another game or have been edited.";
        int version = VersionOf(prefs);
        if (version < 0)
        {
            prefs.SetInt(VersionKey, latest); // a new save is already of the newest kind
            return null;
        }
        if (version > latest)
            return $"The save {prefs.DbPath} was written by a newer version of the game (save version {version}; this one knows up to {latest}). Nothing was changed; start the newer game.";
        if (version == latest) return null;

        string? error = backups.Make(prefs, "before-migration", now, out string? copy);
        if (error != null)
        {
            // the old layout still reads; play on it and try again at the next start
            Debug.LogWarning($"The save is of version {version}; it was not brought up to {latest} because no backup could be made first: {error}");
            return null;
        }
        var done = new List<string>();
        foreach (var step in steps.Where(s => s.ToVersion > version).OrderBy(s => s.ToVersion))
        {
            step.Apply(prefs);
            done.Add(step.What);
        }
        prefs.SetInt(VersionKey, latest);
        prefs.Save();
        report = $"The save was brought from version {version} to {latest} ({string.Join("; ", done)}); the old one was copied to {copy}.";
        Debug.Log(report);
        return null;
    }
}
