/*
 * Puts damaged files, links, folders and hostile keys in the way of the settings store and checks
 * that it still opens, saves and logs properly. Each test works in a temporary folder of its own,
 * through the static Settings facade of a fresh Runtime; Dispose switches the store to memory
 * before the folder goes. RealSave supplies the healthy bytes that the random damage starts from.
 * RollingFileTests separately covers the size-limited file: how it rolls over, and how it reopens
 * after its folder was lost.
 */
using System.Text;

namespace TetherGlide.Engine.Tests;

/// <summary>Settings files damaged or planted by someone else: the store always opens, and never writes where it should not.</summary>
[Collection(ProcessWide.Name)]
public sealed class SettingsHardeningTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("settings-hard-").FullName;
    private string file => Path.Combine(folder, "settings.json");

    // A fresh engine: its settings in memory, its log empty.
    public SettingsHardeningTests() => _ = new Runtime();

    public void Dispose()
    {
        // Lets go of the file first, so the store no longer points into the folder being deleted.
        Settings.UseMemory();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A save as the game writes it: every fixed kind of value, a catalogue text, awkward characters.</summary>
    private byte[] RealSave()
    {
        Settings.Open(file);
        Settings.SetInt("VIRTUAL_CURRENCY", 1250);
        Settings.SetInt("LEVEL_KEY", 17);
        Settings.SetInt("best_score_key", 9001);
        Settings.SetInt("H_base", 1);
        Settings.SetString("DAILY_OFFER_TIME", "2026_12_23_19_5_7");
        Settings.SetString("CROSS_PROMOTION_KEY_JSON_ARRAY", "[{\"name\":\"Ünïcode 😀\",\"url\":\"https://example.com/a?b=c\"}]");
        Settings.Flush();
        // Detaches the store, so later changes to the file are not mixed with values still held in
        // memory.
        Settings.UseMemory();
        return File.ReadAllBytes(file);
    }

    [Fact]
    public void ThousandsOfRandomlyDamagedSaves_AllOpen_AndEachIsReadOrMovedAside()
    {
        byte[] good = RealSave();
        // The fixed seed makes a failing round repeatable.
        var random = new Random(20261223);
        bool echoed = Log.toStandardError;
        Log.toStandardError = false;
        int read = 0, movedAside = 0;
        for (int round = 0; round < 2000; round++)
        {
            var bytes = new List<byte>(good);
            int damage = 1 + random.Next(4);
            // Truncation at position 0 empties the list; the Count check then ends the damage, as
            // there is no byte left to pick.
            for (int d = 0; d < damage && bytes.Count > 0; d++)
            {
                int at = random.Next(bytes.Count);
                switch (random.Next(4))
                {
                    // The kinds of damage: one flipped bit, everything from here on cut off, one
                    // random byte inserted, or a fragment that upsets JSON: half of a surrogate
                    // pair as an escape, a stray quote or an extra brace.
                    case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                    case 1: bytes.RemoveRange(at, bytes.Count - at); break;
                    case 2: bytes.Insert(at, (byte)random.Next(256)); break;
                    default: bytes.InsertRange(at, Encoding.UTF8.GetBytes(random.Next(3) switch { 0 => "\\ud800", 1 => "\"", _ => "{" })); break;
                }
            }
            // A new file each time: truncating one in place makes some file systems force it to disk, slowly.
            File.Delete(file);
            File.WriteAllBytes(file, bytes.ToArray());
            Log.ClearMemory();

            Settings.Open(file); // must not throw

            // The store stays bound to the file even when the content was rejected, so the next
            // save goes to the usual place.
            Assert.Equal(file, Settings.path);
            var aside = Directory.GetFiles(folder, "settings.json.corrupt-*");
            if (aside.Length == 0) read++;
            else
            {
                movedAside++;
                // The rejected file must survive byte for byte, moved and not copied, so nothing
                // is left under the normal name.
                Assert.Equal(bytes.ToArray(), File.ReadAllBytes(aside.Single()));
                Assert.False(File.Exists(file));
                // Cleared so that the next round finds only its own rejected file.
                File.Delete(aside.Single());
            }
        }
        Log.toStandardError = echoed;
        // Guards the test itself: were nearly all saves read, or nearly all rejected, one of the
        // two branches would hardly be exercised.
        Assert.True(read > 100 && movedAside > 700, $"{read} read, {movedAside} moved aside");
    }

    [Fact]
    public void ALinkPlantedAtTheTemporaryNameWhileTheGameRuns_IsNeitherFollowedNorKept()
    {
        string victim = Path.Combine(folder, "victim.txt");
        File.WriteAllText(victim, "someone else's file");
        Settings.Open(file);
        Settings.SetInt("LEVEL_KEY", 4);
        // Planted after Open and before the save, so the save meets it at the name it writes to
        // first. Writing through the link would change the victim; moving the link into place
        // would leave settings.json as a link. The checks below rule out both.
        File.CreateSymbolicLink(file + ".tmp", victim);

        Settings.Flush();

        Assert.False(Settings.hasUnsavedChanges);
        Assert.Equal("someone else's file", File.ReadAllText(victim));
        Assert.Null(new FileInfo(file).LinkTarget);
        Assert.False(Path.Exists(file + ".tmp"));
        Settings.Open(file);
        Assert.Equal(4, Settings.GetInt("LEVEL_KEY"));
    }

    [Fact]
    public void AStoredKeyWithALineBreak_StaysOneLineInTheLogFile()
    {
        string log = Path.Combine(folder, "game.log");
        Log.OpenFile(log);
        try
        {
            // The file holds the JSON escapes, so the parsed key contains a real line break and an
            // escape character. Its value is text under "ints", which makes the file invalid and
            // brings the key into the log message.
            File.WriteAllText(file, "{\"ints\":{\"a\\n2026-12-23 00:00:00.000 INFO forged\\u001b[2J\":\"x\"}}");
            Settings.Open(file);
        }
        finally
        {
            // Closed before the lines are read back, and also on failure, since the log outlives
            // this test.
            Log.CloseFile();
        }
        string[] lines = File.ReadAllLines(log);
        Assert.Single(lines);
        Assert.Contains("a\\n2026-12-23 00:00:00.000 INFO forged\\u001b[2J", lines[0]);
        Assert.Contains("a\n2026-12-23", Log.Lines.Single()); // tests still read the message itself
    }

    [Fact]
    public void AFolderPutAtTheFileDuringTheRun_IsMovedAsideAtTheFailedSave_AndTheNextSaveLands()
    {
        Settings.Open(file);
        Settings.SetInt("LEVEL_KEY", 3);
        Settings.Flush();
        File.Delete(file);
        Directory.CreateDirectory(file);
        File.WriteAllText(Path.Combine(file, "inside.txt"), "kept");

        Settings.SetInt("LEVEL_KEY", 4);
        // This save fails on the folder and moves it aside; the value stays pending, and the Flush
        // after it writes the file.
        Settings.Flush();
        Assert.True(Runtime.Current!.settings.cannotSave);
        Settings.Flush();

        Assert.False(Runtime.Current!.settings.cannotSave);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(Assert.Single(Directory.GetDirectories(folder, "settings.json.corrupt-*")), "inside.txt")));
        // Empties the store, so the 4 read below can only come from disk.
        Settings.UseMemory();
        Settings.Open(file);
        Assert.Equal(4, Settings.GetInt("LEVEL_KEY"));
    }
}

public sealed class RollingFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("rolling-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AFullFileRollsOverToOldFiles_KeepingTheNewestLinesWhole(int kept)
    {
        string path = Path.Combine(folder, "events.jsonl");
        var file = new RollingFile(path, limitBytes: 100, keptOldFiles: kept);
        // Four lines make 116 bytes, the first total past 100, so 50 lines give 12 rolls and leave
        // 2 lines in the current file.
        for (int n = 0; n < 50; n++) file.WriteLine($"line {n:00} " + new string('x', 20)); // 29 bytes with its end
        // The first file, and the next one after each of the 12 rolls: what the benches count as file work.
        Assert.Equal(13, file.opens);
        file.Close();

        var names = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray();
        // With 0 old files kept the range is empty and only the current file may exist.
        Assert.Equal(new[] { "events.jsonl" }.Concat(Enumerable.Range(1, kept).Select(a => $"events.jsonl.{a}")), names);
        // Oldest first: events.jsonl.2, events.jsonl.1, events.jsonl.
        var lines = names.Reverse().SelectMany(n => File.ReadAllLines(Path.Combine(folder, n!))).ToArray();
        // Each file rolls at its first line past 100 bytes: four lines; the last, unfilled one holds the rest.
        Assert.All(names, n => Assert.InRange(new FileInfo(Path.Combine(folder, n!)).Length, 1, 100 + 29));
        Assert.Equal(Enumerable.Range(50 - lines.Length, lines.Length).Select(n => $"line {n:00} " + new string('x', 20)), lines);
        Assert.Equal(kept * 4 + 50 % 4, lines.Length);
    }

    [Fact]
    public void WritingGoesOnAfterTheFolderComesBack()
    {
        string sub = Path.Combine(folder, "sub");
        Directory.CreateDirectory(sub);
        var file = new RollingFile(Path.Combine(sub, "a.log"), 1000, 1);
        file.WriteLine("one");
        file.Close();
        Directory.Delete(sub, true);
        // ThrowsAny also accepts derived types such as DirectoryNotFoundException.
        Assert.ThrowsAny<IOException>(() => file.WriteLine("lost"));
        Directory.CreateDirectory(sub);
        file.Close();
        file.WriteLine("two");
        file.Close();
        // The failed line is not replayed later, and "one" went with the deleted folder.
        Assert.Equal(["two"], File.ReadAllLines(Path.Combine(sub, "a.log")));
    }

}
