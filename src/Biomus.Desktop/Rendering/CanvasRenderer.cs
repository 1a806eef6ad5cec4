using System.Numerics;
using Biomus.Engine;
using Raylib_cs;
using EColor = Biomus.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Biomus.Desktop.Rendering;

/// <summary>
/// The 2D pass: walks the canvas draw list and works out every widget's primitives in canvas units, drawn
/// inside a 2D camera that maps the canvas onto the letterboxed window; clip rectangles become scissor boxes
/// in window pixels. What rests from frame to frame is shown from the <see cref="CanvasCache"/>'s layers.
/// Reads widgets, never changes them.
/// </summary>
public sealed class CanvasRenderer : IDisposable
{
    private readonly List<Widget> drawList = new();
    private readonly FontSet font;
    private readonly Renderer3D r3d;
    private readonly IconPainter icons;
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private readonly DrawFaults faults = new();
    // sprite names are long-lived strings: the part after the prefix is cut once per name, not per frame
    private readonly Dictionary<string, string> suffixes = new(StringComparer.Ordinal);
    private readonly CanvasCache cache;
    private DrawRecording? recording;
    private Rect? recordedClip;
    private Letterbox box;

    public CanvasRenderer(FontSet font, Renderer3D r3d)
    {
        this.font = font;
        this.r3d = r3d;
        icons = new IconPainter(font);
        cache = new CanvasCache(this);
    }

    public IReadOnlyList<Widget> LastDrawList => drawList;
    public FontSet Font => font;
    public IconPainter Icons => icons;
    /// <summary>What failed to draw so far (each widget skipped alone, the rest of its frame drawn).</summary>
    public DrawFaults Faults => faults;
    /// <summary>The layers that keep the still parts of the canvas between frames.</summary>
    public CanvasCache Cache => cache;

    /// <summary>While set, every primitive the pass submits is also appended here (the frame benchmark's replay).</summary>
    public DrawRecording? Recording
    {
        get => recording;
        set { recording = value; recordedClip = null; }
    }

    private string Suffix(string name, int prefixLength)
    {
        if (!suffixes.TryGetValue(name, out var s)) suffixes[name] = s = name[prefixLength..];
        return s;
    }

    /// <summary>The colour to clear the window to: the lowest canvas's opaque backdrop, or null for the host's own.</summary>
    public RlColor? ClearColor { get; private set; }

    /// <summary>
    /// Collects the draw list, renders what must be ready before the pass (mesh icons), works out every
    /// widget's primitives and brings the canvas's still layers up to date. Outside any 2D mode.
    /// </summary>
    public void Prepare(in Letterbox letterbox)
    {
        box = letterbox;
        font.UseScale(letterbox.Scale * DisplayScale); // text is rasterised for the size it shows at
        bool renderedThisFrame = false;
        iconsPending = false;
        UIRoot.CollectDrawList(drawList);
        ClearColor = null;
        var roots = UIRoot.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (!roots[i].isActiveAndEnabled) continue;
            if (roots[i].backdrop.a >= 0.999f) ClearColor = Renderer3D.ToRl(roots[i].backdrop);
            break;
        }
        for (int i = 0; i < drawList.Count; i++)
        {
            if (drawList[i] is SpriteWidget s && s.spriteName is { } n && n.StartsWith(SpriteCatalog.RenderPrefix, StringComparison.Ordinal))
            {
                string key = Suffix(n, SpriteCatalog.RenderPrefix.Length);
                if (r3d.HasIcon(key)) continue;
                // one icon a frame, none in the first: the screen shows at once and its icons follow a frame apart
                if (renderedThisFrame || firstPrepare) { iconsPending = true; continue; }
                var mesh = SpriteCatalog.GetRender(key);
                if (mesh != null) { r3d.EnsureIcon(key, mesh); renderedThisFrame = true; }
            }
        }
        Build();
        cache.Update(box);
    }

    /// <summary>The window pixel at the corner of the picture being drawn into (a layer holds only the part of the window its run covers).</summary>
    internal static (int x, int y) ScissorShift;

    /// <summary>Framebuffer pixels per window pixel (2 on a display scaled to 200 %).</summary>
    public static float DisplayScale { get; set; } = 1f;

    /// <summary>
    /// A scissor box in drawn pixels. On the window of a scaled display raylib scales the box by the
    /// display's scale itself, so it is handed over in the window's own units there; into a picture as it is.
    /// </summary>
    internal static void BeginScissor(int x, int y, int w, int h)
    {
        // into a layer whose picture starts at a window pixel other than the corner
        x -= ScissorShift.x;
        y -= ScissorShift.y;
        float k = DisplayScale;
        if (k > 1f && Rlgl.GetActiveFramebuffer() == 0)
            Raylib.BeginScissorMode((int)MathF.Floor(x / k), (int)MathF.Floor(y / k), (int)MathF.Ceiling((x + w) / k) - (int)MathF.Floor(x / k), (int)MathF.Ceiling((y + h) / k) - (int)MathF.Floor(y / k));
        else Raylib.BeginScissorMode(x, y, w, h);
    }

    public static Camera2D CameraFor(in Letterbox box) => new(new Vector2(box.OffsetX, box.OffsetY), Vector2.Zero, 0f, box.Scale);

    /// <summary>Draws the prepared frame: the still layers as pictures, the rest primitive by primitive. Call inside BeginMode2D(CameraFor(box)).</summary>
    public void Draw(in Letterbox letterbox)
    {
        cache.Draw();
        firstPrepare = false;
    }

    /// <summary>Every drawn widget's primitives, in draw order, into the cache's frame (nothing is drawn yet).</summary>
    private void Build()
    {
        cache.BeginFrame();
        // rectangles in the clear colour at the start of the pass would only paint the clear again
        bool leading = ClearColor != null;
        var view = Biomus.Engine.Camera3D.Current is { } cam ? cam.viewport : (Rect?)null;
        MarkCovered();
        for (int i = 0; i < drawList.Count; i++)
        {
            var w = drawList[i];
            if (w.destroyed || !w.isActiveAndEnabled || cuts[i] == TileCut.Hidden) continue;
            if (leading)
            {
                if (PaintsOnlyTheClear(w, ClearColor!.Value, view)) continue;
                if (w is Label or SpriteWidget or ParticleEffect) leading = false;
            }
            var clip = w.ClipRect;
            int recorded = recording?.Ops.Count ?? 0;
            if (recording != null && clip != recordedClip) RecordClip(clip);
            cache.BeginEntry(w, clip);
            try
            {
                if (cuts[i] != TileCut.None) DrawCut(i);
                else DrawWidget(w);
                cache.EndEntry();
            }
            catch (Exception e)
            {
                // what the widget had submitted is dropped: it alone is skipped
                cache.DropEntry();
                if (recording != null) { recording.Ops.RemoveRange(recorded, recording.Ops.Count - recorded); recordedClip = null; RecordClip(null); }
                faults.Report(e, $"drawing '{w.gameObject.path}'");
            }
        }
        if (recording != null && recordedClip != null) RecordClip(null);
    }

    private void RecordClip(Rect? clip)
    {
        recordedClip = clip;
        if (clip is { } c)
        {
            var (x, y, w, h) = box.ToWindowPixels(c.x, c.y, c.width, c.height);
            recording!.Add(new DrawOp { Kind = DrawOpKind.Scissor, X = x, Y = y, W = w, H = h });
        }
        else recording!.Add(new DrawOp { Kind = DrawOpKind.ScissorOff });
    }

    /// <summary>One primitive of the current widget.</summary>
    private void Emit(in DrawOp op)
    {
        cache.Add(op);
        if (recording == null) return;
        if (op.Kind == DrawOpKind.Line) font.RecordLine(((Label)op.Ref!).GetLine(op.Code), new Vector2(op.X, op.Y), op.P, op.Color, recording);
        else recording.Add(op);
        // a shape's own clip ends by putting the widget's back
        if (op.Kind == DrawOpKind.ScissorOff) recordedClip = null;
    }

    /// <summary>A line of a label: drawn from the label's own characters, known by their hash.</summary>
    private void EmitLine(Label l, int index, ReadOnlySpan<char> line, float width, Vector2 pos, float size, RlColor c)
    {
        if (c.A == 0) return;
        ulong h = 14695981039346656037UL ^ (ulong)font.LargeSize; // glyphs made for a new size draw the layer again
        foreach (char ch in line) h = (h ^ ch) * 1099511628211UL;
        Emit(new DrawOp { Kind = DrawOpKind.Line, X = pos.X, Y = pos.Y, W = width, H = size * FontTextMeasurer.LineHeightFactor, P = size, Color = c, Ref = l, Code = index, Key = h });
    }

    /// <summary>Draws one primitive with the game's own calls (the cache's layers and the live widgets both come here).</summary>
    internal void Execute(in DrawOp o)
    {
        switch (o.Kind)
        {
            case DrawOpKind.Line: font.DrawLine(((Label)o.Ref!).GetLine(o.Code), new Vector2(o.X, o.Y), o.P, o.Color); break;
            case DrawOpKind.Rect: Raylib.DrawRectangleRec(new Rectangle(o.X, o.Y, o.W, o.H), o.Color); break;
            case DrawOpKind.Rounded: Shapes.Rounded(o.X, o.Y, o.W, o.H, o.P, o.Color); break;
            case DrawOpKind.Band: Shapes.Band(new Rect(o.X, o.Y, o.W, o.H), o.P, o.Sub, o.A0, o.Color, o.Color); break;
            case DrawOpKind.Below: Shapes.ShadowBelow(new Rect(o.X, o.Y, o.W, o.H), o.Sub, o.P, o.Color); break;
            case DrawOpKind.Spot: Shapes.SoftHole(new Rect(o.X, o.Y, o.W, o.H), o.P, o.A0, o.Color); break;
            case DrawOpKind.Sector: Shapes.EllipseSector(new Vector2(o.X, o.Y), o.W, o.H, o.A0, o.A1, o.Color); break;
            case DrawOpKind.Ring: Shapes.EllipseRing(new Vector2(o.X, o.Y), o.W, o.H, o.P, o.A0, o.A1, o.Color); break;
            case DrawOpKind.Glow: Shapes.Glow(new Vector2(o.X, o.Y), o.W, o.H, o.Color, o.A0, o.A1, o.Code); break;
            case DrawOpKind.Circle: Raylib.DrawCircleV(new Vector2(o.X, o.Y), o.W, o.Color); break;
            case DrawOpKind.Pie:
                if (o.Texture.Id != 0) Shapes.RectPie(o.X, o.Y, o.W, o.H, o.A0, o.A1, o.Color, o.Texture, o.Source, o.Flag);
                else Shapes.RectPie(o.X, o.Y, o.W, o.H, o.A0, o.A1, o.Color);
                break;
            case DrawOpKind.Texture: Raylib.DrawTexturePro(o.Texture, o.Source, new Rectangle(o.X, o.Y, o.W, o.H), Vector2.Zero, 0f, o.Color); break;
            case DrawOpKind.Icon: icons.Draw(o.Name!, new Rect(o.X, o.Y, o.W, o.H), o.Sub, o.Color, o.P, o.Flag); break;
            case DrawOpKind.Scissor: BeginScissor((int)o.X, (int)o.Y, (int)o.W, (int)o.H); break;
            case DrawOpKind.ScissorOff: Raylib.EndScissorMode(); break;
            case DrawOpKind.Turn:
                Rlgl.PushMatrix();
                Rlgl.Translatef(o.X, o.Y, 0);
                Rlgl.Rotatef(o.P, 0, 0, 1);
                Rlgl.Translatef(-o.X, -o.Y, 0);
                break;
            case DrawOpKind.Unturn: Rlgl.PopMatrix(); break;
        }
    }

    public void Dispose() => cache.Dispose();

    private bool firstPrepare = true;
    private bool iconsPending;

    /// <summary>Mesh icons the draw list shows that are still to be rendered (they follow one a frame).</summary>
    public bool IconsPending => iconsPending;

    private TileCut[] cuts = Array.Empty<TileCut>();
    private int[] cutBy = Array.Empty<int>();
    private Rect[] rects = Array.Empty<Rect>();
    private float[] radii = Array.Empty<float>();
    private bool[] opaque = Array.Empty<bool>();
    private Rect?[] clips = Array.Empty<Rect?>();

    /// <summary>Sizes up the draw list's sprites and finds what later opaque tiles hide of them (<see cref="FindCuts"/>).</summary>
    private void MarkCovered()
    {
        int n = drawList.Count;
        if (cuts.Length < n)
        {
            int size = Math.Max(n, cuts.Length * 2);
            cuts = new TileCut[size]; cutBy = new int[size]; rects = new Rect[size]; radii = new float[size]; opaque = new bool[size]; clips = new Rect?[size];
        }
        for (int i = 0; i < n; i++)
        {
            opaque[i] = false;
            radii[i] = NotATile;
            clips[i] = drawList[i].ClipRect;
            if (drawList[i] is not SpriteWidget s || s.destroyed || !s.isActiveAndEnabled || MathF.Abs(s.WorldRotationDegrees) > 0.01f) continue;
            var r = s.GetCanvasRect();
            rects[i] = r;
            if (r.width <= 0 || r.height <= 0) continue;
            bool whole = s.fillMethod == FillMethod.None || s.fillAmount >= 0.9999f;
            if (whole && s.spriteName is "rect" or "" or SpriteCatalog.Rounded)
            {
                radii[i] = EffectiveRadius(s, r);
                opaque[i] = Renderer3D.ToRl(s.FinalColor).A == 255;
            }
            else radii[i] = OtherSprite;
        }
        try { FindCuts(n, rects, radii, opaque, clips, cuts, cutBy); }
        catch (Exception e)
        {
            // painting less is only a saving: on a fault every widget is drawn whole
            Array.Clear(cuts, 0, n);
            faults.Report(e, "finding the tiles later tiles hide");
        }
    }

    /// <summary>What a later opaque tile leaves of an entry of the draw list.</summary>
    public enum TileCut : byte { None, Hidden, Rim, Below, Corners }

    /// <summary>In <see cref="FindCuts"/>' radii: an entry that is no sprite to cut (a label, a turned sprite).</summary>
    public const float NotATile = -1f;
    /// <summary>In <see cref="FindCuts"/>' radii: a sprite that is not a plain tile (an icon, a disc, a part fill): only ever hidden whole, by its bounds.</summary>
    public const float OtherSprite = -2f;
    private const int CoverLookBack = 40;
    /// <summary>A tile this big (in canvas units squared) is looked at against everything drawn before it (a panel, a popup, a guide's card).</summary>
    private const float LargeTile = 720f * 1280f * 0.04f;

    /// <summary>
    /// Finds what opaque tiles drawn later hide (a rectangle or rounded tile, whole, unturned, fully opaque, in
    /// the same clip or none): a sprite wholly under one is not drawn; a tile with another inside it is drawn
    /// as its rim only; a shadow, the same tile a little lower, only where it shows below; a rectangle under a
    /// rounded tile only in that tile's corners. The picture stays the same, fewer pixels are painted.
    /// Entries are in draw order; <paramref name="radii"/> holds a tile's corner radius, or <see cref="NotATile"/>
    /// or <see cref="OtherSprite"/>; <paramref name="by"/> receives the tile each cut is made by.
    /// </summary>
    public static void FindCuts(int n, Rect[] rects, float[] radii, bool[] opaque, Rect?[] clips, TileCut[] cuts, int[] by)
    {
        Array.Clear(cuts, 0, n);
        for (int j = 1; j < n; j++)
        {
            if (!opaque[j]) continue;
            var c = rects[j];
            float rc = radii[j];
            var clip = clips[j];
            int stop = c.width * c.height >= LargeTile ? 0 : Math.Max(0, j - CoverLookBack);
            for (int k = j - 1; k >= stop; k--)
            {
                if (cuts[k] == TileCut.Hidden || radii[k] == NotATile) continue;
                if (clip != null && clips[k] != clip) continue;
                var r = rects[k];
                if (r.xMax <= c.x || r.x >= c.xMax || r.yMax <= c.y || r.y >= c.yMax) continue; // apart
                float rk = radii[k] < 0 ? 0f : radii[k];
                if (RoundedInside(r, rk, c, rc)) { cuts[k] = TileCut.Hidden; continue; }
                if (radii[k] < 0) continue;
                // of the tiles inside one, the largest leaves the least of it to paint
                if (cuts[k] == TileCut.Rim && c.width * c.height > rects[by[k]].width * rects[by[k]].height && RoundedInside(c, rc, r, rk)) { by[k] = j; continue; }
                if (cuts[k] != TileCut.None) continue;
                if (RoundedInside(c, rc, r, rk)) { cuts[k] = TileCut.Rim; by[k] = j; }
                else if (MathF.Abs(r.x - c.x) < 0.01f && MathF.Abs(r.width - c.width) < 0.01f && MathF.Abs(r.height - c.height) < 0.01f
                    && MathF.Abs(rk - rc) < 0.01f && r.y > c.y && r.y - c.y < rk) { cuts[k] = TileCut.Below; by[k] = j; }
                else if (rk == 0f && rc > 0f && r.x >= c.x && r.xMax <= c.xMax && r.y >= c.y && r.yMax <= c.yMax) { cuts[k] = TileCut.Corners; by[k] = j; }
            }
        }
    }

    /// <summary>True when the rounded rectangle (<paramref name="a"/>, <paramref name="ra"/>) lies inside (<paramref name="b"/>, <paramref name="rb"/>).</summary>
    public static bool RoundedInside(Rect a, float ra, Rect b, float rb)
    {
        const float eps = 0.01f;
        if (a.x < b.x - eps || a.y < b.y - eps || a.xMax > b.xMax + eps || a.yMax > b.yMax + eps) return false;
        if (rb <= 0f) return true;
        ra = Shapes.ClampRadius(a.width, a.height, ra);
        rb = Shapes.ClampRadius(b.width, b.height, rb);
        // both are convex: a lies inside when its outline does; its straight sides join its corner arcs
        const int samples = 8;
        for (int k = 0; k < 4; k++)
        {
            float cx = k is 0 or 3 ? a.x + ra : a.xMax - ra, cy = k < 2 ? a.y + ra : a.yMax - ra;
            for (int i = 0; i <= samples; i++)
            {
                float ang = (180f + 90f * k + 90f * i / samples) * MathF.PI / 180f;
                if (!InRounded(cx + MathF.Cos(ang) * ra, cy + MathF.Sin(ang) * ra, b, rb)) return false;
                if (ra <= 0f) break;
            }
        }
        return true;
    }

    private static bool InRounded(float px, float py, Rect b, float rb)
    {
        float qx = Shapes.Clamp(px, b.x + rb, b.xMax - rb), qy = Shapes.Clamp(py, b.y + rb, b.yMax - rb);
        float dx = px - qx, dy = py - qy;
        return dx * dx + dy * dy <= (rb + 0.05f) * (rb + 0.05f);
    }

    private static float EffectiveRadius(SpriteWidget s, Rect r)
    {
        if (s.spriteName != SpriteCatalog.Rounded) return 0f;
        return MathF.Min(Corner(s, r), MathF.Min(r.width, r.height) / 2f);
    }

    /// <summary>A sprite's corner radius on the canvas: its own, scaled as the sprite is (a layout may scale a whole column).</summary>
    private static float Corner(SpriteWidget? s, Rect r)
    {
        if (s == null) return 12f;
        return s.size.Y > 0 ? s.cornerRadius * r.height / s.size.Y : s.cornerRadius;
    }

    /// <summary>An opaque, unturned, unfilled rectangle in exactly the clear colour, clear of the 3D view (which it would cover).</summary>
    private static bool PaintsOnlyTheClear(Widget w, RlColor clear, Rect? view)
    {
        if (w is not SpriteWidget s || s.spriteName is not ("rect" or "") || s.fillMethod != FillMethod.None) return false;
        var c = Renderer3D.ToRl(s.FinalColor);
        if (c.R != clear.R || c.G != clear.G || c.B != clear.B || c.A != 255) return false;
        if (MathF.Abs(w.WorldRotationDegrees) > 0.01f) return false;
        return view is not { } v || !w.GetCanvasRect().Overlaps(v);
    }

    // ---------------- clipping ----------------

    /// <summary>Narrows the clip for one shape (a partly filled circle), then <see cref="RestoreClip"/>.</summary>
    private void PushExtraClip(Rect r, Rect? outer)
    {
        var c = outer is { } o ? Rect.Intersect(o, r) : r;
        var (x, y, w, h) = box.ToWindowPixels(c.x, c.y, c.width, c.height);
        Emit(new DrawOp { Kind = DrawOpKind.Scissor, X = x, Y = y, W = w, H = h });
    }

    private void RestoreClip(Rect? outer)
    {
        if (outer is { } c)
        {
            var (x, y, w, h) = box.ToWindowPixels(c.x, c.y, c.width, c.height);
            Emit(new DrawOp { Kind = DrawOpKind.Scissor, X = x, Y = y, W = w, H = h });
        }
        else Emit(new DrawOp { Kind = DrawOpKind.ScissorOff });
    }

    // ---------------- widgets ----------------

    private void DrawWidget(Widget w)
    {
        var color = w.FinalColor;
        if (color.a <= 0.002f && w is not Label) return;
        float rot = w.WorldRotationDegrees;
        bool rotated = MathF.Abs(rot) > 0.01f;
        if (rotated)
        {
            Turn(w.CanvasPosition, rot);
        }
        try
        {
            switch (w)
            {
                case Label l: DrawLabel(l); break;
                case SpriteWidget s: DrawSprite(s, s.GetCanvasRect(), Renderer3D.ToRl(color)); break;
                case ParticleEffect p: DrawParticles(p, color); break;
            }
        }
        finally { if (rotated) Unturn(); }
    }

    /// <summary>The part of a tile that a later opaque tile leaves showing (see <see cref="MarkCovered"/>).</summary>
    private void DrawCut(int i)
    {
        var w = (SpriteWidget)drawList[i];
        var c = Renderer3D.ToRl(w.FinalColor);
        if (c.A == 0) return;
        var r = rects[i];
        var by = rects[cutBy[i]];
        float rb = radii[cutBy[i]], ra = radii[i];
        switch (cuts[i])
        {
            case TileCut.Rim:
                Emit(new DrawOp { Kind = DrawOpKind.Band, X = r.x, Y = r.y, W = r.width, H = r.height, P = ra, Sub = by, A0 = rb, Color = c });
                break;
            case TileCut.Below:
                Emit(new DrawOp { Kind = DrawOpKind.Below, X = r.x, Y = r.y, W = r.width, H = r.height, P = ra, Sub = by, Color = c });
                break;
            case TileCut.Corners:
                // the rounded tile's corner squares, where its round corners leave the rectangle showing
                for (int k = 0; k < 4; k++)
                {
                    float cx = k is 0 or 3 ? by.x : by.xMax - rb, cy = k < 2 ? by.y : by.yMax - rb;
                    var part = Rect.Intersect(r, new Rect(cx, cy, rb, rb));
                    if (part.width > 0 && part.height > 0) FillRect(part, c);
                }
                break;
        }
    }

    private void Turn(Vector2 p, float degrees) => Emit(new DrawOp { Kind = DrawOpKind.Turn, X = p.X, Y = p.Y, P = degrees });

    private void Unturn() => Emit(new DrawOp { Kind = DrawOpKind.Unturn });

    private void DrawParticles(ParticleEffect p, EColor tint)
    {
        var live = p.LiveParticles;
        string name = string.IsNullOrEmpty(p.spriteName) ? SpriteCatalog.Glow : p.spriteName;
        bool round = name is SpriteCatalog.Glow or SpriteCatalog.Circle;
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var q = ref live[i];
            var c = Renderer3D.ToRl(q.color * tint);
            if (c.A == 0 || q.size <= 0) continue;
            float h = q.size / 2f;
            if (name == SpriteCatalog.Glow) { Glow(q.position, h, h, c, 0, 360, 16); continue; }
            if (name == SpriteCatalog.Circle)
            {
                Emit(new DrawOp { Kind = DrawOpKind.Circle, X = q.position.X, Y = q.position.Y, W = h, Color = c });
                continue;
            }
            bool turn = !round && MathF.Abs(q.rotation) > 0.01f;
            if (turn) Turn(q.position, q.rotation);
            try { DrawSprite(null, new Rect(q.position.X - h, q.position.Y - h, q.size, q.size), c, name); }
            finally { if (turn) Unturn(); }
        }
    }

    private void DrawLabel(Label l)
    {
        int count = l.LineCount;
        if (count == 0) return;
        var r = l.GetCanvasRect();
        float s = l.WorldScale.Y;
        float fs = l.DrawFontSize; // the player's text size, as far as the box allows
        float size = fs * s;
        float lineH = (fs * FontTextMeasurer.LineHeightFactor + l.lineSpacing) * s;
        float blockH = (count * fs * FontTextMeasurer.LineHeightFactor + (count - 1) * l.lineSpacing) * s;
        float y = l.verticalAlign switch
        {
            TextVerticalAlign.Top => r.y,
            TextVerticalAlign.Bottom => r.yMax - blockH,
            _ => r.y + (r.height - blockH) / 2f,
        };
        var final = l.FinalColor;
        if (final.a <= 0.002f) return;
        float alphaK = final.a / MathF.Max(0.0001f, l.color.a * l.tint.a);
        var main = Renderer3D.ToRl(final);
        var outline = Renderer3D.ToRl(l.outlineColor.WithAlpha(l.outlineColor.a * alphaK));
        var shadow = Renderer3D.ToRl(l.shadowColor.WithAlpha(l.shadowColor.a * alphaK));
        float textTop = (lineH - size) / 2f; // the em box centred in the line
        for (int i = 0; i < count; i++)
        {
            var line = l.GetLine(i);
            float lw = font.LineWidth(line, size);
            float x = l.align switch
            {
                TextAlign.Left => r.x,
                TextAlign.Right => r.xMax - lw,
                _ => r.x + (r.width - lw) / 2f,
            };
            var pos = new Vector2(x, y + i * lineH + textTop);
            if (l.shadow) EmitLine(l, i, line, lw, pos + l.shadowOffset * s, size, shadow);
            if (l.outlineWidth > 0)
            {
                float o = l.outlineWidth * s;
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    EmitLine(l, i, line, lw, pos + new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o), size, outline);
                }
            }
            EmitLine(l, i, line, lw, pos, size, main);
        }
    }

    /// <summary>Draws a sprite by name in a canvas rectangle (also used for particles).</summary>
    public void DrawSprite(SpriteWidget? s, Rect r, RlColor c, string? nameOverride = null)
    {
        string name = nameOverride ?? s?.spriteName ?? SpriteCatalog.Rect;
        var fill = s?.fillMethod ?? FillMethod.None;
        float amount = s == null || fill == FillMethod.None ? 1f : s.fillAmount;
        if (amount <= 0f) return;
        bool full = fill == FillMethod.None || amount >= 0.9999f;
        var sub = full ? r : SubRect(s!, r, amount);
        (float start, float end) = full ? (0f, 360f) : RadialAngles(s!, amount);
        bool radial = !full && fill == FillMethod.Radial360;
        var center = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        float corner = Corner(s, r);

        switch (name)
        {
            case "" or SpriteCatalog.Rect:
                if (radial) Pie(r, start, end, c);
                else FillRect(sub, c);
                return;
            case SpriteCatalog.Rounded:
                if (radial) Pie(r, start, end, c);
                else RoundedRec(sub, corner, c);
                return;
            case SpriteCatalog.Spot:
                {
                    float radius = corner;
                    Emit(new DrawOp { Kind = DrawOpKind.Spot, X = r.x, Y = r.y, W = r.width, H = r.height, P = radius, A0 = SpriteCatalog.SpotSoftness, Color = c });
                    return;
                }
            case SpriteCatalog.Circle:
            case SpriteCatalog.Ring:
            case SpriteCatalog.Glow:
                {
                    bool clipped = !full && !radial;
                    if (clipped) PushExtraClip(sub, s!.ClipRect);
                    float a0 = radial ? start : 0f, a1 = radial ? end : 360f;
                    float rx = r.width / 2, ry = r.height / 2;
                    if (name == SpriteCatalog.Circle)
                    {
                        Emit(new DrawOp { Kind = DrawOpKind.Sector, X = center.X, Y = center.Y, W = rx, H = ry, A0 = a0, A1 = a1, Color = c });
                    }
                    else if (name == SpriteCatalog.Ring)
                    {
                        Emit(new DrawOp { Kind = DrawOpKind.Ring, X = center.X, Y = center.Y, W = rx, H = ry, P = 0.78f, A0 = a0, A1 = a1, Color = c });
                    }
                    else Glow(center, rx, ry, c, a0, a1, 48);
                    if (clipped) RestoreClip(s!.ClipRect);
                    return;
                }
        }
        if (name.StartsWith(SpriteCatalog.RenderPrefix, StringComparison.Ordinal))
        {
            string key = Suffix(name, SpriteCatalog.RenderPrefix.Length);
            if (r3d.TryGetIcon(key, out var tex))
            {
                DrawTexture(tex, r, sub, c, s?.flipX ?? false, s?.flipY ?? false, radial, start, end);
                return;
            }
            if (SpriteCatalog.GetRender(key) != null) return; // rendered in a frame or two
        }
        else if (name.StartsWith(SpriteCatalog.IconPrefix, StringComparison.Ordinal) && name.Length > SpriteCatalog.IconPrefix.Length)
        {
            if (radial) { Pie(r, start, end, c); return; }
            string icon = Suffix(name, SpriteCatalog.IconPrefix.Length);
            float radius = corner;
            bool flip = s?.flipX ?? false;
            Emit(new DrawOp { Kind = DrawOpKind.Icon, X = r.x, Y = r.y, W = r.width, H = r.height, Sub = sub, Color = c, P = radius, Flag = flip, Name = icon });
            return;
        }
        if (warned.Add(name)) Debug.LogWarning($"Unknown sprite '{name}' (drawn as a rounded tile)");
        RoundedRec(sub, corner, c);
    }

    private void FillRect(Rect r, RlColor c)
    {
        Emit(new DrawOp { Kind = DrawOpKind.Rect, X = r.x, Y = r.y, W = r.width, H = r.height, Color = c });
    }

    private void RoundedRec(Rect r, float radius, RlColor c)
    {
        float m = MathF.Min(r.width, r.height);
        if (m <= 0) return;
        float rr = Shapes.ClampRadius(r.width, r.height, radius);
        if (rr <= 0.001f * m) { FillRect(r, c); return; }
        Emit(new DrawOp { Kind = DrawOpKind.Rounded, X = r.x, Y = r.y, W = r.width, H = r.height, P = rr, Color = c });
    }

    private void Pie(Rect r, float start, float end, RlColor c)
    {
        Emit(new DrawOp { Kind = DrawOpKind.Pie, X = r.x, Y = r.y, W = r.width, H = r.height, A0 = start, A1 = end, Color = c });
    }

    private void Glow(Vector2 center, float rx, float ry, RlColor c, float a0, float a1, int segments)
    {
        Emit(new DrawOp { Kind = DrawOpKind.Glow, X = center.X, Y = center.Y, W = rx, H = ry, A0 = a0, A1 = a1, Code = segments, Color = c });
    }

    /// <summary>A texture drawn upside down the way render textures are stored (negative source height).</summary>
    private void DrawTexture(Texture2D tex, Rect r, Rect sub, RlColor c, bool flipX, bool flipY, bool radial, float start, float end)
    {
        float tw = tex.Width, th = tex.Height;
        if (radial)
        {
            Emit(new DrawOp { Kind = DrawOpKind.Pie, X = r.x, Y = r.y, W = r.width, H = r.height, A0 = start, A1 = end, Color = c, Texture = tex, Source = new Rectangle(0, 0, tw, th), Flag = !flipY });
            return;
        }
        // the part of the texture under the sub-rectangle
        float u0 = (sub.x - r.x) / r.width * tw, u1 = (sub.xMax - r.x) / r.width * tw;
        float v0 = (sub.y - r.y) / r.height * th, v1 = (sub.yMax - r.y) / r.height * th;
        // render textures are stored bottom-up: rows count from the bottom
        var src = new Rectangle(u0, th - v1, u1 - u0, -(v1 - v0));
        if (flipX) { src.X = tw - u1; src.Width = -(u1 - u0); }
        if (flipY) { src.Y = v0; src.Height = v1 - v0; }
        Emit(new DrawOp { Kind = DrawOpKind.Texture, X = sub.x, Y = sub.y, W = sub.width, H = sub.height, Texture = tex, Source = src, Color = c });
    }

    public static void Rounded(Rect r, float radius, RlColor c)
    {
        float m = MathF.Min(r.width, r.height);
        if (m <= 0) return;
        float roundness = Shapes.Clamp(2f * radius / m, 0f, 1f);
        if (roundness <= 0.001f) Raylib.DrawRectangleRec(Rl(r), c);
        else Raylib.DrawRectangleRounded(Rl(r), roundness, 0, c);
    }

    public static Rectangle Rl(Rect r) => new(r.x, r.y, r.width, r.height);

    /// <summary>The filled part of a horizontally or vertically filled rectangle.</summary>
    public static Rect SubRect(SpriteWidget s, Rect r, float amount)
    {
        switch (s.fillMethod)
        {
            case FillMethod.Horizontal:
                {
                    bool fromRight = (s.fillOrigin == 1) ^ s.invertFill;
                    float w = r.width * amount;
                    return fromRight ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
                }
            case FillMethod.Vertical:
                {
                    bool fromTop = (s.fillOrigin == 1) ^ s.invertFill;
                    float h = r.height * amount;
                    return fromTop ? new Rect(r.x, r.y, r.width, h) : new Rect(r.x, r.yMax - h, r.width, h);
                }
            default:
                return r;
        }
    }

    /// <summary>Start and end of a radial fill in degrees clockwise from +x; clockwise from the origin unless inverted.</summary>
    public static (float start, float end) RadialAngles(SpriteWidget s, float amount)
    {
        float origin = (s.fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * amount;
        return s.invertFill ? (origin - sweep, origin) : (origin, origin + sweep);
    }
}
