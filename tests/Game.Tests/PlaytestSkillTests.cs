using TetherGlide.Game.Autopilot;
using Xunit.Abstractions;

namespace TetherGlide.Game.Tests;

/// <summary>
/// The difficulty a person meets, judged by the autopilot's human-like skills (late to notice, a lagging and
/// trembling hand, taps off the best moment) over a fixed set of seeds: the first level is a sure thing, the
/// first boss and the slow missiles leave a steady player most of their runs, and no level is a wall after
/// the one before it. What ended the failed runs is printed, so a drop says where to look.
/// </summary>
public class PlaytestSkillTests(ITestOutputHelper output)
{
    private const int Seeds = 16;
    /// <summary>The biggest fall in completion from one level index to the next.</summary>
    private const double MaximumStep = 0.15;

    [Theory]
    // The still-finger player: the first level is near sure, the first boss and the slow missiles leave
    // most runs finished, and long levels stay a challenge.
    [InlineData("still", 0, 0.9)]
    [InlineData("still", 5, 0.7)]
    [InlineData("still", 10, 0.5)]
    [InlineData("steady", 0, 0.95)]
    [InlineData("casual", 0, 0.95)]
    [InlineData("steady", 5, 0.6)]
    [InlineData("steady", 10, 0.4)]
    // Past the slow missiles the levels only grow longer: the curve must not collapse there either.
    [InlineData("steady", 15, 0.4)]
    public void AHumanLikePlayerFinishesTheLevel(string skill, int level, double minimum)
    {
        double rate = CompletionRate(skill, level);
        Assert.True(rate >= minimum, $"{skill} level index {level}: {rate:P0} completed, below {minimum:P0}");
    }

    [Theory]
    [InlineData("still", 4)]
    [InlineData("still", 9)]
    [InlineData("steady", 4)]
    [InlineData("casual", 4)]
    [InlineData("steady", 9)]
    [InlineData("casual", 9)]
    public void TheBossAndTheSlowMissilesAreNoWall(string skill, int levelBefore)
    {
        double before = CompletionRate(skill, levelBefore);
        double after = CompletionRate(skill, levelBefore + 1);
        Assert.True(before - after <= MaximumStep,
            $"{skill}: {before:P0} at level index {levelBefore}, {after:P0} at {levelBefore + 1}");
    }

    private double CompletionRate(string skillName, int level)
    {
        var skill = Skill.Named(skillName)!.Value;
        int completed = 0;
        var causes = new SortedDictionary<string, int>();
        for (int seed = 1; seed <= Seeds; seed++)
        {
            using var host = new GameplayHost(seed, level);
            var result = AutoplayRun.Play(host.engine, new Autopilot.Autopilot(host.engine, skill, seed), 300);
            Assert.False(result.timedOut, $"{skillName} level index {level} seed {seed} got stuck");
            Assert.Equal(level, result.level);
            if (result.completed) completed++;
            else causes[result.cause!] = causes.GetValueOrDefault(result.cause!) + 1;
        }
        output.WriteLine($"{skillName} level index {level}: {completed}/{Seeds} completed; "
            + string.Join(", ", causes.Select(p => $"{p.Key} {p.Value}")));
        return (double)completed / Seeds;
    }
}
