/*
 * Checks how amounts and times turn into text, first by calling NumberFormat directly with a
 * StringBuilder and then through the ui formatters of a running TestGame. The chosen notation is a
 * static setting kept in Prefs, so the tests that change it first create a game and set it
 * afterwards.
 */
using System.Text;
using Biomus.Engine;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Tests;

public class FormatTests
{
    /// <summary>
    /// Amounts under 1000 ignore the format and round to a whole number. The letter is chosen
    /// before rounding, so 999.6 shows as 1000 without a K and 999,999 as 1000.00K instead of
    /// 1.00M.
    /// </summary>
    [Theory]
    [InlineData(0f, "{0:F2}", "0")]
    [InlineData(999f, "{0:F2}", "999")]
    [InlineData(999.6f, "{0:F2}", "1000")]
    [InlineData(-5f, "{0:F2}", "-5")]
    [InlineData(1000f, "{0:F2}", "1.00K")]
    [InlineData(1500f, "{0:F1}", "1.5K")]
    [InlineData(2_500_000f, "{0:F2}", "2.50M")]
    [InlineData(999_999f, "{0:F2}", "1000.00K")]
    [InlineData(1e9f, "{0:F1}", "1.0B")]
    [InlineData(1e12f, "{0:F2}", "1.00T")]
    [InlineData(1e15f, "{0:F2}", "1.00Q")]
    [InlineData(1e18f, "{0:F2}", "1.00A")]
    [InlineData(1e21f, "{0:F2}", "1.00R")]
    [InlineData(1e24f, "{0:F2}", "1.00C")]
    [InlineData(1e27f, "{0:F2}", "1.00D")]
    [InlineData(1e30f, "{0:F2}", "1.00E")]
    [InlineData(1e33f, "{0:F2}", "1.00F")]
    [InlineData(1e36f, "{0:F2}", "1.00G")]
    [InlineData(3e38f, "{0:F2}", "300.00G")]
    public void Money(float value, string format, string expected)
    {
        Assert.Equal(expected, NumberFormat.MoneyInto(new StringBuilder(), value, format).ToString());
    }

    // amounts kept as doubles: exact powers reach their letter, past the letters the amount goes scientific,
    // and a broken amount never shows as NaN or Infinity
    [Theory]
    [InlineData(1e15, "{0:F2}", "1.00Q")]
    [InlineData(1e36, "{0:F2}", "1.00G")]
    [InlineData(999.9e36, "{0:F1}", "999.9G")]
    [InlineData(1e39, "{0:F2}", "1.00e39")]
    [InlineData(1.234e42, "{0:F1}", "1.23e42")]
    [InlineData(9.999e50, "{0:F2}", "1.00e51")]
    [InlineData(double.MaxValue, "{0:F2}", "1.80e308")]
    [InlineData(double.PositiveInfinity, "{0:F2}", "1.80e308")]
    [InlineData(double.NegativeInfinity, "{0:F2}", "-1.80e308")]
    [InlineData(-2.5e40, "{0:F2}", "-2.50e40")]
    [InlineData(double.NaN, "{0:F2}", "0")]
    public void MoneyBeyondTheLetters(double value, string format, string expected)
    {
        Assert.Equal(expected, NumberFormat.MoneyInto(new StringBuilder(), value, format).ToString());
    }

    /// <summary>
    /// Both notations show plain digits below 1000 and three significant digits above, whatever the
    /// format says. Engineering keeps the exponent a multiple of three, so 1.234e17 becomes 123e15.
    /// Rounding may carry into the next power: 9.996e17 becomes 1.00e18 in both, while 99.96e15
    /// becomes 1.00e17 in one and 100e15 in the other.
    /// </summary>
    [Theory]
    [InlineData(999.0, "999", "999")]
    [InlineData(1000.0, "1.00e3", "1.00e3")]
    [InlineData(1.23e15, "1.23e15", "1.23e15")]
    [InlineData(1.23e16, "1.23e16", "12.3e15")]
    [InlineData(1.234e17, "1.23e17", "123e15")]
    [InlineData(9.996e17, "1.00e18", "1.00e18")]
    [InlineData(99.96e15, "1.00e17", "100e15")]
    [InlineData(5e100, "5.00e100", "50.0e99")]
    public void Notations(double value, string scientific, string engineering)
    {
        // One builder serves both calls, so the second assertion holds only if MoneyInto drops the
        // earlier text instead of appending to it.
        var sb = new StringBuilder();
        Assert.Equal(scientific, NumberFormat.MoneyInto(sb, value, "{0:F1}", NumberNotation.Scientific).ToString());
        Assert.Equal(engineering, NumberFormat.MoneyInto(sb, value, "{0:F1}", NumberNotation.Engineering).ToString());
    }

    [Fact]
    public void ChosenNotationIsStoredAndUsedByTheScreens()
    {
        using var game = new TestGame();
        var ui = game.refs.ui;
        Assert.Equal(NumberNotation.Short, NumberFormat.Notation);
        Assert.Equal("2.5Q", ui.MoneyParser(2.5e15f, "{0:F1}"));
        NumberFormat.Notation = NumberNotation.Engineering;
        // The preference holds the enum's number, so renumbering NumberNotation would change what
        // stored choices mean.
        Assert.Equal(2, Prefs.GetInt(NumberFormat.NotationKey));
        Assert.Equal("2.50e15", ui.MoneyParser(2.5e15f, "{0:F1}"));
        Prefs.SetInt(NumberFormat.NotationKey, 7); // a value this build does not know falls back to letters
        Assert.Equal(NumberNotation.Short, NumberFormat.Notation);
    }

    /// <summary>
    /// Fractions of a second are cut off, not rounded: 59.9 shows as 59. Hours run on past a day,
    /// so 90,061 s is 25:01:01, while the minutes form drops whole hours and shows 01:01. Zero and
    /// negative times give all zeros, with two digits for the hour.
    /// </summary>
    [Theory]
    [InlineData(3725f, "1:02:05", "02:05")]
    [InlineData(59f, "0:00:59", "00:59")]
    [InlineData(59.9f, "0:00:59", "00:59")]
    [InlineData(125f, "0:02:05", "02:05")]
    [InlineData(90_061f, "25:01:01", "01:01")]
    [InlineData(0f, "00:00:00", "00:00")]
    [InlineData(-1f, "00:00:00", "00:00")]
    public void Times(float seconds, string hours, string minutes)
    {
        var sb = new StringBuilder();
        Assert.Equal(hours, NumberFormat.HoursInto(sb, seconds).ToString());
        Assert.Equal(minutes, NumberFormat.MinSecInto(sb, seconds).ToString());
    }

    [Fact]
    public void ControllerFormattersReuseOneBuffer()
    {
        using var game = new TestGame();
        var ui = game.refs.ui;
        var buffer = ui.strBuilder;
        Assert.Equal("5.0K", ui.MoneyParser(5000, "{0:F1}"));
        Assert.Equal("1:00:00", ui.TimeParser(3600));
        Assert.Equal("10:00", ui.MinSec(600));
        // The same instance after three calls shows that the formatters clear and refill the
        // builder and do not replace it.
        Assert.Same(buffer, ui.strBuilder);
    }

    [Fact]
    public void AnotherNotationRewritesEveryAmountAlreadyOnScreen()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt("Upgrade0_0_0", 5); // past the guide
        prefs.SetDouble("Money", 5e9);
        using var game = new TestGame(prefs);
        game.host.Step(3, 0.016f);
        // Matches a decimal amount ending in one of the letters, such as 5.01K. The lookahead
        // rejects a longer word after the number, as in 2.5Cells.
        var letters = new System.Text.RegularExpressions.Regex(@"\d\.\d+[KMBTQARCDEFG](?![A-Za-z])");
        // With all set, hidden labels count too; otherwise only those active in the hierarchy do.
        string[] Lettered(bool all) => GameObject.FindObjectsOfType<Label>(includeInactive: true)
            .Where(l => all || l.gameObject.activeInHierarchy)
            .Select(l => l.text ?? "").Where(t => letters.IsMatch(t)).ToArray();
        // Without lettered amounts on screen beforehand, the empty result after the switch would
        // prove nothing.
        Assert.NotEmpty(Lettered(all: false));
        var lockedPrices = GameObject.FindObjectsOfType<AmountLabel>(includeInactive: true);
        Assert.NotEmpty(lockedPrices);

        // No frame is stepped after this line, so the labels have to be rewritten during the
        // assignment itself.
        NumberFormat.Notation = NumberNotation.Scientific;
        Assert.Empty(Lettered(all: false));
        // These labels were collected with inactive ones included, so a price on a hidden panel
        // must change as well.
        Assert.All(lockedPrices, a => Assert.DoesNotMatch(letters, a.label!.text));
        Assert.Contains(GameObject.FindObjectsOfType<Label>(), l => l.gameObject.activeInHierarchy && l.text.Contains("e9"));
    }
}
