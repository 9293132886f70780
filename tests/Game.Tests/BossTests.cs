using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Gameplay;

namespace TetherGlide.Game.Tests;

/// <summary>The boss, its missiles and the warning, on the real scene at the boss levels.</summary>
public class BossTests
{
    private static BossController Boss => GameplayHost.Controllers.bossController;

    private static GameplayHost Swinging(int level)
    {
        var host = new GameplayHost(level: level);
        host.Play();
        host.Step();
        Assert.True(GameplayHost.Player.isSwinging);
        return host;
    }

    [Theory]
    [InlineData(9, 2f)]
    [InlineData(10, 1f)]
    public void MissilesFlyHalfAsFastFromLevelIndexTen(int level, float speed)
    {
        using var host = new GameplayHost(level: level);
        Assert.Equal(speed, Boss.missileSpeed);
    }

    [Fact]
    public void TheBossKeepsItsLeadAndHeight_AndAMissedMissileVanishesAfterThreeSeconds()
    {
        using var host = Swinging(5);
        Boss.ShowBoss();
        host.Step(70);
        var hero = GameplayHost.Hero.position;
        var boss = Boss.bossView.transform.position;
        Assert.Equal(Boss.distance.Y, boss.Y, 2);
        Assert.Equal(hero.Z + Boss.distance.Z, boss.Z, 1);
        Assert.Equal(0f, Boss.bossView.mesh.localPosition.X, 1);

        Boss.Attack();
        var missile = Boss.missileObj!;
        Assert.True(missile.activeSelf);
        Assert.Equal(CoreLayer, missile.layer);
        // Out of its way, so it misses.
        GameplayHost.PointAt(hero.X > 0 ? -5f : 5f);
        // Its life is 3 s of game time, whatever slow motion does to real time meanwhile.
        double launched = GameTime.timeAsDouble;
        host.StepUntil(() => GameTime.timeAsDouble - launched > 2.9, 2000);
        Assert.True(missile.activeSelf);
        host.StepUntil(() => GameTime.timeAsDouble - launched > 3.1, 2000);
        Assert.False(missile.activeSelf);
    }

    private const int CoreLayer = Core.CONSTANT.OBSTACLE_LAYER;

    [Fact]
    public void HidingTheBossTakesItsLastMissileAway_AndACatchDuringTheExitFiresNothingButWarns()
    {
        using var host = Swinging(5);
        Boss.ShowBoss();
        host.Step(70);
        Boss.Attack();
        var missile = Boss.missileObj!;
        host.Step(2);
        Boss.HideBoss();
        Assert.False(missile.activeSelf);
        Assert.False(Boss.showing);
        Assert.True(Boss.bossView.gameObject.activeSelf, "the boss slides out first");

        int active = CountActive(Boss.missilePool);
        GameplayHost.Player.EndSwing(false);
        GameplayHost.Player.isTapped = true;
        Assert.True(host.StepUntil(() => GameplayHost.Player.isSwinging || !Boss.bossView.gameObject.activeSelf, 120));
        if (GameplayHost.Player.isSwinging && Boss.bossView.gameObject.activeSelf)
        {
            Assert.Equal(active, CountActive(Boss.missilePool));
            Assert.True(Screens.UIGamePlay.warning?.activeSelf ?? true);
        }
        Assert.True(host.StepUntil(() => !Boss.bossView.gameObject.activeSelf, 200), "gone at the end of its exit slide");
    }

    private static int CountActive(ObjectPool pool) => pool.list.Count(o => o.activeSelf);

    [Fact]
    public void AMissileThatReachesTheHeroKnocksItOff()
    {
        using var host = Swinging(6);
        Boss.ShowBoss();
        host.Step(70);
        Boss.Attack();
        var missile = Boss.missileObj!;
        missile.transform.position = GameplayHost.Hero.position + new Vector3(0f, 0f, 1.5f);
        host.Step(2);
        Assert.True(GameplayHost.Player.isFallen);
        Assert.False(missile.activeSelf);
        Assert.True(GameplayHost.Player.playerDestroyParticle.activeSelf);
        Assert.True(GameplayHost.Controllers.gameplayController.isSlowmotion);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALaunchIsHeard_ThroughTheSoundSwitch(bool soundOn)
    {
        using var host = Swinging(5);
        Audio.SoundManager.isSound = soundOn;
        Boss.ShowBoss();
        host.Step(70);
        var launch = Audio.SoundManager.Instance!.missileLaunch!;
        Assert.False(launch.isPlaying);
        Boss.Attack();
        Assert.Equal(soundOn, launch.isPlaying);
        Audio.SoundManager.isSound = true;
    }

    /// <summary>
    /// A hero that does nothing is hit, but not before a person could have seen the missile and moved: a
    /// reaction (up to about 0.4 s) and a sidestep of a lagging hand; and not before the swing's last ring
    /// (some 0.45 to 0.85 s after the catch), so the dodge is made in the flight after it. At each lead.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(10)]
    public void AMissileArrivesWellAfterItsLaunch(int level)
    {
        using var host = Swinging(level);
        Boss.ShowBoss();
        host.Step(70);
        GameplayHost.PointAt(GameplayHost.Hero.position.X);
        Boss.Attack();
        double launched = GameTime.timeAsDouble;
        Assert.True(host.StepUntil(() => GameplayHost.Player.isFallen, 200), "a missile aimed at a hero that stays put hits it");
        double flight = GameTime.timeAsDouble - launched;
        Assert.InRange(flight, 1.0, 1.8);
    }

    /// <summary>The missile leaves aimed at where the hero is at that moment, from either launcher.</summary>
    [Fact]
    public void AMissileIsAimedAtTheHeroAtLaunch_FromBothLaunchers()
    {
        using var host = Swinging(5);
        Boss.ShowBoss();
        host.Step(70);
        var starts = new HashSet<float>();
        for (int shot = 0; shot < 12; shot++)
        {
            Boss.Attack();
            var missile = Boss.missileObj!.transform;
            var toHero = Vector3.Normalize(GameplayHost.Hero.position - missile.position);
            Assert.True(Vector3.Dot(missile.forward, toHero) > 0.9999f, $"shot {shot} is not aimed at the hero");
            starts.Add(MathF.Round(missile.localPosition.X, 2));
            Boss.missileObj.SetActive(false);
        }
        Assert.Equal(2, starts.Count);
    }

    /// <summary>The red ring round a missile's nose is as wide as what it hits: its trigger and the hero's body, within a fifth.</summary>
    [Fact]
    public void TheMarkersRimIsTheMissilesReach()
    {
        using var host = Swinging(5);
        Boss.ShowBoss();
        host.Step(70);
        Boss.Attack();
        var missile = Boss.missileObj!;
        float reach = missile.GetComponent<SphereCollider>()!.radius + GameplayHost.Player.playerView.gameObject.GetComponent<CapsuleCollider>()!.radius;
        var marker = missile.GetComponent<MissileView>()!.marker!;
        float rim = marker.mesh!.bounds.extents.X * marker.transform.lossyScale.X;
        Assert.InRange(rim, reach * 0.8f, reach * 1.2f);
    }

    /// <summary>A paused game (or a full-screen ad) holds time: a missile must not fly on into the hero meanwhile.</summary>
    [Fact]
    public void AMissileWaitsWhileTheGameIsHeld()
    {
        using var host = Swinging(5);
        Boss.ShowBoss();
        host.Step(70);
        Boss.Attack();
        var missile = Boss.missileObj!.transform;
        host.Step();
        var holder = new object();
        GameTime.Hold(holder);
        var before = missile.position - Boss.bossView.transform.position;
        host.Step(120);
        // Only the boss's body settling its pitch moves it, by a hair; flying on would be 2 units a frame.
        Assert.True(Vector3.Distance(before, missile.position - Boss.bossView.transform.position) < 0.05f);
        Assert.False(GameplayHost.Player.isFallen);
        GameTime.Release(holder);
        host.Step();
        Assert.True(Vector3.Distance(before, missile.position - Boss.bossView.transform.position) > 1f);
    }
}

/// <summary>The boss's tell at a launch: the launcher the missile left flares, and the missile is not held back for it.</summary>
public class BossLaunchTellTests
{
    private static BossController Boss => GameplayHost.Controllers.bossController;

    [Fact]
    public void TheLauncherAMissileLeavesFlares_WhileTheMissileIsAlreadyOnItsWay_ThenTheFlareGoes()
    {
        using var host = new GameplayHost(level: 5);
        host.Play();
        host.Step();
        Boss.ShowBoss();
        host.Step(70);
        var tell = Boss.bossView.mesh.GetComponent<BossLaunchTell>()!;
        Assert.All(tell.flares, f => Assert.False(f.gameObject.activeSelf));
        for (int shot = 0; shot < 2; shot++)
        {
            Boss.Attack();
            var missile = Boss.missileObj!;
            // Out at once: the missile does not wait for its tell.
            Assert.True(missile.activeSelf);
            var start = missile.transform.position;
            host.Step();
            Assert.True(Vector3.Distance(start, missile.transform.position) > 0.5f, "the missile flew on the first frame");
            int nearest = Vector3.Distance(Boss.bossView.spawners[0].position, start) < Vector3.Distance(Boss.bossView.spawners[1].position, start) ? 0 : 1;
            Assert.True(tell.flares[nearest].gameObject.activeSelf);
            Assert.False(tell.flares[1 - nearest].gameObject.activeSelf);
            Assert.True(host.StepUntil(() => !tell.flares[nearest].gameObject.activeSelf, 120), "the flare goes");
        }
    }
}
