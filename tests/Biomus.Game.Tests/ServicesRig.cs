/*
 * Provides the test world for the services tests: two recorders, for notifications and analytics,
 * and a rig that builds the Bio managers with the services around them. The rig's constructor
 * fills the prefs, registers the recorders, builds the scene, runs one frame and then detaches the
 * clock from the frames. Tests call Away to produce an absence and read the recorders or the rig's
 * shortcut properties.
 */
using Biomus.Engine;
using Biomus.Game.Analytics;
using Biomus.Game.Kit;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Modes.Upgrades;
using Biomus.Game.Services;

namespace Biomus.Game.Tests;

using Analytics = Biomus.Game.Analytics.Analytics;

/// <summary>Keeps pending notifications in memory and records every call.</summary>
public sealed class RecordingNotificationService : INotificationService
{
    public readonly List<NotificationChannel> channels = new();
    public readonly List<PendingNotification> pending = new();
    public readonly List<GameNotification> scheduled = new();
    public readonly List<int?> cancelled = new();
    public readonly List<int?> dismissed = new();
    public bool refuseToCreate;

    public IReadOnlyList<PendingNotification> PendingNotifications => pending;
    public event Action<GameNotification>? NotificationReceived;
    public event Action<PendingNotification>? NotificationDelivered;
    public event Action<PendingNotification>? NotificationExpired;

    public void Initialize(IReadOnlyList<NotificationChannel> list) => channels.AddRange(list);
    /// <summary>
    /// Uses the id of the first channel, or an empty one before Initialize; null lets tests reach
    /// the controller's path for a failed creation.
    /// </summary>
    public GameNotification? CreateNotification() => refuseToCreate ? null : new GameNotification { channelId = channels.FirstOrDefault()?.id ?? "" };

    /// <summary>
    /// Adds without replacing an entry of the same id, so the caller has to cancel the old one or
    /// two stay pending.
    /// </summary>
    public PendingNotification Schedule(GameNotification n)
    {
        scheduled.Add(n);
        var p = new PendingNotification(n);
        pending.Add(p);
        return p;
    }

    /// <summary>
    /// Shrinks only the pending list; scheduled keeps its entries, so tests can count every
    /// reminder made.
    /// </summary>
    public void CancelNotification(int? id)
    {
        cancelled.Add(id);
        pending.RemoveAll(p => p.notification.id == id);
    }

    public void DismissNotification(int? id) => dismissed.Add(id);
    /// <summary>
    /// Nothing falls due by time here; tests raise the events through Arrive and Expire.
    /// </summary>
    public void Poll(DateTime now) { }

    /// <summary>The platform delivers a notification while the game runs.</summary>
    public void Arrive(GameNotification n)
    {
        // The pending list is left as it is, so an arrival does not disturb checks on the
        // reminder.
        NotificationDelivered?.Invoke(new PendingNotification(n));
        NotificationReceived?.Invoke(n);
    }

    public void Expire(PendingNotification p) => NotificationExpired?.Invoke(p);
}

/// <summary>Records the events the game reports.</summary>
public sealed class ServicesEventsRecorder : IAnalyticsService
{
    public readonly List<(string name, AnalyticsParameter[] parameters)> events = new();
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);
    public void SetAnalyticsCollectionEnabled(bool enabled) { }
    public void SetUserProperty(string name, string value) { }
    public void SetMinimumSessionDuration(TimeSpan duration) { }
    public void SetSessionTimeoutDuration(TimeSpan duration) { }
    public void LogEvent(string name) => events.Add((name, Array.Empty<AnalyticsParameter>()));
    /// <summary>
    /// ToArray copies at once, so the record stays the same if the caller reuses its list.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => events.Add((name, parameters.Select(p => p.Kept).ToArray()));
    public IEnumerable<string> Names => events.Select(e => e.name);
}

/// <summary>
/// The Bio managers (no creatures: 10 cells a second) with the services built as the scene builds them.
/// After the first frame the game manager's own frame is off and the wall clock moves only when told,
/// so balances change only through the offline popup and absences are exact.
/// </summary>
public sealed class ServicesRig : IDisposable
{
    public readonly HeadlessHost host;
    public readonly RecordingNotificationService notifications = new();
    public readonly ServicesEventsRecorder analytics = new();
    public BioGameManager gm = null!;
    public BioUpgradeManager um = null!;
    public BioUIController ui = null!;
    public BioSoundManager sounds = null!;
    public ModeServices.Refs services = null!;
    public GameObject canvas = null!;
    public GameObject notAds = null!, notEnoughCrystals = null!;

    public ServicesRig(string language = "English", bool firstRun = false, Action<IPrefsStore>? before = null, IPrefsStore? prefs = null, DateTime? start = null)
    {
        host = new HeadlessHost(start: start, prefs: prefs);
        host.Device.Language = language;
        // A store passed in keeps the balances an earlier run saved; without one the rig starts at
        // 0 money and 10 crystals.
        if (prefs == null)
        {
            host.Prefs.SetFloat(BioGameManager.MoneyKey, 0f);
            host.Prefs.SetInt(BioGameManager.CrystalsKey, 10);
        }
        // Leaving the key out is what makes the controller treat this run as the first since
        // installation.
        if (!firstRun) host.Prefs.SetInt(OfflineCashController.FirstTimeKey, 0);
        // Comes after the defaults so that it can override them, and before the build so that the
        // starting scene sees its values.
        before?.Invoke(host.Prefs);
        // Must be in place before the scene starts, because the first reminder is scheduled then.
        host.World.Services.Set<INotificationService>(notifications);
        host.World.Services.Set<IAnalyticsService>(analytics);
        host.Build(() =>
        {
            new GameObject("Analytics").AddComponent<Analytics>();
            sounds = new GameObject("Sounds").AddComponent<BioSoundManager>();
            um = new GameObject("Upgrades").AddComponent<BioUpgradeManager>();
            gm = new GameObject("Game").AddComponent<BioGameManager>();
            ui = new GameObject("Screen").AddComponent<BioUIController>();
            canvas = new GameObject("PopupCanvas");
            canvas.AddComponent<UIRoot>();
            // Notice parents its object to the canvas, so the canvas has to exist by now.
            ui.notAds = new[] { Notice("NotAds", out notAds) };
            ui.notEnoughCrystals = new[] { Notice("NotEnoughCrystals", out notEnoughCrystals) };
            services = ModeServices.Build(canvas, gm, ui);
        });
        // This frame lets the scene start measure the stored absence, so it runs before the
        // manager is switched off.
        host.Step();
        gm.enabled = false;
        host.ClockFollowsFrames = false;
    }

    private EffectClick Notice(string name, out GameObject go)
    {
        go = new GameObject(name, canvas);
        // Starts hidden, so an active notice in a test means that the game showed it.
        go.SetActive(false);
        return go.AddComponent<EffectClick>();
    }

    public OfflineCashController offline => services.offline;
    public GameObject popup => services.offline.popup!;
    public int Errors => sounds.soundNot.playCount;
    public string StoredMomentText => host.Prefs.GetString(OfflineCashController.OfflineTimeKey, "");

    /// <summary>The application goes to the background, the wall clock moves, and it comes back.</summary>
    public void Away(double seconds)
    {
        // The clock moves only between the two reports, so the absence is exactly the given
        // seconds.
        host.Pause(true);
        host.Clock.Advance(seconds);
        host.Pause(false);
    }

    public void Dispose()
    {
        // Quitting comes before the teardown because the game then records its leaving moment,
        // which a later rig on the same store reads.
        host.Quit();
        host.Dispose();
    }
}
