namespace Biomus.Game.Shell;

/// <summary>
/// Export and import of the whole save, offered by the settings window where the platform has files
/// (the desktop). Exports go to the data folder; an import takes the newest export there.
/// </summary>
public interface ISaveTransfer
{
    /// <summary>Writes an export; its path, or null. <paramref name="message"/> is for the player either way.</summary>
    string? Export(out string message);

    /// <summary>The newest export in the data folder, or null when there is none.</summary>
    string? NewestImport();

    /// <summary>Replaces the save by the export after backing it up, and starts the game again from the loading screen. False (the save untouched) with the reason in <paramref name="message"/>.</summary>
    bool Import(string file, out string message);

    /// <summary>The backups of the save, newest first, each with whether it is damaged (none where the platform keeps none).</summary>
    IReadOnlyList<Biomus.Engine.SaveBackups.Entry> Backups() => Array.Empty<Biomus.Engine.SaveBackups.Entry>();

    /// <summary>The folder exports are written to and imported from, as the player would look for it (null where unknown).</summary>
    string? Folder => null;
}
