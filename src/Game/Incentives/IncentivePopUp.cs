using System.Collections;
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Ads;
using TetherGlide.Game.Core;
using TetherGlide.Game.Motion;
using TetherGlide.Game.Screens;

namespace TetherGlide.Game.Incentives;

/// <summary>
/// The small modal for rewards and coin offers, apart from the general dialog: the message box ("50 COINS!"
/// with "OK") and the coin box, whose watch-video button shows only while a video is ready. Both pop in
/// over a dimming panel and pop out again; a caller's callback runs when the closing has finished.
/// A new opening or closing stops the animations of the one before; a callback that one still owed runs
/// then, once, so no caller waits forever for a pop-up that was replaced.
/// </summary>
public sealed class IncentivePopUp : Behaviour
{
    private const float STEP = 0.2f;
    private const float PANEL_ALPHA = 0.7f;
    private static readonly Vector3 overshoot = new(1.1f, 1.1f, 0);
    private static readonly Vector3 rest = new(1, 1, 1);

    public static IncentivePopUp? Instance => Registry.Get<IncentivePopUp>();

    public SceneObject canvas = null!;
    public UiImage panel = null!;
    public SceneObject popUpBox = null!;
    public SceneObject coinPopUpBox = null!;
    public UiText buttonTextValue = null!;
    public UiText details = null!;
    public SceneObject? characterHolder;
    public SceneObject? characterImage;
    public SceneObject? showedCharacter;
    public SceneObject? watchAd;
    public bool isOpen;
    public Action<bool>? isSubmitClicked;

    /// <summary>The callback of a closing under way, run when it ends or when a newer step cuts it short.</summary>
    private Action<bool>? owedCallback;

    protected override void Awake()
    {
        if (Registry.Claim(this)) canvas.SetActive(false);
    }

    public bool IsOpen() => isOpen;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.C)) OpenCoinPopUp();
    }

    public void Open(string details, string buttonTextValue, bool isToActiveCharacterHolder, Action<bool>? isButtonClicked)
    {
        characterImage?.SetActive(false);
        PageSounds.PopUp();
        isSubmitClicked = isButtonClicked;
        this.details.text = details;
        characterHolder?.SetActive(false);
        this.details.gameObject.SetActive(true);
        if (isToActiveCharacterHolder) ActiveCharacterHolder();
        if (buttonTextValue != "") this.buttonTextValue.text = buttonTextValue;
        Begin(Opening(false));
    }

    public void OpenCoinPopUp() => Begin(Opening(true));

    public void OpenWithoutAnimation()
    {
        Interrupt();
        canvas.SetActive(true);
        panel.color = panel.color.WithAlpha(PANEL_ALPHA);
        popUpBox.transform.localScale = new Vector3(1, 1, 0);
        isOpen = true;
    }

    public void ActiveCharacterHolder()
    {
        characterHolder?.SetActive(true);
        details.gameObject.SetActive(false);
    }

    /// <summary>The message box's button.</summary>
    public void ButtonAction() => Begin(Closing(isSubmitClicked, false));

    /// <summary>A box's close control; <paramref name="isCoinPopUp"/> names the box that is open.</summary>
    public void Cancel(bool isCoinPopUp) => Begin(Closing(isSubmitClicked, isCoinPopUp));

    public void Close(Action<bool>? isClicked) => Begin(Closing(isClicked, false));

    public void FadePanel(float alpha)
    {
        if (alpha == 1) panel.color = panel.color.WithAlpha(0);
        StartRoutine(Actions.FadeTo(panel, alpha, STEP));
    }

    private void Begin(IEnumerator step)
    {
        Interrupt();
        StartRoutine(step);
    }

    private void Interrupt()
    {
        StopAllRoutines();
        var owed = owedCallback;
        owedCallback = null;
        owed?.Invoke(true);
    }

    private IEnumerator Opening(bool isCoinPopUp)
    {
        canvas.SetActive(true);
        StartRoutine(Actions.FadeTo(panel, PANEL_ALPHA, STEP));
        popUpBox.transform.localScale = Vector3.Zero;
        coinPopUpBox.transform.localScale = Vector3.Zero;
        var box = isCoinPopUp ? coinPopUpBox : popUpBox;
        popUpBox.SetActive(!isCoinPopUp);
        coinPopUpBox.SetActive(isCoinPopUp);
        if (isCoinPopUp) watchAd?.SetActive(AdService.IsVideoAvailable());
        yield return StartRoutine(Actions.ZoomTo(box, overshoot, STEP));
        StartRoutine(Actions.ZoomTo(box, rest, STEP));
        isOpen = true;
    }

    private IEnumerator Closing(Action<bool>? isClicked, bool isCoinPopUp)
    {
        owedCallback = isClicked;
        var box = isCoinPopUp ? coinPopUpBox : popUpBox;
        StartRoutine(Actions.FadeTo(panel, 0, STEP));
        yield return StartRoutine(Actions.ZoomTo(box, overshoot, STEP));
        yield return StartRoutine(Actions.ZoomTo(box, Vector3.Zero, STEP));
        canvas.SetActive(false);
        isOpen = false;
        owedCallback = null;
        isClicked?.Invoke(true);
        if (showedCharacter.Exists()) SceneObject.Destroy(showedCharacter);
    }
}
