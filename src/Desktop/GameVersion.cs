using System.Reflection;

namespace TetherGlide.Desktop;

/// <summary>The game's version as the build stamped it (Directory.Build.props holds it), for --version and the window's title.</summary>
public static class GameVersion
{
    public static string Number { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>"Tether Glide 1.2.3": what --version prints and the window's title bar shows.</summary>
    public static string Named { get; } = $"Tether Glide {Number}";
}
