/*
 * Checks how texts and sprites are chosen from the device language or a fixed setting, through
 * three routes: components placed on widgets, a table of named texts, and a table looked up by
 * key. The tests set the device language first, build a small scene on a headless host, and step a
 * frame where the components have to apply their content to the widgets. When no language is set,
 * the English fields are the ones shown. Failed lookups and empty fields are checked through the
 * host's log.
 */
using Biomus.Engine;
using Biomus.Game.Kit;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Tests;

/// <summary>Texts and images by the device language.</summary>
public sealed class ShellLocalizationTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Constants rather than plain fields, because attribute arguments must be known at compile
    /// time.
    /// </summary>
    private const LocalizationManager.TypeLocalization Auto = LocalizationManager.TypeLocalization.AUTOMATICALLY;
    private const LocalizationManager.TypeLocalization Ru = LocalizationManager.TypeLocalization.RU;
    private const LocalizationManager.TypeLocalization En = LocalizationManager.TypeLocalization.EN;

    [Theory]
    [InlineData("Russian", Auto, true)]
    [InlineData("German", Auto, false)]
    [InlineData("English", Auto, false)]
    [InlineData("English", Ru, true)]
    [InlineData("Russian", En, false)]
    [InlineData("German", En, false)]
    public void LabelsAndSpritesFollowTheLanguageRuleOrTheSetting(string language, LocalizationManager.TypeLocalization type, bool russian)
    {
        // Set before the build so that the components find it when they start. In automatic mode
        // only Russian selects the Russian content, so a German device gets the English one; a
        // fixed setting overrides the device.
        host.Device.Language = language;
        Label label = null!;
        SpriteWidget sprite = null!;
        host.Build(() =>
        {
            new GameObject("Localization").AddComponent<LocalizationManager>().typeLocalization = type;
            var text = new GameObject("Text");
            label = text.AddComponent<Label>();
            var lt = text.AddComponent<Localizations>();
            lt.rusText = "ru:Hello";
            lt.engText = "Hello";
            var pic = new GameObject("Picture");
            sprite = pic.AddComponent<SpriteWidget>();
            var ls = pic.AddComponent<Localizations>();
            // The component on the text object leaves this at its default, which handles the
            // label; a picture has to ask for the sprite fields.
            ls.typeContent = Localizations.TypeContent.SPRITE;
            ls.rusSprite = "icon/ru";
            ls.engSprite = "icon/en";
        });
        host.Step();
        Assert.Equal(russian ? "ru:Hello" : "Hello", label.text);
        Assert.Equal(russian ? "icon/ru" : "icon/en", sprite.spriteName);
    }

    [Fact]
    public void SlashNBecomesALineBreakAndTheFieldKeepsIt()
    {
        Label label = null!;
        Localizations loc = null!;
        host.Build(() =>
        {
            var go = new GameObject("Text");
            label = go.AddComponent<Label>();
            // Wide enough that the label does not wrap by itself, so the two lines counted below
            // come from the line break alone.
            label.size = new System.Numerics.Vector2(2000, 200);
            loc = go.AddComponent<Localizations>();
            // A slash and the letter n, two ordinary characters, not the C# escape; the component
            // turns them into a real line break.
            loc.engText = "Grow/nfaster";
            loc.rusText = "ru:Grow/nfaster";
        });
        host.Step();
        Assert.Equal("Grow\nfaster", label.text);
        Assert.Equal(new[] { "Grow", "faster" }, label.GetLines());
        // The converted text is written back to the field, so the field no longer holds what was
        // assigned.
        Assert.Equal("Grow\nfaster", loc.engText);
        Assert.Equal("ru:Grow/nfaster", loc.rusText); // only the language shown is converted
    }

    [Fact]
    public void AnEmptyTextIsReportedWithThePathFromTheTopAndStillApplied()
    {
        Label deep = null!;
        host.Build(() =>
        {
            var top = new GameObject("Popup");
            var middle = new GameObject("Panel", top);
            var leaf = new GameObject("Caption", middle);
            deep = leaf.AddComponent<Label>();
            // A starting text that differs from the empty one, to prove that the empty text really
            // replaces it.
            deep.text = "old";
            var loc = leaf.AddComponent<Localizations>();
            loc.rusText = "ru:Text";
            loc.engText = "";
            var lone = new GameObject("Lonely").AddComponent<Localizations>();
            lone.engText = "Text";
            // Here the empty field is the Russian one, which is not the language shown. It is
            // reported all the same, so both languages are checked whichever is in use.
            lone.rusText = "";
        });
        host.Step();
        var errors = host.Log.Entries.Where(e => e.level == LogLevel.Error).Select(e => e.text).ToList();
        // The expected message is the Russian one although the device language was not set to
        // Russian: this log text does not follow the device.
        Assert.Contains("Popup/Panel/Caption" + Texts.In("ru", "log.empty_localization_field"), errors);
        Assert.Contains("Lonely" + Texts.In("ru", "log.empty_localization_field"), errors);
        Assert.Equal("", deep.text);
    }

    /// <summary>
    /// Builds a table in which the name Twice occurs two times, so a lookup that took the last
    /// match would return second.
    /// </summary>
    private LanguageTexts MakeTexts(bool inverse = false)
    {
        LanguageTexts texts = null!;
        host.Build(() =>
        {
            texts = new GameObject("Texts").AddComponent<LanguageTexts>();
            texts.texts = new[]
            {
                new LanguageText("RateText", "Rate us", "ru:Rate us"),
                new LanguageText("Twice", "first", "ru:first"),
                new LanguageText("Twice", "second", "ru:second"),
            };
            // The flag only turns a Russian device to English. With English it changes nothing, as
            // the last data row above the test using it shows.
            texts.IsDebugInverseLanguages = inverse;
        });
        return texts;
    }

    [Theory]
    [InlineData("Russian", false, "ru:first")]
    [InlineData("Russian", true, "first")]
    [InlineData("English", false, "first")]
    [InlineData("English", true, "first")]
    public void NamedTextsTakeTheFirstRecordInTheLanguage(string language, bool inverse, string expected)
    {
        host.Device.Language = language;
        var texts = MakeTexts(inverse);
        Assert.Same(texts, LanguageTexts.Instance);
        Assert.Equal(expected, texts.GetText("Twice"));
        // The lookup leaves the record it found in tempText, with both languages, whichever text
        // it returned.
        Assert.Equal("first", texts.tempText!.english);
    }

    [Fact]
    public void AMissingNameLogsAndGivesNothing()
    {
        var texts = MakeTexts();
        Assert.Null(texts.GetText("Nope"));
        // Compared exactly, including the double spaces around the name.
        Assert.Contains(host.Log.Entries, e => e.level == LogLevel.Error && e.text == "Text With Name  Nope  Dont Found");
        Assert.Null(texts.GetTextByName("Nope"));
    }

    [Fact]
    public void TheGameTableHasTheRatePromptTexts()
    {
        host.Device.Language = "Russian";
        LanguageTexts texts = null!;
        // The inner assignment keeps the component in the outer variable, and its table is filled
        // in the same expression.
        host.Build(() => (texts = new GameObject("Texts").AddComponent<LanguageTexts>()).texts = LanguageTexts.DefaultTexts());
        Assert.Equal(Texts.In("ru", "rate.thanks"), texts.GetText("RateThanks"));
        Assert.False(string.IsNullOrEmpty(texts.GetText("RateText")));
    }

    [Fact]
    public void KeyedLookupFindsTheFirstExactKeyOrNothing()
    {
        // without a table in the scene there is nothing to find, and nothing is made up
        Assert.Null(LocalizationBase.GetTranslate(LocalizationBase.TitleKey));
        Assert.Null(GameObject.FindObjectOfType<LocalizationBase>(includeInactive: true));
        // The failed lookup names the missing class in an error, so a scene without the table can
        // be recognised from the log.
        Assert.Contains(host.Log.Entries, e => e.level == LogLevel.Error && e.text.Contains(nameof(LocalizationBase)));

        host.Device.Language = "Russian";
        LocalizationManager manager = null!;
        host.Build(() =>
        {
            var go = new GameObject("Texts");
            go.AddComponent<LocalizationBase>().elements = new()
            {
                new("Share", "Look", "ru:Look"),
                new("Share", "Second", "ru:Second"),
            };
            manager = go.AddComponent<LocalizationManager>();
        });
        Assert.Equal("ru:Look", LocalizationBase.GetTranslate("Share"));
        // Keys are compared with case, so share does not match Share.
        Assert.Null(LocalizationBase.GetTranslate("share"));
        // Changed after the build: the next lookup already answers in English, so the language is
        // decided per call and not stored with the table.
        manager.typeLocalization = En;
        Assert.Equal("Look", LocalizationBase.GetTranslate("Share"));
    }

}
