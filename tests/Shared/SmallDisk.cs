using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TetherGlide.Tests.Shared;

/// <summary>
/// A size-limited file system for one test: a tmpfs mounted on a fresh temporary folder, which can be filled
/// up, freed and made read-only. Mounting needs root; CI runs the tests as root, where these tests are
/// required (a failing mount fails them). Elsewhere they are skipped with <see cref="SmallDiskFactAttribute"/>.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private readonly List<string> mounts = new();

    /// <summary>The mounted folder.</summary>
    public string path { get; }

    private string filler => Path.Combine(path, "filler");

    /// <param name="inodes">How many files and folders it can hold at most; by default the system's choice.</param>
    public SmallDisk(string size = "1m", int? inodes = null)
    {
        path = Directory.CreateTempSubdirectory("tg-small-disk-").FullName;
        Mount(path, inodes == null ? size : $"{size},nr_inodes={inodes}");
    }

    public static bool Possible => OperatingSystem.IsLinux() && geteuid() == 0;

    /// <summary>Another small file system on <paramref name="folder"/> inside this one (made when absent).</summary>
    public void MountInside(string folder, string size = "1m")
    {
        Directory.CreateDirectory(folder);
        Mount(folder, size);
    }

    /// <summary>Writes a file until the system says the disk is full.</summary>
    public void Fill()
    {
        using var stream = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.None, 1);
        var chunk = new byte[4096];
        try { while (true) stream.Write(chunk); }
        catch (IOException) { }
    }

    /// <summary>Makes empty files until no file or folder more can be made.</summary>
    public void FillNames()
    {
        try { for (int i = 0; ; i++) File.Create(Path.Combine(path, $"name-{i}")).Dispose(); }
        catch (IOException) { }
    }

    /// <summary>Gives back what <see cref="Fill"/> took.</summary>
    public void Free() => File.Delete(filler);

    public void ReadOnly(bool readOnly) => Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", path);

    private void Mount(string folder, string size)
    {
        Run("mount", "-t", "tmpfs", "-o", $"size={size}", "tmpfs", folder);
        mounts.Add(folder);
    }

    public void Dispose()
    {
        for (int i = mounts.Count - 1; i >= 0; i--) Run("umount", "-l", mounts[i]);
        Directory.Delete(path, recursive: true);
    }

    private static void Run(string command, params string[] args)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{command} {string.Join(' ', args)} failed: {error}");
    }

    [DllImport("libc")]
    private static extern uint geteuid();
}

/// <summary>A test on a <see cref="SmallDisk"/>: skipped, with the reason, unless it runs as root on Linux.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (!SmallDisk.Possible) Skip = "Needs root on Linux to mount a small tmpfs (CI runs the tests as root, where this test is required).";
    }
}
