using System.Collections;
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Analytics;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Motion;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Store;

namespace TetherGlide.Game.Incentives;

/// <summary>
/// The character-gift panel: a van drives the gift box in; a tap on the box (or the coin button) buys the
/// offered locked part with coins and opens the box with a celebration. Only a purchase that went through
/// opens it and counts as "character_unlocked"; the box locks while it opens.
/// </summary>
public sealed class UICharacterGift : Behaviour
{
    public const string OPEN_TRIGGER = "triggerToOpen";
    public const string NOTHING_TO_UNLOCK = "NOTHING TO UNLOCK YET";
    public const string UNLOCKED = "UNLOCKED!";
    private static readonly WaitSeconds landing = new(0.17f);

    /// <summary>The open panel; empty once it closes or its scene is gone.</summary>
    public static UICharacterGift? Instance => Registry.Get<UICharacterGift>();

    public SceneObject? UIBackButton;
    public SceneObject? UIUseCoinButton;
    public UiText? UIUseCoinLabel;
    public UiText? message;
    public SceneObject UICar = null!;
    public SceneObject UIGiftBox = null!;
    public SceneObject UIGiftBoxHolder = null!;
    public Animator? UIGiftBoxAnimator;
    public UiBurst? particle;
    public bool isToClose = true;
    /// <summary>Where the van waits off screen before it drives in.</summary>
    public Vector3 carStart = new(900, 0, 0);

    private NonConsumableProduct? offered;
    private Transform? boxParent;
    private Vector3 boxHome;

    protected override void Awake()
    {
        boxParent = UIGiftBox.transform.parent;
        boxHome = UIGiftBox.transform.localPosition;
    }

    protected override void OnEnable()
    {
        Registry.Set(this);
        ScoreManager.Instance?.rubyParent?.SetActive(false);
        isToClose = true;
        offered = CharacterOffer.Affordable();
        UIBackButton?.SetActive(true);
        UIUseCoinButton?.SetActive(offered != null);
        if (UIUseCoinLabel != null && offered != null) UIUseCoinLabel.text = "UNLOCK $" + NumberText.Of(offered.price);
        if (message != null) message.text = offered == null ? NOTHING_TO_UNLOCK : "TAP THE GIFT!";
        StartRoutine(Entry());
    }

    protected override void OnDisable()
    {
        Registry.Release(this);
    }

    private IEnumerator Entry()
    {
        // The box rides on the van again, as it came in.
        UIGiftBox.transform.SetParent(boxParent, false);
        UIGiftBox.transform.localPosition = boxHome;
        UIGiftBoxHolder.transform.localScale = new Vector3(1, 1, 0);
        UIGiftBox.SetActive(true);
        UICar.transform.localPosition = carStart;
        StartRoutine(Actions.Move(UICar, Vector3.Zero, 0.2f));
        yield return landing;
        yield return StartRoutine(Actions.ZoomTo(UICar, new Vector3(0.9f, 1, 0), 0.1f));
        yield return StartRoutine(Actions.ZoomTo(UICar, new Vector3(1, 1, 0), 0.1f));
    }

    /// <summary>The tap on the box: buys the offered part; opens only when the purchase went through.</summary>
    public void OpenGiftBox()
    {
        if (!isToClose || offered == null) return;
        StoreManager.Buy(offered.id);
        if (!StoreManager.IsPurchased(offered.id))
        {
            var sound = SoundManager.Instance;
            sound?.PlaySound(sound.notEnoughVC);
            if (message != null) message.text = "NOT ENOUGH COINS";
            return;
        }
        AnalyticsService.Report(AnalyticsService.CHARACTER_UNLOCK_OFFER_TAKEN);
        offered = null;
        isToClose = false;
        StartRoutine(Opening());
    }

    private IEnumerator Opening()
    {
        UIBackButton?.SetActive(false);
        UIUseCoinButton?.SetActive(false);
        UIGiftBox.transform.SetParent(transform, true);
        yield return StartRoutine(Actions.Move(UICar, new Vector3(20, 0, 0), 0.2f));
        StartRoutine(Actions.Move(UIGiftBox, Vector3.Zero, 0.2f));
        StartRoutine(Actions.ZoomTo(UIGiftBoxHolder, new Vector3(1.5f, 1.5f, 0), 0.2f));
        yield return StartRoutine(Actions.Move(UICar, new Vector3(-850, 0, 0), 0.2f));
        UIGiftBoxAnimator?.SetTrigger(OPEN_TRIGGER);
        yield return Wait.one;
        var sound = SoundManager.Instance;
        sound?.PlaySound(sound.celebrate);
        particle?.Play();
        UIGiftBox.SetActive(false);
        if (message != null) message.text = UNLOCKED;
        UIBackButton?.SetActive(true);
        isToClose = true;
    }

    /// <summary>The back button: answers only once the box is not opening; shows the coin counter again and closes the panel.</summary>
    public void Back()
    {
        if (!isToClose) return;
        PageSounds.Button();
        ScoreManager.Instance?.rubyParent?.SetActive(true);
        gameObject.SetActive(false);
    }
}
