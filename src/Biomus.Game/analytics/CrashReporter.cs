using Biomus.Engine;

namespace Biomus.Game.Analytics;

/// <summary>
/// Starts crash reporting when analytics is ready and sends one test error. With the analytics wrapper's
/// debug setting on, it sends the test error again every <see cref="delayBetweenExceptions"/> seconds of
/// real time.
/// </summary>
public sealed class CrashReporter : Component
{
    public const string TestMessage = "Test exception please ignore!";

    public int delayBetweenExceptions = 60;
    public float currentTimer;
    public bool isInit;
    public bool debug;

    protected override void OnEnable()
    {
        Analytics.OnAnalyticsInit -= Init;
        Analytics.OnAnalyticsInit += Init;
    }

    protected override void OnDisable() => Analytics.OnAnalyticsInit -= Init;

    protected override void OnDestroy() => Analytics.OnAnalyticsInit -= Init;

    public void Init()
    {
        if (destroyed || World != World.Current)
        {
            Analytics.OnAnalyticsInit -= Init;
            return;
        }
        debug = this.Context.Analytics?.debug ?? false;
        var app = CrashApp.DefaultInstance;
        if (debug && app.service == null) Debug.Log("Crash reporting: no crash service is installed.");
        isInit = true;
        RaiseTestError();
    }

    protected override void Update()
    {
        if (!isInit || !debug) return;
        if (currentTimer < delayBetweenExceptions) currentTimer += Time.unscaledDeltaTime;
        else
        {
            currentTimer = 0f;
            RaiseTestError();
        }
    }

    private void RaiseTestError()
    {
        // thrown and caught here so it carries a real stack, reported as non-fatal and never passed on
        try { throw new InvalidOperationException(TestMessage); }
        catch (InvalidOperationException e) { CrashApp.DefaultInstance.RecordException(e, gameObject.path); }
    }
}
