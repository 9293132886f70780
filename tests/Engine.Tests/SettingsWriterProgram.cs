namespace TetherGlide.Engine.Tests;

/// <summary>
/// Entry point when the test assembly is run as a program: the child process that the interrupted-save test
/// kills. It saves settings in a tight loop, printing each saved counter, until it is killed.
/// </summary>
public static class SettingsWriterProgram
{
    public const string FileVariable = "TETHERGLIDE_SETTINGS_WRITER";

    public static int Main()
    {
        string? file = Environment.GetEnvironmentVariable(FileVariable);
        if (string.IsNullOrEmpty(file)) return 2;
        Log.toStandardError = false;
        _ = new Runtime();
        Settings.Open(file);
        for (int k = Settings.GetInt("n") + 1; ; k++)
        {
            Settings.SetInt("n", k);
            Settings.SetString("blob", Blob(k));
            Settings.Flush();
            Console.WriteLine(k);
        }
    }

    /// <summary>Content tied to the counter, large enough that a save takes a while to write.</summary>
    public static string Blob(int k) => new((char)('a' + k % 26), 50_000 + k % 5_000);
}
