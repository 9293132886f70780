/*
 * Covers the settings store from defaults to interrupted saves, and the choice of the data folder.
 * Tests write through the static Settings facade, then either parse the file themselves with
 * ReadFile or switch to memory and reopen, so that a value must have come from disk. Saves happen
 * on Flush or from the engine's frames once a debounce is over. One test runs this assembly as a
 * child process through SettingsWriterProgram and kills it in the middle of saving.
 * DataFolderTests changes an environment variable, so it restores the old value and sits in the
 * process-wide collection.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace TetherGlide.Engine.Tests;

public sealed class SettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("settings-test-").FullName;
    private string file => Path.Combine(folder, "settings.json");
    private readonly Runtime engine;

    public SettingsTests()
    {
        // A fresh engine: its settings in memory, its log empty.
        engine = new Runtime();
    }

    public void Dispose()
    {
        Settings.UseMemory();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Parses the file without going through the store, so a test sees what is really on disk; an
    /// invalid file fails the test with the parser's own explanation.
    /// </summary>
    private static (Dictionary<string, int> ints, Dictionary<string, string> strings) ReadFile(string path)
    {
        var ints = new Dictionary<string, int>();
        var strings = new Dictionary<string, string>();
        Assert.True(SettingsFile.TryParse(File.ReadAllBytes(path), ints, strings, out string? problem), problem);
        return (ints, strings);
    }

    [Fact]
    public void AbsentKeysReadAsDefaults_AndWritesAreVisibleAtOnce_InTwoSeparateKinds()
    {
        Settings.Open(file);
        Assert.Equal(0, Settings.GetInt("VIRTUAL_CURRENCY"));
        Assert.Equal("", Settings.GetString("DAILY_OFFER_TIME"));

        // Numbers and texts are kept apart, so one key can hold both without either replacing the
        // other.
        Settings.SetInt("k", 7);
        Settings.SetString("k", "seven");
        Assert.Equal(7, Settings.GetInt("k"));
        Assert.Equal("seven", Settings.GetString("k"));
        // Setting a value changes memory only; the file appears with a later save.
        Assert.False(File.Exists(file));

        // Null is accepted and reads back as the empty text, like an absent key.
        Settings.SetString("k", null);
        Assert.Equal("", Settings.GetString("k"));
    }

    [Fact]
    public void ReopeningReadsBackWhatWasSaved_IncludingExtremesAndAwkwardText()
    {
        const string awkward = "quote \" backslash \\ newline \n tab \t unicode ünï 中文 😀";
        Settings.Open(file);
        Settings.SetInt("min", int.MinValue);
        Settings.SetInt("max", int.MaxValue);
        Settings.SetInt("zero", 0);
        Settings.SetString("awkward", awkward);
        Settings.SetString("key \"with\" quotes", "x");
        Settings.Flush();
        Assert.False(Settings.hasUnsavedChanges);
        Assert.False(File.Exists(file + ".tmp"));

        // Forgets the values, as the 0 below shows, so what follows is read from the file.
        Settings.UseMemory();
        Assert.Equal(0, Settings.GetInt("max"));
        Settings.Open(file);
        Assert.Equal(int.MinValue, Settings.GetInt("min"));
        Assert.Equal(int.MaxValue, Settings.GetInt("max"));
        Assert.Equal(awkward, Settings.GetString("awkward"));
        Assert.Equal("x", Settings.GetString("key \"with\" quotes"));
        // A healthy save and load must leave no message behind.
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void ChangesReachTheDiskAfterTheDebounce_FromTheFrameLoop()
    {
        Settings.Open(file);
        Settings.SetInt("LEVEL_KEY", 3);
        // The debounce runs on the engine's real-time clock, which frames advance (0.1 s at most each).
        engine.Frame(1 / 60f);
        // One short frame and nine of 0.1 s add up to about 0.92 s, still inside the debounce; the
        // tenth long frame brings it to about 1.02 s and the save happens.
        for (int i = 0; i < 9; i++) engine.Frame(0.1f);
        Assert.False(File.Exists(file), "saved before the debounce was over");

        engine.Frame(0.1f);
        Assert.Equal(3, ReadFile(file).ints["LEVEL_KEY"]);
        Assert.False(Settings.hasUnsavedChanges);
    }

    [Fact]
    public void WritingTheSameValueAgainIsNotAChange()
    {
        Settings.Open(file);
        Settings.SetInt("a", 1);
        Settings.Flush();
        Settings.SetInt("a", 1);
        Settings.SetString("s", "");
        // The entry counts although an absent key reads the same; once it is stored, writing ""
        // again changes nothing.
        Assert.True(Settings.hasUnsavedChanges); // "" under a new key is a new entry
        Settings.Flush();
        Settings.SetString("s", "");
        Assert.False(Settings.hasUnsavedChanges);
    }

    /// <summary>
    /// Covers no content, a cut-off object, text that is not JSON, a wrong root, sections of the
    /// wrong type and values of the wrong type. 4294967296 is a whole number but exceeds
    /// int.MaxValue, 2147483647, and must be rejected, not wrapped.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"ints\":{\"a\":1}")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":[]}")]
    [InlineData("{\"ints\":{\"a\":\"1\"}}")]
    [InlineData("{\"ints\":{\"a\":1.5}}")]
    [InlineData("{\"ints\":{\"a\":4294967296}}")]
    [InlineData("{\"strings\":{\"s\":3}}")]
    [InlineData("{\"strings\":\"x\"}")]
    [InlineData("\u0000\u00ff\u00fe garbage")]
    public void AFileThatIsNotValidIsMovedAside_AndTheGameStartsFromDefaults(string content)
    {
        File.WriteAllText(file, content);
        Settings.Open(file);

        var aside = Directory.GetFiles(folder, "settings.json.corrupt-*");
        Assert.Single(aside);
        // The pattern ends right after the time, so the first file moved aside carries no further
        // suffix.
        Assert.Matches(new Regex(@"settings\.json\.corrupt-\d{8}-\d{6}$"), aside[0]);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        // The one message must name the moved file, so a player can find it.
        Assert.Single(Log.Lines, l => l.Contains("is not valid") && l.Contains(Path.GetFileName(aside[0])));
        Assert.Equal(0, Settings.GetInt("a"));
        Assert.Equal("", Settings.GetString("s"));

        // The store stays usable after the rejection: the next save creates a valid file under the
        // normal name.
        Settings.SetInt("a", 5);
        Settings.Flush();
        Assert.Equal(5, ReadFile(file).ints["a"]);
    }

    [Fact]
    public void ASecondCorruptFileInTheSameSecondDoesNotOverwriteTheFirst()
    {
        File.WriteAllText(file, "bad one");
        Settings.Open(file);
        // The name of a file moved aside is stamped to the second, so both rejections can want the
        // same one. Sorting the contents makes the check independent of the order in which the
        // folder lists them.
        File.WriteAllText(file, "bad two");
        Settings.Open(file);
        var contents = Directory.GetFiles(folder, "settings.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["bad one", "bad two"], contents);
    }

    /// <summary>
    /// Files from other versions stay readable: an absent section counts as empty, an unknown field
    /// is passed over, and a leading byte order mark is accepted.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"ints\":{}}")]
    [InlineData("{\"strings\":{\"s\":\"v\"},\"future\":[1]}")]
    [InlineData("\uFEFF{\"ints\":{\"a\":2}}")]
    public void MissingSectionsAndUnknownFieldsAreNotCorruption(string content)
    {
        File.WriteAllText(file, content);
        Settings.Open(file);
        Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
        Assert.Equal(file, Settings.path);
    }

    [Fact]
    public void AFolderThatCannotBeWritten_RunsOnInMemory_AndSaysSoOnce()
    {
        // A regular file where the folder should be: no user, not even root, can create the folder.
        string blocker = Path.Combine(folder, "blocker");
        File.WriteAllText(blocker, "");
        Settings.Open(Path.Combine(blocker, "data", "settings.json"));

        // A null path is how the store says that it has no file; values still work, and repeated
        // saves add no further message.
        Assert.Null(Settings.path);
        Settings.SetInt("VIRTUAL_CURRENCY", 25);
        Settings.Flush();
        Settings.Flush();
        Assert.Equal(25, Settings.GetInt("VIRTUAL_CURRENCY"));
        Assert.Single(Log.Lines, l => l.Contains("kept in memory"));
    }

    [Fact]
    public void ASaveThatFailsLaterIsReportedOnce_AndRetriedUntilItWorks()
    {
        string data = Path.Combine(folder, "data");
        string inData = Path.Combine(data, "settings.json");
        // Opening creates the missing folder but writes no file yet, which is why the plain,
        // non-recursive Delete below succeeds.
        Settings.Open(inData);
        Settings.SetInt("a", 1);
        Directory.Delete(data);
        File.WriteAllText(data, ""); // the folder vanished under the game

        Settings.Flush();
        // The second failure must stay silent: the log holds one message for the whole series, and
        // the change remains pending.
        Settings.Flush();
        Assert.True(Settings.hasUnsavedChanges);
        Assert.Single(Log.Lines, l => l.Contains("could not be saved"));

        File.Delete(data);
        Directory.CreateDirectory(data);
        Settings.Flush();
        Assert.False(Settings.hasUnsavedChanges);
        Assert.Equal(1, ReadFile(inData).ints["a"]);
        // Recovery is reported too, closing the earlier message.
        Assert.Contains(Log.Lines, l => l.Contains("saved again"));
    }

    [Fact]
    public void ASaveKilledAtAnyInstant_LeavesTheOldFileOrTheNew_NeverATornOne()
    {
        string testAssembly = typeof(SettingsWriterProgram).Assembly.Location;
        // The dotnet command line sets this variable to its own executable; without it, dotnet is
        // looked up on the path.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var random = new Random(1234);
        int lastSaved = 0;
        for (int round = 0; round < 8; round++)
        {
            var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("exec");
            start.ArgumentList.Add(testAssembly);
            // The variable tells the child which file to write; without it, its Main returns at
            // once.
            start.Environment[SettingsWriterProgram.FileVariable] = file;
            using var child = Process.Start(start)!;
            int saves = 0;
            // The child prints a line after each finished save, so lines count saves. The handler
            // runs on another thread, hence the interlocked count and the volatile read in the
            // wait.
            child.OutputDataReceived += (_, e) => { if (e.Data != null) Interlocked.Increment(ref saves); };
            // Errors are read and dropped, so that a full pipe cannot block the child.
            child.ErrorDataReceived += (_, _) => { };
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            var deadline = Stopwatch.StartNew();
            while (Volatile.Read(ref saves) < 2 && !child.HasExited && deadline.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(2);
            Assert.False(child.HasExited, "the writer process stopped by itself");
            // A random pause lets the kill land at a different point of the save loop in each
            // round.
            Thread.Sleep(random.Next(0, 40));
            child.Kill(entireProcessTree: true);
            // The file is read only after the child is really gone.
            child.WaitForExit();

            var (ints, strings) = ReadFile(file);
            int n = ints["n"];
            // The child continues from the saved counter and has finished at least two saves, so
            // the number must have grown since the last round.
            Assert.True(n > lastSaved, $"round {round}: counter {n} did not advance past {lastSaved}");
            // The text is computed from the counter, so a match shows that both values come from
            // the same save.
            Assert.Equal(SettingsWriterProgram.Blob(n), strings["blob"]);
            lastSaved = n;
        }
        Settings.Open(file);
        Assert.Equal(lastSaved, Settings.GetInt("n"));
        Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
    }
}

[Collection(ProcessWide.Name)]
public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/srv/xdg", "/srv/xdg/TetherGlide")]
    [InlineData("relative/xdg", null)]
    [InlineData("", null)]
    public void OnLinuxTheDefaultFollowsXdgDataHome_IgnoringARelativeValue(string xdg, string? expected)
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // Null in the data means that the value is ignored and the usual folder under the home
            // directory applies.
            Assert.Equal(expected ?? Path.Combine(home, ".local", "share", "TetherGlide"), DataFolder.Default());
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even when the check
            // fails.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    [Fact]
    public void UsingAFolderCreatesIt_AndAFolderThatCannotBeMadeIsReported()
    {
        string root = Directory.CreateTempSubdirectory("datafolder-test-").FullName;
        try
        {
            _ = new Runtime();
            string nested = Path.Combine(root, "a", "b");
            Assert.True(DataFolder.Use(nested));
            Assert.True(Directory.Exists(nested));
            Assert.Equal(nested, DataFolder.path);

            File.WriteAllText(Path.Combine(root, "file"), "");
            // A regular file stands where a parent folder is needed, so creation fails for any
            // user.
            Assert.False(DataFolder.Use(Path.Combine(root, "file", "sub")));
            Assert.Single(Log.Lines, l => l.Contains("cannot be created"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
