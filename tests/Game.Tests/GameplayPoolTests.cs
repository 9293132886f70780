/*
 * Checks how ObjectPool preloads, hands out and grows its copies, on a bare engine without the
 * game scene. Template makes prefabs whose copies carry a Counter, and MakePool builds a pool that
 * preloads two copies of each. The tests then ask for copies with Pool and mark them used or free
 * through SetActive, since the active flag is what the pool goes by.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Gameplay;

namespace TetherGlide.Game.Tests;

public class GameplayPoolTests
{
    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Static because the pool builds the copies itself; it outlives a test, so a test that
        /// reads it must zero it first.
        /// </summary>
        public static int awakes;
        protected override void Awake() => awakes++;
    }

    /// <summary>
    /// The fields are set inside the building scope, which ends on return, so the preload sees the
    /// templates and the count of 2.
    /// </summary>
    private static ObjectPool MakePool(params Prefab[] templates)
    {
        var engine = Runtime.FreshStart();
        using var building = engine.Building();
        var host = new SceneObject("Pool");
        var pool = host.AddComponent<ObjectPool>();
        pool.prefabs = templates;
        pool.noOfPreloadObjects = 2;
        return pool;
    }

    private static Prefab Template(string name) => new(name, () =>
    {
        var root = new SceneObject("built");
        root.AddComponent<Counter>();
        return root;
    });

    [Fact]
    public void PreloadedCopiesAreInactiveNamedChildrenThatRanNoLogic()
    {
        Counter.awakes = 0;
        var pool = MakePool(Template("A"), Template("B"));
        Assert.Equal(4, pool.count);
        Assert.All(pool.list, c => Assert.False(c.activeSelf));
        Assert.All(pool.list, c => Assert.Same(pool.transform, c.transform.parent));
        Assert.Equal(["A", "A", "B", "B"], pool.list.Select(c => c.name));
        Assert.Equal(0, Counter.awakes);

        var a = pool.Pool(pool.prefabs[0]);
        a.SetActive(true);
        Assert.Equal(1, Counter.awakes);
    }

    [Fact]
    public void InUseCopiesAreSkippedAndTheOwnTemplateOnlyIsHandedOut()
    {
        var pool = MakePool(Template("A"), Template("B"));
        var first = pool.Pool(pool.prefabs[1]);
        Assert.Equal("B", first.name);
        first.SetActive(true);
        var second = pool.Pool(pool.prefabs[1]);
        Assert.NotSame(first, second);
        second.SetActive(true);

        // Both B copies are active now, so the pool has to grow: 2 A + 2 B + 1 new = 5.
        var third = pool.Pool(pool.prefabs[1]);
        Assert.Equal(5, pool.count);
        Assert.Equal("B", third.name);
        Assert.False(third.activeSelf);

        first.SetActive(false);
        Assert.Same(first, pool.Pool(pool.prefabs[1]));
    }

    [Fact]
    public void TemplatesSharingANameShareCopies()
    {
        var pool = MakePool(Template("Same"), Template("Same"));
        // Asking for the second template yields the first one's copy, so the match is by name, not
        // by template.
        var copy = pool.Pool(pool.prefabs[1]);
        Assert.Same(pool.list[0], copy);
    }

    [Fact]
    public void ACopyReparentedWhileInUseIsFoundAgainOnceFreed()
    {
        var pool = MakePool(Template("A"));
        var elsewhere = new SceneObject("Elsewhere");
        var copy = pool.Pool(pool.prefabs[0]);
        copy.transform.SetParent(elsewhere.transform, false);
        copy.SetActive(true);
        copy.SetActive(false);
        Assert.Same(copy, pool.Pool(pool.prefabs[0]));
        Assert.Equal(2, pool.count);
    }
}
