using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Core;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Store;

namespace TetherGlide.Game.Gameplay;

/// <summary>
/// A coin, ring or finish the hero flies through, and what entering it does. Its object sits on the target
/// layer with a trigger.
/// </summary>
public sealed class TargetItemView : Behaviour
{
    public const string PLAY_SOUND_LOG = "Play Sound";
    public const string LEVEL_FINISH_LOG = "Level Finish";
    private static readonly Vector3 CoinEffectOffset = new(0f, 0.5f, 0f);
    // Pop-up texts are written as numbers: a coin balance or ring points seen for the first time cost no string.
    private const string PointsPrefix = "+";

    public TargetType type;
    /// <summary>The last ring of its group: entering it releases the hero.</summary>
    public bool lastOne;
    public MeshRenderer mr = null!;
    public SceneObject meshObj = null!;
    public Collider? col;

    private static Controller Controllers => Controller.self!;
    private static PlayerController Player => Controllers.playerController;

    protected override void OnEnable()
    {
        col ??= (Collider?)GetComponent<BoxCollider>() ?? GetComponent<SphereCollider>();
        if (col != null) col.enabled = true;
        // Fully opaque again; a renderer that was never faded keeps sharing its material rather than
        // taking a copy of its own for nothing.
        var c = (mr.sharedMaterial ?? mr.material).color;
        if (c.a < 1f) mr.material.color = new Color(c.r, c.g, c.b, 1f);
        meshObj.transform.localScale = Vector3.One;
        if (lastOne)
        {
            var platforms = Controller.self?.platformController;
            if (platforms != null) platforms.lastTarget = gameObject;
        }
    }

    public void OnCollisionEntered() => gameObject.SetActive(false);

    /// <summary>The hero flew into this item through <paramref name="entered"/>: it scores once, by its kind.</summary>
    public void Enter(PlayerView hero, Collider entered)
    {
        entered.enabled = false;
        switch (type)
        {
            case TargetType.COIN: EnterCoin(hero); break;
            case TargetType.TARGET: EnterRing(hero); break;
            case TargetType.FINISH: EnterFinish(hero); break;
        }
    }

    /// <summary>A coin: one more in the balance, a sparkle on the hero and the new balance as a pop-up.</summary>
    private void EnterCoin(PlayerView hero)
    {
        var player = Player;
        gameObject.SetActive(false);

        var effect = player.coinEffectPool.Pool(player.coinEffectPool.firstPrefab);
        effect.transform.SetParent(hero.transform, false);
        effect.transform.localPosition = CoinEffectOffset;
        effect.SetActive(true);

        var popUp = TakePopUp(0);
        var sound = SoundManager.Instance;
        sound?.HapticLight();
        sound?.PoolAndPlay(sound.coin);

        StoreManager.GiveProduct(StoreManager.DEFAULT_VIRTUAL_CURENCY, 1);
        var levels = Controller.self?.levelController;
        if (levels != null) levels.coinsCollected++;
        int balance = StoreManager.GetBalance(StoreManager.DEFAULT_VIRTUAL_CURENCY);
        UIGamePlayCurrency.UpdateCurrency(balance);
        popUp.GetComponent<PopUpPointView>()!.text.SetNumber(balance, NumberText.MoneyPrefix);
        popUp.SetActive(true);
    }

    /// <summary>A ring: points that double ring by ring (kept on the hero); the last ring of a group releases it.</summary>
    private void EnterRing(PlayerView hero)
    {
        var c = Controllers;
        var popUp = TakePopUp(1);
        // Doubling is held at the top instead of wrapping negative on the longest levels.
        hero.bonusCount = hero.bonusCount == 0
            ? MathX.SaturatingAdd(c.levelController.GetCurrentLevelIndex(), 1)
            : MathX.SaturatingAdd(hero.bonusCount, hero.bonusCount);
        popUp.GetComponent<PopUpPointView>()!.text.SetNumber(hero.bonusCount, PointsPrefix);
        ScoreManager.IncreaseScore(hero.bonusCount);
        popUp.SetActive(true);
        c.playerController.feedback?.RingTaken(transform.position, lastOne);
        OnCollisionEntered();

        var sound = SoundManager.Instance;
        if (!lastOne)
        {
            Log.Info(PLAY_SOUND_LOG);
            sound?.HapticLight();
            sound?.PlayPerfectSound();
            return;
        }
        if (sound != null)
        {
            sound.HapticSuccess();
            sound.PlaySound(sound.targetFinish);
            sound.PlayPerfectSound();
            sound.ResetSequence();
        }
        hero.bonusCount = 0;
        c.levelController.currentLevelProgression += 1;
        ShowFinishEffect(hero);
        c.playerController.EndSwing(false);
        c.playerController.feedback?.Fling();
    }

    /// <summary>The finish completes the level; it neither hides nor releases the hero.</summary>
    private static void EnterFinish(PlayerView hero)
    {
        Log.Info(LEVEL_FINISH_LOG);
        var sound = SoundManager.Instance;
        if (sound != null)
        {
            sound.HapticSuccess();
            sound.PlaySound(sound.levelFinish);
        }
        Controllers.levelController.OnLevelFinish(true);
        ShowFinishEffect(hero);
    }

    private static void ShowFinishEffect(PlayerView hero)
    {
        var effect = Player.finishParticleEffects.transform;
        var p = effect.position;
        effect.position = new Vector3(hero.transform.position.X, p.Y, p.Z);
        effect.gameObject.SetActive(true);
    }

    private static SceneObject TakePopUp(int templateIndex)
    {
        var player = Player;
        var pool = player.coinEffectTextPool;
        var popUp = pool.Pool(pool.prefabs[templateIndex]);
        popUp.transform.SetParent(player.coinEffectTextRoot, false);
        popUp.transform.localPosition = Vect.zero;
        popUp.transform.localScale = Vect.one;
        return popUp;
    }
}
