using System.Globalization;
using System.Text;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Services;

/// <summary>
/// The keys of the achievements' words in the text tables: each one's name ("achievement." + id), the goal
/// of each counter ("achievement.goal." + counter, with ".one" for a goal of one; {goal} and {name} in it)
/// and its unit, a plural whose {n} is the figure ("achievement.unit." + counter); and how their numbers read.
/// </summary>
public static class AchievementTexts
{
    private static readonly string[] counterKeys = Enum.GetNames<AchievementCounter>()
        .Select(n => string.Concat(n.Select(ch => char.IsUpper(ch) ? "_" + char.ToLowerInvariant(ch) : ch.ToString()))).ToArray();

    /// <summary>A counter as its keys name it ("fullItems": "full_items").</summary>
    public static string KeyOf(AchievementCounter c) => counterKeys[(int)c];

    public static string NameKey(string id) => "achievement." + id;
    public static string GoalKey(AchievementCounter c) => "achievement.goal." + KeyOf(c);
    public static string UnitKey(AchievementCounter c) => "achievement.unit." + KeyOf(c);

    /// <summary>The unit's form for a goal of <paramref name="goal"/>, with <paramref name="figure"/> in its {n}.</summary>
    public static string Unit(AchievementCounter counter, double goal, string figure, string language) =>
        Texts.PluralForm(language, UnitKey(counter), (long)Math.Floor(goal)).Replace("{n}", figure);

    /// <summary>A whole number with its thousands apart by a space ("100 000"), the large ones shortened ("1.00B").</summary>
    public static StringBuilder Number(StringBuilder sb, double v)
    {
        if (!double.IsFinite(v) || v < 0) v = 0;
        if (v >= 1e6) return NumberFormat.MoneyInto(sb.Clear(), v, "{0:F2}");
        sb.Clear();
        long n = (long)Math.Floor(v);
        string digits = n.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < digits.Length; i++)
        {
            if (i > 0 && (digits.Length - i) % 3 == 0) sb.Append(' ');
            sb.Append(digits[i]);
        }
        return sb;
    }
}
