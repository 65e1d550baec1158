using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The sky: a sphere around the camera drawn on the far plane after everything solid, so it only fills what
/// nothing else covered. Deep blue overhead, the fog colour at the horizon (where distant things fade into
/// it), a warm haze around the sun, and the horizon colour below.
/// </summary>
public sealed class SkyDome : IDisposable
{
    // The colour is worked out per vertex: the sphere is coarse but the sky is smooth, and a software GL
    // then does next to nothing per pixel.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec3 skyColor;
        void main()
        {
            vec3 d = normalize(vertexPosition);
            float up = clamp(d.y, 0.0, 1.0);
            vec3 c = mix(horizon, zenith, pow(up, 0.55));
            float s = max(dot(d, -sunDir), 0.0);
            skyColor = c + sunColor * pow(s, 6.0) * 0.2;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = p.xyww;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 skyColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(skyColor, 1.0); }
        """;

    private readonly Mesh _sphere;
    private Material _material;
    private readonly int _zenith, _horizon, _sunDir, _sunColor;

    public SkyDome()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _zenith = Raylib.GetShaderLocation(Shader, "zenith");
        _horizon = Raylib.GetShaderLocation(Shader, "horizon");
        _sunDir = Raylib.GetShaderLocation(Shader, "sunDir");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _sphere = Raylib.GenMeshSphere(1f, 16, 24);
        _material = Raylib.LoadMaterialDefault();
        if (Shader.Id != 0) _material.Shader = Shader;
    }

    public Shader Shader { get; }
    public bool IsValid => Shader.Id != 0;

    /// <summary>Draws the dome around <paramref name="eye"/>; call inside the 3D pass after the solid things.</summary>
    public void Draw(Vector3 eye, float far, Vector3 skyColour, Vector3 horizonColour, Vector3 sunDirection, Vector3 sunColour)
    {
        if (!IsValid) return;
        var zenith = skyColour * new Vector3(0.72f, 0.82f, 0.95f);
        Raylib.SetShaderValue(Shader, _zenith, zenith, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _horizon, horizonColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunDir, sunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, sunColour, ShaderUniformDataType.Vec3);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        float r = far * 0.5f;
        Raylib.DrawMesh(_sphere, _material, Matrix4x4.Transpose(Matrix4x4.CreateScale(r) * Matrix4x4.CreateTranslation(eye)));
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_sphere);
        if (Shader.Id != 0) Raylib.UnloadShader(Shader);
    }
}
