using System.Numerics;
using Biomus.Engine;
using Raylib_cs;
using EColor = Biomus.Engine.Color;
using RlCamera = Raylib_cs.Camera3D;
using RlColor = Raylib_cs.Color;

namespace Biomus.Desktop.Rendering;

/// <summary>
/// A rehearsal of the 3D pass on the loading screen. The software renderer compiles each shader for each
/// way it is drawn (depth, blending, the target's kind) the first time it is drawn so, and a screen's first
/// frames would pay for all of that at once: its portraits, the view, the stand's shadow, the outline of the
/// parts still to build. Drawing a small stand-in mesh each of those ways while the loading screen shows
/// leaves the first frames of the screen only their own work.
/// </summary>
public sealed unsafe partial class Renderer3D
{
    private bool rehearsed;

    /// <summary>Draws a stand-in mesh each way the 3D pass draws, once (outside the frame's drawing).</summary>
    public void Rehearse(in Letterbox box)
    {
        if (rehearsed) return;
        rehearsed = true;
        var mesh = new MeshDesc("~rehearsal")
            .Add(PrimitiveShape.Sphere, EColor.white, Vector3.Zero)
            .Add(PrimitiveShape.Box, EColor.white, new Vector3(0, -0.6f, 0), new Vector3(1.2f, 0.2f, 1.2f));
        // a portrait: the lit mesh into a small target of its own
        EnsureIcon(mesh.name, mesh, 64);
        if (icons.Remove(mesh.name, out var icon)) Raylib.UnloadRenderTexture(icon);
        RehearseView(box, mesh, outline: false);
        RehearseView(box, mesh, outline: true);
        meshes.Drop(mesh);
    }

    /// <summary>The view's ways into the view's own target: the solid mesh and its shadow, or the outline added through its half-size target.</summary>
    private void RehearseView(in Letterbox box, MeshDesc mesh, bool outline)
    {
        var (_, vp, _) = ResolveCamera();
        var (_, _, w, h) = box.ToWindowPixels(vp.x, vp.y, vp.width, vp.height);
        w = Math.Max(w, 1); h = Math.Max(h, 1);
        if (!hasView || view.Texture.Width != w || view.Texture.Height != h)
        {
            if (hasView) Raylib.UnloadRenderTexture(view);
            view = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(view.Texture, TextureFilter.Bilinear);
            hasView = true;
        }
        var e = meshes.Get(mesh);
        if (e == null) return;
        var cam = new RlCamera(new Vector3(0, 1f, 3f), Vector3.Zero, Vector3.UnitY, 40f, CameraProjection.Perspective);
        var world = Matrix4x4.Transpose(Matrix4x4.Identity);
        if (outline)
        {
            int ow = Math.Max(1, w / 2), oh = Math.Max(1, h / 2);
            if (!hasOutlineTarget || outlineTarget.Texture.Width != ow || outlineTarget.Texture.Height != oh)
            {
                if (hasOutlineTarget) Raylib.UnloadRenderTexture(outlineTarget);
                outlineTarget = Raylib.LoadRenderTexture(ow, oh);
                Raylib.SetTextureFilter(outlineTarget.Texture, TextureFilter.Bilinear);
                hasOutlineTarget = true;
            }
            Raylib.BeginTextureMode(outlineTarget);
            Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
            Raylib.BeginMode3D(cam);
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginBlendMode(BlendMode.Additive);
            Rlgl.DisableDepthMask();
            shader.SetOutline(1f);
            shader.SetOutlineLook(cam.Position, Vector3.One, 0f);
            shader.SetDissolve(0f);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
            Raylib.DrawMesh(e.Mesh, material, world);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Raylib.EndBlendMode();
            shader.SetOutline(0f);
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
        }
        Raylib.BeginTextureMode(view);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Raylib.BeginMode3D(cam);
        if (outline)
        {
            Raylib.EndMode3D();
            Rlgl.SetBlendFactors(1, 1, 0x8006);
            Raylib.BeginBlendMode(BlendMode.Custom);
            Raylib.DrawTexturePro(outlineTarget.Texture, new Rectangle(0, 0, outlineTarget.Texture.Width, -outlineTarget.Texture.Height),
                new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);
            Raylib.EndBlendMode();
            Raylib.BeginMode3D(cam);
            // the parts being built, seen through what buries them
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginBlendMode(BlendMode.Additive);
            Rlgl.DisableDepthTest();
            shader.SetOutline(1f);
            Raylib.DrawMesh(e.Mesh, material, world);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Raylib.EndBlendMode();
            shader.SetOutline(0f);
        }
        else
        {
            shader.SetLight(DefaultLight, Vector3.One, new Vector3(0.32f, 0.32f, 0.36f));
            shader.SetDissolve(0.5f);
            shader.SetUnlit(false);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
            Raylib.DrawMesh(e.Mesh, material, world);
            if (shadowShader.Valid)
            {
                shadowShader.SetStand(DefaultLight, -0.5f, Vector2.Zero, 1f, false, new Vector3(0.3f));
                shadowShader.SetDissolve(0f);
                Raylib.DrawMesh(e.Mesh, shadowMaterial, world);
            }
            shader.SetDissolve(0f);
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }
}
