using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Motion;

namespace TetherGlide.Game.Scene;

/// <summary>The camera rig (follow base → tilt pivot → camera with its shake), the sun, the sky and the fog.</summary>
internal static class CameraRig
{
    public const string SHAKE_STATE = "Shake";
    /// <summary>The camera sits behind and a little above the hero, looking slightly down at it.</summary>
    private static readonly Vector3 CameraOffset = new(0f, 2.2f, -8f);
    private const float CameraPitch = 8f;
    private static readonly Quaternion RestRotation = MathX.Euler(CameraPitch, 0f, 0f);
    /// <summary>The knock-out's kick: its share of the shake's time, and its peak.</summary>
    private const float KickSeconds = 0.3f;
    private const float KickDegrees = 3.5f;

    public readonly record struct Parts(Transform follow, Transform pivot, Camera camera, Animator shake);

    public static Parts Build(Vector3 heroStart)
    {
        var follow = new SceneObject("CameraRig");
        follow.transform.position = new Vector3(0f, heroStart.Y, heroStart.Z);
        var pivot = new SceneObject("Root", follow);
        var cameraObject = new SceneObject("Main Camera", pivot) { tag = Camera.MainCameraTag };
        cameraObject.transform.localPosition = CameraOffset;
        cameraObject.transform.localRotation = RestRotation;
        var camera = cameraObject.AddComponent<Camera>();
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 900f;
        var shake = cameraObject.AddComponent<Animator>();
        // The shake plays in real time: it comes with slow motion and must still read as a jolt.
        shake.unscaledTime = true;
        var rest = shake.AddState("Rest", new AnimationClip("Rest", 0f, false, (obj, _) =>
        {
            obj.transform.localPosition = CameraOffset;
            obj.transform.localRotation = RestRotation;
        }));
        var jolt = shake.AddState(SHAKE_STATE, new AnimationClip(SHAKE_STATE, 0.45f, false, (obj, t) =>
        {
            // Reduced motion keeps the jolt's moment (the state and its timing) and drops its movement, kick included.
            bool still = ReducedMotion.On;
            float fade = still ? 0f : 1f - t;
            float a = t * 60f;
            obj.transform.localPosition = CameraOffset + new Vector3(MathF.Sin(a) * 0.6f, MathF.Cos(a * 1.3f) * 0.45f, 0f) * fade;
            // The kick: the view snaps a few degrees down at the hit and settles within the first third.
            float kick = !still && t < KickSeconds ? MathF.Sin(t / KickSeconds * MathF.PI) * KickDegrees : 0f;
            obj.transform.localRotation = MathX.Euler(CameraPitch + kick, 0f, 0f);
        }));
        shake.AddAnyStateTransition(jolt).WhenTrigger(CameraController.SHAKE);
        jolt.To(rest).AtExitTime(1f);
        shake.entryState = rest;
        return new Parts(follow.transform, pivot.transform, camera, shake);
    }

    public static void BuildLightAndSky()
    {
        var sun = new SceneObject("Sun");
        sun.transform.rotation = MathX.Euler(48f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = Color.Hex(0xFFF4E0);
        // Tuned by looking: a roof in full sun (ambient plus about three quarters of the sun) comes out near
        // its own colour, so the pale pavement and the start roof read as grey-blue, not as a white block; the
        // shaded walls keep enough ambient to show their windows. Brighter than that the renderer's shoulder
        // has to flatten every sunlit face to the same near-white.
        light.intensity = 0.72f;
        RenderSettings.ambientLight = Color.Hex(0x7A88A8);
        RenderSettings.skyTopColor = Art.Sky;
        RenderSettings.skyBottomColor = Art.Horizon;
        RenderSettings.fog = true;
        RenderSettings.fogColor = Art.Horizon;
        RenderSettings.fogEndDistance = FogEnd;
    }

    /// <summary>Where the fog swallows the street: just short of the last platform kept alive ahead.</summary>
    public const float FogEnd = 340f;
}
