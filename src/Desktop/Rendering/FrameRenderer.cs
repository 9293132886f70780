using Raylib_cs;
using TetherGlide.Engine;
using RlColor = Raylib_cs.Color;

namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// One frame's picture: dark bars around the game view, the world with its sky (off screen at the render
/// scale, then through the anti-aliasing pass into the view: <see cref="WorldTarget"/>), then the canvases.
/// Owns the GPU caches and the fonts; create it after the window is open, on the window's thread.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private static readonly RlColor BarColor = new(18, 20, 26, 255);

    private readonly GpuMeshes meshes = new();
    private readonly GpuTextures textures = new();
    private readonly FontSet fonts;
    private readonly WorldRenderer world;
    private readonly CanvasRenderer canvases;
    private readonly WorldTarget target = new();
    private readonly RenderScale scale;
    private long lastFrameAt;
    private bool worldDrawn;
    private bool fontsComplete;

    /// <param name="fonts">The baked faces; their atlases go to the GPU as they are drawn with (the rest after the first frame), and are freed with the renderer.</param>
    /// <param name="renderScale">The 3D view's fixed share of the view's size, or null for automatic.</param>
    public FrameRenderer(FontSet fonts, float? renderScale = null)
    {
        scale = new RenderScale(renderScale);
        this.fonts = fonts;
        world = new WorldRenderer(meshes, textures, fonts);
        canvases = new CanvasRenderer(textures, fonts);
    }

    /// <summary>The world's draw calls this frame; none when the canvases covered it.</summary>
    public int drawCalls => worldDrawn ? world.drawCalls : 0;
    public float renderScale => scale.value;

    public void Draw(Runtime engine, GameView view, int framebufferWidth, int framebufferHeight)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        scale.FrameTook(lastFrameAt != 0 ? System.Diagnostics.Stopwatch.GetElapsedTime(lastFrameAt, now).TotalMilliseconds : 0, (long)view.width * view.height);
        lastFrameAt = now;
        bool timed = scale.timing;
        // The bars beside a view narrower than the window; a view that fills it covers every pixel.
        if (view.width < framebufferWidth || view.height < framebufferHeight) Raylib.ClearBackground(BarColor);
        canvases.Collect(engine, view);
        // What opaque canvases hide (a banner; the whole view under the loading curtain while the scene
        // reloads) would only be painted over: the world is drawn only in the rows left open.
        var (from, to) = canvases.OpenRows();
        worldDrawn = to > from;
        if (worldDrawn)
        {
            var scaled = target.Begin(view, scale.value, from, to, BarColor);
            world.Draw(engine, scaled, scaled.width, scaled.height);
            target.End();
        }
        canvases.Draw();
        if (timed)
        {
            // The automatic scale's first frames: the frame's whole cost, its rasterising included.
            GlFlush.Finish();
            scale.RenderTook(System.Diagnostics.Stopwatch.GetElapsedTime(now).TotalMilliseconds);
        }
    }

    /// <summary>
    /// After a scene load: uploads the meshes and textures of every object in the scene, shown or waiting in a
    /// pool, that are not on the GPU yet, so none is uploaded (and allocated for) the first time it comes into
    /// view during play; what the last scene left unused is freed at the next <see cref="FrameShown"/>. The
    /// load's frame is still being drawn meanwhile: nothing it may draw with is rewritten or freed here.
    /// </summary>
    public void SceneLoaded(Runtime engine)
    {
        meshes.SceneLoaded();
        textures.SceneLoaded();
        var roots = engine.Roots;
        for (int i = 0; i < roots.Count; i++) Upload(roots[i].transform);
    }

    /// <summary>One step of work the first frame would do, for time spent waiting before it; false when there is none left.</summary>
    public bool PrepareStep() => fonts.UploadNext();

    /// <summary>After the frame has been put on screen: frees the GPU copies the last scene load retired; after the first, uploads the faces it did not draw with.</summary>
    public void FrameShown()
    {
        meshes.FreeRetired();
        textures.FreeRetired();
        if (fontsComplete) return;
        fonts.UploadRest();
        fontsComplete = true;
    }

    private void Upload(Engine.Transform t)
    {
        var components = t.gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer r:
                    if (r.mesh != null) meshes.Prepare(r.mesh);
                    if (r.sharedMaterial?.mainTexture is { } texture) textures.Prepare(texture);
                    break;
                case SpriteRenderer s when s.sprite != null: textures.Prepare(s.sprite.texture); break;
                case UiImage image when image.sprite != null: textures.Prepare(image.sprite.texture); break;
                case UiRawImage raw when raw.texture != null: textures.Prepare(raw.texture); break;
            }
        }
        for (int i = 0; i < t.childCount; i++) Upload(t.GetChild(i));
    }

    public void Dispose()
    {
        world.Dispose();
        target.Dispose();
        fonts.Dispose();
        textures.Dispose();
        meshes.Dispose();
    }
}
