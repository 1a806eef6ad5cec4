/*
 * Tests the day counter, the video and banner counters, play time, one-shot and click events and
 * crash reports, with the game running in a headless host. AnalyticsRun registers recording
 * services, then builds the analytics wrapper and its reporters; Ready steps frames until the
 * start-up answer has reached the wrapper. Tests that imitate a restart create one run after
 * another over the same MemoryPrefs, so saved values carry over while objects and recorded events
 * start afresh. The wrapper's instance, its ready event and the time scale are static, so runs are
 * disposed and listeners removed rather than left for the next test.
 */
using Biomus.Engine;
using Biomus.Game.Analytics;
using Biomus.Game.Content;

namespace Biomus.Game.Tests;

using Analytics = Biomus.Game.Analytics.Analytics;

/// <summary>A date source answering the device clock moved by a chosen offset, at once.</summary>
public sealed class FixedOffsetDate : INetworkDate
{
    /// <summary>
    /// A day is only counted with an offset clearly below zero: the day test shows that 0, +2 s and
    /// -2 ms count nothing, so changing this default would stop the day events in the other tests
    /// too.
    /// </summary>
    public TimeSpan offset = TimeSpan.FromMilliseconds(-250); // the server's answer is a little behind the device
    public int requests;
    /// <summary>
    /// Answers inside the call, before GetDate returns, and ignores owner. The request is counted
    /// first, so the number is already right when the callback runs.
    /// </summary>
    public void GetDate(Component owner, Action<DateTime> callback)
    {
        requests++;
        // Reads the clock at each request, so the answer follows the host's time: at 12:00:00 it
        // is 11:59:59.750.
        callback(Clock.Now + offset);
    }
}

/// <summary>A crash service that keeps what it is told.</summary>
public sealed class RecordingCrashService : ICrashService
{
    /// <summary>
    /// A count rather than a flag, so that a second start would show up in the tests.
    /// </summary>
    public int starts;
    public readonly List<CrashReport> reports = new();
    public void Start() => starts++;
    public void Report(CrashReport report) => reports.Add(report);
}

/// <summary>One run of the game: a world with analytics, the reporters and a shared save.</summary>
public sealed class AnalyticsRun : IDisposable
{
    public readonly HeadlessHost host;
    public readonly RecordingAnalyticsService svc = new();
    public readonly FixedOffsetDate date = new();
    public readonly RecordingCrashService crash = new();
    public Analytics wrapper = null!;
    public AnalyticsEventsController counters = null!;
    public TimerAnalytic timer = null!;
    public CrashReporter reporter = null!;

    /// <summary>
    /// Sets the services before anything is built, so the components meet the recording ones from
    /// their first frame. No frame is stepped here, which lets a test still swap a service or
    /// change the date offset before calling Ready.
    /// </summary>
    public AnalyticsRun(IPrefsStore prefs, DateTime start, bool debug = false, Action<AnalyticsEventsController>? configure = null)
    {
        host = new HeadlessHost(start: start, prefs: prefs);
        host.World.Services.Set<IAnalyticsService>(svc);
        host.World.Services.Set<INetworkDate>(date);
        host.World.Services.Set<ICrashService>(crash);
        host.Build(() =>
        {
            wrapper = new GameObject("Analytics").AddComponent<Analytics>();
            wrapper.debug = debug;
            var go = AnalyticsReporters.Build();
            counters = go.GetComponent<AnalyticsEventsController>()!;
            timer = go.GetComponent<TimerAnalytic>()!;
            reporter = go.GetComponent<CrashReporter>()!;
            // Runs after the reporters exist but before the first frame, so replaced milestone
            // lists are in place before anything is counted.
            configure?.Invoke(counters);
        });
    }

    /// <summary>Steps until the service's answer has been handed back and analytics is ready.</summary>
    public AnalyticsRun Ready()
    {
        // The wrapper asks the service for its status during this first frame; the answer follows
        // from another thread. Call Ready once per run, because the answer can be set only once
        // and a second attempt throws.
        host.Step();
        svc.Answer(DependencyStatus.Available);
        // The answer comes through a worker thread, so the number of frames it takes is not fixed.
        // The loop gives up after 200 rounds of at least 5 ms, about a second, and the assertion
        // below then fails. Tests should not rely on how many frames have passed here.
        for (int i = 0; i < 200 && !wrapper.IsReady; i++) { Thread.Sleep(5); host.Step(); }
        Assert.True(wrapper.IsReady);
        return this;
    }

    /// <summary>
    /// Gives the matching names in the order they were sent, so a test can compare both the set and
    /// the sequence; an event sent twice appears twice.
    /// </summary>
    public string[] Names(string prefix) => svc.events.Where(e => e.name.StartsWith(prefix, StringComparison.Ordinal)).Select(e => e.name).ToArray();

    public void Dispose()
    {
        host.World.Quit();
        host.Dispose();
    }
}

public class AnalyticsCounterTests
{
    /// <summary>
    /// Midday leaves twelve hours on either side of midnight, so adding 8 hours stays on the same
    /// date and adding 12 hours and 5 minutes gives 00:05 on the next.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0);

    /// <summary>
    /// Reads the save directly, so it also works after the run that wrote it has been disposed.
    /// </summary>
    private static int Days(IPrefsStore p) => p.GetInt(AnalyticsEventsController.DaysCountKey);

    [Fact]
    public void DaysAreCountedOncePerCalendarDayWithMilestonesOnTheirDays()
    {
        var prefs = new MemoryPrefs();
        var seen = new List<string>();
        // One call stands for one launch at the given time over the shared save. The tweak comes
        // before Ready because the date is requested once analytics is ready, and the day events
        // are collected before the run is disposed at the end.
        void Run(DateTime at, Action<AnalyticsRun>? tweak = null)
        {
            using var run = new AnalyticsRun(prefs, at, configure: c => c.daysToEvent = new List<int> { 1, 3, 7 });
            tweak?.Invoke(run);
            run.Ready();
            run.host.Step(3);
            seen.AddRange(run.Names("day"));
        }

        // first run: no threshold yet, so day 1 counts and the next midnight is stored
        Run(Noon);
        Assert.Equal(1, Days(prefs));
        var next = StoredMoment.Decode(prefs.GetString("DailyLogin_LastClaimDate"), default);
        // Noon on 10 March must store the midnight that begins 11 March. Both bounds are
        // inclusive, so exactly midnight passes and up to one second after it is tolerated.
        Assert.InRange(next, new DateTime(2026, 3, 11, 0, 0, 0), new DateTime(2026, 3, 11, 0, 0, 1));

        Run(Noon.AddHours(8));                    // same calendar day: nothing
        // Passes the stored threshold by five minutes, so the count becomes 2. Since 2 is not in
        // the milestone list, no event is added to seen.
        Run(Noon.AddHours(12).AddMinutes(5));     // 00:05 the next day: day 2
        Assert.Equal(2, Days(prefs));

        // the device time fallback, a server ahead of the device and one less than 3 ms behind count nothing
        Run(Noon.AddDays(2), r => r.date.offset = TimeSpan.Zero);
        Run(Noon.AddDays(2), r => r.date.offset = TimeSpan.FromSeconds(2));
        Run(Noon.AddDays(2), r => r.date.offset = TimeSpan.FromMilliseconds(-2));
        Assert.Equal(2, Days(prefs));

        // Six launches on consecutive days raise the count from 2 to 8. It reaches 3 at d = 2 and
        // 7 at d = 6, which gives day3 and day7; day1 came from the very first run.
        for (int d = 2; d <= 7; d++) Run(Noon.AddDays(d));
        Assert.Equal(8, Days(prefs));
        Assert.Equal(new[] { "day1", "day3", "day7" }, seen);

        // the clock moved back a day: the stored threshold lies ahead, no day until it is reached
        string stored = prefs.GetString("DailyLogin_LastClaimDate");
        // The last counted launch was on 17 March, so the threshold is the following midnight. A
        // launch on 16 March lies before it and must change neither the count nor the threshold.
        Run(Noon.AddDays(6));
        Assert.Equal(8, Days(prefs));
        Assert.Equal(stored, prefs.GetString("DailyLogin_LastClaimDate"));
    }

    private sealed class WebDate : IWebDateSource
    {
        /// <summary>
        /// Null stands for being offline; otherwise this is the text of the date header to hand
        /// back.
        /// </summary>
        public string? header;
        /// <summary>
        /// Ignores the address. The failure is returned as a faulted task, not thrown by the call,
        /// as it would be with a real asynchronous request.
        /// </summary>
        public Task<string?> GetDateHeaderAsync(string address) =>
            header == null ? Task.FromException<string?>(new HttpRequestException("no route to host")) : Task.FromResult<string?>(header);
    }

    [Fact]
    public void ByDefaultTheDayComesFromTheNetworkTimeAndAFailedRequestCountsNothing()
    {
        var prefs = new MemoryPrefs();
        // Offline has to come first, because both rounds share one save: the failed request must
        // leave no threshold behind, and the online round then counts day 1 from an untouched
        // state.
        foreach (bool online in new[] { false, true })
        {
            using var run = new AnalyticsRun(prefs, Noon);
            // Takes out the fixed date before any frame has run, so the game falls back to its own
            // network time, which reads the header from the web source set below.
            run.host.World.Services.Remove<INetworkDate>();
            var web = new WebDate();
            if (online)
            {
                // The header carries UTC, while Noon is meant in the host clock's zone. The kind
                // is set to Unspecified because ConvertTimeToUtc rejects a local or UTC kind that
                // does not match the given zone. Five seconds behind the device stays a clear lag
                // even though the header holds whole seconds.
                var utc = TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(Noon.AddSeconds(-5), DateTimeKind.Unspecified), run.host.Clock.Zone);
                web.header = utc.ToString(InternetTime.HeaderFormat, System.Globalization.CultureInfo.InvariantCulture);
            }
            run.host.World.Services.Set<IWebDateSource>(web);
            run.Ready();
            // the answer comes back from another thread: the day, or the logged error with the device time
            for (int i = 0; i < 200 && !prefs.HasKey("DailyLogin_LastClaimDate") && !run.host.Log.Contains("no route to host"); i++)
            {
                Thread.Sleep(5);
                run.host.Step();
            }
            // A few more frames after either outcome, so that a day wrongly counted after the
            // failure would still be noticed.
            run.host.Step(3);
            Assert.Equal(!online, run.host.Log.Contains("no route to host"));
            Assert.Equal(online ? 1 : 0, Days(prefs));
            Assert.Equal(online, prefs.HasKey("DailyLogin_LastClaimDate"));
        }
    }

    [Fact]
    public void CountersStoreEveryStepButReportMilestonesOnlyOnceReady()
    {
        var prefs = new MemoryPrefs();
        using var run = new AnalyticsRun(prefs, Noon, configure: c =>
        {
            c.rewardedVideoToEvent = new List<int> { 1, 2, 4 };
            c.intBannerToEvent = new List<int> { 1, 3 };
        });
        run.host.Step();
        // Brings the stored count to 1, which is a milestone, yet rew1 must not be sent now or
        // made up for after Ready.
        run.counters.UpdateRewardedVideoEvent(); // before analytics is ready: stored, never reported
        Assert.Equal(1, prefs.GetInt(AnalyticsEventsController.RewardedVideoCountKey));
        Assert.False(run.counters.isInit);

        run.Ready();
        Assert.True(run.counters.isInit);
        Assert.Same(run.counters, AnalyticsEventsController.Instance);
        // Four more videos take the count from 1 to 5, passing 2 and 4. The banners start from 0
        // and reach 4, passing 1 and 3.
        for (int i = 0; i < 4; i++) run.counters.UpdateRewardedVideoEvent();
        for (int i = 0; i < 4; i++) run.counters.UpdateIntBannerEvent();
        Assert.Equal(new[] { "rew2", "rew4" }, run.Names("rew"));
        Assert.Equal(new[] { "int1", "int3" }, run.Names("int"));
        Assert.Equal(5, prefs.GetInt(AnalyticsEventsController.RewardedVideoCountKey));
        Assert.Equal(4, prefs.GetInt(AnalyticsEventsController.IntBannerCountKey));
        Assert.All(run.svc.events.Where(e => e.name.StartsWith("rew") || e.name.StartsWith("int")), e => Assert.Null(e.parameters));
    }

    [Fact]
    public void ReportersEnabledAfterTheReadyNotificationStayIdle()
    {
        // Ready has already raised the notification, so the components added below subscribe too
        // late to hear it.
        using var run = new AnalyticsRun(new MemoryPrefs(), Noon).Ready();
        AnalyticsEventsController late = null!;
        CrashReporter lateCrash = null!;
        run.host.Build(() =>
        {
            var go = new GameObject("Late");
            late = go.AddComponent<AnalyticsEventsController>();
            lateCrash = go.AddComponent<CrashReporter>();
        });
        run.host.Step(3);
        Assert.False(late.isInit);
        Assert.False(lateCrash.isInit);
        // The single request belongs to the run's own counters; the late ones must not have asked
        // for the date.
        Assert.Equal(1, run.date.requests);
    }

    [Fact]
    public void PlayTimeCountsOnlyRunningGameTimeAndContinuesAfterARestart()
    {
        var prefs = new MemoryPrefs();
        using (var run = new AnalyticsRun(prefs, Noon))
        {
            // Events come at each ten seconds of game time: 35 s give 10, 20 and 30, the paused 30
            // s add nothing, and the last 5 s complete 40. Ready is not called, so these events do
            // not wait for the service's answer.
            run.host.Run(35f, 0.5f);
            Time.timeScale = 0f;                       // paused: game time stands still
            run.host.Run(30f, 0.5f);
            // The scale is static, so it has to be back at 1 for the second run below to
            // accumulate time.
            Time.timeScale = 1f;
            run.host.Run(5f, 0.5f);
            var times = run.svc.events.Where(e => e.name == "Time_In_Game").Select(e => Assert.Single(e.parameters!)).ToArray();
            Assert.Equal(new[] { "10", "20", "30", "40" }, times.Select(p => p.value));
            Assert.All(times, p => Assert.Equal("time", p.name));
            Assert.Equal(40f, prefs.GetFloat(TimerAnalytic.TotalTimeKey));
        }
        using (var again = new AnalyticsRun(prefs, Noon.AddHours(1)))
        {
            again.host.Run(10f, 0.5f);
            // The total continues from the saved 40, so ten seconds give 50. Single also fails if
            // an earlier value were sent again.
            Assert.Equal("50", again.svc.events.Single(e => e.name == "Time_In_Game").parameters![0].value);
        }
    }

    [Fact]
    public void TheFirstLaunchEventIsSentOncePerInstallAndWaitsForAWrapper()
    {
        var prefs = new MemoryPrefs();
        // no wrapper: nothing sent, nothing stored, so the next creation tries again
        using (var bare = new HeadlessHost(prefs: prefs))
        {
            bare.Build(() => AnalyticsReporters.Build());
            // The key doubles as the mark that the event was sent, so it must stay absent when
            // there was no wrapper to send through.
            Assert.False(prefs.HasKey(AnalyticsReporters.FirstLaunchEvent));
        }
        int sent = 0;
        // Three launches over one save: the first sends the event and stores the key, the other
        // two find the key and send nothing, so the sum is 1.
        for (int load = 0; load < 3; load++)
        {
            using var run = new AnalyticsRun(prefs, Noon);
            run.host.Step();
            sent += run.svc.events.Count(e => e.name == AnalyticsReporters.FirstLaunchEvent && e.parameters == null);
        }
        Assert.Equal(1, sent);
        Assert.Equal(1, prefs.GetInt(AnalyticsReporters.FirstLaunchEvent));

        // a component with the one-shot switch off sends nothing
        using var off = new AnalyticsRun(new MemoryPrefs(), Noon);
        off.host.Build(() => { var e = new GameObject("Quiet").AddComponent<EventOnAwake>(); e.eventName = "Quiet_Event"; });
        Assert.DoesNotContain(off.svc.events, e => e.name == "Quiet_Event");
        Assert.False(off.host.Prefs.HasKey("Quiet_Event"));
    }

    [Fact]
    public void AClickSendsTheConfiguredEventWithItsParameters()
    {
        using var run = new AnalyticsRun(new MemoryPrefs(), Noon);
        Analytics_OnClickSendEvent click = null!;
        run.host.Build(() =>
        {
            click = new GameObject("Share").AddComponent<Analytics_OnClickSendEvent>();
            click.eventName = "Open_Share";
            click.parameters = new[] { new AnalyticsEventer_Parameter("from", "top"), new AnalyticsEventer_Parameter("n", "2") };
        });
        // One event comes from the click and one from the direct call, hence two in all; the
        // parameters are compared by value and in order.
        run.host.Click(click);
        click.LogEvent();
        var sent = run.svc.events.Where(e => e.name == "Open_Share").ToArray();
        Assert.Equal(2, sent.Length);
        Assert.Equal(new[] { new AnalyticsParameter("from", "top"), new AnalyticsParameter("n", "2") }, sent[0].parameters);
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("organ index out of range");
    }

    [Fact]
    public void CrashReportingStartsWhenReadyWithATestErrorAndCatchesEngineLoggedExceptions()
    {
        using var run = new AnalyticsRun(new MemoryPrefs(), Noon);
        // Created without the throwing component, so the test error is the first report. The
        // parent makes its path Canvas/Thrower.
        var thrower = new GameObject("Thrower", new GameObject("Canvas"));
        run.host.Step();
        Assert.Empty(run.crash.reports);              // nothing is reported before analytics is ready
        Assert.Equal(0, run.crash.starts);

        int initialised = 0;
        Action other = () => initialised++;
        // The event is static, so the listener is removed in the finally block; left in place, it
        // would keep counting for later wrappers.
        Analytics.OnAnalyticsInit += other;
        try { run.Ready(); }
        finally { Analytics.OnAnalyticsInit -= other; }
        Assert.Equal(1, initialised);                 // the test error does not stop other listeners
        Assert.True(run.counters.isInit);
        Assert.Equal(1, run.crash.starts);
        var test = Assert.Single(run.crash.reports);
        // The test error is reported as not fatal, under the reporters' own object.
        Assert.Equal((false, CrashReporter.TestMessage, "AnalyticsReporters"), (test.fatal, test.message, test.path));
        Assert.Contains("RaiseTestError", test.stackTrace);

        thrower.AddComponent<Thrower>();
        // Thirty frames mean thirty exceptions but one report, because repeats are held back for a
        // minute. Skip(1) below passes over the test error.
        run.host.Step(30);                            // throws every frame, reported once per minute
        var crash = Assert.Single(run.crash.reports.Skip(1));
        Assert.Equal("InvalidOperationException", crash.type);
        Assert.Equal("organ index out of range", crash.message);
        Assert.Equal("Canvas/Thrower", crash.path);
        Assert.Equal("Thrower.Update on 'Canvas/Thrower'", crash.site);
        Assert.Contains("Thrower.Update", crash.stackTrace);
        Assert.False(run.reporter.debug);             // without debug no further test errors
        // Running 61 s passes the one-minute limit once, so exactly one more report is added. The
        // test error has the same exception type, so the counts tell them apart by message.
        run.host.Run(61f, 0.5f);
        Assert.Equal(2, run.crash.reports.Count(r => r.type == "InvalidOperationException" && r.message != CrashReporter.TestMessage));
        Assert.Single(run.crash.reports, r => r.message == CrashReporter.TestMessage);
    }

    [Fact]
    public void InDebugTheTestErrorRepeatsInRealTimeAndTheDesktopServiceWritesItsFile()
    {
        // A fresh name for each run keeps the report counts free of files from other runs; the
        // folder is deleted at the end.
        string dir = Path.Combine(Path.GetTempPath(), "biomus-crash-" + Guid.NewGuid().ToString("N"));
        try
        {
            var local = new LocalCrashService(dir);
            using var run = new AnalyticsRun(new MemoryPrefs(), Noon, debug: true);
            // Replaces the recording service before Ready, because crash reporting is started when
            // analytics becomes ready.
            run.host.World.Services.Set<ICrashService>(local);
            run.Ready();
            Assert.True(run.reporter.debug && local.Started);
            Time.timeScale = 0f;                      // real time: the repeat runs while paused too
            // After 59.5 s only the first test error is in the file. Another 1.5 s makes 61 s,
            // past the one-minute repeat, so there are two.
            run.host.Run(59.5f, 0.5f);
            Assert.Single(LocalCrashService.ReadAll(local.FilePath));
            run.host.Run(1.5f, 0.5f);
            var reports = LocalCrashService.ReadAll(local.FilePath);
            Assert.Equal(2, reports.Count);
            Assert.All(reports, r => Assert.Equal((false, "InvalidOperationException", CrashReporter.TestMessage, "AnalyticsReporters"),
                (r.fatal, r.type, r.message, r.path)));

            // an exception the engine logs from a coroutine lands in the same file with its object's path
            run.host.Build(() => new GameObject("Popup").AddComponent<CoroutineThrower>());
            // The coroutine waits one frame before it throws, so one step would not be enough. The
            // time scale is still 0, which does not hold back a wait for the next frame.
            run.host.Step(3);
            var last = LocalCrashService.ReadAll(local.FilePath)[^1];
            Assert.Equal(("KeyNotFoundException", "no such prize", "Popup"), (last.type, last.message, last.path));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    private sealed class CoroutineThrower : Component
    {
        protected override void Start() => StartCoroutine(Fail());
        private static System.Collections.IEnumerator Fail()
        {
            // Puts the exception into a later frame, where the engine resumes the coroutine,
            // instead of inside the Start call that launched it.
            yield return null;
            throw new KeyNotFoundException("no such prize");
        }
    }

    /// <summary>
    /// The path is the quoted object path, or the words after "in" when no object is named, as with
    /// posted work. The message ends at the line break and may hold a colon itself: "bad value: 7"
    /// stays whole. Ordinary log lines yield null, and the null-conditional reads then match the
    /// three expected nulls.
    /// </summary>
    [Theory]
    [InlineData("NullReferenceException in BioUpgrade.OnClick on 'Canvas/List/Up 1': Object reference not set\n   at X.Y()",
        "NullReferenceException", "Object reference not set", "Canvas/List/Up 1")]
    [InlineData("ArgumentException in posted work: bad value: 7\n   at A.B()", "ArgumentException", "bad value: 7", "posted work")]
    [InlineData("Analytics: no analytics service is installed", null, null, null)]
    [InlineData("WTF NO SPRITES 1", null, null, null)]
    public void OnlyEngineExceptionLinesBecomeReports(string line, string? type, string? message, string? path)
    {
        var r = CrashApp.Parse(line, Noon);
        Assert.Equal(type, r?.type);
        Assert.Equal(message, r?.message);
        Assert.Equal(path, r?.path);
    }

    [Fact]
    public void TheBioSceneCarriesTheReporters()
    {
        var prefs = new MemoryPrefs();
        var svc = new RecordingAnalyticsService();
        using var host = new HeadlessHost(prefs: prefs, start: Noon);
        // Services are set before the scene loads, so its components already find the recording
        // ones when they are built.
        host.World.Services.Set<IAnalyticsService>(svc);
        host.World.Services.Set<INetworkDate>(new FixedOffsetDate());
        host.World.Services.Set<IAudio>(new RecordingAudio());
        GameScenes.Register(host.World);
        host.Load(BioScene.Name);
        host.Step();
        svc.Answer(DependencyStatus.Available);
        // The wrapper is created by the scene, so Instance may be null; comparing with true treats
        // that as not ready yet.
        for (int i = 0; i < 200 && Analytics.Instance?.IsReady != true; i++) { Thread.Sleep(5); host.Step(); }
        host.Step(2);
        Assert.True(AnalyticsEventsController.Instance!.isInit);
        Assert.Contains(svc.events, e => e.name == AnalyticsReporters.FirstLaunchEvent);
        Assert.Contains(svc.events, e => e.name == "day1");
        Assert.Equal(1, prefs.GetInt(AnalyticsEventsController.DaysCountKey));
        // The last tab opens the creatures, and its click must send the matching event through the
        // scene's own wiring.
        host.Click(BioScene.Last!.tabClicks[^1]);
        Assert.Contains(svc.events, e => e.name == AnalyticsReporters.OpenCreaturesEvent);
        host.World.Quit();
    }
}
