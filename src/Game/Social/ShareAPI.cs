using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Platform.Media;

namespace TetherGlide.Game.Social;

/// <summary>The bridge to the system share sheet.</summary>
public static class ShareAPI
{
    /// <summary>Hands the texture, as PNG, with its title and message to the share sheet.</summary>
    public static void ShareImage(string title, string message, Texture2D texture) =>
        AppServices.Current.shareSheet.ShareImage(title, message, PngEncoder.Encode(texture));
}
