using TetherGlide.Engine;
using TetherGlide.Platform.Local;

namespace TetherGlide.Platform.Tests;

public sealed class LocalPackageManagerTests : IDisposable
{
    private readonly string folder;
    private readonly LocalPackageManager packages = new();

    public LocalPackageManagerTests()
    {
        Runtime.FreshStart();
        folder = DataFolder.UseTemporary();
    }

    public void Dispose() => Directory.Delete(folder, true);

    private string ListFile => Path.Combine(folder, LocalPackageManager.FILE);

    [Fact]
    public void NothingIsInstalledWithoutTheFile()
    {
        Assert.False(packages.IsInstalled("com.example.game"));
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void ListedIdsAreInstalled_BadLinesSkippedAndLoggedOnce()
    {
        File.WriteAllText(ListFile, "com.example.game\r\n  com.maker.other_game-2  \n\nnot an id\n../../etc\njust-one-name\n# a note\ncom..broken\n" + new string('a', 300) + ".b\n");

        Assert.True(packages.IsInstalled("com.example.game"));
        Assert.True(packages.IsInstalled("com.maker.other_game-2"));
        Assert.False(packages.IsInstalled("COM.EXAMPLE.GAME"));
        Assert.False(packages.IsInstalled("not an id"));
        Assert.False(packages.IsInstalled("just-one-name"));
        Assert.False(packages.IsInstalled("com..broken"));
        Assert.Equal(1, Log.Lines.Count(l => l.Contains("6 line(s) that are not package ids were skipped")));
    }

    [Fact]
    public void AnEditOfTheFileIsSeenAtTheNextQuestion()
    {
        File.WriteAllText(ListFile, "com.example.first\n");
        Assert.True(packages.IsInstalled("com.example.first"));

        File.WriteAllText(ListFile, "com.example.second\ncom.example.third\n");
        Assert.False(packages.IsInstalled("com.example.first"));
        Assert.True(packages.IsInstalled("com.example.third"));

        File.Delete(ListFile);
        Assert.False(packages.IsInstalled("com.example.third"));
    }

    [Fact]
    public void AnOversizedFileCountsAsNothingInstalled()
    {
        using (var writer = File.CreateText(ListFile))
        {
            writer.WriteLine("com.example.game");
            writer.Write(new string('x', LocalPackageManager.MaximumBytes));
        }

        Assert.False(packages.IsInstalled("com.example.game"));
        Assert.Contains(Log.Lines, l => l.Contains($"is larger than {LocalPackageManager.MaximumBytes} bytes"));
    }

    [Fact]
    public void AFolderInPlaceOfTheFileCountsAsNothingInstalled()
    {
        Directory.CreateDirectory(ListFile);
        Assert.False(packages.IsInstalled("com.example.game"));
    }
}
