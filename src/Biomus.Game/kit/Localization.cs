using Biomus.Engine;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Kit;

/// <summary>Which language the scene's localized texts use.</summary>
public sealed class LocalizationManager : Singleton<LocalizationManager>
{
    public enum TypeLocalization { AUTOMATICALLY = 0, RU = 1, EN = 2 }

    public TypeLocalization typeLocalization = TypeLocalization.AUTOMATICALLY;

    /// <summary>The setting of the scene's manager (automatic when the scene has none; the miss is logged).</summary>
    public static TypeLocalization Current => Instance?.typeLocalization ?? TypeLocalization.AUTOMATICALLY;

    /// <summary>The language code by the setting (null for a value outside the three); automatic follows the game's language.</summary>
    public static string? LanguageOf(TypeLocalization type) => type switch
    {
        TypeLocalization.AUTOMATICALLY => Texts.Language,
        TypeLocalization.RU => Texts.Russian,
        TypeLocalization.EN => Texts.English,
        _ => null,
    };

    /// <summary>
    /// The text of a pair for <paramref name="language"/>: Russian for "ru", English otherwise, except that
    /// German takes <paramref name="german"/> when the pair has one.
    /// </summary>
    public static string Pick(string language, string english, string russian, string? german) =>
        language == Texts.Russian ? russian
        : language == Texts.German && !string.IsNullOrEmpty(german) ? german
        : english;
}

/// <summary>One keyed text pair.</summary>
public sealed class LocElement
{
    public string key = "";
    public string rusText = "";
    public string engText = "";
    /// <summary>The German text; English stands in when it is empty.</summary>
    public string gerText = "";

    public LocElement() { }
    public LocElement(string key, string engText, string rusText, string gerText = "")
    {
        this.key = key;
        this.engText = engText;
        this.rusText = rusText;
        this.gerText = gerText;
    }

    /// <summary>The element of <paramref name="key"/> with the texts of <paramref name="textKey"/> in the tables.</summary>
    public static LocElement FromTable(string key, string textKey) =>
        new(key, Texts.In(Texts.English, textKey), Texts.In(Texts.Russian, textKey), Texts.In(Texts.German, textKey));
}

/// <summary>The keyed text table of a scene (the share texts).</summary>
public sealed class LocalizationBase : Singleton<LocalizationBase>
{
    public const string TitleKey = "TitleKey";
    public const string DescriptionKey = "DescriptionKeyAndroid";

    public List<LocElement> elements = new();

    /// <summary>The text for <paramref name="key"/> in the current language, or null when no element has that key.</summary>
    public static string? GetTranslate(string key)
    {
        var table = Instance;
        if (table == null) return null;
        foreach (var e in table.elements)
        {
            if (!string.Equals(e.key, key, StringComparison.Ordinal)) continue;
            string? language = LocalizationManager.LanguageOf(LocalizationManager.Current);
            if (language == null) return null;
            return LocalizationManager.Pick(language, e.engText, e.rusText, e.gerText);
        }
        return null;
    }

    /// <summary>The game's share texts.</summary>
    public static List<LocElement> DefaultElements() => new()
    {
        LocElement.FromTable(TitleKey, "share.title"),
        LocElement.FromTable(DescriptionKey, "share.description"),
    };
}

/// <summary>Puts the text or image of the device's language on the label or sprite of its object when it starts.</summary>
public sealed class Localizations : Component
{
    public enum TypeContent { TEXT = 0, SPRITE = 1 }

    /// <summary>The ending of the empty-field line, kept in Russian whatever the language: log readers look for it.</summary>
    public static string EmptyFieldEnding => Texts.In(Texts.Russian, "log.empty_localization_field");

    public TypeContent typeContent = TypeContent.TEXT;
    public string rusText = "";
    public string engText = "";
    /// <summary>The German text; English stands in when it is empty.</summary>
    public string gerText = "";
    /// <summary>Sprite names.</summary>
    public string rusSprite = "";
    public string engSprite = "";

    /// <summary>Fills the three texts from the tables' <paramref name="key"/>.</summary>
    public void SetTexts(string key)
    {
        engText = Texts.In(Texts.English, key);
        rusText = Texts.In(Texts.Russian, key);
        gerText = Texts.In(Texts.German, key);
    }

    protected override void Start()
    {
        if (typeContent == TypeContent.TEXT) ErrorCheck();
        Apply();
    }

    /// <summary>Puts the text or image of the current language on the label or sprite (also when the player picks another language).</summary>
    public void Apply()
    {
        string? language = LocalizationManager.LanguageOf(LocalizationManager.Current);
        switch (typeContent)
        {
            case TypeContent.SPRITE:
                {
                    if (language == null) return;
                    var sprite = GetComponent<SpriteWidget>();
                    if (sprite != null) sprite.spriteName = language == Texts.Russian ? rusSprite : engSprite;
                    break;
                }
            case TypeContent.TEXT:
                {
                    if (language == null) return;
                    string text;
                    if (language == Texts.Russian) text = rusText = LineBreaks(rusText);
                    else if (language == Texts.German && !string.IsNullOrEmpty(gerText)) text = gerText = LineBreaks(gerText);
                    else text = engText = LineBreaks(engText);
                    var label = GetComponent<Label>();
                    if (label != null) label.text = text;
                    break;
                }
        }
    }

    /// <summary>"/n" written in a text stands for a line break.</summary>
    public static string LineBreaks(string? text) => (text ?? "").Replace("/n", "\n", StringComparison.Ordinal);

    /// <summary>Reports an empty text of the pair, naming the object by its path from the top.</summary>
    public void ErrorCheck()
    {
        if (string.IsNullOrEmpty(rusText) || string.IsNullOrEmpty(engText))
            Debug.LogError(gameObject.path + EmptyFieldEnding);
    }
}

/// <summary>One named text pair of <see cref="LanguageTexts"/>.</summary>
public sealed class LanguageText
{
    public string name = "";
    public string english = "";
    public string russian = "";
    /// <summary>The German text; English stands in when it is empty.</summary>
    public string german = "";

    public LanguageText() { }
    public LanguageText(string name, string english, string russian, string german = "")
    {
        this.name = name;
        this.english = english;
        this.russian = russian;
        this.german = german;
    }

    /// <summary>The record <paramref name="name"/> with the texts of <paramref name="textKey"/> in the tables.</summary>
    public static LanguageText FromTable(string name, string textKey) =>
        new(name, Texts.In(Texts.English, textKey), Texts.In(Texts.Russian, textKey), Texts.In(Texts.German, textKey));
}

/// <summary>The named text table that code looks texts up in (the rate prompt's texts, the settings' captions).</summary>
public sealed class LanguageTexts : Component
{

    public static LanguageTexts? Instance => ModeContext.Current.Live<LanguageTexts>();

    public LanguageText[] texts = Array.Empty<LanguageText>();
    /// <summary>Forces English on a Russian device (to check the English texts).</summary>
    public bool IsDebugInverseLanguages;
    public LanguageText? tempText;

    protected override void Awake()
    {
        Dependencies.Cache(this);
    }

    protected override void OnDestroy() { Dependencies.Remove(this); }

    /// <summary>The text named <paramref name="name"/> in the current language, or null (with an error line) when none has that name.</summary>
    public string? GetText(string name)
    {
        tempText = GetTextByName(name);
        if (tempText == null)
        {
            Debug.LogError("Text With Name  " + name + "  Dont Found");
            return null;
        }
        if (IsDebugInverseLanguages) return tempText.english;
        return LocalizationManager.Pick(Texts.Language, tempText.english, tempText.russian, tempText.german);
    }

    /// <summary>The first record named <paramref name="name"/>, or null.</summary>
    public LanguageText? GetTextByName(string name)
    {
        foreach (var t in texts)
            if (t != null && string.Equals(t.name, name, StringComparison.Ordinal)) return t;
        return null;
    }

    public const string RateText = "RateText";
    public const string RateThanks = "RateThanks";

    /// <summary>The game's named texts.</summary>
    public static LanguageText[] DefaultTexts() => new LanguageText[]
    {
        LanguageText.FromTable(RateText, "rate.text"),
        LanguageText.FromTable(RateThanks, "rate.thanks"),
        LanguageText.FromTable("Settings", "settings.title"),
        LanguageText.FromTable("Sound", "settings.sound"),
        LanguageText.FromTable("Music", "settings.music"),
        LanguageText.FromTable("Vibration", "settings.vibration"),
        LanguageText.FromTable("Shadows", "settings.shadows"),
        LanguageText.FromTable("Rotation", "settings.rotation"),
        LanguageText.FromTable("Info", "settings.facts"),
        LanguageText.FromTable("Mode", "settings.mode"),
        LanguageText.FromTable("ComingSoon", "mode.coming_soon"),
    };
}
