using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Scene;

/// <summary>
/// Builds the game's one scene. For now: the street the game will be played in, lit and fogged, with the
/// camera behind and above its start and the title on a canvas.
/// </summary>
public static class GameScene
{
    private const float StreetHalfWidth = 10f;
    private const float StreetLength = 420f;

    private static readonly Color[] Walls =
    [
        Color.Hex(0xF28C7C), Color.Hex(0xF2C57C), Color.Hex(0x7CCFB0),
        Color.Hex(0x7CB6F2), Color.Hex(0xB59CF2), Color.Hex(0xF4EBD9),
    ];

    public static void Build()
    {
        BuildAtmosphere();
        BuildCamera();
        BuildSun();
        BuildGround();
        BuildBuildings();
        BuildHooks();
        BuildTitle();
    }

    private static void BuildAtmosphere()
    {
        var haze = Color.Hex(0xC8E2F6);
        RenderSettings.fog = true;
        RenderSettings.fogColor = haze;
        RenderSettings.fogStartDistance = 60f;
        RenderSettings.fogEndDistance = 260f;
        RenderSettings.skyTopColor = Color.Hex(0x6FA8EC);
        RenderSettings.skyBottomColor = haze;
        RenderSettings.ambientLight = new Color(0.52f, 0.56f, 0.64f);
    }

    private static void BuildCamera()
    {
        var rig = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        rig.transform.position = new Vector3(0f, 12f, -12f);
        rig.transform.eulerAngles = new Vector3(10f, 0f, 0f);
        var camera = rig.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 400f;
    }

    private static void BuildSun()
    {
        var sun = new SceneObject("Sun");
        // From high on the right and a little behind: street-facing walls on the left catch the light.
        sun.transform.eulerAngles = new Vector3(52f, -38f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.95f, 0.86f);
        light.intensity = 0.75f;
    }

    private static void BuildGround()
    {
        var ground = Shape("Street", Mesh.Plane(), new Material(Color.white, "Street") { mainTexture = StreetTexture() });
        // The plane is 10 × 10: 80 wide, the street's length long; the texture repeats every 10 along it.
        ground.transform.position = new Vector3(0f, 0f, StreetLength * 0.5f - 20f);
        ground.transform.localScale = new Vector3(8f, 1f, StreetLength / 10f);
        ground.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTextureScale = new Vector2(1f, StreetLength / 10f);

    }

    private static void BuildBuildings()
    {
        var facades = new Material[Walls.Length];
        for (int i = 0; i < Walls.Length; i++) facades[i] = new Material(Color.white, $"Facade {i}") { mainTexture = WindowTexture(Walls[i]) };

        // Fixed numbers rather than the game's random source: the placeholder looks the same every run.
        float[] heights = [34, 52, 41, 66, 38, 58, 47, 72, 36, 61, 44, 55];
        float[] widths = [14, 12, 16, 13, 15, 12, 14, 16, 13, 15, 12, 14];
        for (int side = -1; side <= 1; side += 2)
        {
            float z = side < 0 ? 0f : 12f;
            for (int i = 0; i < heights.Length; i++)
            {
                int k = (i + (side > 0 ? 5 : 0)) % heights.Length;
                float width = widths[k], height = heights[k], depth = 18f + (k % 3) * 4f;
                var facade = facades[(i * 2 + (side > 0 ? 1 : 0)) % facades.Length];
                var building = Shape($"Building {(side < 0 ? "L" : "R")}{i}", Mesh.Box(), new Material(facade)
                {
                    // One window every 4 units across the front and up the wall.
                    mainTextureScale = new Vector2(MathF.Round(width / 4f), MathF.Round(height / 4f)),
                });
                building.transform.position = new Vector3(side * (StreetHalfWidth + 2f + depth * 0.5f), height * 0.5f, z + width * 0.5f);
                building.transform.localScale = new Vector3(depth, height, width);
                z += width + 2f + (k % 4) * 1.5f;
            }
        }
    }

    private static void BuildHooks()
    {
        var metal = new Material(Color.Hex(0x59627A), "Metal");
        var hookColor = new Material(Color.Hex(0xFFB627), "Hook") { emissionColor = new Color(0.25f, 0.15f, 0f) };
        var ringColor = new Material(Color.Hex(0xFFD23F), "Ring") { emissionColor = new Color(0.55f, 0.42f, 0.05f) };
        for (int i = 0; i < 5; i++)
        {
            int side = i % 2 == 0 ? -1 : 1;
            float z = 30f + i * 32f, height = 19f;
            var arm = Shape($"Arm {i}", Mesh.Cylinder(), metal);
            // A cylinder is 2 long along y; laid along x it reaches from the wall to over the street's middle.
            arm.transform.position = new Vector3(side * (StreetHalfWidth + 2f) * 0.5f, height, z);
            arm.transform.eulerAngles = new Vector3(0f, 0f, 90f);
            arm.transform.localScale = new Vector3(0.7f, (StreetHalfWidth + 2f) * 0.5f, 0.7f);

            var drop = Shape($"Hook Chain {i}", Mesh.Cylinder(), metal);
            drop.transform.position = new Vector3(0f, height - 0.8f, z);
            drop.transform.localScale = new Vector3(0.2f, 0.6f, 0.2f);
            var hook = Shape($"Hook {i}", Mesh.Torus(0.6f, 0.16f), hookColor);
            hook.transform.position = new Vector3(0f, height - 2f, z);

            var ring = Shape($"Ring {i}", Mesh.Torus(1.8f, 0.25f), ringColor);
            ring.transform.position = new Vector3(0f, height - 11f, z);
            if (i == 0) Sparkles(ring);
        }
    }

    /// <summary>A slow drift of sparks rising off a ring.</summary>
    private static void Sparkles(SceneObject ring)
    {
        var obj = new SceneObject("Sparkles", ring);
        obj.transform.localEulerAngles = new Vector3(-90f, 0f, 0f);
        var sparks = obj.AddComponent<ParticleSystem>();
        sparks.maxParticles = 64;
        sparks.emissionRate = 14f;
        sparks.startLifetime = new FloatRange(1.2f, 2f);
        sparks.startSpeed = new FloatRange(0.6f, 1.4f);
        sparks.startSize = new FloatRange(0.25f, 0.45f);
        sparks.startColor = Color.Hex(0xFFE27A);
        sparks.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        sparks.shape = ParticleShape.Sphere;
        sparks.shapeRadius = 1.8f;
    }

    private static void BuildTitle()
    {
        var canvas = new SceneObject("Title Canvas");
        canvas.AddComponent<Canvas>().sortOrder = 0;

        var plate = new SceneObject("Title Plate", canvas);
        var plateRect = UiRect.Of(plate);
        plateRect.anchorMin = plateRect.anchorMax = new Vector2(0.5f, 1f);
        plateRect.pivot = new Vector2(0.5f, 1f);
        plateRect.sizeDelta = new Vector2(880f, 230f);
        plateRect.anchoredPosition = new Vector2(0f, -150f);
        var plateImage = plate.AddComponent<UiImage>();
        plateImage.color = new Color(0.09f, 0.13f, 0.24f, 0.55f);
        plateImage.rounded = 60f;

        Label(plate, "Title Shadow", "TETHER GLIDE", 118f, new Color(0.05f, 0.07f, 0.15f, 0.6f), new Vector2(6f, 28f - 6f), 170f);
        Label(plate, "Title", "TETHER GLIDE", 118f, Color.white, new Vector2(0f, 28f), 170f);
        Label(plate, "Subtitle", "SWING THROUGH THE CITY", 44f, Color.Hex(0xFFD23F), new Vector2(0f, -66f), 60f);
    }

    private static void Label(SceneObject parent, string name, string text, float size, Color color, Vector2 position, float height)
    {
        var obj = new SceneObject(name, parent);
        var rect = UiRect.Of(obj);
        rect.sizeDelta = new Vector2(860f, height);
        rect.anchoredPosition = position;
        var label = obj.AddComponent<UiText>();
        label.text = text;
        label.fontSize = size;
        label.bold = true;
        label.alignment = TextAlignment.MiddleCenter;
        label.color = color;
    }

    private static SceneObject Shape(string name, Mesh mesh, Material material)
    {
        var obj = new SceneObject(name);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = material;
        return obj;
    }

    /// <summary>One window of a facade, repeated by the material: wall all round, a pane with a bright upper half.</summary>
    private static Texture2D WindowTexture(Color wall)
    {
        var texture = new Texture2D(32, 32, "Facade");
        texture.Fill(wall);
        var frame = Color.Lerp(wall, Color.white, 0.45f);
        texture.FillRect(6, 5, 20, 23, frame);
        texture.FillRect(8, 7, 16, 19, Color.Hex(0x35507A));
        texture.FillRect(8, 17, 16, 9, Color.Hex(0x7FA7D6));
        texture.FillRect(15, 7, 2, 19, frame);
        var ledge = Color.Lerp(wall, Color.black, 0.18f);
        texture.FillRect(4, 3, 24, 2, ledge);
        return texture;
    }

    /// <summary>Across the ground: sidewalk, kerb, road with a dashed middle line, kerb, sidewalk; one dash per repeat.</summary>
    private static Texture2D StreetTexture()
    {
        var texture = new Texture2D(128, 16, "Street");
        texture.Fill(Color.Hex(0x9AA3AE));
        // The plane is 80 wide: 128 pixels, so the road (20 wide) is 32 pixels in the middle.
        texture.FillRect(44, 0, 40, 16, Color.Hex(0xC9CED6));
        texture.FillRect(48, 0, 32, 16, Color.Hex(0x596170));
        texture.FillRect(63, 2, 2, 8, Color.Hex(0xF5F1E6));
        return texture;
    }
}
