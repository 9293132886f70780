/*
 * Exercises reading, moving aside and writing of single files against real entries on disk:
 * regular files, links, a FIFO and a folder. Every test gets its own temporary folder plus one
 * file beside it, which shows whether a link was followed. Both tests return at once on systems
 * other than Linux, because they depend on its special files.
 */
using System.Diagnostics;
using TetherGlide.Engine;

namespace TetherGlide.Engine.Tests;

/// <summary>The data folder's one file layer: what it reads, what it refuses without waiting or following, and where refused things go.</summary>
public sealed class DataFilesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tg-data-files-").FullName;
    private string file => Path.Combine(folder, "file.json");
    /// <summary>
    /// Sits next to the temporary folder and not in it, so deleting the folder does not remove it
    /// and Dispose deletes it separately.
    /// </summary>
    private string outside => Path.Combine(folder, "..", Path.GetFileName(folder) + "-outside.txt");

    public DataFilesTests()
    {
        // Gives the test an engine of its own, whose log the write test reads at the end.
        Runtime.FreshStart();
        File.WriteAllText(outside, "outside");
    }

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
        File.Delete(outside);
    }

    /// <summary>
    /// Runs the system's mkfifo command and waits for it, so that the FIFO exists before the test
    /// reads it.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
    }

    /// <summary>
    /// The last value is the expected reason, where an empty string stands for no reason at all.
    /// The cap is 1024 bytes, and links are refused whether their target is readable, endless or
    /// missing.
    /// </summary>
    public static TheoryData<string, DataFiles.Outcome, string> Entries() => new()
    {
        { "nothing", DataFiles.Outcome.Absent, "" },
        { "a small file", DataFiles.Outcome.Read, "" },
        { "a file over the cap", DataFiles.Outcome.NotValid, "larger than 1024 bytes" },
        { "a sparse file that says it is huge", DataFiles.Outcome.NotValid, "larger than 1024 bytes" },
        { "a link to a readable file", DataFiles.Outcome.NotValid, "a link, which is never followed" },
        { "a link to /dev/zero", DataFiles.Outcome.NotValid, "a link, which is never followed" },
        { "a dangling link", DataFiles.Outcome.NotValid, "a link, which is never followed" },
        { "a FIFO", DataFiles.Outcome.NotValid, "not a regular file" },
        { "a folder", DataFiles.Outcome.NotValid, "a folder" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void ReadTakesOnlyARegularFileWithinItsCap_AtOnceAndWithoutFollowingALink(string what, DataFiles.Outcome expected, string problem)
    {
        if (!OperatingSystem.IsLinux()) return;
        switch (what)
        {
            case "a small file": File.WriteAllText(file, "{}"); break;
            // One byte over the cap, the smallest size that must be refused.
            case "a file over the cap": File.WriteAllBytes(file, new byte[1025]); break;
            // Setting the length gives a file of 2^34 bytes, or 16 GiB, without writing any data.
            // It has to be refused by its size, since loading it would fail or take far too long.
            case "a sparse file that says it is huge": using (var f = File.Create(file)) f.SetLength(1L << 34); break;
            case "a link to a readable file": File.CreateSymbolicLink(file, outside); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
            case "a dangling link": File.CreateSymbolicLink(file, Path.Combine(folder, "nowhere")); break;
            case "a FIFO": MakeFifo(file); break;
            case "a folder": Directory.CreateDirectory(file); break;
        }
        var clock = Stopwatch.StartNew();
        var outcome = DataFiles.Read(file, 1024, out byte[] bytes, out string? why);
        // Opening a FIFO that has no writer waits, and reading /dev/zero never reaches an end, so
        // a quick answer shows that neither was attempted.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"{what}: took {clock.Elapsed}");
        Assert.Equal(expected, outcome);
        Assert.Equal(problem, why ?? "");
        // A refused or absent file must still give an empty array and not null, because GetString
        // throws on null.
        Assert.Equal(what == "a small file" ? "{}" : "", System.Text.Encoding.UTF8.GetString(bytes));
    }

    [Fact]
    public void WhatIsMovedAside_NeverReplacesAnEarlierCopy_AndAWriteNeverGoesThroughALink()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The three moves follow each other within moments, so the names given to the copies must
        // differ even then, or an earlier copy would be lost.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(file, "copy " + i);
            DataFiles.MoveAside(file);
        }
        // The contents are sorted because the order of a folder listing is not guaranteed.
        Assert.Equal(["copy 0", "copy 1", "copy 2"], Directory.GetFiles(folder, "file.json.corrupt-*").Select(File.ReadAllText).Order());

        File.CreateSymbolicLink(file, outside);
        // The path is now a link to the outside file. Writing through it would overwrite that
        // file; instead the link is moved aside and a regular file takes its place, which the null
        // link target confirms.
        DataFiles.Write(file, "{\"new\":1}"u8, "Test");
        Assert.Equal("outside", File.ReadAllText(outside));
        Assert.Null(new FileInfo(file).LinkTarget);
        Assert.Equal("{\"new\":1}", File.ReadAllText(file));
        Assert.Contains(Log.Lines, l => l.Contains("was a link; moved it to"));
    }
}
