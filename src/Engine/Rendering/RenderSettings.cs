namespace TetherGlide.Engine;

/// <summary>
/// The scene's look that belongs to no object: linear fog (full colour before <see cref="fogStartDistance"/>,
/// pure <see cref="fogColor"/> from <see cref="fogEndDistance"/> on), the ambient light, and the sky gradient
/// behind everything. Class-wide, so a fog change survives a scene reload; a new engine starts from the defaults.
/// </summary>
public static class RenderSettings
{
    public static bool fog;
    public static Color fogColor;
    public static float fogStartDistance;
    public static float fogEndDistance;
    public static Color ambientLight;
    public static Color skyTopColor;
    public static Color skyBottomColor;

    static RenderSettings() => Reset();

    public static void Reset()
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
    public static float FogVisibility(float distance)
    {
        if (!fog) return 1f;
        float span = fogEndDistance - fogStartDistance;
        if (span <= 1e-4f) return distance < fogStartDistance ? 1f : 0f;
        return MathX.Clamp01((fogEndDistance - distance) / span);
    }
}
