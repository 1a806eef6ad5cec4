using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Modes.Economy.UI;

namespace Biomus.Game.Tests;

public class VideoPacingTests
{
    [Fact]
    public void AWatchedRewardWaitsForItsCooldownShownOnItsButtonAndTheWaitSurvivesARestart()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt("Upgrade0_0_0", 3);
        double cooldown = VideoPacing.CooldownSeconds[(int)VideoReward.X2];
        using (var game = new TestGame(prefs))
        {
            game.host.Step(2, 0.016f);
            var card = BoostScreen.Last!.shopVideos[0];
            var label = card.GetComponent<VideoCountdown>()!.label!;
            BoostScreen.Last!.popupShop.SetActive(true);
            card.gameObject.SetActive(true);             // the strip shows its cards while a video can be had
            game.host.Step(4, 0.1f);
            Assert.Equal("Video", label.text);

            game.gm.AfterAdsX2();                       // a video of double income was watched
            Assert.False(VideoPacing.Ready(VideoReward.X2));
            Assert.True(VideoPacing.Ready(VideoReward.TimeTravel)); // each kind waits on its own
            game.host.Step(4, 0.1f);
            Assert.Equal("next in " + VideoPacing.WaitText(cooldown), label.text);

            // asked again too early: refused with a notice, no video asked for
            float x2 = game.gm.X2TimeLeft;
            game.gm.AdsX2();
            Assert.False(AdsManager.IsSubscribed(game.gm.AfterAdsX2));
            Assert.Equal(x2, game.gm.X2TimeLeft);
            game.host.Clock.Advance(cooldown - 252);
            game.host.Step(4, 0.1f);
            Assert.Equal("next in 4:12", label.text);
            prefs.Save();
        }
        using (var again = new TestGame(prefs))
        {
            // the stored moment is kept: this clock starts where the first did, a whole cooldown before it
            Assert.Equal(cooldown, VideoPacing.SecondsLeft(VideoReward.X2), 1);
            again.host.Clock.Advance(cooldown + 5);
            Assert.True(VideoPacing.Ready(VideoReward.X2));
        }
    }
}
