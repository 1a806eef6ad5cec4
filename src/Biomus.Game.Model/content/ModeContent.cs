using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Biomus.Engine;

namespace Biomus.Game.Model.Content;

/// <summary>What a mode's content class tells its reader: the file it is read from and its serialiser metadata.</summary>
public interface IModeContentFile<TSelf> where TSelf : class
{
    static abstract string File { get; }
    static abstract JsonTypeInfo<TSelf> TypeInfo { get; }
}

/// <summary>
/// The designer data every mode has, read and checked once: the tap yield, the two boost colours, the
/// prestige table and the upgrade multipliers; each mode adds its items, their checks and how many
/// prestiges they allow.
/// </summary>
public abstract class ModeContent<TSelf> where TSelf : ModeContent<TSelf>, IModeContentFile<TSelf>
{
    public double basicCellForClick = 50, cellForClickBoost = 1.9;
    [JsonPropertyName("colorX1")] public string? colorX1Hex;
    [JsonPropertyName("colorX2")] public string? colorX2Hex;
    [JsonIgnore] public Color colorX1 = Color.white, colorX2 = Color.yellow;
    /// <summary>The income multiplier after each number of prestiges; entry 0 holds before the first.</summary>
    public required double[] prestigeTable;
    public required int[] upgradeMultipliers;

    public static string DefaultPath => ContentReader.PathOf(TSelf.File);

    private static readonly Lazy<TSelf> Installed = new(() => Load(DefaultPath));

    /// <summary>The content of the installed file, read once (by <see cref="ContentReader.Preload"/> when it ran first).</summary>
    public static TSelf Default => Installed.Value;

    public static TSelf Load(string path) => Parse(ContentReader.ReadText(path), Path.GetFileName(path));

    /// <summary>Reads and checks <paramref name="json"/>; errors name <paramref name="fileName"/> (the mode's own file when null).</summary>
    public static TSelf Parse(string json, string? fileName = null)
    {
        fileName ??= TSelf.File;
        var c = ContentReader.Parse(json, fileName, TSelf.TypeInfo);
        ((ModeContent<TSelf>)c).Check(fileName);
        return c;
    }

    /// <summary>The most prestiges the mode's items allow.</summary>
    public abstract int ReachablePrestiges { get; }

    /// <summary>What limits the prestiges, as the error of a too long prestige table names it.</summary>
    protected abstract string PrestigeLimit { get; }

    /// <summary>The checks of the mode's own entries, run between the shared ones.</summary>
    protected abstract void CheckItems(string file);

    private void Check(string file)
    {
        const string top = ContentReader.TopLevel;
        ItemChecks.Multipliers(file, prestigeTable, upgradeMultipliers);
        colorX1 = ContentReader.ColorOf(file, top, "colorX1", colorX1Hex, Color.white);
        colorX2 = ContentReader.ColorOf(file, top, "colorX2", colorX2Hex, Color.yellow);
        CheckItems(file);
        int reach = ReachablePrestiges;
        if (prestigeTable.Length - 1 > reach)
            throw ContentReader.Fail(file, top, $"prestigeTable[{reach + 1}]",
                $"can never be reached: {PrestigeLimit} allow {reach} prestiges, so the table takes at most {reach + 1} entries");
    }

    /// <summary>The prestige table as the game manager holds it.</summary>
    public float[] PrestigeMultipliers() => Array.ConvertAll(prestigeTable, v => (float)v);
}
