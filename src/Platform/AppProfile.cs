using TetherGlide.Platform.Overlay;

namespace TetherGlide.Platform;

/// <summary>
/// What the outside services know of the app they serve, as their consoles and the system would: its name,
/// the products its store sells with their shown prices, its games-service project, and the look the
/// sheets drawn over it take. The host hands it to the services it builds.
/// </summary>
public sealed record AppProfile(string name, IReadOnlyList<ProductListing> products, GamesProject games, UiLook look);
