/*
 * Runs the Bio scene in a headless host and checks what its UI controller shows after taps, grants
 * and passing time; a second class does the same for a flying coin in a small scene built by hand.
 * Each test creates its own host, or a Screen that wraps one, and disposes it at the end, so scene
 * state does not carry over. A test acts through widget taps or direct controller calls, steps the
 * host to let game time pass, then reads the widgets back. Time moves only through those steps,
 * which is why the order of acting, stepping and asserting matters in the timed tests.
 */
using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Ads;
using Biomus.Game.Analytics;
using Biomus.Game.Content;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Modes.Navigation;

namespace Biomus.Game.Tests;

public class ScreenControllerTests
{
    /// <summary>The shipped Bio scene on the small content file, analytics recorded.</summary>
    private sealed class Screen : IDisposable
    {
        public readonly HeadlessHost host = new();
        public readonly UpgradeEventsRecorder analytics = new();
        public readonly BioScene.Refs refs;

        /// <summary>
        /// The recorders go into the world's services before the scene loads, so that components
        /// find them while the scene is being built. Without a change the small fixture content is
        /// used as it is; with one, its JSON is edited first and then parsed, which lets a test
        /// alter a single item.
        /// </summary>
        public Screen(Action<System.Text.Json.Nodes.JsonObject>? change = null)
        {
            host.World.Services.Set<IAudio>(new RecordingAudio());
            host.World.Services.Set<IAnalyticsService>(analytics);
            var content = change == null ? Fixtures.Small() : BioContent.Parse(Fixtures.SmallWith(change));
            host.Register(BioScene.Name, w => BioScene.Build(w, content));
            host.Load(BioScene.Name);
            // BioScene.Last is static and refers to the latest build, so the refs are taken right
            // after Load, before another scene can replace them.
            refs = BioScene.Last!;
            host.Step(3, 0.02f);
        }

        public BioUIController ui => refs.ui;
        public BioGameManager gm => refs.gameManager;
        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// Finds the entry whose fade has progressed least. The strict comparison keeps the lower index
    /// on a tie, and an empty pool would give 0, so the caller checks the pool's length first.
    /// </summary>
    private static int Latest(EffectClick[] pool)
    {
        // the entry played last is the one whose fade restarted most recently
        int best = 0;
        for (int i = 1; i < pool.Length; i++)
            if (pool[i].ta!.tweenFactor < pool[best].ta!.tweenFactor) best = i;
        return best;
    }

    public static TheoryData<string> Pools => new() { "notEnough", "notEnoughCrystals", "notAds" };

    [Theory]
    [MemberData(nameof(Pools))]
    public void APoolOfThreeUsedFourTimesPlaysItsEntriesInTurn(string pool)
    {
        using var s = new Screen();
        // An unlisted name falls through to the notAds pool. The casts give the tuple a delegate
        // type, to which the uncast method group in the middle arm converts.
        var (entries, play) = pool switch
        {
            "notEnough" => (s.ui.notEnough, (Action)s.ui.NextNotEnough),
            "notEnoughCrystals" => (s.ui.notEnoughCrystals, s.ui.NextNotEnoughCrystals),
            _ => (s.ui.notAds, (Action)s.ui.NextNotAds),
        };
        Assert.Equal(3, entries.Length);
        var order = new List<int>();
        // The fourth call shows the wrap: indexes run 0, 1, 2 and then 0 again.
        for (int k = 0; k < 4; k++)
        {
            play();
            Assert.True(entries[Latest(entries)].gameObject.activeInHierarchy);
            order.Add(Latest(entries));
            // Moves the fade just started away from its beginning. Without this step the next
            // restart would tie with it, and Latest would settle the tie by index instead of by
            // age.
            s.host.Step(0.1f);
        }
        Assert.Equal(new[] { 0, 1, 2, 0 }, order);
    }

    [Fact]
    public void RefusalNoticesSayWhatWasRefusedInTheDeviceLanguage()
    {
        // Inactive children are included because these notices have not been played and may still
        // be hidden. The English checks read entries 0, 1 and 2 of the different pools, so the
        // text is not tested on first entries alone.
        string Text(EffectClick e) => e.GetComponentInChildren<Label>(includeInactive: true)!.text;
        using (var en = new Screen())
        {
            Assert.Equal("Not enough cells!", Text(en.ui.notEnough[0]));
            Assert.Equal("Not enough crystals!", Text(en.ui.notEnoughCrystals[1]));
            Assert.Equal("No video available", Text(en.ui.notAds[2]));
        }
        // Screen loads the scene in its constructor, too early to change the language. Here the
        // host is made by hand so that the device language is set before Load builds the labels.
        var ru = new HeadlessHost();
        ru.Device.Language = "Russian";
        ru.Register(BioScene.Name, w => BioScene.Build(w, Fixtures.Small()));
        ru.Load(BioScene.Name);
        var ui = BioScene.Last!.ui;
        Assert.Equal(Texts.In("ru", "bio.not_enough_cells"), Text(ui.notEnough[0]));
        Assert.Equal(Texts.In("ru", "hud.not_enough_crystals"), Text(ui.notEnoughCrystals[0]));
        Assert.Equal(Texts.In("ru", "hud.no_video_available"), Text(ui.notAds[0]));
        ru.Dispose();
    }

    /// <summary>
    /// The number of sprites is the smaller of the amount and the group's size: 15 crystals with 10
    /// sprites send 10, while 3 crystals send 3.
    /// </summary>
    [Theory]
    [InlineData(15, 10)]
    [InlineData(3, 3)]
    public void CrystalFlyInsSendOneSpritePerCrystalUpToTheGroup(int crystals, int flying)
    {
        using var s = new Screen();
        var group = s.ui.crystalsTweener!;
        Assert.Equal(10, group.cells.Length);
        var anchor = s.ui.tweenDefault!;
        s.ui.TweenCrystals(anchor, crystals);
        Assert.Equal(flying, group.Flying);
        // Read before any step, so the positions below are still the starting ones: scattered up
        // to 20 units from the anchor on each axis, with 0.01 allowed for rounding.
        var a = anchor.transform.position;
        for (int i = 0; i < flying; i++)
        {
            var p = group.cells[i].transform.position;
            Assert.InRange(p.X, a.X - 20.01f, a.X + 20.01f);
            Assert.InRange(p.Y, a.Y - 20.01f, a.Y + 20.01f);
        }
        // 6.5 seconds is enough for the whole group to land. Sprite 0 is the one compared with the
        // counter because it flies in both cases.
        s.host.Run(6.5f, 0.1f);
        Assert.Equal(0, group.Flying);
        var counter = s.refs.crystalCounter.transform.position;
        Assert.True(Vector3.Distance(counter, group.cells[0].transform.position) < 0.01f);
    }

    /// <summary>
    /// Unlike the crystal call, this one takes no amount, so the number in flight is fixed at ten.
    /// </summary>
    [Fact]
    public void CellFlyInsSendTen()
    {
        using var s = new Screen();
        s.ui.TweenCells(s.ui.tweenDefault);
        Assert.Equal(10, s.ui.cellTweener!.Flying);
    }

    [Fact]
    public void TapLabelsTurnTheComboColourDuringTheComboAndWhiteAfterIt()
    {
        using var s = new Screen();
        var gm = s.gm;
        // Eight clicks without a step between them are enough to start the combo.
        for (int i = 0; i < 8; i++) s.host.Click(s.refs.cellButton);
        Assert.True(gm.LetsManyClicks);
        // currentClick points at the entry to be used next, so the label just shown is the one
        // before it. Adding the length first keeps the index from going negative: with
        // currentClick 0 and 10 entries, (0 + 10 - 1) % 10 gives 9.
        var during = s.ui.effectsClick[(s.ui.currentClick + s.ui.effectsClick.Length - 1) % s.ui.effectsClick.Length];
        Assert.Equal(gm.colorX2, during.howMuch!.color);
        Assert.Equal("+100", during.howMuch.text);
        Assert.True(s.ui.effectX2!.gameObject.activeInHierarchy);

        // A gap of 0.6 seconds without a click ends the combo. The next tap then shows half the
        // amount, +50 instead of +100, in white.
        s.host.Step(0.6f);
        Assert.False(gm.LetsManyClicks);
        s.host.Click(s.refs.cellButton);
        var after = s.ui.effectsClick[(s.ui.currentClick + s.ui.effectsClick.Length - 1) % s.ui.effectsClick.Length];
        Assert.Equal(Color.white, after.howMuch!.color);
        Assert.Equal("+50", after.howMuch.text);
    }

    [Fact]
    public void TheUnlockedPopupsVideoAddsATenthOfTheLevelsAndMarksTheGroupsTab()
    {
        // With 25 levels a tenth is 2.5, and the grant gives 2 whole levels. The edited item is
        // the first of group 1, the same one that groupButtons[1][0] shows.
        using var s = new Screen(root => Fixtures.Item(root, 1, 0)["maxLevel"] = 25);
        var fur = s.refs.groupButtons[1][0];
        Assert.Equal("Fur", fur.myUpgradeInfo!.myName);
        var popup = s.refs.popupUnlocked;
        BioTutorial.Instance!.EndTutorial(); // while the guide runs the news waits for its end

        s.ui.UnlockItem(fur);
        Assert.True(popup.activeInHierarchy);
        Assert.Equal("Fur", s.ui.unlockedText!.text);
        Assert.Equal(fur.icon!.spriteName, s.ui.unlockedIcon!.spriteName);
        // The mark goes to the tab of the item's own group, which is closed at this point; tab 0
        // is open and stays unmarked.
        Assert.True(s.refs.tabClicks[1].iconNew!.ActiveSelf);
        Assert.False(s.refs.tabClicks[0].iconNew!.ActiveSelf);

        // no provider: the offer refuses with the notice and waits for nothing
        s.host.Run(PopupGuard.Seconds); // the popup opened by itself: its first moment lets taps through
        s.host.TapWidget(s.refs.unlockedVideo.GetComponent<Widget>()!);
        Assert.True(s.ui.notAds[0].gameObject.activeInHierarchy);
        Assert.False(AdsManager.IsSubscribed(s.ui.AfterAdsAdd10Percent));
        Assert.True(popup.activeInHierarchy);

        // the grant, as the provider runs it when the video was watched
        s.ui.AfterAdsAdd10Percent();
        s.host.Step(3, 0.02f);
        Assert.Equal(2, fur.myUpgradeInfo.level);
        // The level must reach the saved prefs as well as the item in memory; the key ends in the
        // item's group and index, 1 and 0.
        Assert.Equal(2, s.host.Prefs.GetInt("Upgrade0_1_0", 0));
        Assert.False(popup.activeInHierarchy);
        // itemTmp holds the item the popup is showing. The grant clears it, which is why the
        // repeated call further down has nothing to raise and the level stays at 2.
        Assert.Null(s.ui.itemTmp);
        Assert.Equal(1, s.analytics.Count("ADS_10Percent"));

        // "+2" rises from the button, outside the list's clipping
        var plus = s.ui.plusLevel[0];
        Assert.Equal("+2", plus.howMuch!.text);
        Assert.Same(s.refs.panels[1].transform, plus.transform.Parent);
        Assert.Null(plus.transform.Parent!.gameObject.GetComponent<ScrollView>());

        // a second grant without a shown item only closes the popup
        s.ui.AfterAdsAdd10Percent();
        Assert.Equal(2, fur.myUpgradeInfo.level);
    }

    /// <summary>
    /// Each start schedules its own hide and does not cancel an earlier one. With starts at 0 and
    /// 0.5 seconds, the hides fall at 1.0 and 1.5. The checks look at 1.02 (hidden), 1.32 (still
    /// shown after being switched on by hand) and 1.52 (hidden again).
    /// </summary>
    [Fact]
    public void EachFireworksStartHidesTheLayerOneSecondLater()
    {
        using var s = new Screen();
        var layer = s.ui.fireCamera!;
        Assert.False(layer.activeInHierarchy);
        s.ui.StartFireWorks();
        Assert.True(layer.activeInHierarchy);
        Assert.All(s.ui.fireParticles, p => Assert.True(p.particleCount > 0));
        s.host.Step(0.5f);
        s.ui.StartFireWorks();
        s.host.Step(0.52f);
        Assert.False(layer.activeInHierarchy);       // the first call's hide
        // Switched on by hand because the first hide already turned the layer off; otherwise the
        // second hide would leave nothing to observe.
        layer.SetActive(true);
        s.host.Step(0.3f);
        Assert.True(layer.activeInHierarchy);
        s.host.Step(0.2f);
        Assert.False(layer.activeInHierarchy);       // the second call's own hide

        // paused, the layer waits: the hide counts game time
        s.ui.StartFireWorks();
        s.gm.SetPause(true);
        // Twice the delay passes on the host while the game is paused, so a hide that counted host
        // time would have fired by now.
        s.host.Run(2f, 0.1f);
        Assert.True(layer.activeInHierarchy);
        s.gm.SetPause(false);
    }

    [Fact]
    public void HidingTheInterfaceLeavesOnlyTheShowButton()
    {
        using var s = new Screen();
        var ui = s.ui;
        s.host.TapWidget(s.refs.hideGui.GetComponent<Widget>()!);
        Assert.False(ui.guiMain!.activeInHierarchy);
        Assert.False(ui.guiTabs!.activeInHierarchy);
        Assert.False(ui.guiUpgrades!.activeInHierarchy);
        Assert.True(ui.btnShowGUI!.activeInHierarchy);
        // The click lands where the cell normally sits. Unchanged money proves that the hidden
        // cell no longer takes input there.
        double money = s.gm.Money;
        s.host.ClickAt(new Vector2(BioScene.CellCentre.X, BioScene.CellCentre.Y));
        Assert.Equal(money, s.gm.Money);             // the cell is gone with the rest

        // the show and share buttons stay above the tallest ad banner at the bottom of the screen
        float bannerTop = UIRoot.Height - LocalAdLook.BannerHeight(BannerSize.Leaderboard);
        foreach (var go in new[] { ui.btnShowGUI, ui.btnShare! })
            foreach (var w in go.GetComponentsInChildren<Widget>(includeInactive: true))
            {
                var rect = w.GetCanvasRect();
                Assert.True(rect.y + rect.height <= bannerTop, $"{w.gameObject.path} reaches {rect.y + rect.height}, the banner starts at {bannerTop}");
            }

        s.host.TapWidget(s.refs.showGui.GetComponent<Widget>()!);
        Assert.True(ui.guiMain.activeInHierarchy && ui.guiTabs.activeInHierarchy && ui.guiUpgrades.activeInHierarchy);
        Assert.False(ui.btnShowGUI.activeInHierarchy);
    }

    [Fact]
    public void ATabShowsExactlyItsOwnPanel()
    {
        using var s = new Screen();
        var tabs = s.refs.tabClicks;
        var panels = s.refs.panels;
        Assert.Equal(BioScene.GroupTabs + 3, tabs.Length);
        Assert.Equal(new[] { 0 }, Shown(panels));

        // a mark on a closed tab shows until that tab opens; the open tab takes none
        s.refs.tabs.SetNew(BioScene.ExtrasTab);
        s.refs.tabs.SetNew(0);
        Assert.True(tabs[BioScene.ExtrasTab].iconNew!.ActiveSelf);
        Assert.False(tabs[0].iconNew!.ActiveSelf);

        // Walking from the last tab to the first makes the first tap a real change, as tab 0
        // starts open, and ends on tab 0. The bonus tab is therefore closed again when its active
        // icon is checked after the loop.
        for (int i = tabs.Length - 1; i >= 0; i--)
        {
            s.host.TapWidget(tabs[i].GetComponent<Widget>()!);
            Assert.Equal(new[] { i }, Shown(panels));
            Assert.Equal(i, s.refs.tabs.ActiveTab);
            // Every tab is checked after each tap, so a tab that keeps its active colours after
            // closing is caught as well as one that fails to light up.
            for (int k = 0; k < tabs.Length; k++)
            {
                var back = tabs[k].GetComponent<SpriteWidget>()!;
                Assert.Equal(k == i ? tabs[k].tabActive.color : tabs[k].tabPassive.color, back.color);
                Assert.Equal(k == i ? UpgradeLook.OnAccent : UpgradeLook.Text, tabs[k].myName!.color);
            }
            if (i == BioScene.ExtrasTab) Assert.False(tabs[i].iconNew!.ActiveSelf);
        }
        Assert.True(tabs[BioScene.BonusTab].iconActive!.ActiveSelf is false);
        // Opens the tab from code instead of by a tap; panel and icons must follow in the same
        // way.
        s.ui.ShowTab(BioScene.BonusTab);
        Assert.Equal(new[] { BioScene.BonusTab }, Shown(panels));
        Assert.True(tabs[BioScene.BonusTab].iconActive!.ActiveSelf);
        Assert.False(tabs[BioScene.BonusTab].iconPassive!.ActiveSelf);

        s.refs.tabs.SetNew(1);
        s.refs.tabs.SetNew(2);
        s.refs.tabs.HideNews();
        Assert.All(tabs, t => Assert.False(t.iconNew!.ActiveSelf));
    }

    /// <summary>
    /// Returns the indexes of the visible panels in ascending order. Comparing with a one-element
    /// array checks both that the right panel is shown and that no other one is.
    /// </summary>
    private static int[] Shown(GameObject[] panels) =>
        Enumerable.Range(0, panels.Length).Where(i => panels[i].activeInHierarchy).ToArray();

    [Fact]
    public void TheExtrasPriceSelectorShowsTheExtraAndBuysItWithCells()
    {
        using var s = new Screen();
        var extra = s.refs.extras[2];
        s.ui.OpenPriceSelector(extra);
        Assert.True(s.ui.popupPriceSelector!.activeInHierarchy);
        Assert.Equal("Tap power", s.ui.priceSelectorName!.text);
        // The expected text is formatted from the extra's own cost, so a change of price in the
        // content does not break the check.
        Assert.Equal(s.ui.MoneyParser(extra.cost, "{0:F1}"), s.ui.priceSelectorPrice!.text);
        double money = s.gm.Money;
        // The right-hand choice pays with cells: it raises the level from 0 to 1, lowers the money
        // and closes the selector.
        s.ui.PriceSelectorRight();
        Assert.Equal(1, extra.myUpgradeInfo!.level);
        Assert.True(s.gm.Money < money);
        Assert.False(s.ui.popupPriceSelector.activeInHierarchy);
    }
}

public class FlyingCoinTests
{
    /// <summary>
    /// The part lies on the camera's axis, so it projects to the viewport's centre: 0 + 720 / 2 =
    /// 360 and 100 + 600 / 2 = 400. The target at (360, 100) is 300 units away, a flight of 3
    /// seconds at speed 100. After 1.5 seconds the coin is at y 250 with half its alpha.
    /// </summary>
    [Fact]
    public void TheCoinFliesFromTheModelsPointToItsTargetFadingAndHides()
    {
        using var host = new HeadlessHost();
        FlyingCoin coin = null!;
        GameObject part = null!, target = null!;
        host.Build(() =>
        {
            var view = new GameObject("View");
            view.transform.localPosition = new Vector3(0, 0, 5);
            var cam = view.AddComponent<Camera3D>();
            cam.viewport = new Rect(0, 100, 720, 600);
            part = new GameObject("Part");                        // straight ahead: the viewport's centre
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<UIRoot>();
            target = new GameObject("Target", canvas);
            target.transform.localPosition = new Vector3(360, 100, 0);
            var go = new GameObject("Coin", canvas);
            var sprite = go.AddComponent<SpriteWidget>();
            coin = go.AddComponent<FlyingCoin>();
            coin.end = target;
            coin.speed = 100f;
            // The coin starts hidden; ResetPos has to switch it on, place it and measure the
            // journey.
            go.SetActive(false);
        });
        host.Step();
        coin.ResetPos(part);
        Assert.True(coin.gameObject.activeInHierarchy);
        Assert.Equal(new Vector3(360, 400, 0), coin.transform.position);
        Assert.Equal(300f, coin.journeyLength, 3);

        host.Run(1.5f, 0.1f);
        Assert.Equal(250f, coin.transform.position.Y, 1);
        Assert.Equal(0.5f, coin.GetComponent<SpriteWidget>()!.alpha, 2);
        // Brings the total to 3.1 seconds, just past the 3-second flight. The coin must stop
        // exactly on the target and hide, not overshoot.
        host.Run(1.6f, 0.1f);
        Assert.False(coin.gameObject.activeInHierarchy);
        Assert.Equal(target.transform.position, coin.transform.position);
    }
}
