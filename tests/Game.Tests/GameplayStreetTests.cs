using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Gameplay;

namespace TetherGlide.Game.Tests;

/// <summary>The endless street and the reach rule, on the real scene.</summary>
public class GameplayStreetTests
{
    private static PlatformController Platforms => GameplayHost.Controllers.platformController;

    [Fact]
    public void PlatformsAreLaidBackToBackOnePerFrame_AndRetiredOnlyWellBehindTheHero()
    {
        using var host = new GameplayHost();
        // The host has run one frame; the street fills one block per frame.
        Assert.Equal(1, Platforms.currentNoOfPlatform);
        host.Step(2);
        Assert.Equal(3, Platforms.currentNoOfPlatform);
        host.Step(10);
        Assert.Equal(Platforms.maxtNoOfPlatform, Platforms.currentNoOfPlatform);
        var live = Platforms.platformPool.list.Where(p => p.activeSelf).Select(p => p.GetComponent<PlatformView>()!)
            .OrderBy(p => p.transform.position.Z).ToList();
        float z = Scene.GameScene.FirstPlatformZ;
        foreach (var p in live)
        {
            Assert.Equal(z, p.transform.position.Z, 3);
            z += p.size;
        }
        Assert.Equal(z, Platforms.lasZposition, 3);

        var first = live[0];
        float end = first.transform.position.Z + first.size;
        var hero = GameplayHost.Hero;
        hero.position = new Vector3(0f, 30f, end + 99f);
        host.Step();
        Assert.True(first.gameObject.activeSelf);
        hero.position = new Vector3(0f, 30f, end + 101f);
        host.Step();
        Assert.False(first.gameObject.activeSelf);
        Assert.DoesNotContain(first.hooks[0], Platforms.activeHooks);
        host.Step();
        Assert.Equal(Platforms.maxtNoOfPlatform, Platforms.currentNoOfPlatform);
        // The replacement went to the far end of the street.
        Assert.True(Platforms.lasZposition > z);
    }

    /// <summary>
    /// The street's still parts draw as merged meshes, one per texture (they are all opaque, lit and without
    /// glow, so their colours go into the vertices): nothing of them may be lost, and what moves on its own
    /// (the start's long building, which slides in at the first catch; the hooks, which turn) stays separate.
    /// </summary>
    [Fact]
    public void StillPartsOfTheStreetDrawMerged_WhatMovesDrawsOnItsOwn()
    {
        using var host = new GameplayHost();
        host.Step(12);
        var blocks = Platforms.platformPool.list.Append(Platforms.firstLongBuilding!.parent!.gameObject);
        foreach (var block in blocks)
        {
            var renderers = block.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            var still = renderers.Where(r => !r.enabled).ToList();
            var merged = renderers.Where(r => r.enabled && r.transform.parent == block.transform && r.mesh!.name.StartsWith(block.name + " ", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(still);
            Assert.Equal(still.Sum(r => r.mesh!.triangles.Length), merged.Sum(r => r.mesh!.triangles.Length));
            Assert.Equal(still.Select(r => r.sharedMaterial!.mainTexture).Distinct().Count(), merged.Count);
            Assert.All(block.GetComponentsInChildren<Transform>(includeInactive: true).Where(t => t.name == "Hook"),
                hook => Assert.True(hook.GetComponent<MeshRenderer>()!.enabled));
        }
        var longBuilding = Platforms.firstLongBuilding!.gameObject.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(2, longBuilding.Count);
        Assert.All(longBuilding, r => Assert.True(r.enabled));
    }

    [Theory]
    [InlineData(35f, false)]
    [InlineData(35.2f, true)]
    [InlineData(53.9f, true)]
    [InlineData(54f, false)]
    public void AHookIsInReachBeyond35AndShortOfItsOwnHeight(float distance, bool reachable)
    {
        using var host = new GameplayHost();
        var hook = Platforms.startPlatformView.hooks[0];
        var h = hook.position;
        // Straight behind the hook at its own height: the distance is the depth gap.
        GameplayHost.Hero.position = new Vector3(h.X, h.Y, h.Z - distance);
        Assert.Equal(reachable ? hook : null, OnlyStartHook(hook));
    }

    [Fact]
    public void AHookLevelWithTheHerosDepthIsNotAhead_AndTheFirstListedReachableHookWins()
    {
        using var host = new GameplayHost();
        var hook = Platforms.startPlatformView.hooks[0];
        var h = hook.position;
        GameplayHost.Hero.position = new Vector3(h.X, h.Y - 40f, h.Z);
        Assert.Null(OnlyStartHook(hook));

        // Two hooks in reach: the later one is closer, the earlier one still wins.
        GameplayHost.Hero.position = new Vector3(h.X, h.Y - 20f, h.Z - 40f);
        var closer = new SceneObject("Closer").transform;
        closer.position = new Vector3(h.X, h.Y, h.Z - 4f);
        Platforms.activeHooks.Add(closer);
        Assert.True(Vector3.Distance(closer.position, GameplayHost.Hero.position) < Vector3.Distance(h, GameplayHost.Hero.position));
        Assert.Same(hook, Platforms.GetNearbyHook());
    }

    /// <summary>The reach test with the street's other hooks out of the way.</summary>
    private static Transform? OnlyStartHook(Transform hook)
    {
        var saved = Platforms.activeHooks.ToList();
        Platforms.activeHooks.Clear();
        Platforms.activeHooks.Add(hook);
        var found = Platforms.GetNearbyHook();
        Platforms.activeHooks.Clear();
        Platforms.activeHooks.AddRange(saved);
        return found;
    }

    [Fact]
    public void APassedTargetGroupGoesBackToItsPool_AndComesBackWhole()
    {
        using var host = new GameplayHost();
        host.Play();
        host.Step();
        var group = Platforms.lastTarget!.transform.parent!.parent!.gameObject;
        host.FlyInto(Platforms.lastTarget);
        Assert.True(group.activeSelf);
        var hero = GameplayHost.Hero;
        hero.position = group.transform.position + new Vector3(0f, 0f, TargetsView.RetireDistance + 1f);
        host.Step();
        Assert.False(group.activeSelf);
        group.SetActive(true);
        Assert.All(group.GetComponentsInChildren<TargetItemView>(true), i => Assert.True(i.gameObject.activeSelf));
        Assert.All(group.GetComponentsInChildren<TargetItemView>(true), i => Assert.True(i.col!.enabled));
    }
}
