using Biomus.Engine;

namespace Biomus.Game.Shell;

/// <summary>Which language the scene's localized texts use.</summary>
public sealed class LocalizationManager : Singleton<LocalizationManager>
{
    public enum TypeLocalization { AUTOMATICALLY = 0, RU = 1, EN = 2 }

    public TypeLocalization typeLocalization = TypeLocalization.AUTOMATICALLY;

    /// <summary>The setting of the scene's manager (automatic when the scene has none; the miss is logged).</summary>
    public static TypeLocalization Current => Instance?.typeLocalization ?? TypeLocalization.AUTOMATICALLY;

    /// <summary>Russian or English by the setting (null for a value outside the three); automatic follows the device.</summary>
    public static bool? UseRussian(TypeLocalization type) => type switch
    {
        TypeLocalization.AUTOMATICALLY => Device.IsRussian,
        TypeLocalization.RU => true,
        TypeLocalization.EN => false,
        _ => null,
    };
}

/// <summary>One keyed text pair.</summary>
public sealed class LocElement
{
    public string key = "";
    public string rusText = "";
    public string engText = "";

    public LocElement() { }
    public LocElement(string key, string engText, string rusText)
    {
        this.key = key;
        this.engText = engText;
        this.rusText = rusText;
    }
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
            bool? ru = LocalizationManager.UseRussian(LocalizationManager.Current);
            if (ru == null) return null;
            return ru.Value ? e.rusText : e.engText;
        }
        return null;
    }

    /// <summary>The game's share texts.</summary>
    public static List<LocElement> DefaultElements() => new()
    {
        new(TitleKey, "My creature in Biomus", "Моё существо в Biomus"),
        new(DescriptionKey, "Look what I grew cell by cell in Biomus!", "Смотри, что я вырастил клетка за клеткой в Biomus!"),
    };
}

/// <summary>Puts the text or image of the device's language on the label or sprite of its object when it starts.</summary>
public sealed class Localizations : Component
{
    public enum TypeContent { TEXT = 0, SPRITE = 1 }

    public const string EmptyFieldEnding = " - Пустое поле локализации";

    public TypeContent typeContent = TypeContent.TEXT;
    public string rusText = "";
    public string engText = "";
    /// <summary>Sprite names.</summary>
    public string rusSprite = "";
    public string engSprite = "";

    protected override void Start()
    {
        bool? ru = LocalizationManager.UseRussian(LocalizationManager.Current);
        switch (typeContent)
        {
            case TypeContent.SPRITE:
                {
                    if (ru == null) return;
                    var sprite = GetComponent<SpriteWidget>();
                    if (sprite != null) sprite.spriteName = ru.Value ? rusSprite : engSprite;
                    break;
                }
            case TypeContent.TEXT:
                {
                    ErrorCheck();
                    if (ru == null) return;
                    string text;
                    if (ru.Value) text = rusText = LineBreaks(rusText);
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

    public LanguageText() { }
    public LanguageText(string name, string english, string russian)
    {
        this.name = name;
        this.english = english;
        this.russian = russian;
    }
}

/// <summary>The named text table that code looks texts up in (the rate prompt's texts, the settings' captions).</summary>
public sealed class LanguageTexts : Component
{
    private static LanguageTexts? instance;
    private World? instanceWorld;

    public static LanguageTexts? Instance =>
        instance != null && !instance.destroyed && instance.instanceWorld == World.Current ? instance : null;

    public LanguageText[] texts = Array.Empty<LanguageText>();
    /// <summary>Forces English on a Russian device (to check the English texts).</summary>
    public bool IsDebugInverseLanguages;
    public LanguageText? tempText;

    protected override void Awake()
    {
        instance = this;
        instanceWorld = World.Current;
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    /// <summary>The text named <paramref name="name"/> in the current language, or null (with an error line) when none has that name.</summary>
    public string? GetText(string name)
    {
        tempText = GetTextByName(name);
        if (tempText == null)
        {
            Debug.LogError("Text With Name  " + name + "  Dont Found");
            return null;
        }
        return Device.IsRussian && !IsDebugInverseLanguages ? tempText.russian : tempText.english;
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
        new(RateText, "Do you enjoy Biomus? Rate it five stars, it helps the game grow!", "Нравится Biomus? Поставьте пять звёзд — это помогает игре расти!"),
        new(RateThanks, "Thank you for rating!", "Спасибо за оценку!"),
        new("Settings", "Settings", "Настройки"),
        new("Sound", "Sound", "Звук"),
        new("Music", "Music", "Музыка"),
        new("Vibration", "Vibration", "Вибрация"),
        new("Shadows", "Shadows", "Тени"),
        new("Rotation", "Model rotation", "Вращение модели"),
        new("Info", "Facts", "Факты"),
        new("Mode", "Game mode", "Режим игры"),
        new("ComingSoon", ModeSwitch.ComingSoonEn, ModeSwitch.ComingSoonRu),
    };
}
