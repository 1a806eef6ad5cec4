/*
 * Checks details of the running game's screen: which object a tap hits, what moves or holds still,
 * and which labels, covers and popups show. The first class starts one game in its constructor,
 * and xUnit creates a new instance for each test, so these tests share setup but no game. The
 * other classes build their own games, because they need a language, text size or saved prefs in
 * place before the scene loads, or the museum game instead. Each test changes state through the
 * game's own components, steps some frames and reads the widgets.
 */
using System.Numerics;
using Biomus.Engine;
using Biomus.Game.Content.Scenes;
using Biomus.Game.Modes.Economy;
using Biomus.Game.Modes.Economy.Virus;
using Biomus.Game.Modes.Navigation;
using Biomus.Game.Services;
using Biomus.Game.Shell;
using Biomus.Game.Modes.Upgrades;

namespace Biomus.Game.Tests;

/// <summary>Small things of the Bio screen a player notices: what a card, a window or the view shows at a given moment.</summary>
public sealed class ScreenDetailsTests : IDisposable
{
    private readonly TestGame game;

    /// <summary>
    /// The pref is written before the game is created, so the scene already loads as one whose
    /// first upgrade is done and the starting guide does not interfere.
    /// </summary>
    public ScreenDetailsTests()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(BioTutorial.FirstUpgradeKey, 1);
        game = new TestGame(prefs);
        game.host.Step(3);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The virus is centred on the prestige button, so both lie under the finger and the hit test
    /// has to choose the virus. The touch area must also follow the bobbing child: with a bob of
    /// 14, the lowest point tried is 94 units below the centre of the virus object itself.
    /// </summary>
    [Fact]
    public void ATapOnTheVirusWhereItCrossesThePrestigeButtonHitsTheVirusWhereverItsBobIs()
    {
        var fly = game.host.World.FindObjectOfType<VirusFly>(includeInactive: true)!;
        var prestige = game.host.World.FindObjectOfType<PrestigeButton>(includeInactive: true)!;
        var centre = prestige.GetComponent<Widget>()!.GetCanvasRect().center;
        fly.StartVirus();
        // Stops the flight tween, which would otherwise own the position set by hand on the next
        // line.
        fly.tp!.enabled = false;
        fly.transform.localPosition = new Vector3(centre.X, centre.Y, 0);
        var ball = fly.transform.Find("Bob")!;
        foreach (float bob in new[] { -14f, 0f, 14f })
        {
            ball.localPosition = new Vector3(0, bob, 0);
            // the ball's edges, inside its round outline, where a finger aims at it
            foreach (var d in new[] { new Vector2(0, -80), new Vector2(0, 80), new Vector2(-80, 0), new Vector2(80, 0), new Vector2(56, 56) })
            {
                var at = centre + new Vector2(0, bob) + d;
                Assert.Same(fly.gameObject, UIInput.Current.HitTest(at)?.gameObject);
            }
        }
    }

    [Fact]
    public void AVirusHoldsStillUnderAnOpenWindowAndFliesOnWhenItCloses()
    {
        var fly = game.host.World.FindObjectOfType<VirusFly>(includeInactive: true)!;
        var settings = game.host.World.FindObjectOfType<SettingsPopup>(includeInactive: true)!;
        fly.StartVirus();
        game.host.Step(10);
        var x0 = fly.transform.localPosition.X;
        game.host.Step(10);
        // Shows that the virus really moves first; without this, standing still under the window
        // would prove nothing.
        Assert.True(fly.transform.localPosition.X > x0, "the virus flies while nothing covers it");

        settings.Open();
        // Two frames let the hold take effect before the position is sampled; the following 120
        // frames must not change it at all.
        game.host.Step(2);
        var held = fly.transform.localPosition;
        game.host.Step(120);
        Assert.True(fly.Held);
        Assert.Equal(held, fly.transform.localPosition);

        settings.Close();
        game.host.Step(30);
        Assert.False(fly.Held);
        Assert.True(fly.transform.localPosition.X > held.X, "the virus flies on once the window is gone");
    }

    [Fact]
    public void ACompletePartShowsNoIncomeBesideComplete()
    {
        var skull = game.refs.groupButtons[0][0];
        Assert.True(skull.rateTxt!.gameObject.activeInHierarchy);
        // The level is set directly, so UpdateCost has to be called to redraw the card.
        skull.myUpgradeInfo!.level = skull.myUpgradeInfo.maxLevel;
        skull.UpdateCost();
        Assert.False(skull.rateTxt.gameObject.activeInHierarchy, "no \"+1/sec\" on a complete part");
    }

    [Fact]
    public void TheRatePromptsHintLeavesWithTheQuestion()
    {
        var pref = game.host.World.FindObjectOfType<StarRate_Pref>(includeInactive: true)!;
        // ActiveSelf reads the object's own switch, so the check does not depend on whether the
        // prompt around it is open.
        Assert.True(pref.hint!.ActiveSelf);
        pref.ShowThanks();
        Assert.False(pref.hint.ActiveSelf);
        Assert.True(pref.textAfterRate!.gameObject.ActiveSelf);
    }

    [Fact]
    public void ReducedMotionKeepsTheModelStillAndFullMotionTurnsIt()
    {
        var orbit = game.host.World.FindObjectOfType<MouseOrbitZoom>()!;
        orbit.isAutoRot = true;
        // The flag is static and outlives the game. Taking true first and false last leaves full
        // motion on for later tests.
        foreach (bool reduced in new[] { true, false })
        {
            Motion.Reduced = reduced;
            var before = orbit.transform.localRotation;
            game.host.Step(30);
            // One comparison covers both cases: the rotation must be unchanged when motion is
            // reduced and must differ when it is not.
            Assert.Equal(reduced, before == orbit.transform.localRotation);
        }
    }

    [Fact]
    public void TheNotEnoughNoticeRisesAndFadesClearOfTheTabRows()
    {
        // Canvas y grows downwards, so the second row's top plus its height is the lower edge of
        // the tabs, and a notice is clear of them when its top is at or below that value.
        float tabsBottom = SceneKit.TabRow2 + SceneKit.TabHeight;
        // Three calls put the whole pool of three in play, and every frame of the rise is then
        // checked instead of only the end position.
        for (int i = 0; i < 3; i++) game.refs.ui.NextNotEnough();
        for (int f = 0; f < 100; f++)
        {
            game.host.Step();
            foreach (var n in game.refs.ui.notEnough)
            {
                if (!n.gameObject.activeInHierarchy) continue;
                var pill = n.transform.Find("Pill")!.gameObject.GetComponent<Widget>()!;
                // A pill faded to almost nothing cannot be seen over the tabs, so its position no
                // longer matters.
                if (pill.EffectiveAlpha <= 0.01f) continue;
                Assert.True(pill.GetCanvasRect().y >= tabsBottom, $"frame {f}: the notice's top {pill.GetCanvasRect().y} lies over the tabs (to {tabsBottom})");
            }
        }
    }
}

/// <summary>The second tab row's chips (bonus, extras, creatures) in each language and text size.</summary>
public sealed class TabChipTests
{
    [Theory]
    [InlineData("English", false)]
    [InlineData("Russian", false)]
    [InlineData("Russian", true)]
    [InlineData("German", false)]
    [InlineData("German", true)]
    public void TheChipsTitlesShareOneSizeAndKeepClearOfTheirIcons(string language, bool large)
    {
        using var game = new TestGame();
        game.device.Language = language;
        TextSize.Large = large;
        // Language and text size are set first and the scene is loaded after them, so that the
        // titles are laid out with both.
        game.Load();
        game.host.Step(2);
        // Only the chips in the second row have a passive icon, which separates them from the
        // group tabs.
        var chips = game.refs.tabClicks.Where(t => t.iconPassive != null).ToArray();
        Assert.Equal(3, chips.Length);
        var sizes = chips.Select(c => c.myName!.DrawFontSize).Distinct().ToArray();
        Assert.Single(sizes);
        foreach (var c in chips)
        {
            var icon = c.iconPassive!.GetComponent<Widget>()!.GetCanvasRect();
            var title = c.myName!;
            var box = title.GetCanvasRect();
            // The title is centred in its box, so the printed text starts half its width left of
            // the centre: a centre of 100 and a width of 60 give 70. That edge must stay 6 units
            // clear of the icon.
            float textLeft = box.center.X - title.PrintedSize.X / 2;
            Assert.True(textLeft >= icon.x + icon.width + 6, $"{title.text}: text from {textLeft}, icon to {icon.x + icon.width}");
            Assert.True(title.PrintedSize.X <= box.width + 0.5f, $"{title.text} fits its box");
        }
    }
}

/// <summary>The last two creatures wait, as the conditional ones do, for the creature before them.</summary>
public sealed class LateCreatureTests
{
    private static MemoryPrefs PastGuide()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(BioTutorial.FirstUpgradeKey, 1);
        return prefs;
    }

    [Fact]
    public void TheHumanAndTheUnicornShowWhatTheyNeedAndOpenForFreeOnceItIsMet()
    {
        var prefs = PastGuide();
        using var game = new TestGame(prefs);
        game.host.Step(2);
        var um = game.um;
        // Creature 6 needs creature 5 completed and creature 7 needs creature 6. The same wording
        // must appear on the card's cover and in the popup, which shows the need in place of the
        // free offer.
        foreach (var (i, need) in new[] { (6, "Gorilla 100%"), (7, "Human 100%") })
        {
            Assert.False(um.creatures[i].isUnlocked);
            var cover = um.creatures[i].fonLocked!;
            Assert.True(cover.ActiveSelf, "the card is covered, with its padlock");
            Assert.Contains(cover.GetComponentsInChildren<Label>(true), l => l.text == need);
            um.SelectCreatureToBuy(i);
            Assert.Equal(need, um.creatureNeedInfo!.text);
            Assert.True(um.creatureNeed!.activeInHierarchy);
            Assert.False(um.creatureFree!.activeInHierarchy);
            // Closed by hand so that the next creature is tested on a freshly opened popup.
            um.buyPopup!.SetActive(false);
        }

        // Marks creature 5 as completed in the prefs of the running game. The condition must be
        // read when asked for, as nothing is reloaded here; creature 7 stays closed because
        // creature 6 is not complete.
        prefs.SetInt(BioUpgradeManager.CreatureCompletedPrefix + 5, 1);
        um.SelectCreatureToBuy(6);
        Assert.True(um.creatureFree!.activeInHierarchy);
        Assert.True(um.FreeUnlockMet(6));
        Assert.False(um.FreeUnlockMet(7));
        // Unlocking also makes the creature the current one, without a separate selection.
        um.UnlockCreature(6);
        Assert.True(um.creatures[6].isUnlocked);
        Assert.Equal(6, um.currentCreature);
    }

    /// <summary>
    /// The save names creature 6 as current but has no completion mark for creature 5. Being in
    /// play is enough to keep it open, and this does not extend to creature 7.
    /// </summary>
    [Fact]
    public void ASaveThatAlreadyPlaysTheHumanKeepsItOpen()
    {
        var prefs = PastGuide();
        prefs.SetInt(BioUpgradeManager.CurrentCreatureKey, 6);
        using var game = new TestGame(prefs);
        game.host.Step(2);
        Assert.True(game.um.creatures[6].isUnlocked);
        Assert.Equal(6, game.um.currentCreature);
        Assert.False(game.um.creatures[7].isUnlocked);
    }
}

/// <summary>An item unlocked while a guide runs tells of it once the guide is over, not over the guide's last screen.</summary>
public sealed class UnlockDuringGuideTests
{
    [Fact]
    public void TheUnlockPopupWaitsForTheMuseumGuideToEnd()
    {
        using var g = new MusGame();
        // Confirms that the guide is running, since otherwise the popup would have no reason to
        // wait.
        Assert.True(g.um.IsTutorial);
        var item = g.refs.groupButtons[0][1];
        g.refs.ui.UnlockItem(item);
        g.host.Step(3);
        Assert.False(g.refs.popupUnlocked.activeInHierarchy);

        // Ending the guide releases the waiting news, and one frame is enough for the popup to
        // appear with the name of the item unlocked earlier.
        Biomus.Game.Modes.Navigation.MusTutorial.Instance!.EndTutorial();
        g.host.Step();
        Assert.True(g.refs.popupUnlocked.activeInHierarchy);
        Assert.Equal(item.myUpgradeInfo!.DisplayName, g.refs.ui.unlockedText!.text);
    }
}
