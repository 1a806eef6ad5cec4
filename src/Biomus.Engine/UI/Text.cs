using System.Numerics;

namespace Biomus.Engine;

/// <summary>Measures text as the window's font draws it, so labels break lines the same way everywhere.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in canvas units of <paramref name="text"/> drawn at <paramref name="fontSize"/> (one line per '\n').</summary>
    Vector2 Measure(string text, float fontSize);
}

/// <summary>A fixed-pitch stand-in: 0.55 x size per character, 1.2 x size per line.</summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();
    public const float CharWidth = 0.55f, LineHeight = 1.2f;

    public Vector2 Measure(string text, float fontSize)
    {
        int lines = 1, longest = 0, cur = 0;
        foreach (char ch in text)
        {
            if (ch == '\n') { lines++; cur = 0; continue; }
            if (++cur > longest) longest = cur;
        }
        return new Vector2(longest * CharWidth * fontSize, lines * LineHeight * fontSize);
    }
}

public static class TextMeasure
{
    /// <summary>The measurer installed in the current world, or the headless one.</summary>
    public static ITextMeasurer Current => World.Current.Services.Get<ITextMeasurer>() ?? HeadlessTextMeasurer.Instance;
}

public enum TextAlign { Left, Center, Right }
public enum TextVerticalAlign { Top, Middle, Bottom }

/// <summary>
/// A text on the canvas. Its rectangle is <see cref="Widget.size"/>; lines are aligned inside it. With
/// <see cref="wrap"/> words break onto new lines to fit the width ('\n' always breaks). The wrapped lines
/// are cached until the text, font size, width, wrap flag or measurer change.
/// </summary>
public sealed class Label : Widget
{
    private string textValue = "";
    private readonly List<string> lines = new();
    private string? cachedText;
    private float cachedSize = -1, cachedWidth = -1, cachedHeight = -1;
    private bool cachedWrap, cachedLarge;
    private float drawSize;
    private ITextMeasurer? cachedMeasurer;
    private int rewraps;

    public Label() { size = new Vector2(200, 40); }

    /// <summary>The text; setting an equal string changes nothing.</summary>
    public string text
    {
        get => textValue;
        set => SetText(value);
    }

    public float fontSize = 28f;
    public TextAlign align = TextAlign.Center;
    public TextVerticalAlign verticalAlign = TextVerticalAlign.Middle;
    public bool wrap;
    /// <summary>Extra canvas units between lines.</summary>
    public float lineSpacing;
    public Color outlineColor = Color.black;
    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float outlineWidth;
    public bool shadow;
    public Color shadowColor = new(0, 0, 0, 0.5f);
    public Vector2 shadowOffset = new(2, 2);

    /// <summary>How many times the lines were rebuilt (to check that nothing rewraps per frame).</summary>
    public int RewrapCount => rewraps;

    public void SetText(string? value)
    {
        value ??= "";
        if (string.Equals(value, textValue, StringComparison.Ordinal)) return;
        textValue = value;
    }

    /// <summary>Takes the buffer's text; a string is made only when it differs from the text shown.</summary>
    public void SetText(System.Text.StringBuilder value)
    {
        if (value.Equals(textValue.AsSpan())) return;
        textValue = value.ToString();
    }

    /// <summary>Height of one line in canvas units (the measurer's line height plus <see cref="lineSpacing"/>).</summary>
    public float LineHeight => TextMeasure.Current.Measure("", DrawFontSize).Y + lineSpacing;

    /// <summary>
    /// The size the text is drawn at: <see cref="fontSize"/>, or with large text on, up to
    /// <see cref="TextSize.LargeFactor"/> times it as far as the lines still fit the label's box.
    /// </summary>
    public float DrawFontSize
    {
        get
        {
            GetLines();
            return drawSize;
        }
    }

    /// <summary>The lines as drawn, after wrapping.</summary>
    public IReadOnlyList<string> GetLines()
    {
        var m = TextMeasure.Current;
        bool large = TextSize.Large;
        if (!ReferenceEquals(cachedText, text) || cachedSize != fontSize || cachedWidth != size.X || cachedWrap != wrap || !ReferenceEquals(m, cachedMeasurer)
            || cachedLarge != large || (large && cachedHeight != size.Y))
        {
            cachedText = text; cachedSize = fontSize; cachedWidth = size.X; cachedHeight = size.Y; cachedWrap = wrap; cachedMeasurer = m; cachedLarge = large;
            rewraps++;
            drawSize = fontSize;
            Rebuild(m, fontSize);
            if (large && text.Length > 0 && Fits(m, fontSize)) GrowToFit(m);
        }
        return lines;
    }

    /// <summary>Width and height of the wrapped text block.</summary>
    public Vector2 PrintedSize
    {
        get
        {
            var ls = GetLines();
            var m = TextMeasure.Current;
            float w = 0;
            for (int i = 0; i < ls.Count; i++) w = MathF.Max(w, m.Measure(ls[i], drawSize).X);
            float lh = m.Measure("", drawSize).Y;
            float h = ls.Count == 0 ? 0 : ls.Count * lh + (ls.Count - 1) * lineSpacing;
            return new Vector2(w, h);
        }
    }

    // large text: the biggest of a few steps up to the factor at which the lines still fit; the normal
    // size when none does (only texts that fit at their normal size are grown)
    private void GrowToFit(ITextMeasurer m)
    {
        const int steps = 4;
        for (int k = steps; k >= 1; k--)
        {
            float s = fontSize * (1f + (TextSize.LargeFactor - 1f) * k / steps);
            Rebuild(m, s);
            if (Fits(m, s)) { drawSize = s; return; }
        }
        Rebuild(m, fontSize);
    }

    private bool Fits(ITextMeasurer m, float fs)
    {
        const float slack = 0.5f;
        if (size.X > 0)
            for (int i = 0; i < lines.Count; i++)
                if (m.Measure(lines[i], fs).X > size.X + slack) return false;
        if (size.Y > 0)
        {
            float h = lines.Count * m.Measure("", fs).Y + Math.Max(0, lines.Count - 1) * lineSpacing;
            if (h > size.Y + slack) return false;
        }
        return true;
    }

    private void Rebuild(ITextMeasurer m, float fs)
    {
        lines.Clear();
        if (text.Length == 0) return;
        var paragraphs = text.Replace("\r\n", "\n").Split('\n');
        foreach (var para in paragraphs)
        {
            if (!wrap || size.X <= 0) { lines.Add(para); continue; }
            WrapParagraph(para, m, fs);
        }
    }

    private void WrapParagraph(string para, ITextMeasurer m, float fontSize)
    {
        float max = size.X;
        if (para.Length == 0) { lines.Add(""); return; }
        var words = para.Split(' ');
        string cur = "";
        bool curEmpty = true;
        foreach (var word in words)
        {
            string candidate = curEmpty ? word : cur + " " + word;
            if (m.Measure(candidate, fontSize).X <= max) { cur = candidate; curEmpty = false; continue; }
            if (!curEmpty) { lines.Add(cur); cur = ""; curEmpty = true; }
            // the word alone: break it by characters when it is wider than the line
            string w = word;
            while (w.Length > 1 && m.Measure(w, fontSize).X > max)
            {
                int n = 1;
                while (n < w.Length && m.Measure(w[..(n + 1)], fontSize).X <= max) n++;
                lines.Add(w[..n]);
                w = w[n..];
            }
            cur = w; curEmpty = false;
        }
        if (!curEmpty) lines.Add(cur);
    }
}
