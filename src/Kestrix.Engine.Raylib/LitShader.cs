using System.Numerics;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// One directional light plus ambient, per-vertex colour times the material colour. World numbers stay
/// left-handed; the light direction and normals are in the same space, so no conversion is needed.
/// The light is worked out per vertex: the play meshes are flat-shaded (a face's corners share its normal
/// and colour), so every pixel of a face gets the colour per-pixel lighting would give it, and a software
/// rasteriser's pixel work shrinks to copying that colour (about half of what the meshes cost it before).
/// A curved side (the cylinder's) is shaded smoothly between its corners instead, within a percent.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float lit;
        out vec4 fragColor;
        void main()
        {
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 base = vertexColor * colDiffuse;
            float ndl = max(dot(normal, -normalize(lightDir)), 0.0);
            vec3 shade = mix(vec3(1.0), ambient + lightColor * ndl, lit);
            fragColor = vec4(base.rgb * shade, base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The colour as the vertices left it (also the backdrop's, which samples no texture).</summary>
    public const string PassThroughFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly int _locLightDir;
    private readonly int _locLightColor;
    private readonly int _locAmbient;
    private readonly int _locLit;
    private float _lastLit = -1;

    public Shader Shader { get; }
    public Raylib_cs.Material Material { get; }

    public LitShader()
    {
        Shader = LoadShaderFromMemory(Vertex, PassThroughFragment);
        if (!IsShaderValid(Shader)) Log.Error("renderer: the lighting shader did not compile; meshes draw unlit");
        _locLightDir = GetShaderLocation(Shader, "lightDir");
        _locLightColor = GetShaderLocation(Shader, "lightColor");
        _locAmbient = GetShaderLocation(Shader, "ambient");
        _locLit = GetShaderLocation(Shader, "lit");
        var m = LoadMaterialDefault();
        m.Shader = Shader;
        Material = m;
    }

    /// <summary>Scene light for this frame.</summary>
    public void SetLight(Vector3 direction, Color light, Color ambient)
    {
        SetShaderValue(Shader, _locLightDir, direction, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _locLightColor, new Vector3(light.r, light.g, light.b), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _locAmbient, new Vector3(ambient.r, ambient.g, ambient.b), ShaderUniformDataType.Vec3);
        _lastLit = -1;
    }

    /// <summary>Sets the colour and lighting of the next draw (DrawMesh uploads colDiffuse itself).</summary>
    public unsafe void Prepare(Color color, bool lit)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToColor(color);
        float l = lit ? 1f : 0f;
        if (l == _lastLit) return;
        _lastLit = l;
        SetShaderValue(Shader, _locLit, l, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        UnloadShader(Shader);
    }
}
