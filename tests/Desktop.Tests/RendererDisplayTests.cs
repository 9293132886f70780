using System.Numerics;
using Raylib_cs;
using TetherGlide.Desktop.Rendering;
using TetherGlide.Engine;
using EngineColor = TetherGlide.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace TetherGlide.Desktop.Tests;

/// <summary>
/// Renders a small fixture scene in a real window and reads the pixels back. Raylib opens one window per
/// process, so every check on the picture lives in this one test.
/// </summary>
[Collection(ProcessWide.Name)]
public class RendererDisplayTests
{
    private const int Width = 270, Height = 480;
    private static readonly EngineColor Sky = new(0.1f, 0.1f, 0.35f);
    private static readonly EngineColor Fog = new(0.95f, 0.55f, 0.1f);
    private static readonly EngineColor Red = new(0.9f, 0.1f, 0.1f);
    private static readonly EngineColor Green = new(0.1f, 0.8f, 0.2f);
    private static readonly EngineColor Cyan = new(0f, 0.8f, 0.9f);
    private static readonly EngineColor Magenta = new(1f, 0f, 1f);

    private static readonly EngineColor Pale = new(0.79f, 0.81f, 0.85f);

    private sealed record Fixture(Camera camera, Vector3 right, Vector3 left, Vector3 far, Vector3 farHigh, Vector3 pale, Vector3 lineMiddle,
        Vector3 tinted, Vector3 painted, SceneObject canvas);

    // A tint mask's texel (rgb 0.2, 0.1, 0; half the surface colour) under a colour, and the texel it paints.
    private static readonly Color32 Mask = new(51, 26, 0, 128);
    private static readonly EngineColor Tint = new(0.6f, 0.8f, 0.4f);
    private static readonly EngineColor Painted = new(0.2f + 0.6f * 128 / 255f, 0.1f + 0.8f * 128 / 255f, 0.4f * 128 / 255f);

    [DisplayFact]
    public void FixtureScene_PutsPlusXOnTheRight_FogsTheFarObject_AndMapsTheCanvas()
    {
        DisplayServer.Ensure();
        Assert.True(DesktopWindow.TryOpen(Width, Height, "Renderer test", false, out var error), error);
        try
        {
            using var renderer = new FrameRenderer(FontSet.Bake());
            var engine = new Runtime();
            var view = GameView.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Screen.width = view.width;
            Screen.height = view.height;
            var fixture = Build();
            var image = Render(engine, renderer, view);
            try
            {
                int cx = Screen.width / 2;
                var right = Pixel(image, fixture.camera.WorldToScreenPoint(fixture.right));
                var left = Pixel(image, fixture.camera.WorldToScreenPoint(fixture.left));
                Assert.True(fixture.camera.WorldToScreenPoint(fixture.right).X > cx + 20, "+x projects right of centre");
                AssertColor(Red, right, 0.06f, "the unlit red box at +x, drawn where the camera maths puts it");
                AssertColor(Green, left, 0.06f, "the near green box at -x, unfogged");
                Assert.True(CountColor(image, Red, 0, cx - 2) == 0, "no red on the left half");
                Assert.True(CountColor(image, Red, cx + 2, Width) > 50, "red on the right half");

                var far = Pixel(image, fixture.camera.WorldToScreenPoint(fixture.far));
                AssertColor(Fog, far, 0.04f, "the far box beyond the fog's end takes the fog colour at the horizon");
                var farHigh = Pixel(image, fixture.camera.WorldToScreenPoint(fixture.farHigh));
                AssertColor(Sky, farHigh, 0.04f, "above the horizon the fog takes the sky's colour, so the two meet without an edge");

                // Sun and ambient add up to about 1.3 on its face: without the shoulder it would clip to white.
                var pale = Pixel(image, fixture.camera.WorldToScreenPoint(fixture.pale));
                string paleRgb = $"RGB({pale.R}, {pale.G}, {pale.B})";
                Assert.True(Math.Max(pale.R, Math.Max(pale.G, pale.B)) < 248, $"a brightly lit pale box is not clipped to white: {paleRgb}");
                Assert.True(pale.B > pale.G && pale.G > pale.R && pale.R > Pale.r * 255, $"it is brighter than its colour and keeps its hue: {paleRgb}");
                var sky = Pixel(image, new Vector3(5, Height - 5, 0));
                AssertColor(Sky, sky, 0.05f, "the sky behind everything");

                // A tint mask under a colour draws as the texture that colour paints (opaque, though the mask's
                // alpha is a half), not as the mask multiplied by the colour.
                var tinted = Pixel(image, fixture.camera.WorldToScreenPoint(fixture.tinted));
                var painted = Pixel(image, fixture.camera.WorldToScreenPoint(fixture.painted));
                AssertColor(new EngineColor(painted.R / 255f, painted.G / 255f, painted.B / 255f), tinted, 2.5f / 255f,
                    "the tint-masked box, lit like the box with the painted texture");
                Assert.True(Math.Abs(painted.R - painted.G) < 20 && painted.R > 2 * painted.B, $"the painted box is lit olive: RGB({painted.R}, {painted.G}, {painted.B})");

                var line = Pixel(image, fixture.camera.WorldToScreenPoint(fixture.lineMiddle));
                AssertColor(Cyan, line, 0.08f, "the line renderer's strip");

                // The canvas spans the whole portrait view: canvas (100..300, 100..300) is the bottom-left corner.
                float s = view.width / Canvas.ReferenceWidth;
                var panel = Pixel(image, new Vector3(200 * s, 200 * s, 0));
                AssertColor(new EngineColor(1f, 1f, 1f), panel, 0.02f, "the canvas image at its mapped place");
                Assert.True(renderer.drawCalls > 0, "the world was drawn");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }

            // A curtain over the whole view hides the world, which is then not drawn at all, and the images under
            // it (skipped too); a see-through one hides neither.
            float scale = view.width / Canvas.ReferenceWidth;
            var underPanel = new Vector3(200 * scale, 200 * scale, 0);
            var curtain = Curtain(fixture.canvas, Sky);
            var covered = Render(engine, renderer, view);
            try
            {
                Assert.Equal(0, renderer.drawCalls);
                AssertColor(Sky, Pixel(covered, fixture.camera.WorldToScreenPoint(fixture.right)), 0.02f, "the curtain where the red box is");
                AssertColor(Sky, Pixel(covered, underPanel), 0.02f, "the curtain where the white panel is");
            }
            finally
            {
                Raylib.UnloadImage(covered);
            }
            curtain.color = Sky.WithAlpha(0.5f);
            var seeThrough = Render(engine, renderer, view);
            try
            {
                Assert.True(renderer.drawCalls > 0, "the world under a see-through curtain is drawn");
                Assert.False(Near(Sky, Pixel(seeThrough, fixture.camera.WorldToScreenPoint(fixture.right)), 0.06f), "the red box shows through");
                AssertColor(EngineColor.Lerp(EngineColor.white, Sky, 0.5f), Pixel(seeThrough, underPanel), 0.04f, "the white panel shows through");
            }
            finally
            {
                Raylib.UnloadImage(seeThrough);
            }

            // Opaque strips across the whole width at the bottom and the top (a banner, a bar) leave the world
            // drawn only in the rows between them, and those are as they were without the strips, up to the
            // strips' edges (where the anti-aliasing reads its neighbours), at full scale and below it.
            curtain.gameObject.SetActive(false);
            SceneObject[] strips = [Strip(fixture.canvas, 0f, 0.3f), Strip(fixture.canvas, 0.8f, 1f)];
            using var halfScale = new FrameRenderer(FontSet.Bake(), 0.5f);
            foreach (var drawer in new[] { renderer, halfScale })
            {
                foreach (var strip in strips) strip.SetActive(false);
                var open = Render(engine, drawer, view);
                // A frame from elsewhere first, so rows left undrawn would hold another picture.
                var at = fixture.camera.transform.position;
                fixture.camera.transform.position = at + new Vector3(0.7f, 0.4f, 0f);
                Raylib.UnloadImage(Render(engine, drawer, view));
                fixture.camera.transform.position = at;
                foreach (var strip in strips) strip.SetActive(true);
                var banded = Render(engine, drawer, view);
                try
                {
                    int first = (int)MathF.Ceiling(0.3f * view.height), last = (int)MathF.Floor(0.8f * view.height) - 1;
                    int differing = 0;
                    for (int y = first; y <= last; y++)
                        for (int x = 0; x < view.width; x++)
                            if (!Near(Pixel(open, new Vector3(x, y, 0)), Pixel(banded, new Vector3(x, y, 0)))) differing++;
                    Assert.True(differing == 0, $"{differing} pixels between the strips changed at render scale {drawer.renderScale}");
                    Assert.True(drawer.drawCalls > 0, "the world between the strips is drawn");
                    AssertColor(EngineColor.black, Pixel(banded, new Vector3(5, first - 1, 0)), 0.02f, "the bottom strip");
                    AssertColor(EngineColor.black, Pixel(banded, new Vector3(5, last + 1, 0)), 0.02f, "the top strip");
                }
                finally
                {
                    Raylib.UnloadImage(open);
                    Raylib.UnloadImage(banded);
                }
            }

            // A round image with a radial fill (the revive page's countdown) keeps to its circle: nearly a whole
            // turn covers the circle's diagonals but leaves its square's corners to what is under it.
            foreach (var strip in strips) strip.SetActive(false);
            var (dialCentre, dialHalf) = Dial(fixture.canvas, scale);
            var dialled = Render(engine, renderer, view);
            try
            {
                var inside = Pixel(dialled, dialCentre + new Vector3(0.5f, 0.5f, 0f) * dialHalf);
                AssertColor(Magenta, inside, 0.02f, "the filled dial inside its circle");
                var corner = Pixel(dialled, dialCentre + new Vector3(0.9f, 0.9f, 0f) * dialHalf);
                Assert.False(Near(Magenta, corner, 0.1f), $"the dial's square corner, outside its circle, is not filled: RGB({corner.R}, {corner.G}, {corner.B})");
            }
            finally
            {
                Raylib.UnloadImage(dialled);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static bool Near(RlColor a, RlColor b)
        => Math.Abs(a.R - b.R) <= 1 && Math.Abs(a.G - b.G) <= 1 && Math.Abs(a.B - b.B) <= 1;

    /// <summary>A black image across the canvas's whole width, from <paramref name="bottom"/> to <paramref name="top"/> of its height.</summary>
    private static SceneObject Strip(SceneObject canvas, float bottom, float top)
    {
        var strip = new SceneObject("Strip", canvas);
        var rect = UiRect.Of(strip);
        rect.anchorMin = new Vector2(0f, bottom);
        rect.anchorMax = new Vector2(1f, top);
        rect.sizeDelta = Vector2.Zero;
        strip.AddComponent<UiImage>().color = EngineColor.black;
        return strip;
    }

    private static Fixture Build()
    {
        RenderSettings.fog = true;
        RenderSettings.fogColor = Fog;
        RenderSettings.fogStartDistance = 20f;
        RenderSettings.fogEndDistance = 60f;
        RenderSettings.skyTopColor = Sky;
        RenderSettings.skyBottomColor = Sky;

        var cameraObject = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(50, 30, 0);
        sun.intensity = 1.6f;

        var right = new Vector3(2.5f, 0f, 12f);
        Box("Right", right, Red, unlit: true);
        var left = new Vector3(-2.5f, -1.5f, 10f);
        Box("Left", left, Green, unlit: true);
        // Lit, so only the fog can give it the fog's colour; the camera is level, so its centre is on the horizon.
        var far = new Vector3(0f, 0f, 150f);
        Box("Far", far, Green, unlit: false).transform.localScale = new Vector3(30, 30, 1);
        var pale = new Vector3(0f, -4f, 12f);
        Box("Pale", pale, Pale, unlit: false);
        var tinted = new Vector3(-1.6f, -2.2f, 12f);
        var mask = Box("Tinted", tinted, Tint, unlit: false).GetComponent<MeshRenderer>()!.sharedMaterial!;
        mask.mainTexture = Uniform(Mask);
        mask.tintMask = true;
        var painted = new Vector3(1.6f, -2.2f, 12f);
        Box("Painted", painted, EngineColor.white, unlit: false).GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture = Uniform(Painted);

        var lineObject = new SceneObject("Line");
        var line = lineObject.AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.SetPosition(0, new Vector3(-3f, 3f, 14f));
        line.SetPosition(1, new Vector3(3f, 3f, 14f));
        line.startWidth = line.endWidth = 0.6f;
        line.color = Cyan;

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        CanvasImage(canvas, "Panel", new Vector2(100, 100), new Vector2(200, 200)).color = EngineColor.white;

        return new Fixture(camera, right, left, far, far + new Vector3(0f, 13f, 0f), pale, new Vector3(0.5f, 3f, 14f), tinted, painted, canvas);
    }

    private static Engine.Texture2D Uniform(Color32 texel)
    {
        var texture = new Engine.Texture2D(4, 4, "Uniform");
        texture.Fill(texel);
        return texture;
    }

    /// <summary>An image whose bottom-left corner is <paramref name="position"/> canvas units from the canvas's.</summary>
    private static UiImage CanvasImage(SceneObject canvas, string name, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, canvas);
        var rect = UiRect.Of(obj);
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return obj.AddComponent<UiImage>();
    }

    /// <summary>A circle (400 canvas units across) filled 99 % round from its bottom; its centre and half size in view pixels.</summary>
    private static (Vector3 centre, float half) Dial(SceneObject canvas, float pixelsPerUnit)
    {
        var corner = new Vector2(400, 1000);
        const float half = 200;
        var image = CanvasImage(canvas, "Dial", corner, new Vector2(2 * half, 2 * half));
        image.color = Magenta;
        image.rounded = half;
        image.fillMethod = FillMethod.Radial360;
        image.fillAmount = 0.99f;
        return (new Vector3(corner + new Vector2(half, half), 0) * pixelsPerUnit, half * pixelsPerUnit);
    }

    /// <summary>A plain image stretched over the whole canvas.</summary>
    private static UiImage Curtain(SceneObject canvas, EngineColor color)
    {
        var curtain = new SceneObject("Curtain", canvas);
        var rect = UiRect.Of(curtain);
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        var image = curtain.AddComponent<UiImage>();
        image.color = color;
        return image;
    }

    private static SceneObject Box(string name, Vector3 position, EngineColor color, bool unlit)
    {
        var obj = new SceneObject(name);
        obj.transform.position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = Engine.Mesh.Box();
        r.sharedMaterial = new Engine.Material(color) { unlit = unlit };
        return obj;
    }

    private static Image Render(Runtime engine, FrameRenderer renderer, GameView view)
    {
        engine.Render = () => renderer.Draw(engine, view, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Image image = default;
        // Two frames: the first one uploads meshes and textures on the way.
        for (int frame = 0; frame < 2; frame++)
        {
            Raylib.BeginDrawing();
            engine.Frame(1f / 60f);
            if (frame == 1)
            {
                Rlgl.DrawRenderBatchActive();
                image = Raylib.LoadImageFromScreen();
            }
            Raylib.EndDrawing();
        }
        Assert.Equal(Width, image.Width);
        Assert.Equal(Height, image.Height);
        return image;
    }

    /// <summary>The pixel at an engine screen point (origin bottom-left); the image's rows run top-down.</summary>
    private static RlColor Pixel(Image image, Vector3 screen)
    {
        int x = Math.Clamp((int)screen.X, 0, image.Width - 1);
        int y = Math.Clamp(image.Height - 1 - (int)screen.Y, 0, image.Height - 1);
        return Raylib.GetImageColor(image, x, y);
    }

    private static int CountColor(Image image, EngineColor color, int x0, int x1)
    {
        int count = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = x0; x < x1; x++)
                if (Near(color, Raylib.GetImageColor(image, x, y), 0.06f)) count++;
        return count;
    }

    private static bool Near(EngineColor expected, RlColor actual, float tolerance)
        => MathF.Abs(expected.r - actual.R / 255f) <= tolerance && MathF.Abs(expected.g - actual.G / 255f) <= tolerance
           && MathF.Abs(expected.b - actual.B / 255f) <= tolerance;

    private static void AssertColor(EngineColor expected, RlColor actual, float tolerance, string what)
        => Assert.True(Near(expected, actual, tolerance), $"{what}: expected {expected}, got RGB({actual.R}, {actual.G}, {actual.B})");
}
