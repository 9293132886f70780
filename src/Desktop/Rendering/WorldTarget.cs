using System.Numerics;
using Raylib_cs;

namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// The 3D view drawn off screen, at <see cref="RenderScale"/> of the view's size, then put on screen through
/// one anti-aliasing pass that also scales it up; the canvases are drawn after it at full resolution. The
/// pass is a fast approximate anti-aliasing filter: it finds the edges by their contrast in brightness and
/// blends along them, which smooths the stair steps of rings, ropes and roof lines; flat areas cost three reads. Multisampling would do
/// it better, but on a software rasteriser 4× multisampling cost 55–80 % more per frame in the render bench.
/// </summary>
internal sealed class WorldTarget : IDisposable
{
    private const string FilterSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            vec3 ne = texture(texture0, uv + vec2(0.5, -0.5) * texel).rgb;
            vec3 sw = texture(texture0, uv + vec2(-0.5, 0.5) * texel).rgb;
            float lm = luma(m), lne = luma(ne), lsw = luma(sw);
            // Flat areas, most of the picture, keep their pixel after three reads: the two diagonal
            // half-texel reads blend four pixels each, so an edge through the 3 × 3 block shows in one.
            if (abs(lne - lm) + abs(lsw - lm) < max(0.04, lm * 0.125)) { finalColor = vec4(m, 1.0); return; }
            vec3 nw = texture(texture0, uv + vec2(-0.5, -0.5) * texel).rgb;
            vec3 se = texture(texture0, uv + vec2(0.5, 0.5) * texel).rgb;
            float lnw = luma(nw), lse = luma(se);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), -8.0, 8.0) * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            vec3 b = 0.5 * a + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4(lb < lo || lb > hi ? a : b, 1.0);
        }
        """;

    private readonly Shader filter;
    private readonly int texelLocation;
    private RenderTexture2D target;

    public WorldTarget()
    {
        filter = Raylib.LoadShaderFromMemory(null, FilterSource);
        if (filter.Id == 0 || filter.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The anti-aliasing shader did not compile on this OpenGL driver (GLSL 330 is needed).");
        texelLocation = Raylib.GetShaderLocation(filter, "texel");
    }

    /// <summary>The off-screen view of <paramref name="view"/> at <paramref name="scale"/>, made anew when its size changes.</summary>
    public GameView Begin(GameView view, float scale)
    {
        int width = Math.Max(1, (int)MathF.Round(view.width * scale));
        int height = Math.Max(1, (int)MathF.Round(view.height * scale));
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        }
        Raylib.BeginTextureMode(target);
        return new GameView(0, 0, width, height);
    }

    /// <summary>Ends the off-screen drawing and puts the picture into <paramref name="view"/> through the filter.</summary>
    public void End(GameView view)
    {
        Raylib.EndTextureMode();
        var texture = target.Texture;
        Raylib.BeginShaderMode(filter);
        Raylib.SetShaderValue(filter, texelLocation, new Vector2(1f / texture.Width, 1f / texture.Height), ShaderUniformDataType.Vec2);
        // Render textures are stored bottom-up: a negative source height turns the picture the right way up.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(view.x, view.y, view.width, view.height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        Raylib.UnloadShader(filter);
    }
}
