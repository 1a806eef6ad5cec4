/*
 * Drives the daily reward calendar through a headless host and checks which day is offered, what a
 * claim pays and stores, and how the network time is read. DailyRig builds a bare calendar scene
 * around two doubles: FakeWebDate answers the time request from the host's clock, and
 * RecordingDayGrants notes each payout. A test clicks, lets frames pass and then reads the
 * controller, the windows and the preferences. Saved state has to be in the preferences before a
 * rig is constructed, because the constructor already runs the first frames. The last class loads
 * two real scenes over one preferences store.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Biomus.Engine;
using Biomus.Game.Analytics;
using Biomus.Game.Content;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Navigation;
using Biomus.Game.Services;

namespace Biomus.Game.Tests;

/// <summary>A time server that answers with the wall clock of the test (or fails).</summary>
public sealed class FakeWebDate : IWebDateSource
{
    /// <summary>
    /// Has to be set unless fail or header is used, because the default answer calls it without a
    /// null check.
    /// </summary>
    public Func<DateTime>? localNow;
    public bool fail;
    /// <summary>When set, the answer's header as it is (a garbled or missing date).</summary>
    public Func<string?>? header;
    public int requests;
    public string? lastAddress;

    /// <summary>
    /// The request is counted and its address kept before the outcome is chosen, so failed requests
    /// show up too. fail wins over header, and header wins over localNow.
    /// </summary>
    public Task<string?> GetDateHeaderAsync(string address)
    {
        requests++;
        lastAddress = address;
        // The error travels in a faulted task instead of being thrown here, so it reaches the
        // caller on awaiting, as a real connection error would.
        if (fail) return Task.FromException<string?>(new HttpRequestException("no route to host"));
        if (header != null) return Task.FromResult(header());
        // ConvertTimeToUtc throws when a date marked as local or UTC is paired with a different
        // zone, so the kind is stripped first. The time is then read in the world clock's zone:
        // 12:00 at UTC+3 goes out as 09:00 GMT.
        var utc = TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(localNow!(), DateTimeKind.Unspecified), World.Current.Clock.Zone);
        return Task.FromResult<string?>(utc.ToString(InternetTime.HeaderFormat, CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// Stands in for the real payout: the override does not call the base, so a claim leaves only an
/// entry in the list, in order and with duplicates visible.
/// </summary>
public sealed class RecordingDayGrants : DailyRewardClaimController
{
    public readonly List<DailyRewardType> paid = new();
    public override void Claim(DailyRewardItem item) => paid.Add(item.rewardType);
}

/// <summary>A calendar on its own: the controller, its claim button and seven tiles, on a given day.</summary>
public sealed class DailyRig : IDisposable
{
    public readonly HeadlessHost host;
    public readonly FakeWebDate web = new();
    public readonly RecordingDayGrants grants = new();
    public DailyRewardsController c = null!;
    public ClaimButton claim = null!;
    public GameObject window = null!, offline = null!;

    /// <summary>
    /// With network set to false no date source is registered by the rig. Passing a filled store as
    /// prefs starts the calendar as for a returning player.
    /// </summary>
    public DailyRig(DateTime start, IPrefsStore? prefs = null, bool network = true)
    {
        host = new HeadlessHost(start: start, prefs: prefs);
        // Reads the host's clock at each request, so the server's time moves along with simulated
        // time and does not stay at the start date.
        web.localNow = () => host.Clock.Now;
        if (network) host.World.Services.Set<IWebDateSource>(web);
        host.Build(() =>
        {
            var root = new GameObject("Daily");
            c = root.AddComponent<DailyRewardsController>();
            window = new GameObject("Window", root);
            offline = new GameObject("Offline", root);
            // Hidden from the start, so a test that finds it active knows the calendar switched it
            // on.
            offline.SetActive(false);
            c.dailyPopup = window;
            c.offlineDialog = offline;
            c.dailyRewardContainer = new GameObject("Content", window);
            c.dailyRewards = MetaContent.Default.MakeDays();
            c.rewardItemSprites = MetaContent.Default.MakeLooks();
            c.useUIGenerator = true;
            c.rewardItemsContainer = new GameObject("Tiles", c.dailyRewardContainer);
            c.rewardItemsContainer.AddComponent<Grid>();
            // The template is a factory called with the parent, so tiles are made by code and no
            // prefab is needed.
            c.rewardItemTemplate = p => new GameObject("Tile", p).AddComponent<DailyRewardItemView>();
            c.claimController = grants;
            var b = new GameObject("Claim", c.dailyRewardContainer);
            b.AddComponent<Button>();
            claim = b.AddComponent<ClaimButton>();
            c.claimButton = claim;
        });
        // Gives the calendar frames to start and receive the time, since tests assert on its state
        // straight after construction.
        host.Step(3);
    }

    public IPrefsStore Prefs => host.Prefs;
    public DailyRewardItem Day(int i) => c.dailyRewards[i];
    /// <summary>
    /// FindIndex returns -1 when no day is active, which the tests use as "nothing to claim now".
    /// </summary>
    public int ActiveDay => c.dailyRewards.FindIndex(d => d.rewardActive);

    /// <summary>
    /// Claims through a real click on the button, so its enabled state and handler are exercised,
    /// then lets two frames pass before anything is asserted.
    /// </summary>
    public void Claim()
    {
        host.Click(claim.gameObject);
        host.Step(2);
    }

    public void Dispose() => host.Dispose();
}

public sealed class DailyRewardTests
{
    /// <summary>
    /// Noon is far from either midnight, so the few frames a test runs cannot change the date.
    /// </summary>
    static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0);

    [Fact]
    public void FirstStartShowsDayOneAndAClaimPaysItOnceUntilTheNextMidnight()
    {
        using var rig = new DailyRig(Noon);
        Assert.Equal(0, rig.ActiveDay);
        Assert.True(rig.window.ActiveSelf);
        Assert.True(rig.claim.isEnabled);

        rig.Claim();
        rig.host.Click(rig.claim.gameObject); // a second tap on the same day does nothing
        rig.host.Step(2);

        Assert.Equal(new[] { DailyRewardType.Day1 }, rig.grants.paid);
        Assert.False(rig.window.ActiveSelf);
        Assert.False(rig.claim.isEnabled);
        // The plain key holds the 0-based index of the last claimed day, the numbered one a flag
        // per day. The fallbacks -1 and 0 differ from the expected values, so a missing key fails
        // the test.
        Assert.Equal(0, rig.Prefs.GetInt("DailyRewardDay", -1));
        Assert.Equal(1, rig.Prefs.GetInt("DailyRewardDay_0", 0));
        // Despite its name the key holds the moment the next day unlocks: a claim at noon on 10
        // March stores midnight of 11 March.
        Assert.Equal(new DateTime(2026, 3, 11, 0, 0, 0), WholeSeconds(Unlock(rig.Prefs)));
        Assert.True(rig.Day(0).rewardClaimed);
    }

    /// <summary>Day <c>claimedDay</c> (0-based) was claimed on 10 March; the player comes back later: which day is offered.</summary>
    [Theory]
    [InlineData(2, "2026-03-11 10:00", 3)]  // the next day: day 4
    [InlineData(2, "2026-03-12 10:00", 0)]  // a whole day missed: day 1 again
    [InlineData(6, "2026-03-11 10:00", 0)]  // day 7 done: day 1 again
    [InlineData(2, "2026-03-10 18:00", -1)] // the same day: nothing, the window closes
    [InlineData(2, "2026-03-12 00:00", 3)]  // one day after the unlock, still in its last second
    public void ComingBackLater(int claimedDay, string back, int expectedActive)
    {
        // Rebuilds the save a claim leaves behind: for claimedDay 2 the flags 0, 1 and 2 are set,
        // the index is 2 and the unlock is midnight of 11 March.
        var prefs = new MemoryPrefs();
        for (int i = 0; i <= claimedDay; i++) prefs.SetInt("DailyRewardDay_" + i, 1);
        prefs.SetInt("DailyRewardDay", claimedDay);
        prefs.SetString("DailyRewardLastClaimDate", StoredMoment.Encode(new DateTime(2026, 3, 11, 0, 0, 0), TimeZoneInfo.Local));

        using var rig = new DailyRig(DateTime.ParseExact(back, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), prefs);
        // Measured from the unlock, 10:00 on the 11th is 10 hours late and continues the row,
        // 10:00 on the 12th is 34 hours late and restarts it, and 18:00 on the 10th is too early.
        Assert.Equal(expectedActive, rig.ActiveDay);
        Assert.Equal(expectedActive >= 0, rig.window.ActiveSelf);
        Assert.Equal(expectedActive >= 0, rig.claim.isEnabled);
        // Starting over also has to remove the old flags, or the new round would find days already
        // claimed.
        if (expectedActive == 0) Assert.False(prefs.HasKey("DailyRewardDay_" + claimedDay));
        if (expectedActive > 0)
        {
            rig.Claim();
            // Relies on the enum's day values being consecutive: expectedActive 3 gives Day1 + 3.
            Assert.Equal(new[] { (DailyRewardType)((int)DailyRewardType.Day1 + expectedActive) }, rig.grants.paid);
            Assert.Equal(expectedActive, prefs.GetInt("DailyRewardDay", -1));
        }
    }

    /// <summary>
    /// Cuts off the fraction of a second, so a stored moment can be compared with an exact
    /// midnight.
    /// </summary>
    private static DateTime WholeSeconds(DateTime d) => new(d.Ticks - d.Ticks % TimeSpan.TicksPerSecond);
    private static DateTime Unlock(IPrefsStore p) => StoredMoment.Decode(p.GetString("DailyRewardLastClaimDate", ""), default, TimeZoneInfo.Local);

    [Fact]
    public void AClaimAtHalfAMinuteToMidnightUnlocksAtMidnightWhileTheGameRuns()
    {
        using var rig = new DailyRig(new DateTime(2026, 3, 10, 23, 59, 30));
        rig.Claim();
        Assert.Equal(new DateTime(2026, 3, 11, 0, 0, 0), WholeSeconds(Unlock(rig.Prefs)));
        Assert.Equal(-1, rig.ActiveDay);

        // Counted from 23:59:30, 25 seconds reach 23:59:55, plus the few frames already run. The
        // further 6 seconds below cross midnight, and the next day has to open without a restart.
        rig.host.Run(25f, 0.5f);
        Assert.Equal(-1, rig.ActiveDay);
        rig.host.Run(6f, 0.5f);
        Assert.Equal(1, rig.ActiveDay);
        Assert.True(rig.claim.isEnabled);
    }

    [Fact]
    public void WithoutNetworkTimeTheLocalTimeIsDeliveredAndTheCalendarShowsTheOfflineNotice()
    {
        using var rig = new DailyRig(Noon);
        // Set only after construction, so the calendar started with a working time and the failure
        // hits the later requests.
        rig.web.fail = true;
        DateTime? got = null;
        InternetTime.GetInternetTimeSafe(rig.c, d => got = d);
        // Freezes the clock, so the time delivered during the step can still be compared exactly
        // with Clock.Now.
        rig.host.ClockFollowsFrames = false;
        rig.host.Step();
        Assert.Equal(rig.host.Clock.Now, got);
        Assert.True(rig.host.Log.Contains("no route to host"));

        rig.c.OpenRewardsWindow();
        rig.host.Step();
        Assert.True(rig.offline.ActiveSelf);
        Assert.False(rig.window.ActiveSelf);
        Assert.True(rig.host.Log.Contains("FalseInit!"));
        Assert.Equal(InternetTime.DefaultAddress, rig.web.lastAddress);
        // the second failure of the run is not said again
        Assert.True(rig.web.requests >= 2);
        Assert.Equal(1, rig.host.Log.Count("time server could not be reached"));
    }

    [Theory]
    [InlineData("Yesterday, around noon")]
    [InlineData("")]
    [InlineData(null)]
    public void AnAnswerWithoutAReadableDateCountsAsNoNetwork(string? header)
    {
        using var rig = new DailyRig(Noon);
        // The delegate itself is set even when it returns null. That means an answer without a
        // date, whereas a null header field would make the fake send the clock's time.
        rig.web.header = () => header;
        rig.host.ClockFollowsFrames = false;
        rig.c.OpenRewardsWindow();
        rig.host.Step();
        Assert.True(rig.offline.ActiveSelf);
        Assert.False(rig.window.ActiveSelf);
        Assert.True(rig.host.Log.Contains("No date in the time server's answer"));
    }

    [Theory]
    [InlineData("Fri, 31 Dec 9999 23:59:59 GMT")]
    [InlineData("Mon, 01 Jan 1990 00:00:00 GMT")]
    public void ANetworkDateOutsideASaneWindowIsIgnored(string header)
    {
        using var rig = new DailyRig(Noon);
        // Both dates are well formed, so it is the range check and not the parser that turns them
        // down, and the caller gets the local clock.
        rig.web.header = () => header;
        rig.host.ClockFollowsFrames = false;
        DateTime? got = null;
        InternetTime.GetInternetTimeSafe(rig.c, d => got = d);
        rig.host.Step();
        Assert.Equal(rig.host.Clock.Now, got);
        Assert.True(rig.host.Log.Contains("lies outside 2024-01-01 to 2100-01-01"));
    }

    [Fact]
    public void TheHeaderIsReadAsUniversalTime()
    {
        // A fixed offset without daylight saving keeps the result independent of the machine:
        // 21:30:05 plus 3 hours is 00:30:05 on the next day.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Plus3", TimeSpan.FromHours(3), "Plus3", "Plus3");
        Assert.True(InternetTime.TryParseHeader("Tue, 10 Mar 2026 21:30:05 GMT", zone, out var local));
        Assert.Equal(new DateTime(2026, 3, 11, 0, 30, 5), local);
        Assert.False(InternetTime.TryParseHeader("yesterday", zone, out _));
        Assert.False(InternetTime.TryParseHeader(null, zone, out _));
    }

    [Fact]
    public void TheFormulaCalendarAndTheMetaFileAreChecked()
    {
        using var rig = new DailyRig(Noon);
        rig.c.generateDailyRewards = true;
        rig.c.OpenRewardsWindow();
        rig.host.Step(2);
        // The steps grow by 50 each day (50, 100, 150, 200, 250), which leads from 100 to 850. The
        // seventh day breaks the row and gives 100 crystals.
        Assert.Equal(new[] { "100", "150", "250", "400", "600", "850", "100" }, rig.c.dailyRewards.Select(d => d.rewardValue));
        Assert.Equal(DailyRewardType.Crystals, rig.c.dailyRewards[6].rewardType);
        Assert.Equal("Money_150", rig.c.dailyRewards[1].name);

        // Comments have to be skipped explicitly, because the JSON parser rejects them by default.
        var root = JsonNode.Parse(File.ReadAllText(MetaContent.DefaultPath), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        root["daily"]!["days"] = new JsonArray();
        var e = Assert.Throws<ContentException>(() => MetaContent.Parse(root.ToJsonString()));
        Assert.StartsWith("meta.json: daily: field \"days\" has 0 days, the period is 7", e.Message);
        string json = File.ReadAllText(MetaContent.DefaultPath).Replace("\"x2clicks\"", "\"x3clicks\"");
        e = Assert.Throws<ContentException>(() => MetaContent.Parse(json));
        Assert.StartsWith("meta.json: wheel prizes[3]: field \"type\" \"x3clicks\" is not one of money, crystals", e.Message);
        // Puts a bare number where the text was, which reaches the check of the JSON kind before
        // the check against the allowed names.
        e = Assert.Throws<ContentException>(() => MetaContent.Parse(json.Replace("\"x3clicks\"", "8")));
        Assert.StartsWith("meta.json: wheel prizes[3]: field \"type\" must be a text", e.Message);
    }
}

/// <summary>The calendar buttons of the two modes share one calendar.</summary>
public sealed class CalendarAcrossModesTests
{
    [Fact]
    public void ADayClaimedInBioHidesTheMuseumsCalendarButtonEvenWhileItsGuideRuns()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(BioTutorial.FirstUpgradeKey, 1);
        using var game = new TestGame(prefs);
        // Registered before the scene loads, so the calendar finds the date source when it starts.
        game.host.World.Services.Set<IWebDateSource>(new FakeWebDate { localNow = () => Clock.Now });
        game.host.Load(BioScene.Name);
        game.host.Step(30);
        var bio = DailyRewardPopup.Last!;
        Assert.True(bio.window.activeInHierarchy);
        game.host.Click(bio.claim);
        game.host.Step(5);
        Assert.False(bio.openButton.activeInHierarchy);

        game.host.Load(MusScene.Name);
        game.host.Step(30);
        var mus = DailyRewardPopup.Last!;
        // Makes sure the checks below look at the museum's own popup and not at the Bio one still
        // held from before.
        Assert.NotSame(bio, mus);
        // The running guide alone would explain a closed window, so the hidden button is what
        // proves that the claim made in Bio was seen here.
        Assert.True(Biomus.Game.Modes.Navigation.MusTutorial.Running(), "the museum's guide runs and keeps the calendar closed");
        Assert.False(mus.window.activeInHierarchy);
        Assert.False(mus.openButton.activeInHierarchy, "no calendar button, and no red dot, for a day already claimed");
    }
}
