using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Biomus.Desktop.Rendering;

/// <summary>
/// The game's one font: a system TTF with Cyrillic (found through fontconfig), loaded at a base size with
/// trilinear filtering, or raylib's built-in font when none can be loaded. When the window shows text larger
/// than the base size (a large or high-density window), a second set of glyphs is rasterised for that size on
/// a worker and used for the large text from then on, so text stays sharp instead of being magnified.
/// Measures and draws text glyph by glyph with the base size's advances whichever glyphs are drawn, so what
/// is measured is what is drawn. A line goes out as one run of textured quads (the glyph boxes are worked
/// out once per glyph set), not one draw call per glyph.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    public const int LoadSize = 64;
    /// <summary>Extra punctuation beyond Latin-1 and Cyrillic.</summary>
    public static readonly int[] ExtraCodepoints = { 0x2026, 0x2014, 0x2013, 0x00AB, 0x00BB, 0x2116, 0x00D7, 0x2022, 0x2019, 0x201C, 0x201D, 0x201E, 0x201A, 0x20BD, 0x2190, 0x2192, 0x2191, 0x2193, 0x2605, 0x2713, 0x2715, 0x221E };

    private const int DirectLimit = 0x500; // code points below this find their glyph through an array
    private readonly Dictionary<int, int> farIndex = new();
    private readonly int[] nearIndex = new int[DirectLimit];
    private readonly GlyphBox[] boxes;
    private readonly bool owned;

    /// <summary>The glyphs rasterised for large text: their size, texture and boxes (null until made).</summary>
    private sealed class LargeGlyphs
    {
        public int Size;
        public Texture2D Texture;
        public GlyphBox[] Boxes = Array.Empty<GlyphBox>();
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
    }
    private LargeGlyphs? large;
    private Task<Prepared>? building;
    private int buildingSize;

    /// <summary>The largest size glyphs are rasterised at (a 4K window's titles); larger text is magnified from it.</summary>
    public const int MaxLargeSize = 160;

    /// <summary>Window pixels per unit of the sizes text is drawn at (the canvas scale times the display's density).</summary>
    public float PixelsPerUnit { get; private set; } = 1f;

    /// <summary>The glyph size rasterised for large text now (the base size while none is).</summary>
    public int LargeSize => large?.Size ?? LoadSize;

    /// <summary>A glyph's quad at the base size (offsets from the pen) and its texture coordinates.</summary>
    private struct GlyphBox
    {
        public float X, Y, W, H, U0, V0, U1, V1, Advance;
    }

    public Font Font { get; }
    public string? Path { get; }
    public bool HasCyrillic { get; }

    private FontSet(Font font, string? path, bool owned)
    {
        Font = font;
        Path = path;
        this.owned = owned;
        boxes = Boxes(font.Glyphs, font.Recs, font.GlyphCount, font.Texture.Width, font.Texture.Height, font.GlyphPadding);
        Array.Fill(nearIndex, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp >= 0 && cp < DirectLimit) { if (nearIndex[cp] < 0) nearIndex[cp] = i; }
            else farIndex.TryAdd(cp, i);
        }
        HasCyrillic = path != null && GlyphExists('\u0416'); // a Cyrillic capital
    }

    private static GlyphBox[] Boxes(GlyphInfo* glyphs, Rectangle* recs, int count, float tw, float th, float pad)
    {
        var result = new GlyphBox[count];
        for (int i = 0; i < count; i++)
        {
            var g = glyphs[i];
            var r = recs[i];
            float sx = r.X - pad, sy = r.Y - pad, sw = r.Width + 2 * pad, sh = r.Height + 2 * pad;
            result[i] = new GlyphBox
            {
                X = g.OffsetX - pad, Y = g.OffsetY - pad, W = sw, H = sh,
                U0 = sx / tw, V0 = sy / th, U1 = (sx + sw) / tw, V1 = (sy + sh) / th,
                Advance = g.AdvanceX != 0 ? g.AdvanceX : r.Width,
            };
        }
        return result;
    }

    /// <summary>The glyph size for large text in a window of <paramref name="pixelsPerUnit"/>: the drawn size of a title, in steps of 32, at most <see cref="MaxLargeSize"/>.</summary>
    public static int LargeSizeFor(float pixelsPerUnit)
    {
        const float TitleUnits = 44f;
        int size = (int)MathF.Ceiling(pixelsPerUnit * TitleUnits / 32f) * 32;
        return Math.Clamp(size, LoadSize, MaxLargeSize);
    }

    /// <summary>
    /// Once a frame, before text is drawn: the scale text is drawn at, and the large glyphs for it, made on a
    /// worker when the scale asks for a size not made yet and taken into use the frame they are ready.
    /// </summary>
    public void UseScale(float pixelsPerUnit)
    {
        PixelsPerUnit = pixelsPerUnit;
        if (Path == null) return;
        if (building != null)
        {
            if (!building.IsCompleted) return;
            var ready = building.Result;
            building = null;
            if (ready.Ready) Take(ready, buildingSize);
        }
        int want = LargeSizeFor(pixelsPerUnit);
        if (want <= LoadSize || want == large?.Size) return;
        StartBuilding(Path, want);
    }

    // apart, so that the frames that start nothing make no closure
    private void StartBuilding(string path, int size)
    {
        buildingSize = size;
        building = Task.Run(() => PrepareAt(path, size));
    }

    private void Take(Prepared ready, int size)
    {
        var tex = Raylib.LoadTextureFromImage(ready.Atlas);
        Raylib.UnloadImage(ready.Atlas);
        if (tex.Id == 0) return;
        if (tex.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        var made = new LargeGlyphs
        {
            Size = size, Texture = tex, Glyphs = ready.Glyphs, Recs = ready.Recs, Count = ready.Count,
            Boxes = Boxes(ready.Glyphs, ready.Recs, ready.Count, tex.Width, tex.Height, GlyphPadding),
        };
        DropLarge();
        large = made;
    }

    private void DropLarge()
    {
        if (large == null) return;
        Raylib.UnloadTexture(large.Texture);
        Raylib.UnloadFontData(large.Glyphs, large.Count);
        Raylib.MemFree(large.Recs);
        large = null;
    }

    /// <summary>The glyph drawn for a code point: its own, or the font's first (raylib's fallback) when missing.</summary>
    private int IndexOf(int codepoint)
    {
        if (codepoint >= 0 && codepoint < DirectLimit) { int i = nearIndex[codepoint]; return i >= 0 ? i : Fallback(); }
        return farIndex.TryGetValue(codepoint, out int j) ? j : Fallback();
    }

    // raylib draws a missing code point as '?' when the font has it, else as the first glyph
    private int Fallback() => nearIndex['?'] >= 0 ? nearIndex['?'] : 0;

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

    /// <summary>
    /// The part of loading that needs no window: finding the font, rasterising every glyph and packing the
    /// atlas. Runs on a worker, so it overlaps opening the save and the window; <see cref="Load(Action{string}?, Task{Prepared}?)"/> finishes it.
    /// </summary>
    public static Task<Prepared> PrepareAsync() => Task.Run(Prepare);

    /// <summary>Glyphs and atlas made off the main thread, waiting for their texture.</summary>
    public sealed class Prepared
    {
        public string? Path;
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal Image Atlas;
        internal int Count;
        public bool Ready => Glyphs != null && Atlas.Data != null;
    }

    public const int GlyphPadding = 4; // raylib's own padding for fonts it loads

    private static Prepared Prepare() => PrepareAt(FindSystemFont(), LoadSize);

    private static Prepared PrepareAt(string? path, int size)
    {
        var p = new Prepared { Path = path };
        if (p.Path == null) return p;
        byte[] data;
        try { data = File.ReadAllBytes(p.Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return p; }
        var cps = Codepoints();
        fixed (byte* d = data)
        fixed (int* c = cps)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
            if (glyphs == null) return p;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, size, GlyphPadding, 0);
            // the smaller levels for trilinear filtering, here rather than on the GPU at load (slow in software)
            Raylib.ImageMipmaps(&atlas);
            p.Glyphs = glyphs; p.Recs = recs; p.Atlas = atlas; p.Count = cps.Length;
        }
        return p;
    }

    /// <summary>Loads the font; needs the window (a GL context). With <paramref name="prepared"/> the glyphs made on a worker are only uploaded.</summary>
    public static FontSet Load(Action<string>? info = null, Task<Prepared>? prepared = null)
    {
        var ready = (prepared ?? PrepareAsync()).GetAwaiter().GetResult();
        string? path = ready.Path;
        if (path != null)
        {
            Font font = default;
            if (ready.Ready)
            {
                font.BaseSize = LoadSize;
                font.GlyphCount = ready.Count;
                font.GlyphPadding = GlyphPadding;
                font.Glyphs = ready.Glyphs;
                font.Recs = ready.Recs;
                font.Texture = Raylib.LoadTextureFromImage(ready.Atlas); // with the mipmap levels made on the worker
                Raylib.UnloadImage(ready.Atlas);
            }
            if (font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                if (font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new FontSet(font, path, owned: true);
            }
            info?.Invoke($"The font {path} could not be loaded; using the built-in font (no Cyrillic).");
        }
        else info?.Invoke("No system font with Cyrillic was found (fc-match); using the built-in font.");
        return new FontSet(Raylib.GetFontDefault(), null, owned: false);
    }

    private bool GlyphExists(int codepoint) => codepoint < DirectLimit ? nearIndex[codepoint] >= 0 : farIndex.ContainsKey(codepoint);

    /// <summary>The horizontal advance of one code point at the font's base size.</summary>
    public float Advance(int codepoint) => boxes.Length == 0 ? 0 : boxes[IndexOf(codepoint)].Advance;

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
        if (boxes.Length == 0 || tint.A == 0) return;
        float scale = fontSize / Font.BaseSize, spacing = Spacing(fontSize), x = pos.X, y = pos.Y;
        // text drawn larger than the base glyphs takes the large ones (the pen still moves by the base advances)
        var big = large != null && fontSize * PixelsPerUnit > Font.BaseSize * 1.1f ? large : null;
        var quads = big?.Boxes ?? boxes;
        float quadScale = big != null ? fontSize / big.Size : scale;
        Rlgl.SetTexture(big != null ? big.Texture.Id : Font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp == '\n' || cp == '\r') continue;
            int gi = IndexOf(cp);
            ref readonly var b = ref quads[gi];
            if (cp != ' ' && cp != '\t')
            {
                // the quad raylib's own glyph call makes, corners in its order
                float x0 = x + b.X * quadScale, y0 = y + b.Y * quadScale, x1 = x0 + b.W * quadScale, y1 = y0 + b.H * quadScale;
                Rlgl.TexCoord2f(b.U0, b.V0); Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(b.U0, b.V1); Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(b.U1, b.V1); Rlgl.Vertex2f(x1, y1);
                Rlgl.TexCoord2f(b.U1, b.V0); Rlgl.Vertex2f(x1, y0);
            }
            x += boxes[gi].Advance * scale + spacing;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The glyphs <see cref="DrawLine"/> would draw, one op each, into <paramref name="into"/> (nothing is drawn).</summary>
    public void RecordLine(ReadOnlySpan<char> text, Vector2 pos, float fontSize, Color tint, DrawRecording into)
    {
        if (boxes.Length == 0 || tint.A == 0) return;
        float scale = fontSize / Font.BaseSize, spacing = Spacing(fontSize), x = pos.X;
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp == '\n' || cp == '\r') continue;
            if (cp != ' ' && cp != '\t') into.Add(new DrawOp { Kind = DrawOpKind.Glyph, X = x, Y = pos.Y, P = fontSize, Code = cp, Color = tint });
            x += boxes[IndexOf(cp)].Advance * scale + spacing;
        }
    }

    public void Dispose()
    {
        DropLarge();
        if (building is { IsCompleted: true } b && b.Result.Ready)
        {
            Raylib.UnloadImage(b.Result.Atlas);
            Raylib.UnloadFontData(b.Result.Glyphs, b.Result.Count);
            Raylib.MemFree(b.Result.Recs);
        }
        if (owned) Raylib.UnloadFont(Font);
    }
}

/// <summary>Measures text with the loaded font, so labels wrap where the window draws them.</summary>
public sealed class FontTextMeasurer : Biomus.Engine.ITextMeasurer
{
    public const float LineHeightFactor = 1.2f;
    private readonly FontSet font;
    public FontTextMeasurer(FontSet font) { this.font = font; }

    public Vector2 Measure(string text, float fontSize) => Measure((text ?? "").AsSpan(), fontSize);

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty) return new Vector2(0, fontSize * LineHeightFactor);
        float w = 0;
        int lines = 1, start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                w = MathF.Max(w, font.LineWidth(text.Slice(start, i - start), fontSize));
                if (i < text.Length) lines++;
                start = i + 1;
            }
        }
        return new Vector2(w, lines * fontSize * LineHeightFactor);
    }
}
