using System.Numerics;
using Raylib_cs;

namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// The 3D view drawn off screen, at <see cref="RenderScale"/> of the view's size, then put on screen through
/// one anti-aliasing pass; the canvases are drawn after it at full resolution. The pass finds edges by their
/// contrast in brightness among a pixel and its four neighbours and blends the pixel towards the neighbour
/// across the edge, by how far it stands out from them: that softens the stair steps of rings, ropes and roof
/// lines. It reads whole texels (no filtering) and flat areas, most of the picture, stop after those five
/// reads. It replaced a fuller filter (nine filtered reads on an edge, three on flat areas) that cost some
/// 30 % of a frame on a software rasteriser, where this one costs about a third of that; 4× multisampling
/// cost 55–80 % more per frame. Below full scale the filter runs at the smaller size into a second target,
/// which one filtered draw then stretches over the view: filtering every window pixel would cost up to four
/// times as much for the same picture.
/// </summary>
internal sealed class WorldTarget : IDisposable
{
    private const string FilterSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = clamp(ivec2(fragTexCoord * vec2(size)), ivec2(1), size - 2);
            vec3 m = texelFetch(texture0, p, 0).rgb;
            vec3 n = texelFetch(texture0, p + ivec2(0, 1), 0).rgb;
            vec3 s = texelFetch(texture0, p - ivec2(0, 1), 0).rgb;
            vec3 e = texelFetch(texture0, p + ivec2(1, 0), 0).rgb;
            vec3 w = texelFetch(texture0, p - ivec2(1, 0), 0).rgb;
            float lm = luma(m), ln = luma(n), ls = luma(s), le = luma(e), lw = luma(w);
            float lo = min(lm, min(min(ln, ls), min(le, lw)));
            float hi = max(lm, max(max(ln, ls), max(le, lw)));
            float range = hi - lo;
            if (range < max(0.05, hi * 0.15)) { finalColor = vec4(m, 1.0); return; }
            // The edge runs across the axis whose neighbours differ more from the centre.
            bool vertical = abs(ln + ls - 2.0 * lm) >= abs(le + lw - 2.0 * lm);
            vec3 a = vertical ? n : e, b = vertical ? s : w;
            float la = vertical ? ln : le, lb = vertical ? ls : lw;
            vec3 across = abs(la - lm) >= abs(lb - lm) ? a : b;
            float stands = clamp(abs((ln + ls + le + lw) * 0.25 - lm) / range, 0.0, 1.0);
            finalColor = vec4(mix(m, across, 0.5 * smoothstep(0.0, 1.0, stands)), 1.0);
        }
        """;

    private readonly Shader filter;
    private RenderTexture2D scene, filtered;

    public WorldTarget()
    {
        filter = Raylib.LoadShaderFromMemory(null, FilterSource);
        if (filter.Id == 0 || filter.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The anti-aliasing shader did not compile on this OpenGL driver (GLSL 330 is needed).");
    }

    /// <summary>The off-screen view of <paramref name="view"/> at <paramref name="scale"/>, made anew when its size changes.</summary>
    public GameView Begin(GameView view, float scale)
    {
        int width = Math.Max(1, (int)MathF.Round(view.width * scale));
        int height = Math.Max(1, (int)MathF.Round(view.height * scale));
        bool scaled = width != view.width || height != view.height;
        Fit(ref scene, width, height, TextureFilter.Point);
        if (scaled) Fit(ref filtered, width, height, TextureFilter.Bilinear);
        else Free(ref filtered);
        Raylib.BeginTextureMode(scene);
        return new GameView(0, 0, width, height);
    }

    /// <summary>Ends the off-screen drawing and puts the picture into <paramref name="view"/> through the filter.</summary>
    public void End(GameView view)
    {
        Raylib.EndTextureMode();
        if (filtered.Id == 0)
        {
            Filter(view);
            return;
        }
        Raylib.BeginTextureMode(filtered);
        Filter(new GameView(0, 0, filtered.Texture.Width, filtered.Texture.Height));
        Raylib.EndTextureMode();
        Put(filtered.Texture, view);
    }

    private void Filter(GameView into)
    {
        Raylib.BeginShaderMode(filter);
        Put(scene.Texture, into);
        Raylib.EndShaderMode();
    }

    /// <summary>Render textures are stored bottom-up: a negative source height turns the picture the right way up.</summary>
    private static void Put(Texture2D texture, GameView into)
        => Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(into.x, into.y, into.width, into.height), Vector2.Zero, 0f, Raylib_cs.Color.White);

    private static void Fit(ref RenderTexture2D target, int width, int height, TextureFilter filter)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return;
        Free(ref target);
        target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, filter);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
    }

    private static void Free(ref RenderTexture2D target)
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }

    public void Dispose()
    {
        Free(ref scene);
        Free(ref filtered);
        Raylib.UnloadShader(filter);
    }
}
