using System.Collections;
using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.UI;

// Placeholders for pieces other subsystems are landing on main right now (the engine's UI model, the
// timed actions, the sound manager, the level index, the app quit). This file is deleted when they arrive,
// and the screens bind to the real ones of the same names.
internal sealed class UiText : Component
{
    public string text = "";
    public Color color = Color.white;
}

internal sealed class UiImage : Component
{
    public Color color = Color.white;
    public float fillAmount = 1;
}

internal static class Actions
{
    public static IEnumerator ZoomTo(SceneObject gameObject, Vector3 scale, float duration)
    {
        var start = gameObject.transform.localScale;
        float p = 0;
        while (true)
        {
            p += duration > 0 ? GameTime.deltaTime / duration : 1;
            gameObject.transform.localScale = MathX.Lerp(start, scale, p);
            yield return null;
            if (p >= 1) yield break;
        }
    }

    public static IEnumerator Move(SceneObject gameObject, Vector3 position, float duration)
    {
        var start = gameObject.transform.localPosition;
        float p = 0;
        while (true)
        {
            p += duration > 0 ? GameTime.deltaTime / duration : 1;
            gameObject.transform.localPosition = MathX.Lerp(start, position, p);
            yield return null;
            if (p >= 1) yield break;
        }
    }

    internal static IEnumerator FadeTo(UiImage image, float aValue, float duration) => UI.FadeTo(image, aValue, duration);
}

internal static class UiSounds
{
    public static void Button() { }
    public static void PopUp() { }
}

internal static class LevelIndex
{
    public static int Current() => 0;
}

internal static class AppQuit
{
    public static void Quit() => Log.Info("Quit requested.");
}
