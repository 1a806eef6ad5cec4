/*
 * Clicks through the display settings page on the Bio screen and checks that each row shows its
 * choice, stores it and takes effect. A test opens the page with OpenPage, clicks rows by name,
 * then compares labels with the preferences. Palette and language rebuild the whole screen, but
 * only after the page closes, so those tests raise Back, let frames pass and fetch the screen and
 * the page again. Frame rate changes are heard through a static event, and reduced motion is
 * tested directly on the counters' tweener.
 */
using Biomus.Engine;
using Biomus.Game.Content;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;
using Biomus.Game.Shell;

namespace Biomus.Game.Tests;

/// <summary>The display page on the real Bio screen: each choice is stored, shown and applied.</summary>
public sealed class DisplaySettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with its own
    /// game and preferences.
    /// </summary>
    private readonly TestGame game = new();

    public DisplaySettingsTests() => game.host.Step(3);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The popup is inactive until opened, hence the search among inactive objects. The page
    /// returned belongs to the current screen, so call this again after a rebuild.
    /// </summary>
    private DisplaySettings OpenPage()
    {
        var settings = game.host.World.FindObjectOfType<SettingsPopup>(includeInactive: true)!;
        settings.Open();
        game.host.Click(settings.rows["Display"]);
        Assert.True(settings.display!.isOpen);
        return settings.display;
    }

    [Fact]
    public void EachRowStoresItsChoiceAndShowsItInBothLanguages()
    {
        var page = OpenPage();
        // The first text is the state before any click and the last repeats it, so each row is
        // also checked for wrapping round to its start.
        var cases = new (string row, string key, Label label, string[] english)[]
        {
            ("Notation", NumberFormat.NotationKey, page.notationValue!, new[] { "Letters  15.0Q", "Scientific  1.50e16", "Engineering  15.0e15", "Letters  15.0Q" }),
            ("Motion", Motion.ReducedKey, page.motionValue!, new[] { "Full", "Reduced", "Full" }),
            ("TextSize", TextSize.Key, page.textSizeValue!, new[] { "Normal", "Large", "Normal" }),
        };
        foreach (var (row, key, label, english) in cases)
        {
            Assert.Equal(english[0], label.text);
            for (int i = 1; i < english.Length; i++)
            {
                game.host.Click(page.rows[row]);
                Assert.Equal(english[i], label.text);
                // Coming back to the first text means 0 is stored. Notation stores 1, 2, 0, while
                // a row with two choices stores 1, 0, where i % 3 alone would wrongly expect 2 at
                // the second click.
                Assert.Equal(english[i] == english[0] ? 0 : i % 3, game.prefs.GetInt(key));
            }
        }
        game.device.Language = "Russian";
        // The rows above ended on their first choice, so this click leads from letters to
        // scientific. It also redraws the page, which is why the untouched rows are expected in
        // Russian too.
        game.host.Click(page.rows["Notation"]);
        Assert.Equal(Texts.In("ru", "display.notation_scientific") + "  1.50e16", page.notationValue!.text);
        Assert.Equal(Texts.In("ru", "display.motion_full"), page.motionValue!.text);
        Assert.Equal(Texts.In("ru", "display.text_normal"), page.textSizeValue!.text);
        Assert.Equal(Texts.In("ru", "display.palette_standard"), page.paletteValue!.text);
    }

    [Fact]
    public void TheFrameRateRowStepsThroughItsChoicesStoresEachAndTellsTheWindow()
    {
        var page = OpenPage();
        var told = new List<int>();
        void Told(int fps) => told.Add(fps);
        // The event is static and would outlive the test, so the handler is taken off in the
        // finally block even when an assertion fails.
        FrameRate.Changed += Told;
        try
        {
            Assert.Equal("60 per second", page.frameRateValue!.text);
            foreach (var (shown, stored) in new[] { ("30 per second", 30), ("Display (vsync)", FrameRate.Display), ("60 per second", 60) })
            {
                game.host.Click(page.rows["FrameRate"]);
                Assert.Equal(shown, page.frameRateValue.text);
                Assert.Equal(stored, game.prefs.GetInt(FrameRate.Key));
            }
            Assert.Equal(new[] { 30, FrameRate.Display, 60 }, told);
            // a value the game never writes (an edited save) reads as the default
            game.prefs.SetInt(FrameRate.Key, 45);
            Assert.Equal(60, FrameRate.Chosen);
        }
        finally { FrameRate.Changed -= Told; }
    }

    [Fact]
    public void TheSafePaletteRebuildsTheScreenWithItsColoursWhenThePageCloses()
    {
        // Kept so the test can tell by identity, not by looks, whether the screen was rebuilt.
        var before = game.refs;
        Assert.Equal(Color.FromHex("#FF8A7A"), before.upgradeManager.colorLocked);
        var page = OpenPage();
        game.host.Click(page.rows["Palette"]);
        Assert.Equal("Colour-blind safe", page.paletteValue!.text);
        Assert.Same(before, BioScene.Last); // nothing rebuilt while the page is open
        // Closing the page is what triggers the rebuild, and the frames after it let the new
        // screen come up before it is read.
        ViewInput.Current.RaiseBack();
        game.host.Step(3);
        var after = BioScene.Last!;
        Assert.NotSame(before, after);
        Assert.Equal(1, game.prefs.GetInt(StateColors.SafePaletteKey));
        // requirement lines orange against sky blue, bars the same, instead of red against green
        Assert.Equal(Color.FromHex("#F5A623"), after.upgradeManager.colorLocked);
        Assert.Equal(Color.FromHex("#7CC8F5"), after.upgradeManager.colorUnlocked);
        Assert.Equal((Color.FromHex("#E69F00"), Color.FromHex("#56B4E9")), (UpgradeLook.Filling, UpgradeLook.Full));
    }

    [Fact]
    public void TheLanguageRowGoesFromTheSystemsThroughEachLanguageIsStoredAndTheScreenIsRebuiltInItWhenThePageCloses()
    {
        var before = game.refs;
        var page = OpenPage();
        // The row starts on the system's language with its name in brackets. Three clicks lead
        // through English, Russian and German, and a fourth, further down, returns to the
        // system's.
        Assert.Equal("System (English)", page.languageValue!.text);
        foreach (var (shown, stored) in new[] { ("English", "en"), (Texts.In("ru", "language.name"), "ru"), ("Deutsch", "de") })
        {
            game.host.Click(page.rows["Language"]);
            Assert.Equal(shown, page.languageValue.text);
            Assert.Equal(stored, game.prefs.GetString(Texts.LanguageKey, ""));
        }
        Assert.Same(before, BioScene.Last);            // nothing rebuilt while the page is open
        // The open page already speaks German although the screen behind it is still the old one.
        Assert.Equal("Sprache", page.rows["Language"].GetComponentsInChildren<Label>().First(l => l.gameObject.name == "Caption").text);
        ViewInput.Current.RaiseBack();
        game.host.Step(3);
        Assert.NotSame(before, BioScene.Last);
        Assert.Equal("de", Texts.Language);
        Assert.Contains(game.host.World.FindObjectsOfType<Label>(), l => l.text == Texts.In("de", "hud.hide"));

        // once more round: the device's language again, with nothing stored
        page = OpenPage();
        game.host.Click(page.rows["Language"]);
        // The system's language is expressed by the key being absent, not by a stored value.
        Assert.False(game.prefs.HasKey(Texts.LanguageKey));
        Assert.Equal(Texts.In("de", "language.system").Replace("{language}", "English"), page.languageValue!.text);
    }

    [Fact]
    public void WithReducedMotionNothingFliesToTheCounters()
    {
        var ui = game.refs.ui;
        // The same call is made with the flag on and then off, so the flag alone accounts for 0
        // against 10 flying cells.
        Motion.Reduced = true;
        ui.TweenCells(game.gm.gameObject);
        Assert.Equal(0, ui.cellTweener!.Flying);
        Motion.Reduced = false;
        ui.TweenCells(game.gm.gameObject);
        Assert.Equal(10, ui.cellTweener.Flying);
    }
}
