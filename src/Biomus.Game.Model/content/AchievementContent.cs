using System.Text.Json.Serialization;

namespace Biomus.Game.Model.Content;

/// <summary>What an achievement counts: a statistic of the save or a piece of the game's state.</summary>
public enum AchievementCounter
{
    /// <summary>Taps on the cell or the museum's tap target.</summary>
    taps,
    /// <summary>The longest run of taps without a half-second pause.</summary>
    streak,
    /// <summary>Runs of taps that reached the doubled combo.</summary>
    combos,
    /// <summary>Gifts of the tap counter opened.</summary>
    gifts,
    /// <summary>Levels of creature or exhibit parts bought.</summary>
    levels,
    /// <summary>Parts brought to their maximum level.</summary>
    fullItems,
    /// <summary>Purchases made with the MAX multiplier.</summary>
    maxBuys,
    /// <summary>The completion of one creature, in percent (its "creature" field).</summary>
    creature,
    /// <summary>The restoration of one exhibit, in percent ("category" and "exhibit").</summary>
    exhibit,
    /// <summary>Exhibits of one hall restored ("category").</summary>
    hall,
    prestiges,
    /// <summary>Boosts started (double income or double taps, from any source).</summary>
    boosts,
    videos,
    /// <summary>Viruses caught (burst).</summary>
    viruses,
    /// <summary>Daily rewards claimed in all.</summary>
    days,
    /// <summary>Days of the current calendar claimed.</summary>
    calendar,
    spins,
    /// <summary>The longest time away, in seconds.</summary>
    away,
    /// <summary>Game modes played (a part bought in each).</summary>
    modes,
    playSeconds,
    crystalsSpent,
    cellsEarned,
    coinsEarned,
}

/// <summary>
/// The designer data of the achievements (content/achievements.json): each with its id, what it counts,
/// the goal, the crystals it pays, its icon and whether it stays hidden until earned. Its name and the
/// words of its goal come from the text tables by its id and counter. Reading checks every field; an
/// error names the file, the entry and the field.
/// </summary>
public sealed class AchievementContent
{
    public const string FileName = "achievements.json";

    [ContentEntry("id")]
    public sealed class Entry
    {
        public required string id;
        [JsonPropertyName("counter")] public required string counterName;
        public required double goal;
        public required int crystals;
        public required string icon;
        public bool hidden;
        /// <summary>The creature of a "creature" counter.</summary>
        public int creature = -1;
        /// <summary>The hall of an "exhibit" or "hall" counter.</summary>
        public int category = -1;
        /// <summary>The exhibit of an "exhibit" counter.</summary>
        public int exhibit = -1;
        [JsonIgnore] public AchievementCounter counter;
    }

    public required Entry[] achievements;

    public static string DefaultPath => ContentReader.PathOf(FileName);
    private static readonly Lazy<AchievementContent> Installed = new(() => Load(DefaultPath));

    /// <summary>The installed file, read once.</summary>
    public static AchievementContent Default => Installed.Value;

    public static AchievementContent Load(string path) => Parse(ContentReader.ReadText(path), Path.GetFileName(path));

    /// <summary>Reads and checks the file; with the modes' content the creatures, halls and exhibits named are checked too.</summary>
    public static AchievementContent Parse(string json, string fileName = FileName, BioContent? bio = null, MusContent? mus = null)
    {
        var c = ContentReader.Parse(json, fileName, ContentJson.Default.AchievementContent);
        c.Check(fileName, bio, mus);
        return c;
    }

    private void Check(string file, BioContent? bio, MusContent? mus)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < achievements.Length; i++)
        {
            var e = achievements[i] ?? throw ContentReader.Fail(file, ContentReader.Entry(null, "achievements", i), "", "must be an object");
            string at = ContentReader.Entry(null, "achievements", i, e.id);
            if (e.id.Length == 0 || !e.id.All(ch => char.IsAsciiLetterOrDigit(ch) || ch == '_'))
                throw ContentReader.Fail(file, at, "id", "must be letters, digits and _");
            if (!ids.Add(e.id)) throw ContentReader.Fail(file, at, "id", "is used twice");
            e.counter = ContentReader.Choice<AchievementCounter>(file, at, "counter", e.counterName);
            if (!(e.goal > 0) || !double.IsFinite(e.goal)) throw ContentReader.Fail(file, at, "goal", "must be above 0");
            if (e.crystals < 0) throw ContentReader.Fail(file, at, "crystals", "must not be negative");
            if (e.icon.Length == 0) throw ContentReader.Fail(file, at, "icon", "must name a sprite");
            switch (e.counter)
            {
                case AchievementCounter.creature:
                    if (e.creature < 0) throw ContentReader.Fail(file, at, "creature", "is missing");
                    if (bio != null && e.creature >= bio.creatures.Length) throw ContentReader.Fail(file, at, "creature", $"is {e.creature}, there are {bio.creatures.Length} creatures");
                    if (e.goal != 100) throw ContentReader.Fail(file, at, "goal", "of a creature must be 100 (percent)");
                    break;
                case AchievementCounter.exhibit:
                    if (e.category < 0) throw ContentReader.Fail(file, at, "category", "is missing");
                    if (e.exhibit < 0) throw ContentReader.Fail(file, at, "exhibit", "is missing");
                    if (mus != null && (e.category >= mus.categories.Length || e.exhibit >= mus.categories[e.category].exhibits.Length))
                        throw ContentReader.Fail(file, at, "exhibit", $"hall {e.category}, exhibit {e.exhibit} is not in the museum");
                    if (e.goal != 100) throw ContentReader.Fail(file, at, "goal", "of an exhibit must be 100 (percent)");
                    break;
                case AchievementCounter.hall:
                    if (e.category < 0) throw ContentReader.Fail(file, at, "category", "is missing");
                    if (mus != null)
                    {
                        if (e.category >= mus.categories.Length) throw ContentReader.Fail(file, at, "category", $"is {e.category}, there are {mus.categories.Length} halls");
                        int n = mus.categories[e.category].exhibits.Length;
                        if (e.goal != n) throw ContentReader.Fail(file, at, "goal", $"must be the hall's {n} exhibits");
                    }
                    break;
                case AchievementCounter.prestiges:
                    if (bio != null && e.goal > bio.prestigeTable.Length - 1)
                        throw ContentReader.Fail(file, at, "goal", $"is {e.goal}, the prestige table has {bio.prestigeTable.Length - 1} steps");
                    break;
            }
        }
    }
}
