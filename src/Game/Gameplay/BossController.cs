using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Gameplay;

/// <summary>The boss drone: keeps its lead on the hero, slides in and out, fires a missile at every catch.</summary>
public sealed class BossController : Behaviour
{
    /// <summary>From this level index on missiles fly at half speed.</summary>
    public const int SlowMissileLevel = 10;
    public const float SlideDistance = 90f;
    private const float SlideOutSeconds = 2f;

    public BossView bossView = null!;
    /// <summary>The boss's offset from the hero: y is its height, z its lead.</summary>
    public Vector3 distance;
    public ObjectPool missilePool = null!;
    /// <summary>Missile travel per frame, in units.</summary>
    public float missileSpeed = 2f;
    public bool showing;
    public SceneObject? missileObj;

    protected override void Start()
    {
        if (Controller.self!.levelController.GetCurrentLevelIndex() >= SlowMissileLevel) missileSpeed = 1f;
    }

    protected override void Update()
    {
        var boss = bossView.transform;
        if (!boss.gameObject.activeInHierarchy) return;
        // The exit slide has ended: the boss is gone until the cadence brings it back.
        if (!showing && !bossView.slide.isActive)
        {
            boss.gameObject.SetActive(false);
            return;
        }
        var hero = Controller.self!.playerController.playerView.transform.position;
        boss.position = new Vector3(boss.position.X, distance.Y, hero.Z + distance.Z);
        var mesh = bossView.mesh;
        mesh.LookAt(new Vector3(mesh.position.X, hero.Y, hero.Z), Vector3.UnitY);
    }

    public void ShowBoss()
    {
        showing = true;
        // Called back during its exit slide, the boss turns round instead of vanishing when the slide ends.
        if (bossView.gameObject.activeSelf) bossView.SlideIn();
        else bossView.gameObject.SetActive(true);
    }

    public void HideBoss()
    {
        if (missileObj.Exists()) missileObj.SetActive(false);
        showing = false;
        bossView.slide.Replay(new Vector3(RandomSide() * SlideDistance, 0f, 0f), SlideOutSeconds);
        PlayerController.SetWarning(false);
    }

    public void Attack()
    {
        if (!showing) return;
        var missile = missilePool.Pool(bossView.missilePrefab);
        missileObj = missile;
        var t = missile.transform;
        t.SetParent(bossView.mesh, true);
        t.position = bossView.spawners[Rand.Range(0, 2)].position;
        t.localRotation = Quaternion.Identity;
        missile.SetActive(true);
        var sound = SoundManager.Instance;
        sound?.PlaySound(sound.missileLaunch);
    }

    /// <summary>−1 or +1 with equal chance.</summary>
    internal static float RandomSide() => Rand.Range(0, 2) == 0 ? -1f : 1f;
}
