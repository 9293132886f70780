using System.Numerics;
using Raylib_cs;

namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// The one world shader: Lambert light from the sun plus ambient, vertex colour × texture × material
/// colour, emission added on top, then linear fog towards the fog colour by distance from the camera.
/// Unlit surfaces (lines, sprites, particles, text) skip the light but not the fog.
/// </summary>
internal sealed class LitShader : IDisposable
{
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
        out vec3 fragWorld;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragWorld;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragUv) * fragColor * baseColor;
            vec3 color = albedo.rgb;
            if (unlit < 0.5)
            {
                float diffuse = max(dot(normalize(fragNormal), -sunDirection), 0.0);
                color *= ambient + sunColor * diffuse;
            }
            color += emission;
            if (fogParams.z > 0.5)
            {
                float d = distance(fragWorld, cameraPosition);
                float visible = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
                color = mix(fogColor, color, visible);
            }
            finalColor = vec4(color, albedo.a);
        }
        """;

    public readonly Shader shader;
    private readonly int baseColor, emission, unlit, uvTransform, model, sunDirection, sunColor, ambient, cameraPosition, fogColor, fogParams;

    public LitShader()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The world shader did not compile on this OpenGL driver (GLSL 330 is needed).");
        baseColor = Location("baseColor");
        emission = Location("emission");
        unlit = Location("unlit");
        uvTransform = Location("uvTransform");
        model = Location("matModel");
        sunDirection = Location("sunDirection");
        sunColor = Location("sunColor");
        ambient = Location("ambient");
        cameraPosition = Location("cameraPosition");
        fogColor = Location("fogColor");
        fogParams = Location("fogParams");
    }

    private int Location(string name) => Raylib.GetShaderLocation(shader, name);

    public void SetScene(Vector3 camera, Vector3 sunDir, Vector3 sun, Vector3 ambientLight, bool fog, Vector3 fogRgb, float fogStart, float fogEnd)
    {
        Set(cameraPosition, camera);
        Set(sunDirection, sunDir);
        Set(sunColor, sun);
        Set(ambient, ambientLight);
        Set(fogColor, fogRgb);
        Set(fogParams, new Vector3(fogStart, fogEnd, fog ? 1 : 0));
    }

    public void SetSurface(Vector4 color, Vector3 emissive, bool isUnlit, Vector4 uv)
    {
        Raylib.SetShaderValue(shader, baseColor, color, ShaderUniformDataType.Vec4);
        Set(emission, emissive);
        Raylib.SetShaderValue(shader, unlit, isUnlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, uvTransform, uv, ShaderUniformDataType.Vec4);
    }

    /// <summary>Geometry from the immediate-mode batch is already in world space.</summary>
    public void SetIdentityModel() => Raylib.SetShaderValueMatrix(shader, model, Matrix4x4.Identity);

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(shader);
}
