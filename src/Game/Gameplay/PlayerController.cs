using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Core;
using TetherGlide.Game.Screens;

namespace TetherGlide.Game.Gameplay;

/// <summary>The hero's rules: start jump, fall, catch, swing, steering, release and knock-out.</summary>
public sealed class PlayerController : Behaviour
{
    public const string HEAD_KEY = "headKey";
    public const string BODY_KEY = "bodyKey";
    public const string LEG_KEY = "legKey";

    public const string START_FIRST_FALL = "StartFirstFall";
    public const string FALL_HIGH = "FallHigh";
    public const string SWINGING = "Swinging";
    public const string VICTORY = "Victory";
    public const string FALLEN = "Fallen";

    /// <summary>The swing's bottom must be this far past the ring before the swing counts as missed.</summary>
    private const float MissedRingDepth = 5f;
    private const float MissedRingHeight = 5f;
    private const float ForceFallSpeed = 30f;

    private static readonly Vector3 StartJumpDirection = new(0f, 1f, 1.2f);
    private static readonly Vector3 StartJumpRootPosition = new(0f, -6.3f, -1.5f);
    private static readonly Vector3 HangLeftOfStreet = new(115f, 0f, 15f);
    private static readonly Vector3 HangRightOfStreet = new(115f, 0f, -15f);

    public PlayerView playerView = null!;
    /// <summary>Degrees per second of the hook's rotation.</summary>
    public float swingSpeed = 5f;
    public float startJumpForce = 5f;
    public float gameplayJumpForceZ = 100f;
    public float gameplayJumpForceY = 100f;
    public bool isSwinging;
    public bool isFalling;
    public bool isFallen;
    public bool isTapped;
    public bool isTapAnimation;
    public bool isSwinged;
    public bool isForceFall;
    /// <summary>Depth at which the pointer is projected into the world for steering.</summary>
    public float mousePosZ = 5f;
    public ObjectPool coinEffectPool = null!;
    public ObjectPool coinEffectTextPool = null!;
    public Transform coinEffectTextRoot = null!;
    public SceneObject finishParticleEffects = null!;
    public SceneObject deadEffect = null!;
    /// <summary>Look only: ring bursts and the fling's whoosh.</summary>
    public FeedbackEffects? feedback;
    public SceneObject playerDestroyParticle = null!;
    public Mesh[] headMeshes = [];
    public Mesh[] bodyMeshes = [];
    public Mesh[] legMeshes = [];
    public float yD;
    public float zD;

    private static Controller Controllers => Controller.self!;

    protected override void Start()
    {
        Input.multiTouchEnabled = false;
        playerView.ropeTrail.enabled = false;
        Dress();
    }

    /// <summary>Puts on the stored parts, or the whole character worn in their place.</summary>
    public void Dress()
    {
        playerView.headMeshRenderer.mesh = StoredPart(headMeshes, HEAD_KEY);
        playerView.bodyMeshRenderer.mesh = StoredPart(bodyMeshes, BODY_KEY);
        playerView.legMeshRenderer.mesh = StoredPart(legMeshes, LEG_KEY);
        playerView.GetComponent<Shop.HeroOutfit>()?.Dress();
    }

    /// <summary>The worn part; an index outside the list (a hand-edited settings file) falls back to the first part.</summary>
    private static Mesh StoredPart(Mesh[] meshes, string key)
    {
        int index = Settings.GetInt(key);
        if (index < 0 || index >= meshes.Length)
        {
            Log.Warn($"Stored part index {index} under \"{key}\" is outside the {meshes.Length} parts; wearing part 0.");
            index = 0;
        }
        return meshes[index];
    }

    protected override void Update()
    {
        TickWarning();
        if (isFallen) return;
        var platforms = Controllers.platformController;

        if (Tapped() && !isTapped && GlobalData.isInGamePlay)
        {
            if (!platforms.nearbyHook.Exists() && !isSwinging) StartFalling(false);
            isTapped = true;
        }

        if (Input.GetKeyDown(Key.Q)) EndSwing(true);
        if (Input.GetKeyDown(Key.R)) Scenes.Load(0);
        if (Input.GetKeyDown(Key.X) || Input.GetMouseButtonDown(1)) isForceFall = true;
        if (Input.GetKeyUp(Key.X) || Input.GetMouseButtonUp(1)) isForceFall = false;

        var last = platforms.lastTarget;
        if (isSwinging && !GlobalData.isGameOver && last.Exists())
        {
            var hero = playerView.transform.position;
            var ring = last.transform.position;
            zD = MathF.Abs(hero.Z - ring.Z);
            yD = hero.Y - ring.Y;
            if (zD < MissedRingDepth && yD > MissedRingHeight)
            {
                EndSwing(true);
                Controllers.gameplayController.DoSlowmotion();
                GameManager.Instance?.DoGameOver();
            }
        }
    }

    protected override void FixedUpdate()
    {
        var platforms = Controllers.platformController;
        var hook = platforms.nearbyHook;
        var rope = playerView.ropeTrail;
        if (rope.enabled)
        {
            // With no hook in reach the rope hangs from the hand with no length instead of staying strung
            // to a hook that has been let go.
            var hand = playerView.ropeTrailTransform.position;
            rope.SetPosition(0, hand);
            rope.SetPosition(1, hook.Exists() ? hook.position : hand);
        }
        if (isFallen) return;

        if (isForceFall && isFalling) ForceFall();
        if (!isForceFall && isFalling && isTapped && hook.Exists()) StartSwing();
        if (isSwinging && hook.Exists())
            hook.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swingSpeed * GameTime.deltaTime * MathX.Deg2Rad);
        if ((isSwinging || isFalling) && !GlobalData.isGameOver) ControlPlayer();
    }

    private void ForceFall()
    {
        var camera = Controllers.cameraController;
        if (!isTapAnimation)
        {
            isTapAnimation = true;
            playerView.anim.SetBool(FALL_HIGH, true);
            camera.xRootRotation = camera.HighFallRootRotation;
        }
        if (!isSwinged) return;
        playerView.rb.isKinematic = true;
        var hero = playerView.transform;
        hero.position += -hero.up * ForceFallSpeed * GameTime.deltaTime;
    }

    /// <summary>A tap: the primary pointer, or Space or Enter (a gamepad's A reaches the game as Enter), or the player's own tap key.</summary>
    private static bool Tapped() => Input.GetMouseButtonDown(0) || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)
        || PlayerSettings.Current.Bound(Binding.Tap) is Key k && Input.GetKeyDown(k);

    /// <summary>The hero's x follows the pointer projected at <see cref="mousePosZ"/>; height and depth stay.</summary>
    private void ControlPlayer()
    {
        var pointer = Input.mousePosition;
        var world = Camera.main!.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, mousePosZ));
        var hero = playerView.transform;
        var p = hero.position;
        hero.position = new Vector3(world.X, p.Y, p.Z);
    }

    /// <summary>Leave the start platform (the start jump) or the rope (a release, or a knock-out when <paramref name="noForce"/>).</summary>
    public void StartFalling(bool noForce)
    {
        var rb = playerView.rb;
        var camera = Controllers.cameraController;
        var anim = playerView.anim;
        rb.isKinematic = false;

        // Only a hero that has neither fallen nor swung yet is standing on the start platform. The state
        // decides, not a zero measured motion: a frame without a physics step must not turn a release
        // into a start jump.
        bool isStartJump = !isFalling && !isSwinging && !isSwinged;
        Vector3 impulse;
        if (isStartJump)
        {
            impulse = StartJumpDirection * startJumpForce;
            anim.SetBool(START_FIRST_FALL, true);
            anim.SetBool(FALL_HIGH, true);
            anim.SetBool(SWINGING, false);
            camera.rootGlide.Replay(StartJumpRootPosition, 1f);
            camera.xRootRotation = camera.HighFallRootRotation;
        }
        else
        {
            var v = playerView.kVelocity.velocity;
            impulse = new Vector3(v.X, v.Y * gameplayJumpForceY, v.Z * gameplayJumpForceZ);
            anim.SetBool(START_FIRST_FALL, false);
            anim.SetBool(FALL_HIGH, false);
            anim.SetBool(SWINGING, false);
            camera.xRootRotation = camera.lowFallRootRotation;
        }

        if (isFalling) return;
        isSwinging = false;
        isFalling = true;
        if (noForce)
        {
            isFallen = true;
            impulse.Y = -1f;
            impulse.Z = 55f;
        }
        rb.AddForce(impulse, ForceMode.Impulse);
    }

    private void StartSwing()
    {
        var c = Controllers;
        var boss = c.bossController;
        var camera = c.cameraController;
        var platforms = c.platformController;
        var hook = platforms.nearbyHook!;

        if (boss.bossView.gameObject.activeSelf)
        {
            ShowWarning();
            boss.Attack();
        }
        var sound = SoundManager.Instance;
        if (sound != null)
        {
            sound.HapticMedium();
            sound.PlaySound(sound.startSwing);
            sound.wind?.Stop();
        }
        UIGamePlay.HideTapTutorial();
        UIGamePlay.HideSlideTutorial();
        isSwinged = true;

        camera.speedParticle.SetActive(false);
        camera.rootGlide.Replay(Vect.zero, 0.3f);
        var longBuilding = platforms.firstLongBuilding;
        if (longBuilding.Exists())
        {
            var at = longBuilding.localPosition;
            platforms.firstLongBuildingGlide?.Replay(new Vector3(at.X, at.Y, 0f), 0.2f);
        }
        camera.xRootRotation = camera.normalRootRotation;
        camera.fieldOfView = camera.swingFov;

        var rb = playerView.rb;
        rb.isKinematic = true;
        rb.velocity = Vector3.Zero;
        playerView.anim.SetBool(START_FIRST_FALL, false);
        playerView.anim.SetBool(FALL_HIGH, false);
        playerView.anim.SetBool(SWINGING, true);
        playerView.handJoints.SetActive(true);

        hook.localRotation = Quaternion.Identity;
        var hero = playerView.transform;
        hero.SetParent(hook, true);
        hero.localEulerAngles = hook.position.X < 0f ? HangLeftOfStreet : HangRightOfStreet;

        playerView.ropeTrail.enabled = true;
        isSwinging = true;
        isFalling = false;
        platforms.ActiveTarget();
    }

    /// <summary>Let go of the rope: a release flings the hero on; <paramref name="fallDown"/> knocks it out.</summary>
    public void EndSwing(bool fallDown)
    {
        if (!isSwinging) return;
        var camera = Controllers.cameraController;
        UIGamePlay.ShowTapTutorial();
        camera.speedParticle.SetActive(false);
        camera.rootGlide.Replay(Vect.zero, 0.3f);
        camera.fieldOfView = camera.nonSwingFov;
        isTapped = false;
        isTapAnimation = false;
        playerView.handJoints.SetActive(false);
        var hero = playerView.transform;
        hero.SetParent(null, true);
        hero.rotation = Quaternion.Identity;
        Controllers.platformController.nearbyHook = null;
        StartFalling(fallDown);
    }

    /// <summary>
    /// The boss warning: shown now, hidden after <see cref="BossWarningSeconds"/> of scaled time if the HUD still
    /// exists. Kept as a timer in <see cref="Update"/> rather than a routine, so a catch under fire allocates nothing.
    /// </summary>
    private void ShowWarning()
    {
        SetWarning(true);
        warningLeft = BossWarningSeconds;
    }

    /// <summary>Long enough to read while the missile is in the air.</summary>
    private const float BossWarningSeconds = 2f;

    private float warningLeft;

    private void TickWarning()
    {
        if (warningLeft <= 0f) return;
        warningLeft -= GameTime.deltaTime;
        if (warningLeft <= 0f) SetWarning(false);
    }

    /// <summary>Shows or hides the HUD's boss warning; nothing while the HUD is not on display.</summary>
    internal static void SetWarning(bool shown)
    {
        var warning = UIGamePlay.warning;
        if (warning.Exists()) warning.SetActive(shown);
    }
}
