using TetherGlide.Engine;

namespace TetherGlide.Game.UI;

// Placeholders for pieces other subsystems are landing on main right now (the session and the
// level banner). This file is deleted when they arrive,
// and the screens bind to the real ones of the same names.
internal sealed class LevelCompleteUI : Behaviour
{
    public UiText? currentLevel;
    public UiText? completed;
    public void AnimationEnded() => gameObject.SetActive(false);
}

internal static class Session
{
    public static void DoPlay() { }
    public static void DoReplay() { }
    public static void DoRevive() { }
    public static bool IsLevelSuccess() => false;
    public static void EndSwing() { }
    public static int Score() => 0;
    public static void SaveBestScore() { }
    public static int BestScore() => 0;
    public static LevelCompleteUI AttachBanner(SceneObject ribbon) => ribbon.AddComponent<LevelCompleteUI>();
    public static void AttachLevelView(SceneObject bar, UiText current, UiText next, UiImage fill) { }
}
