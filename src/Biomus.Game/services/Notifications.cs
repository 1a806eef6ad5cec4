using System.Globalization;
using Biomus.Engine;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Services;

/// <summary>A notification channel as the platform registers it.</summary>
public sealed class NotificationChannel
{
    public string id = "";
    public string name = "";
    public string description = "";
    public bool showsBadge;
    public bool lights;
    public bool vibrates;
    public bool highPriority;
    public NotificationStyle style = NotificationStyle.Popup;
    public NotificationPrivacy privacy = NotificationPrivacy.Public;
    /// <summary>Vibration pattern in milliseconds; null for the platform's default.</summary>
    public int[]? vibrationPattern;
}

public enum NotificationStyle { None = 0, Popup = 1 }
public enum NotificationPrivacy { Private = 0, Public = 1, Secret = 2 }

/// <summary>One notification: what it shows and when it is delivered.</summary>
public sealed class GameNotification
{
    public int? id;
    public string channelId = "";
    public string title = "";
    public string body = "";
    public string smallIcon = "";
    public string largeIcon = "";
    public string data = "";
    public int badgeNumber;
    /// <summary>Local date and time of delivery.</summary>
    public DateTime deliveryTime;
}

/// <summary>A scheduled notification kept by the platform's manager until it is delivered or cancelled.</summary>
public sealed class PendingNotification
{
    private bool reschedule;
    internal Action? changed;

    public PendingNotification(GameNotification notification) { this.notification = notification; }

    public GameNotification notification { get; }

    /// <summary>The manager schedules the entry again when the game returns, so it stays pending.</summary>
    public bool Reschedule
    {
        get => reschedule;
        set
        {
            if (reschedule == value) return;
            reschedule = value;
            changed?.Invoke();
        }
    }
}

/// <summary>
/// The platform's local notifications: channels, scheduling, the pending list, cancelling and
/// dismissing by identifier, and the three events the game listens to.
/// </summary>
public interface INotificationService
{
    void Initialize(IReadOnlyList<NotificationChannel> channels);
    /// <summary>A new notification on the default channel, or null when the manager cannot make one.</summary>
    GameNotification? CreateNotification();
    PendingNotification Schedule(GameNotification notification);
    IReadOnlyList<PendingNotification> PendingNotifications { get; }
    /// <summary>Cancels every pending notification with this identifier (null: the ones without an identifier).</summary>
    void CancelNotification(int? id);
    /// <summary>Removes a displayed notification from the tray.</summary>
    void DismissNotification(int? id);
    /// <summary>Hands over whatever has fallen due by <paramref name="now"/> (managers that deliver on their own do nothing).</summary>
    void Poll(DateTime now);

    /// <summary>A notification arrived while the game runs.</summary>
    event Action<GameNotification>? NotificationReceived;
    /// <summary>A pending notification was delivered.</summary>
    event Action<PendingNotification>? NotificationDelivered;
    /// <summary>A pending notification expired without being shown.</summary>
    event Action<PendingNotification>? NotificationExpired;
}

/// <summary>
/// Schedules the game's reminder through the platform's notification manager: registers the game's one
/// channel, gives every notification the identifier 1000001 so that a new reminder replaces the pending
/// one, and dismisses a notification that arrives while the game runs.
/// </summary>
public sealed class NotificationController : Component
{
    public const int NotificationId = 1000001;
    public const string ChannelSuffix = "_notification_channel";

    /// <summary>The controller of the current world once it has initialised, or null.</summary>
    public static NotificationController? Instance => ModeContext.Current.Live<NotificationController>();

    /// <summary>The platform's notification manager; the world's service when not set.</summary>
    public INotificationService? gnm;
    public bool debug;
    private bool isInitialized;
    private bool initCalled;
    private string channelId = "";
    private INotificationService? subscribed;

    public bool IsInitialized => isInitialized;
    public string ChannelId => channelId;

    protected override void OnEnable()
    {
        if (!initCalled) InitManager();
        var m = gnm;
        if (m == null) return;
        m.NotificationReceived += OnNotificationRecieve;
        m.NotificationDelivered += OnNotificationDelivered;
        m.NotificationExpired += OnNotificationExpired;
        subscribed = m;
    }

    protected override void OnDisable()
    {
        var m = subscribed;
        if (m == null) return;
        m.NotificationReceived -= OnNotificationRecieve;
        m.NotificationDelivered -= OnNotificationDelivered;
        m.NotificationExpired -= OnNotificationExpired;
        subscribed = null;
    }

    protected override void OnDestroy()
    {
        Dependencies.Remove(this);
    }

    protected override void Update() => subscribed?.Poll(Clock.Now);

    private void InitManager()
    {
        initCalled = true;
        Dependencies.Cache(this);
        channelId = Device.Current.ApplicationId + ChannelSuffix;
        gnm ??= World.Services.Get<INotificationService>();
        if (gnm == null) return;
        gnm.Initialize(new[] { MakeChannel(channelId) });
        isInitialized = true;
    }

    /// <summary>The game's one channel.</summary>
    public static NotificationChannel MakeChannel(string id) => new()
    {
        id = id,
        name = "Default Game Channel",
        description = "Generic notifications",
        showsBadge = true,
        lights = false,
        vibrates = true,
        highPriority = false,
        style = NotificationStyle.Popup,
        privacy = NotificationPrivacy.Public,
        vibrationPattern = null,
    };

    public void MakeNotification(string title, string text, float timeInMinutes, bool resheduleNotification,
        string small_icon, string large_icon, string data) =>
        _MakeNotification(title, text, timeInMinutes, resheduleNotification, small_icon, large_icon, data);

    private void _MakeNotification(string title, string text, float timeInMinutes, bool resheduleNotification,
        string small_icon, string large_icon, string data)
    {
        var n = gnm?.CreateNotification();
        if (gnm == null || n == null)
        {
            if (debug) Debug.Log("Notification is NULL!");
            return;
        }
        n.id = NotificationId;
        n.title = title;
        n.body = text;
        n.smallIcon = small_icon;
        n.largeIcon = large_icon;
        n.data = data;
        n.deliveryTime = Clock.Now.AddMinutes(timeInMinutes);
        if (resheduleNotification) CheckScheduledNotifications(NotificationId);
        var pending = gnm.Schedule(n);
        pending.Reschedule = true;
        if (debug) Debug.Log("Notification add: time: " + n.deliveryTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + "|channel: " + channelId);
    }

    /// <summary>Cancels every pending notification whose identifier equals <paramref name="checkId"/>.</summary>
    public void CheckScheduledNotifications(int? checkId = null)
    {
        if (gnm == null) return;
        var pending = gnm.PendingNotifications.ToArray();
        foreach (var p in pending)
        {
            if (p.notification.id != checkId) continue;
            gnm.CancelNotification(p.notification.id);
            if (debug) Debug.Log("CancelNotification! ID = " + p.notification.id);
        }
    }

    /// <summary>Debug: a test notification 0.2 minutes from now.</summary>
    public void MakeTestNotification() =>
        MakeNotification(Device.Current.ApplicationName, Texts.In(Texts.Russian, "notification.test"), 0.2f, true, "icon_small", "icon_large", "null");

    private void OnNotificationRecieve(GameNotification n)
    {
        if (debug)
        {
            Debug.Log("Notification Recieve!");
            LogLines(n);
        }
        gnm?.DismissNotification(n.id);
    }

    private void OnNotificationDelivered(PendingNotification p)
    {
        if (!debug) return;
        Debug.Log("Notification Delivered!");
        LogLines(p.notification);
    }

    private void OnNotificationExpired(PendingNotification p)
    {
        if (debug) Debug.Log("Notification Expired! Id: " + p.notification.id);
    }

    private static void LogLines(GameNotification n)
    {
        Debug.Log("Id: " + n.id);
        Debug.Log("BadgeNumber: " + n.badgeNumber);
        Debug.Log("Title: " + n.title);
        Debug.Log("Body: " + n.body);
        Debug.Log("Data: " + n.data);
    }
}
