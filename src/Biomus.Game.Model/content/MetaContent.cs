/*
 * Loads the daily calendar and prize wheel settings from JSON and refuses a file whose values do
 * not fit together. Parse works in two passes: ContentReader.Parse settles the shape of the
 * objects, then Check compares fields with one another and fills in the enum and colour members
 * that the JSON gives as texts. Default runs that path once for the installed file and shares the
 * result, while Load and Parse build a new object on each call. A failed check surfaces as a
 * ContentException, so callers receive only content that passed both passes.
 */
using System.Text.Json.Serialization;
using Biomus.Engine;

namespace Biomus.Game.Model.Content;

/// <summary>
/// Check matches the file's texts against these member names, case included, so renaming a member
/// makes files that use the old name fail.
/// </summary>
public enum DailyRewardType { Money = 0, Crystals = 1, GameItem = 2, Day1 = 3, Day2 = 4, Day3 = 5, Day4 = 6, Day5 = 7, Day6 = 8, Day7 = 9, Custom = 10 }
/// <summary>
/// The values are the day counts themselves: Check compares them with the file's period and with
/// the length of the days list.
/// </summary>
public enum DailyRewardsPeriod { Week = 7, Month = 28 }
/// <summary>What a wheel prize pays.</summary>
public enum RewardType { money = 1, crystals = 2, milk = 3, card1 = 4, card2 = 5, timetravel = 6, x2 = 7, x2clicks = 8, customs = 9 }

/// <summary>
/// The designer data of the daily calendar and the prize wheel (content/meta.json). Reading checks every
/// field; an error names the file, the entry and the field.
/// </summary>
public sealed class MetaContent
{
    /// <summary>What a prize's random quantity is multiplied by when the file does not say.</summary>
    public const int DefaultRandomMultiplier = 10;
    public const string FileName = "meta.json";

    [ContentEntry]
    public sealed class Day
    {
        [JsonPropertyName("type")] public required string typeName;
        public required string value;
        [JsonIgnore] public DailyRewardType type;
    }

    /// <summary>
    /// Without the entry mark, an error in here is reported as a field of the look around it, such
    /// as "icons[1].icon" of "daily looks[0]".
    /// </summary>
    public sealed class Icon
    {
        public required string icon;
    }

    [ContentEntry]
    public sealed class DayLook
    {
        [JsonPropertyName("type")] public required string typeName;
        public required Icon[] icons;
        [JsonIgnore] public DailyRewardType type;
    }

    [ContentEntry]
    public sealed class Daily
    {
        /// <summary>7 or 28 days.</summary>
        public required int period;
        public required Day[] days;
        public required DayLook[] looks;
    }

    [ContentEntry]
    public sealed class Prize
    {
        [JsonPropertyName("type")] public required string typeName;
        /// <summary>Weight in percent points.</summary>
        public required int chance;
        public required int quantity;
        public required string icon;
        /// <summary>"#RRGGBB".</summary>
        [JsonPropertyName("color")] public required string colorHex;
        /// <summary>
        /// Not required in the file: the initialiser stands when the field is left out.
        /// </summary>
        public int randomMultiplier = DefaultRandomMultiplier;
        /// <summary>[low, high] of a random quantity.</summary>
        public double[]? randomValues;
        /// <summary>
        /// Holds 0, which is no RewardType member, until Check has turned typeName into a value.
        /// </summary>
        [JsonIgnore] public RewardType type;
        [JsonIgnore] public Color color;
    }

    [ContentEntry]
    public sealed class Wheel
    {
        public required bool useRandomValues, useHalfOffset;
        public required int crystalPrice;
        public required double spinSeconds, refillSeconds;
        public required Prize[] prizes;
    }

    public required Daily daily;
    public required Wheel wheel;

    /// <summary>
    /// The cast yields a named member because Check lets only 7 and 28 through.
    /// </summary>
    [JsonIgnore] public DailyRewardsPeriod period => (DailyRewardsPeriod)daily.period;
    [JsonIgnore] public bool useRandomValues => wheel.useRandomValues;
    [JsonIgnore] public bool useHalfOffset => wheel.useHalfOffset;
    [JsonIgnore] public int crystalPrice => wheel.crystalPrice;
    [JsonIgnore] public float spinSeconds => (float)wheel.spinSeconds;
    [JsonIgnore] public float refillSeconds => (float)wheel.refillSeconds;

    public static string DefaultPath => ContentReader.PathOf(FileName);
    /// <summary>
    /// Lazy lets one thread load while others wait for its result. It also keeps an exception
    /// thrown by the load, so a failed file is not read again and each later access throws the same
    /// error.
    /// </summary>
    private static readonly Lazy<MetaContent> Installed = new(() => Load(DefaultPath));

    /// <summary>The content of the installed file, read once (by <see cref="ContentReader.Preload"/> when it ran first).</summary>
    public static MetaContent Default => Installed.Value;

    public static MetaContent Load(string path) => Parse(ContentReader.ReadText(path), Path.GetFileName(path));

    /// <summary>
    /// The file name serves error messages only; nothing is read from disk here.
    /// </summary>
    public static MetaContent Parse(string json, string fileName = FileName)
    {
        var m = ContentReader.Parse(json, fileName, ContentJson.Default.MetaContent);
        m.Check(fileName);
        return m;
    }

    private void Check(string file)
    {
        int p = daily.period;
        if (p != (int)DailyRewardsPeriod.Week && p != (int)DailyRewardsPeriod.Month)
            throw ContentReader.Fail(file, "daily", "period", $"must be 7 or 28, not {p}");
        if (daily.days.Length != p) throw ContentReader.Fail(file, "daily", "days", $"has {daily.days.Length} days, the period is {p}");
        for (int i = 0; i < daily.days.Length; i++)
        {
            // The serialiser's null checks do not reach array elements, so a null in the list
            // arrives here and must be caught before typeName is read.
            var day = daily.days[i] ?? throw ContentReader.Fail(file, "daily", $"days[{i}]", "must be an object");
            day.type = ContentReader.Choice<DailyRewardType>(file, ContentReader.Entry("daily", "days", i), "type", day.typeName);
        }
        for (int i = 0; i < daily.looks.Length; i++)
        {
            var look = daily.looks[i] ?? throw ContentReader.Fail(file, "daily", $"looks[{i}]", "must be an object");
            look.type = ContentReader.Choice<DailyRewardType>(file, ContentReader.Entry("daily", "looks", i), "type", look.typeName);
            for (int k = 0; k < look.icons.Length; k++)
                if (look.icons[k] == null) throw ContentReader.Fail(file, ContentReader.Entry("daily", "looks", i), $"icons[{k}]", "must be an object");
            int prizes = DailyPrizes.Of(look.type).Count;
            // A type with a prize count of 0 may have any number of icons; otherwise there must be
            // one per prize.
            if (prizes > 0 && look.icons.Length != prizes)
                throw ContentReader.Fail(file, ContentReader.Entry("daily", "looks", i), "icons", $"has {look.icons.Length} icons, the day pays {prizes} prizes");
        }

        // Written as a negated comparison so that NaN is refused along with zero and negatives.
        if (!(wheel.spinSeconds > 0)) throw ContentReader.Fail(file, "wheel", "spinSeconds", "must be above 0");
        if (!(wheel.refillSeconds > 0)) throw ContentReader.Fail(file, "wheel", "refillSeconds", "must be above 0");
        if (wheel.prizes.Length < 2) throw ContentReader.Fail(file, "wheel", "prizes", "needs at least two prizes");
        int sum = 0;
        for (int i = 0; i < wheel.prizes.Length; i++)
        {
            var prize = wheel.prizes[i] ?? throw ContentReader.Fail(file, "wheel", $"prizes[{i}]", "must be an object");
            // For the third prize this gives "wheel prizes[2]", the entry named by the errors
            // below.
            string at = ContentReader.Entry("wheel", "prizes", i);
            prize.type = ContentReader.Choice<RewardType>(file, at, "type", prize.typeName);
            prize.color = ContentReader.ColorOf(file, at, "color", prize.colorHex, Color.white);
            if (prize.chance < 0) throw ContentReader.Fail(file, at, "chance", "must not be negative");
            if (prize.quantity <= 0) throw ContentReader.Fail(file, at, "quantity", "must be above 0");
            if (prize.randomValues is { } rv)
            {
                // Checked whenever the pair is given, even if useRandomValues is off; equal low
                // and high pass.
                if (rv.Length != 2) throw ContentReader.Fail(file, at, "randomValues", "must be [low, high]");
                if (rv[0] > rv[1]) throw ContentReader.Fail(file, at, "randomValues", "low is above high");
            }
            sum += prize.chance;
        }
        // Chances of 60, 30 and 20 add up to 110 and are refused, while a sum below 100 is
        // accepted. With useRandomValues on, the sum is not limited.
        if (!wheel.useRandomValues && sum > 100) throw ContentReader.Fail(file, "wheel", "prizes", $"chances add up to {sum}, above 100");
    }
}
