/*
 * Runs the museum scene headless and checks its rules through real clicks, manager calls, saved
 * keys and log lines. MusGame holds one host with the scene's refs, and most tests build one, act
 * on its managers, then compare balances, levels or preference keys. Two tests set up their own
 * host instead: one begins in the Bio scene, the other builds the museum from edited content. The
 * last checks only read content and art, with no scene. Each MusGame or host must be disposed, and
 * a preference store passed in outlives it, which is how a reload is tested.
 */
using System.Text.Json.Nodes;
using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Model.Content;
using Biomus.Game.Shell;
using Biomus.Game.Modes.Upgrades;
using Biomus.Game.Modes.Upgrades.Art;

namespace Biomus.Game.Tests;

using Analytics = Biomus.Game.Analytics.Analytics;

/// <summary>A headless run of the real museum scene (with Bio registered for the mode switch).</summary>
public sealed class MusGame : IDisposable
{
    public readonly HeadlessHost host;
    /// <summary>
    /// Replaced by each Load, so objects taken from earlier refs belong to the previous scene.
    /// </summary>
    public MusScene.Refs refs = null!;

    /// <summary>
    /// Pass a store to carry saved state from one run to the next. The scenes must be registered
    /// before Load asks for one by name.
    /// </summary>
    public MusGame(IPrefsStore? prefs = null)
    {
        host = new HeadlessHost(prefs: prefs);
        GameScenes.Register(host.World);
        Load();
    }

    public void Load()
    {
        host.Load(MusScene.Name);
        // If the build failed there are no refs to work with, so stop here with the whole log in
        // the message rather than on a null later.
        refs = MusScene.Last ?? throw new InvalidOperationException("the Mus scene was not built: " + string.Join("\n", host.Log.Entries));
        if (Analytics.Instance != null) Analytics.Instance.debug = true;
        // Two short frames let the freshly loaded objects start before a test touches them.
        host.Step(2, 0.016f);
    }

    /// <summary>The event names reported since the scene loaded (the wrapper echoes them to the log).</summary>
    public List<string> Events() => host.Log.Entries
        .Select(e => e.text)
        .Where(t => t.StartsWith("EventName = <color=white>", StringComparison.Ordinal))
        .Select(t => t["EventName = <color=white>".Length..t.IndexOf("</color>", StringComparison.Ordinal)])
        .ToList();

    /// <summary>
    /// These read through refs and host on each use, so they stay right after another Load.
    /// </summary>
    public MusGameManager gm => refs.gameManager;
    public MusUpgradeManager um => refs.upgradeManager;
    public IPrefsStore prefs => host.Prefs;
    public void Dispose() => host.Dispose();
}

public class MusTests
{
    [Fact]
    public void TheSettingsVibrationSwitchSilencesTheMuseumToo()
    {
        using var g = new MusGame();
        var vibrations = g.host.Device.Vibrations;
        Assert.False(g.gm.CheckCrystals(1_000_000));
        // The count after one refused request is the baseline. It must be above zero, or the
        // equality at the end would also hold for a museum that never vibrates.
        int n = vibrations.Count;
        Assert.True(n > 0);

        // The switch may sit in a closed popup, so inactive objects are searched too.
        var vibration = GameObject.FindObjectOfType<VibrationController>(includeInactive: true)!;
        vibration.OnClick();
        Assert.False(vibration.isOn);
        Assert.False(g.gm.CheckCrystals(1_000_000));
        Assert.Equal(n, vibrations.Count);
    }

    [Fact]
    public void TheMultiplierStepsTheMuseumsOwnAmountOncePerTap()
    {
        using var g = new MusGame();
        var amounts = g.um.upgradeMultipliers;
        // The walk starts from whatever amount is chosen now, so the test does not depend on which
        // one the content starts with.
        int at = Array.IndexOf(amounts, g.um.upgradeMultiplier);
        // the content's amounts, then MAX
        for (int tap = 1; tap <= amounts.Length + 1; tap++)
        {
            g.host.Click(g.refs.multiplierButton.gameObject);
            g.host.Step();
            // The ring has one place more than the amounts, and that last place is MAX. With three
            // amounts and a start at 0, taps 1 to 4 give entries 1, 2, 3 (MAX) and 0, which is
            // back at the start.
            int entry = (at + tap) % (amounts.Length + 1);
            if (entry == amounts.Length)
            {
                Assert.True(g.um.BuyMax);
                Assert.Equal("MAX", g.um.upgradeMultTxt!.text);
                continue;
            }
            Assert.Equal(amounts[entry], g.um.upgradeMultiplier);
            Assert.Equal("X" + amounts[entry], g.um.upgradeMultTxt!.text);
        }
    }

    [Fact]
    public void EachHallHasItsOwnCoinsAndOnlyTheChosenHallEarns()
    {
        using var g = new MusGame();
        Assert.Equal(3, g.gm.moneys.Length);
        Assert.All(g.gm.moneys, m => Assert.Equal(10000f, m));
        Assert.Equal("10.00K", g.refs.moneyText.text);

        // Unlocking also chooses the exhibit's hall and saves that choice, so from here hall 2 is
        // the one that earns.
        g.um.UnlockCreature(2, 0);
        Assert.Equal(2, g.um.currentCategory);
        Assert.Equal(2, g.prefs.GetInt("Mus_CurrentCategory", -1));
        // Both balances are read after the unlock, so only the tap, the run and the time jump can
        // change them.
        double before0 = g.gm.moneys[0], before2 = g.gm.moneys[2];
        g.host.Click(g.refs.tapButton.gameObject);
        g.host.Run(3f, 0.1f);
        g.gm.TimeTravel(60);
        Assert.Equal(before0, g.gm.moneys[0]);
        // A lower bound, not an exact sum: the tap, the three-second run and the sixty-second jump
        // must together bring at least 50 + 600 + 20 = 670 coins. Extra earnings do not fail it.
        Assert.True(g.gm.moneys[2] >= before2 + 50f + 10f * 60 + 10f * 2);
        Assert.Equal(g.gm.moneys[2], g.prefs.GetFloat("Mus_Money2", 0));
        Assert.Equal(before0, g.prefs.GetFloat("Mus_Money0", 0));
        // Museum coins are kept under numbered Mus_ keys, one for each hall, and must not create
        // the plain key.
        Assert.False(g.prefs.HasKey("Money"));
        Assert.Equal(1, g.prefs.GetInt("GameNumber", 0));
    }

    [Fact]
    public void ExhibitsOpenByCoinsCrystalsVideoOrAFinishedPredecessor()
    {
        using var g = new MusGame();
        var um = g.um;
        var antiquity = um.museumCategories[0].creatures;
        Assert.True(antiquity[0].isUnlocked);                       // granted
        Assert.Equal(MusPrice.Previous, antiquity[2].priceType);

        // a predecessor price is not for sale, and opens for play once its exhibit is complete, without being marked open
        um.SelectCreatureToBuy(0, 2);
        um.TryToBuy();
        Assert.False(um.IsPlayable(0, 2));
        // The key names the predecessor, exhibit 1 of hall 0, not the exhibit being opened.
        // Writing it to the store is enough, because IsPlayable gives the new answer on its next
        // call.
        g.prefs.SetInt("Mus_CreatureCompeted0_1", 1);
        Assert.True(um.IsPlayable(0, 2));
        Assert.False(antiquity[2].isUnlocked);

        // an exhibit is paid in its own hall's coins: the chosen hall's (0) do not pay for one of hall 2; afterwards hall 2 is chosen
        var rover = um.museumCategories[2].creatures[1];
        g.gm.CheatMoney();
        double coins0 = g.gm.moneys[0];
        um.SelectCreatureToBuy(2, 1);
        um.TryToBuy();
        Assert.False(rover.isUnlocked);
        Assert.Equal(coins0, g.gm.moneys[0]);
        // Tops hall 2 up to exactly 5 coins over the price. With a price of 15,000 and a balance
        // of 10,000 it adds 5,005, and paying leaves 5. The selection survives the refused try, so
        // TryToBuy needs no new select.
        g.gm.Core.AddTo(2, rover.costFloat - g.gm.moneys[2] + 5);
        um.TryToBuy();
        Assert.True(rover.isUnlocked);
        Assert.Equal(coins0, g.gm.moneys[0]);
        Assert.Equal(5, g.gm.moneys[2], 3);
        Assert.Equal(1, g.prefs.GetInt("Mus_Creature2_1", 0));
        Assert.Equal((2, 1), (um.currentCategory, um.currentCreature));

        // crystals: refused below the price, paid when enough
        var tri = um.museumCategories[1].creatures[1];
        um.SelectCreatureToBuy(1, 1);
        um.TryToBuy();
        Assert.False(tri.isUnlocked);
        Assert.True(g.refs.popupNoCrystals.ActiveSelf);
        // Adding the full price is enough whatever the balance was. The count is read after this
        // grant, so the difference checked below is the price alone.
        g.gm.AddCrystals(tri.costInt);
        int crystals = g.gm.Crystalls;
        um.TryToBuy();
        Assert.True(tri.isUnlocked);
        Assert.Equal(crystals - tri.costInt, g.gm.Crystalls);

        // a video exhibit with the free-ads switch opens at once
        g.refs.adsLocker.isFreeAds = true;
        um.SelectCreatureToBuy(1, 0);
        um.TryToBuy();
        Assert.True(um.museumCategories[1].creatures[0].isUnlocked);
        Assert.True(g.host.Log.Contains("Free Ads!"));
        // An event name carries hall, exhibit and way of paying: 2_1 was bought with coins, 1_1
        // with crystals and 1_0 by video.
        var events = g.Events();
        Assert.Contains("mus_BuyCreature_2_1_ForCells", events);
        Assert.Contains("mus_BuyCreature_1_1_ForCrystals", events);
        Assert.Contains("ADS_mus_BuyCreature_1_0_ForAds", events);
    }

    [Fact]
    public void FreeAdsBoostsAndPartsLogMuseumEventsAndKeys()
    {
        using var g = new MusGame();
        // With this switch on, AdsX2 grants its boost at once, with no video to wait for.
        g.refs.adsLocker.isFreeAds = true;
        g.gm.AdsX2();
        Assert.Equal(300f, g.gm.X2TimeLeft, 1);
        var item = g.um.museumCategories[0].creatures[0].groupInfos[0].upgradeInfos[0];
        g.gm.CheatMoney();
        // One level short of the maximum, so a single click reaches the last level and its event.
        item.level = item.maxLevel - 1;
        // The level was written straight to the field, so the button is told to work out its cost
        // again before the click.
        g.refs.groupButtons[0][0].UpdateCost();
        g.refs.groupButtons[0][0].ClickEvent();
        Assert.Equal(item.maxLevel, g.prefs.GetInt("Mus_Upgrade0_0_0_0", 0));
        // The museum key has four indexes and a prefix. The three-index form is the Bio mode's,
        // and a museum purchase must leave it alone.
        Assert.False(g.prefs.HasKey("Upgrade0_0_0"));
        var names = g.Events();
        Assert.Contains("ADS_mus_X2", names);
        Assert.Contains("mus_Final_Object", names);
        // The list is compared by whole names, so mus_Final_Object does not count as a match here.
        Assert.DoesNotContain("Final_Object", names);
    }

    [Fact]
    public void BlocksFallAtTheirThresholdsAndOnlyTheFirstOfAPurchaseRaisesDust()
    {
        using var g = new MusGame();
        var rubble = g.um.museumCategories[0].creatures[0].groupInfos[0].upgradeInfos[0];
        Assert.True(rubble.isBlock);
        Assert.Equal(4, rubble.blocks.Length);
        // A maximum of 100 makes levels read as percentages: all four blocks stand at 20, and at
        // 50 the first two are down while the third still stands.
        rubble.maxLevel = 100;
        rubble.SetLevel(20);
        Assert.All(rubble.blocks, b => Assert.True(b.ActiveSelf));
        int plays = 0;
        var dust = g.um.dust!;
        // Turned off first, so finding it active afterwards can only come from the purchase.
        dust.gameObject.SetActive(false);
        rubble.AddLevels(30);
        Assert.False(rubble.blocks[0].ActiveSelf);
        Assert.False(rubble.blocks[1].ActiveSelf);
        Assert.True(rubble.blocks[2].ActiveSelf);
        if (dust.gameObject.ActiveSelf && dust.isEmitting) plays++;
        Assert.Equal(1, plays);
        // Two blocks fell in this one purchase, and after the first one's dust no more is allowed.
        Assert.False(rubble.CanDust);

        // a reset brings every block back, silently
        rubble.ResetMe();
        Assert.All(rubble.blocks, b => Assert.True(b.ActiveSelf));
    }

    [Fact]
    public void AReverseLayerFadesAsItLevelsAndIsGoneAtTheMaximum()
    {
        using var g = new MusGame();
        var ex = g.um.museumCategories[0].creatures[0];
        // Single throws unless the exhibit has exactly one reverse layer, so content with none or
        // two fails here.
        var grime = ex.AllItems().Single(u => u.isReverse);
        Assert.True(grime.model!.gameObject.ActiveSelf);
        Assert.Equal(0f, grime.model.material.GetFloat(Material.DissolveAmount), 3);
        grime.SetLevel(grime.maxLevel / 2);
        // The fade follows the curve at the level's share of the maximum, not the share itself.
        // Halving an odd maximum rounds down, for example 12 of 25 is 0.48, hence only two
        // decimals.
        Assert.Equal(g.um.shaderCurve.Evaluate(0.5f), grime.model.material.GetFloat(Material.DissolveAmount), 2);
        Assert.True(grime.model.material.GetFloat(Material.DissolveAmount) > 0.05f);
        grime.SetLevel(grime.maxLevel);
        // At the maximum the object is switched off, not merely drawn fully dissolved.
        Assert.False(grime.model.gameObject.ActiveSelf);
    }

    [Fact]
    public void ReloadingRestoresTheMuseumAndRestartingOneExhibitLeavesTheRest()
    {
        var prefs = new MemoryPrefs();
        // The first game is disposed before the second is built, so the shared store is all that
        // passes between them.
        using (var g = new MusGame(prefs))
        {
            g.um.UnlockCreature(1, 0);
            g.um.museumCategories[1].creatures[0].groupInfos[0].upgradeInfos[0].SetLevel(12);
            g.um.museumCategories[0].creatures[0].groupInfos[0].upgradeInfos[0].SetLevel(5);
            g.gm.AddCellsByID(1, 500);
        }
        using var again = new MusGame(prefs);
        Assert.Equal((1, 0), (again.um.currentCategory, again.um.currentCreature));
        Assert.True(again.um.museumCategories[1].creatures[0].isUnlocked);
        Assert.Equal(12, again.um.museumCategories[1].creatures[0].groupInfos[0].upgradeInfos[0].level);
        double coins = again.gm.moneys[1];
        // 10,000 starting coins plus the 500 added. The bound is open upwards because the chosen
        // hall may earn during the frames that run.
        Assert.True(coins >= 10500f);
        again.gm.ResetSpecific(1, 0);
        Assert.Equal(0, again.um.museumCategories[1].creatures[0].groupInfos[0].upgradeInfos[0].level);
        Assert.Equal(5, again.um.museumCategories[0].creatures[0].groupInfos[0].upgradeInfos[0].level);
        Assert.Equal(coins, again.gm.moneys[1]);
    }

    [Fact]
    public void TheModeSwitchGoesToTheMuseumAndBackKeepingBothModesBalances()
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.World);
        host.Load(BioScene.Name);
        host.Step(2, 0.016f);
        var bio = BioGameManager.Instance!;
        bio.AddCrystals(5);
        bio.CheatMoneyVal(777);
        // Read after the cheats, so these are the balances that must survive both switches.
        double cells = bio.Money;
        int crystals = bio.Crystalls;

        host.Click(GameObject.Find("ModeMuseum")!);
        host.Step(3, 0.016f);
        var mus = MusGameManager.Instance;
        Assert.NotNull(mus);
        // Crystals are one purse for both modes, while coins are kept apart.
        Assert.Equal(crystals, mus!.Crystalls);
        Assert.False(host.Log.Contains("Coming soon"));
        mus.AddCells(1234);
        double coins = mus.moneys[0];
        mus.SpendCrystals(2);

        host.Click(GameObject.Find("ModeBio")!);
        host.Step(3, 0.016f);
        // Taken anew, because the earlier manager belonged to the scene that was left.
        var back = BioGameManager.Instance!;
        Assert.Equal(cells, back.Money, 0);
        Assert.Equal(crystals - 2, back.Crystalls);
        // GameNumber records the mode last entered: 0 for Bio, 1 for the museum.
        Assert.Equal(0, host.Prefs.GetInt("GameNumber", -1));
        Assert.Equal(coins, host.Prefs.GetFloat("Mus_Money0", 0));
    }

    [Theory]
    [InlineData("priceType", "\"Gold\"", "exhibits[1] \"statue\": field \"priceType\"")]
    [InlineData("costInt", "7", "exhibits[2] \"chariot\": field \"costInt\"")]
    public void ContentErrorsNameTheFileTheEntryAndTheField(string field, string value, string expected)
    {
        var root = JsonNode.Parse(File.ReadAllText(MusContent.DefaultPath))!.AsObject();
        var exhibit = root["categories"]![0]!["exhibits"]![field == "priceType" ? 1 : 2]!.AsObject();
        // The value is JSON text, so "Gold" needs its inner quotes to become a string, while 7
        // becomes a number.
        exhibit[field] = JsonNode.Parse(value);
        var e = Assert.Throws<ContentException>(() => MusContent.Parse(root.ToJsonString(), "mus.json"));
        Assert.StartsWith("mus.json: categories[0] \"antiquity\" ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void ExhibitArtFollowsTheExhibitsNameWhereverItsHallStandsAndANewHallShowsIt()
    {
        // the space hall first, and a fourth hall of fossils made of the dinosaurs' exhibits
        var root = JsonNode.Parse(File.ReadAllText(MusContent.DefaultPath))!.AsObject();
        var halls = root["categories"]!.AsArray();
        // A JSON node can have only one parent, so a hall must be cloned before it is put in a
        // second place. Both clones are taken before RemoveAt shifts the indexes.
        var space = halls[2]!.DeepClone();
        var fossils = halls[1]!.DeepClone().AsObject();
        fossils["name"] = "fossils";
        halls.RemoveAt(2);
        halls.Insert(0, space);
        // The order is now space, antiquity, dinosaurs, fossils, so every hall's number differs
        // from the shipped one or is new.
        halls.Add(fossils);
        var content = MusContent.Parse(root.ToJsonString(), "mus.json");

        using var host = new HeadlessHost();
        // Registered by hand, because the usual registration would not build from this edited
        // content.
        host.Register(MusScene.Name, w => MusScene.Build(w, content));
        host.Load(MusScene.Name);
        host.Step(2, 0.016f);
        var um = MusScene.Last!.upgradeManager;
        Assert.Equal(content.categories.Length, um.museumCategories.Length);
        for (int cat = 0; cat < content.categories.Length; cat++)
            for (int e = 0; e < content.categories[cat].exhibits.Length; e++)
            {
                var ex = content.categories[cat].exhibits[e];
                // Models are looked up by hall and exhibit number, whereas the expected part names
                // come from the hall and exhibit names. The two agree only if the art follows the
                // name.
                var model = Resources.Load<GameObject>(MusResources.ModelPath(cat, e))!.GetComponent<MusCache>()!;
                var keys = ExhibitArt.PartKeys(content.categories[cat].name, ex.name);
                var parts = model.meshes.Select(m => m.gameObject.name).ToArray();
                // each item's mesh is the named exhibit's part, with shape
                foreach (var item in ex.groups.SelectMany(g => g.items).Where(i => !i.isBlock))
                {
                    Assert.Contains(item.id, keys);
                    var mesh = model.meshes.First(m => m.gameObject.name == item.id).mesh!;
                    Assert.True(mesh.primitives.Count > 0, $"{content.categories[cat].name}/{ex.name}: {item.id} has no shape");
                }
                Assert.NotNull(SpriteCatalog.GetRender(MusResources.PortraitName(cat, e)));
            }
        // Hall 0 is now space, so its first model must have a rocket part rather than one of
        // antiquity's.
        Assert.Contains("nose_cone", Resources.Load<GameObject>(MusResources.ModelPath(0, 0))!.GetComponent<MusCache>()!.meshes.Select(m => m.gameObject.name));
    }

    [Fact]
    public void EveryHallOfTheShippedContentHasRestorableExhibitsWithArt()
    {
        var c = MusContent.Default;
        Assert.NotEmpty(c.categories);
        for (int cat = 0; cat < c.categories.Length; cat++)
            for (int e = 0; e < c.categories[cat].exhibits.Length; e++)
            {
                var ex = c.categories[cat].exhibits[e];
                int items = ex.groups.Sum(g => g.items.Length);
                // Both ends are allowed, and blocks count as items here.
                Assert.InRange(items, 8, 15);
                Assert.True(ExhibitArt.HasArt(ex.name), $"{ex.name}: no art");
                var keys = ExhibitArt.PartKeys(c.categories[cat].name, ex.name);
                // Unlike the scene check above, this one does not leave out blocks, so they need a
                // part key too.
                foreach (var item in ex.groups.SelectMany(g => g.items))
                    Assert.True(keys.Contains(item.id), $"{ex.name}: no art for {item.id}");
                Assert.NotEmpty(ex.factsRu);
            }
    }
}
