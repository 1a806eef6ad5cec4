namespace Biomus.Engine.Tests;

public class StoredMomentTests
{
    /// <summary>Central European time built here, so the result does not depend on the machine's zone files.</summary>
    static readonly TimeZoneInfo Berlin = TimeZoneInfo.CreateCustomTimeZone("Test/Berlin", TimeSpan.FromHours(1), "Test Berlin", "CET", "CEST",
        new[]
        {
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2000, 1, 1), new DateTime(2099, 12, 31), TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),   // last Sunday of March, 02:00 → 03:00
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)), // last Sunday of October, 03:00 → 02:00
        });

    // 2026: summer time from 29 March to 25 October. Each pair is one hour before and one hour after a switch,
    // with the UTC instants the stored text must hold.
    public static TheoryData<DateTime, DateTime> AroundSwitches => new()
    {
        { new DateTime(2026, 3, 29, 1, 0, 0), new DateTime(2026, 3, 29, 0, 0, 0) },    // winter, UTC+1
        { new DateTime(2026, 3, 29, 4, 0, 0), new DateTime(2026, 3, 29, 2, 0, 0) },    // summer, UTC+2
        { new DateTime(2026, 10, 25, 1, 30, 0), new DateTime(2026, 10, 24, 23, 30, 0) }, // summer
        { new DateTime(2026, 10, 25, 4, 0, 0), new DateTime(2026, 10, 25, 3, 0, 0) },  // winter again
    };

    [Theory]
    [MemberData(nameof(AroundSwitches))]
    public void AMomentRoundTripsWithTheOffsetInForceAtThatInstant(DateTime local, DateTime utc)
    {
        string text = StoredMoment.Encode(DateTime.SpecifyKind(local, DateTimeKind.Local), Berlin);
        Assert.StartsWith("-", text);
        long bits = long.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(utc.Ticks, bits & 0x3FFFFFFFFFFFFFFFL);

        DateTime back = StoredMoment.Decode(text, DateTime.MinValue, Berlin);
        Assert.Equal(local, back);
        Assert.Equal(DateTimeKind.Local, back.Kind);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("99999999999999999999")]
    [InlineData("-")]
    [InlineData("12abc")]
    [InlineData("-1")] // every tick bit set: beyond the last representable date
    public void UnreadableTextGivesTheCallersDefault(string? text)
    {
        var fallback = new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Local);
        Assert.Equal(fallback, StoredMoment.Decode(text, fallback, Berlin));
    }

    [Fact]
    public void AMomentSurvivesTheStoreOnDisk()
    {
        using var host = new HeadlessHost();
        host.Clock.Zone = Berlin;
        using var dir = new TempFolder();
        var moment = new DateTime(2026, 10, 25, 1, 30, 0, DateTimeKind.Local);
        using (var store = new SqlitePrefs(dir.Path))
        {
            host.World.Prefs = store;
            StoredMoment.Write("OfflineTimeValue", moment);
            store.Save();
        }
        using (var store = new SqlitePrefs(dir.Path))
        {
            host.World.Prefs = store;
            Assert.StartsWith("-", store.GetString("OfflineTimeValue"));
            Assert.Equal(moment, StoredMoment.Read("OfflineTimeValue", DateTime.MinValue));
        }
    }
}
