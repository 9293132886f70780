using TetherGlide.Engine;

namespace TetherGlide.Game.Core;

/// <summary>Marks the one object that outlives scene loads; any later twin destroys itself at creation.</summary>
public sealed class DontDestroy : Behaviour
{
    public static DontDestroy? Instance => Registry.Get<DontDestroy>();

    protected override void Awake()
    {
        if (!Registry.Claim(this))
        {
            SceneObject.Destroy(gameObject);
            return;
        }
        SceneObject.DontDestroyOnLoad(gameObject);
    }
}
