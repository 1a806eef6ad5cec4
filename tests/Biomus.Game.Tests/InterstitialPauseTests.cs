using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Content;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Modes.Economy.UI;
using Biomus.Game.Modes.Navigation;

namespace Biomus.Game.Tests;

/// <summary>Paced interstitials at the pauses of play of both real mode scenes, over one fake ad network.</summary>
public class InterstitialPauseTests
{
    sealed class TwoModes : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly FakeAdNetwork net = new();

        public TwoModes()
        {
            AdsManager.ResetState();
            host = new HeadlessHost();
            host.World.Services.Set<IAudio>(new RecordingAudio());
            host.World.Services.Set<IAdNetwork>(net);
            host.Prefs.SetInt("Upgrade0_0_0", 1);              // past both guides
            host.Prefs.SetInt(MusTutorial.FirstUpgradeKey, 1);
            GameScenes.Register(host.World);
        }

        /// <summary>Lets the scene start and its provider's interstitial finish loading.</summary>
        public void Settle()
        {
            host.Step(4, 0.02f);
            foreach (var i in net.interstitials)
                if (!i.destroyed && !i.loaded) i.CompleteLoad();
            host.Step(0.02f);
        }

        public void Load(string scene)
        {
            host.Load(scene);
            Settle();
        }

        /// <summary>A tap, then long enough for a delayed request to be made.</summary>
        public void Tap(Component c)
        {
            host.Click(c, 0.02f);
            host.Run(0.1f, 0.02f);
        }

        public int Shows => net.interstitialShows;

        public void Dispose()
        {
            host.Dispose();
            AdsManager.ResetState();
        }
    }

    [Fact]
    public void PausesOfPlayShowAnInterstitialAtMostOnceAMinuteAlsoAcrossModeSwitches()
    {
        using var g = new TwoModes();
        g.Load(BioScene.Name);
        var bio = BioScene.Last!;
        var shop = BoostScreen.Last!;

        // play asks for nothing: taps of the cell, an upgrade bought, a shop item bought (which closes the shop)
        bio.gameManager.AddCells(1e9);
        bio.gameManager.AddCrystals(100);
        for (int i = 0; i < 20; i++) g.Tap(bio.cellButton);
        g.Tap(bio.groupButtons[0][0]);
        shop.popupShop.SetActive(true);
        g.Tap(shop.itemButtons[0]);
        Assert.False(shop.popupShop.ActiveSelf);
        Assert.Equal(0, g.Shows);
        Assert.True(AdsManager.canShowInterstitial);

        // closing the shop is a pause: shown; leaving the creature list ten seconds later is within the minute
        shop.popupShop.SetActive(true);
        g.Tap(shop.shopClose);
        Assert.Equal(1, g.Shows);
        g.host.Run(10f, 0.1f);
        g.Tap(bio.tabClicks[BioScene.CreaturesTab]);
        g.Tap(bio.tabClicks[0]);
        Assert.Equal(1, g.Shows);

        // the switch to the museum is still within that minute, and so is closing the gallery there
        g.Tap(bio.modeSwitch);
        g.Settle();
        var mus = MusScene.Last!;
        Assert.NotSame(bio.gameManager, MusGameManager.Instance);
        Assert.Equal(1, g.Shows);
        g.host.Run(30f, 0.1f);
        mus.gallery.popup.SetActive(true);
        g.Tap(mus.gallery.close);
        Assert.Equal(1, g.Shows);

        // a minute after the first: the gallery closing shows one, and the minute starts again
        g.host.Run(21f, 0.1f);
        mus.gallery.popup.SetActive(true);
        g.Tap(mus.gallery.dim);
        Assert.Equal(2, g.Shows);
        mus.gameManager.AddCells(1e9);
        for (int i = 0; i < 10; i++) g.Tap(mus.tapButton);
        g.Tap(mus.tabClicks[MusScene.MuseumTab]);
        g.Tap(mus.tabClicks[1]);
        Assert.Equal(2, g.Shows);

        // the switch back to Bio a minute later shows one as the museum closes
        g.host.Run(61f, 0.1f);
        g.Tap(mus.modeSwitch);
        Assert.Equal(3, g.Shows);
        g.Settle();
        Assert.NotNull(BioGameManager.Instance);
        var bio2 = BioScene.Last!;
        g.Tap(bio2.tabClicks[BioScene.CreaturesTab]);
        g.Tap(bio2.tabClicks[1]);
        Assert.Equal(3, g.Shows);
        g.host.Run(61f, 0.1f);
        g.Tap(bio2.tabClicks[BioScene.CreaturesTab]);
        g.Tap(bio2.tabClicks[1]);
        Assert.Equal(4, g.Shows);
    }
}
