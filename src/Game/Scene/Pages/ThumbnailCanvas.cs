using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Promo;
using static TetherGlide.Platform.Overlay.UiKit;
using static TetherGlide.Game.Scene.Look;

namespace TetherGlide.Game.Scene.Pages;

/// <summary>
/// The promoted game's thumbnail, on the menu's right between the row of games-service buttons and the play
/// button, clear of the corner buttons and the banner: a rounded card with the picture and, for an animated
/// thumbnail, the game's name under it. A tap anywhere on the card opens the promoted game. It lies above the
/// pages and below the dialogs.
/// </summary>
public static class ThumbnailCanvas
{
    public const int SORT_ORDER = 2;
    private static readonly Vector2 Right = new(1, 0.5f);
    private static readonly Vector2 CardSize = new(250, 320);
    private const float Picture = 214;

    public static CrossPromotion Build(SceneObject survivor)
    {
        var root = new SceneObject("CrossPromotion", survivor);
        var canvas = new SceneObject("ThumbnailCanvas", root);
        canvas.AddComponent<Canvas>().sortOrder = SORT_ORDER;
        var frame = Element("ThumbnailCrossPromo", canvas, Right, new Vector2(-175, -110), CardSize);
        var background = Panel("ThumbnailBG", frame, Center, Vector2.Zero, CardSize, White, 36);
        Label("Ad", background.gameObject, Top, new Vector2(0, -20), new Vector2(240, 34), "PLAY NEXT", 24, Slate);
        Label("Text", background.gameObject, Bottom, new Vector2(0, 30), new Vector2(244, 46), "", 28, Navy);
        var picture = Element("ThumbnailRawImage", frame, Center, new Vector2(0, 10), new Vector2(Picture, Picture)).AddComponent<UiRawImage>();
        picture.raycastTarget = false;
        var promotion = root.AddComponent<CrossPromotion>();
        background.gameObject.AddComponent<UiClickable>().onClick.AddListener(promotion.OpenThumbnailLink);
        return promotion;
    }
}
