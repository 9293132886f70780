using System.Collections;
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Analytics;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Motion;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Shop;
using TetherGlide.Game.Store;

namespace TetherGlide.Game.Incentives;

/// <summary>
/// The character-gift panel: it shows the item it sells (a whole character, or a part), a van drives the gift
/// box in, and the coin button buys the item and opens the box with a celebration; a tap on the box only opens
/// it. Leaving through the back button wears what the gift sold, once it is owned: a character through the
/// shop's bridge, a part as the shop's buy / wear button would. Only a purchase counts as "character_unlocked";
/// the box locks while it opens.
/// </summary>
public sealed class UICharacterGift : Behaviour
{
    public const string OPEN_TRIGGER = "triggerToOpen";
    public const string NOTHING_TO_UNLOCK = "EVERYTHING IS UNLOCKED";
    public const string UNLOCKED = "UNLOCKED!";
    public const string NOT_ENOUGH_COINS = "NOT ENOUGH COINS";
    /// <summary>After a box opened without a purchase: the item is still for sale.</summary>
    public const string STILL_LOCKED = "UNLOCK IT FOR COINS";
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
    /// <summary>The item on sale: renamed to its id each time the panel opens; its locker is shown while it is not owned.</summary>
    public ItemInfo item = null!;
    public UiImage? itemPicture;
    /// <summary>Shown behind the item once the opening has made it the player's.</summary>
    public SceneObject? itemGlow;
    public UiText? itemTitle;
    /// <summary>The picture and the name of an item by id, as the scene draws them.</summary>
    public Func<string, Sprite?> pictureOf = _ => null;
    public Func<string, string> titleOf = id => id;

    /// <summary>What this opening of the panel sells; none when everything is owned.</summary>
    public NonConsumableProduct? offered { get; private set; }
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
        offered = CharacterOffer.Next();
        UIBackButton?.SetActive(true);
        UIUseCoinButton?.SetActive(offered != null);
        item.gameObject.SetActive(offered != null);
        item.transform.localScale = Vector3.One;
        itemGlow?.SetActive(false);
        if (offered != null)
        {
            item.gameObject.name = offered.id;
            item.locker?.SetActive(!StoreManager.IsPurchased(offered.id));
            if (itemPicture != null) itemPicture.sprite = pictureOf(offered.id);
            if (itemTitle != null) itemTitle.text = titleOf(offered.id);
            if (UIUseCoinLabel != null) UIUseCoinLabel.text = "UNLOCK " + NumberText.Of(offered.price);
        }
        if (message != null) message.text = offered == null ? NOTHING_TO_UNLOCK : "";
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

    /// <summary>The tap on the box: opens it, unless it is opening already.</summary>
    public void OpenGiftBox()
    {
        if (!isToClose) return;
        isToClose = false;
        StartRoutine(Opening());
    }

    /// <summary>The coin button: buys the item on sale and opens the box for it; with too few coins it stays as it was.</summary>
    public void UseCoins()
    {
        if (!isToClose || offered == null) return;
        StoreManager.Buy(offered.id);
        if (!StoreManager.IsPurchased(offered.id))
        {
            var sound = SoundManager.Instance;
            sound?.PlaySound(sound.notEnoughVC);
            if (message != null) message.text = NOT_ENOUGH_COINS;
            return;
        }
        AnalyticsService.Report(AnalyticsService.CHARACTER_UNLOCK_OFFER_TAKEN);
        OpenGiftBox();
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
        bool owned = offered != null && StoreManager.IsPurchased(offered.id);
        item.locker?.SetActive(offered != null && !owned);
        if (owned)
        {
            itemGlow?.SetActive(true);
            StartRoutine(Reveal());
        }
        if (message != null && offered != null) message.text = owned ? UNLOCKED : STILL_LOCKED;
        UIBackButton?.SetActive(true);
        isToClose = true;
    }

    /// <summary>The item it made the player's jumps up past its size and settles a little larger than it was;
    /// under reduced motion it only takes that size.</summary>
    private IEnumerator Reveal()
    {
        if (ReducedMotion.On)
        {
            item.transform.localScale = new Vector3(1.15f, 1.15f, 1);
            yield break;
        }
        yield return StartRoutine(Actions.ZoomTo(item.gameObject, new Vector3(1.35f, 1.35f, 1), 0.15f));
        yield return StartRoutine(Actions.ZoomTo(item.gameObject, new Vector3(1.15f, 1.15f, 1), 0.15f));
    }

    /// <summary>
    /// The back button: answers only once the box is not opening; shows the coin counter again and closes the
    /// panel, then wears what the gift sold if it is owned now (a character through <see cref="PurchaseManager.Select"/>,
    /// which ignores one still locked).
    /// </summary>
    public void Back()
    {
        if (!isToClose) return;
        PageSounds.Button();
        ScoreManager.Instance?.rubyParent?.SetActive(true);
        gameObject.SetActive(false);
        if (offered == null) return;
        if (CharacterOffer.IsCharacter(offered.id)) PurchaseManager.Instance?.Select(item, true);
        else UIPurchase.WearPart(offered.id);
        // The menu's hero shows what it wears now.
        Controller.self?.playerController.Dress();
    }
}
