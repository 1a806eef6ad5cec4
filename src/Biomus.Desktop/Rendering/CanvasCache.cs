using System.Numerics;
using Biomus.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Biomus.Desktop.Rendering;

/// <summary>
/// Keeps the still parts of the canvas as pictures. Each frame the 2D pass works out every widget's
/// primitives (cheap: no drawing) and hashes them; a widget whose primitives changed twice within
/// <see cref="RestlessFrames"/> frames is restless and drawn live, the runs of resting widgets between
/// them are drawn once into a window-sized layer and shown from it until one of their widgets changes,
/// which redraws the layer in that same frame (so nothing shown is ever a frame behind). A balance that
/// changes once a second redraws its layer once a second; a button held, a tween or a particle burst are
/// drawn live at the full rate while they move, and rest again a few frames after.
/// Layers are drawn with premultiplied alpha, so a layer over the 3D view or over a live widget gives the
/// same picture as its primitives drawn straight to the window.
/// </summary>
public sealed unsafe class CanvasCache : IDisposable
{
    /// <summary>A widget that changed twice within this many frames is drawn live until it rests as long.</summary>
    public const int RestlessFrames = 20;
    /// <summary>Most layers kept (each is a window-sized texture).</summary>
    public const int MaxLayers = 4;
    /// <summary>A run of fewer primitives is drawn live: showing a layer costs about what drawing a few shapes does.</summary>
    public const int MinRunOps = 4;

    /// <summary>Off: every primitive is drawn every frame (BIOMUS_CANVAS_CACHE=0; a reference picture for tests).</summary>
    public static bool Enabled = Environment.GetEnvironmentVariable("BIOMUS_CANVAS_CACHE") != "0";

    private struct Entry
    {
        public Widget Widget;
        public int Start, End;
        public Rect? Clip;
        public ulong Hash;
        public bool Restless, Scissors;
        public int Run;
    }

    private struct Run
    {
        public int First, Last, Ops, Layer;
        public ulong Sig;
        public bool Chosen;
    }

    private sealed class Memo
    {
        public ulong Hash;
        public int Last = int.MinValue / 2, Prev = int.MinValue / 2, Seen;
    }

    private sealed class Layer
    {
        public RenderTexture2D Target;
        public bool Loaded, Valid, Used;
        public ulong Sig;
        public int LastUsed;
        public int X, Y, W, H; // the part drawn, in window pixels
    }

    private readonly CanvasRenderer owner;
    private DrawOp[] ops = new DrawOp[1024];
    private int opCount;
    private Entry[] entries = new Entry[256];
    private int entryCount;
    private Run[] runs = new Run[64];
    private int runCount;
    private readonly Dictionary<Widget, Memo> memos = new(ReferenceEqualityComparer.Instance);
    private readonly List<Widget> stale = new();
    private readonly Layer[] layers = new Layer[MaxLayers];
    private int frame;
    private Letterbox box;
    private int targetW, targetH;
    // the clip the live drawing has set
    private Rect? liveClip;
    private bool liveScissor, clipUnknown;

    public CanvasCache(CanvasRenderer owner)
    {
        this.owner = owner;
        for (int i = 0; i < layers.Length; i++) layers[i] = new Layer();
    }

    /// <summary>Layers drawn again since the start (a still screen adds none).</summary>
    public int LayerRedraws { get; private set; }
    /// <summary>A hash of everything the canvas shows this frame (every widget's primitives, in order): equal hashes, equal pictures.</summary>
    public ulong Picture { get; private set; }
    /// <summary>Primitives drawn live in the last frame, and shown from layers.</summary>
    public int LiveOps { get; private set; }
    public int CachedOps { get; private set; }

    // ---------------- the frame's primitives ----------------

    public void BeginFrame() { opCount = 0; entryCount = 0; }

    public void BeginEntry(Widget w, Rect? clip)
    {
        if (entryCount == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        entries[entryCount] = new Entry { Widget = w, Start = opCount, End = opCount, Clip = clip, Run = -1 };
    }

    public void Add(in DrawOp op)
    {
        if (opCount == ops.Length) Array.Resize(ref ops, ops.Length * 2);
        ops[opCount++] = op;
    }

    public void DropEntry() => opCount = entries[entryCount].Start;

    public void EndEntry()
    {
        ref var e = ref entries[entryCount];
        e.End = opCount;
        if (e.End == e.Start) return; // nothing to draw
        ulong h = 14695981039346656037UL;
        if (e.Clip is { } c) h = Mix(Mix(Mix(Mix(h, Bits(c.x)), Bits(c.y)), Bits(c.width)), Bits(c.height));
        for (int i = e.Start; i < e.End; i++)
        {
            ref readonly var o = ref ops[i];
            if (o.Kind is DrawOpKind.Scissor or DrawOpKind.ScissorOff) e.Scissors = true;
            h = Mix(h, (uint)o.Kind);
            h = Mix(Mix(Mix(Mix(h, Bits(o.X)), Bits(o.Y)), Bits(o.W)), Bits(o.H));
            h = Mix(Mix(Mix(h, Bits(o.A0)), Bits(o.A1)), Bits(o.P));
            h = Mix(Mix(h, (uint)o.Code), (uint)(o.Color.R | o.Color.G << 8 | o.Color.B << 16 | o.Color.A << 24));
            h = Mix(Mix(Mix(Mix(Mix(h, o.Texture.Id), Bits(o.Source.X)), Bits(o.Source.Y)), Bits(o.Source.Width)), Bits(o.Source.Height));
            h = Mix(Mix(Mix(Mix(h, Bits(o.Sub.x)), Bits(o.Sub.y)), Bits(o.Sub.width)), Bits(o.Sub.height));
            h = Mix(Mix(h, o.Flag ? 1u : 0u), (uint)o.Key ^ (uint)(o.Key >> 32));
            if (o.Name != null) h = Mix(h, (uint)o.Name.GetHashCode());
        }
        e.Hash = h;
        entryCount++;
    }

    private static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    private static ulong Mix(ulong h, uint v)
    {
        h ^= v;
        h *= 0x100000001B3UL;
        return h ^ (h >> 29);
    }

    // ---------------- layers ----------------

    /// <summary>Finds the restless widgets and the runs between them, and draws again the layers whose widgets changed. Outside any 2D mode.</summary>
    public void Update(in Letterbox letterbox)
    {
        box = letterbox;
        frame++;
        int w = Math.Max(1, (int)box.WindowWidth), h = Math.Max(1, (int)box.WindowHeight);
        if (w != targetW || h != targetH)
        {
            targetW = w; targetH = h;
            foreach (var l in layers) l.Valid = false; // reloaded at the new size when next used
        }
        ulong picture = Mix(Mix(14695981039346656037UL, (uint)entryCount), (uint)(w << 16 ^ h));
        for (int i = 0; i < entryCount; i++)
        {
            ref var e = ref entries[i];
            picture = Mix(Mix(picture, (uint)e.Hash), (uint)(e.Hash >> 32));
            if (!memos.TryGetValue(e.Widget, out var m)) memos[e.Widget] = m = new Memo { Hash = e.Hash, Seen = frame };
            else if (m.Hash != e.Hash)
            {
                m.Prev = m.Last;
                m.Last = frame;
                m.Hash = e.Hash;
            }
            m.Seen = frame;
            e.Restless = !Enabled || (frame - m.Last < RestlessFrames && m.Last - m.Prev < RestlessFrames);
            e.Run = -1;
        }
        Picture = picture;
        if (frame % 600 == 0) Forget();

        // the runs of resting widgets
        runCount = 0;
        for (int i = 0; i < entryCount;)
        {
            if (entries[i].Restless) { i++; continue; }
            int j = i;
            int n = 0;
            ulong sig = 14695981039346656037UL;
            while (j < entryCount && !entries[j].Restless)
            {
                n += entries[j].End - entries[j].Start;
                sig = Mix(Mix(sig, (uint)entries[j].Hash), (uint)(entries[j].Hash >> 32));
                j++;
            }
            if (n >= MinRunOps)
            {
                if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
                runs[runCount++] = new Run { First = i, Last = j - 1, Ops = n, Sig = sig, Layer = -1 };
            }
            i = j;
        }
        // the largest runs get the layers
        for (int k = 0; k < MaxLayers; k++)
        {
            int best = -1;
            for (int r = 0; r < runCount; r++)
                if (!runs[r].Chosen && (best < 0 || runs[r].Ops > runs[best].Ops)) best = r;
            if (best < 0) break;
            runs[best].Chosen = true;
        }
        foreach (var l in layers) l.Used = false;
        // a layer that already shows a run is kept for it
        for (int r = 0; r < runCount; r++)
        {
            if (!runs[r].Chosen) continue;
            for (int k = 0; k < layers.Length; k++)
            {
                var l = layers[k];
                if (l.Used || !l.Valid || l.Sig != runs[r].Sig) continue;
                l.Used = true; l.LastUsed = frame;
                runs[r].Layer = k;
                break;
            }
        }
        // the others are drawn into the layers used longest ago
        for (int r = 0; r < runCount; r++)
        {
            if (!runs[r].Chosen || runs[r].Layer >= 0) continue;
            int pick = -1;
            for (int k = 0; k < layers.Length; k++)
            {
                var l = layers[k];
                if (l.Used) continue;
                if (pick < 0 || !l.Valid && layers[pick].Valid || l.Valid == layers[pick].Valid && l.LastUsed < layers[pick].LastUsed) pick = k;
            }
            if (pick < 0) break;
            Redraw(layers[pick], runs[r]);
            runs[r].Layer = pick;
        }
        for (int r = 0; r < runCount; r++)
            if (runs[r].Layer >= 0)
                for (int i = runs[r].First; i <= runs[r].Last; i++) entries[i].Run = r;
    }

    /// <summary>Drops what is known of widgets no longer drawn.</summary>
    private void Forget()
    {
        stale.Clear();
        foreach (var (w, m) in memos) if (frame - m.Seen > 300) stale.Add(w);
        foreach (var w in stale) memos.Remove(w);
        stale.Clear();
    }

    private void Redraw(Layer l, in Run run)
    {
        if (l.Loaded && (l.Target.Texture.Width != targetW || l.Target.Texture.Height != targetH))
        {
            Raylib.UnloadRenderTexture(l.Target);
            l.Loaded = false;
        }
        if (!l.Loaded)
        {
            l.Target = LoadColourTarget(targetW, targetH);
            l.Loaded = true;
        }
        (l.X, l.Y, l.W, l.H) = Bounds(run);
        l.Sig = run.Sig;
        l.Valid = true;
        l.Used = true;
        l.LastUsed = frame;
        LayerRedraws++;
        Raylib.BeginTextureMode(l.Target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Raylib.BeginMode2D(CanvasRenderer.CameraFor(box));
        // colour over, alpha accumulated: the layer holds premultiplied colour
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006); // SRC_ALPHA, ONE_MINUS_SRC_ALPHA, ONE, ONE_MINUS_SRC_ALPHA, ADD, ADD
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        liveClip = null; liveScissor = false; clipUnknown = false;
        for (int i = run.First; i <= run.Last; i++) DrawEntry(i);
        SetClip(null);
        Raylib.EndBlendMode();
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// A render target with a colour texture only: a layer is flat, and the depth buffer raylib's own targets
    /// carry would double the memory it takes. Falls back to raylib's kind where the driver refuses it.
    /// </summary>
    private static unsafe RenderTexture2D LoadColourTarget(int w, int h)
    {
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (rt.Id == 0) return Raylib.LoadRenderTexture(w, h);
        Rlgl.EnableFramebuffer(rt.Id);
        rt.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(rt.Id, rt.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(rt.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return rt;
        Raylib.UnloadRenderTexture(rt);
        return Raylib.LoadRenderTexture(w, h);
    }

    /// <summary>The window pixels a run's primitives can touch (a turned shape by its turned corners; all of it when turns nest).</summary>
    private (int x, int y, int w, int h) Bounds(in Run run)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        int turns = 0;
        Vector2 pivot = default;
        float cos = 1f, sin = 0f;
        for (int i = entries[run.First].Start; i < entries[run.Last].End; i++)
        {
            ref readonly var o = ref ops[i];
            float ax, ay, bx, by;
            switch (o.Kind)
            {
                case DrawOpKind.Turn:
                    if (++turns > 1) return (0, 0, targetW, targetH);
                    pivot = new Vector2(o.X, o.Y);
                    (sin, cos) = MathF.SinCos(o.P * MathF.PI / 180f);
                    continue;
                case DrawOpKind.Unturn:
                    turns = Math.Max(0, turns - 1);
                    continue;
                case DrawOpKind.Sector or DrawOpKind.Ring or DrawOpKind.Glow:
                    ax = o.X - o.W; bx = o.X + o.W; ay = o.Y - o.H; by = o.Y + o.H; break;
                case DrawOpKind.Circle:
                    ax = o.X - o.W; bx = o.X + o.W; ay = o.Y - o.W; by = o.Y + o.W; break;
                case DrawOpKind.Line:
                    // glyphs may reach a little past the em box
                    ax = o.X - o.P * 0.5f; bx = o.X + o.W + o.P * 0.5f; ay = o.Y - o.P * 0.5f; by = o.Y + o.P * 1.5f; break;
                case DrawOpKind.Scissor or DrawOpKind.ScissorOff:
                    continue;
                default:
                    ax = o.X; bx = o.X + o.W; ay = o.Y; by = o.Y + o.H; break;
            }
            if (turns > 0)
            {
                // the box's corners turned about the pivot, and the box of those
                float tx0 = float.MaxValue, ty0 = float.MaxValue, tx1 = float.MinValue, ty1 = float.MinValue;
                for (int k = 0; k < 4; k++)
                {
                    float dx = (k & 1) == 0 ? ax - pivot.X : bx - pivot.X, dy = (k & 2) == 0 ? ay - pivot.Y : by - pivot.Y;
                    float rx = pivot.X + dx * cos - dy * sin, ry = pivot.Y + dx * sin + dy * cos;
                    tx0 = MathF.Min(tx0, rx); tx1 = MathF.Max(tx1, rx); ty0 = MathF.Min(ty0, ry); ty1 = MathF.Max(ty1, ry);
                }
                (ax, bx, ay, by) = (tx0, tx1, ty0, ty1);
            }
            x0 = MathF.Min(x0, MathF.Min(ax, bx)); x1 = MathF.Max(x1, MathF.Max(ax, bx));
            y0 = MathF.Min(y0, MathF.Min(ay, by)); y1 = MathF.Max(y1, MathF.Max(ay, by));
        }
        if (x0 > x1) return (0, 0, 0, 0);
        var (px, py, pw, ph) = box.ToWindowPixels(x0, y0, x1 - x0, y1 - y0);
        int l = Math.Max(0, px - 2), t = Math.Max(0, py - 2);
        int r = Math.Min(targetW, px + pw + 2), b = Math.Min(targetH, py + ph + 2);
        return (l, t, Math.Max(0, r - l), Math.Max(0, b - t));
    }

    // ---------------- drawing ----------------

    /// <summary>The frame: layers shown, restless widgets drawn, in draw order. Inside the 2D pass.</summary>
    public void Draw()
    {
        liveClip = null; liveScissor = false; clipUnknown = false;
        int live = 0, cached = 0;
        for (int i = 0; i < entryCount; i++)
        {
            int r = entries[i].Run;
            if (r < 0)
            {
                DrawEntry(i);
                live += entries[i].End - entries[i].Start;
                continue;
            }
            ref readonly var run = ref runs[r];
            Show(layers[run.Layer]);
            cached += run.Ops;
            i = run.Last;
        }
        SetClip(null);
        LiveOps = live;
        CachedOps = cached;
    }

    private void Show(Layer l)
    {
        if (l.W <= 0 || l.H <= 0) return;
        SetClip(null);
        float s = box.Scale;
        var src = new Rectangle(l.X, targetH - l.Y - l.H, l.W, -l.H);
        var dst = new Rectangle((l.X - box.OffsetX) / s, (l.Y - box.OffsetY) / s, l.W / s, l.H / s);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(l.Target.Texture, src, dst, Vector2.Zero, 0f, RlColor.White);
        Raylib.EndBlendMode();
    }

    private void DrawEntry(int i)
    {
        ref readonly var e = ref entries[i];
        SetClip(e.Clip);
        for (int k = e.Start; k < e.End; k++) owner.Execute(ops[k]);
        if (e.Scissors) { clipUnknown = true; liveScissor = true; }
    }

    private void SetClip(Rect? clip)
    {
        if (!clipUnknown && clip == liveClip) return;
        if (liveScissor) Raylib.EndScissorMode();
        liveScissor = false;
        liveClip = clip;
        clipUnknown = false;
        if (clip is { } c)
        {
            var (x, y, w, h) = box.ToWindowPixels(c.x, c.y, c.width, c.height);
            CanvasRenderer.BeginScissor(x, y, w, h);
            liveScissor = true;
        }
    }

    public void Dispose()
    {
        foreach (var l in layers)
            if (l.Loaded) { Raylib.UnloadRenderTexture(l.Target); l.Loaded = false; }
    }
}
