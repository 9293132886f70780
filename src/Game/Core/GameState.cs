using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Store;
using TetherGlide.Platform;

namespace TetherGlide.Game.Core;

/// <summary>
/// Everything class-wide of the game for one start of the app. The class-wide names the game reads and writes
/// (<see cref="GlobalData"/>'s flags, <c>ScoreManager.score</c>, <c>X.Instance</c>, the class-wide events, ...)
/// stay where they are and forward here with plain get/set or add/remove.
///
/// Which game state is current: the one owned by the current engine (<see cref="Runtime.Current"/>, found
/// through the flow of work that made it), made at its first use. A fresh start of the app is a new engine and
/// so a new game state; a scene reload keeps the engine and so keeps every value here, and the reloaded
/// scene's objects claim the emptied singleton slots again (<see cref="Registry"/>).
/// Adding class-wide state to the game means adding a field here; AppStateTests fails on a class-wide field.
/// </summary>
public sealed class GameState
{
    public static GameState Current => (Runtime.Current
        ?? throw new InvalidOperationException("No engine: the game's state lives in the current engine.")).State<GameState>();

    // The session flags.
    internal bool isInGamePlay, isGameOver, isToMove, isReviveTaken, isInPause, isInPurchasePage, isToShowGameOverUI;
    // The run's score (a revive continues it) and the sound switch (stored, and read again by each new manager).
    internal int score;
    internal bool isSound = true;
    // The player's other settings: read at start, kept for the run of the app.
    internal readonly PlayerSettings playerSettings = new();

    // Handed from one scene to the scene reloaded after it: the curtain's opacity (negative: none), the revive
    // that the reload resumes, the one-revive-per-run note, the game over that the next game-over page counts,
    // the hold of a full-screen ad (it may span a revive's reload).
    internal float carriedCurtainAlpha = -1;
    internal bool resumeAfterRevive, isReviveTakenInThisRun, isGameOverUncounted, isFullScreenHeld;

    // Counted for the run of the app: the rate prompt's asks.
    internal int rateShowCount;

    // The store's connection: started once per run of the app, it outlives reloads.
    internal bool isStoreInitializing;
    internal IStoreController? storeController;
    internal IStoreExtensions? storeExtensions;

    // Class-wide events: their handlers belong to this start's objects only.
    internal PurchaseComplete? onPurchaseComplete;
    internal StoreInitialized? onStoreInitialized;
    internal Action<string, Vector3, Vector3>? onSwipe;
    internal Action<Shop.ItemInfo, bool>? onSelectItem;
    internal Action<string>? onPermissionGranted, onPermissionDeniedOnce, onPermissionDeniedForever;
    internal readonly List<PrimaryButton> shownPrimaryButtons = new(16);

    // Once per run of the app: the promotion's rotation start, what it has shown and sent, its video file.
    internal int thumbnailInex;
    internal string thumbnailName = "", playbackDir = "";
    internal bool isThumbnailShown, isThumbnailDownloaded, isThumbnailClicked;

    // Scratch of the street builder, emptied after each block it builds.
    internal readonly List<Transform> hooksBeingBuilt = new();
    internal readonly List<SceneObject> obstaclesBeingBuilt = new();
    internal readonly List<MeshRenderer> stillPartsBeingBuilt = new();

    /// <summary>The singleton slots, one per type: claimed by the first live object, refilled after a reload.</summary>
    internal readonly Dictionary<Type, IAlive> slots = new();
}
