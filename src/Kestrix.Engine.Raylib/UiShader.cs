using System.Numerics;
using Kestrix.Engine.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// Rounded rectangles, borders, soft shadows and distance-field icons for UI images, by the signed distance
/// to the element's rounded box in its own pixel frame. The frame comes from the texture coordinates:
/// <c>uvRect</c> says which coordinates the element's lower-left and upper-right corners carry, so a partial
/// fill or a shadow quad drawn past the edge still measures against the whole element.
/// </summary>
internal sealed class UiShader : IDisposable
{
    public enum Mode { Shape = 0, Shadow = 1, DistanceField = 2 }

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 size;
        uniform float radius;
        uniform float border;
        uniform vec4 borderColor;
        uniform float softness;
        uniform vec4 uvRect;
        uniform float mode;

        float roundBox(vec2 p, vec2 halfSize, float r)
        {
            vec2 q = abs(p) - halfSize + r;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            if (mode > 1.5)
            {
                float w = max(fwidth(tex.a) * 0.75, 0.002);
                float a = smoothstep(0.5 - w, 0.5 + w, tex.a);
                finalColor = vec4(fragColor.rgb, fragColor.a * a) * colDiffuse;
                return;
            }
            vec2 local = (fragTexCoord - uvRect.xy) / (uvRect.zw - uvRect.xy) * size;
            float d = roundBox(local - size * 0.5, size * 0.5, min(radius, min(size.x, size.y) * 0.5));
            if (mode > 0.5)
            {
                float a = 1.0 - smoothstep(-softness, softness, d);
                finalColor = vec4(fragColor.rgb, fragColor.a * a * a);
                return;
            }
            vec4 c = tex * fragColor * colDiffuse;
            if (border > 0.0)
            {
                float edge = clamp(d + border + 0.5, 0.0, 1.0);
                c = mix(c, vec4(borderColor.rgb, borderColor.a * fragColor.a), edge);
            }
            finalColor = vec4(c.rgb, c.a * clamp(0.5 - d, 0.0, 1.0));
        }
        """;

    private readonly int _size, _radius, _border, _borderColor, _softness, _uvRect, _mode;

    public Shader Shader { get; }
    public bool Valid { get; }

    public UiShader()
    {
        Shader = LoadShaderFromMemory(Vertex, Fragment);
        Valid = IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid) Log.Error("renderer: the UI shader did not compile; images draw with square corners, no shadows");
        _size = GetShaderLocation(Shader, "size");
        _radius = GetShaderLocation(Shader, "radius");
        _border = GetShaderLocation(Shader, "border");
        _borderColor = GetShaderLocation(Shader, "borderColor");
        _softness = GetShaderLocation(Shader, "softness");
        _uvRect = GetShaderLocation(Shader, "uvRect");
        _mode = GetShaderLocation(Shader, "mode");
    }

    /// <summary>Flushes what was drawn with the previous settings, then sets these for the next draw.</summary>
    public void Set(Mode mode, Vector2 size, float radius, float border, Vector4 borderColor, float softness, Vector4 uvRect)
    {
        Rlgl.DrawRenderBatchActive();
        BeginShaderMode(Shader);
        SetShaderValue(Shader, _mode, (float)(int)mode, ShaderUniformDataType.Float);
        SetShaderValue(Shader, _size, size, ShaderUniformDataType.Vec2);
        SetShaderValue(Shader, _radius, radius, ShaderUniformDataType.Float);
        SetShaderValue(Shader, _border, border, ShaderUniformDataType.Float);
        SetShaderValue(Shader, _borderColor, borderColor, ShaderUniformDataType.Vec4);
        SetShaderValue(Shader, _softness, MathF.Max(0.5f, softness), ShaderUniformDataType.Float);
        SetShaderValue(Shader, _uvRect, uvRect, ShaderUniformDataType.Vec4);
    }

    /// <summary>Draws what is pending with these settings and goes back to the default shader.</summary>
    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        EndShaderMode();
    }

    public void Dispose() => UnloadShader(Shader);
}
