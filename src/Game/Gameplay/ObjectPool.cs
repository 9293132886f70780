using TetherGlide.Engine;

namespace TetherGlide.Game.Gameplay;

/// <summary>
/// Reusable copies of templates, matched by name. A copy is free while its object is inactive; the caller
/// places and activates a copy it takes, and frees it by deactivating it. Copies are never destroyed.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    public Prefab[] prefabs = [];
    public int noOfPreloadObjects = 1;
    public bool autoPreload = true;
    /// <summary>
    /// Switch each preloaded copy on and off once while the scene loads, so its behaviours are created then
    /// and its first use in play costs nothing. Only for templates whose enabling has no outward effect.
    /// </summary>
    public bool warmCopies;
    /// <summary>Every copy made, in order of creation.</summary>
    public List<SceneObject> list = new();
    public int count;

    public Prefab firstPrefab => prefabs[0];

    protected override void Awake()
    {
        list = new List<SceneObject>();
        count = 0;
        if (autoPreload) PreloadObjects();
    }

    public void PreloadObjects()
    {
        for (int p = 0; p < prefabs.Length; p++)
            for (int i = 0; i < noOfPreloadObjects; i++)
                Create(prefabs[p]);
    }

    /// <summary>A free copy of <paramref name="template"/>, or a new one when all are in use; returned inactive.</summary>
    public SceneObject Pool(Prefab template)
    {
        string wanted = template.name;
        for (int i = 0; i < count; i++)
        {
            var copy = list[i];
            if (copy.IsAlive && !copy.activeSelf && copy.name == wanted) return copy;
        }
        return Create(template);
    }

    /// <summary>
    /// A new inactive copy under the pool. It is switched off inside the build, so its behaviours are first
    /// created when a user activates it: a copy waiting in the pool has never run any game logic.
    /// </summary>
    public SceneObject Create(Prefab template)
    {
        SceneObject copy;
        using (Runtime.Current!.Building())
        {
            copy = template.Instantiate(transform);
            copy.SetActive(false);
        }
        copy.name = template.name;
        if (warmCopies)
        {
            copy.SetActive(true);
            copy.SetActive(false);
        }
        list.Add(copy);
        count = list.Count;
        return copy;
    }
}
