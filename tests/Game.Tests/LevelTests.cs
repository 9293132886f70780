/*
 * Plays levels on the real scene and checks which ring groups are placed, what entering rings and
 * coins earns, and what a finished or failed run stores. Some tests let the autopilot play, some
 * fly the hero into chosen items, and others set the level progression by hand and ask the
 * platform controller for its next template. Controllers, score and settings are reached through
 * static members, so each test creates its host before it reads any of them. Expected scores come
 * from the rings found hidden, not from a recorded run.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;

namespace TetherGlide.Game.Tests;

/// <summary>Levels, targets and points, played on the real scene.</summary>
public class LevelTests
{
    /// <summary>
    /// Looked up again on each use, because the controllers belong to the scene of the host that
    /// the running test has created.
    /// </summary>
    private static PlatformController Platforms => GameplayHost.Controllers.platformController;
    private static LevelController Levels => GameplayHost.Controllers.levelController;

    [Fact]
    public void FromAFreshInstallTheAutopilotFinishesTheFirstLevel_AndTheScoreIsTheRingsItEntered()
    {
        using var host = new GameplayHost(seed: 11);
        var pilot = new Autopilot.Autopilot(host.engine);
        pilot.pressReplay = false;
        int expected = 0;
        TargetsView? group = null;
        bool wasSwinging = false;
        for (int i = 0; i < 60 * 120 && !GlobalData.isGameOver; i++)
        {
            pilot.Tick();
            host.Step();
            var player = GameplayHost.Player;
            // The group is remembered at the moment of the grab, so the count at release is made
            // on the group the hero swung through, even if lastTarget has moved on by then. The
            // last ring sits two levels below the object that carries the TargetsView, hence the
            // two parents.
            if (player.isSwinging && !wasSwinging) group = Platforms.lastTarget!.transform.parent!.parent!.GetComponent<TargetsView>();
            // At each release, the rings of the group that are hidden are the rings the hero flew through.
            if (!player.isSwinging && wasSwinging && !player.isFallen) expected += GroupPoints(group!, level: 0);
            // Carries this frame's state into the next, which turns the two checks above into a
            // grab and a release that each fire once per swing.
            wasSwinging = player.isSwinging;
        }
        // The finish group: the run ends at its gate, with the hero still on the rope.
        if (GameplayHost.Player.isSwinging) expected += GroupPoints(group!, level: 0);
        Assert.True(GlobalData.isGameOver);
        Assert.True(Levels.isSuccess);
        // Level index 0 has four groups: three that each count a step and the finish, which counts
        // none, so a completed run stands at 3 of 4. Finishing stores the next index, 1.
        Assert.Equal(4, Levels.totalLevelProgression);
        Assert.Equal(3, Levels.currentLevelProgression);
        Assert.Equal(1, Settings.GetInt(LevelController.LEVEL_KEY));
        Assert.Equal(expected, ScoreManager.score);
        Assert.True(expected >= 3, "at least every last ring");
        host.Step(2);
        Assert.Contains(host.EventLines("app_events.jsonl"), l => l.Contains("fb_mobile_level_achieved") && l.Contains("\"level 0\""));
        Assert.Contains(Log.Lines, l => l == "Level Finish");
    }

    /// <summary>
    /// Values only a foreign writer can store: a negative index plays the first level; one so large that the
    /// target count would wrap plays the largest level that fits, with points and score held at the top.
    /// Both give a run that ends (the first by its finish, the second when the hero is let fall), and say so.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(int.MaxValue, LevelController.MaximumLevelIndex)]
    [InlineData(int.MinValue, 0)]
    public void AStoredLevelIndexOutOfRangeIsPlayedAsTheNearestLevel_AndTheRunEnds(int stored, int played)
    {
        using var host = new GameplayHost(seed: 11, level: stored);
        var pilot = new Autopilot.Autopilot(host.engine);
        pilot.pressReplay = false;
        host.Play();
        // The index read back is the one within range, while the stored value is still untouched:
        // -5 is played as 0.
        Assert.Equal(played, Levels.GetCurrentLevelIndex());
        // The target count is the index plus the increment plus one for the finish. For index 0
        // that is 0 + 3 + 1 = 4, and at the largest index the same sum must still fit in an int.
        Assert.Equal(played + Levels.levelIncrement + 1, Levels.totalLevelProgression);
        Assert.Single(Log.Lines, l => l == $"Stored level index {stored} is out of range; playing level index {played}.");

        // The autopilot plays the first level to its finish; on the endless one two ring groups, then lets go.
        for (int i = 0; i < 60 * 120 && !GlobalData.isGameOver && (played == 0 || Levels.currentLevelProgression < 2); i++)
        {
            pilot.Tick();
            host.Step();
        }
        Assert.True(Levels.currentLevelProgression >= 2 || GlobalData.isGameOver, "the autopilot did not get through two groups");
        Assert.True(host.StepUntil(() => GlobalData.isGameOver, 60 * 60), "the run never ended");
        // At least three points are due on either level. The lower bound also catches a score that
        // wrapped round to a negative number.
        Assert.InRange(ScoreManager.score, 3, int.MaxValue);
        if (played == 0) Assert.True(Levels.isSuccess);
        else Assert.Equal(int.MaxValue, ScoreManager.score); // index + 1 points, doubled: held at the top
        // Only a finished run writes the index. The first level's success replaces -5 with 1,
        // while the failed run on the endless level leaves the stored value as it was, not cut
        // down to the level played.
        Assert.Equal(played == 0 ? 1 : stored, Settings.GetInt(LevelController.LEVEL_KEY));
    }

    /// <summary>(L + 1)(2^k − 1) for the k rings of the group that were entered.</summary>
    private static int GroupPoints(TargetsView group, int level)
    {
        // Rings of a group are worth L + 1, then twice that, then four times, so k of them sum to
        // (L + 1)(2^k − 1). Three rings on level index 0 give 1 + 2 + 4 = 7; one ring on index 2
        // gives 3.
        int entered = 0;
        foreach (var slot in group.targets)
        {
            var item = slot!.targetItem.GetComponent<TargetItemView>()!;
            // A coin is hidden too once it is taken, so the type is checked as well; otherwise
            // coins would count as rings and double the expected points.
            if (item.type == TargetType.TARGET && !slot.targetItem.activeSelf) entered++;
        }
        return (level + 1) * ((1 << entered) - 1);
    }

    [Fact]
    public void OnTheFirstLevelEveryTargetIsTemplateOne_AndTheLastTheFinish()
    {
        using var host = new GameplayHost();
        host.Play();
        Assert.Equal(4, Levels.totalLevelProgression);
        var picks = new List<string>();
        for (int progress = 0; progress < 4; progress++)
        {
            // The pick depends on the progression, so setting it by hand walks through the level's
            // groups without playing them. Progress 3 of 4 is the last and must give the finish,
            // Target_0.
            Levels.currentLevelProgression = progress;
            picks.Add(Platforms.GetTargetPrefab().name);
        }
        Assert.Equal(["Target_1", "Target_1", "Target_1", "Target_0"], picks);
    }

    /// <summary>Levels 1 to 3 open with template 1, then draw 1 to 4; from level 4 on without the boss every pick is 1 to 4; the finish is last.</summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void AfterTheFirstLevelTheGroupsAreDrawnFromOneToFour_AndTheLastIsTheFinish(int level, bool opensWithOne)
    {
        using var host = new GameplayHost(level: level);
        host.Play();
        int total = Levels.totalLevelProgression;
        var drawn = new HashSet<string>();
        // The draws are random, so many rounds are needed before all four templates can be
        // expected. Level 1 has five groups and three free draws a round, 120 in all.
        for (int round = 0; round < 40; round++)
        {
            Levels.currentLevelProgression = 0;
            string first = Platforms.GetTargetPrefab().name;
            // The fixed opening pick is left out of the set, so on levels 1 and 3 Target_1 must
            // also turn up among the later draws to pass the final check.
            if (opensWithOne) Assert.Equal("Target_1", first);
            else drawn.Add(first);
            for (int progress = 1; progress < total - 1; progress++)
            {
                Levels.currentLevelProgression = progress;
                drawn.Add(Platforms.GetTargetPrefab().name);
            }
            Levels.currentLevelProgression = total - 1;
            Assert.Equal("Target_0", Platforms.GetTargetPrefab().name);
        }
        // The set is sorted before comparing, so the check fails both on a template that never
        // came and on one outside 1 to 4, such as the boss's 5 and 6.
        Assert.Equal(["Target_1", "Target_2", "Target_3", "Target_4"], drawn.Order());
    }

    [Fact]
    public void TheBossComesAtTheEarliestWithTheThirdTarget_AndStaysForFourPlacements()
    {
        using var host = new GameplayHost(level: 5);
        host.Play();
        Assert.Equal(9, Levels.totalLevelProgression);
        var boss = GameplayHost.Controllers.bossController;
        var present = new List<bool>();
        var templates = new List<string>();
        for (int progress = 0; progress < 9; progress++)
        {
            Levels.currentLevelProgression = progress;
            templates.Add(Platforms.GetTargetPrefab().name);
            // Read after the pick, so that the flag describes the group just chosen.
            present.Add(Platforms.isInBossLevel);
        }
        // Progress counts from 0, so the third target is index 2 and the four boss placements are
        // indexes 2 to 5. Indexes 6 and 7 are ordinary again, and 8 is the finish.
        Assert.Equal([false, false, true, true, true, true, false, false, false], present);
        Assert.True(boss.showing == false);
        for (int i = 2; i < 6; i++) Assert.Contains(templates[i], new[] { "Target_5", "Target_6" });
        Assert.Equal("Target_0", templates[8]);
    }

    [Fact]
    public void RingsDoubleOnTheFirstLevel_AndTheLastRingReleasesAndCountsAStep()
    {
        using var host = new GameplayHost();
        host.Play();
        // The hero takes the first hook without any press. The test waits for that, since it needs
        // the group the hero is swinging at.
        Assert.True(host.StepUntil(() => GameplayHost.Player.isSwinging, 10));
        var group = Platforms.lastTarget!.transform.parent!.parent!.GetComponent<TargetsView>()!;
        var rings = group.targets.Select(s => s!.targetItem).Where(i => i.GetComponent<TargetItemView>()!.type == TargetType.TARGET).ToList();
        int[] scores = new int[rings.Count];
        for (int i = 0; i < rings.Count; i++)
        {
            host.FlyInto(rings[i]);
            scores[i] = ScoreManager.score;
        }
        // These are running totals: 1, then 1 + 2 = 3, then 3 + 4 = 7.
        Assert.Equal([1, 3, 7], scores);
        Assert.All(rings, r => Assert.False(r.activeSelf));
        Assert.Equal(1, Levels.currentLevelProgression);
        Assert.False(GameplayHost.Player.isSwinging);
        Assert.Equal(0, GameplayHost.Player.playerView.bonusCount);
    }

    [Fact]
    public void EnteringTheLastRingFirstGivesTheBasePoints_AndAnEnteredRingScoresOnce()
    {
        using var host = new GameplayHost(level: 2);
        host.Play();
        Assert.True(host.StepUntil(() => GameplayHost.Player.isSwinging, 10));
        var last = Platforms.lastTarget!;
        var collider = last.GetComponent<Collider>()!;
        host.FlyInto(last);
        // Level index 2 gives 2 + 1 = 3 points for a first ring. The skipped rings add nothing and
        // do not raise the factor, yet the last ring still counts the level step.
        Assert.Equal(3, ScoreManager.score);
        Assert.False(collider.enabled);
        Assert.Equal(1, Levels.currentLevelProgression);
        // Back inside the same item: nothing more.
        last.SetActive(true);
        collider.enabled = false;
        host.Step(3);
        Assert.Equal(3, ScoreManager.score);
    }

    [Fact]
    public void ACoinAddsOneCoinAndNoScore_AndShowsTheNewBalance()
    {
        using var host = new GameplayHost(level: 1);
        Store.StoreManager.GiveProduct(Store.StoreManager.DEFAULT_VIRTUAL_CURENCY, 56);
        host.Play();
        Assert.True(host.StepUntil(() => GameplayHost.Player.isSwinging, 10));
        // A group with coins in it, hung where the hero swings.
        var pool = Platforms.targetPool;
        var coins = pool.Pool(pool.prefabs[2]);
        // Well ahead of the group placed for this hook, so no ring of it is in the way.
        var origin = Platforms.lastTarget!.transform.parent!.parent!.position;
        coins.transform.position = origin + new System.Numerics.Vector3(0f, 0f, 40f);
        // The group is laid out at the height of the current last ring while it is still inactive,
        // and only then shown, so its items are in place when they appear.
        coins.GetComponent<TargetsView>()!.SetPositions(Platforms.lastTarget.transform.localPosition.Y);
        coins.SetActive(true);
        var coin = coins.GetComponentsInChildren<TargetItemView>().First(i => i.type == TargetType.COIN);
        host.FlyInto(coin.gameObject);
        Assert.Equal(57, Store.StoreManager.GetBalance(Store.StoreManager.DEFAULT_VIRTUAL_CURENCY));
        Assert.Equal(0, ScoreManager.score);
        Assert.False(coin.gameObject.activeSelf);
        var popUp = GameplayHost.Player.coinEffectTextRoot.gameObject.GetComponentsInChildren<PopUpPointView>();
        // The pop-up shows the balance after the coin, 56 + 1 = 57, and not the single coin
        // gained.
        Assert.Contains(popUp, p => p.text.text == "$57");
    }

    [Fact]
    public void MissingEveryRingEndsTheRunWhenTheHeroSwingsOverTheLastOne_WithoutALevelStep()
    {
        using var host = new GameplayHost();
        host.Play();
        Assert.True(host.StepUntil(() => GameplayHost.Player.isSwinging, 10));
        var last = Platforms.lastTarget!;
        // Keep wide of the rings all the way round.
        Assert.True(host.StepUntil(() =>
        {
            // The condition also does the steering: each time it is evaluated it points to the
            // side away from the last ring, to -5 when the ring is at a positive X and to 5
            // otherwise.
            GameplayHost.PointAt(last.transform.position.X > 0 ? -5f : 5f);
            return GlobalData.isGameOver;
        }, 60 * 10));
        Assert.Equal(0, ScoreManager.score);
        Assert.Equal(0, Levels.currentLevelProgression);
        Assert.False(Levels.isSuccess);
        Assert.True(GameplayHost.Player.isFallen);
        Assert.Equal(0, Settings.GetInt(LevelController.LEVEL_KEY));
        Assert.DoesNotContain(host.EventLines("app_events.jsonl"), l => l.Contains("fb_mobile_level_achieved"));
    }

    /// <summary>The result card says what the run earned: the coins it picked up, not the balance.</summary>
    [Fact]
    public void TheResultCardShowsTheCoinsTheRunTook()
    {
        using var host = new GameplayHost();
        Store.StoreManager.GiveProduct(Store.StoreManager.DEFAULT_VIRTUAL_CURENCY, 40);
        host.Play();
        Assert.True(host.StepUntil(() => GameplayHost.Player.isSwinging, 10));
        var group = Platforms.lastTarget!.transform.parent!.parent!.GetComponent<TargetsView>()!;
        var coins = group.targets.Select(s => s!.targetItem).Where(i => i.GetComponent<TargetItemView>()!.type == TargetType.COIN).Take(2).ToList();
        Assert.Equal(2, coins.Count);
        foreach (var coin in coins) host.FlyInto(coin);
        // The run is ended by hand, so the test first waits until the HUD is the current page; the
        // result page then follows it as in play.
        Assert.True(host.StepUntil(() => Screens.UI.Instance!.currentPageName == Scene.Pages.HudPage.NAME, 300));
        GameManager.Instance!.DoGameOver();
        Assert.True(host.StepUntil(() => Screens.UIGameOver.Instance != null, 300));
        host.Step(2);
        // The 40 coins given beforehand are taken off. The hero may pick up more than the two
        // coins while the test waits, so the card is compared with the real gain and not with 2.
        int gained = Store.StoreManager.GetBalance(Store.StoreManager.DEFAULT_VIRTUAL_CURENCY) - 40;
        Assert.True(gained >= 2, $"{gained} coins gained");
        Assert.Equal("+" + gained, Screens.UIGameOver.Instance!.coinsGainedText!.text);
    }
}
