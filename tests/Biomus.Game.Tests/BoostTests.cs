/*
 * Tests timed boosts, crystal exchanges, shop items and rewarded videos against the Bio scene
 * itself. BoostRig builds the scene on a headless host with recording analytics and audio, then
 * plugs in a video provider and a spin wallet that the tests can inspect. A test acts through the
 * game manager or through taps, advances time with Step and Run, and compares money, crystals,
 * boost time and notices. AdsManager keeps static state, so the rig resets it when it is built and
 * again when it is disposed, and only one rig should live at a time.
 */
using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Analytics;
using Biomus.Game.Content;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Modes.Economy.UI;
using Biomus.Game.Modes.Economy.Virus;

namespace Biomus.Game.Tests;

/// <summary>A provider whose video is ready on demand; the test "watches" it to the reward.</summary>
internal sealed class ReadyVideos : IAds
{
    public bool available = true;
    public int shows;
    private Action? reward;

    public override void InitAds() { }
    public override void ShowBanner() { }
    public override void HideBanner() { }
    public override void ShowInterstitial() { }
    public override bool IsRewardedAvailable() => available;

    /// <summary>
    /// Nothing is granted here: the callback is kept until Watch. A repeated request replaces the
    /// earlier callback, so three shows leave one to run.
    /// </summary>
    public override void ShowRewarded(Action? rewardCallback)
    {
        shows++;
        reward = rewardCallback;
    }

    /// <summary>The video is watched: the reward handlers run, then the facade empties the reward event.</summary>
    public void Watch()
    {
        // The callback is taken out before it runs, so a second Watch has none left to call. The
        // completion event is still raised then, which lets the tests prove that no second reward
        // follows.
        var r = reward;
        reward = null;
        r?.Invoke();
        RewardedAdCompleteEvent();
    }
}

/// <summary>
/// Stands in for the roulette behind ILuckySpinCoins and just adds up what the game hands out.
/// </summary>
internal sealed class SpinWallet : Component, ILuckySpinCoins
{
    public int spins;
    public void AddCoins(int val) => spins += val;
}

/// <summary>The real Bio scene with recorded analytics and sounds, and a video provider that is ready.</summary>
internal sealed class BoostRig : IDisposable
{
    public readonly HeadlessHost host;
    public readonly UpgradeEventsRecorder analytics = new();
    public readonly RecordingAudio audio = new();
    public BioScene.Refs refs = null!;
    public ReadyVideos videos = null!;
    public SpinWallet wallet = null!;

    /// <summary>
    /// The order matters: the recorders are registered before the scene loads, so its objects find
    /// them from the start. The refs exist only after Load, and the provider and wallet are
    /// components, so they are created inside the host's Build before being handed over. The short
    /// last step lets the new objects run a frame without reaching an income tick.
    /// </summary>
    public BoostRig(IPrefsStore? prefs = null)
    {
        AdsManager.ResetState();
        host = new HeadlessHost(prefs: prefs);
        host.World.Services.Set<IAudio>(audio);
        host.World.Services.Set<IAnalyticsService>(analytics);
        host.Register(BioScene.Name, w => BioScene.Build(w, Fixtures.Small()));
        host.Load(BioScene.Name);
        refs = BioScene.Last!;
        host.Build(() =>
        {
            var go = new GameObject("TestAds");
            videos = go.AddComponent<ReadyVideos>();
            wallet = go.AddComponent<SpinWallet>();
        });
        AdsManager.InitAds(videos);
        gm.rouletteManager = wallet;
        host.Step(0.01f);
    }

    public BioGameManager gm => refs.gameManager;
    public BioUIController ui => refs.ui;
    /// <summary>
    /// Read from the static Last on each use, so it always points to the most recently built
    /// screen.
    /// </summary>
    public BoostScreen.Refs boosts => BoostScreen.Last!;
    public VirusScreen.Refs virus => VirusScreen.Last!;
    /// <summary>A tap at the widget's visible centre, through hit testing.</summary>
    public void Tap(GameObject go) => host.TapWidget(go.GetComponent<HitArea>()!);

    /// <summary>
    /// Counts the pooled notices that are active now, not how many were ever shown.
    /// </summary>
    public int Shown(EffectClick[] pool) => pool.Count(e => e.gameObject.ActiveSelf);

    /// <summary>
    /// The host goes first, so scene objects can still leave the ads facade before its state is
    /// cleared.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        AdsManager.ResetState();
    }
}

public class BoostTests
{
    [Fact]
    public void BoostTimeAddsUpWithoutDoublingTwiceAndAPauseFreezesIt()
    {
        using var rig = new BoostRig();
        var gm = rig.gm;
        gm.AddX2(300);
        gm.AddX2Clicks(300);
        rig.host.Run(100f, 0.5f);
        gm.AddX2(300);
        // 300 bought, 100 run and 300 more bought leave 500 seconds: a second purchase extends the
        // time, and the factor stays at 2.
        Assert.Equal(500f, gm.X2TimeLeft, 2);
        Assert.Equal(2f, gm.X2);

        // two boosts still pay twice the income, not four times
        double before = gm.Money;
        // A one-second step brings one income tick, which should pay globalBoost twice.
        rig.host.Step(1f);
        Assert.Equal(before + 2 * gm.globalBoost, gm.Money);

        gm.SetPause(true);
        float x2 = gm.X2TimeLeft, taps = gm.X2ClicksTimeLeft;
        rig.host.Run(50f, 0.5f);
        Assert.Equal(x2, gm.X2TimeLeft);
        Assert.Equal(taps, gm.X2ClicksTimeLeft);
        gm.SetPause(false);

        // a boost that ran out starts again from zero; a second or less is added silently
        rig.host.Run(300f, 1f);
        Assert.Equal(1f, gm.x2clicks);
        int sounds = rig.audio.Played.Count;
        gm.AddX2Clicks(1f);
        Assert.Equal(1f, gm.X2ClicksTimeLeft);
        Assert.Equal(2f, gm.x2clicks);
        Assert.Equal(sounds, rig.audio.Played.Count);
    }

    [Fact]
    public void BoughtBoostTimeIsSavedAndResumesAfterARestart()
    {
        var prefs = new MemoryPrefs();
        using (var rig = new BoostRig(prefs))
        {
            rig.gm.AddX2(300);
            rig.host.Run(10f, 0.5f);
        }
        using (var again = new BoostRig(prefs))
        {
            Assert.Equal(2f, again.gm.X2);
            // 300 bought less 10 played is 290; the second on either side leaves room for frames
            // run while loading.
            Assert.InRange(again.gm.X2TimeLeft, 289f, 291f);
            again.host.Run(2f, 0.5f);
            Assert.Equal(2f, again.gm.X2);
        }
    }

    /// <summary>
    /// The value means seconds for the two time items, cells for Cells and spins for Roulette,
    /// where 2.9 must give 2 because the fraction is dropped.
    /// </summary>
    [Theory]
    [InlineData(ShopType.TimeTravel, 3600f)]
    [InlineData(ShopType.X2Speed, 1800f)]
    [InlineData(ShopType.Cells, 1e5f)]
    [InlineData(ShopType.Roulette, 2.9f)]
    public void AShopItemPaysOnceAndRefusesWithoutCrystals(ShopType type, float value)
    {
        using var rig = new BoostRig();
        var gm = rig.gm;
        gm.AddX2(300); // five minutes of double income already run
        gm.SetPause(true); // no income or countdown between the taps
        var item = rig.boosts.items.First(i => i.shopType == type);
        item.valueToGive = value;
        // A new game holds 10 crystals, so this price takes them all: the first tap succeeds and
        // the second is refused.
        item.price = 10;
        rig.ui.popupShop!.SetActive(true);
        // Taken before the purchase, since each case below checks the change against these values.
        double money = gm.Money, income = gm.globalBoost, x2Left = gm.X2TimeLeft;

        rig.host.Click(item.gameObject);

        Assert.Equal(0, gm.Crystalls);
        Assert.False(rig.ui.popupShop.ActiveSelf);
        Assert.Equal(1, rig.analytics.Count("Shop_" + type + "_" + item.num));
        switch (type)
        {
            case ShopType.TimeTravel: Assert.Equal(money + income * 3600f, gm.Money); break; // the doubling does not apply
            case ShopType.X2Speed:
                Assert.Equal(x2Left + 1800f, gm.X2TimeLeft);
                Assert.True(rig.ui.popupAfterX2!.ActiveSelf);
                break;
            case ShopType.Cells: Assert.Equal(money + 1e5f, gm.Money); break;
            case ShopType.Roulette: Assert.Equal(2, rig.wallet.spins); break;
        }

        // no crystals left: the same item refuses with the notice and changes nothing
        double after = gm.Money, left = gm.X2TimeLeft;
        rig.ui.popupShop.SetActive(true);
        rig.host.Click(item.gameObject);
        Assert.True(rig.ui.popupShop.ActiveSelf);
        Assert.Equal(0, gm.Crystalls);
        Assert.Equal(after, gm.Money);
        Assert.Equal(left, gm.X2TimeLeft);
        Assert.Equal(1, rig.Shown(rig.ui.notEnoughCrystals));
        // The count is still one, so a refused tap is not reported as a sale.
        Assert.Equal(1, rig.analytics.Count("Shop_" + type + "_" + item.num));
        Assert.Contains(rig.device().Vibrations, v => v == 30);
    }

    [Fact]
    public void ExchangesRefuseWithoutCrystals()
    {
        using var rig = new BoostRig();
        var gm = rig.gm;
        double money = gm.Money;
        // Each price is one crystal above the 10 a new game has, the nearest case that must be
        // refused.
        gm.CellsForCrystals(11, 1000);
        gm.TimeTravelForCrystals(11, 600);
        gm.X2ForCrystals(11, 600);
        gm.LuckySpinsForCrystals(11, 3);
        Assert.Equal(10, gm.Crystalls);
        Assert.Equal(money, gm.Money);
        Assert.Equal(1f, gm.X2);
        Assert.Equal(0, rig.wallet.spins);
        // Four refusals leave three notices on screen, so this number cannot be used to count
        // refusals.
        Assert.Equal(3, rig.Shown(rig.ui.notEnoughCrystals));
        // A price equal to the balance is accepted and leaves zero.
        gm.TimeTravelForCrystals(10, 600);
        Assert.Equal(0, gm.Crystalls);
        Assert.Equal(money + 600 * gm.globalBoost, gm.Money);
    }

    /// <summary>
    /// Each name picks a button, an analytics event and a popup in the test below; crystals5 has no
    /// button of its own and calls the manager directly.
    /// </summary>
    public static TheoryData<string> Videos => new() { "x2", "x2clicks", "timetravel", "gift10", "crystals7", "crystals5" };

    [Theory]
    [MemberData(nameof(Videos))]
    public void EachVideoGrantsOnceHoweverOftenItIsAskedFor(string which)
    {
        using var rig = new BoostRig();
        var gm = rig.gm;
        var b = rig.boosts;
        gm.CountExtraClicksReward();
        // The gift size is worked out by the call above, so it has to be read after it. Money is
        // read before the short frames that follow, and the exact sums at the end hold only if no
        // income tick falls in them.
        double gift = gm.ExtraClicksReward, money = gm.Money, income = gm.globalBoost;
        (Button button, string ev, GameObject? popup) = which switch
        {
            "x2" => (b.x2Video, "ADS_X2", (GameObject?)null),
            "x2clicks" => (b.x2ClicksVideo, "ADS_X2Clicks", null),
            "timetravel" => (b.timeTravelVideo, "ADS_TimeTravel", b.popupTimeTravel),
            "gift10" => (b.giftX10, "ADS_ExtraClicks", rig.ui.popupExtraClicks),
            "crystals7" => (b.giftCrystals, "ADS_CrystalsAndExtraClicks", rig.ui.popupExtraClicks),
            _ => (b.giftCrystals, "ADS_Crystals", rig.ui.popupExtraClicks),
        };
        popup?.SetActive(true);
        if (which == "x2") b.popupX2.SetActive(true);
        if (which == "x2clicks") b.popupX2Clicks.SetActive(true);
        rig.host.Step(0.01f);
        rig.host.Run(PopupGuard.Seconds); // the gift opens by itself: its first moment lets taps through

        // Pausing stops income and countdown, so the 300 seconds and the sums below can be
        // compared exactly.
        gm.SetPause(true);
        int others = AdsManager.RewardedSubscriberCount;
        if (which == "crystals5") { gm.AdsCrystals(5); gm.AdsCrystals(5); gm.AdsCrystals(5); }
        else for (int i = 0; i < 3; i++) rig.Tap(button.gameObject);
        // Three requests show three videos but add one subscription; a handler added per request
        // would pay the reward three times.
        Assert.Equal(others + 1, AdsManager.RewardedSubscriberCount);
        Assert.Equal(3, rig.videos.shows);
        rig.videos.Watch();
        rig.videos.Watch();

        Assert.Equal(1, rig.analytics.Count(ev));
        // Completing a video empties the whole reward event, including the handlers that were
        // there before the request.
        Assert.Equal(0, AdsManager.RewardedSubscriberCount);
        gm.SetPause(false);
        if (popup != null) Assert.False(popup.ActiveSelf);
        switch (which)
        {
            case "x2": Assert.Equal(300f, gm.X2TimeLeft); Assert.Equal(2f, gm.X2); break;
            case "x2clicks": Assert.Equal(300f, gm.X2ClicksTimeLeft); break;
            case "timetravel": Assert.Equal(money + 600 * income, gm.Money); break;
            case "gift10": Assert.Equal(money + 10 * gift, gm.Money); break;
            case "crystals7":
                // The 10 starting crystals plus 7; this gift also pays the single tap reward and
                // sends seven crystals flying, while the five-crystal video below leaves money
                // alone.
                Assert.Equal(17, gm.Crystalls);
                Assert.Equal(money + gift, gm.Money);
                Assert.Equal(7, rig.ui.crystalsTweener!.cells.Count(c => c.gameObject.ActiveSelf));
                break;
            default:
                Assert.Equal(15, gm.Crystalls);
                Assert.Equal(money, gm.Money);
                break;
        }
    }

    [Fact]
    public void WithoutAVideoTheRequestRefusesAndSubscribesNothing()
    {
        using var rig = new BoostRig();
        rig.videos.available = false;
        int others = AdsManager.RewardedSubscriberCount;
        rig.gm.AdsX2();
        rig.gm.AdsCrystals(7);
        rig.virus.ads.AdsTimeTravel();
        Assert.Equal(others, AdsManager.RewardedSubscriberCount);
        Assert.Equal(0, rig.videos.shows);
        // The refused request for 7 must not replace the pending amount, or a later grant could
        // pay the wrong number.
        Assert.Equal(5, rig.gm.TmpCrystals);
        Assert.Equal(3, rig.Shown(rig.ui.notAds));
        Assert.Equal(3, rig.audio.Played.Count(s => s == "error"));
    }

    [Fact]
    public void EntryButtonsOpenTheirOffers()
    {
        using var rig = new BoostRig();
        var b = rig.boosts;
        rig.Tap(b.shopButton.gameObject);
        Assert.True(b.popupShop.ActiveSelf);
        rig.Tap(b.shopVideos[2].gameObject);
        // Choosing a video in the shop closes the shop and opens the offer in its place.
        Assert.False(b.popupShop.ActiveSelf);
        Assert.True(b.popupTimeTravel.ActiveSelf);
        // Popups are closed before the next entry button is tapped, because Tap goes through hit
        // testing and an open popup could take the tap.
        b.popupTimeTravel.SetActive(false);
        rig.Tap(b.x2Button.gameObject);
        Assert.True(b.popupX2.ActiveSelf);
        rig.Tap(b.x2ToShop.gameObject);
        Assert.True(b.popupShop.ActiveSelf);
        b.popupShop.SetActive(false);
        rig.Tap(b.x2ClicksButton.gameObject);
        Assert.True(b.popupX2Clicks.ActiveSelf);
    }

    /// <summary>
    /// Two, three and five digits: the longer the number, the more the font may have to shrink to
    /// stay clear of the button.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(510)]
    [InlineData(12345)]
    public void TheCrystalCountEndsBeforeTheShopButton(int crystals)
    {
        using var rig = new BoostRig();
        var count = rig.refs.premiumText;
        var start = count.fontSize;
        // Adding the difference sets an exact total whatever the start; with the 10 of a new game,
        // 510 means adding 500. The same step with 7 later passes a negative amount.
        rig.gm.AddCrystals(crystals - rig.gm.Crystalls);
        rig.host.Step();
        Assert.Equal(crystals.ToString(NumberFormat.Culture), count.text);
        var rect = count.GetCanvasRect();
        // The width of the printed text is measured at the current font size, since the label's
        // own rectangle does not tell where the digits end.
        float printed = TextMeasure.Current.Measure(count.text, count.fontSize).X;
        var shop = rig.boosts.shopButton.GetComponentInChildren<SpriteWidget>()!.GetCanvasRect();
        Assert.True(rect.x + printed <= shop.x, $"the count ends at {rect.x + printed}, the button starts at {shop.x}");
        // Shrinking has a floor of 20, so the count stays readable even at five digits.
        Assert.True(count.fontSize >= 20f);

        // back to a short count: the full size again
        rig.gm.AddCrystals(7 - rig.gm.Crystalls);
        rig.host.Step();
        Assert.Equal(start, count.fontSize);
    }
}

internal static class RigDevice
{
    /// <summary>
    /// An extension method, so tests can reach the recorded vibrations from the rig without going
    /// through its host.
    /// </summary>
    public static HeadlessDevice device(this BoostRig rig) => rig.host.Device;
}
