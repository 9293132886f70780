namespace TetherGlide.Engine;

/// <summary>
/// One engine's look that belongs to no object (<see cref="Runtime.render"/>): linear fog (full colour before
/// <see cref="fogStartDistance"/>, pure <see cref="fogColor"/> from <see cref="fogEndDistance"/> on), the ambient
/// light, and the sky gradient behind everything. Owned by the engine, so a fog change survives a scene reload;
/// a new engine starts from the defaults.
/// </summary>
public sealed class SceneLook
{
    public bool fog;
    public Color fogColor;
    public float fogStartDistance;
    public float fogEndDistance;
    public Color ambientLight;
    public Color skyTopColor;
    public Color skyBottomColor;

    public SceneLook() => Reset();

    public void Reset()
    {
        fog = false;
        fogColor = new Color(0.75f, 0.86f, 0.95f);
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        ambientLight = new Color(0.4f, 0.42f, 0.48f);
        skyTopColor = new Color(0.45f, 0.68f, 0.95f);
        skyBottomColor = new Color(0.75f, 0.86f, 0.95f);
    }

    /// <summary>How much of a surface's own colour survives the fog at a distance (1 = none of the fog).</summary>
    public float FogVisibility(float distance)
    {
        if (!fog) return 1f;
        float span = fogEndDistance - fogStartDistance;
        if (span <= 1e-4f) return distance < fogStartDistance ? 1f : 0f;
        return MathX.Clamp01((fogEndDistance - distance) / span);
    }
}

/// <summary>The current engine's <see cref="SceneLook"/>, by its class-wide names.</summary>
public static class RenderSettings
{
    private static SceneLook look => Runtime.Running.render;

    public static bool fog { get => look.fog; set => look.fog = value; }
    public static Color fogColor { get => look.fogColor; set => look.fogColor = value; }
    public static float fogStartDistance { get => look.fogStartDistance; set => look.fogStartDistance = value; }
    public static float fogEndDistance { get => look.fogEndDistance; set => look.fogEndDistance = value; }
    public static Color ambientLight { get => look.ambientLight; set => look.ambientLight = value; }
    public static Color skyTopColor { get => look.skyTopColor; set => look.skyTopColor = value; }
    public static Color skyBottomColor { get => look.skyBottomColor; set => look.skyBottomColor = value; }

    public static void Reset() => look.Reset();

    /// <inheritdoc cref="SceneLook.FogVisibility"/>
    public static float FogVisibility(float distance) => look.FogVisibility(distance);
}
