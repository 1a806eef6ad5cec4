/*
 * Tests the analytics wrapper, the static call that sends events through it, and the desktop
 * service that writes them to a file. Start builds a host with a recording service and one
 * wrapper; the test then steps frames and decides when the service answers. That answer arrives on
 * a worker thread and takes effect only at a later host step, so the order is step, answer, wait,
 * step. Events themselves do not wait for this and reach the service as soon as a wrapper exists.
 */
using Biomus.Engine;
using Biomus.Game.Analytics;

namespace Biomus.Game.Tests;

using Analytics = Biomus.Game.Analytics.Analytics;

/// <summary>Remembers every call; its start-up check answers on another thread when told to.</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    /// <summary>
    /// Completed by the test, which leaves the wrapper waiting as long as needed. The option keeps
    /// continuations off the thread that sets the result.
    /// </summary>
    public readonly TaskCompletionSource<DependencyStatus> answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Null parameters mark the overload without any, which the tests keep apart from an empty
    /// list.
    /// </summary>
    public readonly List<(string name, AnalyticsParameter[]? parameters)> events = new();
    public readonly List<string> calls = new();
    public int checks;
    /// <summary>
    /// Stays null until the continuation has run; the tests poll it to know that the answer is out.
    /// </summary>
    public int? answeredOnThread;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        checks++;
        // Notes the thread that delivers the answer, so a test can show it is not the main one.
        // The default scheduler puts this on the thread pool.
        return answer.Task.ContinueWith(t => { answeredOnThread = Environment.CurrentManagedThreadId; return t.Result; }, TaskScheduler.Default);
    }

    /// <summary>
    /// Sets the result from a pool thread and waits until it is set, not until the continuations
    /// have run, so callers still have to wait for the effect. A second call throws, because a
    /// result can be set only once.
    /// </summary>
    public void Answer(DependencyStatus status) => Task.Run(() => answer.SetResult(status)).Wait();
    public void SetAnalyticsCollectionEnabled(bool enabled) => calls.Add("collection " + enabled);
    public void SetUserProperty(string name, string value) => calls.Add("property " + name + "=" + value);
    public void SetMinimumSessionDuration(TimeSpan duration) => calls.Add("minimum " + duration.TotalSeconds);
    public void SetSessionTimeoutDuration(TimeSpan duration) => calls.Add("timeout " + duration.TotalMinutes);
    public void LogEvent(string name) => events.Add((name, null));
    /// <summary>
    /// Builds a new array from each parameter's Kept form at the time of the call, since a
    /// parameter may point into a character buffer its reporter writes to.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => events.Add((name, parameters.Select(p => p.Kept).ToArray()));
}

public class AnalyticsTests
{
    /// <summary>
    /// Returns before any frame has run, so the service has not been asked yet. The caller owns the
    /// host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, RecordingAnalyticsService svc, Analytics wrapper) Start(bool debug = false)
    {
        var host = new HeadlessHost();
        var svc = new RecordingAnalyticsService();
        host.World.Services.Set<IAnalyticsService>(svc);
        Analytics wrapper = null!;
        host.Build(() => { wrapper = new GameObject("Analytics").AddComponent<Analytics>(); wrapper.debug = debug; });
        return (host, svc, wrapper);
    }

    [Fact]
    public void ServiceIsInitialisedOnTheMainThreadAfterItsAsynchronousAnswer()
    {
        var (host, svc, wrapper) = Start();
        int raised = 0;
        Action listener = () => raised++;
        Analytics.OnAnalyticsInit += listener;
        try
        {
            host.Step();
            Assert.Equal(1, svc.checks);
            // Sent before the wrapper is ready, yet recorded at once: readiness governs the set-up
            // calls, not the events.
            AnalyticsEventer.AddLog("Early", new AnalyticsEventer_Parameter("when", "before"));
            Assert.Equal("Early", svc.events[0].name);
            Assert.False(wrapper.IsReady);

            int main = Environment.CurrentManagedThreadId;
            svc.Answer(DependencyStatus.Available);
            // Waits at most two seconds and ignores the outcome, since the thread check below
            // fails if no answer came.
            SpinWait.SpinUntil(() => svc.answeredOnThread != null, 2000);
            // Leaves time for the wrapper's own follow-up to be queued. Without a host step it
            // must not have run, so IsReady is still false below.
            Thread.Sleep(50);
            Assert.NotEqual(main, svc.answeredOnThread);
            Assert.False(wrapper.IsReady); // handed back, not run on the service's thread
            host.Step();
            Assert.True(wrapper.IsReady);
            Assert.Equal(1, raised);
            // The whole list is compared, so the set-up calls must come in this order and once
            // each: 10 is in seconds, 30 in minutes.
            Assert.Equal(new[] { "collection True", "property sign_up_method=" + Analytics.PlatformName, "minimum 10", "timeout 30" }, svc.calls);
            // Further frames must not raise the ready event again.
            host.Step(5);
            Assert.Equal(1, raised);
        }
        finally { Analytics.OnAnalyticsInit -= listener; host.Dispose(); }
    }

    [Fact]
    public void AnUnavailableServiceLogsOneErrorAndStaysSilent()
    {
        var (host, svc, wrapper) = Start();
        using var _ = host;
        host.Step();
        svc.Answer(DependencyStatus.UnavailableMissing);
        SpinWait.SpinUntil(() => svc.answeredOnThread != null, 2000);
        Thread.Sleep(50);
        host.Step();
        Assert.False(wrapper.IsReady);
        Assert.Equal(DependencyStatus.UnavailableMissing, wrapper.dependencyStatus);
        Assert.Single(host.Log.Entries, e => e.level == LogLevel.Error && e.text.Contains("UnavailableMissing"));
        // None of the set-up calls may follow a failed check, although the event sent below still
        // reaches the service.
        Assert.Empty(svc.calls);
        AnalyticsEventer.AddLog("Still");
        Assert.Equal("Still", svc.events[^1].name);
    }

    [Fact]
    public void EventsKeepTheirParametersInOrderAndDebugOnlyPrints()
    {
        var (host, svc, wrapper) = Start();
        using var _ = host;
        AnalyticsEventer.AddLog("Final_Object", new AnalyticsEventer_Parameter("name", "heart"), new AnalyticsEventer_Parameter("level", "100"));
        AnalyticsEventer.AddLog("NoParams");
        // A null in place of the parameters is recorded like a call without any.
        AnalyticsEventer.AddLog("NullParams", null);
        Assert.Equal(new[] { new AnalyticsParameter("name", "heart"), new AnalyticsParameter("level", "100") }, svc.events[0].parameters);
        Assert.Null(svc.events[1].parameters);
        Assert.Null(svc.events[2].parameters);
        Assert.Empty(host.Log.Entries);

        // The flag takes effect on a live wrapper: nothing was printed up to here, and from now on
        // an event is also logged, with its colour tags.
        wrapper.debug = true;
        AnalyticsEventer.AddLog("Final_Object", new AnalyticsEventer_Parameter("name", "heart"));
        Assert.True(host.Log.Contains("Logging a Final_Object event."));
        Assert.True(host.Log.Contains("EventName = <color=white>Final_Object</color>\nName = <color=cyan>name</color>    ,    Value = <color=yellow>heart</color>"));
    }

    [Fact]
    public void WithoutAWrapperEventsAreDropped()
    {
        using var host = new HeadlessHost();
        AnalyticsEventer.AddLog("Nobody");
        // Holds only while no earlier wrapper is left in the static instance, which is why the
        // other tests dispose their hosts.
        Assert.Null(Analytics.Instance);
    }

    [Fact]
    public void ASecondKeptWrapperDestroysItself()
    {
        var (host, svc, first) = Start();
        using var _ = host;
        // The flag is set after the wrapper was created, so the test marks the object as kept
        // itself, through the helper.
        first.dntDestroyOnLoad = true;
        host.Register("A", w => { var a = new GameObject("Analytics2").AddComponent<Analytics>(); a.dntDestroyOnLoad = true; });
        // Has to come before Load, or the scene change would take the first wrapper away and leave
        // the second nothing to yield to.
        DontDestroyOnLoadFirst(first);
        host.Load("A");
        // The second wrapper is looked for only after a frame, when its removal has taken effect.
        host.Step();
        Assert.Same(first, Analytics.Instance);
        Assert.Null(GameObject.Find("Analytics2"));
        AnalyticsEventer.AddLog("Through");
        Assert.Equal("Through", svc.events[^1].name);
    }

    private static void DontDestroyOnLoadFirst(Analytics a) => GameObject.DontDestroyOnLoad(a.gameObject);

    [Fact]
    public async Task DesktopServiceAppendsOneJsonLinePerEvent()
    {
        var dir = Directory.CreateTempSubdirectory("biomus-analytics").FullName;
        var now = new DateTime(2026, 3, 10, 12, 30, 5, 250);
        // The clock is passed in as a function, so the time stamp checked below is fixed to the
        // millisecond.
        var svc = new LocalAnalyticsService(dir, () => now);
        Assert.Equal(DependencyStatus.Available, await svc.CheckAndFixDependenciesAsync());
        svc.LogEvent("Start");
        svc.LogEvent("Final_Object", new[] { new AnalyticsParameter("item", "καρδιά"), new AnalyticsParameter("level", "5") });
        // a value written into the reporter's buffer: only its first characters are the text
        svc.LogEvent("Time_In_Game", new[] { AnalyticsParameter.Written("time", "1250000".ToCharArray(), 3) });
        // Read while the service is still open, so each line must already be in the file when
        // LogEvent returns.
        var lines = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"));
        Assert.Equal(3, lines.Length);
        var all = LocalAnalyticsService.ReadAll(svc.FilePath);
        Assert.Equal("Start", all[0].name);
        Assert.Empty(all[0].parameters);
        Assert.Equal("καρδιά", all[1].parameters["item"]);
        Assert.Equal("5", all[1].parameters["level"]);
        Assert.Equal("2026-03-10T12:30:05.250", all[1].time);
        Assert.Equal("125", all[2].parameters["time"]);
        svc.Dispose();
    }
}
