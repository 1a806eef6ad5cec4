/*
 * Compiles two GLSL programs that work as a pair, one drawing a model's parts and the other their
 * shadow on the stand. Each constructor builds its program and looks up the uniform locations, and
 * the Set methods then write values that stay in the program until they are overwritten, so they
 * must be called before the draw they are meant for. Both fragment shaders paste in the same noise
 * source, so a part and its shadow match only when both SetDissolve methods get the same amount.
 * Construction, setters and Dispose need the window's GL context.
 */
using System.Numerics;
using Raylib_cs;

namespace Biomus.Desktop.Rendering;

/// <summary>
/// The mesh shader: vertex colours times the material colour, simple diffuse light, and the dissolve —
/// value noise of the local position at two frequencies, spread with smoothstep, discards the fragments
/// below the amount and paints a thin orange rim just above it. With "outline" above 0 it draws instead the
/// glowing shell of a part still to build (see <see cref="Biomus.Engine.Hologram"/>).
/// </summary>
public sealed class DissolveShader : IDisposable
{
    /// <summary>
    /// The untransformed position goes through as fragLocal so that the dissolve pattern sticks to
    /// the mesh when the part moves or turns. The normal is multiplied with w = 0, which leaves
    /// translation out of it. Attribute and matrix names are the ones raylib binds by default, so
    /// renaming them breaks the link.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform mat4 matModel;
        out vec3 fragLocal;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragLocal = vertexPosition;
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The outline branch returns first, so dissolve and light do not touch it; its alpha is 1 and
    /// its brightness lies in the colour, which suits additive blending. For solid parts, with
    /// amount 0.4, n = 0.35 is discarded, n = 0.435 gives t = 0.5, halfway from yellow to orange,
    /// and from n = 0.47 up the normal colour shows. The separate 0.999 test is needed because
    /// smoothstep returns exactly 1 for noise of 0.8 or more, which "n &lt; amount" would keep even
    /// at amount 1.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragLocal;
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform float outline;
        uniform vec3 viewPos;
        uniform vec3 tint;
        uniform float time;
        uniform float dissolveAmount;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        out vec4 finalColor;

        """ + ShaderNoise.Glsl + """
        void main()
        {
            if (outline > 0.0)
            {
                // the faint glowing shell of a part not yet built: bright at the silhouette's edges, faint
                // face-on, with slow scan lines; drawn added to what is behind it
                vec3 No = normalize(fragNormal);
                if (!gl_FrontFacing) No = -No;
                float edge = 1.0 - abs(dot(No, normalize(viewPos - fragWorld)));
                float glow = 0.12 + 0.88 * pow(edge, 2.2);
                float scan = 0.78 + 0.22 * sin(fragWorld.y * 40.0 - time * 3.0);
                finalColor = vec4(tint * glow * scan * outline, 1.0);
                return;
            }
            // the noise only where a part dissolves: a solid part has no use for it
            float n = 1.0;
            if (dissolveAmount > 0.0)
            {
                n = 0.62 * noise(fragLocal * 3.1) + 0.38 * noise(fragLocal * 9.7 + vec3(5.2, 1.3, 7.7));
                n = smoothstep(0.2, 0.8, n);
            }
            if (dissolveAmount >= 0.999 || (dissolveAmount > 0.0 && n < dissolveAmount)) discard;

            vec4 base = fragColor * colDiffuse;
            vec3 N = normalize(fragNormal);
            if (!gl_FrontFacing) N = -N;
            float diffuse = max(dot(N, -normalize(lightDir)), 0.0);
            vec3 rgb = unlit > 0.5 ? base.rgb : base.rgb * (ambient + lightColor * diffuse);

            float rim = 0.07;
            if (dissolveAmount > 0.0 && n < dissolveAmount + rim)
            {
                float t = (n - dissolveAmount) / rim;
                rgb = mix(vec3(1.0, 0.93, 0.45), vec3(1.0, 0.42, 0.0), t);
            }
            finalColor = vec4(min(rgb, vec3(1.0)), base.a);
        }
        """;

    public Shader Shader { get; }
    /// <summary>
    /// Looked up once, since finding a uniform by name on each draw is wasteful. A name the linked
    /// program lacks gives -1.
    /// </summary>
    private readonly int locDissolve, locLightDir, locLightColor, locAmbient, locUnlit, locOutline, locViewPos, locTint, locTime;

    public DissolveShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        locDissolve = Raylib.GetShaderLocation(Shader, "dissolveAmount");
        locLightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(Shader, "ambient");
        locUnlit = Raylib.GetShaderLocation(Shader, "unlit");
        locOutline = Raylib.GetShaderLocation(Shader, "outline");
        locViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        locTint = Raylib.GetShaderLocation(Shader, "tint");
        locTime = Raylib.GetShaderLocation(Shader, "time");
    }

    /// <summary>
    /// The location test matters because raylib can hand back its default shader when compiling
    /// fails, and that one passes IsShaderValid but has no dissolveAmount.
    /// </summary>
    public bool Valid => Raylib.IsShaderValid(Shader) && locDissolve >= 0;

    /// <summary>
    /// The direction is the way the light travels, from lamp to surface: the shader negates it
    /// before comparing it with the normal. It need not be unit length but must not be zero, as it
    /// is normalised there.
    /// </summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Raylib.SetShaderValue(Shader, locLightDir, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locLightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Set this for each part, and back to 0 for a solid one, or the next draw inherits the last
    /// amount.
    /// </summary>
    public void SetDissolve(float amount) => Raylib.SetShaderValue(Shader, locDissolve, amount, ShaderUniformDataType.Float);
    public void SetUnlit(bool unlit) => Raylib.SetShaderValue(Shader, locUnlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);

    /// <summary>Draws the outline of unbuilt parts at this brightness (0 draws solid parts).</summary>
    public void SetOutline(float strength) => Raylib.SetShaderValue(Shader, locOutline, strength, ShaderUniformDataType.Float);

    /// <summary>
    /// Read only while the outline strength is above 0. The view position must be in world space,
    /// as it is compared with fragWorld. The scan lines lie 2π/40, about 0.16 world units, apart
    /// and climb 3/40 of a unit per unit of time.
    /// </summary>
    public void SetOutlineLook(Vector3 viewPos, Vector3 tint, float time)
    {
        Raylib.SetShaderValue(Shader, locViewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locTint, tint, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locTime, time, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>
/// The shadow of a model on its stand: every vertex pushed along the light onto the stand's top plane, the
/// fragments outside the stand's top (a disc or a square) and those a dissolving part has lost discarded,
/// the rest painted in the stand's own colour as it looks without the light. Overlaps paint the same colour,
/// so the shadow is even however many parts cast it.
/// </summary>
public sealed class ShadowShader : IDisposable
{
    /// <summary>
    /// The vertex is moved in world space, between the model and view matrices, so the combined mvp
    /// cannot be used. With w.y = 2, planeY = 0 and L = (0.6, -0.8, 0), t is -2 / -0.8 = 2.5 and
    /// the point lands 1.5 further along x at height 0. Capping L.y at -0.05 keeps a level light
    /// from dividing by zero; for flatter light than that the point stops short of the plane.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec3 lightDir;
        uniform float planeY;
        out vec3 fragLocal;
        out vec2 fragFlat;
        void main()
        {
            vec3 w = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 L = normalize(lightDir);
            float t = (planeY - w.y) / min(L.y, -0.05);
            vec3 p = w + L * t;
            fragLocal = vertexPosition;
            fragFlat = p.xz;
            gl_Position = matProjection * matView * vec4(p, 1.0);
        }
        """;

    /// <summary>
    /// For a square stand the radius is half the side: with radius 1, an offset of (0.9, 0.9) is
    /// kept on a square but cut on a disc, its length being 1.27. The noise weights, scales and
    /// offset must stay equal to those in DissolveShader.Fragment, or the holes no longer line up.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragLocal;
        in vec2 fragFlat;
        uniform vec2 standCentre;
        uniform float standRadius;
        uniform float squareStand;
        uniform vec3 shadowColor;
        uniform float dissolveAmount;
        out vec4 finalColor;

        """ + ShaderNoise.Glsl + """
        void main()
        {
            vec2 d = fragFlat - standCentre;
            if (squareStand > 0.5 ? max(abs(d.x), abs(d.y)) > standRadius : length(d) > standRadius) discard;
            if (dissolveAmount > 0.0)
            {
                float n = 0.62 * noise(fragLocal * 3.1) + 0.38 * noise(fragLocal * 9.7 + vec3(5.2, 1.3, 7.7));
                if (smoothstep(0.2, 0.8, n) < dissolveAmount) discard;
            }
            finalColor = vec4(shadowColor, 1.0);
        }
        """;

    public Shader Shader { get; }
    private readonly int locLight, locPlane, locCentre, locRadius, locSquare, locColor, locDissolve;

    public ShadowShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        locLight = Raylib.GetShaderLocation(Shader, "lightDir");
        locPlane = Raylib.GetShaderLocation(Shader, "planeY");
        locCentre = Raylib.GetShaderLocation(Shader, "standCentre");
        locRadius = Raylib.GetShaderLocation(Shader, "standRadius");
        locSquare = Raylib.GetShaderLocation(Shader, "squareStand");
        locColor = Raylib.GetShaderLocation(Shader, "shadowColor");
        locDissolve = Raylib.GetShaderLocation(Shader, "dissolveAmount");
    }

    /// <summary>
    /// Tests planeY for the same reason that DissolveShader.Valid tests its dissolve location.
    /// </summary>
    public bool Valid => Raylib.IsShaderValid(Shader) && locPlane >= 0;

    /// <summary>
    /// Give it the same light direction as DissolveShader.SetLight, so that shading and shadow
    /// agree. The plane height and centre are in world space, the centre being x and z.
    /// </summary>
    public void SetStand(Vector3 lightDir, float planeY, Vector2 centre, float radius, bool square, Vector3 color)
    {
        Raylib.SetShaderValue(Shader, locLight, lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locPlane, planeY, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locCentre, centre, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, locRadius, radius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locSquare, square ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locColor, color, ShaderUniformDataType.Vec3);
    }

    public void SetDissolve(float amount) => Raylib.SetShaderValue(Shader, locDissolve, amount, ShaderUniformDataType.Float);

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>The value noise both model shaders dissolve by, so a part and its shadow break up alike.</summary>
internal static class ShaderNoise
{
    /// <summary>
    /// Has no #version line or uniforms, because it is pasted between a shader's declarations and
    /// its main. Each whole-numbered corner gets a hash from 0 up to 1, and noise blends the eight
    /// corners around a point, so its result stays in that range too. The curve f * f * (3 - 2f)
    /// flattens the blend at cell borders, which hides the grid: f = 0.25 becomes about 0.156.
    /// </summary>
    public const string Glsl = """
        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + vec3(0.71, 0.113, 0.419));
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float noise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i + vec3(0, 0, 0)), hash(i + vec3(1, 0, 0)), f.x),
                           mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                           mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }

        """;
}
