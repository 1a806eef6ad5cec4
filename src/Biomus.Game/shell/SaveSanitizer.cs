using System.Globalization;
using System.Text.RegularExpressions;
using Biomus.Engine;

namespace Biomus.Game.Shell;

/// <summary>
/// One pass over the store when the save is loaded, before any scene reads it: every value the game
/// would trust (balances, levels, countdowns, indices into the content's tables) is brought into its
/// range, with one warning line naming the key. The ranges come from rules by key pattern, the maxima
/// from the loaded content, so the pass needs none of the game's managers.
/// </summary>
public static class SaveSanitizer
{
    /// <summary>The longest boost countdown a save may hold (a week, far above what the shop sells).</summary>
    public const double MaxBoostSeconds = 7 * 24 * 3600;
    /// <summary>Days of the daily reward calendar.</summary>
    public const int RewardDays = 7;

    /// <summary>A key pattern and the range of its value (null: the key is left alone).</summary>
    public sealed record Rule(Regex Pattern, Func<Match, (double min, double max)?> Range);

    public static IReadOnlyList<Rule> Rules(BioContent? bio, MusContent? mus, IPrefsStore? prefs = null)
    {
        double F = double.MaxValue;
        (double, double)? Index(int count) => count > 0 ? (0, count - 1) : null;
        // each mode's prestige keys follow that mode's own table
        (double, double)? Steps(double[]? table) => table is { Length: > 0 } ? (0, table.Length - 1) : null;
        (double, double) Bonus(double[]? table) => table is { Length: > 0 } ? (table.Min(), table.Max()) : (1, F);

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

        return new Rule[]
        {
            new(R(@"^(Money|Mus_Money\d+)$"), _ => (0, F)),
            new(R(@"^(Crystals|shopcurrency)$"), _ => (0, int.MaxValue)),
            new(R(@"^PrestigeUsed$"), _ => Steps(bio?.prestigeTable)),
            new(R(@"^PrestigeBonus$"), _ => Bonus(bio?.prestigeTable)),
            new(R(@"^Mus_PrestigeUsed$"), _ => Steps(mus?.prestigeTable)),
            new(R(@"^Mus_PrestigeBonus$"), _ => Bonus(mus?.prestigeTable)),
            // a countdown below zero is one that ran out, as the game leaves it
            new(R(@"^(X2Left|X2ClicksLeft)$"), _ => (-F, MaxBoostSeconds)),
            new(R(@"^CurrentCreature$"), _ => bio == null ? null : Index(bio.creatures.Length)),
            // one past the content's multipliers: MAX
            new(R(@"^CurrentMultiplier$"), _ => bio == null ? null : Index(bio.upgradeMultipliers.Length + 1)),
            new(R(@"^Mus_CurrentCategory$"), _ => mus == null ? null : Index(mus.categories.Length)),
            new(R(@"^Mus_CurrentCreature$"), _ => mus == null || mus.categories.Length == 0 ? null
                : Index(mus.categories[Math.Clamp(prefs?.GetInt("Mus_CurrentCategory", 0) ?? 0, 0, mus.categories.Length - 1)].exhibits.Length)),
            new(R(@"^GameNumber$"), _ => (0, 1)),
            new(R(@"^DailyRewardDay$"), _ => (0, RewardDays - 1)),
            new(R(@"^Total Time$"), _ => (0, F)),
            // the achievements' counters and marks (an earned one's moment is a text, read with a fallback)
            new(R(@"^Stats_(Combos|Gifts|Viruses|Boosts|LevelsBought|FullItems|MaxBuys)$"), _ => (0, int.MaxValue)),
            new(R(@"^Stats_LongestAway$"), _ => (0, F)),
            new(R(@"^(Stats_PlayedBio|Stats_PlayedMuseum|Ach__Credited)$"), _ => (0, 1)),
            new(R(@"^Upgrade(-?\d+)_(\d+)_(\d+)$"), m => BioItem(m) is { } d ? (0, d.maxLevel) : null),
            new(R(@"^UpgradeA(-?\d+)_(\d+)_(\d+)$"), m => BioItem(m) is { } d ? (0, d.bonusMaxLevel) : null),
            new(R(@"^Mus_Upgrade(-?\d+)_(\d+)_(\d+)_(\d+)$"), m => MusItem(m) is { } d ? (0, d.maxLevel) : null),
            new(R(@"^Mus_UpgradeA(-?\d+)_(\d+)_(\d+)_(\d+)$"), m => MusItem(m) is { } d ? (0, d.bonusMaxLevel) : null),
        };
    }

    /// <summary>Brings every value into range with the rules of the default content; returns the warning lines.</summary>
    public static List<string> Run(MemoryPrefs prefs) => Run(prefs, TryLoad(() => BioContent.Default), TryLoad(() => MusContent.Default));

    public static List<string> Run(MemoryPrefs prefs, BioContent? bio, MusContent? mus)
    {
        var rules = Rules(bio, mus, prefs);
        var warnings = new List<string>();
        foreach (string key in prefs.Keys.ToList())
        {
            var type = prefs.TypeOf(key);
            if (type is null or PrefType.String) continue;
            double value = prefs.GetDouble(key);
            (double min, double max)? range = null;
            foreach (var rule in rules)
            {
                var m = rule.Pattern.Match(key);
                if (m.Success) { range = rule.Range(m); break; }
            }
            double fixedValue;
            if (range is { } r)
            {
                fixedValue = double.IsNaN(value) ? r.min : Math.Clamp(value, r.min, r.max);
            }
            else
            {
                if (double.IsFinite(value)) continue;
                fixedValue = 0; // no rule for it, but no value the game stores is meant to be NaN or infinite
            }
            if (type == PrefType.Float) fixedValue = Math.Clamp(fixedValue, -float.MaxValue, float.MaxValue);
            if (fixedValue.Equals(value)) continue;
            switch (type)
            {
                case PrefType.Int: prefs.SetInt(key, (int)Math.Round(fixedValue)); fixedValue = Math.Round(fixedValue); break;
                case PrefType.Float: prefs.SetFloat(key, (float)fixedValue); break;
                default: prefs.SetDouble(key, fixedValue); break;
            }
            string line = $"The save held {key} = {Show(value)}, out of its range; it was set to {Show(fixedValue)}.";
            Debug.LogWarning(line);
            warnings.Add(line);
        }
        return warnings;
    }

    private static Regex R(string pattern) => new(pattern, RegexOptions.CultureInvariant);
    private static int Int(Match m, int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
    private static string Show(double v) => v.ToString("R", CultureInfo.InvariantCulture);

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
    };
}
