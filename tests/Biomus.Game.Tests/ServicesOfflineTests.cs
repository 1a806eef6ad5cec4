/*
 * Checks what the offline earnings controller offers after an absence, how the offer is collected
 * and what stays in the saved prefs. Tests build a ServicesRig, send the application away and
 * back, and read the controller and its popup; the last three build their own HeadlessHost to
 * cover a controller that was not handed over and the whole Bio scene. Two saved values carry the
 * state between runs: the moment of leaving, and the time away held by an offer not yet collected.
 */
using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Content;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Services;
using Biomus.Game.Shell;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Tests;

public class ServicesOfflineTests
{
    /// <summary>
    /// The limit is exclusive: 120 s away gives no popup, 121 s does.
    /// </summary>
    [Theory]
    [InlineData(119, false)]
    [InlineData(120, false)]
    [InlineData(121, true)]
    public void OnlyAnAbsenceOfMoreThanTwoMinutesIsOffered(double seconds, bool offered)
    {
        using var rig = new ServicesRig();
        rig.Away(seconds);
        Assert.Equal(offered, rig.popup.ActiveSelf);
        if (!offered) return;
        // 121 s of 10 cells a second at the level-0 share (10 %)
        Assert.Equal(121f * 10f * 0.10f, rig.offline.OfflineMoney, 3);
        Assert.Equal(NumberFormat.MoneyInto(new(), 121f, "{0:F1}").ToString(), rig.offline.totalTxt!.text);
        Assert.Equal("10%", rig.offline.maxOfflineCellsTxt!.text);
        Assert.Equal(NumberFormat.HoursInto(new(), 121f).ToString(), rig.offline.offlineTimeTxt!.text);
    }

    /// <summary>
    /// The first row reads the last entry of both tables below: 20 % of 10 cells over 120 minutes
    /// is 7200 s * 2 = 14400. The second row lies outside both and falls back to 10 % and 60
    /// minutes, which gives 3600; the 60 is a default of its own, not the first entry, 30.
    /// </summary>
    [Theory]
    // share level, length level -> share %, paid minutes
    [InlineData(5, 3, 20f, 120f)]
    [InlineData(99, 99, 10f, 60f)]
    public void EarningsUseTheExtrasLevelsAndTheDefaultsBeyondTheTables(int shareLevel, int lengthLevel, float share, float maxMinutes)
    {
        using var rig = new ServicesRig();
        rig.offline.offlineMaxLevels = new float[] { 10, 12, 14, 16, 18, 20 };
        rig.offline.offlineLengthLevels = new float[] { 30, 60, 90, 120 };
        rig.um.upgradeOfflineMax.level = shareLevel;
        rig.um.upgradeOfflineLength.level = lengthLevel;

        // Ten hours exceed both paid lengths, so the amount is capped while the popup still shows
        // the full time away.
        rig.Away(10 * 3600);

        Assert.True(rig.popup.ActiveSelf);
        float expected = maxMinutes * 60f * (10f * (share / 100f));
        Assert.Equal(expected, rig.offline.OfflineMoney, 2);
        Assert.Equal("10:00:00", rig.offline.offlineTimeTxt!.text);
        Assert.Equal(NumberFormat.HoursInto(new(), maxMinutes * 60f).ToString(), rig.offline.maxOfflineTimeTxt!.text);
        // The cast binds before the division, so 120 gives a whole 2.
        Assert.StartsWith(((int)maxMinutes / 60).ToString(), rig.offline.maxOfflineTimeTxt.text);
        Assert.Equal(share.ToString("F0") + "%", rig.offline.maxOfflineCellsTxt!.text);
        // The popup promises 2.5 times the offer for a video and 3 times for crystals, the same
        // factors the collections pay.
        Assert.Equal(NumberFormat.MoneyInto(new(), expected * 2.5f, "{0:F1}").ToString(), rig.offline.adsMuch!.text);
        Assert.Equal(NumberFormat.MoneyInto(new(), expected * 3f, "{0:F1}").ToString(), rig.offline.cryMuch!.text);
    }

    [Fact]
    public void TheSceneStartMeasuresFromTheStoredMomentAndTheOfferKeepsItsTimeAway()
    {
        // The rig below gets no start of its own, so the hour comes out right only while the
        // host's default clock begins at this same moment.
        var start = new DateTime(2026, 3, 10, 12, 0, 0);
        using var rig = new ServicesRig(before: p =>
            p.SetString(OfflineCashController.OfflineTimeKey, StoredMoment.Encode(start.AddHours(-1), TimeZoneInfo.Local)));
        Assert.True(rig.popup.ActiveSelf);
        // The upper bound leaves room for the first frame, during which the clock may still move.
        Assert.InRange(rig.offline.Difference.TotalSeconds, 3600, 3601);
        // the offer holds the hour; the leaving moment follows the running game again
        Assert.InRange(rig.host.Prefs.GetDouble(OfflineCashController.PendingKey), 3600, 3601);
        Assert.Equal(StoredMoment.Encode(rig.host.Clock.Now), rig.StoredMomentText);
        // The held time has to go with the offer, or the next start would add the hour to its own
        // absence.
        rig.offline.CollectMoney();
        Assert.False(rig.host.Prefs.HasKey(OfflineCashController.PendingKey));
    }

    [Fact]
    public void AnOfferLeftUnansweredAtQuitIsOfferedAgainWithoutTheTimeTheGameRan()
    {
        var start = new DateTime(2026, 3, 10, 12, 0, 0);
        var prefs = new MemoryPrefs();
        double offered;
        using (var first = new ServicesRig(prefs: prefs, start: start, before: p =>
        {
            // A rig that is handed a store skips its default balance, so the crystals are set
            // here.
            p.SetInt(BioGameManager.CrystalsKey, 10);
            p.SetString(OfflineCashController.OfflineTimeKey, StoredMoment.Encode(start.AddHours(-1), TimeZoneInfo.Local));
        }))
        {
            Assert.True(first.popup.ActiveSelf);
            // Read inside the block, because its end quits the game and disposes the world.
            offered = first.offline.OfflineMoney;
            first.host.Clock.Advance(12 * 60); // twelve minutes of play with the popup open, then a quit
        }
        // back 15 s later: the hour and the 15 s, not the twelve minutes the game ran
        using var next = new ServicesRig(prefs: prefs, start: start.AddMinutes(12).AddSeconds(15));
        Assert.True(next.popup.ActiveSelf);
        // The quit stored 12:12:00 and this run starts at 12:12:15, so the held 3600 s plus 15 s
        // give 3615.
        Assert.InRange(next.offline.Difference.TotalSeconds, 3615, 3616);
        Assert.Equal("1:00:15", next.offline.offlineTimeTxt!.text);
        // Equality is allowed because time beyond the paid length adds nothing to the amount.
        Assert.True(next.offline.OfflineMoney >= offered);
    }

    /// <summary>
    /// The texts are no number, a negative number, and one of 23 digits that does not fit a 64-bit
    /// integer. Each must end as zero time away, with no exception in the log.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("-1")]
    [InlineData("99999999999999999999999")]
    public void AnUnreadableStoredMomentCountsAsNoAbsence(string stored)
    {
        using var rig = new ServicesRig(before: p => p.SetString(OfflineCashController.OfflineTimeKey, stored));
        Assert.False(rig.popup.ActiveSelf);
        Assert.Equal(TimeSpan.Zero, rig.offline.Difference);
        Assert.DoesNotContain(rig.host.Log.Entries, e => e.text.Contains("Exception"));
    }

    [Fact]
    public void AClockSetBackOffersNothing()
    {
        using var rig = new ServicesRig();
        rig.host.Pause(true);
        rig.host.Clock.Advance(-3 * 3600);
        rig.host.Pause(false);
        Assert.False(rig.popup.ActiveSelf);
        // The difference keeps its negative sign, about minus three hours, and so stays under the
        // two-minute limit.
        Assert.True(rig.offline.Difference < TimeSpan.Zero);
        Assert.Equal(0f, rig.offline.OfflineMoney);
    }

    [Fact]
    public void TheThreeCollectionsPayRecordTheMomentAndReport()
    {
        using var rig = new ServicesRig();

        // plain: the amount as offered
        rig.Away(1000);
        // 1000 s at 10 cells and 10 % offer 1000. The balances checked below are running sums:
        // 1000, then 4000 after the triple, then 6500 after the 2.5 times.
        double offered = rig.offline.OfflineMoney;
        rig.offline.CollectMoney();
        Assert.False(rig.popup.ActiveSelf);
        Assert.Equal(offered, rig.gm.Money, 2);
        Assert.Equal(StoredMoment.Encode(rig.host.Clock.Now), rig.StoredMomentText);

        // crystals: triple for 5 of the 10 crystals
        rig.Away(1000);
        rig.offline.CollectForCrystals();
        Assert.Equal(offered * 4f, rig.gm.Money, 2);
        Assert.Equal(5, rig.gm.Crystalls);
        Assert.Contains("CRYSTALS_EXTRAOFFLINE", rig.analytics.Names);

        // the video grant: 2.5 times, and it leaves the reward event
        rig.Away(1000);
        // Subscribed by hand, as no video plays here. The handler must remove itself, or the next
        // reward would run it again.
        AdsManager.OnRewardedVideoShown += rig.offline.AfterAdsDouble;
        rig.offline.AfterAdsDouble();
        Assert.False(AdsManager.IsSubscribed(rig.offline.AfterAdsDouble));
        Assert.False(rig.popup.ActiveSelf);
        Assert.Equal(offered * 6.5f, rig.gm.Money, 1);
        Assert.Contains("ADS_EXTRAOFFLINE", rig.analytics.Names);
    }

    [Fact]
    public void RefusedCollectionsKeepThePopupWithTheirNotice()
    {
        // This runs after the rig has set 10 crystals and replaces them with 4, one short of the
        // price of 5.
        using var rig = new ServicesRig(before: p => p.SetInt(BioGameManager.CrystalsKey, 4));
        rig.Away(1000);
        string moment = rig.StoredMomentText;

        rig.offline.CollectForCrystals();
        Assert.True(rig.popup.ActiveSelf);
        Assert.True(rig.notEnoughCrystals.ActiveSelf);
        Assert.Equal(4, rig.gm.Crystalls);

        // no ad provider: no video, the no-video notice, no grant waiting
        rig.offline.CollectForAds();
        Assert.True(rig.popup.ActiveSelf);
        Assert.True(rig.notAds.ActiveSelf);
        Assert.False(AdsManager.IsSubscribed(rig.offline.AfterAdsDouble));

        // One error sound for each refusal. Money and moment are unchanged, so the offer stays
        // open to the free collection.
        Assert.Equal(2, rig.Errors);
        Assert.Equal(0f, rig.gm.Money);
        Assert.Equal(moment, rig.StoredMomentText);
    }

    [Fact]
    public void ReportsWhileAVideoPlaysAreIgnoredUntilTenGameSecondsAfterTheLast()
    {
        using var rig = new ServicesRig();
        // Gives the check below a known moment that an ignored report must leave alone.
        rig.offline.SetOfflineTime();
        string before = rig.StoredMomentText;

        rig.gm.PauseOfflineForVideo();
        rig.Away(3600);
        Assert.False(rig.popup.ActiveSelf);
        Assert.Equal(before, rig.StoredMomentText);
        Assert.True(rig.offline.IsAds);

        // Run moves game time but not the wall clock in this rig: 9.5 s stay under the ten, 10.5 s
        // pass them, and the absence remains 3600 s.
        rig.host.Run(9.5f);
        Assert.True(rig.offline.IsAds);
        rig.host.Run(1f);
        Assert.False(rig.offline.IsAds);

        // the handling is back: the hour (and more) since the recorded moment is offered now
        rig.host.Clock.Advance(10);
        // A return with no new leaving report is enough to measure: the 3600 s of Away plus these
        // 10 s give 3610.
        rig.host.Pause(false);
        Assert.True(rig.popup.ActiveSelf);
        Assert.InRange(rig.offline.Difference.TotalSeconds, 3610, 3612);
    }

    [Fact]
    public void ReturningWhileThePopupIsOpenOffersNoSecondPopupAndKeepsTheMoment()
    {
        using var rig = new ServicesRig();
        rig.Away(600);
        double offered = rig.offline.OfflineMoney;
        string moment = rig.StoredMomentText;
        int reminders = rig.notifications.scheduled.Count;

        // With the popup open, neither leaving nor returning may measure; a new amount or moment
        // would replace the offer on the screen.
        rig.Away(5000);
        Assert.Equal(offered, rig.offline.OfflineMoney);
        Assert.Equal(moment, rig.StoredMomentText);
        Assert.Equal(reminders, rig.notifications.scheduled.Count);

        // quitting with the popup open records now: the offer keeps its own time away
        rig.host.Quit();
        // Unlike a mere return, quitting writes the current moment, and the 600 s of the open
        // offer are saved apart from it.
        Assert.Equal(StoredMoment.Encode(rig.host.Clock.Now), rig.StoredMomentText);
        Assert.InRange(rig.host.Prefs.GetDouble(OfflineCashController.PendingKey), 600, 601);
    }

    [Fact]
    public void QuittingAndTheModeSwitchRecordTheMoment()
    {
        using var rig = new ServicesRig();
        rig.host.Clock.Advance(50);
        // a mode-switch button (with no scene to load) records the moment of leaving
        var button = new GameObject("Switch").AddComponent<LoadLevelOnClick>();
        button.OnClick();
        Assert.Equal(StoredMoment.Encode(rig.host.Clock.Now), rig.StoredMomentText);
        // Without this second advance, the moment stored by the button would already satisfy the
        // check after the quit.
        rig.host.Clock.Advance(50);
        rig.host.Quit();
        Assert.Equal(StoredMoment.Encode(rig.host.Clock.Now), rig.StoredMomentText);
    }

    [Fact]
    public void TheControllerIsFoundWhenTheSceneDidNotHandItOver()
    {
        using var host = new HeadlessHost();
        // Ten minutes are over the limit of two, so an offer is due once the controller is found.
        host.Prefs.SetString(OfflineCashController.OfflineTimeKey, StoredMoment.Encode(host.Clock.Now.AddMinutes(-10)));
        BioGameManager gm = null!;
        OfflineCashController c = null!;
        host.Build(() =>
        {
            new GameObject("Upgrades").AddComponent<BioUpgradeManager>();
            gm = new GameObject("Game").AddComponent<BioGameManager>();
            var canvas = new GameObject("PopupCanvas");
            canvas.AddComponent<UIRoot>();
            c = OfflinePopup.Build(canvas).controller;
        });
        host.Step();
        // Nothing above assigned offlineController, so the game manager must have got it by
        // itself.
        Assert.Same(c, gm.offlineController);
        Assert.True(c.PopupShowing);
        // the extras' buttons read this controller's tables by these field names
        Assert.Same(c.offlineMaxLevels, typeof(OfflineCashController).GetField("offlineMaxLevels")!.GetValue(gm.offlineController));
        Assert.Same(c.offlineLengthLevels, typeof(OfflineCashController).GetField("offlineLengthLevels")!.GetValue(gm.offlineController));
        host.Quit();
    }

    [Fact]
    public void TheBioSceneWithTheServicesOffersTheEarningsWhenItStarts()
    {
        using var host = new HeadlessHost();
        host.Prefs.SetString(OfflineCashController.OfflineTimeKey, StoredMoment.Encode(host.Clock.Now.AddHours(-2)));
        host.Prefs.SetInt("Upgrade0_0_0", 1); // past the tutorial
        var notifications = new RecordingNotificationService();
        // Set before the scene loads, since the reminder counted below is scheduled as the scene
        // starts.
        host.World.Services.Set<INotificationService>(notifications);
        host.Register(BioScene.Name, w =>
        {
            BioScene.Build(w, Fixtures.Small());
            var r = BioScene.Last!;
            // Needs the canvas, game manager and screen made by BioScene.Build, so the order of
            // the two calls matters.
            ModeServices.Build(GameObject.Find("PopupCanvas")!, r.gameManager, r.ui);
        });
        host.Load(BioScene.Name);
        host.Step();
        var offline = ModeServices.Last!.offline;
        Assert.Same(offline, BioScene.Last!.gameManager.offlineController);
        Assert.True(offline.PopupShowing);
        Assert.Single(notifications.pending);

        double before = BioScene.Last.gameManager.Money;
        double offered = offline.OfflineMoney;
        host.Run(PopupGuard.Seconds); // it opened by itself: its first moment lets taps through
        host.TapWidget(ModeServices.Last.offlinePopup.btnCollect!.GetComponent<Widget>()!);
        Assert.False(offline.PopupShowing);
        // The game manager keeps running here, unlike in the rig, so the balance may grow by
        // somewhat more than the offer.
        Assert.InRange(BioScene.Last.gameManager.Money - before, offered, offered + 100f);
        host.Quit();
    }

    [Fact]
    public void EscAnswersTheOfflinePopupWithTheFreeCollection()
    {
        using var host = new HeadlessHost();
        host.Prefs.SetString(OfflineCashController.OfflineTimeKey, StoredMoment.Encode(host.Clock.Now.AddHours(-2)));
        host.Prefs.SetInt("Upgrade0_0_0", 1); // past the tutorial
        // Fifty crystals would cover the paid collection, so an unchanged count shows that Esc
        // took the free one.
        host.Prefs.SetInt(BioGameManager.CrystalsKey, 50);
        host.Register(BioScene.Name, w =>
        {
            BioScene.Build(w, Fixtures.Small());
            var r = BioScene.Last!;
            ModeServices.Build(GameObject.Find("PopupCanvas")!, r.gameManager, r.ui);
        });
        host.Load(BioScene.Name);
        host.Step();
        var offline = ModeServices.Last!.offline;
        var gm = BioScene.Last!.gameManager;
        Assert.True(offline.PopupShowing);
        double before = gm.Money, offered = offline.OfflineMoney;
        int crystals = gm.Crystalls;

        // There is no wait for PopupGuard.Seconds as in the tap test: back is answered even in the
        // popup's first moment.
        ViewInput.Current.RaiseBack();
        host.Step();
        Assert.False(offline.PopupShowing);
        Assert.InRange(gm.Money - before, offered, offered + 100f);
        Assert.Equal(crystals, gm.Crystalls);
        host.Quit();
    }
}
