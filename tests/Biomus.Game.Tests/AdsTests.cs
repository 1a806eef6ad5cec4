/*
 * Checks the ads facade, its two providers, the rewarded video controller and the local desktop
 * network from request to reward. Most tests build a rig, complete or fail a load by hand, make a
 * request through the static facade or controller, and then step or run the host to let waits and
 * timers pass. Rewards reach the game through a static event, so the grant handlers unsubscribe
 * themselves and the tests count how often they ran. Time limits are checked just before and just
 * after they expire, and tests that freeze Time.timeScale restore it in a finally block because it
 * is global.
 */
using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Content;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Navigation;

namespace Biomus.Game.Tests;

public class AdsFacadeTests
{
    /// <summary>
    /// The rig's first step has already made the provider request an interstitial; completing it
    /// here lets the first show succeed.
    /// </summary>
    private static AdsRig ReadyRig()
    {
        var rig = new AdsRig();
        rig.net.Interstitial.CompleteLoad();
        return rig;
    }

    /// <summary>Closes the interstitial on screen; the provider loads the next one, which the fake completes.</summary>
    private static void CloseAndReload(AdsRig rig)
    {
        // Interstitial is read afresh on the next line, because closing makes the provider create
        // another ad.
        rig.net.Interstitial.Close();
        rig.net.Interstitial.CompleteLoad();
    }

    /// <summary>
    /// Timeline in game seconds: shown at 0, dropped at 10, instant show at 30, still blocked at
    /// 59.5, open again at 60.1. That makes three shows in total.
    /// </summary>
    [Fact]
    public void PacedInterstitialsAreOnePerPauseAndInstantOnesBypassIt()
    {
        using var rig = ReadyRig();

        AdsManager.ShowInterstitial(false);              // the first paced request shows at once
        Assert.Equal(1, rig.net.interstitialShows);
        Assert.False(AdsManager.canShowInterstitial);
        CloseAndReload(rig);

        rig.host.Run(10f);
        AdsManager.ShowInterstitial(false);              // 10 s later: dropped, not queued
        Assert.Equal(1, rig.net.interstitialShows);

        rig.host.Run(20f);
        AdsManager.ShowInterstitial(true);               // instant: shown, the pause is left as it is
        Assert.Equal(2, rig.net.interstitialShows);
        Assert.True(rig.host.Log.Contains("AdsManager ShowInterstitial! Instant!"));
        CloseAndReload(rig);

        // 10 + 20 + 29.5 = 59.5. Had the instant show at 30 restarted the pause, it would still be
        // closed after the next 0.6 s.
        rig.host.Run(29.5f);                             // 59.5 s after the first
        Assert.False(AdsManager.canShowInterstitial);
        rig.host.Run(0.6f);
        Assert.True(AdsManager.canShowInterstitial);
        Assert.True(rig.host.Log.Contains("AdsManager Can Show Interstitial!"));
        AdsManager.ShowInterstitial(false);
        Assert.Equal(3, rig.net.interstitialShows);
    }

    [Fact]
    public void ThePauseRunsOnGameTimeAndStandsStillWhileTheGameIsPaused()
    {
        using var rig = ReadyRig();
        AdsManager.ShowInterstitial(false);
        Time.timeScale = 0f;
        try
        {
            // Five times the length of the pause goes by, but at time scale 0 none of it counts.
            rig.host.Run(300f, 0.5f);
            Assert.False(AdsManager.canShowInterstitial);
        }
        finally { Time.timeScale = 1f; }
        // The full pause is still due after the freeze, hence a little over 60 s.
        rig.host.Run(60.1f, 0.5f);
        Assert.True(AdsManager.canShowInterstitial);
    }

    [Fact]
    public void AnInterstitialThatIsNotReadyStillStartsThePauseAndIsRequestedAgain()
    {
        // No load is completed here, so the provider holds a requested but unready interstitial.
        using var rig = new AdsRig();
        int created = rig.net.interstitials.Count;
        AdsManager.ShowInterstitial(false);
        Assert.Equal(0, rig.net.interstitialShows);
        Assert.False(AdsManager.canShowInterstitial);
        // Exactly one more ad was created, by the failed show itself, since no frame has been
        // stepped since the count was taken.
        Assert.Equal(created + 1, rig.net.interstitials.Count);
        Assert.True(rig.host.Log.Contains("Interstitial is not ready yet."));
        Assert.True(rig.host.Log.Contains("Try To Load Interstitial Banner..."));
    }

    [Fact]
    public void BeforeAProviderRegistersAndAfterANewFacadeEverythingIsIgnored()
    {
        // This test builds its own host instead of a rig, so it has to reset the static facade
        // itself, here and in the finally block.
        AdsManager.ResetState();
        var host = new HeadlessHost();
        try
        {
            var net = new FakeAdNetwork();
            host.Build(() => new GameObject("Ads").AddComponent<AdsManager>());
            // With no provider registered these calls must return quietly; an exception here would
            // fail the test.
            AdsManager.ShowInterstitial(true);
            AdsManager.ShowRewarded();
            Assert.False(AdsManager.IsRewardedAvailable());
            Assert.False(AdsManager.isInit);

            var provider = new GameObject("Provider").AddComponent<NetworkAdsProvider>();
            // Set before the step that starts the provider, so its first requests go to this
            // network. No IAdNetwork service is registered here.
            provider.network = net;
            host.Step();
            net.Rewarded.CompleteLoad();
            Assert.True(AdsManager.isInit);
            Assert.True(AdsManager.IsRewardedAvailable());

            // a scene load brings a new facade: back to nothing until a provider registers again
            host.Build(() => new GameObject("Ads2").AddComponent<AdsManager>());
            // The video loaded above is still ready in the fake network, so the false results and
            // the zero shows come from the facade having lost its provider.
            Assert.False(AdsManager.isInit);
            Assert.False(AdsManager.IsRewardedAvailable());
            AdsManager.ShowRewarded();
            Assert.Equal(0, net.rewardedShows);
        }
        finally
        {
            host.Dispose();
            AdsManager.ResetState();
        }
    }

    /// <summary>
    /// Rotation and orientation are judged together. As the row notes say, orientation 2 is
    /// landscape and 1 portrait: landscape at rotation 0 and portrait at rotation 1 both mean a
    /// device that is naturally wide, which gets the Leaderboard. The two opposite pairs mean a
    /// naturally tall one.
    /// </summary>
    [Theory]
    [InlineData(0, 2, BannerSize.Leaderboard)]   // a tablet: landscape when upright
    [InlineData(1, 1, BannerSize.Leaderboard)]   // the same tablet turned to portrait
    [InlineData(0, 1, BannerSize.Standard)]      // a phone
    [InlineData(1, 2, BannerSize.Standard)]      // the phone turned to landscape
    public void TheBannerSizeFollowsTheNaturalOrientation(int rotation, int orientation, BannerSize expected)
    {
        var display = new FixedDisplay(rotation, orientation);
        using var rig = new AdsRig(display: display);
        Assert.Equal(expected, rig.net.Banner.Size);
        rig.net.Banner.CompleteLoad();
        Assert.True(rig.net.Banner.visible);

        // a failed banner hides and is requested again after a minute of real time
        rig.net.Banner.FailLoad();
        Assert.False(((NetworkAdsProvider)rig.provider).IsBannerShowing);
        // Counted after the failure, so the check at 59 s also proves that the retry is not
        // immediate. The second run reaches 60.5 s and finds exactly one new banner.
        int banners = rig.net.banners.Count;
        rig.host.Run(59f, 0.5f);
        Assert.Equal(banners, rig.net.banners.Count);
        rig.host.Run(1.5f, 0.5f);
        Assert.Equal(banners + 1, rig.net.banners.Count);
        // Two banners have been created by now, so a single opening shows that the handles are
        // reused.
        Assert.Equal(1, display.Opened);                 // the display handles are fetched once
    }

    [Fact]
    public void TestRequestsCarryTheTestDevicesAndTheContentRating()
    {
        using var rig = new AdsRig(settings: f => { f.isTesting = true; f.bannerID = "banner-unit"; });
        var p = (NetworkAdsProvider)rig.provider;
        p.adsContentRating = AdsRating.PG;
        p.testDeviceId = "device-7";
        // The rating and the device were set after the provider had started, so a new request is
        // needed to carry them. It creates a new banner, which is the one inspected below.
        p.RequestBanner();
        var req = rig.net.Banner.lastRequest!;
        Assert.Equal(new[] { "SIMULATOR", "device-7" }, req.TestDevices);
        Assert.Equal("PG", req.Extras["max_ad_content_rating"]);
        // Test mode wins over the configured "banner-unit": the unit comes from the network's
        // TestUnitId.
        Assert.Equal("test-Banner", rig.net.Banner.unit);
    }
}

public class AdsRewardedFlowTests
{
    [Fact]
    public void AGrantSubscribedTwiceRunsOncePerWatchedVideoAndTheEventIsEmptiedAfterIt()
    {
        using var rig = new AdsRig();
        rig.net.Rewarded.CompleteLoad();
        int grants = 0;
        // Grant handlers take themselves off the event when they run, which is what makes a grant
        // pay once. The other tests use the same pattern.
        void Grant() { AdsManager.OnRewardedVideoShown -= Grant; grants++; }

        Assert.True(RewardedVideoController.Request(Grant, AdsManager.IsRewardedAvailable));
        // The second request also returns true, but leaves one subscription, so the video pays 1
        // and not 2.
        Assert.True(RewardedVideoController.Request(Grant, AdsManager.IsRewardedAvailable)); // pressed again before the video starts
        Assert.Equal(1, AdsManager.RewardedSubscriberCount);
        Assert.True(AdsManager.IsShowingRewarded);

        // Kept in a variable because net.Rewarded will return the next video once the provider has
        // requested it.
        var video = rig.net.Rewarded;
        video.Watch();
        Assert.False(AdsManager.IsShowingRewarded);
        Assert.Equal(0, grants);                          // never inside the network's callback
        rig.Settle();
        Assert.Equal(1, grants);
        Assert.True(rig.host.Log.Contains("Give Reward And Load New Video"));
        Assert.NotSame(video, rig.net.Rewarded);          // the next video is loading

        // a handler left behind by someone else is dropped with the end of the video
        rig.net.Rewarded.CompleteLoad();
        // This handler never unsubscribes. It brings grants from 1 to 101, and the third video
        // would make it 201 if the completion did not empty the event.
        AdsManager.OnRewardedVideoShown += () => grants += 100;
        AdsManager.ShowRewarded();
        rig.net.Rewarded.Watch();
        rig.Settle();
        Assert.Equal(101, grants);
        Assert.Equal(0, AdsManager.RewardedSubscriberCount);
        rig.net.Rewarded.CompleteLoad();
        AdsManager.ShowRewarded();
        rig.net.Rewarded.Watch();
        rig.Settle();
        Assert.Equal(101, grants);
    }

    /// <summary>
    /// An early close raises no completion, so the event is not emptied and TimeTravel stays
    /// subscribed. The second video, watched to the end, then pays both handlers, while the
    /// completion event has fired once over the two videos.
    /// </summary>
    [Fact]
    public void AVideoClosedEarlyGrantsNothingAndItsHandlerWaitsForTheNextWatchedVideo()
    {
        using var rig = new AdsRig();
        var lockRuns = 0;
        AdsManager.OnRewardedVideoShown_Lock += () => lockRuns++;
        int timeTravel = 0, doubleIncome = 0;
        void TimeTravel() { AdsManager.OnRewardedVideoShown -= TimeTravel; timeTravel++; }
        void DoubleIncome() { AdsManager.OnRewardedVideoShown -= DoubleIncome; doubleIncome++; }

        rig.net.Rewarded.CompleteLoad();
        RewardedVideoController.Request(TimeTravel, AdsManager.IsRewardedAvailable);
        rig.net.Rewarded.Close();                          // closed before the reward
        rig.Settle();
        Assert.Equal(0, timeTravel);
        Assert.Equal(0, lockRuns);                          // no completion at all with this provider
        Assert.False(((NetworkAdsProvider)rig.provider).CanGiveReward);

        rig.net.Rewarded.CompleteLoad();
        RewardedVideoController.Request(DoubleIncome, AdsManager.IsRewardedAvailable);
        rig.net.Rewarded.Watch();
        rig.Settle();
        Assert.Equal((1, 1), (timeTravel, doubleIncome));
        Assert.Equal(1, lockRuns);
    }

    /// <summary>
    /// Unlike an early close, a failed show does run the completion. That clears the waiting
    /// handler without calling it, so a later video would not pay for this request.
    /// </summary>
    [Fact]
    public void AVideoThatFailsToShowCompletesWithoutTheReward()
    {
        using var rig = new AdsRig();
        rig.net.Rewarded.CompleteLoad();
        int grants = 0;
        void Grant() { AdsManager.OnRewardedVideoShown -= Grant; grants++; }
        RewardedVideoController.Request(Grant, AdsManager.IsRewardedAvailable);
        rig.net.Rewarded.FailShow();
        rig.Settle();
        Assert.Equal(0, grants);
        Assert.False(AdsManager.IsShowingRewarded);
        Assert.Equal(0, AdsManager.RewardedSubscriberCount); // the completion emptied the event
    }

    [Fact]
    public void AFailedRewardedLoadIsTriedAgainAfterFiveSecondsOfRealTime()
    {
        using var rig = new AdsRig();
        int before = rig.net.rewarded.Count;
        rig.net.Rewarded.FailLoad();
        Time.timeScale = 0f;                                // real time: the paused game does not hold it
        try
        {
            // The two runs stop at 4.9 and 5.1 s, on either side of the retry delay.
            rig.host.Run(4.9f, 0.1f);
            Assert.Equal(before, rig.net.rewarded.Count);
            rig.host.Run(0.2f, 0.1f);
            Assert.Equal(before + 1, rig.net.rewarded.Count);
            Assert.True(rig.host.Log.Contains("TryToLoadNewRewardedVideo"));
        }
        finally { Time.timeScale = 1f; }
    }

    /// <summary>
    /// This provider pays without waiting for a later frame, so there is no Settle between Watch
    /// and the checks.
    /// </summary>
    [Fact]
    public void WithMediationTheRewardRunsAtTheRewardEventAndTheCompletionRunsTwice()
    {
        using var rig = new AdsRig(mediation: true, settings: f => f.rewardedID = "rv");
        Assert.True(AdsManager.isInit);
        var lockRuns = new List<int>();
        // Records how many reward handlers are left at each completion, so both the number of
        // completions and the state of the event can be checked.
        AdsManager.OnRewardedVideoShown_Lock += () => lockRuns.Add(AdsManager.RewardedSubscriberCount);
        int grants = 0;
        void Grant() { AdsManager.OnRewardedVideoShown -= Grant; grants++; }

        Assert.False(AdsManager.IsRewardedAvailable());
        rig.net.Rewarded.CompleteLoad();
        Assert.Equal("rv", rig.net.Rewarded.unit);
        RewardedVideoController.Request(Grant, AdsManager.IsRewardedAvailable);
        // If this handler counted for the running video, grants would be 101 instead of 1.
        AdsManager.OnRewardedVideoShown += () => grants += 100; // subscribed after the show: not part of this video
        rig.net.Rewarded.Watch();
        Assert.Equal(1, grants);                           // at the reward, inside the SDK's event
        Assert.Equal(2, lockRuns.Count);                   // reward, then dismissal
        Assert.Equal(0, lockRuns[1]);                      // the second finds the event already empty
        Assert.False(AdsManager.IsShowingRewarded);
    }

    /// <summary>
    /// The ten frozen seconds do not count towards the delay. After that, 2.9 s is too early and
    /// 3.1 s is enough, in contrast to the other provider's five seconds of real time.
    /// </summary>
    [Fact]
    public void MediationRetriesFailedLoadsAfterThreeSecondsOfGameTime()
    {
        using var rig = new AdsRig(mediation: true);
        int before = rig.net.rewarded.Count;
        rig.net.Rewarded.FailLoad();
        Time.timeScale = 0f;
        try
        {
            rig.host.Run(10f, 0.5f);
            Assert.Equal(before, rig.net.rewarded.Count);  // game time stands still
        }
        finally { Time.timeScale = 1f; }
        rig.host.Run(2.9f, 0.1f);
        Assert.Equal(before, rig.net.rewarded.Count);
        rig.host.Run(0.2f, 0.1f);
        Assert.Equal(before + 1, rig.net.rewarded.Count);
    }

    [Fact]
    public void TheMuseumFreeAdsSwitchGrantsAtOnceAndBioStillAsksForAVideo()
    {
        using var rig = new AdsRig();
        rig.host.Build(() => new GameObject("Locker").AddComponent<AdsLocker>().isFreeAds = true);
        int grants = 0, asked = 0;
        void Grant() { AdsManager.OnRewardedVideoShown -= Grant; grants++; }
        // Counts how often availability is asked for and always refuses, so a grant can only come
        // from the free switch.
        bool NoVideo() { asked++; return false; }

        // In museum mode the switch pays without consulting NoVideo, so asked stays 0.
        Assert.True(RewardedVideoController.Request(Grant, NoVideo, museumMode: true));
        Assert.Equal((1, 0), (grants, asked));
        Assert.True(rig.host.Log.Contains("Free Ads!"));

        // Outside museum mode NoVideo is asked and refuses: the request returns false, pays
        // nothing and leaves no handler on the event.
        Assert.False(RewardedVideoController.Request(Grant, NoVideo, museumMode: false));
        Assert.Equal((1, 1), (grants, asked));
        Assert.Equal(0, AdsManager.RewardedSubscriberCount);
    }

    [Fact]
    public void TheTimeBasedItemsDialogPaysFreeTurnsAtOnceAndVideoTurnsAfterTheVideo()
    {
        using var rig = new AdsRig();
        var vc = RewardedVideoController.Instance!;
        var item = new PaidItem();
        int dialogYes = 0;
        void Yes() => dialogYes++;
        // A static event, so the handler is removed in the finally block and does not leak into
        // other tests.
        RewardedVideoController.OnRewardDialogYes += Yes;
        try
        {
            vc.SetTimeBasedItem(item);
            vc.ShowRewardDialog(TypeOfReward.Free, true);
            vc.RewardDialogYes(false);
            // The free turn is paid inside RewardDialogYes, with no video and no step, and the
            // item is let go.
            Assert.Equal(1, item.paid);
            Assert.Null(vc.CurrentTimeBasedItem);

            rig.net.Rewarded.CompleteLoad();
            vc.SetTimeBasedItem(item);
            vc.SetTimeBasedItem(item);                     // the same item is subscribed once
            vc.ShowRewardDialog(TypeOfReward.Video, true);
            vc.RewardDialogYes(false);
            Assert.Equal(1, dialogYes);
            rig.net.Rewarded.Watch();
            rig.Settle();
            // One free turn plus one video makes 2; a double subscription from the repeated
            // SetTimeBasedItem would make it 3.
            Assert.Equal(2, item.paid);
            Assert.Null(vc.CurrentTimeBasedItem);          // the video's end closed the dialog
        }
        finally { RewardedVideoController.OnRewardDialogYes -= Yes; }
    }

    /// <summary>
    /// Counts payments. Free turns arrive through OnVideoShown as well.
    /// </summary>
    private sealed class PaidItem : ITimeBasedItem
    {
        public int paid;
        public void OnVideoShown() => paid++;
    }

    /// <summary>
    /// The hour form starts above 3600 s, so exactly one hour still reads as 60 minutes. Fractions
    /// are cut, not rounded (59.9 gives 59), and the hour form drops the seconds: 7384 = 2 h, 3 min
    /// and 4 s gives "2h:03m".
    /// </summary>
    [Theory]
    [InlineData(3600f, "60m:00s")]
    [InlineData(3601f, "1h:00m")]
    [InlineData(59.9f, "0m:59s")]
    [InlineData(7384f, "2h:03m")]
    public void SecondsToTimeText(float seconds, string expected) =>
        Assert.Equal(expected, RewardedVideoController.SecondsToTime(seconds));

    /// <summary>
    /// AddCurrency returns the new total and saves it under "shopcurrency". The counting speed
    /// equals the change for 5000, but a small change of 50 still gets 100.
    /// </summary>
    [Fact]
    public void TheShopCurrencyIsSavedAndCountsUpAtTheSpeedOfTheChange()
    {
        using var rig = new AdsRig();
        var vc = RewardedVideoController.Instance!;
        Assert.Equal(5000, vc.AddCurrency(5000));
        Assert.Equal(5000f, vc.currencyUpdateSpeed);
        Assert.Equal(5000, rig.host.Prefs.GetInt("shopcurrency", 0));
        vc.AddCurrency(50);
        Assert.Equal(100f, vc.currencyUpdateSpeed);
        Assert.Equal(5050, vc.currency);
    }
}

/// <summary>The video offers of the real Bio scene with a provider over the fake network.</summary>
public class AdsBioSceneTests
{
    /// <summary>
    /// Loads the Bio scene with the ads objects added to it. It follows the rig's order: reset the
    /// facade, register services, build, then step once so the provider starts.
    /// </summary>
    private sealed class BioWithAds : IDisposable
    {
        public readonly HeadlessHost host = new();
        public readonly FakeAdNetwork net = new();
        public readonly BioScene.Refs refs;

        public BioWithAds(BioContent content)
        {
            AdsManager.ResetState();
            host.World.Services.Set<IAudio>(new RecordingAudio());
            host.World.Services.Set<IAdNetwork>(net);
            host.Register(BioScene.Name, w => { BioScene.Build(w, content); AdsSetup.Build(w); });
            host.Load(BioScene.Name);
            // Read after Load, because the scene's builder runs as part of loading.
            refs = BioScene.Last!;
            host.Step();
        }

        public void Dispose()
        {
            host.Dispose();
            AdsManager.ResetState();
        }
    }

    [Fact]
    public void TheUnlockedPopupsVideoGrantsOncePerWatchedVideo()
    {
        // The maximum of 100 belongs to the item at group 1, index 0, the same position as the
        // button used below. The level of 10 expected at the end is a tenth of it.
        var content = BioContent.Parse(Fixtures.SmallWith(root => Fixtures.Item(root, 1, 0)["maxLevel"] = 100), "small.json");
        using var s = new BioWithAds(content);
        var ui = s.refs.ui;
        var fur = s.refs.groupButtons[1][0];
        // Includes inactive objects, so a second provider hidden in the scene would fail the test
        // too.
        Assert.Single(s.host.World.FindObjectsOfType<NetworkAdsProvider>(includeInactive: true));

        BioTutorial.Instance!.EndTutorial(); // while the guide runs the news waits for its end

        // no video loaded yet: the no-video notice, nothing waits
        ui.UnlockItem(fur);
        s.host.Click(s.refs.unlockedVideo.gameObject);
        Assert.True(ui.notAds[0].gameObject.activeInHierarchy);
        // A refused request must not leave its handler behind, or the next watched video would pay
        // for it.
        Assert.False(AdsManager.IsSubscribed(ui.AfterAdsAdd10Percent));

        s.net.Rewarded.CompleteLoad();
        // Two clicks must give one show and one subscription; the level of 10 at the end confirms
        // a single grant.
        s.host.Click(s.refs.unlockedVideo.gameObject);
        s.host.Click(s.refs.unlockedVideo.gameObject);
        Assert.Equal(1, s.net.rewardedShows);
        Assert.True(AdsManager.IsSubscribed(ui.AfterAdsAdd10Percent));
        s.net.Rewarded.Watch();
        s.host.Step(3);
        Assert.Equal(10, fur.myUpgradeInfo!.level);
        Assert.Equal(0, AdsManager.RewardedSubscriberCount);
    }
}

/// <summary>The desktop's local network driven headless: its overlays, countdown and close button.</summary>
public class AdsLocalNetworkTests
{
    private static AdsRig LocalRig(LocalAdNetwork local)
    {
        var rig = new AdsRig();
        // the same rig, with the local network in place of the fake one
        var provider = (NetworkAdsProvider)rig.provider;
        // The rig has already started the provider on the fake network, so InitAds is called again
        // to make its requests to the local one. The two steps give loads with no delay time to
        // finish.
        provider.network = local;
        provider.InitAds();
        rig.host.Step(2);
        return rig;
    }

    /// <summary>
    /// Finds the first label in the current world whose object has exactly this name, or null when
    /// there is none.
    /// </summary>
    private static Label? FindLabel(string name) =>
        World.Current.FindObjectsOfType<Label>().FirstOrDefault(l => l.gameObject.name == name);

    [Fact]
    public void TheVideoCountsDownInRealTimeAndOnlyAWatchedVideoPays()
    {
        // Zero load times let ads finish loading within a few steps, and the fixed seed keeps the
        // network's random choices the same in each run.
        var local = new LocalAdNetwork(seed: 1) { minLoadSeconds = 0, maxLoadSeconds = 0 };
        using var rig = LocalRig(local);
        Assert.True(AdsManager.IsRewardedAvailable());
        int grants = 0, backs = 0;
        void Grant() { AdsManager.OnRewardedVideoShown -= Grant; grants++; }
        // Stands for a screen under the ad; it must not receive a back key that the ad has
        // handled.
        ViewInput.Current.back += () => backs++;

        RewardedVideoController.Request(Grant, AdsManager.IsRewardedAvailable);
        Assert.True(local.IsShowingFullScreen);
        // The cast cuts the length to whole seconds, as the label shows them.
        Assert.Equal("Reward in " + (int)LocalAdNetwork.RewardedVideoSeconds + "…", FindLabel("Countdown")!.text);
        Assert.Contains(UIRoot.Roots, r => r.sortingOrder == LocalAdNetwork.OverlayOrder);

        rig.host.Run(2f);
        ViewInput.Current.RaiseBack();                     // the back key closes the video: too early
        rig.Settle();
        Assert.False(local.IsShowingFullScreen);
        Assert.Equal(0, backs);                            // nothing under the ad saw the key
        Assert.Equal(0, grants);
        Assert.True(AdsManager.IsSubscribed(Grant));       // it waits for the next watched video

        rig.host.Step(2);                                  // the next video loads
        // Grant is still subscribed from the abandoned video. Asking again must not add it twice,
        // and the single grant at the end confirms that.
        RewardedVideoController.Request(Grant, AdsManager.IsRewardedAvailable);
        Time.timeScale = 0f;                               // a paused game does not stop the countdown
        try { rig.host.Run(LocalAdNetwork.RewardedVideoSeconds + 0.1f); }
        finally { Time.timeScale = 1f; }
        Assert.Equal("Reward earned!", FindLabel("Countdown")!.text);
        // Reaching the end of the countdown does not pay yet; the grant comes after the ad is
        // closed and the frames have settled.
        Assert.Equal(0, grants);
        // Single throws unless exactly one Close button exists, so an overlay left over from the
        // first video would be noticed.
        var close = World.Current.FindObjectsOfType<Button>().Single(b => b.gameObject.name == "Close");
        rig.host.Click(close.gameObject);
        rig.Settle();
        Assert.Equal(1, grants);
        Assert.False(local.IsShowingFullScreen);
    }

    [Fact]
    public void TheInterstitialCanBeClosedAfterItsWaitAndTheBannerShowsAtTheBottom()
    {
        var local = new LocalAdNetwork(seed: 1) { minLoadSeconds = 0, maxLoadSeconds = 0 };
        using var rig = LocalRig(local);
        var strip = World.Current.FindObjectsOfType<SpriteWidget>().Single(w => w.gameObject.name == "Strip");
        // Canvas y grows downwards, so top plus height equals the canvas height when the strip
        // touches the bottom edge. The comparison is to three decimals.
        Assert.Equal(UIRoot.Height, strip.GetCanvasRect().y + strip.GetCanvasRect().height, 3);

        AdsManager.ShowInterstitial(false);
        Assert.True(local.IsShowingFullScreen);
        var screen = local.Screen!;
        Assert.False(screen.closeButton!.ActiveSelf);
        // Unlike the rewarded video, which the back key closes early, the interstitial ignores the
        // key until its close button appears.
        ViewInput.Current.RaiseBack();                     // too early: the ad keeps the screen
        rig.host.Step();
        Assert.True(local.IsShowingFullScreen);
        rig.host.Run(2.1f);
        Assert.True(screen.closeButton.ActiveSelf);
        rig.host.Click(screen.closeButton);
        rig.host.Step(2);
        Assert.False(local.IsShowingFullScreen);
        Assert.Contains(local.Requests, r => r.format == AdFormat.Interstitial); // the next one was asked for
    }

    [Fact]
    public void EveryLoadFailsAtAFullFailureRateAndIsTriedAgain()
    {
        // A failure rate of 1 makes each load fail, so no rewarded video becomes available.
        var local = new LocalAdNetwork(failRate: 1f, seed: 1) { minLoadSeconds = 0, maxLoadSeconds = 0 };
        using var rig = LocalRig(local);
        Assert.False(AdsManager.IsRewardedAvailable());
        int before = local.Requests.Count(r => r.format == AdFormat.Rewarded);
        // Just over the provider's five second retry delay, so at least one more rewarded request
        // must have been made.
        rig.host.Run(5.2f);
        Assert.True(local.Requests.Count(r => r.format == AdFormat.Rewarded) > before);
        // The banner's strip is missing because its load failed as well.
        Assert.DoesNotContain(World.Current.FindObjectsOfType<SpriteWidget>(), w => w.gameObject.name == "Strip");
    }
}
