using TetherGlide.Engine;

namespace TetherGlide.Game.Core;

/// <summary>Marks the one object that outlives scene loads; any later twin destroys itself at creation.</summary>
public sealed class DontDestroy : Behaviour
{
    private static DontDestroy? instanceValue;

    public static DontDestroy? Instance => instanceValue.Exists() ? instanceValue : null;

    protected override void Awake()
    {
        if (!Registry.Claim(ref instanceValue, this))
        {
            SceneObject.Destroy(gameObject);
            return;
        }
        SceneObject.DontDestroyOnLoad(gameObject);
    }
}
