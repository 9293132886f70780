using TetherGlide.Game.Motion;
using System.Collections;
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Gameplay;

/// <summary>
/// The camera rig: a follow base trailing the hero in height and depth, a tilt pivot on it, and the camera,
/// whose field of view widens on the rope. Other code sets the goals; the rig eases towards them.
/// </summary>
public sealed class CameraController : Behaviour
{
    public const string SHAKE = "Shake";
    private const float EaseSeconds = 0.3f;
    private const float FollowPerStep = 0.125f;
    private const float FogSeconds = 0.3f;

    public Camera mainCamera = null!;
    public Transform cameraParent = null!;
    public Transform target = null!;
    public Transform root = null!;
    /// <summary>Moves <see cref="root"/> for the start jump, the catches and the releases.</summary>
    public TransformTween rootGlide = null!;
    public Animator anim = null!;
    public float xRootRotation;
    public float startXRootRotation = 45f;
    public float normalRootRotation;
    public float lowFallRootRotation = 28f;
    public float HighFallRootRotation = 58f;
    public float fieldOfView = 60f;
    public float swingFov = 120f;
    public float nonSwingFov = 60f;
    public SceneObject speedParticle = null!;
    public float menuFog;
    public float gameplayFog = 200f;
    /// <summary>How far the follow may trail below the hero.</summary>
    public float maximumTrail = float.MaxValue;

    protected override void Awake()
    {
        mainCamera = Camera.main!;
        fieldOfView = nonSwingFov;
        xRootRotation = startXRootRotation;
    }

    protected override void Update()
    {
        float t = GameTime.deltaTime / EaseSeconds;
        var tilt = root.localEulerAngles;
        // Euler angles read back as 0..360: a tilt above the horizon (negative) must not be eased the long way round.
        if (tilt.X > 180f) tilt.X -= 360f;
        // Reduced motion halves the tilt's and the widening's swings about their resting values.
        bool reduced = ReducedMotion.On;
        float tiltGoal = reduced ? MathX.Lerp(normalRootRotation, xRootRotation, 0.5f) : xRootRotation;
        float fovGoal = reduced ? MathX.Lerp(nonSwingFov, fieldOfView, 0.5f) : fieldOfView;
        root.localEulerAngles = MathX.Lerp(tilt, new Vector3(tiltGoal, 0f, 0f), t);
        mainCamera.fieldOfView = MathX.Lerp(mainCamera.fieldOfView, fovGoal, t);
    }

    protected override void FixedUpdate()
    {
        var goal = target.position;
        cameraParent.position = MathX.Lerp(cameraParent.position, new Vector3(0f, goal.Y, goal.Z), FollowPerStep);
        // The follow trails the hero, so a fling upward would carry it into the HUD at the top of the screen.
        var p = cameraParent.position;
        if (goal.Y - p.Y > maximumTrail) cameraParent.position = new Vector3(p.X, goal.Y - maximumTrail, p.Z);
    }

    public void DoShake() => anim.SetTrigger(SHAKE);

    /// <summary>Moves the fog start distance to <paramref name="goal"/> over about 0.3 s of scaled time.</summary>
    public IEnumerator ChangeFog(float goal)
    {
        float t = 0f;
        float start = RenderSettings.fogStartDistance;
        while (t < 1f)
        {
            t += GameTime.deltaTime / FogSeconds;
            RenderSettings.fogStartDistance = MathX.Lerp(start, goal, t);
            yield return null;
        }
    }
}
