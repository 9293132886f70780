using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using Xunit.Abstractions;

namespace TetherGlide.Game.Tests;

/// <summary>
/// A person with a mouse (<see cref="HumanPlayer"/>: late, imprecise taps and a lagging, trembling hand)
/// finishes the first levels after a few tries. Each run is one attempt on a fresh scene; what ended the
/// failed ones is printed, so a drop in the rate says where to look.
/// </summary>
public class PlaytestHumanTests(ITestOutputHelper output)
{
    private const int Attempts = 30;

    [Theory]
    // Measured 30, 30, 30 and 14 of 30 for a steady hand, 13, 15 and 12 for a greedy one; the marks sit a
    // little below, so a real loss of playability fails.
    [InlineData("Steady", 0, 0.8)]
    [InlineData("Steady", 1, 0.8)]
    [InlineData("Steady", 2, 0.8)]
    // The boss's missiles are the hard part for a person: one arrives within about a reaction time.
    [InlineData("Steady", 5, 0.3)]
    [InlineData("Greedy", 0, 0.3)]
    [InlineData("Greedy", 1, 0.3)]
    [InlineData("Greedy", 2, 0.25)]
    public void AHumanLikePlayerFinishesTheFirstLevelsAfterAFewTries(string styleName, int level, double rate)
    {
        var style = styleName == nameof(HumanPlayer.Style.Greedy) ? HumanPlayer.Style.Greedy : HumanPlayer.Style.Steady;
        int completed = 0;
        var causes = new Dictionary<string, int>();
        for (int seed = 1; seed <= Attempts; seed++)
        {
            using var host = new GameplayHost(seed, level);
            var human = new HumanPlayer(host.engine, seed * 7919 + level, style);
            var watch = new RunWatch();
            Assert.True(human.PlayRun(300f, watch.Observe), $"seed {seed} got stuck");
            string cause = watch.Cause();
            causes[cause] = causes.GetValueOrDefault(cause) + 1;
            if (cause == RunWatch.FINISHED) completed++;
        }
        output.WriteLine($"{styleName} level {level}: {completed}/{Attempts} completed; " + string.Join(", ", causes.Select(p => $"{p.Key} {p.Value}")));
        Assert.True(completed >= rate * Attempts, $"{styleName} level {level}: {completed}/{Attempts} completed");
    }

    /// <summary>Watches a run frame by frame and tells what ended it.</summary>
    private sealed class RunWatch
    {
        public const string FINISHED = "finished";
        private bool wasSwinging, wasFallen;
        private int catches;
        private string? knockOut;
        private string? hazardNear;

        public void Observe()
        {
            var player = Controller.self!.playerController;
            if (player.isSwinging && !wasSwinging) catches++;
            var hero = player.playerView.transform.position;
            // A mine or missile hides itself when it hits, so the hazard seen a frame before the knock-out names it.
            if (player.isFallen && !wasFallen) knockOut = HazardAt(hero) ?? hazardNear ?? (wasSwinging ? "missed the last ring" : "knocked out");
            hazardNear = HazardAt(hero);
            wasSwinging = player.isSwinging;
            wasFallen = player.isFallen;
        }

        public string Cause()
        {
            var c = Controller.self!;
            if (c.levelController.isSuccess) return FINISHED;
            string at = $" (group {c.levelController.currentLevelProgression + 1})";
            if (knockOut != null) return knockOut + at;
            return (catches <= c.levelController.currentLevelProgression ? "sank without a catch" : "hit the street") + at;
        }

        /// <summary>The kind of hazard within touching distance of the hero, if any.</summary>
        private static string? HazardAt(Vector3 hero)
        {
            var colliders = Runtime.Current!.Set<Collider>();
            for (int i = 0; i < colliders.Count; i++)
            {
                var col = colliders[i];
                int layer = col.gameObject.layer;
                if (layer != CONSTANT.RUBY_LAYER && layer != CONSTANT.OBSTACLE_LAYER) continue;
                var b = col.bounds;
                var near = Vector3.Clamp(hero, b.min, b.max);
                if (Vector3.Distance(near, hero) > 2.5f) continue;
                if (col.GetComponent<MissileView>() != null) return "missile";
                return layer == CONSTANT.RUBY_LAYER ? "laser" : "mine";
            }
            return null;
        }
    }
}
