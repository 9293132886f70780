using TetherGlide.Game.Core;
using TetherGlide.Platform;

namespace TetherGlide.Game.Scene;

/// <summary>The game as its outside services know it; the host hands this to the services it builds.</summary>
public static class GameProfile
{
    public const string NAME = "Tether Glide";

    public static readonly AppProfile Value = new(NAME, Catalogue.Listings, Catalogue.GamesProject, Look.Overlay);
}
