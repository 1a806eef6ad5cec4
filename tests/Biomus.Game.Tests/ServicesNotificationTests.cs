/*
 * Checks the reminder notifications at two levels. The first three tests drive the controller
 * through ServicesRig, whose in-memory service records what is scheduled, cancelled and dismissed;
 * an Away call makes the offline controller measure an absence and set the reminder anew. The last
 * test uses FileNotificationService with a real directory and follows reminders through
 * replacement, restart, delivery and expiry. Delivery times are compared for equality, so the
 * clock must not move between scheduling and comparing.
 */
using Biomus.Engine;
using Biomus.Game.Model.Content;
using Biomus.Game.Services;

namespace Biomus.Game.Tests;

public class ServicesNotificationTests
{
    [Fact]
    public void EveryMeasurementReplacesTheReminderSixToNineHoursAhead()
    {
        using var rig = new ServicesRig();
        var n = rig.notifications;
        // the scene start set one
        var first = Assert.Single(n.pending).notification;
        Assert.Equal(NotificationController.NotificationId, first.id);

        rig.um.upgradeOfflineLength.level = 0; // 30 minutes: raised to 6 hours
        // Thirty seconds are too short for an offer, yet each return replaces the reminder. That
        // makes three scheduled, one at the scene start and one per return, with one pending
        // because the old id is cancelled.
        rig.Away(30);
        rig.Away(30);
        var only = Assert.Single(n.pending);
        Assert.Equal(3, n.scheduled.Count);
        Assert.True(only.Reschedule);
        Assert.Equal(rig.host.Clock.Now.AddMinutes(360), only.notification.deliveryTime);

        // 480 minutes lies inside the bounds of 360 and 540 and passes unchanged, 900 is cut to
        // 540, and index 7 has no entry in this table.
        rig.offline.offlineLengthLevels = new float[] { 30, 480, 900 };
        rig.um.upgradeOfflineLength.level = 1;
        rig.Away(30);
        Assert.Equal(rig.host.Clock.Now.AddMinutes(480), Assert.Single(n.pending).notification.deliveryTime);
        rig.um.upgradeOfflineLength.level = 2; // 15 hours: lowered to 9
        rig.Away(30);
        Assert.Equal(rig.host.Clock.Now.AddMinutes(540), Assert.Single(n.pending).notification.deliveryTime);
        rig.um.upgradeOfflineLength.level = 7; // beyond the table: the last delay stays
        rig.Away(30);
        Assert.Equal(rig.host.Clock.Now.AddMinutes(540), Assert.Single(n.pending).notification.deliveryTime);

        var last = n.pending[0].notification;
        Assert.Equal("Biomus", last.title);
        Assert.Equal("Login now to get the reward!", last.body);
        Assert.Equal(("icon_small", "icon_large", "null"), (last.smallIcon, last.largeIcon, last.data));
        Assert.All(n.cancelled, id => Assert.Equal(NotificationController.NotificationId, id));
    }

    [Fact]
    public void TheFirstControllerSinceInstallationRemindsAfterADayInRussian()
    {
        using var rig = new ServicesRig(language: "Russian", firstRun: true);
        Assert.True(rig.offline.FirstTime);
        // The rig left this key out of the store, so the 0 was written by the game; the default of
        // 1 makes a missing key fail.
        Assert.Equal(0, rig.host.Prefs.GetInt(OfflineCashController.FirstTimeKey, 1));
        rig.Away(30);
        var p = Assert.Single(rig.notifications.pending).notification;
        // 1440 minutes is a full day, so the upper bound of 9 hours does not apply on this path.
        Assert.Equal(rig.host.Clock.Now.AddMinutes(1440), p.deliveryTime);
        Assert.Equal(Texts.In("ru", "offline.reminder"), p.body);

        var channel = Assert.Single(rig.notifications.channels);
        Assert.Equal("com.biomus.game_notification_channel", channel.id);
        Assert.Equal(("Default Game Channel", "Generic notifications"), (channel.name, channel.description));
        Assert.True(channel.showsBadge && channel.vibrates && !channel.lights && !channel.highPriority);
        Assert.Equal((NotificationStyle.Popup, NotificationPrivacy.Public), (channel.style, channel.privacy));
        Assert.Null(channel.vibrationPattern);
    }

    [Fact]
    public void ANotificationArrivingWhileTheGameRunsIsDismissedAndLogged()
    {
        using var rig = new ServicesRig();
        var c = rig.services.notifications;
        c.debug = true;
        // Arrive raises the delivered event and then the received one, so id 7 needs no earlier
        // scheduling.
        rig.notifications.Arrive(new GameNotification { id = 7, title = "T", body = "B", data = "D", badgeNumber = 2 });
        Assert.Equal(new int?[] { 7 }, rig.notifications.dismissed);
        // The texts must occur in the log as written, spelling included; each is also the failure
        // message, so the missing one is named.
        foreach (var line in new[] { "Notification Recieve!", "Notification Delivered!", "Id: 7", "BadgeNumber: 2", "Title: T", "Body: B", "Data: D" })
            Assert.True(rig.host.Log.Contains(line), line);

        rig.notifications.Expire(new PendingNotification(new GameNotification { id = 9 }));
        Assert.True(rig.host.Log.Contains("Notification Expired! Id: 9"));

        // CreateNotification now returns null, which the controller must log without scheduling
        // anything.
        rig.notifications.refuseToCreate = true;
        int before = rig.notifications.scheduled.Count;
        rig.Away(30);
        Assert.Equal(before, rig.notifications.scheduled.Count);
        Assert.True(rig.host.Log.Contains("Notification is NULL!"));
    }

    [Fact]
    public void TheDesktopManagerKeepsOnePendingReminderInItsFileAndDeliversIntoTheTray()
    {
        string dir = Path.Combine(Path.GetTempPath(), "biomus-notif-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost())
            {
                var svc = FileNotificationService.Install(host.World, dir);
                NotificationController c = null!;
                host.Build(() => c = new GameObject("N").AddComponent<NotificationController>());
                // Both calls use the controller's fixed id, so the second, due in 360 minutes,
                // replaces the first.
                c.MakeNotification("Biomus", "one", 60, true, "icon_small", "icon_large", "null");
                c.MakeNotification("Biomus", "two", 360, true, "icon_small", "icon_large", "null");
                Assert.Equal("two", Assert.Single(svc.PendingNotifications).notification.body);

                // a restart reads the same pending reminder back
                var again = new FileNotificationService(dir, host.Clock.Now);
                var p = Assert.Single(again.PendingNotifications);
                Assert.Equal(("two", NotificationController.NotificationId, true), (p.notification.body, p.notification.id, p.Reschedule));
                Assert.Equal(host.Clock.Now.AddMinutes(360), p.notification.deliveryTime);
                Assert.Equal("com.biomus.game_notification_channel", Assert.Single(again.Channels).id);

                // the reminder falls due while the game runs: delivered, then dismissed from the tray
                host.Clock.Advance(TimeSpan.FromMinutes(361));
                // The clock stands one minute past the due time, and this frame lets the service
                // notice it.
                host.Step();
                Assert.Empty(svc.PendingNotifications);
                Assert.Empty(svc.Displayed);
                host.Quit();
            }

            // one that fell due while the game was closed is reported expired and dropped
            using (var host = new HeadlessHost())
            {
                var svc = FileNotificationService.Install(host.World, dir);
                svc.Initialize(new[] { NotificationController.MakeChannel("x") });
                svc.Schedule(new GameNotification { id = 5, deliveryTime = host.Clock.Now.AddMinutes(1) });
                // This instance starts one minute after id 5 fell due. The handler is attached
                // after construction and still gets the expiry, because Poll raises it.
                var later = new FileNotificationService(dir, host.Clock.Now.AddMinutes(2));
                var expired = new List<int?>();
                later.NotificationExpired += e => expired.Add(e.notification.id);
                later.Poll(host.Clock.Now.AddMinutes(2));
                Assert.Equal(new int?[] { 5 }, expired);
                Assert.Empty(later.PendingNotifications);
                // Read with a clock before the due time, an entry still in the file would count as
                // pending, so this shows that the drop was saved.
                Assert.Empty(new FileNotificationService(dir, host.Clock.Now).PendingNotifications);
            }
        }
        finally
        {
            // Runs after a failed assertion too, when the directory may not have been made yet.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
