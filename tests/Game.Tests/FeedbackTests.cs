/*
 * Checks the visual effects around ring taking against a running game, including that they leave
 * the score and the game's random sequence alone. Tests step a GameplayHost frame by frame, then
 * read particle counts, the camera's local pose or the pop-ups' positions. The effects comparison
 * plays the same run twice, with reduced motion off and on, and compares the results. The pop-up
 * tests take views from the player's own pool, so a host must be running before the helper is
 * used.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Motion;

namespace TetherGlide.Game.Tests;

/// <summary>The look of taking rings: bursts, the fling's whoosh and the pop-ups' stacking. None of it touches play.</summary>
public sealed class FeedbackTests
{
    private static PlayerController Player => GameplayHost.Player;

    private static (int rings, int last, int trail, float nextDraw, int score) TakeTheLastRing(bool reducedMotion)
    {
        using var host = new GameplayHost();
        PlayerSettings.Current.Choose(Setting.ReducedMotion, reducedMotion ? 1 : 0);
        host.Play();
        Assert.True(host.StepUntil(() => Player.isSwinging, 10));
        host.FlyInto(GameplayHost.Controllers.platformController.lastTarget!);
        host.Step(3);
        var fx = Player.feedback!;
        // Drawing the next number after the run exposes the generator's state: had an effect taken
        // a number from it, the two runs would no longer agree here.
        return (fx.ringBursts.Sum(p => p.particleCount), fx.lastRingBurst.particleCount, fx.flingTrail.particleCount,
            host.engine.random.value, ScoreManager.score);
    }

    [Fact]
    public void TheLastRingBurstsAndTheFlingWhooshes_NotWithReducedMotion_AndNeitherDrawsFromTheGamesRandom()
    {
        var shown = TakeTheLastRing(reducedMotion: false);
        var still = TakeTheLastRing(reducedMotion: true);
        Assert.True(shown.rings > 0 && shown.last > 0 && shown.trail > 0, $"{shown}");
        Assert.Equal((0, 0, 0), (still.rings, still.last, still.trail));
        Assert.Equal(still.nextDraw, shown.nextDraw);
        Assert.Equal(still.score, shown.score);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheKnockOutsShakeAndKick_MoveTheViewOnlyWithoutReducedMotion_AndItComesBackToRest(bool reducedMotion)
    {
        using var host = new GameplayHost();
        host.Step(2);
        PlayerSettings.Current.Choose(Setting.ReducedMotion, reducedMotion ? 1 : 0);
        var view = Camera.main!.transform;
        var (position, rotation) = (view.localPosition, view.localRotation);
        GameplayHost.Controllers.cameraController.DoShake();
        host.Step(6);
        Assert.Equal(!reducedMotion, view.localPosition != position || view.localRotation != rotation);
        // Rest is compared exactly, without a tolerance: an offset left over by the shake, however
        // small, fails here.
        host.Step(40);
        Assert.Equal((position, rotation), (view.localPosition, view.localRotation));
    }

    /// <summary>
    /// Takes a view from the pool and fills it in before switching it on, so position and text are
    /// set when it becomes active. In the stacking test, template 1 gives the lane of the "+" texts
    /// and template 0 the coin's lane.
    /// </summary>
    private static SceneObject ShowPopUp(int template, string text)
    {
        var pool = Player.coinEffectTextPool;
        var popUp = pool.Pool(pool.prefabs[template]);
        popUp.transform.SetParent(Player.coinEffectTextRoot, false);
        popUp.transform.localPosition = System.Numerics.Vector3.Zero;
        popUp.GetComponent<PopUpPointView>()!.text.text = text;
        popUp.SetActive(true);
        return popUp;
    }

    [Fact]
    public void EachYoungerPopUpOfALane_PushesTheOlderOnesALineUp_AndTheOtherLaneStaysPut()
    {
        using var host = new GameplayHost();
        host.Step(2);
        var two = ShowPopUp(1, "+2");
        var coin = ShowPopUp(0, "$5");
        host.Step(2);
        // The coin pop-up's height before its neighbours arrive. It may still drift up to 30 units
        // by itself, well short of the 90 that a push takes.
        float coinAlone = UiRect.Of(coin).anchoredPosition.Y;
        var four = ShowPopUp(1, "+4");
        var eight = ShowPopUp(1, "+8");
        host.Step(12);
        float y2 = UiRect.Of(two).anchoredPosition.Y, y4 = UiRect.Of(four).anchoredPosition.Y, y8 = UiRect.Of(eight).anchoredPosition.Y;
        // The newest at the start of the lane, each older one at least a line of type above the one after it.
        Assert.True(y4 - y8 >= 90f && y2 - y4 >= 90f, $"+2 at {y2}, +4 at {y4}, +8 at {y8}");
        Assert.InRange(UiRect.Of(coin).anchoredPosition.Y - coinAlone, 0f, 30f);
        // Two pushes up it has faded out, under the level bar.
        Assert.Equal(0f, two.GetComponent<UiText>()!.color.a, 3);
        Assert.Equal(1f, eight.GetComponent<UiText>()!.color.a, 3);
    }

    [Fact]
    public void APopUpOverTheNextRingOnScreen_StepsOutAlongItsLaneUntilClear_AndOneAwayFromItStaysPut()
    {
        using var host = new GameplayHost();
        host.Play();
        Assert.True(host.StepUntil(() => Player.isSwinging, 10));
        var ring = PopUpPointView.NextRing();
        Assert.NotNull(ring);
        var screen = Camera.main!.WorldToScreenPoint(ring.position);
        var root = Player.coinEffectTextRoot.gameObject.GetComponent<UiRect>()!;
        Assert.True(root.ScreenPointToLocal(new System.Numerics.Vector2(screen.X, screen.Y), out var local));
        var onRing = local - root.rect.center;
        var view = ShowPopUp(1, "+4").GetComponent<PopUpPointView>()!;
        var half = new System.Numerics.Vector2(210f, 70f);
        foreach (float side in new[] { 1f, -1f })
        {
            float step = view.Dodge(onRing, half, side);
            // At least its own half width plus the ring's, so no part of it is left over the ring.
            Assert.True(step > half.X, $"side {side}: stepped {step}");
            // Dodge gives a distance and side its direction, so the pop-up lands at side * step.
            // Asking again from there must give 0: one step is enough to clear the ring.
            Assert.Equal(0f, view.Dodge(onRing + new System.Numerics.Vector2(side * step, 0f), half, side), 3);
        }
        Assert.Equal(0f, view.Dodge(onRing + new System.Numerics.Vector2(0f, 2000f), half, 1f));
    }
}
