using System.Collections;
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Motion;

namespace TetherGlide.Game.Screens;

/// <summary>
/// The one modal message box: a dimming panel and a box with a message and up to two buttons, on its own
/// canvas above the pages. Closed → opening (0.2 s) → open (<see cref="isOpen"/> from the settle step) →
/// closing (0.4 s) → closed. Every callback is called with true; callers tell choices apart by which one runs.
/// A new opening or closing stops the animations of the one before; a callback that a cut-short closing still
/// owed runs then, once (a rate prompt's answer must not vanish because another dialog came).
/// </summary>
public sealed class PopUp : Behaviour
{
    private const float STEP = 0.2f;
    private const float PANEL_ALPHA = 0.7f;
    private static readonly Vector3 overshoot = new(1.1f, 1.1f, 0);
    private static readonly Vector3 full = new(1, 1, 0);
    private static readonly Vector3 none = Vector3.Zero;

    public static PopUp? Instance => Registry.Get<PopUp>();

    public SceneObject canvas = null!;
    public UiImage panel = null!;
    public SceneObject popUpBox = null!;
    public SceneObject? revivePopUp;
    public UiImage? reviveSliceImage;
    public SceneObject submit = null!;
    public SceneObject cancel = null!;
    public UiText submitTextValue = null!;
    public UiText cancelTextValue = null!;
    public UiText details = null!;
    public bool isOpen;
    public bool cancelAnimation;
    public Action<bool>? isSubmitClicked;
    public Action<bool>? isCancelClicked;

    /// <summary>The callback of a closing under way, run when it ends or when a newer step cuts it short.</summary>
    private Action<bool>? owedCallback;

    protected override void Awake()
    {
        if (Registry.Claim(this)) canvas.SetActive(false);
    }

    public bool IsOpen() => isOpen;

    /// <summary>
    /// Shows the box. <paramref name="title"/> is accepted and not shown: the box has no title line.
    /// With <paramref name="cancelAnimation"/> the box appears at once and a button's callback runs before
    /// the box closes, which is what a dialog shown while game time is stopped needs.
    /// </summary>
    public void Open(string title = "", string details = "", string submitTextValue = "", string cancelTextValue = "",
        bool cancelAnimation = false, Action<bool>? isSubmitClicked = null, Action<bool>? isCancelClicked = null)
    {
        // An earlier dialog's animations stop here: a close still running would switch this one off.
        Interrupt();
        revivePopUp?.SetActive(false);
        popUpBox.SetActive(true);
        PageSounds.PopUp();
        this.isSubmitClicked = isSubmitClicked;
        this.isCancelClicked = isCancelClicked;
        this.cancelAnimation = cancelAnimation;
        this.details.text = details;
        submit.SetActive(false);
        cancel.SetActive(false);
        if (submitTextValue != "")
        {
            this.submitTextValue.text = submitTextValue;
            submit.SetActive(true);
        }
        if (cancelTextValue != "")
        {
            this.cancelTextValue.text = cancelTextValue;
            cancel.SetActive(true);
        }
        if (cancelAnimation)
        {
            canvas.SetActive(true);
            panel.color = panel.color.WithAlpha(PANEL_ALPHA);
            popUpBox.transform.localScale = full;
            isOpen = true;
        }
        else StartRoutine(Opening());
    }

    private IEnumerator Opening()
    {
        canvas.SetActive(true);
        StartRoutine(Actions.FadeTo(panel, PANEL_ALPHA, STEP));
        popUpBox.transform.localScale = none;
        yield return StartRoutine(Actions.ZoomTo(popUpBox, overshoot, STEP));
        StartRoutine(Actions.ZoomTo(popUpBox, full, STEP));
        isOpen = true;
    }

    /// <summary>Shows the revive panel in place of the box, at once and without sound.</summary>
    public void OpenRevivePopUp(Action<bool>? isSubmitClicked, Action<bool>? isCancelClicked)
    {
        popUpBox.SetActive(false);
        canvas.SetActive(true);
        revivePopUp?.SetActive(true);
        this.isSubmitClicked = isSubmitClicked;
        this.isCancelClicked = isCancelClicked;
        isOpen = true;
    }

    public void Submit()
    {
        PageSounds.Button();
        if (cancelAnimation)
        {
            isSubmitClicked?.Invoke(true);
            Close();
        }
        else Close(isSubmitClicked);
    }

    public void Cancel()
    {
        PageSounds.Button();
        if (cancelAnimation)
        {
            isCancelClicked?.Invoke(true);
            Close();
        }
        else Close(isCancelClicked);
    }

    public void Close(Action<bool>? isClicked = null)
    {
        Interrupt();
        if (revivePopUp != null && revivePopUp.activeSelf)
        {
            revivePopUp.SetActive(false);
            canvas.SetActive(false);
            isOpen = false;
            isClicked?.Invoke(true);
            return;
        }
        StartRoutine(Closing(isClicked));
    }

    private void Interrupt()
    {
        StopAllRoutines();
        var owed = owedCallback;
        owedCallback = null;
        owed?.Invoke(true);
    }

    private IEnumerator Closing(Action<bool>? isClicked)
    {
        owedCallback = isClicked;
        StartRoutine(Actions.FadeTo(panel, 0, STEP));
        yield return StartRoutine(Actions.ZoomTo(popUpBox, overshoot, STEP));
        yield return StartRoutine(Actions.ZoomTo(popUpBox, none, STEP));
        canvas.SetActive(false);
        isOpen = false;
        owedCallback = null;
        isClicked?.Invoke(true);
    }

    /// <summary>Fades the dimming panel to <paramref name="alpha"/>; a fade to full starts from clear.</summary>
    public void FadePanel(float alpha)
    {
        if (alpha == 1) panel.color = panel.color.WithAlpha(0);
        StartRoutine(Actions.FadeTo(panel, alpha, STEP));
    }
}
