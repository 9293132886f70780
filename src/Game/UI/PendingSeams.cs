using TetherGlide.Engine;

namespace TetherGlide.Game.UI;

// Placeholders for pieces other subsystems are landing on main right now (the engine's UI model, the
// timed actions, the sound manager, the level index, the app quit). This file is deleted when they arrive,
// and the screens bind to the real ones of the same names.
internal static class UiSounds
{
    public static void Button() { }
    public static void PopUp() { }
}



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
    public static bool isSound => true;
    public static void ToggleSound(Action<bool> isSoundOn) => isSoundOn(true);
    public static void UpdateSoundIcon(bool isSound) { }
    public static LevelCompleteUI AttachBanner(SceneObject ribbon) => ribbon.AddComponent<LevelCompleteUI>();
    public static void AttachSoundIcon(SceneObject page, UiImage icon) { }
    public static void AttachLevelView(SceneObject bar, UiText current, UiText next, UiImage fill) { }
}
