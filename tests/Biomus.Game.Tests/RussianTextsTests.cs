using System.Text.RegularExpressions;
using Biomus.Engine;
using Biomus.Game.Content;

namespace Biomus.Game.Tests;

/// <summary>
/// Every text a screen shows in Russian is Russian, and every German one German: built in both languages, no label keeps its English
/// words in the Russian build, popups and pages included (names, numbers and key names aside).
/// </summary>
public sealed class RussianTextsTests
{
    // words a Russian player sees as they are: the game's name, key names, units of the figures
    private static readonly HashSet<string> Kept = new(StringComparer.Ordinal)
    {
        "Biomus", "OK", "MAX", "Alt", "Enter", "Tab", "Shift", "Esc", "F11", "F12",
    };

    private static readonly Regex Word = new(@"[A-Za-z]{2,}", RegexOptions.Compiled);

    private static Dictionary<string, string> Texts(string scene, string language)
    {
        using var host = new HeadlessHost();
        host.Device.Language = language;
        GameScenes.Register(host.World);
        host.Load(scene);
        host.Step(3, 0.016f);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var label in host.World.FindObjectsOfType<Label>(includeInactive: true))
        {
            string path = Path(label.transform);
            // the ad network's own test creatives and the content's proper names stay as they are
            if (path.Contains("LocalAd", StringComparison.Ordinal)) continue;
            texts.TryAdd(path, label.text ?? "");
        }
        return texts;
    }

    private static string Path(Transform t)
    {
        var parts = new List<string>();
        for (var p = t; p != null; p = p.Parent) parts.Add(p.gameObject.name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    [Theory]
    [InlineData("Bio")]
    [InlineData("Mus")]
    public void NoRussianLabelKeepsAnEnglishWord(string scene)
    {
        var english = Texts(scene, "English");
        var russian = Texts(scene, "Russian");
        Assert.True(russian.Count > 200, "the scene built few labels: " + russian.Count);
        Assert.Contains("Hide", english.Values);
        Assert.Contains(Biomus.Game.Model.Content.Texts.In("ru", "hud.hide"), russian.Values);
        var left = new List<string>();
        foreach (var (path, text) in russian)
        {
            var words = Word.Matches(text).Select(m => m.Value).Where(w => !Kept.Contains(w)).ToList();
            if (words.Count == 0) continue;
            // a word the English build shows in the same place is a leftover; others are names
            if (english.TryGetValue(path, out var en) && words.Any(w => en.Contains(w, StringComparison.Ordinal)))
                left.Add($"{path}: \"{text}\"");
        }
        Assert.True(left.Count == 0, "English left in the Russian screen:\n" + string.Join("\n", left));
    }

    [Theory]
    [InlineData("Bio")]
    [InlineData("Mus")]
    public void NoGermanLabelKeepsItsEnglishText(string scene)
    {
        var english = Texts(scene, "English");
        var german = Texts(scene, "German");
        // texts that read the same in both languages ("Museum", "Panda", "Video")
        var same = Biomus.Game.Model.Content.Texts.All["en"].Where(e => Biomus.Game.Model.Content.Texts.All["de"][e.Key].Text == e.Value.Text)
            .Select(e => e.Value.Text).ToHashSet(StringComparer.Ordinal);
        var left = new List<string>();
        foreach (var (path, text) in german)
        {
            if (!english.TryGetValue(path, out var en) || en != text || same.Contains(text)) continue;
            // German writes minutes as English does
            if (Word.Matches(text).Select(m => m.Value).All(w => Kept.Contains(w) || w == "min")) continue;
            left.Add($"{path}: \"{text}\"");
        }
        Assert.True(left.Count == 0, "English left in the German screen:\n" + string.Join("\n", left));
    }
}
