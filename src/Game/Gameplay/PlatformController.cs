using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Gameplay;

/// <summary>The endless street: keeps platforms alive ahead, picks the hook in reach, places each target.</summary>
public sealed class PlatformController : Behaviour
{
    /// <summary>A hook closer than this cannot be caught.</summary>
    public const float MinimumReach = 35f;
    public const int FirstBossLevel = 5;

    public PlatformView startPlatformView = null!;
    public Transform? nearbyHook;
    public List<Transform> activeHooks = new();
    public float lasZposition;
    public int currentNoOfPlatform;
    public int maxtNoOfPlatform = 3;
    public ObjectPool platformPool = null!;
    public ObjectPool targetPool = null!;
    public Transform? firstLongBuilding;
    /// <summary>Slides <see cref="firstLongBuilding"/> into place at the first catch; made once with the scene.</summary>
    public TransformTween? firstLongBuildingGlide;
    /// <summary>The last ring of the group placed most recently; written by the ring itself.</summary>
    public SceneObject? lastTarget;
    public bool isInBossLevel;
    public int bossShowCount;
    public int bossHideCount;

    private static Controller Controllers => Controller.self!;

    protected override void Start()
    {
        // Room for every hook the street can hold at once, so laying a platform never grows the list in play.
        int most = 0;
        var copies = platformPool.list;
        for (int i = 0; i < copies.Count; i++) most = Math.Max(most, copies[i].GetComponent<PlatformView>()!.hooks.Length);
        activeHooks.EnsureCapacity(startPlatformView.hooks.Length + maxtNoOfPlatform * most);
        var hooks = startPlatformView.hooks;
        for (int i = 0; i < hooks.Length; i++)
            if (hooks[i].gameObject.activeInHierarchy) activeHooks.Add(hooks[i]);
    }

    protected override void Update()
    {
        if (currentNoOfPlatform < maxtNoOfPlatform) Active();
        if (Controllers.playerController.isFalling) nearbyHook = GetNearbyHook();
    }

    /// <summary>Lays one platform at the far end of the street.</summary>
    private void Active()
    {
        var template = platformPool.prefabs[Rand.Range(0, platformPool.prefabs.Length)];
        var copy = platformPool.Pool(template);
        copy.transform.localPosition = new Vector3(0f, 0f, lasZposition);
        var view = copy.GetComponent<PlatformView>()!;
        activeHooks.AddRange(view.hooks);
        copy.SetActive(true);
        lasZposition += view.size;
        currentNoOfPlatform += 1;
    }

    public void Deactivate(PlatformView view)
    {
        var hooks = view.hooks;
        for (int i = 0; i < hooks.Length; i++) activeHooks.Remove(hooks[i]);
        // The start platform retires like the others but was never counted among the pooled ones.
        if (view != startPlatformView) currentNoOfPlatform -= 1;
        view.gameObject.SetActive(false);
    }

    /// <summary>The first hook in list order that is live, ahead, and at a distance 35 &lt; d &lt; its height.</summary>
    public Transform? GetNearbyHook()
    {
        var hero = Controllers.playerController.playerView.transform.position;
        for (int i = 0; i < activeHooks.Count; i++)
        {
            var hook = activeHooks[i];
            if (!hook.Exists() || !hook.gameObject.activeInHierarchy) continue;
            var p = hook.position;
            float d = Vector3.Distance(p, hero);
            if (d > MinimumReach && d < p.Y && p.Z > hero.Z) return hook;
        }
        return null;
    }

    /// <summary>Hangs the target for the hook just caught at the bottom of the hero's swing.</summary>
    public void ActiveTarget()
    {
        var hook = nearbyHook!.position;
        var hero = Controllers.playerController.playerView.transform.position;
        float d = Vector2.Distance(new Vector2(hook.Y, hook.Z), new Vector2(hero.Y, hero.Z));
        var template = GetTargetPrefab();
        var copy = targetPool.Pool(template);
        copy.transform.localPosition = new Vector3(0f, hook.Y, hook.Z);
        copy.GetComponent<TargetsView>()!.SetPositions(-d);
        copy.SetActive(true);
    }

    public Prefab GetTargetPrefab()
    {
        CheckToReturnBoss();
        var levels = Controllers.levelController;
        var templates = targetPool.prefabs;
        if (levels.currentLevelProgression == levels.totalLevelProgression - 1) return templates[0];
        int level = levels.GetCurrentLevelIndex();
        if (level == 0) return templates[1];
        if (level <= 3) return levels.currentLevelProgression == 0 ? templates[1] : templates[Rand.Range(1, 5)];
        return isInBossLevel ? templates[Rand.Range(5, 7)] : templates[Rand.Range(1, 5)];
    }

    /// <summary>The boss comes for four placements at a time, from level index 5, never for a level's last target.</summary>
    private void CheckToReturnBoss()
    {
        var levels = Controllers.levelController;
        var boss = Controllers.bossController;
        if (!isInBossLevel && levels.GetCurrentLevelIndex() >= FirstBossLevel)
        {
            bossHideCount += 1;
            if (levels.currentLevelProgression >= 2 && bossHideCount >= 3
                && levels.currentLevelProgression + 1 < levels.totalLevelProgression)
            {
                bossHideCount = 0;
                isInBossLevel = true;
                boss.ShowBoss();
            }
        }
        if (isInBossLevel)
        {
            bossShowCount += 1;
            if (bossShowCount >= 5)
            {
                bossShowCount = 0;
                bossHideCount = 0;
                isInBossLevel = false;
                boss.HideBoss();
            }
        }
    }
}
