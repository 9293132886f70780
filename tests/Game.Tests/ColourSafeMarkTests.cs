/*
 * Plays a real level until rings are hung, then walks the scene tree and checks that each
 * colour-safe mark found on an active object is shown exactly when the setting is on.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;

namespace TetherGlide.Game.Tests;

/// <summary>Colour-safe cues: the last rings and the mines in play carry their marks exactly while the setting is on.</summary>
public class ColourSafeMarkTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLastRingsAndTheMinesInPlay_ShowTheirMarks_OnlyWithTheSetting(bool on)
    {
        using var host = new GameplayHost(level: 5);
        if (on) PlayerSettings.Current.Choose(Setting.ColourSafe, 1);
        Input.SetKey(Key.Enter, true);
        Input.SetKey(Key.Enter, false);
        Assert.True(host.StepUntil(() => GlobalData.isInGamePlay, 300));
        // Ring groups are hung at a catch: taps until the first one.
        var player = GameplayHost.Player;
        var platforms = GameplayHost.Controllers.platformController;
        // Gives up after 1200 frames; the count below then fails.
        for (int frame = 0; frame < 60 * 20 && !platforms.lastTarget.Exists(); frame++)
        {
            var hook = platforms.nearbyHook;
            var hero = GameplayHost.Hero.position;
            // Space goes down at frame 30 for the first tap, later only while falling after a
            // swing with a hook more than 2 above and nearer than 44. It is released once the tap
            // has registered, so that the next one is a new press.
            Input.SetKey(Key.Space, frame == 30 || (player.isFalling && player.isSwinged && !player.isTapped && hook.Exists()
                && hook.position.Y - hero.Y > 2f && System.Numerics.Vector3.Distance(hook.position, hero) < 44f));
            host.Step();
        }
        Input.SetKey(Key.Space, false);
        var marked = new Dictionary<string, int>();
        var shown = new List<bool>();
        for (int i = 0; i < host.engine.Roots.Count; i++) Walk(host.engine.Roots[i], marked, shown);
        // Without these counts, the check on the marks would pass on an empty list.
        Assert.True(marked.GetValueOrDefault("Mesh") > 0, "a last ring is in play");
        Assert.True(marked.GetValueOrDefault("Mine") > 0, "a mine is in play");
        Assert.All(shown, s => Assert.Equal(on, s));
    }

    private static void Walk(SceneObject obj, Dictionary<string, int> marked, List<bool> shown)
    {
        // An inactive object hides its whole subtree, so pooled rings and mines are left out.
        if (!obj.activeInHierarchy) return;
        if (obj.GetComponent<ColourSafeMark>() is { } mark)
        {
            marked[obj.name] = marked.GetValueOrDefault(obj.name) + 1;
            foreach (var m in mark.marks) shown.Add(m.activeInHierarchy);
        }
        for (int i = 0; i < obj.transform.childCount; i++) Walk(obj.transform.GetChild(i).gameObject, marked, shown);
    }
}
