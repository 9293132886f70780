using TetherGlide.Desktop.Rendering;

namespace TetherGlide.Desktop.Tests;

public class SceneScopedCacheTests
{
    private sealed class Source;
    private sealed class Copy(Source source) { public readonly Source source = source; }

    [Fact]
    public void ACopyUnusedThroughAWholeSceneIsRetiredAtTheNextLoad_AndFreedOnlyOnceTheFrameIsShown()
    {
        var freed = new List<Copy>();
        var cache = new SceneScopedCache<Source, Copy>(freed.Add);
        Source kept = new(), dropped = new();
        var keptCopy = cache.Get(kept, s => new Copy(s));
        var droppedCopy = cache.Get(dropped, s => new Copy(s));

        // Scene 2 uses only one of them; the other stays, since it was used through scene 1.
        cache.SceneLoaded();
        Assert.Same(keptCopy, cache.Get(kept, s => new Copy(s)));
        cache.FreeRetired();
        Assert.Empty(freed);

        // Scene 3: the copy nothing used through scene 2 is retired, but the frame still on its way may draw with it.
        cache.SceneLoaded();
        Assert.Empty(freed);
        cache.FreeRetired();
        Assert.Equal([droppedCopy], freed);
        cache.FreeRetired();
        Assert.Single(freed);

        // Asked for again, it is made anew; the copy still in use was never freed.
        Assert.NotSame(droppedCopy, cache.Get(dropped, s => new Copy(s)));
        Assert.Same(keptCopy, cache.Get(kept, s => new Copy(s)));
    }

    [Fact]
    public void ClearingFreesEveryCopy_RetiredOnesIncluded()
    {
        var freed = new List<Copy>();
        var cache = new SceneScopedCache<Source, Copy>(freed.Add);
        var retired = cache.Get(new Source(), s => new Copy(s));
        cache.SceneLoaded();
        cache.SceneLoaded();
        var live = cache.Get(new Source(), s => new Copy(s));

        cache.Clear();

        Assert.Equal(2, freed.Count);
        Assert.Contains(retired, freed);
        Assert.Contains(live, freed);
    }
}
