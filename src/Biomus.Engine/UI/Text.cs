using System.Numerics;

namespace Biomus.Engine;

/// <summary>Measures text as the window's font draws it, so labels break lines the same way everywhere.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in canvas units of <paramref name="text"/> drawn at <paramref name="fontSize"/> (one line per '\n').</summary>
    Vector2 Measure(string text, float fontSize);

    /// <summary>The same for a part of a text (labels measure their lines in place); measurers that can should do it without a copy.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize) => Measure(text.ToString(), fontSize);
}

/// <summary>A fixed-pitch stand-in: 0.55 x size per character, 1.2 x size per line.</summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();
    public const float CharWidth = 0.55f, LineHeight = 1.2f;

    public Vector2 Measure(string text, float fontSize) => Measure(text.AsSpan(), fontSize);

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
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
/// <see cref="wrap"/> words break onto new lines to fit the width ('\n' always breaks). The characters live in
/// a buffer the label keeps: writing the text it already shows changes nothing, and a new value (from a
/// string, a span or a string builder) is copied in without making a string. The lines are ranges of that
/// buffer, rebuilt only when the text, font size, box, wrap flag or measurer change.
/// </summary>
public sealed class Label : Widget
{
    private char[] chars = new char[16];
    private int length;
    private string? textString = "";      // the text as a string, made when someone asks for it
    private int version, laidOutVersion = -1;
    private readonly List<(int start, int length)> ranges = new();
    private readonly List<string> lineStrings = new();
    private int lineStringsVersion = -1;
    private float cachedSize = -1, cachedWidth = -1, cachedHeight = -1;
    private bool cachedWrap, cachedLarge;
    private float drawSize;
    private ITextMeasurer? cachedMeasurer;
    private int rewraps;

    public Label() { size = new Vector2(200, 40); }

    /// <summary>The text; setting an equal string changes nothing.</summary>
    public string text
    {
        get => textString ??= new string(chars, 0, length);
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

    /// <summary>Counts the changes of the text: equal numbers mean the same text, without comparing it.</summary>
    public int TextVersion => version;

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> TextSpan => chars.AsSpan(0, length);

    public void SetText(string? value)
    {
        value ??= "";
        if (TextSpan.SequenceEqual(value)) { textString ??= value; return; }
        Store(value);
        textString = value;
    }

    /// <summary>Shows these characters; nothing is allocated once the buffer has grown to the longest text.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (TextSpan.SequenceEqual(value)) return;
        Store(value);
        textString = null;
    }

    /// <summary>Shows what the builder holds, copied straight into the label's buffer.</summary>
    public void SetText(System.Text.StringBuilder value)
    {
        if (Same(value)) return;
        int n = value.Length;
        Reserve(n);
        value.CopyTo(0, chars.AsSpan(0, n), n);
        length = n;
        version++;
        textString = null;
    }

    private bool Same(System.Text.StringBuilder value)
    {
        if (value.Length != length) return false;
        int at = 0;
        foreach (var chunk in value.GetChunks())
        {
            if (!chunk.Span.SequenceEqual(chars.AsSpan(at, chunk.Length))) return false;
            at += chunk.Length;
        }
        return true;
    }

    private void Store(ReadOnlySpan<char> value)
    {
        Reserve(value.Length);
        value.CopyTo(chars);
        length = value.Length;
        version++;
    }

    private void Reserve(int n)
    {
        if (chars.Length < n) chars = new char[Math.Max(n, chars.Length * 2)];
    }

    /// <summary>Height of one line in canvas units (the measurer's line height plus <see cref="lineSpacing"/>).</summary>
    public float LineHeight => TextMeasure.Current.Measure(ReadOnlySpan<char>.Empty, DrawFontSize).Y + lineSpacing;

    /// <summary>
    /// The size the text is drawn at: <see cref="fontSize"/>, or with large text on, up to
    /// <see cref="TextSize.LargeFactor"/> times it as far as the lines still fit the label's box.
    /// </summary>
    public float DrawFontSize
    {
        get
        {
            Layout();
            return drawSize;
        }
    }

    /// <summary>How many lines are drawn, after wrapping.</summary>
    public int LineCount
    {
        get
        {
            Layout();
            return ranges.Count;
        }
    }

    /// <summary>One drawn line, in place (valid until the text changes).</summary>
    public ReadOnlySpan<char> GetLine(int index)
    {
        Layout();
        var (start, n) = ranges[index];
        return chars.AsSpan(start, n);
    }

    /// <summary>The lines as drawn, after wrapping, as strings (made when asked; drawing uses <see cref="GetLine"/>).</summary>
    public IReadOnlyList<string> GetLines()
    {
        Layout();
        if (lineStringsVersion != rewraps)
        {
            lineStringsVersion = rewraps;
            lineStrings.Clear();
            foreach (var (start, n) in ranges) lineStrings.Add(new string(chars, start, n));
        }
        return lineStrings;
    }

    private void Layout()
    {
        var m = TextMeasure.Current;
        bool large = TextSize.Large;
        if (laidOutVersion != version || cachedSize != fontSize || cachedWidth != size.X || cachedWrap != wrap || !ReferenceEquals(m, cachedMeasurer)
            || cachedLarge != large || (large && cachedHeight != size.Y))
        {
            laidOutVersion = version; cachedSize = fontSize; cachedWidth = size.X; cachedHeight = size.Y; cachedWrap = wrap; cachedMeasurer = m; cachedLarge = large;
            rewraps++;
            drawSize = fontSize;
            Rebuild(m, fontSize);
            if (large && length > 0 && Fits(m, fontSize)) GrowToFit(m);
        }
    }

    /// <summary>Width and height of the wrapped text block.</summary>
    public Vector2 PrintedSize
    {
        get
        {
            Layout();
            var m = TextMeasure.Current;
            float w = 0;
            for (int i = 0; i < ranges.Count; i++) w = MathF.Max(w, m.Measure(Range(i), drawSize).X);
            float lh = m.Measure(ReadOnlySpan<char>.Empty, drawSize).Y;
            float h = ranges.Count == 0 ? 0 : ranges.Count * lh + (ranges.Count - 1) * lineSpacing;
            return new Vector2(w, h);
        }
    }

    private ReadOnlySpan<char> Range(int i) => chars.AsSpan(ranges[i].start, ranges[i].length);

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
            for (int i = 0; i < ranges.Count; i++)
                if (m.Measure(Range(i), fs).X > size.X + slack) return false;
        if (size.Y > 0)
        {
            float h = ranges.Count * m.Measure(ReadOnlySpan<char>.Empty, fs).Y + Math.Max(0, ranges.Count - 1) * lineSpacing;
            if (h > size.Y + slack) return false;
        }
        return true;
    }

    /// <summary>Paragraphs end at '\n' ("\r\n" counts as one); each is one line, or wrapped to the width.</summary>
    private void Rebuild(ITextMeasurer m, float fs)
    {
        ranges.Clear();
        if (length == 0) return;
        int start = 0;
        for (int i = 0; i <= length; i++)
        {
            if (i < length && chars[i] != '\n') continue;
            int end = i;
            if (i < length && end > start && chars[end - 1] == '\r') end--;
            if (!wrap || size.X <= 0) ranges.Add((start, end - start));
            else WrapParagraph(start, end, m, fs);
            start = i + 1;
        }
    }

    /// <summary>
    /// Words (split at single spaces) fill a line while it fits; a word wider than the line breaks after its
    /// last folder separator that fits ('/', '\\'), else its last '-' or '_', or by characters when none does.
    /// </summary>
    private void WrapParagraph(int start, int end, ITextMeasurer m, float fs)
    {
        float max = size.X;
        if (end == start) { ranges.Add((start, 0)); return; }
        int lineStart = start, lineEnd = -1; // lineEnd < 0: the line is empty so far
        int w0 = start;
        while (w0 <= end)
        {
            int w1 = w0;
            while (w1 < end && chars[w1] != ' ') w1++;
            // the line with this word added runs from lineStart to w1 (the words between keep their single spaces)
            int from = lineEnd < 0 ? w0 : lineStart;
            if (m.Measure(chars.AsSpan(from, w1 - from), fs).X <= max)
            {
                lineStart = from;
                lineEnd = w1;
            }
            else
            {
                if (lineEnd >= 0) ranges.Add((lineStart, lineEnd - lineStart));
                int a = w0;
                while (w1 - a > 1 && m.Measure(chars.AsSpan(a, w1 - a), fs).X > max)
                {
                    int n = 1;
                    while (n < w1 - a && m.Measure(chars.AsSpan(a, n + 1), fs).X <= max) n++;
                    // a path breaks after its last folder that fits, a long name after its last '-' or '_', not inside a word
                    int cut = -1;
                    for (int k = a + n - 1; k > a && cut < 0; k--)
                        if (chars[k] is '/' or '\\') cut = k;
                    for (int k = a + n - 1; k > a && cut < 0; k--)
                        if (chars[k] is '-' or '_') cut = k;
                    if (cut > a) n = cut - a + 1;
                    ranges.Add((a, n));
                    a += n;
                }
                lineStart = a;
                lineEnd = w1;
            }
            w0 = w1 + 1;
        }
        if (lineEnd >= 0) ranges.Add((lineStart, lineEnd - lineStart));
    }
}
