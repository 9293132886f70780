using System.Collections;
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Motion;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Store;

namespace TetherGlide.Game.Incentives;

/// <summary>
/// The free-gift panel: a gift box drops in; a tap opens it and pays out coins, and the claim goes into the
/// free-gift schedule. The box locks while it opens and pays only when the gift is due, so a double tap or a
/// second visit within the wait pays nothing; the claim is recorded before the coins are credited.
/// </summary>
public sealed class UIFreeGift : Behaviour
{
    public const string OPEN_TRIGGER = "triggerToOpen";
    public const string NOT_DUE = "COME BACK LATER!";
    private static readonly WaitSeconds landing = new(0.17f);

    /// <summary>The open panel; empty once it closes or its scene is gone.</summary>
    public static UIFreeGift? Instance => Registry.Get<UIFreeGift>();

    public SceneObject? backButton;
    public SceneObject? tutorial;
    public SceneObject UIGiftBox = null!;
    public SceneObject UIGiftBoxHolder = null!;
    public UiText UIGiftValue = null!;
    public UiBurst? coinParticleSystem;
    /// <summary>Rays behind the amount won, shown from the payout on.</summary>
    public SceneObject? rays;
    public Animator? UIGiftBoxAnimator;
    public bool isToClose = true;
    public List<int> giftvalues = [20, 20];

    protected override void OnEnable()
    {
        Registry.Set(this);
        ScoreManager.Instance?.rubyParent?.SetActive(false);
        isToClose = true;
        tutorial?.SetActive(true);
        backButton?.SetActive(true);
        StartRoutine(Entry());
    }

    protected override void OnDisable()
    {
        Registry.Release(this);
        ScoreManager.Instance?.rubyParent?.SetActive(true);
        UIFreeGiftButton.Refresh();
    }

    private IEnumerator Entry()
    {
        UIGiftBox.SetActive(true);
        UIGiftValue.gameObject.SetActive(false);
        // A pop cut short by closing the panel leaves no trace.
        UIGiftValue.transform.localScale = Vector3.One;
        rays?.SetActive(false);
        UIGiftBoxHolder.transform.localPosition = new Vector3(0, 530, 0);
        StartRoutine(Actions.Move(UIGiftBoxHolder, Vector3.Zero, 0.2f));
        yield return landing;
        yield return StartRoutine(Actions.ZoomTo(UIGiftBoxHolder, new Vector3(1, 0.75f, 0), 0.1f));
        yield return StartRoutine(Actions.ZoomTo(UIGiftBoxHolder, new Vector3(1, 1, 0), 0.1f));
    }

    /// <summary>The tap on the box.</summary>
    public void OpenGiftBox()
    {
        if (!isToClose) return;
        if (!IncentiveService.IsGiftDue())
        {
            UIGiftValue.text = NOT_DUE;
            UIGiftValue.gameObject.SetActive(true);
            return;
        }
        IncentiveService.RecordClaim();
        StartRoutine(Opening());
    }

    private IEnumerator Opening()
    {
        isToClose = false;
        tutorial?.SetActive(false);
        backButton?.SetActive(false);
        UIGiftBoxAnimator?.SetTrigger(OPEN_TRIGGER);
        yield return Wait.one;
        var sound = SoundManager.Instance;
        sound?.PlaySound(sound.celebrate);
        UIGiftBox.SetActive(false);
        GetRandomGiftValue();
        UIGiftValue.gameObject.SetActive(true);
        StartRoutine(PopAmount());
        rays?.SetActive(true);
        coinParticleSystem?.Play();
        backButton?.SetActive(true);
        isToClose = true;
    }

    /// <summary>The amount won bursts out larger than life and settles; under reduced motion it just shows.</summary>
    private IEnumerator PopAmount()
    {
        if (ReducedMotion.On)
        {
            UIGiftValue.transform.localScale = Vector3.One;
            yield break;
        }
        UIGiftValue.transform.localScale = new Vector3(0.4f, 0.4f, 1);
        yield return StartRoutine(Actions.ZoomTo(UIGiftValue.gameObject, new Vector3(1.3f, 1.3f, 1), 0.15f));
        yield return StartRoutine(Actions.ZoomTo(UIGiftValue.gameObject, Vector3.One, 0.15f));
    }

    public void GetRandomGiftValue()
    {
        int amount = giftvalues.Count == 0 ? 0 : giftvalues[Rand.Range(0, giftvalues.Count)];
        StoreManager.GiveProduct(StoreManager.DEFAULT_VIRTUAL_CURENCY, amount);
        UIGiftValue.text = NumberText.Of(amount);
    }

    /// <summary>The back button: answers only once the box is not opening, and closes the panel.</summary>
    public void Back()
    {
        if (!isToClose) return;
        PageSounds.Button();
        gameObject.SetActive(false);
    }
}
