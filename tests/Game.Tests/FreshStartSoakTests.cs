using TetherGlide.App;
using TetherGlide.Engine;

namespace TetherGlide.Game.Tests;

/// <summary>Runs alone: it measures the whole process.</summary>
[CollectionDefinition(nameof(FreshStartSoakTests), DisableParallelization = true)]
public sealed class SoakCollection;

/// <summary>Hundreds of fresh starts of the app in one process, as the autoplay host makes one per run: nothing piles up.</summary>
[Collection(nameof(FreshStartSoakTests))]
public sealed class FreshStartSoakTests
{
    private static long Managed()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static int OpenFiles() => OperatingSystem.IsLinux() ? Directory.GetFileSystemEntries("/proc/self/fd").Length : 0;

    [Fact]
    public void FreshStartsOneAfterAnother_KeepMemoryAndOpenFilesFlat()
    {
        const int warmUp = 50, starts = 300;
        long memory = 0;
        int files = 0;
        for (int i = 0; i < starts; i++)
        {
            string folder = Directory.CreateTempSubdirectory("tg-soak-").FullName;
            using (var app = GameApp.Start(new Options { headless = true, dataDir = folder, promoServer = GameApp.PromoOff }))
                for (int f = 0; f < 5; f++) app.engine.Frame(1f / 60);
            Directory.Delete(folder, recursive: true);
            if (i != warmUp) continue;
            memory = Managed();
            files = OpenFiles();
        }
        // A margin for what the runtime itself settles into, far below what a start left behind would pile up to.
        Assert.InRange(Managed() - memory, long.MinValue, 4L * 1024 * 1024);
        Assert.InRange(OpenFiles() - files, int.MinValue, 4);
    }
}
