using System.Globalization;

namespace Biomus.Game.Services;

/// <summary>
/// Short amounts with their unit, for tiles and wheel sectors that have little room: "8 min 20 s",
/// "2 spins", "x2 · 5 min". Crystals stay a bare figure: their icon is the unit.
/// </summary>
public static class PrizeText
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>"30 s", "10 min", "8 min 20 s", "1 h", "1 h 30 min" (Russian "с", "мин", "ч").</summary>
    public static string Duration(int seconds, bool ru)
    {
        if (seconds < 0) seconds = 0;
        int h = seconds / 3600, m = seconds / 60 % 60, s = seconds % 60;
        string hu = ru ? " ч" : " h", mu = ru ? " мин" : " min", su = ru ? " с" : " s";
        if (h > 0) return m > 0 ? h.ToString(Inv) + hu + " " + m.ToString(Inv) + mu : h.ToString(Inv) + hu;
        if (m > 0) return s > 0 ? m.ToString(Inv) + mu + " " + s.ToString(Inv) + su : m.ToString(Inv) + mu;
        return s.ToString(Inv) + su;
    }

    /// <summary>"1 spin", "3 spins"; in Russian with the noun agreeing with the number ("1 вращение", "3 вращения", "5 вращений").</summary>
    public static string Spins(int n, bool ru) =>
        n.ToString(Inv) + " " + (ru ? RussianPlural(n, "вращение", "вращения", "вращений") : n == 1 ? "spin" : "spins");

    /// <summary>The Russian noun form for a count: one (1, 21, 101…), few (2-4, 22-24…), many (the rest, 11-14 included).</summary>
    public static string RussianPlural(int n, string one, string few, string many)
    {
        int a = Math.Abs(n % 100), b = a % 10;
        if (a is >= 11 and <= 14) return many;
        if (b == 1) return one;
        if (b is >= 2 and <= 4) return few;
        return many;
    }

    /// <summary>What a wheel sector says under its icon: crystals a figure, time travel "+10 min", the boosts "x2" over their length.</summary>
    public static string Sector(RewardType type, int quantity, bool ru) => type switch
    {
        RewardType.crystals => quantity.ToString(Inv),
        RewardType.timetravel => "+" + Duration(quantity, ru),
        RewardType.x2 or RewardType.x2clicks => "x2\n" + Duration(quantity, ru),
        _ => quantity.ToString(Inv),
    };
}
