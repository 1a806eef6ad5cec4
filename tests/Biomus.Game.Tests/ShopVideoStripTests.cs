/*
 * Exercises the shop's video strip in headless runs: its token balance, the payout for watched
 * videos, the waiting note and the wobble. Three tests build a BoostRig, open the shop popup and
 * step simulated time before they read the strip. One test goes through AdsManager with a fake ad
 * network and clears the manager's shared state before and after. The last reads the same strip
 * inside the museum game. Balances are kept in the prefs under
 * RewardedVideoController.CurrencyKey, so tests seed and check them there.
 */
using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Content;
using Biomus.Game.Modes.Economy.UI;

namespace Biomus.Game.Tests;

public class ShopVideoStripTests
{
    [Fact]
    public void TheShopsPlusHundredPaysTokensOncePerWatchedVideoAndTheStripShowsThem()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(RewardedVideoController.CurrencyKey, 40);
        using var rig = new BoostRig(prefs);
        var strip = rig.boosts.videoStrip;
        rig.boosts.popupShop.SetActive(true);
        rig.host.Step(0.01f);
        Assert.Equal("40", strip.balance.text);

        // Both taps open a show and both shows are watched, yet the stored balance rises by 100 a
        // single time, from 40 to 140, with one analytics event.
        rig.Tap(strip.addForVideo.gameObject);
        rig.Tap(strip.addForVideo.gameObject);
        Assert.Equal(2, rig.videos.shows);
        rig.videos.Watch();
        rig.videos.Watch();
        Assert.Equal(140, prefs.GetInt(RewardedVideoController.CurrencyKey, 0));
        Assert.Equal(1, rig.analytics.Count("100_Crystalls"));
        // The store already holds 140 here, and the label gets two simulated seconds to catch up.
        rig.host.Run(2f, 0.1f);
        Assert.Equal("140", strip.balance.text);
    }

    [Fact]
    public void OverTheNetworkProviderTheTokensArePaidWhenTheVideoIsWatched()
    {
        AdsManager.ResetState();
        var net = new FakeAdNetwork();
        using var host = new HeadlessHost();
        host.World.Services.Set<IAudio>(new RecordingAudio());
        host.World.Services.Set<IAdNetwork>(net);
        host.Register(BioScene.Name, w => BioScene.Build(w, Fixtures.Small()));
        host.Load(BioScene.Name);
        host.Step();
        try
        {
            var b = BoostScreen.Last!;
            // The load has to complete before the tap, so that there is a rewarded video to show.
            net.Rewarded.CompleteLoad();
            b.popupShop.SetActive(true);
            host.Step(0.01f);
            host.Click(b.videoStrip.addForVideo.gameObject);
            Assert.Equal(1, net.rewardedShows);
            host.Run(2.5f, 0.1f); // the video plays on; the strip polls meanwhile
            net.Rewarded.Watch();
            host.Step(3);
            Assert.Equal(100, host.Prefs.GetInt(RewardedVideoController.CurrencyKey, 0));
        }
        finally { AdsManager.ResetState(); }
    }

    [Fact]
    public void WhileNoVideoIsReadyTheSectionsVideoButtonsWaitBehindANote()
    {
        using var rig = new BoostRig();
        var strip = rig.boosts.videoStrip;
        // The section's buttons and the strip's own button are gathered in one array, because they
        // must hide and come back together.
        var guarded = rig.boosts.shopVideos.Select(b => b.gameObject).Append(strip.addForVideo.gameObject).ToArray();
        // Availability is taken away before the popup opens, so the very first check already finds
        // no video.
        rig.videos.available = false;
        rig.boosts.popupShop.SetActive(true);
        rig.host.Step(0.01f);
        Assert.True(strip.waiting.ActiveSelf);
        Assert.All(guarded, g => Assert.False(g.ActiveSelf));

        rig.videos.available = true;
        rig.host.Run(1f, 0.1f);
        Assert.True(strip.waiting.ActiveSelf); // polled again only after the first wait of 5 s
        rig.host.Run(5f, 0.1f);
        Assert.False(strip.waiting.ActiveSelf);
        Assert.All(guarded, g => Assert.True(g.ActiveSelf));
    }

    [Fact]
    public void ThePlusHundredWobblesForThreeSecondsEveryFifteen()
    {
        using var rig = new BoostRig();
        var strip = rig.boosts.videoStrip;
        rig.boosts.popupShop.SetActive(true);
        // The samples fall at 14.5 s, 15.5 s and 18.7 s: just before the wobble, inside it, and
        // past its end at 18 s.
        rig.host.Run(14.5f, 0.1f);
        Assert.False(strip.wobble.isTweening);
        rig.host.Run(1f, 0.1f);
        Assert.True(strip.wobble.isTweening);
        Assert.True(strip.wobble.tr!.enabled);
        rig.host.Run(3.2f, 0.1f);
        Assert.False(strip.wobble.isTweening);
        // The button has to come back to exactly no rotation, or it would stay tilted between
        // wobbles.
        Assert.Equal(System.Numerics.Quaternion.Identity, strip.addForVideo.transform.localRotation);
    }

    [Fact]
    public void TheMuseumShopShowsTheSameTokens()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(RewardedVideoController.CurrencyKey, 250);
        using var g = new MusGame(prefs);
        Assert.Equal("250", g.refs.boosts.videoStrip.balance.text);
        Assert.NotNull(g.refs.boosts.videoStrip.addForVideo.GetComponent<AdsAddCrystalls>());
    }
}
