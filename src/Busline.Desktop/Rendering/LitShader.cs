using System.Numerics;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Our 3D shader in three variants: <see cref="Plain"/> for untextured things (the shapes, the baked static
/// shapes, plain model parts), <see cref="Textured"/> for model parts with a texture, and <see cref="Atlas"/>
/// for baked static models, whose every vertex says where its texture lies in a <see cref="TextureAtlas"/>
/// and how much it glows (so one draw holds parts of many textures and glows). Surface colour is
/// texture × material colour × vertex colour × the renderer's tint; light is the sun's Lambert term (dimmed
/// where the shadow map says the sun is hidden) with a soft highlight, plus ambient that blends from the
/// ground colour below to the sky colour above; then the glow is added and the result fades into the fog.
/// Unlit things (lamps, signs) take their colour as it is.
/// </summary>
public sealed class LitShader : IDisposable
{
    private const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec3 lightDir;
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 shadowPos;
        #ifdef ATLAS
        in vec2 vertexTexCoord2;
        in vec4 vertexTangent;
        flat out vec3 fragSlot;
        flat out vec3 fragGlow;
        #endif
        void main()
        {
        #ifdef ATLAS
            fragSlot = vec3(vertexTexCoord2, vertexTangent.w);
            fragGlow = vertexTangent.xyz;
        #endif
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            // Pushed off the surface along its normal, more so where the sun grazes it, against self-shadowing.
            float ndl = max(dot(fragNormal, -lightDir), 0.0);
            vec4 s = lightVP * vec4(fragPos + fragNormal * (0.04 + 0.12 * (1.0 - ndl)), 1.0);
            shadowPos = s.xyz / s.w * 0.5 + 0.5;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        in vec3 fragPos;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 shadowPos;
        #ifdef ATLAS
        flat in vec3 fragSlot;
        flat in vec3 fragGlow;
        #endif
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
        uniform float shadowTexel;
        uniform float shadowStrength;
        #ifdef COMPARES
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor * tint;
        #ifdef TEXTURED
            base *= texture(texture0, fragTexCoord);
        #endif
        #ifdef ATLAS
            // The part's texture coordinates wrapped into its square of the atlas.
            base *= texture(texture0, fragSlot.xy + fract(fragTexCoord) * fragSlot.z);
        #endif
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            float diffuse = max(dot(n, -lightDir), 0.0);

            // How much of the sun reaches this point, fading to full sun at the map's edge.
            vec3 s = shadowPos;
            vec2 e = min(s.xy, 1.0 - s.xy);
            float edge = clamp(min(e.x, e.y) * 16.0, 0.0, 1.0) * step(s.z, 1.0) * shadowStrength;
            float z = s.z - 0.0006;
        #ifdef COMPARES
            float sun = texture(shadowMap, vec3(s.xy, z));
        #else
            float t = shadowTexel * 0.75;
            float sun = 0.25 * (step(z, texture(shadowMap, s.xy + vec2(-t, -t)).r)
                              + step(z, texture(shadowMap, s.xy + vec2(t, -t)).r)
                              + step(z, texture(shadowMap, s.xy + vec2(-t, t)).r)
                              + step(z, texture(shadowMap, s.xy + vec2(t, t)).r));
        #endif
            diffuse *= mix(1.0, sun, edge);

            float x = max(dot(n, normalize(-lightDir + toEye / max(dist, 0.001))), 0.0);
            float x2 = x * x; float x4 = x2 * x2; float x8 = x4 * x4;
            float highlight = x8 * x8 * x8 * 0.18 * diffuse;
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 shaded = base.rgb * (ambient + lightColor * diffuse) + lightColor * highlight;
            vec3 c = mix(base.rgb, shaded, lit) + glow;
        #ifdef ATLAS
            c += fragGlow;
        #endif
            float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, f), base.a);
        }
        """;

    /// <param name="compares">The shadow map compares on lookup (see <see cref="DepthCompare"/>).</param>
    public LitShader(bool compares)
    {
        var head = "#version 330\n" + (compares ? "#define COMPARES\n" : "");
        Plain = new LitProgram(head + Vertex, head + Fragment);
        Textured = new LitProgram(head + Vertex, head + "#define TEXTURED\n" + Fragment);
        Atlas = new LitProgram(head + "#define ATLAS\n" + Vertex, head + "#define ATLAS\n" + Fragment);
    }

    public LitProgram Plain { get; }
    public LitProgram Textured { get; }
    public LitProgram Atlas { get; }
    public bool IsValid => Plain.IsValid && Textured.IsValid && Atlas.IsValid;

    public void SetFrame(Vector3 lightDirection, Vector3 lightColour, Vector3 skyAmbient, Vector3 groundAmbient, Vector3 viewPosition, Vector3 fogColour, Vector2 fogRange)
    {
        Plain.SetFrame(lightDirection, lightColour, skyAmbient, groundAmbient, viewPosition, fogColour, fogRange);
        Textured.SetFrame(lightDirection, lightColour, skyAmbient, groundAmbient, viewPosition, fogColour, fogRange);
        Atlas.SetFrame(lightDirection, lightColour, skyAmbient, groundAmbient, viewPosition, fogColour, fogRange);
    }

    /// <summary>Binds the sun's depth texture for this frame's drawing, or switches shadows off (texture 0).</summary>
    public void SetShadow(uint depthTexture, Matrix4x4 lightViewProjection, float texel)
    {
        float strength = depthTexture != 0 ? 1f : 0f;
        Plain.SetShadow(lightViewProjection, texel, strength);
        Textured.SetShadow(lightViewProjection, texel, strength);
        Atlas.SetShadow(lightViewProjection, texel, strength);
        if (depthTexture != 0) LitProgram.BindShadowTexture(depthTexture);
    }

    public void Dispose()
    {
        Plain.Dispose();
        Textured.Dispose();
        Atlas.Dispose();
    }
}
