using System.Collections;
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Motion;
using TetherGlide.Game.Screens;

namespace TetherGlide.Game.Incentives;

/// <summary>
/// The small modal of rewards and coin offers, apart from the general dialog: the message box (one line and
/// one button, such as "50 COINS!" and "OK") and the coin box (the coin packs, and a watch-video button while
/// a rewarded video is ready). Both pop in (to 110 %, then 100 %) while the panel darkens, and close the
/// reverse way; the callback of the last message runs, with true, once a closing has finished.
/// Hidden → opening → open (<see cref="isOpen"/>) → closing → hidden; a new opening or closing may start
/// during another, and the latest step to run decides.
/// </summary>
public sealed class IncentivePopUp : Behaviour
{
    private const float STEP = 0.2f;
    private const float PANEL_ALPHA = 0.7f;
    private static readonly Vector3 overshoot = new(1.1f, 1.1f, 0);
    private static IncentivePopUp? instanceValue;

    public static IncentivePopUp? Instance => instanceValue.Exists() ? instanceValue : null;

    public Canvas canvas = null!;
    public UiImage panel = null!;
    public SceneObject popUpBox = null!;
    public SceneObject coinPopUpBox = null!;
    public UiText buttonTextValue = null!;
    public UiText details = null!;
    public SceneObject? characterHolder;
    public UiImage? characterImage;
    public SceneObject? showedCharacter;
    public SceneObject? watchAd;
    public bool isOpen;
    public Action<bool>? isSubmitClicked;

    protected override void Awake()
    {
        if (Registry.Claim(ref instanceValue, this)) canvas.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.C)) OpenCoinPopUp();
    }

    public bool IsOpen() => isOpen;

    public void Open(string details, string buttonTextValue, bool isToActiveCharacterHolder, Action<bool> isButtonClicked)
    {
        characterImage?.gameObject.SetActive(false);
        PageSounds.PopUp();
        isSubmitClicked = isButtonClicked;
        this.details.text = details;
        characterHolder?.SetActive(false);
        this.details.gameObject.SetActive(true);
        if (isToActiveCharacterHolder) ActiveCharacterHolder();
        if (buttonTextValue.Length > 0) this.buttonTextValue.text = buttonTextValue;
        StartRoutine(Opening(false));
    }

    public void OpenCoinPopUp() => StartRoutine(Opening(true));

    public void OpenWithoutAnimation()
    {
        canvas.gameObject.SetActive(true);
        panel.color = panel.color.WithAlpha(PANEL_ALPHA);
        popUpBox.transform.localScale = new Vector3(1, 1, 0);
        isOpen = true;
    }

    public void ActiveCharacterHolder()
    {
        characterHolder?.SetActive(true);
        details.gameObject.SetActive(false);
    }

    public void ButtonAction() => StartRoutine(Closing(isSubmitClicked, false));

    public void Cancel(bool isCoinPopUp) => StartRoutine(Closing(isSubmitClicked, isCoinPopUp));

    public void Close(Action<bool>? isClicked) => StartRoutine(Closing(isClicked, false));

    public void FadePanel(float alpha)
    {
        if (alpha == 1) panel.color = panel.color.WithAlpha(0);
        StartRoutine(Actions.FadeTo(panel, alpha, STEP));
    }

    private IEnumerator Opening(bool isCoinPopUp)
    {
        canvas.gameObject.SetActive(true);
        FadePanel(PANEL_ALPHA);
        popUpBox.transform.localScale = Vector3.Zero;
        coinPopUpBox.transform.localScale = Vector3.Zero;
        popUpBox.SetActive(!isCoinPopUp);
        coinPopUpBox.SetActive(isCoinPopUp);
        // Shown exactly while a rewarded video is ready, once the ad service exists; until then never.
        if (isCoinPopUp) watchAd?.SetActive(false);
        var box = isCoinPopUp ? coinPopUpBox : popUpBox;
        yield return StartRoutine(Actions.ZoomTo(box, overshoot, STEP));
        StartRoutine(Actions.ZoomTo(box, Vector3.One, STEP));
        isOpen = true;
    }

    private IEnumerator Closing(Action<bool>? isClicked, bool isCoinPopUp)
    {
        StartRoutine(Actions.FadeTo(panel, 0, STEP));
        var box = isCoinPopUp ? coinPopUpBox : popUpBox;
        yield return StartRoutine(Actions.ZoomTo(box, overshoot, STEP));
        yield return StartRoutine(Actions.ZoomTo(box, Vector3.Zero, STEP));
        canvas.gameObject.SetActive(false);
        isOpen = false;
        isClicked?.Invoke(true);
        if (showedCharacter.Exists()) SceneObject.Destroy(showedCharacter);
    }
}

/// <summary>The coin box's pack buttons show the store's own prices, read each time the box opens.</summary>
public sealed class CoinPackPrices : Behaviour
{
    public string[] productIds = [];
    public UiText[] priceLabels = [];

    protected override void OnEnable()
    {
        var store = Store.StoreManager.m_StoreController;
        for (int i = 0; i < productIds.Length && i < priceLabels.Length; i++)
        {
            // Before the store has started there is no price to show, and a purchase would only log.
            string price = store?.WithId(productIds[i])?.localizedPrice ?? "";
            priceLabels[i].text = price.Length > 0 ? price : "—";
        }
    }
}
