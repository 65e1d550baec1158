using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Our one 3D shader. Surface colour is texture × material colour × vertex colour × the renderer's tint;
/// light is the sun's Lambert term with a soft highlight, plus ambient that blends from the ground colour
/// below to the sky colour above; then the glow is added and the result fades into the fog with distance.
/// Unlit things (lamps, signs) skip the light term.
/// </summary>
public sealed class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 tint;
        uniform vec3 glow;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float lit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor * tint;
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 h = normalize(-lightDir + toEye / max(dist, 0.001));
            float highlight = pow(max(dot(n, h), 0.0), 24.0) * 0.18 * step(0.0, diffuse);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 shaded = base.rgb * (ambient + lightColor * diffuse) + lightColor * highlight * diffuse;
            vec3 c = mix(base.rgb, shaded, lit) + glow;
            float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, f), base.a);
        }
        """;

    private readonly int _lightDir, _lightColor, _skyAmbient, _groundAmbient, _viewPos, _fogColor, _fogRange, _lit, _tint, _glow;
    private float _litNow = -1f;
    private Vector4 _tintNow = new(-1f);
    private Vector3 _glowNow = new(-1f);

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _skyAmbient = Raylib.GetShaderLocation(Shader, "skyAmbient");
        _groundAmbient = Raylib.GetShaderLocation(Shader, "groundAmbient");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _lit = Raylib.GetShaderLocation(Shader, "lit");
        _tint = Raylib.GetShaderLocation(Shader, "tint");
        _glow = Raylib.GetShaderLocation(Shader, "glow");
        unsafe
        {
            // matModel is not bound by default in every raylib build; bind it by name.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        }
    }

    public Shader Shader { get; }

    public bool IsValid => Shader.Id != 0;

    public void SetFrame(Vector3 lightDirection, Vector3 lightColour, Vector3 skyAmbient, Vector3 groundAmbient, Vector3 viewPosition, Vector3 fogColour, Vector2 fogRange)
    {
        Raylib.SetShaderValue(Shader, _lightDir, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _skyAmbient, skyAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _groundAmbient, groundAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        _litNow = -1f;
        _tintNow = new Vector4(-1f);
        _glowNow = new Vector3(-1f);
    }

    public void SetLit(bool lit)
    {
        var v = lit ? 1f : 0f;
        if (v == _litNow) return;
        _litNow = v;
        Raylib.SetShaderValue(Shader, _lit, v, ShaderUniformDataType.Float);
    }

    public void SetTint(Color c)
    {
        var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        if (v == _tintNow) return;
        _tintNow = v;
        Raylib.SetShaderValue(Shader, _tint, v, ShaderUniformDataType.Vec4);
    }

    public void SetGlow(Vector3 glow)
    {
        if (glow == _glowNow) return;
        _glowNow = glow;
        Raylib.SetShaderValue(Shader, _glow, glow, ShaderUniformDataType.Vec3);
    }

    public void Dispose() { if (Shader.Id != 0) Raylib.UnloadShader(Shader); }
}
