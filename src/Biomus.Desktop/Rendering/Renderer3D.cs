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
/// on screen; the 2D pass then places that texture under the canvas. Also renders meshes into icon textures.
/// </summary>
public sealed unsafe class Renderer3D : IDisposable
{
    private readonly MeshCache meshes = new();
    private readonly DissolveShader shader;
    private Raylib_cs.Material material;
    private RenderTexture2D view;
    private bool hasView;
    private readonly Dictionary<string, RenderTexture2D> icons = new(StringComparer.Ordinal);

    public Renderer3D()
    {
        shader = new DissolveShader();
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    public bool ShaderValid => shader.Valid;
    public MeshCache Meshes => meshes;
    public int DrawnLastFrame { get; private set; }

    public static RlColor ToRl(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255), 0, 255));

    private static Vector3 Rgb(EColor c) => new(c.r, c.g, c.b);

    /// <summary>The camera the scene asks for: its own, or the default one.</summary>
    public static (RlCamera cam, Rect viewport, EColor background) ResolveCamera()
    {
        var c = World.Current.FindObjectOfType<EngineCamera>();
        if (c == null)
        {
            return (new RlCamera(EngineCamera.DefaultPosition, new Vector3(0, 0.6f, 0), Vector3.UnitY, 45f, CameraProjection.Perspective),
                EngineCamera.DefaultViewport, EColor.clear);
        }
        return (new RlCamera(c.transform.position, c.target, c.up, c.fov, CameraProjection.Perspective), c.viewport, c.background);
    }

    private void ApplyLight()
    {
        var l = World.Current.FindObjectOfType<Light3D>();
        if (l == null) shader.SetLight(Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f)), Vector3.One, new Vector3(0.32f, 0.32f, 0.36f));
        else shader.SetLight(l.direction.LengthSquared() > 0 ? Vector3.Normalize(l.direction) : -Vector3.UnitY, Rgb(l.color), Rgb(l.ambient));
    }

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
        Raylib.BeginTextureMode(view);
        Raylib.ClearBackground(ToRl(bg));
        Raylib.BeginMode3D(cam);
        ApplyLight();
        int drawn = 0;
        var list = MeshRenderer.Enabled;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.visible || r.mesh == null || !r.isActiveAndEnabled) continue;
            if (DrawMesh(r.mesh, r.material, r.transform.localToWorldMatrix)) drawn++;
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        DrawnLastFrame = drawn;
    }

    private bool DrawMesh(MeshDesc desc, Biomus.Engine.Material m, Matrix4x4 world)
    {
        float amount = m.GetFloat(Biomus.Engine.Material.DissolveAmount, 0f);
        if (amount >= 0.999f || m.color.a <= 0f) return false;
        var e = meshes.Get(desc);
        if (e == null) return false;
        shader.SetDissolve(amount);
        shader.SetUnlit(m.unlit);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.color);
        // System.Numerics keeps translation in the bottom row, raylib in the last column
        Raylib.DrawMesh(e.Mesh, material, Matrix4x4.Transpose(world));
        return true;
    }

    /// <summary>Draws the view texture into the camera's viewport; inside the 2D pass in canvas units.</summary>
    public void DrawViewOnCanvas()
    {
        if (!hasView) return;
        var (_, vp, _) = ResolveCamera();
        var src = new Rectangle(0, 0, view.Texture.Width, -view.Texture.Height);
        Raylib.DrawTexturePro(view.Texture, src, new Rectangle(vp.x, vp.y, vp.width, vp.height), Vector2.Zero, 0f, RlColor.White);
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
        var e = meshes.Get(desc);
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
    }

    public void Dispose()
    {
        foreach (var rt in icons.Values) Raylib.UnloadRenderTexture(rt);
        icons.Clear();
        if (hasView) Raylib.UnloadRenderTexture(view);
        meshes.Dispose();
        shader.Dispose();
    }
}
