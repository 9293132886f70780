using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Core;
using TetherGlide.Game.Store;
using TetherGlide.Game.Screens;

namespace TetherGlide.Game.Gameplay;

/// <summary>The hero's scene object: body parts, rope, animator, and the contacts that drive the rules.</summary>
public sealed class PlayerView : Behaviour
{
    public const string PLAY_SOUND_LOG = "Play Sound";
    public const string LEVEL_FINISH_LOG = "Level Finish";

    private static readonly Vector3 CoinEffectOffset = new(0f, 0.5f, 0f);

    public Animator anim = null!;
    public Rigidbody rb = null!;
    public SceneObject handJoints = null!;
    public LineRenderer ropeTrail = null!;
    public Transform ropeTrailTransform = null!;
    public KinematicVelocity kVelocity = null!;
    /// <summary>Points given by the ring entered last; 0 before the first ring and after each last ring.</summary>
    public int bonusCount;
    public MeshRenderer headMeshRenderer = null!;
    public MeshRenderer bodyMeshRenderer = null!;
    public MeshRenderer legMeshRenderer = null!;

    private static Controller Controllers => Controller.self!;
    private static PlayerController Player => Controllers.playerController;

    protected override void OnCollisionEnter(Collision contact)
    {
        if (contact.gameObject.layer != CONSTANT.DEFAULT_LAYER) return;
        rb.isKinematic = true;
        Tween.LocalRotate(transform, Vect.zero, 0.3f);
        anim.SetBool(Controllers.levelController.IsLevelSuccess() ? PlayerController.VICTORY : PlayerController.FALLEN, true);
        SoundManager.Instance?.HapticLight();
        if (!GlobalData.isGameOver) GameManager.Instance?.DoGameOver();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.gameObject.layer)
        {
            case CONSTANT.RUBY_LAYER: EnterFailTrigger(); break;
            case CONSTANT.OBSTACLE_LAYER: EnterObstacle(other); break;
            case CONSTANT.PLATFORM_LAYER:
                var item = other.GetComponent<TargetItemView>();
                if (item != null && other.enabled) EnterItem(item, other);
                break;
        }
    }

    /// <summary>A fail trigger drops the hero off the rope; in the air it keeps its controls.</summary>
    private void EnterFailTrigger()
    {
        var c = Controllers;
        c.gameplayController.DoSlowmotion();
        c.playerController.EndSwing(true);
        c.cameraController.DoShake();
        Player.deadEffect.SetActive(true);
        var sound = SoundManager.Instance;
        if (sound == null) return;
        sound.HapticFail();
        sound.PlaySound(sound.gameOver);
    }

    private void EnterObstacle(Collider other)
    {
        var c = Controllers;
        var player = c.playerController;
        c.gameplayController.DoSlowmotion();
        player.isFallen = true;
        player.EndSwing(true);
        c.cameraController.DoShake();
        player.deadEffect.SetActive(true);
        other.gameObject.SetActive(false);
        var sound = SoundManager.Instance;
        sound?.HapticFail();
        sound?.PlaySound(sound.blast);
        player.playerDestroyParticle.transform.position = other.transform.position;
        player.playerDestroyParticle.SetActive(true);
        sound?.StopBG(sound.gameplayBG);
    }

    private void EnterItem(TargetItemView item, Collider entered)
    {
        entered.enabled = false;
        switch (item.type)
        {
            case TargetType.COIN: EnterCoin(item); break;
            case TargetType.TARGET: EnterRing(item); break;
            case TargetType.FINISH: EnterFinish(); break;
        }
    }

    private void EnterCoin(TargetItemView item)
    {
        var player = Player;
        item.gameObject.SetActive(false);

        var effect = player.coinEffectPool.Pool(player.coinEffectPool.firstPrefab);
        effect.transform.SetParent(transform, false);
        effect.transform.localPosition = CoinEffectOffset;
        effect.SetActive(true);

        var popUp = TakePopUp(0);
        var sound = SoundManager.Instance;
        sound?.HapticLight();
        sound?.PoolAndPlay(sound.coin);

        StoreManager.GiveProduct(StoreManager.DEFAULT_VIRTUAL_CURENCY, 1);
        int balance = StoreManager.GetBalance(StoreManager.DEFAULT_VIRTUAL_CURENCY);
        UIGamePlayCurrency.UpdateCurrency(balance);
        popUp.GetComponent<PopUpPointView>()!.text.SetNumber(balance, NumberText.MoneyPrefix);
        popUp.SetActive(true);
    }

    private void EnterRing(TargetItemView item)
    {
        var c = Controllers;
        var popUp = TakePopUp(1);
        // Doubling is held at the top instead of wrapping negative on the longest levels.
        bonusCount = bonusCount == 0
            ? MathX.SaturatingAdd(c.levelController.GetCurrentLevelIndex(), 1)
            : MathX.SaturatingAdd(bonusCount, bonusCount);
        popUp.GetComponent<PopUpPointView>()!.text.SetNumber(bonusCount, PointsPrefix);
        ScoreManager.IncreaseScore(bonusCount);
        popUp.SetActive(true);
        item.OnCollisionEntered();

        var sound = SoundManager.Instance;
        if (!item.lastOne)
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
        bonusCount = 0;
        c.levelController.currentLevelProgression += 1;
        ShowFinishEffect();
        c.playerController.EndSwing(false);
    }

    private void EnterFinish()
    {
        Log.Info(LEVEL_FINISH_LOG);
        var sound = SoundManager.Instance;
        if (sound != null)
        {
            sound.HapticSuccess();
            sound.PlaySound(sound.levelFinish);
        }
        Controllers.levelController.OnLevelFinish(true);
        ShowFinishEffect();
    }

    private void ShowFinishEffect()
    {
        var effect = Player.finishParticleEffects.transform;
        var p = effect.position;
        effect.position = new Vector3(transform.position.X, p.Y, p.Z);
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

    // Pop-up texts are written as numbers: a coin balance or ring points seen for the first time cost no string.
    private const string PointsPrefix = "+";
}
