using System.Globalization;

namespace Biomus.Game.Model.Content;

/// <summary>
/// Short amounts with their unit, for tiles and wheel sectors that have little room: "8 min 20 s",
/// "2 spins", "x2 · 5 min". Crystals stay a bare figure: their icon is the unit.
/// </summary>
public static class PrizeText
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>"30 s", "10 min", "8 min 20 s", "1 h", "1 h 30 min", with the units of the game's language.</summary>
    public static string Duration(int seconds)
    {
        if (seconds < 0) seconds = 0;
        int h = seconds / 3600, m = seconds / 60 % 60, s = seconds % 60;
        if (h > 0) return m > 0 ? Unit("unit.hours", h) + " " + Unit("unit.minutes", m) : Unit("unit.hours", h);
        if (m > 0) return s > 0 ? Unit("unit.minutes", m) + " " + Unit("unit.seconds", s) : Unit("unit.minutes", m);
        return Unit("unit.seconds", s);
    }

    private static string Unit(string key, int n) => Texts.Format(key, "n", n.ToString(Inv));

    /// <summary>"3 h 05 min"; under an hour "12 min 30 s" (in the game's language).</summary>
    public static string PlayTime(double seconds)
    {
        long s = seconds > 0 && double.IsFinite(seconds) ? (long)seconds : 0;
        long h = s / 3600, m = s / 60 % 60, sec = s % 60;
        if (h > 0) return Texts.Format("time.play_hours", "h", h.ToString(Inv), "m", m.ToString("00", Inv));
        return Texts.Format("time.play_minutes", "m", m.ToString(Inv), "s", sec.ToString("00", Inv));
    }

    /// <summary>"1 spin", "3 spins", the noun agreeing with the number.</summary>
    public static string Spins(int n) => Texts.Plural("prize.spins", n);

    /// <summary>What a wheel sector says under its icon: crystals a figure, time travel "+10 min", the boosts "x2" over their length.</summary>
    public static string Sector(RewardType type, int quantity) => type switch
    {
        RewardType.crystals => quantity.ToString(Inv),
        RewardType.timetravel => "+" + Duration(quantity),
        RewardType.x2 or RewardType.x2clicks => "x2\n" + Duration(quantity),
        _ => quantity.ToString(Inv),
    };
}

public enum DailyPrizeKind { Crystals, Spins, TimeTravel }

/// <summary>What each of the seven days pays, in the order its tile shows it; the tile's figures are written from this list.</summary>
public static class DailyPrizes
{
    private static readonly (DailyPrizeKind kind, int amount)[] None = Array.Empty<(DailyPrizeKind, int)>();
    private static readonly (DailyPrizeKind kind, int amount)[][] Days =
    {
        new[] { (DailyPrizeKind.Crystals, 10) },
        new[] { (DailyPrizeKind.Spins, 1) },
        new[] { (DailyPrizeKind.TimeTravel, 500) },
        new[] { (DailyPrizeKind.Crystals, 10), (DailyPrizeKind.TimeTravel, 500) },
        new[] { (DailyPrizeKind.Crystals, 12), (DailyPrizeKind.Spins, 2) },
        new[] { (DailyPrizeKind.TimeTravel, 600), (DailyPrizeKind.Spins, 2) },
        new[] { (DailyPrizeKind.Crystals, 15), (DailyPrizeKind.TimeTravel, 600), (DailyPrizeKind.Spins, 3) },
    };

    /// <summary>The prizes of a day type (Day1..Day7); none for the other types.</summary>
    public static IReadOnlyList<(DailyPrizeKind kind, int amount)> Of(DailyRewardType type) =>
        type is >= DailyRewardType.Day1 and <= DailyRewardType.Day7 ? Days[type - DailyRewardType.Day1] : None;

    /// <summary>A prize's figure with its unit: crystals a bare figure beside their icon, "2 spins", "8 min 20 s" of income.</summary>
    public static string Caption(DailyPrizeKind kind, int amount) => kind switch
    {
        DailyPrizeKind.Spins => PrizeText.Spins(amount),
        DailyPrizeKind.TimeTravel => PrizeText.Duration(amount),
        _ => amount.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The captions of a day type's prizes, in order.</summary>
    public static List<string> Captions(DailyRewardType type)
    {
        var list = new List<string>();
        foreach (var (kind, amount) in Of(type)) list.Add(Caption(kind, amount));
        return list;
    }
}
