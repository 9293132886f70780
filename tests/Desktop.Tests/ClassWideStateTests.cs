using TetherGlide.Tests.Shared;

namespace TetherGlide.Desktop.Tests;

/// <summary>The window host keeps nothing of one start class-wide either: its state belongs to the objects that run it.</summary>
[Collection(ProcessWide.Name)]
public sealed class ClassWideStateTests
{
    /// <summary>Tables of the renderer and the command line: written once in code, never changed.</summary>
    [Fact]
    public void NoClassWideFieldOfTheWindowHostHoldsStateOfOneStart()
    {
        var fields = ClassWideFields.Of(typeof(Program).Assembly.GetTypes()).ToList();
        var tables = ClassWideFields.Tables(fields);
        string folder = Directory.CreateTempSubdirectory("classwide-").FullName;
        try
        {
            Assert.Equal(0, Program.Run(["--headless", "--scenario", "shop", "--frames", "3000", "--data-dir", folder], new StringWriter(), new StringWriter()));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        var left = ClassWideFields.Mutable(fields, tables).Select(ClassWideFields.Name).ToList();
        Assert.True(left.Count == 0, "Class-wide state of one start in the window host: " + string.Join(", ", left));
    }
}
