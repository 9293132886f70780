using TetherGlide.Engine;

namespace TetherGlide.Game.Gameplay;

/// <summary>
/// Switches objects that first appear mid-run (the finish confetti, the knock-out flash, the boss…) on and
/// off once when the scene starts, so their behaviours are created at load and not during play.
/// </summary>
public sealed class WarmUp : Behaviour
{
    public SceneObject[] objects = [];

    protected override void Start()
    {
        for (int i = 0; i < objects.Length; i++)
        {
            var obj = objects[i];
            if (obj.activeSelf) continue;
            obj.SetActive(true);
            obj.SetActive(false);
        }
    }
}
