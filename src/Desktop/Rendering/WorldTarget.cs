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
/// times as much for the same picture. Only the rows the canvases leave open are drawn, filtered and put on
/// screen (with a few rows more under the cover, so the filter's neighbours there are this frame's too).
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

    /// <summary>Rows drawn beyond the open ones: the filter reads one row further, a stretch's filtered read one more.</summary>
    private const int Margin = 2;

    /// <summary>
    /// The stretch below full scale: the texel alone, without the default shader's vertex and material colours,
    /// which cost their interpolation and products at every window pixel.
    /// </summary>
    private const string StretchSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0); }
        """;

    private readonly Shader filter, stretch;
    private RenderTexture2D scene, filtered;
    // Where the open rows go in the window, the same rows off screen (up from the bottom), and those drawn there.
    private Rectangle onScreen;
    private float sceneFrom, sceneTo;
    private int drawnFrom, drawnTo;

    public WorldTarget()
    {
        filter = Compile(FilterSource, "anti-aliasing");
        stretch = Compile(StretchSource, "stretching");
    }

    /// <summary>
    /// The off-screen view of <paramref name="view"/> at <paramref name="scale"/>, made anew when its size
    /// changes, cleared to <paramref name="clear"/>; drawing reaches only the rows <paramref name="from"/> to
    /// <paramref name="to"/> (view pixels up from its bottom) and the margin beyond them.
    /// </summary>
    public GameView Begin(GameView view, float scale, float from, float to, Raylib_cs.Color clear)
    {
        int width = Math.Max(1, (int)MathF.Round(view.width * scale));
        int height = Math.Max(1, (int)MathF.Round(view.height * scale));
        bool scaled = width != view.width || height != view.height;
        Fit(ref scene, width, height, TextureFilter.Point, withDepth: true);
        if (scaled) Fit(ref filtered, width, height, TextureFilter.Bilinear, withDepth: false);
        else Free(ref filtered);
        onScreen = new Rectangle(view.x, view.y + view.height - to, view.width, to - from);
        sceneFrom = from * height / view.height;
        sceneTo = to * height / view.height;
        Raylib.BeginTextureMode(scene);
        // Cleared whole: a software driver clears a whole target in its tiles for next to nothing, but only
        // part of it by drawing a quad over the part.
        Raylib.ClearBackground(clear);
        // Off screen, rows count up from the bottom as in the view.
        drawnFrom = Math.Max(0, (int)MathF.Floor(sceneFrom) - Margin);
        drawnTo = Math.Min(height, (int)MathF.Ceiling(sceneTo) + Margin);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, drawnFrom, width, drawnTo - drawnFrom);
        return new GameView(0, 0, width, height);
    }

    /// <summary>Ends the off-screen drawing and puts the open rows into the view through the filter.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
        if (filtered.Id == 0)
        {
            Filter(sceneFrom, sceneTo, onScreen);
            return;
        }
        Raylib.BeginTextureMode(filtered);
        // The margin's rows too, which the stretch below reads at the open rows' edges. Drawing into a render
        // texture, y runs down from its top row.
        Filter(drawnFrom, drawnTo, new Rectangle(0, filtered.Texture.Height - drawnTo, filtered.Texture.Width, drawnTo - drawnFrom));
        Raylib.EndTextureMode();
        Opaque(stretch, filtered.Texture, sceneFrom, sceneTo, onScreen);
    }

    private void Filter(float from, float to, Rectangle into) => Opaque(filter, scene.Texture, from, to, into);

    /// <summary>
    /// Both passes write every pixel opaque, so blending would only read back what is replaced; a software
    /// rasteriser pays for that read and the blend at every pixel.
    /// </summary>
    private static void Opaque(Shader shader, Texture2D texture, float from, float to, Rectangle into)
    {
        Raylib.BeginShaderMode(shader);
        Rlgl.DisableColorBlend();
        Put(texture, from, to, into);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    private static Shader Compile(string fragment, string what)
    {
        var shader = Raylib.LoadShaderFromMemory(null, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {what} shader did not compile on this OpenGL driver (GLSL 330 is needed).");
        return shader;
    }

    /// <summary>
    /// Rows <paramref name="from"/> to <paramref name="to"/> of <paramref name="texture"/> into <paramref name="into"/>.
    /// Render textures are stored bottom-up: a negative source height turns the picture the right way up.
    /// </summary>
    private static void Put(Texture2D texture, float from, float to, Rectangle into)
        => Raylib.DrawTexturePro(texture, new Rectangle(0, from, texture.Width, -(to - from)), into, Vector2.Zero, 0f, Raylib_cs.Color.White);

    private static void Fit(ref RenderTexture2D target, int width, int height, TextureFilter filter, bool withDepth)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return;
        Free(ref target);
        target = withDepth ? Raylib.LoadRenderTexture(width, height) : ColourOnly(width, height);
        Raylib.SetTextureFilter(target.Texture, filter);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
    }

    /// <summary>
    /// A target without a depth buffer, for 2D passes: on a software rasteriser a view-filling pass took 2.3–2.5
    /// times as long into a target with one attached, the depth test off all the same (Mesa's llvmpipe, 1080 × 1920).
    /// </summary>
    private static unsafe RenderTexture2D ColourOnly(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        uint texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (Rlgl.FramebufferComplete(framebuffer)) return target;
        // Every OpenGL 3.3 driver must render to this format; should one still refuse, the usual target only costs time.
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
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
        Raylib.UnloadShader(stretch);
    }
}
