using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// One compiled variant of the lit shader with its uniform places, remembering what it was last given so
/// that unchanged values cost no GL call. A software GL runs every branch of a shader for every pixel, so
/// the variants differ by what they are compiled with (a texture lookup, a hand-made shadow compare), not
/// by branches.
/// </summary>
public sealed class LitProgram : IDisposable
{
    private const int ShadowSlot = 15;
    private readonly int _lightDir, _lightColor, _skyAmbient, _groundAmbient, _viewPos, _fogColor, _fogRange, _lit, _tint, _glow;
    private readonly int _lightVP, _shadowMap, _shadowTexel, _shadowStrength;
    private float _litNow = -1f;
    private Vector4 _tintNow = new(-1f);
    private Vector3 _glowNow = new(-1f);

    public LitProgram(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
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
        _lightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        _shadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
        _shadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
        _shadowStrength = Raylib.GetShaderLocation(Shader, "shadowStrength");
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

    /// <summary>The sun's depth picture for this frame; with <paramref name="strength"/> 0 nothing is shadowed.</summary>
    public void SetShadow(Matrix4x4 lightViewProjection, float texel, float strength)
    {
        Raylib.SetShaderValueMatrix(Shader, _lightVP, lightViewProjection);
        Raylib.SetShaderValue(Shader, _shadowTexel, texel, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _shadowStrength, strength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _shadowMap, ShadowSlot, ShaderUniformDataType.Int);
    }

    /// <summary>Binds the depth texture where every variant looks for it.</summary>
    public static void BindShadowTexture(uint depthTexture)
    {
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(depthTexture);
        Rlgl.ActiveTextureSlot(0);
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
