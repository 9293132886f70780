/*
 * Runs the command line in-process with string writers and compares its output with the version
 * declared in the build properties, so the two cannot drift apart unnoticed.
 */
using System.Text.RegularExpressions;

namespace TetherGlide.Desktop.Tests;

public class VersionFlagTests
{
    /// <summary>The version as the one place that holds it says, read from the worktree's build properties.</summary>
    private static string DeclaredVersion()
    {
        // Climbs from the test's output folder to the nearest parent holding the properties file;
        // past the root, folder is null and the assertion below fails.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "Directory.Build.props"))) folder = folder.Parent;
        Assert.NotNull(folder);
        var match = Regex.Match(File.ReadAllText(Path.Combine(folder.FullName, "Directory.Build.props")), "<Version>([^<]+)</Version>");
        Assert.True(match.Success, "Directory.Build.props has no <Version>");
        return match.Groups[1].Value;
    }

    /// <summary>
    /// The last case pairs the flag with an unknown one: the version must still print, with exit
    /// code 0 and no error text.
    /// </summary>
    [Theory]
    [InlineData("--version")]
    [InlineData("--headless", "--version")]
    [InlineData("--version", "--no-such-flag")]
    public void VersionPrintsTheDeclaredVersionAndExits0_BesideAnyOtherFlag(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        Assert.Equal(0, code);
        Assert.Equal($"Tether Glide {DeclaredVersion()}{Environment.NewLine}", stdout.ToString());
        Assert.Equal("", stderr.ToString());
    }

    [Fact]
    public void HelpNamesTheVersionFlag()
    {
        Assert.Matches(@"(?m)^  --version +print the game's version", CommandLine.Usage);
    }
}
