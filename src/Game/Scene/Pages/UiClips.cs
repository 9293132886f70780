using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Screens;

namespace TetherGlide.Game.Scene.Pages;

/// <summary>
/// The screens' animations, as code clips with the events the screens rely on. Clips hold no object state,
/// so each is made once and shared by every page instance.
/// </summary>
public static class UiClips
{
    public const string IDLE = "idle";
    public const float MENU_EXIT_SECONDS = 0.45f;
    public const float HUD_ENTER_SECONDS = 0.3f;
    public const float BANNER_SECONDS = 1.9f;
    /// <summary>The game-over menu fades in once the banner has gone; the ad check follows.</summary>
    public const float RESULT_FADE_FROM = 1.5f, RESULT_FADE_TO = 1.8f, CHECK_ADS_AT = 2f;

    public static readonly AnimationClip Idle = new(IDLE, 0);

    /// <summary>The menu fades and swells away, then lets play begin.</summary>
    public static readonly AnimationClip MenuExit = new AnimationClip(UIMenu.EXIT_TRIGGER, MENU_EXIT_SECONDS,
            sample: (obj, t) =>
            {
                var group = obj.GetComponent<CanvasGroup>();
                if (group != null) group.alpha = 1 - t;
                float s = 1 + 0.08f * t;
                obj.transform.localScale = new Vector3(s, s, 1);
            })
        .AddEvent(MENU_EXIT_SECONDS, obj => obj.GetComponent<UIMenu>()?.OnExit());

    /// <summary>The HUD fades in; its count-down event marks the run as moving.</summary>
    public static readonly AnimationClip HudEnter = new AnimationClip("enter", HUD_ENTER_SECONDS,
            sample: (obj, t) =>
            {
                var group = obj.GetComponent<CanvasGroup>();
                if (group != null) group.alpha = t;
            })
        .AddEvent(HUD_ENTER_SECONDS, obj => obj.GetComponent<UIGamePlay>()?.CountDown("GO"));

    /// <summary>The boss warning pulses while it is shown.</summary>
    public static readonly AnimationClip WarningPulse = new("pulse", 0.6f, loop: true, sample: (obj, t) =>
    {
        float s = 1 + 0.08f * MathF.Sin(t * MathF.PI);
        obj.transform.localScale = new Vector3(s, s, 1);
    });

    /// <summary>The level banner sweeps in from the left, holds, sweeps out to the right and hides.</summary>
    public static readonly AnimationClip Banner = new AnimationClip("banner", BANNER_SECONDS, sample: (obj, t) =>
            {
                float seconds = t * BANNER_SECONDS;
                float x = seconds < 0.3f ? MathX.Lerp(-1100, 0, EaseOut(seconds / 0.3f))
                    : seconds < 1.6f ? 0 : MathX.Lerp(0, 1100, (seconds - 1.6f) / 0.3f);
                var at = obj.transform.localPosition;
                obj.transform.localPosition = new Vector3(x, at.Y, at.Z);
            })
        .AddEvent(BANNER_SECONDS, obj => obj.GetComponent<LevelCompleteUI>()?.AnimationEnded());

    /// <summary>The game-over menu waits for the banner, fades in, then the page checks for ads.</summary>
    public static readonly AnimationClip ResultEnter = new AnimationClip("enter", CHECK_ADS_AT, sample: (obj, t) =>
            {
                var group = obj.GetComponent<CanvasGroup>();
                if (group == null) return;
                float seconds = t * CHECK_ADS_AT;
                group.alpha = MathX.Clamp01((seconds - RESULT_FADE_FROM) / (RESULT_FADE_TO - RESULT_FADE_FROM));
                group.interactable = group.alpha >= 1;
            })
        .AddEvent(CHECK_ADS_AT, _ => UIGameOver.Instance?.CheckAds());

    private static float EaseOut(float t)
    {
        t = MathX.Clamp01(t);
        return 1 - (1 - t) * (1 - t);
    }
}
