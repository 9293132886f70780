using TetherGlide.Engine;
using TetherGlide.Game.Ads;
using TetherGlide.Game.Incentives;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Motion;
using TetherGlide.Game.Promo;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Social;
using TetherGlide.Game.Store;

namespace TetherGlide.Game.Core;

/// <summary>
/// The game's class-wide state, and the one fresh start of the app that every host and every test uses.
///
/// A scene reload (replay, revive, home) rebuilds every scene object; every class-wide value below carries
/// over unchanged, and the singletons' <c>Instance</c> slots (and <c>Controller.self</c>) are refilled by
/// the reloaded scene's objects. A fresh start of the app clears all of it.
///
/// Adding class-wide state: give its owner an <c>internal static void ResetForFreshStart()</c> that puts
/// every such field back to its process-start value, and call it below, in the group that says how the
/// value lives across a reload. AppStateTests changes every mutable class-wide field of the game, the
/// platform layer and the engine and fails for any that a fresh start leaves changed. Singleton slots claimed through
/// <see cref="Registry.Claim"/> and assets built once in code (meshes, materials, sprites, clips) need no
/// entry: the new engine abandons the old objects, so every slot reads as empty until the new scene fills it.
/// </summary>
public static class AppState
{
    /// <summary>A fresh start of the app: every engine-wide and game-wide value back to process start. Returns the new engine.</summary>
    public static Runtime Reset()
    {
        var engine = Runtime.FreshStart();

        // Kept across a scene reload, as the game's rules say: the session flags, the run's score (a revive
        // continues it), the sound switch (stored, and read again by each new manager). The time scale and
        // the physics step are the engine's (reset above).
        GlobalData.ResetForFreshStart();
        ScoreManager.score = 0;
        SoundManager.isSound = true;

        // Handed from one scene to the scene reloaded after it: the curtain's opacity, the revive that the
        // reload resumes, the one-revive-per-run note, the game over
        // that the next game-over page counts, the hold of a full-screen ad (it may span a revive's reload).
        Navigation.ResetForFreshStart();
        GameManager.ResetForFreshStart();
        UIRevive.ResetForFreshStart();
        UIGameOver.ResetForFreshStart();
        FullScreenHold.ResetForFreshStart();

        // Counted for the run of the app, as the rules say: the rate prompt's asks.
        RateService.ResetForFreshStart();

        // Class-wide events (handlers left by objects of the abandoned engine must never run again) and the
        // store's connection, which outlives reloads but belongs to one start.
        StoreManager.ResetForFreshStart();
        SwipeGesture.ResetForFreshStart();
        NativeActivity.ResetForFreshStart();
        PrimaryButton.ResetForFreshStart();

        // Once per run of the app: the promotion's rotation start, what it has shown and sent, its video file.
        CrossPromotion.ResetForFreshStart();
        return engine;
    }
}
