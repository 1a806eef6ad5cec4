/*
 * Checks the museum's offline earnings, the save made when leaving through the mode switch, and
 * the camera's turning. Each test starts its own MusGame and drives the controllers directly. Time
 * away is simulated by storing an earlier moment and then initializing the offline controller, so
 * the order of those two steps matters.
 */
using Biomus.Engine;
using Biomus.Game.Services;
using Biomus.Game.Shell;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Tests;

public class MusTwinTests
{
    [Fact]
    public void OfflineEarningsComeFromAndGoToTheChosenHallAndTheFreeVideoGrantsAtOnce()
    {
        using var g = new MusGame();
        g.refs.tutorial.EndTutorial(); // a returning player: the guide offers no offline earnings
        g.um.UnlockCreature(2, 0);
        g.gm.UpdateGlobalBoost();
        var off = (OfflineCashController)g.gm.offlineController!;
        // Must come before Initialization, which works out the earnings from this moment: 200
        // seconds at a boost of 10 and a share of 0.10 give 200 coins.
        StoredMoment.Write(OfflineCashController.OfflineTimeKey, Clock.Now.AddSeconds(-200));
        off.Initialization();
        Assert.True(off.PopupShowing);
        Assert.Equal(200f * g.gm.globalBoosts[2] * 0.10f, off.OfflineMoney, 2);

        double before0 = g.gm.moneys[0], before2 = g.gm.moneys[2];
        g.refs.adsLocker.isFreeAds = true;
        off.CollectForAds();
        Assert.False(off.PopupShowing);
        Assert.True(g.host.Log.Contains("Free Ads!"));
        Assert.Equal(before2 + off.OfflineMoney * 2.5f, g.gm.moneys[2], 1);
        Assert.Equal(before0, g.gm.moneys[0]);
        Assert.Contains("ADS_mus_EXTRAOFFLINE", g.Events());
    }

    [Fact]
    public void TheModeSwitchRecordsTheMomentOfLeavingTheMuseum()
    {
        using var g = new MusGame();
        // Cleared first, so finding the key afterwards proves that the click wrote it.
        g.prefs.DeleteKey(OfflineCashController.OfflineTimeKey);
        g.refs.modeSwitch.GetComponent<LoadLevelOnClick>()!.OnClick();
        Assert.True(g.prefs.HasKey(OfflineCashController.OfflineTimeKey));
    }

    [Fact]
    public void PicturesOfCategoryTwoDoNotTurnByThemselvesAndFaceTheViewerWhenChosen()
    {
        using var g = new MusGame();
        var cam = MouseOrbitZoom.Instance as MusMouseOrbitZoom;
        Assert.NotNull(cam);
        float Yaw() => MouseOrbitZoom.YawPitch(cam!.transform.localRotation).yaw;
        // The shortest angle to the front, across the 360 wrap: a difference of 350 gives 890 %
        // 360 - 180 = -10, so 10.
        float Off(float a) => MathF.Abs(((a - cam!.frontYaw) % 360f + 540f) % 360f - 180f);
        float y0 = Yaw();
        g.host.Run(1f, 0.05f);
        Assert.True(Off(Yaw()) > 10f); // a statue turns by itself
        _ = y0;

        g.um.UnlockCreature(2, 0);
        Assert.True(Off(Yaw()) < 0.01f);
        g.host.Run(1f, 0.05f);
        Assert.True(Off(Yaw()) < 0.01f);

        // Angles are wrapped before they are clamped to 30 either way: -400 becomes -40 and then
        // -30, while 370 becomes 10.
        Assert.Equal(30f, MusMouseOrbitZoom.Limit(75f));
        Assert.Equal(-30f, MusMouseOrbitZoom.Limit(-400f));
        Assert.Equal(10f, MusMouseOrbitZoom.Limit(370f));
    }
}
