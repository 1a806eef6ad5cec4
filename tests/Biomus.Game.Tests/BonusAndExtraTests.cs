/*
 * Drives the bonus button and the extra buttons of the upgrade screen through real clicks on an
 * UpgradeRig, then reads back levels, money, labels, analytics and error counts. Two helpers,
 * Bonus and Extra, build a rig with one button at a chosen level, and each test disposes the rig
 * it gets. Price depends on level: some levels are paid in cells, others ask for a video, and a
 * full level only refuses. The rig has no video to show, so the tests call AfterAdsBuy themselves
 * to run the grant.
 */
using Biomus.Game.Ads;
using Biomus.Game.Analytics;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Upgrades;
using Biomus.Game.Modes.Upgrades.UI;

namespace Biomus.Game.Tests;

public class BonusAndExtraTests
{
    /// <summary>
    /// The level is written into the item before SetInfo, because SetInfo makes the button show
    /// that item's cost, label and fill. The default money, 1e9, is exact even as a float, so the
    /// tests can compare what is left without a tolerance.
    /// </summary>
    private static (UpgradeRig rig, BioUpgradeUpgrade bonus, BioUpgradeInfo item) Bonus(int bonusLevel, float money = 1e9f)
    {
        var item = UpgradeRig.Item(0, 0, basicCost: 10f, costCoeff: 1f, maxLevel: 500);
        var rig = new UpgradeRig(new[] { UpgradeRig.Creature(new[] { item }) }, money: money);
        var bonus = BonusButtonLayout.Build(rig.canvas);
        rig.host.Step();
        item.bonusLevel = bonusLevel;
        bonus.SetInfo(item);
        return (rig, bonus, item);
    }

    [Fact]
    public void BonusLevelsBelowFiveCostCells()
    {
        var (rig, bonus, item) = Bonus(2);
        using var _ = rig;
        // pseudo level (2 + 1) x (500 / 5) = 300
        double price = (10d + 1d * 300) * 300d * Math.Pow(1.001, 300);
        // The first bracket is basicCost + costCoeff x 300, or 310; times 300 and the growth of
        // 1.001^300 (about 1.35) it comes to roughly 125,500 cells.
        Assert.Equal(price, bonus.cost);
        Assert.Equal("+10%", bonus.levelsToAddText!.text);
        Assert.True(bonus.priceCells!.ActiveSelf);
        Assert.False(bonus.priceAds!.ActiveSelf);
        // Levels paid in cells fill a tenth of the bar each: 0.2 at level 2 and 0.3 after the
        // purchase.
        Assert.Equal(0.2f, bonus.levelFill!.fillAmount, 5);

        rig.host.Click(bonus.gameObject);

        Assert.Equal(3, item.bonusLevel);
        // The purchase must reach the store as well as the item; the default of 0 makes a missing
        // key fail here.
        Assert.Equal(3, rig.host.Prefs.GetInt("UpgradeA0_0_0", 0));
        Assert.Equal(1e9f - price, rig.Money);
        Assert.Equal("3", bonus.levelTxt!.text);
        Assert.Equal(0.3f, bonus.levelFill.fillAmount, 5);
    }

    [Fact]
    public void BonusLevelFiveAsksForAVideoAndRefusesWithoutOne()
    {
        var (rig, bonus, item) = Bonus(5);
        using var _ = rig;
        // Level 5 is where the price changes from cells to a video, so exactly one of the two
        // price areas is active.
        Assert.True(bonus.isAds);
        Assert.True(bonus.priceAds!.ActiveSelf);
        Assert.False(bonus.priceCells!.ActiveSelf);
        Assert.Equal("+25%", bonus.levelsToAddText!.text);
        Assert.Equal(0.5f, bonus.levelFill!.fillAmount, 5);

        rig.host.Click(bonus.gameObject);

        // A refusal leaves level and money untouched and counts as one error, so a player without
        // a video loses nothing.
        Assert.Equal(5, item.bonusLevel);
        Assert.Equal(1e9f, rig.Money);
        Assert.Equal(1, rig.Errors);
        Assert.True(rig.notAds.ActiveSelf);                      // the no-video notice
        Assert.Equal(0, AdsManager.RewardedSubscriberCount);      // nothing waits for a video

        // the grant, as the video flow runs it once a video has been watched
        bonus.AfterAdsBuy();
        Assert.Equal(6, item.bonusLevel);
        // From level 5 the bar moves in quarters: 0.5 at 5, 0.75 at 6 and 1 at 7.
        Assert.Equal(0.75f, bonus.levelFill.fillAmount, 5);
        var ev = Assert.Single(rig.analytics.events, e => e.name == "ADS_UpgradeOfUpgrade");
        Assert.Equal(new AnalyticsParameter("Upgrade_Index", "0_0_0"), Assert.Single(ev.parameters));
    }

    [Fact]
    public void FullBonusShowsHundredPercentAndOnlyRefuses()
    {
        var (rig, bonus, item) = Bonus(7);
        using var _ = rig;
        // Level 7 is the last one: neither price is offered, and a tap gives an error without the
        // no-video notice, since no video was asked for.
        Assert.Equal("100%", bonus.levelsToAddText!.text);
        Assert.False(bonus.priceAds!.ActiveSelf);
        Assert.False(bonus.priceCells!.ActiveSelf);
        Assert.Equal(1f, bonus.levelFill!.fillAmount, 5);
        rig.host.Click(bonus.gameObject);
        Assert.Equal(7, item.bonusLevel);
        Assert.Equal(1, rig.Errors);
        Assert.False(rig.notAds.ActiveSelf);
    }

    /// <summary>
    /// Index 0 is the offline share, 1 the offline time and any other value the click bonus. The
    /// button and popup are made inside the wire callback, which has to run before the UpgradeRig
    /// constructor returns, as both variables are used straight after it. The level is set last,
    /// followed by UpdateCost so the button shows the price of that level.
    /// </summary>
    private static (UpgradeRig rig, BioExtra extra, PriceSelectorPopup popup) Extra(int index, int level, float money = 1e9f)
    {
        BioExtra extra = null!;
        PriceSelectorPopup popup = null!;
        var rig = new UpgradeRig(new[] { UpgradeRig.Creature(new[] { UpgradeRig.Item(0, 0) }) }, money: money, wire: r =>
        {
            var info = index switch { 0 => r.um.upgradeOfflineMax, 1 => r.um.upgradeOfflineLength, _ => r.um.upgradeClickBonus };
            info.creature = 100;
            info.group = 0;
            info.basicCost = 100f;
            info.costCoeff = 2f;
            info.maxLevel = 10;
            info.myName = "Offline income";
            info.ruName = Texts.In("ru", "bio.extra.offline_max");
            info.icon = "icon/moon";
            extra = ExtraButtonLayout.Build(r.canvas);
            if (index == 0) r.um.btnOfflineMax = extra;
            else if (index == 1) r.um.btnOfflineLength = extra;
            else r.um.btnClickBonus = extra;
            popup = PriceSelectorPopup.Build(r.canvas);
            popup.Wire(r.ui);
        });
        extra.myUpgradeInfo!.SetLevel(level);
        extra.UpdateCost();
        return (rig, extra, popup);
    }

    /// <summary>
    /// Level 0 is even but still costs cells, so the first extra level never asks for a video; 2, 4
    /// and 6 do, and the odd levels do not.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(9, false)]
    public void ExtrasOfferAVideoOnEvenLevelsFromTwo(int level, bool video)
    {
        var (rig, extra, _) = Extra(2, level);
        using var _r = rig;
        Assert.Equal(video, extra.isAds);
        Assert.Equal(!video, extra.priceCells!.ActiveSelf);
        Assert.Equal(!video, extra.iconCells!.ActiveSelf);
        Assert.Equal(video, extra.priceAds!.ActiveSelf);
        Assert.Equal(video, extra.iconAds!.ActiveSelf);
        // The price doubles with each level from 100, so level 3 costs 800 and level 9 costs
        // 51,200, whichever way of paying is offered.
        Assert.Equal(100f * MathF.Pow(2f, level), extra.cost);
        Assert.Equal("+1", extra.levelsToAddText!.text);
    }

    [Fact]
    public void AnExtraAtLevelTwoOpensThePriceSelector()
    {
        var (rig, extra, popup) = Extra(0, 2);
        using var _ = rig;
        // On a video level the tap buys nothing by itself: it opens the popup, where the player
        // picks cells or a video. The cell price shown is 100 x 2^2 = 400.
        rig.host.Click(extra.gameObject);
        Assert.Equal(2, extra.myUpgradeInfo!.level);
        Assert.True(popup.gameObject.ActiveSelf);
        Assert.Equal("Offline income", popup.nameText!.text);
        Assert.Equal("icon/moon", popup.iconSprite!.spriteName);
        Assert.Equal("400", popup.priceText!.text);

        // the video choice refuses while no video can be shown, and the popup stays
        rig.host.Click(popup.btnVideo!.gameObject);
        Assert.Equal(2, extra.myUpgradeInfo.level);
        Assert.True(rig.notAds.ActiveSelf);
        Assert.True(popup.gameObject.ActiveSelf);

        // paying the cells buys level 3 and closes it
        rig.host.Click(popup.btnCells!.gameObject);
        Assert.Equal(3, extra.myUpgradeInfo.level);
        Assert.Equal(1e9 - 400, rig.Money);
        Assert.False(popup.gameObject.ActiveSelf);

        // at level 3 a tap buys level 4 for cells at once
        rig.host.Click(extra.gameObject);
        Assert.Equal(4, extra.myUpgradeInfo.level);
        Assert.False(popup.gameObject.ActiveSelf);
        Assert.Equal(1e9 - 400 - 800, rig.Money);

        // a level bought through a video closes the popup and reports it
        rig.host.Click(extra.gameObject);
        // Level 4 is even again, so this tap only opens the popup; the fifth level comes from
        // AfterAdsBuy.
        Assert.True(popup.gameObject.ActiveSelf);
        extra.AfterAdsBuy();
        Assert.Equal(5, extra.myUpgradeInfo.level);
        Assert.False(popup.gameObject.ActiveSelf);
        Assert.Equal(1, rig.analytics.Count("ADS_OfflineCells"));
    }

    [Fact]
    public void OfflineExtrasShowTheShareAndTimeInForce()
    {
        var (rig, share, _) = Extra(0, 3);
        using (rig)
        {
            Assert.Equal(OfflineTables.percents[3].ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "%", share.levelsToAddText!.text);
        }

        var (rig2, time, _) = Extra(1, 2);
        using (rig2)
        {
            Assert.Equal(NumberFormat.HoursInto(new System.Text.StringBuilder(), OfflineTables.minutes[2] * 60f).ToString(), time.levelsToAddText!.text);
            // The table's 90 minutes become 5,400 seconds, printed as hours, minutes and seconds;
            // the fixed text guards against the table and the formatter changing together.
            Assert.Equal("1:30:00", time.levelsToAddText.text);
        }

        var (rig3, beyond, _) = Extra(0, 3);
        using (rig3)
        {
            // a level beyond the table shows "+1"
            beyond.myUpgradeInfo!.maxLevel = 1000;
            // Valid indexes end at Length - 1, so this level is the first without a table entry.
            // The last level is raised to 1000 first, so the button is not simply full.
            beyond.myUpgradeInfo.SetLevel(OfflineTables.percents.Length);
            beyond.UpdateCost();
            Assert.Equal("+1", beyond.levelsToAddText!.text);
        }
    }

    [Fact]
    public void AFullExtraReportsItsCompletion()
    {
        // Level 9 is odd, so one tap pays cells directly and reaches the last level, 10, without
        // the popup.
        var (rig, extra, _) = Extra(1, 9);
        using var _r = rig;
        rig.host.Click(extra.gameObject);
        Assert.Equal(10, extra.myUpgradeInfo!.level);
        Assert.Equal(1, rig.analytics.Count("Final_OfflineTime"));
        Assert.False(extra.costText!.transform.Parent!.gameObject.ActiveSelf); // the price area is gone
        Assert.Equal(1f, extra.levelFill!.fillAmount);
        // Counted after the purchase, so the next check sees only the error of the tap on a full
        // extra.
        int errors = rig.Errors;
        rig.host.Click(extra.gameObject);
        Assert.Equal(errors + 1, rig.Errors);
        Assert.Equal(10, extra.myUpgradeInfo.level);
    }
}
