/*
 * Keeps scheduled notifications in memory and mirrors them to a JSON file that is rewritten whole
 * after each change. Schedule adds to the pending list, and Poll, which the owner must call
 * regularly with the current time, moves due entries to the displayed list and raises the events.
 * Nothing is delivered between polls. The constructor loads the file and sets entries already due
 * aside for the first Poll. Any change to the pending list must be followed by Refresh, which
 * keeps the earliest due time that Poll relies on, and by Save.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Biomus.Engine;

namespace Biomus.Game.Services;

/// <summary>
/// The desktop's notification manager: pending notifications are kept in "notifications.json" in the
/// data folder, so they survive a restart. A notification that falls due while the game runs is
/// delivered into a small tray list (delivered and received events); one that fell due while the game
/// was closed cannot have been shown and is reported as expired at the first poll, then dropped.
/// </summary>
public sealed class FileNotificationService : INotificationService
{
    public const string FileName = "notifications.json";

    private readonly string folder;
    private readonly List<NotificationChannel> channels = new();
    private readonly List<PendingNotification> pending = new();
    private readonly List<GameNotification> displayed = new();
    /// <summary>
    /// Filled by Load and emptied by the first Poll. Save does not write these, so they are not
    /// reported again after a restart.
    /// </summary>
    private readonly List<PendingNotification> expiredAtLoad = new();
    /// <summary>
    /// Earliest delivery time in pending, letting Poll return without a scan. MaxValue stands for
    /// an empty list.
    /// </summary>
    private DateTime nextDue = DateTime.MaxValue;

    public FileNotificationService(string folder, DateTime? now = null)
    {
        this.folder = folder;
        Load(now ?? DateTime.Now);
    }

    /// <summary>Installs the desktop manager for the world, keeping its file in <paramref name="dataFolder"/>.</summary>
    public static FileNotificationService Install(World world, string dataFolder)
    {
        // Uses the world's clock, so what counts as expired at load follows game time rather than
        // the system's.
        var s = new FileNotificationService(dataFolder, world.Clock.Now);
        world.Services.Set<INotificationService>(s);
        return s;
    }

    public string FilePath => Path.Combine(folder, FileName);
    public IReadOnlyList<PendingNotification> PendingNotifications => pending;
    /// <summary>Notifications delivered and not yet dismissed (the tray).</summary>
    public IReadOnlyList<GameNotification> Displayed => displayed;
    public IReadOnlyList<NotificationChannel> Channels => channels;

    public event Action<GameNotification>? NotificationReceived;
    public event Action<PendingNotification>? NotificationDelivered;
    public event Action<PendingNotification>? NotificationExpired;

    /// <summary>
    /// Replaces the channels read from the file instead of adding to them.
    /// </summary>
    public void Initialize(IReadOnlyList<NotificationChannel> list)
    {
        channels.Clear();
        channels.AddRange(list);
        Save();
    }

    public GameNotification? CreateNotification()
    {
        // The first channel is the default for new notifications; null tells the caller that no
        // channel exists yet.
        if (channels.Count == 0) return null;
        return new GameNotification { channelId = channels[0].id };
    }

    public PendingNotification Schedule(GameNotification notification)
    {
        var p = Track(new PendingNotification(notification));
        pending.Add(p);
        Refresh();
        Save();
        return p;
    }

    public void CancelNotification(int? id)
    {
        // Removes every pending entry with this id, and a null id matches entries that have none.
        // When nothing matches, the file is left alone.
        if (pending.RemoveAll(p => p.notification.id == id) == 0) return;
        Refresh();
        Save();
    }

    public void DismissNotification(int? id)
    {
        // Displayed entries play no part in nextDue, so no Refresh is needed.
        if (displayed.RemoveAll(n => n.id == id) > 0) Save();
    }

    public void Poll(DateTime now)
    {
        // Reported here because nobody can subscribe to the events while the constructor is still
        // loading. The list is copied and cleared first, so a handler that calls Poll again does
        // not get the same entries twice.
        if (expiredAtLoad.Count > 0)
        {
            var gone = expiredAtLoad.ToArray();
            expiredAtLoad.Clear();
            foreach (var p in gone) NotificationExpired?.Invoke(p);
        }
        // With entries at 10:00 and 10:05 nextDue is 10:00: a poll at 09:59 stops here, and one at
        // 10:00 delivers the first and moves nextDue to 10:05.
        if (now < nextDue) return;
        // Collected separately because removing from pending inside its own foreach would throw.
        // Entries due in the same poll are delivered in the order of the pending list, not by
        // time.
        var due = new List<PendingNotification>();
        foreach (var p in pending) if (p.notification.deliveryTime <= now) due.Add(p);
        foreach (var p in due) pending.Remove(p);
        displayed.AddRange(due.Select(p => p.notification));
        Refresh();
        Save();
        // Events come last, after the lists and the file are up to date, so handlers can schedule
        // or cancel. The loop runs over the local list, which such calls do not touch.
        foreach (var p in due)
        {
            NotificationDelivered?.Invoke(p);
            NotificationReceived?.Invoke(p.notification);
        }
    }

    private PendingNotification Track(PendingNotification p)
    {
        // Gives the entry a way to have the file rewritten when it changes after scheduling.
        p.changed = Save;
        return p;
    }

    private void Refresh()
    {
        nextDue = DateTime.MaxValue;
        foreach (var p in pending) if (p.notification.deliveryTime < nextDue) nextDue = p.notification.deliveryTime;
    }

    // ---------------- the file ----------------

    private void Load(DateTime now)
    {
        string path = FilePath;
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path))?.AsObject();
            if (root == null) return;
            if (root["channels"] is JsonArray cs)
                foreach (var c in cs)
                    if (c is JsonObject o) channels.Add(ReadChannel(o));
            if (root["pending"] is JsonArray ps)
                foreach (var e in ps)
                {
                    // An entry of the wrong shape is skipped, while a bad value inside a
                    // well-formed one throws and gives up the whole load.
                    if (e is not JsonObject o || o["notification"] is not JsonObject n) continue;
                    // Reschedule is set before Track attaches Save, so restoring it cannot write
                    // out half-loaded lists.
                    var p = new PendingNotification(ReadNotification(n)) { Reschedule = (bool?)o["reschedule"] ?? false };
                    Track(p);
                    if (p.notification.deliveryTime <= now) expiredAtLoad.Add(p);
                    else pending.Add(p);
                }
            if (root["displayed"] is JsonArray ds)
                foreach (var e in ds)
                    if (e is JsonObject o) displayed.Add(ReadNotification(o));
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Pending notifications in {path} could not be read ({e.Message}); starting with none.");
            // Drops whatever was read before the error, so no partial state remains. The file
            // itself stays as it is until the next Save.
            channels.Clear(); pending.Clear(); displayed.Clear(); expiredAtLoad.Clear();
        }
        Refresh();
        // Writes the file without the expired entries.
        if (expiredAtLoad.Count > 0) Save();
    }

    private void Save()
    {
        var root = new JsonObject
        {
            ["channels"] = new JsonArray(channels.Select(c => (JsonNode)WriteChannel(c)).ToArray()),
            ["pending"] = new JsonArray(pending.Select(p => (JsonNode)new JsonObject
            {
                ["reschedule"] = p.Reschedule,
                ["notification"] = WriteNotification(p.notification),
            }).ToArray()),
            ["displayed"] = new JsonArray(displayed.Select(n => (JsonNode)WriteNotification(n)).ToArray()),
        };
        try
        {
            Directory.CreateDirectory(folder);
            string path = FilePath, tmp = path + ".tmp";
            // Written to a temporary file and then moved over the real one, so an interrupted
            // write leaves the previous file whole.
            File.WriteAllText(tmp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write only logs a warning; the lists in memory stay valid and the next Save
            // tries again.
            Debug.LogWarning($"Pending notifications could not be written to {FilePath}: {e.Message}");
        }
    }

    /// <summary>
    /// The delivery time keeps seven decimals, the full precision of DateTime, but no time zone.
    /// ReadNotification must use the same format.
    /// </summary>
    private static JsonObject WriteNotification(GameNotification n) => new()
    {
        ["id"] = n.id,
        ["channel"] = n.channelId,
        ["title"] = n.title,
        ["body"] = n.body,
        ["smallIcon"] = n.smallIcon,
        ["largeIcon"] = n.largeIcon,
        ["data"] = n.data,
        ["badge"] = n.badgeNumber,
        ["deliveryTime"] = n.deliveryTime.ToString("yyyy-MM-ddTHH:mm:ss.fffffff", CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Missing texts become empty and a missing id stays null, but the delivery time is required:
    /// without it ParseExact throws and Load starts with nothing. The time is read as local, so
    /// 09:00 stays 09:00 on the wall clock if the zone changes.
    /// </summary>
    private static GameNotification ReadNotification(JsonObject o) => new()
    {
        id = (int?)o["id"],
        channelId = (string?)o["channel"] ?? "",
        title = (string?)o["title"] ?? "",
        body = (string?)o["body"] ?? "",
        smallIcon = (string?)o["smallIcon"] ?? "",
        largeIcon = (string?)o["largeIcon"] ?? "",
        data = (string?)o["data"] ?? "",
        badgeNumber = (int?)o["badge"] ?? 0,
        deliveryTime = DateTime.SpecifyKind(DateTime.ParseExact((string?)o["deliveryTime"] ?? "",
            "yyyy-MM-ddTHH:mm:ss.fffffff", CultureInfo.InvariantCulture), DateTimeKind.Local),
    };

    /// <summary>
    /// Style and privacy are stored by name, so renaming an enum member makes ReadChannel fall back
    /// to its default for files already written.
    /// </summary>
    private static JsonObject WriteChannel(NotificationChannel c) => new()
    {
        ["id"] = c.id,
        ["name"] = c.name,
        ["description"] = c.description,
        ["showsBadge"] = c.showsBadge,
        ["lights"] = c.lights,
        ["vibrates"] = c.vibrates,
        ["highPriority"] = c.highPriority,
        ["style"] = c.style.ToString(),
        ["privacy"] = c.privacy.ToString(),
        ["vibrationPattern"] = c.vibrationPattern == null ? null : new JsonArray(c.vibrationPattern.Select(v => (JsonNode)v).ToArray()),
    };

    /// <summary>
    /// Missing switches read as false and unrecognised names as Popup and Public. An absent
    /// vibration pattern stays null, distinct from an empty one.
    /// </summary>
    private static NotificationChannel ReadChannel(JsonObject o) => new()
    {
        id = (string?)o["id"] ?? "",
        name = (string?)o["name"] ?? "",
        description = (string?)o["description"] ?? "",
        showsBadge = (bool?)o["showsBadge"] ?? false,
        lights = (bool?)o["lights"] ?? false,
        vibrates = (bool?)o["vibrates"] ?? false,
        highPriority = (bool?)o["highPriority"] ?? false,
        style = Enum.TryParse<NotificationStyle>((string?)o["style"], out var s) ? s : NotificationStyle.Popup,
        privacy = Enum.TryParse<NotificationPrivacy>((string?)o["privacy"], out var p) ? p : NotificationPrivacy.Public,
        vibrationPattern = o["vibrationPattern"] is JsonArray a ? a.Select(v => (int?)v ?? 0).ToArray() : null,
    };
}
