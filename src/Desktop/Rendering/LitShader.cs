using System.Numerics;
using Raylib_cs;

namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// The one world shader. Lambert light from the sun plus ambient, computed per vertex: the world is mostly
/// flat faces, whose normal is the same at every corner, so that is exact there and saves the per-pixel work
/// on a software rasteriser; round props get smooth (Gouraud) shading. Per pixel: vertex colour × texture ×
/// material colour × light, emission added, a shoulder that never lets a colour clip to white (see
/// <see cref="Knee"/>), then linear fog by distance towards the sky's own colour in that direction, so the
/// fogged street melts into the sky instead of meeting it at an edge. Unlit surfaces (lines, sprites,
/// particles, text) skip the light and the shoulder but not the fog. In sky mode a surface shows only the sky
/// gradient for its direction from the camera: the far-plane quad drawn after the opaque pass.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// Above this brightest channel a lit colour is compressed smoothly towards 1 (by the same factor on every
    /// channel, so gold stays gold instead of turning lemon): sun plus ambient reach about 1.6, and without the
    /// shoulder the light grey pavement and every pale wall drew as pure white.
    /// </summary>
    public const float Knee = 0.8f;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform float mode;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 cameraPosition;
        uniform vec3 skyTop;
        uniform vec3 skyBottom;
        out vec3 fragWorld;
        out vec2 fragUv;
        out vec4 fragColor;
        out vec3 fragLight;
        SKY
        void main()
        {
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragLight = vec3(1.0);
            if (mode < 0.5)
            {
                vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                fragLight = ambient + sunColor * max(dot(normal, -sunDirection), 0.0);
            }
            // The sky changes slowly across the view: its colour is worked out at the corners of a fine grid
            // and blended across each cell, not worked out again for every pixel.
            if (mode > 1.5) fragColor = vec4(sky(fragWorld - cameraPosition), 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // The sky quad is moved to just inside the far plane: far enough that only surfaces well past the
            // fog's end (sky-coloured there anyway) are behind it, near enough that a 16-bit depth buffer does
            // not round it to the cleared depth, which the depth test would then reject.
            if (mode > 1.5) gl_Position.z = gl_Position.w * 0.9999;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragWorld;
        in vec2 fragUv;
        in vec4 fragColor;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float mode;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 skyTop;
        uniform vec3 skyBottom;
        out vec4 finalColor;
        const float knee = KNEE;
        SKY
        void main()
        {
            if (mode > 1.5)
            {
                finalColor = fragColor;
                return;
            }
            vec4 albedo = texture(texture0, fragUv) * fragColor * baseColor;
            vec3 color = albedo.rgb * fragLight + emission;
            float brightest = max(color.r, max(color.g, color.b));
            // x / (1 + x) eases into white like 1 - exp(-x) does, for a division instead of an exponential.
            float over = (brightest - knee) / (1.0 - knee);
            if (mode < 0.5 && over > 0.0) color *= (knee + (1.0 - knee) * over / (1.0 + over)) / brightest;
            if (fogParams.z > 0.5)
            {
                vec3 view = fragWorld - cameraPosition;
                float d = max(length(view), 0.0001);
                float visible = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
                // Below the horizon the haze is the fog colour; above it, the sky behind the surface.
                if (visible < 1.0)
                    color = mix(mix(fogColor, sky(view, d), smoothstep(0.0, 0.08, view.y / d)), color, visible);
            }
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>What a surface is: lit by the sun, unlit (still fogged), or the sky itself.</summary>
    public enum Mode { Lit = 0, Unlit = 1, Sky = 2 }

    public readonly Shader shader;
    private readonly int baseColor, emission, mode, uvTransform, model, sunDirection, sunColor, ambient, cameraPosition,
        fogColor, fogParams, skyTop, skyBottom;

    private const string SkySource = """
        vec3 sky(vec3 view, float distance)
        {
            return mix(skyBottom, skyTop, smoothstep(0.0, 0.55, view.y / distance));
        }
        vec3 sky(vec3 view) { return sky(view, max(length(view), 0.0001)); }
        """;

    public LitShader()
    {
        string fragment = FragmentSource.Replace("KNEE", Knee.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture));
        shader = Raylib.LoadShaderFromMemory(VertexSource.Replace("SKY", SkySource), fragment.Replace("SKY", SkySource));
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The world shader did not compile on this OpenGL driver (GLSL 330 is needed).");
        baseColor = Location("baseColor");
        emission = Location("emission");
        mode = Location("mode");
        uvTransform = Location("uvTransform");
        model = Location("matModel");
        sunDirection = Location("sunDirection");
        sunColor = Location("sunColor");
        ambient = Location("ambient");
        cameraPosition = Location("cameraPosition");
        fogColor = Location("fogColor");
        fogParams = Location("fogParams");
        skyTop = Location("skyTop");
        skyBottom = Location("skyBottom");
    }

    private int Location(string name) => Raylib.GetShaderLocation(shader, name);

    public void SetScene(Vector3 camera, Vector3 sunDir, Vector3 sun, Vector3 ambientLight, bool fog, Vector3 fogRgb, float fogStart,
        float fogEnd, Vector3 skyTopRgb, Vector3 skyBottomRgb)
    {
        Set(cameraPosition, camera);
        Set(sunDirection, sunDir);
        Set(sunColor, sun);
        Set(ambient, ambientLight);
        Set(fogColor, fogRgb);
        Set(fogParams, new Vector3(fogStart, fogEnd, fog ? 1 : 0));
        Set(skyTop, skyTopRgb);
        Set(skyBottom, skyBottomRgb);
    }

    public void SetSurface(Vector4 color, Vector3 emissive, Mode surface, Vector4 uv)
    {
        Raylib.SetShaderValue(shader, baseColor, color, ShaderUniformDataType.Vec4);
        Set(emission, emissive);
        Raylib.SetShaderValue(shader, mode, (float)surface, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, uvTransform, uv, ShaderUniformDataType.Vec4);
    }

    /// <summary>Geometry from the immediate-mode batch is already in world space.</summary>
    public void SetIdentityModel() => Raylib.SetShaderValueMatrix(shader, model, Matrix4x4.Identity);

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(shader);
}
