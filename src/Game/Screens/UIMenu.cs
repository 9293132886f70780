/*
 * Runs the menu from its setup to the hand-over into play. Start fills the label and sets up the
 * sound icon, ads check and promotion thumbnail. When the page is asked to hide, OnUIDisabling
 * either answers at once or stores the callback and triggers the exit animation, whose end event
 * calls OnExit to mark play as begun and release the callback. Separately, ToggleSettingsButton
 * swaps the menu and settings groups through two sliding routines guarded by one flag.
 */
using System.Collections;
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Ads;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Core;
using TetherGlide.Game.Motion;
using TetherGlide.Game.Promo;

namespace TetherGlide.Game.Screens;

/// <summary>The menu page: level label, sound icon, the settings toggle, and the exit animation into play.</summary>
public sealed class UIMenu : Behaviour, IPageHide
{
    public const string EXIT_TRIGGER = "exit";
    private const float SLIDE = 0.3f;

    public static UIMenu? Instance => Registry.Get<UIMenu>();

    public SceneObject menuButtons = null!;
    public SceneObject settingsMoreButton = null!;
    public bool isTogglingSettingsButton;
    public UiText? currentLevel;
    public Animator? anim;
    private Action<bool>? isFinished;

    protected override void Awake() => Registry.Claim(this);

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        UISound.UpdateSoundIcon(SoundManager.isSound);
        AdService.CheckToRemoveAd();
        CrossPromotion.ShowThumbnail();
        // The stored index counts from zero, so index 0 reads "Level 1".
        if (currentLevel != null) currentLevel.text = "Level " + NumberText.Of(Stored.LevelIndex() + 1);
    }

    public void OnUIDisabling(Action<bool> isFinished)
    {
        CrossPromotion.CloseThumbnail();
        // After a revive the page answers without OnExit, so isInGamePlay is not set here.
        if (GlobalData.isReviveTaken)
        {
            isFinished(true);
            return;
        }
        this.isFinished = isFinished;
        if (GlobalData.isToMove && anim != null)
        {
            anim.SetTrigger(EXIT_TRIGGER);
            return;
        }
        // A menu without its exit animation leaves at once rather than holding the switch forever.
        if (GlobalData.isToMove) OnExit();
        else isFinished(true);
    }

    /// <summary>Event at the end of the "exit" animation: the run is on, the page manager may go on.</summary>
    public void OnExit()
    {
        GlobalData.isInGamePlay = true;
        var callback = isFinished;
        // Cleared before the call, so a repeated animation event cannot answer the same request
        // twice.
        isFinished = null;
        callback?.Invoke(true);
    }

    public void ToggleSettingsButton()
    {
        if (isTogglingSettingsButton) return;
        PageSounds.Button();
        isTogglingSettingsButton = true;
        // The active state of menuButtons picks the direction; the flag drops further presses
        // until the routine clears it.
        StartRoutine(menuButtons.activeSelf ? OpenSettings() : CloseSettings());
    }

    private IEnumerator OpenSettings()
    {
        settingsMoreButton.SetActive(true);
        yield return StartRoutine(Slide(menuButtons, -20));
        // Not awaited, so the menu leaves while the settings come in; the next yield delays hiding
        // it.
        StartRoutine(Slide(menuButtons, 600));
        yield return StartRoutine(Slide(settingsMoreButton, 20));
        StartRoutine(Slide(settingsMoreButton, 0));
        menuButtons.SetActive(false);
        isTogglingSettingsButton = false;
    }

    private IEnumerator CloseSettings()
    {
        menuButtons.SetActive(true);
        yield return StartRoutine(Slide(settingsMoreButton, 20));
        StartRoutine(Slide(settingsMoreButton, -600));
        yield return StartRoutine(Slide(menuButtons, -20));
        StartRoutine(Slide(menuButtons, 0));
        settingsMoreButton.SetActive(false);
        isTogglingSettingsButton = false;
    }

    /// <summary>
    /// Not an iterator itself: Y and Z are read at the call, and only X changes.
    /// </summary>
    private static IEnumerator Slide(SceneObject group, float x)
    {
        var at = group.transform.localPosition;
        return Actions.Move(group, new Vector3(x, at.Y, at.Z), SLIDE);
    }

    /// <summary>Back to a fresh menu through the curtain.</summary>
    public void Back() => Navigation.LoadScene(0, true);
}
