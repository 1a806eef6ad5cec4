using System.Globalization;
using System.Text.RegularExpressions;
using Biomus.Engine;
using Biomus.Game.Model.Content;
using Biomus.Game.Model.Economy;

namespace Biomus.Game.Model.Saves;

/// <summary>The kind a key is kept as: a number of one of the store's kinds, a stored moment (decimal text), or a text.</summary>
public enum StoredKind { Int, Float, Double, Moment, Text }

/// <summary>
/// One pass over the store when the save is loaded, before any scene reads it. Every key the game writes
/// has a row in <see cref="Rules"/>: its kind, its range and its default. A value out of its range is
/// brought into it; a damaged value (of a kind the game would not read, a text where a number belongs, NaN
/// or infinite) is replaced by the value the newest backup holds for it, when that one is sound, else by
/// the default; a moment more than a day ahead comes back to now. Each change is one warning line naming
/// the key and the value the game then uses. The maxima come from the loaded content, so the pass needs
/// none of the game's managers.
/// </summary>
public static class SaveSanitizer
{
    /// <summary>The longest boost countdown a save may hold (a week, far above what the shop sells).</summary>
    public const double MaxBoostSeconds = 7 * 24 * 3600;
    /// <summary>Days of the daily reward calendar.</summary>
    public const int RewardDays = 7;
    /// <summary>The most spins the wheel's refill may hold; far above what the game hands out.</summary>
    public const int MaxSpinCoins = 10_000;
    /// <summary>The longest absence an unanswered offline offer may keep (ten years).</summary>
    public const double MaxAbsenceSeconds = 10 * 365.25 * 24 * 3600;
    /// <summary>How far ahead a stored moment may lie: a day (the next day's claim), and the hour a clock change adds.</summary>
    public static readonly TimeSpan MomentAhead = TimeSpan.FromHours(25);

    /// <summary>A key pattern with its kind, its range (null: any value of the kind), its default, and a second kind it may also be kept as.</summary>
    public sealed record Rule(Regex Pattern, StoredKind Kind, Func<Match, (double min, double max)?> Range, double Default = 0, StoredKind? Also = null);

    public static IReadOnlyList<Rule> Rules(BioContent? bio, MusContent? mus, IPrefsStore? prefs = null)
    {
        const double F = double.MaxValue;
        const double I = int.MaxValue;
        (double, double)? Index(int count) => count > 0 ? (0, count - 1) : null;
        // each mode's prestige keys follow that mode's own table
        (double, double)? Steps(double[]? table) => table is { Length: > 0 } ? (0, table.Length - 1) : null;
        (double, double) Bonus(double[]? table) => table is { Length: > 0 } ? (table.Min(), table.Max()) : (1, F);
        (double, double)? Any(Match _) => null;
        (double, double)? Flag(Match _) => (0, 1);
        (double, double)? Count(Match _) => (0, I);
        (double, double)? Amount(Match _) => (0, F);

        ItemData? BioItem(Match m)
        {
            if (bio == null) return null;
            int c = Int(m, 1), g = Int(m, 2), i = Int(m, 3);
            if (c == BioContent.ExtrasCreature) return g == 0 && i >= 0 && i < bio.extras.Length ? bio.extras[i] : null;
            if (c < 0 || c >= bio.creatures.Length) return null;
            var groups = bio.creatures[c].groups;
            return g >= 0 && g < groups.Length && i >= 0 && i < groups[g].items.Length ? groups[g].items[i] : null;
        }
        MusItemData? MusItem(Match m)
        {
            if (mus == null) return null;
            int cat = Int(m, 1), e = Int(m, 2), g = Int(m, 3), i = Int(m, 4);
            if (cat == MusContent.ExtrasCategory) return e == 0 && g == 0 && i >= 0 && i < mus.extras.Length ? mus.extras[i] : null;
            if (cat < 0 || cat >= mus.categories.Length) return null;
            var ex = mus.categories[cat].exhibits;
            if (e < 0 || e >= ex.Length) return null;
            var groups = ex[e].groups;
            return g >= 0 && g < groups.Length && i >= 0 && i < groups[g].items.Length ? groups[g].items[i] : null;
        }
        int latest = SaveVersioning.Latest(SaveMigrations.Steps);

        return new Rule[]
        {
            // the economy of both modes
            new(R(@"^Money$"), StoredKind.Double, Amount, Wallets.StartCells),
            new(R(@"^Mus_Money\d+$"), StoredKind.Double, Amount, Wallets.StartCoins),
            new(R(@"^Crystals$"), StoredKind.Int, Count, EconomyCore.StartCrystals),
            new(R(@"^shopcurrency$"), StoredKind.Int, Count),
            // Bio's prestige follows the table the save plays (a save marked at its version step keeps the earlier one)
            new(R(@"^PrestigeUsed$"), StoredKind.Int, _ => Steps(PrestigeTableOf(bio, prefs))),
            new(R(@"^PrestigeBonus$"), StoredKind.Float, _ => Bonus(PrestigeTableOf(bio, prefs)), PrestigeTableOf(bio, prefs) is { Length: > 0 } bt ? bt[0] : 1),
            // only the version step writes the mark, so a damaged one is still a mark
            new(R(@"^PrestigeTableEra$"), StoredKind.Int, _ => (PrestigeEra.Earlier, PrestigeEra.Current), PrestigeEra.Earlier),
            new(R(@"^Mus_PrestigeUsed$"), StoredKind.Int, _ => Steps(mus?.prestigeTable)),
            new(R(@"^Mus_PrestigeBonus$"), StoredKind.Float, _ => Bonus(mus?.prestigeTable), mus?.prestigeTable is { Length: > 0 } mt ? mt[0] : 1),
            // a countdown below zero is one that ran out, as older versions left it; every boost's key ("X2Left", "X2ClicksLeft")
            new(R("^(" + string.Join("|", BoostKind.All.Select(k => Regex.Escape(k.key))) + ")$"), StoredKind.Float, _ => (-F, MaxBoostSeconds), -1),
            new(R(@"^Total Time$"), StoredKind.Float, Amount),
            // upgrades, creatures and exhibits
            new(R(@"^Upgrade(-?\d+)_(\d+)_(\d+)$"), StoredKind.Int, m => BioItem(m) is { } d ? (0, d.maxLevel) : (0, I)),
            new(R(@"^UpgradeA(-?\d+)_(\d+)_(\d+)$"), StoredKind.Int, m => BioItem(m) is { } d ? (0, d.bonusMaxLevel) : (0, I)),
            new(R(@"^Mus_Upgrade(-?\d+)_(\d+)_(\d+)_(\d+)$"), StoredKind.Int, m => MusItem(m) is { } d ? (0, d.maxLevel) : (0, I)),
            new(R(@"^Mus_UpgradeA(-?\d+)_(\d+)_(\d+)_(\d+)$"), StoredKind.Int, m => MusItem(m) is { } d ? (0, d.bonusMaxLevel) : (0, I)),
            new(R(@"^CurrentCreature$"), StoredKind.Int, _ => bio == null ? null : Index(bio.creatures.Length)),
            // one past the content's multipliers: MAX
            new(R(@"^CurrentMultiplier$"), StoredKind.Int, _ => bio == null ? null : Index(bio.upgradeMultipliers.Length + 1)),
            new(R(@"^Mus_CurrentCategory$"), StoredKind.Int, _ => mus == null ? null : Index(mus.categories.Length)),
            new(R(@"^Mus_CurrentCreature$"), StoredKind.Int, _ => mus == null || mus.categories.Length == 0 ? null
                : Index(mus.categories[Math.Clamp(prefs?.GetInt("Mus_CurrentCategory", 0) ?? 0, 0, mus.categories.Length - 1)].exhibits.Length)),
            new(R(@"^(Creature\d+|Mus_Creature\d+_\d+|CreatureCompeted\d+|Mus_CreatureCompeted\d+_\d+)$"), StoredKind.Int, Flag),
            new(R(@"^FishTimer$"), StoredKind.Float, _ => (0, BioContent.FishSeconds), BioContent.FishSeconds),
            new(R(@"^(CatPatch|BioMusModeTut|FirstTimeForOffline)$"), StoredKind.Int, Flag, 1),
            new(R(@"^(WasRated|IsUserClickButtonRate|First_Launch)$"), StoredKind.Int, Flag),
            // mode, calendar, wheel, offline earnings, rate prompt
            new(R(@"^GameNumber$"), StoredKind.Int, _ => (0, 1)),
            new(R(@"^DailyRewardDay$"), StoredKind.Int, _ => (0, RewardDays - 1)),
            new(R(@"^DailyRewardDay_[0-6]$"), StoredKind.Int, Flag),
            new(R(@"^(DailyRewardLastClaimDate|DailyLogin_LastClaimDate|OfflineTimeValue|timebaseditem_\d+)$"), StoredKind.Moment, Any),
            new(R(@"^timebaseditem_\d+_coins_left$"), StoredKind.Int, _ => (0, MaxSpinCoins)),
            new(R(@"^timebaseditem_\d+_video_shown$"), StoredKind.Int, _ => (0, 100), 5),
            new(R(@"^OfflinePendingSeconds$"), StoredKind.Double, _ => (0, MaxAbsenceSeconds)),
            // when each kind of rewarded video may be watched again
            new(R(@"^VideoNext_\d+$"), StoredKind.Moment, Any),
            // the reminder's moment, and while it counts play time the seconds played
            new(R(@"^RateDialogReminderLastDate$"), StoredKind.Moment, Amount, 0, StoredKind.Float),
            new(R(@"^RateDialogReminderShowCount$"), StoredKind.Int, Count),
            new(R(@"^AnalyticsEvent_[A-Za-z]+$"), StoredKind.Int, Count),
            // statistics
            new(R(@"^Stats_(PlaySeconds|CellsEarned|CoinsEarned)$"), StoredKind.Double, Amount),
            new(R(@"^Stats_(Taps|BestCombo|CreaturesCompleted|ExhibitsRestored|Prestiges|CrystalsEarned|CrystalsSpent|VideosWatched|DaysClaimed|Spins)$"), StoredKind.Int, Count),
            // the achievements' counters and marks; an earned one is the moment it was earned
            new(R(@"^Stats_(Combos|Gifts|Viruses|Boosts|LevelsBought|FullItems|MaxBuys)$"), StoredKind.Int, Count),
            new(R(@"^Stats_LongestAway$"), StoredKind.Double, Amount),
            new(R(@"^(Stats_PlayedBio|Stats_PlayedMuseum|Ach__Credited)$"), StoredKind.Int, Flag),
            new(R(@"^Ach_[A-Za-z0-9_]+$"), StoredKind.Moment, Any),
            new(R(@"^Stats_Income(Bio|Museum)_\d+$"), StoredKind.Double, Amount),
            new(R(@"^Stats_Income(Bio|Museum)_Count$"), StoredKind.Int, _ => (0, PlayStats.RingSize)),
            new(R(@"^Stats_Income(Bio|Museum)_Next$"), StoredKind.Int, _ => (0, PlayStats.RingSize - 1)),
            // settings: an on/off setting is on at 1 and off at anything else, so every whole number is one
            new(R(@"^[A-Za-z]+_isOn$"), StoredKind.Int, Any, 1),
            new(R(@"^(ReducedMotion|ColorSafePalette|TextSize)$"), StoredKind.Int, Any),
            new(R(@"^NumberNotation$"), StoredKind.Int, _ => Index(Enum.GetValues<NumberNotation>().Length)),
            new(R(@"^Language$"), StoredKind.Text, Any),
            // the save itself
            new(R(@"^SaveVersion$"), StoredKind.Int, _ => (0, latest), latest),
            new(R(@"^Backup_PlaySeconds$"), StoredKind.Double, _ => (0, SaveBackups.TimedIntervalSeconds)),
            new(R(@"^DemoClicks$"), StoredKind.Int, Count),
        };
    }

    /// <summary>The row of <paramref name="key"/>, or null for a key the game does not write.</summary>
    public static Rule? RuleFor(IReadOnlyList<Rule> rules, string key, out Match match)
    {
        foreach (var rule in rules)
        {
            match = rule.Pattern.Match(key);
            if (match.Success) return rule;
        }
        match = Match.Empty;
        return null;
    }

    /// <summary>Brings every value into range with the rules of the default content; returns the warning lines.</summary>
    public static List<string> Run(MemoryPrefs prefs, SaveBackups? backups = null) =>
        Run(prefs, TryLoad(() => BioContent.Default), TryLoad(() => MusContent.Default), backups);

    public static List<string> Run(MemoryPrefs prefs, BioContent? bio, MusContent? mus, SaveBackups? backups = null, DateTime? now = null)
    {
        var rules = Rules(bio, mus, prefs);
        var warnings = new List<string>();
        var at = now ?? Clock.Now;
        List<(DateTime made, Dictionary<string, PrefValue> values)>? copies = null;
        void Warn(string line) { Debug.LogWarning(line); warnings.Add(line); }

        foreach (string key in prefs.Keys.ToList())
        {
            var rule = RuleFor(rules, key, out var match);
            var stored = prefs.TryGetValue(key, out var sv) ? sv : default;
            if (rule == null)
            {
                // no row: a key of another version; only a number no reader could use is put right
                if (stored.Type == PrefType.String || double.IsFinite(AsNumber(stored))) continue;
                SetNumber(prefs, key, stored.Type, 0);
                Warn($"The save held {key} = {Show(stored)}, not a number; it was set to 0.");
                continue;
            }
            var range = rule.Range(match);
            string? damage = Damage(rule, range, stored, at, out double value, out bool ahead);
            if (damage == null && !ahead)
            {
                if (stored.Type == PrefType.String || range is not { } r) continue;
                double clamped = Math.Clamp(value, r.min, r.max);
                if (stored.Type == PrefType.Int) clamped = Math.Round(clamped);
                if (stored.Type == PrefType.Float) clamped = Math.Clamp(clamped, -float.MaxValue, float.MaxValue);
                if (clamped.Equals(value)) continue;
                SetNumber(prefs, key, stored.Type, clamped);
                Warn($"The save held {key} = {Show(stored)}, out of its range; it was set to {Show(prefs.TryGetValue(key, out var c) ? c : default)}.");
                continue;
            }
            if (ahead)
            {
                prefs.SetDecimalText(key, StoredMoment.ToBinary(at, Clock.Zone));
                Warn($"The save held {key} = {Show(stored)}, more than a day ahead; it was set to now ({at:yyyy-MM-dd HH:mm:ss}).");
                continue;
            }
            // damaged: the newest backup's sound value, else the default
            copies ??= LoadCopies(backups);
            string source = "its default";
            bool found = false;
            foreach (var (made, values) in copies)
            {
                if (!values.TryGetValue(key, out var old) || Damage(rule, range, old, at, out _, out bool oldAhead) != null || oldAhead) continue;
                if (range is { } rr && old.Type != PrefType.String && (AsNumber(old) < rr.min || AsNumber(old) > rr.max)) continue;
                Put(prefs, key, rule, old);
                source = $"the backup of {made:yyyy-MM-dd HH:mm:ss}";
                found = true;
                break;
            }
            if (!found)
            {
                if (rule.Kind is StoredKind.Moment or StoredKind.Text) prefs.DeleteKey(key);
                else SetNumber(prefs, key, Kind(rule.Kind), rule.Default);
            }
            string used = prefs.TryGetValue(key, out var now2) ? Show(now2) : "none (the key was removed: the game starts it afresh)";
            Warn($"The save held {key} = {Show(stored)}, {damage}; the game now uses {used}, from {source}.");
        }
        return warnings;
    }

    /// <summary>Why the stored value cannot be used for its row (null when it can), its number, and whether it is a moment too far ahead.</summary>
    private static string? Damage(Rule rule, (double min, double max)? range, PrefValue v, DateTime now, out double value, out bool ahead)
    {
        value = 0;
        ahead = false;
        var kind = rule.Kind;
        if (rule.Also is { } also && Readable(also, v.Type)) kind = also;
        if (!Readable(kind, v.Type))
            return v.Type == PrefType.String ? "a text where a number belongs" : $"a {KindName(v.Type)} where {Article(kind)} belongs";
        switch (kind)
        {
            case StoredKind.Text: return null;
            case StoredKind.Moment:
                {
                    string text = v.Text ?? "";
                    if (!long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long bits)) return "not a moment";
                    DateTime m;
                    try { if (!StoredMoment.TryFromBinary(bits, Clock.Zone, out m)) return "not a moment"; }
                    catch (ArgumentException) { return "not a moment"; }
                    ahead = m > now + MomentAhead;
                    return null;
                }
            default:
                value = kind == StoredKind.Float ? ReadFloat(v) : AsNumber(v);
                if (double.IsNaN(value)) return "not a number";
                if (double.IsInfinity(value)) return "infinite";
                return null;
        }
    }

    /// <summary>Whether the game's read of a <paramref name="kind"/> takes a value stored as <paramref name="type"/> (an int only as an int; a float or double from any number).</summary>
    /// <summary>The prestige table a save plays: the earlier one when the save is marked for it and the content has it.</summary>
    private static double[]? PrestigeTableOf(BioContent? bio, IPrefsStore? prefs) =>
        bio == null ? null
        : prefs != null && bio.earlierPrestigeTable is { Length: > 0 } e && PrestigeEra.PlaysEarlier(prefs) ? e : bio.prestigeTable;

    private static bool Readable(StoredKind kind, PrefType type) => kind switch
    {
        StoredKind.Int => type == PrefType.Int,
        StoredKind.Float or StoredKind.Double => type is PrefType.Int or PrefType.Float or PrefType.Double,
        _ => type == PrefType.String,
    };

    private static List<(DateTime, Dictionary<string, PrefValue>)> LoadCopies(SaveBackups? backups)
    {
        var list = new List<(DateTime, Dictionary<string, PrefValue>)>();
        if (backups == null) return list;
        try
        {
            foreach (var e in backups.List())
            {
                if (!e.Sound) continue;
                try { list.Add((e.Made, SqlitePrefs.ReadFile(e.Path))); }
                catch (InvalidDataException) { /* damaged since it was listed */ }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning("The backups could not be read: " + e.Message); }
        return list;
    }

    private static void Put(MemoryPrefs prefs, string key, Rule rule, PrefValue v)
    {
        if (v.Type == PrefType.String) prefs.SetString(key, v.Text!);
        else if (rule.Kind is StoredKind.Moment && rule.Also is { } also) SetNumber(prefs, key, Kind(also), AsNumber(v));
        else SetNumber(prefs, key, Kind(rule.Kind), rule.Kind == StoredKind.Float ? ReadFloat(v) : AsNumber(v));
    }

    private static PrefType Kind(StoredKind k) => k switch { StoredKind.Int => PrefType.Int, StoredKind.Float => PrefType.Float, StoredKind.Double => PrefType.Double, _ => PrefType.String };

    private static void SetNumber(MemoryPrefs prefs, string key, PrefType type, double v)
    {
        switch (type)
        {
            case PrefType.Int: prefs.SetInt(key, (int)Math.Clamp(Math.Round(v), int.MinValue, int.MaxValue)); break;
            case PrefType.Float: prefs.SetFloat(key, (float)Math.Clamp(v, -float.MaxValue, float.MaxValue)); break;
            default: prefs.SetDouble(key, v); break;
        }
    }

    private static double AsNumber(PrefValue v) => v.Type switch
    {
        PrefType.Int => v.AsInt,
        PrefType.Float => v.AsFloat,
        PrefType.Double => v.AsDouble,
        _ => double.NaN,
    };

    /// <summary>A number as the game's float read gives it (a double beyond the float range is infinite there).</summary>
    private static double ReadFloat(PrefValue v) => v.Type == PrefType.Double ? (float)v.AsDouble : AsNumber(v);

    private static string KindName(PrefType t) => t switch { PrefType.Int => "whole number", PrefType.Float => "float", PrefType.Double => "double", _ => "text" };
    private static string Article(StoredKind k) => k switch
    {
        StoredKind.Int => "a whole number", StoredKind.Float => "a float", StoredKind.Double => "a double", StoredKind.Moment => "a moment", _ => "a text",
    };

    private static Regex R(string pattern) => new(pattern, RegexOptions.CultureInvariant);
    private static int Int(Match m, int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static string Show(PrefValue v) => v.Type switch
    {
        PrefType.Int => v.AsInt.ToString(CultureInfo.InvariantCulture),
        PrefType.Float => v.AsFloat.ToString("R", CultureInfo.InvariantCulture),
        PrefType.Double => v.AsDouble.ToString("R", CultureInfo.InvariantCulture),
        _ => "'" + (v.Text!.Length > 40 ? v.Text[..40] + "…" : v.Text) + "'",
    };

    private static T? TryLoad<T>(Func<T> load) where T : class
    {
        try { return load(); }
        catch (Exception e)
        {
            Debug.LogWarning($"The save's values are checked without the content ({e.Message}).");
            return null;
        }
    }
}

/// <summary>The steps that bring an older save up to the current version.</summary>
public static class SaveMigrations
{
    public static readonly IReadOnlyList<SaveMigration> Steps = new SaveMigration[]
    {
        new(1, "cell and coin balances stored as doubles", prefs =>
        {
            foreach (string key in prefs.Keys.ToList())
                if ((key == "Money" || Regex.IsMatch(key, @"^Mus_Money\d+$", RegexOptions.CultureInvariant)) && prefs.TypeOf(key) == PrefType.Float)
                    prefs.SetDouble(key, prefs.GetFloat(key));
        }),
        // Bio's prestige table was retuned: a save with prestiges keeps the table it earned them under
        new(2, "Bio's prestiges kept on the table they were taken under", prefs =>
        {
            if (prefs.TypeOf(EconomyCore.PrestigeUsedKey) == PrefType.Int && prefs.GetInt(EconomyCore.PrestigeUsedKey) > 0 && !prefs.HasKey(PrestigeEra.Key))
                prefs.SetInt(PrestigeEra.Key, PrestigeEra.Earlier);
        }),
    };
}
