using Biomus.Engine;

namespace Biomus.Game.Analytics;

/// <summary>
/// Owns the connection to the analytics service: checks it at start, initialises it when it can run and
/// tells its listeners that analytics is ready. Events are forwarded whether or not it is ready.
/// </summary>
public sealed class Analytics : Component
{

    /// <summary>The registered wrapper of the current world, if any.</summary>
    public static Analytics? Instance => ModeContext.Current.Live<Analytics>();

    /// <summary>Raised once, on the main thread, when the service has been initialised.</summary>
    public static event Action? OnAnalyticsInit { add => onAnalyticsInitHandlers.Add(value); remove => onAnalyticsInitHandlers.Remove(value); }
    private static readonly WorldEvent<Action> onAnalyticsInitHandlers = new();

    public bool dntDestroyOnLoad;
    public bool debug;

    public bool IsReady { get; private set; }
    public DependencyStatus dependencyStatus = DependencyStatus.Unavailable;
    public bool HasAnswer { get; private set; }

    /// <summary>The service in use; the world's registered one unless the scene sets another.</summary>
    public IAnalyticsService? service;

    protected override void Awake()
    {
        if (dntDestroyOnLoad)
        {
            DontDestroyOnLoad(gameObject);
            if (Instance != null && Instance != this)
            {
                Destroy(gameObject);
                return;
            }
        }
        Dependencies.Cache(this);
        service ??= World.Services.Get<IAnalyticsService>();
    }

    protected override void OnDestroy()
    {
        Dependencies.Remove(this);
    }

    protected override void Start()
    {
        if (Instance != this) return;
        var svc = service;
        if (svc == null)
        {
            Debug.LogError("Analytics: no analytics service is installed; status " + DependencyStatus.UnavailableMissing);
            dependencyStatus = DependencyStatus.UnavailableMissing;
            HasAnswer = true;
            return;
        }
        var world = World;
        Task<DependencyStatus> check;
        try { check = svc.CheckAndFixDependenciesAsync(); }
        catch (Exception e) { check = Task.FromException<DependencyStatus>(e); }
        check.ContinueWith(t =>
        {
            var status = t.Status == TaskStatus.RanToCompletion ? t.Result : DependencyStatus.Unavailable;
            world.Post(() => OnDependencyAnswer(status));
        }, TaskScheduler.Default);
    }

    private void OnDependencyAnswer(DependencyStatus status)
    {
        if (destroyed) return;
        dependencyStatus = status;
        HasAnswer = true;
        if (status == DependencyStatus.Available) InitializeService();
        else Debug.LogError("Could not resolve all analytics service dependencies: " + status);
    }

    private void InitializeService()
    {
        var svc = service!;
        if (debug) Debug.Log("Enabling data collection.");
        svc.SetAnalyticsCollectionEnabled(true);
        if (debug) Debug.Log("Set user properties.");
        svc.SetUserProperty(AnalyticsUserProperty.SignUpMethod, PlatformName);
        svc.SetMinimumSessionDuration(TimeSpan.FromSeconds(10));
        svc.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
        IsReady = true;
        onAnalyticsInitHandlers.Handlers?.Invoke();
    }

    public void AddLog(AnalitycsEvent ev)
    {
        if (debug) Debug.Log("Logging a " + ev.eventName + " event.");
        var svc = service;
        if (svc == null) return;
        if (ev.parameters.Count > 0) svc.LogEvent(ev.eventName, ev.parameters);
        else svc.LogEvent(ev.eventName);
    }

    public static string PlatformName =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Other";
}
