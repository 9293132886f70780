using System.Numerics;
using Raylib_cs;

namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// The world's shader, compiled once per kind of surface (<see cref="Surface"/>): a software rasteriser runs
/// every branch of a shader for every pixel, so a surface that needs no texture, light or sky pays for none.
/// Lambert light from the sun plus ambient is computed per vertex: the world is mostly flat faces, whose normal
/// is the same at every corner, so that is exact there; round props get smooth (Gouraud) shading. An untextured
/// lit surface's whole colour (vertex colour × material colour × light, emission added, the shoulder that never
/// lets a colour clip to white: <see cref="Knee"/>) is worked out per vertex too; a textured one multiplies in
/// its texture and takes the shoulder per pixel (a tint mask instead adds its texel's colour under the vertex's
/// light to the lit surface colour its alpha weights, so the light goes to the pixel stage too). Every surface
/// but the sky then fades by distance, per pixel, into the haze: the fog colour below the horizon, the sky's own
/// colour in that direction above it, so the fogged street melts into the sky instead of meeting it at an edge
/// (worked out per vertex, the haze drew faint outlines of far buildings against the sky); a mesh wholly nearer
/// than the fog's start is drawn by a variant without it (<see cref="ClearDefine"/>). Unlit surfaces
/// (lines, sprites, particles, text) skip the light and the shoulder but not the fog. The sky surface shows only
/// the sky gradient for its direction from the camera: the far-plane grid drawn after the opaque pass.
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
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 cameraPosition;
        out vec4 fragColor;
        out vec3 fragView;
        out vec2 fragUv;
        #ifdef TINTED
        out vec3 fragLight;
        #endif
        void main()
        {
            vec3 view = vec3(matModel * vec4(vertexPosition, 1.0)) - cameraPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #ifdef SKY
            fragColor = vec4(sky(view.y / max(length(view), 0.0001)), 1.0);
            // The grid is moved to just inside the far plane: far enough that only surfaces well past the
            // fog's end (sky-coloured there anyway) are behind it, near enough that a 16-bit depth buffer does
            // not round it to the cleared depth, which the depth test would then reject.
            gl_Position.z = gl_Position.w * 0.9999;
        #else
            fragView = view;
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor * baseColor;
        #ifdef LIT
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 light = ambient + sunColor * max(dot(normal, -sunDirection), 0.0);
            fragColor.rgb *= light;
        #ifdef TINTED
            fragLight = light;
        #endif
        #ifndef TEXTURED
            fragColor.rgb = shoulder(fragColor.rgb + emission);
        #endif
        #endif
        #endif
        }
        """;

    private const string FragmentSource = """
        in vec4 fragColor;
        in vec3 fragView;
        in vec2 fragUv;
        #ifdef TINTED
        in vec3 fragLight;
        #endif
        uniform sampler2D texture0;
        uniform vec3 emission;
        uniform vec2 fogParams;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
        #ifdef SKY
            finalColor = fragColor;
        #else
        #ifdef TEXTURED
            vec4 texel = texture(texture0, fragUv);
        #ifdef TINTED
            // A tint mask: the texel's own colour, lit, plus the surface's lit colour as much as its alpha says.
            vec3 color = texel.rgb * fragLight + texel.a * fragColor.rgb + emission;
            float alpha = fragColor.a;
        #else
            vec3 color = texel.rgb * fragColor.rgb + emission;
            float alpha = texel.a * fragColor.a;
        #endif
        #ifdef LIT
            color = shoulder(color);
        #endif
        #else
            vec3 color = fragColor.rgb;
            float alpha = fragColor.a;
        #endif
        #ifdef CLEAR
            finalColor = vec4(color, alpha);
        #else
            // Linear fog: fully visible before its start, pure haze from its end on.
            float squared = max(dot(fragView, fragView), 1e-8);
            float reciprocal = inversesqrt(squared);
            float visible = clamp(fogParams.x - squared * reciprocal * fogParams.y, 0.0, 1.0);
            float up = fragView.y * reciprocal;
            vec3 haze = mix(fogColor, sky(up), smoothstep(0.0, 0.08, up));
            finalColor = vec4(mix(haze, color, visible), alpha);
        #endif
        #endif
        }
        """;

    /// <summary>Functions both stages share.</summary>
    private const string CommonSource = """
        uniform vec3 skyTop;
        uniform vec3 skyBottom;
        // The sky's colour in a direction whose height over its length is up.
        vec3 sky(float up) { return mix(skyBottom, skyTop, smoothstep(0.0, 0.55, up)); }
        vec3 shoulder(vec3 color)
        {
            const float knee = KNEE;
            float brightest = max(color.r, max(color.g, color.b));
            // x / (1 + x) eases into white like 1 - exp(-x) does, for a division instead of an exponential.
            float over = max((brightest - knee) / (1.0 - knee), 0.0);
            return brightest > knee ? color * ((knee + (1.0 - knee) * over / (1.0 + over)) / brightest) : color;
        }
        """;

    /// <summary>
    /// What a surface is: lit by the sun (with no texture, a texture, or a tint mask: <see cref="Engine.Material.tintMask"/>),
    /// unlit (still fogged), or the sky itself.
    /// </summary>
    public enum Surface { Lit, LitTextured, LitTinted, Unlit, Sky }

    private static readonly string[] Defines =
        ["#define LIT\n", "#define LIT\n#define TEXTURED\n", "#define LIT\n#define TEXTURED\n#define TINTED\n", "#define TEXTURED\n", "#define SKY\n"];

    /// <summary>
    /// Each surface again without the fog, for meshes wholly nearer than the fog's start, where it would work out
    /// "fully visible" at every pixel: in play most of the pixels (the near walls and the street), and the fog's
    /// distance, haze and sky colour were some 5 % of a frame at 540 × 960.
    /// </summary>
    private const string ClearDefine = "#define CLEAR\n";

    private readonly Program[] programs = new Program[Defines.Length * 2];

    public LitShader()
    {
        string common = CommonSource.Replace("KNEE", Knee.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture));
        for (int i = 0; i < programs.Length; i++)
        {
            string head = "#version 330\n" + Defines[i % Defines.Length] + (i >= Defines.Length ? ClearDefine : "") + common;
            programs[i] = new Program(Raylib.LoadShaderFromMemory(head + VertexSource, head + FragmentSource));
        }
    }

    /// <summary>The program that draws <paramref name="surface"/>; <paramref name="clear"/>: nearer than the fog's start all over.</summary>
    public Shader For(Surface surface, bool clear = false) => programs[Index(surface, clear)].shader;

    private static int Index(Surface surface, bool clear) => (int)surface + (clear ? Defines.Length : 0);

    public void SetScene(Vector3 camera, Vector3 sunDir, Vector3 sun, Vector3 ambientLight, bool fog, Vector3 fogRgb, float fogStart,
        float fogEnd, Vector3 skyTopRgb, Vector3 skyBottomRgb)
    {
        // visible = x - distance * y: 1 at the fog's start, 0 at its end; without fog always 1.
        float span = MathF.Max(fogEnd - fogStart, 0.0001f);
        var fogLine = fog ? new Vector2(fogEnd / span, 1f / span) : new Vector2(1f, 0f);
        foreach (var p in programs) p.SetScene(camera, sunDir, sun, ambientLight, fogRgb, fogLine, skyTopRgb, skyBottomRgb);
    }

    public void SetSurface(Surface surface, bool clear, Vector4 color, Vector3 emissive, Vector4 uv) => programs[Index(surface, clear)].SetSurface(color, emissive, uv);

    /// <summary>Geometry from the immediate-mode batch is already in world space.</summary>
    public void SetIdentityModel(Surface surface) => programs[(int)surface].SetIdentityModel();

    public void Dispose()
    {
        foreach (var p in programs) Raylib.UnloadShader(p.shader);
    }

    /// <summary>One compiled variant and where its uniforms are.</summary>
    private sealed class Program
    {
        public readonly Shader shader;
        private readonly int baseColor, emission, uvTransform, model, sunDirection, sunColor, ambient, cameraPosition,
            fogColor, fogParams, skyTop, skyBottom;

        public Program(Shader shader)
        {
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException("The world shader did not compile on this OpenGL driver (GLSL 330 is needed).");
            this.shader = shader;
            baseColor = Location("baseColor");
            emission = Location("emission");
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

        public void SetScene(Vector3 camera, Vector3 sunDir, Vector3 sun, Vector3 ambientLight, Vector3 fogRgb, Vector2 fogLine,
            Vector3 skyTopRgb, Vector3 skyBottomRgb)
        {
            Set(cameraPosition, camera);
            Set(sunDirection, sunDir);
            Set(sunColor, sun);
            Set(ambient, ambientLight);
            Set(fogColor, fogRgb);
            Raylib.SetShaderValue(shader, fogParams, fogLine, ShaderUniformDataType.Vec2);
            Set(skyTop, skyTopRgb);
            Set(skyBottom, skyBottomRgb);
        }

        public void SetSurface(Vector4 color, Vector3 emissive, Vector4 uv)
        {
            Raylib.SetShaderValue(shader, baseColor, color, ShaderUniformDataType.Vec4);
            Set(emission, emissive);
            Raylib.SetShaderValue(shader, uvTransform, uv, ShaderUniformDataType.Vec4);
        }

        public void SetIdentityModel() => Raylib.SetShaderValueMatrix(shader, model, Matrix4x4.Identity);

        private void Set(int location, Vector3 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
    }
}
