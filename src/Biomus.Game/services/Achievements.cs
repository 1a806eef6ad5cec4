using Biomus.Engine;
using Biomus.Game.Model.Content;
using Biomus.Game.Model.Economy;
using Biomus.Game.Model.Saves;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Services;

/// <summary>
/// The achievements of a save: what each one counts, read from the statistics and the game's state, and
/// which are earned. An earned one is kept as the moment it was earned under "Ach_" + id and is never
/// earned, or paid, again. Everything is counted from the save, so a save from before the achievements is
/// credited at its first check. A check reads a few hundred numbers and makes nothing.
/// </summary>
public sealed class Achievements
{
    public const string KeyPrefix = "Ach_";
    /// <summary>Marks that a save's earlier progress has been credited (the first check of a save says it in one notice).</summary>
    public const string CreditedKey = "Ach__Credited";
    public const string PlayedBioKey = "Stats_PlayedBio";
    public const string PlayedMuseumKey = "Stats_PlayedMuseum";
    /// <summary>The analytics event of an achievement earned, with its "id".</summary>
    public const string EventName = "Achievement_Unlocked";

    public readonly AchievementContent.Entry[] entries;
    private readonly string[] keys, nameKeys;
    // the mesh names of icons that are renders ("render/creature_0"), null for the drawn ones
    private readonly string?[] renderNames;
    private readonly bool[] earned;
    private readonly IPrefsStore store;

    // the parts of every creature and exhibit: level keys and maxima, flat, with the range of each owner
    private readonly string[] bioLevelKeys, musLevelKeys;
    private readonly int[] bioMax, musMax;
    private readonly (int start, int end)[] creatureItems;
    private readonly (int start, int end)[][] exhibitItems;
    private readonly string[] creatureDoneKeys;
    private readonly string[][] exhibitDoneKeys;
    private readonly string[] calendarKeys;
    private readonly int prestigeSteps;

    // sums of the current check
    private long bioLevels, musLevels;
    private int fullNow;

    public readonly BioContent? bio;
    public readonly MusContent? mus;

    public Achievements(IPrefsStore store, AchievementContent content, BioContent? bio, MusContent? mus)
    {
        this.store = store;
        this.bio = bio;
        this.mus = mus;
        entries = content.achievements;
        keys = new string[entries.Length];
        nameKeys = new string[entries.Length];
        renderNames = new string?[entries.Length];
        earned = new bool[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            keys[i] = KeyPrefix + entries[i].id;
            nameKeys[i] = AchievementTexts.NameKey(entries[i].id);
            if (entries[i].icon.StartsWith(SpriteCatalog.RenderPrefix, StringComparison.Ordinal)) renderNames[i] = entries[i].icon[SpriteCatalog.RenderPrefix.Length..];
            earned[i] = store.HasKey(keys[i]);
        }

        var bk = new List<string>(); var bm = new List<int>();
        var creatures = bio?.creatures ?? Array.Empty<CreatureData>();
        creatureItems = new (int, int)[creatures.Length];
        creatureDoneKeys = new string[creatures.Length];
        for (int c = 0; c < creatures.Length; c++)
        {
            int start = bk.Count;
            var groups = creatures[c].groups;
            for (int g = 0; g < groups.Length; g++)
                for (int k = 0; k < groups[g].items.Length; k++)
                {
                    bk.Add("Upgrade" + c + "_" + g + "_" + k);
                    bm.Add(groups[g].items[k].maxLevel);
                }
            creatureItems[c] = (start, bk.Count);
            creatureDoneKeys[c] = BioUpgradeManager.CreatureCompletedPrefix + c;
        }
        bioLevelKeys = bk.ToArray(); bioMax = bm.ToArray();

        var mk = new List<string>(); var mm = new List<int>();
        var halls = mus?.categories ?? Array.Empty<MusCategoryData>();
        exhibitItems = new (int, int)[halls.Length][];
        exhibitDoneKeys = new string[halls.Length][];
        for (int h = 0; h < halls.Length; h++)
        {
            var ex = halls[h].exhibits;
            exhibitItems[h] = new (int, int)[ex.Length];
            exhibitDoneKeys[h] = new string[ex.Length];
            for (int e = 0; e < ex.Length; e++)
            {
                int start = mk.Count;
                for (int g = 0; g < ex[e].groups.Length; g++)
                    for (int k = 0; k < ex[e].groups[g].items.Length; k++)
                    {
                        mk.Add(MusUpgradeInfo.LevelPrefix + h + "_" + e + "_" + g + "_" + k);
                        mm.Add(ex[e].groups[g].items[k].maxLevel);
                    }
                exhibitItems[h][e] = (start, mk.Count);
                exhibitDoneKeys[h][e] = MusUpgradeInfo.CompletedKey(h, e);
            }
        }
        musLevelKeys = mk.ToArray(); musMax = mm.ToArray();

        calendarKeys = new string[SaveSanitizer.RewardDays];
        for (int d = 0; d < calendarKeys.Length; d++) calendarKeys[d] = DailyRewardsController.PrefKey + "_" + d;
        prestigeSteps = Math.Max(0, (bio?.prestigeTable.Length ?? 1) - 1);
    }

    /// <summary>The achievements of the installed content, or null (with a log line) when a file cannot be read.</summary>
    public static Achievements? ForInstalledContent(IPrefsStore store)
    {
        try
        {
            var bio = BioContent.Default;
            var mus = MusContent.Default;
            return new Achievements(store, AchievementContent.Parse(ContentReader.ReadText(AchievementContent.DefaultPath), AchievementContent.FileName, bio, mus), bio, mus);
        }
        catch (ContentException e)
        {
            Debug.LogError(e.Message);
            return null;
        }
    }

    public int Count => entries.Length;
    public bool IsEarned(int i) => earned[i];
    public string KeyOf(int i) => keys[i];
    /// <summary>
    /// The icon of achievement <paramref name="i"/>: its own, or, when it is the picture of a creature or exhibit
    /// not made in this run (the other mode's), a drawn one of its kind.
    /// </summary>
    public string IconOf(int i)
    {
        if (renderNames[i] is not { } mesh || SpriteCatalog.GetRender(mesh) != null) return entries[i].icon;
        return entries[i].counter == AchievementCounter.creature ? "icon/heart" : "icon/star";
    }

    /// <summary>The text key of achievement <paramref name="i"/>'s name.</summary>
    public string NameKeyOf(int i) => nameKeys[i];

    public int EarnedCount
    {
        get { int n = 0; foreach (bool e in earned) if (e) n++; return n; }
    }

    /// <summary>The crystals every achievement pays together.</summary>
    public int TotalCrystals
    {
        get { int n = 0; foreach (var e in entries) n += e.crystals; return n; }
    }

    /// <summary>When achievement <paramref name="i"/> was earned (local time), or null.</summary>
    public DateTime? EarnedAt(int i)
    {
        if (!earned[i]) return null;
        var none = DateTime.MinValue;
        var at = StoredMoment.Decode(store.GetString(keys[i], ""), none);
        return at == none ? null : at;
    }

    /// <summary>Reads the sums of the parts; the values of this check follow from them.</summary>
    private void Measure()
    {
        bioLevels = musLevels = 0;
        fullNow = 0;
        for (int i = 0; i < bioLevelKeys.Length; i++)
        {
            int l = store.GetInt(bioLevelKeys[i]);
            if (l > 0) bioLevels += l;
            if (l >= bioMax[i]) fullNow++;
        }
        for (int i = 0; i < musLevelKeys.Length; i++)
        {
            int l = store.GetInt(musLevelKeys[i]);
            if (l > 0) musLevels += l;
            if (l >= musMax[i]) fullNow++;
        }
        // a mode once played stays played after a prestige took its levels back
        if (bioLevels > 0 && store.GetInt(PlayedBioKey) == 0) store.SetInt(PlayedBioKey, 1);
        if (musLevels > 0 && store.GetInt(PlayedMuseumKey) == 0) store.SetInt(PlayedMuseumKey, 1);
    }

    /// <summary>The count of achievement <paramref name="i"/> now (call after a check, or through <see cref="Progress"/>).</summary>
    private double Value(AchievementContent.Entry e)
    {
        var s = store;
        switch (e.counter)
        {
            case AchievementCounter.taps: return s.GetInt(PlayStats.TapsKey);
            case AchievementCounter.streak: return s.GetInt(PlayStats.BestComboKey);
            case AchievementCounter.combos: return s.GetInt(PlayStats.CombosKey);
            // a gift opens every 200 taps: a save from before the gifts were counted has opened that many
            case AchievementCounter.gifts: return Math.Max(s.GetInt(PlayStats.GiftsKey), s.GetInt(PlayStats.TapsKey) / EconomyCore.GiftTaps);
            case AchievementCounter.levels: return Math.Max(s.GetInt(PlayStats.LevelsKey), bioLevels + musLevels);
            case AchievementCounter.fullItems: return Math.Max(s.GetInt(PlayStats.FullItemsKey), fullNow);
            case AchievementCounter.maxBuys: return s.GetInt(PlayStats.MaxBuysKey);
            case AchievementCounter.creature:
                if (e.creature >= creatureItems.Length) return 0;
                if (s.GetInt(creatureDoneKeys[e.creature]) > 0) return 100;
                return Percent(bioLevelKeys, bioMax, creatureItems[e.creature]);
            case AchievementCounter.exhibit:
                if (e.category >= exhibitItems.Length || e.exhibit >= exhibitItems[e.category].Length) return 0;
                if (s.GetInt(exhibitDoneKeys[e.category][e.exhibit]) > 0) return 100;
                return Percent(musLevelKeys, musMax, exhibitItems[e.category][e.exhibit]);
            case AchievementCounter.hall:
            {
                if (e.category >= exhibitDoneKeys.Length) return 0;
                int n = 0;
                foreach (var k in exhibitDoneKeys[e.category]) if (s.GetInt(k) > 0) n++;
                return n;
            }
            case AchievementCounter.prestiges: return Math.Max(s.GetInt(PlayStats.PrestigesKey), Math.Min(s.GetInt(EconomyCore.PrestigeUsedKey), prestigeSteps));
            case AchievementCounter.boosts: return s.GetInt(PlayStats.BoostsKey);
            case AchievementCounter.videos: return s.GetInt(PlayStats.VideosKey);
            case AchievementCounter.viruses: return s.GetInt(PlayStats.VirusesKey);
            case AchievementCounter.days: return s.GetInt(PlayStats.DaysKey);
            case AchievementCounter.calendar:
            {
                int n = 0;
                foreach (var k in calendarKeys) if (s.GetInt(k) == 1) n++;
                return n;
            }
            case AchievementCounter.spins: return s.GetInt(PlayStats.SpinsKey);
            case AchievementCounter.away: return Sane(s.GetDouble(PlayStats.LongestAwayKey));
            case AchievementCounter.modes: return (s.GetInt(PlayedBioKey) > 0 || bioLevels > 0 ? 1 : 0) + (s.GetInt(PlayedMuseumKey) > 0 || musLevels > 0 ? 1 : 0);
            case AchievementCounter.playSeconds: return Sane(s.GetDouble(PlayStats.PlaySecondsKey));
            case AchievementCounter.crystalsSpent: return s.GetInt(PlayStats.CrystalsSpentKey);
            case AchievementCounter.cellsEarned: return Sane(s.GetDouble(PlayStats.CellsEarnedKey));
            case AchievementCounter.coinsEarned: return Sane(s.GetDouble(PlayStats.CoinsEarnedKey));
            default: return 0;
        }
    }

    private static double Sane(double v) => double.IsFinite(v) && v > 0 ? v : 0;

    /// <summary>A whole percent of the levels bought, 99 at most until the completion is recorded.</summary>
    private double Percent(string[] levelKeys, int[] max, (int start, int end) range)
    {
        long have = 0, all = 0;
        for (int i = range.start; i < range.end; i++)
        {
            all += Math.Max(0, max[i]);
            have += Math.Clamp(store.GetInt(levelKeys[i]), 0, Math.Max(0, max[i]));
        }
        if (all <= 0) return 0;
        return Math.Min(99, Math.Floor(100.0 * have / all));
    }

    /// <summary>The count and the goal of every achievement now, into <paramref name="values"/> (as long as the list).</summary>
    public void Progress(double[] values)
    {
        Measure();
        for (int i = 0; i < entries.Length && i < values.Length; i++)
            values[i] = earned[i] ? Math.Max(entries[i].goal, Value(entries[i])) : Math.Min(Value(entries[i]), entries[i].goal);
    }

    /// <summary>
    /// Earns every achievement whose goal is reached: each one's moment is stored, and its index added to
    /// <paramref name="newlyEarned"/> (cleared first). Returns the crystals they pay together; the caller pays
    /// them and commits the save in the same step, so an achievement is paid exactly once.
    /// </summary>
    public int Check(List<int> newlyEarned)
    {
        newlyEarned.Clear();
        Measure();
        int crystals = 0;
        DateTime? now = null;
        for (int i = 0; i < entries.Length; i++)
        {
            if (earned[i]) continue;
            var e = entries[i];
            if (Value(e) < e.goal) continue;
            // another run of the game on this save (a mode switch's scene) may have earned it meanwhile
            if (store.HasKey(keys[i])) { earned[i] = true; continue; }
            now ??= Clock.Now;
            store.SetDecimalText(keys[i], StoredMoment.ToBinary(now.Value, World.Current.Clock.Zone));
            earned[i] = true;
            crystals += Math.Max(0, e.crystals);
            newlyEarned.Add(i);
        }
        return crystals;
    }

    /// <summary>The save's earlier progress was credited already (by an earlier check of this save).</summary>
    public bool Credited => store.GetInt(CreditedKey) == 1;

    public void MarkCredited() => store.SetInt(CreditedKey, 1);
}
