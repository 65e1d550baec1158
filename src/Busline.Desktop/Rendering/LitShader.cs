/*
 * Compiles the 3D shader from the two embedded sources and feeds its uniforms. The constructor
 * looks up the uniform locations once; after that SetFrame uploads the light, camera and fog
 * values, and SetLit switches the light term between draws. SetLit remembers its last value to
 * skip repeated uploads, and SetFrame clears that memory.
 */
using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Our one 3D shader: Lambert light from the sun plus ambient, vertex colours times the material colour,
/// and linear distance fog towards the fog colour. Unlit things (lamps, signs) skip the light term.
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>
    /// The attribute and matrix names are ones raylib looks for, so renaming them would break the
    /// binding. Position is passed on in world space for the fog distance, and the normal uses w =
    /// 0 so that translation does not affect it.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDir is the way the light travels, hence the minus sign, and it is not normalised here,
    /// so it must arrive with unit length. lit blends from plain colour at 0 to shaded at 1. Fog
    /// grows linearly: with a range of 50 to 150, a point 100 away is half fogged. The 0.001 floor
    /// prevents division by zero when both ends are equal.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float lit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 shaded = base.rgb * (ambient + lightColor * diffuse);
            vec3 c = mix(base.rgb, shaded, lit);
            float dist = length(fragPos - viewPos);
            float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, f), base.a);
        }
        """;

    private readonly int _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogRange, _lit;
    /// <summary>
    /// The last value uploaded for lit. -1 means unknown and equals neither 0 nor 1, so the next
    /// SetLit is sure to upload.
    /// </summary>
    private float _litNow = -1f;

    /// <summary>
    /// Needs an open raylib window, because compiling requires its graphics context.
    /// </summary>
    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _lit = Raylib.GetShaderLocation(Shader, "lit");
        unsafe
        {
            // matModel is not bound by default in every raylib build; bind it by name.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        }
    }

    /// <summary>
    /// The getter returns a copy of the struct, but Locs is a pointer, so the constructor's write
    /// to the matModel slot reaches the shared table.
    /// </summary>
    public Shader Shader { get; }

    public bool IsValid => Shader.Id != 0;

    /// <summary>
    /// Positions and directions must be in the same space as the matModel output. fogRange holds
    /// the start distance in X and the end in Y.
    /// </summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColour, Vector3 ambient, Vector3 viewPosition, Vector3 fogColour, Vector2 fogRange)
    {
        Raylib.SetShaderValue(Shader, _lightDir, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        _litNow = -1f;
    }

    public void SetLit(bool lit)
    {
        var v = lit ? 1f : 0f;
        // Exact float comparison works because only 0, 1 and -1 are ever stored.
        if (v == _litNow) return;
        _litNow = v;
        Raylib.SetShaderValue(Shader, _lit, v, ShaderUniformDataType.Float);
    }

    public void Dispose() { if (Shader.Id != 0) Raylib.UnloadShader(Shader); }
}
