using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Ads;
using TetherGlide.Game.Analytics;
using TetherGlide.Game.Incentives;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Scene.Pages;
using TetherGlide.Game.Social;
using TetherGlide.Game.Store;
using TetherGlide.Platform;

namespace TetherGlide.Game.Scene;

/// <summary>
/// Builds the game's one scene: camera rig, sun and fog, the hero, the street and its pools, the boss, the
/// effects, the registry with the gameplay controllers, and the pages. Values tuned by play are set here,
/// next to the object they belong to.
/// </summary>
public static class GameScene
{
    /// <summary>Gravity of the street, tuned by play: low enough that a fling carries from one hook to the next.</summary>
    public static readonly Vector3 Gravity = new(0f, -10f, 0f);
    /// <summary>One physics step per rendered frame at 60 frames per second, so the rope moves every frame.</summary>
    public const float PhysicsStep = 1f / 60f;
    /// <summary>Where the first pooled platform goes: the far end of the start platform.</summary>
    public const float FirstPlatformZ = 60f;

    private const int PlatformCopies = 6;
    // Each last ring has a line of coins leading into it: a swing takes four coins and two rings within a
    // second, and the sparkles and pop-ups of the swing before may still be up.
    private const int CoinEffectCopies = 12;
    private const int PopUpCopies = 10;
    private const int MissileCopies = 3;

    public static void Build(Services services)
    {
        var physics = Runtime.Current!.physics;
        physics.gravity = Gravity;
        // Solid scenery is on layer 0. The hero's solid contacts with anything on another layer neither stop
        // it nor count, while the triggers on those layers (items, fail triggers, obstacles) still enter.
        for (int layer = 1; layer < 32; layer++) physics.IgnoreSolidContacts(CONSTANT.PLAYER_LAYER, layer);
        BuildServices(services);
        CameraRig.BuildLightAndSky();
        var rig = CameraRig.Build(Hero.StartPosition);
        var hero = Hero.Build();
        var world = new SceneObject("World");
        var start = Platforms.BuildStart(world, out var longBuilding);
        var bossView = Boss.Build();
        var popUpRoot = Effects.BuildPopUpRoot();
        var finishEffects = Effects.BuildFinishEffects(rig.follow);
        var deadEffect = Effects.BuildDeadEffect(hero.gameObject);
        var explosion = Effects.BuildExplosion();
        var speedLines = Effects.BuildSpeedLines(rig.camera.transform);
        var feedback = Effects.BuildFeedback(hero.gameObject);

        var pools = new SceneObject("Pools");
        // Enough copies that a run never builds one: six of each street block, as the six alive are drawn at
        // random and may all be the same block (with four, one run in thirty or so built a fifth mid-run), and
        // five of each target group (the boss stretch draws from two for four placements in a row, and a group
        // frees itself only once well passed); coin sparkles and pop-ups for a quick line of coins.
        var platformPool = Pool("PlatformPool", pools, Platforms.Templates, PlatformCopies, warm: false);
        var targetPool = Pool("TargetPool", pools, Targets.Templates, 5, warm: false);
        var coinEffectPool = Pool("CoinEffectPool", pools, [Effects.CoinEffect], CoinEffectCopies);
        var popUpPool = Pool("PopUpPool", pools, Effects.PopUps, PopUpCopies);
        var missilePool = Pool("MissilePool", pools, [Boss.Missile], MissileCopies);
        // Copies that play parents elsewhere (sparkles on the hero, pop-ups on their canvas, missiles on the
        // drone): room for all of them now, so parenting one during a run allocates nothing.
        hero.transform.EnsureChildCapacity(hero.transform.childCount + CoinEffectCopies);
        popUpRoot.EnsureChildCapacity(popUpRoot.childCount + Effects.PopUps.Length * PopUpCopies);
        bossView.mesh.EnsureChildCapacity(bossView.mesh.childCount + MissileCopies);

        var registry = new SceneObject("Controller");
        var controller = registry.AddComponent<Controller>();
        registry.AddComponent<GameManager>();
        registry.AddComponent<ScoreManager>();

        var player = controller.playerController = registry.AddComponent<PlayerController>();
        player.playerView = hero;
        // Tuned by play: a quarter swing of a 40-long rope takes about 1.4 s, slow enough to steer through
        // the rings at its bottom, quick enough to keep the flow.
        player.swingSpeed = 65f;
        // The start jump only has to clear the roof: the first hook is already in reach.
        player.startJumpForce = 5f;
        // Tuned by play: the last ring sits a few degrees past the bottom, so the release's direction is
        // nearly level; over three times the vertical factor turns those degrees into a rise that carries the
        // hero to the next hook instead of a slow sink towards the street. 330 rather than 300: a player whose
        // tap comes late catches the longest rope, swings lowest, and at 300 sank after a few such releases.
        player.gameplayJumpForceY = 330f;
        player.gameplayJumpForceZ = 100f;
        // At this depth the pointer's sideways range on the rope (the swing view below) is about ±6: the rings' spread.
        player.mousePosZ = 9.8f;
        player.coinEffectPool = coinEffectPool;
        player.coinEffectTextPool = popUpPool;
        player.coinEffectTextRoot = popUpRoot;
        player.finishParticleEffects = finishEffects;
        player.deadEffect = deadEffect;
        player.playerDestroyParticle = explosion;
        player.feedback = feedback;
        player.headMeshes = Hero.HeadMeshes;
        player.bodyMeshes = Hero.BodyMeshes;
        player.legMeshes = Hero.LegMeshes;

        var platforms = controller.platformController = registry.AddComponent<PlatformController>();
        platforms.startPlatformView = start;
        platforms.platformPool = platformPool;
        platforms.targetPool = targetPool;
        platforms.firstLongBuilding = longBuilding;
        platforms.firstLongBuildingGlide = Tween.LocalMover(longBuilding);
        platforms.lasZposition = FirstPlatformZ;
        // Enough street ahead that the fog, not the end of the street, is what the player sees.
        platforms.maxtNoOfPlatform = 6;

        var camera = controller.cameraController = registry.AddComponent<CameraController>();
        camera.cameraParent = rig.follow;
        camera.target = hero.transform;
        camera.root = rig.pivot;
        camera.rootGlide = Tween.LocalMover(rig.pivot);
        camera.anim = rig.shake;
        camera.speedParticle = speedLines;
        // Tuned by looking: at 120° the hero shrank to a thumbnail on the rope, trailing the rig; 95° keeps
        // the rush of the swing and a hero and rings a player can read.
        camera.swingFov = 95f;
        // Tuned by looking: after a release the camera looked 28° down, so the next hook hung under the score
        // at the top edge; looking a little up puts it in the open sky below the HUD, with the hero lower.
        camera.lowFallRootRotation = -12f;
        // Measured by looking: trailing the hero by more than this, the follow let a fling carry the hero into
        // the HUD's band (score, level bar, boss warning) at the top 30 % of the screen.
        camera.maximumTrail = 2.5f;
        // The menu keeps the street hazy beyond the start building; a run clears it to the distance.
        camera.menuFog = 30f;
        camera.gameplayFog = 160f;

        var gameplay = controller.gameplayController = registry.AddComponent<GameplayController>();
        gameplay.normalFixedDeltaTime = PhysicsStep;

        controller.levelController = registry.AddComponent<LevelController>();
        registry.AddComponent<SteeringHelp>();

        var boss = controller.bossController = registry.AddComponent<BossController>();
        boss.bossView = bossView;
        // Every missile arrives in the flight after the last ring, the slower ones from nearer (reasons in Boss).
        boss.distance = Boss.DistanceFor(controller.levelController.GetCurrentLevelIndex());
        boss.missilePool = missilePool;

        Sounds.Build();
        StoreCatalogue.Build();
        registry.AddComponent<WarmUp>().objects =
            [finishEffects, deadEffect, explosion, speedLines, bossView.gameObject, hero.handJoints];

        UiScene.Build();
    }

    /// <summary>
    /// The one object that outlives reloads: it holds the outside services, and carries the analytics
    /// service, whose social SDK starts once per run of the app, the ad service (started once per run too),
    /// the offers' scheduler, the games service and sharing (subscribed once to the permission answers), the
    /// promotion thumbnail with its catalogue and picture, and the platform overlay's canvas. Built once per
    /// start of the app: a reload finds it and leaves it as it is.
    /// </summary>
    public static void BuildServices(Services services)
    {
        if (DontDestroy.Instance != null) return;
        var survivor = new SceneObject("Services");
        survivor.AddComponent<DontDestroy>();
        survivor.AddComponent<AppServices>().services = services;
        survivor.AddComponent<AnalyticsService>();
        var ads = survivor.AddComponent<AdService>();
        // Ad unit ids of the ad network's project for this game.
        ads.AndroidBannerID = "tetherglide-banner";
        ads.AndroidInterstitialID = "tetherglide-interstitial";
        ads.AndroidRewardedID = "tetherglide-rewarded";
        ads.bannerCanvas = BannerBackdrop.Build(survivor, services.ads.bannerHeight);
        survivor.AddComponent<IncentiveService>();
        survivor.AddComponent<SocialService>();
        new SceneObject(NativeActivity.NAME, survivor).AddComponent<NativeActivity>();
        ThumbnailCanvas.Build(survivor);
        services.overlay.Mount(survivor);
    }

    /// <summary>
    /// A pool under <paramref name="parent"/>. Warm copies are switched on once at load so their first use
    /// in play creates nothing; street blocks need no warming and would only lengthen every frame's walk
    /// over the created behaviours.
    /// </summary>
    private static ObjectPool Pool(string name, SceneObject parent, Prefab[] templates, int preload, bool warm = true)
    {
        var obj = new SceneObject(name, parent);
        var pool = obj.AddComponent<ObjectPool>();
        pool.prefabs = templates;
        pool.noOfPreloadObjects = preload;
        pool.warmCopies = warm;
        return pool;
    }
}
