/*
 * Checks the flying virus from its timer to the reward of the offer it leaves behind. Each test
 * builds a fresh rig and advances its clock. Taps go through hit testing or straight to the game
 * manager, and the outcome is read from which look or popup is active. Three taps burst a virus
 * and open one of four offers, whose video button then pays out once the video is watched.
 */
using Biomus.Engine;
using Biomus.Game.Modes.Economy.Virus;

namespace Biomus.Game.Tests;

public class VirusTests
{
    private static bool Flying(BoostRig rig) => rig.virus.fly.gameObject.ActiveSelf;
    /// <summary>
    /// Gives the index of the active look, which equals the taps taken so far, or -1 when none is
    /// active.
    /// </summary>
    private static int Look(BoostRig rig) => Array.FindIndex(rig.virus.looks, l => l.ActiveSelf);
    private static int OpenOffers(BoostRig rig) => rig.virus.popups.Count(p => p.ActiveSelf);

    /// <summary>Taps the flying virus where it is drawn now, through hit testing.</summary>
    private static void TapVirus(BoostRig rig) => rig.host.TapWidget(rig.virus.fly.GetComponent<HitArea>()!);

    /// <summary>
    /// The first wait is 120 seconds even though virusTime is 60. The virus appears at 120 and is
    /// tapped at 120.5; it keeps its look at 178.5, and by 180.5 the next one has replaced it.
    /// </summary>
    [Fact]
    public void TheFirstVirusComesAfter120SecondsThenEveryVirusTime()
    {
        using var rig = new BoostRig();
        rig.gm.virusTime = 60;
        rig.host.Run(119.5f, 0.5f);
        Assert.False(Flying(rig));
        rig.host.Run(1f, 0.5f);
        Assert.True(Flying(rig));
        Assert.Equal(0, Look(rig));

        // hit once, left alone: the next one starts over with the first look
        TapVirus(rig);
        Assert.Equal(1, Look(rig));
        rig.host.Run(58f, 0.5f);
        Assert.Equal(1, Look(rig));
        rig.host.Run(2f, 0.5f);
        Assert.Equal(0, Look(rig));
        Assert.True(Flying(rig));

        // the pause holds the countdown
        rig.gm.SetPause(true);
        float left = rig.gm.VirusTimeLeft;
        rig.host.Run(100f, 0.5f);
        Assert.Equal(left, rig.gm.VirusTimeLeft);
    }

    [Fact]
    public void TheThirdTapBurstsTheVirusIntoOneOfferWithTheCellsAmount()
    {
        using var rig = new BoostRig();
        rig.host.Run(120.5f, 0.5f);
        rig.host.Run(2f, 0.5f); // well inside the view
        TapVirus(rig);
        Assert.Equal(1, Look(rig));
        TapVirus(rig);
        Assert.Equal(2, Look(rig));
        // The first two taps change only the look; the offer must wait for the third.
        Assert.Equal(0, OpenOffers(rig));
        Assert.False(rig.host.Log.Contains("Virus Explode!"));
        TapVirus(rig);
        Assert.False(Flying(rig));
        Assert.Equal(1, OpenOffers(rig));
        Assert.True(rig.host.Log.Contains("Virus Explode!"));
        // income 10/s, tap factor 1: 10 x (50 x 4 x 1 x 20 + 10 x 10)
        Assert.Equal(41000f, rig.virus.ads.cellsToGive);
        Assert.Equal("+41.0K", rig.virus.ads.cellsToGiveTxt!.text);
    }

    /// <summary>
    /// The offer varies from burst to burst, so the loop repeats until all four have been seen, for
    /// at most 40 bursts. With equal chances, missing one in 40 would happen about once in 25,000
    /// runs. Closing the popups first makes the count of one refer to the newest burst.
    /// </summary>
    [Fact]
    public void EveryOfferCanComeUpAndOnlyOneAtATime()
    {
        using var rig = new BoostRig();
        var seen = new HashSet<int>();
        for (int burst = 0; burst < 40 && seen.Count < 4; burst++)
        {
            rig.virus.ads.CloseAllPopups();
            for (int t = 0; t < VirusScreen.Looks; t++) rig.gm.TapVirus();
            Assert.Equal(1, OpenOffers(rig));
            seen.Add(Array.FindIndex(rig.virus.popups, p => p.ActiveSelf));
        }
        Assert.Equal(4, seen.Count);
    }

    /// <summary>
    /// Two taps request the video twice and it is watched twice, yet only one reward and one
    /// analytics event may follow. For the time travel offer the reward is 1200 seconds of income,
    /// 12,000 cells at 10 a second.
    /// </summary>
    [Theory]
    [InlineData(0, "ADS_VIRUS_X2")]
    [InlineData(1, "ADS_VIRUS_TIMETRAVEL")]
    [InlineData(2, "ADS_VIRUS_EXTRACELLS")]
    [InlineData(3, "ADS_VIRUS_LUCKYSPINS")]
    public void AnOffersVideoPaysOnceAndClosesTheOffers(int offer, string ev)
    {
        using var rig = new BoostRig();
        var gm = rig.gm;
        gm.SetPause(true);
        rig.virus.ads.CountCellsToGive(41000f);
        rig.virus.popups[offer].SetActive(true);
        rig.host.Step(0.01f);
        // Read just before the taps, so the comparisons below measure only what the video paid.
        double money = gm.Money, income = gm.globalBoost;

        rig.host.TapWidget(rig.virus.videoButtons[offer].GetComponent<HitArea>()!);
        rig.host.TapWidget(rig.virus.videoButtons[offer].GetComponent<HitArea>()!);
        Assert.Equal(2, rig.videos.shows);
        rig.virus.popups[(offer + 1) % 4].SetActive(true); // another offer open meanwhile closes too
        rig.videos.Watch();
        rig.videos.Watch();

        Assert.Equal(0, OpenOffers(rig));
        Assert.Equal(1, rig.analytics.Count(ev));
        switch (offer)
        {
            case 0: Assert.Equal(600f, gm.X2TimeLeft); break;
            case 1: Assert.Equal(money + 1200 * income, gm.Money); break;
            case 2: Assert.Equal(money + 41000f, gm.Money); break;
            default: Assert.Equal(3, rig.wallet.spins); break;
        }
    }

    [Fact]
    public void TheLooksAreSpikyBallsOfPrimitives()
    {
        var mesh = VirusScreen.Mesh(0);
        Assert.Contains(mesh.primitives, p => p.shape == PrimitiveShape.Sphere && p.scale.X >= 0.99f);
        Assert.True(mesh.primitives.Count(p => p.shape == PrimitiveShape.Cone) >= 20);
        // The art is registered before the catalog is asked for one sprite per look.
        VirusScreen.RegisterArt();
        for (int i = 0; i < VirusScreen.Looks; i++) Assert.True(SpriteCatalog.IsKnown("render/virus_" + i));
    }
}
