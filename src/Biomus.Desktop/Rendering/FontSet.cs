using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Biomus.Desktop.Rendering;

/// <summary>
/// The game's one font: a system TTF with Cyrillic (found through fontconfig), loaded once at a large size
/// with bilinear filtering, or raylib's built-in font when none can be loaded. Measures and draws text glyph
/// by glyph with the same advances, so what is measured is what is drawn.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    public const int LoadSize = 64;
    /// <summary>Extra punctuation beyond Latin-1 and Cyrillic.</summary>
    public static readonly int[] ExtraCodepoints = { 0x2026, 0x2014, 0x2013, 0x00AB, 0x00BB, 0x2116, 0x00D7, 0x2022, 0x2019, 0x201C, 0x201D, 0x20BD, 0x2190, 0x2192, 0x2191, 0x2193, 0x2605, 0x2713, 0x2715, 0x221E };

    private readonly Dictionary<int, float> advances = new();
    private readonly bool owned;

    public Font Font { get; }
    public string? Path { get; }
    public bool HasCyrillic { get; }

    private FontSet(Font font, string? path, bool owned)
    {
        Font = font;
        Path = path;
        this.owned = owned;
        HasCyrillic = path != null && GlyphExists('Ж');
    }

    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        for (int c = 0x400; c <= 0x4FF; c++) if (c < 0x483 || c > 0x489) list.Add(c); // less the combining marks
        foreach (var c in ExtraCodepoints) if (!list.Contains(c)) list.Add(c);
        return list.ToArray();
    }

    /// <summary>The path fontconfig gives for a sans font with Russian, or null.</summary>
    public static string? FindSystemFont()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", "sans:lang=ru" })
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            string outText = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            if (outText.Length > 0 && File.Exists(outText)) return outText;
        }
        catch (Exception) { /* no fontconfig: fall through */ }
        foreach (var guess in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf" })
            if (File.Exists(guess)) return guess;
        return null;
    }

    /// <summary>Loads the font; needs the window (a GL context).</summary>
    public static FontSet Load(Action<string>? info = null)
    {
        string? path = FindSystemFont();
        if (path != null)
        {
            var cps = Codepoints();
            var font = Raylib.LoadFontEx(path, LoadSize, cps, cps.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new FontSet(font, path, owned: true);
            }
            info?.Invoke($"The font {path} could not be loaded; using the built-in font (no Cyrillic).");
        }
        else info?.Invoke("No system font with Cyrillic was found (fc-match); using the built-in font.");
        return new FontSet(Raylib.GetFontDefault(), null, owned: false);
    }

    private bool GlyphExists(int codepoint)
    {
        int i = Raylib.GetGlyphIndex(Font, codepoint);
        return Font.Glyphs[i].Value == codepoint;
    }

    /// <summary>The horizontal advance of one code point at the font's base size.</summary>
    public float Advance(int codepoint)
    {
        if (advances.TryGetValue(codepoint, out float a)) return a;
        int i = Raylib.GetGlyphIndex(Font, codepoint);
        var g = Font.Glyphs[i];
        a = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width;
        advances[codepoint] = a;
        return a;
    }

    public float Spacing(float fontSize) => Path == null ? fontSize / 10f : 0f;

    /// <summary>The width of one line of text at the size.</summary>
    public float LineWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float scale = fontSize / Font.BaseSize, spacing = Spacing(fontSize), w = 0;
        int n = 0;
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value == '\n' || r.Value == '\r') continue;
            w += Advance(r.Value) * scale + spacing;
            n++;
        }
        return n > 0 ? w - spacing : 0;
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="pos"/>; no allocation.</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 pos, float fontSize, Color tint)
    {
        float scale = fontSize / Font.BaseSize, spacing = Spacing(fontSize), x = pos.X;
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp == '\n' || cp == '\r') continue;
            if (cp != ' ' && cp != '\t') Raylib.DrawTextCodepoint(Font, cp, new Vector2(x, pos.Y), fontSize, tint);
            x += Advance(cp) * scale + spacing;
        }
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}

/// <summary>Measures text with the loaded font, so labels wrap where the window draws them.</summary>
public sealed class FontTextMeasurer : Biomus.Engine.ITextMeasurer
{
    public const float LineHeightFactor = 1.2f;
    private readonly FontSet font;
    public FontTextMeasurer(FontSet font) { this.font = font; }

    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize * LineHeightFactor);
        float w = 0;
        int lines = 1, start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                w = MathF.Max(w, font.LineWidth(text.AsSpan(start, i - start), fontSize));
                if (i < text.Length) lines++;
                start = i + 1;
            }
        }
        return new Vector2(w, lines * fontSize * LineHeightFactor);
    }
}
