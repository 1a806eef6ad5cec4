using System.Numerics;
using Raylib_cs;

namespace Biomus.Desktop.Rendering;

/// <summary>
/// The mesh shader: vertex colours times the material colour, simple diffuse light, and the dissolve —
/// value noise of the local position at two frequencies, spread with smoothstep, discards the fragments
/// below the amount and paints a thin orange rim just above it.
/// </summary>
public sealed class DissolveShader : IDisposable
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragLocal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragLocal = vertexPosition;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragLocal;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform float dissolveAmount;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        out vec4 finalColor;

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

        void main()
        {
            float n = 0.62 * noise(fragLocal * 3.1) + 0.38 * noise(fragLocal * 9.7 + vec3(5.2, 1.3, 7.7));
            n = smoothstep(0.2, 0.8, n);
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
    private readonly int locDissolve, locLightDir, locLightColor, locAmbient, locUnlit;

    public DissolveShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        locDissolve = Raylib.GetShaderLocation(Shader, "dissolveAmount");
        locLightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(Shader, "ambient");
        locUnlit = Raylib.GetShaderLocation(Shader, "unlit");
    }

    public bool Valid => Raylib.IsShaderValid(Shader) && locDissolve >= 0;

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Raylib.SetShaderValue(Shader, locLightDir, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locLightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
    }

    public void SetDissolve(float amount) => Raylib.SetShaderValue(Shader, locDissolve, amount, ShaderUniformDataType.Float);
    public void SetUnlit(bool unlit) => Raylib.SetShaderValue(Shader, locUnlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
