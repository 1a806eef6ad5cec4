using System.Text;
using Biomus.Game;

namespace Biomus.Game.Tests;

public class FormatTests
{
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
    [InlineData(float.NaN, "{0:F2}", "NaN")]
    public void Money(float value, string format, string expected)
    {
        Assert.Equal(expected, NumberFormat.MoneyInto(new StringBuilder(), value, format).ToString());
    }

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
        Assert.Same(buffer, ui.strBuilder);
    }
}
