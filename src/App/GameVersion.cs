using System.Reflection;

using TetherGlide.Game.Scene;

namespace TetherGlide.App;

/// <summary>The game's version as the build stamped it (Directory.Build.props holds it), for --version, the log's first line and the window's title.</summary>
public static class GameVersion
{
    public static string Number { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>"Tether Glide 1.2.3": what --version prints and the window's title bar shows.</summary>
    public static string Named { get; } = $"{GameProfile.NAME} {Number}";
}
