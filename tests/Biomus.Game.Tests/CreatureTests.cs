/*
 * Plays the creature list of the Bio scene without a display: choosing, unlocking and buying
 * creatures, loading their meshes and icons on demand, the background preloading and the fish's
 * timed lock. The nested Game puts recording services into the host, loads the scene and steps one
 * frame, so each test begins with a running scene. Tests then act through taps or manager calls,
 * let time pass with Step or Run, and read widgets, managers, log and stored values. Handing one
 * game's prefs to a second Game plays the part of a restart.
 */
using Biomus.Engine;
using Biomus.Game.Analytics;
using Biomus.Game.Content;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Modes.Upgrades;
using Biomus.Game.Modes.Upgrades.UI;

namespace Biomus.Game.Tests;

public class CreatureTests
{
    /// <summary>The shipped Bio scene with the creature objects and the list, analytics recorded.</summary>
    private sealed class Game : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly RecordingAudio audio = new();
        public readonly RecordingAnalyticsService analytics = new();

        /// <summary>
        /// The before hook runs after the services are set and before the scenes are registered,
        /// which lets a test replace resources ahead of loading. A test that counts seconds chooses
        /// firstFrame so that this step fits its sum.
        /// </summary>
        public Game(IPrefsStore? prefs = null, Action<HeadlessHost>? before = null, float firstFrame = 1f / 60f)
        {
            host = new HeadlessHost(prefs: prefs);
            // Set before the scene loads, so that anything looking the services up while loading
            // already gets the recorders.
            host.World.Services.Set<IAudio>(audio);
            host.World.Services.Set<IAnalyticsService>(analytics);
            before?.Invoke(host);
            GameScenes.Register(host.World);
            host.Load(BioScene.Name);
            host.Step(firstFrame);
        }

        /// <summary>
        /// Read from the static instance at each use, not kept, so it follows the current scene.
        /// After starting a second Game, go through that one's members.
        /// </summary>
        public BioUpgradeManager um => BioUpgradeManager.Instance!;
        public BioGameManager gm => BioGameManager.Instance!;
        public Creature C(int i) => um.creatures[i];
        public IPrefsStore prefs => host.Prefs;
        public void Dispose() => host.Dispose();

        public void Complete(params int[] creatures)
        {
            // Writes the stored mark directly, with the key spelled as the game reads it. It also
            // works on a running game, since the unlock condition is read again when the popup is
            // next opened.
            foreach (var c in creatures) prefs.SetInt("CreatureCompeted" + c, 1);
        }

        /// <summary>A finger on the widget's centre, through hit testing, as the player taps.</summary>
        public void Tap(Component c)
        {
            // the list lives on a page of the tab bar: open that page and close its neighbours, as the tab does
            for (var t = C(0).portrait!.transform; t != null; t = t.Parent)
            {
                // Levels already active are passed over, so only the hidden ones on the way up
                // from the first portrait are switched.
                if (t.gameObject.ActiveSelf) continue;
                // The children switched off include t itself, so t has to be switched on
                // afterwards, not before.
                if (t.Parent != null) foreach (var sibling in t.Parent.Children) sibling.gameObject.SetActive(false);
                t.gameObject.SetActive(true);
            }
            var w = c.GetComponent<Widget>()!;
            if (w is not ScrollView && C(0).fonLocked!.GetComponentInParent<ScrollView>() is { } scroll)
            {
                // bring the card into the list's view first
                var view = scroll.GetCanvasRect();
                var rect = w.GetCanvasRect();
                // Moves the list only when the card's far edge lies beyond the view's, and by just
                // the excess: a card ending at 620 in a view ending at 500 gives -120. Without
                // this the tap could land outside the visible list.
                if (rect.y + rect.height > view.y + view.height) scroll.MoveRelative(new System.Numerics.Vector2(0, view.y + view.height - rect.y - rect.height));
            }
            host.TapWidget(w);
        }

        /// <summary>
        /// A locked card is tapped through the button inside its cover, an owned one through the
        /// button on the card itself, which Entry returns.
        /// </summary>
        public Button LockedEntry(int i) => C(i).fonLocked!.GetComponentInChildren<Button>(includeInactive: true)!;
        public Button Entry(int i) => C(i).fonLocked!.parent!.GetComponent<Button>()!;
        /// <summary>
        /// First throws when no button has the name, so a renamed button stops the test here and
        /// not at a later assertion.
        /// </summary>
        public Button Child(GameObject root, string name) =>
            root.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.name == name);
        /// <summary>Shown on its page (the page itself may be a hidden tab).</summary>
        public bool Shown(GameObject? go) => go != null && go.ActiveSelf;
        /// <summary>Whether entry <paramref name="i"/> shows the chosen tick and the padlock (each with every parent up to the entry active).</summary>
        public (bool tick, bool padlock) Marks(int i)
        {
            var entry = C(i).fonLocked!.parent!.transform;
            bool On(Transform? t)
            {
                // Climbs from the mark to the entry and gives up at the first inactive object. The
                // entry's own state is not asked, so a hidden tab doesn't matter. A mark that
                // isn't found starts as null, skips the loop and counts as not shown.
                for (; t != null && t != entry; t = t.Parent) if (!t.gameObject.ActiveSelf) return false;
                return t == entry;
            }
            return (On(entry.Find("FonChosen/ChosenTick")), On(entry.Find("FonLocked/Padlock")));
        }
        public bool Logged(string line) => host.Log.Entries.Any(e => e.text == line);
    }

    [Fact]
    public void FirstStartChoosesTheDogAndShowsOnlyIt()
    {
        using var g = new Game();
        Assert.Equal(0, g.um.currentCreature);
        Assert.True(g.prefs.HasKey("CurrentCreature"));
        // The default of -1 tells a stored 0 apart from a missing value; the dog's number is 0,
        // the same as an ordinary default.
        Assert.Equal(0, g.prefs.GetInt("CurrentCreature", -1));
        Assert.True(g.Shown(g.C(0).go) && g.Shown(g.C(0).fonChosen));
        for (int i = 1; i < 8; i++) Assert.False(g.Shown(g.C(i).go), "creature " + i + " shown");

        // owned from the start: the dog only (the human and the unicorn wait for the creature before them); the others are darkened and locked
        var owned = Enumerable.Range(0, 8).Where(i => g.C(i).isUnlocked).ToArray();
        Assert.Equal(new[] { 0 }, owned);
        // A locked portrait is dimmed to an alpha of about 0.706.
        Assert.Equal(180f / 255f, g.C(1).portrait!.alpha, 5);
        Assert.True(g.Shown(g.C(1).fonLocked) && !g.Shown(g.C(1).fonBought));
        // The bear is hidden as well as locked, so both its name and its portrait are withheld.
        Assert.Equal("SECRET", g.C(3).nameTxt!.text);
        Assert.Equal(g.um.iconQuestion, g.C(3).portrait!.spriteName);
        Assert.Equal(CreatureListUi.QuestionIcon, g.um.iconQuestion);

        // the first organ's button shows the icon rendered from its mesh; the model part waits for level 1
        var skull = g.C(0).groupInfos[0].upgradeInfos[0];
        // The sprite is named by creature, group and item number, here all 0.
        Assert.Equal("render/organ_0_0_0", g.um.tmpOrgansSprites!.Get(0, 0));
        Assert.NotNull(SpriteCatalog.GetRender("organ_0_0_0"));
        Assert.False(skull.model!.gameObject.ActiveSelf);
    }

    [Fact]
    public void TheHiddenBearNeedsTheCompletePanda()
    {
        using var g = new Game();
        g.Tap(g.LockedEntry(3));
        Assert.True(g.Shown(g.um.buyPopup));
        Assert.Equal("Panda 100%", g.um.creatureNeedInfo!.text);
        Assert.False(g.Shown(g.um.creatureRightPriceBtn));
        Assert.True(g.Shown(g.um.creatureNeed));
        Assert.False(g.Shown(g.um.creatureFree));
        // The button is hidden while the condition fails, so the test shows it by force and clicks
        // it without hit testing. This proves that the unlock itself checks the condition, not
        // only the popup's layout.
        g.um.creatureFree!.SetActive(true);
        g.host.Click(g.um.creatureFree);        // a free unlock that the condition refuses
        Assert.False(g.C(3).isUnlocked);

        g.Complete(2);
        // Opening the popup again makes it evaluate the condition anew; the panda's mark was
        // written after the first opening.
        g.um.SelectCreatureToBuy(3);
        Assert.False(g.Shown(g.um.creatureNeed));
        Assert.True(g.Shown(g.um.creatureFree));
        g.Tap(g.Child(g.um.buyPopup!, "TakeFree"));
        Assert.True(g.C(3).isUnlocked);
        Assert.Equal(3, g.um.currentCreature);
        Assert.Equal("BEAR", g.C(3).nameTxt!.text);
        Assert.Equal(BioResources.PortraitSprite(3), g.C(3).portrait!.spriteName);
    }

    [Fact]
    public void ThePurchasePopupIsTitledWithTheCardsNameAndEscClosesIt()
    {
        using var g = new Game();
        var title = g.um.buyPopup!.GetComponentsInChildren<Label>(includeInactive: true).First(l => l.name == "Title");
        g.Tap(g.LockedEntry(1));
        // The title is read after one more frame, so a text set during the update is in place.
        g.host.Step();
        Assert.Equal(g.C(1).nameTxt!.text, title.text);
        Assert.NotEqual("New creature", title.text);

        // The back event is raised directly and must close the popup within the call, as no step
        // follows.
        ViewInput.Current.RaiseBack();
        Assert.False(g.Shown(g.um.buyPopup));

        // the hidden creature keeps its secret in the title too
        g.um.SelectCreatureToBuy(3);
        g.host.Step();
        Assert.Equal(g.C(3).nameTxt!.text, title.text);
        Assert.DoesNotContain("Bear", title.text, StringComparison.OrdinalIgnoreCase);
        ViewInput.Current.RaiseBack();
        Assert.False(g.Shown(g.um.buyPopup));
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(4, false)]
    public void TheGorillaNeedsEveryAnimalBeforeIt(int missing, bool free)
    {
        using var g = new Game();
        // The gorilla is number 5, so it needs 0 to 4. A missing value of -1 matches none of them
        // and leaves all five complete; any other value leaves out one animal, and one is enough
        // to keep the lock.
        g.Complete(Enumerable.Range(0, 5).Where(i => i != missing).ToArray());
        g.um.SelectCreatureToBuy(5);
        Assert.Equal("All animals 100%", g.um.creatureNeedInfo!.text);
        Assert.Equal(free, g.Shown(g.um.creatureFree));
        Assert.Equal(!free, g.Shown(g.um.creatureNeed));
    }

    [Fact]
    public void BuyingUnlocksAndChoosesAtOnceAndTheMuseumHintShowsOnce()
    {
        using var g = new Game();
        double catCost = g.C(1).cost;
        var ui = BioUIController.Instance!;
        // Created only where the scene has left them null. Both are then switched off, so finding
        // one active later proves that the purchase switched it on.
        ui.fireCamera ??= new GameObject("Fireworks");
        ui.popupNoCrystals ??= new GameObject("NoCrystals");
        ui.fireCamera.SetActive(false);
        ui.popupNoCrystals.SetActive(false);

        // too few cells: refused
        g.Tap(g.LockedEntry(1));
        var buy = g.Child(g.um.buyPopup!, "BuyForCells");
        g.Tap(buy);
        // Nothing but the error sound may come of a refused purchase. The popup stays open, which
        // is why the same button can be tapped again once there is money.
        Assert.False(g.C(1).isUnlocked);
        Assert.Contains("error", g.audio.Played);
        g.Tap(g.Child(g.um.buyPopup!, "BuyForCrystals"));
        Assert.False(g.C(1).isUnlocked);
        Assert.True(g.Shown(ui.popupNoCrystals));
        Assert.False(g.Shown(ui.fireCamera));

        g.gm.AddCells(catCost);
        double before = g.gm.Money;
        ui.popupNoCrystals.SetActive(false);
        g.Tap(buy);
        Assert.True(g.C(1).isUnlocked);
        Assert.Equal(1, g.prefs.GetInt("Creature1", 0));
        Assert.Equal(1, g.um.currentCreature);
        // An exact balance can't be expected, because income may arrive during the tap: the range
        // allows 1 below for rounding and 20 above.
        Assert.InRange(g.gm.Money, before - catCost - 1f, before - catCost + 20f); // at most one income tick between
        Assert.False(g.Shown(g.um.buyPopup));
        Assert.True(g.Shown(g.C(1).go) && !g.Shown(g.C(0).go));
        Assert.True(g.Shown(g.C(1).fonChosen) && g.Shown(g.C(0).fonBought) && !g.Shown(g.C(1).fonLocked));
        Assert.Equal(1f, g.C(1).portrait!.alpha);
        Assert.Contains(g.analytics.events, e => e.name == "BuyCreature_1_ForCells");
        Assert.True(g.Shown(ui.fireCamera));
        Assert.True(g.Shown(g.um.musTut));
        // The default is 1, so reading 0 proves that the hint's state was stored and not merely
        // absent.
        Assert.Equal(0, g.prefs.GetInt("BioMusModeTut", 1));
        g.Tap(g.Child(g.um.musTut!, "Ok"));

        // for crystals, on a later unlock: no hint any more
        g.gm.AddCrystals(g.C(2).costCrystalls);
        // The popup is opened by a call here, not by a tap; the purchase itself still goes through
        // its button.
        g.um.SelectCreatureToBuy(2);
        g.Tap(g.Child(g.um.buyPopup!, "BuyForCrystals"));
        Assert.True(g.C(2).isUnlocked);
        Assert.Equal(2, g.um.currentCreature);
        Assert.Contains(g.analytics.events, e => e.name == "BuyCreature_2_ForCrystals");
        Assert.False(g.Shown(g.um.musTut));

        // owned entries choose; the choice survives a restart
        g.Tap(g.Entry(0));
        Assert.Equal(0, g.um.currentCreature);
        // chosen, owned and locked differ by a mark, not by colour alone: the tick, nothing, the padlock
        Assert.Equal((true, false), g.Marks(0));
        Assert.Equal((false, false), g.Marks(1));
        Assert.Equal((false, true), g.Marks(3));
        // Chooses the cat again before the restart. The dog is what a first start chooses, so only
        // another creature can show that the choice was read back.
        g.Tap(g.Entry(1));
        var prefs = g.prefs;
        using var again = new Game(prefs);
        Assert.Equal(1, again.um.currentCreature);
        Assert.True(again.C(1).isUnlocked && again.Shown(again.C(1).go));
    }

    [Fact]
    public void AChosenCreatureLoadsItsMeshesOncePerScene()
    {
        using var g = new Game();
        var cache = g.C(1).go!.GetComponent<BioCache>()!;
        Assert.False(cache.isLoaded);
        // Until a creature is chosen its mesh objects exist but hold no primitives, so the scene
        // starts without the cost of all the models.
        Assert.All(cache.meshes, m => Assert.Empty(m.mesh!.primitives));

        g.um.ChooseCreature(1);
        Assert.True(cache.isLoaded);
        Assert.All(cache.meshes, m => Assert.NotEmpty(m.mesh!.primitives));
        // The scene uses the very mesh objects of the loaded resource, not copies of them, so a
        // change to one would show in the other.
        Assert.Same(Resources.Load<GameObject>("Bio1")!.GetComponent<BioCache>()!.meshes[0].mesh, cache.meshes[0].mesh);

        int requests = 0;
        // From here on a request for the model would be counted. Going away and back must cause
        // none, since isLoaded is already set.
        ResourceRegistry.Current.Register("Bio1", () => { requests++; return new GameObject("again"); });
        g.um.ChooseCreature(0);
        g.um.ChooseCreature(1);
        Assert.Equal(0, requests);
        Assert.True(g.Shown(g.C(1).go));
    }

    [Theory]
    [InlineData("missing model", "WTF NO FROM")]
    [InlineData("model without meshes", "WTF NO CACHE")]
    [InlineData("missing icons", "WTF NO SPRITES 1")]
    public void AMissingResourceLogsAndLeavesTheCreatureWithoutIt(string what, string line)
    {
        using var g = new Game(before: h =>
        {
            // The replacements are registered before the scenes are, and are still in force when
            // creature 2 is chosen.
            var reg = ResourceRegistry.Current;
            if (what == "missing model") reg.Register("Bio2", () => null!);
            if (what == "model without meshes") reg.Register("Bio2", () => { var o = new GameObject("bare"); o.SetActive(false); return o; });
            if (what == "missing icons") reg.Register("ArtBio/Organs2", () => null!);
        });
        // Nothing is logged at the start: the resources of a creature are asked for when it is
        // chosen.
        Assert.False(g.Logged(line));
        g.um.ChooseCreature(2);
        Assert.True(g.Logged(line), line + " not logged");
        Assert.Equal(2, g.um.currentCreature);
        var cache = g.C(2).go!.GetComponent<BioCache>()!;
        // Meshes and icons load independently: missing icons leave the meshes loaded, while the
        // two model cases leave the cache unloaded. In all three the creature is still chosen.
        Assert.Equal(what == "missing icons", cache.isLoaded);
        if (what == "missing icons") Assert.Null(g.um.tmpOrgansSprites);
    }

    [Fact]
    public void AnOrganAppearsDissolvesInAndIsFinishedAtItsMaximum()
    {
        using var g = new Game();
        var item = g.C(0).groupInfos[0].upgradeInfos[0];
        var model = item.model!;
        Assert.Same(g.C(0).go, model.gameObject.parent);
        Assert.NotEmpty(model.mesh!.primitives);

        // Integer division, so the maximum must be at least 4 for a level to be added and the part
        // to appear.
        item.AddLevels(item.maxLevel / 4);
        Assert.True(model.gameObject.activeInHierarchy);
        // Taken from the level actually reached, so rounding in the division above doesn't matter.
        // At 10 of 40 levels 0.75 remains, and the material must hold the curve's value at 0.75.
        float remaining = 1f - (float)item.level / item.maxLevel;
        Assert.Equal(g.um.shaderCurve.Evaluate(remaining), model.material.GetFloat(Material.DissolveAmount), 4);

        item.SetLevel(item.maxLevel);
        // At the maximum the dissolving material is exchanged for the item's final one; the same
        // object is expected, not an equal copy.
        Assert.Same(item.trueMaterial, model.material);
    }

    [Fact]
    public void TheCachePreloadsOneModelEveryThreeSecondsOfGameTime()
    {
        using var g = new Game();
        var cache = AllCache.Instance;
        Assert.NotNull(cache);
        Assert.True(cache.gameObject.ActiveSelf);
        cache.LoadBioThings();
        // Stops just short of three seconds, and the next run goes just past them, so a load that
        // comes too early or too late is caught.
        g.host.Run(2.9f, 0.1f);
        Assert.Null(cache.bioThings[0]);
        g.host.Run(0.3f, 0.1f);
        Assert.Same(Resources.Load<GameObject>("Bio0"), cache.bioThings[0]);
        Assert.Null(cache.bioThings[1]);

        // Time.timeScale is static, so it has to be set back to 1 below, both for the rest of this
        // test and for whatever runs after it.
        Time.timeScale = 0f;                 // paused: no loads
        g.host.Run(10f, 0.1f);
        Assert.Null(cache.bioThings[1]);
        Time.timeScale = 1f;
        g.host.Run(3.1f, 0.1f);
        Assert.NotNull(cache.bioThings[1]);
        // Six models are left after the first two. The extra 0.1 seconds for each keeps small
        // timing errors from leaving the last one unloaded.
        g.host.Run(6 * 3.1f, 0.1f);
        Assert.All(cache.bioThings, o => Assert.NotNull(o));

        // the cache outlives the scene
        g.host.Load(BioScene.Name);
        g.host.Step();
        // Same object and not destroyed: the models already loaded are still there after a scene
        // change.
        Assert.Same(cache, AllCache.Instance);
        Assert.False(cache.destroyed);
    }

    [Fact]
    public void TheFishLockCountsDownAnHourOfPlay()
    {
        // The first frame of 0.25 and the run of 0.75 make exactly one second, and quarters add up
        // without rounding in binary. That is why 59:59 and 3599 can be compared exactly.
        using var g = new Game(firstFrame: 0.25f);
        var fish = GameObject.FindObjectOfType<FishUnlocker>()!;
        g.host.Run(0.75f, 0.25f);
        Assert.Equal("59:59 of play", fish.guiTimer!.text);
        Assert.Equal(3599f, g.prefs.GetFloat("FishTimer", 0));
        Assert.True(g.Shown(fish.guiLocker));
        // the covered card names the fish and what opens it; a tap on it says the same, with the time left
        var cardTexts = fish.guiLocker!.GetComponentsInChildren<Label>(includeInactive: true).Select(l => l.text).ToArray();
        // The texts are compared as a whole list, so their order and the absence of any further
        // label are checked as well.
        Assert.Equal(new[] { "Fish", "Opens after", "59:59 of play" }, cardTexts);
        Assert.False(g.Shown(fish.notice));
        g.Tap(fish.guiLocker.GetComponentInChildren<Button>(includeInactive: true)!);
        Assert.True(g.Shown(fish.notice));
        // it shows over the 3D view, on none of the list's rows and clear of the cell
        var noticeRect = fish.notice!.transform.Find("Back")!.gameObject.GetComponent<Widget>()!.GetCanvasRect();
        var view = Camera3D.Current!.viewport;
        // Only the vertical range is compared with the 3D viewport; the cell is checked separately
        // by overlap.
        Assert.True(noticeRect.yMin >= view.yMin && noticeRect.yMax <= view.yMax, $"the notice ({noticeRect}) leaves the view ({view})");
        Assert.False(noticeRect.Overlaps(BioScene.Last!.cellButton.gameObject.GetComponent<Widget>()!.GetCanvasRect()), "the notice covers the cell");
        g.host.Run(1f, 0.25f);
        // both count on together, a second at a time
        string time = fish.guiTimer.text[..5];
        // The clock must have moved on, but its value is not fixed here, as the steps around a tap
        // may add time. What matters is that card and notice show the same figure.
        Assert.NotEqual("59:59", time);
        Assert.Equal(time + " of play", fish.guiTimer.text);
        Assert.Equal(new[] { "Fish opens after an hour of play", time + " left" },
            fish.notice!.GetComponentsInChildren<Label>(includeInactive: true).Select(l => l.text).ToArray());
        g.host.Run(2.5f, 0.25f);
        // The notice closes by itself: it was still expected right after the tap and must be gone
        // after the 3.5 seconds run since.
        Assert.False(g.Shown(fish.notice));

        // A full hour on top of the time already played, so the lock is certain to run out within
        // this run.
        g.host.Run(3600f, 0.5f);
        Assert.False(g.Shown(fish.guiLocker));
        Assert.True(g.Shown(fish.newModelIndicator));
        // The unlocker ends inactive once its work is done, which is why the search in the second
        // game has to include inactive objects.
        Assert.False(fish.gameObject.activeInHierarchy);

        // a later start finds the lock open, with no new-model mark
        var prefs = g.prefs;
        using var again = new Game(prefs);
        var fish2 = GameObject.FindObjectOfType<FishUnlocker>(includeInactive: true)!;
        Assert.False(again.Shown(fish2.guiLocker));
        // The mark belongs to the session in which the lock opens; a start that finds it already
        // open shows none.
        Assert.False(again.Shown(fish2.newModelIndicator));
    }
}
