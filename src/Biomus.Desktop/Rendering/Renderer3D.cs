using System.Numerics;
using Biomus.Engine;
using Raylib_cs;
using EColor = Biomus.Engine.Color;
using EngineCamera = Biomus.Engine.Camera3D;
using RlCamera = Raylib_cs.Camera3D;
using RlColor = Raylib_cs.Color;

namespace Biomus.Desktop.Rendering;

/// <summary>
/// The 3D pass: every enabled, visible <see cref="MeshRenderer"/> through the dissolve shader, seen by the
/// scene's <see cref="EngineCamera"/> (or a default one), into a texture the size of the camera's viewport
/// on screen; the 2D pass then places that texture under the canvas. Models being assembled
/// (<see cref="Hologram"/>) add their shadow on the stand, the outline of the parts still to build and the
/// sparkles of parts that just appeared. Also renders meshes into icon textures.
/// </summary>
public sealed unsafe class Renderer3D : IDisposable
{
    private readonly MeshCache meshes = new();
    private readonly DissolveShader shader;
    private readonly ShadowShader shadowShader;
    private Raylib_cs.Material material, shadowMaterial;
    private RenderTexture2D view;
    private bool hasView;
    private readonly Dictionary<string, RenderTexture2D> icons = new(StringComparer.Ordinal);
    private readonly Dictionary<MeshDesc, (MeshDesc coarse, int version)> coarse = new(ReferenceEqualityComparer.Instance);

    public Renderer3D()
    {
        shader = new DissolveShader();
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        shadowShader = new ShadowShader();
        shadowMaterial = Raylib.LoadMaterialDefault();
        shadowMaterial.Shader = shadowShader.Shader;
        Biomus.Desktop.Art.MeshBuilder.Warm();
    }

    public bool ShaderValid => shader.Valid;
    public MeshCache Meshes => meshes;
    public int DrawnLastFrame { get; private set; }

    public static RlColor ToRl(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255), 0, 255));

    private static Vector3 Rgb(EColor c) => new(c.r, c.g, c.b);

    /// <summary>The camera the scene asks for: its own (the first enabled one, kept by the camera itself), or the default one.</summary>
    public static (RlCamera cam, Rect viewport, EColor background) ResolveCamera()
    {
        var c = EngineCamera.Current;
        if (c == null)
        {
            return (new RlCamera(EngineCamera.DefaultPosition, new Vector3(0, 0.6f, 0), Vector3.UnitY, 45f, CameraProjection.Perspective),
                EngineCamera.DefaultViewport, EColor.clear);
        }
        return (new RlCamera(c.transform.position, c.target, c.up, c.fov, CameraProjection.Perspective), c.viewport, c.background);
    }

    private static readonly Vector3 DefaultLight = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));

    /// <summary>Sets the scene's light on the shader; returns its direction, colour, ambient and whether shadows are on.</summary>
    private (Vector3 dir, Vector3 color, Vector3 ambient, bool shadows) ApplyLight()
    {
        var l = Light3D.Current;
        var light = l == null
            ? (DefaultLight, Vector3.One, new Vector3(0.32f, 0.32f, 0.36f), false)
            : (l.direction.LengthSquared() > 0 ? Vector3.Normalize(l.direction) : -Vector3.UnitY, Rgb(l.color), Rgb(l.ambient), l.shadows);
        shader.SetLight(light.Item1, light.Item2, light.Item3);
        return light;
    }

    /// <summary>On screen a point moving less than this (in window pixels) since the view was last rendered is not worth a new picture.</summary>
    public const float MovePixels = 1f;
    /// <summary>The rate the outline's slow scan lines are kept moving at when nothing else moves (on the ambient steps).</summary>
    public const float OutlineFps = 20f;
    /// <summary>Off: the view is rendered every frame (BIOMUS_VIEW_EVERY_FRAME=1).</summary>
    public static bool RenderOnlyWhenDue = Environment.GetEnvironmentVariable("BIOMUS_VIEW_EVERY_FRAME") != "1";

    /// <summary>A light turned by less than this since the view was rendered changes its shading too little to see.</summary>
    public const float LightDegrees = 0.5f;
    private Vector3 lastLight;
    private ulong lastSig;
    private Vector2[] lastPoints = new Vector2[96], points = new Vector2[96];
    private int lastPointCount;
    private double lastRender = double.NegativeInfinity;
    private (int w, int h) lastSize;

    private int prebuildsFrom;

    /// <summary>
    /// The parts still to build wait <paramref name="renders"/> more pictures of the view before their meshes are
    /// built ahead: a screen that just appeared shows its first frames without that extra work.
    /// </summary>
    public void HoldPrebuilds(int renders) => prebuildsFrom = ViewRenders + renders;

    /// <summary>Views rendered, and frames that showed the last one again.</summary>
    public int ViewRenders { get; private set; }
    public int ViewReuses { get; private set; }

    /// <summary>
    /// Renders the view when what it shows has changed enough to be seen: a part appearing, dissolving or
    /// popping, sparkles, a colour, the camera or a model moved by a pixel or more on screen (a drag turns the
    /// model every frame; the turntable's slow turn needs a new picture only every few frames), or the
    /// outline's scan lines due. Otherwise the last picture is shown again. Returns true when it rendered.
    /// </summary>
    public bool RenderViewIfDue(in Letterbox box)
    {
        double now = Raylib.GetTime();
        var (cam, vp, bg) = ResolveCamera();
        var (_, _, w, h) = box.ToWindowPixels(vp.x, vp.y, vp.width, vp.height);
        ulong sig = Signature(cam, vp, bg, out bool animating, out bool outline);
        int count = ScreenPoints(cam, Math.Max(w, 1), Math.Max(h, 1));
        // the scan lines and the once-a-second refresh wait for an ambient step: the frames between them stay still
        bool ambient = World.Current.Time.ambientStep;
        bool due = !RenderOnlyWhenDue || !hasView || (w, h) != lastSize || sig != lastSig || animating || count != lastPointCount
            || ambient && (outline && now - lastRender >= 0.75 / OutlineFps || now - lastRender >= 1.0);
        for (int i = 0; i < count && !due; i++) due = Vector2.DistanceSquared(points[i], lastPoints[i]) >= MovePixels * MovePixels;
        var lightDir = Light3D.Current is { } light && light.direction.LengthSquared() > 0 ? Vector3.Normalize(light.direction) : Vector3.Zero;
        due |= Vector3.Dot(lightDir, lastLight) < MathF.Cos(LightDegrees * MathF.PI / 180f) && lightDir != lastLight;
        if (!due) { ViewReuses++; return false; }
        RenderView(box);
        (lastPoints, points) = (points, lastPoints);
        lastPointCount = count;
        lastSig = sig;
        lastSize = (w, h);
        lastRender = now;
        lastLight = lightDir;
        ViewRenders++;
        return true;
    }

    private static ulong Mix(ulong h, float v) => Mix(h, BitConverter.SingleToUInt32Bits(v));

    private static ulong Mix(ulong h, uint v)
    {
        h = (h ^ v) * 0x100000001B3UL;
        return h ^ (h >> 29);
    }

    private static ulong Mix(ulong h, EColor c) => Mix(Mix(Mix(Mix(h, c.r), c.g), c.b), c.a);

    /// <summary>Everything the view shows except where things are: what is drawn and how (see <see cref="ScreenPoints"/> for the motion).</summary>
    private static ulong Signature(RlCamera cam, Rect vp, EColor bg, out bool animating, out bool outline)
    {
        animating = false;
        outline = false;
        ulong h = Mix(Mix(Mix(Mix(14695981039346656037UL, vp.x), vp.y), vp.width), vp.height);
        h = Mix(Mix(h, bg), cam.FovY);
        // the light's direction turns with the model: it counts as motion (see RenderViewIfDue)
        if (Light3D.Current is { } l) h = Mix(Mix(Mix(h, l.color), l.ambient), l.shadows ? 1u : 0u);
        var list = MeshRenderer.Enabled;
        h = Mix(h, (uint)list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            bool on = r.visible && r.mesh != null && r.isActiveAndEnabled;
            h = Mix(h, (uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r));
            h = Mix(h, on ? 1u : 0u);
            if (!on) continue;
            h = Mix(Mix(h, (uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r.mesh!)), (uint)r.mesh!.version);
            h = Mix(Mix(Mix(Mix(h, r.material.color), r.material.GetFloat(Biomus.Engine.Material.DissolveAmount, 0f)), r.material.unlit ? 1u : 0u), r.castShadows ? 1u : 0u);
            if (r.popScale != 1f) animating = true;
        }
        var models = Hologram.Enabled;
        for (int i = 0; i < models.Count; i++)
        {
            var m = models[i];
            h = Mix(Mix(Mix(h, m.strength), m.seeThrough), m.tint);
            if (m.Sparkles.Count > 0) animating = true;
            // the see-through parts' scan lines move like the outline's
            if (m.seeThrough > 0f) outline = true;
            var states = m.States;
            for (int k = 0; k < states.Length; k++) h = Mix(h, (states[k].shown ? 1u : 0u) | (states[k].solid ? 2u : 0u));
            if (m.strength > 0f && HasOutline(m)) outline = true;
        }
        return h;
    }

    /// <summary>
    /// Three points of every shown mesh (its middle and two points on its bounds) where they fall in the
    /// view, in pixels: turning, moving or zooming shows as these moving.
    /// </summary>
    private int ScreenPoints(RlCamera cam, int w, int h)
    {
        var viewM = Matrix4x4.CreateLookAt(cam.Position, cam.Target, cam.Up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(cam.FovY * MathF.PI / 180f, w / (float)h, 0.05f, 1000f);
        var vpM = viewM * proj;
        var list = MeshRenderer.Enabled;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.visible || r.mesh == null || !r.isActiveAndEnabled) continue;
            var e = meshes.Get(r.mesh);
            if (e == null) continue;
            var world = r.transform.localToWorldMatrix * vpM;
            var c = e.Data.Center;
            float rad = e.Data.Radius;
            if (n + 3 > points.Length)
            {
                Array.Resize(ref points, points.Length * 2);
                Array.Resize(ref lastPoints, points.Length);
            }
            points[n++] = Project(c, world, w, h);
            points[n++] = Project(c + new Vector3(rad, 0, 0), world, w, h);
            points[n++] = Project(c + new Vector3(0, rad, rad), world, w, h);
        }
        // the outline shows the parts not yet built, which are hidden renderers
        var models = Hologram.Enabled;
        bool prebuilt = false;
        for (int m = 0; m < models.Count; m++)
        {
            var parts = models[m].parts;
            if (models[m].strength <= 0f && models[m].seeThrough <= 0f) continue;
            for (int i = 0; i < parts.Length; i++)
            {
                var r = parts[i];
                if (r?.mesh == null || r.visible && r.isActiveAndEnabled) continue; // a shown part is counted above
                // a part still to build gets its own mesh ahead, one a frame: buying it then shows it at once
                if (!prebuilt && prebuildsFrom <= ViewRenders && !meshes.Has(r.mesh)) { meshes.Get(r.mesh); prebuilt = true; }
                var e = meshes.Get(Coarse(r.mesh));
                if (e == null) continue;
                var world = r.transform.localToWorldMatrix * vpM;
                if (n + 2 > points.Length)
                {
                    Array.Resize(ref points, points.Length * 2);
                    Array.Resize(ref lastPoints, points.Length);
                }
                points[n++] = Project(e.Data.Center, world, w, h);
                points[n++] = Project(e.Data.Center + new Vector3(e.Data.Radius, 0, e.Data.Radius), world, w, h);
            }
        }
        return n;
    }

    private static Vector2 Project(Vector3 p, in Matrix4x4 m, int w, int h)
    {
        var q = Vector4.Transform(new Vector4(p, 1f), m);
        if (q.W <= 1e-4f) return new Vector2(-1e6f, -1e6f);
        return new Vector2((q.X / q.W * 0.5f + 0.5f) * w, (q.Y / q.W * 0.5f + 0.5f) * h);
    }

    /// <summary>Off: the view and the outline are shown whole, not only the part they drew in (the reference picture with <see cref="RenderOnlyWhenDue"/> off).</summary>
    public static bool CropToContent => RenderOnlyWhenDue;

    /// <summary>A box of target pixels (y down) that grows to hold what is drawn; Whole when anything could not be placed.</summary>
    private struct PixelBox
    {
        public float X0, Y0, X1, Y1;
        public bool Whole, Any;
        public static PixelBox Empty => new() { X0 = float.MaxValue, Y0 = float.MaxValue, X1 = float.MinValue, Y1 = float.MinValue };

        /// <summary>The whole pixels it touches with a margin, inside a target of w × h: (x, y, width, height).</summary>
        public readonly (int x, int y, int w, int h) Pixels(int w, int h, float scale = 1f)
        {
            if (Whole || !CropToContent) return (0, 0, w, h);
            if (!Any) return (0, 0, 0, 0);
            int l = Math.Clamp((int)MathF.Floor(X0 * scale) - 2, 0, w), t = Math.Clamp((int)MathF.Floor(Y0 * scale) - 2, 0, h);
            int r = Math.Clamp((int)MathF.Ceiling(X1 * scale) + 2, 0, w), b = Math.Clamp((int)MathF.Ceiling(Y1 * scale) + 2, 0, h);
            return (l, t, Math.Max(0, r - l), Math.Max(0, b - t));
        }
    }

    private Matrix4x4 boxView;
    private float boxFocalX, boxFocalY;
    private int boxW, boxH;

    private void BeginBoxes(RlCamera cam, int w, int h)
    {
        boxView = Matrix4x4.CreateLookAt(cam.Position, cam.Target, cam.Up);
        boxFocalY = 1f / MathF.Tan(cam.FovY * MathF.PI / 360f);
        boxFocalX = boxFocalY * h / w;
        (boxW, boxH) = (w, h);
    }

    /// <summary>
    /// Grows <paramref name="box"/> by where a mesh can fall in the view: its bounds' eight corners (grown by
    /// <paramref name="grow"/> about their middle) seen from the camera, whose projections bound every point
    /// of the mesh. A mesh that reaches the near plane makes the box the whole view.
    /// </summary>
    private void AddBounds(ref PixelBox box, Biomus.Desktop.Art.MeshData data, in Matrix4x4 world, float grow = 1f)
    {
        if (box.Whole) return;
        var m = world * boxView;
        var c = data.Center;
        var half = (data.Max - data.Min) * (0.5f * MathF.Max(1f, grow) * 1.02f) + new Vector3(1e-3f);
        for (int k = 0; k < 8; k++)
        {
            var corner = c + new Vector3((k & 1) == 0 ? -half.X : half.X, (k & 2) == 0 ? -half.Y : half.Y, (k & 4) == 0 ? -half.Z : half.Z);
            var v = Vector3.Transform(corner, m);
            float depth = -v.Z;
            if (depth <= 0.05f) { box.Whole = true; return; }
            float px = (v.X / depth * boxFocalX * 0.5f + 0.5f) * boxW, py = (0.5f - v.Y / depth * boxFocalY * 0.5f) * boxH;
            box.X0 = MathF.Min(box.X0, px); box.X1 = MathF.Max(box.X1, px);
            box.Y0 = MathF.Min(box.Y0, py); box.Y1 = MathF.Max(box.Y1, py);
        }
        box.Any = true;
    }

    private PixelBox contentBox;

    /// <summary>Renders the scene's meshes into the view texture. Call before the 2D pass begins.</summary>
    public void RenderView(in Letterbox box)
    {
        var (cam, vp, bg) = ResolveCamera();
        var (_, _, w, h) = box.ToWindowPixels(vp.x, vp.y, vp.width, vp.height);
        w = Math.Max(w, 1); h = Math.Max(h, 1);
        if (!hasView || view.Texture.Width != w || view.Texture.Height != h)
        {
            if (hasView) Raylib.UnloadRenderTexture(view);
            view = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(view.Texture, TextureFilter.Bilinear);
            hasView = true;
        }
        var models = Hologram.Enabled;
        var light = ApplyLight();
        int drawn = 0;
        BeginBoxes(cam, w, h);
        contentBox = PixelBox.Empty;

        bool outline = false;
        for (int i = 0; i < models.Count && !outline; i++) outline = models[i].strength > 0f && HasOutline(models[i]);
        if (outline) drawn += RenderOutline(cam, w, h);
        Raylib.BeginTextureMode(view);
        Raylib.ClearBackground(ToRl(bg));
        Raylib.BeginMode3D(cam);
        shader.SetOutline(0f);
        var list = MeshRenderer.Enabled;
        // the stand and the rest of the scene, then the models' shadows on it
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.castShadows || !r.visible || r.mesh == null || !r.isActiveAndEnabled) continue;
            if (DrawMesh(r.mesh, r.material, r.transform.localToWorldMatrix, r.popScale)) drawn++;
        }
        if (light.shadows && shadowShader.Valid)
            for (int i = 0; i < models.Count; i++) drawn += DrawShadow(models[i], light.dir, light.color, light.ambient);
        // the outline of the parts still to build goes under the model's own parts, which are drawn over it
        if (outline)
        {
            Raylib.EndMode3D();
            Rlgl.SetBlendFactors(1, 1, 0x8006); // ONE, ONE, ADD: the glow is added as it was rendered
            Raylib.BeginBlendMode(BlendMode.Custom);
            // only the part the shells drew in: the rest of the target is clear
            int ow = outlineTarget.Texture.Width, oh = outlineTarget.Texture.Height;
            var (bx, by, bw, bh) = outlineBox.Pixels(ow, oh, ow / (float)w);
            float sx = w / (float)ow, sy = h / (float)oh;
            if (bw > 0 && bh > 0)
                Raylib.DrawTexturePro(outlineTarget.Texture, new Rectangle(bx, oh - by - bh, bw, -bh),
                    new Rectangle(bx * sx, by * sy, bw * sx, bh * sy), Vector2.Zero, 0f, RlColor.White);
            Raylib.EndBlendMode();
            Raylib.BeginMode3D(cam);
        }
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.castShadows || !r.visible || r.mesh == null || !r.isActiveAndEnabled) continue;
            if (DrawMesh(r.mesh, r.material, r.transform.localToWorldMatrix, r.popScale)) drawn++;
        }
        for (int i = 0; i < models.Count; i++) drawn += DrawSeeThrough(models[i], cam.Position);
        for (int i = 0; i < models.Count; i++)
        {
            // sparkles fly out past their parts: the view is shown whole while they do
            if (models[i].Sparkles.Count > 0 && models[i].sparkleSeconds > 0f) contentBox.Whole = true;
            DrawSparkles(models[i]);
        }
        if (outline) contentBox = Union(contentBox, outlineBox);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        DrawnLastFrame = drawn;
    }

    private RenderTexture2D outlineTarget;
    private bool hasOutlineTarget;
    private PixelBox outlineBox;

    /// <summary>
    /// The glowing shells of the parts still to build, at half the view's size: faint and soft, they lose
    /// nothing there and cost a quarter of the fragments (coarse meshes too: at full detail the shell would
    /// cost as much as the model).
    /// </summary>
    private int RenderOutline(RlCamera cam, int w, int h)
    {
        int ow = Math.Max(1, w / 2), oh = Math.Max(1, h / 2);
        if (!hasOutlineTarget || outlineTarget.Texture.Width != ow || outlineTarget.Texture.Height != oh)
        {
            if (hasOutlineTarget) Raylib.UnloadRenderTexture(outlineTarget);
            outlineTarget = Raylib.LoadRenderTexture(ow, oh);
            Raylib.SetTextureFilter(outlineTarget.Texture, TextureFilter.Bilinear);
            hasOutlineTarget = true;
        }
        var models = Hologram.Enabled;
        int n = 0;
        outlineBox = PixelBox.Empty;
        Raylib.BeginTextureMode(outlineTarget);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Raylib.BeginMode3D(cam);
        for (int i = 0; i < models.Count; i++) n += DrawOutline(models[i], cam.Position);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        return n;
    }

    private static bool HasOutline(Hologram h)
    {
        var states = h.States;
        for (int i = 0; i < h.parts.Length && i < states.Length; i++)
            if (!states[i].solid && h.parts[i]?.mesh != null && h.parts[i].visible) return true;
        return false;
    }

    /// <summary>A part's world matrix grown by <paramref name="scale"/> about the middle of its mesh.</summary>
    private static Matrix4x4 Popped(Matrix4x4 world, Vector3 centre, float scale) =>
        scale == 1f ? world : Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(centre) * world;

    private bool DrawMesh(MeshDesc desc, Biomus.Engine.Material m, Matrix4x4 world, float popScale = 1f)
    {
        float amount = m.GetFloat(Biomus.Engine.Material.DissolveAmount, 0f);
        if (amount >= 0.999f || m.color.a <= 0f) return false;
        var e = meshes.Get(desc);
        if (e == null) return false;
        AddBounds(ref contentBox, e.Data, world, popScale);
        shader.SetDissolve(amount);
        shader.SetUnlit(m.unlit);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.color);
        // System.Numerics keeps translation in the bottom row, raylib in the last column
        Raylib.DrawMesh(e.Mesh, material, Matrix4x4.Transpose(Popped(world, e.Data.Center, popScale)));
        return true;
    }

    /// <summary>The model's shown meshes flattened onto its stand along the light.</summary>
    private int DrawShadow(Hologram h, Vector3 lightDir, Vector3 lightColor, Vector3 ambient)
    {
        var casters = h.Casters;
        float top = h.StandHeight;
        var centre = h.transform.position;
        // the top of the stand as it looks with only the ambient light and a little of the rest
        var lit = ambient + lightColor * MathF.Max(-lightDir.Y, 0f);
        var shade = Rgb(h.standColor) * (ambient + (lit - ambient) * 0.3f);
        shadowShader.SetStand(lightDir, top + 0.004f, new Vector2(centre.X, centre.Z), h.standRadius, h.squareStand, Vector3.Min(shade, Vector3.One));
        int n = 0;
        for (int i = 0; i < casters.Count; i++)
        {
            var r = casters[i];
            if (!Hologram.IsShown(r) || !r.isActiveAndEnabled || r.material.color.a <= 0f) continue;
            float amount = r.material.GetFloat(Biomus.Engine.Material.DissolveAmount, 0f);
            if (amount >= 0.999f) continue;
            var e = meshes.Get(r.mesh!);
            if (e == null) continue;
            shadowShader.SetDissolve(amount);
            // the shadow lies on the stand, inside the stand's own box; the caster's box holds it too where the stand is not drawn
            AddBounds(ref contentBox, e.Data, r.transform.localToWorldMatrix, r.popScale);
            Raylib.DrawMesh(e.Mesh, shadowMaterial, Matrix4x4.Transpose(Popped(r.transform.localToWorldMatrix, e.Data.Center, r.popScale)));
            n++;
        }
        return n;
    }

    /// <summary>
    /// The same mesh with half the segments round each solid: the glowing shell is faint and soft, and drawing
    /// the whole model's shell at full detail would cost as much again as the model itself.
    /// </summary>
    private MeshDesc Coarse(MeshDesc desc)
    {
        if (coarse.TryGetValue(desc, out var c) && c.version == desc.version) return c.coarse;
        var m = new MeshDesc(desc.name + "~coarse");
        foreach (var p in desc.primitives)
        {
            int seg = p.segments > 2 ? p.segments : 24;
            m.Add(new Primitive(p.shape, p.color, p.position, p.scale, p.rotationEuler)
            {
                thickness = p.thickness, topRadius = p.topRadius, segments = Math.Max(6, seg / 2),
            });
        }
        coarse[desc] = (m, desc.version);
        return m;
    }

    /// <summary>The glowing shell of every part not yet solid, added over what is drawn so far (the solid parts come after).</summary>
    private int DrawOutline(Hologram h, Vector3 eye)
    {
        if (h.strength <= 0f) return 0;
        var states = h.States;
        int n = 0;
        bool begun = false;
        for (int i = 0; i < h.parts.Length && i < states.Length; i++)
        {
            var r = h.parts[i];
            if (states[i].solid || r?.mesh == null || !r.visible) continue;
            var e = meshes.Get(Coarse(r.mesh));
            if (e == null) continue;
            if (!begun)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginBlendMode(BlendMode.Additive);
                Rlgl.DisableDepthMask();
                shader.SetOutline(h.strength);
                shader.SetOutlineLook(eye, Rgb(h.tint), World.Current.Time.ambientTime);
                shader.SetDissolve(0f);
                material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
                begun = true;
            }
            var world = r.transform.localToWorldMatrix;
            AddBounds(ref outlineBox, e.Data, world);
            Raylib.DrawMesh(e.Mesh, material, Matrix4x4.Transpose(world));
            n++;
        }
        if (begun)
        {
            Rlgl.EnableDepthMask();
            Raylib.EndBlendMode();
            shader.SetOutline(0f);
        }
        return n;
    }

    /// <summary>The parts being built once more, in front of everything: they read through what buries them.</summary>
    private int DrawSeeThrough(Hologram h, Vector3 eye)
    {
        if (h.seeThrough <= 0f) return 0;
        var states = h.States;
        int n = 0;
        bool begun = false;
        for (int i = 0; i < h.parts.Length && i < states.Length; i++)
        {
            if (!states[i].shown || states[i].solid) continue;
            var e = meshes.Get(Coarse(h.parts[i].mesh!));
            if (e == null) continue;
            if (!begun)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginBlendMode(BlendMode.Additive);
                Rlgl.DisableDepthTest();
                shader.SetOutline(h.seeThrough);
                shader.SetOutlineLook(eye, Rgb(h.tint), World.Current.Time.ambientTime);
                shader.SetDissolve(0f);
                material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
                begun = true;
            }
            var world = h.parts[i].transform.localToWorldMatrix;
            AddBounds(ref contentBox, e.Data, world);
            Raylib.DrawMesh(e.Mesh, material, Matrix4x4.Transpose(world));
            n++;
        }
        if (begun)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Raylib.EndBlendMode();
            shader.SetOutline(0f);
        }
        return n;
    }

    private static float Hash(int i, int salt)
    {
        uint x = (uint)(i * 374761393 + salt * 668265263);
        x = (x ^ (x >> 13)) * 1274126177u;
        return ((x ^ (x >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Bright specks flying out of a part that just appeared (cyan) or became solid (gold, more of them).</summary>
    private static void DrawSparkles(Hologram h)
    {
        var bursts = h.Sparkles;
        if (bursts.Count == 0 || h.sparkleSeconds <= 0f) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.Additive);
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            float t = Math.Clamp(burst.age / h.sparkleSeconds, 0f, 1f);
            float spread = 1f - (1f - t) * (1f - t);
            int count = burst.complete ? h.sparkleCount * 2 : h.sparkleCount;
            var colour = burst.complete ? new RlColor(255, 214, 110, 255) : new RlColor(150, 235, 255, 255);
            float fade = 1f - t;
            var c = new RlColor((byte)(colour.R * fade), (byte)(colour.G * fade), (byte)(colour.B * fade), (byte)255);
            for (int k = 0; k < count; k++)
            {
                float u = Hash(k, b + 1) * 2f - 1f, a = Hash(k, b + 7) * MathF.Tau;
                float s = MathF.Sqrt(1f - u * u);
                var dir = new Vector3(s * MathF.Cos(a), u, s * MathF.Sin(a));
                float reach = burst.radius * (0.5f + 0.9f * Hash(k, b + 13));
                var p = burst.centre + dir * reach * (0.35f + 0.9f * spread) + Vector3.UnitY * (0.12f * t);
                float size = (burst.complete ? 0.05f : 0.035f) * (0.4f + 0.6f * fade) * (0.7f + 0.6f * Hash(k, b + 19));
                Raylib.DrawCubeV(p, new Vector3(size), c);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
    }

    private static PixelBox Union(PixelBox a, PixelBox b) => new()
    {
        X0 = MathF.Min(a.X0, b.X0), Y0 = MathF.Min(a.Y0, b.Y0), X1 = MathF.Max(a.X1, b.X1), Y1 = MathF.Max(a.Y1, b.Y1),
        Whole = a.Whole || b.Whole, Any = a.Any || b.Any,
    };

    /// <summary>
    /// Draws the view texture into the camera's viewport, only the part the last render drew in (the rest is
    /// the clear background, shown whole when it is not transparent); inside the 2D pass in canvas units.
    /// </summary>
    public void DrawViewOnCanvas()
    {
        if (!hasView) return;
        var (_, vp, bg) = ResolveCamera();
        int tw = view.Texture.Width, th = view.Texture.Height;
        var (x, y, w, h) = bg.a > 0f ? (0, 0, tw, th) : contentBox.Pixels(tw, th);
        if (w <= 0 || h <= 0) return;
        float sx = vp.width / tw, sy = vp.height / th;
        var src = new Rectangle(x, th - y - h, w, -h);
        Raylib.DrawTexturePro(view.Texture, src, new Rectangle(vp.x + x * sx, vp.y + y * sy, w * sx, h * sy), Vector2.Zero, 0f, RlColor.White);
    }

    /// <summary>A mesh rendered once into a square texture (transparent around it), for "render/&lt;name&gt;" sprites.</summary>
    public bool TryGetIcon(string name, out Texture2D texture)
    {
        if (icons.TryGetValue(name, out var rt)) { texture = rt.Texture; return true; }
        texture = default;
        return false;
    }

    public bool HasIcon(string name) => icons.ContainsKey(name);

    /// <summary>Renders the icon if it is not yet; call outside the 2D pass.</summary>
    public void EnsureIcon(string name, MeshDesc desc, int size = 256)
    {
        if (icons.ContainsKey(name)) return;
        // a portrait is small: the coarse mesh looks the same there and builds in half the time; it is
        // needed for this one picture only, so it leaves the GPU again afterwards
        var coarseDesc = Coarse(desc);
        var e = meshes.Get(coarseDesc);
        var rt = Raylib.LoadRenderTexture(size, size);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        if (e != null)
        {
            var center = e.Data.Center;
            float radius = MathF.Max(e.Data.Radius, 0.01f);
            var dir = Vector3.Normalize(new Vector3(0.35f, 0.3f, 1f));
            float dist = radius / MathF.Sin(20f * MathF.PI / 180f) * 1.05f;
            var cam = new RlCamera(center + dir * dist, center, Vector3.UnitY, 40f, CameraProjection.Perspective);
            Raylib.BeginMode3D(cam);
            shader.SetLight(Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f)), Vector3.One, new Vector3(0.4f, 0.4f, 0.44f));
            shader.SetDissolve(0f);
            shader.SetUnlit(false);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
            Raylib.DrawMesh(e.Mesh, material, Matrix4x4.Identity);
            Raylib.EndMode3D();
        }
        Raylib.EndTextureMode();
        icons[name] = rt;
        meshes.Drop(coarseDesc);
        coarse.Remove(desc);
    }

    public void Dispose()
    {
        foreach (var rt in icons.Values) Raylib.UnloadRenderTexture(rt);
        icons.Clear();
        if (hasView) Raylib.UnloadRenderTexture(view);
        if (hasOutlineTarget) Raylib.UnloadRenderTexture(outlineTarget);
        meshes.Dispose();
        shader.Dispose();
        shadowShader.Dispose();
    }
}
